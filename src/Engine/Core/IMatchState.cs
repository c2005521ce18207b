namespace LaserDuel.Engine.Core;

/// <summary>
/// A component of a match object whose state a snapshot keeps. <see cref="SyncState"/> passes
/// every field that can change during a match through the snapshot's <c>Sync</c> calls, in a fixed
/// order; the same call saves and restores. A behaviour of a match without it is taken to keep no
/// state that changes after its creation.
/// </summary>
public interface IMatchState
{
    void SyncState(MatchSnapshot state);
}

/// <summary>
/// State that only shows (a picture, a colour, a widget's place): a snapshot keeps it like any other,
/// and the match's checksum leaves it out, so two machines that draw differently still agree.
/// </summary>
public interface IMatchLooks : IMatchState { }
