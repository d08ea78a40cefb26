/*
 * Answers web requests from two dictionaries keyed by exact, case-sensitive address, one for text
 * and one for pictures. The lookup happens inside the get call and only the callback waits in the
 * queue, so an answer must be set before the request that needs it. Callers see results once the
 * queue runs its posted work.
 */
namespace Ridgehaul.Platform;

/// <summary>
/// Canned answers by address, delivered through the queue like the real thing. Addresses with
/// no canned answer fail with status 0.
/// </summary>
public sealed class FakeWebRequests : IWebRequests
{
    private readonly IMainThreadQueue _queue;
    private readonly Dictionary<string, WebTextResult> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WebPictureResult> _pictures = new(StringComparer.Ordinal);
    private readonly List<string> _requested = new();

    public FakeWebRequests(IMainThreadQueue queue)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
    }

    /// <summary>Every address asked for, text and picture alike, in order.</summary>
    public IReadOnlyList<string> RequestedUrls => _requested;

    public void SetText(string url, WebTextResult result) => _texts[url] = result;
    public void SetPicture(string url, WebPictureResult result) => _pictures[url] = result;

    /// <summary>
    /// A null callback throws before the address is recorded; a null address is recorded as "" and
    /// fails. maxBytes is not applied, so a canned text longer than it still succeeds.
    /// </summary>
    public void GetText(string url, Action<WebTextResult> done, int? maxBytes = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        _requested.Add(url ?? "");
        WebTextResult result = url is not null && _texts.TryGetValue(url, out WebTextResult? canned)
            ? canned
            : WebTextResult.Failure($"no canned answer for {url}");
        _queue.Post(() => done(result));
    }

    public void GetPicture(string url, Action<WebPictureResult> done, PictureLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        _requested.Add(url ?? "");
        WebPictureResult result = url is not null && _pictures.TryGetValue(url, out WebPictureResult? canned)
            ? canned
            : WebPictureResult.Failure($"no canned answer for {url}");
        _queue.Post(() => done(result));
    }
}
