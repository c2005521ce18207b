using LaserDuel.Engine.Core;
using LaserDuel.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace LaserDuel.Desktop;

/// <summary>
/// The atlas pages on the graphics card, only those the scene shows. Pictures are copied in as they
/// are made, a frame's share at a time, and their pixels then let go: the card's copy is the only
/// one; those the cache holds go from its file to the card in bands, and are never made at all. When a scene is first drawn, the pages it does not show go first, then every picture on the
/// shared pages it shows is asked for (a page costs the same on the card however full it is, and
/// nothing it shows later then has to wait); a page of one full-screen picture is made only when
/// that picture is drawn, and goes when it has not been drawn for a moment. Asked for again, their
/// pictures come from the cache. One drawn before it is ready is left out of that frame, hurried
/// along and copied as soon as it is made (the window holds the game's clock meanwhile; a scene
/// opens out of black, so that is not seen). Also the colour conversion every draw uses.
/// </summary>
public sealed class AtlasTextures : IDisposable
{
    // about 4 MB a frame: the big pictures arrive over a few frames instead of stalling one
    const int PixelsPerFrame = 1 << 20;
    // pixels copied and let go since memory was last given back: garbage of the collector's, a scene's
    // worth of it if nobody asks
    long _letGo;
    readonly GraphicsDevice _device;
    readonly SpriteAtlas _atlas;
    readonly Log _log;
    readonly Texture2D[] _pages;
    readonly bool[] _copied;
    readonly bool[] _shown, _kept;
    readonly List<Sprite>[] _onPage;
    readonly List<Sprite> _missed = new(), _wanted = new();
    Scene _scene;
    bool _settling;
    // frames drawn, and the last one that drew from each page
    int _frame;
    // the frame that last let a page go
    int _letGoAt = int.MinValue / 2;
    // the window deletes a texture let go at its second showing of a frame after: only then do the
    // driver's pixels leave
    const int FramesToLeave = 2;
    readonly int[] _drawnAt;
    // the first frame copies all it can: nothing was on screen before it to keep smooth
    int _drawn, _budget = int.MaxValue;
    static readonly uint[] Clear = new uint[SpriteAtlas.PageSize + 2];
    // A picture the cache holds goes from the file to the card a band of rows at a time through these
    // two (the band and its silhouette), never as an array of its own: a backdrop or a whole page of
    // pictures in the collector's heap beside their textures was the peak of a scene's start.
    const int BandPixels = 1 << 16;
    uint[] _band, _white;
    // pictures whose cached copy did not read whole: painted instead
    readonly bool[] _unreadable;

    public AtlasTextures(GraphicsDevice device, SpriteAtlas atlas, Log log)
    {
        _device = device;
        _atlas = atlas;
        _log = log;
        _pages = new Texture2D[atlas.Pages.Count];
        _shown = new bool[atlas.Pages.Count];
        _kept = new bool[atlas.Pages.Count];
        _drawnAt = new int[atlas.Pages.Count];
        _copied = new bool[atlas.Sprites.Count];
        _unreadable = new bool[atlas.Sprites.Count];
        _onPage = new List<Sprite>[atlas.Pages.Count];
        for (int i = 0; i < _onPage.Length; i++) _onPage[i] = new List<Sprite>();
        foreach (var s in atlas.Sprites) _onPage[s.Page].Add(s);
        Plain = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        Plain.SetData([XnaColor.White]);
    }

    /// <summary>One white pixel, for plain rectangles: fades and shades never wait for a picture.</summary>
    public Texture2D Plain { get; }

    /// <summary>Whether the last frame had to leave out a picture still being made.</summary>
    public bool MissedPictures { get; private set; }

    /// <summary>Whether the last frame drew pictures and left none out: a whole one.</summary>
    public bool WholeFrame { get; private set; }

    /// <summary>
    /// Before a frame is drawn: on a scene not drawn before (after its first step, which may have
    /// chosen some of its pictures), lets go the pages it does not show, before anything of its own
    /// is read (the last scene's fade was drawn from what was on the card), and asks for the pictures
    /// of every page its objects show.
    /// </summary>
    public void Follow(Scene scene)
    {
        if (scene == _scene || scene == null) return;
        _scene = scene;
        _settling = true;
        Array.Copy(_kept, _shown, _shown.Length);
        SpriteAtlas.ShownBy(scene, _wanted);
        // a page that holds one large picture is made only when that picture is drawn (it stays if
        // it is on the card already)
        foreach (var s in _wanted)
            if (!_atlas.Pages[s.Page].Single || _pages[s.Page] != null) _shown[s.Page] = true;
        _wanted.Clear();
        for (int i = 0; i < _pages.Length; i++)
        {
            if (!_shown[i] && _pages[i] != null) LetGo(i);
            if (_shown[i] && !_atlas.Pages[i].Single)
                foreach (var s in _onPage[i])
                    if (!_copied[s.Index]) _wanted.Add(s);
        }
    }

