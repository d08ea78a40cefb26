using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Fills a win panel's record lines when it shows: the stars, this run against the best, a new record or why not.</summary>
public sealed class RecordSummary : Behaviour
{
    public Text? stars;
    public Text? times;
    public Text? note;

    /// <summary>The way-on button's label: the next level, or back to the courses after a player-made one.</summary>
    public Text? nextLabel;
    public Text? customNote;
    public string nextText = "";

    public const string CustomNote = "Your own course: it pays no coins and opens no level";

    protected override void OnEnable()
    {
        if (nextLabel != null) nextLabel.Value = CustomRun.Current != null ? "COURSES ▶" : nextText;
        if (customNote != null) customNote.Value = CustomRun.Current != null ? CustomNote : "";
        var outcome = GamePlay.instance?.Owner.GetComponent<RunRecords>()?.Outcome;
        if (outcome is not RecordOutcome o)
        {
            foreach (var t in new[] { stars, times, note }) if (t != null) t.Value = "";
            return;
        }
        if (stars != null) stars.Value = Stars(o.StarsThisRun);
        if (times != null) times.Value = Times(o);
        if (note != null) note.Value = Note(o);
    }

    public static string Stars(int count) =>
        new string('★', Math.Clamp(count, 0, StarRules.Max)) + new string('☆', StarRules.Max - Math.Clamp(count, 0, StarRules.Max));

    public static string Times(in RecordOutcome o)
    {
        string time = "TIME " + RaceTime.Format(o.TimeCentis);
        if (o.PreviousBestCentis is not int best) return time;
        string label = o.NewRecord ? "BEST WAS " : "BEST ";
        return $"{time}    {label}{RaceTime.Format(best)}    {RaceTime.FormatDelta(o.DeltaCentis!.Value)}";
    }

    public static string Note(in RecordOutcome o)
    {
        if (o.Continued) return "Finished with a continue: not counted as a record";
        if (o.NewRecord) return "NEW RECORD";
        return "";
    }
}
