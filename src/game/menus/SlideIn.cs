using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Slides a UI panel into its place each time the component is switched on, from the side in
/// <see cref="direction"/>. The side is read every frame, so it may be set just after enabling.
/// </summary>
public sealed class SlideIn : Behaviour
{
    public SlideDirection direction = SlideDirection.FromRight;
    public float distance = 520f;
    public float seconds = 0.35f;
    public Ease ease = Ease.OutCubic;

    private UiRect? _rect;
    private System.Numerics.Vector2 _home;
    private float _elapsed;

    protected override void OnCreate()
    {
        _rect = Owner.GetComponent<UiRect>();
        if (_rect != null) _home = _rect.Offset;
    }

    protected override void OnEnable()
    {
        _elapsed = 0f;
        Place();
    }

    protected override void OnFrame()
    {
        if (_elapsed >= seconds) return;
        // Real time: a panel should finish sliding even while the game is paused.
        _elapsed += Runtime.Time.RealDeltaTime;
        Place();
    }

    protected override void OnDisable()
    {
        _elapsed = seconds;
        if (_rect != null) _rect.Offset = _home;
    }

    private void Place()
    {
        if (_rect == null) return;
        float t = seconds > 0f ? Math.Clamp(_elapsed / seconds, 0f, 1f) : 1f;
        float side = direction == SlideDirection.FromLeft ? -1f : 1f;
        _rect.Offset = _home with { X = _home.X + side * distance * (1f - Easing.Apply(ease, t)) };
    }
}
