/*
 * Checks that what a player changes in the settings reaches the preference file and is applied
 * again by a game started from that file. Tests about a restart go through NextLaunchAfter, which
 * plays one game, copies its file and boots a second from the copy; the others seed the file or
 * read it back within a single game. Most of the second half works on the key bindings panel,
 * opened by OpenBindings and read by CellText. Assertions compare up to three places that must
 * agree: the live runtime, the stored number and the text or value on screen.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Menus;

/// <summary>
/// The settings a desktop player keeps: graphics quality, post-processing, the chosen car, the window mode, the
/// touch controls and the driving keys are changed the way a player changes them, written to the preference file
/// under their own keys, and in force again at the next start; values that come back out of range are brought in.
/// </summary>
public class DesktopSettingsTests : IDisposable
{
    /// <summary>
    /// Copies of preference files made by NextLaunchAfter. xUnit creates a new instance of the
    /// class for each test case, so the list holds only that case's files.
    /// </summary>
    private readonly List<string> _files = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when the harnesses held by its using
    /// declarations are already disposed and no longer need the copies.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in _files) File.Delete(f);
    }

    /// <summary>Plays one run, then starts the next from the file it left, as the next launch would.</summary>
    private GameHarness NextLaunchAfter(Action<GameHarness> run, Action<PreferenceStore>? seed = null)
    {
        // GetTempFileName creates the file at once, which is why it is listed for deletion before
        // the run can fail and why the copy below has to overwrite.
        var kept = Path.GetTempFileName();
        _files.Add(kept);
        using (var first = new GameHarness(seed).AtMainMenu())
        {
            run(first);
            // The copy must be taken inside the using block, since disposing a harness removes its
            // preference folder.
            File.Copy(first.PrefsPath, kept, overwrite: true);
        }
        // The next start has a runtime of its own: all it knows of the run before is the file.
        return new GameHarness(prefsFrom: kept).AtMainMenu();
    }

    public enum Setting { Quality, PostProcessing, Car, FullScreen, TouchControls }

    [Theory]
    [InlineData(Setting.Quality)]
    [InlineData(Setting.PostProcessing)]
    [InlineData(Setting.Car)]
    [InlineData(Setting.FullScreen)]
    [InlineData(Setting.TouchControls)]
    public void A_setting_changed_by_the_player_is_in_force_at_the_next_start(Setting setting)
    {
        // The lambda plays the first run and the switch after it checks the second, so a setting
        // needs a case in both; the caller owns the returned harness and disposes it.
        using var next = NextLaunchAfter(game =>
        {
            switch (setting)
            {
                case Setting.Quality:
                    game.Click("SettingsBtn");
                    // Open the list, pick its last entry (Low).
                    game.PressAll("Enter Down Down Enter");
                    Assert.Equal(0, game.Runtime.App.Quality.Level);
                    break;
                case Setting.PostProcessing:
                    game.Click("SettingsBtn");
                    game.Runtime.FindFirst<SettingsUIHandler>()!.PostProcessingToggle.IsOn = true;
                    break;
                case Setting.Car:
                    // Enough is credited to buy the car. Two steps right from car 0 lead to car 2,
                    // which has to be unlocked and confirmed before it can be selected.
                    game.Services.StoreManager!.SetTotalEarnedXps(5000);
                    game.Click("CharacterSelectionBtn");
                    game.Click("RightBtn");
                    game.Click("RightBtn");
                    game.Click("UnlockCharacterBtn");
                    game.Click("ConfirmYesBtn");
                    game.Click("SelectBtn");
                    Assert.Equal(2, game.Services.Progress.CurrentSelectedCharacter);
                    break;
                case Setting.FullScreen:
                    game.Press("F11");
                    Assert.True(game.Runtime.App.Screen.FullScreen);
                    break;
                case Setting.TouchControls:
                    game.Click("SettingsBtn");
                    // The list holds the mode as its enum number, so the value is cast here and
                    // again when it is read back after the restart.
                    game.Runtime.FindFirst<SettingsUIHandler>()!.TouchControlsDropDown.Value = (int)TouchControlsMode.Never;
                    Assert.Equal(TouchControlsMode.Never, game.Runtime.Vehicles.TouchMode);
                    break;
            }
        });

        switch (setting)
        {
            case Setting.Quality:
                Assert.Equal(0, next.Runtime.App.Quality.Level);
                next.Click("SettingsBtn");
                // The list and the quality level run in opposite directions: the last entry, index
                // 2, is level 0.
                Assert.Equal(2, next.Runtime.FindFirst<SettingsUIHandler>()!.GraphicsSettingsDropDown.Value);
                break;
            case Setting.PostProcessing:
                Assert.True(next.Runtime.Render.PostProcessing);
                next.Click("SettingsBtn");
                Assert.True(next.Runtime.FindFirst<SettingsUIHandler>()!.PostProcessingToggle.IsOn);
                break;
            case Setting.Car:
                Assert.Equal(2, next.Services.Progress.CurrentSelectedCharacter);
                // The lesson is driven in it.
                next.Click("PlayBtn");
                next.Click("Level 1");
                // The player's car exists only once the lesson has loaded, so its body can't be
                // examined straight after the click.
                next.Until(() => next.Runtime.Vehicles.ActivePlayer != null, 20, "the lesson's car");
                // The index is read from the car's body in the world, which shows that the choice
                // reaches the lesson and not just the progress record.
                Assert.Equal(2, next.Runtime.Vehicles.ActivePlayer!.Object.GetComponentInChildren<DrivingSchool.Game.Content.World.VehicleBody>()!.VehicleIndex);
                break;
            case Setting.FullScreen:
                Assert.True(next.Runtime.App.Screen.FullScreen);
                next.Click("SettingsBtn");
                Assert.True(next.Runtime.FindFirst<SettingsUIHandler>()!.FullScreenToggle.IsOn);
                break;
            case Setting.TouchControls:
                Assert.Equal(TouchControlsMode.Never, next.Runtime.Vehicles.TouchMode);
                next.Click("SettingsBtn");
                Assert.Equal((int)TouchControlsMode.Never, next.Runtime.FindFirst<SettingsUIHandler>()!.TouchControlsDropDown.Value);
                break;
        }
    }

    [Fact]
    public void F11_and_alt_enter_switch_the_window_mode_and_the_file_follows()
    {
        using var game = new GameHarness().AtMainMenu();
        var screen = game.Runtime.App.Screen;
        Assert.False(screen.FullScreen);
        game.Press("F11");
        Assert.True(screen.FullScreen);
        // The fallback is the opposite of the expected value, here 0 against 1 and below 1 against
        // 0, so a key missing from the file fails the test.
        Assert.Equal(1, game.ReadPrefsFile().GetInt("FullScreen", 0));
        // Alt is held down by hand around the press and released afterwards, so that Enter arrives
        // as a combination.
        game.Runtime.Input.SetKey(Key.LeftAlt, true);
        game.Press("Enter");
        game.Runtime.Input.SetKey(Key.LeftAlt, false);
        Assert.False(screen.FullScreen);
        Assert.Equal(0, game.ReadPrefsFile().GetInt("FullScreen", 1));
        // Alt+Enter is not also a press of the focused button.
        Assert.Equal(GameState.MainMenu, game.State);
    }

    /// <summary>Stored values, and what is in force after starting with them.</summary>
    public static TheoryData<string, int, string> OutOfRange => new()
    {
        { "GraphicsQuality", 9, "quality 5" },
        { "GraphicsQuality", -4, "quality 0" },
        { "GraphicsQuality", 3, "quality 3" },
        { "PostProcessing", 7, "post on" },
        { "PostProcessing", 0, "post off" },
        { "SelectedCharacter", 99, "car 0" },
        { "SelectedCharacter", -1, "car 0" },
        { "SelectedCharacter", 2, "car 0" }, // not unlocked
        { "TouchControls", 9, "touch Never" },
        { "TouchControls", -2, "touch Auto" },
        { "TouchControls", 1, "touch Always" },
        { "FullScreen", 3, "full on" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Stored_values_are_brought_into_range(string key, int value, string expected)
    {
        // The value is written before the game boots, so it passes through the same loading as a
        // file left by an earlier run.
        using var game = new GameHarness(p => p.SetInt(key, value)).AtMainMenu();
        // The first word of the expected text picks what to read, and the answer is built in the
        // same form. For a stored GraphicsQuality of 9, "quality 5" picks the quality level, which
        // must then read 5.
        var inForce = expected.Split(' ')[0] switch
        {
            "quality" => $"quality {game.Runtime.App.Quality.Level}",
            "post" => $"post {(game.Runtime.Render.PostProcessing ? "on" : "off")}",
            "car" => $"car {game.Services.Progress.CurrentSelectedCharacter}",
            "touch" => $"touch {game.Runtime.Vehicles.TouchMode}",
            _ => $"full {(game.Runtime.App.Screen.FullScreen ? "on" : "off")}",
        };
        Assert.Equal(expected, inForce);
    }

    [Fact]
    public void A_stored_car_that_is_unlocked_is_the_one_selected()
    {
        // Both keys are needed: a selected car without its unlock entry falls back to car 0, as
        // the row for car 2 above shows.
        using var game = new GameHarness(p => { p.SetInt("SelectedCharacter", 3); p.SetInt("UnlockedCharacter3", 1); }).AtMainMenu();
        Assert.Equal(3, game.Services.Progress.CurrentSelectedCharacter);
        // The vehicle screen opens on it.
        game.Click("CharacterSelectionBtn");
        Assert.Equal(3, game.Runtime.FindFirst<CharacterSelectionUIHandler>()!.CurrentSelectedCharacter);
        Assert.NotNull(game.Button("SelectBtn"));
    }

    [Fact]
    public void A_new_profile_offers_the_free_car_ready_to_select()
    {
        using var game = new GameHarness().AtMainMenu();
        Assert.Equal(0, game.Services.StoreManager!.CostOfProduct[0]);
        // The free car's unlock is written to the file during start-up; the fallback of 0 would
        // expose a missing entry.
        Assert.Equal(1, game.ReadPrefsFile().GetInt("UnlockedCharacter0", 0));
        game.Click("CharacterSelectionBtn");
        Assert.NotNull(game.Button("SelectBtn"));
        Assert.Null(game.Button("UnlockCharacterBtn"));
        // The cars that cost coins are still to be bought.
        game.Click("RightBtn");
        Assert.NotNull(game.Button("UnlockCharacterBtn"));
        Assert.Equal(0, game.ReadPrefsFile().GetInt("UnlockedCharacter1", 0));
    }

    // ---- key bindings -----------------------------------------------------------------------------------------

    private static KeyBindingsUIHandler OpenBindings(GameHarness game)
    {
        // Needs the main menu, where the settings button is, and leaves the bindings panel open
        // for the caller.
        game.Click("SettingsBtn");
        game.Click("KeyBindingsBtn");
        return game.Runtime.FindFirst<KeyBindingsUIHandler>()!;
    }

    /// <summary>
    /// Reads the label inside the cell's button, which is what the player sees, rather than the
    /// binding behind it.
    /// </summary>
    private static string CellText(GameHarness game, string cell) =>
        game.Button(cell)!.Object.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text;

    [Theory]
    [InlineData("Bind Throttle Key 1", "T", "KeyBindingThrottle0", (int)Key.T)]
    [InlineData("Bind Engine Key 2", "Enter", "KeyBindingEngine1", (int)Key.Enter)]
    [InlineData("Bind Camera Key 1", "V", "KeyBindingCamera0", (int)Key.V)]
    public void A_rebound_key_is_stored_works_and_comes_back_at_the_next_start(string cell, string press, string key, int stored)
    {
        // The action is the second word of the cell's name: "Bind Throttle Key 1" gives Throttle.
        var action = Enum.Parse<DrivingAction>(cell.Split(' ')[1]);
        using var next = NextLaunchAfter(game =>
        {
            OpenBindings(game);
            game.Click(cell);
            game.Press(press);
            // The key is stored as its enum number; -99 is none of the expected values, so an
            // entry that was never written can't pass.
            Assert.Equal(stored, game.ReadPrefsFile().GetInt(key, -99));
        });
        var b = next.Runtime.Vehicles.Bindings;
        if (press.StartsWith("Pad", StringComparison.Ordinal))
            Assert.Equal(Enum.Parse<PadButton>(press[3..]), b.PadOf(action));
        else
        {
            // Cells number their keys from 1 and the bindings from 0, so "Bind Engine Key 2" is
            // slot 1, stored under KeyBindingEngine1.
            Assert.Equal(Enum.Parse<Key>(press), b.KeyOf(action, cell.EndsWith('2') ? 1 : 0));
        }
        // The screen shows it after the restart too.
        OpenBindings(next);
        Assert.Equal(press.StartsWith("Pad", StringComparison.Ordinal) ? DrivingBindings.PadName(Enum.Parse<PadButton>(press[3..])) : DrivingBindings.KeyName(Enum.Parse<Key>(press)),
            CellText(next, cell));
    }

    [Fact]
    public void A_pad_button_freed_with_backspace_can_be_given_to_another_action_and_comes_back()
    {
        using var next = NextLaunchAfter(game =>
        {
            OpenBindings(game);
            // Every pad button has an action at first: free the right stick's press, then give it to the handbrake.
            game.Click("Bind Camera Pad");
            game.Press("Backspace");
            game.Click("Bind Handbrake Pad");
            game.Press("PadRightStick");
            var file = game.ReadPrefsFile();
            // An emptied pad binding is stored as -1, which start-up reads back as no button; the
            // fallback of 0 tells it from a missing entry.
            Assert.Equal(-1, file.GetInt("PadBindingCamera", 0));
            Assert.Equal((int)PadButton.RightStick, file.GetInt("PadBindingHandbrake", 0));
        });
        Assert.Null(next.Runtime.Vehicles.Bindings.PadOf(DrivingAction.Camera));
        Assert.Equal(PadButton.RightStick, next.Runtime.Vehicles.Bindings.PadOf(DrivingAction.Handbrake));
        OpenBindings(next);
        Assert.Equal("–", CellText(next, "Bind Camera Pad"));
        Assert.Equal("R stick press", CellText(next, "Bind Handbrake Pad"));
    }

    [Theory]
    [InlineData("Bind Throttle Key 1", "E", "Right indicator")]
    [InlineData("Bind Hazard Key 2", "W", "Throttle")]
    [InlineData("Bind Brake Key 1", "Escape", null)]
    [InlineData("Bind Brake Key 1", "F11", "kept for the game")]
    [InlineData("Bind Engine Pad", "PadWest", "Handbrake")]
    [InlineData("Bind Engine Pad", "PadStart", "kept for the game")]
    public void A_key_that_is_taken_or_kept_for_the_game_is_refused(string cell, string press, string? why)
    {
        using var game = new GameHarness().AtMainMenu();
        var panel = OpenBindings(game);
        // A clone is needed because the live bindings are what the press might change; comparing
        // them with themselves would prove nothing.
        var before = game.Runtime.Vehicles.Bindings.Clone();
        var shown = CellText(game, cell);
        game.Click(cell);
        // The click puts the panel in waiting for a key, and the refused press must end that wait
        // as well as leave the binding alone.
        Assert.NotNull(panel.Waiting);
        game.Press(press);
        Assert.Null(panel.Waiting);
        // All actions and slots are compared, not just the cell clicked, because a refused key
        // must not be taken from its present owner either.
        foreach (var a in DrivingBindings.All)
        {
            Assert.Equal(before.PadOf(a), game.Runtime.Vehicles.Bindings.PadOf(a));
            for (var s = 0; s < DrivingBindings.KeySlots; s++) Assert.Equal(before.KeyOf(a, s), game.Runtime.Vehicles.Bindings.KeyOf(a, s));
        }
        Assert.Equal(shown, CellText(game, cell));
        // A null reason stands for Escape, which cancels the wait and reports "Unchanged"; the
        // other rows look for the owner of the key or the words that it is reserved.
        Assert.Contains(why ?? "Unchanged", panel.Status.Text);
        Assert.False(game.ReadPrefsFile().HasKey("KeyBindingThrottle0"));
        // Escape gave up the wait only: the panel is still open.
        Assert.NotNull(game.Button("ResetBindingsBtn"));
    }

    [Fact]
    public void The_keys_rebound_drive_the_car_and_the_old_key_no_longer_does()
    {
        using var next = NextLaunchAfter(game =>
        {
            OpenBindings(game);
            game.Click("Bind Engine Key 1");
            game.Press("K");
        });
        // The old key comes from the defaults, because the restarted game already has K in that
        // slot.
        var old = DrivingBindings.Defaults().KeyOf(DrivingAction.Engine, 0);
        next.Click("PlayBtn");
        next.Click("Level 1");
        next.Until(() => next.Button("OkBtn") != null, 20, "the objectives dialog");
        next.Seconds(0.5);
        next.Click("OkBtn");
        // The driving keys are pressed only after the objectives dialog has gone, so that it can't
        // be what stops them.
        next.Until(() => next.Runtime.FindFirst<DialogPopupHandler>() == null, 5, "the dialog to close");
        // The old key goes first, while the engine is off: if it still worked the engine would
        // start and the next check would fail. K then has to start it.
        next.Press(old.ToString());
        Assert.False(next.Runtime.Vehicles.ActivePlayer!.EngineRunning);
        next.Press("K");
        Assert.True(next.Runtime.Vehicles.ActivePlayer!.EngineRunning);
        // The dashboard's engine lamp names the new key.
        Assert.Equal("K", next.Runtime.Vehicles.Dashboard!.EngineKey!.Text);
    }

    [Fact]
    public void Leaving_the_panel_while_it_waits_for_a_key_gives_the_keys_back_to_the_menus()
    {
        using var game = new GameHarness().AtMainMenu();
        var panel = OpenBindings(game);
        game.Click("Bind Camera Key 1");
        // Menu focus is switched off during the wait, so the next key goes to the binding instead
        // of moving the focus or pressing a button.
        Assert.False(game.Runtime.Ui.Focus.Enabled);
        game.Click("BackBtn");
        Assert.Null(panel.Waiting);
        Assert.True(game.Runtime.Ui.Focus.Enabled);
        Assert.Equal(GameState.GameSettings, game.State);
        // With focus restored, Escape is an ordinary menu key again and leads from the settings to
        // the main menu.
        game.Press("Escape");
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(Key.C, game.Runtime.Vehicles.Bindings.KeyOf(DrivingAction.Camera, 0));
    }

    [Fact]
    public void Backspace_empties_a_key_and_defaults_put_every_key_back()
    {
        using var game = new GameHarness().AtMainMenu();
        OpenBindings(game);
        game.Click("Bind Throttle Key 2");
        game.Press("Backspace");
        Assert.Equal(Key.Null, game.Runtime.Vehicles.Bindings.KeyOf(DrivingAction.Throttle, 1));
        // An emptied key is stored as 0, unlike a pad button's -1, and the fallback of -1
        // separates it from an entry that is absent.
        Assert.Equal(0, game.ReadPrefsFile().GetInt("KeyBindingThrottle1", -1));
        game.Click("ResetBindingsBtn");
        Assert.Equal(Key.Up, game.Runtime.Vehicles.Bindings.KeyOf(DrivingAction.Throttle, 1));
        // The reset also writes the defaults to the file, so the emptied slot doesn't return at
        // the next start.
        Assert.Equal((int)Key.Up, game.ReadPrefsFile().GetInt("KeyBindingThrottle1", -1));
    }

    [Theory]
    [InlineData(new[] { "KeyBindingThrottle0", "69" }, "defaults")]          // E twice (with the right indicator)
    [InlineData(new[] { "KeyBindingThrottle0", "256" }, "defaults")]         // Escape is kept for the game
    [InlineData(new[] { "KeyBindingThrottle0", "12345" }, "W")]              // no such key: the default stays
    [InlineData(new[] { "KeyBindingThrottle0", "84" }, "T")]
    [InlineData(new[] { "PadBindingEngine", "99" }, "W")]
    [InlineData(new[] { "PadBindingEngine", "3", "PadBindingCamera", "3" }, "defaults")] // Y twice
    public void Stored_keys_that_do_not_make_a_usable_set_fall_back(string[] stored, string throttle)
    {
        using var game = new GameHarness(p =>
        {
            // The array alternates preference name and number, hence the step of two: the last row
            // writes 3 for both Engine and Camera.
            for (var i = 0; i < stored.Length; i += 2) p.SetInt(stored[i], int.Parse(stored[i + 1]));
        }).AtMainMenu();
        var b = game.Runtime.Vehicles.Bindings;
        // Whatever was stored, the bindings in force must form a usable set; the branches below
        // only tell how much of the stored set survived.
        Assert.True(b.IsConsistent());
        if (throttle == "defaults")
        {
            // A clash or a reserved key discards the stored set as a whole, so throttle and engine
            // are both checked against their defaults, and a log message mentions it.
            Assert.Equal(Key.W, b.KeyOf(DrivingAction.Throttle, 0));
            Assert.Equal(PadButton.North, b.PadOf(DrivingAction.Engine));
            Assert.Contains(game.Runtime.Log.Recent(), l => l.Message.Contains("driving keys"));
        }
        else
        {
            // Here the rest of the set stands: 84 is taken as T, while the unknown 12345 is
            // ignored and leaves W.
            Assert.Equal(Enum.Parse<Key>(throttle), b.KeyOf(DrivingAction.Throttle, 0));
        }
    }
}
