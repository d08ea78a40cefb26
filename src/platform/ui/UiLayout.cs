using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Lays out every enabled canvas in draw order and answers what a point on the screen hits.
/// The renderer, the mouse and the test harness all go through here, so what is drawn on top
/// is what takes the click.
/// </summary>
public static class UiLayout
{
    public readonly record struct Placed(SceneObject Object, UiBox Box, Canvas Canvas);

    /// <summary>Active UI objects back to front: canvases by sort order, then depth-first.</summary>
    public static List<Placed> DrawOrder(Runtime runtime, UiBox screen)
    {
        var placed = new List<Placed>();
        DrawOrder(runtime, screen, placed, new List<Canvas>());
        return placed;
    }

    /// <summary>The same into lists the caller keeps, so a frame allocates nothing.</summary>
    internal static void DrawOrder(Runtime runtime, UiBox screen, List<Placed> placed, List<Canvas> roots)
    {
        Roots(runtime, roots);
        DrawOrder(screen, placed, roots);
    }

    /// <summary>What <see cref="DrawOrder(Runtime, UiBox, List{Placed}, List{Canvas})"/> lays out, for canvases already found by <see cref="Roots"/>.</summary>
    internal static void DrawOrder(UiBox screen, List<Placed> placed, List<Canvas> roots)
    {
        placed.Clear();
        foreach (var canvas in roots)
            Walk(canvas.Owner, screen, canvas, placed, isCanvasRoot: true, Scale(canvas));
    }

    /// <summary>The shown canvases that no other canvas holds, in draw order.</summary>
    internal static void Roots(Runtime runtime, List<Canvas> roots)
    {
        roots.Clear();
        foreach (var c in InSceneOrder(runtime))
            if (c.Enabled && c.Owner.ActiveInHierarchy && c.Owner.GetComponentInParentExcludingSelf<Canvas>() == null)
                roots.Add(c);
        // Insertion sort keeps scene order among equal sort orders; there are only a handful of canvases.
        for (int i = 1; i < roots.Count; i++)
        {
            var c = roots[i];
            int j = i - 1;
            while (j >= 0 && roots[j].SortOrder > c.SortOrder)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = c;
        }
    }

    /// <summary>The active canvases in the order a walk of the scenes meets them; walked again only when one comes or goes.</summary>
    private static List<Canvas> InSceneOrder(Runtime runtime)
    {
        var set = runtime.Rendering;
        var ordered = set.CanvasesInSceneOrder;
        if (set.CanvasesInSceneOrderVersion == set.CanvasVersion) return ordered;
        ordered.Clear();
        foreach (var scene in new[] { runtime.ActiveScene, runtime.Kept })
            foreach (var o in scene.ActiveObjects())
                if (o.GetComponent<Canvas>() is { } c) ordered.Add(c);
        set.CanvasesInSceneOrderVersion = set.CanvasVersion;
        return ordered;
    }

    /// <summary>The topmost object at the point that takes clicks, or null.</summary>
    public static SceneObject? TopmostAt(Runtime runtime, Vector2 point, UiBox screen)
    {
        var order = DrawOrder(runtime, screen);
        for (int i = order.Count - 1; i >= 0; i--)
            if (TakesClicks(order[i].Object) && order[i].Box.Contains(point)) return order[i].Object;
        return null;
    }

    /// <summary>The box of one object as laid out now, or null when it is not on an enabled canvas.</summary>
    public static UiBox? BoxOf(Runtime runtime, SceneObject obj, UiBox screen)
    {
        foreach (var p in DrawOrder(runtime, screen))
            if (p.Object == obj) return p.Box;
        return null;
    }

    public static bool TakesClicks(SceneObject o) =>
        o.GetComponent<Button>() != null || o.GetComponent<Slider>() != null ||
        o.GetComponent<Panel>() is { BlocksClicks: true } || o.GetComponent<Image>() is { BlocksClicks: true };

    /// <summary>The canvas's content scale as layout uses it: a bad value counts as 1.</summary>
    public static float Scale(Canvas canvas) =>
        float.IsFinite(canvas.ContentScale) && canvas.ContentScale > 0f ? canvas.ContentScale : 1f;

    /// <summary>
    /// The largest content scale up to <paramref name="wanted"/> times <paramref name="baseScale"/>
    /// (and at least <paramref name="baseScale"/>) at which the top-level pieces of these canvases,
    /// laid out together, stay on the screen and none of them overlaps another it was clear of at
    /// the base scale. Inactive pieces count too, so the scale does not jump when one shows;
    /// stretched pieces (full-screen layers) are left out.
    /// </summary>
    public static float FitScale(IReadOnlyList<Canvas> canvases, UiBox screen, float wanted, float baseScale = 1f)
    {
        if (!(baseScale > 0f) || !float.IsFinite(baseScale)) baseScale = 1f;
        if (!(wanted > 1f)) return baseScale;
        float top = baseScale * wanted;
        if (Fits(canvases, screen, baseScale, top)) return top;
        float lo = baseScale, hi = top;
        for (int i = 0; i < 16; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(canvases, screen, baseScale, mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private const float Slack = 0.5f;

    private static bool Fits(IReadOnlyList<Canvas> canvases, UiBox screen, float baseScale, float scale)
    {
        for (int ca = 0; ca < canvases.Count; ca++)
        {
            var a = canvases[ca].Owner.Transform.Children;
            for (int i = 0; i < a.Count; i++)
            {
                if (Piece(a[i].Owner) is not UiRect ra) continue;
                var big = ra.Layout(screen, scale);
                var one = ra.Layout(screen, baseScale);
                // A piece already past the edge at the base scale is not held to the edge.
                if (Inside(one, screen) && !Inside(big, screen)) return false;
                for (int cb = ca; cb < canvases.Count; cb++)
                {
                    var b = canvases[cb].Owner.Transform.Children;
                    for (int j = cb == ca ? i + 1 : 0; j < b.Count; j++)
                    {
                        if (Piece(b[j].Owner) is not UiRect rb) continue;
                        if (Overlap(one, rb.Layout(screen, baseScale))) continue;
                        if (Overlap(big, rb.Layout(screen, scale))) return false;
                    }
                }
            }
        }
        return true;
    }

    private static UiRect? Piece(SceneObject o) => o.GetComponent<UiRect>() is { Stretch: false } r ? r : null;

    private static bool Inside(UiBox b, UiBox screen) =>
        b.X >= screen.X - Slack && b.Y >= screen.Y - Slack &&
        b.X + b.Width <= screen.X + screen.Width + Slack && b.Y + b.Height <= screen.Y + screen.Height + Slack;

    private static bool Overlap(UiBox a, UiBox b) =>
        a.X < b.X + b.Width - Slack && b.X < a.X + a.Width - Slack &&
        a.Y < b.Y + b.Height - Slack && b.Y < a.Y + a.Height - Slack;

    private static void Walk(SceneObject o, UiBox parentBox, Canvas canvas, List<Placed> placed, bool isCanvasRoot, float scale)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && o.GetComponent<Canvas>() is { } nested && !nested.Enabled) return;
        var rect = o.GetComponent<UiRect>();
        var box = isCanvasRoot && rect == null ? parentBox : rect?.Layout(parentBox, scale) ?? parentBox;
        placed.Add(new Placed(o, box, canvas));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].Owner, box, canvas, placed, isCanvasRoot: false, scale);
    }
}
