/*
 * Counts the run's time down once per frame and carries the run to its win or fail panel. OnFrame
 * refreshes the HUD, and when the clock drops below zero it starts the timerover routine, which
 * ends in LevelFailed. Touching the finish goes through FinishLine instead, then LevelWin or
 * GameEnd, cutscene and endcut. Static flags keep the two ends apart: a win clears timernull so
 * the clock can't fail it, and a timeout sets losecheck and RunFailed so the finish is ignored.
 */
using System.Collections;
using System.Globalization;
using Ridgehaul.Platform;

namespace Ridgehaul;

// The clock, and the two ends of a run: the win and the fail screen.
public sealed partial class GamePlay
{
    public const int LastLevel = 15;
    public const float WarningSeconds = 10f;
    public const float TimeOverPopupSeconds = 2f;
    public const float CutsceneDelaySeconds = 0.5f;
    public const float CutsceneSeconds = 6f;
    public const float GameEndDelaySeconds = 0.5f;

    /// <summary>"mm:ss" of whole minutes and whole seconds.</summary>
    public static string TimerText(float seconds)
    {
        // Both parts are floored because the "00" format rounds: 59.7 would otherwise read "01:60"
        // instead of "00:59". For 125.7 seconds this gives 2 and 5, so "02:05".
        float minutes = MathF.Floor(seconds / 60f);
        float secs = MathF.Floor(seconds % 60f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, secs);
    }

    /// <summary>
    /// No shown second is negative, so -1 makes the first frame write the text.
    /// </summary>
    private int _timerShownSecond = -1;
    private string? _timerShownText;

    protected override void OnFrame()
    {
        if (lev != null) lev.Value = LevelText;
        // An empty bed alone does not restart the run; restartcheck must be set too.
        if (cargoamount <= 0 && restartcheck) restartlevel();
        if (cointext != null) cointext.Value = coins.ToString(CultureInfo.InvariantCulture);
        if (livestext != null) livestext.Value = lives.ToString(CultureInfo.InvariantCulture);
        // Not clamped at zero: passing below it is what leads to the time-over branch.
        if (strt) startTime -= Runtime.Time.FrameDeltaTime;

        if (startTime >= 0f)
        {
            // A new string only when the shown second changes, so the text is not laid out again every frame.
            int shownSecond = (int)MathF.Floor(startTime);
            // The reference check also catches a text that something else has replaced, and writes
            // the clock back over it.
            if (timer_text != null && (shownSecond != _timerShownSecond || !ReferenceEquals(timer_text.Value, _timerShownText)))
            {
                _timerShownText = TimerText(startTime);
                _timerShownSecond = shownSecond;
                timer_text.Value = _timerShownText;
            }
            // The flag goes down with each tick and timeractive raises it a second later, so the
            // sound repeats through the last ten seconds.
            if (startTime <= WarningSeconds && timersoundcheck)
            {
                TimerSound?.Play();
                timersoundcheck = false;
                StartRoutine(timeractive());
            }
        }
        else if (timernull)
        {
            if (wincheck) return;
            // Cleared first, so later frames below zero don't start timerover again.
            timernull = false;
            // Set before the two-second notice, so a vehicle rolling over the finish meanwhile
            // can't win.
            losecheck = true;
            RunFailed = true;
            timeoverpopup?.SetActive(true);
            controls?.SetActive(false);
            StartRoutine(timerover());
        }

        // Repeated every frame, so control handed back elsewhere is taken away again while stop is
        // set.
        if (stop && Vehicle != null) Vehicle.CanControl = false;
    }

    private IEnumerator timeractive()
    {
        yield return Wait.RealSeconds(1f);
        timersoundcheck = true;
    }

