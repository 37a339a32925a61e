using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

// This is the one file of the game that reads and writes the preference store (src/Game/BannedSymbols.Game.txt).
#pragma warning disable RS0030

namespace DrivingSchool.Game.Core;

/// <summary>An int stored under <paramref name="Key"/>: <paramref name="Default"/> while never stored, and every read
/// kept within <paramref name="Min"/>..<paramref name="Max"/> (a hand-edited file keeps what it holds).</summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max);

/// <summary>A float stored under <paramref name="Key"/>: <paramref name="Default"/> while never stored (or stored as
/// NaN), and every read kept within <paramref name="Min"/>..<paramref name="Max"/>.</summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max);

/// <summary>A switch stored under <paramref name="Key"/> as 1 (on) or 0 (off); any other number reads as on.</summary>
public sealed record SwitchSetting(string Key, bool Default);

/// <summary>
/// Everything the game keeps in the preference file, typed, each key with its default and range here and nowhere
/// else, read and written through one object per game. Setting a value changes the store only; <see cref="Save"/>
/// writes the file, so what belongs together (a lesson's unlock and its coins, a car and its price, the welcome
/// marker and the welcome coins) reaches the disk in one write. The keys and the file's format are those of every
/// earlier version: an old file reads as it did.
/// </summary>
public sealed class GameSettings
{
    /// <summary>How many lessons are open, counted along the lessons' order; at most one past the last, which
    /// passing the last lesson stores when it was reached by Next (the upper end is the game's lesson count plus
    /// one). Passing the last lesson after opening it from the level selection leaves the count at it
    /// (<see cref="LessonsAdded"/> reads that when lessons are added).</summary>
    public static readonly IntSetting UnlockedLevel = new("UnlockedLevel", 1, 1, int.MaxValue);

    /// <summary>The coin balance.</summary>
    public static readonly IntSetting Coins = new("TotalCoinsEarned", 0, 0, int.MaxValue);

    /// <summary>The overall volume.</summary>
    public static readonly FloatSetting SoundLevel = new("SoundLevel", 1f, 0f, 1f);

    /// <summary>The music's volume, under the overall one.</summary>
    public static readonly FloatSetting MusicLevel = new("MusicLevel", 1f, 0f, 1f);

    /// <summary>Set once the welcome coins have been granted.</summary>
    public static readonly SwitchSetting FirstTimeEntry = new("FirstTimeEntry", false);

    /// <summary>The graphics quality level in force; while never stored the host's own level holds.</summary>
    public static readonly IntSetting GraphicsQuality = new("GraphicsQuality", QualitySettings.DefaultLevel, QualitySettings.LowestLevel, QualitySettings.HighestLevel);

    /// <summary>The renderer's vignette and colour grade.</summary>
    public static readonly SwitchSetting PostProcessing = new("PostProcessing", false);

    /// <summary>The car confirmed with Select, by its index in the vehicle table; an index that is no car of the
    /// table, or a car not unlocked, reads as the first car.</summary>
    public static readonly IntSetting SelectedCharacter = new("SelectedCharacter", 0, 0, int.MaxValue);

    /// <summary>The window mode: on for full screen.</summary>
    public static readonly SwitchSetting FullScreen = new("FullScreen", false);

    /// <summary>When the touch controls show, as <see cref="TouchControlsMode"/>: 0 automatically, 1 always, 2 never.</summary>
    public static readonly IntSetting TouchControls = new("TouchControls", (int)TouchControlsMode.Auto, (int)TouchControlsMode.Auto, (int)TouchControlsMode.Never);

    /// <summary>What the player has shown they know of the controls (<see cref="Learned"/>, as flags).</summary>
    public static readonly IntSetting LearnedControls = new("LearnedControls", 0, int.MinValue, int.MaxValue);

    /// <summary>Key prefix of a car's unlock, the car's index in decimal following: 1 once bought (or free), else 0.</summary>
    public const string UnlockedCharacterPrefix = "UnlockedCharacter";

