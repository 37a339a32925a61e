/*
 * Exercises command-line parsing, the checks made on the parsed options, and the escaping of text
 * bound for a terminal. A line first goes through CommandLine.Parse, which yields either options
 * or an error. ToGameOptions then maps the options to the game's own settings, while CheckLesson
 * and CheckPaths test them against the lessons loaded and the disk, returning null or a message.
 * Tests that expect a good line go through the Ok helper, and refusals look at the parse result
 * directly. The tests share no state, and the one that touches the disk makes and deletes its own
 * folder.
 */
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Platform.AdNetworks;

namespace DrivingSchool.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Parses a line that should be accepted. The parser's error is the assertion's message, so an
    /// unexpected refusal says why, and the assertion has to come before Options is read as
    /// non-null.
    /// </summary>
    private static DesktopOptions Ok(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.True(r.Ok, r.Error);
        return r.Options!;
    }

    [Fact]
    public void Every_option_reaches_the_host_or_the_game()
    {
        // The values differ from the defaults, so an option that was parsed but not carried over
        // would show. The seed begins with a dash and is still a value.
        var o = Ok("--prefs", "/tmp/p.json", "--app-id", "org.test", "--seed", "-7", "--offline", "--frames", "30",
            "--screenshot", "out/x.png", "--script", "s.txt", "--status", "--level", "10", "--levels", "lv",
            "--autoplay", "Careless", "--drive", "--window-size", "1920x1080");
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.Equal(30, o.Frames);
        Assert.Equal("out/x.png", o.ScreenshotPath);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.True(o.PrintStatus);
        // No --headless here, since the parser refuses it together with --screenshot.
        Assert.False(o.Headless);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("org.test", o.AppId);
        Assert.Equal(-7, o.Seed);
        Assert.True(o.Offline);

        var game = o.ToGameOptions("/tmp/a.jsonl");
        Assert.Equal("/tmp/a.jsonl", game.AnalyticsPath);
        Assert.Equal(10, game.Level);
        Assert.Equal("lv", game.LevelsDir);
        // Given as "Careless" and handed on as "careless": the style is accepted in another case
        // and reaches the game in lower case.
        Assert.Equal("careless", game.Autoplay);
        Assert.True(game.Drive);
    }

    [Fact]
    public void Defaults_without_arguments()
    {
        var o = Ok();
        Assert.Equal("com.kestrel.drivingschool", o.AppId);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        // Two separate instances are compared, so this relies on GameOptions comparing by value.
        // It also fails if parsing an empty line sets anything the game would not choose by
        // itself.
        Assert.Equal(new DrivingSchool.Game.GameOptions(), o.ToGameOptions());
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_the_last_repeat_wins()
    {
        // Both spellings mix on one line, and the later --level=5 replaces the earlier --level 2.
        var o = Ok("--seed=3", "--level", "2", "--level=5", "--headless");
        Assert.Equal(3, o.Seed);
        Assert.Equal(5, o.Level);
        Assert.True(o.Headless);
    }

    /// <summary>
    /// 199 and 16385 are one step outside the allowed sizes, and 99999999999 does not fit an int,
    /// so overflow has to end in a refusal and not an exception. "--ad-fill 1" is refused although
    /// .NET's enum parsing would accept a number.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --offline", "--seed needs a value")]
    [InlineData("--seed=", "--seed needs a value")]
    [InlineData("--seed 1.5", "--seed: '1.5'")]
    [InlineData("--frames 0", "--frames: '0'")]
    [InlineData("--frames -3", "--frames: '-3'")]
    [InlineData("--level 0", "--level: '0'")]
    [InlineData("--level two", "--level: 'two'")]
    [InlineData("--autoplay reckless", "--autoplay: 'reckless'")]
    [InlineData("--app-id", "--app-id needs a value")]
    [InlineData("--window-size 100x100", "--window-size: '100x100'")]
    [InlineData("--window-size 1280", "--window-size: '1280'")]
    [InlineData("--window-size 99999999x99999999", "--window-size: '99999999x99999999' is not WIDTHxHEIGHT from 200x200 to 16384x16384")]
    [InlineData("--window-size 16385x720", "--window-size: '16385x720'")]
    [InlineData("--window-size 1280x16385", "--window-size: '1280x16385'")]
    [InlineData("--window-size 99999999999x720", "--window-size: '99999999999x720'")]
    [InlineData("--window-size 199x720", "--window-size: '199x720'")]
    [InlineData("--offline=yes", "--offline takes no value")]
    [InlineData("--headless --screenshot a.png", "--headless")]
    [InlineData("--ad-fill sometimes", "--ad-fill: 'sometimes'")]
    [InlineData("--ad-fill 1", "--ad-fill: '1'")]
    [InlineData("--ad-fill", "--ad-fill needs a value")]
    [InlineData("--prefs ", "--prefs needs a value, not an empty one")]
    [InlineData("--script ", "--script needs a value, not an empty one")]
    [InlineData("--levels ", "--levels needs a value, not an empty one")]
    [InlineData("--screenshot ", "--screenshot needs a value, not an empty one")]
    [InlineData("--prefs=", "--prefs needs a value")]
    [InlineData("--prefs saves/", "--prefs: 'saves/' names a folder")]
    public void A_bad_command_line_is_refused_naming_the_culprit(string line, string expected)
    {
        // Empty pieces are kept on purpose: "--prefs " splits into "--prefs" and "", which is how
        // a row passes an empty argument. Dropping them would turn those rows into a plain missing
        // value.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.False(r.Ok);
        Assert.Contains(expected, r.Error);
    }

    /// <summary>
    /// Both limits are inclusive, and a capital X separates as well as a small one.
    /// </summary>
    [Theory]
    [InlineData("200x200", 200, 200)]
    [InlineData("16384x16384", 16384, 16384)]
    [InlineData("16384X200", 16384, 200)]
    [InlineData("3840x2160", 3840, 2160)]
    public void A_window_size_from_the_smallest_to_the_largest_is_taken_as_given(string size, int width, int height)
    {
        var o = Ok("--window-size", size);
        Assert.Equal((width, height), (o.WindowWidth, o.WindowHeight));
    }

    /// <summary>
    /// "--level 3 --help" shows that help is found after other options, and the last row that
    /// neither flag is set unasked.
    /// </summary>
    [Theory]
    [InlineData("--help", true, false)]
    [InlineData("-h", true, false)]
    [InlineData("-?", true, false)]
    [InlineData("--level 3 --help", true, false)]
    [InlineData("--version", false, true)]
    [InlineData("--level 3", false, false)]
    public void Help_and_version_are_asked_for_anywhere_on_the_line(string line, bool help, bool version)
    {
        var o = Ok(line.Split(' '));
        Assert.Equal((help, version), (o.ShowHelp, o.ShowVersion));
    }

    [Fact]
    public void The_help_names_every_option_with_its_value_and_the_script_steps()
    {
        // Indentation is trimmed and each listed option must begin exactly one line, so a missing
        // entry and a doubled one both fail.
        var lines = CommandLine.Usage.Split('\n');
        foreach (var option in new[] { "--prefs <PATH>", "--seed <N>", "--window-size <WxH>", "--offline", "--ad-fill <MODE>", "--version" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(option, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("waitfor NAME", StringComparison.Ordinal));
        // A value that looks like an option is not taken for one: a seed may be negative, but a flag is no value.
        Assert.Equal(-7, Ok("--seed", "-7").Seed);
        Assert.Contains("--frames needs a value", CommandLine.Parse(["--frames", "--version"]).Error);
    }

    /// <summary>
    /// Null means the ad fill is left unset. A script or an autopilot turns it to Never, but an
    /// explicit --ad-fill wins whether it stands before or after them.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--level 3", null)]
    [InlineData("--script s.txt", AdFill.Never)]
    [InlineData("--autoplay careful", AdFill.Never)]
    [InlineData("--ad-fill always", AdFill.Always)]
    [InlineData("--ad-fill=Random --script s.txt", AdFill.Random)]
    [InlineData("--autoplay careless --ad-fill always", AdFill.Always)]
    [InlineData("--script s.txt --ad-fill never", AdFill.Never)]
    public void Scripted_and_autopiloted_runs_get_no_ads_unless_the_command_line_asks_for_them(string line, AdFill? fill)
    {
        // Splitting "" gives one empty string, which would count as an argument, so empty pieces
        // are dropped to get a truly empty line.
        var o = Ok(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(fill, o.ToGameOptions().AdFill);
    }

    /// <summary>
    /// The limit is the number of lessons loaded, not a fixed ten: 12 passes when twelve are
    /// loaded. Without --level there is nothing to check.
    /// </summary>
    [Theory]
    // the command line, the number of lessons loaded, what is refused (null: nothing)
    [InlineData("--level 10", 10, null)]
    [InlineData("--level 11", 10, "--level: '11' is not a lesson number from 1 to 10 (the lessons of the game)")]
    [InlineData("--level 3 --levels lv", 2, "--level: '3' is not a lesson number from 1 to 2 (the lessons in --levels)")]
    [InlineData("--level 12 --levels lv", 12, null)]
    [InlineData("--seed 3", 1, null)]
    public void A_lesson_number_is_checked_against_the_lessons_loaded(string line, int lessons, string? expected) =>
        Assert.Equal(expected, CommandLine.CheckLesson(Ok(line.Split(' ')), lessons));

    public static TheoryData<string, string?> LevelFolders => new()
    {
        { "missing", "does not exist" },
        { "a file", "is a file, not a folder" },
        { "empty", "holds no lesson files" },
        { "other files only", "holds no lesson files" },
        { "lesson files", null },
    };

    [Theory]
    [MemberData(nameof(LevelFolders))]
    public void A_levels_folder_that_is_not_one_is_refused_before_anything_starts(string layout, string? expected)
    {
        var root = Directory.CreateTempSubdirectory("levels-arg-").FullName;
        try
        {
            var dir = Path.Combine(root, "lv");
            // "missing" has no case, so nothing is created and the path stays absent.
            switch (layout)
            {
                case "a file": File.WriteAllText(dir, "{}"); break;
                case "empty": Directory.CreateDirectory(dir); break;
                case "other files only":
                    Directory.CreateDirectory(dir);
                    // A file of another kind does not make this a levels folder.
                    File.WriteAllText(Path.Combine(dir, "notes.txt"), "");
                    break;
                case "lesson files":
                    Directory.CreateDirectory(dir);
                    // An empty object is enough to pass, so the check looks for lesson files and
                    // does not judge their content.
                    File.WriteAllText(Path.Combine(dir, "first-drive.json"), "{}");
                    break;
            }

            // Parsing accepts all of these paths, even the missing one; CheckPaths is what looks
            // at the disk.
            var problem = CommandLine.CheckPaths(Ok("--levels", dir));

            if (expected == null) Assert.Null(problem);
            else Assert.Contains(expected, problem);
            if (expected != null) Assert.Contains(dir, problem);
        }
        finally
        {
            // Runs when an assertion fails too, and deletes recursively because most layouts leave
            // something inside.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// U+009B is a control character above the ASCII range that can begin a terminal sequence by
    /// itself. U+202E reverses the text direction and is a format character, not a control one.
    /// </summary>
    public static TheoryData<string, string> TerminalTexts => new()
    {
        { "plain text, ünïcødé", "plain text, ünïcødé" },
        { "bell\a", @"bell\u0007" },
        { "\u001b[2J\u001b[31mred", @"\e[2J\e[31mred" },
        { "tab\tand\u009bcsi", @"tab\tand\u009bcsi" },
        { "\u202eexe.txt", @"\u202eexe.txt" },
    };

    [Theory]
    [MemberData(nameof(TerminalTexts))]
    public void Text_for_the_terminal_shows_control_characters_as_escapes(string raw, string shown)
    {
        var printable = TerminalText.Printable(raw);

        Assert.Equal(shown, printable);
        // char.IsControl does not cover U+202E, so that row rests on the comparison above.
        Assert.DoesNotContain(printable, char.IsControl);
    }
}
