using System.Reflection;
using System.Reflection.Emit;
using LaserDuel.Engine.Core;
using LaserDuel.Game.Duel;

namespace LaserDuel.Tests.Engine.Core;

/// <summary>
/// What decides a match reaches no arithmetic whose bits depend on the machine: no C-library sine,
/// power or logarithm, and no fused or estimated multiply-add, not even through a System.Numerics
/// helper. Read from the compiled code itself, so a new call anywhere in the match's code is found.
/// </summary>
public sealed class MatchArithmeticTests
{
    // the match's code: the engine's core, physics and animation, the duel and versus behaviours,
    // the network match and the replays that replay it
    static readonly string[] MatchNamespaces =
    [
        "LaserDuel.Engine.Core", "LaserDuel.Engine.Physics", "LaserDuel.Engine.Animation", "LaserDuel.Engine.Net",
        "LaserDuel.Game.Duel", "LaserDuel.Game.Versus", "LaserDuel.Game.Online", "LaserDuel.Game.Replays",
    ];

    static readonly HashSet<string> Unsteady =
    [
        "Sin", "Cos", "Tan", "SinCos", "SinPi", "CosPi", "TanPi", "SinCosPi", "Asin", "Acos", "Atan", "Atan2", "AsinPi", "AcosPi", "AtanPi", "Atan2Pi",
        "Sinh", "Cosh", "Tanh", "Asinh", "Acosh", "Atanh", "Exp", "Exp2", "Exp10", "ExpM1", "Exp2M1", "Exp10M1",
        "Log", "Log2", "Log10", "LogP1", "Log2P1", "Log10P1", "Pow", "Cbrt", "RootN", "Hypot",
        "FusedMultiplyAdd", "MultiplyAddEstimate", "ReciprocalEstimate", "ReciprocalSqrtEstimate", "CreateFromYawPitchRoll",
    ];

    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    [Fact]
    public void NoMatchCodeReachesArithmeticThatDiffersBetweenMachines()
    {
        var found = new List<string>();
        var reach = new Dictionary<MethodBase, string>();
        foreach (var type in new[] { typeof(Transform).Assembly, typeof(Fighter).Assembly }.SelectMany(a => a.GetTypes()))
        {
            if (!InMatch(type)) continue;
            foreach (var m in Bodies(type)) Walk(m, Name(m), reach, found);
        }
        Assert.True(found.Count == 0, "machine-dependent arithmetic in the match:\n" + string.Join("\n", found.Distinct().Order()));
    }

    /// <summary>The reading itself: each of these is what the match must not do, and each is found.</summary>
    [Theory]
    [InlineData(nameof(UsesTheSine), "System.MathF.Sin")]
    [InlineData(nameof(UsesAMatrixProduct), "MultiplyAddEstimate")]
    [InlineData(nameof(UsesATurnedVector), "MultiplyAddEstimate")]
    [InlineData(nameof(UsesAnEulerTurn), "CreateFromYawPitchRoll")]
    [InlineData(nameof(UsesAFusedProduct), "FusedMultiplyAdd")]
    public void TheReadingFindsEachKindOfUnsteadyCall(string probe, string expected)
    {
        var found = new List<string>();
        Walk(typeof(MatchArithmeticTests).GetMethod(probe, BindingFlags.NonPublic | BindingFlags.Static)!, probe, new(), found);
        Assert.Contains(found, f => f.Contains(expected, StringComparison.Ordinal));
    }

    static float UsesTheSine(float x) => MathF.Sin(x);

    static System.Numerics.Matrix4x4 UsesAMatrixProduct(System.Numerics.Matrix4x4 a, System.Numerics.Matrix4x4 b) => a * b;

    static System.Numerics.Vector3 UsesATurnedVector(System.Numerics.Vector3 v, System.Numerics.Quaternion q) => System.Numerics.Vector3.Transform(v, q);

    static System.Numerics.Quaternion UsesAnEulerTurn(float yaw) => System.Numerics.Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);

    static double UsesAFusedProduct(double a, double b, double c) => Math.FusedMultiplyAdd(a, b, c);

    static bool InMatch(Type t) => t.Namespace != null && MatchNamespaces.Contains(t.Namespace);

    // the standard library is followed where its arithmetic lives; the rest of it moves no number
    static bool Follow(Type t) =>
        t.Namespace != null && t != typeof(System.Numerics.BigInteger) &&
        (InMatch(t) || t == typeof(Math) || t == typeof(MathF) || t == typeof(float) || t == typeof(double)
         || t.Namespace.StartsWith("System.Numerics", StringComparison.Ordinal) || t.Namespace.StartsWith("System.Runtime.Intrinsics", StringComparison.Ordinal));

    static IEnumerable<MethodBase> Bodies(Type t)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        return t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all));
    }

    static string Name(MethodBase m) => $"{m.DeclaringType?.FullName}.{m.Name}";

    /// <summary>Every path from <paramref name="method"/> out of the match's code to an unsteady call, into <paramref name="found"/>.</summary>
    static void Walk(MethodBase method, string path, Dictionary<MethodBase, string> reach, List<string> found)
    {
        foreach (var callee in Callees(method))
        {
            if (callee.DeclaringType is not { } type || InMatch(type)) continue;
            if (Reach(callee, reach, 0) is { } bad) found.Add(path + bad);
        }
    }

    /// <summary>" -> the call -> ... -> the unsteady one", or null when the method reaches none (remembered per method).</summary>
    static string Reach(MethodBase method, Dictionary<MethodBase, string> reach, int depth)
    {
        if (reach.TryGetValue(method, out var known)) return known;
        var type = method.DeclaringType!;
        string here = " -> " + Name(method);
        if ((Unsteady.Contains(method.Name) && Follow(type)) || method.Name.Contains("FusedMultiply", StringComparison.Ordinal)) return reach[method] = here;
        reach[method] = null; // a call back into a method on the way counts for nothing more
        if (depth > 12 || !Follow(type)) return null;
        foreach (var callee in Callees(method))
            if (callee.DeclaringType != null && Reach(callee, reach, depth + 1) is { } bad) return reach[method] = here + bad;
        return null;
    }

    static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        byte[] il;
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException) { yield break; }
        if (il == null) yield break;
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase callee = null;
                try { callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { }
                if (callee != null) yield return callee;
            }
            i += OperandSize(op, il, i);
        }
    }

    static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
