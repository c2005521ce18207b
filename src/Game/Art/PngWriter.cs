/*
 * Encodes a pixel array as a PNG: the signature, then IHDR, a single IDAT and IEND, in that order.
 * The path overload opens the file and hands it to the stream overload, which turns rows into
 * bytes, compresses them in memory and passes each body to Chunk. Chunk frames it with length,
 * type and a checksum computed through CrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace LaserDuel.Game.Art;

/// <summary>Writes 8-bit RGBA PNG files from 0xAABBGGRR pixels (row 0 at the top).</summary>
public static class PngWriter
{
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Writes the picture; premultiplied pixels are turned back into straight colour, as PNG wants.</summary>
    public static void Write(string path, int w, int h, uint[] rgba, bool premultiplied)
    {
        using var file = File.Create(path);
        Write(file, w, h, rgba, premultiplied);
    }

    public static void Write(Stream output, int w, int h, uint[] rgba, bool premultiplied)
    {
        if (rgba.Length < w * h) throw new ArgumentException("fewer pixels than width × height");
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; header[9] = 6; // 8 bits per channel, RGBA
        Chunk(output, "IHDR", header);

        // A chunk's length is written before its body, so the compressed data is collected here
        // first.
        var data = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so this scope must end
        // before data is read.
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            for (int y = 0; y < h; y++)
            {
                row[0] = 0; // no filter
                for (int x = 0; x < w; x++)
                {
                    uint p = rgba[y * w + x];
                    if (premultiplied) p = Unpremultiply(p);
                    byte r = (byte)p, g = (byte)(p >> 8), b = (byte)(p >> 16), a = (byte)(p >> 24);
                    int o = 1 + x * 4;
                    row[o] = r; row[o + 1] = g; row[o + 2] = b; row[o + 3] = a;
                }
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", data.ToArray());
        Chunk(output, "IEND", []);
    }

    /// <summary>A premultiplied 0xAABBGGRR pixel with its colour made straight again.</summary>
    public static uint Unpremultiply(uint p)
    {
        uint a = p >> 24;
        // Alpha 0 would divide by zero, and at 255 both forms are the same.
        if (a is 0 or 255) return p;
        // Adding a / 2 rounds to nearest: red 64 at alpha 128 gives (16320 + 64) / 128 = 128. The
        // cap catches a channel greater than its alpha.
        uint r = Math.Min(255, ((p & 0xFF) * 255 + a / 2) / a);
        uint g = Math.Min(255, ((p >> 8 & 0xFF) * 255 + a / 2) / a);
        uint b = Math.Min(255, ((p >> 16 & 0xFF) * 255 + a / 2) / a);
        return a << 24 | b << 16 | g << 8 | r;
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        var typeBytes = new byte[] { (byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3] };
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length; the first result seeds the second,
        // and the inversion comes once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is one byte value shifted through all eight CRC steps, so Crc needs a single
    /// lookup per byte.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
