using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Lets the back key (Escape) press a screen's back button, but only when a player could tap
/// it: a panel or loading screen drawn over it keeps the key from reaching it too.
/// </summary>
public sealed class BackKeyButton : Behaviour
{
    public Button button = null!;

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackPressed || !button.Interactable || !button.Owner.ActiveInHierarchy) return;
        var screen = Canvas.ScreenBox(1280, 720);
        if (UiLayout.BoxOf(Runtime, button.Owner, screen) is not UiBox box) return;
        if (UiLayout.TopmostAt(Runtime, box.Center, screen) != button.Owner) return;
        button.Click();
    }
}
