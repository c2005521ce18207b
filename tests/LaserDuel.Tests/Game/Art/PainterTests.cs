/*
 * Checks the software painter and the PNG writer by their pixels and bytes, with no stored
 * reference pictures. The painter tests compare coverage with geometry, colour with alpha, and a
 * picture painted in bands with the same one painted whole. The PNG test walks the written chunks
 * itself, using its own Crc, and inflates the pixel data again.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using LaserDuel.Engine.Rendering;
using LaserDuel.Game.Art;
using Xunit;

namespace LaserDuel.Tests.Game.Art;

public class PainterTests
{
    /// <summary>A filled circle: solid inside, empty outside, a one-pixel soft edge, and about πr² of coverage.</summary>
    [Theory]
    [InlineData(10f, 16f, 16f)]
    [InlineData(7.3f, 15.5f, 16.2f)]
    [InlineData(12f, 20.25f, 18.75f)]
    public void CircleCoverageIsAreaWithSoftEdge(float r, float cx, float cy)
    {
        var p = new Painter(40, 40);
        p.Fill(new Circle(cx, cy, r), Palette.White);
        float total = 0;
        bool edgeSeen = false;
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 40; x++)
            {
                // The distance d is signed from the circle's edge to the pixel's centre, negative
                // inside. For radius 10 at (16, 16), pixel (16, 16) has d of about -9.3 and must
                // be fully covered. Pixels within 0.75 of the edge are left to the soft-edge
                // check.
                float a = p.Px[y * 40 + x].W, d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - r;
                total += a;
                if (d < -0.75f) Assert.Equal(1, a, 3);
                if (d > 0.75f) Assert.Equal(0, a, 3);
                edgeSeen |= a is > 0.05f and < 0.95f;
            }
        Assert.True(edgeSeen, "no anti-aliased edge pixels");
        // The whole circle fits on the canvas, so no coverage is clipped. Radius 10 must sum to
        // within 2% of 314.16, about 307.9 to 320.4.
        Assert.InRange(total, MathF.PI * r * r * 0.98f, MathF.PI * r * r * 1.02f);
    }

    /// <summary>Whatever is laid on, additive glows included, the atlas pixels keep colour at or below alpha.</summary>
    [Fact]
    public void OutputIsPremultipliedAndNeverBrighterThanAlpha()
    {
        var p = new Painter(48, 48);
        p.Fill(RoundBox.Edges(4, 4, 44, 30, 6), Brush.Linear(new(0, 0), Palette.Cyan.WithAlpha(0.5f), new(48, 48), Palette.Gold), 5);
        p.Glow(new Circle(24, 24, 6), 18, Palette.White, 1);
        // The same additive stroke is laid twice so that its colour piles up where a missing clamp
        // would show.
        p.Fill(new Capsule(0, 40, 48, 40, 3), Palette.Magenta, 0, 1, Blend.Add);
        p.Fill(new Capsule(0, 40, 48, 40, 3), Palette.Magenta, 0, 1, Blend.Add);
        var px = new uint[48 * 48];
        p.WriteTo(px);
        // Partly transparent pixels must exist, because at alpha 255 no colour byte could break
        // the rule below.
        Assert.Contains(px, v => v >> 24 is > 0 and < 255);
        foreach (uint v in px)
        {
            uint a = v >> 24;
            Assert.True((v & 255) <= a && ((v >> 8) & 255) <= a && ((v >> 16) & 255) <= a, $"pixel {v:X8} has colour above alpha");
        }
    }

    /// <summary>A band-painted large picture matches the same picture painted whole.</summary>
    [Fact]
    public void BandsPaintTheSamePicture()
    {
        const int w = 700, h = 900; // large enough to be painted in bands
        void Draw(Painter p)
        {
            // The gradient depends on y over the full height, so a band painted with the wrong
            // vertical offset would differ from the whole picture.
            p.Shade(0, 0, w, h, (x, y) => new Vector4(0, 0, y / (float)h, 1));
            p.Fill(new Circle(350, 450, 300), Palette.Red, 20);
            p.Glow(new Capsule(0, 100, 700, 800, 4), 40, Palette.Cyan, 0.7f);
        }
        var banded = new uint[w * h];
        var job = Painter.Picture(w, h, Draw);
        Assert.True(job.Parts > 1);
        // Bands are painted last to first, so none may rely on an earlier one having been painted.
        for (int band = job.Parts - 1; band >= 0; band--) job.PaintPart(banded, band);
        var whole = new Painter(w, h);
        Draw(whole);
        var expected = new uint[w * h];
        whole.WriteTo(expected);
        Assert.Equal(expected, banded);
    }

    /// <summary>The PNG file has its signature, an IHDR of the right size, chunks with valid CRCs, and pixels that inflate back.</summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(37, 5, true)]
    [InlineData(3, 64, true)]
    public void PngIsStructurallySound(int w, int h, bool premultiplied)
    {
        // Only the low byte varies: at most 192 pixels raise it from 0x10 to 0xCF, with no carry
        // into the other channels.
        var px = Enumerable.Range(0, w * h).Select(i => 0x80402010u + (uint)i).ToArray();
        var ms = new MemoryStream();
        PngWriter.Write(ms, w, h, px, premultiplied);
        var b = ms.ToArray();
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, b[..8]);

        var chunks = new List<(string Type, byte[] Body)>();
        for (int at = 8; at < b.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            var body = b[(at + 8)..(at + 8 + len)];
            // The checksum covers the type and the body but not the length. With length, type and
            // checksum at 4 bytes each, a chunk takes 12 + len bytes.
            Assert.Equal(Crc(b.AsSpan(at + 4, 4 + len)), BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 8 + len)));
            chunks.Add((type, body));
            at += 12 + len;
        }
        // A single IDAT is required, so chunks[1] holds the whole compressed stream.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Body;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits per channel, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        var raw = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Body), CompressionMode.Decompress)) z.CopyTo(raw);
        // Each row is one filter byte and four bytes per pixel, so 37 x 5 inflates to 5 * 149 =
        // 745 bytes.
        Assert.Equal(h * (1 + 4 * w), raw.Length);
        // The first pixel 0x80402010 comes out low byte first, after filter byte 0: red is the
        // lowest byte and alpha the highest.
        if (!premultiplied) Assert.Equal(new byte[] { 0, 0x10, 0x20, 0x40, 0x80 }, raw.ToArray()[..5]);
    }

    /// <summary>
    /// Standard CRC-32 worked bit by bit, lowest bit first, starting from all ones and inverted at
    /// the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte x in data)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
