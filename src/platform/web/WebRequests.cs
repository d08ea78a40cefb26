/*
 * Fetches text and pictures over HTTP and hands each outcome to a callback through the main-thread
 * queue. GetText and GetPicture supply only the fetch-and-decode step; Start checks the address,
 * runs that step on the thread pool under a time limit, and turns exceptions into failed results.
 * FetchAsync follows redirects and enforces the body limit, signalling trouble by throwing. An
 * Attempt object carries the latest HTTP status from the fetch back to Start, so failures can
 * report it too. Dispose cancels running work through a token shared by the requests.
 */
using System.Net;
using System.Text;
using StbImageSharp;

namespace Ridgehaul.Platform;

/// <summary>
/// HTTP GET on a shared HttpClient. Work runs on the thread pool; results come back through
/// the main-thread queue. Redirects are followed here rather than by the handler so each hop
/// can be checked (http/https only, bounded count), and bodies are read in chunks so an
/// oversized one is cut off instead of filling memory.
/// </summary>
public sealed class WebRequests : IWebRequests, IDisposable
{
    /// <summary>
    /// Size of each read, and the starting buffer capacity when the server declares no positive
    /// length.
    /// </summary>
    private const int ChunkBytes = 16 * 1024;

    private readonly IMainThreadQueue _queue;
    private readonly WebRequestOptions _options;
    // Made on the first request: most runs ask for nothing, and making one costs a start-up some 15 ms.
    private readonly Lazy<HttpClient> _client;
    /// <summary>
    /// Linked into each request's own token, so cancelling this one source stops them together.
    /// </summary>
    private readonly CancellationTokenSource _shutdown = new();
    /// <summary>
    /// Volatile because Dispose and the request methods may be called from different threads.
    /// </summary>
    private volatile bool _disposed;

    public WebRequests(IMainThreadQueue queue, WebRequestOptions? options = null)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        // Later code relies on the limits and time-outs being positive, so bad values are replaced
        // once here.
        _options = Sanitise(options ?? new WebRequestOptions());
        _client = new Lazy<HttpClient>(MakeClient, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    private HttpClient MakeClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = _options.ConnectTimeout,
            AllowAutoRedirect = false,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        // The client's own time-out is off because Start applies TotalTimeout by cancellation.
        // With ResponseHeadersRead the client's time-out would stop counting once headers arrive,
        // leaving the body read without a limit.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Ridgehaul/0.1");
        return client;
    }

    public WebRequestOptions Options => _options;

    public void GetText(string url, Action<WebTextResult> done, int? maxBytes = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Null, zero and negative limits all fall back to the configured one.
        int limit = maxBytes is > 0 ? maxBytes.Value : _options.MaxTextBytes;
        Start(url, done, WebTextResult.Failure, async (uri, attempt, ct) =>
        {
            Body body = await FetchAsync(uri, limit, attempt, ct).ConfigureAwait(false);
            return WebTextResult.Success(DecodeText(body), attempt.Status);
        });
    }

    public void GetPicture(string url, Action<WebPictureResult> done, PictureLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(done);
        // The limits are taken or replaced as a whole: one non-positive bound discards the
        // caller's other bounds and its FitWithin as well.
        PictureLimits l = limits is { MaxBytes: > 0, MaxWidth: > 0, MaxHeight: > 0 } ? limits : _options.Picture;
        Start(url, done, WebPictureResult.Failure, async (uri, attempt, ct) =>
        {
            Body body = await FetchAsync(uri, l.MaxBytes, attempt, ct).ConfigureAwait(false);
            return WebPictureResult.Success(DecodePicture(body.Bytes, l), attempt.Status);
        });
    }

