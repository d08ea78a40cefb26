using System.Collections;
using System.Globalization;
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul;

// Creation, start-up, the crates' snapshot and restore, the sound gate.
public sealed partial class GamePlay
{
    public const float IntroSeconds = 7f;

    /// <summary>The truck's crate loader; it knows where on the bed each crate belongs.</summary>
    public TruckCargo? cargoLoader;

    private VehicleController? _vehicle;
    private RigidBody? _body;
    private RunRecords? _records;
    private Quaternion _cr1 = Quaternion.Identity, _cr2 = Quaternion.Identity, _cr3 = Quaternion.Identity;

    private VehicleController? Vehicle => _vehicle ??= Owner.GetComponent<VehicleController>();
    private RigidBody? Body => _body ??= Owner.GetComponent<RigidBody>();
    private RunRecords? Records => _records ??= Owner.GetComponent<RunRecords>();
    private IPreferenceStore Store => Runtime.Services.Store;
    private static string LevelText => leveln.ToString(CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        instance = this;
        // Both vehicles stand in the scene; the camera and the gate follow the one that runs.
        if (zorvc != null)
        {
            zorvc.Target = Transform;
            if (Owner.GetComponent<ChaseFraming>() is { } framing)
                (zorvc.Distance, zorvc.Height, zorvc.LookHeight) = (framing.Distance, framing.Height, framing.LookHeight);
        }
        if (Vehicle != null) Vehicle.BeforeFrame += SoundGate;

        if (body != null) mymaterial = body.Materials.ToArray();
        if (body2 != null) themmaterial = body2.Materials.ToArray();
        for (int k = 1; k <= 5; k++)
        {
            if (Store.GetInt(PrefKeys.GarageSlot) != k) continue;
            if (mymaterial.Length > 2 && mats[k - 1] is { } paint) mymaterial[2] = paint;
            if (themmaterial.Length > 2 && mats[k - 1] is { } paint2) themmaterial[2] = paint2;
            if (Atvmats[k - 1] is { } atvPaint)
            {
                if (ATVbody != null) ATVbody.Material = atvPaint;
                if (ATVbody2 != null) ATVbody2.Material = atvPaint;
            }
        }
        if (body != null) body.Materials = mymaterial;
        if (body2 != null) body2.Materials = themmaterial;
    }

    protected override void OnStart()
    {
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelsSelected, LevelText);
        watchadBtn?.Owner.SetActive(false);
        imgcanvas?.SetActive(true);
        Runtime.Audio.ListenerVolume = 1f;

        if (BGSound != null) BGSound.Volume = volumed.musicvol;
        foreach (var s in new[] { ButtonSound, checkpoint, explosion, pendullum, LevelWinSound, LevelFailSound, Startsound, TimerSound, Coins, fallsound, cuckoosound })
            if (s != null) s.Volume = volumed.soundvol;

        Runtime.Services.ScreenSleep.SleepAllowed = false;
        timersoundcheck = true;
        cargoamount = 3;
        loadingpanel?.SetActive(false);
        MobAdsNetwork.instance?.HideBanner();

        adcheck = true;
        strt = false;
        Heard(true);
        timernull = true;
        onceplus = false;
        wincheck = false;
        losecheck = false;
        failno = true;
        RunFailed = false;
        _countingDown = false;

        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        SetTimeScale(0f);

        cutwhich = Runtime.Services.CosmeticRandom.Range(1, 4);
        var animator = zorvc?.Owner.GetComponent<Animator>();
        if (cutwhich == 1) animator?.SetBool(ChaseCamera.SweepParameter, true);
        else animator?.SetBool(ChaseCamera.DescentParameter, true);
        StartRoutine(imagedis());

        stop = false;
        foreach (var p in new[] { blast, exp, cp, coinsss, finis }) p?.Stop();
        ZORVCam?.SetActive(true);
        coins = 0;

