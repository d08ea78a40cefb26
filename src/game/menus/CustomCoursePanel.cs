using System.Collections;
using System.Globalization;
using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The level screen's page of player-made courses: the folder is read when the screen opens,
/// each course listed with its name and author, a bad file greyed out with its first problem.
/// A chosen course is always open, with either vehicle; PLAY drives it.
/// </summary>
public sealed class CustomCoursePanel : Behaviour
{
    public const float LoadWaitSeconds = 1f;
    public const int MaxMessageLength = 90;

    /// <summary>The player's courses folder; none: the page is empty.</summary>
    public string? folder;

    public SceneObject? panel;
    public SceneObject? loading;
    public Button?[] rows = Array.Empty<Button?>();
    public Text?[] rowTexts = Array.Empty<Text?>();
    public Text? message;
    public Button? play;
    /// <summary>Shown when there are more courses than rows: pages through them.</summary>
    public SceneObject? more;

    public static readonly Vector4 RowColour = new(0.2f, 0.36f, 0.62f, 1f);
    public static readonly Vector4 ChosenColour = new(0.98f, 0.66f, 0.16f, 1f);
    public static readonly Vector4 BadColour = new(0.24f, 0.24f, 0.28f, 1f);

    private IReadOnlyList<CustomCourseEntry> _entries = Array.Empty<CustomCourseEntry>();
    private int _chosen = -1;
    private int _first;

    public IReadOnlyList<CustomCourseEntry> Entries => _entries;
    public CustomCourse? Chosen => _chosen >= 0 ? _entries[_chosen].Course : null;

    protected override void OnStart()
    {
        // Coming back to the level screen leaves the built-in levels chosen until a course is played.
        CustomRun.Current = null;
        _entries = CustomCourseLibrary.Scan(folder);
        _first = 0;
        ShowPage();
    }

    /// <summary>The next page of courses, round to the first after the last.</summary>
    public void NextPage()
    {
        if (rows.Length == 0 || _entries.Count <= rows.Length) return;
        _first += rows.Length;
        if (_first >= _entries.Count) _first = 0;
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            int n = _first + i;
            bool used = n < _entries.Count;
            row.Owner.SetActive(used);
            if (!used) continue;
            var entry = _entries[n];
            row.Interactable = entry.Playable;
            row.Color = !entry.Playable ? BadColour : n == _chosen ? ChosenColour : RowColour;
            if (i < rowTexts.Length && rowTexts[i] is { } text)
            {
                text.Value = entry.Course is { } c ? Describe(c) : Cut(entry.Error ?? entry.FileName);
                text.Color = entry.Playable ? Vector4.One : new Vector4(0.75f, 0.72f, 0.72f, 1f);
            }
        }
        bool paged = _entries.Count > rows.Length;
        more?.SetActive(paged);
        if (message != null)
        {
            message.Value = _entries.Count == 0
                ? $"No courses yet. Put course files in {folder ?? "your courses folder"}."
                : paged
                    ? string.Format(CultureInfo.InvariantCulture, "{0}–{1} of {2}", _first + 1, Math.Min(_first + rows.Length, _entries.Count), _entries.Count)
                    : "";
        }
    }

    public static string Describe(CustomCourse c)
    {
        string by = c.Author.Length > 0 ? "  by " + c.Author : "";
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}   ·   from level {2}, {3:0} s", c.Name, by, c.StartLevel, c.TimeLimit_s);
    }

    private static string Cut(string s) => s.Length <= MaxMessageLength ? s : s[..(MaxMessageLength - 1)] + "…";

    public void Open() => panel?.SetActive(true);

    public void Close() => panel?.SetActive(false);

    /// <summary>Chooses the course on this row of the page shown.</summary>
    public void Choose(int row)
    {
        int index = _first + row;
        if (row < 0 || row >= rows.Length || index >= _entries.Count || !_entries[index].Playable) return;
        _chosen = index;
        ShowPage();
        // Chosen with Enter or the pad, the next press drives it.
        if (play != null) Runtime.Focus.Focus(play.Owner);
    }

    public const string ChooseFirst = "Choose a course first.";

    public void Play()
    {
        if (Chosen is not { } course)
        {
            // Nothing to drive yet: say so and hand the focus to the first course there is to choose.
            if (_entries.Count == 0) return;
            if (message != null) message.Value = ChooseFirst;
            for (int i = 0; i < rows.Length; i++)
                if (rows[i] is { Interactable: true } row && row.Owner.ActiveSelf) { Runtime.Focus.Focus(row.Owner); break; }
            return;
        }
        CustomRun.Current = course;
        loading?.SetActive(true);
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        yield return Wait.Seconds(LoadWaitSeconds);
        Runtime.Scenes.Load(Tags.GamePlayScene);
    }
}
