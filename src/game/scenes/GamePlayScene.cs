/*
 * Builds the level scene and offers a separate head start on its ground collision meshes. Build
 * first makes what both vehicles share (sounds, effects, chase camera, controls, HUD, panels),
 * then the vehicles, then the courses, which need the vehicles' arrows. A loop then gives each
 * vehicle its own GamePlay filled with references to those shared objects, so whichever vehicle
 * drives finds the same scene. CustomRun.Current and GamePlay.leveln are read while building, so
 * they must be settled before either public method is called. Vehicles and numbered courses are
 * left switched off at the end.
 */
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// The level scene: both vehicles (the stored type switches one on), the chase camera and the
/// win cutscene cameras, the fifteen courses (inactive; the run switches its own on), the
/// driving HUD, the on-screen controls, every panel of the run, the effects and the sounds.
/// </summary>
public static partial class GamePlayScene
{
    public const string Name = Tags.GamePlayScene;

    /// <summary>
    /// Builds the course for one level number and returns its root. It gets both vehicles' arrows
    /// because either vehicle may end up driving. It must return an object even for a course that
    /// is not driven, since Build switches the result off straight away.
    /// </summary>
    public delegate SceneObject CourseSource(Scene scene, int level, SceneObject? arrow, SceneObject? arrow2);

    private static readonly Vector4 HudInk = new(0.05f, 0.06f, 0.1f, 0.72f);

    /// <summary>
    /// Starts working out the triangle meshes of the played level's ground collision on a worker
    /// (see <see cref="Runtime.PrepareSceneryMeshes"/>); called when the level is known to be next.
    /// </summary>
    public static void PrepareGroundMeshes(Runtime runtime)
    {
        // A custom run has no level number to prepare, and a number outside 1 to LevelCount lies
        // outside the library, so both return without starting anything.
        if (CustomRun.Current != null || GamePlay.leveln is not (>= 1 and <= CourseLibrary.LevelCount)) return;
        // Copied because the lambda may run later, on the worker; reading GamePlay.leveln there
        // could pick up a level chosen in the meantime.
        int level = GamePlay.leveln;
        runtime.PrepareSceneryMeshes(Name, () => CourseBuilder.GroundPieces(level));
    }

