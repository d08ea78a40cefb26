using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>Takes a short notice away again after its time, in real seconds (menus may be paused).</summary>
public sealed class NoticeTimer : Behaviour
{
    public float seconds = 4f;
    private double _until = double.NaN;

    protected override void OnFrame()
    {
        if (double.IsNaN(_until)) _until = Runtime.Time.RealTime + seconds;
        if (Runtime.Time.RealTime >= _until) Scene.Destroy(Owner);
    }
}
