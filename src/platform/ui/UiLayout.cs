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
        var canvases = new List<(Canvas canvas, int order)>();
        int seen = 0;
        foreach (var scene in new[] { runtime.ActiveScene, runtime.Kept })
            foreach (var o in scene.ActiveObjects())
            {
                var c = o.GetComponent<Canvas>();
                if (c != null && c.Enabled && o.ActiveInHierarchy && o.GetComponentInParentExcludingSelf<Canvas>() == null)
                    canvases.Add((c, seen++));
            }
        canvases.Sort((a, b) => a.canvas.SortOrder != b.canvas.SortOrder ? a.canvas.SortOrder.CompareTo(b.canvas.SortOrder) : a.order.CompareTo(b.order));

        var placed = new List<Placed>();
        foreach (var (canvas, _) in canvases)
            Walk(canvas.Owner, screen, canvas, placed, isCanvasRoot: true);
        return placed;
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

    private static void Walk(SceneObject o, UiBox parentBox, Canvas canvas, List<Placed> placed, bool isCanvasRoot)
    {
        if (!o.ActiveInHierarchy) return;
        if (!isCanvasRoot && o.GetComponent<Canvas>() is { } nested && !nested.Enabled) return;
        var rect = o.GetComponent<UiRect>();
        var box = isCanvasRoot && rect == null ? parentBox : rect?.Layout(parentBox) ?? parentBox;
        placed.Add(new Placed(o, box, canvas));
        foreach (var child in o.Transform.Children)
            Walk(child.Owner, box, canvas, placed, isCanvasRoot: false);
    }
}
