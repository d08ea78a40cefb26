using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The desktop's keys in a level: R (or a gamepad's Back held) restarts as the restart button
/// on screen would, or as the pause panel's would while driving; nothing where no restart is
/// offered (an ad, a load under way). Losing the window's focus pauses, as the pause button does.
/// </summary>
public sealed class LevelKeys : Behaviour
{
    public Button? pause;
    public SceneObject? pausepanel;
    public GamePlayUI? ui;

    /// <summary>The restart buttons of the pause, win and fail panels.</summary>
    public Button[] restarts = Array.Empty<Button>();

    private bool _hadFocus = true;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (_hadFocus && !input.WindowFocused && pausepanel is { ActiveInHierarchy: false }) Press(pause);
        _hadFocus = input.WindowFocused;

        if (!input.RestartPressed) return;
        foreach (var restart in restarts)
            if (Press(restart)) return;
        // Driving with no panel up: what the pause panel's restart does, without stopping there.
        if (Reachable(pause)) ui?.restartbtn();
    }

    private bool Press(Button? button)
    {
        if (!Reachable(button)) return false;
        button!.Click();
        return true;
    }

    /// <summary>Only what a tap could reach: a panel, a load or an ad over the button keeps the key from it too.</summary>
    private bool Reachable(Button? button)
    {
        if (button == null || !button.Interactable || !button.Owner.ActiveInHierarchy) return false;
        var screen = Canvas.ScreenBox(1280, 720);
        if (UiLayout.BoxOf(Runtime, button.Owner, screen) is not UiBox box) return false;
        return UiLayout.TopmostAt(Runtime, box.Center, screen) == button.Owner;
    }
}
