/*
 * Lays out the level screen on two canvases: the level grid with its buttons below, and the
 * dialogs and loading panels above. Build creates the LevelScreenScript first, because the buttons
 * are bound to its handlers, then fills its fields with the objects it has made. CustomPage wires
 * a second component, CustomCoursePanel, in the same way and gives it the same loading panel the
 * level buttons' screen uses. Nothing here decides which levels are open or chosen; the scripts
 * receive the arrays and the marker for that.
 */
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// The level screen: fifteen level buttons in three rows, each locked one under a padlock that
/// takes its taps; a gold frame marks the chosen level; play, back, and the loading panels that
/// cover the whole screen while the level loads.
/// </summary>
public static class LevelScreenScene
{
    public const string Name = Tags.LevelScreenScene;

    private const int Columns = 5;
    private static readonly Vector2 ButtonSize = new(150f, 120f);
    private static readonly Vector2 Spacing = new(182f, 148f);

    public static void Build(Scene scene, string? customCourseFolder = null)
    {
        AdService(scene);

        var ui = Canvas(scene, "level-ui");
        Backdrop(scene, ui, new Vector4(0.2f, 0.42f, 0.7f, 1f), new Vector4(0.08f, 0.12f, 0.26f, 1f));
        // Added before any button, since the handlers passed to the buttons below are methods of
        // this instance.
        var screen = ui.AddComponent<LevelScreenScript>();
        var music = Sound(scene, ui, "BGsound", "music_menu", music: true);
        var levelTap = Sound(scene, ui, "LevelTapsound", "arrowtap");
        var tap = Sound(scene, ui, "Buttonsound", "button");
        var selectTap = Sound(scene, ui, "Selectbtn", "button");
        screen.BGsound = music;
        screen.LevelTapsound = levelTap;
        screen.Buttonsound = tap;
        screen.Selectbtn = selectTap;

        Panel(scene, ui, "title-band", Top, new Vector2(0f, TopBarY), new Vector2(560f, 76f), Ink, blocks: false, radius: 38f);
        Label(scene, ui, "title", "SELECT LEVEL", Top, new Vector2(0f, TopBarY), new Vector2(540f, 64f), 44f);
        var back = Button(scene, ui, "BackButton", "◀ BACK", TopLeft, new Vector2(110f, TopBarY), new Vector2(180f, 70f), Quiet, 28f, tap, screen.BackButton);
        BackKey(ui, back);

        var records = ui.AddComponent<LevelRecordsView>();
        records.total = Label(scene, ui, "stars-total", "★ 0 / 45", TopRight, new Vector2(-130f, TopBarY), new Vector2(220f, 50f), 30f, Gold);

        var grid = Rect(scene, ui, "levels", Centre, new Vector2(0f, 28f), new Vector2(Columns * Spacing.X, 3 * Spacing.Y));
        var levels = new SceneObject?[LevelScreenScript.LevelCount];
        // One shorter than the levels, because level 1 has no lock. The lock of level n is at
        // index n - 2, so locks[0] covers level 2.
        var locks = new SceneObject?[LevelScreenScript.LevelCount - 1];
        for (int i = 0; i < LevelScreenScript.LevelCount; i++)
        {
            int n = i + 1;
            // Column and row are measured from the middle of the grid, with y growing downwards.
            // Index 0 lands at (-364, -148) and index 7, the middle tile, at (0, 0). The row part
            // assumes three rows, so another level count needs the 1 changed as well as the grid
            // height.
            var offset = new Vector2((i % Columns - (Columns - 1) / 2f) * Spacing.X, (i / Columns - 1f) * Spacing.Y);
            // Integer division gives the row, so the colour steps once every five levels and from
            // the third row on stays at Danger.
            var color = (i / Columns) switch { 0 => Orange, 1 => new Vector4(0.9f, 0.36f, 0.16f, 1f), _ => Danger };
            var button = Button(scene, grid, $"Level{n}Button", n.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Centre, offset, ButtonSize, color, 56f, levelTap, screen.LevelHandler(n));
            levels[i] = button.Owner;
            // Under the lock, so a locked level shows no record.
            records.bests[i] = Label(scene, button.Owner, $"level{n}-best", "", Top, new Vector2(0f, 15f), new Vector2(140f, 22f), 17f, new Vector4(1f, 0.95f, 0.85f, 1f));
            records.stars[i] = Label(scene, button.Owner, $"level{n}-stars", "", Bottom, new Vector2(0f, -15f), new Vector2(140f, 24f), 21f, Gold);
            // Level 1 gets no cover, so its entry in levels has no partner in locks.
            if (n == 1) continue;
            // The lock lies over the whole button and takes its taps: the handler itself never checks.
            var lockCover = Fill(scene, button.Owner, $"levellock{n}");
            var cover = lockCover.AddComponent<Panel>();
            cover.Color = new Vector4(0.13f, 0.12f, 0.18f, 1f);
            cover.CornerRadius = 12f;
            Label(scene, lockCover, $"levellock{n}-number", $"LEVEL {n}", Top, new Vector2(0f, 16f), new Vector2(140f, 22f), 17f, new Vector4(0.62f, 0.64f, 0.72f, 1f));
            Picture(scene, lockCover, $"levellock{n}-icon", MenuSprites.Padlock, Centre, new Vector2(0f, -10f), new Vector2(32f, 40f));
            Label(scene, lockCover, $"levellock{n}-opens", $"Win level {n - 1} to open", Bottom, new Vector2(0f, -25f), new Vector2(128f, 42f), 16f, new Vector4(0.86f, 0.8f, 0.62f, 1f));
            // Shifted by one because the first pass skipped its lock. Level 2, at i = 1, goes to
            // index 0.
            locks[i - 1] = lockCover;
        }
        screen.levels = levels;
        screen.locks = locks;

        // The frame is 22 larger than a tile each way, so it reaches 11 past each edge. That fits
        // the gaps between tiles, 32 across and 28 down, without touching a neighbour.
        var marker = Rect(scene, ui, "press", Centre, Vector2.Zero, ButtonSize + new Vector2(22f, 22f));
        marker.AddComponent<Image>().Sprite = MenuSprites.SelectionFrame;
        // A badge as well as the frame, so the chosen tile never reads as merely focused.
        var badge = Panel(scene, marker, "press-badge", TopRight, new Vector2(-14f, 14f), new Vector2(44f, 44f), Gold, blocks: false, radius: 22f);
        Label(scene, badge, "press-badge-tick", "✔", Centre, Vector2.Zero, new Vector2(40f, 40f), 28f, Ink);
        // Hidden at the start so that no tile looks chosen; until it is moved it lies at the
        // screen's centre.
        marker.SetActive(false);
        screen.press = marker;

        screen.play = Button(scene, ui, "SelectButton", "PLAY ▶", BottomRight, new Vector2(-170f, -66f), new Vector2(280f, 92f), Play, 42f, selectTap, screen.SelectButton);

        // The higher sort order puts these panels over the level canvas, so a dialog or loading
        // panel covers the grid and the play button.
        var panels = Canvas(scene, "level-panels", sortOrder: 10);
        var none = Dialog(scene, panels, "nolevelselect", "PICK A LEVEL", "Choose an open level first, then press play.", new Vector2(600f, 330f), out var box, Orange);
        // OK is both the primary and the cancel button, as it is the only answer this dialog has.
        Button(scene, box, "okBtn", "OK", Bottom, new Vector2(0f, -58f), new Vector2(220f, 72f), Calm, 34f, tap, screen.okBtn).Primary().Cancel();
        screen.nolevelselect = none;
        screen.loading = LoadingPanel(scene, panels, "loading", LevelScreenScript.OfflineWaitSeconds);
        // This bar spans both waits added together, so it keeps filling through the second one
        // instead of ending with the first.
        screen.loadingad = LoadingPanel(scene, panels, "loadingad", LevelScreenScript.AdWaitSeconds + LevelScreenScript.AfterAdSeconds);
        // Comes after the loading panels because it passes one of them on; called earlier,
        // screen.loading would not be set yet.
        CustomPage(scene, ui, panels, screen.loading, tap, customCourseFolder);
    }

