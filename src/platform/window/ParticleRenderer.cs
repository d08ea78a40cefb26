/*
 * Turns the playing particle systems into camera-facing quads. Each Draw call rebuilds three lists
 * from the runtime, one per kind of look, and Emit then sends each list as one run of quads with
 * one texture. Chips go first, then puffs, both alpha blended, and glows last with additive
 * blending, so they brighten what is already there. The lists are fields only to reuse their
 * memory and carry nothing between frames.
 */
using System.Numerics;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>Draws the playing particle systems as camera-facing quads in a few batched draws.</summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly record struct Placed(Vector3 At, float Size, Color Color);

    private readonly Texture2D _dot;
    private readonly List<ParticleSprite> _sprites = new();
    private readonly List<Placed> _glows = new(), _puffs = new(), _chips = new();

    public ParticleRenderer()
    {
        // White fading to transparent white, so the vertex colour alone tints the dot and its rim
        // does not darken when filtered.
        var image = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Call inside the 3D pass, after everything solid has been drawn.</summary>
    public void Draw(Runtime runtime, Vector3 cameraRight, Vector3 cameraUp, int perSystem)
    {
        _glows.Clear(); _puffs.Clear(); _chips.Clear();
        // By index: a foreach over the list's interface would box its enumerator every frame.
        var playing = runtime.Particles.Playing;
        for (int i = 0; i < playing.Count; i++)
        {
            var ps = playing[i];
            if (ps.Owner.IsDestroyed || !ps.Owner.ActiveInHierarchy || !ps.IsPlaying) continue;
            _sprites.Clear();
            int count = ParticlePattern.CountFor(ps.Effect, perSystem);
            ParticlePattern.Fill(ps.Effect, ParticlePattern.Seed(ps.Owner.Name), ps.Age, ps.DurationSeconds, ps.Loop, ps.Size, ps.Color, count, _sprites);
            // Offsets are turned and moved with the system, but its transform's scale is not
            // applied.
            var origin = ps.Transform.Position;
            var rotation = ps.Transform.Rotation;
            foreach (var s in _sprites)
            {
                if (s.Color.W <= 0.01f || s.Size <= 0f) continue;
                var placed = new Placed(origin + Vector3.Transform(s.Offset, rotation), s.Size, ToColor(s.Color));
                (s.Look switch { ParticleLook.Glow => _glows, ParticleLook.Puff => _puffs, _ => _chips }).Add(placed);
            }
        }
        // Leaves before any render state is touched, so a frame without particles costs no batch
        // flush.
        if (_glows.Count + _puffs.Count + _chips.Count == 0) return;

        // Queued geometry is drawn with the state in force when it is flushed, so the batch is
        // emptied before culling and depth writes change, and again before they are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Emit(_chips, Rlgl.GetTextureIdDefault(), cameraRight, cameraUp);
        Emit(_puffs, _dot.Id, cameraRight, cameraUp);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Emit(_glows, _dot.Id, cameraRight, cameraUp);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Emit(List<Placed> quads, uint texture, Vector3 right, Vector3 up)
    {
        if (quads.Count == 0) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in quads)
        {
            // The half diagonals: with right (1,0), up (0,1) and size 2, a is (1,1) and b is
            // (1,-1), giving corners (-1,-1), (1,-1), (1,1), (-1,1).
            var a = (right + up) * (q.Size * 0.5f);
            var b = (right - up) * (q.Size * 0.5f);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(0, 1); Vertex(q.At - a);
            Rlgl.TexCoord2f(1, 1); Vertex(q.At + b);
            Rlgl.TexCoord2f(1, 0); Vertex(q.At + a);
            Rlgl.TexCoord2f(0, 0); Vertex(q.At - b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128, and 1 gives 255.5, cut to 255.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    public void Dispose() => Raylib.UnloadTexture(_dot);
}
