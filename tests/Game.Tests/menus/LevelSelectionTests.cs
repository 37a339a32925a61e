using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

public class LevelSelectionTests
{
    /// <summary>The number of lessons shipped.</summary>
    private static readonly int Lessons = LevelLoader.LoadShipped().Length;

    // stored count, lesson buttons enabled: never more than there are lessons
    public static TheoryData<int, int> StoredCounts() => new() { { 3, 3 }, { Lessons + 1, Lessons } };

    [Theory]
    [MemberData(nameof(StoredCounts))]
    public void Stored_count_enables_that_many_buttons_but_never_more_than_the_lessons(int stored, int enabled)
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", stored)).AtMainMenu();
        game.Click("PlayBtn");
        Assert.Equal(stored, game.Services.Progress.TotalLevelsUnlocked);
        // Every lesson's button, whichever page it stands on.
        var states = game.Services.MenuHandler!.Levels.Select(b => b.Interactable).ToArray();
        Assert.Equal(Lessons, states.Length);
        Assert.Equal(enabled, states.Count(x => x));
        Assert.All(states.Take(enabled), Assert.True);
    }

    // stored count, whether the rewarded button shows: gone once every lesson is open
    public static TheoryData<int, bool> RewardedCases() => new() { { 1, true }, { Lessons, false }, { Lessons + 1, true } };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void The_rewarded_button_goes_once_all_levels_are_unlocked(int stored, bool visible)
    {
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
        game.Frames(1);
        Assert.Null(game.Button("RewardedBtn"));
        game.Click("BackBtn");
        game.Click("PlayBtn");
        Assert.Null(game.Button("RewardedBtn"));
    }

    [Fact]
    public void After_back_and_reopen_the_watcher_no_longer_runs()
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", Lessons - 1)).AtMainMenu();
        game.Click("PlayBtn");
        game.Click("BackBtn");
        game.Click("PlayBtn");
        game.Services.MenuHandler!.LevelSelectionUI!.UnlockNextLevel();
        game.Frames(3);
        Assert.NotNull(game.Button("RewardedBtn"));
    }
}
