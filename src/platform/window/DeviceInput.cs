/*
 * Polls Raylib once per frame and copies what it finds into the `InputState` the caller passes in.
 * Static tables pair the program's own key, button and pad names with Raylib's, and `Read` walks
 * them in a fixed order: keys and mouse buttons, the fullscreen shortcut, the pad, camera look and
 * focus, then the pointer. Later steps use what earlier ones stored, so the order matters: the
 * shortcut needs this frame's keys, the look needs the stick axes, and the pointer needs the
 * latch's result. Between frames the object itself keeps only the latch and the fullscreen
 * request.
 */
using System.Numerics;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Reads the keyboard, mouse and first gamepad into <see cref="InputState"/>'s raw device state;
/// the runtime turns that into actions through the player's bindings. The pointer is the mouse;
/// touch screens reach it as one. Mouse clicks shorter than a frame reach it through
/// <see cref="Latch"/>.
/// </summary>
internal sealed class DeviceInput
{
    /// <summary>
    /// Not scaled by frame time, because the mouse delta is already the distance moved in the
    /// frame: a 10 pixel drag turns 3 degrees at any frame rate.
    /// </summary>
    private const float MouseLookDegreesPerPixel = 0.3f;
    /// <summary>
    /// A rate, so it is multiplied by frame time: full deflection over a 1/60 s frame turns 2.5
    /// degrees.
    /// </summary>
    private const float StickLookDegreesPerSecond = 150f;
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Must stay above `ByRaylib`, since static fields initialise in the order they are written and
    /// that one is built from this.
    /// </summary>
    private static readonly (InputKey Key, KeyboardKey Raylib)[] Keys = BuildKeys();
    /// <summary>
    /// The reverse lookup for Raylib's queue of pressed keys. `ToDictionary` throws on a duplicate,
    /// so a Raylib key may appear only once in `Keys`.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, InputKey> ByRaylib = Keys.ToDictionary(k => k.Raylib, k => k.Key);
    private static readonly (InputKey Key, MouseButton Raylib)[] MouseButtons =
    {
        (InputKey.MouseLeft, MouseButton.Left), (InputKey.MouseRight, MouseButton.Right), (InputKey.MouseMiddle, MouseButton.Middle),
        (InputKey.MouseBack, MouseButton.Back), (InputKey.MouseForward, MouseButton.Forward),
    };
    private static readonly (PadControl Control, GamepadButton Raylib)[] PadButtons =
    {
        (PadControl.A, GamepadButton.RightFaceDown), (PadControl.B, GamepadButton.RightFaceRight),
        (PadControl.X, GamepadButton.RightFaceLeft), (PadControl.Y, GamepadButton.RightFaceUp),
        (PadControl.LeftBumper, GamepadButton.LeftTrigger1), (PadControl.RightBumper, GamepadButton.RightTrigger1),
        (PadControl.Back, GamepadButton.MiddleLeft), (PadControl.Start, GamepadButton.MiddleRight),
        (PadControl.LeftStickPress, GamepadButton.LeftThumb), (PadControl.RightStickPress, GamepadButton.RightThumb),
        (PadControl.DpadUp, GamepadButton.LeftFaceUp), (PadControl.DpadDown, GamepadButton.LeftFaceDown),
        (PadControl.DpadLeft, GamepadButton.LeftFaceLeft), (PadControl.DpadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// The only keys whose held-down repeats are reported; adding one here is enough to make it
    /// repeat.
    /// </summary>
    private static readonly (InputKey Key, KeyboardKey Raylib)[] RepeatingKeys =
    {
        (InputKey.Left, KeyboardKey.Left), (InputKey.Right, KeyboardKey.Right), (InputKey.Up, KeyboardKey.Up),
        (InputKey.Down, KeyboardKey.Down), (InputKey.Tab, KeyboardKey.Tab),
    };

    /// <summary>Mouse-button events between frames, when the window system's events can be reached.</summary>
    public PointerLatch Latch { get; } = new();

    /// <summary>Set when F11 or Alt+Enter asked for the other window mode this frame.</summary>
    public bool ToggleFullscreen { get; private set; }

    /// <summary>
    /// Call it once per frame on the thread that owns the window. It empties Raylib's queue of
    /// pressed keys, so a second call in the same frame would miss the short taps.
    /// </summary>
    public void Read(InputState input)
    {
        var d = input.Devices;
        foreach (var (key, rl) in Keys) Set(d, key, Raylib.IsKeyDown(rl));
        // A tap shorter than a frame is down and up again before the next poll; Raylib's queue still has it.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue((KeyboardKey)k, out var tapped)) d.KeysPressed.Add(tapped);
        foreach (var (key, rl) in MouseButtons) Set(d, key, Raylib.IsMouseButtonDown(rl));
        foreach (var (key, rl) in RepeatingKeys)
            if (Raylib.IsKeyPressedRepeat(rl)) d.KeysRepeated.Add(key);

        // Worked out afresh on each read, so a request lasts one frame. Alt counts while held, but
        // F11 and Enter must be among the keys pressed this frame.
        bool alt = d.KeysDown.Contains(InputKey.LeftAlt) || d.KeysDown.Contains(InputKey.RightAlt);
        ToggleFullscreen = d.KeysPressed.Contains(InputKey.F11) || (alt && (d.KeysPressed.Contains(InputKey.Enter) || d.KeysPressed.Contains(InputKey.KeypadEnter)));

        d.PadConnected = Raylib.IsGamepadAvailable(0);
        if (d.PadConnected)
        {
            foreach (var (control, rl) in PadButtons)
            {
                if (Raylib.IsGamepadButtonDown(0, rl)) d.Press(control);
                else d.Release(control);
            }
            // Axes are stored as Raylib reports them; the dead zone is applied only where the look
            // is computed.
            d.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
            d.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            d.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
            d.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            d.SetAxis(PadAxis.LeftTrigger, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            d.SetAxis(PadAxis.RightTrigger, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        }

        ReadLookAndFocus(input);

        // The floor of 1 avoids dividing by zero when the window reports no height. One factor,
        // taken from the height, scales both x and y, so the pointer's units stay square whatever
        // the window's shape.
        int height = Math.Max(1, Raylib.GetScreenHeight());
        float toUnits = Canvas.ReferenceHeight / height;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        // Has to run before the pointer code below, which reads `PointerPressed` and
        // `PointerReleased`.
        Latch.Apply(input, down, pressed, released);
        // The position is kept while the button is held and on the frame it is released, even
        // outside the window, so a drag can end there. Otherwise a cursor off the window gives
        // null.
        if (Raylib.IsCursorOnScreen() || down || input.PointerReleased)
            input.Pointer = Raylib.GetMousePosition() * toUnits;
        else
            input.Pointer = null;
        // Only a press, movement or the wheel claims the last device; a mouse lying still leaves
        // it as it was.
        if (input.PointerPressed || Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0f)
            input.LastDevice = InputDevice.Pointer;
    }

    /// <summary>
    /// What bindings do not cover: the free camera's turn (right mouse drag, right stick) and
    /// whether the window has the focus.
    /// </summary>
    private static void ReadLookAndFocus(InputState input)
    {
        var d = input.Devices;
        var look = Vector2.Zero;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) look += Raylib.GetMouseDelta() * MouseLookDegreesPerPixel;
        // The axes are refreshed only while a pad is connected, so without this check an old stick
        // value could keep turning the camera.
        if (d.PadConnected)
        {
            var stick = new Vector2(d.Axis(PadAxis.RightX), d.Axis(PadAxis.RightY));
            // The dead zone tests the stick's length, not each axis, so it is round. The value is
            // not rescaled past it: turning starts at about 0.15 * 150 = 22.5 degrees per second.
            if (stick.Length() > StickDeadZone) look += stick * StickLookDegreesPerSecond * Raylib.GetFrameTime();
        }
        // Added to, not assigned, so any turn already in `Look` is kept.
        input.Look += look;
        input.WindowFocused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// Passes on the current state, not a change, so a held key calls `Press` again on every read.
    /// </summary>
    private static void Set(DeviceState d, InputKey key, bool down)
    {
        if (down) d.Press(key);
        else d.Release(key);
    }

    private static (InputKey, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(InputKey, KeyboardKey)>();
        // These loops rely on both enums numbering each run consecutively: `i` = 25 pairs Z with
        // Z. A member inserted inside a run would mispair keys without a compile error.
        for (int i = 0; i < 26; i++) list.Add((InputKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((InputKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((InputKey.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((InputKey.Keypad0 + i, KeyboardKey.Kp0 + i));
        // Keys outside those runs are paired by name. A key missing from the list is never polled,
        // and its taps are dropped when the queue is read.
        list.AddRange(new[]
        {
            (InputKey.Left, KeyboardKey.Left), (InputKey.Right, KeyboardKey.Right), (InputKey.Up, KeyboardKey.Up), (InputKey.Down, KeyboardKey.Down),
            (InputKey.Space, KeyboardKey.Space), (InputKey.Enter, KeyboardKey.Enter), (InputKey.Escape, KeyboardKey.Escape),
            (InputKey.Tab, KeyboardKey.Tab), (InputKey.Backspace, KeyboardKey.Backspace), (InputKey.Insert, KeyboardKey.Insert),
            (InputKey.Delete, KeyboardKey.Delete), (InputKey.Home, KeyboardKey.Home), (InputKey.End, KeyboardKey.End),
            (InputKey.PageUp, KeyboardKey.PageUp), (InputKey.PageDown, KeyboardKey.PageDown),
            (InputKey.LeftShift, KeyboardKey.LeftShift), (InputKey.RightShift, KeyboardKey.RightShift),
            (InputKey.LeftControl, KeyboardKey.LeftControl), (InputKey.RightControl, KeyboardKey.RightControl),
            (InputKey.LeftAlt, KeyboardKey.LeftAlt), (InputKey.RightAlt, KeyboardKey.RightAlt),
            (InputKey.Minus, KeyboardKey.Minus), (InputKey.Equal, KeyboardKey.Equal),
            (InputKey.LeftBracket, KeyboardKey.LeftBracket), (InputKey.RightBracket, KeyboardKey.RightBracket),
            (InputKey.Semicolon, KeyboardKey.Semicolon), (InputKey.Apostrophe, KeyboardKey.Apostrophe),
            (InputKey.Comma, KeyboardKey.Comma), (InputKey.Period, KeyboardKey.Period), (InputKey.Slash, KeyboardKey.Slash),
            (InputKey.Backslash, KeyboardKey.Backslash), (InputKey.Grave, KeyboardKey.Grave),
            (InputKey.KeypadEnter, KeyboardKey.KpEnter), (InputKey.KeypadPlus, KeyboardKey.KpAdd),
            (InputKey.KeypadMinus, KeyboardKey.KpSubtract), (InputKey.KeypadMultiply, KeyboardKey.KpMultiply),
            (InputKey.KeypadDivide, KeyboardKey.KpDivide), (InputKey.KeypadDecimal, KeyboardKey.KpDecimal),
        });
        return list.ToArray();
    }
}
