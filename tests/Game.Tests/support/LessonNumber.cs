using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Game;

/// <summary>A shipped lesson's number (1-based, as --level counts) from its id, which does not move when a lesson is added before it.</summary>
public static class LessonNumber
{
    public static int Of(string id)
    {
        var lessons = LevelLoader.LoadShipped();
        var i = Array.FindIndex(lessons, l => l.Id == id);
        return i >= 0 ? i + 1 : throw new ArgumentException($"No shipped lesson '{id}'.", nameof(id));
    }
}
