using LaserDuel.Engine.Core;

namespace LaserDuel.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's placement in the world. Drawn in order of <see cref="SortingOrder"/>,
/// ties by scene order. The material's "_FlashColor": while the tint's alpha is 0 the sprite is drawn
/// as a silhouette in that colour (a hit flash); a flash colour with alpha 0 leaves it invisible.
/// </summary>
public sealed class SpriteRenderer : Component, IMatchLooks
{
    public Sprite Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color FlashColor { get; private set; } = Color.Clear;
    public int SortingOrder { get; set; }
    /// <summary>Where it is drawn, moved from where it is (world units): looks only, never saved or hashed.</summary>
    public System.Numerics.Vector2 Nudge { get; set; }

    /// <summary>Sets a named colour property of the material; only "_FlashColor" exists.</summary>
    public void SetMaterialColor(string property, Color value)
    {
        if (property == "_FlashColor") FlashColor = value;
    }

    void IMatchState.SyncState(MatchSnapshot s)
    {
        Sprite = s.Ref(Sprite);
        Color = s.Value(Color);
        FlashColor = s.Value(FlashColor);
    }

    protected internal override void OnAttach() => Scene.Renderers.Add(this);
    protected internal override void OnDetach() => Scene.Renderers.Remove(this);
}
