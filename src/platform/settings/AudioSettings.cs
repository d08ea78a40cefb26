namespace Ridgehaul.Platform;

/// <summary>The levels that are not the main menu's music and sound (those stay in the preference store).</summary>
public sealed class AudioSettings
{
    /// <summary>0..1 over everything, music and effects alike.</summary>
    public float Master { get; set; } = 1f;

    /// <summary>Whether the game stays audible while another window has the focus.</summary>
    public bool SoundOnFocusLoss { get; set; } = true;

    public void Reset()
    {
        Master = 1f;
        SoundOnFocusLoss = true;
    }
}
