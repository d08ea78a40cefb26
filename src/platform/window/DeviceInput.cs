using System.Numerics;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>Reads the keyboard, mouse and first gamepad into <see cref="InputState"/>. The pointer is the mouse; touch screens reach it as one.</summary>
internal sealed class DeviceInput
{
    private const float StickDeadZone = 0.15f;
    private readonly bool[] _triggerSeenMoving = new bool[2];

    /// <summary>Set when F11 or Alt+Enter asked for the other window mode this frame.</summary>
    public bool ToggleFullscreen { get; private set; }

    public void Read(InputState input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        ToggleFullscreen = Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && enter);

        float steer = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) steer -= 1f;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) steer += 1f;
        float gas = Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W) ? 1f : 0f;
        float brake = Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S) ? 1f : 0f;
        bool handbrake = Raylib.IsKeyDown(KeyboardKey.Space);
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape);
        bool confirm = enter && !alt;

        if (Raylib.IsGamepadAvailable(0))
        {
            float stick = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            if (MathF.Abs(stick) > StickDeadZone) steer += (stick - MathF.Sign(stick) * StickDeadZone) / (1f - StickDeadZone);
            gas = MathF.Max(gas, Trigger(0, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)));
            brake = MathF.Max(brake, Trigger(1, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)));
            handbrake |= Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft);
            confirm |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            back |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight);
        }

        input.Steer = Math.Clamp(steer, -1f, 1f);
        input.Gas = gas;
        input.Brake = brake;
        input.Handbrake = handbrake;
        input.BackPressed |= back;
        input.ConfirmPressed |= confirm;
        input.GhostPressed |= Raylib.IsKeyPressed(KeyboardKey.G);

        int height = Math.Max(1, Raylib.GetScreenHeight());
        float toUnits = Canvas.ReferenceHeight / height;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (Raylib.IsCursorOnScreen() || down || released)
            input.Pointer = Raylib.GetMousePosition() * toUnits;
        else
            input.Pointer = null;
        input.PointerPressed |= pressed;
        input.PointerReleased |= released;
        input.PointerDown = down;
    }

    /// <summary>A trigger reads -1 released .. 1 pulled. Some pads read 0 until first touched, which must not mean half throttle.</summary>
    private float Trigger(int which, float raw)
    {
        if (raw != 0f) _triggerSeenMoving[which] = true;
        if (!_triggerSeenMoving[which]) return 0f;
        return Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);
    }
}
