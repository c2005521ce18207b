using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Duel;

namespace LaserDuel.Game.Replays;

/// <summary>
/// Watching a replay: P pauses and resumes (the match's clock stops, as with the pause menu), Tab
/// steps the speed through 1x, 2x and 4x. Every 60th frame its checksum is held against the
/// recorded one; when the recorded frames are all played, or the match ends before them, it says
/// how the match ended and whether it went as recorded, and if not, from which frame it differs.
/// A match watched live has no speeds and nothing recorded to hold it against: its end is its own.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    static readonly int[] Speeds = [1, 2, 4];
    public Replay replay;
    public ReplayLibrary library;
    public Text label;
    /// <summary>Ends the program once the replay is played (<c>--replay</c> without a window).</summary>
    public bool quitAfter;
    public MatchFlow flow;
    public PauseMenu menu;
    /// <summary>Set when the match is being watched as it is played elsewhere.</summary>
    public LiveReplay live;
    int _speed;
    bool _shownPaused;
    long? _differsFrom;
    bool _reported;

    protected override bool RunsWhenFrozen => true;

    protected override void OnCreate() => Scene.Match.FrameEnded += OnFrameEnded;

    protected override void OnStart() => Show();

    protected override void OnFrame()
    {
        var input = Scene.Host.Input;
        var clock = Scene.Host.Clock;
        // the pause menu stops the same clock: P leaves it alone while the menu is open
        if (input.KeyDown(Key.P) && !(menu != null && menu.IsPaused)) clock.TimeScale = clock.TimeScale == 0f ? 1f : 0f;
        if (_shownPaused != (clock.TimeScale == 0f)) Show();
        if (input.KeyDown(Key.Tab) && live == null)
        {
            _speed = (_speed + 1) % Speeds.Length;
            Scene.Match.Speed = Speeds[_speed];
            Show();
        }
    }

    void Show()
    {
        _shownPaused = Scene.Host.Clock.TimeScale == 0f;
        if (label == null) return;
        if (live != null)
        {
            label.Content = $"WATCHING LIVE{(_shownPaused ? "  PAUSED" : "")}    {(_shownPaused ? "P PLAY" : "P PAUSE")}";
            return;
        }
        string differs = _differsFrom is { } f ? $"  DIFFERS FROM FRAME {f}" : "";
        // paused, P plays on: the line says so
        label.Content = $"REPLAY  {Speeds[_speed]}x{(_shownPaused ? "  PAUSED" : "")}{differs}    {(_shownPaused ? "P PLAY" : "P PAUSE")}  \u00B7  TAB SPEED";
    }

    void OnFrameEnded(long frame)
    {
        if (_reported) return;
        if (live != null)
        {
            if (!flow.Leaving) return;
            _reported = true;
            live.End(flow.Outcome, frame, Scene.Match.Checksum());
            return;
        }
        if (_differsFrom == null && replay.CheckpointAt(frame) is { } recorded && Scene.Match.Checksum() != recorded)
        {
            _differsFrom = frame;
            Log.Warning($"replay differs from frame {frame}");
            Show();
        }
        // a match that ends before its recorded frames went another way: it says so rather than play on
        if (frame != replay.Frames && !(flow.Leaving && frame < replay.Frames)) return;
        _reported = true;
        var result = new PlaybackResult(flow.Outcome, frame, Scene.Match.Checksum(), replay.Outcome, replay.Frames, replay.Checksum, _differsFrom);
        library.Played = result;
        if (result.AsRecorded) Log.Info(result.ToString());
        else Log.Warning(result.ToString());
        if (quitAfter) Scene.Host.Quit();
    }
}
