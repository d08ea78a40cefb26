using System.Numerics;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Draws uploaded mesh parts with one shader bound for a whole pass. Raylib's own mesh draw binds
/// the shader and every texture afresh and unbinds them again for each mesh, and a software
/// rasteriser then checks its whole state on every draw: about 20 µs a mesh on this thread.
/// Here only the matrices and the caller's uniforms change between draws.
/// </summary>
internal sealed unsafe class MeshPass
{
    private readonly Shader _shader;
    private readonly int _locMvp, _locModel, _locNormal, _locSlotTag;
    private Matrix4x4 _viewProjection;
    private readonly List<int> _boundSlots = new();
    private bool _open;

    public MeshPass(Shader shader)
    {
        _shader = shader;
        _locMvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _locModel = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _locNormal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _locSlotTag = shader.Locs[(int)ShaderLocationIndex.VertexColor];
    }

    /// <summary>
    /// Binds the shader for the draws that follow. The view and projection are the ones loaded in
    /// Rlgl's matrix stacks now.
    /// </summary>
    public void Begin()
    {
        // Whatever Raylib has batched (2D) goes out first, under its own shader.
        Rlgl.DrawRenderBatchActive();
        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        // A vertex array with no submesh numbers reads this instead: submesh 0.
        if (_locSlotTag >= 0)
        {
            var none = Vector4.Zero;
            Rlgl.SetVertexAttributeDefault(_locSlotTag, &none, (int)ShaderAttributeDataType.Vec4, 4);
        }
        _boundSlots.Clear();
        _open = true;
    }

    /// <summary>Binds a texture in a slot (not 0, which Raylib's 2D batch uses) until the pass ends.</summary>
    public void BindTexture(int slot, uint texture)
    {
        if (!_open) throw new InvalidOperationException("Begin the pass before binding textures in it.");
        if (texture == 0) return;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        Rlgl.ActiveTextureSlot(0);
        _boundSlots.Add(slot);
    }

    /// <summary>Sets entries of a uniform array, from the one at <paramref name="location"/> on.</summary>
    public void SetVec4s(int location, ReadOnlySpan<Vector4> values)
    {
        if (location < 0 || values.IsEmpty) return;
        fixed (Vector4* v = values) Rlgl.SetUniform(location, v, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    public void SetFloats(int location, ReadOnlySpan<float> values)
    {
        if (location < 0 || values.IsEmpty) return;
        fixed (float* v = values) Rlgl.SetUniform(location, v, (int)ShaderUniformDataType.Float, values.Length);
    }

    /// <summary>
    /// Draws one uploaded range (its array always has an index buffer, see <see cref="GpuMeshCache"/>)
    /// placed by <paramref name="world"/> (row-vector, as System.Numerics has it).
    /// </summary>
    public void Draw(GpuRange part, in Matrix4x4 world)
    {
        if (!_open) throw new InvalidOperationException("Begin the pass before drawing in it.");
        // Raylib's matrices are the transpose of System.Numerics' (column vectors).
        var model = Matrix4x4.Transpose(world);
        Rlgl.SetUniformMatrix(_locMvp, Raymath.MatrixMultiply(model, _viewProjection));
        if (_locModel >= 0) Rlgl.SetUniformMatrix(_locModel, model);
        if (_locNormal >= 0) Rlgl.SetUniformMatrix(_locNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.EnableVertexArray(part.Vao);
        Rlgl.DrawVertexArrayElements(part.FirstIndex, part.TriangleCount * 3, null);
    }

    public void End()
    {
        if (!_open) return;
        _open = false;
        Rlgl.DisableVertexArray();
        foreach (int slot in _boundSlots)
        {
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.DisableTexture();
        }
        if (_boundSlots.Count > 0) Rlgl.ActiveTextureSlot(0);
        _boundSlots.Clear();
        Rlgl.DisableShader();
    }
}
