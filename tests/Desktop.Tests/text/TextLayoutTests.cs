using DrivingSchool.Desktop.Text;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Tests.Desktop;

public class TextLayoutTests
{
    // Every character is half as wide as the size; bold ones a full size, so mixed faces are told apart.
    private static float Measure(string text, bool bold, float size) => text.Length * size * (bold ? 1f : 0.5f);

    private static readonly TextStyle Plain = new(false, Rgba.White, 10);

    private static TextBlock Lay(string text, float width, bool wrap = true, TextAlign align = TextAlign.Left, float height = 100) =>
        TextLayout.Layout(RichText.Parse(text, Plain, rich: true), width, height, wrap, align, Measure);

    private static string[] Lines(TextBlock block) => block.Runs.GroupBy(r => r.Y).Select(g => string.Concat(g.Select(r => r.Text))).ToArray();

    [Theory]
    [InlineData("one two three", 100, new[] { "one two three" })]
    [InlineData("one two three", 30, new[] { "one", "two", "three" })]
    [InlineData("one two three", 35, new[] { "one two", "three" })]
    [InlineData("one  two", 20, new[] { "one", "two" })]
    [InlineData("abcdefghij", 25, new[] { "abcde", "fghij" })]
    [InlineData("ab abcdefghij", 25, new[] { "ab", "abcde", "fghij" })]
    [InlineData("top\nbottom line", 100, new[] { "top", "bottom line" })]
    public void Words_wrap_to_the_box_and_overlong_words_break_between_letters(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void Without_wrap_only_line_breaks_start_new_lines()
    {
        Assert.Equal(new[] { "a long line that overflows", "next" }, Lines(Lay("a long line that overflows\nnext", 20, wrap: false)));
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 35f)]
    [InlineData(TextAlign.Right, 70f)]
    public void Lines_are_aligned_in_the_box(TextAlign align, float x)
    {
        var block = Lay("abcdef", 100, align: align);
        Assert.Equal(x, block.Runs[0].X, 3);
    }

    [Fact]
    public void The_block_is_centred_vertically_with_lines_spaced_by_their_size()
    {
        var block = Lay("a\nb", 100, height: 100);
        Assert.Equal(10 * TextLayout.LineSpacing + 10, block.Height, 3);
        Assert.Equal((100 - block.Height) / 2, block.Runs[0].Y, 3);
        Assert.Equal(block.Runs[0].Y + 10 * TextLayout.LineSpacing, block.Runs[1].Y, 3);
    }

    [Fact]
    public void Styled_runs_on_a_line_sit_side_by_side_on_one_baseline()
    {
        var block = Lay("ab<b>cd</b> <size=20>e</size>", 500);
        Assert.Equal(new[] { "ab", "cd", " ", "e" }, block.Runs.Select(r => r.Text));
        Assert.Equal(new[] { 0f, 10f, 30f, 35f }, block.Runs.Select(r => r.X));
        // The larger run starts higher so that the bottoms of both sizes line up.
        Assert.True(block.Runs[3].Y < block.Runs[0].Y);
        Assert.Equal(20, block.Height, 3);
    }
}

public class TextLineShortcutTests
{
    private static float Measure(string text, bool bold, float size) => text.Length * size * (bold ? 1f : 0.5f);

    private static readonly TextStyle Style = new(true, Rgba.Hex(0x336699), 18);

    /// <summary>The full layout of the same text, for comparison: the shortcut must place exactly what it would.</summary>
    private static TextBlock Full(string text, bool rich, float width, float height, bool wrap, TextAlign align) =>
        TextLayout.Layout(RichText.Parse(text, Style, rich), width, height, wrap, align, Measure);

    [Theory]
    [InlineData("32", false, false, TextAlign.Center, 120f)]
    [InlineData("km/h", false, false, TextAlign.Left, 120f)]
    [InlineData("Target XPs: 180", false, false, TextAlign.Left, 60f)] // overflows: without wrap it stays one line
    [InlineData("AUTO", false, true, TextAlign.Right, 120f)]           // one word that fits
    [InlineData("a  b\tc", false, false, TextAlign.Center, 200f)]      // inner spaces and tabs kept as written
    [InlineData("1 < 2", false, false, TextAlign.Left, 200f)]          // not rich: a '<' is just a character
    [InlineData("60", true, false, TextAlign.Right, 80f)]              // rich, but no tags
    public void A_plain_line_is_placed_where_the_full_layout_puts_it(string text, bool rich, bool wrap, TextAlign align, float width)
    {
        Assert.True(TextLayout.TryPlaceLine(text, Style, rich, width, 40f, wrap, align, Measure, out var run));
        var full = Full(text, rich, width, 40f, wrap, align);
        Assert.Equal(full.Runs.Single(), run);
    }

    [Theory]
    [InlineData("", false, false, 200f)]
    [InlineData("<b>60</b> XP", true, false, 200f)]
    [InlineData("top\nbottom", false, false, 200f)]
    [InlineData("line\r", false, false, 200f)]
    [InlineData(" lead", false, false, 200f)]
    [InlineData("trail ", false, false, 200f)]
    [InlineData("two words", false, true, 200f)]  // wrapping words: the full layout decides
    [InlineData("toolongword", false, true, 30f)] // one word wider than the box breaks between letters
    public void Anything_else_is_left_to_the_full_layout(string text, bool rich, bool wrap, float width) =>
        Assert.False(TextLayout.TryPlaceLine(text, Style, rich, width, 40f, wrap, TextAlign.Left, Measure, out _));
}
