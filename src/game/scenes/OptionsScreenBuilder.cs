/*
 * Builds the options UI once and leaves it to run through closures. Build makes the canvas and its
 * OptionsScreen, then a Builder fills the five tab pages, the footer and two hidden questions,
 * storing each piece in the screen's fields. The settings stay the source of truth: a control's
 * Refresh reads them, while Activate, Adjust, Clear or a slider's handler writes them. Rows reach
 * the screen through tab.Rows in the order they are added, so the order of the calls in a tab
 * method matters. Each tab method also sets tab.Reset, which restores what that tab edits.
 */
using System.Globalization;
using System.Numerics;
using Ridgehaul.Platform;
using static Ridgehaul.MenuUi;

namespace Ridgehaul;

/// <summary>
/// Builds the OPTIONS screen on its own canvas, over whatever screen it is added to. Every
/// control is a plain button or slider with a focus ring behind it, so the mouse reaches it as
/// any other widget and the keyboard and pad reach it through the screen's focus grid.
/// </summary>
public static class OptionsScreenBuilder
{
    public const int SortOrder = 60;

    // The box sits under the ad banner's strip at the top.
    private static readonly Vector2 BoxSize = new(1180f, 600f);
    /// <summary>
    /// With the box 600 high in a 720 high view, centring puts it at 60 to 660; the shift of 48
    /// makes that 108 to 708, so there are only 12 units left below it.
    /// </summary>
    private static readonly Vector2 BoxOffset = new(0f, 48f);
    /// <summary>
    /// Counted on both sides in the design width: 1180 + 2 × 30 = 1240, just under the 1280 units a
    /// 16:9 screen has at 720 high.
    /// </summary>
    private const float SideMargin = 30f;
    /// <summary>
    /// Both are centre lines measured from the top of the box. Seven rows put the last at 120 + 6 ×
    /// 54 = 444, which with a note below it is as much as fits above the footer buttons, whose top
    /// edge is at 530.
    /// </summary>
    private const float RowStep = 54f, FirstRow = 120f;
    private static readonly Vector4 RowInk = new(1f, 1f, 1f, 0.06f);
    private static readonly Vector4 FocusGold = new(1f, 0.84f, 0.3f, 1f);
    private static readonly Vector4 Value = new(0.24f, 0.28f, 0.36f, 1f);

    /// <summary>
    /// Indexed by quality level, 0 to 5. The Quality row wraps its level with a literal 6, so a
    /// change in the number of names has to be made there too.
    /// </summary>
    private static readonly string[] QualityNames = { "Lowest", "Low", "Medium", "High", "Higher", "Highest" };

