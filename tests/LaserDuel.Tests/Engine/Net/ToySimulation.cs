using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>
/// A small match for the session tests: two counters pushed by the inputs and a mixing state, so a
/// single wrong input anywhere changes the checksum. It ends at a fixed frame or when a side's
/// health runs out, so the end itself depends on the inputs.
/// </summary>
public sealed class ToySimulation(int length = 900, int health = 400) : IRollbackSimulation
{
    struct State
    {
        public int Frame, Hp0, Hp1;
        public uint Mix;
    }

    State _s = new() { Hp0 = health, Hp1 = health, Mix = 2166136261 };
    readonly State[] _slots = new State[RollbackSession.Slots];
    /// <summary>From this frame on, this copy quietly goes its own way (a desync on purpose).</summary>
    public int DivergeAt { get; init; } = -1;
    public int StepsAgain { get; private set; }
    /// <summary>Frames stepped for the first time, in order, with the inputs they had (the "sounds").</summary>
    public int FreshSteps { get; private set; }

    public bool Finished => _s.Frame >= length || _s.Hp0 <= 0 || _s.Hp1 <= 0;
    public int Frame => _s.Frame;
    public int Winner => _s.Hp0 <= 0 ? 1 : _s.Hp1 <= 0 ? 0 : -1;

    public void Step(byte side0, byte side1, bool again)
    {
        if (again) StepsAgain++;
        else FreshSteps++;
        if ((side0 & 1) != 0 && (side1 & 2) == 0) _s.Hp1 -= 3;
        if ((side1 & 1) != 0 && (side0 & 2) == 0) _s.Hp0 -= 3;
        _s.Mix = (_s.Mix ^ (uint)(side0 | side1 << 8)) * 16777619u;
        if (DivergeAt >= 0 && _s.Frame >= DivergeAt) _s.Mix++;
        _s.Frame++;
    }

    public void Save(int slot) => _slots[slot] = _s;
    public void Load(int slot) => _s = _slots[slot];
    public ulong Checksum() => _s.Mix ^ (uint)_s.Hp0 << 16 ^ (uint)_s.Hp1 ^ (uint)_s.Frame * 2654435761u;

    /// <summary>The checksum a straight run with these inputs ends on.</summary>
    public static (ulong Sum, int Frame) StraightRun(IReadOnlyList<byte> side0, IReadOnlyList<byte> side1, int length, int health)
    {
        var sim = new ToySimulation(length, health);
        for (int f = 0; !sim.Finished; f++) sim.Step(f < side0.Count ? side0[f] : (byte)0, f < side1.Count ? side1[f] : (byte)0, false);
        return (sim.Checksum(), sim.Frame);
    }
}
