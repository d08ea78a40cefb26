/*
 * Runs WebRequests against a loopback server to check text and picture downloads, redirects,
 * limits, timeouts and failures. Route maps each request path to a canned response, and the Text
 * and Picture helpers start a call and pump the queue until its callback arrives. The pump also
 * asserts that the callback did not run inside the call and came on the test's own thread, so each
 * test using it covers that as well. Failures are expected as results with an error text, not as
 * exceptions. The last test puts FakeWebRequests through the same queue.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ridgehaul.Platform.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    /// <summary>
    /// Four RGBA pixels of four bytes each. The last has alpha 40, so a decoder that dropped or
    /// multiplied in the alpha would be caught.
    /// </summary>
    private static readonly byte[] TwoByTwo =
    {
        255, 0, 0, 255,   0, 255, 0, 255,
        0, 0, 255, 255,   10, 20, 30, 40,
    };

    private readonly MemoryLog _log = new();
    private readonly MainThreadQueue _queue;
    private readonly LoopbackHttpServer _server;
    private readonly WebRequests _web;

    public WebRequestsTests()
    {
        _queue = new MainThreadQueue(_log);
        // Route uses _server for absolute redirects; it runs only when a request arrives, by which
        // time the field is set.
        _server = new LoopbackHttpServer(Route);
        _web = new WebRequests(_queue);
    }

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Called on the server's background tasks, so it reads only data that stays fixed during a
    /// test.
    /// </summary>
    private LoopbackResponse? Route(string path)
    {
        if (path.StartsWith("/chain/", StringComparison.Ordinal))
        {
            // The number is how many redirects remain: /chain/2 leads to /chain/1, then to
            // /chain/0, which answers with text.
            int left = int.Parse(path["/chain/".Length..]);
            if (left == 0) return LoopbackResponse.Text(200, "end of chain");
            // Alternate relative and absolute forms.
            return left % 2 == 0
                ? LoopbackResponse.Redirect(302, $"/chain/{left - 1}")
                : LoopbackResponse.Redirect(301, _server.Url($"/chain/{left - 1}"));
        }
        if (path.StartsWith("/bom/", StringComparison.Ordinal))
        {
            // The path carries an index into BomContentTypes, and a null entry sends no
            // Content-Type header at all.
            string? type = BomContentTypes[int.Parse(path["/bom/".Length..])];
            var headers = type is null ? null : new Dictionary<string, string> { ["Content-Type"] = type };
            return new LoopbackResponse(200, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[{\"id\":1}]")], headers);
        }
        return path switch
        {
            "/hello" => LoopbackResponse.Text(200, "héllo, ridge"),
            "/to-file" => LoopbackResponse.Redirect(302, "file:///etc/passwd"),
            "/to-js" => LoopbackResponse.Redirect(307, "javascript:alert(1)"),
            "/big-declared" => new LoopbackResponse(200, new byte[5000]),
            "/big-undeclared" => new LoopbackResponse(200, new byte[200_000], SendLength: false),
            "/png" => new LoopbackResponse(200, TestPng.Encode(2, 2, TwoByTwo)),
            "/png-wide" => new LoopbackResponse(200, TestPng.Encode(1100, 1, new byte[1100 * 4])),
            "/png-huge-header" => new LoopbackResponse(200, TestPng.HeaderOnly(5000, 5000)),
            "/png-corrupt" => new LoopbackResponse(200, TestPng.HeaderOnly(4, 4)),
            "/garbage" => new LoopbackResponse(200, Encoding.ASCII.GetBytes("hello, this is not a picture at all")),
            "/hang" => null,
            _ => LoopbackResponse.Text(404, "nothing here"),
        };
    }

    /// <summary>
    /// Leaving maxBytes null keeps the client's default limit.
    /// </summary>
    private WebTextResult Text(string url, int? maxBytes = null) =>
        QueuePump.Until<WebTextResult>(_queue, done => _web.GetText(url, done, maxBytes));

    private WebPictureResult Picture(string url, PictureLimits? limits = null) =>
        QueuePump.Until<WebPictureResult>(_queue, done => _web.GetPicture(url, done, limits));

    [Fact]
    public void Text_200_delivers_the_body_on_the_main_thread()
    {
        WebTextResult r = Text(_server.Url("/hello"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal(200, r.StatusCode);
        // The é takes two bytes in UTF-8, so a wrong decoding would change the text.
        Assert.Equal("héllo, ridge", r.Text);
    }

    /// <summary>
    /// The entries cover a missing, plain, quoted and unknown charset, a binary type and no header.
    /// The theory below refers to them by index, so a new entry needs its own InlineData.
    /// </summary>
    private static readonly string?[] BomContentTypes =
    {
        "application/json", "application/json; charset=utf-8", "text/plain; charset=\"UTF-8\"",
        "application/json; charset=no-such-charset", "application/octet-stream", null,
    };

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_leading_byte_order_mark_is_dropped_whatever_the_content_type(int type)
    {
        WebTextResult r = Text(_server.Url("/bom/" + type));

        Assert.True(r.Ok, r.Error);
        Assert.Equal("[{\"id\":1}]", r.Text);
    }

    [Fact]
    public void Text_404_is_a_failure_with_the_status()
    {
        WebTextResult r = Text(_server.Url("/missing"));

        Assert.False(r.Ok);
        Assert.Equal(404, r.StatusCode);
        Assert.Contains("404", r.Error);
        Assert.Null(r.Text);
    }

    [Fact]
    public void Five_redirects_are_followed_with_relative_and_absolute_locations()
    {
        // The hops are 5 to 4, 3, 2, 1 and 0, exactly five. Odd steps send absolute locations and
        // even ones relative.
        WebTextResult r = Text(_server.Url("/chain/5"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal("end of chain", r.Text);
        Assert.Contains("/chain/0", _server.Paths);
    }

    [Fact]
    public void A_sixth_redirect_is_refused()
    {
        WebTextResult r = Text(_server.Url("/chain/6"));

        Assert.False(r.Ok);
        Assert.Contains("redirects", r.Error);
        // Five hops end at /chain/1; its redirect would be the sixth, so /chain/0 must never be
        // requested.
        Assert.DoesNotContain("/chain/0", _server.Paths);
    }

    [Theory]
    [InlineData("/to-file", "file")]
    [InlineData("/to-js", "javascript")]
    public void Redirect_to_a_non_http_scheme_is_refused(string path, string scheme)
    {
        WebTextResult r = Text(_server.Url(path));

        Assert.False(r.Ok);
        Assert.Contains($"'{scheme}'", r.Error);
    }

    [Theory]
    [InlineData("/big-declared")]
    [InlineData("/big-undeclared")]
    public void A_body_over_the_limit_fails(string path)
    {
        // One response declares 5,000 bytes up front; the other sends 200,000 with no length, so
        // the limit must also hold while reading.
        WebTextResult r = Text(_server.Url(path), maxBytes: 1000);

        Assert.False(r.Ok);
        Assert.Equal(200, r.StatusCode);
        Assert.Contains("1000-byte limit", r.Error);
        Assert.Null(r.Text);
    }

    [Fact]
    public void A_body_under_a_raised_limit_is_read_in_full()
    {
        WebTextResult r = Text(_server.Url("/big-undeclared"), maxBytes: 300_000);

        Assert.True(r.Ok, r.Error);
        // The body is all zero bytes, each decoding to one character, so the text length equals
        // the byte count.
        Assert.Equal(200_000, r.Text!.Length);
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        // This client has a 300 ms timeout but shares the queue, so the pump still delivers its
        // callback.
        using var impatient = new WebRequests(_queue, new WebRequestOptions { TotalTimeout = TimeSpan.FromMilliseconds(300) });

        WebTextResult r = QueuePump.Until<WebTextResult>(_queue, done => impatient.GetText(_server.Url("/hang"), done));

        Assert.False(r.Ok);
        // Status 0 means that no response was received.
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_failure_with_no_status()
    {
        // Binding and then releasing a free port yields a number on which nothing is listening, so
        // the connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        WebTextResult r = Text($"http://127.0.0.1:{port}/");

        Assert.False(r.Ok);
        Assert.Equal(0, r.StatusCode);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Non_http_addresses_fail_through_the_queue(string url)
    {
        // Even an address rejected at once must answer through the queue, because the pump fails
        // if the callback runs inside the call.
        WebTextResult r = Text(url);

        Assert.False(r.Ok);
        Assert.Equal(0, r.StatusCode);
        Assert.Empty(_server.Paths);
    }

    [Fact]
    public void A_png_is_decoded_to_rgba()
    {
        WebPictureResult r = Picture(_server.Url("/png"));

        Assert.True(r.Ok, r.Error);
        Assert.Equal(2, r.Picture!.Width);
        Assert.Equal(2, r.Picture.Height);
        Assert.Equal(TwoByTwo, r.Picture.Rgba);
    }

    /// <summary>
    /// The 1100x1 picture breaks only the width limit. The 5000x5000 one has broken image data, so
    /// getting a size error instead of a decoding error shows that the header is checked first.
    /// </summary>
    [Theory]
    [InlineData("/png-wide", "1100x1")]
    [InlineData("/png-huge-header", "5000x5000")]
    public void A_picture_over_the_dimension_limit_is_refused_before_decoding(string path, string size)
    {
        WebPictureResult r = Picture(_server.Url(path));

        Assert.False(r.Ok);
        Assert.Contains(size, r.Error);
        Assert.Contains("limit is 1024x1024", r.Error);
    }

    [Fact]
    public void A_per_call_dimension_limit_applies()
    {
        // The same 2x2 picture is accepted under the default limits, so only the 1x1 limit can
        // refuse it.
        WebPictureResult r = Picture(_server.Url("/png"), new PictureLimits(1024, 1, 1));

        Assert.False(r.Ok);
        Assert.Contains("limit is 1x1", r.Error);
    }

    /// <summary>
    /// The corrupt picture has a valid 4x4 header, so it passes the size check and fails only at
    /// decoding.
    /// </summary>
    [Theory]
    [InlineData("/garbage", "not a PNG")]
    [InlineData("/png-corrupt", "could not be decoded")]
    [InlineData("/missing", "404")]
    public void Unusable_pictures_fail_with_a_reason(string path, string reason)
    {
        WebPictureResult r = Picture(_server.Url(path));

        Assert.False(r.Ok);
        Assert.Null(r.Picture);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void The_fake_answers_from_its_table_through_the_queue()
    {
        var fake = new FakeWebRequests(_queue);
        fake.SetText("https://a.test/x", WebTextResult.Success("canned"));

        WebTextResult hit = QueuePump.Until<WebTextResult>(_queue, done => fake.GetText("https://a.test/x", done));
        // No entry was set for this address, so the fake must report a failure and still record
        // the request.
        WebPictureResult miss = QueuePump.Until<WebPictureResult>(_queue, done => fake.GetPicture("https://a.test/y", done));

        Assert.Equal("canned", hit.Text);
        Assert.False(miss.Ok);
        Assert.Equal(new[] { "https://a.test/x", "https://a.test/y" }, fake.RequestedUrls);
    }
}