    /// <summary>
    /// The collision meshes are started only when launch.Courses is CourseBuilder.Build itself
    /// (delegates are equal when method and target match), because the pieces come from
    /// CourseBuilder and need not fit the ground of another course source. PrepareGround depends
    /// only on the level number and on there being no custom run.
    /// </summary>
    public static void Build(Scene scene, LaunchOptions launch)
    {
        // The level's ground is the longest part of its first frame: worked out while the scene is built.
        if (CustomRun.Current == null && GamePlay.leveln is >= 1 and <= CourseLibrary.LevelCount) CourseBuilder.PrepareGround(GamePlay.leveln);
        // And the triangle meshes of its collision, if not started already.
        if (launch.Courses == CourseBuilder.Build) PrepareGroundMeshes(scene.Runtime);
        scene.CreateObject("light").AddComponent<SceneLighting>();
        AdService(scene);

        var sounds = scene.CreateObject("sounds");
        var audio = new RunSounds(scene, sounds);

        // One particle system per effect, shared by both runs. The last argument is the duration
        // in seconds.
        var effects = scene.CreateObject("effects");
        var blast = Effect(scene, effects, "blast", "blast", new Vector4(1f, 0.8f, 0.3f, 1f), 1.2f);
        var finis = Effect(scene, effects, "finis", "finish", new Vector4(1f, 1f, 1f, 1f), 2.5f);
        var coinsss = Effect(scene, effects, "coinsss", "coinsparkle", new Vector4(1f, 0.85f, 0.3f, 1f), 0.8f);
        var cp = Effect(scene, effects, "cp", "checkpoint", new Vector4(0.3f, 0.8f, 1f, 1f), 1.2f);
        var exp = Effect(scene, effects, "exp", "explosion", new Vector4(1f, 0.5f, 0.1f, 1f), 1.6f);

        // The chase camera; the run points it at the vehicle that is switched on.
        var camObject = scene.CreateObject("ZORVCam");
        camObject.AddComponent<Camera>().FieldOfView = 55f;
        camObject.AddComponent<Animator>();
        var chase = camObject.AddComponent<ChaseCamera>();
        // A starting place only: five units above the first catalogue level, whichever level is
        // played.
        camObject.Transform.Position = LevelCatalogue.Levels[0].Position + new Vector3(0f, 5f, 0f);

        var inputSettings = new InputSettings();
        // The same settings object goes to the controls here and to WireHudButtons at the end, so
        // it has to be created before both.
        var controls = MobileControls.Build(scene, inputSettings);
        controls.Owner.Name = "controls";
        var controlsCanvas = controls.Owner.GetComponent<Canvas>()!;

        var hud = BuildHud(scene, out var hudParts);
        // One HudScale holds the HUD canvas and the controls canvas, so both are in its reach
        // although they are separate objects.
        hud.AddComponent<HudScale>().canvases = new[] { hud.GetComponent<Canvas>()!, controlsCanvas };
        BuildPanels(scene, audio.ButtonSound, out var panelParts);
        var intro = BuildIntro(scene, out var introParts);

        var truck = VehicleFactory.BuildTruck(scene, null, audio.Engine());
        // Looked up by name, so this has to come after BuildTruck. A renamed crate object would
        // leave null here and fail at the first use below.
        var cargo = scene.FindIncludingInactive("cargo")!;
        var atv = VehicleFactory.BuildAtv(scene, null, audio.Engine());

        // The arrows are children of the vehicles and must exist before the courses, which receive
        // both of them. The truck's floats at 3.5 units and the ATV's at 2.25, each relative to
        // its own vehicle.
        var truckArrow = Arrow(scene, truck, new Vector3(0f, 3.5f, 0.6f));
        var atvArrow = Arrow(scene, atv, new Vector3(0f, 2.25f, 0f));
        // Only the ATV is given its own framing here; the truck gets no ChaseFraming in this
        // method.
        var atvFraming = atv.AddComponent<ChaseFraming>();
        (atvFraming.Distance, atvFraming.Height, atvFraming.LookHeight) = (5.5f, 2.2f, 0.8f);
        atvFraming.Bonnet = new Vector3(0f, 1.45f, 0.75f);

        // A single ghost serves both vehicles: each RunRecords below gets this same object.
        var ghost = GhostModel.Build(scene);

        var courses = new SceneObject[15];
        // The run switches on one course (level 16 plays the first again); the other fourteen
        // would otherwise keep their roads, props and markers in memory for nothing.
        int driven = CustomRun.Current != null ? 0 : GamePlay.leveln == 16 ? 1 : GamePlay.leveln;
        // The number n is a level, the array index is n - 1. With leveln 7, only n = 7 uses
        // launch.Courses and lands in courses[6]; with leveln 16, driven is 1 and courses[0] is
        // the full one. A custom run makes driven 0, which matches no n, so all fifteen come from
        // UndrivenCourses.
        for (int n = 1; n <= 15; n++)
        {
            courses[n - 1] = (n == driven ? launch.Courses : launch.UndrivenCourses)(scene, n, truckArrow, atvArrow);
            courses[n - 1].SetActive(false);
        }
        // Null on ordinary levels, and run.customcourse then receives that null.
        var custom = CustomRun.Current is { } chosen ? CourseBuilder.BuildCustom(scene, chosen, truckArrow, atvArrow) : null;

        var truckPaints = VehiclePaints.Truck();
        var atvPaints = VehiclePaints.Atv();
        var cuts = new List<SceneObject>();
        // Both vehicles are wired in full because the choice between them is made later, by the
        // selection. The controller, run, records, cut camera and detectors are made or fetched
        // per vehicle; nearly everything else assigned here is the same object for both.
        foreach (var vehicle in new[] { truck, atv })
        {
            var run = vehicle.AddComponent<GamePlay>();
            // The vehicle factories must have added the controller already; without it the next
            // line fails.
            var driver = vehicle.GetComponent<VehicleController>()!;
            driver.OnScreenControls = controls;
            driver.InputNeedsOnScreenControls = true;
            driver.StartEngineOnStart = true;
            if (launch.Autopilot) vehicle.AddComponent<Autopilot>();
            var records = vehicle.AddComponent<RunRecords>();
            records.ghost = ghost;
            records.splitText = hudParts.Split;
            // The panel is reached as the parent of the split text, so the text has to stay a
            // direct child of the panel that should appear with it.
            records.splitPanel = hudParts.Split.Owner.Parent;

            run.zorvc = chase;
            run.zorvcanvas = controlsCanvas;
            run.ZORVCam = camObject;
            run.controls = controls.Owner;
            run.reset_button = hudParts.Unstick;
            run.watchadBtn = panelParts.Continue;
            (run.blast, run.finis, run.coinsss, run.cp, run.exp) = (blast, finis, coinsss, cp, exp);
            (run.level1, run.level2, run.level3, run.level4, run.level5) = (courses[0], courses[1], courses[2], courses[3], courses[4]);
            (run.level6, run.level7, run.level8, run.level9, run.level10) = (courses[5], courses[6], courses[7], courses[8], courses[9]);
            (run.level11, run.level12, run.level13, run.level14, run.level15) = (courses[10], courses[11], courses[12], courses[13], courses[14]);
            run.customcourse = custom;

            // The renderers of both vehicles go into each run, not just those of its own vehicle.
            // The children are found by name, so renaming one in the vehicle factory stops the
            // scene from building.
            run.body = truck.FindChild("truckbody1")!.GetComponent<MeshRenderer>();
            run.body2 = truck.FindChild("truckbody2")!.GetComponent<MeshRenderer>();
            var atvModel = atv.FindChild("atv")!;
            run.ATVbody = atvModel.FindChild("ATVbody")!.GetComponent<MeshRenderer>();
            run.ATVbody2 = atvModel.FindChild("ATVbody2")!.GetComponent<MeshRenderer>();
            // Index k is the paint slot in all four arrays, so each needs at least five entries in
            // the same order.
            for (int k = 0; k < 5; k++)
            {
                run.mats[k] = truckPaints[k];
                run.Atvmats[k] = atvPaints[k];
            }

            run.cargo = cargo;
            run.cargoLoader = cargo.GetComponent<TruckCargo>();
            // WireCrates looks up these same three names after the loop and, unlike these lines,
            // cannot go on if one is missing.
            run.cargo1 = cargo.FindChild("cargo1");
            run.cargo2 = cargo.FindChild("cargo2");
            run.cargo3 = cargo.FindChild("cargo3");
            run.cargoc = panelParts.CargoMarks;
            (run.cargoc1, run.cargoc2, run.cargoc3) = (panelParts.Marks[0], panelParts.Marks[1], panelParts.Marks[2]);
            run.text1 = introParts.CargoText;
            run.text2 = introParts.PlainText;

            run.image = introParts.Image;
            run.imgcanvas = intro;
            run.slide = introParts.Slide;
            // Made inside the loop because the camera orbits and follows one particular vehicle.
            run.cut = CutCamera(scene, vehicle);
            cuts.Add(run.cut);

            run.countdown = hudParts.Countdown;
            run.t1 = truckArrow;
            run.t2 = atvArrow;
            run.t1c = hudParts.CountdownTitle;
            run.t2c = hudParts.CountdownHint;

            run.levelwinpanel = panelParts.Win;
            run.GameWinPanel = panelParts.GameWin;
            run.LevelFailPanel = panelParts.Fail;
            run.timeoverpopup = panelParts.TimeOver;
            run.rateuspopup = panelParts.RateUs;
            run.WATCpanel = panelParts.WatchAd;
            run.noadavailable = panelParts.NoAd;
            run.nointernetconnected = panelParts.NoInternet;
            run.loadingpanel = panelParts.Loading;

            run.cointext = hudParts.Coins;
            run.timer_text = hudParts.Timer;
            run.livestext = hudParts.Lives;
            run.lev = hudParts.Level;
            audio.Wire(run);

            Detectors(scene, vehicle, driver);
        }
        // These steps stand outside the loop because the crates and the two driver figures exist
        // once each; inside it they would get their components twice.
        WireCrates(cargo, audio.CargoDrop);
        WireDriver(scene, truck.FindChild("driver")!, truck);
        // The ATV's figure sits two levels down, under the model object, while the truck's is a
        // direct child.
        WireDriver(scene, atv.FindChild("atv")!.FindChild("body")!, atv);

        var selection = scene.CreateObject("vehicleSelection").AddComponent<vehicleSelection>();
        selection.truck = truck;
        selection.truckbody1 = truck.FindChild("truckbody1");
        selection.truckbody2 = truck.FindChild("truckbody2");
        selection.truckbody3 = truck.FindChild("truckbody3");
        // The crates ride only on cargo runs, which the run itself switches on; this is the bed's load rack.
        var rack = scene.CreateObject("cargoRack", truck);
        selection.cargo = rack;
        selection.ATV = atv;
        selection.atv = atv.FindChild("atv");
        selection.cam = chase;
        // Runs after the lookups and wiring above. The parts are switched off separately as well
        // as their vehicles, so each needs its own switching on. The selection component sits on
        // an object outside this list and stays active.
        foreach (var o in new[] { truck, selection.truckbody1!, selection.truckbody2!, selection.truckbody3!, cargo, rack, atv, selection.atv! })
            o.SetActive(false);

        // Comes near the end because the buttons need the finished HUD, panels, intro, controls
        // and sounds together.
        WireHudButtons(scene, hud, hudParts, panelParts, introParts, controls, inputSettings, audio);
        camObject.AddComponent<CameraChoice>().chase = chase;
    }

