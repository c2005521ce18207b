using System.Numerics;
using System.Runtime.CompilerServices;
using LaserDuel.Engine.Physics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// The saved state of a running match: plain values in one array (the checksum covers all of them
/// but those that only show), references in another (pictures, clips, objects: the same instances come back), and the match's
/// objects in scene order. The same snapshot is written and read by one <c>Sync</c> call per field,
/// so a field can never be saved and forgotten on the way back. Reused between saves: after the
/// first few, taking one allocates nothing.
/// </summary>
public sealed class MatchSnapshot
{
    int[] _values = new int[4096];
    object[] _refs = new object[512];
    int _valueCount, _refCount, _valueAt, _refAt;
    ulong _hash, _fullHash;

    internal readonly List<GameObject> Objects = new();
    internal readonly List<Behaviour> Pending = new();
    internal readonly List<(Collider a, Collider b)> Touching = new();
    internal readonly List<Routine> Routines = new();
    internal readonly List<(GameObject obj, double at)> Delayed = new();

    /// <summary>True while the snapshot is being put back; false while it is being taken.</summary>
    public bool Loading { get; private set; }
    /// <summary>The match frame the snapshot was taken after.</summary>
    public long Frame { get; internal set; }
    /// <summary>The checksum of the values, looks aside (see <see cref="Match.Checksum"/>).</summary>
    public ulong Checksum { get; private set; }
    /// <summary>The checksum of every value, looks included: two snapshots of one state agree on it (tests, diagnosis).</summary>
    public ulong FullChecksum { get; private set; }
    /// <summary>While set, the values written only show (<see cref="IMatchLooks"/>): kept, but not in the checksum.</summary>
    internal bool Looks { get; set; }
    /// <summary>How many values it holds (its size is four bytes a value).</summary>
    public int ValueCount => _valueCount;

    /// <summary>
    /// While set, a save also names every value (its object, component and field) in order: the checksum
    /// broken down, taken only to tell which value two states differ in.
    /// </summary>
    internal List<ValueLabel> Labels { get; set; }
    /// <summary>Whose values a labelled save writes now (an object and component, or a part of the match).</summary>
    internal string Owner { get; set; }

    internal int ValueAt(int i) => _values[i];

    // a named part of a field, built only while labelling
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    string Part(string field, string part) => Labels == null ? null : field + "." + part;

    // kept out of the way of the values: a labelled save is taken only to name a difference
    [MethodImpl(MethodImplOptions.NoInlining)]
    void Label(string field) => Labels.Add(new ValueLabel(Owner + "." + field, Looks));

    internal void BeginSave()
    {
        Loading = false;
        Looks = false;
        _hash = _fullHash = FnvOffset;
        _valueCount = _refCount = 0;
        Labels?.Clear();
        Owner = "match";
        Array.Clear(_refs);
        Objects.Clear();
        Pending.Clear();
        Touching.Clear();
        Routines.Clear();
        Delayed.Clear();
    }

    internal void EndSave()
    {
        Checksum = _hash;
        FullChecksum = _fullHash;
    }

    internal void BeginLoad()
    {
        Loading = true;
        _valueAt = _refAt = 0;
    }

    internal void EndLoad()
    {
        Loading = false;
        if (_valueAt != _valueCount || _refAt != _refCount)
            throw new InvalidOperationException("a match snapshot was read back in another shape than it was written");
    }

    // ---- one call per field: writes while saving, reads while loading ----

    public void Sync(ref int v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        if (Loading) { v = _values[_valueAt++]; return; }
        if (_valueCount == _values.Length) Array.Resize(ref _values, _values.Length * 2);
        _values[_valueCount++] = v;
        if (Labels != null) Label(field);
        // FNV-1a over the values as they are written: cheap, and any changed value changes it
        _fullHash = (_fullHash ^ (uint)v) * FnvPrime;
        if (!Looks) _hash = (_hash ^ (uint)v) * FnvPrime;
    }

    const ulong FnvOffset = 14695981039346656037UL, FnvPrime = 1099511628211UL;

    public void Sync(ref float v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        int bits = BitConverter.SingleToInt32Bits(v);
        Sync(ref bits, field);
        v = BitConverter.Int32BitsToSingle(bits);
    }

