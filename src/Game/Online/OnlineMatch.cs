using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Online;

/// <summary>
/// Drives a versus match across the network: once a host frame it takes the local player's levels
/// (buttons, keys, pad, or the autopilot's moves), lets the rollback session correct and step the
/// match, and watches the session. A finished match is reported and its replay kept, and once the
/// opponent holds every input the online screen comes back; a desync or a lost opponent is said on
/// screen and the menu follows.
/// </summary>
public sealed class OnlineMatch : Behaviour, IMatchDriver
{
    /// <summary>How long a notice stays before the menu: with the fade, well within 3 s.</summary>
    public const float NoticeTime = 1.2f;
    /// <summary>How long a finished match waits for the opponent to confirm it before moving on anyway.</summary>
    const float SettleTime = 2f;

    public OnlinePlay play;
    public NetworkMatch sim;
    public ButtonInput buttons;
    public OnlineHands hands = new();
    /// <summary>With autoplay, decides this side's moves from the match as this machine sees it (outside the match).</summary>
    public Ai autopilot;
    public ReplayRecorder recorder;
    public MatchFlow flow;
    public Text notice;
    public MainMenu changer;

    RollbackSession _session;
    // the number of this match: the host may start the next one before this side has finished
    ushort _number;
    float _after = -1f;
    bool _reported, _leaving;

    public RollbackSession Session => _session;
    int Side => play.IsHost ? 0 : 1;

    protected override void OnStart()
    {
        _number = play.Match;
        _session = new RollbackSession(sim, play.Link, Side, _number, new SessionOptions { InputDelay = play.InputDelay });
        play.Session = _session;
        play.StartPending = false;
        notice.GameObject.SetActive(false);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"online match {_number} started: {(play.IsHost ? "host, left robot" : "joined, right robot")}, seed {play.Seed:x16}, input delay {play.InputDelay}"));
    }

    public void Drive()
    {
        if (_session == null || _leaving || !play.Connected) return;
        // a checksum that arrived with the link's messages may have ended the match already
        if (_session.State != SessionState.Desynced)
        {
            autopilot?.Think();
            var pressed = buttons.InputFor(0);
            var offered = hands.Offer(Side == 0 ? pressed.Left : pressed.Right);
            if (_session.Tick((byte)offered)) hands.Taken();
        }
        if (_reported)
        {
            // the opponent holds every input it needs: nothing keeps this side here
            if (_session.State == SessionState.Finished && _session.OpponentHasAll && _after > 0.2f) _after = 0.2f;
            return;
        }
        if (_session.State == SessionState.Finished) Finished();
        else if (_session.State == SessionState.Desynced) Desynced();
    }

    void Finished()
    {
        _reported = true;
        recorder?.Keep(sim.Match.Frame);
        var s = _session.Stats;
        string outcome = flow.Outcome == MatchOutcome.LeftWon ? "player 1 won" : "player 2 won";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"online match {_number} over: {outcome}, frame {_session.Frame}, checksum {_session.FinalChecksum:x16}, rollbacks {s.Rollbacks}, longest {s.LongestRollback}; {s}, round trip {play.Link.RoundTripMs} ms"));
        _after = SettleTime;
    }

    void Desynced()
    {
        _reported = true;
        recorder?.Keep(sim.Match.Frame);
        var (frame, mine, theirs) = _session.Mismatch;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"online match {_number} desync at frame {frame}: checksum {mine:x16} here, {theirs:x16} there"));
        Notice($"The two games disagree at frame {frame}: the match is over. Both keep their replays.");
    }

    protected override void OnFrame()
    {
        if (_leaving) return;
        if (!play.Connected && !_reported && _after < 0f) Notice("Opponent left");
        if (_after < 0f) return;
        _after -= Scene.Host.Clock.UnscaledDeltaTime;
        if (_after < 0f) Leave();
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
        // after a confirmed end the two games stay linked for the next match
        if (play.Connected && _session.State == SessionState.Finished)
        {
            changer.SceneChange(SceneList.OnlineIndex);
            return;
        }
        play.Leave();
        if (!play.Scripted) changer.SceneChange(SceneList.MainMenuIndex);
    }
}