    /// <summary>Key prefix of a driving key: the action's name and the slot (0 or 1) follow; the value is the key's
    /// code, 0 for none. A slot never stored keeps its default key.</summary>
    public const string KeyBindingPrefix = "KeyBinding";

    /// <summary>Key prefix of a driving action's pad button: the action's name follows; the value is the button's
    /// number, -1 for none. An action never stored keeps its default button.</summary>
    public const string PadBindingPrefix = "PadBinding";

    private static readonly IntSetting[] Ranged = [Coins, GraphicsQuality, TouchControls];
    private static readonly FloatSetting[] Levels = [SoundLevel, MusicLevel];

    private readonly PreferenceStore _store;

    /// <summary>The settings of a game with <paramref name="lessonCount"/> lessons, kept in <paramref name="store"/>.</summary>
    public GameSettings(PreferenceStore store, int lessonCount)
    {
        _store = store;
        store.KeepIntWithin(UnlockedLevel.Key, UnlockedLevel.Min, lessonCount + 1);
        foreach (var s in Ranged) store.KeepIntWithin(s.Key, s.Min, s.Max);
        foreach (var s in Levels) store.KeepFloatWithin(s.Key, s.Min, s.Max);
    }

    /// <summary>The lessons open: lesson n (counted from 1) can be played while n is at most this.</summary>
    public int UnlockedLevels
    {
        get => Get(UnlockedLevel);
        set => Set(UnlockedLevel, value);
    }

    public int CoinBalance
    {
        get => Get(Coins);
        set => Set(Coins, value);
    }

    public float SoundVolume
    {
        get => _store.GetFloat(SoundLevel.Key, SoundLevel.Default);
        set => _store.SetFloat(SoundLevel.Key, value);
    }

    public float MusicVolume
    {
        get => _store.GetFloat(MusicLevel.Key, MusicLevel.Default);
        set => _store.SetFloat(MusicLevel.Key, value);
    }

    public bool WelcomeGranted
    {
        get => Get(FirstTimeEntry);
        set => Set(FirstTimeEntry, value);
    }

    /// <summary>The stored quality level, or null while the player has never chosen one.</summary>
    public int? Quality
    {
        get => _store.HasKey(GraphicsQuality.Key) ? Get(GraphicsQuality) : null;
        set
        {
            if (value is { } level) Set(GraphicsQuality, level);
            else _store.DeleteKey(GraphicsQuality.Key);
        }
    }

    public bool PostProcessingOn
    {
        get => Get(PostProcessing);
        set => Set(PostProcessing, value);
    }

    /// <summary>The stored car's index as it stands in the file; <see cref="SelectedCar"/> checks it against the table.</summary>
    public int SelectedCarIndex
    {
        get => Get(SelectedCharacter);
        set => Set(SelectedCharacter, value);
    }

    public bool FullScreenOn
    {
        get => Get(FullScreen);
        set => Set(FullScreen, value);
    }

    public TouchControlsMode TouchMode
    {
        get => (TouchControlsMode)Get(TouchControls);
        set => Set(TouchControls, (int)value);
    }

    public Learned Learned
    {
        get => (Learned)Get(LearnedControls);
        set => Set(LearnedControls, (int)value);
    }

    /// <summary>Whether car <paramref name="index"/> has been bought (or is free).</summary>
    public bool IsCarUnlocked(int index) => _store.GetInt(UnlockedCharacterPrefix + index, 0) == 1;

    public void UnlockCar(int index) => _store.SetInt(UnlockedCharacterPrefix + index, 1);

    /// <summary>The stored car if it is a car of the table that is free or unlocked, else the first.</summary>
    public int SelectedCar(int vehicleCount, IReadOnlyList<int> prices)
    {
        var index = SelectedCarIndex;
        if (index < 0 || index >= vehicleCount) return 0;
        var free = index < prices.Count && prices[index] == 0;
        return free || IsCarUnlocked(index) ? index : 0;
    }

