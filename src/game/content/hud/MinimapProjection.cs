using System.Numerics;

namespace Ridgehaul.Content;

/// <summary>
/// The minimap's top-down view of one course: world X to the right, world Z up, the road's
/// bounds fitted into the unit square with a margin and the shape kept. Map points are 0..1
/// each way from the top-left corner; anything beyond the road's bounds sits on the edge.
/// </summary>
public sealed class MinimapProjection
{
    public const float Margin = 0.08f;

    private readonly float _minX, _maxZ, _scale, _padX, _padY;

    private MinimapProjection(float minX, float maxX, float minZ, float maxZ)
    {
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 1f);
        _scale = (1f - 2f * Margin) / span;
        // The shorter side is centred.
        _padX = Margin + (span - (maxX - minX)) * 0.5f * _scale;
        _padY = Margin + (span - (maxZ - minZ)) * 0.5f * _scale;
        _minX = minX;
        _maxZ = maxZ;
    }

    /// <summary>The view of a road, or null when it has too few points to draw.</summary>
    public static MinimapProjection? For(IReadOnlyList<Vector3> road)
    {
        if (road.Count < 2) return null;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in road)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        return minX <= maxX ? new MinimapProjection(minX, maxX, minZ, maxZ) : null;
    }

    /// <summary>Where a world point falls on the map, clamped to it.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        float x = _padX + (world.X - _minX) * _scale;
        float y = _padY + (_maxZ - world.Z) * _scale;
        return new Vector2(Math.Clamp(x, 0f, 1f), Math.Clamp(y, 0f, 1f));
    }

    /// <summary>A heading drawn on the map, in degrees clockwise from straight up.</summary>
    public static float HeadingDegrees(Vector3 forward) =>
        forward.X * forward.X + forward.Z * forward.Z < 1e-8f ? 0f : MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
}