    /// <summary>
    /// Rows on one page of the course list; it sizes both row arrays. Rows start at 118 and are 52
    /// apart, so the eighth is at 482. A ninth would be at 534, past the note line, which sits at
    /// 640 - 112 = 528.
    /// </summary>
    public const int CustomRows = 8;

    /// <summary>The CUSTOM button and its page: a row a course file, filled in when the screen opens.</summary>
    private static void CustomPage(Scene scene, SceneObject ui, SceneObject panels, SceneObject loading, AudioSource tap, string? folder)
    {
        var page = ui.AddComponent<CustomCoursePanel>();
        page.folder = folder;
        Button(scene, ui, "CustomButton", "CUSTOM", BottomLeft, new Vector2(150f, -66f), new Vector2(220f, 80f), Calm, 32f, tap, page.Open);

        var layer = Dialog(scene, panels, "customcourses", "YOUR COURSES", "", new Vector2(980f, 640f), out var box, Calm);
        // The page writes to its own note line further down, so the dialog's built-in message is
        // hidden. The lookup may find nothing, and then this does nothing.
        box.FindChild("customcourses-message")?.SetActive(false);
        page.panel = layer;
        page.loading = loading;
        page.rows = new Button?[CustomRows];
        page.rowTexts = new Text?[CustomRows];
        for (int i = 0; i < CustomRows; i++)
        {
            // A copy for the lambda below. A for loop has one variable for all its passes, so
            // capturing i would make each row call Choose(8).
            int k = i;
            var row = Button(scene, box, $"custom{i + 1}", "", Top, new Vector2(0f, 118f + i * 52f), new Vector2(900f, 46f), CustomCoursePanel.RowColour, 22f, tap, () => page.Choose(k));
            // The first row is marked primary; the others are stored as they are.
            page.rows[i] = i == 0 ? row.Primary() : row;
            page.rowTexts[i] = Label(scene, row.Owner, $"custom{i + 1}-text", "", Centre, Vector2.Zero, new Vector2(880f, 40f), 21f);
        }
        page.message = Label(scene, box, "customcourses-note", "", Bottom, new Vector2(0f, -112f), new Vector2(900f, 30f), 20f, Soft);
        // Kept as the object rather than the button, unlike play, which is kept as a Button.
        page.more = Button(scene, box, "custom-more", "MORE ▶", Bottom, new Vector2(380f, -50f), new Vector2(150f, 60f), Calm, 24f, tap, page.NextPage).Owner;
        Button(scene, box, "custom-close", "CLOSE", Bottom, new Vector2(-150f, -50f), new Vector2(200f, 68f), Quiet, 28f, tap, page.Close).Cancel();
        page.play = Button(scene, box, "custom-play", "PLAY ▶", Bottom, new Vector2(150f, -50f), new Vector2(240f, 72f), Play, 32f, tap, page.Play);
    }

