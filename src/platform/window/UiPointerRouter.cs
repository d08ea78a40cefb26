using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Turns the pointer in <see cref="InputState"/> into button clicks, held buttons and slider
/// drags. A click needs the press and the release on the same button, the way desktop buttons
/// behave, so sliding off a button cancels it. Knows nothing of the window, so tests drive it
/// with a hand-filled input.
/// </summary>
public sealed class UiPointerRouter
{
    private SceneObject? _pressed;
    private Slider? _dragging;
    private Button? _held;

    /// <summary>The button or slider the pointer went down on, while it stays down.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>Call once a frame after the input has been read, with the screen box in UI units.</summary>
    public void Update(Runtime runtime, InputState input, UiBox screen)
    {
        if (_pressed != null && (_pressed.IsDestroyed || !_pressed.ActiveInHierarchy)) Cancel();

        if (input.PointerPressed && input.Pointer is Vector2 downAt) Press(runtime, downAt, screen);

        if (_dragging != null && input.Pointer is Vector2 dragAt && (input.PointerDown || input.PointerReleased))
            Drag(runtime, dragAt, screen);

        SetHeld(_pressed?.GetComponent<Button>() is { Interactable: true } button && input.PointerDown && !input.PointerReleased
                && input.Pointer is Vector2 heldAt && IsOver(runtime, heldAt, screen)
            ? button : null);

        if (input.PointerReleased)
        {
            if (_pressed?.GetComponent<Button>() is { } released && input.Pointer is Vector2 upAt && IsOver(runtime, upAt, screen))
                released.Click();
            Cancel();
        }
        else if (!input.PointerDown)
        {
            // The release never came (focus lost, window left): drop the press without a click.
            Cancel();
        }
    }

    /// <summary>Forgets any press in progress, for a scene change or a lost window.</summary>
    public void Cancel()
    {
        _pressed = null;
        _dragging = null;
        SetHeld(null);
    }

    private void Press(Runtime runtime, Vector2 at, UiBox screen)
    {
        Cancel();
        var hit = UiLayout.TopmostAt(runtime, at, screen);
        if (hit == null) return;
        if (hit.GetComponent<Button>() is { Interactable: true })
            _pressed = hit;
        else if (hit.GetComponent<Slider>() is { Interactable: true } slider)
        {
            _pressed = hit;
            _dragging = slider;
        }
    }

    private void Drag(Runtime runtime, Vector2 at, UiBox screen)
    {
        if (!_dragging!.Interactable) return;
        if (UiLayout.BoxOf(runtime, _dragging.Owner, screen) is not UiBox box || box.Width <= 0f) return;
        float t = Math.Clamp((at.X - box.X) / box.Width, 0f, 1f);
        _dragging.Value = _dragging.Min + t * (_dragging.Max - _dragging.Min);
    }

    private bool IsOver(Runtime runtime, Vector2 at, UiBox screen) => UiLayout.TopmostAt(runtime, at, screen) == _pressed;

    private void SetHeld(Button? button)
    {
        if (_held == button) return;
        if (_held != null) _held.IsHeld = false;
        _held = button;
        if (_held != null) _held.IsHeld = true;
    }
}
