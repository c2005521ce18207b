using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Online;

/// <summary>What keeps an online match from going on, as the player is told.</summary>
public enum LinkTrouble
{
    None,
    /// <summary>Nothing heard for a while: the match is frozen and resumes where it was if the link comes back.</summary>
    Interrupted,
    /// <summary>The link is up but the opponent's match has not moved for a while: wait, or leave.</summary>
    NotResponding,
}

/// <summary>
/// Drives a versus match across the network: once a host frame it takes the local player's levels
/// (buttons, keys, pad, or the autopilot's moves), lets the rollback session correct and step the
/// match, and watches the session and the link. A silent link freezes the match with a countdown and
/// it resumes where it was; an opponent whose match stops moving is said, with a choice to wait or
/// leave. A finished match is reported and its replay kept, and once the opponent holds every input
/// the online screen comes back; a desync or a lost opponent is said on screen, the replay is kept
/// all the same, and the joining game goes to the menu while the host hosts again. The host sends
/// its watchers each frame once confirmed.
/// </summary>
public sealed class OnlineMatch : Behaviour, IMatchDriver
{
    /// <summary>How long a notice stays before the menu: with the fade, well within 3 s.</summary>
    public const float NoticeTime = 1.2f;
    /// <summary>How long a finished match waits for the opponent to confirm it before moving on anyway.</summary>
    const float SettleTime = 2f;
    /// <summary>A game playing itself waits this long for a non-responding opponent, then leaves.</summary>
    const float ScriptedPatience = 20f;

    public OnlinePlay play;
    public NetworkMatch sim;
    public ButtonInput buttons;
    public OnlineHands hands = new();
    /// <summary>With autoplay, decides this side's moves from the match as this machine sees it (outside the match).</summary>
    public Ai autopilot;
    public ReplayRecorder recorder;
    /// <summary>Draws the opponent's robot gliding over a correction instead of jumping.</summary>
    public OpponentEasing easing;
    public MatchFlow flow;
    public Text notice;
    /// <summary>What is shown and hidden with the notice: its backdrop, the notice inside it.</summary>
    public GameObject noticeBox;
    /// <summary>WAIT and LEAVE, shown while the opponent does not respond.</summary>
    public GameObject choice;
    public MainMenu changer;

    RollbackSession _session;
    // the host's watchers follow the match as it is confirmed
    WatcherFeed _watchers;
    // the number of this match: the host may start the next one before this side has finished
    ushort _number;
    float _after = -1f;
    bool _reported, _leaving;
    int _confirmed = -1;
    float _still;

    public RollbackSession Session => _session;
    GameObject Box => noticeBox ?? notice.GameObject;
    public LinkTrouble Trouble { get; private set; }
    int Side => play.IsHost ? 0 : 1;