    void LetGo(int i)
    {
        _log.Debug($"texture of page {i} let go ({Megabytes(_pages[i])})");
        _pages[i].Dispose();
        _pages[i] = null;
        _letGoAt = _frame;
        _shown[i] = false;
        foreach (var s in _onPage[i]) _copied[s.Index] = false;
    }

    // A full-screen picture not drawn for this many frames leaves the card (the intro's panels, one
    // after another): drawn again, it is read from the cache again.
    const int UnseenFrames = 30;

    void LetGoUnseen()
    {
        for (int i = 0; i < _pages.Length; i++)
            if (_pages[i] != null && _atlas.Pages[i].Single && !_kept[i] && _frame - _drawnAt[i] > UnseenFrames)
                LetGo(i);
    }

    /// <summary>
    /// Between frames: reads the pictures the scene wants and the last frame had to leave out from the
    /// cache onto the card, hurries along those it lacks, and copies pictures finished since, up to what
    /// is left of the frame's share (the frame's own copies count); one on a page the scene does not
    /// show only lets its pixels go.
    /// </summary>
    public void TakePainted()
    {
        MissedPictures = _missed.Count > 0;
        WholeFrame = _drawn > 0 && !MissedPictures;
        _drawn = 0;
        _frame++;
        if (_frame - _letGoAt == FramesToLeave) NativeHeap.GiveBack();
        LetGoUnseen();
        // the pictures the scene and the last frame wanted that the cache holds are read straight
        // onto the card, a frame's share at a time; the rest are painted
        _wanted.AddRange(_missed);
        _missed.Clear();
        _wanted.RemoveAll(s => _copied[s.Index] || (_budget > 0 && !Overlaps(s) && !_atlas.IsPainted(s) && CopyFromCache(s)) || Hurried(s));
        while (_budget > 0 && _atlas.TryTakePainted(out var s))
        {
            if (_copied[s.Index])
            {
                // read from the cache meanwhile: these pixels are not needed
                _atlas.Release(s);
                continue;
            }
            if (!_shown[s.Page])
            {
                _atlas.Release(s);
                continue;
            }
            // copied when next drawn
            if (Overlaps(s)) continue;
            Copy(s);
        }
        _budget = PixelsPerFrame;
    }

    // a picture that has to be made: hurried along, it arrives with those painted
    bool Hurried(Sprite s)
    {
        if (!_unreadable[_atlas.OwnerOf(s).Index] && _atlas.IsCached(s) && !_atlas.IsPainted(s)) return false;
        _atlas.Hurry(s);
        return true;
    }

    /// <summary>
    /// True once a frame's share of pixels has been copied and let go since the last time: their
    /// arrays are garbage, to be given back before the next ones pile on them.
    /// </summary>
    public bool PixelsLetGo()
    {
        if (_letGo < PixelsPerFrame) return false;
        _letGo = 0;
        return true;
    }

    /// <summary>True once after a new scene's pages are whole on the card: what came before is garbage now.</summary>
    public bool Settled()
    {
        if (!_settling || MissedPictures) return false;
        for (int i = 0; i < _pages.Length; i++)
            if (_shown[i] && !_atlas.Pages[i].Single)
                foreach (var s in _onPage[i])
                    if (!_copied[s.Index]) return false;
        _settling = false;
        return true;
    }

    /// <summary>The texture to draw the sprite from, or null while its picture is still being made.</summary>
    public Texture2D PageOf(Sprite sprite)
    {
        if (sprite == null || sprite.Page < 0 || sprite.Page >= _pages.Length) return null;
        if (!_copied[sprite.Index])
        {
            _shown[sprite.Page] = true;
            // a frame never waits for paint, nor copies more than its share: the picture shows from a later frame
            // a picture still in its file is read once the frame is on screen (the first one reads all it can)
            bool copied = _budget > 0 && !Overlaps(sprite) &&
                          (_atlas.IsPainted(sprite) ? Copy(sprite) : _budget == int.MaxValue && CopyFromCache(sprite));
            if (!copied)
            {
                _missed.Add(sprite);
                return null;
            }
        }
        _drawn++;
        _drawnAt[sprite.Page] = _frame;
        return _pages[sprite.Page];
    }

    // A full-screen picture's page is made only once the pages let go before it have left the driver
    // and the system has their memory back: a scene's backdrop never takes the card beside the last one's.
    bool Overlaps(Sprite s) => _pages[s.Page] == null && _atlas.Pages[s.Page].Single && _frame - _letGoAt < FramesToLeave;

