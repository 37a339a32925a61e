using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Game.Results;
using DrivingSchool.Tests.Game;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Results;

public class ResultScreenTests
{
    /// <summary>Lesson N played on the autopilot up to the double-XP offer: passed, or failed.</summary>
    private static LevelFixture AtOffer(int level, bool complete) => LevelFixture.AtOffer(level, complete);

    private static int Coins(LevelFixture f) => f.Runtime.App.Prefs.GetInt("TotalCoinsEarned", 0);

    /// <summary>Lesson 1 failed in its bay (5 XP against 60) with this level reward and balance: the failed screen is open.</summary>
    private static LevelFixture Failed(int reward, int balance)
    {
        var f = new LevelFixture();
        f.Game.Services.StoreManager!.RewardPerLevel[0] = reward;
        f.Game.Services.StoreManager.SetTotalEarnedXps(balance);
        f.Game.FinishInTheBay(pass: false);
        Assert.True(f.Session.LevelFailMenu.ActiveSelf);
        return f;
    }

    [Fact]
    public void A_failed_attempt_opens_the_failed_screen_at_once_and_offers_no_video()
    {
        using var f = new LevelFixture();
        f.Game.FinishInTheBay(pass: false);
        var xp = f.Ledger.Total_Level_XPs;
        // In the frame the verdict is taken up, and never an offer in between.
        Assert.True(f.Session.LevelFailMenu.ActiveSelf);
        Assert.Equal(GameState.LevelFailed, f.Game.Manager.CurrentState);
        for (var i = 0; i < 180; i++)
        {
            Assert.False(f.Session.GetDoubleXpMenu.ActiveSelf, "the double-XP offer opened over a failed attempt");
            f.Game.Frames(1);
        }
        Assert.Null(f.Game.Button("GetDoubleXpBtn"));
        Assert.Null(f.Game.Button("NoThanksBtn"));
        // Nothing doubled the penalty: the total and what the failed screen lists are the attempt's own.
        Assert.Equal(xp, f.Ledger.Total_Level_XPs);
        Assert.DoesNotContain(f.Ledger.Entries, e => e.Key == "doubleXp");
        Assert.Equal(xp, f.Ledger.Entries.Sum(e => e.Amount));
        Assert.NotNull(f.Game.Button("RestartBtn"));
    }

