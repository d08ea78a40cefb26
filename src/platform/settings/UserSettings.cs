namespace Ridgehaul.Platform;

/// <summary>
/// The player's options, by screen tab. The options screen changes them and calls <see cref="Save"/>;
/// whatever follows them (window, renderer, audio, input) reads them every frame, so a change
/// takes effect at once.
/// </summary>
public sealed class UserSettings
{
    public DisplaySettings Display { get; } = new();
    public GraphicsSettings Graphics { get; } = new();
    public AudioSettings Audio { get; } = new();
    public GameplaySettings Gameplay { get; } = new();
    public ControlSettings Controls { get; } = new();

    /// <summary>Where <see cref="Save"/> writes; null keeps the settings in memory (tests, the headless harness).</summary>
    public SettingsFile? File { get; set; }

    /// <summary>Times <see cref="Save"/> ran, so tests can see a change was kept.</summary>
    public int SaveCount { get; private set; }

    public void Save()
    {
        SaveCount++;
        File?.Save(this);
    }
}
