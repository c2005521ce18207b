using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Online;

/// <summary>
/// Runs a versus match across the network: each host frame takes the local player's input (or the
/// autopilot's), lets the rollback session correct and step the match, and watches the session:
/// a finished match is reported and, once the opponent has every input, the online screen comes
/// back; a desync or a lost opponent is said on screen and the menu follows.
/// </summary>
[ExecutionOrder(-200)]
public sealed class OnlineMatch : Behaviour
{
    /// <summary>How long a notice stays before the menu: with the fade, well within 3 s.</summary>
    public const float NoticeTime = 1.2f;
    /// <summary>How long a finished match waits for the opponent to confirm it before moving on anyway.</summary>
    const float SettleTime = 2f;

    public OnlinePlay play;
    public IRollbackSimulation sim;
    public OnlineHands hands = new();
    /// <summary>With autoplay, decides this side's moves from the match as this machine sees it.</summary>
    public Ai autopilot;
    public Text notice;
    public MainMenu changer;
    public Func<string> outcome;

    RollbackSession _session;
    float _after = -1f;
    bool _reported, _leaving;

    public RollbackSession Session => _session;

    protected override void OnStart()
    {
        _session = new RollbackSession(sim, play.Link, play.IsHost ? 0 : 1, play.Match, new SessionOptions { InputDelay = play.InputDelay });
        play.Session = _session;
        play.StartPending = false;
        notice.GameObject.SetActive(false);
        Log.Info($"online match {play.Match} started: {(play.IsHost ? "host, left robot" : "joined, right robot")}, seed {play.Seed}, input delay {play.InputDelay}");
    }

    protected override void OnFrame()
    {
        if (_leaving) return;
        if (play.Connected && _session.State != SessionState.Desynced) Step();
        else if (!_reported && _after < 0f) Notice("Opponent left");
        if (_after < 0f) return;
        _after -= Scene.Host.Clock.UnscaledDeltaTime;
        if (_after < 0f) Leave();
    }

    void Step()
    {
        autopilot?.Think();
        _session.Tick(hands.Take());
        if (_reported)
        {
            // the opponent has every input it needs: nothing keeps this side here
            if (_session.State == SessionState.Finished && _session.OpponentHasAll && _after > 0.2f) _after = 0.2f;
            return;
        }
        if (_session.State == SessionState.Finished)
        {
            _reported = true;
            var s = _session.Stats;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"online match {play.Match} over: {outcome()}, frame {_session.Frame}, checksum {_session.FinalChecksum:x8}, rollbacks {s.Rollbacks}, longest {s.LongestRollback}; {s}"));
            _after = SettleTime;
        }
        else if (_session.State == SessionState.Desynced)
        {
            _reported = true;
            var (frame, mine, theirs) = _session.Mismatch;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"online match {play.Match} desync at frame {frame}: checksum {mine:x8} here, {theirs:x8} there"));
            Notice($"The two games disagree at frame {frame}: the match is over. Both keep their replays.");
        }
    }

    void Notice(string text)
    {
        notice.Content = text;
        notice.GameObject.SetActive(true);
        _after = NoticeTime;
        Log.Info("online: " + text);
    }

    void Leave()
    {
        _leaving = true;
        play.Session = null;
        bool linked = play.Connected && _session.State == SessionState.Finished;
        if (!linked)
        {
            play.Leave();
            if (play.Scripted) return;
        }
        changer.SceneChange(linked ? SceneList.OnlineIndex : SceneList.MainMenuIndex);
    }
}
