using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ridgehaul.Platform;

/// <summary>
/// Sorts one still view's renderers into the backdrop (flagged <see cref="MeshRenderer.Backdrop"/>,
/// opaque) and the rest, and works out two things from them: a key that changes whenever the
/// backdrop's picture would (camera, light, sizes, quality, any backdrop renderer), and the screen
/// box the rest and their shadows can reach, which is all a redraw over the kept picture must draw.
/// </summary>
internal sealed class BackdropPlan
{
    // A sun this close to the horizon throws shadows too long to bound usefully.
    private const float LowestSun = 0.05f;
    // Nothing is saved by a box covering most of the picture; it is then drawn whole.
    private const float MostOfThePicture = 0.8f;
    private const int Margin = 2;

    private readonly List<(Vector3 Min, Vector3 Max, bool Casts)> _moving = new();
    private HashCode _key;
    private int _still;
    private float _floor;

    /// <summary>The key of the backdrop's picture, once every renderer is added.</summary>
    public int Key => _key.ToHashCode();

    /// <summary>How many renderers the backdrop holds; none, and there is nothing to keep.</summary>
    public int StillCount => _still;

    /// <summary>Whether a renderer can be drawn once and kept: flagged and wholly opaque (see-through things are blended over what is behind them every time).</summary>
    public static bool Holds(MeshRenderer renderer)
    {
        if (!renderer.Backdrop) return false;
        var materials = renderer.SharedMaterials;
        for (int i = 0; i < materials.Count; i++)
            if (materials[i].Color.W < 0.999f) return false;
        return true;
    }

    /// <summary>Starts a frame's plan with everything the whole picture depends on.</summary>
    public void Begin(Camera camera, SceneLighting lighting, RenderQuality quality, int shadowSize, int windowWidth, int windowHeight, int width, int height)
    {
        _moving.Clear();
        _still = 0;
        _floor = float.PositiveInfinity;
        _key = new HashCode();
        _key.Add(windowWidth);
        _key.Add(windowHeight);
        _key.Add(width);
        _key.Add(height);
        _key.Add(quality);
        _key.Add(shadowSize);
        SceneRenderer.AddView(ref _key, camera, lighting);
    }

    /// <summary>Adds one drawn renderer with its uploaded parts (whose identity changes with the mesh drawn) and world placement.</summary>
    public void Add(MeshRenderer renderer, object parts, in Matrix4x4 world)
    {
        if (renderer.Mesh is not { } mesh) return;
        var (min, max) = WorldBox(mesh.Bounds, world);
        if (!Holds(renderer))
        {
            _moving.Add((min, max, renderer.CastsShadows));
            return;
        }
        _still++;
        _key.Add(RuntimeHelpers.GetHashCode(renderer));
        _key.Add(renderer.Transform.PlacementStamp);
        _key.Add(RuntimeHelpers.GetHashCode(parts));
        _key.Add(renderer.CastsShadows);
        var materials = renderer.SharedMaterials;
        for (int i = 0; i < materials.Count; i++)
        {
            _key.Add(RuntimeHelpers.GetHashCode(materials[i]));
            _key.Add(materials[i].Color);
            _key.Add(materials[i].Gloss);
        }
        _floor = MathF.Min(_floor, min.Y);
    }

    /// <summary>
    /// The pixels (OpenGL's, from the bottom left) of a picture of this size that the moving
    /// renderers and their shadows on the backdrop can cover; empty when nothing moves; null when
    /// there is no backdrop or the box cannot be bounded usefully, and the whole picture is drawn.
    /// </summary>
    public (int X, int Y, int Width, int Height)? MovingBox(Vector3 sunDir, bool shadows, in Matrix4x4 viewProjection, int width, int height)
    {
        if (_still == 0 || width <= 0 || height <= 0) return null;
        if (_moving.Count == 0) return (0, 0, 0, 0);
        float left = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.PositiveInfinity, top = float.NegativeInfinity;
        foreach (var (lo, hi, casts) in _moving)
        {
            var min = lo;
            var max = hi;
            if (casts && shadows)
            {
                // The shadow runs down the sunlight until the box has sunk below the backdrop's lowest
                // point; below that there is nothing of the backdrop to fall on.
                if (sunDir.Y > -LowestSun) return null;
                var run = sunDir * MathF.Max(0f, (hi.Y - _floor) / -sunDir.Y);
                min = Vector3.Min(min, Vector3.Max(lo + run, new Vector3(float.NegativeInfinity, _floor, float.NegativeInfinity)));
                max = Vector3.Max(max, hi + run);
            }
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
                // Reaching behind the eye, the box has no bounded picture.
                if (clip.W < 1e-3f) return null;
                float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }
        int x0 = Math.Clamp((int)MathF.Floor(left) - Margin, 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right) + Margin, 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(bottom) - Margin, 0, height), y1 = Math.Clamp((int)MathF.Ceiling(top) + Margin, 0, height);
        if ((long)(x1 - x0) * (y1 - y0) >= (long)(MostOfThePicture * width * height)) return null;
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(BoundingBox bounds, in Matrix4x4 world)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