    /// <param name="music">What the music level does here (the main menu's slider handler); null writes the key and level directly.</param>
    /// <param name="sound">The same for the sound level.</param>
    public static OptionsScreen Build(Scene scene, AudioSource? tap, Action<float>? music = null, Action<float>? sound = null)
    {
        var canvas = Canvas(scene, "options-canvas", SortOrder);
        // The screen moves its own focus over its grid; the generic one stays out of it.
        canvas.GetComponent<Canvas>()!.Navigable = false;
        // The box is nearly as wide as a 16:9 screen: narrower ones shrink it to fit, with a margin.
        canvas.AddComponent<FitToWidth>().designWidth = BoxSize.X + 2f * SideMargin;
        // Added before any control is built, because the Builder hands the screen's methods to the
        // buttons and fills its lists as it goes.
        var screen = canvas.AddComponent<OptionsScreen>();
        // Set up like the dimmed layer of a Dialog, but not hidden here; the screen gets it
        // through its layer field.
        var layer = Fill(scene, canvas, "options");
        var dim = layer.AddComponent<Panel>();
        dim.Color = Dim;
        dim.CornerRadius = 0f;
        var box = Panel(scene, layer, "options-box", Centre, BoxOffset, BoxSize, new Vector4(0.11f, 0.13f, 0.19f, 0.98f), radius: 22f);
        Panel(scene, box, "options-band", Top, new Vector2(0f, 6f), new Vector2(BoxSize.X - 40f, 8f), Calm, blocks: false, radius: 4f);
        Label(scene, box, "options-title", "OPTIONS", TopLeft, new Vector2(120f, 50f), new Vector2(200f, 50f), 36f, align: TextAlign.Left);
        screen.layer = layer;

        var b = new Builder(scene, screen, box, tap);
        string[] titles = { "CONTROLS", "DISPLAY", "GRAPHICS", "AUDIO", "GAMEPLAY" };
        for (int i = 0; i < titles.Length; i++)
        {
            // The closure needs its own copy: a for loop has one i for all its rounds, so without
            // it each tab would ask for index 5, past the last tab.
            int index = i;
            // Centres are 172 apart for tabs 160 wide, leaving gaps of 12. The fifth is centred at
            // 320 + 4 × 172 = 1008 and ends at 1088, inside the box's 1180.
            var tab = b.ButtonControl(box, "tab-" + titles[i].ToLowerInvariant(), titles[i], TopLeft, new Vector2(320f + i * 172f, 50f), new Vector2(160f, 50f), Quiet, 22f);
            tab.Activate = () => screen.SelectTab(index);
            // The page is stretched over the whole box rather than the area under the tabs, so row
            // positions in the tab methods are measured from the box's top left corner and have to
            // clear the tab strip and footer themselves.
            var page = scene.CreateObject("page-" + titles[i].ToLowerInvariant(), box);
            page.AddComponent<UiRect>().Stretch = true;
            screen.tabs.Add(new OptionTab(titles[i], tab, page));
        }
        // The indexes follow the order of titles above; moving a title without moving its call
        // would put the wrong rows under a heading.
        b.Controls(screen.tabs[0]);
        b.Display(screen.tabs[1]);
        b.Graphics(screen.tabs[2]);
        b.Audio(screen.tabs[3], music, sound);
        b.Gameplay(screen.tabs[4]);

        // The footer controls go in their own list and not in a tab's rows, as they serve
        // whichever tab is open. They are added left to right.
        var reset = b.ButtonControl(box, "options-reset", "RESET TAB", BottomLeft, new Vector2(150f, -42f), new Vector2(220f, 56f), Danger, 24f);
        reset.Activate = screen.AskResetTab;
        var back = b.ButtonControl(box, "options-back", "BACK", BottomRight, new Vector2(-130f, -42f), new Vector2(200f, 56f), Play, 28f);
        back.Activate = screen.Close;
        screen.footer.Add(reset);
        screen.footer.Add(back);
        Label(scene, box, "options-hint", "Arrows or d-pad move  ·  Enter / A choose  ·  ←/→ change  ·  Del / Y clear  ·  Esc / B back", Bottom, new Vector2(0f, -42f), new Vector2(660f, 30f), 16f, new Vector4(0.7f, 0.74f, 0.82f, 1f));

        // Both questions are children of the canvas, not of the box, so their dim layers stretch
        // over the full screen and cover the options box too.
        b.Capture(canvas);
        b.ResetQuestion(canvas);
        return screen;
    }

    /// <summary>
    /// A member of this class wins over a name brought in by the static using, so this is the
    /// BottomLeft used here; changing MenuUi.BottomLeft does not move the reset button.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);

    /// <summary>
    /// Carries what the widget helpers share during one Build. Ring is the base, ButtonControl and
    /// SliderRow add a widget to it, Choice builds on ButtonControl, and Toggle and Pick wrap a
    /// Choice in a row of its own. The closures keep the instance alive after Build returns.
    /// </summary>
    private sealed class Builder
    {
        private readonly Scene _scene;
        private readonly OptionsScreen _screen;
        private readonly SceneObject _box;
        private readonly AudioSource? _tap;

        public Builder(Scene scene, OptionsScreen screen, SceneObject box, AudioSource? tap)
        {
            _scene = scene;
            _screen = screen;
            _box = box;
            _tap = tap;
        }

        /// <summary>
        /// Looked up again at each use and only from closures, so building does not need the
        /// settings, and a control works on whatever the screen holds when it is used.
        /// </summary>
        private UserSettings S => _screen.Settings;

        public void Capture(SceneObject canvas)
        {
            // The dialog's own message stays empty; the prompt gets a separate, slightly larger
            // label that the screen can fill through captureText.
            var layer = Dialog(_scene, canvas, "options-capture", "REBIND", "", new Vector2(640f, 380f), out var box, Orange);
            _screen.captureLayer = layer;
            _screen.captureText = Label(_scene, box, "capture-text", "", Centre, new Vector2(0f, -10f), new Vector2(580f, 170f), 24f, Soft);
            // A shared parent lets the screen show or hide both buttons in one step. Centres at
            // -120 and 120 with a width of 200 leave a gap of 40 between them.
            var buttons = Rect(_scene, box, "capture-conflict", Bottom, new Vector2(0f, -60f), new Vector2(560f, 80f));
            _screen.conflictChoices.Add(QuestionButton(buttons, "capture-swap", "SWAP", -120f, Play, _screen.ConfirmSwap));
            _screen.conflictChoices.Add(QuestionButton(buttons, "capture-cancel", "CANCEL", 120f, Quiet, _screen.CancelCapture));
            _screen.conflictButtons = buttons;
        }

