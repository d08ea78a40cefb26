/*
 * Turns a GhostTrack into the bytes of a ghost file and back, and gives that file its name. Write
 * rounds positions to whole centimetres, fills a block with moves and packed rotations, then puts
 * out a little-endian header followed by the deflated block. TryRead walks the same layout in the
 * same order, refuses bad lengths, rates and counts before it allocates, inflates the block,
 * compares its checksum and sums the moves back into positions. No state is kept between calls, so
 * the two directions agree only through the constants and the field order, which must change
 * together.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Ridgehaul.Content;

/// <summary>
/// The ghost file: a fixed header (magic, format, course id, course hash, vehicle kind and model,
/// sample rate and count, a checksum over the samples) and the samples, deflated. Each sample
/// is the move since the last one in centimetres (three 16-bit numbers) and the rotation packed
/// as its three smallest quaternion parts, so ten minutes stay well under 100 KB.
/// </summary>
public static class GhostFile
{
    public const uint Magic = 0x48474852; // "RHGH" read little-endian
    public const ushort FormatVersion = 1;
    /// <summary>
    /// One hour at the default rate: 20 * 60 * 60 = 72,000. Write drops samples past this and
    /// TryRead refuses a larger count.
    /// </summary>
    public const int MaxSamples = GhostTrack.DefaultRate * 60 * 60;
    public const int MaxCourseIdBytes = 80;
    public const int HashBytes = 16;
    /// <summary>
    /// Three 16-bit moves at offsets 0, 2 and 4, then the 32-bit rotation at offset 6.
    /// </summary>
    public const int SampleBytes = 10;
    private const float Centimetre = 0.01f;
    /// <summary>
    /// One over the square root of two. In a unit quaternion only the largest part can exceed it,
    /// because two such parts would already square to more than 1 together.
    /// </summary>
    private const float SmallestThreeRange = 0.70710678f;

    public readonly record struct Header(string CourseId, byte[] CourseHash, VehicleKind Kind, int Model, int SampleRate, int SampleCount);

    /// <summary>
    /// Uses the same kind names as the records file, so the ATV ghost of course "3" is
    /// "ghost-atv-3.rhg".
    /// </summary>
    public static string NameFor(string courseId, VehicleKind kind) => $"ghost-{RecordBook.KindName(kind)}-{courseId}.rhg";

    public static byte[] Write(string courseId, ReadOnlySpan<byte> courseHash, VehicleKind kind, int model, GhostTrack track)
    {
        byte[] id = Encoding.ASCII.GetBytes(courseId);
        if (id.Length is 0 or > MaxCourseIdBytes) throw new ArgumentException("course id must be 1 to 80 characters", nameof(courseId));
        if (courseHash.Length != HashBytes) throw new ArgumentException($"course hash must be {HashBytes} bytes", nameof(courseHash));
        int count = Math.Min(track.Count, MaxSamples);

        var samples = new byte[count * SampleBytes];
        // The origin is the first position itself, so the first sample's move is zero. An empty
        // track gets a zero origin and no samples.
        var origin = count > 0 ? Quantize(track.PositionAt(0)) : default;
        var at = origin;
        for (int i = 0; i < count; i++)
        {
            var target = Quantize(track.PositionAt(i));
            // A jump too big for one step (a respawn) is caught up over the next few samples.
            var step = (X: Step(target.X - at.X), Y: Step(target.Y - at.Y), Z: Step(target.Z - at.Z));
            // Follows the position the reader will have reached, not the last target, so rounding
            // never builds up and a clamped remainder carries over. A jump of 50,000 cm to a spot
            // that then stays put goes out as 32,767 and then 17,233.
            at = (at.X + step.X, at.Y + step.Y, at.Z + step.Z);
            var s = samples.AsSpan(i * SampleBytes, SampleBytes);
            BinaryPrimitives.WriteInt16LittleEndian(s, (short)step.X);
            BinaryPrimitives.WriteInt16LittleEndian(s[2..], (short)step.Y);
            BinaryPrimitives.WriteInt16LittleEndian(s[4..], (short)step.Z);
            BinaryPrimitives.WriteUInt32LittleEndian(s[6..], PackRotation(track.RotationAt(i)));
        }

        using var output = new MemoryStream();
        // Room for the longest header, 127 bytes with an 80-byte id. Only the n bytes filled are
        // written out.
        Span<byte> head = stackalloc byte[4 + 2 + 1 + MaxCourseIdBytes + HashBytes + 1 + 1 + 2 + 4 + 12 + 4];
        int n = 0;
        BinaryPrimitives.WriteUInt32LittleEndian(head[n..], Magic); n += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(head[n..], FormatVersion); n += 2;
        head[n++] = (byte)id.Length;
        id.CopyTo(head[n..]); n += id.Length;
        courseHash.CopyTo(head[n..]); n += HashBytes;
        head[n++] = (byte)kind;
        head[n++] = (byte)Math.Clamp(model, 0, 255);
        BinaryPrimitives.WriteUInt16LittleEndian(head[n..], (ushort)track.SampleRate); n += 2;
        BinaryPrimitives.WriteInt32LittleEndian(head[n..], count); n += 4;
        BinaryPrimitives.WriteInt32LittleEndian(head[n..], origin.X); n += 4;
        BinaryPrimitives.WriteInt32LittleEndian(head[n..], origin.Y); n += 4;
        BinaryPrimitives.WriteInt32LittleEndian(head[n..], origin.Z); n += 4;
        // Taken over the samples before they are deflated, so TryRead can compare it only after
        // inflating. It does not cover the header.
        BinaryPrimitives.WriteUInt32LittleEndian(head[n..], Crc32.Of(samples)); n += 4;
        output.Write(head[..n]);
        // Disposing the deflater writes its last block, so this scope must end before the output
        // is copied; leaveOpen keeps the memory stream usable after that.
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(samples);
        return output.ToArray();
    }

    /// <summary>Reads a ghost; false with the problem when it is damaged, truncated or of another format.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out Header header, out GhostTrack track, out string problem)
    {
        header = default;
        // On failure the caller is left with this empty track and a default header whose id and
        // hash are null, so the result must be checked before either is used.
        track = new GhostTrack(1);
        problem = "";
        try
        {
            int n = 0;
            // Magic, version and id length take 7 bytes. The full header size is known only once
            // the id length has been read, hence the second length check below.
            if (data.Length < 7) return Fail("too short to be a ghost", out problem);
            if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) return Fail("not a ghost file", out problem);
            n += 4;
            ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[n..]); n += 2;
            if (version != FormatVersion) return Fail($"ghost format {version}, this game reads {FormatVersion}", out problem);
            int idLength = data[n++];
            if (idLength is 0 or > MaxCourseIdBytes) return Fail("bad course id", out problem);
            int fixedRest = idLength + HashBytes + 1 + 1 + 2 + 4 + 12 + 4;
            if (data.Length < n + fixedRest) return Fail("cut short in its header", out problem);
            string id = Encoding.ASCII.GetString(data.Slice(n, idLength)); n += idLength;
            byte[] hash = data.Slice(n, HashBytes).ToArray(); n += HashBytes;
            var kind = (VehicleKind)data[n++];
            if (kind is not (VehicleKind.Truck or VehicleKind.Atv)) return Fail("unknown vehicle kind", out problem);
            int model = data[n++];
            int rate = BinaryPrimitives.ReadUInt16LittleEndian(data[n..]); n += 2;
            int count = BinaryPrimitives.ReadInt32LittleEndian(data[n..]); n += 4;
            if (rate is < 1 or > 120) return Fail($"sample rate {rate} is out of range", out problem);
            if (count < 0 || count > MaxSamples) return Fail($"{count} samples is out of range", out problem);
            var origin = (X: BinaryPrimitives.ReadInt32LittleEndian(data[n..]), Y: BinaryPrimitives.ReadInt32LittleEndian(data[(n + 4)..]), Z: BinaryPrimitives.ReadInt32LittleEndian(data[(n + 8)..]));
            n += 12;
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(data[n..]); n += 4;

            // The count is already bounded, so this is at most 720,000 bytes whatever the header
            // claims.
            var samples = new byte[count * SampleBytes];
            using (var input = new MemoryStream(data[n..].ToArray()))
            using (var inflate = new DeflateStream(input, CompressionMode.Decompress))
            {
                int got = 0;
                // One Read may return fewer bytes than asked for before the end of the stream, so
                // it repeats until the block is full or nothing more comes.
                while (got < samples.Length)
                {
                    int r = inflate.Read(samples, got, samples.Length - got);
                    if (r == 0) break;
                    got += r;
                }
                if (got != samples.Length) return Fail($"cut short: {got / SampleBytes} of {count} samples", out problem);
                // The block is full here, so any further byte means the header's count is too low.
                if (inflate.ReadByte() != -1) return Fail("more samples than its header says", out problem);
            }
            if (Crc32.Of(samples) != crc) return Fail("checksum does not match its samples", out problem);

            track = new GhostTrack(count, rate);
            // Moves are summed as whole centimetres and turned into metres only for each Add, so
            // float error does not grow along the track. The track was sized to count, so Add has
            // room for every sample.
            var at = origin;
            for (int i = 0; i < count; i++)
            {
                var s = samples.AsSpan(i * SampleBytes, SampleBytes);
                at = (at.X + BinaryPrimitives.ReadInt16LittleEndian(s), at.Y + BinaryPrimitives.ReadInt16LittleEndian(s[2..]), at.Z + BinaryPrimitives.ReadInt16LittleEndian(s[4..]));
                track.Add(new Vector3(at.X, at.Y, at.Z) * Centimetre, UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(s[6..])));
            }
            header = new Header(id, hash, kind, model, rate, count);
            return true;
        }
        catch (InvalidDataException e)
        {
            return Fail("its samples do not unpack: " + e.Message, out problem);
        }
    }

    private static (int X, int Y, int Z) Quantize(Vector3 p) =>
        (ToCm(p.X), ToCm(p.Y), ToCm(p.Z));

    /// <summary>
    /// NaN and infinity become 0. The clamp keeps the cast in range and also means two positions
    /// differ by at most 2,000,000,000, which still fits an int when Write subtracts them.
    /// </summary>
    private static int ToCm(float metres) =>
        float.IsFinite(metres) ? (int)Math.Clamp(MathF.Round(metres / Centimetre), -1e9f, 1e9f) : 0;

    private static int Step(int d) => Math.Clamp(d, short.MinValue, short.MaxValue);

    /// <summary>Two bits for the largest part's index, ten bits for each of the other three.</summary>
    public static uint PackRotation(Quaternion q)
    {
        // The packing relies on unit length, because the part left out is rebuilt from the other
        // three.
        q = Quaternion.Normalize(q);
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        // A quaternion and its negative are the same rotation, so flipping signs to make the
        // largest part positive means its sign need not be stored.
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = Math.Clamp(c[i] * sign / SmallestThreeRange, -1f, 1f);
            // Maps -1..1 onto 0..1023. The identity has W largest and three zeros; each gives
            // 511.5, which rounds to 512 and unpacks to about 0.0007 rather than exactly 0.
            uint bits = (uint)MathF.Round((v + 1f) * 0.5f * 1023f);
            packed |= bits << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = ((packed >> shift) & 0x3FF) / 1023f * 2f - 1f;
            c[i] = v * SmallestThreeRange;
            sum += c[i] * c[i];
            shift -= 10;
        }
        // Three parts near their limit can square to about 1.5 in total, so the floor at 0 keeps
        // the root from giving NaN. Normalizing then restores unit length.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
