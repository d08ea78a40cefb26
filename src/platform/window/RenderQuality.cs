namespace Ridgehaul.Platform;

/// <summary>
/// What each graphics quality level buys. The window host reads it every frame, except
/// <see cref="Msaa"/>, which only counts when the window opens. <see cref="StandInScale"/>
/// multiplies the distances at which far stand-ins take over.
/// </summary>
public readonly record struct RenderQuality(
    int Level,
    float DrawDistance,
    int ShadowMapSize,
    float ShadowRange,
    bool Msaa,
    int ParticlesPerSystem,
    float StandInScale = 1f)
{
    /// <summary>The figures for a level; values outside 0..5 are clamped.</summary>
    public static RenderQuality ForLevel(int level) => Math.Clamp(level, QualitySettings.MinLevel, QualitySettings.MaxLevel) switch
    {
        0 => new RenderQuality(0, 160f, 0, 0f, false, 6),
        1 => new RenderQuality(1, 250f, 0, 0f, false, 10),
        2 => new RenderQuality(2, 400f, 0, 0f, false, 16),
        3 => new RenderQuality(3, 600f, 1024, 35f, false, 24),
        4 => new RenderQuality(4, 900f, 1024, 45f, true, 32),
        _ => new RenderQuality(5, 1500f, 2048, 60f, true, 48),
    };

    /// <summary>Whether a shadow map is drawn with these settings; never at level 0.</summary>
    public bool ShadowsWith(bool shadowsSwitchedOn) => shadowsSwitchedOn && ShadowMapSize > 0 && Level >= 3;
}
