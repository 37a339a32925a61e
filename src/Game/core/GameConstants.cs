using DrivingSchool.Platform.Render;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The game's process-wide counters and the settings of the running game (what is stored, and under which keys,
/// is <see cref="GameSettings"/>'s). The counters start from their initial values at every boot (<see cref="Reset"/>).
/// </summary>
public class GameConstants
{
    /// <summary>Zero-based index of the level being played.</summary>
    public static int CurrentLevel;

    /// <summary>In-memory copy of the stored unlocked-level count (<see cref="GameSettings.UnlockedLevels"/>).</summary>
    public static int TotalLevelsUnlocked = 1;

    public static int FirstTimeEntryCoins = 100;
    public static int CurrentSelectedCharacter;

    /// <summary>The renderer's post-processing switch itself; the settings toggle shows and changes it.</summary>
    public static bool PostProcessingStatus
    {
        get => Render.PostProcessing;
        set => Render.PostProcessing = value;
    }

    /// <summary>Light, fog and post-processing of the running game's renderer.</summary>
    private static RenderSettings Render { get; set; } = new();

    /// <summary>True once a loading screen finished during play; cleared when the main menu asks for its back-to-menu ad.</summary>
    public static bool isInGameplay;

    /// <summary>What the running game keeps in its preference file.</summary>
    internal static GameSettings Settings { get; private set; } = null!;

    /// <summary>Puts every counter back to its initial value and attaches the settings and renderer of this run.</summary>
    internal static void Reset(GameSettings settings, RenderSettings render) => StartAfresh(settings, render);

    /// <summary>When a game's runtime goes: the counters go back to their initial values and nothing refers to its store.</summary>
    internal static void Clear() => StartAfresh(null!, new RenderSettings());

    private static void StartAfresh(GameSettings settings, RenderSettings render)
    {
        Settings = settings;
        Render = render;
        CurrentLevel = 0;
        TotalLevelsUnlocked = 1;
        FirstTimeEntryCoins = 100;
        CurrentSelectedCharacter = 0;
        PostProcessingStatus = false;
        isInGameplay = false;
    }
}
