/*
 * Builds the overlay in the runtime's kept scene: one canvas carries the DesktopOverlay component,
 * whose fields are filled with the two panels and their labels before it is returned.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>Builds the overlay kept over every scene: the frame-rate display and the toast.</summary>
public static class DesktopOverlayBuilder
{
    public static DesktopOverlay Build(Runtime runtime)
    {
        var scene = runtime.Kept;
        var root = Canvas(scene, "desktop-overlay", sortOrder: 50);
        var overlay = root.AddComponent<DesktopOverlay>();

        var fps = Panel(scene, root, "framerate", TopLeft, new Vector2(330f, 50f), new Vector2(150f, 26f), new Vector4(0f, 0f, 0f, 0.55f), blocks: false, radius: 6f);
        overlay.frameRate = fps;
        overlay.frameRateText = Label(scene, fps, "framerate-text", "– fps", Centre, Vector2.Zero, new Vector2(146f, 24f), 15f, Gold);

        var toast = Panel(scene, root, "toast", Bottom, new Vector2(0f, -150f), new Vector2(620f, 46f), new Vector4(0.05f, 0.06f, 0.1f, 0.88f), blocks: false, radius: 23f);
        overlay.toast = toast;
        overlay.toastText = Label(scene, toast, "toast-text", "", Centre, Vector2.Zero, new Vector2(600f, 40f), 20f);
        // Switched off only after their labels are made and stored, so the overlay already holds
        // everything it needs and nothing shows until one is switched on.
        fps.SetActive(false);
        toast.SetActive(false);
        return overlay;
    }
}
