using LaserDuel.Engine.Rendering;
using LaserDuel.Engine.Storage;
using LaserDuel.Tests.Engine.Storage;
using Xunit;

namespace LaserDuel.Tests.Engine.Rendering;

public class SpriteAtlasTests
{
    // each part fills its own row with its number, alpha 0x80
    static PaintJob Rows(int width, int rows, Action onPart = null) => new(rows, (px, part) =>
    {
        // Parts may run on several threads, so callers count with Interlocked. A part writes only
        // its own row, which makes the order of parts irrelevant.
        onPart?.Invoke();
        for (int x = 0; x < width; x++) px[part * width + x] = 0x80000000u | (uint)part;
    });

    [Fact]
    public void PaintingAllPublishesEveryPictureOnceWithEveryPartInPlace()
    {
        var atlas = new SpriteAtlas();
        int parts = 0;
        var big = atlas.Add(new Sprite { Name = "big", Width = 3, Height = 40 }, Rows(3, 40, () => Interlocked.Increment(ref parts)), silhouette: true);
        var small = atlas.Add(new Sprite { Name = "small", Width = 2, Height = 1 }, px => Array.Fill(px, 0xFF0000FFu));
        Assert.False(atlas.IsPainted(big));

        atlas.PaintAll();
        // The second call must find nothing left to do: the count stays at 40 and no picture is
        // published twice.
        atlas.PaintAll();
        var published = new List<Sprite>();
        while (atlas.TryTakePainted(out var s)) published.Add(s);
        // Both sides are sorted by name because the order in which pictures finish is not part of
        // what is checked.
        Assert.Equal(new[] { big, big.Silhouette, small }.OrderBy(s => s.Name), published.OrderBy(s => s.Name));
        Assert.Equal(40, parts);
        Assert.Equal(Enumerable.Range(0, 40).SelectMany(r => Enumerable.Repeat(0x80000000u | (uint)r, 3)), atlas.PixelsOf(big));
        // A silhouette keeps only the alpha, repeated in each byte: 0x80000005 in row 5 becomes
        // 0x80808080. It is derived from the finished picture, so it adds nothing to the part
        // count.
        Assert.All(atlas.PixelsOf(big.Silhouette), p => Assert.Equal(0x80808080u, p));
        Assert.Equal([0xFF0000FFu, 0xFF0000FFu], atlas.PixelsOf(small));
    }

    /// <summary>A picture asked for before its turn is painted then, and never again.</summary>
    [Fact]
    public void APictureAskedForEarlyIsPaintedOnce()
    {
        var atlas = new SpriteAtlas();
        int parts = 0;
        var s = atlas.Add(new Sprite { Name = "early", Width = 4, Height = 8 }, Rows(4, 8, () => Interlocked.Increment(ref parts)));
        // Hurry, PixelsOf and PaintAll could each cause painting. Together they must run the 8
        // parts once and leave the same array in place.
        atlas.Hurry(s);
        var px = atlas.PixelsOf(s);
        atlas.PaintAll();
        Assert.True(atlas.IsPainted(s));
        Assert.Equal(8, parts);
        Assert.Same(px, atlas.PixelsOf(s));
    }

    [Fact]
    public void AFailedPictureSaysWhyWhenItsPixelsAreAskedFor()
    {
        var atlas = new SpriteAtlas();
        var s = atlas.Add(new Sprite { Name = "broken", Width = 2, Height = 2 }, _ => throw new InvalidDataException("no ink"));
        atlas.PaintAll();
        // Painted means finished, not successful. The failure is kept and PaintAll does not throw;
        // the picture is still published, and the painter's exception comes out only when the
        // pixels are asked for.
        Assert.True(atlas.IsPainted(s));
        Assert.True(atlas.TryTakePainted(out var published) && published == s);
        Assert.Equal("no ink", Assert.Throws<InvalidDataException>(() => atlas.PixelsOf(s)).Message);
        Assert.Throws<ArgumentException>(() => atlas.PixelsOf(new Sprite { Name = "stranger", Width = 1, Height = 1 }));
    }

