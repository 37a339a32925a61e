/*
 * Checks ScriptParser from both sides: text it turns into typed steps, and text it refuses. Parse
 * takes the script and the file name to report; each step it returns carries its source line,
 * while a bad line raises a ScriptException whose message opens with file, line and a colon.
 * TryParseKey is also called directly, for the key spellings it takes and those it turns down.
 */
using DrivingSchool.Desktop.Cli;
using DrivingSchool.Platform.Input;

namespace DrivingSchool.Tests.Desktop;

public class ScriptParserTests
{
    [Fact]
    public void Parses_every_step_skipping_blanks_and_comments()
    {
        // Lines count from one and include comments and blanks, so WAIT on the second line becomes
        // WaitStep(2, 1.5) and frames, after the blank, gets 4. Removing carriage returns keeps
        // the text the same if this source is saved with Windows line endings.
        var steps = ScriptParser.Parse("""
            # open the first level
            WAIT 1.5

            frames 3
              click   Level 1
            key escape
            hold LEFT_SHIFT 0.25
            screenshot /tmp/shots/level one.png
            quit
            """.Replace("\r", ""), "s.txt");

        Assert.Equal(new ScriptStep[]
        {
            new WaitStep(2, 1.5), new FramesStep(4, 3), new ClickStep(5, "Level 1"), new KeyStep(6, Key.Escape),
            new HoldStep(7, Key.LeftShift, 0.25), new ScreenshotStep(8, "/tmp/shots/level one.png"), new QuitStep(9),
        }, steps);
    }

    [Theory]
    [InlineData("jump 3", "unknown step 'jump'")]
    [InlineData("wait", "expected 'wait SECONDS'")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "'-1' is not a number")]
    [InlineData("wait 1 2", "expected 'wait SECONDS'")]
    [InlineData("frames 2.5", "'2.5' is not a whole number")]
    [InlineData("click", "expected 'click NAME'")]
    [InlineData("waitfor", "expected 'waitfor NAME'")]
    [InlineData("key", "expected 'key KEY'")]
    [InlineData("key HYPER", "unknown key 'HYPER'")]
    [InlineData("key 65", "unknown key '65'")]
    [InlineData("hold W", "expected 'hold KEY SECONDS'")]
    [InlineData("screenshot", "expected 'screenshot PATH'")]
    [InlineData("quit now", "expected 'quit'")]
    public void A_malformed_line_is_reported_with_file_and_line(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"wait 0\n{line}", "s.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("s.txt:2:", e.Message);
    }

    [Theory]
    [InlineData("jump\u001b[0m", "'jump\\e[0m'")]
    [InlineData("click", "expected 'click NAME' (in \"click\")")]
    [InlineData("key \u0007\u009b", "unknown key '\\u0007\\u009b'")]
    public void A_malformed_line_is_quoted_back_without_raw_control_characters(string line, string quoted)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(line, "s\u001b.txt"));

        // char.IsControl also covers the range from U+0080 to U+009F, which is why one case
        // carries U+009B. The file name holds an escape character too, so it must be escaped like
        // the quoted line.
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.Contains(quoted, e.Message);
        Assert.StartsWith("s\\e.txt:1:", e.Message);
    }

    [Theory]
    [InlineData("ESCAPE", Key.Escape)]
    [InlineData("space", Key.Space)]
    [InlineData("KEY_UP", Key.Up)]
    [InlineData("right_control", Key.RightControl)]
    [InlineData("RightControl", Key.RightControl)]
    [InlineData("7", Key.Seven)]
    [InlineData("F11", Key.F11)]
    public void Keys_are_read_by_their_keyboard_names(string text, Key expected)
    {
        Assert.True(ScriptParser.TryParseKey(text, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum parsing in .NET accepts digits as the underlying value, so numeric text has to be
    /// turned down separately, while "7" still names the digit key.
    /// </summary>
    [Theory]
    [InlineData("NULL")]
    [InlineData("")]
    [InlineData("256")]
    public void Numbers_and_the_null_key_are_not_keys(string text) => Assert.False(ScriptParser.TryParseKey(text, out _));
}
