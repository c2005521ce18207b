using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Duel;

/// <summary>A robot's health as 25 segments; the robot pushes its health in.</summary>
[ExecutionOrder(-200)]
public sealed class HealthBar : Behaviour
{
    public const int Segments = 25;
    public List<Image> images = new(new Image[Segments]);
    public Sprite yhp;
    public List<Bar> bars = new(new Bar[Segments]);

    protected override void OnStart()
    {
        for (int i = 0; i < Segments; i++)
            bars[i] = new Bar { img = images[i], anim = images[i].GetComponent<Animator>(), yhp = yhp };
    }

    public void ChangeHp(float hp, float maxhp)
    {
        // Below 1 health the level turns negative, so segment 0 goes dark too; at 0 it would pass
        // the test below.
        float h = hp < 1f ? -1f : hp;
        float level = h / maxhp * Segments;
        for (int i = 0; i < images.Count; i++)
        {
            // With 8 of 16 health the level is 12.5, which lights segments 0 to 12.
            if (i <= level) bars[i].Activate(false, false);
            else bars[i].Deactivate(false);
        }
    }

    /// <summary>True once the segments are built (before its first frame).</summary>
    public bool Built => bars[0] != null;
}
