using System.Diagnostics;
using LaserDuel.Desktop;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.Storage;
using LaserDuel.Game;
using LaserDuel.Game.Online;
using LaserDuel.Game.Progress;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Versus;

namespace LaserDuel.Bench;

/// <summary>
/// The network session's figures. "rollback": the host frame in which a late input corrects the
/// last 8 frames of a real versus match (restore, 8 frames again, the new frame), against a frame
/// with nothing to correct and against 9 plain match frames with one restore (the same simulation
/// work without the session). "bytes": two real games linked over loopback, playing themselves for
/// a while at 60 frames a second: what each sends a second.
/// </summary>
public static class NetBench
{
    public const string Usage = "usage: LaserDuel.Bench net rollback [ROUNDS] | net bytes [SECONDS]";
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        if (args.Length is < 1 or > 2) return Fail();
        int n = 0;
        if (args.Length == 2 && !int.TryParse(args[1], out n)) return Fail();
        return args[0] switch
        {
            "rollback" => Rollback(n > 0 ? n : 2000),
            "bytes" => Bytes(n > 0 ? n : 20),
            _ => Fail(),
        };
    }

    static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    sealed class Counting : IMessageSender
    {
        public long Bytes, Messages;
        public void Send(ReadOnlySpan<byte> message, bool reliable) { Bytes += message.Length; Messages++; }
    }

    /// <summary>A driver that never steps: the bench steps the match itself.</summary>
    sealed class Held : IMatchDriver { public void Drive() { } }

    static int Rollback(int rounds)
    {
        CurValues.ResetForTests();
        var log = new Log { Output = null };
        var host = SceneList.CreateHost(new GameContent(), new GameOptions { Autoplay = false }, PreferenceStore.InMemory(), log, 3);
        host.LoadSceneNow(SceneList.VersusIndex);
        var scene = host.Current;
        var gm = scene.FindComponent<VersusGameManager>();
        var net = new NetworkMatch(scene, gm);
        scene.FindComponent<Game.Duel.MatchControls>().source = net;
        scene.Match.Driver = new Held();
        var session = new RollbackSession(net, new Counting(), 0, 1);
        var buffer = new byte[NetProtocol.MaxMessageSize];
        var inputs = new byte[16];
        int known = -1;
        byte last = 0;

        // the remote side's real inputs up to a frame, all one level
        void Feed(int upTo, byte level)
        {
            int first = known + 1, count = upTo - known;
            for (int i = 0; i < count; i++) inputs[i] = level;
            int len = NetProtocol.Write(buffer, new InputsMessage { Match = 1, Ack = -1, SenderFrame = upTo, FirstFrame = first, Inputs = inputs.AsSpan(0, count) });
            session.Receive(buffer.AsSpan(0, len));
            known = upTo;
            last = level;
        }

        // past the countdown, with robots that cannot fall, so the match outlasts the run
        for (int i = 0; i < 240; i++) { Feed(session.Frame, 0); session.Tick(0); }
        foreach (var f in scene.Objects.Select(o => o.GetComponent<VersusPlayer>()).Where(f => f != null)) f.hp = f.maxhp = int.MaxValue / 2;

        var withRollback = new FrameStats("8-frame rollback (restore, 8 frames again, 1 new)", rounds);
        var plain = new FrameStats("frame with nothing to correct (1 new)", rounds);
        var floor = new FrameStats("floor: 1 restore + 9 plain match frames", rounds);
        var snapshot = new Engine.Core.MatchSnapshot();
        byte[] levels = [1, 2, 4, 3, 0, 5];
        for (int r = 0; r < rounds; r++)
        {
            // 8 frames on the prediction, then the real inputs of all 8 arrive, and they differ
            for (int i = 0; i < 8; i++) session.Tick((byte)(r & 1));
            byte real = levels[r % levels.Length] == last ? (byte)(last ^ 1) : levels[r % levels.Length];
            Feed(session.Frame - 1, real);
            withRollback.Begin();
            session.Tick(0);
            withRollback.End();

            Feed(session.Frame - 1, real);
            plain.Begin();
            session.Tick(0);
            plain.End();

            scene.Match.Save(snapshot);
            floor.Begin();
            scene.Match.Restore(snapshot);
            for (int i = 0; i < 9; i++) scene.StepMatch(Dt);
            floor.End();
            scene.Match.Restore(snapshot);
        }
        Console.WriteLine($"rollbacks {session.Stats.Rollbacks}, longest {session.Stats.LongestRollback} frames, over {rounds} rounds of a versus match");
        Console.WriteLine(withRollback.Summary());
        Console.WriteLine(plain.Summary());
        Console.WriteLine(floor.Summary());
        return 0;
    }

    static int Bytes(int seconds)
    {
        CurValues.ResetForTests();
        var content = new GameContent();
        SceneHost Game() =>
            SceneList.CreateHost(content, new GameOptions { Autoplay = true }, PreferenceStore.InMemory(), new Log { Output = null }, 1);
        var a = Game();
        var b = Game();
        a.LoadSceneNow(SceneList.OnlineIndex);
        b.LoadSceneNow(SceneList.OnlineIndex);
        a.Step(Dt);
        b.Step(Dt);
        a.Current.FindComponent<OnlineLobby>().Host(0);
        var hostLink = OnlinePlay.Of(a.Current).Link;
        var lobby = b.Current.FindComponent<OnlineLobby>();
        lobby.field.Value = $"127.0.0.1:{hostLink.Port}";
        lobby.JoinTyped();
        var joinLink = OnlinePlay.Of(b.Current).Link;

        var clock = Stopwatch.StartNew();
        long tick = 0;
        void Frame()
        {
            while (clock.Elapsed.TotalSeconds < tick / 60.0) Thread.Sleep(1);
            tick++;
            a.Step(Dt);
            b.Step(Dt);
        }
        while (a.Current.Index != SceneList.VersusIndex || b.Current.Index != SceneList.VersusIndex)
        {
            Frame();
            if (clock.Elapsed.TotalSeconds > 20) { Console.Error.WriteLine("the two games did not link"); return 1; }
        }
        // measured over matches in progress (and the screens between them)
        long sentA = hostLink.BytesSent, sentB = joinLink.BytesSent, packetsA = hostLink.PacketsSent, packetsB = joinLink.PacketsSent;
        var measured = Stopwatch.StartNew();
        long frames = 0;
        while (measured.Elapsed.TotalSeconds < seconds) { Frame(); frames++; }
        double s = measured.Elapsed.TotalSeconds;
        void Line(string who, long bytes, long packets) =>
            Console.WriteLine($"{who}: {bytes / s:F0} B/s sent ({packets / s:F1} datagrams/s, {(bytes + 28 * packets) / s:F0} B/s with IP and UDP headers)");
        Console.WriteLine($"bytes: {frames} frames over {s:F1} s of two self-playing games on loopback");
        Line("host", hostLink.BytesSent - sentA, hostLink.PacketsSent - packetsA);
        Line("joiner", joinLink.BytesSent - sentB, joinLink.PacketsSent - packetsB);
        Console.WriteLine($"floor: {frames / s:F0} B/s (one input byte a frame)");
        a.Close();
        b.Close();
        return 0;
    }
}
