using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// Matrices for OpenGL from the game's left-handed world (+X right, +Y up, +Z forward). All are
/// System.Numerics row-vector matrices (v * M); the world stays as it is and the view flips Z,
/// which mirrors the picture once, so the renderer culls front faces instead of back ones.
/// </summary>
internal static class ViewMath
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to OpenGL eye space for a camera placed at <paramref name="position"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var placement = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(placement, out var inverse);
        return inverse * FlipZ;
    }

    /// <summary>World to eye space for a viewer at <paramref name="position"/> looking along <paramref name="forward"/>.</summary>
    public static Matrix4x4 LookAlong(Vector3 position, Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(up))) > 0.999f) up = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var r = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, r);
        var placement = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            position.X, position.Y, position.Z, 1);
        Matrix4x4.Invert(placement, out var inverse);
        return inverse * FlipZ;
    }

    /// <summary>OpenGL perspective (clip depth -w..w) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(EulerMath.Rad(Math.Clamp(fovYDegrees, 1f, 179f)) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>OpenGL orthographic box centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Whether a world matrix turns the mesh inside out (an odd number of mirrored axes).</summary>
    public static bool Mirrors(in Matrix4x4 world) => world.GetDeterminant() < 0f;
}
