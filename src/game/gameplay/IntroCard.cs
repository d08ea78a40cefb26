using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The intro card's level title and time limit, as the run has set them.</summary>
public sealed class IntroCard : Behaviour
{
    public Text? title;
    public Text? time;

    // The texts are made again only when what they show changes.
    private int _shownLevel = int.MinValue;
    private float _shownTime;
    private bool _timeMade;
    private string _titleText = "", _timeText = "";

    protected override void OnFrame()
    {
        if (GamePlay.leveln != _shownLevel)
        {
            _shownLevel = GamePlay.leveln;
            _titleText = $"LEVEL {_shownLevel}";
        }
        if (!_timeMade || !GamePlay.savedtime.Equals(_shownTime))
        {
            _timeMade = true;
            _shownTime = GamePlay.savedtime;
            _timeText = $"Time limit  {GamePlay.TimerText(_shownTime)}";
        }
        if (title != null) title.Value = _titleText;
        if (time != null) time.Value = _timeText;
    }
}
