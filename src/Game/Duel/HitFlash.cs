using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;

namespace LaserDuel.Game.Duel;

/// <summary>The hit flash: the parts drawn as a silhouette in the flash colour for 0.1 s, then white again.</summary>
public sealed class HitFlash(Color color, List<SpriteRenderer> parts) : SavedRoutine
{
    static readonly WaitSeconds Time = new(0.1f);

    public override bool Looks => true;

    protected override object Run(int stage)
    {
        if (stage == 0)
        {
            foreach (var r in parts)
            {
                r.SetMaterialColor("_FlashColor", color);
                r.Color = Color.TransparentWhite;
            }
            return Time;
        }
        foreach (var r in parts) r.Color = Color.White;
        return Done;
    }
}
