using System.Collections.Concurrent;

namespace LaserDuel.Engine.Rendering;

/// <summary>A picture to be packed: its size and the code that paints its RGBA pixels (row 0 at the top).</summary>
public sealed class PictureSource(Sprite sprite, Action<uint[]> paint, bool silhouette)
{
    public Sprite Sprite { get; } = sprite;
    public Action<uint[]> Paint { get; } = paint;
    public bool WantsSilhouette { get; } = silhouette;
}

/// <summary>One atlas page: pixels as 0xAABBGGRR (premultiplied), row 0 at the top.</summary>
public sealed class AtlasPage(int width)
{
    public int Width { get; } = width;
    /// <summary>Rows in use: a page is only as tall as its pictures need.</summary>
    public int Height { get; internal set; }
    /// <summary>Made when the atlas is painted; headless runs never pay for it.</summary>
    public uint[] Pixels { get; internal set; }
}

/// <summary>
/// Packs every picture the game paints into a few large pages, so a whole scene draws from one
/// texture in a handful of batches. Placement is known at once (sprites get their page and rectangle
/// when added); pixels are painted only when a backend asks for them, so headless runs skip it.
/// </summary>
public sealed class SpriteAtlas
{
    public const int PageSize = 4096;
    const int Gap = 2;
    readonly List<PictureSource> _sources = new();
    readonly List<AtlasPage> _pages = new();
    int _page = -1, _x, _y, _rowHeight;
    bool _painted;

    public IReadOnlyList<AtlasPage> Pages => _pages;
    public int Count => _sources.Count;

    /// <summary>Registers a picture; <paramref name="paint"/> fills width × height pixels, 0xAABBGGRR premultiplied.</summary>
    public Sprite Add(Sprite sprite, Action<uint[]> paint, bool silhouette = false)
    {
        Place(sprite);
        if (silhouette)
        {
            var white = new Sprite { Name = sprite.Name + "#white", Width = sprite.Width, Height = sprite.Height,
                Pivot = sprite.Pivot, PixelsPerUnit = sprite.PixelsPerUnit, Border = sprite.Border };
            Place(white);
            sprite.Silhouette = white;
        }
        _sources.Add(new PictureSource(sprite, paint, silhouette));
        _painted = false;
        return sprite;
    }

    void Place(Sprite s)
    {
        if (s.Width + Gap > PageSize || s.Height + Gap > PageSize)
            throw new ArgumentException($"picture {s.Name} is larger than an atlas page");
        if (_page < 0 || _x + s.Width + Gap > PageSize) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (_page < 0 || _y + s.Height + Gap > PageSize)
        {
            _pages.Add(new AtlasPage(PageSize));
            _page = _pages.Count - 1;
            _x = 0; _y = 0; _rowHeight = 0;
        }
        s.Page = _page;
        s.X = _x + 1;
        s.Y = _y + 1;
        var page = _pages[_page];
        page.Height = Math.Max(page.Height, s.Y + s.Height + 1);
        _x += s.Width + Gap;
        _rowHeight = Math.Max(_rowHeight, s.Height + Gap);
    }

    /// <summary>Paints every picture into its page (in parallel) and returns the pages.</summary>
    public IReadOnlyList<AtlasPage> Paint()
    {
        if (_painted) return _pages;
        foreach (var page in _pages) page.Pixels ??= new uint[page.Width * page.Height];
        // load-balanced: the few full-screen pictures must not all land on one thread
        Parallel.ForEach(Partitioner.Create(_sources, loadBalance: true), src =>
        {
            var s = src.Sprite;
            var buffer = new uint[s.Width * s.Height];
            src.Paint(buffer);
            Blit(buffer, s, false);
            if (src.WantsSilhouette) Blit(buffer, s.Silhouette, true);
        });
        _painted = true;
        return _pages;
    }

    void Blit(uint[] buffer, Sprite s, bool white)
    {
        var page = _pages[s.Page];
        for (int row = 0; row < s.Height; row++)
        {
            int dst = (s.Y + row) * page.Width + s.X;
            int src = row * s.Width;
            for (int col = 0; col < s.Width; col++)
            {
                uint p = buffer[src + col];
                if (white) { uint a = p >> 24; p = (a << 24) | (a << 16) | (a << 8) | a; }
                page.Pixels[dst + col] = p;
            }
        }
    }
}
