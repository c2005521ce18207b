using System.Net.Sockets;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Online;

/// <summary>What the online screen shows.</summary>
public enum LobbyPanel { Choose, Waiting, Linked }

/// <summary>
/// The online screen: host a game (and wait, showing the room code from the lobby and the address
/// to give a friend) or join one by room code, by address or from the games found on this network;
/// once linked, the screen says which way the link goes, the host starts each match and the joining
/// game follows. A refusal or a lost link is said on the status line. A game that already has its
/// two players can be watched instead: its matches are shown here as the host plays them.
/// </summary>
public sealed class OnlineLobby : Behaviour
{
    public MainMenu changer;
    public GameOptions options;
    public AddressField field;
    public GameObject choose, waiting, linked;
    /// <summary>WATCH, offered when the game joined already has its two players.</summary>
    public GameObject watchOffer;
    /// <summary>LEAVE between matches (alone in the middle for a watcher), and the input delay's row (not for a watcher).</summary>
    public GameObject leave, delayRow;
    /// <summary>Where a watched match is queued to be shown.</summary>
    public Replays.ReplayLibrary replays;
    /// <summary>Where each panel puts the keys-and-pad focus when it opens: the field, CANCEL, REMATCH.</summary>
    public Selectable typing, cancel, rematch;
    public FocusNavigator focus;
    public Text waitingText, addressText, linkedText, status;
    /// <summary>The room code, large, while hosting through the lobby; and which way the link goes once linked.</summary>
    public Text codeText, codeLabel, pathText;
    public List<(Button Button, Text Label)> lanEntries = new();
    public Text lanHint;
    /// <summary>The port whose hosts the screen asks for on the local network.</summary>
    public int lanPort = NetLink.DefaultPort;
    /// <summary>The port HOST listens on (tests take a free one).</summary>
    public int hostPort = NetLink.DefaultPort;
    public Text delayText;
    /// <summary>Frames between a press and its effect for the matches this game plays: chosen from the link, or fixed.</summary>
    public DelayChoice delay = DelayChoice.Auto;
    /// <summary>How the link paces itself (tests run it faster).</summary>
    public LinkTimings timings = LinkTimings.Default;
    /// <summary>What this game says it is to the other.</summary>
    public PeerVersion version = OnlineVersion.Current;

    OnlinePlay _play;
    WatchPlay _watch;
    // the game that turned this one away as full, to watch instead: an address and port, or a room code
    (string Address, int Port, string Code)? _full;
    LanFinder _finder;
    IReadOnlyList<LanGame> _games = [];
    bool _leaving;
    int _refusalsSaid;
    LobbyPanel? _panel;
    // what the focus was on when the choice was left (HOST, JOIN, a found game), for coming back to it
    Selectable _chosen;
    string _codeShown, _problemShown;
    float _linkedFor;
    const float FirstMatchWait = 1.5f;

    protected override void OnStart()
    {
        // letters typed go to the field wherever the focus was, so the focus goes there too and Enter joins them
        field.typed = () => focus.Focus(typing);
        _play = OnlinePlay.Of(Scene);
        _watch = WatchPlay.Of(Scene);
        // back from a match: a key still being hammered there must not press REMATCH or LEAVE
        if (_play != null) focus.SettleTime = Kit.AfterMatch;
        if (_play != null) delay = _play.Delay;
        else if (options.InputDelay is { } frames) delay = DelayChoice.Fixed(frames);
        ShowDelay();
        if (_play == null && _watch == null && options.TakeOnlineStart() is { } start)
        {
            var role = start.Watch ? CallerRole.Watcher : CallerRole.Player;
            if (start.Role == OnlineRole.Host) Host(start.Port);
            else if (start.Code != null) JoinCode(start.Code, role);
            else Join(start.Address, start.Port, role);
        }
        if (_play is { IsHost: true, Connected: false }) ShowHosting();
        if (_play is { IsHost: true } && _play.Link.Reason != "" && !_play.Connected) Say(_play.Link.Reason, Kit.Danger);
        if (_panel == null && _watch != null) Show(_watch.Connected ? LobbyPanel.Linked : LobbyPanel.Waiting);
        if (_panel == null) Show(_play == null ? LobbyPanel.Choose : _play.Connected ? LobbyPanel.Linked : LobbyPanel.Waiting);
    }

