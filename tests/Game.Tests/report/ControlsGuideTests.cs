/*
 * Checks how the game teaches its controls: the card beside a lesson's objectives, the hint shown
 * during the lesson, and the card opened from the pause panel. A test starts a lesson through
 * LevelFixture or GameHarness, feeds it keys, pad buttons or clicks, lets frames pass, and then
 * reads the scene, the car or the prefs file. What the player has learned is a set of Learned
 * flags under one prefs key, so seeding that key before the start decides which hints the lesson
 * still gives.
 */
using System.Numerics;
using DrivingSchool.Game.Content.UI;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Rules;
using DrivingSchool.Platform.Input;
using DrivingSchool.Platform.Vehicle;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Report;

public class ControlsGuideTests
{
    /// <summary>
    /// Runs two frames before reading, so that a key tapped or a binding changed just before the
    /// call already shows in the text. Null means the "Hint" object is inactive; a missing object
    /// makes the test throw instead.
    /// </summary>
    private static string? Hint(LevelFixture f)
    {
        f.Game.Frames(2);
        var hint = f.Session.Object.FindDescendant("Hint")!;
        return hint.ActiveSelf ? hint.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text : null;
    }

    [Fact]
    public void Before_the_first_lesson_the_objectives_stand_beside_the_card_of_controls_and_not_again()
    {
        // With confirm: false the objectives dialog is still open here, so the test can read it
        // before it clicks OkBtn itself.
        using var f = new LevelFixture(confirm: false);
        var dialog = f.Runtime.FindFirst<DialogPopupHandler>()!;
        Assert.True(dialog.ShowsControls);
        var card = dialog.Controls!;
        // The card tells the keys and the pad's buttons of the controls themselves.
        var keys = card.FindChild("Keys")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text.Split('\n');
        var pad = card.FindChild("Pad")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text.Split('\n');
        var actions = card.FindChild("Actions")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text.Split('\n');
        Assert.Equal(DrivingKeys.Engine.ToString(), keys[Array.IndexOf(actions, "Engine")]);
        Assert.Equal(DrivingKeys.SeatBelt.ToString(), keys[Array.IndexOf(actions, "Seat belt")]);
        Assert.Equal("Y", pad[Array.IndexOf(actions, "Engine")]);
        foreach (var action in new[] { "Engine", "Seat belt", "Indicators", "Hazard lights", "Gear lever", "Camera" })
            Assert.Contains(action, actions);
        var box = f.Runtime.Ui.RectOf(dialog.DialogRef)!.Value;
        Assert.True(box.X >= 0 && box.X + box.Width <= 1280);
        f.Game.Frames(30);
        f.Game.Click("OkBtn");
        Assert.True(ControlsGuide.HasDone(f.Game.Services.Settings, Learned.ControlsCard));
        // The value comes from the prefs file, and the mask keeps the ControlsCard bit alone, so
        // other flags saved in the same number do not affect the result.
        Assert.Equal((int)Learned.ControlsCard, f.Game.ReadPrefsFile().GetInt(GameSettings.LearnedControls.Key, 0) & (int)Learned.ControlsCard);

        // Leaves for the main menu and enters the lesson again with the same settings, because the
        // second objectives dialog is the one that must come without the card.
        f.Game.Seconds(1);
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("HomeBtn");
        f.Game.AtMainMenu();
        f.Game.Click("PlayBtn");
        f.Game.Frames(2);
        f.Game.Click("Level 1");
        f.Game.Until(() => f.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the next objectives");
        Assert.False(f.Runtime.FindFirst<DialogPopupHandler>()!.ShowsControls);
    }

    public static TheoryData<int, int, int> LessonsAndWindows()
    {
        // Ten lessons in two window sizes give twenty cases.
        var cases = new TheoryData<int, int, int>();
        for (var n = 1; n <= 10; n++)
        {
            cases.Add(n, 1280, 720);
            cases.Add(n, 800, 600);
        }
        return cases;
    }

    /// <summary>
    /// The objectives beside the card of controls keep to a column of their own: heading, message and button lie
    /// inside the dialog and clear of the card, in every lesson and in the smallest window, so the text wraps at
    /// the column's edge instead of running under the card.
    /// </summary>
    [Theory]
    [MemberData(nameof(LessonsAndWindows))]
    public void The_objectives_have_a_column_of_their_own_beside_the_card(int lesson, int width, int height)
    {
        using var game = new DrivingSchool.Tests.Game.GameHarness(options: new DrivingSchool.Game.GameOptions { Level = lesson });
        game.Runtime.Ui.ScreenSize = new Vector2(width, height);
        game.Until(() => game.Runtime.FindFirst<DialogPopupHandler>() is { IsActiveAndEnabled: true }, 20, "the objectives dialog");
        var dialog = game.Runtime.FindFirst<DialogPopupHandler>()!;
        // The dialog opens with a scale tween, so its rectangles are measured only once the tween
        // has ended and they have their final size.
        game.Until(() => !game.Runtime.Tweens.IsScaling(dialog.DialogRef.Transform), 5, "the dialog to open");
        Assert.True(dialog.ShowsControls);
        Assert.NotEmpty(dialog.MessageText.Text);
        var ui = game.Runtime.Ui;
        var box = ui.RectOf(dialog.DialogRef)!.Value;
        var card = ui.RectOf(dialog.Controls!)!.Value;
        Assert.True(box.X >= 0 && box.X + box.Width <= width && box.Y >= 0 && box.Y + box.Height <= height, $"the dialog {box} leaves the window");
        foreach (var part in new[] { dialog.HeadingText.Object, dialog.MessageText.Object, dialog.OkBtn.Object })
        {
            var r = ui.RectOf(part)!.Value;
            // Each part must end at least 8 units before the card: with the card at X 500, a right
            // edge of 492 passes and 493 fails.
            Assert.True(r.X + r.Width <= card.X - 8, $"{part.Name} {r} runs under the card {card}");
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.Y + r.Height <= box.Y + box.Height, $"{part.Name} {r} leaves the dialog {box}");
        }
        // The message keeps most of the column's width and ends above the button.
        var message = ui.RectOf(dialog.MessageText.Object)!.Value;
        var ok = ui.RectOf(dialog.OkBtn.Object)!.Value;
        // The measure is half the whole dialog, card included: a dialog 600 wide needs a message
        // at least 300 wide.
        Assert.True(message.Width >= 0.5f * box.Width, $"the message {message} is squeezed");
        Assert.True(message.Y + message.Height <= ok.Y, $"the message {message} runs into the button {ok}");
    }

