using Ridgehaul;
using Ridgehaul.Platform;

// Opens the OPTIONS screen on one tab, over the main menu or the paused level, and saves a
// screenshot, so each tab can be looked at without clicking through to it.
//   dotnet run --project tools/OptionsTour -- menu|level TAB(0..4) OUT.png [game options]
if (args.Length < 3 || args[0] is not ("menu" or "level") || !int.TryParse(args[1], out int tab))
{
    Console.Error.WriteLine("usage: OptionsTour menu|level TAB(0..4) OUT.png [game options]");
    return 2;
}
bool level = args[0] == "level";
const float openAt = 2f, shotAt = 3f;
var gameArgs = new List<string> { "--scene", level ? "GamePlay" : "MainMenu", "--screenshot", args[2], "--after", shotAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
    "--quit-after", (shotAt + 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture) };
gameArgs.AddRange(args.Skip(3));
if (!GameOptionsParser.TryParse(gameArgs.ToArray(), out var options, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}

using var app = new GameApp(options);
bool done = false;
app.Runtime.FrameEnded += runtime =>
{
    if (done || runtime.Time.RealTime < openAt) return;
    var screen = runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<OptionsScreen>()).FirstOrDefault(s => s != null);
    if (screen == null) return;
    done = true;
    if (level) runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<GamePlayUI>()).First(u => u != null)!.pauseBtn();
    screen.Open();
    screen.SelectTab(tab);
    // OPTIONS_TOUR_FOCUS=widget-name shows the focus ring on that control.
    if (Environment.GetEnvironmentVariable("OPTIONS_TOUR_FOCUS") is { Length: > 0 } name
        && screen.tabs[tab].Rows.SelectMany(r => r).Concat(screen.footer).FirstOrDefault(c => c.Widget.Name == name) is { } control)
        screen.Focus(control);
    // OPTIONS_TOUR_CAPTURE=1 shows the "press a key" question for steer left.
    // =pad: the same for its gamepad control; =swap: handbrake's key 1 given W, which gas has, so the swap question shows.
    switch (Environment.GetEnvironmentVariable("OPTIONS_TOUR_CAPTURE"))
    {
        case "1": screen.BeginCapture(InputAction.SteerLeft, BindingSlot.Primary); break;
        case "pad": screen.BeginCapture(InputAction.SteerLeft, BindingSlot.Pad); break;
        case "swap":
            screen.BeginCapture(InputAction.Handbrake, BindingSlot.Primary);
            var w = new DeviceState();
            w.Press(InputKey.W);
            screen.Capture.Update(w, screen.Settings.Controls);
            break;
    }
    // OPTIONS_TOUR_RESET=1 asks whether to reset the tab.
    if (Environment.GetEnvironmentVariable("OPTIONS_TOUR_RESET") == "1") screen.AskResetTab();
};
return app.Run();