        public void ResetQuestion(SceneObject canvas)
        {
            var layer = Dialog(_scene, canvas, "options-reset-confirm", "RESET TAB?", "", new Vector2(640f, 340f), out var box, Danger);
            _screen.resetConfirm = layer;
            // Unlike the capture prompt, this reuses the dialog's message label and finds it by
            // the name Dialog gives it, its own name plus "-message". Changing either side alone
            // makes the lookup return null and Build fail here.
            _screen.resetText = box.FindChild("options-reset-confirm-message")!.GetComponent<Text>()!;
            var buttons = Rect(_scene, box, "options-reset-buttons", Bottom, new Vector2(0f, -60f), new Vector2(560f, 80f));
            _screen.resetChoices.Add(QuestionButton(buttons, "options-reset-yes", "RESET", -120f, Danger, _screen.ResetTab));
            _screen.resetChoices.Add(QuestionButton(buttons, "options-reset-no", "CANCEL", 120f, Quiet, _screen.CloseResetQuestion));
        }

        // A button of a question over the screen, with its own focus ring; the screen moves the focus between them.
        private OptionControl QuestionButton(SceneObject parent, string name, string label, float x, Vector4 color, Action act)
        {
            var size = new Vector2(200f, 64f);
            var ring = Ring(parent, name, Centre, new Vector2(x, 0f), size);
            // The action is given twice on purpose: as the button's handler for clicks, after the
            // tap sound, and as Activate for the screen's own focus. Calling Activate does not go
            // through the button, so it plays no tap.
            var button = Button(_scene, parent, name, label, Centre, new Vector2(x, 0f), size, color, 28f, _tap, act);
            return new OptionControl(button.Owner, ring) { Activate = act };
        }

        /// <summary>
        /// The empty-label case matters: MenuUi.Button then makes no text, and the caller adds a
        /// label it can update. Activate is not set here; the caller does that on the returned
        /// control.
        /// </summary>
        public OptionControl ButtonControl(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Vector4 color, float fontSize)
        {
            var ring = Ring(parent, name, anchor, offset, size);
            var button = Button(_scene, parent, name, label, anchor, offset, size, color, fontSize, _tap);
            var control = new OptionControl(button.Owner, ring);
            // Added after construction because the handler passes the control itself. A click goes
            // to the screen rather than straight to Activate, so the screen knows which control
            // was pressed.
            button.AddHandler(() => _screen.Click(control));
            return control;
        }

