/*
 * Gives each test its own temporary folder, removed on Dispose, and builds the course text that
 * tests vary through arguments or by replacing parts of it.
 */
using System.Text;

namespace Ridgehaul.Tests.Custom;

/// <summary>A short, easy player-made course, with a folder to put course files in.</summary>
internal sealed class CustomCourseFixture : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Folder already has its unique path
    /// here.
    /// </summary>
    public CustomCourseFixture() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "rh-custom-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The extra text lands directly after the items value, so it must bring its own leading comma,
    /// as in ",\n  \"lava\": true".
    /// </summary>
    public static string Json(string road = """[{ "straight_m": 90 }, { "turn_deg": 20, "radius_m": 120 }, { "straight_m": 60 }]""",
        string extra = "", string items = "[]", int formatVersion = 1) => $$"""
        {
          // A quick one to try the custom page.
          "format_version": {{formatVersion}},
          "level": 2,
          "name": "Short Hop",
          "author": "sam",
          "time_limit_s": 90,
          "par_s": 40,
          "cargo": false,
          "road": {{road}},
          "checkpoints_m": [60],
          "coins": [ { "from_m": 20, "to_m": 100, "every_m": 20 } ],
          "items": {{items}}{{extra}}
        }
        """;

    public string Put(string fileName, string text) => Put(fileName, Encoding.UTF8.GetBytes(text));

    public string Put(string fileName, byte[] bytes)
    {
        string path = Path.Combine(Folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // Recursive because tests leave files inside; the check lets Dispose be called again once
        // the folder is gone.
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
