using LaserDuel.Engine.Core;

namespace LaserDuel.Game.Screens;

/// <summary>Shows an object while a condition holds and hides it otherwise (checked every frame).</summary>
public sealed class ShowWhen : Behaviour
{
    public GameObject target;
    public Func<bool> condition;

    protected override void OnCreate() => target.SetActive(condition());

    protected override void OnFrame()
    {
        bool show = condition();
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}
