/*
 * Tests the ghost file format and how RecordFiles loads it. Drive makes a synthetic track,
 * GhostFile.Write turns it into bytes, and the tests either read those bytes straight back or put
 * them in memory files and ask RecordFiles for the ghost. The direct tests bound the loss of
 * precision and the size. The loading tests expect null and a log line when the bytes are damaged
 * or the header belongs to another drive.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Records;

public class GhostFileTests
{
    private static readonly byte[] Hash = Enumerable.Range(1, GhostFile.HashBytes).Select(i => (byte)i).ToArray();

    /// <summary>A drive of the given length along winding, hilly ground at up to 25 m/s, rocking as it goes.</summary>
    private static GhostTrack Drive(float seconds)
    {
        // The cast drops any part sample: 90 s at 20 samples a second gives 1800.
        int n = (int)(seconds * GhostTrack.DefaultRate);
        var track = new GhostTrack(n);
        var p = new Vector3(123.45f, 301.2f, -480.6f);
        float yaw = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)GhostTrack.DefaultRate;
            yaw += 0.02f * MathF.Sin(t * 0.3f);
            float speed = 15f + 10f * MathF.Sin(t * 0.05f);
            p += new Vector3(MathF.Sin(yaw), 0.08f * MathF.Sin(t * 0.7f), MathF.Cos(yaw)) * speed / GhostTrack.DefaultRate;
            var q = Quaternion.CreateFromYawPitchRoll(yaw, 0.05f * MathF.Sin(t * 1.3f), 0.04f * MathF.Sin(t * 2.1f));
            track.Add(p, q);
        }
        return track;
    }

    [Fact]
    public void A_ghost_reads_back_within_a_centimetre_and_a_fraction_of_a_degree_at_its_samples()
    {
        var drive = Drive(90f);
        var bytes = GhostFile.Write("4", Hash, VehicleKind.Atv, 3, drive);
        Assert.True(GhostFile.TryRead(bytes, out var header, out var back, out string problem), problem);
        Assert.Equal(("4", VehicleKind.Atv, 3, 20, drive.Count), (header.CourseId, header.Kind, header.Model, header.SampleRate, header.SampleCount));
        for (int i = 0; i < drive.Count; i++)
        {
            Assert.True(Vector3.Distance(drive.PositionAt(i), back.PositionAt(i)) < 0.01f, $"sample {i}");
            // A quaternion and its negative are the same turn, so the sign of the dot product is
            // dropped. The angle is twice its arc cosine, and Min keeps rounding just above 1 from
            // giving NaN.
            float dot = MathF.Abs(Quaternion.Dot(drive.RotationAt(i), back.RotationAt(i)));
            Assert.True(2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI < 0.5f, $"sample {i} turned");
        }
        // Played back between samples, the pose lies between its neighbours.
        back.Sample(10.025f, out var mid, out _);
        // At 20 samples a second, 10.025 s is sample 200.5, so the expected place is the midpoint
        // of samples 200 and 201.
        Assert.True(Vector3.Distance(mid, (back.PositionAt(200) + back.PositionAt(201)) / 2f) < 0.001f);
    }

    [Fact]
    public void Ten_minutes_of_driving_fit_in_100_KB()
    {
        var bytes = GhostFile.Write("15", Hash, VehicleKind.Truck, 1, Drive(600f));
        // 600 s makes 12,000 samples, so the limit of 102,400 bytes allows about 8.5 bytes a
        // sample, header included.
        Assert.True(bytes.Length <= 100 * 1024, $"{bytes.Length} bytes");
    }

    [Fact]
    public void A_jump_too_big_for_one_step_is_caught_up_and_later_samples_are_exact_again()
    {
        var track = new GhostTrack(10);
        track.Add(Vector3.Zero, Quaternion.Identity);
        // Sample 1 lies 901 m from the start and the rest follow a metre apart, up to 909 m. Only
        // sample 9 is compared, because the ones before it may still be catching up.
        for (int i = 1; i < 10; i++) track.Add(new Vector3(900f + i, 0f, 0f), Quaternion.Identity);
        Assert.True(GhostFile.TryRead(GhostFile.Write("1", Hash, VehicleKind.Truck, 1, track), out _, out var back, out _));
        Assert.True(Vector3.Distance(back.PositionAt(9), track.PositionAt(9)) < 0.01f);
    }

    /// <summary>
    /// Each entry pairs a label for the failure message with a function that spoils valid bytes.
    /// The XOR uses a non-zero value, so the byte is sure to change.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "cut in the header", b => b[..20] },
        { "cut in the samples", b => b[..(b.Length - 40)] },
        { "a flipped sample byte", b => { var c = b.ToArray(); c[^30] ^= 0x5A; return c; } },
        { "another format", b => { var c = b.ToArray(); c[4] = 9; return c; } },
        { "not a ghost", b => { var c = b.ToArray(); c[0] = (byte)'X'; return c; } },
        { "empty", _ => Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_ghost_is_skipped_with_one_log_line(string why, Func<byte[], byte[]> damage)
    {
        var files = new MemoryPlayerFiles();
        var log = new MemoryLog();
        // The bytes go under the name LoadGhost looks for, so the null comes from their content
        // and not from a missing file.
        files.Write(GhostFile.NameFor("2", VehicleKind.Truck), damage(GhostFile.Write("2", Hash, VehicleKind.Truck, 1, Drive(30f))));
        Assert.Null(new RecordFiles(files, log).LoadGhost("2", Hash, VehicleKind.Truck, out _));
        Assert.True(log.Lines.Count(l => l.Contains("ghost", StringComparison.Ordinal)) == 1, why + ": " + string.Join(" | ", log.Lines));
    }

    [Theory]
    [InlineData("3", VehicleKind.Truck, false)]   // another level's ghost under this name
    [InlineData("2", VehicleKind.Atv, false)]     // another vehicle kind's
    [InlineData("2", VehicleKind.Truck, true)]    // driven on another version of the course
    public void A_ghost_of_another_course_kind_or_course_version_is_not_played(string course, VehicleKind kind, bool otherHash)
    {
        var files = new MemoryPlayerFiles();
        var log = new MemoryLog();
        var hash = otherHash ? new byte[GhostFile.HashBytes] : Hash;
        // The file is well formed and its name fits the request, so only the course, kind or hash
        // inside it can turn it away.
        files.Write(GhostFile.NameFor("2", VehicleKind.Truck), GhostFile.Write(course, hash, kind, 1, Drive(5f)));
        Assert.Null(new RecordFiles(files, log).LoadGhost("2", Hash, VehicleKind.Truck, out _));
        Assert.Single(log.Lines);
    }
}
