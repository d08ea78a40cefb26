using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>The level catalogue: each level's start spot, heading and time, and which levels are cargo runs.</summary>
public static class LevelCatalogue
{
    public readonly record struct LevelStart(Vector3 Position, Vector3 Angles, float Seconds);

    /// <summary>Entry N-1 is level N.</summary>
    public static readonly LevelStart[] Levels =
    {
        new(new(20f, 296.2f, 350f), new(0f, -90f, 0f), 105f),
        new(new(-372.239f, 313.719f, 367.57f), new(0f, -168.492f, 3.989f), 120f),
        new(new(72.35f, 301.83f, 359.83f), new(-2f, -87f, 0f), 135f),
        new(new(21.75f, 349.57f, 517.62f), new(0f, -96.68401f, 0f), 160f),
        new(new(503.19f, 338.46f, 450.53f), new(0f, -176.609f, 0f), 180f),
        new(new(-27.02f, 347.19f, -132.57f), new(0f, -90f, 0f), 210f),
        new(new(503.26f, 338.39f, 449.92f), new(0f, -169.736f, 0f), 240f),
        new(new(535.73f, 295.28f, 133.89f), new(0f, -162.798f, 0f), 270f),
        new(new(146.17f, 350.25f, 537.79f), new(0f, -290.947f, 0f), 300f),
        new(new(55.92921f, 351.31f, -63.25186f), new(0f, -82.178f, 0f), 330f),
        new(new(-437.73f, 289.04f, 107.52f), new(0f, -37.488f, 0f), 420f),
        new(new(429.2377f, 315.07f, 346.76f), new(0f, -71.64001f, 0f), 480f),
        new(new(445.3637f, 337.93f, -152.0085f), new(4.368f, 39.784f, -1.815f), 540f),
        new(new(74.81f, 301.47f, 360.01f), new(-7.911f, -85.70901f, 0f), 600f),
        new(new(-27.02f, 347.19f, -132.57f), new(0f, -90f, 0f), 660f),
    };

    /// <summary>Levels 1, 4, 7, 10 and 13 are the truck's cargo runs: crates ride on the bed.</summary>
    public static bool IsCargoRun(int level) => level % 3 == 1;
}
