namespace Ridgehaul.Platform;

/// <summary>Runs tweens after the per-frame steps, on scaled time unless a tween asks for real time.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _active = new();

    public bool Initialised { get; private set; }

    public IReadOnlyList<Tween> Active => _active;

    /// <summary>Nothing to set up; kept so start-up code reads the way the game expects.</summary>
    public void Init() => Initialised = true;

    public Tween MoveLocal(Transform target, Axis axis, float to, float seconds, Ease ease = Ease.OutQuad, bool realTime = false)
    {
        var tween = new Tween(target, axis, to, seconds, ease, realTime);
        _active.Add(tween);
        return tween;
    }

    public Tween MoveLocalX(Transform target, float to, float seconds, Ease ease = Ease.OutQuad) => MoveLocal(target, Axis.X, to, seconds, ease);

    internal void Advance(GameClock clock)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            t.Advance(t.RealTime ? clock.RealDeltaTime : clock.FrameDeltaTime);
        }
        _active.RemoveAll(t => t.IsDone);
    }
}
