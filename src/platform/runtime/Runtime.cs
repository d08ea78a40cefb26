namespace Ridgehaul.Platform;

/// <summary>
/// The game's one main loop and everything it reaches: clocks, scenes, behaviours, routines,
/// physics and the platform services. A host (window or headless) calls <see cref="Frame"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private Scene _activeScene;

    public Runtime(PlatformServices services)
    {
        Current = this;
        Services = services;
        Log = services.Log;
        Time = new GameClock();
        Scenes = new SceneRegistry(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Kept = new Scene(this, "KeptAcrossLoads", -1);
        Kept.GoLive();
        _activeScene = new Scene(this, "", -1);
        _activeScene.GoLive();
    }

    /// <summary>
    /// The runtime made last. The game's static helpers (typed preference accessors, analytics)
    /// reach the services through it; behaviours use their own <see cref="Component.Runtime"/>.
    /// </summary>
    public static Runtime? Current { get; private set; }

    public PlatformServices Services { get; }
    public IDevLog Log { get; }
    public GameClock Time { get; }
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; } = new();

    /// <summary>The keyboard and pad focus over the UI; moved at input time each frame.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>The screen in UI units; the window host keeps it to the window's shape.</summary>
    public UiBox Screen { get; set; } = Canvas.ScreenBox(1280, 720);
    public AudioMixer Audio { get; } = new();
    public ParticleRegistry Particles { get; } = new();
    public TweenRunner Tweens { get; } = new();

    /// <summary>
    /// False when no frame will ever be shown (a headless run): work that only feeds the picture,
    /// such as far stand-ins, may then be left out. The game's rules run the same either way.
    /// </summary>
    public bool ShowsFrames { get; set; } = true;
    internal Lifecycle Lifecycle { get; }

    internal TagIndex Tags { get; } = new();

    /// <summary>Active renderers, cameras and lights, so drawing a frame need not walk the scene.</summary>
    internal RenderSet Rendering { get; } = new();

    /// <summary>How many colliders of a body overlap each trigger now; the body's own object hears only the first in and the last out.</summary>
    internal Dictionary<(SceneObject Body, Collider Other), int> BodyTriggerOverlaps { get; } = new();

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Kept { get; }

    public Scene ActiveScene => _activeScene;
    public string ActiveSceneName => _activeScene.Name;
    public int ActiveSceneIndex => _activeScene.BuildIndex;

    /// <summary>Tests set this so a failing behaviour fails the test instead of only logging.</summary>
    public bool RethrowBehaviourErrors { get; set; }

    public int BehaviourErrorCount { get; private set; }

    public int RunningBehaviourCount => Lifecycle.RunningCount;

    /// <summary>Set when something asked the application to quit.</summary>
    public bool QuitRequested => Services.Quitter.QuitRequested;

    /// <summary>After the whole frame; the sound backend mirrors the playing sources here.</summary>
    public event Action<Runtime>? FrameEnded;

    /// <summary>Called by the host at input time (step 2) and draw time (step 7).</summary>
    public IFrameHooks? Hooks { get; set; }

    /// <summary>One frame, in the order the game's logic relies on.</summary>
    public void Frame(float realDeltaSeconds)
    {
        // 1. A scene load asked for last frame.
        ApplyPendingSceneLoad();

        int physicsSteps = Time.Advance(realDeltaSeconds);

        // 2. Input, then work handed back to the main thread (web answers, ad events).
        Hooks?.PollInput(Input);
        Input.ResolveActions(Services.Settings.Controls);
        var audio = Services.Settings.Audio;
        Audio.MasterVolume = Audio.FocusLost && !audio.SoundOnFocusLoss ? 0f : audio.Master;
        Focus.Update(this, Input, Screen);
        Services.MainThread.RunPending();

        // 3. Physics at a fixed step: behaviour steps, one world step, contact callbacks.
        Lifecycle.RunStarts();
        for (int i = 0; i < physicsSteps; i++)
        {
            Time.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStep();
                _activeScene.PhysicsIfCreated?.Step(Time.FixedDeltaTime);
            }
            finally { Time.InPhysicsStep = false; }
        }

        // 4. Start steps for whatever became active since.
        Lifecycle.RunStarts();

        // 5. Per-frame steps.
        Lifecycle.RunFrame();
        Tweens.Advance(Time);

        // 6. Timed routines.
        Routines.ResumeFrame();

        // 7. Animation, cameras, sound and effects, then drawing.
        Lifecycle.RunInverseKinematics();
        Lifecycle.RunLateFrame();
        Audio.Advance(this, Time.RealDeltaTime);
        Particles.Advance(Time);
        // The new scene has run its first steps (a level's ground has joined the physics world) and
        // nothing is uploaded for drawing yet: the load's leftovers go now, before the driver's copies come.
        if (_allocatedAtLoad >= 0)
        {
            LoadMemory.Settle(GC.GetTotalAllocatedBytes() - _allocatedAtLoad);
            _allocatedAtLoad = -1;
        }
        Hooks?.Present(this);

        // 8. End-of-frame routines.
        Routines.ResumeEndOfFrame();
        Input.EndFrame();
        FrameEnded?.Invoke(this);
    }

    /// <summary>Active objects with this exact tag, in the active scene and among kept objects.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var found = new List<SceneObject>();
        FindObjectsWithTag(tag, found);
        return found;
    }

    /// <summary>The same into a list the caller keeps (cleared first), so it allocates nothing.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> found)
    {
        found.Clear();
        var tagged = Tags.With(tag);
        AddTagged(tagged, _activeScene, found);
        AddTagged(tagged, Kept, found);
    }

    private static void AddTagged(IReadOnlyList<SceneObject> tagged, Scene scene, List<SceneObject> found)
    {
        for (int i = 0; i < tagged.Count; i++)
            if (tagged[i].Scene == scene && tagged[i].ActiveInHierarchy) found.Add(tagged[i]);
    }

    /// <summary>How many objects <see cref="FindObjectsWithTag"/> would return, without making the list.</summary>
    public int CountObjectsWithTag(string tag)
    {
        int count = 0;
        var tagged = Tags.With(tag);
        for (int i = 0; i < tagged.Count; i++)
        {
            var o = tagged[i];
            if ((o.Scene == _activeScene || o.Scene == Kept) && o.ActiveInHierarchy) count++;
        }
        return count;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var tagged = Tags.With(tag);
        foreach (var scene in new[] { _activeScene, Kept })
            foreach (var o in tagged)
                if (o.Scene == scene && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>The first active object with this name, in the active scene or among kept objects.</summary>
    public SceneObject? Find(string name) => _activeScene.Find(name) ?? Kept.Find(name);

    /// <summary>Moves a root object out of its scene so that scene loads leave it alone.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Parent != null)
        {
            Log.Error($"Only a root object can be kept across loads; '{obj.Name}' has a parent.");
            return;
        }
        obj.KeptAcrossLoads = true;
        // A scene still being built hands its kept objects over once they have been woken.
        if (obj.Scene is { IsLive: false }) return;
        if (obj.Scene != Kept)
        {
            obj.Scene?.Forget(obj);
            Kept.Adopt(obj);
        }
    }

    public void RequestQuit() => Services.Quitter.Quit();

    /// <summary>The quit step of every running behaviour; the host calls it once when closing.</summary>
    public void Shutdown() => Lifecycle.RunQuit();

    internal void BehaviourFailed(Behaviour b, string step, Exception ex)
    {
        BehaviourErrorCount++;
        Log.Error($"{b.GetType().Name} on '{b.Owner.Name}' failed in its {step}: {ex.GetType().Name}: {ex.Message}");
        if (RethrowBehaviourErrors) throw new BehaviourException($"{b.GetType().Name} on '{b.Owner.Name}' failed in its {step}", ex);
    }

    private void ApplyPendingSceneLoad()
    {
        var entry = Scenes.TakePending();
        if (entry == null) return;
        bool leftAWorld = UnloadActiveScene(entry.Name);
        BodyTriggerOverlaps.Clear();
        Focus.Reset();
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        _activeScene = scene;
        Time.SceneLoaded();
        if (leftAWorld) CollectLeftScene();
        // After a level the settle would cost a restart 30-60 ms on top of the collection just
        // done; it is kept for a load from the menus, where a level's peak memory is set.
        // Headless, no driver copies follow and the peak is no player's: the settle would only cost time.
        _allocatedAtLoad = leftAWorld || !ShowsFrames ? -1 : GC.GetTotalAllocatedBytes();
        try
        {
            entry.Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{entry.Name}' failed: {ex.GetType().Name}: {ex.Message}");
            if (RethrowBehaviourErrors) throw;
        }
        scene.GoLive();
        Log.Info($"Scene '{entry.Name}' loaded.");
    }

    /// <summary>
    /// Unloads the active scene; true when it had scenery in a physics world (a level). Out of line,
    /// so that no local of the load keeps the old scene reachable through the collection after it.
    /// </summary>
    private bool UnloadActiveScene(string next)
    {
        var old = _activeScene;
        // Loaded again (a restart), the scene's scenery will want the very meshes it stood on.
        var carried = next == old.Name ? old.PhysicsIfCreated?.SceneryMeshes() : null;
        bool hadWorld = old.PhysicsIfCreated is { StaticColliderCount: > 0 };
        old.Unload();
        _carriedMeshes = carried;
        _carriedFor = next;
        return hadWorld;
    }

    // What had been allocated when the scene now loading started, until its first frame is drawn; -1 after.
    private long _allocatedAtLoad = -1;

    private CarriedMeshes? _carriedMeshes;
    private string? _carriedFor;

    /// <summary>
    /// A level just left (a restart, or back to the menu) is one large heap of garbage, most of it
    /// old enough that only a full collection takes it. Taken at once, before the next scene
    /// allocates as much again, it costs 10-30 ms; left to the collector, it came in collections
    /// during the new course's ground going into its physics world, and a restart's memory peaked
    /// with most of both levels in it.
    /// </summary>
    private static void CollectLeftScene() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>The meshes the last load of this scene left, once; see <see cref="CarriedMeshes"/>.</summary>
    internal CarriedMeshes? TakeCarriedMeshes(string sceneName)
    {
        var carried = sceneName == _carriedFor ? _carriedMeshes : null;
        _carriedMeshes = null;
        return carried;
    }

    private (string Scene, Task<CarriedMeshes?> Making)? _meshesInTheMaking;

    /// <summary>
    /// Starts working out, on a worker, the triangle meshes of the static mesh colliders the next
    /// world of this scene will have (a course's ground), so they join without the wait. Call it
    /// while building the scene or earlier; a piece described wrongly, or not ready in time, is simply
    /// worked out the usual way. Nothing is started when the last load of the scene left its own.
    /// </summary>
    public void PrepareSceneryMeshes(string sceneName, Func<IReadOnlyList<GroundPiece>> pieces)
    {
        if ((_carriedMeshes != null && _carriedFor == sceneName) || _meshesInTheMaking?.Scene == sceneName) return;
        _meshesInTheMaking = (sceneName, Task.Run<CarriedMeshes?>(() =>
        {
            // Only time is at stake: whatever goes wrong here is met again, and said, when the colliders join.
            try { return CarriedMeshes.Make(pieces()); }
            catch (Exception) { return null; }
        }));
    }

    /// <summary>Meshes being worked out ahead for this scene, once, whether done or not.</summary>
    internal Task<CarriedMeshes?>? TakeMeshesInTheMaking(string sceneName)
    {
        if (_meshesInTheMaking is not { } making || making.Scene != sceneName) return null;
        _meshesInTheMaking = null;
        return making.Making;
    }

    public void Dispose()
    {
        _carriedMeshes = null;
        _meshesInTheMaking = null;
        _activeScene.Dispose();
        Kept.Dispose();
    }
}
