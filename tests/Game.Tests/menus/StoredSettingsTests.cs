using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Audio;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// Settings that must hold across launches and screen switches: the stored sound and music levels and the
/// post-processing switch, followed through the menus, a lesson and back home.
/// </summary>
public class StoredSettingsTests
{
    /// <summary>Plays into lesson 1 from the main menu, confirms its objectives and goes home from the pause screen.</summary>
    private static void PlayLessonOneAndGoHome(GameHarness game, Action? inPlay = null)
    {
        game.Click("PlayBtn");
        game.Click("Level 1");
        game.Until(() => game.Button("OkBtn") != null, 20, "the objectives dialog");
        game.Frames(2);
        game.Click("OkBtn");
        game.Until(() => game.Runtime.FindFirst<DrivingSchool.Game.Menus.DialogPopupHandler>() == null, 5, "the dialog to close");
        inPlay?.Invoke();
        game.Click("PauseBtn");
        game.Seconds(0.5);
        game.Click("HomeBtn");
        game.AtMainMenu();
    }

    [Theory]
    [InlineData(0f, 0f)]     // muted: silent from the very start
    [InlineData(0.3f, 0.5f)]
    [InlineData(1f, 0.2f)]
    public void Stored_levels_apply_from_the_first_frame_and_across_every_switch(float sound, float music)
    {
        using var game = new GameHarness(p => { p.SetFloat("SoundLevel", sound); p.SetFloat("MusicLevel", music); });
        Assert.Equal(sound, game.Runtime.Audio.MasterVolume, 4);
        game.AtMainMenu();
        Assert.Equal(sound, game.Runtime.Audio.MasterVolume, 4);
        Assert.True(game.Services.SoundManager!.GameMusicAudioSource.IsPlaying);
        Assert.Equal(music, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);

        var clip = game.Services.SoundManager!.GameMusicAudioSource.Clip;
        PlayLessonOneAndGoHome(game, () =>
        {
            // The gameplay music keeps its place under the menu music, at the player's level.
            Assert.NotSame(clip, game.Services.SoundManager!.GameMusicAudioSource.Clip);
            Assert.Equal(0.25f * music, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
            Assert.Equal(sound, game.Runtime.Audio.MasterVolume, 4);
        });
        Assert.Same(clip, game.Services.SoundManager!.GameMusicAudioSource.Clip);
        Assert.Equal(music, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
        Assert.Equal(sound, game.Runtime.Audio.MasterVolume, 4);

        // The rebuilt settings screen shows the stored levels and changes nothing by opening.
        game.Click("SettingsBtn");
        var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
        Assert.Equal(sound, settings.SoundSlider.Value, 4);
        Assert.Equal(music, settings.MusicSlider.Value, 4);
        Assert.Equal(music, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
        Assert.Equal(sound, game.Runtime.Audio.MasterVolume, 4);
    }

    [Fact]
    public void A_music_level_chosen_in_the_settings_carries_into_play_and_the_next_launch()
    {
        float storedMusic, storedSound;
        using (var game = new GameHarness().AtMainMenu())
        {
            game.Click("SettingsBtn");
            var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
            settings.MusicSlider.Value = 0.6f;
            settings.SoundSlider.Value = 0.1f;
            Assert.Equal(0.6f, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
            Assert.Equal(0.1f, game.Runtime.Audio.MasterVolume, 4);
            game.Click("BackBtn");
            PlayLessonOneAndGoHome(game, () => Assert.Equal(0.25f * 0.6f, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4));
            Assert.Equal(0.6f, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
            var file = game.ReadPrefsFile();
            storedMusic = file.GetFloat("MusicLevel", 1f);
            storedSound = file.GetFloat("SoundLevel", 1f);
        }

        // The next launch starts from what this one wrote, at those levels before any screen is opened.
        using var next = new GameHarness(p => { p.SetFloat("MusicLevel", storedMusic); p.SetFloat("SoundLevel", storedSound); }).AtMainMenu();
        Assert.Equal(0.1f, next.Runtime.Audio.MasterVolume, 4);
        Assert.Equal(0.6f, next.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
    }

    [Fact]
    public void The_post_processing_toggle_shows_the_renderers_switch_after_the_menus_are_rebuilt()
    {
        using var game = new GameHarness().AtMainMenu();
        var render = game.Runtime.Render;
        game.Click("SettingsBtn");
        var toggle = game.Runtime.FindFirst<SettingsUIHandler>()!.PostProcessingToggle;
        Assert.False(toggle.IsOn);
        Assert.False(render.PostProcessing);
        toggle.IsOn = true;
        Assert.True(render.PostProcessing);
        Assert.True(game.Services.Progress.PostProcessingStatus);
        game.Click("BackBtn");

        PlayLessonOneAndGoHome(game, () => Assert.True(render.PostProcessing));

        game.Click("SettingsBtn");
        var rebuilt = game.Runtime.FindFirst<SettingsUIHandler>()!.PostProcessingToggle;
        Assert.NotSame(toggle, rebuilt);
        Assert.True(rebuilt.IsOn);
        rebuilt.IsOn = false;
        Assert.False(render.PostProcessing);
        Assert.False(game.Services.Progress.PostProcessingStatus);

        // Closing and opening the same screen again keeps them together too.
        game.Click("BackBtn");
        game.Click("SettingsBtn");
        Assert.False(rebuilt.IsOn);
        rebuilt.IsOn = true;
        Assert.True(render.PostProcessing);
    }
}
