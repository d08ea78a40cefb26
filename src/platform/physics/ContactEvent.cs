using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>A contact change noted during the world step, delivered to behaviours after it.</summary>
internal readonly struct ContactEvent
{
    public ContactEvent(ContactPair pair, ContactEventKind kind, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Pair = pair;
        Kind = kind;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public readonly ContactPair Pair;
    public readonly ContactEventKind Kind;
    public readonly Vector3 Point;

    /// <summary>Points from pair A towards pair B.</summary>
    public readonly Vector3 Normal;

    /// <summary>A's velocity minus B's at the point.</summary>
    public readonly Vector3 RelativeVelocity;
}
