namespace Ridgehaul.Platform;

/// <summary>
/// HTTP GET for the game. Only http and https addresses. The callback always runs on the main
/// thread, never synchronously inside the call, and every failure arrives as a failed result.
/// </summary>
public interface IWebRequests
{
    /// <param name="maxBytes">Body limit for this call; null uses the configured one.</param>
    void GetText(string url, Action<WebTextResult> done, int? maxBytes = null);

    /// <param name="limits">Size and dimension limits for this call; null uses the configured ones.</param>
    void GetPicture(string url, Action<WebPictureResult> done, PictureLimits? limits = null);
}
