namespace Ridgehaul.Platform;

/// <param name="StatusCode">The last HTTP status seen; 0 when no answer came.</param>
/// <param name="Error">Null on success.</param>
/// <param name="Text">The body on success, otherwise null.</param>
public sealed record WebTextResult(int StatusCode, string? Error, string? Text)
{
    public bool Ok => Error is null;

    public static WebTextResult Success(string text, int statusCode = 200) => new(statusCode, null, text);
    public static WebTextResult Failure(string error, int statusCode = 0) => new(statusCode, error, null);
}
