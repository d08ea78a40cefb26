using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// On cargo runs, one icon per crate: full while it rides in its place, flashing once it has slid
/// well away from it (it is about to go over the side), faded once it is lost.
/// </summary>
public sealed class CargoGlance : Behaviour
{
    /// <summary>Slid this far (m, in the truck's own axes) from its place on the bed, a crate flashes.</summary>
    public const float SlidingMetres = 0.3f;
    public const float FlashesPerSecond = 3f;

    public SceneObject? strip;
    public Panel[] icons = Array.Empty<Panel>();

    private static readonly Vector4 Riding = new(0.78f, 0.52f, 0.24f, 1f);
    private static readonly Vector4 Alarm = new(1f, 0.3f, 0.2f, 1f);
    private static readonly Vector4 Lost = new(1f, 1f, 1f, 0.12f);

    /// <summary>Whether the crate's icon is flashing now.</summary>
    public bool IsFlashing(int crate) => crate < _sliding.Length && _sliding[crate];

    private bool[] _sliding = Array.Empty<bool>();
    private double _clock;

    protected override void OnFrame()
    {
        var run = GamePlay.instance;
        var load = run?.cargoLoader;
        bool cargoRun = run?.cargo is { ActiveSelf: true } && load?.Truck != null && Runtime.Services.Settings.Gameplay.Shows(HudElement.Cargo);
        if (strip != null && strip.ActiveSelf != cargoRun) strip.SetActive(cargoRun);
        if (!cargoRun) return;
        if (_sliding.Length != icons.Length) _sliding = new bool[icons.Length];

        _clock += Runtime.Time.RealDeltaTime;
        bool lit = (int)(_clock * FlashesPerSecond * 2) % 2 == 0;
        var truck = load!.Truck!;
        for (int i = 0; i < icons.Length; i++)
        {
            var crate = i < load.Crates.Length ? load.Crates[i] : null;
            bool aboard = crate != null && crate.Owner.ActiveSelf && !crate.Owner.IsDestroyed;
            _sliding[i] = aboard && i < load.BedPositions.Length && Slid(truck.InverseTransformPoint(crate!.Transform.Position), load.BedPositions[i]);
            icons[i].Color = !aboard ? Lost : _sliding[i] ? (lit ? Alarm : Riding with { W = 0.35f }) : Riding;
        }
    }

    private static bool Slid(Vector3 now, Vector3 home)
    {
        var d = now - home;
        return d.X * d.X + d.Z * d.Z > SlidingMetres * SlidingMetres || MathF.Abs(d.Y) > SlidingMetres;
    }
}
