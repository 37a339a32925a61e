/*
 * Checks how the stored "UnlockedLevel" count decides which lesson buttons can be pressed and
 * whether the rewarded button shows. Each test seeds the count before the game starts, opens the
 * level selection through Play and looks buttons up by name, null meaning not shown. Two tests
 * then unlock a lesson with the screen open.
 */
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

public class LevelSelectionTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(11, 10)]
    public void Stored_count_enables_that_many_buttons_but_never_more_than_ten(int stored, int enabled)
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", stored)).AtMainMenu();
        game.Click("PlayBtn");
        // The count itself is not capped: 11 stays 11 though ten buttons are enabled.
        Assert.Equal(stored, game.Services.Progress.TotalLevelsUnlocked);
        var states = Enumerable.Range(1, 10).Select(i => game.Button($"Level {i}")!.Interactable).ToArray();
        Assert.Equal(enabled, states.Count(x => x));
        // With the total above, this proves the enabled buttons are the first ones, without gaps.
        Assert.All(states.Take(enabled), Assert.True);
    }

    private static readonly int Lessons = DrivingSchool.Game.Content.LevelLoader.LoadShipped().Length;

    // stored unlocked count, from the last lesson (0 the last, -1 the one before), and whether the button shows: it
    // goes only while the count is the last lesson's, and one past it (every lesson passed) shows it as ever.
    public static TheoryData<int, bool> RewardedCases => new() { { 1 - Lessons, true }, { -1, true }, { 0, false }, { 1, true } };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void The_rewarded_button_goes_once_all_the_levels_are_unlocked(int fromLast, bool visible)
    {
        // With ten lessons, for example, the cases store 1, 9, 10 and 11, and only 10 hides the
        // button.
        var stored = Lessons + fromLast;
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", stored)).AtMainMenu();
        game.Click("PlayBtn");
        Assert.Equal(visible, game.Button("RewardedBtn") != null);
    }

    [Fact]
    public void Unlocking_the_last_level_hides_the_rewarded_button_and_it_stays_hidden()
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", Lessons - 1)).AtMainMenu();
        game.Click("PlayBtn");
        game.Services.MenuHandler!.LevelSelectionUI!.UnlockNextLevel();
        Assert.True(game.Button($"Level {Lessons}")!.Interactable);
        Assert.Equal(Lessons, game.ReadPrefsFile().GetInt("UnlockedLevel", 0));
        // The lesson button and the saved count are checked straight after the unlock, the
        // rewarded button only after a frame.
        game.Frames(1);
        Assert.Null(game.Button("RewardedBtn"));
        game.Click("BackBtn");
        game.Click("PlayBtn");
        Assert.Null(game.Button("RewardedBtn"));
    }

    [Fact]
    public void After_back_and_reopen_the_watcher_no_longer_runs()
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", 9)).AtMainMenu();
        game.Click("PlayBtn");
        game.Click("BackBtn");
        game.Click("PlayBtn");
        // Takes the count from 9 to 10, the last lesson when ten ship; on this second visit the
        // button stays even then.
        game.Services.MenuHandler!.LevelSelectionUI!.UnlockNextLevel();
        game.Frames(3);
        Assert.NotNull(game.Button("RewardedBtn"));
    }
}
