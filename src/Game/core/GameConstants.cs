using DrivingSchool.Platform.Render;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Where the player stands in one running game (what is stored, and under which keys, is <see cref="GameSettings"/>'s).
/// Each game has its own, starting from these initial values at its boot (<see cref="GameServices.Progress"/>).
/// </summary>
public sealed class GameConstants
{
    private readonly RenderSettings _render;

    internal GameConstants(RenderSettings render) => _render = render;

    /// <summary>Zero-based index of the level being played.</summary>
    public int CurrentLevel;

    /// <summary>In-memory copy of the stored unlocked-level count (<see cref="GameSettings.UnlockedLevels"/>).</summary>
    public int TotalLevelsUnlocked = 1;

    public int FirstTimeEntryCoins = 100;
    public int CurrentSelectedCharacter;

    /// <summary>The renderer's post-processing switch itself; the settings toggle shows and changes it.</summary>
    public bool PostProcessingStatus
    {
        get => _render.PostProcessing;
        set => _render.PostProcessing = value;
    }

    /// <summary>True once a loading screen finished during play; cleared when the main menu asks for its back-to-menu ad.</summary>
    public bool isInGameplay;
}
