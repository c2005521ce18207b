/*
 * Lights or dims one segment, playing an animation only when the lit state flips, so a bar can
 * refresh it at every change.
 */
using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Duel;

/// <summary>One segment of a bar: lit or unlit, with its appear and disappear animation.</summary>
public sealed class Bar
{
    public Image img;
    public Animator anim;
    public Sprite ehp, yhp, ehp0, yhp0;
    /// <summary>
    /// Starts lit, so a first Activate swaps the picture without Appear.
    /// </summary>
    public bool active = true;

    public void Activate(bool zero, bool energized)
    {
        if (!active)
        {
            active = true;
            anim.SetTrigger("Appear");
        }
        img.Sprite = energized ? (zero ? ehp0 : ehp) : (zero ? yhp0 : yhp);
    }

    public void Deactivate(bool zero)
    {
        if (active)
        {
            active = false;
            anim.SetTrigger("Disappear");
        }
        // Dimming drops the energized picture too.
        img.Sprite = zero ? yhp0 : yhp;
    }
}
