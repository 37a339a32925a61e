using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The game's four channels: one music channel shared by menu and gameplay music, the click and two jingles.
/// The music plays at its own level for menus or play, scaled by the player's stored music level.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public AudioClip? ButtonSoundAudioClip;
    public AudioClip? LevelCompleteClip;
    public AudioClip? LevelFailClip;
    public AudioClip? MenuMusicClip;
    public AudioClip? GameplayMusicClip;

    public AudioSource ButtonAudioSource = null!;
    public AudioSource LevelCompleteAudioSource = null!;
    public AudioSource LevelFailAudioSource = null!;
    public AudioSource GameMusicAudioSource = null!;

    // The running music's own level (full in the menus, quieter under play) and the player's music level,
    // which scales it; the stored level holds from the start, before the settings screen is ever opened.
    private float _intensity = 1f;
    private float _musicLevel = GameSettings.MusicLevel.Default;

    protected override void Awake()
    {
        if (!Singleton.IsLive(Runtime.Services.SoundManager)) Runtime.Services.SoundManager = this;
        _musicLevel = Runtime.Services.Settings.MusicVolume;
    }

    /// <summary>Sets the output volume from the stored sound level, so a muted game starts muted.</summary>
    public static void ApplyStoredSoundLevel(Runtime runtime) =>
        runtime.Audio.MasterVolume = runtime.Services.Settings.SoundVolume;

    protected override void Start()
    {
        ButtonAudioSource.Clip = ButtonSoundAudioClip;
        LevelCompleteAudioSource.Clip = LevelCompleteClip;
        LevelFailAudioSource.Clip = LevelFailClip;
    }

    /// <summary>Sets the player's music level; the running music follows at once.</summary>
    public void SetMusicVolume(float MusicVolume)
    {
        _musicLevel = Math.Clamp(MusicVolume, 0f, 1f);
        GameMusicAudioSource.Volume = _intensity * _musicLevel;
    }

    public void PlayMainMenuMusic(float intensity) => PlayMusic(MenuMusicClip, intensity);

    public void PlayGameplayMusic(float intensity) => PlayMusic(GameplayMusicClip, intensity);

    private void PlayMusic(AudioClip? clip, float intensity)
    {
        GameMusicAudioSource.Clip = clip;
        GameMusicAudioSource.Play();
        _intensity = intensity;
        GameMusicAudioSource.Volume = intensity * _musicLevel;
    }

    public void PlayLevelFailMusic() => LevelFailAudioSource.Play();

    public void PlayLevelCompleteMusic() => LevelCompleteAudioSource.Play();

    public void StopMusic() => GameMusicAudioSource.Stop();

    public void PlayButtonSound() => ButtonAudioSource.Play();
}
