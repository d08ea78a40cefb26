/*
 * Holds a fixed table of five complete looks, built once when the class is first used, and finds
 * them by name. A lookup scans the table from the top and hands out the stored instance itself, so
 * callers that ask for the same name share one object. That works because the records are
 * init-only: a variant has to be made with a `with` copy, which leaves the table as it was.
 */
namespace Ridgehaul.Content;

/// <summary>The named settings a course file may pick, in the order a player meets them.</summary>
public static class CourseSettings
{
    /// <summary>
    /// Must stay equal to the Name of an entry in the table, letter for letter, or looking it up
    /// gives null. The compiler does not check this.
    /// </summary>
    public const string Default = "pine";

    /// <summary>
    /// Only Name is required by the compiler. A colour left out without a default in CourseSetting
    /// becomes (0, 0, 0), which is black, and a misspelt Pattern, Tree, Landmark or Weather still
    /// compiles because they are plain strings.
    /// </summary>
    public static readonly IReadOnlyList<CourseSetting> All = new[]
    {
        new CourseSetting
        {
            // This entry leaves out Mud, the fog distances, RockStretch, Lamps and Weather, so it
            // takes the record's defaults: fog from 120 to 600 m and no weather. Its sun at 62°
            // elevation and 200° azimuth gives light travelling along about (0.16, -0.88, 0.44).
            Name = "pine",
            Ground = new(0.2f, 0.34f, 0.1f), GroundPatch = new(0.13f, 0.25f, 0.07f), Pattern = "patches", FarGround = new(0.22f, 0.33f, 0.15f),
            Road = new(0.55f, 0.42f, 0.27f),
            Sky = new(0.55f, 0.72f, 0.9f), Fog = new(0.7f, 0.78f, 0.86f),
            SunElevation_deg = 62f, SunAzimuth_deg = 200f, SunColor = new(1f, 0.96f, 0.88f), Ambient = new(0.38f, 0.42f, 0.5f),
            Tree = "pine", Bark = new(0.2f, 0.11f, 0.05f), Crown = new(0.05f, 0.22f, 0.06f), Rock = new(0.45f, 0.44f, 0.42f),
            Landmark = "lookout", Wall = new(0.42f, 0.24f, 0.1f), Roof = new(0.12f, 0.16f, 0.1f),
        },
        new CourseSetting
        {
            Name = "canyon",
            Ground = new(0.52f, 0.2f, 0.08f), GroundPatch = new(0.66f, 0.36f, 0.16f), Pattern = "strata", FarGround = new(0.55f, 0.25f, 0.11f),
            Road = new(0.74f, 0.52f, 0.3f), Mud = new(0.3f, 0.12f, 0.05f),
            Sky = new(0.42f, 0.62f, 0.92f), Fog = new(0.86f, 0.7f, 0.55f), FogStart_m = 130f, FogEnd_m = 600f,
            SunElevation_deg = 48f, SunAzimuth_deg = 140f, SunColor = new(1.1f, 0.92f, 0.72f), Ambient = new(0.42f, 0.34f, 0.3f),
            Tree = "juniper", Bark = new(0.25f, 0.16f, 0.09f), Crown = new(0.16f, 0.22f, 0.08f), Rock = new(0.5f, 0.2f, 0.09f), RockStretch = 1.8f,
            Landmark = "mesa", Wall = new(0.72f, 0.45f, 0.26f), Roof = new(0.45f, 0.14f, 0.07f),
            Weather = "dust",
        },
        new CourseSetting
        {
            Name = "autumn",
            Ground = new(0.3f, 0.24f, 0.08f), GroundPatch = new(0.55f, 0.2f, 0.04f), Pattern = "litter", FarGround = new(0.32f, 0.22f, 0.09f),
            Road = new(0.34f, 0.22f, 0.12f), Mud = new(0.1f, 0.06f, 0.03f),
            Sky = new(0.5f, 0.56f, 0.64f), Fog = new(0.62f, 0.6f, 0.56f), FogStart_m = 80f, FogEnd_m = 480f,
            SunElevation_deg = 32f, SunAzimuth_deg = 235f, SunColor = new(0.95f, 0.78f, 0.55f), Ambient = new(0.4f, 0.38f, 0.36f),
            Tree = "broadleaf", Bark = new(0.16f, 0.1f, 0.06f), Crown = new(0.7f, 0.26f, 0.03f), Rock = new(0.34f, 0.33f, 0.3f),
            Landmark = "barn", Wall = new(0.45f, 0.06f, 0.04f), Roof = new(0.2f, 0.2f, 0.22f),
            Weather = "drizzle",
        },
        new CourseSetting
        {
            Name = "snow",
            Ground = new(0.82f, 0.86f, 0.92f), GroundPatch = new(0.36f, 0.4f, 0.46f), Pattern = "drifts", FarGround = new(0.78f, 0.82f, 0.9f),
            Road = new(0.5f, 0.5f, 0.52f), Mud = new(0.18f, 0.17f, 0.17f),
            Sky = new(0.62f, 0.76f, 0.95f), Fog = new(0.8f, 0.86f, 0.95f), FogStart_m = 70f, FogEnd_m = 420f,
            SunElevation_deg = 24f, SunAzimuth_deg = 170f, SunColor = new(0.8f, 0.88f, 1.05f), Ambient = new(0.45f, 0.52f, 0.66f),
            Tree = "snowpine", Bark = new(0.14f, 0.09f, 0.05f), Crown = new(0.05f, 0.16f, 0.1f), Rock = new(0.3f, 0.33f, 0.38f),
            Landmark = "mast", Wall = new(0.3f, 0.17f, 0.08f), Roof = new(0.85f, 0.88f, 0.92f),
            Weather = "snow",
        },
        new CourseSetting
        {
            Name = "quarry",
            Ground = new(0.16f, 0.15f, 0.15f), GroundPatch = new(0.27f, 0.25f, 0.23f), Pattern = "gravel", FarGround = new(0.14f, 0.13f, 0.13f),
            Road = new(0.36f, 0.33f, 0.3f), Mud = new(0.09f, 0.08f, 0.07f),
            Sky = new(0.2f, 0.16f, 0.34f), Fog = new(0.62f, 0.36f, 0.26f), FogStart_m = 90f, FogEnd_m = 520f,
            SunElevation_deg = 9f, SunAzimuth_deg = 260f, SunColor = new(1.1f, 0.55f, 0.25f), Ambient = new(0.28f, 0.25f, 0.34f),
            Tree = "bare", Bark = new(0.1f, 0.08f, 0.07f), Crown = new(0.1f, 0.08f, 0.07f), Rock = new(0.17f, 0.16f, 0.16f), RockStretch = 1.3f,
            Landmark = "headframe", Wall = new(0.28f, 0.3f, 0.32f), Roof = new(0.38f, 0.16f, 0.08f), Lamps = true,
        },
    };

    /// <summary>
    /// The match is exact and case-sensitive: "snow" finds its entry, while "Snow" gives null,
    /// which the caller must handle. If two entries shared a name, the earlier one would win.
    /// </summary>
    public static CourseSetting? Named(string name) => All.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Read from the table each time it is enumerated, in table order, so a new entry shows up here
    /// without a second list to maintain.
    /// </summary>
    public static IEnumerable<string> Names => All.Select(s => s.Name);
}
