/*
 * Builds the level scene's canvases in code and wires their controls: the HUD at sort order 4, the
 * intro card at 8 and the run's panels at 20. BuildHud, BuildIntro and BuildPanels each create
 * their objects, switch off what must start hidden, and hand back references in an out parts
 * object. WireHudButtons needs all three parts objects, so it comes after them; it creates
 * GamePlayUI and connects buttons, pedals and keys to it or to the live run. Several pieces are
 * looked up by object name, so a renamed object breaks the wiring without a compile error.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

// The level scene's screens: the driving HUD, the intro card and the run's panels.
public static partial class GamePlayScene
{
    /// <summary>
    /// References handed on to the code that wires and runs the HUD. The null! values only quiet
    /// the compiler: BuildHud assigns every field before it returns, and a field added here must be
    /// assigned there too.
    /// </summary>
    private sealed class HudParts
    {
        public Text Level = null!, Timer = null!, Coins = null!, Lives = null!, Split = null!;
        public Button Unstick = null!, Pause = null!;
        public SceneObject LRPress = null!, SteerPress = null!;
        public SceneObject Countdown = null!, CountdownTitle = null!, CountdownHint = null!;
    }

    /// <summary>
    /// A panel such as Pause is the whole dialog to switch on and off, while PauseBox is the box
    /// inside it that buttons and labels are added to. BuildPanels fills every field, including the
    /// three slots of Marks.
    /// </summary>
    private sealed class PanelParts
    {
        public SceneObject Win = null!, GameWin = null!, Fail = null!, TimeOver = null!, RateUs = null!;
        public SceneObject WatchAd = null!, NoAd = null!, NoInternet = null!, Loading = null!, LoadingAd = null!, Pause = null!;
        public SceneObject CargoMarks = null!;
        public SceneObject[] Marks = new SceneObject[3];
        public Button Continue = null!;
        public SceneObject WinBox = null!, GameWinBox = null!, FailBox = null!, PauseBox = null!, WatchAdBox = null!;
        public SceneObject NoAdBox = null!, NoInternetBox = null!, RateUsBox = null!;
    }

    /// <summary>
    /// Filled by BuildIntro. Slide is the whole dialog; its box is not kept here, so WireHudButtons
    /// finds it by the name slide-box.
    /// </summary>
    private sealed class IntroParts
    {
        public SceneObject Image = null!, CargoText = null!, PlainText = null!, Slide = null!;
    }

    /// <summary>
    /// Offsets run from the anchor to the element's centre, x to the right and y downwards: the
    /// level pill, 180 by 60 at (110, 50) from the top left, leaves 20 free at its left and 20
    /// above it. The texts given here are first values, and the labels that change during a run go
    /// out through parts.
    /// </summary>
    private static SceneObject BuildHud(Scene scene, out HudParts parts)
    {
        parts = new HudParts();
        var hud = Canvas(scene, "hud", sortOrder: 4);
        // Arrow keys steer while driving; the run's panels take the focus when they open.
        hud.GetComponent<Canvas>()!.Navigable = false;

        var levelPill = Panel(scene, hud, "level-pill", TopLeft, new Vector2(110f, 50f), new Vector2(180f, 60f), HudInk, blocks: false, radius: 30f);
        Label(scene, levelPill, "level-caption", "LEVEL", Left, new Vector2(56f, 0f), new Vector2(90f, 40f), 24f, Soft);
        parts.Level = Label(scene, levelPill, "lev", "1", Right, new Vector2(-38f, 0f), new Vector2(60f, 48f), 38f, Gold);

        var timerPill = Panel(scene, hud, "timer-pill", Top, new Vector2(0f, 50f), new Vector2(220f, 70f), HudInk, blocks: false, radius: 35f);
        parts.Timer = Label(scene, timerPill, "timer_text", "00:00", Centre, Vector2.Zero, new Vector2(200f, 60f), 48f);
        // A checkpoint's split against the best run, under the marker hint for two seconds.
        var splitPill = Panel(scene, hud, "split", Top, new Vector2(0f, 170f), new Vector2(170f, 46f), HudInk, blocks: false, radius: 23f);
        parts.Split = Label(scene, splitPill, "split-text", "", Centre, Vector2.Zero, new Vector2(160f, 40f), 34f);
        // The pill is switched off, but parts holds only the label inside it, so showing a split
        // means switching on the label's parent as well as setting its text.
        splitPill.SetActive(false);

        parts.Coins = CoinBalance(scene, hud, "cointext", TopRight, new Vector2(-360f, 50f));
        var livesPill = Panel(scene, hud, "lives-pill", TopRight, new Vector2(-170f, 50f), new Vector2(120f, 64f), HudInk, blocks: false, radius: 32f);
        Label(scene, livesPill, "lives-icon", "♥", Left, new Vector2(36f, 0f), new Vector2(44f, 50f), 40f, new Vector4(1f, 0.3f, 0.3f, 1f));
        parts.Lives = Label(scene, livesPill, "livestext", "3", Right, new Vector2(-34f, 0f), new Vector2(50f, 50f), 38f);

        // Whole pills are registered, not their labels, so background, caption and figure count as
        // one element.
        var shown = hud.AddComponent<HudVisibility>();
        shown.parts[HudElement.Level] = levelPill;
        shown.parts[HudElement.Timer] = timerPill;
        shown.parts[HudElement.Lives] = livesPill;

        parts.Pause = Button(scene, hud, "PauseButton", "II", TopRight, new Vector2(-60f, 50f), new Vector2(76f, 64f), Quiet, 34f);
        parts.Unstick = Button(scene, hud, "reset_button", "UNSTICK (U)", Right, new Vector2(-90f, -40f), new Vector2(170f, 64f), Calm, 22f);

        // Shown in wheel mode, it offers the buttons; shown in buttons mode, it offers the wheel.
        parts.LRPress = Button(scene, hud, "LRPress", "◀ ▶  BUTTONS", TopLeft, new Vector2(110f, 122f), new Vector2(180f, 52f), HudInk, 20f).Owner;
        // Both buttons have the same place and size, so only one of them should be on at a time.
        // Their objects are kept rather than their Button components because switching is done on
        // the object; WireHudButtons fetches the Button again for the click.
        parts.SteerPress = Button(scene, hud, "SteerPress", "◎  WHEEL", TopLeft, new Vector2(110f, 122f), new Vector2(180f, 52f), HudInk, 20f).Owner;
        // The controls start in wheel mode, so only the offer of the buttons shows until a mode is chosen.
        parts.SteerPress.SetActive(false);

        var countdown = Fill(scene, hud, "countdown");
        parts.Countdown = countdown;
        var digits = Label(scene, countdown, "countdown-digits", "3", Centre, new Vector2(0f, -20f), new Vector2(300f, 200f), 170f, Gold);
        countdown.AddComponent<RespawnCountdown>().digits = digits;
        // Title and hint hang from the HUD and not from the countdown layer, so switching the
        // layer does not touch them. All three objects have to be switched together, as the loop
        // below does.
        parts.CountdownTitle = Label(scene, hud, "t1c", "GET READY", Centre, new Vector2(0f, -150f), new Vector2(600f, 70f), 52f).Owner;
        parts.CountdownHint = Label(scene, hud, "t2c", "Back at your last checkpoint", Centre, new Vector2(0f, 100f), new Vector2(520f, 40f), 28f, Soft).Owner;
        foreach (var o in new[] { countdown, parts.CountdownTitle, parts.CountdownHint }) o.SetActive(false);
        // DrivingFigures has to come before MinimapFrame, because it creates the one ActiveMarker
        // that the driving figures and the minimap share.
        var figures = DrivingFigures(scene, hud);
        MinimapFrame(scene, hud, figures.markers!);
        CargoStrip(scene, hud);
        return hud;
    }

    /// <summary>Speed and gear at the bottom, the marker to reach under the clock, the wrong-way notice.</summary>
    private static DrivingHud DrivingFigures(Scene scene, SceneObject hud)
    {
        var figures = hud.AddComponent<DrivingHud>();
        figures.markers = hud.AddComponent<ActiveMarker>();

        var dial = Panel(scene, hud, "speedometer", Bottom, new Vector2(0f, -62f), new Vector2(250f, 92f), HudInk, blocks: false, radius: 22f);
        figures.speedometer = dial;
        figures.speed = Label(scene, dial, "speed", "0", Left, new Vector2(78f, -8f), new Vector2(120f, 60f), 50f);
        // The number is 120 wide around 78, so it ends at 138, just where the unit, 60 wide around
        // 168, begins. Right-aligned digits against a left-aligned unit keep the two together
        // whether the speed has one digit or three.
        figures.speed.Align = TextAlign.Right;
        figures.unit = Label(scene, dial, "speed-unit", "km/h", Left, new Vector2(168f, 4f), new Vector2(60f, 26f), 18f, Soft);
        figures.unit.Align = TextAlign.Left;
        // Anchor (0, 1) is the dial's bottom left corner, hence the negative y. The track is 160
        // wide around 98, so it starts at 18, in line with the left edge of the speed label.
        var track = Panel(scene, dial, "speed-track", new Vector2(0f, 1f), new Vector2(98f, -16f), new Vector2(160f, 8f), new Vector4(1f, 1f, 1f, 0.15f), blocks: false, radius: 4f);
        var bar = Panel(scene, track, "speed-bar", Left, new Vector2(0f, 0f), new Vector2(160f, 8f), Orange, blocks: false, radius: 4f);
        figures.speedBar = bar.GetComponent<UiRect>();
        var gearBox = Panel(scene, dial, "gear-box", Right, new Vector2(-36f, 0f), new Vector2(56f, 68f), new Vector4(1f, 1f, 1f, 0.1f), blocks: false, radius: 12f);
        Label(scene, gearBox, "gear-caption", "GEAR", Top, new Vector2(0f, 13f), new Vector2(56f, 18f), 14f, Soft);
        figures.gear = Label(scene, gearBox, "gear", "N", Centre, new Vector2(0f, 8f), new Vector2(56f, 44f), 34f, Gold);

        var hint = Panel(scene, hud, "marker-hint", Top, new Vector2(0f, 114f), new Vector2(250f, 48f), HudInk, blocks: false, radius: 24f);
        figures.markerHint = hint;
        figures.markerName = Label(scene, hint, "marker-name", "CHECKPOINT 1/1", Left, new Vector2(82f, 0f), new Vector2(150f, 30f), 17f, Soft);
        figures.distance = Label(scene, hint, "marker-distance", "0 m", Right, new Vector2(-48f, 0f), new Vector2(86f, 34f), 24f, Gold);
        figures.distance.Align = TextAlign.Right;

        var wrong = Panel(scene, hud, "wrong-way", Centre, new Vector2(0f, -150f), new Vector2(380f, 84f), new Vector4(0.78f, 0.1f, 0.08f, 0.88f), blocks: false, radius: 20f);
        Label(scene, wrong, "wrong-way-text", "WRONG WAY", Centre, Vector2.Zero, new Vector2(360f, 70f), 52f);
        figures.wrongWay = wrong;
        return figures;
    }

    /// <summary>The minimap's frame, road picture, marker dots and arrow; the road is painted when the course is known.</summary>
    private static void MinimapFrame(Scene scene, SceneObject hud, ActiveMarker markers)
    {
        var map = hud.AddComponent<Minimap>();
        map.markers = markers;
        var frame = Panel(scene, hud, "minimap", TopLeft, Minimap.SmallCentre, Minimap.SmallSize, HudInk, blocks: false, radius: 14f);
        map.frame = frame.GetComponent<UiRect>();
        // The road picture and the marks layer below fill the frame with the same 4f, so they
        // cover the same area and a point on one matches the same point on the other. The marks
        // layer is made second so that dots and arrow come after the road.
        map.road = Fill(scene, frame, "minimap-road", 4f).AddComponent<Image>();
        var area = Fill(scene, frame, "minimap-marks", 4f);
        // All dots are made up front and left switched off, so a run only has to place and switch
        // on the ones it needs. The array length is also the limit: a marker past the 24th has no
        // dot.
        map.dots = new Panel[MaxMapMarkers];
        for (int i = 0; i < MaxMapMarkers; i++)
        {
            map.dots[i] = Panel(scene, area, $"minimap-marker{i + 1}", Centre, Vector2.Zero, new Vector2(10f, 10f), Orange, blocks: false, radius: 5f).GetComponent<Panel>()!;
            map.dots[i].Owner.SetActive(false);
        }
        // Made after the dots, in the same layer, so it comes after them in order. The picture is
        // 48 by 48 pixels but shown at 24 by 24.
        map.arrow = Picture(scene, area, "minimap-arrow", new Sprite("minimap-arrow", 48, 48, MinimapPicture.Arrow(48)), Centre, Vector2.Zero, new Vector2(24f, 24f));
        frame.SetActive(false);
    }

    /// <summary>The crates still on the bed, under the coins; shown on cargo runs only.</summary>
    private static void CargoStrip(Scene scene, SceneObject hud)
    {
        var glance = hud.AddComponent<CargoGlance>();
        var strip = Panel(scene, hud, "cargo-glance", TopRight, new Vector2(-360f, 112f), new Vector2(180f, 48f), HudInk, blocks: false, radius: 24f);
        glance.strip = strip;
        Label(scene, strip, "cargo-glance-caption", "LOAD", Left, new Vector2(36f, 0f), new Vector2(56f, 24f), 15f, Soft);
        // The three icons are centred at 88, 124 and 160 from the strip's left. At 28 wide they
        // stand 8 apart, and the last ends at 174 inside the 180 wide strip. The array keeps them
        // in left to right order.
        glance.icons = new Panel[3];
        for (int i = 0; i < 3; i++)
            glance.icons[i] = Panel(scene, strip, $"cargo-glance{i + 1}", Left, new Vector2(88f + i * 36f, 0f), new Vector2(28f, 28f), Orange, blocks: false, radius: 5f).GetComponent<Panel>()!;
        strip.SetActive(false);
    }

    /// <summary>Markers the map has dots for; the longest course has far fewer.</summary>
    private const int MaxMapMarkers = 24;

    private static SceneObject BuildIntro(Scene scene, out IntroParts parts)
    {
        parts = new IntroParts();
        var intro = Canvas(scene, "imgcanvas", sortOrder: 8);
        var card = Panel(scene, intro, "image", Centre, new Vector2(0f, 122f), new Vector2(760f, 230f), new Vector4(0.06f, 0.07f, 0.12f, 0.85f), blocks: false, radius: 26f);
        parts.Image = card;
        Panel(scene, card, "image-band", Top, new Vector2(0f, 8f), new Vector2(700f, 8f), Orange, blocks: false, radius: 4f);
        var title = Label(scene, card, "intro-title", "LEVEL 1", Top, new Vector2(0f, 58f), new Vector2(700f, 70f), 56f);
        var time = Label(scene, card, "intro-time", "", Top, new Vector2(0f, 108f), new Vector2(700f, 34f), 26f, Gold);
        card.AddComponent<IntroCard>().title = title;
        card.GetComponent<IntroCard>()!.time = time;
        // The two instruction texts have the same anchor, offset and size, so only one may be on
        // at a time or they overprint each other. Both start off, and whoever opens the card has
        // to choose one.
        parts.CargoText = Label(scene, card, "text1", "Carry all three crates to the finish. Lose the whole load and it costs a life.",
            Bottom, new Vector2(0f, -52f), new Vector2(700f, 60f), 24f, Soft).Owner;
        parts.PlainText = Label(scene, card, "text2", "Drive through every checkpoint and reach the finish before the clock runs out.",
            Bottom, new Vector2(0f, -52f), new Vector2(700f, 60f), 24f, Soft).Owner;
        parts.CargoText.SetActive(false);
        parts.PlainText.SetActive(false);

        // Left closed: the run opens driving, not waiting for a tap.
        var slide = Dialog(scene, intro, "slide", "READY?", "Click to start.", new Vector2(520f, 300f), out _);
        parts.Slide = slide;
        parts.Slide.SetActive(false);
        // Only the canvas and the parts switched off above are hidden; the card itself stays on
        // inside it. Switching on the canvas alone therefore shows the card with its title, but no
        // instruction text and no slide.
        intro.SetActive(false);
        return intro;
    }

    /// <summary>
    /// Makes the panels with their texts but, apart from Continue, without their buttons:
    /// WireHudButtons adds those to the boxes returned in parts, once there is something for them
    /// to call. That is why the tap sound is used only once here.
    /// </summary>
    private static SceneObject BuildPanels(Scene scene, AudioSource tap, out PanelParts parts)
    {
        parts = new PanelParts();
        var panels = Canvas(scene, "run-panels", sortOrder: 20);

        parts.Win = Dialog(scene, panels, "levelwinpanel", "LEVEL COMPLETE", "", new Vector2(720f, WinPanelHeight), out parts.WinBox, Play);
        Summary(scene, parts.WinBox);
        RecordLines(scene, parts.WinBox);
        // Only the ordinary win panel gets crate marks. The group starts off as a whole, so the
        // empty slots stay hidden too until it is switched on.
        var marks = Rect(scene, parts.WinBox, "cargoc", Centre, new Vector2(0f, -10f), new Vector2(330f, 90f));
        parts.CargoMarks = marks;
        for (int i = 0; i < 3; i++)
        {
            // With i - 1 the slots are centred at -100, 0 and 100; at 80 wide they stand 20 apart.
            // The slot stays visible whenever the group is, while the mark inside it is switched
            // separately, so a lost crate can show as an empty slot.
            var slot = Panel(scene, marks, $"crate-slot{i + 1}", Centre, new Vector2((i - 1) * 100f, 0f), new Vector2(80f, 80f), new Vector4(1f, 1f, 1f, 0.08f), blocks: false, radius: 12f);
            var mark = Panel(scene, slot, $"cargoc{i + 1}", Centre, Vector2.Zero, new Vector2(64f, 64f), new Vector4(0.72f, 0.47f, 0.2f, 1f), blocks: false, radius: 6f);
            Label(scene, mark, $"cargoc{i + 1}-tick", "✔", Centre, Vector2.Zero, new Vector2(60f, 60f), 40f, new Vector4(1f, 0.95f, 0.8f, 1f));
            mark.SetActive(false);
            parts.Marks[i] = mark;
        }
        marks.SetActive(false);

        // The 15 is written into the title and not counted, so it has to be edited by hand if the
        // number of levels changes.
        parts.GameWin = Dialog(scene, panels, "GameWinPanel", "ALL 15 LEVELS DONE!", "Every course driven. Play them again for more coins.", new Vector2(760f, WinPanelHeight), out parts.GameWinBox, Gold);
        Summary(scene, parts.GameWinBox);
        RecordLines(scene, parts.GameWinBox);

        parts.Fail = Dialog(scene, panels, "LevelFailPanel", "LEVEL FAILED", "Out of lives or out of time.", new Vector2(720f, 430f), out parts.FailBox, Danger);
        // Created without a handler; WireHudButtons attaches the click and switches the button
        // off.
        parts.Continue = Button(scene, parts.FailBox, "watchadBtn", "▶ CONTINUE  (watch a video)", Centre, new Vector2(0f, 40f), new Vector2(460f, 70f), Ad, 26f, tap);

        // Built on a plain full layer instead of a dialog, so it has no box in PanelParts and gets
        // no buttons.
        parts.TimeOver = Fill(scene, panels, "timeoverpopup");
        var band = Panel(scene, parts.TimeOver, "timeover-band", Centre, Vector2.Zero, new Vector2(2600f, 150f), new Vector4(0.75f, 0.12f, 0.1f, 0.9f), blocks: false, radius: 0f);
        Label(scene, band, "timeover-title", "TIME'S UP!", Centre, Vector2.Zero, new Vector2(800f, 120f), 90f);
        parts.TimeOver.SetActive(false);

        parts.RateUs = Dialog(scene, panels, "rateuspopup", "ENJOYING RIDGEHAUL?", "A rating helps other drivers find the game.", new Vector2(680f, 380f), out parts.RateUsBox, Gold);
        parts.WatchAd = Dialog(scene, panels, "WATCpanel", "CONTINUE?", "Watch a short video to get your full time and lives back, from your last checkpoint.", new Vector2(700f, 400f), out parts.WatchAdBox, Ad);
        parts.NoAd = Dialog(scene, panels, "noadavailable", "NO VIDEO", "No video is ready just now. Try again in a moment.", new Vector2(600f, 340f), out parts.NoAdBox, Orange);
        parts.NoInternet = Dialog(scene, panels, "nointernetconnected", "NO CONNECTION", "Videos need the internet. Check your connection and try again.", new Vector2(640f, 340f), out parts.NoInternetBox, Orange);
        parts.Pause = Dialog(scene, panels, "pausepanel", "PAUSED", "", new Vector2(600f, 500f), out parts.PauseBox, Calm);

        parts.Loading = Loading(scene, panels, "loadingpanel");
        parts.LoadingAd = Loading(scene, panels, "loadingad");
        return panels;
    }

    /// <summary>
    /// Puts the coins and time figures into a win box and registers them with its RunSummary. Names
    /// start with the box's own name, so the two win panels do not share label names. The message
    /// to hide is found the same way: levelwinpanel-box loses its -box and becomes
    /// levelwinpanel-message; if there is none, nothing happens.
    /// </summary>
    private static void Summary(Scene scene, SceneObject box)
    {
        var coins = Label(scene, box, box.Name + "-coins", "+0", Centre, new Vector2(-90f, -90f), new Vector2(170f, 50f), 40f, Gold);
        var time = Label(scene, box, box.Name + "-time", "00:00", Centre, new Vector2(110f, -90f), new Vector2(170f, 50f), 40f);
        Label(scene, box, box.Name + "-coins-caption", "COINS", Centre, new Vector2(-90f, -125f), new Vector2(170f, 26f), 20f, Soft);
        Label(scene, box, box.Name + "-time-caption", "TIME LEFT", Centre, new Vector2(110f, -125f), new Vector2(170f, 26f), 20f, Soft);
        var summary = box.AddComponent<RunSummary>();
        summary.coinsEarned = coins;
        summary.timeLeft = time;
        // The dialog's message sits where the figures go.
        box.FindChild(box.Name.Replace("-box", "") + "-message")?.SetActive(false);
    }

    /// <summary>
    /// Shared by both win panels because RecordLines places its lines for this height. Half of it
    /// is 300, so a 76 high button centred 60 above the bottom starts at 202 below the centre,
    /// clear of the lowest line, which ends at 166.
    /// </summary>
    private const float WinPanelHeight = 600f;

    /// <summary>The win panel's stars, this run's time against the best, and whether it is a record.</summary>
    private static void RecordLines(Scene scene, SceneObject box)
    {
        // Below the centre the times run from 61 to 95, the record note from 97 to 135 and the
        // custom note from 138 to 166. They fit with only 2 or 3 between them, so a taller line
        // means moving its neighbours.
        var lines = box.AddComponent<RecordSummary>();
        lines.stars = Label(scene, box, box.Name + "-stars", "☆☆☆", Top, new Vector2(0f, 118f), new Vector2(300f, 54f), 46f, Gold);
        lines.times = Label(scene, box, box.Name + "-record-times", "", Centre, new Vector2(0f, 78f), new Vector2(660f, 34f), 25f);
        lines.customNote = Label(scene, box, box.Name + "-custom-note", "", Centre, new Vector2(0f, 152f), new Vector2(660f, 28f), 20f, Soft);
        lines.note = Label(scene, box, box.Name + "-record-note", "", Centre, new Vector2(0f, 116f), new Vector2(660f, 38f), 30f, Gold);
    }

    /// <summary>
    /// The name also prefixes the title and hint, which keeps the objects of the two loading layers
    /// apart.
    /// </summary>
    private static SceneObject Loading(Scene scene, SceneObject panels, string name)
    {
        var layer = Fill(scene, panels, name);
        var p = layer.AddComponent<Panel>();
        // Full alpha and square corners, so that nothing of the run shows through or around the
        // layer.
        p.Color = new Vector4(0.06f, 0.08f, 0.14f, 1f);
        p.CornerRadius = 0f;
        Backdrop(scene, layer, new Vector4(0.99f, 0.62f, 0.25f, 1f), new Vector4(0.55f, 0.2f, 0.36f, 1f));
        Label(scene, layer, name + "-title", "LOADING", Centre, new Vector2(0f, -40f), new Vector2(700f, 90f), 72f);
        Label(scene, layer, name + "-hint", "Keep your load steady and watch the clock.", Centre, new Vector2(0f, 30f), new Vector2(900f, 40f), 26f, new Vector4(1f, 0.95f, 0.85f, 1f));
        layer.SetActive(false);
        return layer;
    }

    /// <summary>
    /// Connects everything the builders made, so the canvases and the mobile controls, with both
    /// pedals set, must exist first. Order matters inside as well: buttons that are later found by
    /// name have to be created before the lookup.
    /// </summary>
    private static void WireHudButtons(Scene scene, SceneObject hud, HudParts h, PanelParts p, IntroParts i,
        MobileControls controls, InputSettings settings, RunSounds audio)
    {
        // Made last, after the vehicle is switched on: its start-up sets the time scale the run's own start-up set to 0, so the run opens driving.
        var ui = scene.CreateObject("GamePlayUI").AddComponent<GamePlayUI>();
        ui.loadingpanel = p.Loading;
        ui.loadingad = p.LoadingAd;
        ui.LRPress = h.LRPress;
        ui.SteerPress = h.SteerPress;
        ui.zorvcanvas = controls.Owner.GetComponent<Canvas>();
        ui.ButtonSound = audio.ButtonSound;
        ui.lev = h.Level;
        ui.pausepanel = p.Pause;
        ui.inputSettings = settings;

        ui.race = HudSprites.Gas;
        ui.racep = HudSprites.GasPressed;
        ui.brake = HudSprites.Brake;
        ui.brakep = HudSprites.BrakePressed;
        // The sprites are assigned above first, because each pedal starts with the released one.
        // The press and release handlers are bound to this ui, and the returned images are stored
        // so that it can reach the pictures.
        ui.Race = Pedal(scene, controls.Gas!, ui.race, gas: true, ui.racebtndown, ui.racebtnup);
        ui.Brake = Pedal(scene, controls.Brake!, ui.brake, gas: false, ui.brakebtndown, ui.brakebtnup);

        var tap = audio.ButtonSound;
        Click(h.Pause, tap, ui.pauseBtn);
        Click(h.LRPress.GetComponent<Button>()!, tap, ui.LRpressed);
        Click(h.SteerPress.GetComponent<Button>()!, tap, ui.Steerpressed);

        // The run's buttons reach whichever vehicle's run is live.
        GamePlay Run() => GamePlay.instance!;
        // The lambda looks the run up at each click. Passing Run().resetbutton directly would read
        // the instance now, during wiring, and stay tied to it. The other run buttons below use
        // the same form for the same reason.
        Click(h.Unstick, tap, () => Run().resetbutton());
        // Pairs the U key with the same button the player can click, so key and click are wired to
        // one action.
        var unstickKey = hud.AddComponent<KeyButton>();
        unstickKey.button = h.Unstick;
        unstickKey.key = input => input.UnstickPressed;

        // Equal gaps between the buttons, and equal room above them (under the title) and below (over the key prompts).
        Button(scene, p.PauseBox, "resumebtn", "RESUME", Centre, new Vector2(0f, -103f), new Vector2(300f, 70f), Play, 32f, tap, ui.resumebtn).Primary();
        // Edges, measured from the box's centre, are -138 to -68, -48 to 12, 32 to 92 and 112 to
        // 172, so each gap is 20. A change to one height means moving the buttons below it.
        Button(scene, p.PauseBox, "restartbtn", "RESTART", Centre, new Vector2(0f, -18f), new Vector2(300f, 60f), Orange, 28f, tap, ui.restartbtn);
        // Options open over the paused run; closing them leaves the pause panel as it was.
        var options = OptionsScreenBuilder.Build(scene, tap);
        Button(scene, p.PauseBox, "optionsbtn", "OPTIONS", Centre, new Vector2(0f, 62f), new Vector2(300f, 60f), Calm, 28f, tap, options.Open);
        Button(scene, p.PauseBox, "menubtn", "MENU", Centre, new Vector2(0f, 142f), new Vector2(300f, 60f), Quiet, 28f, tap, ui.menubtn);
        var prompts = hud.AddComponent<KeyPrompts>();
        prompts.prompt = Label(scene, p.PauseBox, "key-prompts", "", Bottom, new Vector2(0f, -28f), new Vector2(520f, 40f), 15f, Soft);
        // Found by the button's name plus -label. If that object is missing the field is simply
        // null, unlike the lookups below that use an exclamation mark and would throw.
        prompts.unstickLabel = h.Unstick.Owner.FindChild("reset_button-label")?.GetComponent<Text>();
        var back = hud.AddComponent<LevelBackKey>();
        back.pause = h.Pause;
        // Works only because the resume button was added to the pause box above.
        back.resume = p.PauseBox.FindChild("resumebtn")!.GetComponent<Button>();
        back.pausepanel = p.Pause;

        var next = Button(scene, p.WinBox, "nextlevel", "NEXT LEVEL ▶", Bottom, new Vector2(180f, -60f), new Vector2(280f, 76f), Play, 30f, tap, () => Run().nextlevel()).Primary();
        // RecordLines added this component in BuildPanels. It gets the label along with the
        // button's normal caption, so the caption can be put back after a change; keep the text
        // equal to the one given to the button above.
        if (p.WinBox.GetComponent<RecordSummary>() is { } winLines)
        {
            winLines.nextLabel = next.Owner.FindChild("nextlevel-label")?.GetComponent<Text>();
            winLines.nextText = "NEXT LEVEL ▶";
        }
        // MENU, RESTART and NEXT LEVEL 20 apart, with the same margin at both sides of the panel.
        Button(scene, p.WinBox, "win-restart", "RESTART", Bottom, new Vector2(-80f, -60f), new Vector2(200f, 68f), Orange, 26f, tap, ui.restartbtn);
        // Edges from the panel's middle are -320 to -200 for MENU, -180 to 20 for RESTART and 40
        // to 320 for NEXT LEVEL. In the 720 wide panel that leaves 40 at both sides.
        Button(scene, p.WinBox, "win-menu", "MENU", Bottom, new Vector2(-260f, -60f), new Vector2(120f, 68f), Quiet, 26f, tap, ui.menubtn);
        // Calls the same nextlevel as the ordinary win panel, so what follows the last level is
        // decided in the run and not here.
        Button(scene, p.GameWinBox, "gamewin-again", "PLAY AGAIN ▶", Bottom, new Vector2(120f, -60f), new Vector2(300f, 76f), Play, 30f, tap, () => Run().nextlevel()).Primary();
        Button(scene, p.GameWinBox, "gamewin-menu", "MENU", Bottom, new Vector2(-170f, -60f), new Vector2(200f, 68f), Quiet, 26f, tap, ui.menubtn);

        // No sound is passed because the button was already given the tap sound when it was made;
        // passing it again would add it twice.
        Click(p.Continue, null, () => Run().watchadbtn());
        p.Continue.Owner.SetActive(false);
        Button(scene, p.FailBox, "fail-restart", "RESTART", Bottom, new Vector2(110f, -60f), new Vector2(220f, 70f), Orange, 28f, tap, ui.restartbtn).Primary();
        Button(scene, p.FailBox, "fail-menu", "MENU", Bottom, new Vector2(-130f, -60f), new Vector2(180f, 70f), Quiet, 28f, tap, ui.menubtn);

        Button(scene, p.WatchAdBox, "watcyes", "WATCH", Bottom, new Vector2(120f, -60f), new Vector2(220f, 72f), Ad, 30f, tap, () => Run().watcyes()).Primary();
        Button(scene, p.WatchAdBox, "watcnobtn", "NO", Bottom, new Vector2(-120f, -60f), new Vector2(180f, 72f), Quiet, 30f, tap, () => Run().watcnobtn()).Cancel();
        // With a single button, OK takes both roles, so confirming and cancelling each close the
        // notice through the same handler.
        Button(scene, p.NoAdBox, "noad", "OK", Bottom, new Vector2(0f, -58f), new Vector2(220f, 72f), Calm, 32f, tap, () => Run().noad()).Primary().Cancel();
        Button(scene, p.NoInternetBox, "nointernetok", "OK", Bottom, new Vector2(0f, -58f), new Vector2(220f, 72f), Calm, 32f, tap, () => Run().nointernetok()).Primary().Cancel();
        Button(scene, p.RateUsBox, "rateusyes", "RATE ★", Bottom, new Vector2(120f, -60f), new Vector2(220f, 72f), Gold, 30f, tap, () => Run().rateusyes()).Primary();
        Button(scene, p.RateUsBox, "rateusno", "LATER", Bottom, new Vector2(-120f, -60f), new Vector2(180f, 72f), Quiet, 30f, tap, () => Run().rateusno()).Cancel();

        // The box itself becomes the button, so a click anywhere on it counts.
        Click(i.Slide.FindChild("slide-box")!.AddComponent<Button>(), tap, () => Run().textoff());

        var keys = hud.AddComponent<LevelKeys>();
        keys.pause = h.Pause;
        keys.pausepanel = p.Pause;
        keys.ui = ui;
        // Collected last, since the three buttons must already exist: a wrong name throws here at
        // once. The search includes inactive objects, so buttons in closed panels are found.
        // ToArray runs it now instead of at each use.
        keys.restarts = new[] { "restartbtn", "win-restart", "fail-restart" }
            .Select(n => scene.FindIncludingInactive(n)!.GetComponent<Button>()!).ToArray();
    }

    /// <summary>
    /// Dresses an existing control button as a pedal: the picture goes on a child object, while
    /// PedalPress sits on the button's own object and carries the gas or brake flag and the two
    /// handlers. Returns the picture, not the button.
    /// </summary>
    private static Image Pedal(Scene scene, Button pedal, Sprite up, bool gas, Action down, Action release)
    {
        var image = Fill(scene, pedal.Owner, pedal.Owner.Name + "-pedal", 10f).AddComponent<Image>();
        image.Sprite = up;
        var press = pedal.Owner.AddComponent<PedalPress>();
        press.pedal = pedal;
        press.gas = gas;
        press.down = down;
        press.up = release;
        return image;
    }

    /// <summary>
    /// Adds to the button's handlers and replaces none, so calling it twice for one button makes
    /// both actions run. The sound is registered ahead of the action, and a null sound adds the
    /// action alone.
    /// </summary>
    private static void Click(Button button, AudioSource? sound, Action handler)
    {
        if (sound != null) button.AddHandler(sound.Play);
        button.AddHandler(handler);
    }
}
