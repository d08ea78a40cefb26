using System.Diagnostics;
using Raylib_cs;

namespace Ridgehaul.Platform;

/// <summary>
/// Runs the frame in a real window: Raylib's frame time in, keyboard, mouse and gamepad read at
/// input time, the scene and the UI drawn at draw time. One window per process.
/// </summary>
public sealed class WindowHost : IFrameHooks
{
    private readonly DeviceInput _devices = new();
    private readonly UiPointerRouter _pointer = new();
    private FrameSampler _sampler = new();
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private WindowOptions _options = new();
    private Runtime? _runtime;
    private Stopwatch _clock = new();
    private bool _screenshotDone;
    private DisplayApplier? _display;
    // A window dragged or resized by hand is saved once it has been still for a moment, not every frame.
    private double _displaySaveAt = double.PositiveInfinity;
    private Task<Sprite>? _icon;
    private int _framesDrawn;
    // Frames in a row left as they were on screen because nothing changed.
    private const int MaxFramesKept = 30;
    private int _framesKept;
    // Redraws in a row that drew the UI only where the 3D picture changed.
    private const int MaxFramesUiKept = 60;
    private int _uiKeptFor;
    private Action? _redrawUi;
    // On a software rasteriser a drawn frame is handed to its threads and shown at the start of the
    // next frame's drawing, so they shade it while the next frame's game logic runs, instead of the
    // swap waiting for them with nothing else to do.
    private bool _deferSwap, _swapPending;
    private int _lastUi;
    private int _displayRate = 60;
    private long _frameStart;
    private long _lastDrawn;

