/*
 * Checks how LevelLoader reads lessons: from text, from a folder and from the shipped set. Most
 * tests start from one small valid lesson, Minimal, and change it by text replacement, so that a
 * refusal can be traced to a single edit. The folder tests write their files to a fresh temporary
 * directory and delete it in a finally block, whether or not the assertions held. Refusals are
 * checked by the start of the message, which names the file, and by a part that says what was
 * wrong.
 */
using System.Runtime.InteropServices;
using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Content;

public class LevelLoaderTests
{
    /// <summary>
    /// The tests below find pieces of this text by exact spelling and spacing, so reformatting it
    /// breaks them. Replace changes every match, so a piece used as a find text should stay unique
    /// here.
    /// </summary>
    private const string Minimal = """
        {
          "order": 1, "title": "Test", "reward": 40, "objectives": "Park.", "targetXp": 10, "speedLimit": 50,
          "spawn": { "at": [0, 0] },
          "finish": { "at": [0, 20], "size": [3, 6] },
          "zones": [ { "kind": "stop", "at": [0, 10], "size": [3.5, 6] } ],
          "route": [ { "at": [0, 0] }, { "at": [0, 20] } ]
        }
        """;

    [Fact]
    public void A_minimal_level_loads()
    {
        var level = LevelLoader.Parse(Minimal, "test.json");
        Assert.Equal(10, level.TargetXp);
        Assert.Equal("stop", level.Zones.Single().Kind);
    }

