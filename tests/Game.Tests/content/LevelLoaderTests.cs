/*
 * Checks that the level loader refuses bad input with a message that says where the fault lies.
 * Parsing tests start from one valid JSON text, damage it by string replacement and pass it to
 * LevelLoader.Parse with a file name for the message. Folder tests write real entries into a fresh
 * temporary directory, call LevelLoader.LoadFolder with the number of levels expected, and delete
 * the directory in a finally block.
 */
using System.Runtime.InteropServices;
using DrivingSchool.Game.Content;

namespace DrivingSchool.Tests.Content;

public class LevelLoaderTests
{
    /// <summary>
    /// The broken-file cases search this text literally, so a change to its spacing or values must
    /// be matched in their find strings.
    /// </summary>
    private const string Minimal = """
        {
          "name": "Test", "objectives": "Park.", "targetXp": 10, "speedLimit": 50,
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
    /// Each row gives the text to find, its replacement and a fragment of the expected message. The
    /// first row deletes targetXp outright; the last two insert a whole array before "route", with
    /// the sign absent and then set to "school", and expect the same message.
    /// </summary>
    [Theory]
    [InlineData("\"targetXp\": 10, ", "", "field 'targetXp' is missing")]
    [InlineData("\"targetXp\": 10", "\"targetXp\": \"ten\"", "field 'targetXp': expected a whole number")]
    [InlineData("\"kind\": \"stop\"", "\"kind\": \"stopp\"", "field 'zones[0].kind': expected one of stop, indicatorLeft")]
    [InlineData("\"at\": [0, 10]", "\"at\": [0]", "field 'zones[0].at': expected a point [x, z]")]
    [InlineData("\"speedLimit\": 50", "\"speedLimit\": 50, \"sppedLimit\": 3", "field 'sppedLimit' is not a field of a level")]
    [InlineData("{ \"at\": [0, 0] }, { \"at\": [0, 20] }", "{ \"at\": [0, 0] }", "field 'route': expected at least two points")]
    [InlineData("\"route\":", "\"secondaryObjectives\": [ { \"text\": \"Slow down.\" } ], \"route\":", "field 'secondaryObjectives[0].sign': expected the name of the sign")]
    [InlineData("\"route\":", "\"secondaryObjectives\": [ { \"text\": \"Slow down.\", \"sign\": \"school\" } ], \"route\":", "field 'secondaryObjectives[0].sign': expected the name of the sign")]
    public void A_broken_file_is_refused_naming_the_file_the_field_and_what_was_expected(string find, string replace, string message)
    {
        var json = Minimal.Replace(find, replace);
        // Replace returns the text unchanged when nothing matches, so this catches a find string
        // that no longer occurs in Minimal.
        Assert.NotEqual(Minimal, json);
        var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.Parse(json, "levels/level07.json"));
        Assert.StartsWith("levels/level07.json: ", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void A_folder_missing_a_level_names_the_file()
    {
        var dir = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "level01.json"), Minimal);
            // Only level01.json exists, so asking for two levels makes level02.json the missing
            // one.
            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadFolder(dir, 2));
            Assert.Contains("level02.json", ex.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure. It needs a Unix libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>
    /// Opening a fifo to read blocks until a writer appears, and /dev/zero never ends, so a loader
    /// that read before checking would hang here.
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
            var path = Path.Combine(dir, "level01.json");
            switch (what)
            {
                // 0x1A4 is octal 644, which C# has no literal for.
                case "fifo": Assert.Equal(0, mkfifo(path, 0x1A4)); break;
                case "link to a device of zeros": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "folder": Directory.CreateDirectory(path); break;
                // Trailing spaces are legal JSON, so size is the only fault: the file exceeds the
                // limit by Minimal's length.
                case "too big": File.WriteAllText(path, Minimal + new string(' ', LevelLoader.MaxFileBytes)); break;
            }

            var ex = Assert.Throws<LevelLoadException>(() => LevelLoader.LoadFolder(dir, 1));

            Assert.StartsWith(path + ": ", ex.Message);
            Assert.Contains(expected, ex.Message);
        }
        finally
        {
            // Recursive, since the directory isn't empty; the symbolic link is removed, not its
            // target.
            Directory.Delete(dir, true);
        }
    }
}
