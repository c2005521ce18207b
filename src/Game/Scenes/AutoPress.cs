using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Scenes;

/// <summary>With autoplay, presses a screen's way forward after a moment, so the game plays itself through the ladder.</summary>
public sealed class AutoPress : Behaviour
{
    public Button button;
    public float delay = 1f;
    float _waited;
    bool _done;

    protected override void OnFrame()
    {
        if (_done || button == null) return;
        _waited += Scene.Host.Clock.UnscaledDeltaTime;
        if (_waited < delay || !button.Interactable) return;
        _done = true;
        button.Click();
    }

    /// <summary>Adds an auto-press for the button when the run plays itself.</summary>
    public static void When(GameOptions options, Button button, float delay = 1f)
    {
        if (!options.Autoplay) return;
        button.GameObject.AddComponent(new AutoPress { button = button, delay = delay });
    }
}
