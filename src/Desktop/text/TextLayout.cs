using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.Text;

/// <summary>Width in pixels of <paramref name="text"/> drawn in a face and size (pixels).</summary>
public delegate float MeasureText(string text, bool bold, float size);

/// <summary>A run placed in its box: top-left corner relative to the box, size in pixels.</summary>
public readonly record struct PlacedRun(string Text, TextStyle Style, float X, float Y, float Width);

/// <summary>Laid-out text: runs in drawing order, and the size of the block they fill.</summary>
public sealed record TextBlock(IReadOnlyList<PlacedRun> Runs, float Width, float Height, int LineCount);

/// <summary>
/// Breaks styled runs into lines that fit a box and places them: greedy word wrap at spaces (a word wider
/// than the box breaks between letters), hard breaks at '\n', each line aligned left, centred or right,
/// and the block centred vertically. Runs of mixed size share a baseline. Sizes here are pixels.
/// </summary>
public static class TextLayout
{
    /// <summary>Line advance as a multiple of the line's largest size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>How far the baseline sits below the top of a glyph box, as a fraction of the size.</summary>
    private const float Ascent = 0.8f;

    private readonly record struct Piece(string Text, TextStyle Style);

    public static TextBlock Layout(IReadOnlyList<TextRun> runs, float boxWidth, float boxHeight, bool wrap,
        TextAlign align, MeasureText measure)
    {
        var lines = BreakLines(runs, wrap ? boxWidth : float.PositiveInfinity, measure);
        var placed = new List<PlacedRun>();
        var lineSizes = lines.Select(l => l.Count == 0 ? 0f : l.Max(p => p.Style.Size)).ToArray();
        // An empty line (two breaks in a row) keeps the height of the text around it.
        var fallbackSize = runs.Count == 0 ? 0f : runs.Max(r => r.Style.Size);
        for (var i = 0; i < lineSizes.Length; i++)
            if (lineSizes[i] == 0) lineSizes[i] = fallbackSize;

        var height = 0f;
        for (var i = 0; i < lines.Count; i++)
            height += i == lines.Count - 1 ? lineSizes[i] : lineSizes[i] * LineSpacing;

        var y = (boxHeight - height) / 2f;
        var blockWidth = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var merged = Merge(lines[i]);
            var widths = merged.Select(p => measure(p.Text, p.Style.Bold, p.Style.Size)).ToArray();
            var lineWidth = widths.Sum();
            blockWidth = MathF.Max(blockWidth, lineWidth);
            var x = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => boxWidth - lineWidth,
                _ => (boxWidth - lineWidth) / 2f,
            };
            for (var j = 0; j < merged.Count; j++)
            {
                var p = merged[j];
                placed.Add(new PlacedRun(p.Text, p.Style, x, y + (lineSizes[i] - p.Style.Size) * Ascent, widths[j]));
                x += widths[j];
            }
            y += lineSizes[i] * LineSpacing;
        }
        return new TextBlock(placed, blockWidth, height, lines.Count);
    }

    /// <summary>
    /// The placement <see cref="Layout"/> gives a text that stays one run on one line, worked out without building
    /// a block: no tags, no line breaks, no spaces at either end, and (when wrapping) a single word that fits.
    /// False for anything else, which needs the full layout. Labels whose text changes every few frames (the speed,
    /// the XP) take this way and allocate nothing.
    /// </summary>
    public static bool TryPlaceLine(string text, TextStyle style, bool rich, float boxWidth, float boxHeight, bool wrap,
        TextAlign align, MeasureText measure, out PlacedRun run)
    {
        run = default;
        if (text.Length == 0 || (rich && text.Contains('<')) || text.AsSpan().IndexOfAny('\n', '\r') >= 0) return false;
        if (text[0] is ' ' or '\t' || text[^1] is ' ' or '\t') return false;
        if (wrap && text.AsSpan().IndexOfAny(' ', '\t') >= 0) return false;
        var width = measure(text, style.Bold, style.Size);
        if (wrap && width > boxWidth) return false;
        var x = align switch
        {
            TextAlign.Left => 0f,
            TextAlign.Right => boxWidth - width,
            _ => (boxWidth - width) / 2f,
        };
        run = new PlacedRun(text, style, x, (boxHeight - style.Size) / 2f, width);
        return true;
    }

    private static List<List<Piece>> BreakLines(IReadOnlyList<TextRun> runs, float maxWidth, MeasureText measure)
    {
        var lines = new List<List<Piece>> { new() };
        var lineWidth = 0f;
        var word = new List<Piece>();
        var space = new List<Piece>();

        float Width(List<Piece> pieces) => pieces.Sum(p => measure(p.Text, p.Style.Bold, p.Style.Size));

        void PlaceWord()
        {
            if (word.Count == 0) return;
            var line = lines[^1];
            var spaceWidth = line.Count > 0 ? Width(space) : 0f;
            var wordWidth = Width(word);
            if (line.Count > 0 && lineWidth + spaceWidth + wordWidth > maxWidth)
            {
                lines.Add(line = new List<Piece>());
                lineWidth = 0f;
                spaceWidth = 0f;
            }
            if (line.Count > 0) line.AddRange(space);
            if (wordWidth > maxWidth && line.Count == 0) BreakLongWord(lines, word, maxWidth, measure, ref lineWidth);
            else
            {
                line.AddRange(word);
                lineWidth += spaceWidth + wordWidth;
            }
            word.Clear();
            space.Clear();
        }

        foreach (var run in runs)
        {
            var start = 0;
            var text = run.Text;
            for (var i = 0; i <= text.Length; i++)
            {
                var atEnd = i == text.Length;
                var c = atEnd ? '\0' : text[i];
                var isSpace = c is ' ' or '\t';
                var isBreak = c == '\n';
                if (!atEnd && !isSpace && !isBreak && c != '\r') continue;
                if (i > start) word.Add(new Piece(text[start..i], run.Style));
                start = i + 1;
                if (atEnd) break;
                if (isSpace)
                {
                    PlaceWord();
                    space.Add(new Piece(c.ToString(), run.Style));
                }
                else if (isBreak)
                {
                    PlaceWord();
                    space.Clear();
                    lines.Add(new List<Piece>());
                    lineWidth = 0f;
                }
            }
        }
        PlaceWord();
        return lines;
    }

    /// <summary>Puts a word wider than the box on as many lines as it needs, as many letters on each as fit.</summary>
    private static void BreakLongWord(List<List<Piece>> lines, List<Piece> word, float maxWidth, MeasureText measure,
        ref float lineWidth)
    {
        foreach (var piece in word)
        {
            var rest = piece.Text;
            while (rest.Length > 0)
            {
                var fit = 0;
                while (fit < rest.Length
                       && lineWidth + measure(rest[..(fit + 1)], piece.Style.Bold, piece.Style.Size) <= maxWidth) fit++;
                if (fit == 0 && lines[^1].Count == 0) fit = 1;
                if (fit == 0)
                {
                    lines.Add(new List<Piece>());
                    lineWidth = 0f;
                    continue;
                }
                var part = rest[..fit];
                lines[^1].Add(new Piece(part, piece.Style));
                lineWidth += measure(part, piece.Style.Bold, piece.Style.Size);
                rest = rest[fit..];
                if (rest.Length > 0)
                {
                    lines.Add(new List<Piece>());
                    lineWidth = 0f;
                }
            }
        }
    }

    private static List<Piece> Merge(List<Piece> line)
    {
        var merged = new List<Piece>();
        foreach (var p in line)
        {
            if (merged.Count > 0 && merged[^1].Style == p.Style)
                merged[^1] = merged[^1] with { Text = merged[^1].Text + p.Text };
            else merged.Add(p);
        }
        return merged;
    }
}
