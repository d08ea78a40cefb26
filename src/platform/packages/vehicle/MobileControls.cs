using System.Numerics;

namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls: a steering wheel or a pair of steer buttons (as
/// <see cref="InputSettings.MobileControlMode"/> says), and gas and brake pedals. Each frame it
/// turns what is held into a <see cref="VehicleInput"/> in <see cref="Value"/>; vehicles merge
/// that with the keyboard and gamepad. Make one with <see cref="Build"/>.
/// </summary>
public sealed class MobileControls : Behaviour
{
    public const string CanvasName = "MobileControls";
    public const string SteeringWheelName = "SteeringWheel";
    public const string SteerLeftName = "SteerLeft";
    public const string SteerRightName = "SteerRight";
    public const string GasName = "Gas";
    public const string BrakeName = "Brake";

    public InputSettings Settings = new();
    public Button? SteeringWheel, SteerLeft, SteerRight, Gas, Brake;

    /// <summary>Turning the wheel this far either way is full lock.</summary>
    public float WheelRangeDeg = 135f;

    /// <summary>How fast a let-go wheel springs back to straight, in full locks per second.</summary>
    public float WheelReturnPerSecond = 5f;

    /// <summary>
    /// The screen in UI units, for finding the wheel's centre. The wheel is anchored to the left
    /// edge, so only the height (always 720) matters and the default width is harmless.
    /// </summary>
    public UiBox Screen = Canvas.ScreenBox(1280, 720);

    private bool _dragging;
    private float _lastAngle;
    private float _turnedDeg;

    public VehicleInput Value { get; private set; }

    /// <summary>Hidden while the player's last input was the keyboard or a pad; they drive without them.</summary>
    public bool Hidden { get; private set; }

    /// <summary>The steering wheel's own reading, -1..1, whichever mode is shown.</summary>
    public float WheelSteer { get; private set; }

    public bool IsDraggingWheel => _dragging;

    /// <summary>Makes the canvas with its five named controls, laid out for a landscape phone.</summary>
    public static MobileControls Build(Scene scene, InputSettings settings, SceneObject? parent = null)
    {
        var root = scene.CreateObject(CanvasName, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        // Touch controls: the keyboard and pad drive the vehicle directly.
        canvas.Navigable = false;
        var controls = root.AddComponent<MobileControls>();
        controls.Settings = settings;

        Button Control(string name, Vector2 anchor, Vector2 offset, Vector2 size, string label, Vector4 color)
        {
            var o = scene.CreateObject(name, root);
            var rect = o.AddComponent<UiRect>();
            rect.Anchor = anchor;
            rect.Offset = offset;
            rect.Size = size;
            var button = o.AddComponent<Button>();
            button.Color = color;
            var text = scene.CreateObject(name + "Label", o);
            text.AddComponent<UiRect>().Stretch = true;
            var t = text.AddComponent<Text>();
            t.Value = label;
            t.FontSize = 26f;
            t.Color = new Vector4(1f, 1f, 1f, 0.8f);
            return button;
        }

        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);
        var steerColor = new Vector4(0.16f, 0.38f, 0.7f, 0.6f);
        // The wheel shows only its picture; its button is there to take the drag.
        controls.SteeringWheel = Control(SteeringWheelName, bottomLeft, new Vector2(170f, -170f), new Vector2(240f, 240f), "", Vector4.Zero);
        controls.SteeringWheel.Owner.AddComponent<Image>().Sprite = ControlSprites.Wheel;
        controls.SteerLeft = Control(SteerLeftName, bottomLeft, new Vector2(100f, -110f), new Vector2(140f, 140f), "<", steerColor);
        controls.SteerRight = Control(SteerRightName, bottomLeft, new Vector2(260f, -110f), new Vector2(140f, 140f), ">", steerColor);
        controls.Gas = Control(GasName, bottomRight, new Vector2(-100f, -140f), new Vector2(130f, 200f), "GAS", new Vector4(0.2f, 0.62f, 0.25f, 0.7f));
        controls.Brake = Control(BrakeName, bottomRight, new Vector2(-250f, -110f), new Vector2(130f, 140f), "BRAKE", new Vector4(0.75f, 0.2f, 0.18f, 0.7f));
        controls.ApplyMode();
        return controls;
    }

    protected override void OnStart() => ApplyMode();

    protected override void OnFrame()
    {
        // A mouse is not a finger: on the desktop the keys drive, and the controls would only cover the view.
        Hidden = Runtime.Input.LastDevice != InputDevice.Touch;
        ApplyMode();
        var mode = Settings.MobileControlMode;
        UpdateWheel(Runtime.Time.RealDeltaTime);

        float steer = mode == MobileControlMode.SteeringWheel
            ? WheelSteer
            : (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);
        Value = new VehicleInput(steer, Held(Gas) ? 1f : 0f, Held(Brake) ? 1f : 0f, false);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        WheelSteer = 0f;
        Value = default;
    }

    /// <summary>Shows the steering control the settings ask for and hides the other; all of them while hidden.</summary>
    public void ApplyMode()
    {
        bool wheel = Settings.MobileControlMode == MobileControlMode.SteeringWheel;
        SteeringWheel?.Owner.SetActive(wheel && !Hidden);
        SteerLeft?.Owner.SetActive(!wheel && !Hidden);
        SteerRight?.Owner.SetActive(!wheel && !Hidden);
        Gas?.Owner.SetActive(!Hidden);
        Brake?.Owner.SetActive(!Hidden);
    }

    private static bool Held(Button? b) => b != null && b.IsHeld && b.Owner.ActiveInHierarchy;

    private void UpdateWheel(float dt)
    {
        var input = Runtime.Input;
        var wheel = SteeringWheel;
        bool shown = wheel != null && wheel.Owner.ActiveInHierarchy;
        // The drag starts on the wheel and then follows the finger, even off the wheel, until it lifts.
        bool holding = shown && input.Pointer.HasValue && (wheel!.IsHeld || (_dragging && input.PointerDown));
        Vector2 centre = default;
        if (holding)
        {
            if (UiLayout.BoxOf(Runtime, wheel!.Owner, Screen) is UiBox box) centre = box.Center;
            else holding = false;
        }

        if (holding)
        {
            var d = input.Pointer!.Value - centre;
            // Right at the hub the angle means nothing; wait for the finger to move out.
            if (d.LengthSquared() > 16f * 16f)
            {
                // Screen Y points down, so a growing angle is a clockwise turn: steer right.
                float angle = EulerMath.Deg(MathF.Atan2(d.Y, d.X));
                if (!_dragging)
                {
                    _dragging = true;
                    _turnedDeg = 0f;
                }
                else
                {
                    _turnedDeg = Math.Clamp(_turnedDeg + WrapDeg(angle - _lastAngle), -WheelRangeDeg, WheelRangeDeg);
                }
                _lastAngle = angle;
            }
            WheelSteer = WheelRangeDeg > 0f ? Math.Clamp(_turnedDeg / WheelRangeDeg, -1f, 1f) : 0f;
        }
        else
        {
            _dragging = false;
            float step = WheelReturnPerSecond * MathF.Max(0f, dt);
            WheelSteer = MathF.Abs(WheelSteer) <= step ? 0f : WheelSteer - MathF.Sign(WheelSteer) * step;
            _turnedDeg = WheelSteer * WheelRangeDeg;
        }
        if (wheel != null) wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, WheelSteer * WheelRangeDeg);
    }

    private static float WrapDeg(float d)
    {
        d %= 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
