using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// A breakable rock's blast, off until something enables it: the intact rock is hidden and a
/// broken copy takes its place, and after 3 seconds both are cleared away. The last copy made by
/// any blast is the one cleared, so two blasts close together leave the first copy lying there.
/// </summary>
public sealed class blasteffect : Behaviour
{
    /// <summary>Template of the broken rock.</summary>
    public SceneObject? fractured;

    /// <summary>The broken copy made most recently by any blast.</summary>
    public static SceneObject? frac;

    protected override void OnStart()
    {
        float r = Runtime.Services.GameplayRandom.Range(0, 361);
        var p = Transform.Position;
        var q = Transform.Rotation;

        if (fractured != null)
        {
            var copy = Owner.Scene!.Copy(fractured);
            copy.Transform.Position = new Vector3(p.X, p.Y + 0.5f, p.Z);
            copy.Transform.Rotation = Scaled(q, r);
            // The template usually waits inactive in the scene; the copy is the one shown.
            copy.SetActive(true);
            frac = copy;
        }
        StartRoutine(turnoff());

        var renderer = Owner.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var collider = Owner.GetComponent<MeshCollider>();
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>
    /// The rotation's vector part scaled by r and normalised. A half turn with r = 0 scales to
    /// nothing, which is no rotation at all: that one gets identity.
    /// </summary>
    private static Quaternion Scaled(Quaternion q, float r)
    {
        var s = new Quaternion(q.X * r, q.Y * r, q.Z * r, q.W);
        return s.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(s);
    }

    private IEnumerator turnoff()
    {
        yield return Wait.Seconds(3f);
        frac?.SetActive(false);
        Owner.SetActive(false);
    }
}
