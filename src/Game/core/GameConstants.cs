using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Render;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The game's process-wide counters and the names of the keys under which progress is stored.
/// The counters start from their initial values at every boot (<see cref="Reset"/>).
/// </summary>
public class GameConstants
{
    public const string LevelsUnlockedPrefs = "UnlockedLevel";
    public const string SoundPrefs = "SoundLevel";
    public const string MusicPrefs = "MusicLevel";
    public const string FirstTimeEntry = "FirstTimeEntry";

    /// <summary>Key prefix of a vehicle's unlock flag; the vehicle index follows in decimal.</summary>
    public const string UnlockedCharacterPrefs = "UnlockedCharacter";

    /// <summary>Key of the coin balance.</summary>
    public const string TotalCoinsPrefs = "TotalCoinsEarned";

    // Settings a desktop player keeps from one run to the next, beside the keys above (see StoredSettings).

    /// <summary>Key of the graphics quality level in force, 0 (lowest) to 5.</summary>
    public const string GraphicsQualityPrefs = "GraphicsQuality";

    /// <summary>Key of the post-processing switch: 1 on, 0 off.</summary>
    public const string PostProcessingPrefs = "PostProcessing";

    /// <summary>Key of the vehicle confirmed with Select, by its index in the vehicle table.</summary>
    public const string SelectedCharacterPrefs = "SelectedCharacter";

    /// <summary>Key of the window mode: 1 full screen, 0 a window.</summary>
    public const string FullScreenPrefs = "FullScreen";

    /// <summary>Key of when the touch controls show: 0 automatically, 1 always, 2 never.</summary>
    public const string TouchControlsPrefs = "TouchControls";

    /// <summary>Key prefix of a driving key: the action's name and the slot (0 or 1) follow; the value is the key's code, 0 for none.</summary>
    public const string KeyBindingPrefs = "KeyBinding";

    /// <summary>Key prefix of a driving action's pad button: the action's name follows; the value is the button's number, -1 for none.</summary>
    public const string PadBindingPrefs = "PadBinding";

    /// <summary>Zero-based index of the level being played.</summary>
    public static int CurrentLevel;

    /// <summary>In-memory copy of the stored unlocked-level count; the default of every read of it.</summary>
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

    /// <summary>The preference store of the running game.</summary>
    internal static PreferenceStore Store { get; private set; } = null!;

    /// <summary>Puts every counter back to its initial value and attaches the store and renderer of this run.</summary>
    internal static void Reset(PreferenceStore store, RenderSettings render, int lessonCount)
    {
        StartAfresh(store, render);
        KeepStoredValuesInRange(store, lessonCount);
    }

    /// <summary>When a game's runtime goes: the counters go back to their initial values and nothing refers to its store.</summary>
    internal static void Clear() => StartAfresh(null!, new RenderSettings());

    private static void StartAfresh(PreferenceStore store, RenderSettings render)
    {
        Store = store;
        Render = render;
        CurrentLevel = 0;
        TotalLevelsUnlocked = 1;
        FirstTimeEntryCoins = 100;
        CurrentSelectedCharacter = 0;
        PostProcessingStatus = false;
        isInGameplay = false;
    }

    /// <summary>Stores an integer and flushes the store at once.</summary>
    public static void SavePrefsData(string Prefs, int value)
    {
        Store.SetInt(Prefs, value);
        Store.Flush();
    }

    /// <summary>Stores a float and flushes the store at once.</summary>
    public static void SavePrefsData(string Prefs, float value)
    {
        Store.SetFloat(Prefs, value);
        Store.Flush();
    }

    /// <summary>
    /// What a hand-edited or damaged file holds is read within the ranges the game itself can store: lessons
    /// from 1 up to one past the last (what completing the last lesson stores), coins from 0, volumes from 0
    /// to 1 and never NaN. The file itself is left as it is until the game next writes it.
    /// </summary>
    private static void KeepStoredValuesInRange(PreferenceStore store, int lessonCount)
    {
        store.KeepIntWithin(LevelsUnlockedPrefs, 1, lessonCount + 1);
        store.KeepIntWithin(TotalCoinsPrefs, 0, int.MaxValue);
        store.KeepFloatWithin(SoundPrefs, 0f, 1f);
        store.KeepFloatWithin(MusicPrefs, 0f, 1f);
    }

    public static int ReturnIntPrefsData(string Prefs, int DefaultValue) => Store.GetInt(Prefs, DefaultValue);

    public static float ReturnFloatPrefsData(string Prefs, float DefaultValue) => Store.GetFloat(Prefs, DefaultValue);

    /// <summary>"UnlockedLevel" read with the in-memory count as its default, as every reader does.</summary>
    internal static int StoredUnlockedLevels() => ReturnIntPrefsData(LevelsUnlockedPrefs, TotalLevelsUnlocked);
}
