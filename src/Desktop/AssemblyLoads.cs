using System.Diagnostics;
using System.Reflection;
using LaserDuel.Engine.Core;

namespace LaserDuel.Desktop;

/// <summary>
/// At debug level, logs every assembly the run loads, when, on which thread and from which of the
/// game's methods: each one costs resident memory for the rest of the run, so a scene that pulls in
/// code it never uses (the network stack in an offline match) shows here.
/// </summary>
public static class AssemblyLoads
{
    public static void Watch(Log log)
    {
        if (log.MinimumLevel > LogLevel.Debug) return;
        // what the logging itself loads, loaded before it watches
        StartTimeline.Since(DateTime.Now);
        GameCaller();
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            log.Debug($"assembly: {e.LoadedAssembly.GetName().Name} loaded at {StartTimeline.Since(DateTime.Now):F0} ms " +
                      $"on {Thread.CurrentThread.Name ?? "thread " + Environment.CurrentManagedThreadId}, from {GameCaller()}");
    }

    /// <summary>The innermost of the game's own methods on the stack: what reached the assembly.</summary>
    static string GameCaller()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            var method = frame.GetMethod();
            var type = method?.DeclaringType;
            for (var outer = type; outer != null; outer = outer.DeclaringType)
                if (outer == typeof(AssemblyLoads)) type = null;
            if (type == null) continue;
            if (type.Assembly.GetName().Name?.StartsWith("LaserDuel", StringComparison.Ordinal) == true)
                return $"{type.FullName}.{method.Name}";
        }
        return "the runtime";
    }
}
