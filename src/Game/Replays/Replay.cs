using System.Buffers.Binary;
using System.Text;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>
/// A recorded match: its start and the input of every frame at 1/60 s, with the outcome and the
/// checksum it ended with, and the checksum after every 60th frame, so a playback that goes another
/// way is caught within a second of where it parted. The file is small (runs of equal inputs) and,
/// coming from outside, is checked field by field when read: a damaged, truncated or far too large
/// file is refused with one line saying why. A replay of other match rules reads, to be listed,
/// and says why it cannot be played (<see cref="Unplayable"/>).
/// </summary>
/// <remarks>
/// Layout, little-endian: "LDRP"; format version (u16, 2); match rules (u16); mode (u8); seed (u64);
/// robot, difficulty (u8 each); the twelve statistic keys (i32, f32 as the keys are); autopilot
/// (u8); outcome (u8); final checksum (u64); frame count (u32); run count (u32) and the runs
/// (packed input u8, length u16); checkpoint count (u32, frame count / 60) and the checkpoints
/// (u64 each); FNV-1a 32 of everything before it (u32). Format 1, still read, had the build's name
/// (u8 length, ASCII) where the rules are and no checkpoints.
/// </remarks>
public sealed class Replay
{
    public const ushort FormatVersion = 2;
    /// <summary>The format the 13.x builds wrote: the build's name instead of the rules, no checkpoints.</summary>
    const ushort BuildNamedFormat = 1;
    /// <summary>Frames between two checkpoints.</summary>
    public const int CheckpointEvery = 60;
    /// <summary>The frame time a replay is played at.</summary>
    public const float Step = 1f / 60f;
    /// <summary>An hour of frames: no match lasts that long.</summary>
    public const int MaxFrames = 60 * 60 * 60;
    /// <summary>Files above this are refused unread (a real one is a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;
    const int MaxBuildLength = 64;
    // keys far outside what the workshop can write are a damaged file, not a strong robot
    const int KeyLimit = 1_000_000;
    static ReadOnlySpan<byte> Magic => "LDRP"u8;

    public MatchStart Start { get; }
    public IReadOnlyList<FrameInput> Inputs { get; }
    public MatchOutcome Outcome { get; }
    /// <summary>The match's checksum after its last frame.</summary>
    public ulong Checksum { get; }
    /// <summary>The checksum after frame 60, 120, ... (none in a format 1 file; fewer in one written without them all).</summary>
    public IReadOnlyList<ulong> Checkpoints { get; }
    public int Frames => Inputs.Count;
    /// <summary>Why this build cannot play it (other match rules); null when it can.</summary>
    public string Unplayable => MatchStart.Unplayable(Start.Rules);

    public Replay(MatchStart start, IReadOnlyList<FrameInput> inputs, MatchOutcome outcome, ulong checksum, IReadOnlyList<ulong> checkpoints = null)
    {
        Start = start;
        Inputs = inputs;
        Outcome = outcome;
        Checksum = checksum;
        Checkpoints = checkpoints ?? [];
    }

    /// <summary>The checkpoint recorded after <paramref name="frame"/>, if one was.</summary>
    public ulong? CheckpointAt(long frame)
    {
        if (frame <= 0 || frame % CheckpointEvery != 0) return null;
        long i = frame / CheckpointEvery - 1;
        return i < Checkpoints.Count ? Checkpoints[(int)i] : null;
    }

    // ---- writing ----

    public byte[] ToBytes()
    {
        var w = new List<byte>(64 + Inputs.Count / 4);
        w.AddRange(Magic);
        U16(w, FormatVersion);
        U16(w, (ushort)Start.Rules);
        w.Add((byte)Start.Mode);
        U64(w, Start.Seed);
        w.Add((byte)Start.Robot);
        w.Add((byte)Start.Difficulty);
        var k = Start.Keys;
        foreach (int v in (ReadOnlySpan<int>)[k.Hp, k.Ex, k.ExDmg, k.Sh, k.ShRenew, k.Regen, k.RegenCountdown]) U32(w, (uint)v);
        foreach (float v in (ReadOnlySpan<float>)[k.ReloadTime, k.FireTime, k.InvulnerableTime, k.BulletSpeed]) U32(w, BitConverter.SingleToUInt32Bits(v));
        U32(w, (uint)k.Mirror);
        w.Add((byte)Start.Autopilot);
        w.Add((byte)Outcome);
        U64(w, Checksum);
        U32(w, (uint)Inputs.Count);
        var runs = Runs();
        U32(w, (uint)runs.Count);
        foreach (var (input, length) in runs)
        {
            w.Add(input);
            U16(w, length);
        }
        // only the checkpoints of the frames played: a replay cut short keeps those it reached
        int checkpoints = Math.Min(Checkpoints.Count, Inputs.Count / CheckpointEvery);
        U32(w, (uint)checkpoints);
        for (int i = 0; i < checkpoints; i++) U64(w, Checkpoints[i]);
        U32(w, Fnv(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(w)));
        return w.ToArray();
    }

