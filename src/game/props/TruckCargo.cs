using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The truck's loose crates. They are bodies of their own, so they cannot hang under the truck
/// in the scene (the truck's moves would drag them along); instead this puts them on the bed
/// wherever the truck stands when the scene starts, or when <see cref="Load"/> is called again.
/// </summary>
public sealed class TruckCargo : Behaviour
{
    public Transform? Truck;
    public RigidBody[] Crates = Array.Empty<RigidBody>();

    /// <summary>Where each crate sits on the bed, in the truck's own axes.</summary>
    public Vector3[] BedPositions = Array.Empty<Vector3>();

    /// <summary>The inside of the bed in the truck's axes, for telling whether a crate is still aboard.</summary>
    public Vector3 BedMin, BedMax;

    protected override void OnStart() => Load();

    /// <summary>Puts every crate back on the bed, still, moving with the truck if it moves.</summary>
    public void Load()
    {
        if (Truck == null) return;
        var truckBody = Truck.Owner.GetComponent<RigidBody>();
        for (int i = 0; i < Crates.Length && i < BedPositions.Length; i++)
        {
            var crate = Crates[i];
            if (crate == null || crate.Owner.IsDestroyed) continue;
            var place = Truck.TransformPoint(BedPositions[i]);
            crate.Transform.Position = place;
            crate.Transform.Rotation = Truck.Rotation;
            crate.Velocity = truckBody?.GetPointVelocity(place) ?? Vector3.Zero;
            crate.AngularVelocity = truckBody?.AngularVelocity ?? Vector3.Zero;
        }
    }

    /// <summary>How many crates are still inside the bed, judged in the truck's own axes (so only meaningful with the truck on its wheels).</summary>
    public int CountOnBed()
    {
        if (Truck == null) return 0;
        int n = 0;
        foreach (var crate in Crates)
        {
            if (crate == null || crate.Owner.IsDestroyed) continue;
            var p = Truck.InverseTransformPoint(crate.Transform.Position);
            if (p.X >= BedMin.X && p.X <= BedMax.X && p.Y >= BedMin.Y && p.Y <= BedMax.Y && p.Z >= BedMin.Z && p.Z <= BedMax.Z) n++;
        }
        return n;
    }
}
