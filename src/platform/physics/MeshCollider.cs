using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>
/// Fixed triangle geometry for terrain and track pieces. It is static only: under a
/// <see cref="RigidBody"/> it is refused with a log line. For a triangle (a, b, c),
/// cross(b - a, c - a) is the side that collides (up for ground); the back is passed through.
/// Contacts on the seams between triangles are smoothed so wheels and crates do not catch on them.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Copied] private Vector3[] _vertices = Array.Empty<Vector3>();
    [Copied] private int[] _triangles = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    internal override bool StaticOnly => true;

    internal Vector3[] VertexArray => _vertices;
    internal int[] TriangleArray => _triangles;

    /// <summary>Vertices in the object's own space; bad indices or non-finite vertices are refused.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            PhysicsLog.Error(this, $"Triangle indices must come in threes, got {triangles.Length}; keeping the previous mesh.");
            return;
        }
        foreach (var v in vertices)
        {
            if (!JitterConvert.IsFinite(v))
            {
                PhysicsLog.Error(this, $"Mesh vertices must be finite, got {v}; keeping the previous mesh.");
                return;
            }
        }
        foreach (int i in triangles)
        {
            if (i < 0 || i >= vertices.Length)
            {
                PhysicsLog.Error(this, $"Triangle index {i} is outside the {vertices.Length} vertices; keeping the previous mesh.");
                return;
            }
        }
        _vertices = vertices.ToArray();
        _triangles = triangles.ToArray();
        Rebuild();
    }

    // Worked out ahead on a worker for the scale the collider joins the world at (see PhysicsWorld.Flush).
    private TriangleMesh? _prepared;
    private Vector3 _preparedScale;

    /// <summary>
    /// Works out the triangle mesh for joining the world at this scale, touching nothing but this
    /// collider's own data, so many colliders can be prepared at once on worker threads.
    /// </summary>
    internal void Prepare(Vector3 scale)
    {
        _preparedScale = scale;
        try
        {
            _prepared = _triangles.Length == 0 ? null : PlacedMesh(scale, Vector3.Zero, Quaternion.Identity);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException)
        {
            // Left for the world to build as usual, which says what was wrong with it.
            _prepared = null;
        }
    }

    /// <summary>Takes a triangle mesh already worked out from exactly this collider's data at this scale (a restart's).</summary>
    internal void UsePrepared(TriangleMesh mesh, Vector3 scale)
    {
        _prepared = mesh;
        _preparedScale = scale;
    }

    /// <summary>The triangle mesh its shapes stand on, when it joined as scenery (at its own placement), and the scale it was made at.</summary>
    internal (TriangleMesh Mesh, Vector3 Scale)? SceneryMesh { get; private set; }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        SceneryMesh = null;
        if (_triangles.Length == 0) return;
        // Scenery joins at its own placement: what was prepared at this scale is what would be built here.
        bool scenery = position == Vector3.Zero && rotation == Quaternion.Identity;
        var mesh = _prepared != null && _preparedScale == scale && scenery
            ? _prepared
            : PlacedMesh(scale, position, rotation);
        _prepared = null;
        if (scenery) SceneryMesh = (mesh, scale);
        foreach (var triangle in TriangleShape.CreateAllShapes(mesh)) into.Add(triangle);
        if (into.Count == 0) PhysicsLog.Error(this, "every triangle is degenerate; the mesh takes no part in collisions.");
    }

    /// <summary>Lets go of a prepared mesh that was never used (the collider was refused or went away).</summary>
    internal void DropPrepared() => _prepared = null;

    private TriangleMesh PlacedMesh(Vector3 scale, Vector3 position, Quaternion rotation) =>
        PlacedMesh(_vertices, _triangles, Center, scale, position, rotation);

    /// <summary>The triangle mesh a collider with this data builds; also used to work a course's ground out ahead.</summary>
    internal static TriangleMesh PlacedMesh(Vector3[] vertices, int[] triangles, Vector3 center, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        var placed = new Vector3[vertices.Length];
        for (int i = 0; i < placed.Length; i++)
            placed[i] = position + Vector3.Transform((vertices[i] + center) * scale, rotation);

        // A mirrored scale turns the triangles inside out; swap two corners to keep the up side up.
        var indices = triangles;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            indices = (int[])triangles.Clone();
            for (int t = 0; t < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }

        return TriangleMesh.Create<Vector3>(placed, indices, ignoreDegenerated: true);
    }
}
