using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A cargo crate on the truck bed: touching the terrain or the bad water loses it. The crate goes
/// off at once, so its contacts end and it is counted once per fall; only the respawn brings it back.
/// </summary>
public sealed class Cargoscript : Behaviour
{
    /// <summary>Crate-lost sound; on another object, since the crate is already off when it starts.</summary>
    public AudioSource? cargodrop;

    // Surfaces that take a crate off the bed; the truck bed, other crates and the vehicle do not.
    private static readonly string[] Terrain = { Tags.Ground, Tags.Bridge, Tags.Mud, Tags.Rocks, Tags.Logs };

    protected override void OnCollision(Collision collision)
    {
        var tag = collision.Object.Tag;
        foreach (var t in Terrain)
        {
            if (tag != t) continue;
            Lost();
            return;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Owner.Tag == Tags.Water) Lost();
    }

    private void Lost()
    {
        Owner.SetActive(false);
        GamePlay.cargoamount -= 1;
        GamePlay.restartcheck = true;
        cargodrop?.Play();
    }
}
