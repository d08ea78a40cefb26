using System.Globalization;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Over every screen: the frame-rate display F3 or the options switch (frames per second and
/// frame time, averaged over a second, kept in the settings file), and the short toast a screenshot leaves.
/// </summary>
public sealed class DesktopOverlay : Behaviour
{
    public const float ToastSeconds = 2.5f;

    public SceneObject? frameRate, toast;
    public Text? frameRateText, toastText;

    private double _sampleSeconds;
    private int _sampleFrames;
    private float _toastLeft;
    private Action<string?, string?>? _onShot;

    protected override void OnStart()
    {
        toast?.SetActive(false);
        _onShot = (path, why) => Toast(path != null ? "Screenshot saved: " + Path.GetFileName(path) : "Screenshot not saved: " + why);
        Runtime.Services.Screenshots.Finished += _onShot;
    }

    protected override void OnQuit()
    {
        if (_onShot != null) Runtime.Services.Screenshots.Finished -= _onShot;
    }

    public void Toast(string message)
    {
        if (toastText != null) toastText.Value = message;
        toast?.SetActive(true);
        _toastLeft = ToastSeconds;
    }

    protected override void OnFrame()
    {
        float real = Runtime.Time.RealDeltaTime;
        var display = Runtime.Services.Settings.Display;
        if (Runtime.Input.FrameRatePressed)
        {
            display.ShowFrameRate = !display.ShowFrameRate;
            Runtime.Services.Settings.Save();
        }
        // Followed every frame, so the options screen's switch shows at once too.
        if (frameRate != null && frameRate.ActiveSelf != display.ShowFrameRate)
        {
            frameRate.SetActive(display.ShowFrameRate);
            _sampleSeconds = 0;
            _sampleFrames = 0;
        }
        if (frameRate is { ActiveSelf: true })
        {
            _sampleSeconds += real;
            _sampleFrames++;
            if (_sampleSeconds >= 1.0)
            {
                double ms = 1000.0 * _sampleSeconds / _sampleFrames;
                if (frameRateText != null)
                    frameRateText.Value = string.Create(CultureInfo.InvariantCulture, $"{_sampleFrames / _sampleSeconds:0} fps  {ms:0.0} ms");
                _sampleSeconds = 0;
                _sampleFrames = 0;
            }
        }
        if (_toastLeft > 0f)
        {
            // Real time: a paused level still shows the toast for its time.
            _toastLeft -= real;
            if (_toastLeft <= 0f) toast?.SetActive(false);
        }
    }
}
