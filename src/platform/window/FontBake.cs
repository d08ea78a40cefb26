using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Ridgehaul.Platform;

/// <summary>
/// The CPU half of loading a font: rasterising its glyphs and packing them into one atlas image.
/// Needs no window, so it runs on a worker while the window opens; <see cref="Upload"/> then
/// makes the texture on the window's thread. Together they do what Raylib's font loading does.
/// </summary>
internal sealed unsafe class FontBake
{
    // Raylib's own padding between glyphs in a TTF atlas.
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private RlImage _atlas;

    private FontBake(int size, int count, GlyphInfo* glyphs, Rectangle* recs, RlImage atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>Starts baking on a worker; the task's result is null when the file is missing or unreadable.</summary>
    public static Task<FontBake?> Start(string path, int size, int[] codepoints) => Task.Run(() => Bake(path, size, codepoints));

    private static FontBake? Bake(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            RlImage atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (atlas.Data == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            // Mipmaps keep small text smooth when the big atlas is drawn down. Made here on the CPU:
            // asking the GL driver for them costs a software rasteriser a shader build at start-up.
            Raylib.ImageMipmaps(&atlas);
            return new FontBake(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>Makes the atlas texture (window thread only); the font then owns the glyph data.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("This font was already uploaded.");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }
}
