namespace LaserDuel.Game.Replays;

/// <summary>
/// How a played replay ended against how it was recorded: its outcome, where it ended and its
/// checksum, and the first checkpoint it missed, which locates where the playback went another way.
/// </summary>
public readonly record struct PlaybackResult(MatchOutcome Outcome, long Frames, ulong Checksum,
    MatchOutcome RecordedOutcome, long RecordedFrames, ulong RecordedChecksum, long? DiffersFrom)
{
    /// <summary>The match ended (its flow left) before the recorded frames were all played.</summary>
    public bool EndedEarly => Frames < RecordedFrames;

    public bool AsRecorded => !EndedEarly && DiffersFrom == null && Outcome == RecordedOutcome && Checksum == RecordedChecksum;

    /// <summary>Where it went another way: the first checkpoint missed, or the end when they all held.</summary>
    string Where => DiffersFrom is { } f ? $"it differs from frame {f}" : "it differs";

    public override string ToString() =>
        AsRecorded ? $"replay: {Outcome} after {Frames} frames, checksum {Checksum:x16}, as recorded"
        : EndedEarly ? $"replay: {Outcome}, ended at frame {Frames} of {RecordedFrames}: {Where}"
        : $"replay: {Outcome} after {Frames} frames, checksum {Checksum:x16}; recorded {RecordedOutcome}, checksum {RecordedChecksum:x16}: {Where}";
}
