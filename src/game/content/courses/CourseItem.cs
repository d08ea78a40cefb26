using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// A hazard or prop placed on the course: at a distance along the road and an offset across it
/// (positive to the right), or at absolute x, z; standing on the ground plus <see cref="Height_m"/>.
/// </summary>
public sealed record CourseItem
{
    public static readonly string[] Types =
    {
        "water", "barrel", "pendulum", "balled", "rock", "fallsound", "crack", "cannon", "launcher", "aircannon",
    };

    public required string Type { get; init; }
    /// <summary>Where the item came from in its file, e.g. "items[3]", for messages.</summary>
    public string Field { get; init; } = "";
    public float At_m { get; init; }
    public float Offset_m { get; init; }
    public Vector2? Xz_m { get; init; }
    public float Height_m { get; init; }
    /// <summary>Extra turn on top of the item's natural facing (along the road, or towards it for guns).</summary>
    public float Yaw_deg { get; init; }
    /// <summary>Water: pond radius; balled: radius of each loose ball.</summary>
    public float Radius_m { get; init; }
    /// <summary>Launchers: seconds between shots.</summary>
    public float Interval_s { get; init; } = 2f;
    /// <summary>Barrels and loose balls: how many stand in the group.</summary>
    public int Count { get; init; } = 1;
    /// <summary>Pendulum: swings across the road (a hazard to time) instead of along its side.</summary>
    public bool Across { get; init; }
}