    /// <summary>An opaque full-screen panel with a bar that fills over the wait.</summary>
    private static SceneObject LoadingPanel(Scene scene, SceneObject panels, string name, float seconds)
    {
        var layer = Fill(scene, panels, name);
        var p = layer.AddComponent<Panel>();
        p.Color = new Vector4(0.06f, 0.08f, 0.14f, 1f);
        p.CornerRadius = 0f;
        Backdrop(scene, layer, new Vector4(0.99f, 0.62f, 0.25f, 1f), new Vector4(0.55f, 0.2f, 0.36f, 1f), ridge: false);
        var ridge = Rect(scene, layer, name + "-ridge", Bottom, new Vector2(0f, -95f), new Vector2(2600f, 230f));
        ridge.AddComponent<Image>().Sprite = MenuSprites.Ridge;
        Label(scene, layer, name + "-title", "LOADING", Centre, new Vector2(0f, -70f), new Vector2(700f, 90f), 72f);
        Label(scene, layer, name + "-hint", "Keep your load steady and watch the clock.", Centre, new Vector2(0f, 0f), new Vector2(900f, 40f), 26f, new Vector4(1f, 0.95f, 0.85f, 1f));
        var track = Panel(scene, layer, name + "-progress", Centre, new Vector2(0f, 80f), new Vector2(600f, 30f), new Vector4(0.1f, 0.06f, 0.12f, 0.75f), blocks: false, radius: 15f);
        // Starts with no width and is anchored to the left end of the track, so it grows to the
        // right as its width increases.
        var fill = Panel(scene, track, name + "-fill", Left, Vector2.Zero, new Vector2(0f, 30f), new Vector4(1f, 0.85f, 0.3f, 1f), blocks: false, radius: 15f);
        var bar = track.AddComponent<LoadingBar>();
        bar.fill = fill.GetComponent<UiRect>()!;
        // Has to match the track's width of 600 above, or the full bar would stop short of the
        // track's end or run past it.
        bar.width = 600f;
        bar.seconds = seconds;
        // Built ahead of time but hidden; whoever starts a load has to activate it.
        layer.SetActive(false);
        return layer;
    }
}
