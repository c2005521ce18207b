using System.Collections.Concurrent;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Storage;
using LaserDuel.Engine.UI;

namespace LaserDuel.Engine.Rendering;

/// <summary>One atlas page: a backend makes a texture of this size and copies pictures into it.</summary>
public sealed class AtlasPage(int width, bool single = false)
{
    public int Width { get; } = width;
    /// <summary>Whether the page holds one large picture alone, so its texture can go when the picture is not shown.</summary>
    public bool Single { get; } = single;
    /// <summary>Rows in use: a page is only as tall as its pictures need.</summary>
    public int Height { get; internal set; }
}

/// <summary>A rectangle of an atlas page kept for a backend's own use.</summary>
public readonly record struct AtlasArea(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Packs every picture the game paints into a few large pages, so a whole scene draws in a handful
/// of batches. Placement is known at once (sprites get their page and rectangle
/// when added); pixels are made only when asked for, so headless runs never pay for them: read from
/// the cache when it has them, else painted (and then kept in the cache). A backend makes those the
/// cache lacks on workers (<see cref="PaintAll"/>), <see cref="Hurry"/>s those it needs, takes each
/// one as it is done and <see cref="Release"/>s its pixels once it has its own copy.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>The size of the pages small pictures share, and the largest picture there can be.</summary>
    public const int PageSize = 4096;
    // A picture this large gets a page of its own, sized to it: a screen's backdrop then costs only
    // its own texture, and the small pictures of a scene stay together on few pages, so few batches.
    const int OwnPageArea = 1 << 20;
    const int Gap = 2;

    readonly List<AtlasPicture> _pictures = new();
    readonly List<Sprite> _sprites = new();
    readonly List<AtlasPage> _pages = new();
    readonly ConcurrentQueue<Sprite> _painted = new();
    readonly ContentCache _cache;
    int _shared = -1, _x, _y, _rowHeight, _width = PageSize;
    // the pictures of a fitted page, placed once it is closed and all of them are known
    List<(Sprite Sprite, AtlasPicture Picture)> _fitting;
    int _fittedWidth;

    /// <param name="cache">where made pixels are kept between runs (none by default)</param>
    public SpriteAtlas(ContentCache cache = null) => _cache = cache ?? ContentCache.None;

    public IReadOnlyList<AtlasPage> Pages { get { LayFittedPage(); return _pages; } }
    /// <summary>Every sprite placed, silhouettes included, by <see cref="Sprite.Index"/>.</summary>
    public IReadOnlyList<Sprite> Sprites { get { LayFittedPage(); return _sprites; } }
    /// <summary>Pictures added (a silhouette is part of its picture).</summary>
    public int Count => _pictures.Count;

    /// <summary>
    /// Registers a picture; <paramref name="paint"/> fills width × height pixels, 0xAABBGGRR premultiplied,
    /// and may run on any thread. Pictures are painted in the order they are added.
    /// </summary>
    public Sprite Add(Sprite sprite, Action<uint[]> paint, bool silhouette = false) => Add(sprite, PaintJob.Whole(paint), silhouette);

    /// <summary>Registers a picture painted in parts that may run side by side.</summary>
    public Sprite Add(Sprite sprite, PaintJob job, bool silhouette = false)
    {
        var picture = new AtlasPicture(sprite, job, _cache);
        Place(sprite, picture);
        if (silhouette)
        {
            var white = new Sprite { Name = sprite.Name + "#white", Width = sprite.Width, Height = sprite.Height,
                Pivot = sprite.Pivot, PixelsPerUnit = sprite.PixelsPerUnit, Border = sprite.Border };
            Place(white, picture);
            white.IsSilhouette = true;
            sprite.Silhouette = white;
        }
        _pictures.Add(picture);
        return sprite;
    }

    /// <summary>
    /// Keeps a rectangle of the current shared page, placed as a picture would be, for the backend to
    /// fill itself; the page is made at least that tall.
    /// </summary>
    public AtlasArea Reserve(int width, int height)
    {
        if (_fitting != null) throw new InvalidOperationException("a fitted page keeps no area: begin another page first");
        var (page, x, y) = PlaceShared("reserved area", width, height);
        var area = new AtlasArea(page, x + 1, y + 1, width, height);
        Grow(page, area.Y + height);
        return area;
    }

    /// <summary>
    /// Small pictures added from now on start a new shared page, <paramref name="width"/> pixels wide:
    /// a page costs its whole width on every row it has, so one of few pictures is better narrow.
    /// </summary>
    public void BeginPage(int width = PageSize)
    {
        if (width < 1 || width > PageSize) throw new ArgumentOutOfRangeException(nameof(width));
        LayFittedPage();
        _shared = -1;
        _width = width;
    }

    /// <summary>
    /// Small pictures added from now on go on a page of their own, laid out when the next page is
    /// begun (or the atlas is first looked at, or <see cref="LayFittedPage"/> is called): tallest
    /// first, as wide as holds them in the least area (or <paramref name="width"/> wide, if given).
    /// For what a scene shows together and nothing else does, so the card holds no more than it.
    /// They are still painted in the order added. An area can be reserved on it once it is laid.
    /// </summary>
    public void BeginFittedPage(int width = 0)
    {
        if (width < 0 || width > PageSize) throw new ArgumentOutOfRangeException(nameof(width));
        BeginPage();
        _fitting = new();
        _fittedWidth = width;
    }

    /// <summary>Places the pictures of the fitted page still open, if any: every picture has its page and rectangle after this.</summary>
    public void LayFittedPage()
    {
        if (_fitting == null) return;
        var pictures = _fitting.OrderByDescending(p => p.Sprite.Height).ToList();
        _fitting = null;
        _width = _fittedWidth > 0 ? _fittedWidth
            : pictures.Count == 0 ? PageSize
            : NarrowestLeastArea(pictures, pictures.Max(p => p.Sprite.Width) + Gap);
        foreach (var (sprite, picture) in pictures)
        {
            var (page, x, y) = PlaceShared(sprite.Name, sprite.Width, sprite.Height);
            Put(sprite, picture, page, x, y);
        }
    }

    static int NarrowestLeastArea(List<(Sprite Sprite, AtlasPicture Picture)> pictures, int narrowest)
    {
        int best = PageSize;
        long least = long.MaxValue;
        for (int w = narrowest; w <= PageSize; w += 2)
        {
            long area = (long)w * ShelvesHeight(pictures, w);
            if (area < least) (least, best) = (area, w);
        }
        return best;
    }

    // how tall the shelves of these pictures stand on a page this wide (PlaceShared's rows)
    static int ShelvesHeight(List<(Sprite Sprite, AtlasPicture Picture)> pictures, int width)
    {
        int x = width, y = 0, row = 0;
        foreach (var (s, _) in pictures)
        {
            if (x + s.Width + Gap > width) { x = 0; y += row; row = 0; }
            x += s.Width + Gap;
            row = Math.Max(row, s.Height + Gap);
        }
        return y + row + 1;
    }

    void Place(Sprite s, AtlasPicture picture)
    {
        if (s.Width * s.Height >= OwnPageArea && s.Width + Gap <= PageSize && s.Height + Gap <= PageSize)
        {
            _pages.Add(new AtlasPage(s.Width + Gap, single: true) { Height = s.Height + Gap });
            Put(s, picture, _pages.Count - 1, 0, 0);
            return;
        }
        if (_fitting != null)
        {
            if (s.Width + Gap > (_fittedWidth > 0 ? _fittedWidth : PageSize) || s.Height + Gap > PageSize)
                throw new ArgumentException($"picture {s.Name} is larger than an atlas page");
            _fitting.Add((s, picture));
            return;
        }
        var (page, x, y) = PlaceShared(s.Name, s.Width, s.Height);
        Put(s, picture, page, x, y);
    }

    // shelves on the current shared page: left to right, then a new row, then a new page
    (int page, int x, int y) PlaceShared(string name, int w, int h)
    {
        if (w + Gap > _width || h + Gap > PageSize)
            throw new ArgumentException($"picture {name} is larger than an atlas page");
        if (_shared < 0 || _x + w + Gap > _width) { _x = 0; _y += _rowHeight; _rowHeight = 0; }
        if (_shared < 0 || _y + h + Gap > PageSize)
        {
            _pages.Add(new AtlasPage(_width));
            _shared = _pages.Count - 1;
            _x = 0; _y = 0; _rowHeight = 0;
        }
        var at = (_shared, _x, _y);
        _x += w + Gap;
        _rowHeight = Math.Max(_rowHeight, h + Gap);
        return at;
    }

    // the picture sits one pixel in from its cell, so filtering at its edge reads clear pixels
    void Put(Sprite s, AtlasPicture picture, int page, int x, int y)
    {
        s.Page = page;
        s.X = x + 1;
        s.Y = y + 1;
        s.Index = _sprites.Count;
        s.Picture = picture;
        _sprites.Add(s);
        Grow(page, s.Y + s.Height);
    }

    // a page is as tall as its lowest rectangle and the clear row under it
    void Grow(int page, int bottom) => _pages[page].Height = Math.Max(_pages[page].Height, bottom + 1);

    /// <summary>
    /// The sprite's pixels (its own width × height, row 0 at the top): painted now if no worker has
    /// done it yet, or waited for if one is at it. A silhouette is its picture's alpha in white.
    /// </summary>
    public uint[] PixelsOf(Sprite s)
    {
        var picture = PictureOf(s);
        return s.IsSilhouette ? picture.White() : picture.Pixels();
    }

    public bool IsPainted(Sprite s) => PictureOf(s).IsPainted;

    /// <summary>How long the sprite's picture took to paint, all its parts on all threads together; zero when it came from the cache.</summary>
    public TimeSpan PaintCost(Sprite s) => PictureOf(s).PaintCost;

    /// <summary>Makes the sprite's picture on the thread pool now, ahead of its turn and beside whoever is at it (once, however often asked).</summary>
    public void Hurry(Sprite s)
    {
        var picture = PictureOf(s);
        if (picture.IsPainted || !picture.FirstHurry()) return;
        Task.Run(() => Parallel.For(0, picture.Parts, _ => Paint(picture)));
    }

    /// <summary>
    /// Paints every picture the cache does not hold and that was not made yet, part by part in the
    /// order they were added, on as many threads as the calling task's scheduler allows, so the first
    /// pictures are done first; each is published as it is done. Returns when all are done.
    /// </summary>
    public void PaintAll()
    {
        var parts = _pictures.Where(p => !p.Made && !p.IsCached).SelectMany(p => Enumerable.Repeat(p, p.Parts)).ToArray();
        int next = -1;
        // one shared cursor keeps the order of adding, which no partitioner promises
        Parallel.For(0, parts.Length, _ =>
        {
            var picture = parts[Interlocked.Increment(ref next)];
            // hurried, taken and released meanwhile: nobody asked for it again
            if (!picture.Made || picture.IsPainted) Paint(picture);
        });
    }

    /// <summary>
    /// Every sprite the scene's objects show (renderers and images), hidden ones too unless
    /// <paramref name="activeOnly"/>, in scene order: what its frames will draw, as far as can be
    /// known before they do.
    /// </summary>
    public static void ShownBy(Scene scene, List<Sprite> into, bool activeOnly = false)
    {
        foreach (var obj in scene.Objects)
        {
            if (activeOnly && !obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<SpriteRenderer>()?.Sprite is { } s) into.Add(s);
            if (obj.GetComponent<Image>()?.Sprite is { } i) into.Add(i);
        }
    }

    /// <summary>
    /// Reads the pictures of these sprites from the cache, where it holds them, on the calling
    /// thread, and publishes them; nothing is painted. For a scene about to be shown.
    /// </summary>
    public void LoadCached(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            var picture = PictureOf(s);
            if (picture.IsCached && picture.LoadCached()) Publish(picture);
        }
    }

    /// <summary>
    /// Makes the pictures of these sprites now and publishes them: read from the cache where it holds
    /// them, the others painted part by part on the calling thread and every core that is free; no
    /// other picture is touched. For the scene a window shows first, before it has a frame to compete with.
    /// </summary>
    public void MakeNow(IEnumerable<Sprite> sprites)
    {
        var pictures = sprites.Select(PictureOf).Distinct().ToList();
        LoadCached(pictures.Select(p => p.Sprite));
        var parts = pictures.Where(p => !p.IsPainted).SelectMany(p => Enumerable.Repeat(p, p.Parts)).ToArray();
        Parallel.For(0, parts.Length, i => Paint(parts[i]));
    }

    /// <summary>
    /// Reads the sprite's picture from the cache a band of whole rows at a time through
    /// <paramref name="buffer"/>, handing each band to <paramref name="take"/> (first row, rows), without
    /// making its pixels: for a backend that copies straight from the file. False when the cache does
    /// not hold it whole (what was handed over is then to be thrown away), or the buffer holds fewer
    /// than two rows.
    /// </summary>
    public bool TryReadCached(Sprite s, uint[] buffer, Action<int, int> take)
    {
        var owner = OwnerOf(s);
        int width = owner.Width;
        // an even number of pixels a band: whole words of the cache's checksum
        int rows = buffer.Length / width;
        if (width % 2 == 1) rows &= ~1;
        if (rows < 2) return false;
        return _cache.TryReadInStretches(owner.Name, width * owner.Height, buffer, rows * width, (at, n) => take(at / width, n / width));
    }

    /// <summary>Whether the cache holds the sprite's picture, so it can be read rather than painted.</summary>
    public bool IsCached(Sprite s) => PictureOf(s).IsCached;

    /// <summary>A picture's silhouette: its alpha in every channel.</summary>
    public static void Whiten(ReadOnlySpan<uint> pixels, Span<uint> into)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            uint a = pixels[i] >> 24;
            into[i] = (a << 24) | (a << 16) | (a << 8) | a;
        }
    }

    /// <summary>Lets the pixels of the sprite's picture (and its silhouette) go; asked for again, they are made again.</summary>
    public void Release(Sprite s) => PictureOf(s).Release();

    /// <summary>The sprite whose picture this is: itself, or the picture a silhouette is of.</summary>
    public Sprite OwnerOf(Sprite s) => PictureOf(s).Sprite;

    void Paint(AtlasPicture picture)
    {
        if (picture.PaintPart()) Publish(picture);
    }

    void Publish(AtlasPicture picture)
    {
        _painted.Enqueue(picture.Sprite);
        if (picture.Sprite.Silhouette is { } white) _painted.Enqueue(white);
    }

    AtlasPicture PictureOf(Sprite s) =>
        s?.Picture ?? throw new ArgumentException($"sprite {s} is not in this atlas");

    /// <summary>The next sprite whose picture is finished, for a backend to copy to its texture.</summary>
    public bool TryTakePainted(out Sprite sprite) => _painted.TryDequeue(out sprite);
}
