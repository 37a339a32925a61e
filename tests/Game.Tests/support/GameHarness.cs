using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.AdNetworks;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Boots the real game headlessly on its own runtime and preference file, and drives it like a player:
/// run frames or seconds, wait for a condition, press buttons by name, read the stored values.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dir;

    /// <param name="seedPrefs">Writes the file the game then starts from.</param>
    /// <param name="watchPrefs">Sees the game's own store before the game boots (to follow its flushes).</param>
    /// <param name="damage">Does something to the file (by its path) after seeding and before the game opens it.</param>
    /// <param name="prefsFrom">A preference file to start from, as the next launch after another run starts from its file.</param>
    /// <param name="analytics">Analytics events go to <see cref="AnalyticsPath"/>, beside the preference file, as the program's do.</param>
    public GameHarness(Action<PreferenceStore>? seedPrefs = null, string appId = "com.kestrel.drivingschool", GameOptions? options = null,
        Action<PreferenceStore>? watchPrefs = null, Action<string>? damage = null, string? prefsFrom = null, bool analytics = false)
    {
        _ = CodeWarmUp.Start(typeof(GameBoot).Assembly); // as the headless host does: the suite's first lessons run compiled
        _dir = Directory.CreateTempSubdirectory("ds-test-").FullName;
        PrefsPath = Path.Combine(_dir, "prefs.json");
        if (prefsFrom != null) File.Copy(prefsFrom, PrefsPath);
        if (seedPrefs != null)
        {
            var seed = new PreferenceStore(PrefsPath, new Log());
            seedPrefs(seed);
            seed.Flush();
        }
        damage?.Invoke(PrefsPath);
        Runtime = new Runtime { RethrowExceptions = true };
        var store = new PreferenceStore(PrefsPath, Runtime.Log);
        watchPrefs?.Invoke(store);
        Runtime.App = AppServices.CreateHeadless(appId, store, seed: 7, log: Runtime.Log);
        // Tests written before there were ads keep their meaning: no network fills unless a test asks it to.
        var o = options ?? new GameOptions();
        if (analytics) o = o with { AnalyticsPath = AnalyticsPath };
        GameBoot.Start(Runtime, o.AdFill == null ? o with { AdFill = AdFill.Never } : o);
    }

    public Runtime Runtime { get; }
    public string PrefsPath { get; }
    public string AnalyticsPath => Path.Combine(_dir, "analytics.jsonl");
    public RecordingUrlOpener Links => (RecordingUrlOpener)Runtime.App.Links;

    /// <summary>The services of the game this harness booted (its handles, progress, reports, toast).</summary>
    public GameServices Services => Runtime.Services;

    public GameManager Manager => Services.GameManager!;

    /// <summary>The lesson session of this game's gameplay canvas (there once play has started).</summary>
    public GameplayHandler Session => Services.MenuHandler!.gameplayHandler!;
    public GameState State => Manager.CurrentState;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Frame);
    }

    public void Seconds(double s) => Runtime.RunSeconds(s, Frame);

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void Until(Func<bool> condition, double maxSeconds = 30, string? what = null)
    {
        var end = Runtime.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Clock.Time > end) throw new Xunit.Sdk.XunitException($"Timed out after {maxSeconds} s waiting for {what ?? "the condition"}.");
            Runtime.Frame(Frame);
        }
    }

    /// <summary>Boots to the main menu with its loading screen gone.</summary>
    public GameHarness AtMainMenu()
    {
        // The menu is there once its loading screen no longer covers it.
        Until(() => Services.GameManager is { isLoading: false, CurrentState: GameState.MainMenu } && Button("PlayBtn") != null
                    && Runtime.FindFirst<LoadingHandler>() == null, 20, "the main menu");
        return this;
    }

    public Button? Button(string name) => Runtime.Ui.FindActiveButton(name);

    /// <summary>
    /// Clicks the active button of that name as a player would, through the pointer (press, then release a frame
    /// later); fails when there is none, or it is covered or not interactable, or the click did not get through.
    /// </summary>
    public void Click(string name)
    {
        var click = new PointerClick(name);
        while (!click.BeforeFrame(Runtime)) Runtime.Frame(Frame);
        if (click.Failure is { } why) throw new Xunit.Sdk.XunitException($"Click failed: {why}.");
    }

    /// <summary>
    /// Presses what a token names, the way the player's devices reach the game: a key by its name ("Enter", "Down",
    /// "Escape") is tapped; "Pad" and a button ("PadSouth", "PadEast", "PadDpadDown", "PadStart") is held for a frame
    /// and let go. Runs the frames the press takes.
    /// </summary>
    public void Press(string token)
    {
        var input = Runtime.Input;
        if (token.StartsWith("Pad", StringComparison.Ordinal))
        {
            var button = Enum.Parse<DrivingSchool.Platform.Input.PadButton>(token[3..]);
            input.GamepadConnected = true;
            input.SetPadButton(button, true);
            Frames(1);
            input.SetPadButton(button, false);
            Frames(1);
            return;
        }
        if (token.StartsWith("Shift+", StringComparison.Ordinal))
        {
            input.SetKey(DrivingSchool.Platform.Input.Key.LeftShift, true);
            input.Tap(Enum.Parse<DrivingSchool.Platform.Input.Key>(token[6..]));
            Frames(1);
            input.SetKey(DrivingSchool.Platform.Input.Key.LeftShift, false);
            Frames(1);
            return;
        }
        input.Tap(Enum.Parse<DrivingSchool.Platform.Input.Key>(token));
        Frames(1);
    }

    /// <summary>Presses each space-separated token of <paramref name="tokens"/> in turn (see <see cref="Press"/>).</summary>
    public void PressAll(string tokens)
    {
        foreach (var token in tokens.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Press(token);
    }

    /// <summary>The stored values as a fresh process would read them from disk.</summary>
    public PreferenceStore ReadPrefsFile() => new(PrefsPath, new Log());

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