    /// <summary>Where the last screenshot went, once taken.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Opens the window, runs frames until it is closed or the game quits, then runs the quit steps.</summary>
    public FrameStats Run(Runtime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A window is already open in this process.");
        _runtime = runtime;
        _options = options;
        _screenshotDone = options.ScreenshotPath == null;
        _icon = options.Icon;
        _framesDrawn = 0;
        _sampler = new FrameSampler();
        _frameStart = 0;
        _framesKept = 0;

        var quality = RenderQuality.ForLevel(runtime.Services.Quality.Level);
        var settings = runtime.Services.Settings;
        if (options.Width is int w && options.Height is int h) (settings.Display.Width, settings.Display.Height) = (w, h);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !options.Bench && settings.Display.VSync) flags |= ConfigFlags.VSyncHint;
        // Multisampling nearly doubles the frame time of a software rasteriser; on a GPU it is cheap.
        bool msaa = quality.Msaa && !LikelySoftwareRendering();
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        // The fonts need no window: they are rasterised while it opens.
        var fonts = UiRenderer.BakeFonts();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, settings.Display.Width), Math.Max(64, settings.Display.Height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open (is there a display?).");
        // Vsync is only a hint, and a virtual or software display ignores it: without a cap at the display
        // rate an idle menu redraws as fast as the rasteriser's threads allow and keeps several cores busy.
        _displayRate = DisplayRate();
        _display = new DisplayApplier(new RaylibWindow(), options.Bench || !options.VSync, _displayRate);
        if (_display.Place(settings.Display, runtime.Log)) settings.Save();
        runtime.Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {quality.Level}{(msaa ? ", 4x MSAA" : quality.Msaa ? ", no MSAA (no GPU found)" : "")}{(options.Bench ? ", bench" : "")}.");

        var previousHooks = runtime.Hooks;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _display.Apply(settings.Display);
            SilenceLibraryScreenshotKey(runtime.Log);
            GlfwMouseHook.Install(_devices.Latch, runtime.Log);
            _scene = new SceneRenderer(runtime.Log);
            _deferSwap = _scene.IsSoftware;
            _ui = new UiRenderer(runtime.Log, fonts);
            runtime.Hooks = this;
            _clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                if (options.QuitAfterSeconds is float limit && _clock.Elapsed.TotalSeconds >= limit) break;
                if (_icon is { IsCompleted: true }) SetIcon(runtime.Log);
                if (_clock.Elapsed.TotalSeconds >= options.BenchWarmupSeconds) _sampler.StartTiming();
                _sampler.BeginFrame();
                // Timed here rather than by the swap, which a frame left as it was never reaches.
                long now = Stopwatch.GetTimestamp();
                float delta = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds;
                _frameStart = now;
                runtime.Frame(delta);
                _sampler.EndFrame(_scene?.Counts ?? default);
            }
            if (!double.IsPositiveInfinity(_displaySaveAt)) settings.Save();
            runtime.Shutdown();
        }
        finally
        {
            runtime.Hooks = previousHooks;
            _pointer.Cancel();
            GlfwMouseHook.Uninstall();
            _ui?.Dispose();
            _scene?.Dispose();
            _ui = null;
            _scene = null;
            Raylib.CloseWindow();
        }
        var stats = _sampler.Result() with { Frames = _framesDrawn };
        runtime.Log.Info($"Window closed after {stats}.");
        return stats;
    }

    void IFrameHooks.PollInput(InputState input)
    {
        _devices.Read(input);
        if (_devices.ToggleFullscreen) Raylib.ToggleBorderlessWindowed();
        if (_runtime != null && _display != null)
        {
            var settings = _runtime.Services.Settings;
            _runtime.Audio.FocusLost = !Raylib.IsWindowFocused();
            double now = _clock.Elapsed.TotalSeconds;
            if (_display.Apply(settings.Display)) _displaySaveAt = now + 1.0;
            if (now >= _displaySaveAt)
            {
                _displaySaveAt = double.PositiveInfinity;
                settings.Save();
            }
        }
        if (_runtime != null)
        {
            _runtime.Screen = Canvas.ScreenBox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _pointer.Update(_runtime, input, _runtime.Screen);
        }
    }

    void IFrameHooks.Present(Runtime runtime)
    {
        if (_scene == null || _ui == null) return;
        int renderWidth = Raylib.GetRenderWidth(), renderHeight = Raylib.GetRenderHeight();
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        bool sceneSame = _scene.Prepare(runtime, renderWidth, renderHeight);
        int ui = _ui.Layout(runtime, screenWidth, screenHeight);
        bool uiSame = ui == _lastUi;
        _lastUi = ui;
        // Nothing moved and the UI shows the same: the picture on screen is still right, so an idle
        // menu costs next to nothing. Now and then it is drawn anyway, in case the window lost it.
        // A view that asks for fewer redraws keeps its picture until its next turn, unless the UI changed.
        int rateLimit = _scene.RedrawRateLimit;
        bool early = rateLimit > 0 && Stopwatch.GetElapsedTime(_lastDrawn).TotalSeconds < 1.0 / rateLimit - 0.002;
        if ((sceneSame || early) && uiSame && !_options.Bench && _screenshotDone && _framesDrawn > 0 && _framesKept < MaxFramesKept
            && !runtime.Services.Settings.Display.ShowFrameRate && !runtime.Input.ScreenshotPressed)
        {
            _framesKept++;
            // A change left undrawn for now must still be drawn once the scene comes to rest.
            if (!sceneSame) _scene.ChangeLeftUndrawn();
            ShowPendingFrame();
            Raylib.PollInputEvents();
            WaitForNextFrame();
            return;
        }
        _framesKept = 0;
        _lastDrawn = Stopwatch.GetTimestamp();
        // The shadow maps and a kept backdrop are not the window's picture: on a software rasteriser
        // they are drawn while the last frame is still being shaded, before it is shown.
        _scene.DrawOffscreen(runtime, renderWidth, renderHeight);
        ShowPendingFrame();
        Raylib.BeginDrawing();
        // A UI that stays the same is kept over a still menu's backdrop and drawn again only where
        // the 3D picture is; now and then it is drawn whole and kept afresh.
        bool sameSize = renderWidth == screenWidth && renderHeight == screenHeight;
        bool keepUi = uiSame && sameSize && ++_uiKeptFor < MaxFramesUiKept;
        if (!keepUi) _uiKeptFor = 0;
        _scene.Draw(runtime, keepUi ? ui : null);
        if (_scene.UiMissingOnlyIn is { } boxes) _ui.Draw(screenHeight, boxes);
        else _ui.Draw(screenHeight);
        if (uiSame && sameSize) _scene.KeepUi(ui, _redrawUi ??= () => _ui?.Redraw(Raylib.GetScreenHeight()));
        if (!_screenshotDone && _clock.Elapsed.TotalSeconds >= _options.ScreenshotAfterSeconds) SaveScreenshot(runtime);
        if (runtime.Input.ScreenshotPressed) SavePlayerScreenshot(runtime);
        // The library's own F12 shot fails on purpose (see SilenceLibraryScreenshotKey); its warnings
        // about that would reach the terminal, which shows errors only. It looks at the key after the
        // input is polled inside EndDrawing, so the whole call is kept quiet.
        _framesDrawn++;
        // A scene load next frame would keep this frame off the screen for its whole length.
        if (_deferSwap && runtime.Scenes.Pending == null)
        {
            Rlgl.DrawRenderBatchActive();
            SoftwareGl.Flush();
            _swapPending = true;
            if (_display?.FrameCap > 0) WaitForNextFrame();
            Raylib.PollInputEvents();
            return;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.EndDrawing();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private void ShowPendingFrame()
    {
        if (!_swapPending) return;
        _swapPending = false;
        Raylib.SwapScreenBuffer();
    }

    private unsafe void SetIcon(IDevLog log)
    {
        var task = _icon!;
        _icon = null;
        if (!task.IsCompletedSuccessfully || task.Result.Rgba is not { } rgba)
        {
            log.Error($"The window icon could not be drawn: {task.Exception?.InnerException?.Message ?? "no pixels"}");
            return;
        }
        fixed (byte* pixels = rgba)
        {
            Raylib.SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = task.Result.Width,
                Height = task.Result.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>The screenshot key: the finished frame, read back and handed to the game's screenshot folder.</summary>
    private static unsafe void SavePlayerScreenshot(Runtime runtime)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            runtime.Services.Screenshots.Save(pixels, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The window library saves its own "screenshotNNN.png" on F12 into the folder it was started
    /// from, and has no switch for it. It takes that folder when the window opens and refreshes it
    /// only when asked for the working folder, so it is asked once from a folder that is then
    /// removed: its own shot has nowhere to go, and only the game's screenshot is written.
    /// </summary>
    private static unsafe void SilenceLibraryScreenshotKey(IDevLog log)
    {
        string here = Directory.GetCurrentDirectory();
        string gone = Path.Combine(Path.GetTempPath(), $"ridgehaul-no-shots-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(gone);
            Directory.SetCurrentDirectory(gone);
            Raylib.GetWorkingDirectory();
        }
        catch (IOException e)
        {
            log.Info($"The window library's own F12 screenshot stays on: {e.Message}");
        }
        finally
        {
            Directory.SetCurrentDirectory(here);
            try { Directory.Delete(gone); }
            catch (IOException) { }
        }
    }

    /// <summary>Sleeps out the rest of a frame at the cap, as the swap would have.</summary>
    private void WaitForNextFrame()
    {
        int cap = _display?.FrameCap is > 0 and var applied ? applied : _displayRate;
        double left = 1.0 / cap - Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>The display's refresh rate, or 60 where the display does not say.</summary>
    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate is >= 24 and <= 500 ? rate : 60;
    }

    /// <summary>On Linux, Mesa falls back to its CPU rasteriser when there is no render node or when told to.</summary>
    private static bool LikelySoftwareRendering() =>
        OperatingSystem.IsLinux() && (!Directory.Exists("/dev/dri") || Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true");

    /// <summary>Reads back the finished frame before it is swapped away.</summary>
    private void SaveScreenshot(Runtime runtime)
    {
        _screenshotDone = true;
        string path = Path.GetFullPath(_options.ScreenshotPath!);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path))
            {
                ScreenshotWritten = path;
                runtime.Log.Info($"Screenshot saved to {path}");
            }
            else runtime.Log.Error($"Could not save the screenshot to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
