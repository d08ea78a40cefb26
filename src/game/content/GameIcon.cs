/*
 * Rasterises the icon in plain code. Draw paints a Canvas back to front, since later pixels
 * overwrite earlier ones and no depth is kept: sky, ridge, the truck's triangles sorted by depth,
 * then the near wheels. Canvas holds linear colours and a flag for each touched pixel, and
 * Downsample must come last, as it turns both into the sprite's RGBA bytes. The rounded outline is
 * tested only for sky and ridge.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// The game's icon, drawn from the truck's own meshes: the red truck seen from the side on a
/// dark ridge against an evening sky, inside a rounded square. Drawn at four times the size and
/// averaged down, so the edges stay smooth at 64 px.
/// </summary>
public static class GameIcon
{
    private const int Supersample = 4;
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.35f, 0.85f, 0.4f));
    private static readonly Vector3 SkyTop = new(0.05f, 0.12f, 0.35f);
    private static readonly Vector3 SkyLow = new(0.95f, 0.45f, 0.12f);
    private static readonly Vector3 Ridge = new(0.035f, 0.05f, 0.04f);
    private static readonly Vector3 Paint = new(0.6f, 0.04f, 0.03f);

    public static Sprite Draw(int size)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), "an icon needs at least 16 px");
        var canvas = new Canvas(size * Supersample);
        int n = canvas.Size;
        float corner = n * 0.18f;
        for (int y = 0; y < n; y++)
        {
            float t = y / (float)(n - 1);
            // The power above 1 holds the top colour longer: half-way down, t = 0.5 gives a blend
            // of only about 0.33.
            var sky = Vector3.Lerp(SkyTop, SkyLow, MathF.Pow(t, 1.6f));
            for (int x = 0; x < n; x++)
                if (InsideRoundedSquare(x + 0.5f, y + 0.5f, n, corner)) canvas.Set(x, y, sky);
        }

        // The truck, its front to the right, standing on a ridge a little below the middle.
        float scale = n * 0.78f / 6.1f;
        float groundY = n * 0.7f;
        // Looks along the X axis: Z runs right, and Y is subtracted because canvas rows count
        // downwards. The scale fits 6.1 units of length into 78% of the width.
        Vector2 ToCanvas(Vector3 p) => new(n * 0.5f + (p.Z - 0.06f) * scale, groundY - p.Y * scale);

        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = x / (float)n - 0.5f;
                // At the centre (u = 0) the ridge starts at 0.688 n, slightly above groundY at 0.7
                // n, so height 0 sits a little inside it; the squared term lowers it towards the
                // sides.
                float ridge = groundY - 0.012f * n + 0.015f * n * MathF.Sin(u * 9f) + 0.12f * n * u * u;
                if (y >= ridge && InsideRoundedSquare(x + 0.5f, y + 0.5f, n, corner)) canvas.Set(x, y, Ridge);
            }

        var parts = new (Mesh Mesh, Material[] Materials)[]
        {
            (TruckMeshes.Chassis(), TruckMeshes.ChassisMaterials()),
            (TruckMeshes.Bed(), TruckMeshes.BedMaterials(MeshPalette.Paint(Paint))),
            (TruckMeshes.Cab(), TruckMeshes.CabMaterials(MeshPalette.Paint(Paint))),
        };
        var faces = new List<(float Depth, Vector2 A, Vector2 B, Vector2 C, Vector3 Colour)>();
        foreach (var (mesh, materials) in parts)
            for (int s = 0; s < mesh.Submeshes.Count; s++)
            {
                var colour = new Vector3(materials[s].Color.X, materials[s].Color.Y, materials[s].Color.Z);
                int[] tri = mesh.Submeshes[s];
                for (int i = 0; i < tri.Length; i += 3)
                {
                    Vector3 a = mesh.Positions[tri[i]], b = mesh.Positions[tri[i + 1]], c = mesh.Positions[tri[i + 2]];
                    // A triangle without area has a zero cross product, which normalises to NaN
                    // and is dropped below, as are faces nearly edge-on to the viewer unless they
                    // point upwards.
                    var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                    // Seen from the +X side: faces turned away are hidden by the near ones anyway.
                    if (float.IsNaN(normal.X) || MathF.Abs(normal.X) < 0.05f && normal.Y < 0.5f) continue;
                    // The absolute value lights a face the same whichever way its corners wind.
                    // Shade runs from 0.45 to 1.2; a colour it pushes past 1 is clamped in ToSrgb.
                    float shade = 0.45f + 0.75f * MathF.Max(0f, MathF.Abs(Vector3.Dot(normal, Light)));
                    faces.Add(((a.X + b.X + c.X) / 3f, ToCanvas(a), ToCanvas(b), ToCanvas(c), colour * shade));
                }
            }
        // Far faces (small X) go first so that near ones cover them. OrderBy is stable, so equal
        // depths keep the order chassis, bed, cab.
        foreach (var face in faces.OrderBy(f => f.Depth)) canvas.Triangle(face.A, face.B, face.C, face.Colour);

        foreach (var wheel in TruckMeshes.WheelCenters.Where(w => w.X > 0f))
        {
            var centre = ToCanvas(wheel);
            canvas.Disc(centre, TruckMeshes.WheelRadius * scale, new Vector3(0.02f, 0.02f, 0.022f));
            canvas.Disc(centre, TruckMeshes.WheelRadius * 0.55f * scale, new Vector3(0.5f, 0.52f, 0.55f));
            canvas.Disc(centre, TruckMeshes.WheelRadius * 0.2f * scale, new Vector3(0.12f, 0.12f, 0.13f));
        }
        return new Sprite($"icon-{size}", size, size, canvas.Downsample(Supersample));
    }

    private static bool InsideRoundedSquare(float x, float y, int n, float r)
    {
        // Distance past the inner square from r to n − r, 0 between those lines, so only the
        // corners are cut. With n = 256 and r = 46.08, the point (0.5, 0.5) gives 4155 against
        // 2123 and is outside; (0.5, 128) gives 2078 and is inside.
        float dx = MathF.Max(MathF.Max(r - x, x - (n - r)), 0f);
        float dy = MathF.Max(MathF.Max(r - y, y - (n - r)), 0f);
        return dx * dx + dy * dy <= r * r;
    }

    /// <summary>Linear colours with coverage, at the supersampled size.</summary>
    private sealed class Canvas
    {
        private readonly Vector3[] _colour;
        /// <summary>
        /// Tells a black pixel from an untouched one, which Downsample must leave out.
        /// </summary>
        private readonly bool[] _covered;

        public Canvas(int size)
        {
            Size = size;
            _colour = new Vector3[size * size];
            _covered = new bool[size * size];
        }

        public int Size { get; }

        /// <summary>
        /// Checks no bounds: an x past the row's end would land in the next row. Callers keep to
        /// the canvas, and Triangle and Disc clip their boxes to it first.
        /// </summary>
        public void Set(int x, int y, Vector3 colour)
        {
            _colour[y * Size + x] = colour;
            _covered[y * Size + x] = true;
        }

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector3 colour)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            float area = Edge(a, b, c);
            if (MathF.Abs(area) < 1e-6f) return;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Dividing by the signed area makes all three weights positive inside for
                    // either winding. Zero counts as inside, so neighbouring triangles leave no
                    // gap along a shared edge.
                    float w0 = Edge(b, c, p) / area, w1 = Edge(c, a, p) / area, w2 = Edge(a, b, p) / area;
                    if (w0 >= 0f && w1 >= 0f && w2 >= 0f) Set(x, y, colour);
                }
        }

        public void Disc(Vector2 centre, float radius, Vector3 colour)
        {
            int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(Size - 1, (int)(centre.X + radius) + 1);
            int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(Size - 1, (int)(centre.Y + radius) + 1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), centre) <= radius * radius) Set(x, y, colour);
        }

        /// <summary>Averages each block in linear light and writes sRGB bytes with coverage as alpha.</summary>
        public byte[] Downsample(int factor)
        {
            int size = Size / factor;
            var rgba = new byte[size * size * 4];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var sum = Vector3.Zero;
                    int covered = 0;
                    for (int sy = 0; sy < factor; sy++)
                        for (int sx = 0; sx < factor; sx++)
                        {
                            int i = (y * factor + sy) * Size + x * factor + sx;
                            if (!_covered[i]) continue;
                            sum += _colour[i];
                            covered++;
                        }
                    int o = (y * size + x) * 4;
                    if (covered == 0) continue;
                    // Divides by the covered samples only, so empty ones do not darken the rim.
                    // Coverage goes into alpha instead: 8 of 16 samples give 127.
                    var c = sum / covered;
                    rgba[o] = ToSrgb(c.X);
                    rgba[o + 1] = ToSrgb(c.Y);
                    rgba[o + 2] = ToSrgb(c.Z);
                    rgba[o + 3] = (byte)(covered * 255 / (factor * factor));
                }
            return rgba;
        }

        /// <summary>
        /// Twice the signed area of a, b, p; the sign tells on which side of the line from a to b
        /// the point p lies.
        /// </summary>
        private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

        private static byte ToSrgb(float linear)
        {
            linear = Math.Clamp(linear, 0f, 1f);
            // The sRGB transfer curve, straight near black and a power above it: linear 0.5
            // becomes about 0.735, byte 188.
            float s = linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
            return (byte)Math.Clamp((int)MathF.Round(s * 255f), 0, 255);
        }
    }
}
