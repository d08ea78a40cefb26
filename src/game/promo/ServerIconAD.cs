using System.Collections;
using System.Diagnostics;
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>
/// Fetches the maker's list of other apps once per run, keeps the ones switched on that are not
/// this app, downloads their icons and switches on one placement per kept entry. The first one
/// made is kept across loads and takes over the panel of each later scene that holds a copy; in
/// those scenes it also handles the back key, unless the scene keeps the key for itself.
/// </summary>
public sealed class ServerIconAD : Behaviour
{
    public const int MaxListBytes = 1024 * 1024;

    /// <summary>Entries read from one list; the panel has four slots, so more is only a cost.</summary>
    public const int MaxEntries = 32;

    /// <summary>Longest side an icon is kept at: a slot shows 160 units, 240 pixels at 1080p.</summary>
    public const int IconSide = 256;

    public static readonly PictureLimits IconLimits = new(4 * 1024 * 1024, 1024, 1024) { FitWithin = IconSide };

    // Broken pieces count too, so a body of nothing but "}" costs no more than a full list.
    private const int MaxPieces = 2 * MaxEntries;
    private const int MaxSkipLines = 8;
    // Longer bodies are read on a worker so the frame does not wait for them.
    private const int InlineReadChars = 16 * 1024;

    private static ServerIconAD? _instance;

    public List<IconAd> fetchedAds = new();
    public bool adsFetched;
    public int waitTime = 1;
    public string? fetchURL;
    public SceneObject? AdsPanel;
    public List<SceneObject> iconsPlacements = new();
    public SceneObject? moreGamesButton;
    public float lastEscape;

    /// <summary>
    /// Whether the back key switches scenes in the scene that holds this; off where the screen
    /// gives the key a meaning of its own, such as the main menu's exit question.
    /// </summary>
    public bool backKeySwitchesScenes = true;

    // The scene whose copy of the component this one stands for; the back key is ours only there.
    private Scene? _holder;

    /// <summary>The one live component; one left behind by a replaced runtime is none.</summary>
    public static ServerIconAD? serverAdInstance
    {
        get => _instance is { Owner: { IsDestroyed: false, Scene: { } scene } } && scene.Runtime == Runtime.Current ? _instance : null;
        set => _instance = value;
    }

    /// <summary>How many list requests have been sent (tries while offline send none).</summary>
    public int RequestsSent { get; private set; }

    protected override void OnCreate()
    {
        var live = serverAdInstance;
        if (live != null)
        {
            // The kept one's panel and placements went with the scene it came from: it takes
            // over this scene's ones before this copy goes.
            live.TakeOverSceneObjects(this);
            Scene.Destroy(Owner);
            return;
        }
        serverAdInstance = this;
        _holder = Owner.Scene;
        Runtime.KeepAcrossLoads(Owner);
        foreach (var p in iconsPlacements) p.SetActive(false);
        if (string.IsNullOrEmpty(fetchURL))
        {
            Runtime.Log.Info("No promotion address configured; more games stays hidden.");
            moreGamesButton?.SetActive(false);
            return;
        }
        StartRoutine(GetRequest(fetchURL));
    }

    protected override void OnFrame()
    {
        if (!Runtime.Input.BackPressed || !backKeySwitchesScenes || _holder != Runtime.ActiveScene) return;
        float now = (float)Runtime.Time.RealTime;
        if (now - lastEscape <= 1f) return;
        lastEscape = now;
        Runtime.Scenes.Load(Runtime.ActiveSceneIndex == 0 ? 1 : 0);
    }

    private IEnumerator GetRequest(string url)
    {
        var log = Runtime.Log;
        var services = Runtime.Services;
        if (!services.Device.IsNetworkReachable)
        {
            yield return RetryLater(url);
            yield break;
        }

        WebTextResult? answer = null;
        RequestsSent++;
        services.Web.GetText(url, r => answer = r, MaxListBytes);
        while (answer == null) yield return null;

        log.Info(answer.StatusCode.ToString());
        if (!answer.Ok || answer.StatusCode != 200 || answer.Text == null)
        {
            log.Info("webRequest.isNetworkError");
            log.Info(LogText.Clean(answer.Error ?? $"HTTP {answer.StatusCode}"));
            // An unhappy server gets the same growing pause as a missing network, not a flood,
            // and on the real clock: a headless run's game clock can race through a minute a second.
            yield return RetryLater(url, Stopwatch.GetTimestamp());
            yield break;
        }

        string body = answer.Text;
        List<IconAd> read;
        if (body.Length <= InlineReadChars)
        {
            read = ReadList(body, log);
        }
        else
        {
            var lines = new HeldLines();
            var reading = Task.Run(() => ReadList(body, lines));
            while (!reading.IsCompleted) yield return null;
            lines.WriteTo(log);
            read = reading.IsCompletedSuccessfully ? reading.Result : new List<IconAd>();
        }
        fetchedAds.AddRange(read);

        string own = services.Device.StoreIdentifier;
        fetchedAds.RemoveAll(ad => !ad.active || string.Equals(ad.bundle_id, own, StringComparison.Ordinal));
        for (int i = 0; i < fetchedAds.Count; i++)
        {
            log.Info("fetched " + i);
            StartRoutine(GetTextureForAds(fetchedAds[i]));
        }
        adsFetched = true;
        ShowPlacements();
    }

