using LaserDuel.Engine.Core;
using LaserDuel.Engine.Input;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Duel;

/// <summary>Esc in a match freezes the host's clock and shows a small menu: resume, or leave to <see cref="leaveTo"/>.</summary>
public sealed class PauseMenu : Behaviour
{
    public GameObject panel;
    public MainMenu mm;
    public int leaveTo = 3;
    bool _leaving;

    protected override bool RunsWhenFrozen => true;

    protected override void OnFrame()
    {
        if (!_leaving && Scene.Host.Input.KeyDown(Key.Escape)) Toggle();
    }

    public bool IsPaused => panel.ActiveSelf;

    public void Toggle()
    {
        bool pause = !panel.ActiveSelf;
        panel.SetActive(pause);
        Scene.Host.Clock.TimeScale = pause ? 0f : 1f;
    }

    public void Leave()
    {
        if (_leaving) return;
        _leaving = true;
        panel.SetActive(false);
        Scene.Host.Clock.TimeScale = 1f;
        mm.SceneChange(leaveTo);
    }
}
