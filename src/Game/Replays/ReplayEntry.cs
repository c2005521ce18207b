namespace LaserDuel.Game.Replays;

/// <summary>
/// One file of the replay folder as the library lists it: where it is, when it was recorded (UTC),
/// whether it is a favourite, the replay it holds (null when it cannot be read) and, when it cannot
/// be watched, why (damaged, or of other match rules).
/// </summary>
public sealed record ReplayEntry(string Path, DateTime Recorded, bool Favourite, Replay Replay, string Problem)
{
    public bool Watchable => Replay != null && Problem == null;
}
