using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Fills a bar from the left over a fixed time, starting each time it is switched on.</summary>
public sealed class LoadingBar : Behaviour
{
    public UiRect fill = null!;
    public float width = 600f;
    public float seconds = 4f;

    private float _elapsed;

    public float Progress => seconds > 0f ? Math.Clamp(_elapsed / seconds, 0f, 1f) : 1f;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Place();
    }

    protected override void OnFrame()
    {
        // Scaled time, the same clock the waits it stands for run on.
        _elapsed += Runtime.Time.FrameDeltaTime;
        Place();
    }

    private void Place()
    {
        float w = width * Progress;
        fill.Size = fill.Size with { X = w };
        fill.Offset = fill.Offset with { X = w / 2f };
    }
}
