using DrivingSchool.Game;
using DrivingSchool.Game.Content;
using DrivingSchool.Game.Core;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// A folder of lessons (--levels) is the game's whole lesson list: as many lessons as files, in the order their
/// files give, each with its own title and reward; the stored unlock count runs along that order.
/// </summary>
public sealed class LessonFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lessons-").FullName;

    public LessonFolderTests()
    {
        // Two shipped lessons, the later one put first, and a third of the folder's own.
        Write("lanes.json", LevelLoader.ShippedText("lanes.json").Replace("\"order\": 4,", "\"order\": 1,"));
        Write("first-drive.json", LevelLoader.ShippedText("first-drive.json").Replace("\"order\": 1,", "\"order\": 7,"));
        Write("my-own-street.json", LevelLoader.ShippedText("first-drive.json").Replace("\"order\": 1,", "\"order\": 30,")
            .Replace("\"title\": \"First drive\"", "\"title\": \"My own street\"").Replace("\"reward\": 40,", "\"reward\": 5,"));
    }

    private void Write(string name, string text)
    {
        Assert.Contains("\"order\"", text);
        File.WriteAllText(Path.Combine(_dir, name), text);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static string Title(GameHarness game, int lesson) =>
        game.Button($"Level {lesson}")!.Object.FindChild("Lesson")!.GetComponent<Label>()!.Text;

    [Theory]
    // stored "UnlockedLevel", the lesson buttons enabled: a count along the folder's order, never past its end
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void The_lesson_list_has_a_button_per_file_in_their_order_and_the_stored_count_unlocks_along_it(int stored, int enabled)
    {
        using var game = new GameHarness(p => p.SetInt("UnlockedLevel", stored), options: new GameOptions { LevelsDir = _dir }).AtMainMenu();
        game.Click("PlayBtn");

        Assert.Equal(new[] { "Lanes", "First drive", "My own street" }, Enumerable.Range(1, 3).Select(i => Title(game, i)));
        Assert.Null(game.Button("Level 4"));
        Assert.Equal(enabled, Enumerable.Range(1, 3).Count(i => game.Button($"Level {i}")!.Interactable));
        // What the file held is read within the lessons there are: one past the last at most.
        Assert.Equal(Math.Min(stored, 4), game.Runtime.App.Prefs.GetInt("UnlockedLevel", 0));
    }

    [Theory]
    // --level, the lesson's id, the careful driver's total (the shipped lessons' own), the lesson's reward
    [InlineData(1, "lanes", 210, 100)]
    [InlineData(3, "my-own-street", 70, 5)]
    public void A_lesson_number_counts_along_the_folder_s_order_and_each_lesson_pays_its_own_reward(int lesson, string id, int total, int reward)
    {
        using var game = new GameHarness(options: new GameOptions { LevelsDir = _dir, Level = lesson, Autoplay = "careful" });
        game.Until(() => game.State == GameState.LevelComplete, 240, $"lesson {lesson} of the folder to be passed");
        var report = game.Services.Reports.Last!;
        Assert.Equal((lesson, id, total), (report.Lesson, report.Id, report.Total));
        Assert.Equal(reward, game.Services.StoreManager!.GetRewardOfLevel(lesson - 1));
    }
}
