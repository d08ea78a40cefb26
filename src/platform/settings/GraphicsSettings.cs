namespace Ridgehaul.Platform;

/// <summary>
/// The effects a player turned up or down by hand, each over the quality preset. Null follows the
/// preset; choosing a preset clears them all.
/// </summary>
public sealed class GraphicsSettings
{
    public static readonly IReadOnlyList<int> ShadowSizes = new[] { 512, 1024, 2048, 4096 };
    public const float MinDrawDistance = 100f, MaxDrawDistance = 2000f;
    public const int MinParticles = 0, MaxParticles = 64;
    public const float MinStandInScale = 0.5f, MaxStandInScale = 2f;
    public const int MinRenderScale = 50, MaxRenderScale = 100, RenderScaleStep = 5;

    public bool? Shadows { get; set; }
    public int? ShadowMapSize { get; set; }
    public float? DrawDistance { get; set; }
    public int? Particles { get; set; }

    /// <summary>Multiplies the distances at which far stand-ins take over from full models.</summary>
    public float? StandInScale { get; set; }

    /// <summary>
    /// The 3D picture's size in percent of the window's, drawn smaller and scaled up; the UI is
    /// always drawn at the window's size. Not part of any preset, so choosing one keeps it.
    /// </summary>
    public int RenderScalePercent { get; set; } = MaxRenderScale;

    /// <summary>The render scale the renderer can use: in range and on a step.</summary>
    public static int ValidRenderScale(int percent) =>
        Math.Clamp((int)MathF.Round(percent / (float)RenderScaleStep) * RenderScaleStep, MinRenderScale, MaxRenderScale);

    public void ClearOverrides()
    {
        Shadows = null;
        ShadowMapSize = null;
        DrawDistance = null;
        Particles = null;
        StandInScale = null;
    }

    /// <summary>Everything back to the defaults: the preset's effects and the full 3D resolution.</summary>
    public void Reset()
    {
        ClearOverrides();
        RenderScalePercent = MaxRenderScale;
    }

    /// <summary>The preset's figures with this player's effects over them.</summary>
    public RenderQuality Over(RenderQuality preset, bool presetShadows)
    {
        var q = preset with
        {
            DrawDistance = DrawDistance ?? preset.DrawDistance,
            ParticlesPerSystem = Particles ?? preset.ParticlesPerSystem,
            StandInScale = StandInScale ?? preset.StandInScale,
        };
        bool shadowsOn = Shadows ?? (presetShadows && preset.ShadowMapSize > 0);
        if (!shadowsOn) return q with { ShadowMapSize = 0 };
        int size = ShadowMapSize ?? (preset.ShadowMapSize > 0 ? preset.ShadowMapSize : 1024);
        float range = preset.ShadowRange > 0f ? preset.ShadowRange : RenderQuality.ForLevel(3).ShadowRange;
        return q with { ShadowMapSize = size, ShadowRange = range };
    }

    /// <summary>True when at least one effect differs from what the preset gives.</summary>
    public bool IsCustom(RenderQuality preset, bool presetShadows) => Over(preset, presetShadows) != Plain(preset, presetShadows);

    private static RenderQuality Plain(RenderQuality preset, bool presetShadows) =>
        presetShadows && preset.ShadowMapSize > 0 ? preset : preset with { ShadowMapSize = 0 };
}
