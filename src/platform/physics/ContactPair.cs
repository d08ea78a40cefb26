namespace Ridgehaul.Platform;

/// <summary>Two colliders touching (or overlapping, for a trigger), as last seen by the narrow phase.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b, bool trigger, int step)
    {
        A = a;
        B = b;
        AId = a.Id;
        BId = b.Id;
        Trigger = trigger;
        LastSeen = step;
    }

    public readonly Collider A;
    public readonly Collider B;
    public readonly int AId;
    public readonly int BId;
    public readonly bool Trigger;
    public int LastSeen;

    /// <summary>Both colliders are still in the world they were in when the pair began.</summary>
    public bool StillValid => A.Id == AId && B.Id == BId && A.JitterBody != null && B.JitterBody != null;
}
