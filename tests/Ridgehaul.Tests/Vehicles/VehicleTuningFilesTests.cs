/*
 * Checks the truck and ATV tuning files against the loader and against the copies built into the
 * code. The shipped files must load without an error and match the built-in values property by
 * property, and a file with an invalid field must give way to the fallback as a whole. Anyone who
 * edits a shipped file has to change the built-in copy as well.
 */
using Ridgehaul.Content;
using Ridgehaul.Platform;
using Ridgehaul.Platform.Vehicles;

namespace Ridgehaul.Tests.Vehicles;

public class VehicleTuningFilesTests
{
    [Theory]
    [InlineData(VehicleTunings.TruckFile, 4000f, 6000f)]
    [InlineData(VehicleTunings.AtvFile, 300f, 400f)]
    public void The_shipped_tuning_files_load_cleanly(string file, float minKg, float maxKg)
    {
        string path = Path.Combine(VehicleTunings.Directory, file);
        Assert.True(File.Exists(path), $"{path} is not next to the game");
        var t = VehicleTuningFile.Load(path, VehicleTuning.Default, out var error);
        Assert.Null(error);
        // On failure the loader hands back the fallback object itself, so a different object shows
        // that the file was used.
        Assert.NotSame(VehicleTuning.Default, t);
        Assert.InRange(t.MassKg, minKg, maxKg);
        Assert.Equal(4, t.Wheels.Count);
    }

    [Theory]
    [InlineData(VehicleTunings.TruckFile)]
    [InlineData(VehicleTunings.AtvFile)]
    public void The_built_in_copies_say_what_the_files_say(string file)
    {
        // The fallback is what players get when a file goes missing, so it must drive the same.
        var log = new MemoryLog();
        var fromFile = file == VehicleTunings.TruckFile ? VehicleTunings.Truck(log) : VehicleTunings.Atv(log);
        var builtIn = file == VehicleTunings.TruckFile ? VehicleTunings.TruckDefaults : VehicleTunings.AtvDefaults;
        // Checked before the comparison: had the loader fallen back, the next line would compare
        // the built-in tuning with itself.
        Assert.Empty(log.Lines);
        Assert.Equal(Describe(builtIn), Describe(fromFile));
    }

    [Fact]
    public void A_broken_file_is_logged_and_the_built_in_tuning_used()
    {
        // A fresh folder name for each run keeps parallel runs apart; the finally block removes it
        // even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), $"ridgehaul-tuning-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "truck.json");
            // The mass is acceptable and only the travel is out of range, so getting the built-in
            // object back shows that one bad field discards the whole file.
            File.WriteAllText(path, """{ "mass_kg": 5000, "travel_m": -1 }""");
            var t = VehicleTuningFile.Load(path, VehicleTunings.TruckDefaults, out var error);
            Assert.Same(VehicleTunings.TruckDefaults, t);
            Assert.Equal("truck.json: field 'travel_m' must be 0.02 to 2, got -1; using the built-in tuning.", error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Turns a tuning into text such as "MassKg=5000; Wheels=[..., ...]", so a mismatch shows which
    /// property differs. Properties are found by reflection, so a new one is compared without a
    /// change here. Lists are written out item by item, because a collection's own text is usually
    /// just its type name; strings are kept whole although they are enumerable too.
    /// </summary>
    private static string Describe(VehicleTuning t) =>
        string.Join("; ", typeof(VehicleTuning).GetProperties().Select(p => p.GetValue(t) switch
        {
            System.Collections.IEnumerable list and not string => $"{p.Name}=[{string.Join(", ", list.Cast<object>())}]",
            var v => $"{p.Name}={v}",
        }));
}
