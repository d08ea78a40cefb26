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
    // Each box is one more pass over the moving things; past a few, merging costs less than drawing.
    private const int MaxBoxes = 4;

    private readonly List<(BoundingBox Bounds, Matrix4x4 World, bool Casts)> _moving = new();
    private readonly List<Box> _boxes = new();
    private readonly List<(int X, int Y, int Width, int Height)> _result = new();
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

    /// <summary>Adds one drawn renderer with its uploaded mesh (whose identity changes with the mesh drawn) and world placement.</summary>
    public void Add(MeshRenderer renderer, object parts, in Matrix4x4 world)
    {
        if (renderer.Mesh is not { } mesh) return;
        if (!Holds(renderer))
        {
            _moving.Add((mesh.Bounds, world, renderer.CastsShadows));
            return;
        }
        var (min, _) = WorldBox(mesh.Bounds, world);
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
    /// renderers and their shadows on the backdrop can cover, as boxes that do not overlap: one
    /// round each group of things that touch on screen, so two models apart are two boxes and the
    /// backdrop between them is never drawn again. Empty when nothing moves; null when there is no
    /// backdrop or the boxes cannot be bounded usefully, and the whole picture is drawn.
    /// </summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)>? MovingBoxes(Vector3 sunDir, bool shadows, in Matrix4x4 viewProjection, int width, int height)
    {
        _boxes.Clear();
        if (_still == 0 || width <= 0 || height <= 0) return null;
        if (shadows && sunDir.Y > -LowestSun)
            foreach (var moving in _moving)
                if (moving.Casts) return null;
        foreach (var (bounds, world, casts) in _moving)
        {
            float left = float.PositiveInfinity, right = float.NegativeInfinity, bottom = float.PositiveInfinity, top = float.NegativeInfinity;
            // The corners of the turned box itself, not of a box round it, and for a caster also where
            // each corner's shadow meets the backdrop's lowest point: the shadow can fall on nothing of
            // the backdrop outside what these points span.
            int points = casts && shadows ? 16 : 8;
            for (int i = 0; i < points; i++)
            {
                var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z), world);
                if (i >= 8) corner += sunDir * MathF.Max(0f, (corner.Y - _floor) / -sunDir.Y);
                var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
                // Reaching behind the eye, the box has no bounded picture.
                if (clip.W < 1e-3f) return null;
                float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
            int x0 = Math.Clamp((int)MathF.Floor(left) - Margin, 0, width), x1 = Math.Clamp((int)MathF.Ceiling(right) + Margin, 0, width);
            int y0 = Math.Clamp((int)MathF.Floor(bottom) - Margin, 0, height), y1 = Math.Clamp((int)MathF.Ceiling(top) + Margin, 0, height);
            if (x1 > x0 && y1 > y0) Gather(new Box(x0, y0, x1, y1));
        }
        while (_boxes.Count > MaxBoxes) MergeClosest();
        long area = 0;
        foreach (var b in _boxes) area += (long)(b.X1 - b.X0) * (b.Y1 - b.Y0);
        if (area >= (long)(MostOfThePicture * width * height)) return null;
        _result.Clear();
        foreach (var b in _boxes) _result.Add((b.X0, b.Y0, b.X1 - b.X0, b.Y1 - b.Y0));
        return _result;
    }

    /// <summary>Adds a box, merged with every box it overlaps (and those the merged one then overlaps), so the boxes stay apart.</summary>
    private void Gather(Box box)
    {
        for (int i = _boxes.Count - 1; i >= 0; i--)
        {
            if (!box.Overlaps(_boxes[i])) continue;
            box = box.Union(_boxes[i]);
            _boxes.RemoveAt(i);
            // The grown box may now reach boxes already passed.
            i = _boxes.Count;
        }
        _boxes.Add(box);
    }

    /// <summary>Merges the two boxes whose union adds the least area that neither covers.</summary>
    private void MergeClosest()
    {
        int a = 0, b = 1;
        long best = long.MaxValue;
        for (int i = 0; i < _boxes.Count; i++)
            for (int j = i + 1; j < _boxes.Count; j++)
            {
                long added = _boxes[i].Union(_boxes[j]).Area - _boxes[i].Area - _boxes[j].Area;
                if (added < best) (best, a, b) = (added, i, j);
            }
        var merged = _boxes[a].Union(_boxes[b]);
        _boxes.RemoveAt(b);
        _boxes.RemoveAt(a);
        Gather(merged);
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1)
    {
        public long Area => (long)(X1 - X0) * (Y1 - Y0);
        public bool Overlaps(Box o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public Box Union(Box o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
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
