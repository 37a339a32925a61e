namespace DrivingSchool.Game.Core;

/// <summary>The screens and phases of the game. Stored as a 32-bit integer; the numbers are part of the contract.</summary>
public enum GameState
{
    Initialization_VideoSplash = 0,
    Loading = 1,
    MainMenu = 2,
    GameSettings = 3,
    LevelSelection = 4,
    CharacterSelection = 5,
    Shop = 6,
    Gameplay = 7,
    LevelPaused = 8,
    LevelComplete = 9,
    LevelFailed = 10,
}
