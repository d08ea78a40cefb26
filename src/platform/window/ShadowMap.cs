using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>A square depth texture the sun's view is drawn into.</summary>
internal sealed class ShadowMap : IDisposable
{
    private ShadowMap(uint framebuffer, uint depth, int size)
    {
        Framebuffer = framebuffer;
        DepthTexture = depth;
        Size = size;
    }

    public uint Framebuffer { get; }
    public uint DepthTexture { get; }
    public int Size { get; }

    private bool _smooth = true;

    public RenderTexture2D Target => new()
    {
        Id = Framebuffer,
        Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1 },
        Depth = Texture,
    };

    public Texture2D Texture => new() { Id = DepthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };

    /// <summary>Null when the driver will not give a depth-only framebuffer.</summary>
    public static ShadowMap? Create(int size, IDevLog log)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            log.Info("Shadows are off: no framebuffer for the shadow map.");
            return null;
        }
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // Unloading a framebuffer deletes its depth attachment with it.
            Rlgl.UnloadFramebuffer(fbo);
            log.Info("Shadows are off: the shadow map framebuffer is not complete.");
            return null;
        }
        if (!SoftwareGl.CompareDepth(depth, linear: true))
        {
            Rlgl.UnloadFramebuffer(fbo);
            log.Info("Shadows are off: the shadow map cannot be set to compare depths.");
            return null;
        }
        return new ShadowMap(fbo, depth, size);
    }

    /// <summary>
    /// The lit shader reads the map through a comparing sampler: one lookup gives the lit share of
    /// the four nearest texels blended (<paramref name="smooth"/>), or of the nearest one.
    /// </summary>
    public void Filter(bool smooth)
    {
        if (_smooth == smooth) return;
        _smooth = smooth;
        SoftwareGl.CompareDepth(DepthTexture, smooth);
    }

    public void Dispose() => Rlgl.UnloadFramebuffer(Framebuffer);
}
