/*
 * Turns a sprite into the bytes of a PNG held in memory. Encode writes the signature, then has
 * Chunk frame the header, the compressed rows and an empty end marker, in the order the format
 * demands. Chunk adds the length and a checksum that Crc works out from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Ridgehaul.Platform;

/// <summary>Writes a sprite's RGBA pixels as an 8-bit RGBA PNG (no filtering, zlib-compressed).</summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // A sprite without pixels comes out fully transparent black, since a new array is all
        // zeros.
        byte[] rgba = sprite.Rgba ?? new byte[sprite.Width * sprite.Height * 4];
        using var png = new MemoryStream();
        png.Write(Signature);

        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, sprite.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), sprite.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes its final block and checksum, so this scope must
            // close before raw is read.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = sprite.Width * 4;
                for (int y = 0; y < sprite.Height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    z.Write(rgba, y * stride, stride);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers type and data but not the length; chaining the calls gives the same
        // result as one joined array.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring the bit down to 1 and the eighth step yields
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
