using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The music and sound levels every screen applies to its sources at start, and the two
/// sliders of the settings panel that set them.
/// </summary>
public sealed class volumed : Behaviour
{
    /// <summary>Music level; 0 until the main menu first sets it, so a screen opened before it plays silently.</summary>
    public static float musicvol;

    /// <summary>Sound-effects level; 0 until the main menu first sets it.</summary>
    public static float soundvol;

    public AudioSource? BGsound;
    public AudioSource? buttonvol;
    public AudioSource? playvol;

    public void musicslider(float value)
    {
        if (BGsound != null) BGsound.Volume = value;
        musicvol = value;
        Runtime.Services.Store.SetFloat(PrefKeys.MusicLevel, value);
        MainMenu()?.SoundController();
    }

    public void soundslider(float value)
    {
        Runtime.Log.Info(value.ToString(CultureInfo.InvariantCulture));
        if (buttonvol != null) buttonvol.Volume = value;
        if (playvol != null) playvol.Volume = value;
        soundvol = value;
        Runtime.Services.Store.SetFloat(PrefKeys.SoundLevel, value);
        MainMenu()?.SoundController();
    }

    private MainMenuScripting? MainMenu()
    {
        foreach (var o in Owner.Scene?.AllObjects() ?? Enumerable.Empty<SceneObject>())
            if (o.GetComponent<MainMenuScripting>() is { } menu) return menu;
        return null;
    }
}
