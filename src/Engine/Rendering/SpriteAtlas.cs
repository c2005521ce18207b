using System.Collections.Concurrent;

namespace LaserDuel.Engine.Rendering;

/// <summary>One atlas page: a backend makes a texture of this size and copies pictures into it.</summary>
public sealed class AtlasPage(int width)
{
    public int Width { get; } = width;
    /// <summary>Rows in use: a page is only as tall as its pictures need.</summary>
    public int Height { get; internal set; }
}

/// <summary>
/// Packs every picture the game paints into a few large pages, so a whole scene draws from one
/// texture in a handful of batches. Placement is known at once (sprites get their page and rectangle
/// when added); pixels are painted only when asked for, so headless runs never pay for them. A backend
/// paints them all on workers (<see cref="PaintAll"/>) and takes each one as it is done, and
/// <see cref="Hurry"/>s a picture it needs before its turn.
/// </summary>
public sealed class SpriteAtlas
{
    // A page holds one full-screen picture with a row of small ones beside it, or many small
    // ones: a window makes a page's texture when it first draws from it, so smaller pages cost less
    // before the first frame, and every graphics card takes this size.
    public const int PageSize = 2048;
    const int Gap = 2;

    internal sealed class Picture
    {
        public readonly Sprite Sprite;
        public readonly Lazy<uint[]> Pixels, White;
        public int Hurried;

        public Picture(Sprite sprite, Action<uint[]> paint)
        {
            Sprite = sprite;
            Pixels = new(() =>
            {
                var px = new uint[sprite.Width * sprite.Height];
                paint(px);
                return px;
            });
            White = new(() => Array.ConvertAll(Pixels.Value, p => { uint a = p >> 24; return (a << 24) | (a << 16) | (a << 8) | a; }));
        }
    }

    readonly List<Picture> _pictures = new();
    readonly List<Sprite> _sprites = new();
    readonly List<AtlasPage> _pages = new();
    readonly ConcurrentQueue<Sprite> _painted = new();
    int _page = -1, _x, _y, _rowHeight, _next;

    public IReadOnlyList<AtlasPage> Pages => _pages;
    /// <summary>Every sprite placed, silhouettes included, by <see cref="Sprite.Index"/>.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;
    /// <summary>Pictures added (a silhouette is part of its picture).</summary>
    public int Count => _pictures.Count;

    /// <summary>
    /// Registers a picture; <paramref name="paint"/> fills width × height pixels, 0xAABBGGRR premultiplied,
    /// and may run on any thread. Pictures are painted in the order they are added.
    /// </summary>
    public Sprite Add(Sprite sprite, Action<uint[]> paint, bool silhouette = false)
    {
        var picture = new Picture(sprite, paint);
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

    void Place(Sprite s, Picture picture)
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
        s.Index = _sprites.Count;
        s.Picture = picture;
        _sprites.Add(s);
        var page = _pages[_page];
        page.Height = Math.Max(page.Height, s.Y + s.Height + 1);
        _x += s.Width + Gap;
        _rowHeight = Math.Max(_rowHeight, s.Height + Gap);
    }

    /// <summary>
    /// The sprite's pixels (its own width × height, row 0 at the top): painted now if no worker has
    /// done it yet, or waited for if one is at it. A silhouette is its picture's alpha in white.
    /// </summary>
    public uint[] PixelsOf(Sprite s)
    {
        if (s?.Picture is not Picture picture) throw new ArgumentException($"sprite {s} is not in this atlas");
        return s.IsSilhouette ? picture.White.Value : picture.Pixels.Value;
    }

    public bool IsPainted(Sprite s) => s?.Picture is Picture p && p.Pixels.IsValueCreated;

    /// <summary>Paints the sprite's picture on the thread pool now, ahead of its turn (once, however often asked).</summary>
    public void Hurry(Sprite s)
    {
        if (s?.Picture is not Picture p || p.Pixels.IsValueCreated || Interlocked.Exchange(ref p.Hurried, 1) == 1) return;
        Task.Run(() => p.Pixels.Value);
    }

    /// <summary>
    /// Paints every picture not painted yet, in the order they were added, on as many threads as the
    /// calling task's scheduler allows. Returns when all are done.
    /// </summary>
    public void PaintAll()
    {
        Parallel.For(0, _pictures.Count, _ =>
        {
            // one shared cursor keeps the order of adding, which no partitioner promises
            int i = Interlocked.Increment(ref _next) - 1;
            if (i >= _pictures.Count) return;
            var picture = _pictures[i];
            PixelsOf(picture.Sprite);
            _painted.Enqueue(picture.Sprite);
            if (picture.Sprite.Silhouette is { } white) _painted.Enqueue(white);
        });
    }

    /// <summary>The next sprite <see cref="PaintAll"/> has finished, for a backend to copy to its texture.</summary>
    public bool TryTakePainted(out Sprite sprite) => _painted.TryDequeue(out sprite);
}
