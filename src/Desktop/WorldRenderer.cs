using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Settings;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = LaserDuel.Engine.Rendering.Color;

namespace LaserDuel.Desktop;

/// <summary>
/// Draws the world's sprites through the main camera, in sorting order (ties by scene order).
/// Each object's placement is projected onto the screen plane; a turn of 180 degrees about y
/// comes out as a mirrored picture.
/// </summary>
public sealed class WorldRenderer(AtlasTextures atlas, GameSettings settings)
{
    /// <summary>How strongly a softened hit flash tints the picture it no longer replaces.</summary>
    const float SoftFlash = 0.35f;

    readonly List<SpriteRenderer> _sorted = new();
    static readonly Comparison<SpriteRenderer> ByOrder = static (a, b) =>
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.GameObject.Serial.CompareTo(b.GameObject.Serial);
    };

    public void Draw(SpriteBatch batch, Scene scene, int width, int height)
    {
        var camera = scene?.MainCamera;
        if (camera == null || height <= 0) return;
        _sorted.Clear();
        foreach (var r in scene.Renderers)
            if (r.Enabled && r.Sprite != null && r.GameObject.ActiveInHierarchy && !r.GameObject.IsDestroyed) _sorted.Add(r);
        _sorted.Sort(ByOrder);

        // pixels per world unit, and the world point at the screen's centre
        float k = height / (2f * camera.OrthographicSize);
        var eye = camera.Transform.Position;
        foreach (var r in _sorted) DrawOne(batch, r, k, eye.X, eye.Y, width, height);
        _sorted.Clear();
    }

    void DrawOne(SpriteBatch batch, SpriteRenderer r, float k, float eyeX, float eyeY, int width, int height)
    {
        var sprite = r.Sprite;
        EngineColor color = r.Color;
        var tint = r.GetComponent<Button>() is { } button ? button.Tint : EngineColor.White;
        if (color.A > 0f)
        {
            Blit(batch, r, sprite, color * tint, k, eyeX, eyeY, width, height);
            return;
        }
        // a picture blanked for a flash: softened, the picture stays and the flash only tints it
        bool flash = sprite.Silhouette != null && r.FlashColor.A > 0f;
        if (settings.ReduceMotion)
        {
            Blit(batch, r, sprite, color.WithAlpha(1f) * tint, k, eyeX, eyeY, width, height);
            if (flash) Blit(batch, r, sprite.Silhouette, r.FlashColor.WithAlpha(r.FlashColor.A * SoftFlash) * tint, k, eyeX, eyeY, width, height);
        }
        // hit flash: the silhouette in the flash colour
        else if (flash) Blit(batch, r, sprite.Silhouette, r.FlashColor * tint, k, eyeX, eyeY, width, height);
    }

    void Blit(SpriteBatch batch, SpriteRenderer r, Sprite sprite, EngineColor color, float k, float eyeX, float eyeY, int width, int height)
    {
        var texture = atlas.PageOf(sprite);
        if (texture == null) return;

        var m = r.Transform.LocalToWorld;
        float unit = k / sprite.PixelsPerUnit;
        // screen step per texel along the picture's columns (e1) and rows (e2); screen y points down
        var e1 = new Vector2(m.M11 * unit, -m.M12 * unit);
        var e2 = new Vector2(-m.M21 * unit, m.M22 * unit);
        var at = new Vector2(width * 0.5f + (m.M41 + r.Nudge.X - eyeX) * k, height * 0.5f - (m.M42 + r.Nudge.Y - eyeY) * k);

        float det = e1.X * e2.Y - e1.Y * e2.X;
        bool mirrored = det < 0f;
        var axis = mirrored ? -e1 : e1;
        float sx = axis.Length();
        if (sx < 1e-6f || MathF.Abs(det) < 1e-9f) return;
        float angle = MathF.Atan2(axis.Y, axis.X);
        float sy = (-e2.X * axis.Y + e2.Y * axis.X) / sx;
        float pivotX = sprite.Pivot.X * sprite.Width;
        var origin = new Vector2(mirrored ? sprite.Width - pivotX : pivotX, (1f - sprite.Pivot.Y) * sprite.Height);

        batch.Draw(texture, at, AtlasTextures.SourceOf(sprite), AtlasTextures.Premultiplied(color), angle, origin,
            new Vector2(sx, sy), mirrored ? SpriteEffects.FlipHorizontally : SpriteEffects.None, 0f);
    }
}
