/*
 * Tests the desktop overlay's screenshots, toasts and frame-rate display. Each test opens a level,
 * builds the overlay on its runtime and steps once before using it; later changes are also stepped
 * before the screen is read. Screenshots go to a temporary folder and are decoded again by
 * ReadPng, which relies on Crc32, so the written file is checked down to its bytes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Gameplay;

public sealed class DesktopOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ridgehaul-shots-").FullName;

    [Fact]
    public void A_screenshot_is_a_valid_png_of_the_pixels_named_by_date_and_time_and_its_toast_names_it()
    {
        using var run = new LevelRun().Open(2);
        DesktopOverlayBuilder.Build(run.H.Runtime);
        run.H.Step();
        var shots = run.H.Services.Screenshots;
        shots.Folder = Path.Combine(_dir, "Ridgehaul");

        var pixels = new byte[3 * 2 * 4];
        // The 24 values run from 0 to 253 without wrapping, so all differ and a swapped channel,
        // pixel or row would show.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 11);
        string first = shots.Save(pixels, 3, 2)!;
        // No step lies between the two saves, so both get the same time in their name and the
        // second needs the suffix.
        string second = shots.Save(pixels, 3, 2)!;
        run.H.Step();

        Assert.Equal(("Ridgehaul_2026-01-01_00-00-00.png", "Ridgehaul_2026-01-01_00-00-00_2.png"), (Path.GetFileName(first), Path.GetFileName(second)));
        var (width, height, rgba) = ReadPng(File.ReadAllBytes(first));
        Assert.Equal((3, 2), (width, height));
        Assert.Equal(pixels, rgba);
        // No temporary file may be left beside the finished pictures.
        Assert.Empty(Directory.GetFiles(shots.Folder, "*.tmp"));
        Assert.True(run.Shown("toast"));
        Assert.Equal("Screenshot saved: Ridgehaul_2026-01-01_00-00-00_2.png", run.H.Get<Text>("toast-text").Value);

        // The toast goes by itself, paused level or not.
        run.H.Press("PauseButton");
        run.H.StepSeconds(DesktopOverlay.ToastSeconds + 0.1f);
        Assert.False(run.Shown("toast"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_toast_and_a_log_line_not_a_crash()
    {
        using var run = new LevelRun().Open(2);
        DesktopOverlayBuilder.Build(run.H.Runtime);
        run.H.Step();
        // A file where the folder should be: nothing can be made under it, even by root.
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        run.H.Services.Screenshots.Folder = Path.Combine(blocker, "Ridgehaul");

        // Four bytes are one RGBA pixel, so the input is valid and only the folder can make the
        // save fail.
        Assert.Null(run.H.Services.Screenshots.Save(new byte[4], 1, 1));
        run.H.Step();
        Assert.True(run.Shown("toast"));
        Assert.StartsWith("Screenshot not saved: ", run.H.Get<Text>("toast-text").Value);
        Assert.Single(run.H.LogLines, l => l.StartsWith("error: Screenshot not saved in " + run.H.Services.Screenshots.Folder, StringComparison.Ordinal));
    }

    [Fact]
    public void F3_shows_frames_per_second_and_frame_time_averaged_over_a_second_and_is_kept_in_the_settings()
    {
        using var run = new LevelRun().Open(2);
        DesktopOverlayBuilder.Build(run.H.Runtime);
        run.H.Step();
        Assert.False(run.Shown("framerate"));

        run.H.Queue(i => i.FrameRatePressed = true);
        // Slightly over a second lets one averaging period finish. At 60 steps per second a frame
        // takes 1000 / 60, or 16.7 ms.
        run.H.StepSeconds(1.1f);
        Assert.Equal((true, true), (run.Shown("framerate"), run.H.Services.Settings.Display.ShowFrameRate));
        Assert.Equal("60 fps  16.7 ms", run.H.Get<Text>("framerate-text").Value);

        // A fresh overlay (the next start) reads it back.
        Scene.Destroy(run.H.Runtime.Kept.FindIncludingInactive("desktop-overlay"));
        DesktopOverlayBuilder.Build(run.H.Runtime);
        run.H.Step(2);
        Assert.True(run.Shown("framerate"));
        // A second press has to switch off both the display and the stored setting.
        run.H.Queue(i => i.FrameRatePressed = true);
        run.H.Step();
        Assert.Equal((false, false), (run.Shown("framerate"), run.H.Services.Settings.Display.ShowFrameRate));

        // The options screen's switch shows it at once.
        run.H.Services.Settings.Display.ShowFrameRate = true;
        run.H.Step();
        Assert.True(run.Shown("framerate"));
    }

    /// <summary>Reads back what the writer wrote: the header's size and the unfiltered rows, checking each chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgba) ReadPng(byte[] png)
    {
        // These eight bytes are the fixed PNG signature, and the first chunk follows straight
        // after them.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        var idat = new MemoryStream();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // The checksum covers the four type bytes and the body but not the length field, and
            // is stored right behind the body.
            Assert.Equal(Crc32(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR")
            {
                (width, height) = (BinaryPrimitives.ReadInt32BigEndian(body), BinaryPrimitives.ReadInt32BigEndian(body[4..]));
                // Eight bits per channel and colour type 6, which is RGBA, with the standard
                // compression and filter methods and no interlacing. The row arithmetic below
                // holds only for this layout.
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            if (type == "IDAT") idat.Write(body);
            // Length, type and checksum take four bytes each, which makes 12 on top of the body.
            at += 12 + length;
            if (type == "IEND") break;
        }
        // Image data may be split over several chunks that form one zlib stream, so it is gathered
        // whole and rewound before it is unpacked.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by width * 4 pixel bytes. At width 3 that is 13
            // bytes, so the rows start at 0 and 13. Filter 0 means that the pixels are stored as
            // they are and can be copied directly.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Computes the CRC-32 that PNG uses, bit by bit from the lowest, starting with all bits set
    /// and inverting the result. It is worked out here independently of the writer, so the two
    /// check each other.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// The folder is removed with everything in it, including the blocking file that one test puts
    /// there.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
