/*
 * Builds the truck garage by handing the garage layout a new garagescript and the truck flag.
 */
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The truck garage, "Garage".</summary>
public static class GarageScene
{
    public const string Name = Tags.GarageScene;

    public static void Build(Scene scene) => GarageLayout.Build(scene, new garagescript(), "TRUCK GARAGE", truck: true);
}
