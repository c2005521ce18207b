namespace LaserDuel.Engine.Net;

/// <summary>What a rollback session counted over its match.</summary>
public sealed class SessionStats
{
    public int Rollbacks;
    public int LongestRollback;
    public long FramesStepped;
    public long FramesStepAgain;
    /// <summary>Host frames in which the session waited because the opponent was a whole window behind.</summary>
    public int Stalls;
    /// <summary>Host frames left out to let a slower opponent catch up.</summary>
    public int SyncSkips;
    public int ChecksumsCompared;
    public int MessagesDropped;

    public override string ToString() =>
        $"rollbacks {Rollbacks}, longest {LongestRollback}, frames again {FramesStepAgain}, stalls {Stalls}, sync skips {SyncSkips}, checksums {ChecksumsCompared}, dropped {MessagesDropped}";
}
