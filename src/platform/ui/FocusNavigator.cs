using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// The keyboard and pad focus: moves between the buttons and sliders a player could click now
/// (on a navigable canvas, interactable, not covered by anything drawn over them), so a dialog
/// drawn over a screen keeps the focus inside it. Arrows move it on screen, Tab in reading order,
/// confirm presses it, back presses a reachable cancel button, hovering the mouse moves it.
/// Each panel opens on its default button and gets back the focus it had when it is uncovered.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Target> _targets = new();
    private readonly Dictionary<SceneObject, SceneObject> _lastInLayer = new();
    // Focus taken away by something drawn over it (a dialog, a full-screen ad), latest last: it
    // goes back there once it is uncovered, wherever the panels round it stand in the draw order.
    private readonly List<SceneObject> _covered = new();
    private const int MaxCovered = 16;
    private readonly Dictionary<SceneObject, int> _index = new();
    // Kept between frames so collecting the targets allocates nothing.
    private readonly List<UiLayout.Placed> _order = new();
    private readonly List<Canvas> _roots = new();
    private Vector2? _lastPointer;
    private SceneObject? _requested;

    private readonly record struct Target(SceneObject Object, UiBox Box, int Index, SceneObject Layer, int LayerIndex);

    /// <summary>The focused button or slider, or null when nothing can take the focus.</summary>
    public SceneObject? Focused { get; private set; }

    /// <summary>
    /// Whether to draw the focus: always after a key or the pad, and with the mouse only while it
    /// is over the focused button (a hover look).
    /// </summary>
    public bool ShowFocus { get; private set; }

    /// <summary>What can take the focus now, in draw order (as of the last update).</summary>
    public IEnumerable<SceneObject> Targets => _targets.Select(t => t.Object);

    /// <summary>Call once a frame after the input has been read, before the behaviours run.</summary>
    public void Update(Runtime runtime, InputState input, UiBox screen)
    {
        Collect(runtime, screen);
        bool pointerMoved = input.Pointer is Vector2 p && (_lastPointer is not Vector2 last || Vector2.DistanceSquared(p, last) > 0.25f);
        _lastPointer = input.Pointer;
        if (_targets.Count == 0)
        {
            Focused = null;
            ShowFocus = false;
            return;
        }
        if (_requested != null && Find(_requested) is not null) SetFocus(_requested);
        _requested = null;
        if (Find(Focused) is null) Refocus();

        SceneObject? hovered = input.Pointer is Vector2 at ? HitTarget(at) : null;
        if (pointerMoved && hovered != null) SetFocus(hovered);

        bool clicked = false;
        if (input.BackPressed && CancelButton() is { } cancel)
        {
            // Taken here, so a screen's own back key does not also act on the screen the dialog uncovers.
            input.BackPressed = false;
            clicked = cancel.Click();
        }
        else
        {
            Navigate(input);
            if (input.ConfirmPressed && Focused?.GetComponent<Button>() is { } button)
            {
                // Taken, so a panel the press opens does not also act on it this frame.
                input.ConfirmPressed = false;
                clicked = button.Click();
            }
        }
        if (clicked)
        {
            // The press may have opened or closed a panel: the focus follows this frame, not under a cover.
            Collect(runtime, screen);
            if (_targets.Count == 0) Focused = null;
            else if (Find(Focused) is null) Refocus();
        }
        ShowFocus = Focused != null && (input.LastDevice is not (InputDevice.Pointer or InputDevice.Touch) || hovered == Focused);
    }

    /// <summary>
    /// Puts the focus on this button or slider at the next update, if it can take it then (a
    /// screen opening can ask before its covers have been lifted).
    /// </summary>
    public void Focus(SceneObject target) => _requested = target;

    /// <summary>Forgets every remembered focus, for a scene change.</summary>
    public void Reset()
    {
        Focused = null;
        _requested = null;
        _lastInLayer.Clear();
        _covered.Clear();
        _targets.Clear();
    }

    private void Navigate(InputState input)
    {
        var focused = Find(Focused)!.Value;
        var slider = focused.Object.GetComponent<Slider>();
        // Left and right go to a focused slider first, then to a browsing screen, then move the focus.
        bool sideways = input.MoveLeft || input.MoveRight;
        if (slider != null && sideways) slider.Value += (input.MoveRight ? 1f : -1f) * slider.KeyStep;
        else if (!Browse(input.MoveLeft || input.PageLeftPressed, input.MoveRight || input.PageRightPressed) && sideways)
            Move(focused, new Vector2(input.MoveRight ? 1f : -1f, 0f));

        if (input.MoveUp) Move(focused, new Vector2(0f, -1f));
        else if (input.MoveDown) Move(focused, new Vector2(0f, 1f));

        if (input.NextPressed || input.PreviousPressed)
        {
            var order = ReadingOrder();
            int i = order.IndexOf(Focused!);
            int step = input.PreviousPressed ? -1 : 1;
            SetFocus(order[((i < 0 ? 0 : i + step) % order.Count + order.Count) % order.Count]);
        }
    }

    /// <summary>Left and right press a browsing screen's previous or next button while a click could reach it.</summary>
    private bool Browse(bool left, bool right)
    {
        if (!left && !right) return false;
        foreach (var t in _targets)
        {
            var browse = t.Object.GetComponentInParent<BrowseButtons>();
            if (browse == null) continue;
            var button = left ? browse.Previous : browse.Next;
            if (button == null || Find(button.Owner) is null) continue;
            button.Click();
            return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest target whose centre lies that way, with sideways distance counting double;
    /// past the last one the focus comes round to the farthest the other way, as desktop menus do.
    /// </summary>
    private void Move(Target from, Vector2 direction)
    {
        Target? best = null, wrap = null;
        float bestScore = float.MaxValue, wrapScore = float.MaxValue;
        var c = from.Box.Center;
        foreach (var t in _targets)
        {
            if (t.Object == from.Object) continue;
            var d = t.Box.Center - c;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            if (along > 1f)
            {
                float score = along + 2f * across;
                if (score < bestScore) (bestScore, best) = (score, t);
            }
            else if (along < -1f)
            {
                float score = 2f * across + along;
                if (score < wrapScore) (wrapScore, wrap) = (score, t);
            }
        }
        if ((best ?? wrap) is Target chosen) SetFocus(chosen.Object);
    }

    private List<SceneObject> ReadingOrder()
    {
        var sorted = new List<Target>(_targets);
        sorted.Sort((a, b) =>
        {
            float dy = a.Box.Center.Y - b.Box.Center.Y;
            if (MathF.Abs(dy) > 12f) return dy < 0f ? -1 : 1;
            return a.Box.Center.X.CompareTo(b.Box.Center.X);
        });
        return sorted.Select(t => t.Object).ToList();
    }

    /// <summary>The focus can no longer be reached: back to what a cover took it from, else to the top panel's default.</summary>
    private void Refocus()
    {
        // Still there and shown, only out of reach: something is drawn over it. Hidden or gone, it is not kept.
        if (Focused is { IsDestroyed: false, ActiveInHierarchy: true } lost && !_covered.Contains(lost))
        {
            if (_covered.Count >= MaxCovered) _covered.RemoveAt(0);
            _covered.Add(lost);
        }
        for (int i = _covered.Count - 1; i >= 0; i--)
        {
            var earlier = _covered[i];
            if (earlier.IsDestroyed || Find(earlier) is null) continue;
            // What was covered after it went under the same cover, or under a later one now gone.
            _covered.RemoveRange(i, _covered.Count - i);
            SetFocus(earlier);
            return;
        }
        _covered.RemoveAll(o => o.IsDestroyed || !o.ActiveInHierarchy);
        SetFocus(DefaultTarget());
    }

    /// <summary>
    /// The panel drawn last that has something to focus: what it had focused before, else its
    /// default button, else a default button anywhere, else its first button in reading order.
    /// </summary>
    private SceneObject DefaultTarget()
    {
        int top = _targets.Max(t => t.LayerIndex);
        var layer = _targets.First(t => t.LayerIndex == top).Layer;
        if (_lastInLayer.TryGetValue(layer, out var last) && Find(last) is not null) return last;
        foreach (var t in _targets)
            if (t.LayerIndex == top && t.Object.GetComponent<Button>() is { IsDefaultFocus: true }) return t.Object;
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Object.GetComponent<Button>() is { IsDefaultFocus: true }) return _targets[i].Object;
        var sorted = _targets.Where(t => t.LayerIndex == top).ToList();
        sorted.Sort((a, b) => MathF.Abs(a.Box.Center.Y - b.Box.Center.Y) > 12f ? a.Box.Center.Y.CompareTo(b.Box.Center.Y) : a.Box.Center.X.CompareTo(b.Box.Center.X));
        return sorted[0].Object;
    }

    /// <summary>The reachable cancel button drawn last.</summary>
    private Button? CancelButton()
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Object.GetComponent<Button>() is { IsCancel: true } b) return b;
        return null;
    }

    private SceneObject? HitTarget(Vector2 at)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
            if (_targets[i].Box.Contains(at)) return _targets[i].Object;
        return null;
    }

    private void SetFocus(SceneObject target)
    {
        Focused = target;
        if (Find(target) is Target t)
        {
            if (_lastInLayer.Count > 64)
                foreach (var key in _lastInLayer.Keys.Where(k => k.IsDestroyed).ToList()) _lastInLayer.Remove(key);
            _lastInLayer[t.Layer] = target;
        }
    }

    private Target? Find(SceneObject? o)
    {
        if (o == null) return null;
        foreach (var t in _targets)
            if (t.Object == o) return t;
        return null;
    }

    private void Collect(Runtime runtime, UiBox screen)
    {
        _targets.Clear();
        _index.Clear();
        var order = _order;
        // Only shown buttons and sliders on a navigable canvas take the focus: with none (driving,
        // the panels hidden) there is nothing to lay out.
        UiLayout.Roots(runtime, _roots);
        if (!AnyFocusable(_roots))
        {
            order.Clear();
            return;
        }
        UiLayout.DrawOrder(screen, order, _roots);
        for (int i = 0; i < order.Count; i++) _index[order[i].Object] = i;
        for (int i = 0; i < order.Count; i++)
        {
            var placed = order[i];
            if (!placed.Canvas.Navigable || !IsFocusable(placed.Object)) continue;
            if (placed.Box.Width <= 0f || placed.Box.Height <= 0f) continue;
            if (TopmostAt(order, placed.Box.Center) != i) continue;
            var layer = LayerOf(placed.Object, placed.Canvas.Owner);
            _targets.Add(new Target(placed.Object, placed.Box, i, layer, _index.GetValueOrDefault(layer)));
        }
    }

    private static bool AnyFocusable(List<Canvas> roots)
    {
        foreach (var canvas in roots)
            if (canvas.Navigable && HoldsFocusable(canvas.Owner)) return true;
        return false;
    }

    // Looks wider than the layout does (inside switched-off inner canvases too): a yes only means laying out.
    private static bool HoldsFocusable(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        if (IsFocusable(o)) return true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (HoldsFocusable(children[i].Owner)) return true;
        return false;
    }

    private static bool IsFocusable(SceneObject o) =>
        o.GetComponent<Button>() is { Interactable: true, Focusable: true } || o.GetComponent<Slider>() is { Interactable: true, Focusable: true };

    /// <summary>The nearest panel round the object that takes clicks (a dialog's box), else its canvas.</summary>
    private static SceneObject LayerOf(SceneObject o, SceneObject canvasRoot)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == canvasRoot) return p;
            if (p.GetComponent<Panel>() is { BlocksClicks: true }) return p;
        }
        return canvasRoot;
    }

    private static int TopmostAt(List<UiLayout.Placed> order, Vector2 point)
    {
        for (int i = order.Count - 1; i >= 0; i--)
            if (UiLayout.TakesClicks(order[i].Object) && order[i].Box.Contains(point)) return i;
        return -1;
    }
}
