using System.Collections;

namespace Ridgehaul.Platform;

/// <summary>
/// Game logic on a scene object. The runtime calls the steps below at fixed moments of the frame;
/// an inactive object, or a disabled behaviour, gets none of the per-frame calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Running;   // enable step has run and disable has not
    internal bool Started;
    // Whether its type has an inverse-kinematics pass of its own: 0 not looked up yet, 1 yes, -1 no.
    internal sbyte OwnIkPass;
    internal int RegistryIndex = -1;

    /// <summary>Switching a behaviour off calls its disable step; switching it on calls its enable step.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner.Scene?.IsLive == true && Owner.ActiveInHierarchy)
                Runtime.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Active object and enabled behaviour.</summary>
    public bool IsActiveAndEnabled => Running;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }

    /// <summary>After routines, before drawing: where cameras follow what moved this frame.</summary>
    protected virtual void OnLateFrame() { }

    protected virtual void OnDisable() { }
    protected virtual void OnTriggerEntered(Collider other) { }
    protected virtual void OnTriggerLeft(Collider other) { }
    protected virtual void OnCollision(Collision collision) { }
    protected virtual void OnQuit() { }
    protected virtual void OnInverseKinematics(int layer) { }

    // The runtime's way in; the steps themselves stay protected so game code never calls them.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDisable() => OnDisable();
    internal void RunQuit() => OnQuit();
    internal void RunInverseKinematics(int layer) => OnInverseKinematics(layer);
    internal void RunTriggerEntered(Collider other) => OnTriggerEntered(other);
    internal void RunTriggerLeft(Collider other) => OnTriggerLeft(other);
    internal void RunCollision(Collision collision) => OnCollision(collision);

    /// <summary>Runs the routine to its first wait now; the runtime resumes it later.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(TimedRoutine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    internal override void Activated() => Runtime.Lifecycle.ObjectActivated(this);
    internal override void Deactivated() => Runtime.Lifecycle.ObjectDeactivated(this);
}