    List<(byte input, ushort length)> Runs()
    {
        var runs = new List<(byte, ushort)>();
        foreach (var f in Inputs)
        {
            byte b = f.Packed;
            if (runs.Count > 0 && runs[^1].Item1 == b && runs[^1].Item2 < ushort.MaxValue) runs[^1] = (b, (ushort)(runs[^1].Item2 + 1));
            else runs.Add((b, 1));
        }
        return runs;
    }

    static void U16(List<byte> w, ushort v) { w.Add((byte)v); w.Add((byte)(v >> 8)); }
    static void U32(List<byte> w, uint v) { for (int i = 0; i < 4; i++) w.Add((byte)(v >> (8 * i))); }
    static void U64(List<byte> w, ulong v) { for (int i = 0; i < 8; i++) w.Add((byte)(v >> (8 * i))); }

    // ---- reading ----

    /// <summary>Reads a replay file; null with a one-line <paramref name="error"/> when it is refused.</summary>
    public static Replay Load(string path, out string error)
    {
        byte[] data;
        try
        {
            // a pipe or a device could block or never end: only a regular file is read
            if (Engine.Storage.CLibrary.Instance.IsDeviceOrPipe(path))
            {
                error = $"replay refused: {path} is not a regular file";
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // read at most one byte past the limit, whatever length the file claims
            var buffer = new byte[MaxBytes + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = file.Read(buffer, n, buffer.Length - n)) > 0) n += got;
            if (n > MaxBytes)
            {
                error = $"replay refused: {path} is too large (over {MaxBytes / 1024} KiB; a replay is a few KiB)";
                return null;
            }
            data = buffer.AsSpan(0, n).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"replay refused: cannot read {path}: {e.Message}";
            return null;
        }
        var replay = Parse(data, out error);
        if (replay == null) error = $"replay refused: {path}: {error}";
        return replay;
    }

    /// <summary>Checks and reads a replay's bytes; null with the reason when they are refused.</summary>
    public static Replay Parse(ReadOnlySpan<byte> data, out string error)
    {
        if (data.Length > MaxBytes) { error = "too large"; return null; }
        var r = new Reader(data);
        if (!r.Bytes(4, out var magic) || !magic.SequenceEqual(Magic)) { error = "not a replay file"; return null; }
        if (!r.U16(out ushort version)) { error = "truncated"; return null; }
        if (version is not (FormatVersion or BuildNamedFormat)) { error = $"replay format {version}, this build reads formats {BuildNamedFormat} and {FormatVersion}"; return null; }
        if (!ReadBody(ref r, version, out var body)) { error = "truncated"; return null; }
        int end = r.At;
        if (!r.U32(out uint stored)) { error = "truncated"; return null; }
        if (r.At != data.Length) { error = "damaged (bytes after its end)"; return null; }
        if (stored != Fnv(data[..end])) { error = "damaged (its check value does not match)"; return null; }
        error = body.Invalid();
        if (error != null) { error = "damaged (" + error + ")"; return null; }
        return body.ToReplay();
    }

    /// <summary>The fields as read, before they are checked.</summary>
    struct Body
    {
        public ushort Format, Rules;
        public byte Mode, Robot, Difficulty, Autopilot, Outcome;
        public ulong Seed, Checksum;
        public int[] Ints;
        public float[] Floats;
        public uint Frames;
        public List<(byte input, ushort length)> Runs;
        public ulong[] Checkpoints;

        public readonly string Invalid()
        {
            if (Format == FormatVersion && Rules == 0) return "match rules 0";
            if (Mode > (byte)MatchMode.Versus) return "unknown mode " + Mode;
            if (Robot >= Scenes.RobotRoster.Count) return "unknown robot " + Robot;
            if (Difficulty > 3) return "unknown difficulty " + Difficulty;
            if (Autopilot > (byte)(Replays.Autopilot.Left | Replays.Autopilot.Right)) return "unknown autopilot " + Autopilot;
            if (Outcome > (byte)MatchOutcome.RightWon) return "unknown outcome " + Outcome;
            // a match cut short (kept for diagnosis) has no outcome; a finished one has its mode's
            bool versus = Mode == (byte)MatchMode.Versus;
            bool versusOutcome = Outcome is (byte)MatchOutcome.LeftWon or (byte)MatchOutcome.RightWon;
            if (Outcome != (byte)MatchOutcome.Unfinished && versus != versusOutcome) return "an outcome of the other mode";
            foreach (int v in Ints)
                if (v is < -KeyLimit or > KeyLimit) return "a statistic key out of range";
            foreach (float v in Floats)
                if (!float.IsFinite(v) || v is < -KeyLimit or > KeyLimit) return "a statistic key out of range";
            if (Frames == 0 || Frames > MaxFrames) return $"{Frames} frames";
            long sum = 0;
            foreach (var (input, length) in Runs)
            {
                if (!FrameInput.IsPacked(input)) return "an unknown input";
                if (length == 0) return "an empty run of inputs";
                sum += length;
            }
            if (sum != Frames) return "its inputs do not add up to its frames";
            return Checkpoints.Length <= Frames / CheckpointEvery ? null : "more checkpoints than frames";
        }

