using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Compiles the game's code on a quiet thread ahead of its first use, so that the first arena,
/// the first result screen or the end of the first match do not stop a frame to compile what they
/// run. Methods already compiled, generic ones and those that cannot be compiled alone are passed by.
/// It works in short stretches with rests between, about a third of one core, so that on a machine
/// of two cores the frames keep theirs. A release build, compiled ahead of time, has nothing to gain
/// from it: it would only load every type and touch every method, some megabytes resident, and bring
/// in the network stack (LiteNetLib, System.Net) for a run that may never go online.
/// </summary>
public static class CodeWarmer
{
    static readonly TimeSpan Stretch = TimeSpan.FromMilliseconds(2), Rest = TimeSpan.FromMilliseconds(4);

    const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// True when the game's code runs as compiled on first call: the runtime refused the code compiled
    /// ahead of time, or there is none (a plain build). Asked of the runtime, not of the build, since it
    /// can refuse an image that does not match.
    /// </summary>
    public static bool Needed { get; } = CompiledOnFirstCall();

    /// <summary>Calls a method not called before and asks whether that compiled anything; true only once.</summary>
    static bool CompiledOnFirstCall()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Probe();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != before;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Probe() => Environment.CurrentManagedThreadId;

    /// <summary>Starts compiling every method of the given assemblies on a thread of its own.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "code warmer" };
        thread.Start();
    }

    static void Warm(Assembly[] assemblies)
    {
        long stretch = Stopwatch.GetTimestamp();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                if (Stopwatch.GetElapsedTime(stretch) > Stretch)
                {
                    Thread.Sleep(Rest);
                    stretch = Stopwatch.GetTimestamp();
                }
                foreach (var method in type.GetMethods(Everything).Cast<MethodBase>().Concat(type.GetConstructors(Everything)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.MethodImplementationFlags.HasFlag(MethodImplAttributes.InternalCall)) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { /* left to be compiled when first called */ }
                }
            }
        }
    }
}
