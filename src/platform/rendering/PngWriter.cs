/*
 * Builds a PNG in memory from raw pixels or from image data that is already compressed. Encode
 * checks the pixel count, compresses the rows and passes them to Wrap, which puts the signature,
 * header and end marker around them. Both paths share Chunk for framing and checksums.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ridgehaul.Platform;

/// <summary>Writes 8-bit RGBA pixels as a PNG file (no row filters): icons, test pictures.</summary>
public static class PngWriter
{
    public static byte[] Encode(int width, int height, byte[] rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        // Four bytes a pixel, rows packed without padding: a 3x2 picture needs exactly 24.
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{rgba.Length} bytes for {width}x{height} pixels");
        using var raw = new MemoryStream();
        // The compressor holds back data until it is disposed, so raw is complete only after this
        // block.
        using (var z = new ZLibStream(raw, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no row filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        return Wrap(width, height, raw.ToArray());
    }

    /// <summary>A file with a header for this size around the given compressed image data, whatever it holds.</summary>
    public static byte[] Wrap(int width, int height, byte[] imageData)
    {
        // The size is not compared with imageData; the caller must pass a zlib stream that matches
        // it.
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", imageData);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // Starting from all ones and inverting at the end is the CRC-32 that PNG readers expect.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    /// <summary>
    /// Works bit by bit without a table, and returns the running value uninverted so that a second
    /// call can continue it.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
