using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// One control of the options screen: the widget that takes the focus (a button or a slider),
/// the ring drawn behind it while focused, and what Enter and left/right do to it.
/// </summary>
public sealed class OptionControl
{
    public OptionControl(SceneObject widget, SceneObject ring)
    {
        Widget = widget;
        Ring = ring;
    }

    public SceneObject Widget { get; }
    public SceneObject Ring { get; }

    /// <summary>Enter, pad A or a click.</summary>
    public Action? Activate { get; set; }

    /// <summary>Left (-1) or right (+1) on a value; null when left and right move the focus instead.</summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>Delete or pad Y: empties it (a binding); null where there is nothing to empty.</summary>
    public Action? Clear { get; set; }

    /// <summary>Shows the current value.</summary>
    public Action? Refresh { get; set; }
}
