using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Online;

/// <summary>
/// The versus match as the rollback session steps it: one match frame with both sides' levels,
/// snapshots in a ring, the match's checksum, and the end once the match flow leaves. It is also
/// the match's input: each frame takes the levels the session handed it.
/// </summary>
public sealed class NetworkMatch(Scene scene, MatchFlow flow) : IRollbackSimulation, IInputSource
{
    /// <summary>Every online match frame lasts exactly this long, on both machines.</summary>
    public const float FrameTime = 1f / 60f;
    readonly MatchSnapshot[] _ring = new MatchSnapshot[RollbackSession.Slots];
    FrameInput _next;

    public Match Match => scene.Match;
    public bool Finished => flow.Leaving;

    /// <summary>After each match frame, first or again: what the looks may want to note (the match is untouched).</summary>
    public Action<long> Stepped { get; set; }

    public void Step(byte side0, byte side1, bool again)
    {
        _next = NetworkInputs.Frame(side0, side1);
        // the match knows a frame stepped again by its number: its sounds are not started twice
        scene.StepMatch(FrameTime);
        Stepped?.Invoke(Match.Frame);
    }

    public FrameInput InputFor(long frame) => _next;

    public void Save(int slot) => _ring[slot] = Match.Save(_ring[slot]);
    public void Load(int slot) => Match.Restore(_ring[slot]);
    public ulong Checksum() => Match.Checksum();
}