    protected override void OnStart()
    {
        _number = play.Match;
        // the link was measured between matches: a slow one gets more delay instead of slow motion
        play.InputDelay = play.ChooseDelay();
        _session = new RollbackSession(sim, play.Link, Side, _number, new SessionOptions { InputDelay = play.InputDelay });
        play.Session = _session;
        play.StartPending = false;
        if (play.IsHost)
        {
            _watchers = new WatcherFeed(play.Link);
            _watchers.Begin(_number, play.Seed);
        }
        Box.SetActive(false);
        choice?.SetActive(false);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"online match {_number} started: {(play.IsHost ? "host, left robot" : "joined, right robot")}, seed {play.Seed:x16}, input delay {play.InputDelay} ({play.Delay}), round trip {play.Link.RoundTripMs} ms"));
    }

    public void Drive()
    {
        if (_session == null || _leaving || !play.Connected) return;
        // a silent link freezes the match where it is: nothing is stepped or predicted until it is back
        if (play.Link.Interrupted) return;
        // a checksum that arrived with the link's messages may have ended the match already
        if (_session.State != SessionState.Desynced)
        {
            autopilot?.Think();
            var pressed = buttons.InputFor(0);
            var offered = hands.Offer(Side == 0 ? pressed.Left : pressed.Right);
            easing?.Before(sim.Match.Frame);
            int rollbacks = _session.Stats.Rollbacks;
            if (_session.Tick((byte)offered)) hands.Taken();
            _watchers?.Forward(_session);
            easing?.After(_session.Stats.Rollbacks != rollbacks);
            play.Link.Flush();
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
        SetTrouble(LinkTrouble.None);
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
        SetTrouble(LinkTrouble.None);
        recorder?.Keep(sim.Match.Frame);
        var (frame, mine, theirs) = _session.Mismatch;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"online match {_number} desync at frame {frame}: checksum {mine:x16} here, {theirs:x16} there"));
        Notice($"The two games disagree at frame {frame}: the match is over. Both keep their replays.");
    }

    protected override void OnFrame()
    {
        if (_leaving || _session == null) return;
        if (!play.Connected && !_reported && _after < 0f)
        {
            _reported = true;
            SetTrouble(LinkTrouble.None);
            // the match so far is worth keeping, on both sides
            recorder?.Keep(sim.Match.Frame);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"online match {_number} ended unfinished at frame {_session.Frame}: {play.Link.Reason}"));
            Notice(play.Link.Reason == "" ? "Opponent left" : play.Link.Reason);
        }
        if (!_reported) Watch(Scene.Host.Clock.UnscaledDeltaTime);
        if (_after < 0f) return;
        _after -= Scene.Host.Clock.UnscaledDeltaTime;
        if (_after < 0f) Leave();
    }

    void Watch(float dt)
    {
        var link = play.Link;
        if (link.Interrupted)
        {
            _still = 0f;
            SetTrouble(LinkTrouble.Interrupted);
            long left = Math.Max(0, (link.Timings.GiveUpAfterMs - link.QuietMs + 999) / 1000);
            notice.Content = string.Create(CultureInfo.InvariantCulture, $"Connection interrupted\nThe match goes on if the link is back within {left} s");
            return;
        }
        if (_session.ConfirmedFrame != _confirmed || _session.State != SessionState.Running)
        {
            _confirmed = _session.ConfirmedFrame;
            _still = 0f;
            SetTrouble(LinkTrouble.None);
            return;
        }
        _still += dt;
        if (_still * 1000f >= link.Timings.NotRespondingAfterMs) SetTrouble(LinkTrouble.NotResponding);
        else if (Trouble == LinkTrouble.Interrupted) SetTrouble(LinkTrouble.None);
        if (Trouble == LinkTrouble.NotResponding && play.Scripted && _still >= ScriptedPatience) LeaveOpponent();
    }

    void SetTrouble(LinkTrouble trouble)
    {
        if (Trouble == trouble) return;
        var was = Trouble;
        Trouble = trouble;
        Box.SetActive(trouble != LinkTrouble.None);
        choice?.SetActive(trouble == LinkTrouble.NotResponding);
        if (trouble == LinkTrouble.NotResponding) notice.Content = "Opponent not responding";
        if (trouble != LinkTrouble.None) Log.Info($"online match {_number}: {(trouble == LinkTrouble.Interrupted ? "connection interrupted" : "opponent not responding")} at frame {_session.Frame}");
        else if (was == LinkTrouble.Interrupted) Log.Info($"online match {_number}: link back, resuming at frame {_session.Frame}");
    }

    /// <summary>The player chose to wait for an opponent that does not respond: ask again later.</summary>
    public void KeepWaiting()
    {
        _still = 0f;
        SetTrouble(LinkTrouble.None);
    }

    /// <summary>The player gives up on an opponent that does not respond.</summary>
    public void LeaveOpponent()
    {
        if (_reported || _leaving) return;
        _reported = true;
        SetTrouble(LinkTrouble.None);
        recorder?.Keep(sim.Match.Frame);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"online match {_number} ended unfinished at frame {_session.Frame}: left a non-responding opponent"));
        play.Link.Drop("Left an opponent that did not respond");
        Notice("You left the match");
    }

    void Notice(string text)
    {
        notice.Content = text;
        Box.SetActive(true);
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
        // a host whose opponent is gone hosts again; a joining game is done
        if (play.IsHost && !play.Connected)
        {
            play.Rehost();
            changer.SceneChange(SceneList.OnlineIndex);
            return;
        }
        play.Leave();
        if (!play.Scripted) changer.SceneChange(SceneList.MainMenuIndex);
    }
}