    protected override void OnFrame()
    {
        if (_watch != null)
        {
            Watching();
            return;
        }
        if (_play == null)
        {
            PollLan();
            return;
        }
        var link = _play.Link;
        if (link.Refused > _refusalsSaid)
        {
            _refusalsSaid = link.Refused;
            if (link.LastRefusal != "") Say(link.LastRefusal, Kit.Gold);
        }
        if (link.State == LinkState.Waiting) ShowRoom(link);
        switch (link.State)
        {
            case LinkState.Closed when _play.IsHost:
                // the opponent is gone, not the game: the host waits for the next one
                Say(link.Reason, Kit.Danger);
                _play.Rehost();
                _linkedFor = 0f;
                ShowHosting();
                Show(LobbyPanel.Waiting);
                break;
            case LinkState.Refused or LinkState.Closed:
                Say(link.Reason, Kit.Danger);
                bool full = link.RefusedFor == Refusal.Full;
                _play.Leave();
                _play = null;
                Show(LobbyPanel.Choose);
                // the join panel offers to watch it instead
                if (full && _full != null) watchOffer?.SetActive(true);
                break;
            case LinkState.Connected when _play.StartPending:
                if (!_leaving) changer.SceneChange(SceneList.VersusIndex);
                _leaving = true;
                break;
            case LinkState.Connected:
                // the host's opponent has just arrived: the first match starts once the link is measured
                // (its input delay is chosen from the round trip), or after a second and a half at most
                _linkedFor += Scene.Host.Clock.UnscaledDeltaTime;
                if (_play.IsHost && !_play.StartedAny && (_play.Link.RoundTrip.Measured || _linkedFor > FirstMatchWait)) _play.StartMatch();
                Show(LobbyPanel.Linked);
                linkedText.Content = LinkedText();
                break;
        }
    }

    // between the matches watched: the last one's result and the wait for the next; a new one goes to the arena
    void Watching()
    {
        var link = _watch.Link;
        switch (link.State)
        {
            case LinkState.Refused or LinkState.Closed:
                Say(link.Reason, Kit.Danger);
                _watch.Leave();
                _watch = null;
                Show(LobbyPanel.Choose);
                return;
            case LinkState.Connected when _watch.Next != null:
                if (_leaving) return;
                _leaving = true;
                replays.Queue(_watch.TakeNext().Replay, SceneList.OnlineIndex);
                changer.SceneChange(SceneList.VersusIndex);
                return;
            case LinkState.Connected:
                Show(LobbyPanel.Linked);
                linkedText.Content = (_watch.LastResult == "" ? "Watching. " : $"Watching. {_watch.LastResult} ")
                    + (_watch.Showing == null ? "The next match the two players start is shown here." : "Waiting for the next match\u2026");
                return;
        }
    }

    /// <summary>Watches the game that turned this one away as full.</summary>
    public void WatchRefused()
    {
        if (_full is not { } target || _play != null || _watch != null) return;
        if (target.Code != null) JoinCode(target.Code, CallerRole.Watcher);
        else Join(target.Address, target.Port, CallerRole.Watcher);
    }

    void PollLan()
    {
        _finder ??= new LanFinder(lanPort, Log, timings.Clock);
        _finder.Poll();
        _games = _finder.Games;
        // the offer to watch takes the list's place
        bool listing = watchOffer == null || !watchOffer.ActiveSelf;
        for (int i = 0; i < lanEntries.Count; i++)
        {
            var (button, label) = lanEntries[i];
            bool shown = listing && i < _games.Count;
            button.GameObject.SetActive(shown);
            if (!shown) continue;
            var g = _games[i];
            label.Content = $"{g.Address} : {g.Port}" + (g.Full ? "  (playing)" : "");
        }
        lanHint.Content = !listing ? "" : _games.Count == 0 ? "Looking for games on this network\u2026" : "Games on this network:";
    }

