using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Triangles with one index list per material slot. Positions are in the object's local space
/// (+X right, +Y up, +Z forward); triangles wind clockwise seen from outside.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, IReadOnlyList<int[]> submeshes)
    {
        if (positions.Length != normals.Length) throw new ArgumentException($"Mesh '{name}': {positions.Length} positions but {normals.Length} normals.");
        foreach (var sub in submeshes)
        {
            if (sub.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': an index list is not whole triangles.");
            foreach (int i in sub)
                if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.");
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Submeshes = submeshes;
        Bounds = BoundingBox.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public IReadOnlyList<int[]> Submeshes { get; }
    public BoundingBox Bounds { get; }

    /// <summary>Bumped when the backend must upload the mesh again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
