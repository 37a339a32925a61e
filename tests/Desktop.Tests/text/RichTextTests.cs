/*
 * Checks how RichText.Parse splits marked-up text into runs, each with its own bold flag, colour
 * and size. Describe turns the runs into one short string that mentions only what differs from
 * Base, so each case can be read as text in and styles out.
 */
using DrivingSchool.Desktop.Text;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Desktop;

public class RichTextTests
{
    private static readonly TextStyle Base = new(false, Rgba.White, 20);

    /// <summary>
    /// Alpha is not printed, so a run that differs from Base in alpha alone would show an unchanged
    /// RGB value. The alpha test therefore compares the colour directly.
    /// </summary>
    private static string Describe(IReadOnlyList<TextRun> runs) => string.Join(" | ", runs.Select(r =>
        $"{r.Text}{(r.Style.Bold ? " b" : "")}{(r.Style.Color != Base.Color ? $" #{r.Style.Color.R:x2}{r.Style.Color.G:x2}{r.Style.Color.B:x2}" : "")}{(r.Style.Size != Base.Size ? $" {r.Style.Size}" : "")}"));

    /// <summary>
    /// A percentage is taken from the base size, so 50% of 20 gives 10. Nested tags add to each
    /// other, an unclosed tag lasts to the end, and an italic tag is removed without changing the
    /// style. Unknown, stray or invalid tags stay in the text, along with their closing tags.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a <b>bold</b> word", "a  | bold b |  word")]
    [InlineData("<color=#ff8000>hot</color> cold", "hot #ff8000 |  cold")]
    [InlineData("<color=#f00>red</color>", "red #ff0000")]
    [InlineData("<COLOR=\"yellow\">y</COLOR>", "y #ffff00")]
    [InlineData("<size=30>big</size><size=50%>half</size>", "big 30 | half 10")]
    [InlineData("<b>x<color=#00ff00>y<size=40>z</size></color></b>", "x b | y b #00ff00 | z b #00ff00 40")]
    [InlineData("<b>never closed", "never closed b")]
    [InlineData("<i>slanted</i> text", "slanted text")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("I <3 cars", "I <3 cars")]
    [InlineData("</b>stray<unknown>", "</b>stray<unknown>")]
    [InlineData("<color=#zzzzzz>bad</color>", "<color=#zzzzzz>bad</color>")]
    [InlineData("<size=-4>bad</size>", "<size=-4>bad</size>")]
    [InlineData("<b></b>", "")]
    public void Tags_become_styles_and_anything_else_stays_as_written(string text, string expected) =>
        Assert.Equal(expected, Describe(RichText.Parse(text, Base, rich: true)));

    [Fact]
    public void Without_rich_text_tags_are_shown_as_they_are()
    {
        var runs = RichText.Parse("<b>x</b>", Base, rich: false);
        Assert.Equal(new[] { new TextRun("<b>x</b>", Base) }, runs);
    }

    [Fact]
    public void A_bold_label_stays_bold_outside_tags_and_alpha_comes_from_eight_digit_colours()
    {
        var runs = RichText.Parse("a<color=#10203040>b</color>", Base with { Bold = true }, rich: true);
        Assert.All(runs, r => Assert.True(r.Style.Bold));
        Assert.Equal(new Rgba(0x10, 0x20, 0x30, 0x40), runs[1].Style.Color);
    }
}
