using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;

namespace LaserDuel.Game.Online;

/// <summary>
/// The network side of online versus, on an object kept across scene loads while two games are
/// linked: owns the link, polls it every frame (a paused screen too, so the opponent never times
/// out), starts matches (the host numbers and seeds them) and hands a running match its messages.
/// A match starts only once both are ready: the host asks, the joining game answers with the same
/// start, and only then does either go to the arena.
/// </summary>
public sealed class OnlinePlay : Behaviour
{
    public const string ObjectName = "Online Play";

    public NetLink Link;
    /// <summary>Started from the command line: when the link ends the program ends too.</summary>
    public bool Scripted;
    /// <summary>The number and seed of the match being played or about to be.</summary>
    public ushort Match;
    /// <summary>The input delay this side asks for (each side chooses its own).</summary>
    public DelayChoice Delay = DelayChoice.Auto;
    /// <summary>This side's input delay in frames for the match being played, as chosen at its start.</summary>
    public int InputDelay = DelayChoice.Unmeasured;
    public ulong Seed;
    /// <summary>The round trip the host had measured when it started the match (0 for none).</summary>
    public int HostRoundTripMs;
    /// <summary>A match has been started and the versus arena has not taken it yet.</summary>
    public bool StartPending;
    /// <summary>The host has asked for a match and waits for the opponent's answer.</summary>
    public bool AwaitingReady { get; private set; }
    /// <summary>After a match: this side, and the other, have asked for a rematch.</summary>
    public bool RematchAsked { get; private set; }
    public bool RematchOffered { get; private set; }
    /// <summary>The host has started a match with this opponent (the first starts by itself).</summary>
    public bool StartedAny { get; private set; }
    /// <summary>Takes the opponent's messages while a match runs.</summary>
    public RollbackSession Session;
    readonly byte[] _buffer = new byte[NetProtocol.MaxMessageSize];

    protected override bool RunsWhenFrozen => true;
    public bool IsHost => Link.IsHost;
    public bool Connected => Link.State == LinkState.Connected;

    /// <summary>The play of this run, if two games are linked (or trying to be).</summary>
    public static OnlinePlay Of(Scene scene) => scene.Find(ObjectName)?.GetComponent<OnlinePlay>();

    /// <summary>Creates the kept object around a new link.</summary>
    public static OnlinePlay Begin(Scene scene, NetLink link, bool scripted, DelayChoice delay)
    {
        Of(scene)?.Leave();
        WatchPlay.Of(scene)?.Leave();
        var obj = scene.CreateObject(ObjectName);
        var play = obj.AddComponent(new OnlinePlay { Link = link, Scripted = scripted, Delay = delay });
        scene.Host.KeepAcrossLoads(obj);
        link.Received = play.OnMessage;
        return play;
    }

    protected override void OnFrame()
    {
        Link.Poll();
        // a player who left the match for the menu has left the opponent too
        if (Scene.Index is not (Scenes.SceneList.VersusIndex or Scenes.SceneList.OnlineIndex)) Leave();
    }

    void OnMessage(ReadOnlySpan<byte> message)
    {
        if (NetProtocol.KindOf(message) == MessageKind.Start)
        {
            if (!NetProtocol.TryRead(message, out StartMessage start)) return;
            if (IsHost)
            {
                // the opponent's answer: it is ready for the match asked
                if (AwaitingReady && start.Match == Match && start.Seed == Seed)
                {
                    AwaitingReady = false;
                    StartPending = true;
                }
                return;
            }
            // only the host starts matches, each with a new number
            if (start.Match == Match) return;
            Match = start.Match;
            Seed = start.Seed;
            HostRoundTripMs = start.RoundTripMs;
            StartPending = true;
            RematchAsked = RematchOffered = false;
            Link.Send(message, reliable: true);
            return;
        }
        if (NetProtocol.KindOf(message) == MessageKind.Rematch)
        {
            if (NetProtocol.TryRead(message, out RematchMessage r) && r.Match == Match && Match != 0)
            {
                RematchOffered = true;
                StartIfBothAsked();
            }
            return;
        }
        Session?.Receive(message);
    }

    /// <summary>This side asks for a rematch of the match just played; it starts once both have asked.</summary>
    public void AskRematch()
    {
        if (!Connected || RematchAsked || Match == 0 || StartPending || AwaitingReady) return;
        RematchAsked = true;
        int n = NetProtocol.Write(_buffer, new RematchMessage { Match = Match });
        Link.Send(_buffer.AsSpan(0, n), reliable: true);
        StartIfBothAsked();
    }

    void StartIfBothAsked()
    {
        if (IsHost && RematchAsked && RematchOffered) StartMatch();
    }

    /// <summary>The delay for the match about to start: from our own round trip, or the host's while ours is not in.</summary>
    public int ChooseDelay() => Link.RoundTrip.Measured || HostRoundTripMs == 0
        ? Delay.For(Link.RoundTrip)
        : Delay.For(HostRoundTripMs, 0);

    /// <summary>The host starts the next match: tells the opponent its number, its seed and the round trip measured.</summary>
    public void StartMatch()
    {
        if (!IsHost || !Connected || AwaitingReady) return;
        Match++;
        RematchAsked = RematchOffered = false;
        Seed = (ulong)(uint)Random.Range(int.MinValue, int.MaxValue) << 32 | (uint)Random.Range(int.MinValue, int.MaxValue);
        int n = NetProtocol.Write(_buffer, new StartMessage { Match = Match, Seed = Seed, RoundTripMs = (ushort)Math.Min(Link.RoundTripMs, ushort.MaxValue) });
        Link.Send(_buffer.AsSpan(0, n), reliable: true);
        AwaitingReady = true;
        StartedAny = true;
    }

    /// <summary>The host's opponent is gone: it hosts again on the same port, for the next one.</summary>
    public void Rehost()
    {
        if (!IsHost) return;
        Session = null;
        StartPending = AwaitingReady = StartedAny = RematchAsked = RematchOffered = false;
        Link.Reopen();
    }

    /// <summary>Ends the link (the opponent is told at once) and the kept object with it.</summary>
    public void Leave()
    {
        Link.Dispose();
        Session = null;
        Destroy(GameObject);
        if (Scripted) Scene.Host.Quit();
    }

    protected override void OnDetach()
    {
        if (GameObject.IsDestroyed) Link.Dispose();
    }
}
