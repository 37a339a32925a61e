using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.Vehicle;

namespace DrivingSchool.Game.Core;

/// <summary>
/// The settings a desktop player keeps: graphics quality, post-processing, the chosen car, the window mode, when the
/// touch controls show, and the driving keys. Each lives under its own key beside the progress (see
/// <see cref="GameConstants"/>); none of the older keys changes meaning. They are read once at every start and
/// brought into range (a quality outside 0..5 is clamped, a car that is not in the table or not unlocked falls back
/// to the first, a key set with a key twice falls back to the defaults), and written, with a flush, as they change.
/// </summary>
public static class StoredSettings
{
    /// <summary>Puts the stored settings in force and starts writing back the ones the desktop can change itself.</summary>
    public static void Load(Runtime runtime, int vehicleCount, IReadOnlyList<int> prices)
    {
        var store = runtime.App.Prefs;
        if (store.HasKey(GameConstants.GraphicsQualityPrefs))
            runtime.App.Quality.SetLevel(Math.Clamp(store.GetInt(GameConstants.GraphicsQualityPrefs, Platform.App.QualitySettings.DefaultLevel),
                Platform.App.QualitySettings.LowestLevel, Platform.App.QualitySettings.HighestLevel));
        GameConstants.PostProcessingStatus = store.GetInt(GameConstants.PostProcessingPrefs, 0) != 0;
        GameConstants.CurrentSelectedCharacter = SelectedCar(store, vehicleCount, prices);
        runtime.Vehicles.TouchMode = (TouchControlsMode)Math.Clamp(store.GetInt(GameConstants.TouchControlsPrefs, 0), 0, 2);
        runtime.Vehicles.Bindings = LoadBindings(store, runtime.Log);

        var screen = runtime.App.Screen;
        screen.FullScreen = store.GetInt(GameConstants.FullScreenPrefs, 0) != 0;
        // F11 and Alt+Enter switch the mode from anywhere, so the store follows the switch itself.
        screen.FullScreenChanged += full =>
        {
            if (!runtime.IsDisposed) Save(store, GameConstants.FullScreenPrefs, full ? 1 : 0);
        };
    }

    private static int SelectedCar(PreferenceStore store, int vehicleCount, IReadOnlyList<int> prices)
    {
        var index = store.GetInt(GameConstants.SelectedCharacterPrefs, 0);
        if (index < 0 || index >= vehicleCount) return 0;
        var free = index < prices.Count && prices[index] == 0;
        return free || store.GetInt(GameConstants.UnlockedCharacterPrefs + index, 0) == 1 ? index : 0;
    }

    public static void SaveQuality(PreferenceStore store, int level) => Save(store, GameConstants.GraphicsQualityPrefs, level);

    public static void SavePostProcessing(PreferenceStore store, bool on) => Save(store, GameConstants.PostProcessingPrefs, on ? 1 : 0);

    public static void SaveSelectedCar(PreferenceStore store, int index) => Save(store, GameConstants.SelectedCharacterPrefs, index);

    public static void SaveTouchControls(PreferenceStore store, TouchControlsMode mode) => Save(store, GameConstants.TouchControlsPrefs, (int)mode);

    private static void Save(PreferenceStore store, string key, int value)
    {
        store.SetInt(key, value);
        store.Flush();
    }

    public static string KeyOf(DrivingAction a, int slot) => GameConstants.KeyBindingPrefs + a + slot;

    public static string PadOf(DrivingAction a) => GameConstants.PadBindingPrefs + a;

    /// <summary>Writes every driving key and pad button, then flushes.</summary>
    public static void SaveBindings(PreferenceStore store, DrivingBindings bindings)
    {
        foreach (var a in DrivingBindings.All)
        {
            for (var s = 0; s < DrivingBindings.KeySlots; s++) store.SetInt(KeyOf(a, s), (int)bindings.KeyOf(a, s));
            if (!DrivingBindings.AnalogueOnPad.Contains(a)) store.SetInt(PadOf(a), bindings.PadOf(a) is { } b ? (int)b : -1);
        }
        store.Flush();
    }

    /// <summary>
    /// The stored driving keys over the defaults: a slot never stored keeps its default, a stored value that is no
    /// key (or button) is ignored, and a set that would have a key or button twice is dropped for the defaults.
    /// </summary>
    public static DrivingBindings LoadBindings(PreferenceStore store, Platform.App.Log log)
    {
        var defaults = DrivingBindings.Defaults();
        var b = defaults.Clone();
        foreach (var a in DrivingBindings.All)
        {
            for (var s = 0; s < DrivingBindings.KeySlots; s++)
            {
                if (!store.HasKey(KeyOf(a, s))) continue;
                var k = (Key)store.GetInt(KeyOf(a, s), (int)b.KeyOf(a, s));
                if (k == Key.Null || Enum.IsDefined(k)) b.SetUnchecked(a, s, k);
            }
            if (DrivingBindings.AnalogueOnPad.Contains(a) || !store.HasKey(PadOf(a))) continue;
            var p = store.GetInt(PadOf(a), -1);
            if (p == -1) b.SetUnchecked(a, null);
            else if (Enum.IsDefined((PadButton)p)) b.SetUnchecked(a, (PadButton)p);
        }
        if (b.IsConsistent()) return b;
        log.Warning("Settings: the stored driving keys have a key or button twice; using the default keys.");
        return defaults;
    }
}
