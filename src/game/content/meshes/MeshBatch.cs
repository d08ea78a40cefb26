/*
 * Gathers placed copies of meshes: Add transforms each copy's vertices into shared lists and files
 * its indices under the same slot number, and Build turns the lists into one Mesh.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul.Content;

/// <summary>Merges many placed copies of small meshes into one, slot by slot: one draw instead of hundreds.</summary>
public sealed class MeshBatch
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<List<int>> _slots = new();

    public int VertexCount => _positions.Count;

    public void Add(Mesh mesh, Matrix4x4 placement)
    {
        int start = _positions.Count;
        // The inverse transpose keeps normals perpendicular to surfaces under uneven scale; a
        // placement with no inverse leaves them unturned.
        var normalMatrix = Matrix4x4.Invert(placement with { M41 = 0, M42 = 0, M43 = 0 }, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            _positions.Add(Vector3.Transform(mesh.Positions[i], placement));
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        }
        for (int s = 0; s < mesh.Submeshes.Count; s++)
        {
            while (_slots.Count <= s) _slots.Add(new List<int>());
            // Shifted by the vertices already present: index 2 of a copy starting at 100 becomes
            // 102.
            foreach (int i in mesh.Submeshes[s]) _slots[s].Add(start + i);
        }
    }

    /// <summary>
    /// Pads with empty slots up to the given count, but drops none beyond it.
    /// </summary>
    public Mesh Build(string name, int slots)
    {
        while (_slots.Count < slots) _slots.Add(new List<int>());
        return new Mesh(name, _positions.ToArray(), _normals.ToArray(), _slots.Select(s => s.ToArray()).ToArray());
    }
}
