using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The intro card's level title and time limit, as the run has set them.</summary>
public sealed class IntroCard : Behaviour
{
    public Text? title;
    public Text? time;

    protected override void OnFrame()
    {
        if (title != null) title.Value = $"LEVEL {GamePlay.leveln}";
        if (time != null) time.Value = $"Time limit  {GamePlay.TimerText(GamePlay.savedtime)}";
    }
}
