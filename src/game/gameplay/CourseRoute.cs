using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>On each course root: the road from the start spot to its end, as points on the road surface.</summary>
public sealed class CourseRoute : Component
{
    public Vector3[] Road = Array.Empty<Vector3>();
    public float RoadHalfWidthMetres;
}