    [Theory]
    [InlineData(Learned.None, "Press I to start the engine")]
    [InlineData(Learned.Engine, "Press B to fasten your seat belt")]
    [InlineData(Learned.Engine | Learned.SeatBelt, null)]
    public void A_hint_names_the_key_for_what_the_lesson_expects_next_unless_it_was_done_before(Learned done, string? first)
    {
        // The seeded flags stand in for what earlier lessons taught. With Engine and SeatBelt set,
        // no hint is expected at the start even though Drive is not among them.
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, (int)done));
        Assert.Equal(first, Hint(f));
    }

    [Fact]
    public void Each_hint_stays_until_it_is_followed_once_and_what_was_learned_is_kept()
    {
        using var f = new LevelFixture();
        Assert.Equal("Press I to start the engine", Hint(f));
        f.Runtime.Input.Tap(Key.I);
        Assert.Equal("Press B to fasten your seat belt", Hint(f));
        f.Runtime.Input.Tap(Key.B);
        Assert.Equal("Hold W to drive, A and D to steer", Hint(f));
        f.Runtime.Input.SetKey(Key.W, true);
        // W is held until the car passes 12 km/h, and by then the driving hint must count as
        // followed: it stays away after the key is released.
        f.Game.Until(() => f.Car.SpeedKmh > 12, 10, "the car to drive off");
        f.Runtime.Input.SetKey(Key.W, false);
        Assert.Null(Hint(f));
        // A belt undone later is no longer hinted at: it has been learned.
        f.Runtime.Input.Tap(Key.B);
        Assert.Null(Hint(f));

        // What was learned on the road is written when the drive pauses, not in the middle of it (a write costs a
        // frame a few milliseconds).
        const Learned driving = Learned.Engine | Learned.SeatBelt | Learned.Drive;
        // Reads the file afresh on each call and keeps the three driving flags alone, so a
        // ControlsCard bit in the same number cannot upset the comparison with None.
        Learned Stored() => (Learned)f.Game.ReadPrefsFile().GetInt(GameSettings.LearnedControls.Key, 0) & driving;
        Assert.Equal(Learned.None, Stored());
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(2);
        Assert.Equal(driving, Stored());
    }

    [Fact]
    public void A_key_bound_anew_in_the_middle_of_a_lesson_is_the_one_the_hint_names()
    {
        using var f = new LevelFixture();
        Assert.Equal("Press I to start the engine", Hint(f));
        // The hint must take its key from the live bindings: the same sentence names G after the
        // change, without a restart of the lesson.
        f.Runtime.Vehicles.Bindings.TryBindKey(DrivingAction.Engine, 0, Key.G);
        Assert.Equal("Press G to start the engine", Hint(f));
    }

    [Theory]
    [InlineData(false, "Press Q to signal left before the turn")]
    [InlineData(true, "Press E to signal right before the turn")]
    public void Before_a_turn_the_hint_names_the_indicator_until_it_has_been_used(bool right, string text)
    {
        // Engine, belt and driving are seeded as learned so that their hints cannot take the place
        // of the one for the turn.
        using var f = new LevelFixture(seedPrefs: p => p.SetInt(GameSettings.LearnedControls.Key, (int)(Learned.Engine | Learned.SeatBelt | Learned.Drive)));
        var at = new Vector3(-60, 0, 20);
        if (right) f.AddZone<IndicatorsXPRight>(at); else f.AddZone<IndicatorsXPLeft>(at);
        Assert.Equal(text, Hint(f));
        f.Car.Indicators = right ? IndicatorState.Right : IndicatorState.Left;
        Assert.Null(Hint(f));
        // Switching the indicator off does not bring the hint back, so it depends on the indicator
        // having been used and not on its present state.
        f.Car.Indicators = IndicatorState.Off;
        Assert.Null(Hint(f));
        // Behind the car it is not hinted at.
        f.Car.Teleport(new Vector3(-60, 0, 40), 0);
        Assert.Null(Hint(f));
    }

    [Fact]
    public void The_pause_panel_opens_the_card_and_escape_closes_the_card_before_it_resumes_the_lesson()
    {
        using var f = new LevelFixture();
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Frames(1);
        f.Game.Click("ControlsBtn");
        Assert.True(f.Session.ControlsCard.ActiveSelf);
        f.Game.Seconds(0.5);
        Assert.NotNull(f.Game.Button("ControlsCloseBtn"));
        // With the card open over the pause panel, this Escape may close the card only: the panel
        // stays and the simulation remains paused.
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Seconds(0.5);
        Assert.False(f.Session.ControlsCard.ActiveSelf);
        Assert.True(f.Session.PauseMenu.ActiveSelf);
        Assert.True(f.Runtime.Simulation.IsPaused);
        // The second round closes the card with its own button, so the next Escape reaches the
        // pause panel and resumes the lesson.
        f.Game.Click("ControlsBtn");
        f.Game.Seconds(0.5);
        f.Game.Click("ControlsCloseBtn");
        f.Game.Seconds(0.5);
        f.Runtime.Input.Tap(Key.Escape);
        f.Game.Seconds(0.5);
        Assert.False(f.Session.PauseMenu.ActiveSelf);
        Assert.False(f.Runtime.Simulation.IsPaused);
    }

    /// <summary>
    /// Takes the button from the default bindings, so the cases follow a change of the defaults. An
    /// action without a pad button throws here.
    /// </summary>
    private static PadButton Pad(DrivingAction a) => DrivingBindings.Defaults().PadOf(a)!.Value;

    public static TheoryData<PadButton, string> PadCases => new()
    {
        { Pad(DrivingAction.Engine), "engine" },
        { Pad(DrivingAction.SeatBelt), "belt" },
        { Pad(DrivingAction.IndicatorLeft), "left" },
        { Pad(DrivingAction.IndicatorRight), "right" },
        { Pad(DrivingAction.Hazard), "hazard" },
        { Pad(DrivingAction.Camera), "camera" },
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void The_pad_buttons_the_card_names_work_the_controls_once_a_press(PadButton button, string what)
    {
        using var f = new LevelFixture();
        f.Runtime.Input.GamepadConnected = true;
        // The camera case has no fixed mode to expect, so the mode before the press is kept for
        // comparison.
        var camera = f.Runtime.Vehicles.Camera!.Mode;
        // The button stays down for several frames and is up again before the state is read, so
        // one press spans more than a single frame.
        f.Runtime.Input.SetPadButton(button, true);
        f.Game.Frames(5);
        f.Runtime.Input.SetPadButton(button, false);
        f.Game.Frames(2);
        switch (what)
        {
            case "engine": Assert.True(f.Car.EngineRunning); break;
            case "belt": Assert.True(f.Runtime.Vehicles.Controls!.SeatBeltfastened); break;
            case "left": Assert.Equal(IndicatorState.Left, f.Car.Indicators); break;
            case "right": Assert.Equal(IndicatorState.Right, f.Car.Indicators); break;
            case "hazard": Assert.Equal(IndicatorState.All, f.Car.Indicators); break;
            case "camera": Assert.NotEqual(camera, f.Runtime.Vehicles.Camera!.Mode); break;
        }
    }
}
