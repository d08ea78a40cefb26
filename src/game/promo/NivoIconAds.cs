using System.Collections;
using System.Numerics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// One icon slot: stays blank until its entry's picture has arrived, then shows it; a tap opens
/// the promoted app's store page when <see cref="showingAd"/> is set.
/// </summary>
public sealed class NivoIconAds : Behaviour
{
    public int indexOfAd;
    public bool showingAd;

    private Image? _image;
    private Button? _button;
    private Vector4 _tint = Vector4.One;
    private bool _started;

    /// <summary>The slot shows its picture and takes taps.</summary>
    public bool Showing { get; private set; }

    protected override void OnStart()
    {
        _image = Owner.GetComponent<Image>();
        _button = Owner.GetComponent<Button>();
        // Images have no switch of their own: a clear tint draws nothing.
        if (_image != null)
        {
            _tint = _image.Color;
            _image.Color = _tint with { W = 0f };
        }
        if (_button != null) _button.Interactable = false;
        _started = true;
        StartRoutine(WaitForAd());
    }

    protected override void OnEnable()
    {
        // Closing the panel stops the wait; opening it again must pick the wait up.
        if (_started && !Showing) StartRoutine(WaitForAd());
    }

    private IEnumerator WaitForAd()
    {
        while (true)
        {
            var server = ServerIconAD.serverAdInstance;
            yield return Wait.Seconds(server?.waitTime ?? 1);
            server = ServerIconAD.serverAdInstance;
            if (server == null || !server.adsFetched) continue;
            if (indexOfAd < 0 || indexOfAd >= server.fetchedAds.Count || !server.fetchedAds[indexOfAd].active) yield break;
            if (server.fetchedAds[indexOfAd].ready)
            {
                Show(server.fetchedAds[indexOfAd]);
                yield break;
            }
        }
    }

    private void Show(IconAd ad)
    {
        if (_image != null)
        {
            _image.Sprite = ad.spriteRunTime;
            _image.Color = _tint;
        }
        if (_button != null)
        {
            _button.AddHandler(Tapped);
            _button.Interactable = true;
        }
        Showing = true;
    }

    private void Tapped()
    {
        if (!showingAd) return;
        var server = ServerIconAD.serverAdInstance;
        if (server == null || indexOfAd < 0 || indexOfAd >= server.fetchedAds.Count) return;
        server.fetchedAds[indexOfAd].CallIcon();
    }
}