    /// <summary>Hosts on a port (0 picks a free one) and waits for an opponent.</summary>
    public void Host(int port = NetLink.DefaultPort)
    {
        NetLink link;
        try { link = NetLink.Host(port, version, Log, timings); }
        catch (SocketException)
        {
            Say($"Port {port} is in use: is another game hosting on it?", Kit.Danger);
            if (Scripted) Scene.Host.Quit();
            return;
        }
        _play = OnlinePlay.Begin(Scene, link, scripted: Scripted, delay);
        ShowHosting();
        (_codeShown, _problemShown) = (null, null);
        ClearCode();
        Say("", Kit.TextColor);
        if (options.LobbyAddress is { } lobby)
        {
            if (NetLink.LobbyAt(lobby) is { } at)
            {
                link.OpenRoom(at);
                codeLabel.Content = "Asking the lobby for a room code\u2026";
            }
            else Say($"The lobby {lobby} cannot be found: friends on this network can still join", Kit.Gold);
        }
        Show(LobbyPanel.Waiting);
    }

    void ShowHosting()
    {
        waitingText.Content = "Waiting for an opponent\u2026";
        addressText.Content = (options.LobbyAddress != null ? "On this network, the address:  " : "Give your friend this address:  ") + $"{NetLink.LocalAddress()} : {_play.Link.Port}";
    }

    void ClearCode()
    {
        codeText.Content = "";
        codeLabel.Content = "";
    }
    // the code comes from the lobby a moment after hosting starts, and may be renewed
    void ShowRoom(NetLink link)
    {
        if (link.RoomCode != _codeShown && link.RoomCode != null)
        {
            _codeShown = link.RoomCode;
            codeLabel.Content = "Give your friend this room code:";
            // spaced out, so it reads aloud letter by letter
            codeText.Content = string.Join(" ", _codeShown.ToCharArray());
        }
        if (link.LobbyProblem != _problemShown)
        {
            _problemShown = link.LobbyProblem;
            Say(_problemShown ?? "", Kit.Gold);
        }
    }

    /// <summary>Joins the room code typed, or the address typed (a port after a colon, or the usual one).</summary>
    public void JoinTyped()
    {
        string typed = field.Value.Trim();
        // six letters of the code's alphabet are a code, lobby or not: without one the player is told what is missing
        if (LobbyProtocol.NormalizeCode(typed) is { } code)
        {
            JoinCode(code);
            return;
        }
        var target = OnlineStart.ParseJoin(typed.Contains(':') ? typed : typed + ":" + NetLink.DefaultPort);
        if (target == null)
        {
            Say("Type an address such as 192.168.1.20 or 192.168.1.20:" + NetLink.DefaultPort, Kit.Danger);
            return;
        }
        Join(target.Address, target.Port);
    }

    public void JoinListed(int index)
    {
        if (index >= _games.Count) return;
        field.Value = $"{_games[index].Address}:{_games[index].Port}";
        Join(_games[index].Address, _games[index].Port);
    }

    void JoinCode(string code, CallerRole role = CallerRole.Player)
    {
        if (NetLink.LobbyAt(options.LobbyAddress ?? "") is not { } at)
        {
            Say(options.LobbyAddress == null ? "Joining by room code needs a lobby: set \"lobby\" in the settings file" : $"The lobby {options.LobbyAddress} cannot be found", Kit.Danger);
            if (Scripted) Scene.Host.Quit();
            return;
        }
        Linking(NetLink.JoinRoom(at, code, version, Log, timings, role), role, (null, 0, code));
        waitingText.Content = $"Joining room {code}{(role == CallerRole.Watcher ? " to watch" : "")}\u2026";
    }

    void Join(string address, int port, CallerRole role = CallerRole.Player)
    {
        Linking(NetLink.Join(address, port, version, Log, timings, role), role, (address, port, null));
        waitingText.Content = $"Connecting to {address} : {port}{(role == CallerRole.Watcher ? " to watch" : "")}\u2026";
    }

