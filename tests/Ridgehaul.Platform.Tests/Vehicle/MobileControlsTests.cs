/*
 * Drives the on-screen controls with a scripted finger and checks what they report as steer, gas
 * and brake, how that merges with keyboard input, and that a vehicle obeys both. Most tests build
 * a Screen, whose input hook copies its pointer fields into the frame's input and passes them to a
 * router. Press, MoveTo and Release each change those fields and then step one frame, so
 * Controls.Value can be read right after the call. The last test builds its own harness instead,
 * because it needs a car in the scene.
 */
using System.Numerics;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Platform.Tests.Vehicle;

public class MobileControlsTests
{
    /// <summary>The control canvas with a pointer a test moves about, routed the way the window routes it.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHarness Harness;
        public readonly MobileControls Controls;
        public readonly InputSettings Settings = new();
        private readonly UiPointerRouter _router = new();
        private readonly UiBox _screen = Canvas.ScreenBox(1280, 720);
        private Vector2? _pointer;
        private bool _down, _pressed, _released;

        public Screen(MobileControlMode mode)
        {
            Settings.MobileControlMode = mode;
            MobileControls? made = null;
            // The scene builder runs during Load, so `made` is null until then and Controls can
            // only be assigned afterwards.
            Harness = new HeadlessHarness(r => r.Register("Controls", 0, s => made = MobileControls.Build(s, Settings)));
            Harness.Input = input =>
            {
                // A finger, not the mouse: only a touch shows the controls.
                input.LastDevice = InputDevice.Touch;
                input.Pointer = _pointer;
                input.PointerDown = _down;
                input.PointerPressed = _pressed;
                input.PointerReleased = _released;
                // Press and release are one-frame edges: once copied they are cleared, so a finger
                // that stays down reports only PointerDown on later frames.
                _pressed = _released = false;
                _router.Update(Harness.Runtime, input, _screen);
            };
            Harness.Load("Controls");
            Controls = made!;
        }

        public Vector2 CentreOf(string name) => UiLayout.BoxOf(Harness.Runtime, Harness.Find(name), _screen)!.Value.Center;

        public void Press(Vector2 at)
        {
            _pointer = at;
            _down = _pressed = true;
            Harness.Step();
        }

        public void MoveTo(Vector2 at)
        {
            _pointer = at;
            Harness.Step();
        }

