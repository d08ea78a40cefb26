namespace Ridgehaul.Platform;

/// <summary>
/// The root of a piece of UI, laid out in a reference resolution of 720 units high and as wide
/// as the window's shape allows. A disabled canvas draws nothing and takes no clicks.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceHeight = 720f;

    public bool Enabled = true;

    /// <summary>
    /// Whether the keyboard and pad move a focus between its buttons. Off for a driving HUD,
    /// whose arrow keys steer; a panel opened over it on a navigable canvas still gets the focus.
    /// </summary>
    public bool Navigable = true;

    /// <summary>
    /// Multiplies the size and offset of everything on the canvas (and its text), each object
    /// growing about its anchor; layout, drawing and clicks all follow it. 1 for menus.
    /// </summary>
    public float ContentScale = 1f;

    /// <summary>Higher draws later, on top.</summary>
    public int SortOrder;

    public static UiBox ScreenBox(int windowWidth, int windowHeight)
    {
        float aspect = windowHeight > 0 ? (float)windowWidth / windowHeight : 16f / 9f;
        return new UiBox(0, 0, ReferenceHeight * aspect, ReferenceHeight);
    }

    internal override void Activated() => Runtime.Rendering.Add(this);

    internal override void Deactivated() => Runtime.Rendering.Remove(this);

    internal override void Destroyed()
    {
        if (Owner.Scene != null) Runtime.Rendering.Remove(this);
    }
}