    /// <summary>Screen-sized pictures get pages of their own; small ones, and an area kept for the backend, share one until a new one is begun.</summary>
    [Fact]
    public void PagesHoldWhatTheyShould()
    {
        var atlas = new SpriteAtlas();
        Sprite Add(string name, int w, int h) => atlas.Add(new Sprite { Name = name, Width = w, Height = h }, _ => { });
        var backdrop = Add("backdrop", 1920, 1080);
        var button = Add("button", 96, 96);
        // Too wide to fit beside the button, so it has to go below it on the shared page.
        var area = atlas.Reserve(SpriteAtlas.PageSize - 2, 512);
        atlas.BeginPage();
        var robot = Add("robot", 200, 300);

        // A page of its own is 2 larger than the picture each way: 1920 by 1080 gives 1922 by
        // 1082.
        Assert.Equal((1922, 1082), (atlas.Pages[backdrop.Page].Width, atlas.Pages[backdrop.Page].Height));
        Assert.Equal(button.Page, area.Page);
        Assert.True(area.Y >= button.Y + button.Height, "the area overlaps a picture");
        Assert.True(atlas.Pages[area.Page].Height >= area.Y + area.Height);
        Assert.NotEqual(area.Page, robot.Page);
        // One for the backdrop, one shared by the button and the area, and one begun for the
        // robot.
        Assert.Equal(3, atlas.Pages.Count);
        Assert.Throws<ArgumentException>(() => Add("too wide", SpriteAtlas.PageSize, 10));
    }

