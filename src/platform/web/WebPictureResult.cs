namespace Ridgehaul.Platform;

/// <param name="StatusCode">The last HTTP status seen; 0 when no answer came.</param>
/// <param name="Error">Null on success.</param>
/// <param name="Picture">The decoded picture on success, otherwise null.</param>
public sealed record WebPictureResult(int StatusCode, string? Error, DecodedPicture? Picture)
{
    public bool Ok => Error is null;

    public static WebPictureResult Success(DecodedPicture picture, int statusCode = 200) => new(statusCode, null, picture);
    public static WebPictureResult Failure(string error, int statusCode = 0) => new(statusCode, error, null);
}
