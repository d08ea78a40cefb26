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
        canvas.ContentScale = Factor(Runtime.Screen.Width, designWidth);
    }

    /// <summary>
    /// The content scale that fits a layout made <paramref name="designWidth"/> wide into the
    /// screen's width: 1 on a screen as wide or wider. Shrinking about the anchors keeps the
    /// pieces as far apart, relative to the width, as they were on the wide screen.
    /// </summary>
    public static float Factor(float screenWidth, float designWidth = 1280f) =>
        screenWidth > 0f && screenWidth < designWidth ? screenWidth / designWidth : 1f;
}
