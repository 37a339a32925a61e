using System.Globalization;
using System.Text;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.Text;

/// <summary>How a piece of text looks: weight, colour and size in reference units (the label's FontSize scale).</summary>
public readonly record struct TextStyle(bool Bold, Rgba Color, float Size);

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);

/// <summary>
/// Splits a label's text into styled runs. Understood tags: &lt;b&gt;, &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;,
/// &lt;size=N&gt; (reference units) or &lt;size=N%&gt; (of the enclosing size), each with its closing tag, and
/// &lt;i&gt; which is accepted and ignored (there is no italic face). Tags nest; an unclosed tag lasts to the
/// end. Anything else in angle brackets, and a closing tag with nothing open, is shown as written, the way
/// a player typing "&lt;3" expects.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Rgba> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White, ["black"] = Rgba.Black, ["red"] = Rgba.Hex(0xFF0000), ["green"] = Rgba.Hex(0x00FF00),
        ["blue"] = Rgba.Hex(0x0000FF), ["yellow"] = Rgba.Hex(0xFFFF00), ["orange"] = Rgba.Hex(0xFFA500),
        ["grey"] = Rgba.Hex(0x808080), ["gray"] = Rgba.Hex(0x808080),
    };

    /// <summary>The runs of <paramref name="text"/>; without <paramref name="rich"/> it is one run as written.</summary>
    public static IReadOnlyList<TextRun> Parse(string text, TextStyle baseStyle, bool rich)
    {
        var runs = new List<TextRun>();
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, baseStyle));
            return runs;
        }

        var bold = 0;
        var italic = 0;
        var colors = new Stack<Rgba>();
        var sizes = new Stack<float>();
        var pending = new StringBuilder();
        TextStyle Current() => new(baseStyle.Bold || bold > 0,
            colors.Count > 0 ? colors.Peek() : baseStyle.Color,
            sizes.Count > 0 ? sizes.Peek() : baseStyle.Size);
        var style = Current();

        void Restyle()
        {
            var next = Current();
            if (next == style) return;
            Flush();
            style = next;
        }

        void Flush()
        {
            if (pending.Length == 0) return;
            var s = pending.ToString();
            pending.Clear();
            if (runs.Count > 0 && runs[^1].Style == style) runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
            else runs.Add(new TextRun(s, style));
        }

        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                pending.Append(text[i++]);
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1).Trim().ToString();
            if (Apply(tag, ref bold, ref italic, colors, sizes, style.Size)) Restyle();
            else pending.Append(text, i, close - i + 1);
            i = close + 1;
        }
        Flush();
        return runs;
    }

    /// <summary>Applies one tag to the style stacks; false when it is not a tag we understand in this place.</summary>
    private static bool Apply(string tag, ref int bold, ref int italic, Stack<Rgba> colors, Stack<float> sizes, float size)
    {
        var lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b": bold++; return true;
            case "/b": if (bold == 0) return false; bold--; return true;
            case "i": italic++; return true;
            case "/i": if (italic == 0) return false; italic--; return true;
            case "/color": return colors.TryPop(out _);
            case "/size": return sizes.TryPop(out _);
        }
        if (lower.StartsWith("color=", StringComparison.Ordinal) && TryColor(Unquote(tag[6..]), out var c))
        {
            colors.Push(c);
            return true;
        }
        if (lower.StartsWith("size=", StringComparison.Ordinal) && TrySize(Unquote(tag[5..]), size, out var s))
        {
            sizes.Push(s);
            return true;
        }
        return false;
    }

    private static string Unquote(string v) => v.Trim().Trim('"', '\'');

    /// <summary>Reads #rgb, #rrggbb, #rrggbbaa or a colour name.</summary>
    public static bool TryColor(string value, out Rgba color)
    {
        color = default;
        if (Named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            case 3:
                color = new Rgba((byte)(((v >> 8) & 0xF) * 17), (byte)(((v >> 4) & 0xF) * 17), (byte)((v & 0xF) * 17));
                return true;
            case 6:
                color = Rgba.Hex(v);
                return true;
            case 8:
                color = new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            default:
                return false;
        }
    }

    private static bool TrySize(string value, float enclosing, out float size)
    {
        size = 0;
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !(n > 0) || !float.IsFinite(n))
            return false;
        size = percent ? enclosing * n / 100f : n;
        return true;
    }
}
