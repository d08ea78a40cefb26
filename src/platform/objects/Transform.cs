using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Placement of a scene object. World axes: +X right, +Y up, +Z forward (left-handed, the way
/// level designers think); the renderer mirrors X for OpenGL. Euler angles are degrees, applied
/// roll (Z) first, then pitch (X), then yaw (Y). A positive yaw turns +Z towards +X (to the right
/// seen from above), a positive pitch tips the nose down. Angles read back each lie in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // World placement is asked for far more often than it changes (every static collider, every
    // renderer, every frame), so it is cached and dropped for this transform and all below on a change.
    private static long _nextStamp;
    private long _stamp = Interlocked.Increment(ref _nextStamp);
    private bool _matrixValid, _positionValid, _rotationValid, _scaleValid;
    private Matrix4x4 _worldMatrix;
    private Vector3 _worldPosition, _lossyScale;
    private Quaternion _worldRotation;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = Check(value); Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Moved(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set { _localRotation = EulerMath.FromEuler(value); Moved(); }
    }

    /// <summary>Changes whenever the world placement may have changed (this transform or one above moved, or it was re-parented).</summary>
    internal long PlacementStamp => _stamp;

    /// <summary>The stamp last handed out: unchanged, no transform anywhere has moved since.</summary>
    internal static long LatestStamp => Interlocked.Read(ref _nextStamp);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>Local to world. System.Numerics row vectors: world = local * parent.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (!_matrixValid)
            {
                _worldMatrix = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                _matrixValid = true;
            }
            return _worldMatrix;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            if (!_positionValid)
            {
                _worldPosition = Vector3.Transform(_localPosition, Parent.WorldMatrix);
                _positionValid = true;
            }
            return _worldPosition;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            if (!_rotationValid)
            {
                _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
                _rotationValid = true;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return _localScale;
            if (!_scaleValid)
            {
                _lossyScale = _localScale * Parent.LossyScale;
                _scaleValid = true;
            }
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Moves by a distance given in world axes.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns about one of the object's own axes.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), EulerMath.Rad(degrees));

    /// <summary>Swings the object about a world point and axis, turning it with the swing.</summary>
    public void RotateAround(Vector3 point, Vector3 worldAxis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), EulerMath.Rad(degrees));
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points +Z at the target with +Y as close to <paramref name="worldUp"/> as it can be.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(forward), worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Re-parents; by default the world placement stays where it was.</summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot be parented under its own child '{parent!.Owner.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Owner.ActiveInHierarchy;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        Moved();
        Owner.OnParentChanged();

        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Safe(worldScale.X, ps.X), Safe(worldScale.Y, ps.Y), Safe(worldScale.Z, ps.Z));
            Moved();
        }
        Owner.RefreshActive(wasActive);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.Owner.Name == childName) return c;
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);

    /// <summary>Drops the cached world placement here and below.</summary>
    private void Moved()
    {
        _stamp = Interlocked.Increment(ref _nextStamp);
        _matrixValid = _positionValid = _rotationValid = _scaleValid = false;
        foreach (var child in _children) child.Moved();
    }

    private static float Safe(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private Vector3 Check(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Position of '{Owner.Name}' must be finite, got {v}.");
        return v;
    }
}