    /// <param name="failedAt">Stopwatch time of a failed request; the wait then lasts at least as long in real time.</param>
    private IEnumerator RetryLater(string url, long? failedAt = null)
    {
        float wait = waitTime;
        yield return Wait.Seconds(wait);
        if (failedAt is long since)
        {
            while (Stopwatch.GetElapsedTime(since).TotalSeconds < wait) yield return null;
        }
        if (waitTime <= 9) waitTime++;
        StartRoutine(GetRequest(url));
    }

    /// <summary>
    /// Reads the server's list: objects are cut apart at each "}" and read one by one. An entry
    /// that does not read as an object is logged and skipped. At most <see cref="MaxEntries"/>
    /// entries are read, from at most twice as many pieces; the work is linear in the body and
    /// nothing of the body itself is logged. Never throws. Safe off the main thread with a log
    /// that is.
    /// </summary>
    public static List<IconAd> ReadList(string? body, IDevLog? log = null)
    {
        var ads = new List<IconAd>();
        if (string.IsNullOrEmpty(body)) return ads;
        int pieces = 0, skipped = 0;
        try
        {
            int start = 0;
            while (ads.Count < MaxEntries && pieces < MaxPieces)
            {
                int end = body.IndexOf('}', start);
                if (end < 0) break;
                // Drop the piece's first character ("[" or ","), put the "}" back.
                string json = end - start > 1 ? string.Concat(body.AsSpan(start + 1, end - start - 1), "}") : "}";
                start = end + 1;
                int index = pieces++;
                var ad = IconAd.CreateIconFromJSON(json, out string? error);
                if (ad != null)
                {
                    ads.Add(ad);
                    continue;
                }
                if (++skipped <= MaxSkipLines)
                    log?.Error($"Promotion entry {index} skipped: {LogText.Clean(error)}");
            }
            bool more = body.IndexOf('}', start) >= 0;
            log?.Info($"Promotion list: {body.Length} characters, {ads.Count} entries read from {pieces} pieces" +
                      (skipped > 0 ? $", {skipped} skipped" : "") + (more ? "; the rest is not read" : ""));
        }
        catch (Exception e)
        {
            // Last line of defence: a broken list must never take the menu down.
            log?.Error($"Promotion list reading stopped: {LogText.Clean(e.Message)}");
        }
        return ads;
    }

    private IEnumerator GetTextureForAds(IconAd ad)
    {
        var log = Runtime.Log;
        if (!IsWebAddress(ad.image_link))
        {
            log.Info("www.isNetworkError || www.isHttpError");
            log.Info($"picture address is not http or https: {LogText.Clean(ad.image_link)}");
            yield break;
        }
        WebPictureResult? answer = null;
        Runtime.Services.Web.GetPicture(ad.image_link!, r => answer = r, IconLimits);
        while (answer == null) yield return null;
        if (!answer.Ok || answer.Picture == null)
        {
            log.Info("www.isNetworkError || www.isHttpError");
            log.Info(LogText.Clean(answer.Error ?? $"HTTP {answer.StatusCode}"));
            yield break;
        }
        ad.TakePicture(answer.Picture);
    }

    private static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private void ShowPlacements()
    {
        int n = Math.Min(fetchedAds.Count, iconsPlacements.Count);
        for (int i = 0; i < n; i++) iconsPlacements[i].SetActive(true);
        if (fetchedAds.Count == 0) AdsPanel?.SetActive(false);
    }

    private void TakeOverSceneObjects(ServerIconAD copy)
    {
        AdsPanel = copy.AdsPanel;
        iconsPlacements = copy.iconsPlacements;
        moreGamesButton = copy.moreGamesButton;
        backKeySwitchesScenes = copy.backKeySwitchesScenes;
        _holder = copy.Owner.Scene;
        foreach (var p in iconsPlacements) p.SetActive(false);
        if (string.IsNullOrEmpty(fetchURL)) moreGamesButton?.SetActive(false);
        if (adsFetched) ShowPlacements();
    }

    public void ShowAdsPanel() => AdsPanel?.SetActive(true);

    public void HideAdsPanel() => AdsPanel?.SetActive(false);

    public void MoreGamesClicked()
    {
        if (fetchedAds.Count > 0)
        {
            AdsPanel?.SetActive(true);
            moreGamesButton?.SetActive(false);
        }
        else
        {
            AdsPanel?.SetActive(false);
        }
    }

    public void CancelMoreGames()
    {
        AdsPanel?.SetActive(false);
        moreGamesButton?.SetActive(true);
    }

    /// <summary>Keeps a worker's log lines until the main thread writes them out in order.</summary>
    private sealed class HeldLines : IDevLog
    {
        private readonly List<(bool Error, string Text)> _lines = new();

        public void Info(string message) { lock (_lines) _lines.Add((false, message)); }
        public void Error(string message) { lock (_lines) _lines.Add((true, message)); }

        public void WriteTo(IDevLog log)
        {
            lock (_lines)
            {
                foreach (var (error, text) in _lines)
                {
                    if (error) log.Error(text);
                    else log.Info(text);
                }
                _lines.Clear();
            }
        }
    }
}