    /// <summary>Sounds the run plays, one source each, and the engine hum the vehicles share.</summary>
    private sealed class RunSounds
    {
        /// <summary>
        /// Readonly, so the sources handed out by Wire stay the ones created in the constructor.
        /// </summary>
        public readonly AudioSource ButtonSound, LevelWinSound, LevelFailSound, Startsound, TimerSound, BGSound,
            Coins, Checkpoint, Pendulum, Explosion, Crack, FallSound, Cuckoo, CargoDrop;

        /// <summary>
        /// Each source gets an object name and a separate sound name, which may differ: the object
        /// "cuckoosound" plays SoundNames.ArrowTap. Only the background music is set to loop.
        /// </summary>
        public RunSounds(Scene scene, SceneObject parent)
        {
            ButtonSound = Sound(scene, parent, "ButtonSound", SoundNames.Button);
            LevelWinSound = Sound(scene, parent, "LevelWinSound", SoundNames.Win);
            LevelFailSound = Sound(scene, parent, "LevelFailSound", SoundNames.Fail);
            Startsound = Sound(scene, parent, "Startsound", SoundNames.Start);
            TimerSound = Sound(scene, parent, "TimerSound", SoundNames.Tick);
            BGSound = Sound(scene, parent, "BGSound", SoundNames.MusicLevel);
            BGSound.Loop = true;
            Coins = Sound(scene, parent, "Coins", SoundNames.Coin);
            Checkpoint = Sound(scene, parent, "checkpoint", SoundNames.Checkpoint);
            Pendulum = Sound(scene, parent, "pendullum", SoundNames.Pendulum);
            Explosion = Sound(scene, parent, "explosion", SoundNames.Explosion);
            Crack = Sound(scene, parent, "crack", SoundNames.Crack);
            FallSound = Sound(scene, parent, "fallsound", SoundNames.Fall);
            Cuckoo = Sound(scene, parent, "cuckoosound", SoundNames.ArrowTap);
            CargoDrop = Sound(scene, parent, "cargodrop", SoundNames.CargoDrop);
        }

