namespace LaserDuel.Engine.Storage;

enum PreferenceKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One stored value, boxing-free: the kind says which field holds it.</summary>
readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string String;

    PreferenceValue(PreferenceKind kind, int i, float f, string s) { Kind = kind; Int = i; Float = f; String = s; }

    public static PreferenceValue OfInt(int v) => new(PreferenceKind.Int, v, 0f, null);
    public static PreferenceValue OfFloat(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue OfString(string v) => new(PreferenceKind.String, 0, 0f, v);

    /// <summary>Same kind and value; floats compared bit for bit, so -0 differs from 0 and NaNs keep their payload.</summary>
    public bool SameAs(in PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}