    [Fact]
    public void Declining_the_offer_opens_the_complete_screen_at_once_and_pays_the_xp()
    {
        using var f = AtOffer(1, complete: true);
        var before = Coins(f);
        var xp = f.Ledger.Total_Level_XPs;
        f.Game.Click("NoThanksBtn");
        // No frame is run after the click, so the screen, the state and the payment must all be in
        // place within the press itself.
        Assert.True(f.Session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(GameState.LevelComplete, f.Game.Manager.CurrentState);
        Assert.Equal(before + xp, Coins(f));
        f.Game.Seconds(1);
        Assert.Equal($"XPs earned:  {xp}", f.Session.LevelCompleteMenu.GetComponent<LevelCompleteMenuUIHandler>()!.CoinsEarned.Text);
        Assert.False(f.Session.GetDoubleXpMenu.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_doubles_the_total_and_the_complete_screen_pays_the_double_after_the_shrink()
    {
        using var f = AtOffer(1, complete: true);
        var before = Coins(f);
        var xp = f.Ledger.Total_Level_XPs;
        f.Session.GetDoubleXpMenu.GetComponent<GetDoubleXPUI_Handler>()!.RewardedVideoCompleteAction();
        Assert.Equal(2 * xp, f.Ledger.Total_Level_XPs);
        Assert.False(f.Session.LevelCompleteMenu.ActiveSelf);
        f.Game.Seconds(1);
        Assert.True(f.Session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal(before + 2 * xp, Coins(f));
        // The HUD's total, still on screen behind the result, reads the doubled total the screen pays.
        Assert.Equal((2 * xp).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Session.TotalXpText.Text);
    }

    [Theory]
    // the level's reward, the balance before the attempt
    [InlineData(10, 40)]
    [InlineData(3, 0)]
    [InlineData(40, 3000)]
    [InlineData(400, 2_000_000_000)]
    public void The_failed_screen_pays_a_quarter_and_counts_up_to_exactly_the_consolation_and_the_balance_in_a_second(int reward, int balance)
    {
        using var f = Failed(reward, balance);
        var expected = balance + reward / 4;
        Assert.Equal(expected, Coins(f));
        var screen = f.Session.LevelFailMenu.GetComponent<LevelFailMenuUIHandler>()!;
        // A count of one a frame ran 50 s at 3,000 coins: the whole count takes a second however large the balance.
        f.Game.Seconds(screen.ScaleSpeed + 2 * LevelFailMenuUIHandler.CountSeconds + 0.1);
        Assert.Equal($"coins earned:\t\t{reward / 4}", screen.CoinsEarned.Text);
        Assert.Equal($"total coins:\t\t\t{expected}", screen.TotalCoinEarned.Text);
        f.Game.Frames(5);
        Assert.Equal($"total coins:\t\t\t{expected}", screen.TotalCoinEarned.Text);
    }

    [Fact]
    public void Closing_the_failed_screen_stops_the_count_where_it_was()
    {
        using var f = Failed(reward: 40, balance: 3000);
        var screen = f.Session.LevelFailMenu.GetComponent<LevelFailMenuUIHandler>()!;
        // Restart pressed while the balance is still counting up.
        f.Game.Until(() => screen.TotalCoinEarned.Text.StartsWith("total coins:", StringComparison.Ordinal), 5, "the balance count");
        f.Game.Button("RestartBtn")!.Press();
        f.Game.Seconds(1);
        var shown = screen.TotalCoinEarned.Text;
        f.Game.Seconds(1);
        Assert.Equal(shown, screen.TotalCoinEarned.Text);
        Assert.False(shown.EndsWith($"\t{Coins(f)}", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_quick_presses_of_a_closing_button_switch_the_panel_off_once()
    {
        using var f = AtOffer(1, complete: true);
        f.Game.Click("NoThanksBtn");
        f.Game.Seconds(1);
        var levelsBefore = f.Runtime.FindAll<LevelManager>().Count();
        var restart = f.Game.Button("RestartBtn")!;
        // Both presses go to the button object with no frame between them, so the second arrives
        // while the panel is still closing.
        restart.Press();
        restart.Press();
        f.Game.Seconds(1);
        Assert.False(f.Session.LevelCompleteMenu.ActiveSelf);
        // One restart replaces the level and leaves the count as it was. A second spawn would
        // raise it.
        Assert.Equal(levelsBefore, f.Runtime.FindAll<LevelManager>().Count());
        Assert.Equal(GameState.LevelComplete, f.Game.Manager.CurrentState);
    }

    private static readonly int Lessons = DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length;

    // level played (1-based), stored unlocked count, next spawns this level (1-based) or 0 for the level selection:
    // lesson 10 goes on to the lessons after it, whichever way its count was stored; the last to the selection.
    public static TheoryData<int, int, int> NextCases => new()
    {
        { 3, 6, 4 }, { 3, 11, 4 }, { 9, 11, 10 }, { 10, 10, 11 }, { 10, 11, 11 }, { Lessons, Lessons, 0 },
    };

    [Theory]
    [MemberData(nameof(NextCases))]
    public void Next_goes_on_to_the_next_level_or_to_the_level_selection_after_the_last(int level, int stored, int expected)
    {
        using var f = AtOffer(level, complete: true);
        f.Game.Click("NoThanksBtn");
        f.Runtime.App.Prefs.SetInt("UnlockedLevel", stored);
        f.Game.Seconds(1);
        f.Game.Click("NextBtn");
        var loading = new HashSet<LoadingHandler>();
        var objectives = false;
        for (var i = 0; i < 60 * 5; i++)
        {
            foreach (var screen in f.Runtime.FindAll<LoadingHandler>()) loading.Add(screen);
            objectives |= f.Game.Manager.ObjectivesDialog != null;
            f.Game.Frames(1);
        }
        // Either way one loading screen, never one after another.
        Assert.Single(loading);
        if (expected == 0)
        {
            Assert.Equal(GameState.LevelSelection, f.Game.Manager.CurrentState);
            Assert.NotNull(f.Game.Button("Level 10"));
            Assert.Null(f.Game.Button("PlayBtn"));
            // Back leads to the main menu as ever.
            f.Game.Click("BackBtn");
            Assert.NotNull(f.Game.Button("PlayBtn"));
        }
        else
        {
            Assert.Equal(expected - 1, f.Game.Services.Progress.CurrentLevel);
            Assert.Equal(GameState.LevelComplete, f.Game.Manager.CurrentState);
            Assert.True(f.Game.Services.MenuHandler!.gameplayHandler!.SpawnedLevel!.IsAlive);
            // The new lesson is entered as a first time: its objectives.
            Assert.True(objectives, "the next lesson started without its objectives");
        }
    }

    // completed level (0-based), stored count, in-memory count, stored count afterwards: passing lesson 10 unlocks
    // the lesson after it; passing the last unlocks nothing more.
    public static TheoryData<int, int, int, int> UnlockCases => new()
    {
        { 2, 3, 3, 4 }, { 1, 3, 3, 3 }, { 9, 10, 10, 11 }, { Lessons - 1, Lessons, Lessons, Lessons },
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Completing_the_highest_unlocked_level_unlocks_the_next(int level, int stored, int memory, int after)
    {
        using var f = AtOffer(level + 1, complete: true);
        f.Runtime.App.Prefs.SetInt("UnlockedLevel", stored);
        f.Game.Services.Progress.TotalLevelsUnlocked = memory;
        f.Game.Click("NoThanksBtn");
        Assert.Equal(after, f.Runtime.App.Prefs.GetInt("UnlockedLevel", 0));
        if (after != stored) Assert.Equal(after, f.Game.ReadPrefsFile().GetInt("UnlockedLevel", 0));
    }

    [Fact]
    public void Resume_returns_to_play_and_restart_from_pause_respawns_without_paying()
    {
        using var f = new LevelFixture();
        var coins = Coins(f);
        f.Game.Click("PauseBtn");
        f.Game.Seconds(0.5);
        f.Game.Click("ResumeBtn");
        f.Game.Seconds(0.5);
        Assert.Equal(GameState.Gameplay, f.Game.Manager.CurrentState);
        Assert.Equal(GameState.LevelPaused, f.Game.Manager.PreviousState);
        Assert.False(f.Session.PauseMenu.ActiveSelf);
        var level = f.Session.SpawnedLevel;

        f.Game.Click("PauseBtn");
        f.Game.Seconds(0.5);
        f.Game.Click("RestartBtn");
        // The attempt is over at the press: its controls go and its ledger with them.
        Assert.False(f.Game.Services.MenuHandler!.VCX_Canvas!.ActiveSelf);
        f.Game.Seconds(1.5);
        Assert.False(level!.IsAlive);
        Assert.True(f.Session.SpawnedLevel!.IsAlive);
        Assert.Equal(coins, Coins(f));
    }

    [Fact]
    public void Home_from_the_pause_screen_goes_to_the_main_menu_before_the_panel_has_closed()
    {
        using var f = new LevelFixture();
        f.Game.Click("PauseBtn");
        f.Game.Seconds(0.5);
        f.Game.Click("HomeBtn");
        Assert.Equal(GameState.MainMenu, f.Game.Manager.CurrentState);
        Assert.True(f.Session.PauseMenu.ActiveSelf);
        f.Game.AtMainMenu();
        Assert.Equal(1.0f, f.Game.Services.SoundManager!.GameMusicAudioSource.Volume);
    }
}
