/*
 * Opens menu scenes and compares the volumes of their audio sources with the shared music and
 * sound levels held in volumed.
 */
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Menus;

public class ScreenSoundTests
{
    [Theory]
    [InlineData("Garage", new[] { "Buttonsound", "Arrowtap", "Selectbtn" })]
    [InlineData("ATVS", new[] { "Buttonsound", "Arrowtap", "Selectbtn" })]
    [InlineData("LevelScreen", new[] { "Buttonsound", "LevelTapsound", "Selectbtn" })]
    [InlineData("SelectionScreen", new[] { "Buttonsound" })]
    public void A_screen_sets_its_music_to_the_music_level_and_its_taps_to_the_sound_level(string scene, string[] effects)
    {
        using var run = new MenuRun();
        // The two levels differ so that a source wired to the wrong one fails. They are set before
        // the scene opens, since the test makes no later call to apply them.
        volumed.musicvol = 0.3f;
        volumed.soundvol = 0.7f;
        run.Open(scene);
        Assert.Equal(0.3f, run.H.Get<AudioSource>("BGsound").Volume);
        Assert.True(run.H.Get<AudioSource>("BGsound").IsPlaying);
        foreach (var name in effects) Assert.Equal(0.7f, run.H.Get<AudioSource>(name).Volume);
    }

    [Fact]
    public void A_screen_opened_before_the_main_menu_plays_silently()
    {
        using var run = new MenuRun().Open("Garage");
        // OfType drops the nulls from objects that have no AudioSource.
        Assert.All(run.H.Runtime.ActiveScene.AllObjects().Select(o => o.GetComponent<AudioSource>()).OfType<AudioSource>(),
            s => Assert.Equal(0f, s.Volume));
    }
}
