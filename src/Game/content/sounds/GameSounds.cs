using DrivingSchool.Game.Content.Sounds;
using DrivingSchool.Platform.Audio;

namespace DrivingSchool.Game.Content;

/// <summary>
/// Builds every sound of the game from scratch at start-up; nothing is loaded from disk. The result is
/// the same on every run. Music clips have <see cref="AudioClip.Loops"/> set and join seamlessly;
/// all clips peak at -3 dBFS. The running engine is not a clip: stream an <see cref="EngineSound"/>.
/// </summary>
public static class GameSounds
{
    /// <summary>Sample rate of every clip, matching the desktop's sound device.</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// All clips by name (see <see cref="SoundNames"/>). The clips are independent, so they are built in
    /// parallel; each one is still deterministic.
    /// </summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll()
    {
        Func<AudioClip>[] builders =
        [
            CreateMenuMusic, CreateGameplayMusic, CreateClick, CreateLevelComplete,
            CreateLevelFail, CreateEngineStart, CreateCrash, CreateIndicatorTick,
        ];
        var clips = new AudioClip[builders.Length];
        Parallel.For(0, builders.Length, i => clips[i] = builders[i]());
        return clips.ToDictionary(clip => clip.Name);
    }

    /// <summary>Calm looping menu tune, about 21 s.</summary>
    public static AudioClip CreateMenuMusic() => MenuMusic.Create(SampleRate, SoundNames.MenuMusic);

    /// <summary>Relaxed, steadier looping tune for driving, about 17 s; made to sit under the engine.</summary>
    public static AudioClip CreateGameplayMusic() => GameplayMusic.Create(SampleRate, SoundNames.GameplayMusic);

    /// <summary>Soft UI click, 60 ms.</summary>
    public static AudioClip CreateClick() => SoundEffects.Click(SampleRate, SoundNames.Click);

    /// <summary>Happy rising jingle, 2.4 s.</summary>
    public static AudioClip CreateLevelComplete() => Jingles.LevelComplete(SampleRate, SoundNames.LevelComplete);

    /// <summary>Gentle falling jingle, 2.4 s.</summary>
    public static AudioClip CreateLevelFail() => Jingles.LevelFail(SampleRate, SoundNames.LevelFail);

    /// <summary>Starter crank, catch and settle to idle, 2.2 s.</summary>
    public static AudioClip CreateEngineStart() => EngineStartSound.Create(SampleRate, SoundNames.EngineStart);

    /// <summary>Collision thud and metal crunch, 0.85 s.</summary>
    public static AudioClip CreateCrash() => SoundEffects.Crash(SampleRate, SoundNames.Crash);

    /// <summary>One click of the indicator relay, 80 ms.</summary>
    public static AudioClip CreateIndicatorTick() => SoundEffects.IndicatorTick(SampleRate, SoundNames.IndicatorTick);
}
