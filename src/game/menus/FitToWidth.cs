using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Shrinks its canvas on a screen narrower than the one its layout was made for (16:9), so the
/// pieces anchored to the left, the middle and the right do not run into each other at 4:3.
/// </summary>
public sealed class FitToWidth : Behaviour
{
    /// <summary>The width, in reference units, the layout was made for.</summary>
    public float designWidth = 1280f;

    protected override void OnFrame()
    {
        if (Owner.GetComponent<Canvas>() is not { } canvas) return;
        float width = Runtime.Screen.Width;
        canvas.ContentScale = width > 0f && width < designWidth ? width / designWidth : 1f;
    }
}
