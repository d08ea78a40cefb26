/*
 * Sets up the vehicle choice as a 3D backdrop with a menu canvas over it. Build places the camera,
 * light and ground first, then hangs each model under a turning object on its own stand. The
 * canvas gets its script and sounds before any button, because the buttons take the script's
 * methods as handlers and share one tap sound. Card then lays out the caption, blurb and button
 * for each vehicle.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>The vehicle-type screen: the truck and the ATV side by side on their stands, a button under each, and back.</summary>
public static class SelectionScreenScene
{
    public const string Name = Tags.SelectionScreenScene;

    public static void Build(Scene scene)
    {
        MenuModels.Camera(scene, new Vector3(0f, 4.2f, -13.5f), new Vector3(0f, 1.1f, 0f), 42f, new Vector4(0.45f, 0.68f, 0.92f, 1f), MenuModels.TwoTurningRedrawRate);
        MenuModels.Light(scene, new Vector3(-0.4f, -0.8f, 0.45f));
        MenuModels.Box(scene, "ground", new Vector3(0f, -0.35f, 0f), new Vector3(300f, 0.2f, 300f), MeshPalette.Grass(), shadows: false, backdrop: true);

        var truckStand = MenuModels.Stand(scene, "truck-stand", new Vector3(-3.6f, 0f, 0f), 3.3f);
        var truckTurning = MenuModels.Turning(scene, truckStand, 0f);
        // The ATV gets the opposite sign, so the two turn in opposite directions, each taking
        // about 26 seconds a turn (360 / 14).
        truckTurning.degreesPerSecond = 14f;
        var truckModel = MenuModels.Truck(scene, truckTurning.Owner, "truck", VehiclePaints.Truck()[0], out _, out _, crates: true);
        // Starting yaw within the turning parent: 215 is 180 + 35 and the ATV's 145 is 180 - 35,
        // so the pair start mirrored.
        truckModel.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);

        var atvStand = MenuModels.Stand(scene, "atv-stand", new Vector3(3.6f, 0f, 0f), 3.3f);
        var atvTurning = MenuModels.Turning(scene, atvStand, 0f);
        atvTurning.degreesPerSecond = -14f;
        var atvModel = MenuModels.Atv(scene, atvTurning.Owner, "atv", VehiclePaints.Atv()[0], out _);
        // Scaled up so the two cards weigh the same on screen.
        atvModel.Transform.LocalScale = new Vector3(2.1f);
        atvModel.Transform.LocalEulerAngles = new Vector3(0f, 145f, 0f);

        var canvas = Canvas(scene, "selection-ui");
        // The two cards are set out for 16:9; narrower screens shrink them to fit, as the garages do.
        canvas.AddComponent<FitToWidth>();
        var script = canvas.AddComponent<selectionscreenscript>();
        var music = Sound(scene, canvas, "BGsound", "music_menu", music: true);
        var tap = Sound(scene, canvas, "Buttonsound", "button");
        var volumes = canvas.AddComponent<MenuVolumes>();
        // Music and effects go in separate lists; a source added to this screen has to be put in
        // one of them for MenuVolumes to hold it.
        volumes.music = new[] { music };
        volumes.effects = new[] { tap };

        Panel(scene, canvas, "title-band", Top, new Vector2(0f, TopBarY), new Vector2(720f, 84f), Ink, blocks: false, radius: 42f);
        Label(scene, canvas, "title", "CHOOSE YOUR RIDE", Top, new Vector2(0f, TopBarY), new Vector2(700f, 70f), 50f);
        var back = Button(scene, canvas, "back", "◀ BACK", TopLeft, new Vector2(110f, TopBarY), new Vector2(180f, 70f), Quiet, 28f, tap, script.back);
        BackKey(canvas, back);

        // Centres at -300 and 300 with captions 440 wide leave a gap of 160 between the cards.
        Card(scene, canvas, "trucks", "TRUCK", "Heavy cargo runs.\nKeep the crates on the bed!", -300f, Orange, tap, script.trucks);
        Card(scene, canvas, "ATVS", "ATV", "Light, quick and nimble.\nMade for the rough stuff.", 300f, Calm, tap, script.ATVS);
    }

    /// <summary>
    /// The name becomes the button's object name and the prefix for its caption and blurb, so it
    /// must differ between cards.
    /// </summary>
    private static void Card(Scene scene, SceneObject canvas, string name, string title, string blurb, float x, Vector4 color, AudioSource tap, Action handler)
    {
        Panel(scene, canvas, name + "-caption", Bottom, new Vector2(x, -190f), new Vector2(440f, 76f), Ink, blocks: false, radius: 18f);
        Label(scene, canvas, name + "-blurb", blurb, Bottom, new Vector2(x, -190f), new Vector2(420f, 70f), 23f, Soft);
        var button = Button(scene, canvas, name, title, Bottom, new Vector2(x, -90f), new Vector2(360f, 96f), color, 46f, tap, handler);
        // Matched on the name passed by Build: renaming that card there without changing this test
        // would leave neither button primary.
        if (name == "trucks") button.Primary();
    }
}
