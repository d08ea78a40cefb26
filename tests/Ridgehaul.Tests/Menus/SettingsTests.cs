/*
 * Checks the settings decided at start-up or shown in the menu: graphics quality chosen on the
 * loading scene, and vibration read from the store by the main menu. Each test seeds the fake
 * device, the live quality or the store before opening a scene, because the scene reads them as it
 * opens. It then compares the live state with what was stored.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// The rows sit on the memory limits: 3072 still gives level 0, 3073 to 6144 gives 1 or 2
    /// depending on the name, and 6145 gives 5. A different letter case or a trailing space makes
    /// the name another device.
    /// </summary>
    [Theory]
    [InlineData(2048, "Any Phone", 0, false)]
    [InlineData(3072, "Galaxy M31", 0, false)]
    [InlineData(3073, "Galaxy M31", 1, true)]
    [InlineData(3073, "galaxy m31", 2, true)]
    [InlineData(3073, "Galaxy M31 ", 2, true)]
    [InlineData(6144, "Galaxy M31", 1, true)]
    [InlineData(6144, "Test Device", 2, true)]
    [InlineData(6145, "Galaxy M31", 5, true)]
    public void The_first_start_chooses_the_quality_from_memory_and_the_exact_device_name(int memoryMb, string name, int level, bool shadows)
    {
        using var run = new MenuRun();
        var device = (FakeDeviceInfo)run.H.Services.Device;
        device.SystemMemoryMb = memoryMb;
        device.DeviceName = name;
        // No row expects level 3, and shadows start as the opposite of the expected value, so both
        // must really be written for the test to pass.
        run.H.Services.Quality.Level = 3;
        run.H.Services.Quality.Shadows = !shadows;
        run.Open(LoadingScene.Name);
        Assert.Equal(level, run.H.Services.Quality.Level);
        Assert.Equal(shadows, run.H.Services.Quality.Shadows);
        Assert.Equal(level, run.Store.GetInt("Quality"));
        Assert.Equal(1, run.Store.GetInt("QualityOnce"));
    }

    [Fact]
    public void Once_chosen_the_quality_is_left_alone_on_later_starts()
    {
        using var run = new MenuRun();
        ((FakeDeviceInfo)run.H.Services.Device).SystemMemoryMb = 1024;
        run.H.Services.Quality.Level = 4;
        // The live level 4, the stored 2 and the 0 that 1024 MB would give all differ, so choosing
        // again or applying the stored value would show up.
        run.Open(LoadingScene.Name, ("QualityOnce", 1), ("Quality", 2));
        run.H.Load("MainMenu");
        Assert.Equal(4, run.H.Services.Quality.Level);
        Assert.Equal(2, run.Store.GetInt("Quality"));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1f, true)]
    [InlineData(0.5f, false)]
    public void Vibration_starts_from_the_stored_switch(float? stored, bool on)
    {
        using var run = new MenuRun();
        // The null row writes neither key, leaving the first-start case, where vibration must come
        // out on with 1 stored.
        if (stored is float v)
        {
            run.Store.SetFloat("SoundSet", 1f);
            run.Store.SetFloat("MyVib", v);
        }
        run.Open("MainMenu", ("consent", 1));
        Assert.Equal(on, vibration.vib);
        Assert.Equal(stored ?? 1f, run.Store.GetFloat("MyVib"));
    }

    /// <summary>
    /// The value 1.0000001f is the next float above 1, about 1.00000012, so it tests that only an
    /// exact 1 counts as on.
    /// </summary>
    [Theory]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0.5f)]
    [InlineData(1.0000001f)]
    public void An_out_of_range_stored_vibration_value_shows_what_takes_effect(float stored)
    {
        using var run = new MenuRun();
        run.Store.SetFloat("SoundSet", 1f);
        run.Store.SetFloat("MyVib", stored);
        run.Open("MainMenu", ("consent", 1));
        run.Tap("SettingsBtn");
        run.H.Step();

        string shown = run.H.Get<Text>("vib-value").Value;
        // The expected text follows the live switch, not a fixed answer per row; the test demands
        // agreement, whichever way a bad value is resolved.
        Assert.Equal(vibration.vib ? "On" : "Off", shown);
        // The store, the slider and the switch agree, so the next start reads the same.
        Assert.Equal(run.H.Get<Slider>("vib").Value, run.Store.GetFloat("MyVib"));
        Assert.Equal(vibration.vib, run.Store.GetFloat("MyVib") == 1f);
    }
}
