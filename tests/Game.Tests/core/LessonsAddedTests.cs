using DrivingSchool.Game;
using DrivingSchool.Game.Core;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// Lessons added after the tenth. A player who passed lesson 10 when it was the last finds lesson 11 open, whichever
/// count that pass stored (10 after opening lesson 10 from the level selection, 11 after reaching it by Next); a
/// player who opened lesson 10 and has not passed it does not. The kept reports tell the two apart.
/// </summary>
public sealed class LessonsAddedTests
{
    private static string Report(int lesson, string? id, string verdict) =>
        $$"""{"lesson": {{lesson}}, {{(id == null ? "" : $"\"id\": \"{id}\", ")}}"verdict": "{{verdict}}", "total": 0, "target": 0, "events": []}""";

    private static void WriteReports(string prefsPath, string lessons) =>
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(prefsPath)!, "reports.json"), "{\"lessons\": {" + lessons + "}}");

    public static TheoryData<int, int, string, int> Cases() => new()
    {
        // lessons in the game, stored "UnlockedLevel", the kept reports, lessons open after the boot
        { 15, 10, $$"""  "final-test": [{{Report(10, "final-test", "failed")}}, {{Report(10, "final-test", "complete")}}] """, 11 },
        // A file from before reports had ids keeps them under the lesson's number.
        { 15, 10, $$"""  "10": [{{Report(10, null, "complete")}}] """, 11 },
        { 15, 11, "", 11 },
        // Lesson 10 open but never passed: only failed attempts, or none kept at all.
        { 15, 10, $$"""  "final-test": [{{Report(10, "final-test", "failed")}}] """, 10 },
        { 15, 10, "", 10 },
        // A pass of another lesson says nothing of lesson 10.
        { 15, 10, $$"""  "busy-loop": [{{Report(9, "busy-loop", "complete")}}] """, 10 },
        // With ten lessons, the tenth is the last: there is nothing after it to open.
        { 10, 10, $$"""  "final-test": [{{Report(10, "final-test", "complete")}}] """, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_count_that_stops_at_a_passed_lesson_opens_the_one_added_after_it(int lessons, int stored, string reports, int open)
    {
        using var folder = new LessonFolder(lessons);
        using var game = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, stored),
            damage: prefs => WriteReports(prefs, reports), options: new GameOptions { LevelsDir = folder.Dir }).AtMainMenu();
        game.Click("PlayBtn");
        game.Frames(2);

        var buttons = game.Services.MenuHandler!.Levels;
        Assert.Equal(open, buttons.Count(b => b.Interactable));
        Assert.All(buttons.Take(open), b => Assert.True(b.Interactable));
        // Stored at once, so the next launch reads it as it is.
        Assert.Equal(open, game.ReadPrefsFile().GetInt(GameSettings.UnlockedLevel.Key, 0));
        if (open > 10)
        {
            game.Press("Enter");
            game.Until(() => game.State == GameState.Gameplay, 5, "the lesson");
            Assert.Equal(10, game.Services.Progress.CurrentLevel);
        }
    }

    [Theory]
    // How lesson 10 was reached before it was passed in the game of ten lessons: from the level selection (the pass
    // left the count at 10) or by Next from lesson 9 (the pass stored 11); the count stored after the pass
    [InlineData(false, 10)]
    [InlineData(true, 11)]
    public void Passing_lesson_10_when_it_was_the_last_opens_lesson_11_once_there_are_more(bool byNext, int storedAfter)
    {
        using var ten = new LessonFolder(10);
        using var fifteen = new LessonFolder(15);
        string prefs, reports;
        using (var old = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, byNext ? 9 : 10),
                   options: new GameOptions { LevelsDir = ten.Dir, Level = byNext ? 9 : 10, Autoplay = "careful" }))
        {
            old.Until(() => old.State == GameState.LevelComplete, 240, "the first lesson driven to be passed");
            if (byNext)
            {
                old.Until(() => old.Button("NextBtn") is { Interactable: true }, 10, "the Next button");
                old.Click("NextBtn");
                old.Until(() => old.Services.Progress.CurrentLevel == 9 && old.Session.IsDriving, 30, "lesson 10 by Next");
                // The state stays LevelComplete while the next lesson is driven: its own complete screen tells its pass.
                old.Until(() => old.Session.LevelCompleteMenu.ActiveSelf, 240, "lesson 10 to be passed");
                Assert.Equal("complete", old.Session.AttemptVerdict);
            }
            old.Frames(2);
            Assert.Equal(storedAfter, old.ReadPrefsFile().GetInt(GameSettings.UnlockedLevel.Key, 0));
            prefs = Path.Combine(Directory.CreateTempSubdirectory("old-").FullName, "prefs.json");
            File.Copy(old.PrefsPath, prefs);
            reports = Path.Combine(Path.GetDirectoryName(old.PrefsPath)!, "reports.json");
            File.Copy(reports, Path.Combine(Path.GetDirectoryName(prefs)!, "reports.json"));
        }

        using var game = new GameHarness(prefsFrom: prefs, damage: p => File.Copy(Path.Combine(Path.GetDirectoryName(prefs)!, "reports.json"),
            Path.Combine(Path.GetDirectoryName(p)!, "reports.json")), options: new GameOptions { LevelsDir = fifteen.Dir }).AtMainMenu();
        Directory.Delete(Path.GetDirectoryName(prefs)!, true);
        game.Click("PlayBtn");
        game.Frames(2);
        Assert.True(game.Button("Level 11")!.Interactable);
        Assert.False(game.Button("Level 12")!.Interactable);
        Assert.Equal(11, game.ReadPrefsFile().GetInt(GameSettings.UnlockedLevel.Key, 0));
    }

    [Fact]
    public void With_more_lessons_passing_lesson_10_opens_lesson_11_and_Next_goes_on_to_it()
    {
        using var folder = new LessonFolder(15);
        using var game = new GameHarness(p => p.SetInt(GameSettings.UnlockedLevel.Key, 10),
            options: new GameOptions { LevelsDir = folder.Dir, Level = 10, Autoplay = "careful" });
        game.Until(() => game.State == GameState.LevelComplete, 240, "lesson 10 to be passed");
        game.Frames(2);
        Assert.Equal(11, game.ReadPrefsFile().GetInt(GameSettings.UnlockedLevel.Key, 0));

        game.Until(() => game.Button("NextBtn") is { Interactable: true }, 10, "the Next button");
        game.Click("NextBtn");
        game.Until(() => game.Services.Progress.CurrentLevel == 10 && game.Manager.ObjectivesDialog != null, 30, "lesson 11's objectives");
        Assert.Equal("Added 11", game.Services.Lessons[10].Title);
        Assert.Null(game.Button("PlayBtn"));
    }
}
