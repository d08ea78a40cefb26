/*
 * Decides whether an address may leave the game. TryAccept runs its checks from cheapest to most
 * specific and stops at the first that fails, giving a reason the caller can log; IsAccepted is
 * the same test without the details.
 */
namespace Ridgehaul.Platform;

/// <summary>Which addresses the game may hand to the desktop: absolute http, https or market ones.</summary>
public static class UrlPolicy
{
    public const int MaxLength = 4096;

    private static readonly string[] AllowedSchemes = { "http", "https", "market" };

    /// <summary>Checks an address; on success <paramref name="uri"/> is the parsed form.</summary>
    public static bool TryAccept(string? url, out Uri? uri, out string reason)
    {
        // Stays null on every refusal and is set only after the last check.
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "empty address";
            return false;
        }
        if (url.Length > MaxLength)
        {
            reason = $"address longer than {MaxLength} characters";
            return false;
        }
        // Runs on the raw text, since that text, not the parsed form, is what XdgUrlOpener passes
        // on.
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                reason = "address contains whitespace or control characters";
                return false;
            }
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            reason = "not an absolute address";
            return false;
        }
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.Ordinal))
        {
            reason = $"scheme '{parsed.Scheme}' is not allowed";
            return false;
        }
        if (parsed.Scheme != "market" && string.IsNullOrEmpty(parsed.Host))
        {
            reason = "address has no host";
            return false;
        }
        if (parsed.Scheme == "market" && (parsed.Host + parsed.PathAndQuery).Trim('/').Length == 0)
        {
            reason = "market address has nothing after the scheme";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    public static bool IsAccepted(string? url) => TryAccept(url, out _, out _);
}
