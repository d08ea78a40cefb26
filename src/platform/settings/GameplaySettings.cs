/*
 * Keeps the player's in-level display choices in memory; SettingsJson fills them from the options
 * file and writes them back.
 */
namespace Ridgehaul.Platform;

/// <summary>How the level reads out and frames the run.</summary>
public sealed class GameplaySettings
{
    /// <summary>
    /// Stores what is hidden, so an empty set shows everything and a newly added element starts
    /// visible.
    /// </summary>
    private readonly HashSet<HudElement> _hidden = new();

    public SpeedUnit SpeedUnit { get; set; } = SpeedUnit.Kmh;
    public CameraView DefaultCamera { get; set; } = CameraView.Chase;
    public MinimapSize MinimapSize { get; set; } = MinimapSize.Medium;

    public bool Shows(HudElement element) => !_hidden.Contains(element);

    public void Show(HudElement element, bool shown)
    {
        if (shown) _hidden.Remove(element);
        else _hidden.Add(element);
    }

    public void Reset()
    {
        SpeedUnit = SpeedUnit.Kmh;
        DefaultCamera = CameraView.Chase;
        MinimapSize = MinimapSize.Medium;
        _hidden.Clear();
    }
}
