using System.Collections;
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
    public static readonly PictureLimits IconLimits = new(4 * 1024 * 1024, 1024, 1024);

    /// <summary>The promotion list's address for this run; none means no request is ever made.</summary>
    public static string? ConfiguredUrl;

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
        if (string.IsNullOrEmpty(fetchURL)) fetchURL = ConfiguredUrl;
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
            log.Info(answer.Error ?? $"HTTP {answer.StatusCode}");
            // An unhappy server gets the same growing pause as a missing network, not a flood.
            yield return RetryLater(url);
            yield break;
        }

        string body = answer.Text;
        fetchedAds.AddRange(ReadList(body, log));

        string own = services.Device.StoreIdentifier;
        fetchedAds.RemoveAll(ad => !ad.active || string.Equals(ad.bundle_id, own, StringComparison.Ordinal));
        for (int i = 0; i < fetchedAds.Count; i++)
        {
            log.Info("fetched " + i);
            StartRoutine(GetTextureForAds(fetchedAds[i]));
        }
        log.Info(body);
        adsFetched = true;
        ShowPlacements();
    }

    private IEnumerator RetryLater(string url)
    {
        yield return Wait.Seconds(waitTime);
        if (waitTime <= 9) waitTime++;
        StartRoutine(GetRequest(url));
    }

    /// <summary>
    /// Reads the server's list: objects are cut apart at each "}" and read one by one. An entry
    /// that does not read as an object is logged and skipped. Never throws.
    /// </summary>
    public static List<IconAd> ReadList(string? body, IDevLog? log = null)
    {
        var ads = new List<IconAd>();
        if (string.IsNullOrEmpty(body)) return ads;
        log?.Info(body);
        string[] pieces = body.Split('}');
        log?.Info((pieces.Length - 1).ToString());
        for (int i = 0; i < pieces.Length - 1; i++)
        {
            string piece = pieces[i];
            log?.Info(piece);
            string json = (piece.Length > 0 ? piece[1..] : "") + "}";
            var ad = IconAd.CreateIconFromJSON(json, out string? error);
            if (ad == null)
            {
                log?.Error($"Promotion entry {i} skipped: {error}");
                continue;
            }
            ads.Add(ad);
        }
        return ads;
    }

    private IEnumerator GetTextureForAds(IconAd ad)
    {
        var log = Runtime.Log;
        if (!IsWebAddress(ad.image_link))
        {
            log.Info("www.isNetworkError || www.isHttpError");
            log.Info($"picture address is not http or https: {ad.image_link}");
            yield break;
        }
        WebPictureResult? answer = null;
        Runtime.Services.Web.GetPicture(ad.image_link!, r => answer = r, IconLimits);
        while (answer == null) yield return null;
        if (!answer.Ok || answer.Picture == null)
        {
            log.Info("www.isNetworkError || www.isHttpError");
            log.Info(answer.Error ?? $"HTTP {answer.StatusCode}");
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
}
