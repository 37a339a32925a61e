using DrivingSchool.Game.Content;
using DrivingSchool.Game.Report;
using DrivingSchool.Platform.App;

namespace DrivingSchool.Game.Core;

/// <summary>
/// Lessons added after the one a player last passed. Passing the highest lesson open opens the next one, so a
/// stored count that stops at a lesson the player has passed was stored by a game in which that lesson was the last:
/// passing the last lesson opens nothing, and left the count there (reached by Next from the lesson before, the
/// same pass stored one past the last instead, which opens the added lesson by itself). The stored count alone
/// cannot tell "passed the last lesson" from "opened it and not passed it yet": the kept reports can, as each one
/// names its lesson and verdict. So at the boot, when the kept reports say the highest lesson open was passed, the
/// lesson after it opens, and is stored. Without a kept pass (the reports gone, or five later attempts that failed
/// since) it stays closed until the lesson is passed again: a lesson is never opened on a guess.
/// </summary>
internal static class LessonsAdded
{
    public static void OpenAfterPassedLast(GameSettings settings, IReadOnlyList<LevelFile> lessons, LessonReports reports, Log log)
    {
        var open = settings.UnlockedLevels;
        if (open < 1 || open >= lessons.Count) return;
        var passed = lessons[open - 1];
        if (!reports.HasPassed(passed.Id)) return;
        settings.UnlockedLevels = open + 1;
        settings.Save();
        log.Info($"Progress: lesson {open} ({passed.Id}) was passed when it was the last; lesson {open + 1} is open now.");
    }
}
