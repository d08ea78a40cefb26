/*
 * Turns each contact callback into a short text in order of arrival, so a test can compare a whole
 * history at once, and keeps the Collision for its normal and speed.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Platform.Tests.Physics;

/// <summary>Notes every trigger and collision callback its object gets.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public Action<ContactRecorder, Collider>? OnEntered;
    public Action<ContactRecorder, Collision>? OnHit;

    protected override void OnTriggerEntered(Collider other)
    {
        Events.Add($"enter {other.Owner.Name}:{other.Tag}");
        // Runs after the event is noted, so a hook that destroys this object still leaves its
        // record.
        OnEntered?.Invoke(this, other);
    }

    protected override void OnTriggerLeft(Collider other) => Events.Add($"leave {other.Owner.Name}:{other.Tag}");

    protected override void OnCollision(Collision collision)
    {
        Events.Add($"hit {collision.Object.Name}:{collision.Collider.Tag}");
        Collisions.Add(collision);
        OnHit?.Invoke(this, collision);
    }
}
