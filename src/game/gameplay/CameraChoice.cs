using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

/// <summary>
/// C cycles the level camera: chase, far chase, bonnet, free orbit. The choice is kept per
/// vehicle type between runs; in the orbit, the mouse drag or right stick turns it.
/// </summary>
public sealed class CameraChoice : Behaviour
{
    public ChaseCamera? chase;

    // On the bonnet, just ahead of the windscreen.
    private static readonly Vector3 TruckBonnet = new(0f, 2.1f, 2.5f);
    private GamePlay? _run;

    protected override void OnFrame()
    {
        if (chase == null) return;
        var run = GamePlay.instance;
        if (run != _run)
        {
            _run = run;
            if (run == null) return;
            chase.BonnetOffset = run.Owner.GetComponent<ChaseFraming>()?.Bonnet ?? TruckBonnet;
            var store = Runtime.Services.Store;
            // Until C picks one for this vehicle type, the options screen's starting camera.
            Show(store.HasKey(Key) ? (ChaseView)Math.Clamp(store.GetInt(Key), 0, 3) : FromOptions(Runtime.Services.Settings.Gameplay.DefaultCamera));
        }
        if (run == null) return;

        var input = Runtime.Input;
        if (input.CameraPressed)
        {
            var next = (ChaseView)(((int)chase.View + 1) % 4);
            Runtime.Services.Store.SetInt(Key, (int)next);
            Show(next);
        }
        if (chase.View == ChaseView.Orbit && input.Look != Vector2.Zero)
        {
            chase.OrbitYaw = (chase.OrbitYaw + input.Look.X) % 360f;
            chase.OrbitPitch = Math.Clamp(chase.OrbitPitch + input.Look.Y, -5f, 75f);
        }
    }

    /// <summary>The options' "close" has no view of its own here: it starts as the chase.</summary>
    private static ChaseView FromOptions(CameraView start) => start == CameraView.Far ? ChaseView.FarChase : ChaseView.Chase;

    private string Key => PrefKeys.CameraFor(Runtime.Services.Store.GetInt(PrefKeys.VehicleType));

    private void Show(ChaseView view)
    {
        chase!.View = view;
        // The orbit opens from behind, as the chase does.
        if (view == ChaseView.Orbit) (chase.OrbitYaw, chase.OrbitPitch) = (0f, 15f);
    }
}
