using Ridgehaul;
using Ridgehaul.Platform;

// Opens a level in the window, puts the run into one of its states, and saves a screenshot,
// so each screen of the run can be looked at without playing up to it.
//   dotnet run --project tools/ScreenTour -- STATE OUT.png [game options]
// STATE: intro, drive, finish, touch, respawn, pause, win, fail, timeover, continue, rewarded, continued, interstitial
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: ScreenTour intro|drive|finish|touch|respawn|pause|win|fail|timeover|continue|rewarded|continued|interstitial OUT.png [game options]");
    return 2;
}
string state = args[0];
var (actAt, shotAt) = state switch
{
    "intro" => (0f, 2.5f),
    "drive" or "touch" => (0f, 11f),
    "respawn" => (10f, 11f),
    "pause" => (10f, 10.5f),
    "win" => (0f, 32f),
    "finish" => (9f, 18f),
    "fail" or "timeover" or "continue" => (10f, 11.2f),
    "rewarded" => (10f, 12f),
    "continued" => (10f, 19f),
    "interstitial" => (10f, 11.5f),
    _ => (-1f, 0f),
};
if (actAt < 0f)
{
    Console.Error.WriteLine($"Unknown state '{state}'.");
    return 2;
}

var gameArgs = new List<string> { "--scene", "GamePlay", "--screenshot", args[1], "--after", shotAt.ToString(System.Globalization.CultureInfo.InvariantCulture),
    "--quit-after", (shotAt + 0.5f).ToString(System.Globalization.CultureInfo.InvariantCulture) };
if (state is "drive" or "touch" or "win" or "respawn" or "pause") gameArgs.Add("--autopilot");
gameArgs.AddRange(args.Skip(2));
if (!GameOptionsParser.TryParse(gameArgs.ToArray(), out var options, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}

using var app = new GameApp(options);
if (state == "touch") app.Services.Store.SetInt("Control", 0);
bool done = false, adsStarted = false;
app.Runtime.FrameEnded += runtime =>
{
    // The player closes the video once the reward is in, as its close button asks.
    if (state == "continued" && app.Services.Ads is SimulatedAdNetwork { ShowingFullScreen: SimulatedRewardedAd { RewardEarned: true } video })
        video.Close();
    // Coming straight into the level skips the menu that starts the ads; start them here.
    if (!adsStarted && state is "rewarded" or "continued" or "interstitial" && MobAdsNetwork.instance is { } ads)
    {
        adsStarted = true;
        ads.InitializeAds();
    }
    if (done || runtime.Time.RealTime < actAt || GamePlay.instance is not { } run) return;
    done = true;
    var ui = runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<GamePlayUI>()).First(u => u != null)!;
    switch (state)
    {
        case "respawn": run.restartlevel(); break;
        case "pause": ui.pauseBtn(); break;
        case "finish":
            // Straight to the finish: the markers before it count as passed.
            foreach (var root in run.CourseRoots)
            {
                if (root is not { ActiveSelf: true }) continue;
                foreach (var o in root.SelfAndDescendants().Where(o => o.Name.StartsWith("checkpoint", StringComparison.Ordinal) && o.Parent == root).ToList()) o.SetActive(false);
                if (root.FindChild("finish") is { } finish)
                {
                    finish.SetActive(true);
                    run.Owner.Transform.Position = finish.Transform.Position;
                }
            }
            break;
        case "fail" or "interstitial": GamePlay.lives = 1; run.watchadBtn?.Owner.SetActive(true); run.restartlevel(); break;
        case "timeover": GamePlay.strt = true; GamePlay.startTime = 0.05f; break;
        case "continue": GamePlay.lives = 1; run.watchadBtn?.Owner.SetActive(true); run.restartlevel(); run.watchadbtn(); break;
        case "rewarded" or "continued": GamePlay.lives = 1; run.watchadBtn?.Owner.SetActive(true); run.restartlevel(); run.watchadbtn(); run.watcyes(); break;
    }
};
return app.Run();
