/*
 * Builds the ATV garage from the shared garage layout, giving it a new ATVscript.
 */
using Ridgehaul.Platform;

namespace Ridgehaul;

/// <summary>The ATV garage, "ATVS".</summary>
public static class AtvGarageScene
{
    public const string Name = Tags.AtvGarageScene;

    public static void Build(Scene scene) => GarageLayout.Build(scene, new ATVscript(), "ATV GARAGE", truck: false);
}
