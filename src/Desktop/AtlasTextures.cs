using LaserDuel.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace LaserDuel.Desktop;

/// <summary>
/// The atlas pages on the graphics card, each made when first needed. Pictures are copied in as the
/// workers finish them, a frame's share at a time; one drawn before its turn is left out of that
/// frame, hurried along and copied as soon as it is painted (the window holds the game's clock
/// meanwhile).
/// Also the colour conversion every draw uses.
/// </summary>
public sealed class AtlasTextures : IDisposable
{
    // about 8 MB a frame: the big pictures arrive over a few frames instead of stalling one
    const int PixelsPerFrame = 1 << 21;
    readonly GraphicsDevice _device;
    readonly SpriteAtlas _atlas;
    readonly Texture2D[] _pages;
    readonly bool[] _copied;
    readonly List<Sprite> _missed = new();
    static readonly uint[] Clear = new uint[SpriteAtlas.PageSize + 2];

    public AtlasTextures(GraphicsDevice device, SpriteAtlas atlas)
    {
        _device = device;
        _atlas = atlas;
        _pages = new Texture2D[atlas.Pages.Count];
        _copied = new bool[atlas.Sprites.Count];
        Plain = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        Plain.SetData([XnaColor.White]);
    }

    /// <summary>One white pixel, for plain rectangles: fades and shades never wait for a picture.</summary>
    public Texture2D Plain { get; }

    /// <summary>Whether the last frame had to leave out a picture still being painted.</summary>
    public bool MissedPictures { get; private set; }

    /// <summary>
    /// Between frames: hurries the pictures the last frame had to leave out, and copies pictures
    /// finished since, up to a frame's share.
    /// </summary>
    public void TakePainted()
    {
        MissedPictures = _missed.Count > 0;
        foreach (var s in _missed) _atlas.Hurry(s);
        _missed.Clear();
        for (int budget = PixelsPerFrame; budget > 0 && _atlas.TryTakePainted(out var s);)
            if (!_copied[s.Index])
            {
                // making a page costs about what filling it does
                if (_pages[s.Page] == null) budget -= _atlas.Pages[s.Page].Width * _atlas.Pages[s.Page].Height;
                Copy(s);
                budget -= s.Width * s.Height;
            }
    }

    /// <summary>The texture to draw the sprite from, or null while its picture is still being painted.</summary>
    public Texture2D PageOf(Sprite sprite)
    {
        if (sprite == null || sprite.Page < 0 || sprite.Page >= _pages.Length) return null;
        if (!_copied[sprite.Index])
        {
            // a frame never waits for paint: the picture shows from the frame after it is done
            if (!_atlas.IsPainted(sprite))
            {
                _missed.Add(sprite);
                return null;
            }
            Copy(sprite);
        }
        return _pages[sprite.Page];
    }

    // A new texture holds whatever the driver gives it, so each picture goes in with the ring of clear
    // gap around it that filtering reads at its edges.
    void Copy(Sprite s)
    {
        var page = PageTexture(s.Page);
        var px = _atlas.PixelsOf(s);
        page.SetData(0, SourceOf(s), px, 0, px.Length);
        int w = s.Width + 2, h = s.Height;
        page.SetData(0, new XnaRect(s.X - 1, s.Y - 1, w, 1), Clear, 0, w);
        page.SetData(0, new XnaRect(s.X - 1, s.Y + s.Height, w, 1), Clear, 0, w);
        page.SetData(0, new XnaRect(s.X - 1, s.Y, 1, h), Clear, 0, h);
        page.SetData(0, new XnaRect(s.X + s.Width, s.Y, 1, h), Clear, 0, h);
        _copied[s.Index] = true;
    }

    /// <summary>A page's texture, made on first use: a page nobody has drawn from yet costs nothing.</summary>
    public Texture2D PageTexture(int i)
    {
        var page = _atlas.Pages[i];
        return _pages[i] ??= new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
    }

    public static XnaRect SourceOf(Sprite s) => new(s.X, s.Y, s.Width, s.Height);

    /// <summary>The pages hold premultiplied pixels, so tints are premultiplied too.</summary>
    public static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    public void Dispose()
    {
        foreach (var t in _pages) t?.Dispose();
        Plain.Dispose();
    }
}