    public void Sync(ref bool v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        int i = v ? 1 : 0;
        Sync(ref i, field);
        v = i != 0;
    }

    public void Sync(ref long v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        int lo = (int)v, hi = (int)(v >> 32);
        Sync(ref lo, Part(field, "low"));
        Sync(ref hi, Part(field, "high"));
        v = ((long)hi << 32) | (uint)lo;
    }

    public void Sync(ref ulong v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        long l = (long)v;
        Sync(ref l, field);
        v = (ulong)l;
    }

    public void Sync(ref double v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        long bits = BitConverter.DoubleToInt64Bits(v);
        Sync(ref bits, field);
        v = BitConverter.Int64BitsToDouble(bits);
    }

    public void Sync(ref Vector2 v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        Sync(ref v.X, Part(field, "X"));
        Sync(ref v.Y, Part(field, "Y"));
    }

    public void Sync(ref Rendering.Color c, [CallerArgumentExpression(nameof(c))] string field = null)
    {
        float r = c.R, g = c.G, b = c.B, a = c.A;
        Sync(ref r, Part(field, "R"));
        Sync(ref g, Part(field, "G"));
        Sync(ref b, Part(field, "B"));
        Sync(ref a, Part(field, "A"));
        if (Loading) c = new Rendering.Color(r, g, b, a);
    }

    public void Sync(ref Vector3 v, [CallerArgumentExpression(nameof(v))] string field = null)
    {
        Sync(ref v.X, Part(field, "X"));
        Sync(ref v.Y, Part(field, "Y"));
        Sync(ref v.Z, Part(field, "Z"));
    }

    public void Sync(ref Quaternion q, [CallerArgumentExpression(nameof(q))] string field = null)
    {
        Sync(ref q.X, Part(field, "X"));
        Sync(ref q.Y, Part(field, "Y"));
        Sync(ref q.Z, Part(field, "Z"));
        Sync(ref q.W, Part(field, "W"));
    }

    /// <summary>A reference: the same instance comes back. Only whether it is set counts in the checksum.</summary>
    public void SyncRef<T>(ref T v, [CallerArgumentExpression(nameof(v))] string field = null) where T : class
    {
        bool set = v != null;
        Sync(ref set, Part(field, "set"));
        if (Loading) { v = (T)_refs[_refAt++]; return; }
        if (_refCount == _refs.Length) Array.Resize(ref _refs, _refs.Length * 2);
        _refs[_refCount++] = v;
    }

    /// <summary>A name (a trigger, a state): the same instance comes back, and its text counts in the checksum.</summary>
    public void SyncName(ref string v)
    {
        int text = TextHash(v);
        Sync(ref text);
        SyncRef(ref v);
    }

    // FNV-1a over the characters: the same on every machine, unlike string.GetHashCode
    static int TextHash(string v)
    {
        if (v == null) return 0;
        uint h = 2166136261;
        foreach (char c in v) h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>An enum kept as its number (byte or int sized).</summary>
    public void SyncEnum<T>(ref T v, [CallerArgumentExpression(nameof(v))] string field = null) where T : unmanaged, Enum
    {
        if (Unsafe.SizeOf<T>() == sizeof(int)) { Sync(ref Unsafe.As<T, int>(ref v), field); return; }
        if (Unsafe.SizeOf<T>() != sizeof(byte)) throw new ArgumentException("only byte and int sized enums are kept in a match snapshot");
        int i = Unsafe.As<T, byte>(ref v);
        Sync(ref i, field);
        Unsafe.As<T, byte>(ref v) = (byte)i;
    }

    // ---- the same for properties: the value to keep while saving, the value kept while loading ----

    public int Value(int v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public bool Value(bool v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public long Value(long v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public ulong Value(ulong v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public double Value(double v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public float Value(float v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public Vector2 Value(Vector2 v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public Vector3 Value(Vector3 v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public Rendering.Color Value(Rendering.Color v, [CallerArgumentExpression(nameof(v))] string field = null) { Sync(ref v, field); return v; }
    public T Ref<T>(T v, [CallerArgumentExpression(nameof(v))] string field = null) where T : class { SyncRef(ref v, field); return v; }
}

/// <summary>What one value of a snapshot is, and whether it only shows (outside the checksum).</summary>
internal readonly record struct ValueLabel(string What, bool Looks);
