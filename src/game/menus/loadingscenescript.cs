using System.Collections;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The start-up screen: shows for four seconds, then gives way to the main menu.</summary>
public sealed class loadingscenescript : Behaviour
{
    public const float Seconds = 4f;

    protected override void OnStart()
    {
        Runtime.Services.ScreenSleep.SleepAllowed = false;
        Runtime.Time.TimeScale = 1f;
        StartRoutine(loadscene());
    }

    private IEnumerator loadscene()
    {
        yield return Wait.Seconds(Seconds);
        Runtime.Scenes.Load(Tags.MainMenuScene);
    }
}