        public readonly Replay ToReplay()
        {
            var keys = new PlayerKeys(Ints[0], Ints[1], Ints[2], Ints[3], Ints[4], Ints[5], Ints[6],
                Floats[0], Floats[1], Floats[2], Floats[3], Ints[7]);
            var start = new MatchStart(Rules, (MatchMode)Mode, Seed, Robot, Difficulty, keys, (Autopilot)Autopilot);
            var inputs = new List<FrameInput>((int)Frames);
            foreach (var (input, length) in Runs)
                for (int i = 0; i < length; i++) inputs.Add(FrameInput.Unpack(input));
            return new Replay(start, inputs, (MatchOutcome)Outcome, Checksum, Checkpoints);
        }
    }

    static bool ReadBody(ref Reader r, ushort format, out Body b)
    {
        b = new Body { Format = format, Ints = new int[8], Floats = new float[4], Checkpoints = [] };
        if (format == BuildNamedFormat)
        {
            if (!r.U8(out byte buildLength) || buildLength > MaxBuildLength || !r.Bytes(buildLength, out var build)) return false;
            foreach (byte c in build)
                if (c < 0x20 || c > 0x7E) return false;
            b.Rules = (ushort)MatchStart.RulesOfBuild(Encoding.ASCII.GetString(build));
        }
        else if (!r.U16(out b.Rules)) return false;
        if (!r.U8(out b.Mode) || !r.U64(out b.Seed) || !r.U8(out b.Robot) || !r.U8(out b.Difficulty)) return false;
        for (int i = 0; i < 7; i++)
            if (!r.U32(out uint v)) return false; else b.Ints[i] = (int)v;
        for (int i = 0; i < 4; i++)
            if (!r.U32(out uint v)) return false; else b.Floats[i] = BitConverter.UInt32BitsToSingle(v);
        if (!r.U32(out uint mirror)) return false;
        b.Ints[7] = (int)mirror;
        if (!r.U8(out b.Autopilot) || !r.U8(out b.Outcome) || !r.U64(out b.Checksum) || !r.U32(out b.Frames)) return false;
        if (!r.U32(out uint runs)) return false;
        // each run takes three bytes: a count the file cannot hold is a damaged count, not a reason to allocate
        if (runs > (uint)(r.Left / 3)) return false;
        b.Runs = new List<(byte, ushort)>((int)runs);
        for (uint i = 0; i < runs; i++)
        {
            if (!r.U8(out byte input) || !r.U16(out ushort length)) return false;
            b.Runs.Add((input, length));
        }
        if (format == BuildNamedFormat) return true;
        if (!r.U32(out uint checkpoints) || checkpoints > (uint)(r.Left / 8)) return false;
        b.Checkpoints = new ulong[checkpoints];
        for (int i = 0; i < b.Checkpoints.Length; i++)
            if (!r.U64(out b.Checkpoints[i])) return false;
        return true;
    }

    ref struct Reader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> _data = data;
        public int At { get; private set; }
        public readonly int Left => _data.Length - At;

        public bool Bytes(int n, out ReadOnlySpan<byte> v)
        {
            v = default;
            if (n < 0 || Left < n) return false;
            v = _data.Slice(At, n);
            At += n;
            return true;
        }

        public bool U8(out byte v)
        {
            v = 0;
            if (Left < 1) return false;
            v = _data[At++];
            return true;
        }

        public bool U16(out ushort v)
        {
            v = 0;
            if (!Bytes(2, out var b)) return false;
            v = BinaryPrimitives.ReadUInt16LittleEndian(b);
            return true;
        }

        public bool U32(out uint v)
        {
            v = 0;
            if (!Bytes(4, out var b)) return false;
            v = BinaryPrimitives.ReadUInt32LittleEndian(b);
            return true;
        }

        public bool U64(out ulong v)
        {
            v = 0;
            if (!Bytes(8, out var b)) return false;
            v = BinaryPrimitives.ReadUInt64LittleEndian(b);
            return true;
        }
    }

    static uint Fnv(ReadOnlySpan<byte> data)
    {
        uint h = 2166136261;
        foreach (byte b in data) h = (h ^ b) * 16777619;
        return h;
    }
}
