using DrivingSchool.Platform.Audio;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Game.Core;

/// <summary>The game's four channels: one music channel shared by menu and gameplay music, the click and two jingles.</summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? soundManager;

    public AudioClip? ButtonSoundAudioClip;
    public AudioClip? LevelCompleteClip;
    public AudioClip? LevelFailClip;
    public AudioClip? MenuMusicClip;
    public AudioClip? GameplayMusicClip;

    public AudioSource ButtonAudioSource = null!;
    public AudioSource LevelCompleteAudioSource = null!;
    public AudioSource LevelFailAudioSource = null!;
    public AudioSource GameMusicAudioSource = null!;

    protected override void Awake()
    {
        if (!Singleton.IsLive(soundManager)) soundManager = this;
    }

    protected override void Start()
    {
        ButtonAudioSource.Clip = ButtonSoundAudioClip;
        LevelCompleteAudioSource.Clip = LevelCompleteClip;
        LevelFailAudioSource.Clip = LevelFailClip;
    }

    public void SetMusicVolume(float MusicVolume) => GameMusicAudioSource.Volume = MusicVolume;

    public void PlayMainMenuMusic(float intensity) => PlayMusic(MenuMusicClip, intensity);

    public void PlayGameplayMusic(float intensity) => PlayMusic(GameplayMusicClip, intensity);

    private void PlayMusic(AudioClip? clip, float intensity)
    {
        GameMusicAudioSource.Clip = clip;
        GameMusicAudioSource.Play();
        GameMusicAudioSource.Volume = intensity;
    }

    public void PlayLevelFailMusic() => LevelFailAudioSource.Play();

    public void PlayLevelCompleteMusic() => LevelCompleteAudioSource.Play();

    public void StopMusic() => GameMusicAudioSource.Stop();

    public void PlayButtonSound() => ButtonAudioSource.Play();
}