        public void Release()
        {
            _down = false;
            _released = true;
            Harness.Step();
            // The pointer keeps its last place through the release frame, so the lift still has a
            // position, and only then goes away.
            _pointer = null;
        }

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// Zero degrees is right of the hub and 90 is straight below it, so (90, 80) gives the centre
    /// plus (0, 80).
    /// </summary>
    private static Vector2 AroundWheel(Screen s, float degreesClockwise, float radius = 80f)
    {
        var c = s.CentreOf(MobileControls.SteeringWheelName);
        float a = EulerMath.Rad(degreesClockwise);
        // Screen Y points down: clockwise from "right of the hub" goes down first.
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    [Fact]
    public void The_mode_shows_either_the_wheel_or_the_steer_buttons_and_always_the_pedals()
    {
        using var s = new Screen(MobileControlMode.SteeringWheel);
        Assert.True(s.Harness.IsActive(MobileControls.SteeringWheelName));
        Assert.False(s.Harness.IsActive(MobileControls.SteerLeftName));
        Assert.False(s.Harness.IsActive(MobileControls.SteerRightName));

        // The controls hold the same settings object, so a mode changed in play shows after one
        // step without a rebuild.
        s.Settings.MobileControlMode = MobileControlMode.TouchScreen;
        s.Harness.Step();
        Assert.False(s.Harness.IsActive(MobileControls.SteeringWheelName));
        Assert.True(s.Harness.IsActive(MobileControls.SteerLeftName));
        Assert.True(s.Harness.IsActive(MobileControls.SteerRightName));

        s.Settings.MobileControlMode = MobileControlMode.SteeringWheel;
        s.Harness.Step();
        Assert.True(s.Harness.IsActive(MobileControls.SteeringWheelName));
        Assert.False(s.Harness.IsActive(MobileControls.SteerLeftName));
        foreach (var pedal in new[] { MobileControls.GasName, MobileControls.BrakeName })
        {
            Assert.True(s.Harness.IsActive(pedal));
            Assert.True(s.Harness.CanPress(pedal, out var why), why);
        }
    }

    /// <summary>
    /// Steer is the angle turned divided by 135 and limited to ±1. Going from 90 to 45 turns -45,
    /// which gives -0.333 wherever the drag began; -120 to 80 turns 200 and stops at 1. The 170 to
    /// 250 case crosses 180, where a measured angle may jump by a full turn, and must still count
    /// as 80.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 45f / 135f)]
    [InlineData(0f, 90f, 90f / 135f)]
    [InlineData(0f, -90f, -90f / 135f)]
    [InlineData(0f, 170f, 1f)]
    [InlineData(-120f, 80f, 1f)]
    [InlineData(90f, 45f, -45f / 135f)]
    [InlineData(170f, 250f, 80f / 135f)]
    public void Dragging_the_wheel_steers_by_the_angle_turned_since_the_drag_began(float from, float to, float steer)
    {
        using var s = new Screen(MobileControlMode.SteeringWheel);
        s.Press(AroundWheel(s, from));
        // Touching the rim must not steer by itself: the place first touched is the zero of the
        // drag.
        Assert.Equal(0f, s.Controls.Value.Steer);
        // In small steps, the way a finger moves.
        int steps = 12;
        // One jump of 200 degrees would look the same as 160 the other way. Twelve steps keep each
        // move under 17 degrees, so its direction is clear.
        for (int i = 1; i <= steps; i++) s.MoveTo(AroundWheel(s, from + (to - from) * i / steps));
        Assert.Equal(steer, s.Controls.Value.Steer, 3);
    }

    [Fact]
    public void The_drag_follows_the_finger_off_the_wheel_and_springs_back_when_it_lifts()
    {
        using var s = new Screen(MobileControlMode.SteeringWheel);
        s.Press(AroundWheel(s, -90f));
        // Six steps of 15 degrees end 90 degrees on, while the radius grows from 80 to 320.
        for (int i = 1; i <= 6; i++) s.MoveTo(AroundWheel(s, -90f + 15f * i, 80f + 40f * i));
        // Well outside the wheel now, still turning it.
        Assert.Equal(90f / 135f, s.Controls.Value.Steer, 3);

        s.Release();
        s.Harness.StepSeconds(0.5f);
        // Exact zero is expected, so the spring must land on the centre and not merely come near
        // it.
        Assert.Equal(0f, s.Controls.Value.Steer);
        Assert.False(s.Controls.IsDraggingWheel);
    }

    [Fact]
    public void Held_buttons_steer_and_work_the_pedals()
    {
        using var s = new Screen(MobileControlMode.TouchScreen);
        s.Press(s.CentreOf(MobileControls.SteerLeftName));
        Assert.Equal(new VehicleInput(-1f, 0f, 0f, false), s.Controls.Value);
        s.Release();
        s.Press(s.CentreOf(MobileControls.SteerRightName));
        Assert.Equal(1f, s.Controls.Value.Steer);
        s.Release();
        s.Press(s.CentreOf(MobileControls.GasName));
        // Comparing the whole value also proves that the steer button pressed before has let go.
        Assert.Equal(new VehicleInput(0f, 1f, 0f, false), s.Controls.Value);
        s.Release();
        s.Press(s.CentreOf(MobileControls.BrakeName));
        Assert.Equal(new VehicleInput(0f, 0f, 1f, false), s.Controls.Value);
        s.Release();
        Assert.Equal(default, s.Controls.Value);
    }

    /// <summary>
    /// The steer with the larger size wins and keeps its sign, so 0.3 against -0.8 gives -0.8; the
    /// two are not added.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.8f, -0.8f)]
    [InlineData(-1f, 0.5f, -1f)]
    [InlineData(0.2f, 0f, 0.2f)]
    public void Keys_and_touch_merge_by_the_larger_ask(float keys, float touch, float steer)
    {
        var merged = VehicleInput.Merge(new VehicleInput(keys, 0.4f, 0f, false), new VehicleInput(touch, 1f, 0.5f, true));
        Assert.Equal(new VehicleInput(steer, 1f, 0.5f, true), merged);
    }

    [Fact]
    public void A_vehicle_drives_on_the_keyboard_and_the_on_screen_pedal_together()
    {
        VehicleController? vehicle = null;
        var settings = new InputSettings();
        var router = new UiPointerRouter();
        var screen = Canvas.ScreenBox(1280, 720);
        Vector2? pointer = null;
        using var h = new HeadlessHarness(r => r.Register("Drive", 0, s =>
        {
            var ground = s.CreateObject("ground");
            // The corners are wound so that the face normals point up, towards the car.
            ground.AddComponent<MeshCollider>().SetMesh(
                new[] { new Vector3(-500, 0, -500), new Vector3(-500, 0, 500), new Vector3(500, 0, 500), new Vector3(500, 0, -500) },
                new[] { 0, 1, 2, 0, 2, 3 });
            var car = s.CreateObject("car");
            car.Transform.Position = new Vector3(0f, VehicleRig.RestHeight(VehicleTuning.Default), 0f);
            car.AddComponent<RigidBody>();
            car.AddComponent<BoxCollider>().Size = new Vector3(1.7f, 0.5f, 4f);
            vehicle = car.AddComponent<VehicleController>();
            vehicle.StartEngineOnStart = true;
            MobileControls.Build(s, settings);
        }));
        h.Input = input =>
        {
            input.LastDevice = InputDevice.Touch;
            input.Steer = 0.4f;
            input.Pointer = pointer;
            input.PointerPressed = input.PointerDown = pointer.HasValue;
            router.Update(h.Runtime, input, screen);
        };
        h.Load("Drive");
        // The pedal has no box to look up before Load, so the finger lands only now; the input
        // hook reads this same variable.
        pointer = UiLayout.BoxOf(h.Runtime, h.Find(MobileControls.GasName), screen)!.Value.Center;
        h.StepSeconds(2f);

        // Steer comes only from the keyboard value and gas only from the pedal, so both sources
        // must have arrived.
        Assert.Equal(new VehicleInput(0.4f, 1f, 0f, false), vehicle!.DriverInput);
        Assert.True(vehicle.SpeedKmh > 10f);
    }
}