    /// <summary>A narrow page wraps its rows at its own width, keeps it for an area reserved on it, and refuses wider pictures.</summary>
    [Fact]
    public void ANarrowPageWrapsAtItsOwnWidth()
    {
        var atlas = new SpriteAtlas();
        Sprite Add(string name, int w, int h) => atlas.Add(new Sprite { Name = name, Width = w, Height = h }, _ => { });
        atlas.BeginPage(256);
        var first = Add("first", 100, 40);
        var second = Add("second", 100, 20);
        var third = Add("third", 100, 30);
        var area = atlas.Reserve(254, 64);
        Assert.Throws<ArgumentException>(() => Add("wider than the page", 300, 10));
        atlas.BeginPage();
        var wide = Add("wide", 1000, 10);

        var page = atlas.Pages[first.Page];
        Assert.Equal(256, page.Width);
        Assert.Equal((first.Page, first.Y), (second.Page, second.Y));
        Assert.Equal(first.Page, third.Page);
        Assert.True(third.Y >= first.Y + first.Height && third.X == first.X, "the third picture should start the next row");
        Assert.Equal(first.Page, area.Page);
        Assert.True(area.X + area.Width <= page.Width && page.Height >= area.Y + area.Height);
        Assert.Equal(SpriteAtlas.PageSize, atlas.Pages[wide.Page].Width);
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.BeginPage(SpriteAtlas.PageSize + 1));
    }

    /// <summary>
    /// A fitted page holds its pictures, and only them, tallest first in far less area than a full-width
    /// page; nothing overlaps, and it keeps no area.
    /// </summary>
    [Fact]
    public void AFittedPageHoldsItsPicturesTightly()
    {
        var atlas = new SpriteAtlas();
        Sprite Add(string name, int w, int h, bool silhouette = false) =>
            atlas.Add(new Sprite { Name = name, Width = w, Height = h }, _ => { }, silhouette);
        var before = Add("before", 50, 50);
        atlas.BeginFittedPage();
        var fitted = new List<Sprite>();
        for (int i = 0; i < 6; i++) fitted.Add(Add($"low.{i}", 120, 40));
        fitted.Add(Add("tall", 100, 300, silhouette: true));
        for (int i = 0; i < 4; i++) fitted.Add(Add($"mid.{i}", 200, 150));
        Assert.Throws<InvalidOperationException>(() => atlas.Reserve(10, 10));
        atlas.BeginPage();
        var after = Add("after", 50, 50);

        var pageOf = fitted[0].Page;
        var page = atlas.Pages[pageOf];
        var all = fitted.Append(fitted[6].Silhouette).ToList();
        Assert.All(all, s => Assert.Equal(pageOf, s.Page));
        Assert.DoesNotContain(pageOf, new[] { before.Page, after.Page });
        Assert.True(page.Width < SpriteAtlas.PageSize);
        long used = all.Sum(s => (s.Width + 2L) * (s.Height + 2));
        Assert.True(used >= 0.7 * page.Width * page.Height, $"{page.Width}x{page.Height} holds {used} px");
        for (int a = 0; a < all.Count; a++)
        {
            var s = all[a];
            Assert.True(s.X >= 1 && s.Y >= 1 && s.X + s.Width < page.Width && s.Y + s.Height < page.Height, $"{s} leaves the page");
            for (int b = a + 1; b < all.Count; b++)
            {
                var t = all[b];
                bool apart = s.X + s.Width < t.X || t.X + t.Width < s.X || s.Y + s.Height < t.Y || t.Y + t.Height < s.Y;
                Assert.True(apart, $"{s} and {t} overlap");
            }
        }
        Assert.True(fitted[6].Y < fitted[0].Y, "the tallest picture should be on the first row");
    }

    /// <summary>A fitted page of a given width keeps it, refuses wider pictures, and once laid takes an area under them.</summary>
    [Fact]
    public void AFittedPageOfAGivenWidthTakesAnAreaOnceLaid()
    {
        var atlas = new SpriteAtlas();
        Sprite Add(string name, int w, int h) => atlas.Add(new Sprite { Name = name, Width = w, Height = h }, _ => { });
        atlas.BeginFittedPage(256);
        var low = Add("low", 100, 20);
        var tall = Add("tall", 100, 60);
        Assert.Throws<ArgumentException>(() => Add("wider than the page", 300, 10));
        atlas.LayFittedPage();
        var area = atlas.Reserve(254, 64);

        var page = atlas.Pages[low.Page];
        Assert.Equal((256, low.Page, low.Page), (page.Width, tall.Page, area.Page));
        Assert.True(tall.Y == low.Y && tall.X < low.X, "both should share the first row, the tall one first");
        Assert.True(area.Y >= tall.Y + tall.Height && page.Height >= area.Y + area.Height, "the area should lie under the pictures");
    }

    /// <summary>One atlas as the game makes it: a picture of 40 rows painted in parts (with its silhouette) and a small one.</summary>
    sealed class Counted
    {
        /// <summary>
        /// A field rather than a property, since Interlocked.Increment needs a ref to it. Painting
        /// both pictures once brings it to 41: 40 rows and one whole picture.
        /// </summary>
        public int Parts;
        public readonly SpriteAtlas Atlas;
        public readonly Sprite Big, Small;

        /// <summary>
        /// Names and sizes are the same each time, so a second instance finds in the cache what the
        /// first one stored. Without a cache, pixels can only come from painting.
        /// </summary>
        public Counted(ContentCache cache = null)
        {
            Atlas = new SpriteAtlas(cache);
            Big = Atlas.Add(new Sprite { Name = "big", Width = 3, Height = 40 }, Rows(3, 40, () => Interlocked.Increment(ref Parts)), silhouette: true);
            Small = Atlas.Add(new Sprite { Name = "small", Width = 2, Height = 1 }, PaintJob.Whole(px =>
            {
                Interlocked.Increment(ref Parts);
                Array.Fill(px, 0xFF0000FFu);
            }));
        }
    }

    static readonly uint[] BigPixels = [.. Enumerable.Range(0, 40).SelectMany(r => Enumerable.Repeat(0x80000000u | (uint)r, 3))];

    /// <summary>The first start paints and keeps what it painted; a later one reads it and paints nothing.</summary>
    [Fact]
    public void PicturesTheCacheHoldsAreReadNotPainted()
    {
        using var dir = new TempDir();
        var first = new Counted(new ContentCache(dir.Path));
        first.Atlas.PaintAll();
        Assert.Equal(41, first.Parts);

        var later = new Counted(new ContentCache(dir.Path));
        later.Atlas.PaintAll();
        var published = new List<Sprite>();
        while (later.Atlas.TryTakePainted(out var s)) published.Add(s);
        // PaintAll leaves cached pictures alone and does not publish them; PixelsOf reads them
        // when they are asked for.
        Assert.Empty(published);
        Assert.Equal(BigPixels, later.Atlas.PixelsOf(later.Big));
        Assert.All(later.Atlas.PixelsOf(later.Big.Silhouette), p => Assert.Equal(0x80808080u, p));
        Assert.Equal([0xFF0000FFu, 0xFF0000FFu], later.Atlas.PixelsOf(later.Small));
        Assert.Equal(0, later.Parts);
    }

    /// <summary>
    /// A backend can copy a cached picture band by band through a small buffer: the bands are whole
    /// rows (an even number of pixels for the checksum's words, so two rows at least of an odd width),
    /// together exactly the picture, and nothing is painted or kept in memory.
    /// </summary>
    [Theory]
    [InlineData(6, 2)]
    [InlineData(7, 2)]
    [InlineData(30, 10)]
    [InlineData(200, 40)]
    public void ACachedPictureReadsBandByBandThroughASmallBuffer(int buffer, int rows)
    {
        using var dir = new TempDir();
        new Counted(new ContentCache(dir.Path)).Atlas.PaintAll();
        var later = new Counted(new ContentCache(dir.Path));
        var read = new List<uint>();
        var bands = new List<(int, int)>();
        var band = new uint[buffer];

        Assert.True(later.Atlas.TryReadCached(later.Big.Silhouette, band, (row, n) =>
        {
            bands.Add((row, n));
            read.AddRange(band.AsSpan(0, n * 3).ToArray());
        }));

        Assert.Equal(BigPixels, read);
        Assert.All(bands, b => Assert.True(b.Item2 == rows || b.Item1 + b.Item2 == 40));
        Assert.Equal(Enumerable.Range(0, bands.Count).Select(i => i * rows), bands.Select(b => b.Item1));
        Assert.Equal(0, later.Parts);
        Assert.False(later.Atlas.IsPainted(later.Big));
    }

    [Fact]
    public void APictureNotWholeInTheCacheDoesNotReadBandByBand()
    {
        using var dir = new TempDir();
        var fresh = new Counted(new ContentCache(dir.Path));
        Assert.False(fresh.Atlas.TryReadCached(fresh.Big, new uint[30], (_, _) => { }));
        fresh.Atlas.PaintAll();
        // one row of an odd width is no whole number of the checksum's words
        Assert.False(fresh.Atlas.TryReadCached(fresh.Big, new uint[5], (_, _) => { }));
        string file = Path.Combine(dir.Path, "big");
        var bytes = File.ReadAllBytes(file);
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);
        var damaged = new Counted(new ContentCache(dir.Path));
        Assert.False(damaged.Atlas.TryReadCached(damaged.Big, new uint[30], (_, _) => { }));
    }

    [Fact]
    public void ADamagedPictureInTheCacheIsPaintedAgainAndKept()
    {
        using var dir = new TempDir();
        new Counted(new ContentCache(dir.Path)).Atlas.PaintAll();
        string file = Path.Combine(dir.Path, "big");
        var bytes = File.ReadAllBytes(file);
        // Flipping bits in the last byte leaves the file's length as it was, so the damage can be
        // noticed only by checking the content.
        bytes[^1] ^= 0xFF;
        File.WriteAllBytes(file, bytes);

        var damaged = new Counted(new ContentCache(dir.Path));
        Assert.Equal(BigPixels, damaged.Atlas.PixelsOf(damaged.Big));
        Assert.Equal(40, damaged.Parts);
        var after = new Counted(new ContentCache(dir.Path));
        Assert.Equal(BigPixels, after.Atlas.PixelsOf(after.Big));
        // Zero parts shows that the repainted picture replaced the damaged file.
        Assert.Equal(0, after.Parts);
    }

    /// <summary>Pixels let go once the backend has them are made again, whole, if they are asked for again.</summary>
    [Fact]
    public void PixelsLetGoAreMadeAgainWhenAskedFor()
    {
        var c = new Counted();
        var px = c.Atlas.PixelsOf(c.Big);
        c.Atlas.Release(c.Big);
        Assert.False(c.Atlas.IsPainted(c.Big));
        Assert.NotSame(px, c.Atlas.PixelsOf(c.Big));
        Assert.Equal(BigPixels, c.Atlas.PixelsOf(c.Big));
        Assert.All(c.Atlas.PixelsOf(c.Big.Silhouette), p => Assert.Equal(0x80808080u, p));
        // 40 rows for the first painting and 40 after the release; the silhouette costs no further
        // parts.
        Assert.Equal(80, c.Parts);
        // painting everything later does not make it a third time
        c.Atlas.Release(c.Big);
        c.Atlas.PaintAll();
        // Only the small picture, not painted until now, adds its one part. PaintAll passes over a
        // released picture.
        Assert.Equal(81, c.Parts);
    }

    /// <summary>Before a first frame: what the cache holds is read, the rest of what it shows painted, and nothing else made.</summary>
    [Fact]
    public void PicturesMadeNowAreReadOrPaintedAndNoOthers()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path);
        var first = new Counted(cache);
        first.Atlas.PixelsOf(first.Small);

        var later = new Counted(cache);
        later.Atlas.MakeNow([later.Big, later.Small, later.Big.Silhouette]);
        // the big one's 40 bands painted, the small one read
        Assert.Equal(40, later.Parts);
        var published = new List<Sprite>();
        while (later.Atlas.TryTakePainted(out var s)) published.Add(s);
        Assert.Equal([later.Small, later.Big, later.Big.Silhouette], published.OrderBy(s => s == later.Small ? 0 : s == later.Big ? 1 : 2));
        Assert.Equal(BigPixels, later.Atlas.PixelsOf(later.Big));

        var other = new Counted(cache);
        other.Atlas.MakeNow([other.Small]);
        Assert.Equal(0, other.Parts);
        Assert.False(other.Atlas.IsPainted(other.Big));
    }

    /// <summary>What a start's timeline reports: the painting time of a picture's parts, none for one read from the cache.</summary>
    [Fact]
    public void APicturesCostIsItsPaintingAndNothingWhenRead()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path);
        var first = new Counted(cache);
        first.Atlas.PixelsOf(first.Small);
        var slow = first.Atlas.Add(new Sprite { Name = "slow", Width = 1, Height = 2 }, new PaintJob(2, (_, _) => Work(15)));

        var later = new Counted(cache);
        later.Atlas.MakeNow([later.Big, later.Small]);
        first.Atlas.MakeNow([slow]);
        Assert.Equal(TimeSpan.Zero, later.Atlas.PaintCost(later.Small));
        Assert.True(later.Atlas.PaintCost(later.Big) > TimeSpan.Zero);
        Assert.Equal(later.Atlas.PaintCost(later.Big), later.Atlas.PaintCost(later.Big.Silhouette));
        // both parts counted, whichever threads painted them
        Assert.InRange(first.Atlas.PaintCost(slow).TotalMilliseconds, 30, 10_000);
    }

    // a part that takes this long to paint
    static void Work(int ms)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds < ms) Thread.SpinWait(100);
    }

    [Fact]
    public void PicturesForAFirstFrameAreReadFromTheCacheAndNothingIsPainted()
    {
        using var dir = new TempDir();
        var cache = new ContentCache(dir.Path);
        var first = new Counted(cache);
        // Asking for one picture paints and stores just that one, so the cache holds "small" but
        // not "big".
        first.Atlas.PixelsOf(first.Small);

        var later = new Counted(cache);
        // Unlike PaintAll, this publishes what it reads. A picture missing from the cache is
        // skipped and stays unpainted.
        later.Atlas.LoadCached([later.Big, later.Small]);
        Assert.Equal(0, later.Parts);
        Assert.True(later.Atlas.TryTakePainted(out var published) && published == later.Small);
        Assert.False(later.Atlas.TryTakePainted(out _));
        Assert.False(later.Atlas.IsPainted(later.Big));
    }
}
