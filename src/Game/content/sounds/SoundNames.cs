namespace DrivingSchool.Game.Content;

/// <summary>Names of the game's sound clips, as keys of <see cref="GameSounds.CreateAll"/>.</summary>
public static class SoundNames
{
    public const string MenuMusic = "MenuMusic";
    public const string GameplayMusic = "GameplayMusic";
    public const string Click = "Click";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFail = "LevelFail";
    public const string EngineStart = "EngineStart";
    public const string Crash = "Crash";
    public const string IndicatorTick = "IndicatorTick";
}
