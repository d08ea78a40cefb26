using System.Numerics;

namespace Ridgehaul.Platform;

/// <summary>
/// A sample banner: a strip along the top or bottom edge, shown once loaded unless hidden. Only
/// the strip takes clicks; the rest of the screen stays the game's. The sample has no landing page,
/// so it never opens, closes or leaves the application.
/// </summary>
public sealed class SimulatedBannerAd : SimulatedAd, IBannerAd
{
    public const string ObjectName = "AdBanner";
    public const string StripName = "AdBannerStrip";
    public const string SampleText = "Sample ad — Ridgehaul";
    public const float SmartBannerHeight = 60f;

    // Wider than any window shape, so "across the screen" needs no knowledge of the window.
    private const float AcrossWidth = Canvas.ReferenceHeight * 8f;

    private SceneObject? _overlay;
    private bool _wanted = true;

    internal SimulatedBannerAd(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position) : base(network, unitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>On screen now.</summary>
    public bool IsVisible => _overlay is { ActiveSelf: true, IsDestroyed: false };

    /// <summary>The strip's root, once the banner has been on screen.</summary>
    public SceneObject? Overlay => _overlay;

    // The sample banner leads nowhere, so the player never leaves the game through it.
    public event EventHandler? LeftApplication { add { } remove { } }

    public void Show()
    {
        if (IsDestroyed) return;
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        _wanted = false;
        Refresh();
    }

    private protected override void OnLoaded() => Refresh();

    private protected override void OnLoadFailed() => Refresh();

    private protected override void OnDestroyed()
    {
        Scene.Destroy(_overlay);
        _overlay = null;
    }

    private void Refresh()
    {
        bool visible = IsLoaded && _wanted && !IsDestroyed;
        if (visible && _overlay is null or { IsDestroyed: true }) _overlay = Build();
        _overlay?.SetActive(visible);
    }

    private SceneObject Build()
    {
        var root = Network.CreateOverlay(ObjectName, SimulatedAdNetwork.BannerSortOrder);
        var strip = AdWidgets.Child(root, StripName);
        var rect = strip.AddComponent<UiRect>();
        float height = Size == AdSize.SmartBanner ? SmartBannerHeight : 50f;
        rect.Size = new Vector2(Size == AdSize.SmartBanner ? AcrossWidth : 320f, height);
        bool top = Position == AdPosition.Top;
        rect.Anchor = new Vector2(0.5f, top ? 0f : 1f);
        rect.Offset = new Vector2(0f, top ? height / 2f : -height / 2f);
        var panel = strip.AddComponent<Panel>();
        panel.Color = AdWidgets.Strip;
        panel.CornerRadius = 0f;
        var text = strip.AddComponent<Text>();
        text.Value = SampleText;
        text.FontSize = 24f;
        text.Color = AdWidgets.Ink;
        return root;
    }
}
