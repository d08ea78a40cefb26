using System.Numerics;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Gameplay;

/// <summary>
/// The real level scene in the headless harness, on the quick trial course unless a test asks
/// for another, with the run's statics put back to how a fresh start of the game finds them.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    public LevelRun(bool reachable = true, bool autopilot = false, GamePlayScene.CourseSource? courses = null, int seed = 1, string? customCourses = null)
    {
        GameStatics.FreshStart();
        volumed.musicvol = 0.8f;
        volumed.soundvol = 0.6f;
        vibration.vib = true;
        Launch = new LaunchOptions { Courses = courses ?? TrialCourse.Build, Autopilot = autopilot, CustomCourseFolder = customCourses };
        // The level scene reads Launch at each load, so a test may change it between loads.
        H = new HeadlessHarness(scenes => GameScenes.RegisterAll(scenes, Launch, gamePlay: s => GamePlayScene.Build(s, Launch)), seed);
        H.Reachable = reachable;
    }

    public HeadlessHarness H { get; }
    public LaunchOptions Launch { get; set; }
    public IPreferenceStore Store => H.Store;
    public SimulatedAdNetwork Ads => (SimulatedAdNetwork)H.Services.Ads;

    /// <summary>Opens the level with the vehicle chosen (1 truck, 2 ATV) and these keys stored.</summary>
    public LevelRun Open(int level, int vehicle = 1, params (string Key, int Value)[] ints)
    {
        GamePlay.leveln = level;
        Store.SetInt("vehicle", vehicle);
        foreach (var (key, value) in ints) Store.SetInt(key, value);
        H.Load(GamePlayScene.Name);
        H.Step();
        return this;
    }

    public GamePlay Run => GamePlay.instance ?? throw new InvalidOperationException("No run has started.");
    public SceneObject Vehicle => Run.Owner;
    public VehicleController Driver => Vehicle.GetComponent<VehicleController>()!;
    public RigidBody Body => Vehicle.GetComponent<RigidBody>()!;
    public Vector3 Position => Vehicle.Transform.Position;

    /// <summary>The named object of the level being played (its course objects included).</summary>
    public SceneObject Course(string name) =>
        CourseRoot.SelfAndDescendants().FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No '{name}' in the course.");

    public SceneObject CourseRoot =>
        Run.CourseRoots.FirstOrDefault(r => r is { ActiveSelf: true }) ?? throw new InvalidOperationException("No course is active.");

    /// <summary>
    /// The vehicle drives through a trigger of the course: in, then out again, so that the next
    /// touch of the same trigger counts as a new entry for the vehicle's body.
    /// </summary>
    public void Touch(string courseObject) => Touch(Course(courseObject));

    public void Touch(SceneObject trigger)
    {
        H.EnterTrigger(Vehicle, trigger);
        H.LeaveTrigger(Vehicle, trigger);
    }

    public bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    public bool Shown(string name) => H.FindAny(name).ActiveInHierarchy;

    public float TimeScale => H.Runtime.Time.TimeScale;

    public int Pulses(HapticKind kind) => H.HapticPulses.Count(p => p == kind);

    public MobAdsNetwork AdService => MobAdsNetwork.instance ?? throw new InvalidOperationException("No ad service in the scene.");

    /// <summary>Starts the ad service as the main menu would and waits for its first ads to load.</summary>
    public void ReadyAds()
    {
        AdService.InitializeAds();
        H.StepSeconds(1.2f);
        if (!AdService.initialized || MobAdsNetwork.interstitial is not { IsLoaded: true })
            throw new InvalidOperationException("The ad service did not get ready.");
    }

    /// <summary>Interstitials put on screen so far.</summary>
    public int Interstitials => H.LogLines.Count(l => l == "info: HandleInterstitialOpened event received");

    /// <summary>Waits for the close control of the full-screen ad and taps it.</summary>
    public void CloseAd(string closeButton)
    {
        if (!H.StepUntil(() => H.IsActive(closeButton), 6f)) throw new InvalidOperationException($"No '{closeButton}' appeared.");
        H.Press(closeButton);
        H.Step();
    }

    /// <summary>Steps until the condition holds and gives the real seconds that took; fails after the limit.</summary>
    public double RealSecondsUntil(Func<bool> condition, float maxSeconds)
    {
        double from = H.RealTime;
        if (!H.StepUntil(condition, maxSeconds)) throw new TimeoutException($"Not within {maxSeconds} real seconds.");
        return H.RealTime - from;
    }

    public double ScaledSecondsUntil(Func<bool> condition, float maxSeconds)
    {
        double from = H.Time;
        if (!H.StepUntil(condition, maxSeconds)) throw new TimeoutException($"Not within {maxSeconds} real seconds.");
        return H.Time - from;
    }

    public int Reports(string key, string value = "None") =>
        H.AnalyticsEvents.Count(e => e.Name == "GamePlay" && e.Parameters.Count == 1
            && e.Parameters.TryGetValue(key, out var v) && Equals(v, value));

    public void Dispose() => H.Dispose();
}
