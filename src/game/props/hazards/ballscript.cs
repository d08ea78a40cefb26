using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A projectile: a push along world +Z each time it is switched on, and back to where it stood
/// before its first frame each time it is switched off.
/// </summary>
public sealed class ballscript : Behaviour
{
    public Vector3 savepos;
    public Vector3 saveang;

    private static readonly Vector3 Push = new(0f, 0f, 100_000f);

    protected override void OnStart()
    {
        savepos = Transform.Position;
        saveang = Transform.EulerAngles;
    }

    protected override void OnEnable() => Owner.GetComponent<RigidBody>()?.AddForce(Push, ForceMode.Force);

    protected override void OnDisable()
    {
        Transform.Position = savepos;
        Transform.EulerAngles = saveang;
    }
}
