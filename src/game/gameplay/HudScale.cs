using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Scales the driving HUD and the on-screen controls by the display option's UI scale, each piece
/// growing about its anchor, but never further than the window can show with no piece running
/// into another. On a screen narrower than 16:9 it starts from the HUD shrunk to the width, as the
/// garages are, since the top row spans a 16:9 screen. Menus and the run's panels keep their size.
/// Runs late, so a change made this frame (an option, the minimap's size) is drawn and clicked at
/// its new size from this frame.
/// </summary>
public sealed class HudScale : Behaviour
{
    public Canvas[] canvases = Array.Empty<Canvas>();

    private float _wanted = float.NaN;
    private UiBox _screen;
    private int _pieces;
    private float _scale = 1f;

    /// <summary>The scale the canvases were given last.</summary>
    public float Scale => _scale;

    protected override void OnStart() => Apply();

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        float wanted = Runtime.Services.Settings.Display.UiScalePercent / 100f;
        var screen = Runtime.Screen;
        int pieces = PiecesDigest();
        if (wanted != _wanted || screen != _screen || pieces != _pieces)
        {
            (_wanted, _screen, _pieces) = (wanted, screen, pieces);
            _scale = UiLayout.FitScale(canvases, screen, wanted, FitToWidth.Factor(screen.Width));
        }
        foreach (var canvas in canvases) canvas.ContentScale = _scale;
    }

    /// <summary>Where the top-level pieces sit, to notice one that moved or changed size (the minimap does).</summary>
    private int PiecesDigest()
    {
        var digest = new HashCode();
        foreach (var canvas in canvases)
        {
            var children = canvas.Owner.Transform.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Owner.GetComponent<UiRect>() is { } r)
                {
                    digest.Add(r.Anchor);
                    digest.Add(r.Offset);
                    digest.Add(r.Size);
                    digest.Add(r.Stretch);
                }
        }
        return digest.ToHashCode();
    }
}
