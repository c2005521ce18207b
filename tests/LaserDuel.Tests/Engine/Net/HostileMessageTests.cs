/*
 * Feeds sessions and the message readers with damaged, forged, repeated and malformed data, and
 * checks that the match result or the reader's answer is unaffected. The session tests compare
 * final checksums with an untampered run or with a simulation stepped directly, so an accepted bad
 * input would show up as a different state. The remaining tests work on raw bytes: malformed
 * messages must be refused by each reader, and well-formed ones must give back the values they
 * were written with.
 */
using LaserDuel.Engine.Net;

namespace LaserDuel.Tests.Engine.Net;

/// <summary>Whatever arrives besides the opponent's own messages, the match goes on exactly as it would have.</summary>
public class HostileMessageTests
{
    /// <summary>
    /// A copy that the protocol must see through: cut, lengthened, of an unknown kind, of another
    /// match, or with a frame or acknowledgement out of range. (A well-formed message with other
    /// inputs is the opponent lying; the checksums catch that, and the transport's CRC catches noise.)
    /// </summary>
    static byte[] Mutate(byte[] m, Random r)
    {
        // The caller keeps the original for later picks and still delivers it, so only a copy may
        // be changed.
        var copy = (byte[])m.Clone();
        int[] edges = [int.MaxValue, int.MinValue, NetProtocol.MaxFrame, -2, 1 << 20];
        switch (r.Next(5))
        {
            // The new length runs from 0 to one less than the old, so the message is always cut
            // and may be empty.
            case 0: return copy[..r.Next(copy.Length)];
            case 1: return [.. copy, .. new byte[r.Next(1, 8)]];
            // Kinds 1 to 3 are the known ones, so the first byte becomes 0 or something from 4 to
            // 255.
            case 2: copy[0] = (byte)(r.Next(2) == 0 ? 0 : r.Next(4, 256)); break;
            // The XOR value is never 0, so the match number is sure to change.
            case 3: copy[1] ^= (byte)r.Next(1, 256); break;
            default:
                // Offsets of four-byte fields: in an inputs message 3 is the acknowledgement, 7
                // the sender's frame and 13 the first input's frame.
                int[] fields = copy[0] == (byte)MessageKind.Inputs ? [3, 7, 13] : [3];
                BitConverter.TryWriteBytes(copy.AsSpan(fields[r.Next(fields.Length)]), edges[r.Next(edges.Length)]);
                break;
        }
        return copy;
    }

    [Fact]
    public void Garbled_forged_and_replayed_messages_change_nothing()
    {
        var faults = new LinkFaults(Delay: 4, Jitter: 1, Drop: 0.05);
        // Both runs take the same faults and seed, which leaves the tampering as the only
        // difference between them.
        var clean = new SessionPair(faults, 11).Run();
        var r = new Random(5);
        var seen = new List<byte[]>();
        var hammered = new SessionPair(faults, 11)
        {
            Tamper = m =>
            {
                // Stored before the picks below, so the list is never empty and the current
                // message can itself be garbled or replayed.
                seen.Add(m);
                var extra = new List<byte[]>();
                for (int i = 0; i < 20; i++) extra.Add(Mutate(seen[r.Next(seen.Count)], r));
                // an old message again, as a replay
                extra.Add(seen[r.Next(seen.Count)]);
                // The real message goes last, behind 20 garbled copies and one replay, so anything
                // wrongly taken from those would get in ahead of it.
                extra.Add(m);
                return extra;
            },
        }.Run();

        Assert.Equal(clean.Sessions[1].FinalChecksum, hammered.Sessions[1].FinalChecksum);
        Assert.Equal(clean.Straight, hammered.Straight);
        Assert.Equal(SessionState.Finished, hammered.Sessions[1].State);
        // Shows that the junk did reach the session and was turned down; without this, equal
        // checksums could just mean that nothing arrived.
        Assert.True(hammered.Sessions[1].Stats.MessagesDropped > 1000, hammered.Sessions[1].Stats.ToString());
    }

    [Fact]
    public void A_second_different_input_for_a_frame_is_ignored_and_an_acknowledgement_of_the_future_is_dropped()
    {
        var sim = new ToySimulation();
        var session = new RollbackSession(sim, new LossyLink(new LinkFaults(), 1), 0, 1);
        var buf = new byte[NetProtocol.MaxMessageSize];
        // Returns the length written. Each call overwrites the same buffer, so a message has to be
        // received before the next is written.
        int Write(int ack, int first, params byte[] inputs) =>
            NetProtocol.Write(buf, new InputsMessage { Match = 1, Ack = ack, SenderFrame = first, FirstFrame = first, Inputs = inputs });

        session.Receive(buf.AsSpan(0, Write(-1, 0, 1, 1, 1)));
        session.Receive(buf.AsSpan(0, Write(-1, 0, 0, 0, 0)));
        session.Receive(buf.AsSpan(0, Write(500, 3, 2)));
        // Only the third message counts as dropped, for acknowledging frame 500 before the session
        // has ticked once. The second repeats frames 0 to 2 with other inputs and is passed over
        // without being counted.
        Assert.Equal(1, session.Stats.MessagesDropped);
        for (int i = 0; i < 3; i++) session.Tick(0);
        var reference = new ToySimulation();
        // The opponent's input is 1 on all three frames, as first received; had the later zeros
        // replaced them, the checksums would differ.
        for (int i = 0; i < 3; i++) reference.Step(0, 1, false);
        Assert.Equal(reference.Checksum(), sim.Checksum());
    }