        /// <summary>
        /// Callers make the ring before its widget, as a sibling with the same anchor and offset.
        /// It is a filled panel larger than the widget, so it has to lie behind it.
        /// </summary>
        private SceneObject Ring(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        {
            // Grows the widget's box by 7 on each side, 6 above and 10 below, since the extra
            // height of 16 is centred 2 units lower. A 240 × 40 cell gets a 254 × 56 ring. It must
            // not block clicks, as it reaches over neighbouring space.
            var ring = Panel(_scene, parent, name + "-focus", anchor, offset + new Vector2(0f, 2f), size + new Vector2(14f, 16f), FocusGold, blocks: false, radius: 16f);
            // Hollow, so a slider's track still shows through it.
            var inner = Fill(_scene, ring, name + "-focus-inner", 3f).AddComponent<Panel>();
            // This is an opaque dark fill close to the box's colour, not a real hole. With the
            // margin of 3 it leaves a gold border 3 units wide, and the radius of 13 is the outer
            // 16 less that margin.
            inner.Color = new Vector4(0.13f, 0.15f, 0.21f, 1f);
            inner.BlocksClicks = false;
            inner.CornerRadius = 13f;
            // Hidden until the screen moves the focus here; the control holds the ring so the
            // screen can switch it.
            ring.SetActive(false);
            return ring;
        }

        private void RowBacking(SceneObject page, string name, float x, float y, float width)
        {
            // x is the row's left edge and y its centre line, while a rect is placed by its
            // centre, hence half the width. The height of 46 leaves 8 units between rows that are
            // RowStep apart.
            Panel(_scene, page, name + "-row", TopLeft, new Vector2(x + width / 2f, y), new Vector2(width, RowStep - 8f), RowInk, blocks: false, radius: 10f);
        }

        private Text RowLabel(SceneObject page, string name, string label, float x, float y, float width = 250f) =>
            Label(_scene, page, name + "-caption", label, TopLeft, new Vector2(x + 20f + width / 2f, y), new Vector2(width, 40f), 24f, align: TextAlign.Left);

        /// <summary>A value that steps through choices: Enter or a click moves on, left and right go either way.</summary>
        private OptionControl Choice(SceneObject page, List<OptionControl> row, string name, string label, float x, float y, float width, Func<string> value, Action<int> step)
        {
            RowBacking(page, name, x, y, width);
            RowLabel(page, name, label, x, y);
            // Places the value cell from the row's right end. For x = 190 and width = 800 the
            // centre is 810: the cell covers 690 to 930, the arrows 638 to 682 and 938 to 982, and
            // the row ends at 990.
            float cx = x + width - 180f;
            var control = ButtonControl(page, name, "", TopLeft, new Vector2(cx, y), new Vector2(240f, 40f), Value, 22f);
            var text = Label(_scene, control.Widget, name + "-value", "", Centre, Vector2.Zero, new Vector2(230f, 36f), 22f);
            // The arrows have no ring and are not added to the row, so they serve the mouse;
            // keyboard and pad get the same steps through Adjust.
            Button(_scene, page, name + "-prev", "◀", TopLeft, new Vector2(cx - 150f, y), new Vector2(44f, 40f), Quiet, 20f, _tap, () => { step(-1); _screen.Changed(); });
            Button(_scene, page, name + "-next", "▶", TopLeft, new Vector2(cx + 150f, y), new Vector2(44f, 40f), Quiet, 20f, _tap, () => { step(1); _screen.Changed(); });
            control.Activate = () => { step(1); _screen.Changed(); };
            // The bare step, without the Changed call that Activate and the arrows make, so
            // whoever calls Adjust has to report the change.
            control.Adjust = step;
            // Asks for the text anew each time, so the cell also follows changes made elsewhere,
            // such as a reset or another row.
            control.Refresh = () => text.Value = value();
            row.Add(control);
            return control;
        }

        private void Toggle(SceneObject page, List<List<OptionControl>> rows, string name, string label, float x, float y, float width, Func<bool> get, Action<bool> set)
        {
            var row = new List<OptionControl>();
            // The direction is ignored: with two states, left and right both flip the value as it
            // stands at that moment.
            Choice(page, row, name, label, x, y, width, () => get() ? "ON" : "OFF", _ => set(!get()));
            rows.Add(row);
        }

        private void Pick(SceneObject page, List<List<OptionControl>> rows, string name, string label, float x, float y, float width, Func<string> value, Action<int> step)
        {
            var row = new List<OptionControl>();
            Choice(page, row, name, label, x, y, width, value, step);
            rows.Add(row);
        }

        /// <param name="narrow">For the controls tab's right-hand column: a shorter caption and slider.</param>
        private void SliderRow(SceneObject page, List<List<OptionControl>> rows, string name, string label, float x, float y, float width,
            float min, float max, float step, Func<float> get, Action<float> set, Func<float, string> format, bool narrow = false)
        {
            RowBacking(page, name, x, y, width);
            if (narrow) Label(_scene, page, name + "-caption", label, TopLeft, new Vector2(x + 70f, y), new Vector2(120f, 36f), 20f, align: TextAlign.Left);
            else RowLabel(page, name, label, x, y);
            // The wide form measures from the row's right end, the narrow one from its left. On
            // the controls tab, with x = 760, the slider is centred at 980 and covers 905 to 1055,
            // clear of the caption that ends at 890.
            float cx = narrow ? x + 220f : x + width - 230f;
            var size = narrow ? new Vector2(150f, 30f) : new Vector2(260f, 34f);
            var ring = Ring(page, name, TopLeft, new Vector2(cx, y), size);
            var o = Rect(_scene, page, name, TopLeft, new Vector2(cx, y), size);
            var slider = o.AddComponent<Slider>();
            slider.Min = min;
            slider.Max = max;
            var readout = Label(_scene, page, name + "-value", "", TopLeft, new Vector2(x + width - 48f, y), new Vector2(76f, 36f), narrow ? 20f : 22f, Gold, TextAlign.Right);
            var control = new OptionControl(o, ring);
            // Dragging gives any value, so it is snapped before it is stored: 0.537 with a step of
            // 0.05 is 10.74 steps, rounded to 11, which gives 0.55. The grid counts from zero and
            // not from min, so min and max should be multiples of the step or an end could round
            // out of range.
            slider.AddHandler(v =>
            {
                set(MathF.Round(v / step) * step);
                _screen.Changed();
            });
            // Snaps the stored value first, so one that is off the grid gets back on it: 0.52
            // becomes 0.5 and then 0.55. Setting slider.Value runs the handler above, which stores
            // the result and calls Changed.
            control.Adjust = dir => slider.Value = MathF.Round(get() / step) * step + dir * step;
            control.Refresh = () =>
            {
                // Set without notifying, because the normal setter would run the handler, which
                // would write the setting and call Changed again from inside a refresh.
                slider.SetValueWithoutNotify(get());
                readout.Value = format(get());
            };
            rows.Add(new List<OptionControl> { control });
        }

        // ---- Tabs ----

        public void Controls(OptionTab tab)
        {
            var page = tab.Page;
            const float x0 = 40f, labelW = 190f, cellW = 150f;
            // Column centres for cells 150 wide with gaps of 10: 305, 465 and 625. The last ends
            // at 700, short of the tuning column at 760.
            float[] cols = { x0 + labelW + cellW / 2f, x0 + labelW + cellW * 1.5f + 10f, x0 + labelW + cellW * 2.5f + 20f };
            string[] heads = { "KEY 1", "KEY 2", "GAMEPAD" };
            for (int i = 0; i < 3; i++)
                Label(_scene, page, "controls-head-" + i, heads[i], TopLeft, new Vector2(cols[i], 100f), new Vector2(cellW, 26f), 18f, Soft);
            // Tighter than RowStep so the whole list fits. The thirteenth action is centred at 130
            // + 12 × 31 = 502; a fourteenth, at 533, would run into the footer.
            const float step = 31f, first = 130f;
            for (int i = 0; i < ActionBindings.All.Count; i++)
            {
                var action = ActionBindings.All[i];
                float y = first + i * step;
                string id = "bind-" + ActionBindings.FileName(action);
                Label(_scene, page, id + "-caption", OptionsScreen.ActionTitle(action), TopLeft, new Vector2(x0 + labelW / 2f, y), new Vector2(labelW, 28f), 20f, align: TextAlign.Left);
                var row = new List<OptionControl>();
                foreach (var slot in new[] { BindingSlot.Primary, BindingSlot.Secondary, BindingSlot.Pad })
                {
                    // The slot's numeric value picks the column, so Primary, Secondary and Pad
                    // must stay 0, 1 and 2 to match the headings.
                    var cell = ButtonControl(page, id + "-" + slot.ToString().ToLowerInvariant(), "", TopLeft, new Vector2(cols[(int)slot], y), new Vector2(cellW, 27f), Value, 18f);
                    var text = Label(_scene, cell.Widget, cell.Widget.Name + "-value", "", Centre, Vector2.Zero, new Vector2(cellW - 8f, 26f), 18f);
                    var s = slot;
                    cell.Activate = () => _screen.BeginCapture(action, s);
                    // Without it a player on the pad alone could not empty a slot: Delete is on the keyboard.
                    cell.Clear = () =>
                    {
                        // The pad slot takes a PadControl and the key slots an InputKey, hence two
                        // calls; None empties the slot in both.
                        if (s == BindingSlot.Pad) S.Controls.Bindings.AssignPad(action, PadControl.None);
                        else S.Controls.Bindings.Assign(action, s, InputKey.None);
                    };
                    cell.Refresh = () =>
                    {
                        // Reads the binding again on each refresh, since a swap or a reset can
                        // change cells other than the one pressed.
                        var b = S.Controls.Bindings[action];
                        text.Value = s == BindingSlot.Pad ? OptionsScreen.PadTitle(b.Pad) : OptionsScreen.KeyTitle(ActionBindings.KeyIn(b, s));
                    };
                    row.Add(cell);
                }
                // One row holds the three cells of an action. They set no Adjust, unlike choices
                // and sliders, as there is no value to step.
                tab.Rows.Add(row);
            }
            const float rx = 760f, rw = 380f;
            Label(_scene, page, "controls-tuning", "STICK AND TRIGGERS", TopLeft, new Vector2(rx + rw / 2f, 100f), new Vector2(rw, 26f), 18f, Soft);
            // These rows are drawn beside the bindings but added after them, so in tab.Rows they
            // follow the last action.
            SliderRow(page, tab.Rows, "opt-sensitivity", "Steering", rx, 150f, rw, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity, 0.1f,
                () => S.Controls.SteeringSensitivity, v => S.Controls.SteeringSensitivity = v, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "×", narrow: true);
            SliderRow(page, tab.Rows, "opt-deadzone", "Dead zone", rx, 150f + RowStep, rw, ControlSettings.MinDeadZone, ControlSettings.MaxDeadZone, 0.05f,
                () => S.Controls.StickDeadZone, v => S.Controls.StickDeadZone = v, Percent, narrow: true);
            var triggers = new List<OptionControl>();
            ChoiceNarrow(page, triggers, "opt-triggers", "Triggers", rx, 150f + 2 * RowStep, rw,
                () => S.Controls.TriggerRest switch { TriggerRest.MinusOne => "rest at -1", TriggerRest.Zero => "rest at 0", _ => "auto" },
                d => S.Controls.TriggerRest = Cycle(S.Controls.TriggerRest, d));
            tab.Rows.Add(triggers);
            Label(_scene, page, "controls-note", "Escape and pad B always go back in menus.", TopLeft, new Vector2(rx + rw / 2f, 150f + 3 * RowStep), new Vector2(rw, 30f), 17f, new Vector4(0.7f, 0.74f, 0.82f, 1f));
            // The bindings and the stick tuning are reset by separate calls, and this tab shows
            // both.
            tab.Reset = () =>
            {
                S.Controls.Bindings.ResetAll();
                S.Controls.ResetTuning();
            };
        }

        /// <summary>
        /// A Choice for the narrow column, with no room for arrow buttons: a click only steps
        /// forward, and going back needs Adjust.
        /// </summary>
        private void ChoiceNarrow(SceneObject page, List<OptionControl> row, string name, string label, float x, float y, float width, Func<string> value, Action<int> step)
        {
            RowBacking(page, name, x, y, width);
            Label(_scene, page, name + "-caption", label, TopLeft, new Vector2(x + 70f, y), new Vector2(120f, 36f), 20f, align: TextAlign.Left);
            var control = ButtonControl(page, name, "", TopLeft, new Vector2(x + 250f, y), new Vector2(200f, 38f), Value, 20f);
            var text = Label(_scene, control.Widget, name + "-value", "", Centre, Vector2.Zero, new Vector2(190f, 34f), 20f);
            control.Activate = () => { step(1); _screen.Changed(); };
            control.Adjust = step;
            control.Refresh = () => text.Value = value();
            row.Add(control);
        }

        public void Display(OptionTab tab)
        {
            var p = tab.Page;
            const float x = 190f, w = 800f;
            float y = FirstRow;
            Pick(p, tab.Rows, "opt-window-mode", "Window", x, y, w,
                () => S.Display.Mode == WindowMode.Borderless ? "Borderless fullscreen" : "Windowed",
                _ => S.Display.Mode = S.Display.Mode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless);
            // y moves on inside the argument, before the row gets it, so rows can be added or
            // reordered one line at a time. After the last row y is that row's centre, and the
            // note is placed from it.
            Pick(p, tab.Rows, "opt-window-size", "Window size", x, y += RowStep, w,
                () => $"{S.Display.Width} × {S.Display.Height}",
                d =>
                {
                    var sizes = WindowPlacement.SizesFor(S.Display.Monitors, (S.Display.Width, S.Display.Height));
                    // Adding the count before the remainder keeps a step back from the first size
                    // valid: with 5 sizes, 0 - 1 + 5 = 4, the last one. C# would otherwise give
                    // -1.
                    int i = sizes.IndexOf((S.Display.Width, S.Display.Height));
                    (S.Display.Width, S.Display.Height) = sizes[(i + d + sizes.Count) % sizes.Count];
                });
            Toggle(p, tab.Rows, "opt-vsync", "Vsync", x, y += RowStep, w, () => S.Display.VSync, v => S.Display.VSync = v);
            Pick(p, tab.Rows, "opt-frame-cap", "Frame cap", x, y += RowStep, w,
                () => S.Display.FrameCap == 0 ? "None" : $"{S.Display.FrameCap} fps",
                d =>
                {
                    var caps = DisplaySettings.FrameCaps;
                    // A cap that is not in the list gives -1, which is raised to 0, so stepping
                    // treats it as the first entry: right goes to the second, left wraps to the
                    // last. The HUD scale below works the same way.
                    int i = Math.Max(0, caps.ToList().IndexOf(S.Display.FrameCap));
                    S.Display.FrameCap = caps[(i + d + caps.Count) % caps.Count];
                });
            Pick(p, tab.Rows, "opt-ui-scale", "Driving HUD scale", x, y += RowStep, w,
                () => $"{S.Display.UiScalePercent} %",
                d =>
                {
                    var steps = DisplaySettings.UiScaleSteps;
                    int i = Math.Max(0, steps.ToList().IndexOf(S.Display.UiScalePercent));
                    S.Display.UiScalePercent = steps[(i + d + steps.Count) % steps.Count];
                });
            Toggle(p, tab.Rows, "opt-show-fps", "Show frame rate", x, y += RowStep, w, () => S.Display.ShowFrameRate, v => S.Display.ShowFrameRate = v);
            Label(_scene, p, "display-note", "The HUD scale sizes the in-level HUD and driving controls, as far as the window fits them. F11 or Alt+Enter switches the window mode.", TopLeft, new Vector2(x + w / 2f, y + RowStep + 12f), new Vector2(w, 56f), 18f, new Vector4(0.7f, 0.74f, 0.82f, 1f));
            tab.Reset = () =>
            {
                // Carried over the reset because it is not a choice made on this tab; the window
                // size row needs it to list the sizes.
                var monitors = S.Display.Monitors;
                S.Display.Reset();
                S.Display.Monitors = monitors;
            };
        }

        public void Graphics(OptionTab tab)
        {
            var p = tab.Page;
            const float x = 190f, w = 800f;
            float y = FirstRow;
            var q = () => _screen.Quality;
            RenderQuality Preset() => RenderQuality.ForLevel(q().Level);
            // The rows below show this result, the player's graphics settings laid over the
            // level's preset, but write only to S.Graphics. The 3D resolution is the exception and
            // reads S.Graphics directly.
            RenderQuality Now() => S.Graphics.Over(Preset(), q().Shadows);
            // Wraps over the six levels: from 0 a step left gives (0 - 1 + 6) % 6 = 5. The suffix
            // shows when the graphics settings make the result differ from a plain level.
            Pick(p, tab.Rows, "opt-quality", "Quality", x, y, w,
                () => $"{q().Level} {QualityNames[q().Level]}" + (S.Graphics.IsCustom(Preset(), q().Shadows) ? " (custom)" : ""),
                d => _screen.SetQuality((q().Level + d + 6) % 6));
            // A shadow map size of zero means off, so assigning "the size is zero" stores the
            // opposite of what the row shows.
            Pick(p, tab.Rows, "opt-shadows", "Shadows", x, y += RowStep, w,
                () => Now().ShadowMapSize > 0 ? "ON" : "OFF",
                _ => S.Graphics.Shadows = Now().ShadowMapSize == 0);
            Pick(p, tab.Rows, "opt-shadow-size", "Shadow detail", x, y += RowStep, w,
                () => Now().ShadowMapSize > 0 ? $"{Now().ShadowMapSize} px" : $"{S.Graphics.ShadowMapSize ?? 1024} px (off)",
                d =>
                {
                    var sizes = GraphicsSettings.ShadowSizes;
                    // While shadows are off the effective size is 0 and no use as a starting
                    // point, so stepping starts from the stored size, or 1024 if there is none.
                    // The size can thus be changed while shadows are off.
                    int current = Now().ShadowMapSize > 0 ? Now().ShadowMapSize : S.Graphics.ShadowMapSize ?? 1024;
                    int i = Math.Max(0, sizes.ToList().IndexOf(current));
                    // Clamped rather than wrapped like the other choices, so Enter or a click does
                    // nothing further at the last size.
                    S.Graphics.ShadowMapSize = sizes[Math.Clamp(i + d, 0, sizes.Count - 1)];
                });
            SliderRow(p, tab.Rows, "opt-draw-distance", "Draw distance", x, y += RowStep, w, GraphicsSettings.MinDrawDistance, GraphicsSettings.MaxDrawDistance, 50f,
                () => Now().DrawDistance, v => S.Graphics.DrawDistance = v, v => $"{v:0} m");
            SliderRow(p, tab.Rows, "opt-particles", "Particles", x, y += RowStep, w, GraphicsSettings.MinParticles, GraphicsSettings.MaxParticles, 2f,
                () => Now().ParticlesPerSystem, v => S.Graphics.Particles = (int)v, v => $"{v:0}");
            SliderRow(p, tab.Rows, "opt-stand-ins", "Full detail range", x, y += RowStep, w, GraphicsSettings.MinStandInScale, GraphicsSettings.MaxStandInScale, 0.1f,
                () => Now().StandInScale, v => S.Graphics.StandInScale = v, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "×");
            // Rounds before the cast because a cast cuts off the fraction: a float just under 75
            // would become 74.
            SliderRow(p, tab.Rows, "opt-render-scale", "3D resolution", x, y += RowStep, w, GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale, GraphicsSettings.RenderScaleStep,
                () => S.Graphics.RenderScalePercent, v => S.Graphics.RenderScalePercent = GraphicsSettings.ValidRenderScale((int)MathF.Round(v)), v => $"{v:0} %");
            // Centred at 444 + 54 + 4 = 502 and 56 high, the note ends at 530, exactly where the
            // footer buttons begin.
            Label(_scene, p, "graphics-note", "Changes show at once. Anti-aliasing follows the quality level when the game starts. Below 100 % the 3D view is drawn smaller and scaled up; menus and HUD stay sharp.", TopLeft, new Vector2(x + w / 2f, y + RowStep + 4f), new Vector2(w, 56f), 18f, new Vector4(0.7f, 0.74f, 0.82f, 1f));
            tab.Reset = () => S.Graphics.Reset();
        }

        public void Audio(OptionTab tab, Action<float>? music, Action<float>? sound)
        {
            var p = tab.Page;
            const float x = 190f, w = 800f;
            float y = FirstRow;
            SliderRow(p, tab.Rows, "opt-master", "Master", x, y, w, 0f, 1f, 0.05f, () => S.Audio.Master, v => S.Audio.Master = v, Percent);
            SliderRow(p, tab.Rows, "opt-music", "Music", x, y += RowStep, w, 0f, 1f, 0.05f, () => volumed.musicvol, v => _screen.SetMusic(v, music), Percent);
            SliderRow(p, tab.Rows, "opt-sound", "Sound", x, y += RowStep, w, 0f, 1f, 0.05f, () => volumed.soundvol, v => _screen.SetSound(v, sound), Percent);
            Toggle(p, tab.Rows, "opt-focus-sound", "Sound in background", x, y += RowStep, w, () => S.Audio.SoundOnFocusLoss, v => S.Audio.SoundOnFocusLoss = v);
            // The music and sound levels live in volumed, not in S.Audio, so they are set to full
            // separately. Going through SetMusic and SetSound passes on the same optional handlers
            // the sliders use.
            tab.Reset = () =>
            {
                S.Audio.Reset();
                _screen.SetMusic(1f, music);
                _screen.SetSound(1f, sound);
            };
        }

        public void Gameplay(OptionTab tab)
        {
            var p = tab.Page;
            const float x = 40f, w = 540f, hx = 620f, hw = 520f;
            float y = FirstRow;
            Pick(p, tab.Rows, "opt-speed-unit", "Speed in", x, y, w, () => S.Gameplay.SpeedUnit == SpeedUnit.Mph ? "mph" : "km/h",
                _ => S.Gameplay.SpeedUnit = S.Gameplay.SpeedUnit == SpeedUnit.Mph ? SpeedUnit.Kmh : SpeedUnit.Mph);
            Pick(p, tab.Rows, "opt-camera", "Camera", x, y += RowStep, w, () => S.Gameplay.DefaultCamera.ToString(),
                d => S.Gameplay.DefaultCamera = Cycle(S.Gameplay.DefaultCamera, d));
            Pick(p, tab.Rows, "opt-minimap", "Minimap", x, y += RowStep, w, () => S.Gameplay.MinimapSize.ToString(),
                d => S.Gameplay.MinimapSize = Cycle(S.Gameplay.MinimapSize, d));
            // The ghost switch is held by the screen and not by S.Gameplay, which is why the reset
            // below restores it separately.
            Toggle(p, tab.Rows, "opt-ghost", "Ghost", x, y += RowStep, w, () => _screen.GhostShown, v => _screen.GhostShown = v);
            Label(_scene, p, "hud-head", "ON THE SCREEN", TopLeft, new Vector2(hx + hw / 2f, 104f), new Vector2(hw, 26f), 18f, Soft);
            // The right-hand rows start lower to clear their heading and are 50 apart, leaving 4
            // units between backings. Eight fit: the last is centred at 148 + 7 × 50 = 498 and
            // ends at 521, above the footer.
            float hy = FirstRow + 28f;
            foreach (var e in Enum.GetValues<HudElement>())
            {
                var element = e;
                // Elements without a title here fall back to their enum name, so a new HudElement
                // gets a working toggle without a change to this method.
                string title = e switch
                {
                    HudElement.Level => "Level number",
                    HudElement.Speed => "Speedometer",
                    HudElement.Distance => "Distance",
                    HudElement.Cargo => "Cargo",
                    _ => e.ToString(),
                };
                Toggle(p, tab.Rows, "opt-hud-" + e.ToString().ToLowerInvariant(), title, hx, hy, hw, () => S.Gameplay.Shows(element), v => S.Gameplay.Show(element, v));
                hy += RowStep - 4f;
            }
            tab.Reset = () =>
            {
                S.Gameplay.Reset();
                // The default is stored as a number, and anything other than zero means shown.
                _screen.GhostShown = PrefKeys.ShowGhost.Default != 0;
            };
        }

        private static string Percent(float v) => $"{MathF.Round(v * 100f):0} %";

        private static T Cycle<T>(T value, int by) where T : struct, Enum
        {
            // Steps through the values in numeric order, not in the order they are declared. The
            // double remainder keeps the index in range for any step: with 3 values, index 0 and a
            // step of -1, it gives (-1 + 3) % 3 = 2.
            var all = Enum.GetValues<T>();
            int i = Array.IndexOf(all, value);
            return all[((i + by) % all.Length + all.Length) % all.Length];
        }
    }
}
