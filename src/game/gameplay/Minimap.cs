using System.Numerics;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// The course seen from above in a corner: the road painted once when the course is first seen,
/// a dot per checkpoint and the finish (the one to reach picked out), and the vehicle's arrow.
/// M cycles small, large and off, kept in the settings file with the options screen's choice.
/// A course with no road shows no map.
/// </summary>
public sealed class Minimap : Behaviour
{
    public static readonly Vector2 SmallSize = new(150f, 150f), MediumSize = new(190f, 190f), LargeSize = new(230f, 230f);
    public static readonly Vector2 SmallCentre = new(100f, 252f), MediumCentre = new(120f, 272f), LargeCentre = new(140f, 292f);

    public ActiveMarker? markers;
    public UiRect? frame;
    public Image? road, arrow;
    public Panel[] dots = Array.Empty<Panel>();

    private static readonly Vector4 Checkpoint = new(0.96f, 0.58f, 0.1f, 1f);
    private static readonly Vector4 Finish = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Passed = new(1f, 1f, 1f, 0.25f);
    private static readonly Vector4 Target = new(1f, 0.84f, 0.3f, 1f);
    private const float DotSize = 10f, TargetDotSize = 16f;

    private SceneObject? _course;
    private MinimapProjection? _view;
    private int _shownTarget = -2;
    private MinimapSize _size;
    private bool _hidden;

    public MinimapProjection? View => _view;

    /// <summary>M's order: small, large, off. A medium map picked in the options grows to large.</summary>
    public static MinimapSize Next(MinimapSize size) => size switch
    {
        MinimapSize.Small or MinimapSize.Medium => MinimapSize.Large,
        MinimapSize.Large => MinimapSize.Off,
        _ => MinimapSize.Small,
    };

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        var settings = Runtime.Services.Settings;
        if (Runtime.Input.MinimapPressed)
        {
            settings.Gameplay.MinimapSize = Next(settings.Gameplay.MinimapSize);
            settings.Save();
        }
        // The options screen's choices show at once as well.
        bool hidden = !settings.Gameplay.Shows(HudElement.Minimap);
        if (settings.Gameplay.MinimapSize != _size || hidden != _hidden) Apply();
        var course = markers?.Course;
        if (course != _course) Build(course);
        if (_view == null || _size == MinimapSize.Off || _hidden || GamePlay.instance is not { } run) return;

        var t = run.Owner.Transform;
        if (arrow?.Owner.GetComponent<UiRect>() is { } at) at.Anchor = _view.ToMap(t.Position);
        if (arrow != null) arrow.RotationDegrees = MinimapProjection.HeadingDegrees(t.Forward);

        int target = markers!.Index;
        if (target != _shownTarget)
        {
            _shownTarget = target;
            Colour(target);
        }
    }

    /// <summary>Paints the road and places the dots, once per course.</summary>
    private void Build(SceneObject? course)
    {
        _course = course;
        _view = null;
        _shownTarget = -2;
        var points = markers?.Road ?? Array.Empty<Vector3>();
        var view = course == null ? null : MinimapProjection.For(points);
        if (view != null && road != null)
        {
            _view = view;
            road.Sprite = new Sprite("minimap-road", MinimapPicture.RoadSize, MinimapPicture.RoadSize, MinimapPicture.Road(view, points));
            var list = markers!.Markers;
            for (int i = 0; i < dots.Length; i++)
            {
                bool used = i < list.Count;
                dots[i].Owner.SetActive(used);
                if (used && dots[i].Owner.GetComponent<UiRect>() is { } r) r.Anchor = view.ToMap(list[i].Transform.Position);
            }
        }
        Apply();
    }

    private void Colour(int target)
    {
        var list = markers!.Markers;
        for (int i = 0; i < dots.Length && i < list.Count; i++)
        {
            bool finish = i == list.Count - 1;
            dots[i].Color = i == target ? Target : target < 0 || i < target ? Passed : finish ? Finish : Checkpoint;
            if (dots[i].Owner.GetComponent<UiRect>() is { } r)
            {
                float s = i == target ? TargetDotSize : DotSize;
                r.Size = new Vector2(s, s);
                dots[i].CornerRadius = s * 0.5f;
            }
        }
    }

    private void Apply()
    {
        var gameplay = Runtime.Services.Settings.Gameplay;
        _size = gameplay.MinimapSize;
        _hidden = !gameplay.Shows(HudElement.Minimap);
        if (frame == null) return;
        frame.Owner.SetActive(_view != null && _size != MinimapSize.Off && !_hidden);
        (frame.Size, frame.Offset) = _size switch
        {
            MinimapSize.Large => (LargeSize, LargeCentre),
            MinimapSize.Medium => (MediumSize, MediumCentre),
            _ => (SmallSize, SmallCentre),
        };
    }
}