    [Fact]
    public void A_forged_acknowledgement_of_more_than_the_opponent_holds_cannot_stop_the_resending()
    {
        var faults = new LinkFaults(Delay: 3, Jitter: 1, Drop: 0.05);
        var pair = new SessionPair(faults, 4);
        for (int i = 0; i < 120; i++) pair.Frame();
        // the host's last few messages are lost on the way
        pair.Links[0].Cut = true;
        for (int i = 0; i < 4; i++) pair.Frame();
        pair.Links[0].Cut = false;
        // as if from the joiner: it holds every input the host ever sent (it does not)
        var buf = new byte[NetProtocol.MaxMessageSize];
        // Unlike the acknowledgement of 500 in the test above, this one names only frames the host
        // has sent, so a check against future frames alone would not stop it. Were it believed,
        // the host would stop resending the inputs just lost and the joiner could never finish.
        int n = NetProtocol.Write(buf, new InputsMessage
        {
            Match = 1, Ack = pair.Sessions[0].Frame + 1, SenderFrame = 1, FirstFrame = 0, Inputs = new byte[] { 0 },
        });
        pair.Sessions[0].Receive(buf.AsSpan(0, n));
        pair.Run();
        foreach (var s in pair.Sessions) Assert.True(s.State == SessionState.Finished, $"{s.State} at frame {s.Frame}, confirmed {s.ConfirmedFrame}: {s.Stats}");
        // Finishing is not enough: the joiner must also have played the host's real inputs to
        // reach this sum.
        Assert.Equal(pair.Straight.Sum, pair.Sessions[1].FinalChecksum);
    }

    /// <summary>
    /// Numbers are stored low byte first, and four bytes of 255 are -1. That is a valid
    /// acknowledgement, meaning nothing received yet, but not a valid first frame, so the
    /// negative-frame row is refused for its second group of 255s.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "empty", [] },
        { "unknown kind", [9, 0, 0] },
        { "inputs cut short", [1, 1, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "inputs with no input", [1, 1, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "inputs longer than they say", [1, 1, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 5, 6] },
        { "inputs at a negative frame", [1, 1, 0, 255, 255, 255, 255, 0, 0, 0, 0, 0, 0, 255, 255, 255, 255, 1, 5] },
        { "checksum of frame 0", [2, 1, 0, 0, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "checksum with a tail", [2, 1, 0, 60, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 0] },
        { "start cut short", [3, 1, 0, 5, 0, 0, 0] },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Malformed_messages_are_refused_by_the_protocol(string what, byte[] data)
    {
        // Each row goes to all three readers, so a reader must also refuse messages of a kind not
        // its own.
        Assert.False(NetProtocol.TryRead(data, out InputsMessage _), what);
        Assert.False(NetProtocol.TryRead(data, out ChecksumMessage _), what);
        Assert.False(NetProtocol.TryRead(data, out StartMessage _), what);
    }

    [Fact]
    public void Messages_read_back_as_written()
    {
        var buf = new byte[NetProtocol.MaxMessageSize];
        // The values are chosen to catch a lost sign or a narrowed field: a lead of -3 here, and
        // below a seed that needs all 64 bits and a round trip of 312, too big for one byte.
        int n = NetProtocol.Write(buf, new InputsMessage { Match = 7, Ack = 41, SenderFrame = 44, SenderLead = -3, FirstFrame = 42, Inputs = new byte[] { 1, 2, 3 } });
        Assert.True(NetProtocol.TryRead(buf.AsSpan(0, n), out InputsMessage m));
        Assert.Equal((7, 41, 44, -3, 42), (m.Match, m.Ack, m.SenderFrame, (int)m.SenderLead, m.FirstFrame));
        Assert.Equal(new byte[] { 1, 2, 3 }, m.Inputs.ToArray());
        n = NetProtocol.Write(buf, new StartMessage { Match = 3, Seed = ulong.MaxValue - 8, RoundTripMs = 312 });
        Assert.True(NetProtocol.TryRead(buf.AsSpan(0, n), out StartMessage s));
        Assert.Equal((3, ulong.MaxValue - 8, 312), ((int)s.Match, s.Seed, (int)s.RoundTripMs));

        var v = new PeerVersion(NetProtocol.Version, "1.2.3");
        // With no role given, a connect message says Player.
        Assert.True(Handshake.TryReadConnect(Handshake.Connect(v), out var back, out var role));
        Assert.Equal((v, CallerRole.Player), (back, role));
        Assert.True(Handshake.TryReadConnect(Handshake.Connect(v, CallerRole.Watcher), out back, out role));
        Assert.Equal((v, CallerRole.Watcher), (back, role));
        Assert.True(Handshake.TryReadRefusal(Handshake.Refuse(Refusal.Full, v), out var why, out back));
        Assert.Equal((Refusal.Full, v), (why, back));
        // The address is handed to the reader by the caller; the port, version and flag come from
        // the message.
        Assert.True(Handshake.TryReadHere(Handshake.Here(v, 4000, true), "10.0.0.2", out var game));
        Assert.Equal(new LanGame("10.0.0.2", 4000, v, true), game);
        Assert.False(Handshake.TryReadConnect(Handshake.Connect(v)[..^1], out _, out _));
        // The length is right and only the last byte is changed to 9, so this is refused for its
        // value, where the line above is refused for being one byte short.
        Assert.False(Handshake.TryReadConnect([.. Handshake.Connect(v)[..^1], 9], out _, out _));
        Assert.False(Handshake.TryReadFind(Handshake.Find(NetProtocol.Version)[..8]));
    }
}
