using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Boolean parameters that switch animations (camera intro moves and the like) and the
/// inverse-kinematics goals of a rig. Behaviours on the same object get the IK pass each frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly IkGoalState[] _goals = new IkGoalState[4];
    private Vector3 _lookAt;
    private float _lookAtWeight;

    public bool Enabled = true;

    /// <summary>Whether the rig asks for the inverse-kinematics pass.</summary>
    public bool IkPass = true;

    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetIKPosition(IkGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(IkGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    public void SetIKPositionWeight(IkGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(IkGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);

    public IkGoalState GetIKGoal(IkGoal goal) => _goals[(int)goal];

    public void SetLookAtPosition(Vector3 position) => _lookAt = position;
    public void SetLookAtWeight(float weight) => _lookAtWeight = Math.Clamp(weight, 0f, 1f);
    public Vector3 LookAtPosition => _lookAt;
    public float LookAtWeight => _lookAtWeight;

    protected internal override void CopyFrom(Component template, Func<object?, object?> remap)
    {
        base.CopyFrom(template, remap);
        foreach (var (k, v) in ((Animator)template)._bools) _bools[k] = v;
    }
}
