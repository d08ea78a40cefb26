/*
 * Paints the UI from a list that Layout builds: Layout asks UiLayout for the objects in drawing
 * order with their boxes, keeps them in _placed, and returns a digest that a caller can compare
 * with an earlier one. Draw and Redraw only walk that list, so Layout must have run first, and
 * each object's components are painted from their values at that moment. Draw also advances
 * _frame, the clock by which unused sprite textures are dropped; Redraw leaves it alone. Wrapped
 * text is cached on the Text component itself. Fonts can bake on workers, but construction,
 * drawing and Dispose call Raylib and need its window.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Draws the canvases over the 3D picture, laid out in reference units (720 high) and scaled to
/// the window. UI colours are screen colours, drawn as given.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int FontAtlasSize = 64;

    private readonly Font _regular, _bold;
    private readonly bool _ownsRegular, _ownsBold;
    /// <summary>
    /// Keyed by reference, so two sprites with equal pixels get a texture each, and pixels changed
    /// inside a sprite already uploaded do not show while its entry lives. LastSeen is the value of
    /// _frame when the texture was last asked for.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D Texture, long LastSeen)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _stale = new();
    /// <summary>
    /// Filled by Layout and read by each draw after it. Later entries paint over earlier ones,
    /// which Uncovered relies on as well.
    /// </summary>
    private readonly List<UiLayout.Placed> _placed = new();
    private readonly List<Canvas> _roots = new();
    private SceneObject? _focused;
    /// <summary>
    /// Counts calls to Draw, not seconds and not calls to Redraw.
    /// </summary>
    private long _frame;

    /// <param name="fonts">Fonts baked ahead by <see cref="BakeFonts"/>, or null to bake them now.</param>
    public UiRenderer(IDevLog log, (Task<FontBake?> Regular, Task<FontBake?> Bold)? fonts = null)
    {
        // LoadFont waits for each bake whose font file exists, so without fonts started earlier
        // the constructor takes as long as the baking does.
        var (regular, bold) = fonts ?? BakeFonts();
        (_regular, _ownsRegular) = LoadFont(RegularFontPath, regular, log);
        (_bold, _ownsBold) = LoadFont(BoldFontPath, bold, log);
        // With only the bold font lacking, bold text borrows the regular font rather than the
        // built-in one. _ownsBold stays false, so Dispose frees the shared font once.
        if (!_ownsBold && _ownsRegular) _bold = _regular;
    }

    /// <summary>Starts rasterising both fonts on workers; it needs no window, so it can overlap opening one.</summary>
    public static (Task<FontBake?> Regular, Task<FontBake?> Bold) BakeFonts()
    {
        int[] codepoints = Codepoints();
        return (FontBake.Start(RegularFontPath, FontAtlasSize, codepoints), FontBake.Start(BoldFontPath, FontAtlasSize, codepoints));
    }

    /// <summary>Lays the UI out for this frame; returns a digest of everything drawing it would show.</summary>
    public int Layout(Runtime runtime, int width, int height)
    {
        UiLayout.DrawOrder(runtime, Canvas.ScreenBox(width, height), _placed, _roots);
        // Null when focus is not to be shown, which both leaves out the ring and changes the
        // digest.
        _focused = runtime.Focus.ShowFocus ? runtime.Focus.Focused : null;
        // HashCode is seeded afresh in each process, so a digest means something only beside
        // another from the same run.
        var digest = new HashCode();
        digest.Add(width);
        digest.Add(height);
        digest.Add(_focused is { } f ? RuntimeHelpers.GetHashCode(f) : 0);
        foreach (var placed in _placed)
        {
            // The identity hash tells objects apart even when their boxes and contents are equal.
            digest.Add(RuntimeHelpers.GetHashCode(placed.Object));
            digest.Add(placed.Box);
            // Text size and corner radii follow the content scale even where no box moves.
            digest.Add(UiLayout.Scale(placed.Canvas));
            var components = placed.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Panel p:
                        digest.Add(p.Color);
                        digest.Add(p.CornerRadius);
                        break;
                    case Image image:
                        digest.Add(image.Color);
                        // The sprite counts by identity, not by its pixels, in step with the
                        // texture cache.
                        digest.Add(image.Sprite is { } sprite ? RuntimeHelpers.GetHashCode(sprite) : 0);
                        break;
                    case Button b:
                        digest.Add(b.Color);
                        digest.Add(b.Interactable);
                        digest.Add(b.IsHeld);
                        break;
                    case Slider slider:
                        digest.Add(slider.Min);
                        digest.Add(slider.Max);
                        digest.Add(slider.Value);
                        digest.Add(slider.Interactable);
                        break;
                    case Text text:
                        digest.Add(text.Value);
                        digest.Add(text.FontSize);
                        digest.Add(text.Color);
                        digest.Add(text.Align);
                        break;
                }
            }
        }
        return digest.ToHashCode();
    }

    /// <summary>Draws what <see cref="Layout"/> laid out.</summary>
    public void Draw(int height)
    {
        _frame++;
        Redraw(height);
        // Looking only every 300 draws, with an age limit of 600, a texture goes 601 to 900 draws
        // after its last use: last seen at 299 it goes at 900, last seen at 300 it stays until
        // 1200.
        if (_frame % 300 == 0) EvictTextures();
    }

    /// <summary>
    /// Draws what <see cref="Layout"/> laid out only inside these boxes (OpenGL's pixels, from the
    /// bottom left), where the window lacks it; they must not overlap, or what is see-through
    /// would be blended twice there.
    /// </summary>
    public void Draw(int height, IReadOnlyList<(int X, int Y, int Width, int Height)> boxes)
    {
        // One step for the whole call, however many boxes there are, so textures do not age faster
        // when the picture is drawn in pieces.
        _frame++;
        foreach (var box in boxes)
        {
            // Raylib queues shapes and the scissor acts when the queue is sent. Whatever was
            // queued before must go out first, or it would be clipped to this box.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.X, box.Y, box.Width, box.Height);
            Redraw(height);
            // Sends this box's shapes while its scissor still holds; left in the queue, they would
            // be drawn unclipped or clipped to the next box.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        if (_frame % 300 == 0) EvictTextures();
    }

    /// <summary>Draws what <see cref="Layout"/> laid out again, into whatever is being drawn (another picture of the window's size).</summary>
    public void Redraw(int height)
    {
        // Window pixels per reference unit: a window 1080 high gives 1.5. Boxes take this scale
        // alone, while text sizes and corner radii are also multiplied by their canvas's own
        // scale.
        float scale = height / Canvas.ReferenceHeight;
        foreach (var placed in _placed)
            DrawObject(placed.Object, ToPixels(placed.Box, scale), scale * UiLayout.Scale(placed.Canvas));
        // Last, so the ring shows over the button's own label; a panel opened this frame by a
        // behaviour may cover the focus until the next frame moves it, and then no ring shows.
        if (_focused != null && Uncovered(_placed, _focused) is UiBox box) DrawFocusRing(ToPixels(box, scale), scale);
    }

    private void DrawObject(SceneObject o, Rectangle r, float scale)
    {
        // Shapes are painted in component order, so a later component covers an earlier one on the
        // same object.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Panel panel:
                    Rounded(r, panel.CornerRadius * scale, ToColor(panel.Color));
                    break;
                case Image image:
                    DrawImage(image, r);
                    break;
                case Button button:
                    DrawButton(button, r, scale);
                    break;
                case Slider slider:
                    DrawSlider(slider, r);
                    break;
            }
        }
        // Text goes over whatever else the object shows.
        if (o.GetComponent<Text>() is { } text && text.Value.Length > 0) DrawText(o, text, r, scale);
    }

    private void DrawImage(Image image, Rectangle r)
    {
        var tint = ToColor(image.Color);
        // Leaving before TextureOf means a fully transparent image neither uploads its sprite nor
        // keeps a cached texture alive.
        if (tint.A == 0) return;
        if (image.Sprite is { Rgba: not null } sprite)
        {
            var tex = TextureOf(sprite);
            if (image.RotationDegrees == 0f) Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, tint);
            else
            {
                // Placed by its centre so it turns in place.
                var half = new Vector2(r.Width, r.Height) * 0.5f;
                // DrawTexturePro puts the origin, here half the size, at the rectangle's X and Y
                // and turns about it. Moving the rectangle by the same half keeps an unturned
                // picture exactly on r.
                var centred = new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), centred, half, image.RotationDegrees, tint);
            }
        }
        else Raylib.DrawRectangleRec(r, tint);
    }

    private static void DrawButton(Button button, Rectangle r, float scale)
    {
        var c = button.Color;
        // Only the face and lip are skipped; a label on a see-through button is still drawn by
        // DrawText.
        if (c.W <= 0.001f) return;
        if (!button.Interactable)
        {
            // A disabled button moves 60% of the way to its own grey, then darkens and fades.
            // Colour (1, 0.5, 0) has grey 0.5, becomes (0.7, 0.5, 0.3) and ends as (0.49, 0.35,
            // 0.21).
            float grey = (c.X + c.Y + c.Z) / 3f;
            c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(grey), 0.6f) * 0.7f, c.W * 0.6f);
        }
        else if (button.IsHeld) c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), Vector3.One, 0.3f), c.W);

        float radius = MathF.Min(12f * scale, MathF.Min(r.Width, r.Height) * 0.5f);
        float lip = MathF.Max(1f, 4f * scale);
        // The lip hangs below the box by its own height. A held button draws its face where the
        // lip was, so it appears to sink while its bottom edge stays put.
        if (!button.IsHeld)
        {
            // A darker lip under the face makes it read as something to press.
            var lipColor = new Vector4(c.X * 0.55f, c.Y * 0.55f, c.Z * 0.55f, c.W);
            Rounded(new Rectangle(r.X, r.Y + lip, r.Width, r.Height), radius, ToColor(lipColor));
            Rounded(new Rectangle(r.X, r.Y, r.Width, r.Height), radius, ToColor(c));
        }
        else Rounded(new Rectangle(r.X, r.Y + lip, r.Width, r.Height), radius, ToColor(c));
    }

    /// <summary>
    /// The target's box, or null when it was not laid out or when something later in the order that
    /// takes clicks contains its centre. Only the centre is tested, so a partly covered button can
    /// keep its ring.
    /// </summary>
    private static UiBox? Uncovered(List<UiLayout.Placed> order, SceneObject target)
    {
        int at = -1;
        for (int i = 0; i < order.Count; i++)
            if (order[i].Object == target) { at = i; break; }
        if (at < 0) return null;
        var centre = order[at].Box.Center;
        for (int i = order.Count - 1; i > at; i--)
            if (UiLayout.TakesClicks(order[i].Object) && order[i].Box.Contains(centre)) return null;
        return order[at].Box;
    }

    /// <summary>A bright double outline a little outside the box, readable on every button colour.</summary>
    private static void DrawFocusRing(Rectangle r, float scale)
    {
        float gap = 5f * scale, thick = MathF.Max(2f, 4f * scale);
        // The extra 4 * scale of height takes in the button's lip. At scale 1 a 100 by 40 box gets
        // a 118 by 62 ring rectangle, starting 9 pixels up and left of it.
        var outer = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.Width + 2f * (gap + thick), r.Height + 2f * (gap + thick) + 4f * scale);
        float shorter = MathF.Min(outer.Width, outer.Height);
        // Raylib wants the radius as a share of half the shorter side. The thickness is at least
        // 2, so even an empty box does not lead to a division by zero.
        float roundness = Math.Clamp(2f * 16f * scale / shorter, 0f, 1f);
        // The dark line goes first and is thicker, so an edge of it stays visible beside the
        // bright one.
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, thick + 2f * scale, new Color(10, 12, 20, 200));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, thick, new Color(255, 236, 120, 255));
    }

    private static void DrawSlider(Slider slider, Rectangle r)
    {
        float alpha = slider.Interactable ? 1f : 0.5f;
        float span = slider.Max - slider.Min;
        // An empty or reversed range puts the knob at the left end instead of dividing by zero.
        // Otherwise the full box width stands for Min to Max, as in UiPointerRouter's drag, which
        // keeps the knob under the pointer.
        float t = span > 0f ? Math.Clamp((slider.Value - slider.Min) / span, 0f, 1f) : 0f;
        float trackHeight = MathF.Max(4f, r.Height * 0.28f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackHeight) * 0.5f, r.Width, trackHeight);
        Rounded(track, trackHeight * 0.5f, ToColor(new Vector4(0f, 0f, 0f, 0.45f * alpha)));
        if (t > 0f) Rounded(track with { Width = r.Width * t }, trackHeight * 0.5f, ToColor(new Vector4(0.95f, 0.62f, 0.13f, alpha)));
        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height * 0.5f);
        float knobRadius = MathF.Max(6f, r.Height * 0.42f);
        Raylib.DrawCircleV(knob + new Vector2(0, knobRadius * 0.12f), knobRadius, ToColor(new Vector4(0f, 0f, 0f, 0.3f * alpha)));
        Raylib.DrawCircleV(knob, knobRadius, ToColor(new Vector4(0.97f, 0.97f, 0.97f, alpha)));
    }

    private void DrawText(SceneObject o, Text text, Rectangle r, float scale)
    {
        float size = MathF.Max(1f, text.FontSize * scale);
        // A label counts as a button's whether it shares the object or sits below it, so it turns
        // bold and dims along with the button.
        var button = o.GetComponent<Button>() ?? o.GetComponentInParentExcludingSelf<Button>();
        // Compares the unscaled size, so resizing the window does not switch fonts.
        var font = button != null || text.FontSize >= 40f ? _bold : _regular;
        float spacing = size * 0.01f;
        var color = text.Color;
        if (button is { Interactable: false }) color.W *= 0.55f;
        var tint = ToColor(color);
        if (tint.A == 0) return;

        // Wrapping and measuring cost far more than drawing; most text stays the same for many frames.
        if (!ReferenceEquals(text.LaidOutValue, text.Value) || text.LaidOutWidth != r.Width || text.LaidOutSize != size)
            LayOut(text, r.Width, font, size, spacing);
        var lines = text.LaidOutLines;
        float lineHeight = size * 1.18f;
        // Centres the block of lines, with half of the line gap above the first. Two lines of size
        // 20 in a box 100 high at Y 0 take 47.2, so y starts at 26.4 + 1.8 = 28.2 and is drawn at
        // 28.
        float y = r.Y + (r.Height - lineHeight * lines.Count) * 0.5f + (lineHeight - size) * 0.5f;
        // Only light text gets a shadow: red, green and blue must add up to more than 1.5.
        bool shadow = color.X + color.Y + color.Z > 1.5f;
        var shadowTint = ToColor(new Vector4(0f, 0f, 0f, 0.45f * color.W));
        var shadowOffset = new Vector2(MathF.Max(1f, 1.5f * scale), MathF.Max(1f, 2f * scale));
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Length > 0)
            {
                float w = text.LaidOutLineWidths[i];
                // Whole pixels keep the glyphs crisp. y itself stays unrounded, so the error does
                // not grow from line to line.
                var at = new Vector2(MathF.Round(TextLayout.AlignX(text.Align, r.X, r.Width, w)), MathF.Round(y));
                fixed (byte* utf8 = text.LaidOutUtf8[i])
                {
                    if (shadow) Raylib.DrawTextEx(font, (sbyte*)utf8, at + shadowOffset, size, spacing, shadowTint);
                    Raylib.DrawTextEx(font, (sbyte*)utf8, at, size, spacing, tint);
                }
            }
            y += lineHeight;
        }
    }

    // Only when the text, its box or its size changed.
    private static void LayOut(Text text, float width, Font font, float size, float spacing)
    {
        // The three lists run in step: index i is the same line's string, width and bytes in each,
        // so they must be cleared and filled together.
        text.LaidOutLines.Clear();
        text.LaidOutLineWidths.Clear();
        text.LaidOutUtf8.Clear();
        // These three values are what DrawText compares. The string is compared by reference, so
        // an equal string built anew is laid out again.
        text.LaidOutValue = text.Value;
        text.LaidOutWidth = width;
        text.LaidOutSize = size;
        // One line that fits (a speed, a distance): measured once from its UTF-8, no wrapping.
        if (!text.Value.Contains('\n'))
        {
            var bytes = Utf8(text.Value);
            float lineWidth;
            fixed (byte* p = bytes) lineWidth = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
            // A width of zero or less means no wrapping, as in TextLayout.Lines. A line that is
            // too wide falls through with the lists still empty for Wrap to fill.
            if (width <= 0f || lineWidth <= width)
            {
                text.LaidOutLines.Add(text.Value);
                text.LaidOutLineWidths.Add(text.Value.Length > 0 ? lineWidth : 0f);
                text.LaidOutUtf8.Add(bytes);
                return;
            }
        }
        Wrap(text, width, font, size, spacing);
    }

    // Its own method: the measuring closure is made only for text that needs wrapping.
    private static void Wrap(Text text, float width, Font font, float size, float spacing)
    {
        foreach (string line in TextLayout.Lines(text.Value, width, s => Raylib.MeasureTextEx(font, s, size, spacing).X))
        {
            text.LaidOutLines.Add(line);
            text.LaidOutLineWidths.Add(line.Length > 0 ? Raylib.MeasureTextEx(font, line, size, spacing).X : 0f);
            text.LaidOutUtf8.Add(Utf8(line));
        }
    }

    /// <summary>Zero-terminated UTF-8, as the font library takes it.</summary>
    private static byte[] Utf8(string line)
    {
        // The extra byte is never written and stays zero, which ends the string: "é" takes two
        // bytes, so its array has three.
        var utf8 = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
        System.Text.Encoding.UTF8.GetBytes(line, utf8);
        return utf8;
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var cached))
        {
            _textures[sprite] = (cached.Texture, _frame);
            return cached.Texture;
        }
        Texture2D tex;
        fixed (byte* pixels = sprite.Rgba)
        {
            // The image only borrows the sprite's pinned array for the upload, so it must not be
            // passed to UnloadImage, which would free memory Raylib does not own.
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite] = (tex, _frame);
        return tex;
    }

    private void EvictTextures()
    {
        _stale.Clear();
        foreach (var (sprite, entry) in _textures)
            if (_frame - entry.LastSeen > 600) _stale.Add(sprite);
        // Removal waits for a second pass, so the dictionary is not changed while it is being
        // walked.
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_textures[sprite].Texture);
            _textures.Remove(sprite);
        }
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f) return;
        float shorter = MathF.Min(r.Width, r.Height);
        // Turns a radius in pixels into Raylib's share of half the shorter side. On a 100 by 40
        // box, radius 12 gives 0.6, and 30 gives 1.5, clamped to 1 for fully round ends.
        float roundness = Math.Clamp(2f * radius / shorter, 0f, 1f);
        if (roundness < 0.01f) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, roundness, 8, color);
    }

    private static Rectangle ToPixels(UiBox b, float scale) => new(b.X * scale, b.Y * scale, b.Width * scale, b.Height * scale);

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest, so 0.5 becomes 128. Clamping first keeps
    /// values outside 0 to 1 from overflowing the byte.
    /// </summary>
    private static Color ToColor(Vector4 c) => new(
        (byte)(Math.Clamp(c.X, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.W, 0f, 1f) * 255f + 0.5f));

    /// <summary>
    /// Owned is false for the built-in font, which Raylib frees itself when the window closes;
    /// Dispose must leave that one alone.
    /// </summary>
    private static (Font Font, bool Owned) LoadFont(string path, Task<FontBake?> baking, IDevLog log)
    {
        if (!File.Exists(path))
        {
            log.Info($"Font {path} is missing; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        // Blocks until the worker is done, and an exception thrown while baking surfaces here. The
        // upload then happens on the calling thread, since it needs the window's context.
        var baked = baking.GetAwaiter().GetResult();
        var font = baked?.Upload() ?? default;
        if (baked == null || !Raylib.IsFontValid(font))
        {
            log.Info($"Font {path} did not load; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        // The baked atlas brings its mipmaps; they keep small text smooth when it is drawn down.
        if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and the few symbols the game's text uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Codes 127 to 159 are control characters with nothing to draw, so the ranges leave them
        // out.
        for (int c = 160; c < 256; c++) list.Add(c);
        // Both bakes are asked for just the codepoints in this list, so a new symbol in the UI's
        // text has to be added here too.
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x25B6, 0x25C0, 0x2764, 0x23F8, 0x2665, 0x2714, 0x25CE, 0x21BB,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        if (_ownsRegular) Raylib.UnloadFont(_regular);
        // The texture ids are compared as well, so an atlas shared by both fonts is not unloaded
        // twice.
        if (_ownsBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
