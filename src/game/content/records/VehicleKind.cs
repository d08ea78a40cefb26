namespace Ridgehaul.Content;

/// <summary>The two kinds of vehicle a record is kept for; the values are the store's "vehicle" values.</summary>
public enum VehicleKind
{
    Truck = 1,
    Atv = 2,
}
