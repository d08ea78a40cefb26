/*
 * Builds the main menu in three layers: a 3D roadside with a truck, the menu canvas over it, and a
 * canvas of dialogs on top. BuildWorld hands back the hidden truck, whose transform goes to
 * MainMenuScripting, the component that also receives most button taps and the three panels. The
 * volumed and vibration components supply the slider handlers and share the menu's audio sources.
 * Those components and sounds are made before the buttons and panels, which take their methods and
 * sources as arguments.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// The main menu: a loaded truck drives in along a dirt road while the menu waits on the left;
/// settings, the exit question and the consent panel open over it.
/// </summary>
public static class MainMenuScene
{
    public const string Name = Tags.MainMenuScene;

    /// <summary>Where the truck's lane starts in the world; the drive-in ends half a metre past it.</summary>
    public static readonly Vector3 LaneOrigin = new(4f, 0f, 0f);

    /// <summary>Lane units to the metre: the drive-in's numbers are menu units, not metres.</summary>
    public const float LaneUnitsPerMetre = 80f;

    /// <param name="promoUrl">The promotion list's address, if any.</param>
    public static void Build(Scene scene, string? promoUrl)
    {
        AdService(scene);
        scene.CreateObject("quality").AddComponent<QualitySetting>();

        // Runs first because the menu component needs the truck's transform below.
        BuildWorld(scene, out var truck);

        var ui = Canvas(scene, "menu-ui");
        var menu = ui.AddComponent<MainMenuScripting>();
        var volumes = ui.AddComponent<volumed>();
        var vibrations = ui.AddComponent<vibration>();
        var music = Sound(scene, ui, "BGsound", "music_menu", music: true);
        var tap = Sound(scene, ui, "ButtonSound", "button");
        var playTap = Sound(scene, ui, "Playbutton", "button");
        menu.BGsound = music;
        menu.ButtonSound = tap;
        menu.Playbutton = playTap;
        menu.truck = truck.Transform;
        // Set by hand to even movement, with no speeding up or slowing down.
        menu._moveease = Ease.Linear;
        // The same three sources the menu plays are given to the volume component, so both work on
        // the same objects.
        volumes.BGsound = music;
        volumes.buttonvol = tap;
        volumes.playvol = playTap;

        Label(scene, ui, "title", "RIDGEHAUL", TopLeft, new Vector2(290f, 135f), new Vector2(560f, 110f), 88f);
        Label(scene, ui, "tagline", "Off-road cargo runs", TopLeft, new Vector2(290f, 200f), new Vector2(560f, 40f), 28f, new Vector4(1f, 0.93f, 0.75f, 1f));

        Panel(scene, ui, "menu-backing", Left, new Vector2(235f, 112f), new Vector2(390f, 460f), new Vector4(0.07f, 0.08f, 0.12f, 0.55f), blocks: false, radius: 26f);
        Button(scene, ui, "PlayBtn", "PLAY", Left, new Vector2(235f, -40f), new Vector2(340f, 96f), Play, 52f, playTap, menu.PlayBtn).Primary();
        Button(scene, ui, "SettingsBtn", "SOUND", Left, new Vector2(148f, 57f), new Vector2(166f, 62f), Calm, 26f, tap, menu.SettingsBtn);
        // The options screen gets the same two volume handlers as the sound dialog's sliders, so
        // either place changes volume through one component.
        var options = OptionsScreenBuilder.Build(scene, tap, volumes.musicslider, volumes.soundslider);
        Button(scene, ui, "OptionsBtn", "OPTIONS", Left, new Vector2(322f, 57f), new Vector2(166f, 62f), Calm, 26f, tap, options.Open);
        Button(scene, ui, "RateUs", "★ RATE US", Left, new Vector2(235f, 129f), new Vector2(340f, 62f), Orange, 28f, tap, menu.RateUs);
        Button(scene, ui, "policybutton", "PRIVACY", Left, new Vector2(235f, 201f), new Vector2(340f, 62f), Quiet, 28f, tap, menu.policybutton);
        Button(scene, ui, "QuitBtn", "QUIT", Left, new Vector2(235f, 273f), new Vector2(340f, 62f), Danger, 28f, tap, menu.QuitBtn);

        // Tapping the truck sends it round again.
        var again = Button(scene, ui, "setTruck", "", new Vector2(0.72f, 0.62f), Vector2.Zero, new Vector2(500f, 250f), Vector4.Zero, handlers: menu.setTruck);
        again.Color = Vector4.Zero;
        // An invisible hit area: the keyboard has nothing to show there.
        again.Focusable = false;

        // The exit question has the back key here, so the promotion component leaves it alone.
        PromoUi.AddTo(scene, ui, promoUrl, backKeySwitchesScenes: false);

        // The sort order of 10 keeps the dialogs above the menu canvas and its buttons.
        var panels = Canvas(scene, "menu-panels", sortOrder: 10);
        menu.settingspanel = Settings(scene, panels, menu, volumes, vibrations, tap);
        menu.Exxit = Exit(scene, panels, menu, tap);
        menu.policypanel = Consent(scene, panels, menu, tap);
    }

    /// <summary>
    /// Lays out the set with the road along X and the camera on the -Z side looking towards it. The
    /// truck is returned inactive, at the start of its lane.
    /// </summary>
    private static void BuildWorld(Scene scene, out SceneObject truck)
    {
        MenuModels.Camera(scene, new Vector3(2.2f, 2.5f, -9.5f), new Vector3(2.2f, 1.3f, 0f), 42f, new Vector4(0.5f, 0.72f, 0.95f, 1f));
        // Fog starts at 60 and is full at 320, so the ridges, about 150 to 180 from the camera,
        // are partly faded.
        MenuModels.Light(scene, new Vector3(-0.5f, -0.75f, 0.5f), 60f, 320f);
        MenuModels.Box(scene, "ground", new Vector3(0f, -0.1f, 60f), new Vector3(400f, 0.2f, 260f), MeshPalette.Grass(), shadows: false);
        // The ground's top is at 0 and the road's is at 0.005 + 0.01 = 0.015. That small rise
        // keeps the two surfaces from flickering through each other.
        MenuModels.Box(scene, "road", new Vector3(0f, 0.005f, 0f), new Vector3(400f, 0.02f, 4.2f), MeshPalette.Dirt(), shadows: false);

        // One mesh serves all the trees; scale and turn in the loop make them look different.
        var tree = NatureMeshes.Tree();
        var trees = new[]
        {
            new Vector3(-9f, 0f, 6f), new Vector3(-4f, 0f, 9f), new Vector3(6f, 0f, 7f), new Vector3(11f, 0f, 5f),
            new Vector3(14f, 0f, 12f), new Vector3(1f, 0f, 14f), new Vector3(-13f, 0f, 15f), new Vector3(20f, 0f, 9f),
            new Vector3(-20f, 0f, 10f), new Vector3(8f, 0f, 20f), new Vector3(-7f, 0f, 24f), new Vector3(17f, 0f, 26f),
        };
        for (int i = 0; i < trees.Length; i++)
        {
            var t = MenuModels.Solid(scene, $"tree-{i}", tree, NatureMeshes.TreeMaterials(), trees[i]);
            // The size cycles through 1.1, 1.3 and 1.5, while the 53 degree step below gives each
            // tree its own heading.
            t.Transform.LocalScale = new Vector3(1.1f + 0.2f * (i % 3));
            t.Transform.LocalEulerAngles = new Vector3(0f, i * 53f, 0f);
        }
        for (int i = 0; i < 6; i++)
        {
            // The rocks stand between camera and road, from x = -12 to 14.5. Even ones are at z =
            // -3.6 and odd ones at -5.1, clear of the road's edge at -2.1.
            var r = MenuModels.Solid(scene, $"rock-{i}", NatureMeshes.Rock((uint)i + 3), new[] { MeshPalette.Stone() }, new Vector3(-12f + i * 5.3f, 0f, -3.6f - (i % 2) * 1.5f));
            r.Transform.LocalScale = new Vector3(0.5f + 0.25f * (i % 3));
        }
        // Far ridges close the view.
        for (int i = 0; i < 7; i++)
        {
            // Rock meshes again, scaled up to serve as hills. They are sunk 6 below the ground so
            // their bases stay hidden, and run from x = -90 to 102 in two staggered depths.
            var hill = MenuModels.Solid(scene, $"ridge-{i}", NatureMeshes.Rock((uint)i + 20), new[] { MeshPalette.Stone() }, new Vector3(-90f + i * 32f, -6f, 140f + (i % 2) * 30f));
            // Width and height cycle out of step: the first hill is 38 wide and 28 high in scale,
            // the third 52 and 22.
            hill.Transform.LocalScale = new Vector3(38f + 7f * (i % 3), 22f + 6f * ((i + 1) % 3), 30f);
        }

        // The lane is laid out in menu units, so the drive-in from -800 to 50 starts off screen and stops right of the menu.
        var lane = scene.CreateObject("truck-lane");
        lane.Transform.Position = LaneOrigin;
        // Shrinks the lane so that 80 local units make one metre; positions of its children are
        // then given in menu units.
        lane.Transform.LocalScale = new Vector3(1f / LaneUnitsPerMetre);
        truck = MenuModels.Truck(scene, lane, "truck", VehiclePaints.Truck()[0], out _, out var wheels, crates: true);
        // Cancels the lane's shrinking, 80 times 1/80, so the truck appears at its real size while
        // its position is still in lane units. Change one scale without the other and the truck
        // changes size.
        truck.Transform.LocalScale = new Vector3(LaneUnitsPerMetre);
        // -800 lane units are 10 metres, so the truck waits at world x = 4 - 10 = -6.
        truck.Transform.LocalPosition = new Vector3(-800f, 0f, 0f);
        // The model's nose points along +Z, so a quarter turn sets it along the lane.
        truck.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var roll = truck.AddComponent<RollingWheels>();
        // These are the wheels under their hubs, so turning them leaves their places on the truck
        // alone.
        roll.wheels = wheels;
        roll.radius = TruckMeshes.WheelRadius;
        // It waits off stage until the menu sends it in.
        truck.SetActive(false);
    }

    /// <summary>
    /// Builds the sound and vibration dialog and stores its sliders in the menu component. The rows
    /// are 75 apart, measured from the dialog's centre.
    /// </summary>
    private static SceneObject Settings(Scene scene, SceneObject panels, MainMenuScripting menu, volumed volumes, vibration vibrations, AudioSource tap)
    {
        var layer = Dialog(scene, panels, "settingspanel", "SOUND & VIBRATION", "", new Vector2(660f, 480f), out var box, Calm);
        menu.mus = Row(scene, box, "mus", "Music", -105f, volumes.musicslider, onOff: false);
        menu.son = Row(scene, box, "son", "Sound", -30f, volumes.soundslider, onOff: false);
        menu.vib = Row(scene, box, "vib", "Vibration", 45f, vibrations.SliderValueChanged, onOff: true);
        Label(scene, box, "vib-hint", "Slide all the way right to turn vibration on.", Centre, new Vector2(0f, 88f), new Vector2(560f, 30f), 19f, new Vector4(0.7f, 0.74f, 0.82f, 1f));
        // Marked as cancel, so backing out of the dialog takes the same path as pressing OK.
        Button(scene, box, "OKBtn", "OK", Bottom, new Vector2(0f, -62f), new Vector2(220f, 72f), Play, 34f, tap, menu.OKBtn).Cancel();
        return layer;
    }

    /// <summary>
    /// Makes one line of the dialog: label, slider and readout. The y offset is from the box's
    /// centre, and the handler receives the new value whenever the slider reports a change.
    /// </summary>
    private static Slider Row(Scene scene, SceneObject box, string name, string label, float y, Action<float> handler, bool onOff)
    {
        Label(scene, box, name + "-label", label, Centre, new Vector2(-215f, y), new Vector2(160f, 44f), 28f, align: TextAlign.Left);
        var o = Rect(scene, box, name, Centre, new Vector2(45f, y), new Vector2(300f, 40f));
        var slider = o.AddComponent<Slider>();
        // As laid out in the scene: full, so start-up only moves a slider whose stored value differs.
        slider.SetValueWithoutNotify(1f);
        // Attached after the starting value is set, so building the row does not call the handler.
        slider.AddHandler(handler);
        // Left empty here; the SliderReadout below holds both the slider and this text.
        var readout = Label(scene, box, name + "-value", "", Centre, new Vector2(255f, y), new Vector2(90f, 40f), 24f, Gold);
        var r = o.AddComponent<SliderReadout>();
        r.slider = slider;
        r.text = readout;
        r.onOff = onOff;
        return slider;
    }

    private static SceneObject Exit(Scene scene, SceneObject panels, MainMenuScripting menu, AudioSource tap)
    {
        var layer = Dialog(scene, panels, "Exxit", "LEAVE RIDGEHAUL?", "Your progress is saved. See you on the trail!", new Vector2(620f, 360f), out var box, Danger);
        Button(scene, box, "endyes", "YES", Bottom, new Vector2(-130f, -62f), new Vector2(210f, 72f), Danger, 34f, tap, menu.endyes);
        // The back key already means "show this question" here, so it is no cancel; the focus opens on staying.
        Button(scene, box, "endno", "NO", Bottom, new Vector2(130f, -62f), new Vector2(210f, 72f), Play, 34f, tap, menu.endno).Primary();
        return layer;
    }

    /// <summary>
    /// Builds the consent dialog. Unlike the settings dialog it marks no button as cancel, so
    /// accepting is never tied to backing out.
    /// </summary>
    private static SceneObject Consent(Scene scene, SceneObject panels, MainMenuScripting menu, AudioSource tap)
    {
        var layer = Dialog(scene, panels, "policypanel", "WELCOME, DRIVER!",
            "Ridgehaul is free to play and shows ads. Before any ad is asked for we need your consent; the ads are never personalised. The privacy policy says what is collected and why.",
            new Vector2(800f, 480f), out var box, Play);
        Button(scene, box, "VisitWeb", "PRIVACY POLICY", Bottom, new Vector2(-170f, -66f), new Vector2(300f, 76f), Calm, 28f, tap, menu.VisitWeb);
        Button(scene, box, "AcceptButton", "ACCEPT", Bottom, new Vector2(170f, -66f), new Vector2(300f, 76f), Play, 34f, tap, menu.AcceptButton).Primary();
        return layer;
    }
}
