/*
 * Encodes pixels as a PNG: Write builds the scanlines and compresses them in memory, then Chunk
 * frames the header, data and end marker, in that order. The file is created only after the pixels
 * are packed, so an array that is too short throws before an existing file is overwritten.
 */
using System.IO.Compression;

namespace LaserDuel.Desktop;

/// <summary>Writes RGBA pixels (0xAABBGGRR, row 0 at the top) as a PNG file.</summary>
public static class PngFile
{
    public static void Write(string path, int w, int h, uint[] pixels, bool premultiplied)
    {
        // Each row is a filter byte plus four bytes a pixel: 2 by 3 pixels take 3 * 9 = 27 bytes.
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0, o = 0; y < h; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < w; x++)
            {
                uint p = pixels[y * w + x];
                uint a = p >> 24;
                uint r = p & 255, g = (p >> 8) & 255, b = (p >> 16) & 255;
                // PNG stores straight alpha, so red 64 at alpha 128 becomes 127. Alpha 0 is
                // skipped as it would divide by zero. A channel above its alpha can pass 255,
                // hence the clamp below.
                if (premultiplied && a is > 0 and < 255) { r = r * 255 / a; g = g * 255 / a; b = b * 255 / a; }
                raw[o++] = (byte)Math.Min(r, 255); raw[o++] = (byte)Math.Min(g, 255); raw[o++] = (byte)Math.Min(b, 255); raw[o++] = (byte)a;
            }
        }
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, as that writes out the last block and
        // the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var file = File.Create(path);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)w);
        BigEndian(header, 4, (uint)h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    static void Chunk(Stream to, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        to.Write(head);
        to.Write(data);
        // The checksum covers type and data but not the length. Crc does no inversion itself, so
        // the two calls can be chained.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        to.Write(tail);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    static void BigEndian(byte[] to, int at, uint v)
    {
        to[at] = (byte)(v >> 24); to[at + 1] = (byte)(v >> 16); to[at + 2] = (byte)(v >> 8); to[at + 3] = (byte)v;
    }
}
