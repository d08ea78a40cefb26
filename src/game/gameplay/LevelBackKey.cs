using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Escape in a level: pauses while driving, resumes from the pause panel. One behaviour for
/// both, so a single press never pauses and resumes in the same frame.
/// </summary>
public sealed class LevelBackKey : Behaviour
{
    public Button? pause;
    public Button? resume;
    public SceneObject? pausepanel;

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackPressed) return;
        if (pausepanel is { ActiveInHierarchy: true }) Press(resume);
        else Press(pause);
    }

    private void Press(Button? button)
    {
        if (button == null || !button.Interactable || !button.Owner.ActiveInHierarchy) return;
        var screen = Canvas.ScreenBox(1280, 720);
        // Only what a tap could reach: a panel over the button keeps the key from it too.
        if (UiLayout.BoxOf(Runtime, button.Owner, screen) is not UiBox box) return;
        if (UiLayout.TopmostAt(Runtime, box.Center, screen) != button.Owner) return;
        button.Click();
    }
}