        /// <summary>
        /// Gives a clip, not a source, for the vehicle factories. It may be null when the bank has
        /// no such sound, and Build passes that on unchanged.
        /// </summary>
        public AudioClip? Engine() => GameAudio.Bank.Get(SoundNames.Engine);

        /// <summary>
        /// Called once per vehicle with the same sources, so a change made to a source by one run
        /// is also heard in the other. CargoDrop is left out because it goes to the crates through
        /// WireCrates.
        /// </summary>
        public void Wire(GamePlay run)
        {
            run.ButtonSound = ButtonSound;
            run.LevelWinSound = LevelWinSound;
            run.LevelFailSound = LevelFailSound;
            run.Startsound = Startsound;
            run.TimerSound = TimerSound;
            run.BGSound = BGSound;
            run.Coins = Coins;
            run.checkpoint = Checkpoint;
            run.pendullum = Pendulum;
            run.explosion = Explosion;
            run.crack = Crack;
            run.fallsound = FallSound;
            run.cuckoosound = Cuckoo;
        }
    }

    /// <summary>
    /// The name is for the scene object and the effect picks what is shown; they can differ, as
    /// with "cp" and "checkpoint". Looping and play-on-enable are not set here, unlike for the mud
    /// splashes.
    /// </summary>
    private static ParticleSystem Effect(Scene scene, SceneObject parent, string name, string effect, Vector4 color, float seconds)
    {
        var p = scene.CreateObject(name, parent).AddComponent<ParticleSystem>();
        p.Effect = effect;
        p.Color = color;
        p.DurationSeconds = seconds;
        return p;
    }

    /// <summary>A navigation arrow floating over the vehicle; the markers turn it.</summary>
    private static SceneObject Arrow(Scene scene, SceneObject vehicle, Vector3 over)
    {
        var arrow = scene.CreateObject("arrow", vehicle);
        arrow.Transform.LocalPosition = over;
        var r = arrow.AddComponent<MeshRenderer>();
        r.Mesh = PropMeshes.Arrow();
        r.Materials = new[] { MeshPalette.Arrow() };
        r.CastsShadows = false;
        return arrow;
    }

