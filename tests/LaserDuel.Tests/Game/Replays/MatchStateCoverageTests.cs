using System.Numerics;
using System.Reflection;
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Physics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Replays;
using Xunit.Abstractions;

namespace LaserDuel.Tests.Game.Replays;

/// <summary>
/// State saved by construction: in a real arena and versus match in progress, every field of every
/// match behaviour (and of the engine's animators and placements) that can change is put back by a
/// restore, or is declared <see cref="CosmeticAttribute"/> with its reason. A field added and
/// forgotten fails here, by name. Links to pieces of the scene or its content (objects, components,
/// templates, pictures, sounds and lists of them) are set when the scene is built and are not state;
/// so are the fields declared <see cref="MatchConstantAttribute"/>, which the match must leave as they were.
/// </summary>
public sealed class MatchStateCoverageTests(ITestOutputHelper output)
{
    const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static bool IsLink(Type t)
    {
        if (typeof(Component).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(GameObject) || t == typeof(Template) || t == typeof(Sprite)
            || t == typeof(LaserDuel.Engine.Audio.AudioClip) || t == typeof(AnimatorController) || t == typeof(AnimatorState)) return true;
        if (t.IsArray) return IsLink(t.GetElementType());
        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsLink(t.GetGenericArguments()[0]);
    }

    /// <summary>A value other than <paramref name="v"/> of the field's type, or null when the test cannot make one.</summary>
    static object Other(Type t, object v) => v switch
    {
        bool b => !b,
        int i => i + 1,
        long l => l + 1,
        float f => f + 1.25f,
        double d => d + 1.25,
        string s => s + "?",
        Vector2 p => p + Vector2.One,
        Vector3 p => p + Vector3.One,
        Quaternion q => new Quaternion(q.X + 0.5f, q.Y, q.Z, q.W),
        Color c => new Color(c.R * 0.5f, c.G, c.B, c.A),
        _ when t.IsEnum => Enum.ToObject(t, Convert.ToInt64(v) + 1),
        not null when !t.IsValueType => null,
        null when t.GetConstructor(Type.EmptyTypes) != null => Activator.CreateInstance(t),
        _ => Unmakeable,
    };

    static readonly object Unmakeable = new();

    /// <summary>Each kind of match state seen in a match in progress, once, with its instance.</summary>
    static IEnumerable<object> MatchState(MatchRig rig)
    {
        var seen = new HashSet<Type>();
        foreach (var o in rig.Scene.Objects)
        {
            if (!o.InMatch) continue;
            if (seen.Add(typeof(Transform))) yield return o.Transform;
            foreach (var c in o.Components)
                if ((c is Behaviour || c is Animator) && seen.Add(c.GetType())) yield return c;
        }
    }

    static IEnumerable<(object, FieldInfo, object)> Constants(MatchRig rig)
    {
        foreach (var state in MatchState(rig))
            for (var type = state.GetType(); type != null && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(Fields))
                    if (field.GetCustomAttribute<MatchConstantAttribute>() != null) yield return (state, field, field.GetValue(state));
    }

    [Theory]
    [InlineData(MatchMode.Arena)]
    [InlineData(MatchMode.Versus)]
    public void EveryFieldThatCanChangeIsSavedOrDeclaredCosmetic(MatchMode mode)
    {
        var rig = new MatchRig(mode, seed: 3, autoplay: true);
        rig.Step();
        var constants = Constants(rig).ToList();
        // shots in flight, a robot hit, the countdown over
        rig.Step(400);
        foreach (var (state, field, value) in constants)
            Assert.True(Equals(value, field.GetValue(state)), $"{field.DeclaringType.Name}.{field.Name} is declared constant and the match changed it");
        var snapshot = rig.Match.Save();
        var forgotten = new List<string>();
        int checkedFields = 0;
        foreach (var state in MatchState(rig))
            for (var type = state.GetType(); type != null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(object); type = type.BaseType)
                foreach (var field in type.GetFields(Fields))
                {
                    if (field.IsInitOnly || field.IsLiteral || field.GetCustomAttribute<CosmeticAttribute>() != null
                        || field.GetCustomAttribute<MatchConstantAttribute>() != null) continue;
                    if (IsLink(field.FieldType)) continue;
                    var was = field.GetValue(state);
                    var other = Other(field.FieldType, was);
                    string name = $"{type.Name}.{field.Name}";
                    if (other == Unmakeable) { forgotten.Add(name + " (no other value to try)"); continue; }
                    checkedFields++;
                    field.SetValue(state, other);
                    try
                    {
                        rig.Match.Restore(snapshot);
                        if (!Equals(field.GetValue(state), was)) forgotten.Add(name);
                    }
                    catch (Exception e) { forgotten.Add($"{name} ({e.GetType().Name} on restore)"); }
                    field.SetValue(state, was);
                    rig.Match.Restore(snapshot);
                }
        output.WriteLine($"{checkedFields} fields put back by a restore");
        Assert.True(forgotten.Count == 0, "neither saved nor declared cosmetic: " + string.Join(", ", forgotten));
    }
}