    /// <summary>Why the file cannot keep what is set (shown on the menus), or null while it can.</summary>
    public string? StorageNotice => _store.Notice;

    /// <summary>Writes what has changed to the file; costs nothing when nothing has.</summary>
    public void Save() => _store.Flush();

    public int Get(IntSetting s) => Read(_store, s);

    /// <summary>A stored int read straight from a store, for a report on a game that may not have booted.</summary>
    public static int Read(PreferenceStore store, IntSetting s) => store.GetInt(s.Key, s.Default);

    public void Set(IntSetting s, int value) => _store.SetInt(s.Key, value);

    public bool Get(SwitchSetting s) => _store.GetInt(s.Key, s.Default ? 1 : 0) != 0;

    public void Set(SwitchSetting s, bool on) => _store.SetInt(s.Key, on ? 1 : 0);

    public static string KeyOf(DrivingAction a, int slot) => KeyBindingPrefix + a + slot;

    public static string PadOf(DrivingAction a) => PadBindingPrefix + a;

    /// <summary>Stores every driving key and pad button.</summary>
    public void SetBindings(DrivingBindings bindings)
    {
        foreach (var a in DrivingBindings.All)
        {
            for (var s = 0; s < DrivingBindings.KeySlots; s++) _store.SetInt(KeyOf(a, s), (int)bindings.KeyOf(a, s));
            if (!DrivingBindings.AnalogueOnPad.Contains(a)) _store.SetInt(PadOf(a), bindings.PadOf(a) is { } b ? (int)b : -1);
        }
    }

    /// <summary>
    /// The stored driving keys over the defaults: a slot never stored keeps its default, a stored value that is no
    /// key (or button) is ignored, and a set that would have a key or button twice is dropped for the defaults.
    /// </summary>
    public DrivingBindings Bindings(Log log)
    {
        var defaults = DrivingBindings.Defaults();
        var b = defaults.Clone();
        foreach (var a in DrivingBindings.All)
        {
            for (var s = 0; s < DrivingBindings.KeySlots; s++)
            {
                if (!_store.HasKey(KeyOf(a, s))) continue;
                var k = (Key)_store.GetInt(KeyOf(a, s), (int)b.KeyOf(a, s));
                if (k == Key.Null || Enum.IsDefined(k)) b.SetUnchecked(a, s, k);
            }
            if (DrivingBindings.AnalogueOnPad.Contains(a) || !_store.HasKey(PadOf(a))) continue;
            var p = _store.GetInt(PadOf(a), -1);
            if (p == -1) b.SetUnchecked(a, null);
            else if (Enum.IsDefined((PadButton)p)) b.SetUnchecked(a, (PadButton)p);
        }
        if (b.IsConsistent()) return b;
        log.Warning("Settings: the stored driving keys have a key or button twice; using the default keys.");
        return defaults;
    }

    /// <summary>
    /// Puts the stored settings in force at the start (quality, post-processing, the chosen car, when the touch
    /// controls show, the driving keys, the window mode) and follows the window mode from then on: F11 and Alt+Enter
    /// switch it from anywhere, so the file follows the switch itself.
    /// </summary>
    public void PutInForce(Runtime runtime, int vehicleCount, IReadOnlyList<int> prices)
    {
        if (Quality is { } level) runtime.App.Quality.SetLevel(level);
        var progress = runtime.Services.Progress;
        progress.PostProcessingStatus = PostProcessingOn;
        progress.CurrentSelectedCharacter = SelectedCar(vehicleCount, prices);
        runtime.Vehicles.TouchMode = TouchMode;
        runtime.Vehicles.Bindings = Bindings(runtime.Log);

        var screen = runtime.App.Screen;
        screen.FullScreen = FullScreenOn;
        screen.FullScreenChanged += full =>
        {
            if (runtime.IsDisposed) return;
            FullScreenOn = full;
            Save();
        };
    }
}
