using System.Globalization;
using DrivingSchool.Game;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Two games in one process, each on its own runtime and preference folder, played frame by frame in turn: each ends
/// exactly as it does alone, and one going leaves the other running with nothing of it.
/// </summary>
public class TwoGamesTests
{
    /// <summary>What a lesson played to its result screen leaves: on screen, in the ledger, on disk and in its report.</summary>
    private sealed record Outcome(string? Verdict, int Xp, string Ledger, int Coins, int Unlocked, string Report, string StoredReports);

    private static GameHarness Boot(int lesson, string style) => new(options: new GameOptions { Level = lesson, Autoplay = style });

    /// <summary>The attempt is judged, its result screen is up and its report kept.</summary>
    private static bool Finished(GameHarness g) =>
        g.Services.Reports.Last != null && g.Services.MenuHandler?.gameplayHandler is { } s
                                        && (s.LevelCompleteMenu.ActiveSelf || s.LevelFailMenu.ActiveSelf);

    /// <summary>Runs one frame of each game that has not finished, in turn, until all have; fails after a lesson's worth of frames.</summary>
    private static void PlayInTurn(params GameHarness[] games)
    {
        for (var frame = 0; !games.All(Finished); frame++)
        {
            if (frame > 60 * 300) throw new Xunit.Sdk.XunitException("The lessons did not finish.");
            foreach (var g in games.Where(g => !Finished(g))) g.Frames(1);
        }
    }

    private static Outcome OutcomeOf(GameHarness g)
    {
        var ledger = g.Services.Ledger!;
        var prefs = g.ReadPrefsFile();
        var store = g.Services.Reports.StorePath!;
        return new Outcome(Verdict.Of(g.Services.MenuHandler!.gameplayHandler), ledger.Total_Level_XPs,
            string.Join("; ", ledger.Entries.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Key} {e.Amount} at {e.Time:R} ({e.Position.X:R}, {e.Position.Y:R})"))),
            prefs.GetInt("TotalCoinsEarned", 0), prefs.GetInt("UnlockedLevel", 0), g.Services.Reports.Last!.ToJson(),
            File.Exists(store) ? File.ReadAllText(store) : "");
    }

    private static Outcome Alone(int lesson, string style)
    {
        using var g = Boot(lesson, style);
        PlayInTurn(g);
        return OutcomeOf(g);
    }

    [Theory]
    [InlineData(1, "careful", 1, "careless")]
    [InlineData(2, "careless", 3, "careful")]
    public void Two_lessons_played_frame_by_frame_in_turn_end_each_as_it_does_alone(int lessonA, string styleA, int lessonB, string styleB)
    {
        var aloneA = Alone(lessonA, styleA);
        var aloneB = Alone(lessonB, styleB);
        Assert.NotEqual(aloneA, aloneB); // so that results crossing from one game to the other would show

        using var a = Boot(lessonA, styleA);
        using var b = Boot(lessonB, styleB);
        PlayInTurn(a, b);
        Assert.Equal(aloneA, OutcomeOf(a));
        Assert.Equal(aloneB, OutcomeOf(b));
        Assert.NotEqual(a.Services.Reports.StorePath, b.Services.Reports.StorePath);
    }

    [Fact]
    public void A_game_disposed_mid_lesson_leaves_the_other_to_finish_as_it_does_alone()
    {
        var alone = Alone(1, "careless");

        using var a = Boot(1, "careful");
        using var b = Boot(1, "careless");
        // Both well into their drive, in turn; then the first goes.
        for (var frame = 0; !(a.Services.Ledger is { } l && l.Object.IsAlive && l.Entries.Count >= 2); frame++)
        {
            Assert.True(frame < 60 * 120, "the first lesson's drive did not start");
            a.Frames(1);
            b.Frames(1);
        }
        Assert.False(Finished(b));
        a.Dispose();

        PlayInTurn(b);
        Assert.Equal(alone, OutcomeOf(b));
    }

    [Fact]
    public void After_one_game_is_disposed_the_other_holds_nothing_of_it_and_its_toast_shows_in_the_live_game()
    {
        using var a = new GameHarness().AtMainMenu();
        using var b = new GameHarness().AtMainMenu();
        var deadToast = a.Services.Toast!;
        var deadFolder = Path.GetDirectoryName(a.PrefsPath)!;
        a.Dispose();
        Assert.False(Directory.Exists(deadFolder));

        // The shop's video button finds no video (the networks fill nothing) and says so in the game it was pressed in.
        b.Click("ShopBtn");
        b.Click("VideoBtn");
        Assert.Equal("No video available right now", b.Services.Toast!.Showing);
        Assert.Null(deadToast.Showing);

        var s = b.Services;
        Component?[] handles = [s.GameManager, s.MenuHandler, s.StoreManager, s.SoundManager, s.AdsManager, s.Toast, s.CharacterTraits];
        Assert.All(handles, c => Assert.Same(b.Runtime, c!.Runtime));
        Assert.Equal(Path.GetDirectoryName(b.PrefsPath), Path.GetDirectoryName(s.Reports.StorePath));
        Assert.Same(s, b.Runtime.Services);

        // And it goes on: a lesson from its menus.
        b.Click("BackBtn");
        b.Click("PlayBtn");
        b.Click("Level 1");
        b.Until(() => b.Button("OkBtn") != null, 20, "lesson 1's objectives");
    }
}
