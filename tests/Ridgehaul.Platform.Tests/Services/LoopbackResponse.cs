/*
 * Holds one canned response, with factories for a UTF-8 text reply and for an empty-bodied
 * redirect.
 */
using System.Text;

namespace Ridgehaul.Platform.Tests.Services;

/// <summary>What the loopback server sends back. SendLength false makes a close-delimited body.</summary>
internal sealed record LoopbackResponse(int Status, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null,
    bool SendLength = true)
{
    public static LoopbackResponse Text(int status, string body) => new(status, Encoding.UTF8.GetBytes(body),
        new Dictionary<string, string> { ["Content-Type"] = "text/plain; charset=utf-8" });

    /// <summary>
    /// The location is sent exactly as given, so tests can use relative addresses or schemes a
    /// client must refuse.
    /// </summary>
    public static LoopbackResponse Redirect(int status, string location) => new(status, Array.Empty<byte>(),
        new Dictionary<string, string> { ["Location"] = location });
}
