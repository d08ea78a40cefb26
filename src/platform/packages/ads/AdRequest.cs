namespace Ridgehaul.Platform;

/// <summary>
/// What a load asks the network for: targeting keywords and named extras (such as "npa" for
/// non-personalised ads). Immutable, so a recorded request is exactly what was sent.
/// </summary>
public sealed class AdRequest
{
    private readonly string[] _keywords;
    private readonly Dictionary<string, string> _extras;

    public AdRequest() : this(Array.Empty<string>(), new Dictionary<string, string>(StringComparer.Ordinal)) { }

    private AdRequest(string[] keywords, Dictionary<string, string> extras)
    {
        _keywords = keywords;
        _extras = extras;
    }

    public IReadOnlyList<string> Keywords => _keywords;
    public IReadOnlyDictionary<string, string> Extras => _extras;

    public AdRequest WithKeyword(string keyword)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        return new AdRequest([.. _keywords, keyword], _extras);
    }

    /// <summary>Sets an extra; a later value for the same key replaces the earlier one.</summary>
    public AdRequest WithExtra(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var extras = new Dictionary<string, string>(_extras, StringComparer.Ordinal) { [key] = value };
        return new AdRequest(_keywords, extras);
    }

    public override string ToString() =>
        $"keywords [{string.Join(", ", _keywords)}] extras [{string.Join(", ", _extras.Select(e => e.Key + "=" + e.Value))}]";
}
