using System.Globalization;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// The driving figures: speed in the stored unit with its bar, the gear, the marker to reach
/// with its distance, and the wrong-way notice. Texts change only when what they show changes.
/// </summary>
public sealed class DrivingHud : Behaviour
{
    /// <summary>The bar is full at this speed, km/h.</summary>
    public const float DialFullKmh = 140f;

    public Text? speed, unit, gear, markerName, distance;
    public UiRect? speedBar;
    public SceneObject? speedometer, markerHint, wrongWay;
    public ActiveMarker? markers;

    private static readonly string[] Numbers = MakeNumbers(1000);
    private readonly SpeedReadout _readout = new();
    private readonly WrongWayWatch _wrongWay = new();
    private float _barWidth;
    private int _shownSpeed = -1, _shownMetres = -1, _shownMarker = -2;
    private bool _shownMph;
    private string _shownGear = "";
    private GamePlay? _run;
    private System.Numerics.Vector3 _lastPosition;

    /// <summary>A move this long in one frame is a respawn or a placement, not driving.</summary>
    private const float JumpMetres = 8f;

    public SpeedReadout Readout => _readout;
    public bool WrongWayShowing => _wrongWay.Showing;

    protected override void OnStart()
    {
        if (speedBar != null) _barWidth = speedBar.Size.X;
        wrongWay?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var run = GamePlay.instance;
        if (run != _run)
        {
            // A new run (restart, next level) starts from still.
            _run = run;
            _readout.Reset();
            _wrongWay.Reset();
        }
        var vehicle = run?.Owner.GetComponent<VehicleController>();
        if (vehicle == null) return;
        var gameplay = Runtime.Services.Settings.Gameplay;
        if (speedometer != null && speedometer.ActiveSelf != gameplay.Shows(HudElement.Speed)) speedometer.SetActive(gameplay.Shows(HudElement.Speed));
        var position = vehicle.Transform.Position;
        if (System.Numerics.Vector3.DistanceSquared(position, _lastPosition) > JumpMetres * JumpMetres)
        {
            // Put back at a checkpoint (or anywhere new): it stands there still.
            _readout.Reset();
            _wrongWay.Reset();
        }
        _lastPosition = position;
        float dt = Runtime.Time.FrameDeltaTime;
        _readout.Update(vehicle.ForwardSpeed, dt);
        ShowSpeed(vehicle);
        ShowMarker(vehicle, dt);
    }

    private void ShowSpeed(VehicleController vehicle)
    {
        bool mph = Runtime.Services.Settings.Gameplay.SpeedUnit == SpeedUnit.Mph;
        int shown = _readout.Shown(mph);
        if (shown != _shownSpeed || mph != _shownMph)
        {
            _shownSpeed = shown;
            _shownMph = mph;
            if (speed != null) speed.Value = shown < Numbers.Length ? Numbers[shown] : "999";
            if (unit != null) unit.Value = mph ? "mph" : "km/h";
            if (speedBar != null)
            {
                float t = Math.Clamp(_readout.Shown(false) / DialFullKmh, 0f, 1f);
                speedBar.Size = speedBar.Size with { X = _barWidth * t };
                speedBar.Offset = speedBar.Offset with { X = _barWidth * t * 0.5f };
            }
        }
        string g = SpeedReadout.GearName(vehicle.CurrentGear, vehicle.ChangingGear || !vehicle.EngineRunning);
        if (g != _shownGear)
        {
            _shownGear = g;
            if (gear != null) gear.Value = g;
        }
    }

    private void ShowMarker(VehicleController vehicle, float dt)
    {
        var target = markers?.Current;
        if (target == null)
        {
            // After the finish there is nothing to point at.
            markerHint?.SetActive(false);
            wrongWay?.SetActive(false);
            _wrongWay.Reset();
            return;
        }
        // The options can hide the hint; the wrong-way notice stays.
        bool hint = Runtime.Services.Settings.Gameplay.Shows(HudElement.Distance);
        if (markerHint != null && markerHint.ActiveSelf != hint) markerHint.SetActive(hint);
        int index = markers!.Index;
        if (index != _shownMarker)
        {
            _shownMarker = index;
            if (markerName != null)
                markerName.Value = markers.CurrentIsFinish ? "FINISH"
                    : string.Create(CultureInfo.InvariantCulture, $"CHECKPOINT {index + 1}/{markers.CheckpointCount}");
        }
        var toMarker = target.Transform.Position - vehicle.Transform.Position;
        int metres = (int)MathF.Round(toMarker.Length());
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            if (distance != null) distance.Value = string.Create(CultureInfo.InvariantCulture, $"{metres} m");
        }
        _wrongWay.Update(vehicle.Transform.Forward, toMarker, _readout.MetresPerSecond, dt);
        if (wrongWay != null && wrongWay.ActiveSelf != _wrongWay.Showing) wrongWay.SetActive(_wrongWay.Showing);
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
