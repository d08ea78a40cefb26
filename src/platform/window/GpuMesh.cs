namespace Ridgehaul.Platform;

/// <summary>What one draw call covers: a run of triangles in an uploaded vertex array.</summary>
internal readonly record struct GpuRange(uint Vao, int FirstIndex, int TriangleCount);

/// <summary>
/// A mesh as uploaded. Each submesh can be drawn alone (<see cref="Slots"/>), and a mesh with more
/// than one filled submesh can also be drawn whole, one draw per vertex array (<see cref="Whole"/>):
/// its vertices carry their submesh's number, and the shader takes each triangle's colour from a
/// short table set for the draw. On a software rasteriser a draw costs about as much as 60
/// triangles, and a course's ground and trees come in two materials a piece.
/// </summary>
internal sealed class GpuMesh
{
    /// <summary>The most submeshes a whole draw can colour: the lit shader's table is this long.</summary>
    public const int MaxSlotsAtOnce = 8;

    public static readonly GpuMesh Empty = new(Array.Empty<GpuRange[]>(), Array.Empty<GpuRange>(), Array.Empty<Raylib_cs.Mesh>());

    public GpuMesh(GpuRange[][] slots, GpuRange[] whole, Raylib_cs.Mesh[] arrays)
    {
        Slots = slots;
        Whole = whole;
        Arrays = arrays;
    }

    /// <summary>The ranges of each submesh (none for an empty one).</summary>
    public GpuRange[][] Slots { get; }

    /// <summary>Every submesh at once, one range per vertex array; empty where the vertices carry no submesh number.</summary>
    public GpuRange[] Whole { get; }

    /// <summary>Whether the vertices carry their submesh's number, so a range of submesh s reads table entry s (else entry 0).</summary>
    public bool Tagged => Whole.Length > 0;

    internal Raylib_cs.Mesh[] Arrays { get; }
}
