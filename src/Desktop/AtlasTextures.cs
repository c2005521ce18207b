using LaserDuel.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace LaserDuel.Desktop;

/// <summary>The atlas pages on the graphics card, uploaded once, and the colour conversion every draw uses.</summary>
public sealed class AtlasTextures : IDisposable
{
    readonly Texture2D[] _pages;

    public AtlasTextures(GraphicsDevice device, IReadOnlyList<AtlasPage> pages)
    {
        _pages = new Texture2D[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            _pages[i] = new Texture2D(device, pages[i].Width, pages[i].Height, false, SurfaceFormat.Color);
            _pages[i].SetData(pages[i].Pixels);
        }
    }

    public Texture2D PageOf(Sprite sprite) =>
        sprite != null && sprite.Page >= 0 && sprite.Page < _pages.Length ? _pages[sprite.Page] : null;

    public static XnaRect SourceOf(Sprite s) => new(s.X, s.Y, s.Width, s.Height);

    /// <summary>The pages hold premultiplied pixels, so tints are premultiplied too.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    public void Dispose()
    {
        foreach (var t in _pages) t.Dispose();
    }
}
