/*
 * Runs the menus through a GameHarness brought to the main menu and checks what the player would
 * see or keep: the coin balance, stored preferences, visible buttons, sound and game state. Each
 * test builds its own harness and disposes it through using, so the class holds no fields.
 * Preferences a test depends on are seeded in the constructor's callback, before the menus come
 * up. After that a test clicks buttons by name, or sets a control or calls a screen's handler
 * directly, and reads the result back.
 */
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Tests.Game;

namespace DrivingSchool.Tests.Menus;

public class MenuScreenTests
{
    /// <summary>
    /// Reads the live preferences rather than the file that ReadPrefsFile returns, so a balance
    /// counts here even before it is flushed. A missing key gives 0.
    /// </summary>
    private static int Coins(GameHarness g) => g.Runtime.App.Prefs.GetInt("TotalCoinsEarned", 0);

    [Fact]
    public void A_fresh_install_grants_a_hundred_coins_once()
    {
        // The block disposes the first game before the second one starts.
        using (var game = new GameHarness().AtMainMenu())
        {
            Assert.Equal(100, Coins(game));
            Assert.Equal(1, game.ReadPrefsFile().GetInt("FirstTimeEntry", 0));
        }
        // The second launch is imitated by seeding the two values the first run has just been
        // shown to leave. A repeated grant would show as 200.
        using var again = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 100); }).AtMainMenu();
        Assert.Equal(100, Coins(again));
    }

    [Fact]
    public void A_balance_set_without_a_flush_is_read_back_at_once()
    {
        using var game = new GameHarness().AtMainMenu();
        var store = game.Services.StoreManager!;
        // The setter and the getter work on the same balance although one is named for Xps and the
        // other for Coins.
        store.SetTotalEarnedXps(777);
        Assert.Equal(777, store.GetTotalEarnedCoins());
    }

    /// <summary>
    /// The comparison is inclusive: 300 coins buy at 300 and leave 0, while 299 are refused and
    /// stay whole. A price of 0 still goes through the question and leaves the 5 coins untouched.
    /// </summary>
    [Theory]
    [InlineData(300, 300, true, 0)]
    [InlineData(299, 300, false, 299)]
    [InlineData(5, 0, true, 5)]
    public void Unlocking_a_vehicle_needs_the_balance_to_cover_its_price(int balance, int price, bool bought, int left)
    {
        // FirstTimeEntry = 1 keeps the first-launch grant from disturbing the seeded balance. The
        // same seed serves the other tests that need an exact sum.
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", balance); }).AtMainMenu();
        // Entry 1 is the vehicle that one press of RightBtn reaches from vehicle 0.
        game.Services.StoreManager!.CostOfProduct[1] = price;
        game.Click("CharacterSelectionBtn");
        game.Click("RightBtn");
        Assert.Equal(GameState.CharacterSelection, game.State);
        // The unlock button is on show even when the balance is too small; the refusal comes only
        // on the press.
        Assert.NotNull(game.Button("UnlockCharacterBtn"));
        game.Click("UnlockCharacterBtn");
        // Asked once when the balance covers the price; refused without a question when it does not.
        var ask = game.Runtime.FindFirst<ConfirmDialogHandler>();
        Assert.Equal(bought, ask != null);
        if (ask != null)
        {
            Assert.Equal($"Buy {game.Services.CharacterTraits!.ReturnCharacterName(1)} for {price} coins?", ask.HeadingText.Text);
            game.Click("ConfirmYesBtn");
        }
        Assert.Equal(left, Coins(game));
        // Button gives null for a button that is not on show, so SelectBtn must appear with the
        // purchase and stay away after a refusal.
        Assert.Equal(bought, game.Button("SelectBtn") != null);
        Assert.Equal(bought ? 1 : 0, game.Runtime.App.Prefs.GetInt("UnlockedCharacter1", 0));
    }

    /// <summary>
    /// Quitting and buying a car are asked once, in the game's own dialog, and answered from the mouse, the keys or
    /// the pad: No has the focus, Escape and the pad's B are No, Yes takes the step. Step, answer, whether it was taken.
    /// </summary>
    [Theory]
    [InlineData("quit", "click ConfirmYesBtn", true)]
    [InlineData("quit", "click ConfirmNoBtn", false)]
    [InlineData("quit", "Escape", false)]
    [InlineData("quit", "PadEast", false)]
    [InlineData("quit", "Enter", false)]
    [InlineData("quit", "Left Enter", true)]
    [InlineData("quit", "PadDpadLeft PadSouth", true)]
    [InlineData("buy", "click ConfirmYesBtn", true)]
    [InlineData("buy", "click ConfirmNoBtn", false)]
    [InlineData("buy", "Escape", false)]
    [InlineData("buy", "Left Space", true)]
    public void Quitting_and_buying_a_car_ask_once_and_take_the_step_only_on_yes(string step, string answer, bool taken)
    {
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 1000); }).AtMainMenu();
        // The game's own price is used here, so it has to stay within the 1000 coins seeded above;
        // otherwise the buy cases get no dialog.
        var price = game.Services.StoreManager!.ReturnCostOfProduct(1);
        var name = game.Services.CharacterTraits!.ReturnCharacterName(1);
        if (step == "buy")
        {
            game.Click("CharacterSelectionBtn");
            game.Click("RightBtn");
        }
        game.Click(step == "quit" ? "QuitBtn" : "UnlockCharacterBtn");
        var ask = game.Runtime.FindFirst<ConfirmDialogHandler>()!;
        Assert.Equal(step == "quit" ? "Quit the game?" : $"Buy {name} for {price} coins?", ask.HeadingText.Text);
        // Nothing happens while the question stands, and what lies under it cannot be clicked.
        Assert.False(game.Runtime.App.QuitRequested);
        Assert.Equal(1000, Coins(game));
        // The probe is the centre of a button that belongs to the screen below. Any other hit, or
        // none, counts as covered.
        var under = game.Button(step == "quit" ? "PlayBtn" : "BackBtn")!;
        Assert.NotSame(under, game.Runtime.Ui.HitTest(game.Runtime.Ui.RectOf(under.Object)!.Value.Center));
        // The answer is sent only once the dialog has finished scaling, so the keys and clicks
        // meet a settled dialog.
        game.Until(() => !game.Runtime.Tweens.IsScaling(ask.DialogRef.Transform), 2, "the question to open");

        // A click answer stays whole because of the space inside it; the others are split into
        // presses made in order. "Left Enter" moves the focus from No to Yes and then confirms,
        // whereas "Enter" alone confirms No.
        foreach (var word in answer.StartsWith("click ", StringComparison.Ordinal) ? [answer] : answer.Split(' '))
        {
            // The slice drops the six characters of "click ", leaving the button's name.
            if (word.StartsWith("click ", StringComparison.Ordinal)) game.Click(word[6..]);
            else game.Press(word);
        }
        game.Seconds(1);

        Assert.Null(game.Runtime.FindFirst<ConfirmDialogHandler>());
        if (step == "quit")
        {
            Assert.Equal(taken, game.Runtime.App.QuitRequested);
            // Accepting only raises QuitRequested; the state stays at the main menu in both cases.
            Assert.Equal(GameState.MainMenu, game.State);
        }
        else
        {
            Assert.Equal(taken ? 1000 - price : 1000, Coins(game));
            // The unlock is read from the file, so the purchase must have been flushed, not just
            // set in memory.
            Assert.Equal(taken ? 1 : 0, game.ReadPrefsFile().GetInt("UnlockedCharacter1", 0));
            Assert.Equal(GameState.CharacterSelection, game.State);
        }
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(3, false, true)]
    public void The_arrows_show_only_where_there_is_a_vehicle_to_go_to(int vehicles, bool left, bool right)
    {
        using var game = new GameHarness().AtMainMenu();
        var table = game.Services.CharacterTraits!;
        // The table is cut before the showroom opens, because the arrows are checked as soon as it
        // does.
        table._CharacterAttributes = table._CharacterAttributes.Take(vehicles).ToArray();
        game.Click("CharacterSelectionBtn");
        Assert.Equal(left, game.Button("LeftBtn") != null);
        Assert.Equal(right, game.Button("RightBtn") != null);
        // With a single vehicle there is no right arrow to click.
        if (vehicles < 2) return;
        game.Click("RightBtn");
        Assert.NotNull(game.Button("LeftBtn"));
        // One step leads to index 1, which is the last of two vehicles but not of three.
        Assert.Equal(vehicles > 2, game.Button("RightBtn") != null);
    }

    [Fact]
    public void A_watched_video_on_the_vehicle_screen_pays_coins_and_leaves_the_lock_display()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("CharacterSelectionBtn");
        var screen = game.Runtime.FindFirst<CharacterSelectionUIHandler>()!;
        var unlockShown = game.Button("UnlockCharacterBtn") != null;
        // Calls the completion handler directly, so the payout is tested without playing a video.
        screen.RewardedVideoCompleteAction();
        // The 100 is the first-launch grant, since nothing is seeded here.
        Assert.Equal(100 + game.Services.StoreManager!.VideoReward, Coins(game));
        Assert.Equal(unlockShown, game.Button("UnlockCharacterBtn") != null);
    }

    [Fact]
    public void Select_records_the_vehicle_and_back_keeps_the_earlier_choice()
    {
        // Vehicle 1 stays locked, so the two steps right also show that a locked vehicle can be
        // browsed past.
        using var game = new GameHarness(p => { p.SetInt("UnlockedCharacter0", 1); p.SetInt("UnlockedCharacter2", 1); }).AtMainMenu();
        game.Click("CharacterSelectionBtn");
        game.Click("RightBtn");
        game.Click("RightBtn");
        game.Click("SelectBtn");
        Assert.Equal(2, game.Services.Progress.CurrentSelectedCharacter);
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(GameState.CharacterSelection, game.Manager.PreviousState);
        Assert.False(game.Services.MenuHandler!.CharacterSelection!.ActiveSelf);
        game.Click("CharacterSelectionBtn");
        // The click needs a left arrow, so the showroom must have reopened on vehicle 2 and not on
        // vehicle 0. Leaving with Back after browsing must not change the choice.
        game.Click("LeftBtn");
        game.Click("BackBtn");
        Assert.Equal(2, game.Services.Progress.CurrentSelectedCharacter);
    }

    /// <summary>
    /// The showroom marks the car the player drives: "Selected", not to be pressed; any other bought car offers a live
    /// "Select". Car in use (stored), cars browsed to the right, then the button's text and whether it takes a press.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Selected", false)]
    [InlineData(0, 2, "Select", true)]
    [InlineData(2, 0, "Selected", false)]
    [InlineData(2, -2, "Select", true)]
    public void The_showroom_marks_the_car_in_use_as_selected(int inUse, int browse, string text, bool live)
    {
        // Vehicle 2 is unlocked in all four cases. Vehicle 0 is not seeded, yet the last case
        // expects it to be selectable.
        using var game = new GameHarness(p => { p.SetInt("UnlockedCharacter2", 1); p.SetInt("SelectedCharacter", inUse); }).AtMainMenu();
        game.Click("CharacterSelectionBtn");
        // The sign picks the arrow and the size the number of clicks: from vehicle 2, -2 means two
        // clicks left to vehicle 0.
        for (var i = 0; i < Math.Abs(browse); i++) game.Click(browse > 0 ? "RightBtn" : "LeftBtn");
        var select = game.Button("SelectBtn")!;
        Assert.NotNull(select);
        Assert.Equal(text, select.Object.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text);
        Assert.Equal(live, select.CanInteract);
        // Pressed anyway (a key on it, a click), the car in use leaves the screen as it is.
        select.Press();
        Assert.Equal(live ? GameState.MainMenu : GameState.CharacterSelection, game.State);
        // The car in use leaves the showroom open, so there is no new choice to check.
        if (!live) return;
        // The car just chosen is the one marked when the showroom opens again.
        Assert.Equal(inUse + browse, game.Services.Progress.CurrentSelectedCharacter);
        game.Click("CharacterSelectionBtn");
        Assert.False(game.Button("SelectBtn")!.CanInteract);
        Assert.Equal("Selected", game.Button("SelectBtn")!.Object.FindChild("Text")!.GetComponent<DrivingSchool.Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void A_stored_sound_level_is_applied_on_the_settings_first_opening_with_one_click()
    {
        using var game = new GameHarness(p => p.SetFloat("SoundLevel", 0.3f)).AtMainMenu();
        var clicks = game.Services.SoundManager!.ButtonAudioSource;
        var before = clicks.PlayCount;
        game.Click("SettingsBtn");
        Assert.Equal(0.3f, game.Runtime.Audio.MasterVolume, 4);
        Assert.Equal(GameState.GameSettings, game.State);
        // The settings button's own click, then exactly one from the sound slider's handler.
        Assert.Equal(before + 2, clicks.PlayCount);
    }

    [Fact]
    public void With_nothing_stored_the_settings_first_opening_plays_no_click_and_writes_nothing()
    {
        using var game = new GameHarness().AtMainMenu();
        var clicks = game.Services.SoundManager!.ButtonAudioSource;
        var before = clicks.PlayCount;
        game.Click("SettingsBtn");
        // Only the button's own click is counted; a second would mean the slider's handler ran on
        // opening.
        Assert.Equal(before + 1, clicks.PlayCount);
        // Checks for the key itself, since reading a value would hide a default written on
        // opening.
        Assert.False(game.Runtime.App.Prefs.HasKey("SoundLevel"));
        Assert.False(game.Runtime.App.Prefs.HasKey("MusicLevel"));
        Assert.Equal(1.0f, game.Services.SoundManager.GameMusicAudioSource.Volume);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 3)]
    [InlineData(2, 0)]
    public void The_quality_entries_map_best_first(int entry, int level)
    {
        using var game = new GameHarness().AtMainMenu();
        // Starts from a level other than the expected one, so the test cannot pass without a
        // change: 1 when 5 is expected, otherwise 5.
        game.Runtime.App.Quality.SetLevel(level == 5 ? 1 : 5);
        game.Click("SettingsBtn");
        var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
        settings.GraphicsSettingsDropDown.Value = entry;
        // Entry 0 is applied by calling the handler directly, while entries 1 and 2 rely on the
        // assignment to Value alone.
        if (entry == 0) settings.ChangeGraphicsState();
        Assert.Equal(level, game.Runtime.App.Quality.Level);
    }

    [Fact]
    public void Moving_the_music_slider_stores_flushes_and_applies_it()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("SettingsBtn");
        game.Runtime.FindFirst<SettingsUIHandler>()!.MusicSlider.Value = 0.4f;
        // The fallback of 1 differs from 0.4, so a level missing from the file fails the check.
        Assert.Equal(0.4f, game.ReadPrefsFile().GetFloat("MusicLevel", 1f), 4);
        Assert.Equal(0.4f, game.Services.SoundManager!.GameMusicAudioSource.Volume, 4);
    }

    [Fact]
    public void A_coin_label_follows_the_balance_within_half_a_second()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("ShopBtn");
        // Takes the first label that is active and enabled, because handlers on hidden screens may
        // be found too.
        var label = game.Runtime.FindAll<CurrenyUpdateUIHandler>().First(c => c.IsActiveAndEnabled).CurrencyText;
        Assert.Equal("100", label.Text);
        game.Runtime.FindFirst<ShopUIHandler>()!.RewardedVideoCompleteAction();
        // The label may lag behind the balance, so it is given its full half second before being
        // read.
        game.Seconds(0.5);
        Assert.Equal((100 + game.Services.StoreManager!.VideoReward).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        game.Click("BackBtn");
        Assert.Equal(GameState.MainMenu, game.State);
        Assert.Equal(GameState.Shop, game.Manager.PreviousState);
    }

    [Fact]
    public void A_pulsing_button_swells_and_settles_every_six_tenths_of_a_second()
    {
        using var game = new GameHarness().AtMainMenu();
        game.Click("ShopBtn");
        var t = game.Button("VideoBtn")!.Transform;
        // Two cycles, sampled each frame: each swells short of 1.25 and rests at exactly 1 before the next.
        for (var cycle = 0; cycle < 2; cycle++)
        {
            var scales = new List<float>();
            // 36 frames make one cycle of 0.6 s at 60 frames per second.
            for (var i = 0; i < 36; i++) { game.Frames(1); scales.Add(t.LocalScale.X); }
            Assert.InRange(scales.Max(), 1.05f, 1.249f);
            // Skips the first 22 samples, where the scale may still be near 1 before swelling, and
            // needs one of the last 14 to be back at 1.
            Assert.Contains(scales.Skip(22), s => Math.Abs(s - 1f) < 1e-4f);
        }
    }
}
