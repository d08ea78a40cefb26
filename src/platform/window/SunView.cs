using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// The box the sun's shadow map covers. It sits ahead of the camera, but moves only in whole steps
/// of about an eighth of its width, so a map drawn for it stays right while the camera moves within
/// a step; it is a little wider than the shadow range so it still covers the range at a step's end.
/// </summary>
internal readonly record struct SunView(int StepX, int StepY, int StepZ, Vector3 SunDirection, float Half, int Size, float Step)
{
    private const float Margin = 1.1f;
    private const float StepShare = 0.125f;
    // Along the sun the box is deep (casters well up-sun of the ground throw long shadows onto it)
    // and moves in coarser steps, with its depth grown by one step so it never falls short.
    private const float DepthStepShare = 0.5f;

    /// <summary>The box for a camera at this place and turn, shadows reaching <paramref name="range"/> metres.</summary>
    public static SunView Around(Vector3 sunDir, Vector3 cameraPos, Quaternion cameraRot, float range, int size)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRot);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var focus = cameraPos + forward * (range * 0.5f);

        float half = range * Margin;
        // A whole number of texels, so shadow edges land on the same texels after a step.
        float texel = 2f * half / Math.Max(1, size);
        float step = MathF.Max(1f, MathF.Round(range * StepShare / texel)) * texel;
        var local = Vector3.Transform(focus, Axes(sunDir));
        return new SunView((int)MathF.Round(local.X / step), (int)MathF.Round(local.Y / step), (int)MathF.Round(local.Z / (range * DepthStepShare)), sunDir, half, size, step);
    }

    private float Range => Half / Margin;

    private float Depth => Range * (4f + DepthStepShare);

    public Matrix4x4 LightView
    {
        get
        {
            var axes = Axes(SunDirection);
            Matrix4x4.Invert(axes, out var axesInverse);
            var focus = Vector3.Transform(new Vector3(StepX * Step, StepY * Step, StepZ * Range * DepthStepShare), axesInverse);
            return ViewMath.LookAlong(focus - SunDirection * (Depth * 0.5f), SunDirection, Vector3.UnitY);
        }
    }

    public Matrix4x4 LightProjection => ViewMath.Orthographic(2f * Half, 2f * Half, 0.5f, Depth);

    private static Matrix4x4 Axes(Vector3 sunDir) => ViewMath.LookAlong(Vector3.Zero, sunDir, Vector3.UnitY);
}
