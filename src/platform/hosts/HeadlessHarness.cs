namespace Ridgehaul.Platform;

/// <summary>
/// Drives the real frame for tests: an in-memory store, fakes for the network, web and ads'
/// randomness, a virtual real-time clock, and ways to press buttons and enter triggers the way a
/// player would reach them.
/// </summary>
public sealed class HeadlessHarness : IDisposable
{
    private readonly Queue<Action<InputState>> _inputs = new();

    public HeadlessHarness(Action<SceneRegistry> registerScenes, int seed = 1, float frameSeconds = 1f / 60f, bool rethrow = true,
        Func<PlatformServices, PlatformServices>? services = null)
    {
        Log = new MemoryLog();
        var baseServices = new PlatformServices(Log, seed);
        Services = services?.Invoke(baseServices) ?? baseServices;
        Runtime = new Runtime(Services) { RethrowBehaviourErrors = rethrow };
        Host = new HeadlessHost(Runtime, frameSeconds)
        {
            InputSource = input =>
            {
                if (_inputs.Count > 0) _inputs.Dequeue()(input);
                Input?.Invoke(input);
            },
        };
        registerScenes(Runtime.Scenes);
    }

    public MemoryLog Log { get; }
    public PlatformServices Services { get; }
    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }

    /// <summary>Called every frame at input time, after any one-off input queued for that frame.</summary>
    public Action<InputState>? Input { get; set; }

    public IPreferenceStore Store => Services.Store;
    public IReadOnlyList<string> LogLines => Log.Lines;
    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => (Services.Analytics as MemoryAnalytics)?.Events ?? Array.Empty<AnalyticsEvent>();
    public IReadOnlyList<HapticKind> HapticPulses => (Services.Haptics as LoggedHaptics)?.Pulses ?? Array.Empty<HapticKind>();
    public IReadOnlyList<string> OpenedUrls => (Services.Urls as RecordingUrlOpener)?.Opened ?? Array.Empty<string>();
    public double RealTime => Runtime.Time.RealTime;
    public double Time => Runtime.Time.Time;
    public string SceneName => Runtime.ActiveSceneName;

    /// <summary>Whether the device reports a network connection.</summary>
    public bool Reachable
    {
        get => Services.Device.IsNetworkReachable;
        set
        {
            if (Services.Device is not FakeDeviceInfo fake) throw new InvalidOperationException("Reachability can only be set on the fake device.");
            fake.IsNetworkReachable = value;
        }
    }

    /// <summary>Asks for the scene and steps one frame, so it is built and awake.</summary>
    public void Load(string scene)
    {
        if (!Runtime.Scenes.Load(scene)) throw new InvalidOperationException($"Scene '{scene}' is not registered.");
        Step();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// One named step of a test (a tap, a few frames, the checks after them): a failure inside it
    /// is reported with the step's name and the frame it happened on.
    /// </summary>
    public void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e) when (e is not HarnessStepException)
        {
            throw new HarnessStepException($"Step \"{name}\" failed at frame {Runtime.Time.FrameCount}: {e.Message}", e);
        }
    }

    /// <summary>Steps frames until the condition holds, at most <paramref name="frames"/>; fails naming the wait and the frame.</summary>
    public void Until(string name, Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new HarnessStepException($"\"{name}\" did not happen within {frames} frames (at frame {Runtime.Time.FrameCount}).");
    }

    /// <summary>Steps until the condition holds; false when it did not within the time (real seconds).</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / Host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>The active object with this name, in the scene or among kept objects.</summary>
    public SceneObject Find(string name) =>
        Runtime.Find(name) ?? throw new InvalidOperationException($"No active object named '{name}' in scene '{SceneName}'.");

    public SceneObject? TryFind(string name) => Runtime.Find(name);

    /// <summary>An object with this name, active or not.</summary>
    public SceneObject FindAny(string name) =>
        Runtime.ActiveScene.FindIncludingInactive(name) ?? Runtime.Kept.FindIncludingInactive(name)
        ?? throw new InvalidOperationException($"No object named '{name}' in scene '{SceneName}'.");

    public bool IsActive(string name) => Runtime.Find(name) != null;

    public T Get<T>(string objectName) where T : class =>
        FindAny(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}.");

    /// <summary>
    /// Presses a button the way a player would: it must be active, interactable, on an enabled
    /// canvas and not covered by anything drawn over it. Runs exactly the handlers wired to it.
    /// </summary>
    public void Press(string buttonName)
    {
        if (!CanPress(buttonName, out var reason)) throw new InvalidOperationException(reason);
        Find(buttonName).GetComponent<Button>()!.Click();
    }

    public bool CanPress(string buttonName, out string reason)
    {
        var obj = Runtime.Find(buttonName);
        if (obj == null) { reason = $"Button '{buttonName}' is not active in scene '{SceneName}'."; return false; }
        var button = obj.GetComponent<Button>();
        if (button == null) { reason = $"'{buttonName}' is not a button."; return false; }
        if (!button.Interactable) { reason = $"Button '{buttonName}' is not interactable."; return false; }
        var screen = Canvas.ScreenBox(1280, 720);
        var box = UiLayout.BoxOf(Runtime, obj, screen);
        if (box == null) { reason = $"Button '{buttonName}' is not on an enabled canvas."; return false; }
        var top = UiLayout.TopmostAt(Runtime, box.Value.Center, screen);
        if (top != obj)
        {
            reason = $"Button '{buttonName}' is covered by '{top?.Name ?? "nothing"}'.";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Delivers a trigger contact between the two objects' colliders to both sides, as the
    /// physics world would after a step. Use it to reach a contact without driving there.
    /// </summary>
    public void EnterTrigger(SceneObject mover, SceneObject trigger) => TriggerContact(mover, trigger, entered: true);

    public void LeaveTrigger(SceneObject mover, SceneObject trigger) => TriggerContact(mover, trigger, entered: false);

    /// <summary>Delivers the start of a solid contact to both sides.</summary>
    public void Collide(SceneObject a, SceneObject b)
    {
        var ca = ColliderOf(a);
        var cb = ColliderOf(b);
        ContactDispatch.Collide(Runtime, new Collision(cb, ca), new Collision(ca, cb));
    }

    private void TriggerContact(SceneObject mover, SceneObject trigger, bool entered) =>
        ContactDispatch.Trigger(Runtime, ColliderOf(mover), ColliderOf(trigger), entered);

    private static Collider ColliderOf(SceneObject o) =>
        o.GetComponent<Collider>() ?? o.GetComponentInChildren<Collider>(includeInactive: true)
        ?? throw new InvalidOperationException($"'{o.Name}' has no collider.");

    /// <summary>The button or slider with the keyboard and pad focus, if any.</summary>
    public string? FocusedName => Runtime.Focus.Focused?.Name;

    /// <summary>One frame of keys or pad buttons going down, as a player would press them; the next frame steps at once.</summary>
    public void Tap(InputDevice device, Action<InputState> keys)
    {
        _inputs.Enqueue(i =>
        {
            i.LastDevice = device;
            keys(i);
        });
        Step();
    }

    /// <summary>One frame of raw input (keys or pad controls in <see cref="InputState.Devices"/>), read as the window's is; the frame steps at once.</summary>
    public void Tap(Action<InputState> input)
    {
        _inputs.Enqueue(input);
        Step();
    }

    /// <summary>The back key goes down on the next frame.</summary>
    public void PressBack() => _inputs.Enqueue(i => i.BackPressed = true);

    /// <summary>Sets input for the next frame only, e.g. a key the game reads from the input state.</summary>
    public void Queue(Action<InputState> input) => _inputs.Enqueue(input);

    public void Dispose() => Runtime.Dispose();
}