        loadlevel();
        setupcargoposition();

        if (IsCargoRun && Store.GetInt(PrefKeys.VehicleType) == 1)
        {
            text1?.SetActive(true);
            cargo?.SetActive(true);
            cargoc?.SetActive(true);
        }
        else
        {
            text2?.SetActive(true);
        }

        if (Vehicle != null)
        {
            Vehicle.CutGas = false;
            Vehicle.ChangingGear = false;
        }
    }

    private IEnumerator imagedis()
    {
        yield return Wait.Seconds(IntroSeconds);
        image?.SetActive(false);
        if (zorvcanvas != null) zorvcanvas.Enabled = true;
    }

    /// <summary>
    /// Remembers where the crates ride. They are bodies of their own beside the vehicle, not
    /// under it, so "where" is in the vehicle's axes: a respawn elsewhere puts them back on the bed.
    /// </summary>
    public void setupcargoposition()
    {
        cargoLoader?.Load();
        (c1, _cr1, ca1) = Snapshot(cargo1);
        (c2, _cr2, ca2) = Snapshot(cargo2);
        (c3, _cr3, ca3) = Snapshot(cargo3);
        foreach (var crate in Crates()) crate.IsKinematic = false;
    }

    private (Vector3 local, Quaternion relative, Vector3 euler) Snapshot(SceneObject? crate)
    {
        if (crate == null) return (Vector3.Zero, Quaternion.Identity, Vector3.Zero);
        var local = Transform.InverseTransformPoint(crate.Transform.Position);
        var relative = Quaternion.Inverse(Transform.Rotation) * crate.Transform.Rotation;
        return (local, relative, crate.Transform.EulerAngles);
    }

    /// <summary>Puts the three crates back on the bed where they rode at the start.</summary>
    public void Resetcargo()
    {
        cargo1?.SetActive(true);
        cargo2?.SetActive(true);
        cargo3?.SetActive(true);
        Place(cargo1, c1);
        Place(cargo2, c2);
        Place(cargo3, c3);
        cargoamount = 3;
        // Turned while still loose, so the body takes the turn along with the move.
        Turn(cargo3, _cr3);
        Turn(cargo2, _cr2);
        Turn(cargo1, _cr1);
        foreach (var crate in Crates()) crate.IsKinematic = true;
    }

    private void Place(SceneObject? crate, Vector3 local)
    {
        if (crate == null) return;
        crate.Transform.Position = Transform.TransformPoint(local);
        if (crate.GetComponent<RigidBody>() is { } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private void Turn(SceneObject? crate, Quaternion relative)
    {
        if (crate != null) crate.Transform.Rotation = Transform.Rotation * relative;
    }

    private IEnumerable<RigidBody> Crates()
    {
        foreach (var crate in new[] { cargo1, cargo2, cargo3 })
            if (crate?.GetComponent<RigidBody>() is { } rb) yield return rb;
    }

    /// <summary>Runs first in the vehicle's every frame: effects are heard only while the run is live.</summary>
    private void SoundGate()
    {
        if (soundcheck)
        {
            Runtime.Audio.ListenerVolume = volumed.soundvol;
            if (instance?.BGSound != null) instance.BGSound.IgnoreListenerVolume = true;
        }
        else
        {
            Runtime.Audio.ListenerVolume = 0f;
        }
    }

    /// <summary>Takes the intro card away and lets the world run.</summary>
    public void textoff()
    {
        slide?.SetActive(false);
        SetTimeScale(1f);
    }

    // The run's own changes to the world's clock and sound; pause gives nothing back over them.
    private void SetTimeScale(float scale)
    {
        Runtime.Time.TimeScale = scale;
        GamePlayUI.RunSetTime();
    }

    private static void Heard(bool on)
    {
        soundcheck = on;
        GamePlayUI.RunSetSound();
    }

    protected override void OnQuit() => AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.QuitedGame);
}
