/*
 * Adds each frame's forward travel to one running angle and gives every wheel that same rotation.
 */
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Turns a display model's wheels by how far the model has moved along its nose.</summary>
public sealed class RollingWheels : Behaviour
{
    public Transform[] wheels = Array.Empty<Transform>();
    public float radius = 0.5f;

    private Vector3 _last;
    private float _angle;

    /// <summary>
    /// Starts from the current position, so movement made while disabled does not spin the wheels.
    /// </summary>
    protected override void OnEnable() => _last = Transform.Position;

    protected override void OnLateFrame()
    {
        var now = Transform.Position;
        float along = Vector3.Dot(now - _last, Transform.Forward);
        _last = now;
        if (radius <= 0f || along == 0f) return;
        // Rolling angle in radians: 1 unit at radius 0.5 adds 2.
        _angle += along / radius;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
        foreach (var w in wheels) w.LocalRotation = spin;
    }
}