    /// <summary>The win cutscene's camera: it circles the vehicle where it crossed the finish.</summary>
    private static SceneObject CutCamera(Scene scene, SceneObject vehicle)
    {
        var cut = scene.CreateObject("cut-" + vehicle.Name);
        // The rig has the same offset again inside this root, so before anything moves them the
        // camera stands at (0, 8, -22).
        cut.Transform.Position = new Vector3(0f, 4f, -11f);
        var rig = scene.CreateObject("cutCamera", cut);
        rig.Transform.LocalPosition = new Vector3(0f, 4f, -11f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Depth = 1f;
        var orbit = rig.AddComponent<camerascript>();
        orbit.car = vehicle;
        orbit.conf1 = scene.CreateObject("conf1", cut);
        orbit.conf2 = scene.CreateObject("conf2", cut);
        orbit.conf1.SetActive(false);
        orbit.conf2.SetActive(false);
        cut.AddComponent<CutFollow>().target = vehicle.Transform;
        // Switched off last, with camera, orbit and follow already in place, so the run can show
        // the whole cutscene by switching on this one object.
        cut.SetActive(false);
        return cut;
    }

    /// <summary>The rock detector and the wheels' mud sensors with their splashes.</summary>
    private static void Detectors(Scene scene, SceneObject vehicle, VehicleController driver)
    {
        var detector = scene.CreateObject("rockDetector", vehicle);
        detector.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        detector.AddComponent<checkrocked>();

        // The wheel list comes from the vehicle's tuning, so sensors and splashes follow its
        // number of wheels and their radius.
        var wheels = driver.Tuning.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var sensor = scene.CreateObject($"wheelSensor{i + 1}", vehicle);
            // The sphere's centre is 0.6 radii below the wheel position and its own radius is 0.5,
            // so it reaches 1.1 radii down. For a 0.5 m wheel that is 0.55 m, a little past the
            // tread, which lets the trigger meet the surface the wheel stands on.
            sensor.Transform.LocalPosition = wheels[i].Position - new Vector3(0f, driver.Tuning.WheelRadiusM * 0.6f, 0f);
            var sphere = sensor.AddComponent<SphereCollider>();
            sphere.Radius = driver.Tuning.WheelRadiusM * 0.5f;
            sphere.IsTrigger = true;
            var splash = scene.CreateObject($"mudSplash{i + 1}", vehicle);
            // Lower than the sensor and 0.3 towards the rear; that distance is fixed and does not
            // scale with the wheel.
            splash.Transform.LocalPosition = wheels[i].Position - new Vector3(0f, driver.Tuning.WheelRadiusM * 0.8f, 0.3f);
            var p = splash.AddComponent<ParticleSystem>();
            p.Effect = "mud";
            p.Loop = true;
            // Together with Loop this lets the splash start by switching its object on, which is
            // why the sensor's script is given the object and not the particle system.
            p.PlayOnEnable = true;
            p.Color = new Vector4(0.25f, 0.16f, 0.08f, 1f);
            p.Size = 0.5f;
            sensor.AddComponent<tirescript>().ZORVObject = splash;
        }
    }

    private static void WireCrates(SceneObject cargo, AudioSource drop)
    {
        // The three crates share one drop source. A missing crate name fails here, while the scene
        // is built.
        foreach (var name in new[] { "cargo1", "cargo2", "cargo3" })
            cargo.FindChild(name)!.AddComponent<Cargoscript>().cargodrop = drop;
    }

    /// <summary>Pins the driver's hands to the wheel or bars and feet to the pedals or pegs.</summary>
    private static void WireDriver(Scene scene, SceneObject figure, SceneObject vehicle)
    {
        var animator = figure.AddComponent<Animator>();
        animator.IkPass = true;
        // The animator's IK pass reaches behaviours on its own object.
        var rig = figure.AddComponent<IKControl>();
        rig.player = figure.Transform;
        rig.ikActive = true;
        // Makes an empty target object under the figure, so the points are in the figure's own
        // space and travel with it.
        Transform Point(string name, Vector3 local)
        {
            var o = scene.CreateObject(name, figure);
            o.Transform.LocalPosition = local;
            return o.Transform;
        }
        // Left and right targets mirror each other in x. The same offsets serve the truck's driver
        // and the ATV's, so changing one moves the limbs on both vehicles.
        rig.IKPoints.rightHand = Point("rightHandTarget", new Vector3(0.18f, 0.34f, 0.46f));
        rig.IKPoints.leftHand = Point("leftHandTarget", new Vector3(-0.18f, 0.34f, 0.46f));
        rig.IKPoints.rightFoot = Point("rightFootTarget", new Vector3(0.15f, -0.45f, 0.7f));
        rig.IKPoints.leftFoot = Point("leftFootTarget", new Vector3(-0.15f, -0.45f, 0.7f));
    }
}
