using DrivingSchool.Game.Core;
using DrivingSchool.Game.Menus;
using DrivingSchool.Game.Results;
using DrivingSchool.Platform.App;
using DrivingSchool.Platform.Prefs;
using DrivingSchool.Tests.Rules;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Progress on the disk, as a crash at any moment would leave it: what every flush of a first play and of a
/// purchase puts there, coins paid by the result and shop screens, and files with values the game never writes.
/// </summary>
[Collection("Game")]
public class ProgressDurabilityTests
{
    private readonly record struct OnDisk(int FirstTimeEntry, int Coins, int Car1);

    /// <summary>Every state of the file the game's flushes leave, read back as a fresh start would.</summary>
    private static Action<PreferenceStore> Record(List<OnDisk> states) => store => store.Flushed += () =>
    {
        var file = new PreferenceStore(store.Path, new Log());
        states.Add(new OnDisk(file.GetInt("FirstTimeEntry", 0), file.GetInt("TotalCoinsEarned", 0), file.GetInt("UnlockedCharacter1", 0)));
    };

    [Fact]
    public void No_flush_of_a_first_play_leaves_the_welcome_marker_without_the_welcome_coins()
    {
        var states = new List<OnDisk>();
        using var game = new GameHarness(watchPrefs: Record(states)).AtMainMenu();
        game.Click("PlayBtn");
        game.Click("Level 1");
        game.Seconds(3);

        Assert.NotEmpty(states);
        Assert.All(states, s => Assert.True(s.FirstTimeEntry == 0 || s.Coins >= 100, $"on disk: {s}"));
        Assert.Equal(new OnDisk(1, 100, 0), states[0]);
    }

    [Fact]
    public void A_purchase_is_on_the_disk_whole_the_moment_it_is_made()
    {
        var states = new List<OnDisk>();
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 450); },
            watchPrefs: Record(states)).AtMainMenu();
        StoreManager.storeManager!.CostOfProduct[1] = 300;
        game.Click("CharacterSelectionBtn");
        game.Click("RightBtn");

        game.Click("UnlockCharacterBtn");
        Assert.Empty(states);
        game.Click("ConfirmYesBtn");

        Assert.Equal(new OnDisk(1, 150, 1), Assert.Single(states));
    }

    public static TheoryData<string> MenuPayers => ["shop video", "vehicle screen video"];

    [Theory]
    [MemberData(nameof(MenuPayers))]
    public void Coins_paid_on_the_menus_are_on_the_disk_at_once(string payer)
    {
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 70); }).AtMainMenu();
        var reward = StoreManager.storeManager!.VideoReward;
        if (payer == "shop video")
        {
            game.Click("ShopBtn");
            game.Runtime.FindFirst<ShopUIHandler>()!.RewardedVideoCompleteAction();
        }
        else
        {
            game.Click("CharacterSelectionBtn");
            game.Runtime.FindFirst<CharacterSelectionUIHandler>()!.RewardedVideoCompleteAction();
        }

        Assert.Equal(70 + reward, game.ReadPrefsFile().GetInt("TotalCoinsEarned", 0));
    }

    private static LevelFixture AtOffer(bool complete, int xp, int balance)
    {
        var f = new LevelFixture();
        StoreManager.storeManager!.SetTotalEarnedXps(balance);
        StoreManager.storeManager.RewardPerLevel[0] = 40;
        f.Game.FinishInTheBay(pass: complete);
        Assert.Equal(xp, f.Ledger.Total_Level_XPs);
        f.Game.Frames(1);
        f.Game.Seconds(0.5);
        return f;
    }

    public static TheoryData<bool, int, int, int> Lessons => new()
    {
        // Lesson 1 passed in the bay earns 70 XP, paid as coins; failed, 5 XP and a consolation of a quarter of 40.
        { true, 70, 500, 570 },
        { false, 5, 500, 510 },
        // Near the top of the balance a payout saturates rather than wrapping round to minus two billion.
        { true, 70, int.MaxValue - 50, int.MaxValue },
        { false, 5, int.MaxValue - 3, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Lessons))]
    public void A_lessons_coins_are_on_the_disk_as_soon_as_its_result_screen_opens(bool complete, int xp, int balance, int expected)
    {
        using var f = AtOffer(complete, xp, balance);

        f.Game.Click("NoThanksBtn");

        Assert.True(complete ? f.Session.LevelCompleteMenu.ActiveSelf : f.Session.LevelFailMenu.ActiveSelf);
        Assert.Equal(expected, f.Game.ReadPrefsFile().GetInt("TotalCoinsEarned", 0));
        Assert.Equal(expected, StoreManager.storeManager!.GetTotalEarnedCoins());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_stored_lesson_count_below_one_still_leaves_the_first_lesson_playable(int stored)
    {
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("UnlockedLevel", stored); }).AtMainMenu();
        var before = File.ReadAllBytes(game.PrefsPath);

        game.Click("PlayBtn");

        Assert.True(game.Button("Level 1")!.Interactable);
        Assert.False(game.Button("Level 2")!.Interactable);
        Assert.Equal(before, File.ReadAllBytes(game.PrefsPath));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-2f, 0f)]
    public void Stored_volumes_that_are_not_between_0_and_1_reach_the_sliders_and_the_mixer_in_range(float stored, float applied)
    {
        using var game = new GameHarness(p => { p.SetFloat("SoundLevel", stored); p.SetFloat("MusicLevel", stored); }).AtMainMenu();

        game.Click("SettingsBtn");

        var settings = game.Runtime.FindFirst<SettingsUIHandler>()!;
        Assert.Equal(applied, settings.SoundSlider.Value);
        Assert.Equal(applied, settings.MusicSlider.Value);
        Assert.Equal(applied, game.Runtime.Audio.MasterVolume);
        Assert.Equal(applied, SoundManager.soundManager!.GameMusicAudioSource.Volume);
    }

    [Fact]
    public void A_file_set_aside_as_unreadable_is_named_on_the_main_menu_and_the_welcome_grant_is_paid_again()
    {
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 900); }, options: null,
            watchPrefs: null, damage: path => File.WriteAllText(path, "{\"ints\": {\"TotalCoinsEarned\": 9"));
        game.AtMainMenu();

        var notice = game.Runtime.FindFirst<StorageNoticeUI>()!;
        Assert.True(notice.Box.ActiveInHierarchy);
        Assert.Contains(game.PrefsPath + ".corrupt-1", notice.NoticeText.Text);
        Assert.Equal(100, game.ReadPrefsFile().GetInt("TotalCoinsEarned", 0));
    }

    [Fact]
    public void With_a_healthy_file_the_main_menu_shows_no_notice()
    {
        using var game = new GameHarness().AtMainMenu();

        Assert.False(game.Runtime.FindFirst<StorageNoticeUI>()!.Box.ActiveSelf);
    }
}
