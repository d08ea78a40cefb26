using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;

namespace Ridgehaul.Platform;

/// <summary>
/// Triangle meshes for a scene's static mesh colliders made before they join: the ones the last
/// load of the same scene stood on (the restart button), or ones worked out on a worker from a
/// description of the scene's ground (a launch straight into a level). A collider with exactly the
/// same data and scale takes its mesh instead of working it out again. A triangle mesh is plain data
/// made from the collider's vertices alone, so the world built from it is the same as from a new one.
/// </summary>
internal sealed class CarriedMeshes
{
    private readonly Dictionary<(int, int, Vector3), List<Entry>> _byShape = new();

    public int Count { get; private set; }

    public void Add(Vector3[] vertices, int[] triangles, Vector3 center, Vector3 scale, TriangleMesh mesh)
    {
        var key = Key(vertices, triangles, scale);
        if (!_byShape.TryGetValue(key, out var list)) _byShape[key] = list = new List<Entry>(1);
        list.Add(new Entry(vertices, triangles, center, scale, mesh));
        Count++;
    }

    /// <summary>Works out the meshes of colliders described ahead, as they would on joining; safe on a worker.</summary>
    public static CarriedMeshes Make(IReadOnlyList<GroundPiece> pieces)
    {
        var made = new CarriedMeshes();
        foreach (var p in pieces)
        {
            if (p.Triangles.Length == 0) continue;
            made.Add(p.Vertices, p.Triangles, Vector3.Zero, p.Scale,
                MeshCollider.PlacedMesh(p.Vertices, p.Triangles, Vector3.Zero, p.Scale, Vector3.Zero, Quaternion.Identity));
        }
        return made;
    }

    /// <summary>The carried mesh exactly this collider at this scale would make, taken out; null when none.</summary>
    public TriangleMesh? Take(MeshCollider c, Vector3 scale)
    {
        if (!_byShape.TryGetValue(Key(c.VertexArray, c.TriangleArray, scale), out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Scale != scale || e.Center != c.Center
                || !MemoryMarshal.AsBytes(c.VertexArray.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(e.Vertices.AsSpan()))
                || !c.TriangleArray.AsSpan().SequenceEqual(e.Triangles)) continue;
            list.RemoveAt(i);
            Count--;
            return e.Mesh;
        }
        return null;
    }

    private static (int, int, Vector3) Key(Vector3[] vertices, int[] triangles, Vector3 scale) =>
        (vertices.Length, triangles.Length, vertices.Length > 0 ? vertices[0] * scale : Vector3.Zero);

    private readonly record struct Entry(Vector3[] Vertices, int[] Triangles, Vector3 Center, Vector3 Scale, TriangleMesh Mesh);
}
