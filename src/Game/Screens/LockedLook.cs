using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Screens;

/// <summary>Dims a whole button, its label and pictures too, while it cannot be used (a locked difficulty).</summary>
public sealed class LockedLook : Behaviour
{
    public Button button;
    public CanvasGroup group;
    public float lockedAlpha = 0.35f;

    protected override void OnFrame() => group.Alpha = button.Interactable ? 1f : lockedAlpha;
}
