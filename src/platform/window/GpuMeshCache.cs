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
        public GpuMesh Gpu = GpuMesh.Empty;
        public long LastSeen;
    }

    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    /// <summary>
    /// The mesh as uploaded: its draw ranges per submesh, and per vertex array all its submeshes at
    /// once. Every vertex array has an index buffer, and no CPU copy of its vertices or indices.
    /// </summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.LastSeen = frame;
            if (e.Version == mesh.Version) return e.Gpu;
            Free(e.Gpu);
        }
        else
        {
            e = new Entry();
            _entries[mesh] = e;
        }
        e.Version = mesh.Version;
        e.LastSeen = frame;
        e.Gpu = Upload(mesh);
        return e.Gpu;
    }

    /// <summary>Frees what has not been asked for in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Evict(long frame, long unusedFrames)
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (frame - e.LastSeen > unusedFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Free(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Free(e.Gpu);
        _entries.Clear();
    }

    // Scratch kept between uploads: ground pieces come in while driving, and each would
    // otherwise leave a remap table and vertex and index lists the size of its mesh behind.
    private int[] _remap = Array.Empty<int>();
    private readonly List<int> _used = new();
    private readonly List<byte> _usedSlot = new();
    private readonly List<int> _inSlot = new();
    private readonly List<ushort> _indices = new();
    private readonly List<Raylib_cs.Mesh> _arrays = new();
    private readonly List<(int Slot, int Array, int First, int Count)> _ranges = new();

    private GpuMesh Upload(Mesh mesh)
    {
        int slots = mesh.Submeshes.Count;
        int filled = 0;
        foreach (var sub in mesh.Submeshes) if (sub.Length > 0) filled++;
        // With more than one slot filled, each vertex carries its slot so one draw can colour them all.
        bool tagged = filled > 1 && slots <= GpuMesh.MaxSlotsAtOnce;
        if (_remap.Length < mesh.Positions.Length) _remap = new int[mesh.Positions.Length];
        var remap = _remap;
        Array.Fill(remap, -1, 0, mesh.Positions.Length);
        _used.Clear();
        _usedSlot.Clear();
        _indices.Clear();
        _arrays.Clear();
        _ranges.Clear();
        for (int s = 0; s < slots; s++)
        {
            int[] indices = mesh.Submeshes[s];
            // A vertex two slots share goes up once for each, tagged with its own slot.
            _inSlot.Clear();
            int rangeStart = _indices.Count;
            for (int t = 0; t < indices.Length; t += 3)
            {
                int added = 0;
                for (int k = 0; k < 3; k++)
                    if (remap[indices[t + k]] < 0) added++;
                // Raylib indexes with 16 bits: a mesh with more vertices goes up in several arrays.
                if (_used.Count + added > ushort.MaxValue + 1)
                {
                    if (_indices.Count > rangeStart) _ranges.Add((s, _arrays.Count, rangeStart, _indices.Count - rangeStart));
                    CloseArray(mesh, tagged);
                    foreach (int v in _inSlot) remap[v] = -1;
                    _inSlot.Clear();
                    rangeStart = 0;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = indices[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = _used.Count;
                        _used.Add(v);
                        _usedSlot.Add((byte)s);
                        _inSlot.Add(v);
                    }
                    _indices.Add((ushort)remap[v]);
                }
            }
            if (_indices.Count > rangeStart) _ranges.Add((s, _arrays.Count, rangeStart, _indices.Count - rangeStart));
            foreach (int v in _inSlot) remap[v] = -1;
        }
        if (_indices.Count > 0) CloseArray(mesh, tagged);

        var arrays = _arrays.ToArray();
        var bySlot = new List<GpuRange>[slots];
        for (int s = 0; s < slots; s++) bySlot[s] = new List<GpuRange>(1);
        foreach (var (slot, array, first, count) in _ranges) bySlot[slot].Add(new GpuRange(arrays[array].VaoId, first, count / 3));
        var whole = new GpuRange[arrays.Length];
        for (int a = 0; a < arrays.Length; a++) whole[a] = new GpuRange(arrays[a].VaoId, 0, arrays[a].TriangleCount);
        return new GpuMesh(Array.ConvertAll(bySlot, l => l.ToArray()), tagged ? whole : Array.Empty<GpuRange>(), arrays);
    }

    private void CloseArray(Mesh mesh, bool tagged)
    {
        var rm = new Raylib_cs.Mesh { VertexCount = _used.Count, TriangleCount = _indices.Count / 3 };
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        if (tagged) rm.AllocColors();
        for (int v = 0; v < _used.Count; v++)
        {
            Put(rm, v, mesh.Positions[_used[v]], mesh.Normals[_used[v]]);
            if (tagged)
            {
                rm.Colors[v * 4] = _usedSlot[v];
                rm.Colors[v * 4 + 1] = rm.Colors[v * 4 + 2] = rm.Colors[v * 4 + 3] = 0;
            }
        }
        for (int k = 0; k < _indices.Count; k++) rm.Indices[k] = _indices[k];
        Raylib.UploadMesh(ref rm, false);
        // The driver holds its own copy of the vertices and indices now and nothing reads these
        // again; a static mesh would otherwise keep a second copy of them in native memory until
        // unloaded (about 3 MiB on the biggest course).
        Raylib.MemFree(rm.Vertices);
        Raylib.MemFree(rm.Normals);
        Raylib.MemFree(rm.Indices);
        if (tagged) Raylib.MemFree(rm.Colors);
        rm.Vertices = null;
        rm.Normals = null;
        rm.Indices = null;
        rm.Colors = null;
        _arrays.Add(rm);
        _used.Clear();
        _usedSlot.Clear();
        _indices.Clear();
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

    private static void Free(GpuMesh gpu)
    {
        foreach (var array in gpu.Arrays) Raylib.UnloadMesh(array);
    }
}
