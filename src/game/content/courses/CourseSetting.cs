using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// How a course looks: ground and road colours and the ground's pattern, sky, fog and sun, the
/// kind of trees and rocks, the landmark seen from the road, the buildings at the finish and the
/// weather. Five are named in <see cref="CourseSettings"/>; a course file picks one by name.
/// Colours are linear.
/// </summary>
public sealed record CourseSetting
{
    public required string Name { get; init; }

    public Vector3 Ground { get; init; }
    /// <summary>The second colour of the ground's pattern.</summary>
    public Vector3 GroundPatch { get; init; }
    /// <summary>"patches", "strata", "litter", "drifts" or "gravel": which ground cells take the patch colour.</summary>
    public string Pattern { get; init; } = "patches";
    public Vector3 FarGround { get; init; }
    public Vector3 Road { get; init; }
    public Vector3 Mud { get; init; } = new(0.14f, 0.09f, 0.05f);

    /// <summary>The sky overhead; the horizon takes the fog colour.</summary>
    public Vector3 Sky { get; init; }
    public Vector3 Fog { get; init; }
    public float FogStart_m { get; init; } = 120f;
    public float FogEnd_m { get; init; } = 600f;

    public float SunElevation_deg { get; init; } = 55f;
    /// <summary>Where the sun stands, clockwise from +Z seen from above.</summary>
    public float SunAzimuth_deg { get; init; } = 200f;
    public Vector3 SunColor { get; init; }
    public Vector3 Ambient { get; init; }

    /// <summary>"pine", "broadleaf", "juniper", "snowpine" or "bare".</summary>
    public string Tree { get; init; } = "pine";
    public Vector3 Bark { get; init; }
    public Vector3 Crown { get; init; }
    public Vector3 Rock { get; init; }
    /// <summary>Rocks stand this many times as tall as round boulders.</summary>
    public float RockStretch { get; init; } = 1f;

    /// <summary>"lookout", "mesa", "barn", "mast" or "headframe": a few stand well off the road.</summary>
    public string Landmark { get; init; } = "lookout";
    public Vector3 Wall { get; init; }
    public Vector3 Roof { get; init; }
    /// <summary>Lamps on posts along the road, lit warm.</summary>
    public bool Lamps { get; init; }

    /// <summary>"none", "snow", "dust" or "drizzle": particles round the camera.</summary>
    public string Weather { get; init; } = "none";

    /// <summary>The direction sunlight travels (away from the sun).</summary>
    public Vector3 SunDirection
    {
        get
        {
            float e = SunElevation_deg * MathF.PI / 180f, a = SunAzimuth_deg * MathF.PI / 180f;
            return -Vector3.Normalize(new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e)));
        }
    }

    public static readonly string[] Weathers = { "none", "snow", "dust", "drizzle" };
}
