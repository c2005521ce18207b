namespace LaserDuel.Engine.Net;

/// <summary>
/// A match that rollback can drive: it steps one fixed frame with both sides' inputs, keeps a few
/// saved states in numbered slots, and gives a checksum of everything that decides its outcome.
/// </summary>
public interface IRollbackSimulation
{
    /// <summary>One frame. <paramref name="again"/> is true for a frame stepped once more after a restore:
    /// it must not start sounds or effects a second time.</summary>
    void Step(byte side0, byte side1, bool again);
    /// <summary>Keeps the current state in a slot (0 to <see cref="RollbackSession.Slots"/> - 1).</summary>
    void Save(int slot);
    /// <summary>Puts back the state kept in a slot.</summary>
    void Load(int slot);
    ulong Checksum();
    /// <summary>True once the match has ended and has nothing left to step.</summary>
    bool Finished { get; }
}

/// <summary>The link a session sends its messages on.</summary>
public interface IMessageSender
{
    void Send(ReadOnlySpan<byte> message, bool reliable);
}
