using System.Reflection;
using System.Runtime.CompilerServices;

namespace LaserDuel.Desktop;

/// <summary>
/// Compiles the game's code on a quiet thread ahead of its first use, so that the first arena,
/// the first result screen or the end of the first match do not stop a frame to compile what they
/// run. Methods already compiled, generic ones and those that cannot be compiled alone are passed by.
/// </summary>
public static class CodeWarmer
{
    const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
        BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Starts compiling every method of the given assemblies on a thread below the frames' priority.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warmer" };
        thread.Start();
    }

    static void Warm(Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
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
