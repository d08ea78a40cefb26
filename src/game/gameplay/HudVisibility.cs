using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Shows or hides the HUD's parts as the gameplay options say, from the frame after a change.</summary>
public sealed class HudVisibility : Behaviour
{
    /// <summary>The HUD object for each element it has; elements the HUD does not draw stay out.</summary>
    public Dictionary<HudElement, SceneObject> parts = new();

    protected override void OnFrame()
    {
        var gameplay = Runtime.Services.Settings.Gameplay;
        foreach (var (element, part) in parts)
        {
            bool shown = gameplay.Shows(element);
            if (part.ActiveSelf != shown) part.SetActive(shown);
        }
    }
}
