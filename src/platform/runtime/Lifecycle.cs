/*
 * Decides when each behaviour is created, started, stepped and stopped, driven by activation and
 * enabled changes on one side and by the runtime's frame on the other. Both kinds of change end in
 * StartRunning or StopRunning, which keep the running list, each behaviour's index in it and the
 * count of emptied slots in agreement. The passes first close those slots, then walk the list by
 * index. Frame, physics, late and inverse-kinematics passes skip a behaviour until RunStarts has
 * started it, so RunStarts must come before them.
 */
namespace Ridgehaul.Platform;

/// <summary>
/// Keeps the list of running behaviours (active object, enabled) and calls their steps in order.
/// Behaviours that start running during a pass are called from the next pass on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour?> _running = new();
    private readonly List<Behaviour> _pendingStart = new();
    /// <summary>
    /// Slots in _running set to null by StopRunning and not yet closed; 5 slots with 2 holes make a
    /// RunningCount of 3.
    /// </summary>
    private int _holes;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int RunningCount => _running.Count - _holes;

    /// <summary>
    /// Creation runs once, even for a disabled behaviour, because Created is set before the call.
    /// </summary>
    public void ObjectActivated(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            Call(b, "creation", static x => x.RunCreate());
        }
        // Checked after creation, since that step may itself disable, deactivate, destroy or
        // already have started the behaviour.
        if (b.Enabled && !b.Running && b.Owner.ActiveInHierarchy && !b.Owner.IsDestroyed)
            StartRunning(b);
    }

    public void ObjectDeactivated(Behaviour b)
    {
        if (b.Running) StopRunning(b);
    }

    public void EnabledChanged(Behaviour b)
    {
        if (b.Enabled) ObjectActivated(b);
        else if (b.Running) StopRunning(b);
    }

    /// <summary>The start step, once, before a behaviour's first physics or frame step.</summary>
    public void RunStarts()
    {
        // Count is read anew each turn, so behaviours that begin running inside a start step are
        // started in this same call.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // A behaviour stopped and restarted before its start is listed twice; Started makes
            // the second entry do nothing.
            if (!b.Running || b.Started) continue;
            b.Started = true;
            Call(b, "start", static x => x.RunStart());
        }
        _pendingStart.RemoveAll(b => b.Started || !b.Running);
    }

    public void RunFrame()
    {
        Compact();
        // The count is fixed here: behaviours added during the pass lie beyond it, and ones
        // stopped leave null, which the pattern below rejects.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b is not { Running: true, Started: true }) continue;
            try { b.RunFrame(); }
            catch (Exception ex) { _runtime.BehaviourFailed(b, "frame step", ex); }
        }
    }

    public void RunPhysicsStep()
    {
        Compact();
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b is not { Running: true, Started: true }) continue;
            try { b.RunPhysicsStep(); }
            catch (Exception ex) { _runtime.BehaviourFailed(b, "physics step", ex); }
        }
    }

    public void RunLateFrame()
    {
        Compact();
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b is not { Running: true, Started: true }) continue;
            try { b.RunLateFrame(); }
            catch (Exception ex) { _runtime.BehaviourFailed(b, "late frame step", ex); }
        }
    }

    /// <summary>Behaviours on an object with an animator get the inverse-kinematics pass.</summary>
    public void RunInverseKinematics()
    {
        Compact();
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _running[i];
            if (b is not { Running: true, Started: true }) continue;
            // Nearly every behaviour has no pass of its own: skip it before looking for an animator.
            if (b.OwnIkPass == 0) b.OwnIkPass = HasInverseKinematics(b.GetType()) ? (sbyte)1 : (sbyte)-1;
            // 1 means the type has its own pass, -1 that it has none, and 0 that it has not been
            // asked yet.
            if (b.OwnIkPass < 0) continue;
            var animator = b.Owner.GetComponent<Animator>();
            if (animator == null || !animator.Enabled || !animator.IkPass) continue;
            try { b.RunInverseKinematics(0); }
            catch (Exception ex) { _runtime.BehaviourFailed(b, "inverse-kinematics pass", ex); }
        }
    }

    private static readonly Dictionary<Type, bool> IkTypes = new();

    private static bool HasInverseKinematics(Type type)
    {
        lock (IkTypes)
        {
            if (IkTypes.TryGetValue(type, out bool has)) return has;
            var step = type.GetMethod("OnInverseKinematics", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, [typeof(int)]);
            // GetMethod also finds the inherited method, so the declaring type tells an override,
            // even one in an intermediate base class, from Behaviour's own.
            has = step != null && step.DeclaringType != typeof(Behaviour);
            IkTypes[type] = has;
            return has;
        }
    }

    public void RunQuit()
    {
        Compact();
        // Walks a copy because a quit step may start or stop behaviours, which would break
        // enumeration of the live list.
        foreach (var b in _running.ToArray())
            if (b is { Running: true }) Call(b, "quit", static x => x.RunQuit());
    }

    private void StartRunning(Behaviour b)
    {
        // State is complete before the enable step runs, so that step can disable the behaviour
        // again and StopRunning finds its slot.
        b.Running = true;
        b.RegistryIndex = _running.Count;
        _running.Add(b);
        if (!b.Started) _pendingStart.Add(b);
        Call(b, "enable", static x => x.RunEnable());
    }

    private void StopRunning(Behaviour b)
    {
        b.Running = false;
        if (b.RegistryIndex >= 0 && b.RegistryIndex < _running.Count && _running[b.RegistryIndex] == b)
        {
            _running[b.RegistryIndex] = null;
            _holes++;
        }
        b.RegistryIndex = -1;
        Call(b, "disable", static x => x.RunDisable());
    }

    // Holes are closed only at the start of a pass, so indices stay valid while one runs.
    private void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var b = _running[r];
            if (b == null) continue;
            // With [A, null, C], C moves to slot 1 and its index follows; the one leftover slot is
            // then cut off.
            b.RegistryIndex = w;
            _running[w++] = b;
        }
        _running.RemoveRange(w, _running.Count - w);
        _holes = 0;
    }

    /// <summary>
    /// A failure is reported and the caller carries on, unless the runtime rethrows behaviour
    /// errors.
    /// </summary>
    private void Call(Behaviour b, string step, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception ex) { _runtime.BehaviourFailed(b, step, ex); }
    }
}
