using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

// What the vehicle does when it meets the course: pickups, the start line, hazards, the respawn.
public sealed partial class GamePlay
{
    /// <summary>The push a barrel's blast gives the vehicle for one physics step, newtons along the world's axes.</summary>
    public static readonly Vector3 BarrelForce = new(500000f, 500000f, 500000f);
    public const float CountdownSeconds = 3f;
    public const float RespawnGuardSeconds = 5f;
    public const float BarrelDelaySeconds = 0.9f;
    public const float UnstickSeconds = 3f;
    /// <summary>The unstick hop, metres along the world's axes.</summary>
    public static readonly Vector3 UnstickMove = new(1f, 0.5f, 1f);

    private bool _countingDown;
    private int _respawns;   // the latest respawn; an older countdown ends without setting anything going

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.Owner;
        string tag = o.Tag;
        if (tag == Tags.FallSound) fallsound?.Play();
        if (tag == Tags.Crack) crack?.Play();
        if (tag == Tags.Coin) CoinPickup(o);
        if (tag == Tags.Start) StartLine(o);
        if (tag == Tags.Finish) FinishLine(o);
        if (tag == Tags.Checkpoint) Checkpoint(o);
        if (tag == Tags.Barrel) Barrel(other);
        if (tag == Tags.Water) restartlevel();
    }

    protected override void OnCollision(Collision collision)
    {
        var o = collision.Object;
        if (o.Tag == Tags.Ball)
        {
            var rb = collision.Body ?? o.GetComponent<RigidBody>();
            if (rb != null) rb.IsKinematic = false;
        }
        if (o.Tag == Tags.Pendulum) pendullum?.Play();
    }

    private void Pulse(HapticKind kind)
    {
        if (vibration.vib) Runtime.Services.Haptics.Pulse(kind);
    }

    private static void PlayAt(ParticleSystem? effect, SceneObject at)
    {
        if (effect == null) return;
        effect.Transform.LocalPosition = at.Transform.Position;
        effect.Play();
    }

    private void CoinPickup(SceneObject coin)
    {
        coin.SetActive(false);
        PlayAt(coinsss, coin);
        coins = Content.CoinPurse.Add(coins, 1);
        Coins?.Play();
        Pulse(HapticKind.MediumImpact);
    }

    private void StartLine(SceneObject start)
    {
        strt = true;
        var p = start.Transform.Position;
        truck_position_save = new Vector3(p.X, p.Y - 1f, p.Z);
        truck_angle_save = new Vector3(0f, start.Transform.EulerAngles.Y, 0f);
        Startsound?.Play();
        StartRoutine(soundawn());
        PlayAt(blast, start);
    }

    private IEnumerator soundawn()
    {
        yield return Wait.Seconds(1f);
        BGSound?.Play();
    }

    private void Checkpoint(SceneObject marker)
    {
        checkpoint?.Play();
        PlayAt(cp, marker);
        Records?.Checkpoint();
        _checkpointReached = true;
        watchadBtn?.Owner.SetActive(true);
    }

    private void Barrel(Collider other)
    {
        explosion?.Play();
        other.Owner.SetActive(false);
        PlayAt(exp, other.Owner);
        controls?.SetActive(false);
        Body?.AddForce(BarrelForce, ForceMode.Force);
        StartRoutine(explode(other));
    }

    private IEnumerator explode(Collider other)
    {
        yield return Wait.Seconds(BarrelDelaySeconds);
        explosion?.Stop();
        restartlevel();
        other.Owner.SetActive(true);
    }

    /// <summary>Costs a life and puts the vehicle back on the respawn point behind a countdown; the last life fails the run.</summary>
    public void restartlevel()
    {
        // Once the run has failed, nothing here starts it again.
        if (RunFailed) return;
        Pulse(HapticKind.Failure);
        if (wincheck || !failno)
        {
            // A barrel takes the controls for its blast; when its respawn is refused they come back.
            if (!wincheck && !_countingDown) controls?.SetActive(true);
            return;
        }

        if (lives == 1)
        {
            AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelFailed, LevelText);
            ShowFailReason("Out of lives");
            LevelFailed();
        }
        else
        {
            failno = false;
            Transform.Position = truck_position_save;
            Transform.EulerAngles = truck_angle_save;
            lives--;
            if (Body is { } rb)
            {
                // A respawned vehicle starts still, not with the speed it crashed at.
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                rb.IsKinematic = true;
            }
            countdown?.SetActive(true);
            t1c?.SetActive(true);
            t2c?.SetActive(true);
            if (t2c?.GetComponent<Text>() is { } where) where.Value = _checkpointReached ? "Back at your last checkpoint" : "Back at the start";
            SetRenderers(false);
            if (strt) startTime += CountdownSeconds;
            controls?.SetActive(false);
            _countingDown = true;
            StartRoutine(Go(++_respawns));
            Runtime.Audio.ListenerVolume = 1f;
            Resetcargo();
            foreach (var crate in Crates()) crate.IsKinematic = false;
            zorvc?.Snap();
        }

        losecheck = false;
        restartcheck = false;
        onceplus = false;
        StartRoutine(No());
        Runtime.Audio.ListenerVolume = 1f;
        if (Vehicle != null)
        {
            Vehicle.StartEngine();
            Vehicle.StartEngineInstantly();
            Vehicle.CutGas = false;
            Vehicle.ChangingGear = false;
        }
    }

    private void SetRenderers(bool on)
    {
        if (t1?.GetComponent<MeshRenderer>() is { } r1) r1.Enabled = on;
        if (t2?.GetComponent<MeshRenderer>() is { } r2) r2.Enabled = on;
    }

    private IEnumerator Go(int respawn)
    {
        yield return Wait.RealSeconds(CountdownSeconds);
        // A later respawn (after a continue) runs its own countdown.
        if (respawn != _respawns) yield break;
        _countingDown = false;
        countdown?.SetActive(false);
        t1c?.SetActive(false);
        t2c?.SetActive(false);
        SetRenderers(true);
        // The run failed during the countdown: it stays over, the vehicle held, the world stopped.
        if (RunFailed) yield break;
        SetTimeScale(1f);
        if (Body != null) Body.IsKinematic = false;
        controls?.SetActive(true);
    }

    private IEnumerator No()
    {
        yield return Wait.RealSeconds(RespawnGuardSeconds);
        failno = true;
    }

    /// <summary>The unstick button: a small hop sideways and up, then a rest before it works again.</summary>
    public void resetbutton()
    {
        if (reset_button != null && !reset_button.Interactable) return;
        // The crates are bodies of their own: they hop with the truck, keeping their place on the bed.
        var riding = new List<(SceneObject Crate, Vector3 Local, Quaternion Turn)>();
        foreach (var crate in new[] { cargo1, cargo2, cargo3 })
            if (crate is { ActiveInHierarchy: true })
                riding.Add((crate, Transform.InverseTransformPoint(crate.Transform.Position), Quaternion.Inverse(Transform.Rotation) * crate.Transform.Rotation));
        Transform.Translate(UnstickMove);
        foreach (var (crate, local, turn) in riding)
        {
            crate.Transform.Position = Transform.TransformPoint(local);
            crate.Transform.Rotation = Transform.Rotation * turn;
        }
        if (reset_button != null) reset_button.Interactable = false;
        StartRoutine(resetbtn());
    }

    private IEnumerator resetbtn()
    {
        yield return Wait.RealSeconds(UnstickSeconds);
        if (reset_button != null) reset_button.Interactable = true;
    }
}