    private IEnumerator timerover()
    {
        yield return Wait.RealSeconds(TimeOverPopupSeconds);
        timeoverpopup?.SetActive(false);
        AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelFailed, LevelText + " Time Over");
        ShowFailReason("Out of time");
        LevelFailed();
    }

    /// <summary>The fail panel says which way the run was lost.</summary>
    private void ShowFailReason(string reason)
    {
        // If any link of the panel's path is missing, the message keeps its old words.
        if (LevelFailPanel?.FindChild("LevelFailPanel-box")?.FindChild("LevelFailPanel-message")?.GetComponent<Text>() is { } message) message.Value = reason;
    }

    /// <summary>The fail screen: the vehicle held, the world stopped, the panel up.</summary>
    public void LevelFailed()
    {
        // A timeout has set this already; other callers rely on it being set here.
        RunFailed = true;
        if (Body != null) Body.IsKinematic = true;
        Heard(false);
        LevelFailSound?.Play();
        LevelFailPanel?.SetActive(true);
        SetTimeScale(0f);
        if (LevelFailSound != null) LevelFailSound.IgnoreListenerVolume = true;
        if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;
        StartRoutine(winads());
    }

    private void FinishLine(SceneObject finish)
    {
        if (losecheck || RunFailed) return;
        // A number past the last level skips the payout, but the vehicle is still stopped below.
        if (leveln <= LastLevel)
        {
            AnalyticsVireo.EventReport(analyticsScenes.GamePlay, analyticsGameEvents.LevelCompleted, LevelText);
            timernull = false;
            wincheck = true;
            Heard(false);
            LevelWinSound?.Play();
            Runtime.Audio.ListenerVolume = 0f;
            if (LevelWinSound != null) LevelWinSound.IgnoreListenerVolume = true;
            if (ButtonSound != null) ButtonSound.IgnoreListenerVolume = true;

            // Two crates light the first two marks; a count of zero or above three lights none.
            if (cargoamount is >= 1 and <= 3) cargoc1?.SetActive(true);
            if (cargoamount is >= 2 and <= 3) cargoc2?.SetActive(true);
            if (cargoamount == 3) cargoc3?.SetActive(true);

            if (!onceplus)
            {
                Records?.Finish();
                if (CustomRun.Current != null)
                {
                    // A player-made course is for the records alone: no coins, no level opened.
                    StartRoutine(LevelWin());
                }
                else
                {
                    // Progress only rises: with 4 stored, winning level 5 stores 5 and replaying 3
                    // changes nothing. The last level is not stored, so this line never writes
                    // above 14.
                    if (Store.GetInt(PrefKeys.LevelsWon) < leveln && leveln != LastLevel) Store.SetInt(PrefKeys.LevelsWon, leveln);
                    if (leveln < LastLevel) StartRoutine(LevelWin());
                    else StartRoutine(GameEnd());
                    // The long factor keeps the doubling from overflowing an int; 7 coins add 14.
                    Store.SetInt(PrefKeys.Coins, Content.CoinPurse.Add(Store.GetInt(PrefKeys.Coins), 2L * coins));
                }
                onceplus = true;
            }
        }
        PlayAt(finis, finish);
        stop = true;
        Vehicle?.KillEngine();
    }

    private IEnumerator LevelWin()
    {
        yield return Wait.RealSeconds(0f);
        StartRoutine(cutscene());
        Runtime.Audio.ListenerVolume = 0f;
    }

    private IEnumerator GameEnd()
    {
        yield return Wait.RealSeconds(GameEndDelaySeconds);
        StartRoutine(cutscene());
        Runtime.Audio.ListenerVolume = 0f;
        Heard(false);
    }

    private IEnumerator cutscene()
    {
        imgcanvas?.SetActive(false);
        yield return Wait.Seconds(CutsceneDelaySeconds);
        cut?.SetActive(true);
        ZORVCam?.SetActive(false);
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        StartRoutine(endcut());
    }

    /// <summary>
    /// Undoes the camera and canvas changes made by cutscene, then picks the panel by level and
    /// stops the world last.
    /// </summary>
    private IEnumerator endcut()
    {
        yield return Wait.Seconds(CutsceneSeconds);
        cut?.SetActive(false);
        ZORVCam?.SetActive(true);
        if (Store.GetInt(PrefKeys.RatedUs) == 0) CheckForRateUs();
        if (zorvcanvas != null) zorvcanvas.Enabled = true;
        if (leveln < LastLevel) levelwinpanel?.SetActive(true);
        if (leveln == LastLevel) GameWinPanel?.SetActive(true);
        StartRoutine(winads());
        SetTimeScale(0f);
    }

    /// <summary>The win panel's next-level button.</summary>
    public void nextlevel()
    {
        // After a player-made course the way on is back to the courses.
        if (CustomRun.Current != null)
        {
            loadingpanel?.SetActive(true);
            Runtime.Scenes.Load(LevelScreenScene.Name);
            return;
        }
        // leveln is static, so the raised number survives the load and selects the next course.
        leveln++;
        loadingpanel?.SetActive(true);
        if (zorvcanvas != null) zorvcanvas.Enabled = false;
        Runtime.Scenes.Load(Tags.GamePlayScene);
    }
}
