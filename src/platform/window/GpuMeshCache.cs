using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// GPU copies of meshes, vertex arrays per material slot, uploaded once per mesh version and
/// freed when the mesh has not been in the scene for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public int Version;
        public Raylib_cs.Mesh[][] Parts = Array.Empty<Raylib_cs.Mesh[]>();
        public long LastSeen;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    /// <summary>
    /// The uploaded pieces of a mesh, a list per submesh (empty for an empty submesh). Every piece
    /// has an index buffer, and no CPU copy of its vertices or indices.
    /// </summary>
    public Raylib_cs.Mesh[][] Get(Mesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.LastSeen = frame;
            if (e.Version == mesh.Version) return e.Parts;
            Free(e.Parts);
        }
        else
        {
            e = new Entry();
            _entries[mesh] = e;
        }
        e.Version = mesh.Version;
        e.LastSeen = frame;
        e.Parts = Upload(mesh);
        return e.Parts;
    }

    /// <summary>Frees what has not been asked for in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Evict(long frame, long unusedFrames)
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastSeen > unusedFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Free(_entries[mesh].Parts);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e.Parts);
        _entries.Clear();
    }

    // Scratch kept between uploads: ground pieces come in while driving, and each would
    // otherwise leave a remap table and a vertex list the size of its mesh behind.
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _used = new();
    private readonly List<Raylib_cs.Mesh> _pieces = new();

    private Raylib_cs.Mesh[][] Upload(Mesh mesh)
    {
        var parts = new Raylib_cs.Mesh[mesh.Submeshes.Count][];
        if (_remap.Length < mesh.Positions.Length) _remap = new int[mesh.Positions.Length];
        var remap = _remap;
        Array.Fill(remap, -1, 0, mesh.Positions.Length);
        var used = _used;
        used.Clear();
        for (int s = 0; s < parts.Length; s++)
        {
            int[] indices = mesh.Submeshes[s];
            var pieces = _pieces;
            pieces.Clear();
            // Raylib indexes with 16 bits: a slot with more vertices goes up in several pieces.
            int first = 0;
            while (first < indices.Length)
            {
                int end = first;
                while (end < indices.Length)
                {
                    int added = 0;
                    for (int k = 0; k < 3; k++)
                        if (remap[indices[end + k]] < 0) { remap[indices[end + k]] = used.Count; used.Add(indices[end + k]); added++; }
                    if (used.Count > ushort.MaxValue + 1)
                    {
                        // This triangle does not fit: take its new vertices back and close the piece.
                        for (int k = 0; k < added; k++) { remap[used[^1]] = -1; used.RemoveAt(used.Count - 1); }
                        break;
                    }
                    end += 3;
                }
                pieces.Add(UploadPiece(mesh, indices, first, end, remap, used));
                foreach (int v in used) remap[v] = -1;
                used.Clear();
                first = end;
            }
            parts[s] = pieces.ToArray();
        }
        return parts;
    }

    private static Raylib_cs.Mesh UploadPiece(Mesh mesh, int[] indices, int first, int end, int[] remap, List<int> used)
    {
        var rm = new Raylib_cs.Mesh { VertexCount = used.Count, TriangleCount = (end - first) / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        for (int v = 0; v < used.Count; v++) Put(rm, v, mesh.Positions[used[v]], mesh.Normals[used[v]]);
        for (int k = first; k < end; k++) rm.Indices[k - first] = (ushort)remap[indices[k]];
        Raylib.UploadMesh(ref rm, false);
        // The driver holds its own copy of the vertices and indices now and nothing reads these
        // again; a static mesh would otherwise keep a second copy of them in native memory until
        // unloaded (about 3 MiB on the biggest course).
        Raylib.MemFree(rm.Vertices);
        Raylib.MemFree(rm.Normals);
        rm.Vertices = null;
        rm.Normals = null;
        Raylib.MemFree(rm.Indices);
        rm.Indices = null;
        return rm;
    }

    private static void Put(Raylib_cs.Mesh rm, int at, System.Numerics.Vector3 p, System.Numerics.Vector3 n)
    {
        rm.Vertices[at * 3] = p.X;
        rm.Vertices[at * 3 + 1] = p.Y;
        rm.Vertices[at * 3 + 2] = p.Z;
        rm.Normals[at * 3] = n.X;
        rm.Normals[at * 3 + 1] = n.Y;
        rm.Normals[at * 3 + 2] = n.Z;
    }

    private static void Free(Raylib_cs.Mesh[][] parts)
    {
        foreach (var slot in parts)
            foreach (var p in slot) Raylib.UnloadMesh(p);
    }
}
