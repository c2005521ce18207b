using LaserDuel.Engine.Animation;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;

namespace LaserDuel.Game.Duel;

/// <summary>The shots left in the magazine as 6 segments, the explosive ones in their own picture.</summary>
[ExecutionOrder(-200)]
public sealed class EnergyBar : Behaviour
{
    public const int Segments = 6;
    public List<Image> images = new(new Image[Segments]);
    public Sprite ehp, yhp, ehp0, yhp0;
    public List<Bar> bars = new(new Bar[Segments]);

    protected override void OnStart()
    {
        for (int i = 0; i < Segments; i++)
            bars[i] = new Bar { img = images[i], anim = images[i].GetComponent<Animator>(), ehp = ehp, yhp = yhp, ehp0 = ehp0, yhp0 = yhp0 };
    }

    public void ChangeEnergy(float hp, float maxhp, float exhp)
    {
        float h = hp < 1f ? -1f : hp;
        float level = h / maxhp * Segments;
        // Segments from this index up count as explosive: with 6 shots of which 2 are explosive it
        // is 6 - 2 / 6 * 6 = 4, so segments 4 and 5 get the explosive picture.
        float threshold = maxhp - exhp / maxhp * Segments;
        for (int j = 0; j < images.Count; j++)
        {
            if (j < level) bars[j].Activate(j == 0, threshold <= j);
            else bars[j].Deactivate(j == 0);
        }
    }

    /// <summary>True once the segments are built (before its first frame).</summary>
    public bool Built => bars[0] != null;
}
