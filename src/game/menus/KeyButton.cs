using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Lets a key press a button whenever a click could: a panel drawn over the button keeps the
/// key from it too. The key is read from the input state, the one place keys are named.
/// </summary>
public sealed class KeyButton : Behaviour
{
    public Button button = null!;
    public Func<InputState, bool> key = _ => false;

    protected override void OnFrame()
    {
        if (!key(Runtime.Input) || !button.Interactable || !button.Owner.ActiveInHierarchy) return;
        var screen = Runtime.Screen;
        if (UiLayout.BoxOf(Runtime, button.Owner, screen) is not UiBox box) return;
        if (UiLayout.TopmostAt(Runtime, box.Center, screen) != button.Owner) return;
        button.Click();
    }
}
