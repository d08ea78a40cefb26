using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// The scene the game opens with (build index 0): the title over a dusk ridge and a bar that
/// fills over the four seconds before the main menu. It also makes the one-time quality choice.
/// </summary>
public static class LoadingScene
{
    public const string Name = Tags.LoadingScene;

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("loading-scene");
        root.AddComponent<loadingscenescript>();
        root.AddComponent<QualitySetting>();

        var canvas = Canvas(scene, "loading-ui");
        Backdrop(scene, canvas, new Vector4(0.99f, 0.62f, 0.25f, 1f), new Vector4(0.55f, 0.2f, 0.36f, 1f));
        Label(scene, canvas, "title", "RIDGEHAUL", Centre, new Vector2(0f, -120f), new Vector2(1100f, 130f), 120f);
        Label(scene, canvas, "tagline", "Off-road cargo runs", Centre, new Vector2(0f, -30f), new Vector2(900f, 50f), 34f, new Vector4(1f, 0.95f, 0.85f, 1f));

        var track = Panel(scene, canvas, "progress", Centre, new Vector2(0f, 110f), new Vector2(640f, 34f), new Vector4(0.1f, 0.06f, 0.12f, 0.75f), blocks: false, radius: 17f);
        var fill = Panel(scene, track, "progress-fill", Left, Vector2.Zero, new Vector2(0f, 34f), new Vector4(1f, 0.85f, 0.3f, 1f), blocks: false, radius: 17f);
        var bar = track.AddComponent<LoadingBar>();
        bar.fill = fill.GetComponent<UiRect>()!;
        bar.width = 640f;
        bar.seconds = loadingscenescript.Seconds;
        Label(scene, canvas, "progress-text", "Loading…", Centre, new Vector2(0f, 160f), new Vector2(400f, 40f), 26f, new Vector4(1f, 0.95f, 0.85f, 1f));
    }
}
