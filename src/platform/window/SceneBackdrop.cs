using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// The kept picture of a still view's backdrop (a menu's room), drawn again only when its
/// <see cref="BackdropPlan"/> key changes. A redraw copies it and then draws only inside the box
/// where the moving things and their shadows can be: an idle menu with a turning model then
/// shades a fraction of the screen instead of all of its lit, shadowed floor and walls. Its sky is
/// in the picture too: the redraw leaves it out, as nothing moving is ever behind it.
/// </summary>
internal sealed partial class SceneBackdrop : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, DepthBufferBit = 0x100, Nearest = 0x2600;
    private RenderTexture2D _picture;
    // The same picture with the UI drawn over it: while neither changes, a redraw copies this one
    // and only the boxes from the bare picture, and the UI need only be drawn again in the boxes.
    private RenderTexture2D _withUi;
    private int _key, _uiKey;
    private bool _valid, _uiValid, _blitMissing, _copied;

    public BackdropPlan Plan { get; } = new();

    /// <summary>Whether the last <see cref="Show"/> copied the picture with the UI over it, so that only the boxes lack their UI.</summary>
    public bool UiShown { get; private set; }

    /// <summary>Whether the kept picture is the one the plan describes, at this size.</summary>
    public bool IsCurrent(int width, int height) =>
        _valid && _key == Plan.Key && _picture.Id != 0 && _picture.Texture.Width == width && _picture.Texture.Height == height;

    /// <summary>Starts drawing the backdrop into the kept picture; false when no picture could be made (then the view is drawn whole).</summary>
    public bool BeginRedraw(int width, int height)
    {
        _valid = false;
        _uiValid = false;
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
    /// window's); the drawing that follows is kept inside one box at a time by <see cref="Clip"/>,
    /// until <see cref="EndShow"/>.
    /// </summary>
    /// <param name="uiKey">The digest of the UI about to be drawn over the window, or null when the kept UI must not be used.</param>
    public void Show(uint framebuffer, IReadOnlyList<(int X, int Y, int Width, int Height)> boxes, int? uiKey)
    {
        Rlgl.DrawRenderBatchActive();
        int width = _picture.Texture.Width, height = _picture.Texture.Height;
        UiShown = uiKey is int key && _uiValid && _uiKey == key && Blit(_withUi.Id, framebuffer, (0, 0, width, height));
        if (UiShown)
        {
            _copied = true;
            foreach (var box in boxes) Blit(_picture.Id, framebuffer, box);
        }
        else _copied = Blit(_picture.Id, framebuffer, (0, 0, width, height));
        if (!_copied)
        {
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Rlgl.EnableScissorTest();
    }

    /// <summary>
    /// Keeps the picture with the UI over it, drawn by <paramref name="drawUi"/> in window pixels,
    /// for the redraws that follow while the UI's digest stays <paramref name="uiKey"/>.
    /// </summary>
    public void KeepUi(int uiKey, Action drawUi)
    {
        if (!_valid || _blitMissing) return;
        int width = _picture.Texture.Width, height = _picture.Texture.Height;
        if (_withUi.Id == 0 || _withUi.Texture.Width != width || _withUi.Texture.Height != height)
        {
            ReleaseUi();
            _withUi = Raylib.LoadRenderTexture(width, height);
            if (_withUi.Id == 0) return;
        }
        Rlgl.DrawRenderBatchActive();
        if (!Blit(_picture.Id, _withUi.Id, (0, 0, width, height))) return;
        Raylib.BeginTextureMode(_withUi);
        drawUi();
        Raylib.EndTextureMode();
        _uiKey = uiKey;
        _uiValid = true;
    }

    /// <summary>Keeps what is drawn next inside the box, its depth cleared.</summary>
    public void Clip((int X, int Y, int Width, int Height) box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
        // The copy brought the colour: only the depth needs clearing, and only in the box.
        if (_copied) glClear(DepthBufferBit);
    }

    /// <summary>A straight copy of a box, not a textured quad: a software rasteriser then copies rows instead of shading every pixel.</summary>
    private bool Blit(uint from, uint to, (int X, int Y, int Width, int Height) box)
    {
        if (_blitMissing) return false;
        try
        {
            glBindFramebuffer(ReadFramebuffer, from);
            glBindFramebuffer(DrawFramebuffer, to);
            glBlitFramebuffer(box.X, box.Y, box.X + box.Width, box.Y + box.Height, box.X, box.Y, box.X + box.Width, box.Y + box.Height, ColorBufferBit, Nearest);
            glBindFramebuffer(Framebuffer, to);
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
        ReleaseUi();
    }

    private void ReleaseUi()
    {
        if (_withUi.Id != 0) Raylib.UnloadRenderTexture(_withUi);
        _withUi = default;
        _uiValid = false;
    }

    public void Dispose() => Release();

    [LibraryImport("libGL.so.1")]
    private static partial void glClear(int mask);

    [LibraryImport("libGL.so.1")]
    private static partial void glBindFramebuffer(int target, uint framebuffer);

    [LibraryImport("libGL.so.1")]
    private static partial void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);
}
