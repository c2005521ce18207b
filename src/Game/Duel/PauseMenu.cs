using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Duel;

/// <summary>
/// Esc in a match freezes the host's clock and shows a small menu: resume, restart (a new match
/// in <see cref="restartTo"/>, with no result), or leave to <see cref="leaveTo"/>.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject panel;
    public MainMenu mm;
    public int leaveTo = 3;
    public int restartTo = 4;
    /// <summary>The scene's match flow; found before the first frame when not set.</summary>
    public MatchFlow flow;
    /// <summary>False in a network match: it goes on while the menu is open, as the opponent's game cannot wait.</summary>
    public bool freezes = true;
    /// <summary>Opens by itself when the window loses the focus or is minimised (a single-player match, when the setting asks).</summary>
    public bool pausewhenaway;
    bool _leaving;

    protected override bool RunsWhenFrozen => true;

    protected override void OnStart() => flow ??= Scene.FindComponent<MatchFlow>();

    // once a robot has fallen the result is on its way: leaving now would throw a won match away
    bool Ended => flow != null && flow.GameEnd;

    protected override void OnFrame()
    {
        // The menu looks before the frame's hits land, so Esc in the very frame a robot fell opened it
        // on a finished match, whose frozen end countdown then held the result back: shut it again.
        if (IsPaused && Ended) Toggle();
        else if (!_leaving && Scene.Host.Input.KeyDown(Key.Escape)) Toggle();
        // the player looked away: the match waits for them behind the menu
        else if (pausewhenaway && !Scene.Host.WindowActive && !IsPaused && !_leaving && !Ended) Toggle();
    }

    public bool IsPaused => panel.ActiveSelf;

    public void Toggle()
    {
        bool pause = !panel.ActiveSelf;
        if (pause && Ended) return;
        panel.SetActive(pause);
        Scene.Host.Clock.TimeScale = pause && freezes ? 0f : 1f;
    }

    public void Leave() => Go(leaveTo);

    public void Restart() => Go(restartTo);

    void Go(int scene)
    {
        if (_leaving) return;
        if (Ended)
        {
            if (IsPaused) Toggle();
            return;
        }
        _leaving = true;
        panel.SetActive(false);
        Scene.Host.Clock.TimeScale = 1f;
        mm.SceneChange(scene);
    }
}