    /// <summary>
    /// Each row is a text to find in Minimal, its replacement and a part of the expected message.
    /// Rows that need a field Minimal lacks insert it before "route". Some messages stop midway on
    /// purpose: the list of zone kinds is checked only as far as its first two names.
    /// </summary>
    [Theory]
    [InlineData("\"targetXp\": 10, ", "", "field 'targetXp' is missing")]
    [InlineData("\"targetXp\": 10", "\"targetXp\": \"ten\"", "field 'targetXp': expected a whole number")]
    [InlineData("\"kind\": \"stop\"", "\"kind\": \"stopp\"", "field 'zones[0].kind': expected one of stop, indicatorLeft")]
    [InlineData("\"at\": [0, 10]", "\"at\": [0]", "field 'zones[0].at': expected a point [x, z]")]
    [InlineData("\"speedLimit\": 50", "\"speedLimit\": 50, \"sppedLimit\": 3", "field 'sppedLimit' is not a field of a lesson")]
    [InlineData("{ \"at\": [0, 0] }, { \"at\": [0, 20] }", "{ \"at\": [0, 0] }", "field 'route': expected at least two points")]
    [InlineData("\"route\":", "\"secondaryObjectives\": [ { \"text\": \"Slow down.\" } ], \"route\":", "field 'secondaryObjectives[0].sign' is missing (expected the name of the sign")]
    [InlineData("\"route\":", "\"secondaryObjectives\": [ { \"text\": \"Slow down.\", \"sign\": \"school\" } ], \"route\":", "field 'secondaryObjectives[0].sign': expected the name of the sign")]
    [InlineData("\"targetXp\": 10", "\"targetXp\": 10, \"targetXp\": 5000", "field 'targetXp' is written twice")]
    [InlineData("\"kind\": \"stop\"", "\"kind\": \"stop\", \"kind\": \"stopp\"", "field 'zones[0].kind' is written twice")]
    [InlineData("\"title\": \"Test\"", "\"title\": \"  \"", "field 'title': expected the lesson's title")]
    [InlineData("\"order\": 1", "\"order\": 1.5", "field 'order': expected a whole number")]
    [InlineData("\"route\":", "\"signs\": [ { \"kind\": \"speedLimit\", \"at\": [2, 5] } ], \"route\":", "field 'signs[0].value' is missing (expected the speed in km/h shown on the sign")]
    [InlineData("\"route\":", "\"signs\": [ { \"kind\": \"speedLimit\", \"at\": [2, 5], \"value\": 300 } ], \"route\":", "field 'signs[0].value': expected the speed in km/h shown on the sign (5 to 200)")]
    public void A_broken_file_is_refused_naming_the_file_the_field_and_what_was_expected(string find, string replace, string message)
    {
        var json = Minimal.Replace(find, replace);
        // Replace returns the same text when it finds nothing. Without this check, a row whose
        // find text had gone stale would fail later as a lesson that was not refused, which hides
        // the cause.
        Assert.NotEqual(Minimal, json);
        // The path is only a label for the message; the lesson comes from the string, and no such
        // file has to exist.
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "levels/level07.json"));
        Assert.StartsWith("levels/level07.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_folder_of_lessons_is_played_by_their_order_and_each_is_known_by_its_file_name()
    {
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            // Named against their order: the file names say nothing of where a lesson stands.
            File.WriteAllText(Path.Combine(dir, "a-parking-drill.json"), Minimal.Replace("\"order\": 1", "\"order\": 20").Replace("\"Test\"", "\"Drill\""));
            File.WriteAllText(Path.Combine(dir, "z-warm-up.json"), Minimal.Replace("\"order\": 1", "\"order\": 5").Replace("\"Test\"", "\"Warm-up\""));
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a lesson");

            // The text file lies in the same folder and must be passed over: reading it as a
            // lesson would bring a refusal or a third entry.
            var lessons = LevelLoader.LoadFolder(dir);

            // Compares the whole sequence. Places 5 and 20 show that the order only ranks lessons
            // and may have gaps, and the Id is the file name without its extension.
            Assert.Equal(new[] { ("z-warm-up", "Warm-up"), ("a-parking-drill", "Drill") }, lessons.Select(l => (l.Id, l.Title)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Two_lessons_at_one_place_are_refused_naming_the_second_and_the_first()
    {
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "first.json"), Minimal);
            File.WriteAllText(Path.Combine(dir, "second.json"), Minimal);
            // Both files hold the same text, so their only clash is the shared order of 1. The
            // blame must fall on second.json, with first.json named as the one already holding the
            // place.
            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadFolder(dir));
            Assert.StartsWith("second.json: field 'order': ", ex.Message);
            Assert.Contains("first.json has 1 too", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shipped_lessons_are_in_their_order_with_the_titles_and_rewards_of_the_lesson_list()
    {
        var lessons = LevelLoader.LoadShipped();
        // Adding, renaming, moving or repricing a shipped lesson has to be matched here, since the
        // whole list is compared in sequence. The check after it also wants the orders to run from
        // 1 to 20 without a gap.
        Assert.Equal(
            new[] { ("first-drive", "First drive", 40), ("stop-and-turn", "Stop and turn", 60), ("limits", "Limits", 80), ("lanes", "Lanes", 100),
                    ("u-turns", "U-turns", 120), ("no-turns", "No turns", 140), ("school-zone", "School zone", 160), ("fly-over", "Fly-over", 180),
                    ("busy-loop", "Busy loop", 200), ("final-test", "Final test", 250), ("traffic-lights", "Traffic lights", 270),
                    ("giving-way", "Giving way", 220), ("pedestrians", "People crossing", 220), ("safe-gap-and-lanes", "Safe gap and lanes", 130),
                    ("town-drive", "Town drive", 300), ("roundabout", "Roundabouts", 240), ("parking", "Parallel parking", 120),
                    ("night", "Night drive", 140), ("rain", "Driving in the rain", 140),
                    ("evening-in-the-rain", "Evening in the rain", 260) },
            lessons.Select(l => (l.Id, l.Title, l.Reward)));
        // The first ten as they always were; the lessons of the first days on the road come after them, then those
        // of the weeks after (each in its own place, whatever comes before it).
        Assert.Equal([.. Enumerable.Range(1, 20)], lessons.Select(l => l.Order));
    }

    /// <summary>
    /// Makes a named pipe through the C library, so this test needs a Unix-like system. It returns
    /// 0 on success, which the caller asserts.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// The check has to come before the read: opening a pipe that has no writer would wait without
    /// end, and a device of zeros never reaches its end. A loader that read first would hang here
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("link to a device of zeros", "is not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("too big", "is more than")]
    public void A_level_file_that_is_not_a_level_sized_file_is_refused_by_name_without_reading_it(string what, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            var path = Path.Combine(dir, "first-drive.json");
            switch (what)
            {
                // 0x1A4 is 420, the octal mode 644 (6 × 64 + 4 × 8 + 4), written in hexadecimal
                // because C# has no octal literals.
                case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
                case "link to a device of zeros": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "folder": Directory.CreateDirectory(path); break;
                // The padding alone is as long as the limit, so the file exceeds it by the length
                // of Minimal. Trailing spaces are valid JSON, which leaves the size as the only
                // reason to refuse it.
                case "too big": File.WriteAllText(path, Minimal + new string(' ', LevelLoader.MaxFileBytes)); break;
            }

            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadFolder(dir));

            // The message starts with the full path here, while the clash of two orders above is
            // reported under the bare file name.
            Assert.StartsWith(path + ": ", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally
        {
            // Deleting the folder removes the symbolic link itself and not the device it points
            // to.
            Directory.Delete(dir, true);
        }
    }
}