    /// <summary>
    /// Repeated calls return early. The flag is set before cancelling so that new calls are
    /// refused, and requests cancelled midway still post a failed result. Checking IsValueCreated
    /// avoids building a client merely to dispose it.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _shutdown.Cancel();
        if (_client.IsValueCreated) _client.Value.Dispose();
    }

    /// <summary>
    /// Checks a picture's header and size, then decodes it to RGBA. Throws
    /// <see cref="InvalidDataException"/> with a readable message when it is unusable.
    /// </summary>
    internal static DecodedPicture DecodePicture(byte[] bytes, PictureLimits limits)
    {
        if (bytes.Length == 0) throw new InvalidDataException("empty picture");
        // Refused by signature before the library sees the bytes, so the outcome does not depend
        // on whether it can read them.
        if (StartsWith(bytes, "8BPS"u8) || StartsWith(bytes, "#?"u8))
            throw new InvalidDataException("picture format not supported (want PNG, JPEG, BMP, GIF or TGA)");

        // Only the header is read at this point. A small compressed file can declare a huge
        // picture, so the dimensions must pass the limits before the decoder allocates four bytes
        // for each pixel.
        ImageInfo? info;
        try
        {
            using var header = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(header);
        }
        catch (Exception)
        {
            // A header that makes the reader throw is treated like one it does not recognise.
            info = null;
        }
        if (info is not { } i)
            throw new InvalidDataException("not a PNG, JPEG, BMP, GIF or TGA picture");
        if (i.Width <= 0 || i.Height <= 0)
            throw new InvalidDataException($"picture has bad dimensions {i.Width}x{i.Height}");
        if (i.Width > limits.MaxWidth || i.Height > limits.MaxHeight)
            throw new InvalidDataException(
                $"picture is {i.Width}x{i.Height}; the limit is {limits.MaxWidth}x{limits.MaxHeight}");

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("picture could not be decoded: " + e.Message);
        }
        // The limits were checked against the header, so the decoded size must agree with it.
        // PictureShrink also indexes four bytes per pixel and would run past a shorter array. The
        // product is computed as long so it cannot overflow int.
        if (image is null || image.Data is null || image.Width != i.Width || image.Height != i.Height
            || image.Data.Length != (long)image.Width * image.Height * 4)
            throw new InvalidDataException("picture could not be decoded");
        var picture = new DecodedPicture(image.Width, image.Height, image.Data);
        return limits.FitWithin > 0 ? PictureShrink.FitWithin(picture, limits.FitWithin) : picture;
    }

    /// <summary>
    /// Runs one request and posts done once on each path, with either the work's result or one
    /// built by fail. T lets text and pictures share this handling. The address is checked before
    /// the shutdown flag, so a bad address is reported as such even after Dispose.
    /// </summary>
    private void Start<T>(string url, Action<T> done, Func<string, int, T> fail,
        Func<Uri, Attempt, CancellationToken, Task<T>> work)
    {
        if (!TryParseHttp(url, out Uri? uri, out string reason))
        {
            T refused = fail(reason, 0);
            _queue.Post(() => done(refused));
            return;
        }
        if (_disposed)
        {
            T closed = fail("web requests are shut down", 0);
            _queue.Post(() => done(closed));
            return;
        }

        _ = Task.Run(async () =>
        {
            // Made outside the try so the catch blocks can read it: a 404 throws in FetchAsync,
            // yet the result still carries status 404.
            var attempt = new Attempt();
            T result;
            try
            {
                // Cancelled by whichever comes first, shutdown or the total time-out. The one
                // timer covers all hops, the body and the wait for headers.
                using var cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
                cts.CancelAfter(_options.TotalTimeout);
                try
                {
                    result = await work(uri!, attempt, cts.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (_shutdown.IsCancellationRequested)
                {
                    // This case has to be tested first: shutdown also cancels the linked token, so
                    // the next filter would match and report a time-out.
                    result = fail("cancelled: web requests shut down", attempt.Status);
                }
                catch (OperationCanceledException) when (cts.IsCancellationRequested)
                {
                    result = fail($"timed out after {_options.TotalTimeout.TotalSeconds:0.###} s", attempt.Status);
                }
            }
            catch (OperationCanceledException)
            {
                // Not our token: the handler's connect time-out.
                result = fail($"could not connect within {_options.ConnectTimeout.TotalSeconds:0.###} s", attempt.Status);
            }
            catch (Exception e)
            {
                result = fail(Describe(e), attempt.Status);
            }
            _queue.Post(() => done(result));
        });
    }

    /// <summary>
    /// Sends one GET per hop until a response is not a redirect, then returns its body and charset.
    /// Redirect trouble, a non-success status and an oversized body are thrown as
    /// InvalidDataException, whose message Start passes to the caller.
    /// </summary>
    private async Task<Body> FetchAsync(Uri start, int maxBytes, Attempt attempt, CancellationToken ct)
    {
        Uri current = start;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, current);
            using HttpResponseMessage response = await _client.Value
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            // Recorded before any check can throw, so a later failure reports the last status
            // received.
            attempt.Status = (int)response.StatusCode;

            if (IsRedirect(response.StatusCode))
            {
                // hop counts redirects already followed. With a limit of 5, hops 0 to 4 may
                // redirect and a sixth redirect fails, so at most six requests are sent; a limit
                // of 0 refuses the first redirect.
                if (hop >= _options.MaxRedirects)
                    throw new InvalidDataException($"more than {_options.MaxRedirects} redirects");
                current = NextHop(current, response);
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new InvalidDataException($"HTTP {attempt.Status} {response.ReasonPhrase}".TrimEnd());

            long? declared = response.Content.Headers.ContentLength;
            // With no declared length this comparison is false, and the limit is then enforced
            // while reading.
            if (declared > maxBytes)
                throw new InvalidDataException($"body of {declared} bytes is over the {maxBytes}-byte limit");

            using Stream stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            byte[] bytes = await ReadBoundedAsync(stream, maxBytes, declared, ct).ConfigureAwait(false);
            return new Body(bytes, response.Content.Headers.ContentType?.CharSet);
        }
    }

    private static Uri NextHop(Uri current, HttpResponseMessage response)
    {
        // The raw header, combined with the current address: relative forms such as "/next"
        // must not be read as local file paths.
        string? location = response.Headers.TryGetValues("Location", out IEnumerable<string>? values)
            ? values.FirstOrDefault()
            : null;
        if (string.IsNullOrWhiteSpace(location))
            throw new InvalidDataException($"HTTP {(int)response.StatusCode} redirect without a Location");
        // A relative Location resolves against the address of the current hop, not the one first
        // asked for.
        if (!Uri.TryCreate(current, location.Trim(), out Uri? next))
            throw new InvalidDataException("redirect to an unreadable address");
        // The same scheme rule as TryParseHttp, repeated because a redirect target never passes
        // through there.
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            throw new InvalidDataException($"redirect to a '{next.Scheme}' address refused");
        return next;
    }

    private static async Task<byte[]> ReadBoundedAsync(Stream stream, int maxBytes, long? declared, CancellationToken ct)
    {
        // The cast fits because FetchAsync has already refused a declared length above maxBytes,
        // which is itself an int.
        using var buffer = new MemoryStream(declared is > 0 ? (int)declared.Value : ChunkBytes);
        byte[] chunk = new byte[ChunkBytes];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            // Tested before writing, so the buffer never holds more than maxBytes. With a limit of
            // 20000, reads of 16384 and 3616 bytes pass, while a second read of 3617 fails.
            if (buffer.Length + read > maxBytes)
                throw new InvalidDataException($"body is over the {maxBytes}-byte limit");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Picks the encoding in order: byte-order mark, then the header's charset, then UTF-8. The
    /// mark is sliced off because GetString would keep it as an invisible first character.
    /// </summary>
    private static string DecodeText(Body body)
    {
        ReadOnlySpan<byte> bytes = body.Bytes;
        // A byte-order mark names the encoding more surely than the header does, and is never text.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Utf8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);

        Encoding encoding = Utf8;
        if (!string.IsNullOrWhiteSpace(body.CharSet))
        {
            try
            {
                // A charset may arrive with its quotes, as in "utf-8", and GetEncoding would not
                // recognise the name with them.
                encoding = Encoding.GetEncoding(body.CharSet.Trim('"', ' '));
            }
            catch (Exception)
            {
                // Unknown charset: UTF-8 is the likeliest truth.
            }
        }
        // Malformed bytes become replacement characters here instead of failing the request.
        return encoding.GetString(bytes);
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// On true, uri is set, which is what lets Start use it without a null check; on false, reason
    /// holds the message for the caller.
    /// </summary>
    private static bool TryParseHttp(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "empty address";
            return false;
        }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed))
        {
            reason = $"not an absolute address: {url}";
            return false;
        }
        // Also stops local paths: where "/next" parses as an absolute file address, its scheme is
        // refused here.
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are fetched, not '{parsed.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "address has no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>
    /// Covers 301, 302, 303, 307 and 308. Other 3xx codes, such as 304, fall through to the success
    /// check and become failures.
    /// </summary>
    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently
        or HttpStatusCode.Found or HttpStatusCode.SeeOther
        or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool StartsWith(byte[] bytes, ReadOnlySpan<byte> magic) => bytes.AsSpan().StartsWith(magic);

    /// <summary>
    /// The outer message of a network error is often general and the inner one names the cause, so
    /// the inner text is added unless already included.
    /// </summary>
    private static string Describe(Exception e)
    {
        string text = e.Message;
        if (e.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !text.Contains(inner.Message))
            text += " (" + inner.Message + ")";
        return text;
    }

    /// <summary>
    /// Replaces each unusable value with its default and leaves the rest alone. Zero stays valid
    /// for MaxRedirects, while Picture is replaced whole if any of its three bounds is not
    /// positive.
    /// </summary>
    private static WebRequestOptions Sanitise(WebRequestOptions o)
    {
        var d = new WebRequestOptions();
        return o with
        {
            ConnectTimeout = o.ConnectTimeout > TimeSpan.Zero ? o.ConnectTimeout : d.ConnectTimeout,
            TotalTimeout = o.TotalTimeout > TimeSpan.Zero ? o.TotalTimeout : d.TotalTimeout,
            MaxRedirects = o.MaxRedirects >= 0 ? o.MaxRedirects : d.MaxRedirects,
            MaxTextBytes = o.MaxTextBytes > 0 ? o.MaxTextBytes : d.MaxTextBytes,
            Picture = o.Picture is { MaxBytes: > 0, MaxWidth: > 0, MaxHeight: > 0 } ? o.Picture : d.Picture,
        };
    }

    private sealed class Attempt
    {
        /// <summary>
        /// Stays 0 until a response arrives, which is how a failure to connect is told from an HTTP
        /// error.
        /// </summary>
        public volatile int Status;
    }

    private readonly record struct Body(byte[] Bytes, string? CharSet);
}
