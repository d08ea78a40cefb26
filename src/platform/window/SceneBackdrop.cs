using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// The kept picture of a still view's backdrop (a menu's room), drawn again only when its
/// <see cref="BackdropPlan"/> key changes. A redraw copies it and then draws only inside the box
/// where the moving things and their shadows can be: an idle menu with a turning model then
/// shades a fraction of the screen instead of all of its lit, shadowed floor and walls.
/// </summary>
internal sealed partial class SceneBackdrop : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;
    private RenderTexture2D _picture;
    private int _key;
    private bool _valid, _blitMissing;

    public BackdropPlan Plan { get; } = new();

    /// <summary>Whether the kept picture is the one the plan describes, at this size.</summary>
    public bool IsCurrent(int width, int height) =>
        _valid && _key == Plan.Key && _picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height;

    /// <summary>Starts drawing the backdrop into the kept picture; false when no picture could be made (then the view is drawn whole).</summary>
    public bool BeginRedraw(int width, int height)
    {
        _valid = false;
        if (_picture.Id == 0 || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = Raylib.LoadRenderTexture(width, height);
            if (_picture.Id == 0) return false;
        }
        Raylib.BeginTextureMode(_picture);
        return true;
    }

    public void EndRedraw()
    {
        Raylib.EndTextureMode();
        _key = Plan.Key;
        _valid = true;
    }

    /// <summary>
    /// Copies the kept picture one to one into the framebuffer being drawn (of its size; 0 is the
    /// window's), then keeps the drawing that follows inside the box, until <see cref="EndShow"/>.
    /// </summary>
    public void Show((int X, int Y, int Width, int Height) box, uint framebuffer)
    {
        Rlgl.DrawRenderBatchActive();
        int width = _picture.Texture.Width, height = _picture.Texture.Height;
        bool copied = Blit(framebuffer, width, height);
        if (!copied)
        {
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
        // The copy brought the colour: only the depth needs clearing, and only in the box.
        if (copied) glClear(DepthBufferBit);
    }

    /// <summary>A straight copy, not a textured quad: a software rasteriser then copies rows instead of shading every pixel.</summary>
    private bool Blit(uint framebuffer, int width, int height)
    {
        if (_blitMissing) return false;
        try
        {
            glBindFramebuffer(ReadFramebuffer, _picture.Id);
            glBindFramebuffer(DrawFramebuffer, framebuffer);
            glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
            glBindFramebuffer(Framebuffer, framebuffer);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _blitMissing = true;
            return false;
        }
    }

    public void EndShow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public void Release()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _valid = false;
    }

    public void Dispose() => Release();

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(int mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(int target, uint framebuffer);

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
}
