namespace Ridgehaul.Platform.Vehicles;

/// <summary>
/// Surfaces by the tag of the object under the wheel; any tag not listed drives like
/// <see cref="Fallback"/> (packed dirt).
/// </summary>
public sealed class VehicleSurfaces
{
    private readonly Dictionary<string, VehicleSurface> _byTag;

    public VehicleSurfaces(VehicleSurface fallback, IReadOnlyDictionary<string, VehicleSurface> byTag)
    {
        Fallback = fallback;
        _byTag = new Dictionary<string, VehicleSurface>(byTag, StringComparer.Ordinal);
    }

    public VehicleSurface Fallback { get; }

    /// <summary>Dirt by default; "mud" is slippery and drags, "rock" and "log" are rough.</summary>
    public static VehicleSurfaces Standard { get; } = new(
        new VehicleSurface(Grip: 1f, Drag: 0f, BumpM: 0f),
        new Dictionary<string, VehicleSurface>
        {
            ["mud"] = new(Grip: 0.42f, Drag: 0.09f, BumpM: 0.01f),
            ["rock"] = new(Grip: 0.85f, Drag: 0.01f, BumpM: 0.045f),
            ["log"] = new(Grip: 0.7f, Drag: 0.005f, BumpM: 0.025f),
        });

    public VehicleSurface For(string tag) => _byTag.TryGetValue(tag, out var s) ? s : Fallback;
}