    // A picture goes in with its silhouette, and then its pixels go. A new texture holds whatever the
    // driver gives it, so each rectangle goes in with the ring of clear gap around it that filtering
    // reads at its edges.
    bool Copy(Sprite sprite)
    {
        var owner = Charge(sprite);
        CopyOne(owner);
        if (owner.Silhouette != null) CopyOne(owner.Silhouette);
        _atlas.Release(owner);
        _letGo += owner.Width * owner.Height * (owner.Silhouette != null ? 2 : 1);
        return true;
    }

    // the picture's cost against the frame's share
    Sprite Charge(Sprite sprite)
    {
        var owner = _atlas.OwnerOf(sprite);
        // making a page costs about what filling it does
        if (_pages[owner.Page] == null) _budget -= _atlas.Pages[owner.Page].Width * _atlas.Pages[owner.Page].Height;
        _budget -= owner.Width * owner.Height;
        return owner;
    }

    void CopyOne(Sprite s)
    {
        if (_copied[s.Index]) return;
        var px = _atlas.PixelsOf(s);
        PageTexture(s.Page).SetData(0, SourceOf(s), px, 0, px.Length);
        Ring(s);
        _copied[s.Index] = true;
    }

    // The picture (and its silhouette) from the cache's file to the card, band by band, its pixels
    // never made; false when the cache does not hold it whole, and it is painted instead.
    bool CopyFromCache(Sprite sprite)
    {
        var owner = _atlas.OwnerOf(sprite);
        if (_unreadable[owner.Index] || !_atlas.IsCached(owner)) return false;
        _band ??= new uint[BandPixels];
        var white = owner.Silhouette;
        if (white != null) _white ??= new uint[BandPixels];
        Charge(owner);
        var page = PageTexture(owner.Page);
        var whitePage = white != null ? PageTexture(white.Page) : null;
        bool whole = _atlas.TryReadCached(owner, _band, (row, rows) =>
        {
            int n = rows * owner.Width;
            page.SetData(0, new XnaRect(owner.X, owner.Y + row, owner.Width, rows), _band, 0, n);
            if (white == null) return;
            SpriteAtlas.Whiten(_band.AsSpan(0, n), _white);
            whitePage.SetData(0, new XnaRect(white.X, white.Y + row, white.Width, rows), _white, 0, n);
        });
        if (!whole)
        {
            _log.Debug($"picture {owner.Name} did not read whole from the cache: painted instead");
            _unreadable[owner.Index] = true;
            return false;
        }
        Ring(owner);
        _copied[owner.Index] = true;
        if (white != null)
        {
            Ring(white);
            _copied[white.Index] = true;
        }
        return true;
    }

    // A new texture holds whatever the driver gives it: the clear ring that filtering reads at the picture's edges.
    void Ring(Sprite s)
    {
        var page = _pages[s.Page];
        int w = s.Width + 2, h = s.Height;
        page.SetData(0, new XnaRect(s.X - 1, s.Y - 1, w, 1), Clear, 0, w);
        page.SetData(0, new XnaRect(s.X - 1, s.Y + s.Height, w, 1), Clear, 0, w);
        page.SetData(0, new XnaRect(s.X - 1, s.Y, 1, h), Clear, 0, h);
        page.SetData(0, new XnaRect(s.X + s.Width, s.Y, 1, h), Clear, 0, h);
    }

    /// <summary>A page's texture that stays on the card for the whole run (the one the glyphs are drawn into).</summary>
    public Texture2D KeptPage(int i)
    {
        _kept[i] = _shown[i] = true;
        return PageTexture(i);
    }

    /// <summary>A page's texture, made on first use: a page nobody has drawn from yet costs nothing.</summary>
    Texture2D PageTexture(int i)
    {
        if (_pages[i] != null) return _pages[i];
        var page = _atlas.Pages[i];
        _pages[i] = new Texture2D(_device, page.Width, page.Height, false, SurfaceFormat.Color);
        _drawnAt[i] = _frame;
        _log.Debug($"texture of page {i} made: {page.Width}x{page.Height} ({Megabytes(_pages[i])}, {_onPage[i].Count} pictures filling {Filled(i):P0})");
        return _pages[i];
    }

    // how much of a page its pictures take, their clear rings included
    double Filled(int i) => _onPage[i].Sum(s => (s.Width + 2.0) * (s.Height + 2)) / ((double)_atlas.Pages[i].Width * _atlas.Pages[i].Height);

    static string Megabytes(Texture2D t) => $"{t.Width * (long)t.Height * 4 / 1048576.0:F1} MB";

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
