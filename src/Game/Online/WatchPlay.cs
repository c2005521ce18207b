using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Game.Replays;

namespace LaserDuel.Game.Online;

/// <summary>
/// A game watching another's matches, on an object kept across scene loads while linked: owns the
/// watcher's link and polls it every frame, takes each match the host starts and the confirmed
/// frames that follow, and hands them to the arena as a replay fed live. It holds the match being
/// shown and at most the one started after it; it never sends an input.
/// </summary>
public sealed class WatchPlay : Behaviour
{
    public const string ObjectName = "Watch Play";

    public NetLink Link;
    /// <summary>Started from the command line: when the link ends the program ends too.</summary>
    public bool Scripted;
    /// <summary>The match being shown, and the one the host started after it, not shown yet.</summary>
    public LiveReplay Showing { get; private set; }
    public LiveReplay Next { get; private set; }
    /// <summary>How the last match shown ended, as the player is told between matches.</summary>
    public string LastResult { get; private set; } = "";

    /// <summary>Beyond the players' own patience with their link, a watched match that stopped coming is over.</summary>
    const int StoppedMarginMs = 2000;
    bool _leaving;
    float _still;
    int _frames;

    protected override bool RunsWhenFrozen => true;
    public bool Connected => Link.State == LinkState.Connected;

    public static WatchPlay Of(Scene scene) => scene.Find(ObjectName)?.GetComponent<WatchPlay>();

    public static WatchPlay Begin(Scene scene, NetLink link, bool scripted)
    {
        Of(scene)?.Leave();
        OnlinePlay.Of(scene)?.Leave();
        var obj = scene.CreateObject(ObjectName);
        var watch = obj.AddComponent(new WatchPlay { Link = link, Scripted = scripted });
        scene.Host.KeepAcrossLoads(obj);
        link.Received = watch.OnMessage;
        return watch;
    }

    protected override void OnFrame()
    {
        Link.Poll();
        if (Scene.Index is not (Scenes.SceneList.VersusIndex or Scenes.SceneList.OnlineIndex)) Leave();
        else if (Scene.Index == Scenes.SceneList.VersusIndex && Scene.Match is { } match) Follow(match);
    }

    // a link lost mid-match: what arrived is played out, then the online screen says what happened;
    // a match that stops coming for longer than the players' own link would wait was given up by them
    void Follow(Match match)
    {
        if (_leaving || Showing == null) return;
        bool caughtUp = Showing.Result == null && match.Frame >= Showing.Frames;
        _still = caughtUp && Showing.Frames == _frames ? _still + Scene.Host.Clock.UnscaledDeltaTime : 0f;
        _frames = Showing.Frames;
        bool stopped = _still * 1000f > Link.Timings.GiveUpAfterMs + StoppedMarginMs;
        if (Connected && !stopped) return;
        if (Connected || Showing.Result == null && caughtUp)
        {
            if (Showing.Result == null) LastResult = $"Match {Showing.Number} stopped before its end.";
            _leaving = true;
            Scene.FindComponent<Shell.MainMenu>()?.SceneChange(Scenes.SceneList.OnlineIndex);
        }
    }

    void OnMessage(ReadOnlySpan<byte> message)
    {
        switch (NetProtocol.KindOf(message))
        {
            case MessageKind.Start when NetProtocol.TryRead(message, out StartMessage start):
                if (start.Match == Showing?.Number || start.Match == Next?.Number) return;
                // a match started while the last is still being shown waits for it; a later one replaces it
                Next = new LiveReplay(start.Match, start.Seed);
                Next.Ended += Said;
                break;
            case MessageKind.Frames when NetProtocol.TryRead(message, out FramesMessage frames):
                if (frames.Match == Showing?.Number) Showing.Take(frames);
                else if (frames.Match == Next?.Number) Next.Take(frames);
                break;
        }
    }

    /// <summary>The next match to show, which becomes the one shown; null when none has started.</summary>
    public LiveReplay TakeNext()
    {
        if (Next == null) return null;
        Showing = Next;
        Next = null;
        _leaving = false;
        _still = 0f;
        return Showing;
    }

    void Said(LiveReplay match)
    {
        var (outcome, frame, checksum) = match.Result.Value;
        string who = outcome == MatchOutcome.LeftWon ? "player 1 won" : outcome == MatchOutcome.RightWon ? "player 2 won" : "a draw";
        LastResult = $"Match {match.Number}: {who}.";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"watched match {match.Number} over: {who}, frame {frame}, checksum {checksum:x16}"));
    }

    public void Leave()
    {
        Link.Dispose();
        Destroy(GameObject);
        if (Scripted) Scene.Host.Quit();
    }

    protected override void OnDetach()
    {
        if (GameObject.IsDestroyed) Link.Dispose();
    }
}
