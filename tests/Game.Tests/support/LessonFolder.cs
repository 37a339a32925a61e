using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// A folder of lessons for --levels: the first ten shipped lessons as they are, then lessons of the folder's own
/// from order 11 on (the first lesson's streets under their own title), so a test sees a list longer than ten
/// whatever the game ships.
/// </summary>
public sealed class LessonFolder : IDisposable
{
    public LessonFolder(int count)
    {
        Dir = Directory.CreateTempSubdirectory("lessons-").FullName;
        var firstTen = LevelLoader.LoadShipped().Take(Math.Min(count, 10)).ToArray();
        Assert.Equal(Enumerable.Range(1, firstTen.Length), firstTen.Select(l => l.Order));
        foreach (var lesson in firstTen)
            File.WriteAllText(Path.Combine(Dir, lesson.Id + ".json"), LevelLoader.ShippedText(lesson.Id + ".json"));
        var first = LevelLoader.ShippedText("first-drive.json");
        for (var order = 11; order <= count; order++)
        {
            var text = first.Replace("\"order\": 1,", $"\"order\": {order},").Replace("\"title\": \"First drive\"", $"\"title\": \"Added {order}\"");
            Assert.Contains($"Added {order}", text);
            File.WriteAllText(Path.Combine(Dir, $"added-{order}.json"), text);
        }
    }

    public string Dir { get; }

    public void Dispose() => Directory.Delete(Dir, true);
}
