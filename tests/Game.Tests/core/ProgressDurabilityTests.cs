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
public class ProgressDurabilityTests
{
    /// <summary>
    /// The three values that have to agree on disk; as a record struct it compares by value, so a
    /// whole state can be asserted at once.
    /// </summary>
    private readonly record struct OnDisk(int FirstTimeEntry, int Coins, int Car1);

    /// <summary>Every state of the file the game's flushes leave, read back as a fresh start would.</summary>
    private static Action<PreferenceStore> Record(List<OnDisk> states) => store => store.Flushed += () =>
    {
        // A second store opened on the same path sees only what was written, while the live store
        // would also show values still in memory.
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
        // The marker may be absent, but once it is set the 100 coins must be there. Otherwise a
        // crash at that point would lose the grant for good, as the marker stops it from being
        // paid again.
        Assert.All(states, s => Assert.True(s.FirstTimeEntry == 0 || s.Coins >= 100, $"on disk: {s}"));
        Assert.Equal(new OnDisk(1, 100, 0), states[0]);
    }

    [Fact]
    public void A_purchase_is_on_the_disk_whole_the_moment_it_is_made()
    {
        var states = new List<OnDisk>();
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 450); },
            watchPrefs: Record(states)).AtMainMenu();
        game.Services.StoreManager!.CostOfProduct[1] = 300;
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
        var reward = game.Services.StoreManager!.VideoReward;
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

    private static LevelFixture Judged(bool complete, int xp, int balance)
    {
        var f = new LevelFixture();
        f.Game.Services.StoreManager!.SetTotalEarnedXps(balance);
        f.Game.Services.StoreManager.RewardPerLevel[0] = 40;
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
        using var f = Judged(complete, xp, balance);

        // A passed lesson's offer is declined; a failed one has none, its failed screen is open already.
        if (complete) f.Game.Click("NoThanksBtn");

        Assert.True(complete ? f.Session.LevelCompleteMenu.ActiveSelf : f.Session.LevelFailMenu.ActiveSelf);
        Assert.Equal(expected, f.Game.ReadPrefsFile().GetInt("TotalCoinsEarned", 0));
        Assert.Equal(expected, f.Game.Services.StoreManager!.GetTotalEarnedCoins());
    }

    public static TheoryData<string, int, int, int> LessonEnds => new()
    {
        // How the attempt ends, the lessons unlocked before, the balance and the lessons the disk must hold after
        // the end. Lesson 1 passed in the bay earns 70 XP (140 doubled); failed, a quarter of its reward of 40.
        { "passed, offer declined", 1, 570, 2 },
        { "passed, XP doubled by a video", 1, 640, 2 },
        { "passed again, the next lessons open already", 3, 570, 3 },
        { "failed", 1, 510, 1 },
    };

    [Theory]
    [MemberData(nameof(LessonEnds))]
    public void A_lessons_end_reaches_the_disk_in_one_write_with_its_coins_and_the_next_lessons_unlock(
        string end, int lessonsBefore, int coins, int lessonsAfter)
    {
        using var f = new LevelFixture(seedPrefs: p =>
        {
            p.SetInt("FirstTimeEntry", 1);
            p.SetInt("TotalCoinsEarned", 500);
            p.SetInt("UnlockedLevel", lessonsBefore);
        });
        f.Game.Services.StoreManager!.RewardPerLevel[0] = 40;
        // Every state of the file from the verdict on, as the next start would read it after a crash right then;
        // writes that leave the progress as it was (the controls learned on the road) change nothing of it.
        var states = new List<(int Coins, int Lessons)>();
        f.Runtime.App.Prefs.Flushed += () =>
        {
            var file = f.Game.ReadPrefsFile();
            var state = (file.GetInt("TotalCoinsEarned", 0), file.GetInt("UnlockedLevel", 1));
            if (state != (500, lessonsBefore)) states.Add(state);
        };
        f.Game.FinishInTheBay(pass: end != "failed");
        f.Game.Frames(1);
        f.Game.Seconds(0.5);

        // A passed lesson's offer is taken or declined; a failed one has none, its failed screen is open already.
        if (end == "passed, XP doubled by a video")
            f.Session.GetDoubleXpMenu.GetComponent<GetDoubleXPUI_Handler>()!.RewardedVideoCompleteAction();
        else if (end != "failed") f.Game.Click("NoThanksBtn");
        f.Game.Seconds(2);

        Assert.True(end == "failed" ? f.Session.LevelFailMenu.ActiveSelf : f.Session.LevelCompleteMenu.ActiveSelf);
        Assert.Equal([(coins, lessonsAfter)], states);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void A_stored_lesson_count_below_one_still_leaves_the_first_lesson_playable(int stored)
    {
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("UnlockedLevel", stored); }).AtMainMenu();
        // Taken after start-up, so the comparison below covers only what opening the lesson list
        // does.
        var before = File.ReadAllBytes(game.PrefsPath);

        game.Click("PlayBtn");

        Assert.True(game.Button("Level 1")!.Interactable);
        Assert.False(game.Button("Level 2")!.Interactable);
        // The bad count is corrected when it is read, not in the file: looking at the list must
        // not write anything.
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
        Assert.Equal(applied, game.Services.SoundManager!.GameMusicAudioSource.Volume);
    }

    [Fact]
    public void A_file_set_aside_as_unreadable_is_named_on_the_main_menu_and_the_welcome_grant_is_paid_again()
    {
        // The seeded file is overwritten with JSON cut off in the middle of a number, as an
        // interrupted write could leave it.
        using var game = new GameHarness(p => { p.SetInt("FirstTimeEntry", 1); p.SetInt("TotalCoinsEarned", 900); }, options: null,
            watchPrefs: null, damage: path => File.WriteAllText(path, "{\"ints\": {\"TotalCoinsEarned\": 9"));
        game.AtMainMenu();

        var notice = game.Runtime.FindFirst<StorageNoticeUI>()!;
        Assert.True(notice.Box.ActiveInHierarchy);
        Assert.Contains(game.PrefsPath + ".corrupt-1", notice.NoticeText.Text);
        // The balance is 100, neither the seeded 900 nor the cut-off 9: the marker was lost with
        // the old file, so the game starts as on a first run.
        Assert.Equal(100, game.ReadPrefsFile().GetInt("TotalCoinsEarned", 0));
    }

    public static TheoryData<string, string, int> OddFiles => new()
    {
        // Progress as a player who has passed three lessons might find it after an edit by hand or by some other
        // tool, and the balance the game reads from it. None of it is reason to lose the lessons or to pay the
        // welcome grant again.
        { "\uFEFF", "\"TotalCoinsEarned\": 900", 900 },
        { "", "\"TotalCoinsEarned\": 3000000000", int.MaxValue },
        { "", "\"TotalCoinsEarned\": 1e309", int.MaxValue },
        { "", "\"TotalCoinsEarned\": -1e309", 0 },
        { "", "\"TotalCoinsEarned\": 2.5", 3 },
        { "", "\"TotalCoinsEarned\": 900}, \"floats\": {\"TotalCoinsEarned\": 900.0", 900 },
    };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void An_odd_value_in_the_progress_file_is_read_in_range_and_the_rest_of_the_progress_is_kept(string mark, string coins, int balance)
    {
        var file = mark + $"{{\"format\": 1, \"ints\": {{\"FirstTimeEntry\": 1, \"UnlockedLevel\": 4, {coins}}}}}\n";
        using var game = new GameHarness(damage: path => File.WriteAllText(path, file));
        game.AtMainMenu();
        var before = File.ReadAllBytes(game.PrefsPath);

        game.Click("PlayBtn");

        Assert.False(game.Runtime.FindFirst<StorageNoticeUI>()!.Box.ActiveSelf);
        Assert.Equal(balance, game.Services.StoreManager!.GetTotalEarnedCoins());
        Assert.True(game.Button("Level 4")!.Interactable);
        Assert.False(game.Button("Level 5")!.Interactable);
        Assert.False(File.Exists(game.PrefsPath + ".corrupt-1"));
        Assert.Equal(before, File.ReadAllBytes(game.PrefsPath));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_progress_file_the_player_may_not_read_is_named_on_the_main_menu_and_never_written_over()
    {
        const string file = "{\"format\": 1, \"ints\": {\"FirstTimeEntry\": 1, \"TotalCoinsEarned\": 900, \"UnlockedLevel\": 6}}\n";
        DrivingSchool.Tests.Prefs.WithoutFileRights.Run(() =>
        {
            using var game = new GameHarness(damage: path =>
            {
                File.WriteAllText(path, file);
                DrivingSchool.Tests.Prefs.WithoutFileRights.TakeAllPermissions(path);
            });
            game.AtMainMenu();

            var notice = game.Runtime.FindFirst<StorageNoticeUI>()!;
            Assert.True(notice.Box.ActiveInHierarchy);
            Assert.Contains(game.PrefsPath, notice.NoticeText.Text);
            Assert.Contains("permission denied", notice.NoticeText.Text);

            // Coins earned in this run are the player's for the run, and nothing of them reaches the file.
            game.Click("ShopBtn");
            game.Runtime.FindFirst<ShopUIHandler>()!.RewardedVideoCompleteAction();
            Assert.Equal(100 + game.Services.StoreManager!.VideoReward, game.Services.StoreManager.GetTotalEarnedCoins());
            game.Runtime.App.Prefs.FlushAtExit();

            Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(game.PrefsPath)!).Select(Path.GetFileName));
            File.SetUnixFileMode(game.PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(file, File.ReadAllText(game.PrefsPath));
        });
    }

    [Fact]
    public void With_a_healthy_file_the_main_menu_shows_no_notice()
    {
        using var game = new GameHarness().AtMainMenu();

        // The notice component is present on a healthy start too; only its box is switched off.
        Assert.False(game.Runtime.FindFirst<StorageNoticeUI>()!.Box.ActiveSelf);
    }
}