    // a player's link is kept by the online play, a watcher's by the watch
    void Linking(NetLink link, CallerRole role, (string, int, string) target)
    {
        if (role == CallerRole.Watcher) _watch = WatchPlay.Begin(Scene, link, Scripted);
        else
        {
            _full = target;
            _play = OnlinePlay.Begin(Scene, link, scripted: Scripted, delay);
        }
        watchOffer?.SetActive(false);
        addressText.Content = "";
        ClearCode();
        Say("", Kit.TextColor);
        Show(LobbyPanel.Waiting);
    }

    // a run started on the command line to play itself ends when its link does
    bool Scripted => options.Online != null && options.Autoplay;

    /// <summary>Asks for a rematch: the next match starts once both players have asked.</summary>
    public void Rematch() => _play?.AskRematch();

    /// <summary>
    /// More delay hides more of a slow link and needs fewer corrections; less feels quicker. The choices
    /// run from AUTO (chosen from the round trip at each match's start) through 0 to the most.
    /// </summary>
    public void ChangeDelay(int by)
    {
        int at = delay.Automatic ? 0 : delay.Frames + 1;
        at = Math.Clamp(at + by, 0, SessionOptions.MaxInputDelay + 1);
        delay = at == 0 ? DelayChoice.Auto : DelayChoice.Fixed(at - 1);
        if (_play != null) _play.Delay = delay;
        ShowDelay();
    }

    void ShowDelay() => delayText.Content = delay.Automatic
        ? "INPUT DELAY  AUTO  (from the round trip)"
        : $"INPUT DELAY  {delay.Frames} frame{(delay.Frames == 1 ? "" : "s")}  ({delay.Frames * 1000 / 60} ms)";

    /// <summary>Drops the link (or the wait for one) and goes back to choosing.</summary>
    public void Cancel()
    {
        _play?.Leave();
        _play = null;
        _watch?.Leave();
        _watch = null;
        Show(LobbyPanel.Choose);
    }

    void Say(string text, Engine.Rendering.Color color)
    {
        status.Content = text;
        status.Color = color;
    }

    void Show(LobbyPanel panel)
    {
        if (_panel == panel) return;
        if (_panel == LobbyPanel.Choose) _chosen = focus.Focused;
        _panel = panel;
        choose.SetActive(panel == LobbyPanel.Choose);
        waiting.SetActive(panel == LobbyPanel.Waiting);
        linked.SetActive(panel == LobbyPanel.Linked);
        field.Listening = panel == LobbyPanel.Choose;
        // a watcher has no say in rematches and plays with no input delay
        rematch.GameObject.SetActive(_watch == null);
        delayRow?.SetActive(_watch == null);
        if (leave?.GetComponent<RectTransform>() is { } at) at.AnchoredPosition = at.AnchoredPosition with { X = _watch == null ? 230f : 0f };
        focus.Focus(panel switch
        {
            LobbyPanel.Waiting => cancel,
            LobbyPanel.Linked => _watch == null ? rematch : leave?.GetComponent<Selectable>(),
            _ => _chosen is { Interactable: true } c && c.GameObject.ActiveInHierarchy ? c : typing,
        });
        var link = _play?.Link ?? _watch?.Link;
        if (panel != LobbyPanel.Linked || link == null) return;
        if (_play != null) linkedText.Content = LinkedText();
        pathText.Content = link.Path == LinkPath.Relayed
            ? "Link: relayed (through the lobby, a little slower)"
            : "Link: direct";
    }

    string LinkedText() => (_play.RematchAsked, _play.RematchOffered) switch
    {
        (true, false) => "Waiting for your opponent to say yes to a rematch\u2026",
        (false, true) => "Your opponent asks for a rematch.",
        (true, true) => "A rematch it is: starting\u2026",
        _ => _play.Match == 0 ? "Linked. The first match starts in a moment." : "Match over. Rematch when you are both ready.",
    };

    protected override void OnDetach()
    {
        _finder?.Dispose();
        _finder = null;
    }
}
