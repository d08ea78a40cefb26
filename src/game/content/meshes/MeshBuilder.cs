/*
 * Collects vertices and per-slot triangle indices for simple solids and copies them into a Mesh on
 * Build. The shape methods work in local space and end in AddVertex, which applies the current
 * placement, and AddIndices, which files a triangle under the current slot. Vertices lie in one
 * pool shared by the slots, so only the indices are divided by material. Slot and placement are
 * state that affects later shapes, not those already added, so set them first. Place changes the
 * placement until its scope is disposed; the slot is not part of that scope.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>
/// Builds a <see cref="Mesh"/> out of simple solids, one index list per material slot. Shapes
/// go into the current <see cref="Slot"/> and through the current placement (see
/// <see cref="Place"/>). Every triangle is wound so that Cross(b - a, c - a) points out.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<List<int>> _slots = new();
    /// <summary>
    /// These three describe one placement and must change together: SetPlacement derives the last
    /// two from the first, and Restore puts back all three.
    /// </summary>
    private Matrix4x4 _placement = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _mirrored;

    public MeshBuilder(string name) => Name = name;

    public string Name { get; }

    /// <summary>The material slot new shapes go into.</summary>
    public int Slot { get; set; }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _slots.Sum(s => s.Count) / 3;

    /// <summary>
    /// Selecting a slot does not create it; its index list appears when the first triangle is
    /// added.
    /// </summary>
    public MeshBuilder InSlot(int slot)
    {
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(slot));
        Slot = slot;
        return this;
    }

    /// <summary>Places what is added until the scope is disposed: <paramref name="local"/> first, then the placement around it.</summary>
    public IDisposable Place(Matrix4x4 local)
    {
        var saved = (_placement, _normalMatrix, _mirrored);
        // Vectors are rows here, so the left matrix acts first: a local rotation inside an outer
        // lift turns the shape about its own origin, then raises it.
        SetPlacement(local * _placement);
        // Nested scopes must be disposed innermost first, because each restores the placement that
        // was current when it was opened.
        return new Restore(this, saved);
    }

    public IDisposable Place(Vector3 offset, Quaternion rotation) =>
        Place(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset));

    /// <summary>A flat triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        // A triangle with almost no area has no usable direction, so it gets an upward normal
        // instead of a division by zero.
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        // The corners get their own vertices, not shared with neighbours, so the face shades flat.
        // The other two follow directly, hence i + 1 and i + 2.
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddIndices(i, i + 1, i + 2);
    }

    /// <summary>A flat quad, corners in order so that Cross(b - a, c - a) is its outward side.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // Only the first three corners set the normal, so the fourth should lie in their plane.
        // The quad is split along a to c.
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = AddVertex(a, n);
        AddVertex(b, n);
        AddVertex(c, n);
        AddVertex(d, n);
        AddIndices(i, i + 1, i + 2);
        AddIndices(i, i + 2, i + 3);
    }

    /// <summary>A flat convex polygon, wound to face away from <paramref name="inside"/>.</summary>
    public void AddConvexFace(Vector3 inside, params Vector3[] polygon)
    {
        if (polygon.Length < 3) throw new ArgumentException("A face needs at least three corners.", nameof(polygon));
        var centroid = Vector3.Zero;
        foreach (var p in polygon) centroid += p;
        centroid /= polygon.Length;
        var n = Vector3.Zero;
        // Sums the cross products of a fan from the first corner, giving a vector along the face
        // normal whose direction follows the corner order. The corners must enclose some area, or
        // there is no direction to normalize.
        for (int k = 1; k + 1 < polygon.Length; k++) n += Vector3.Cross(polygon[k] - polygon[0], polygon[k + 1] - polygon[0]);
        // The fan's normal should point from the inside point towards the face. If it points back,
        // both the normal and the winding are reversed, so callers may list corners either way
        // round.
        bool reverse = Vector3.Dot(n, centroid - inside) < 0f;
        n = Vector3.Normalize(reverse ? -n : n);
        int first = _positions.Count;
        foreach (var p in polygon) AddVertex(p, n);
        for (int k = 1; k + 1 < polygon.Length; k++)
        {
            // Swaps the last two corners of each fan triangle: for four corners, (0, 1, 2) and (0,
            // 2, 3) become (0, 2, 1) and (0, 3, 2).
            if (reverse) AddIndices(first, first + k + 1, first + k);
            else AddIndices(first, first + k, first + k + 1);
        }
    }

    /// <summary>An axis-aligned box (in the current placement), flat faces.</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        // Each call orders its half edges so that Cross(u, v) follows the face direction: Y then Z
        // for +X, Z then Y for -X.
        Face(center, Vector3.UnitX * h.X, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z);
        Face(center, -Vector3.UnitX * h.X, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        Face(center, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X);
        Face(center, -Vector3.UnitY * h.Y, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
        Face(center, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        Face(center, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y, Vector3.UnitX * h.X);
    }

    /// <summary>A box between two corners.</summary>
    public void AddBoxBetween(Vector3 min, Vector3 max) => AddBox((min + max) * 0.5f, Vector3.Abs(max - min));

    /// <summary>
    /// A ramp: the box of <paramref name="size"/> cut diagonally, full height at its back (-Z)
    /// and thin at its front (+Z), where it is <paramref name="frontHeight"/> tall.
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size, float frontHeight = 0f)
    {
        var h = size * 0.5f;
        // Height of the front edge relative to the centre, kept within the box: size.Y 0.5 with
        // frontHeight 0.18 gives -0.25 + 0.18 = -0.07.
        float fy = -h.Y + Math.Clamp(frontHeight, 0f, size.Y);
        Vector3 P(float x, float y, float z) => center + new Vector3(x, y, z);
        // With a front height of zero the slope passes through the box's centre, which then could
        // not tell its two sides apart. This point, lower and nearer the back, stays inside for
        // such a wedge too.
        var inside = center + new Vector3(0, -h.Y * 0.5f, -h.Z * 0.5f);
        var bl = P(-h.X, -h.Y, -h.Z); var br = P(h.X, -h.Y, -h.Z);
        var fl = P(-h.X, -h.Y, h.Z); var fr = P(h.X, -h.Y, h.Z);
        var tbl = P(-h.X, h.Y, -h.Z); var tbr = P(h.X, h.Y, -h.Z);
        var tfl = P(-h.X, fy, h.Z); var tfr = P(h.X, fy, h.Z);
        AddConvexFace(inside, bl, br, fr, fl);
        AddConvexFace(inside, bl, br, tbr, tbl);
        AddConvexFace(inside, tbl, tbr, tfr, tfl);
        // At almost no front height the top front corners meet the bottom ones, so the front face
        // is left out and the sides become triangles.
        if (fy > -h.Y + 1e-5f)
        {
            AddConvexFace(inside, fl, fr, tfr, tfl);
            AddConvexFace(inside, bl, fl, tfl, tbl);
            AddConvexFace(inside, br, fr, tfr, tbr);
        }
        else
        {
            AddConvexFace(inside, bl, fl, tbl);
            AddConvexFace(inside, br, fr, tbr);
        }
    }

    /// <summary>A round solid from <paramref name="from"/> to <paramref name="to"/>; radii may differ (a cone when one is 0). Smooth sides, flat caps.</summary>
    public void AddCylinder(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments = 12, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var axis = to - from;
        float length = axis.Length();
        // Coincident ends give no axis to build around, so nothing is added.
        if (length < 1e-6f) return;
        var w = axis / length;
        // The helper axis must not be near parallel to w, or the cross product vanishes; a nearly
        // vertical cylinder therefore uses X. Then u, v and w form a right-handed frame, which the
        // windings below rely on.
        var u = Vector3.Normalize(Vector3.Cross(w, MathF.Abs(w.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(w, u);
        Vector3 Radial(int k)
        {
            float a = MathF.Tau * k / segments;
            return u * MathF.Cos(a) + v * MathF.Sin(a);
        }

        int start = _positions.Count;
        // Runs one step past the last segment, repeating the first pair of vertices, so the index
        // loop needs no wrap-around. Even offsets lie on the from end, odd ones on the to end.
        for (int k = 0; k <= segments; k++)
        {
            var r = Radial(k);
            // Tilts the normal to stay perpendicular to a sloping side. For length 2 and radii 1
            // to 0 it is 2r + w, while the side runs along 2w - r; their dot product is -2 + 2 =
            // 0.
            var n = Vector3.Normalize(r * length + w * (radiusFrom - radiusTo));
            AddVertex(from + r * radiusFrom, n);
            AddVertex(to + r * radiusTo, n);
        }
        for (int k = 0; k < segments; k++)
        {
            int a = start + 2 * k, b = a + 2, c = a + 3, d = a + 1;
            // Each segment's side is two triangles, and one collapses where an end narrows to a
            // point. A 12-segment cone thus has 12 side triangles, not 24.
            if (radiusFrom > 1e-6f) AddIndices(a, b, c);
            if (radiusTo > 1e-6f || radiusFrom <= 1e-6f) AddIndices(a, c, d);
        }
        if (!caps) return;
        // Caps have their own vertices because their flat normals differ from the sides'. A
        // pointed end needs none.
        if (radiusTo > 1e-6f) Disc(to, w, u, v, radiusTo, segments, outward: true);
        if (radiusFrom > 1e-6f) Disc(from, w, u, v, radiusFrom, segments, outward: false);
    }

    /// <summary>A smooth sphere from a subdivided icosahedron (0 = 20 triangles, 1 = 80, 2 = 320).</summary>
    public void AddSphere(Vector3 center, float radius, int subdivisions = 1, Vector3? scale = null)
    {
        var (points, faces) = Icosphere(subdivisions);
        var s = scale ?? Vector3.One;
        int start = _positions.Count;
        foreach (var p in points)
        {
            // Dividing by the scale gives the ellipsoid's true normal: with scale (0.4, 1, 1), p =
            // (0.6, 0.8, 0) gives (1.5, 0.8, 0) before normalizing. No scale component may be
            // zero.
            var n = Vector3.Normalize(p / s);
            AddVertex(center + p * radius * s, n);
        }
        foreach (var (a, b, c) in faces) AddIndices(start + a, start + b, start + c);
    }

    /// <summary>A faceted lump: an icosphere pushed in and out by <paramref name="roughness"/>, the same for the same seed.</summary>
    public void AddLump(Vector3 center, Vector3 radii, float roughness, uint seed, int subdivisions = 1)
    {
        var (points, faces) = Icosphere(subdivisions);
        var moved = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            // The hash is in [0, 1), so roughness 0.12 scales a corner by 0.88 up to just under
            // 1.12.
            float bump = 1f + roughness * (Hash(seed, i) * 2f - 1f);
            // Corners move before the faces are made, once per shared point, so neighbouring
            // facets still meet without gaps.
            moved[i] = center + points[i] * radii * bump;
        }
        foreach (var (a, b, c) in faces) AddConvexFace(center, moved[a], moved[b], moved[c]);
    }

    /// <summary>
    /// Slots run from 0 to the highest one that received a triangle; one skipped on the way becomes
    /// an empty list, which keeps later slot numbers aligned with their materials.
    /// </summary>
    public Mesh Build()
    {
        var lists = new int[_slots.Count][];
        for (int s = 0; s < lists.Length; s++) lists[s] = _slots[s].ToArray();
        return new Mesh(Name, _positions.ToArray(), _normals.ToArray(), lists);
    }

    /// <summary>One box face: <paramref name="n"/> from the centre to the face, <paramref name="u"/> and <paramref name="v"/> its half edges with Cross(u, v) along n.</summary>
    private void Face(Vector3 center, Vector3 n, Vector3 u, Vector3 v)
    {
        var c = center + n;
        // Going round in this order, Cross(b - a, c - a) is 4 * Cross(u, v), so the quad faces
        // along n.
        AddQuad(c - u - v, c + u - v, c + u + v, c - u + v);
    }

    /// <summary>
    /// A fan around a centre vertex. The rim runs from u towards v, which winds it to face along w;
    /// the other side swaps the last two corners.
    /// </summary>
    private void Disc(Vector3 center, Vector3 w, Vector3 u, Vector3 v, float radius, int segments, bool outward)
    {
        var n = outward ? w : -w;
        int mid = AddVertex(center, n);
        for (int k = 0; k <= segments; k++)
        {
            float a = MathF.Tau * k / segments;
            AddVertex(center + (u * MathF.Cos(a) + v * MathF.Sin(a)) * radius, n);
        }
        for (int k = 0; k < segments; k++)
        {
            if (outward) AddIndices(mid, mid + 1 + k, mid + 2 + k);
            else AddIndices(mid, mid + 2 + k, mid + 1 + k);
        }
    }

    /// <summary>
    /// Returns the new vertex's index in the shared pool. A normal that the placement reduces to
    /// almost nothing is kept as given.
    /// </summary>
    private int AddVertex(Vector3 p, Vector3 n)
    {
        _positions.Add(Vector3.Transform(p, _placement));
        var tn = Vector3.TransformNormal(n, _normalMatrix);
        _normals.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : n);
        return _positions.Count - 1;
    }

    /// <summary>
    /// Takes corners wound outwards in local space and adds missing slot lists up to the current
    /// one.
    /// </summary>
    private void AddIndices(int a, int b, int c)
    {
        while (_slots.Count <= Slot) _slots.Add(new List<int>());
        var list = _slots[Slot];
        list.Add(a);
        // A mirrored placement turns every triangle inside out; swap two corners back.
        if (_mirrored) { list.Add(c); list.Add(b); }
        else { list.Add(b); list.Add(c); }
    }

    private void SetPlacement(Matrix4x4 m)
    {
        _placement = m;
        // The translation is cleared so that transposing the inverse cannot carry it into the
        // fourth column.
        var linear = m with { M41 = 0, M42 = 0, M43 = 0 };
        // A placement stretched by (2, 1, 1) multiplies normals by (0.5, 1, 1), which keeps them
        // perpendicular to the stretched surface.
        _normalMatrix = Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        // An odd number of mirrored axes makes the determinant negative: scale (-1, 1, 1) gives
        // -1, while mirroring two axes is only a rotation.
        _mirrored = linear.GetDeterminant() < 0f;
    }

    private static (List<Vector3> Points, List<(int, int, int)> Faces) Icosphere(int subdivisions)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++) points[i] = Vector3.Normalize(points[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Every pass turns one triangle into four, so the limit of 4 caps a sphere at 20 * 256 =
        // 5120 triangles.
        for (int s = 0; s < Math.Clamp(subdivisions, 0, 4); s++)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // The two faces on an edge may name its ends in opposite order; sorting them finds
                // the same midpoint, so it is added once. The first pass grows 12 points by 30
                // edges to 42.
                var key = a < b ? (a, b) : (b, a);
                if (!mids.TryGetValue(key, out int m))
                {
                    m = points.Count;
                    // Pushes the midpoint out to the unit sphere; otherwise subdividing would only
                    // split the flat faces.
                    points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
                    mids[key] = m;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        // Whatever order the table has, face every triangle outwards.
        for (int i = 0; i < faces.Count; i++)
        {
            var (a, b, c) = faces[i];
            // The corners' sum points away from the origin, so a negative dot product means the
            // face looks inwards.
            if (Vector3.Dot(Vector3.Cross(points[b] - points[a], points[c] - points[a]), points[a] + points[b] + points[c]) < 0f)
                faces[i] = (a, c, b);
        }
        return (points, faces);
    }

    /// <summary>
    /// Mixes seed and point index with wrapping integer arithmetic, so equal inputs give equal
    /// results. The low 24 bits divided by 2^24 fit a float exactly and stay below 1.
    /// </summary>
    private static float Hash(uint seed, int i)
    {
        uint h = seed * 0x9E3779B9u ^ (uint)i * 0x85EBCA6Bu;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    private sealed class Restore : IDisposable
    {
        private readonly MeshBuilder _builder;
        private readonly (Matrix4x4 Placement, Matrix4x4 Normal, bool Mirrored) _saved;
        private bool _done;

        public Restore(MeshBuilder builder, (Matrix4x4, Matrix4x4, bool) saved)
        {
            _builder = builder;
            _saved = saved;
        }

        public void Dispose()
        {
            // Only the first call restores; a repeated one could overwrite a placement set since.
            if (_done) return;
            _done = true;
            (_builder._placement, _builder._normalMatrix, _builder._mirrored) = _saved;
        }
    }
}
