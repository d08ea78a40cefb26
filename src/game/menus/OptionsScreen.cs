using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The OPTIONS screen over the main menu or the paused level: five tabs of controls, reached
/// by mouse, keyboard (arrows, Tab, Enter, Escape) or pad (d-pad or stick, A, B, bumpers for the
/// tabs). The focus moves over a grid of rows: the tab row, the page's rows, then RESET and BACK.
/// A question over it (swap a binding, reset a tab) has its own row of buttons with the focus on it.
/// Changes apply at once and are saved shortly after, and when the screen closes.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    private const double SaveDelaySeconds = 0.5;

    public SceneObject layer = null!;
    public List<OptionTab> tabs = new();
    public List<OptionControl> footer = new();
    public SceneObject captureLayer = null!;
    public Text captureText = null!;
    public SceneObject conflictButtons = null!;
    /// <summary>SWAP, CANCEL.</summary>
    public List<OptionControl> conflictChoices = new();
    public SceneObject resetConfirm = null!;
    public Text resetText = null!;
    /// <summary>RESET, CANCEL.</summary>
    public List<OptionControl> resetChoices = new();

    /// <summary>Runs after the screen closes (the pause panel or menu takes over again).</summary>
    public Action? closed;

    private RebindCapture? _capture;
    private int _row, _col;
    // The buttons of the question on top, and which has the focus; null when none is open.
    private List<OptionControl>? _prompt;
    private int _promptAt;
    private double _saveAt = double.PositiveInfinity;
    private static OptionsScreen? _shown;
    // The mouse: the control under it takes the focus, and the ring shows only while it is there,
    // as a hover look; after a key or the pad the ring always shows.
    private System.Numerics.Vector2? _lastPointer;
    private OptionControl? _hovered;
    private bool _ringShown = true;

    /// <summary>True while an options screen is open, so the screen under it leaves the back key alone.</summary>
    public static bool IsShowingIn(Runtime runtime) =>
        _shown is { layer.ActiveInHierarchy: true, Owner.IsDestroyed: false } shown && shown.Runtime == runtime;

    public int CurrentTab { get; private set; }
    public bool IsOpen => layer.ActiveSelf;
    public RebindCapture Capture => _capture ??= new RebindCapture(Settings.Controls.Bindings);
    public UserSettings Settings => Runtime.Services.Settings;
    public QualitySettings Quality => Runtime.Services.Quality;

    /// <summary>A quality preset: the level under the existing key, every hand-set effect cleared.</summary>
    public void SetQuality(int level)
    {
        Quality.Level = level;
        Settings.Graphics.ClearOverrides();
        var store = Runtime.Services.Store;
        store.SetInt(PrefKeys.Quality, Quality.Level);
        // A level chosen by hand is not to be replaced by the automatic first-start choice.
        if (!store.HasKey(PrefKeys.QualityChosen)) store.SetInt(PrefKeys.QualityChosen, 1);
    }

    /// <summary>The music level, through the main menu's own slider handler where there is one, so it keeps its key and behaviour.</summary>
    public void SetMusic(float value, Action<float>? viaMenu)
    {
        if (viaMenu != null) { viaMenu(value); return; }
        volumed.musicvol = value;
        Runtime.Services.Store.SetFloat(PrefKeys.MusicLevel, value);
        if (GamePlay.instance?.BGSound is { } bg) bg.Volume = value;
    }

    /// <summary>The ghost switch is the one G flips in a level, kept in the store.</summary>
    public bool GhostShown
    {
        get => !Runtime.Services.Store.HasKey(PrefKeys.ShowGhost) || Runtime.Services.Store.GetInt(PrefKeys.ShowGhost) != 0;
        set => Runtime.Services.Store.SetInt(PrefKeys.ShowGhost, value ? 1 : 0);
    }

    public void SetSound(float value, Action<float>? viaMenu)
    {
        if (viaMenu != null) { viaMenu(value); return; }
        volumed.soundvol = value;
        Runtime.Services.Store.SetFloat(PrefKeys.SoundLevel, value);
    }

    /// <summary>The control with the focus.</summary>
    public OptionControl Focused => Grid()[_row][_col];

    protected override void OnCreate()
    {
        layer.SetActive(false);
        captureLayer.SetActive(false);
        resetConfirm.SetActive(false);
    }

    public void Open()
    {
        _shown = this;
        layer.SetActive(true);
        captureLayer.SetActive(false);
        resetConfirm.SetActive(false);
        _prompt = null;
        SelectTab(0);
        _row = 0;
        _col = 0;
        RefreshAll();
        ShowFocus();
    }

    public void Close()
    {
        if (_capture is { Active: true }) _capture.Cancel();
        captureLayer.SetActive(false);
        resetConfirm.SetActive(false);
        _prompt = null;
        SaveNow();
        layer.SetActive(false);
        if (_shown == this) _shown = null;
        closed?.Invoke();
    }

    // Which footer button has the focus, or -1; read before a tab change alters the grid.
    private int FooterFocus => _row > 0 && tabs.Count > 0 && _row == Grid().Count - 1 ? _col : -1;

    public void SelectTab(int index)
    {
        CurrentTab = Math.Clamp(index, 0, tabs.Count - 1);
        for (int i = 0; i < tabs.Count; i++)
        {
            tabs[i].Page.SetActive(i == CurrentTab);
            if (tabs[i].Tab.Widget.GetComponent<Button>() is { } b) b.Color = i == CurrentTab ? MenuUi.Orange : MenuUi.Quiet;
        }
        // The focus stays on the footer if it was there; anywhere else it goes to the tab row, not a page that is gone.
        int inFooter = FooterFocus;
        if (inFooter >= 0) { _row = Grid().Count - 1; _col = inFooter; }
        else { _row = 0; _col = CurrentTab; }
        RefreshAll();
        if (layer.ActiveSelf) ShowFocus();
    }

    /// <summary>RESET TAB: asks first, with the focus on keeping things as they are.</summary>
    public void AskResetTab()
    {
        resetText.Value = $"Put every {tabs[CurrentTab].Title} setting back to its default?";
        resetConfirm.SetActive(true);
        ShowPrompt(resetChoices, resetChoices.Count - 1);
    }

    public void ResetTab()
    {
        CloseResetQuestion();
        tabs[CurrentTab].Reset?.Invoke();
        Changed();
    }

    public void CloseResetQuestion()
    {
        resetConfirm.SetActive(false);
        _prompt = null;
        ShowFocus();
    }

    /// <summary>After a setting changed: show it everywhere and save soon.</summary>
    public void Changed()
    {
        RefreshAll();
        _saveAt = Runtime.Time.RealTime + SaveDelaySeconds;
    }

    /// <summary>Moves the focus to a control of the current tab (a no-op for one it cannot find).</summary>
    public void Focus(OptionControl control) => FocusOn(control);

    /// <summary>Mouse route: a click focuses the control and does what Enter would.</summary>
    public void Click(OptionControl control)
    {
        FocusOn(control);
        control.Activate?.Invoke();
    }

    /// <summary>"Press a key" for one binding.</summary>
    public void BeginCapture(InputAction action, BindingSlot slot)
    {
        Capture.Begin(action, slot, Runtime.Input.Devices);
        captureLayer.SetActive(true);
        ShowCapture();
    }

    public void ConfirmSwap()
    {
        Capture.Confirm();
        EndCaptureIfDone();
    }

    /// <summary>The control with the focus in the question on top, if one is open.</summary>
    public OptionControl? PromptFocused => _prompt?[_promptAt];

    public void CancelCapture()
    {
        Capture.Cancel();
        EndCaptureIfDone();
    }

    protected override void OnFrame()
    {
        if (_shown == this && !layer.ActiveSelf) _shown = null;
        if (!layer.ActiveSelf) return;
        var input = Runtime.Input;
        if (Runtime.Time.RealTime >= _saveAt) SaveNow();

        FollowPointer(input);

        var d = input.Devices;
        bool pad = d.PadConnected;
        bool Key(InputKey k) => d.KeysPressed.Contains(k);
        bool Pad(PadControl c) => pad && (ControlSettings.IsAnalog(c) ? StickPushed(d, c) : d.PadPressed.Contains(c));
        bool shift = d.KeysDown.Contains(InputKey.LeftShift) || d.KeysDown.Contains(InputKey.RightShift);

        if (_prompt != null)
        {
            // Escape or B is the question's CANCEL, the last button; Enter or A presses the focused one.
            if (input.BackPressed || Key(InputKey.Escape)) _prompt[^1].Activate?.Invoke();
            else if (Key(InputKey.Left) || Pad(PadControl.DpadLeft) || Pad(PadControl.LeftStickLeft) || (Key(InputKey.Tab) && shift)) MovePrompt(-1);
            else if (Key(InputKey.Right) || Pad(PadControl.DpadRight) || Pad(PadControl.LeftStickRight) || Key(InputKey.Tab)) MovePrompt(1);
            else if (input.ConfirmPressed || Key(InputKey.Enter) || Key(InputKey.KeypadEnter) || Pad(PadControl.A)) _prompt[_promptAt].Activate?.Invoke();
            Consume(input);
            return;
        }

        if (_capture is { Active: true })
        {
            _capture.Update(d, Settings.Controls, Runtime.Time.RealTime);
            ShowCapture();
            EndCaptureIfDone();
            if (_capture.State == RebindState.Conflict) ShowPrompt(conflictChoices, 0);
            Consume(input);
            return;
        }

        if (input.BackPressed) { Consume(input); Close(); return; }
        if (Key(InputKey.Up) || Pad(PadControl.DpadUp) || Pad(PadControl.LeftStickUp)) MoveRow(-1);
        else if (Key(InputKey.Down) || Pad(PadControl.DpadDown) || Pad(PadControl.LeftStickDown)) MoveRow(1);
        else if (Key(InputKey.Left) || Pad(PadControl.DpadLeft) || Pad(PadControl.LeftStickLeft)) Sideways(-1);
        else if (Key(InputKey.Right) || Pad(PadControl.DpadRight) || Pad(PadControl.LeftStickRight)) Sideways(1);
        else if (Key(InputKey.Tab)) Step(shift ? -1 : 1);
        else if (Pad(PadControl.LeftBumper)) SwitchTab(-1);
        else if (Pad(PadControl.RightBumper)) SwitchTab(1);
        else if (input.ConfirmPressed) Focused.Activate?.Invoke();
        else if ((Key(InputKey.Delete) || Pad(PadControl.Y)) && Focused.Clear is { } clear)
        {
            clear();
            Changed();
        }
        Consume(input);
    }

    // A stick pushed past half way counts once, like a d-pad press, whatever the dead zone is.
    private static bool StickPushed(DeviceState d, PadControl c)
    {
        var (axis, sign) = c switch
        {
            PadControl.LeftStickUp => (PadAxis.LeftY, -1f),
            PadControl.LeftStickDown => (PadAxis.LeftY, 1f),
            PadControl.LeftStickLeft => (PadAxis.LeftX, -1f),
            _ => (PadAxis.LeftX, 1f),
        };
        return d.Axis(axis) * sign >= 0.5f && d.PreviousAxis(axis) * sign < 0.5f;
    }

    /// <summary>Moves the focus to the control under a moving mouse, and shows the ring as the rest of the game does.</summary>
    private void FollowPointer(InputState input)
    {
        bool moved = input.Pointer is { } p && (_lastPointer is not { } last || System.Numerics.Vector2.DistanceSquared(p, last) > 0.25f);
        _lastPointer = input.Pointer;
        if (input.Pointer is null) _hovered = null;
        else if (moved) _hovered = ControlAt(input.Pointer.Value);
        if (moved && _hovered != null && _capture is not { Active: true })
        {
            if (_prompt != null) _promptAt = _prompt.IndexOf(_hovered);
            else FocusOn(_hovered);
        }
        bool ring = input.LastDevice is not (InputDevice.Pointer or InputDevice.Touch) || (_hovered != null && _hovered == (PromptFocused ?? Focused));
        if (ring == _ringShown) return;
        _ringShown = ring;
        if (_prompt != null) ShowPromptFocus();
        else ShowFocus();
    }

    /// <summary>The control of the question on top, else of the screen, whose button or slider is the topmost thing under the point.</summary>
    private OptionControl? ControlAt(System.Numerics.Vector2 at)
    {
        var order = UiLayout.DrawOrder(Runtime, Runtime.Screen);
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (!UiLayout.TakesClicks(order[i].Object) || !order[i].Box.Contains(at)) continue;
            var hit = order[i].Object;
            foreach (var c in _prompt ?? Grid().SelectMany(r => r))
                for (var o = hit; o != null; o = o.Parent)
                    if (o == c.Widget) return c;
            return null;
        }
        return null;
    }

    private static void Consume(InputState input)
    {
        // Keys the screen used must not also reach the menu or the pause panel under it.
        input.BackPressed = false;
        input.ConfirmPressed = false;
    }

    private void EndCaptureIfDone()
    {
        if (_capture is { Active: true }) return;
        captureLayer.SetActive(false);
        if (_prompt == conflictChoices) _prompt = null;
        Changed();
        ShowFocus();
    }

    private void ShowPrompt(List<OptionControl> choices, int focus)
    {
        _prompt = choices;
        _promptAt = Math.Clamp(focus, 0, choices.Count - 1);
        ShowPromptFocus();
    }

    private void MovePrompt(int by)
    {
        if (_prompt == null) return;
        _promptAt = Math.Clamp(_promptAt + by, 0, _prompt.Count - 1);
        ShowPromptFocus();
    }

    private void ShowPromptFocus()
    {
        if (_prompt == null) return;
        // One ring at a time: the screen's own waits under the question until it closes.
        Focused.Ring.SetActive(false);
        for (int i = 0; i < _prompt.Count; i++) _prompt[i].Ring.SetActive(i == _promptAt && _ringShown);
    }

    private void ShowCapture()
    {
        var c = Capture;
        string what = $"{ActionTitle(c.Action)} ({SlotTitle(c.Slot)})";
        conflictButtons.SetActive(c.State == RebindState.Conflict);
        captureText.Value = c.State == RebindState.Conflict
            ? $"{(c.Slot == BindingSlot.Pad ? PadTitle(c.PendingPad) : KeyTitle(c.PendingKey))} is already {ActionTitle(c.ConflictAction)} ({SlotTitle(c.ConflictSlot)}).\nSwap the two?"
            : c.Slot == BindingSlot.Pad
                ? c.CancelHold > 0f
                    ? $"Press a gamepad button for\n{what}\n\nKeep holding B to cancel…"
                    : $"Press a gamepad button for\n{what}\n\nHold B to cancel  ·  Esc cancels  ·  Delete clears"
                : $"Press a key or mouse button for\n{what}\n\nEsc or pad B cancels  ·  Delete clears";
    }

    private List<List<OptionControl>> Grid()
    {
        var grid = new List<List<OptionControl>> { tabs.Select(t => t.Tab).ToList() };
        grid.AddRange(tabs[CurrentTab].Rows.Where(r => r.Count > 0));
        grid.Add(footer);
        return grid;
    }

    private void MoveRow(int by)
    {
        var grid = Grid();
        _row = (_row + by + grid.Count) % grid.Count;
        _col = Math.Min(_col, grid[_row].Count - 1);
        if (_row == 0) _col = CurrentTab;
        ShowFocus();
    }

    private void Sideways(int by)
    {
        var grid = Grid();
        var row = grid[_row];
        if (_row == 0)
        {
            SwitchTab(by);
            return;
        }
        if (Focused.Adjust is { } adjust)
        {
            adjust(by);
            Changed();
            return;
        }
        _col = Math.Clamp(_col + by, 0, row.Count - 1);
        ShowFocus();
    }

    private void SwitchTab(int by)
    {
        SelectTab((CurrentTab + by + tabs.Count) % tabs.Count);
        _row = 0;
        _col = CurrentTab;
        ShowFocus();
    }

    /// <summary>Tab: the next control in reading order, wrapping round.</summary>
    private void Step(int by)
    {
        var grid = Grid();
        _col += by;
        if (_col >= grid[_row].Count) { _row = (_row + 1) % grid.Count; _col = 0; }
        else if (_col < 0) { _row = (_row - 1 + grid.Count) % grid.Count; _col = grid[_row].Count - 1; }
        ShowFocus();
    }

    private void FocusOn(OptionControl control)
    {
        var grid = Grid();
        for (int r = 0; r < grid.Count; r++)
        {
            int c = grid[r].IndexOf(control);
            if (c < 0) continue;
            _row = r;
            _col = c;
            ShowFocus();
            return;
        }
    }

    private void ShowFocus()
    {
        var focused = Focused;
        foreach (var row in Grid())
            foreach (var c in row)
                c.Ring.SetActive(c == focused && _ringShown);
        // Rings of other tabs' pages are hidden with their pages.
    }

    private void RefreshAll()
    {
        foreach (var t in tabs)
        {
            t.Tab.Refresh?.Invoke();
            foreach (var row in t.Rows)
                foreach (var c in row) c.Refresh?.Invoke();
        }
    }

    private void SaveNow()
    {
        if (double.IsPositiveInfinity(_saveAt)) return;
        _saveAt = double.PositiveInfinity;
        Settings.Save();
    }

    protected override void OnDisable()
    {
        SaveNow();
        if (_shown == this) _shown = null;
    }

    protected override void OnQuit() => SaveNow();

    public static string ActionTitle(InputAction a) => a switch
    {
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Gas => "Gas",
        InputAction.Brake => "Brake / reverse",
        InputAction.Handbrake => "Handbrake",
        InputAction.Unstick => "Unstick",
        InputAction.Pause => "Pause / back",
        InputAction.Restart => "Restart",
        InputAction.Camera => "Camera",
        InputAction.Minimap => "Minimap",
        InputAction.Screenshot => "Screenshot",
        InputAction.FrameRate => "Frame rate",
        InputAction.Ghost => "Ghost",
        _ => a.ToString(),
    };

    public static string SlotTitle(BindingSlot s) => s switch
    {
        BindingSlot.Primary => "key 1",
        BindingSlot.Secondary => "key 2",
        _ => "gamepad",
    };

    public static string KeyTitle(InputKey k) => k switch
    {
        InputKey.None => "—",
        >= InputKey.Digit0 and <= InputKey.Digit9 => ((int)(k - InputKey.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputKey.MouseLeft => "Left click",
        InputKey.MouseRight => "Right click",
        InputKey.MouseMiddle => "Middle click",
        InputKey.MouseBack => "Mouse back",
        InputKey.MouseForward => "Mouse forward",
        InputKey.Left => "←",
        InputKey.Right => "→",
        InputKey.Up => "↑",
        InputKey.Down => "↓",
        _ => SpaceOut(k.ToString()),
    };

    public static string PadTitle(PadControl c) => c switch
    {
        PadControl.None => "—",
        PadControl.LeftBumper => "LB",
        PadControl.RightBumper => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        _ => SpaceOut(c.ToString()),
    };

    private static string SpaceOut(string pascal)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < pascal.Length; i++)
        {
            if (i > 0 && char.IsUpper(pascal[i]) && !char.IsUpper(pascal[i - 1])) sb.Append(' ');
            sb.Append(pascal[i]);
        }
        return sb.ToString();
    }
}
