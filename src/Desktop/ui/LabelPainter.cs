using System.Numerics;
using DrivingSchool.Desktop.Text;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Draws labels: rich-text runs broken into lines that fit the label's rect, aligned, centred vertically,
/// at the label's size times the canvas scale. Layouts are kept between frames, since most text stands still, and
/// are made at the label's own size and scaled as they are drawn (text widths grow in step with the font size), so
/// a label that grows or shrinks, as an XP pop-up does, keeps one layout rather than making one a frame. A plain
/// one-line text is placed directly (see <see cref="TextLayout.TryPlaceLine"/>).
/// </summary>
public sealed class LabelPainter(FontBook fonts)
{
    private const int MaxCached = 1024;

    private readonly record struct Key(string Text, float FontSize, bool Bold, bool Rich, bool Wrap, TextAlign Align,
        Rgba Color, float Width, float Height);

    private readonly Dictionary<Key, TextBlock> _cache = new();
    private readonly MeasureText _measure = fonts.MeasureWidth;

    public void Draw(Label label, ScreenRect rect, float scale, float alpha = 1f)
    {
        if (label.Text.Length == 0 || scale <= 0) return;
        var style = new TextStyle(label.Bold, label.Color, label.FontSize * scale);
        if (TextLayout.TryPlaceLine(label.Text, style, label.RichText, rect.Width, rect.Height, label.WordWrap, label.Align, _measure, out var line))
        {
            fonts.Draw(line.Text, style.Bold, new Vector2(MathF.Round(rect.X + line.X), MathF.Round(rect.Y + line.Y)), style.Size,
                style.Color.ToColor().WithAlpha(alpha));
            return;
        }
        var block = Layout(label, rect, scale);
        var runs = block.Runs;
        for (var i = 0; i < runs.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var run = runs[i];
            var pos = new Vector2(MathF.Round(rect.X + run.X * scale), MathF.Round(rect.Y + run.Y * scale));
            fonts.Draw(run.Text, run.Style.Bold, pos, run.Style.Size * scale, run.Style.Color.ToColor().WithAlpha(alpha));
        }
    }

    /// <summary>Draws a single line of plain text in a rect (widgets' own captions).</summary>
    public void DrawPlain(string text, ScreenRect rect, float sizePx, Rgba color, TextAlign align, bool bold = false)
    {
        var runs = RichText.Parse(text, new TextStyle(bold, color, sizePx), rich: false);
        var block = TextLayout.Layout(runs, rect.Width, rect.Height, wrap: false, align, _measure);
        foreach (var run in block.Runs)
            fonts.Draw(run.Text, bold, new Vector2(MathF.Round(rect.X + run.X), MathF.Round(rect.Y + run.Y)), run.Style.Size,
                color.ToColor());
    }

    private TextBlock Layout(Label l, ScreenRect rect, float scale)
    {
        // The rect at the label's own size, to a tenth of a pixel: a scale that moves every frame keeps one key.
        var width = MathF.Round(rect.Width / scale, 1);
        var height = MathF.Round(rect.Height / scale, 1);
        var key = new Key(l.Text, l.FontSize, l.Bold, l.RichText, l.WordWrap, l.Align, l.Color, width, height);
        if (_cache.TryGetValue(key, out var block)) return block;
        if (_cache.Count >= MaxCached) _cache.Clear();
        return _cache[key] = TextLayout.Layout(RichText.Parse(l.Text, new TextStyle(l.Bold, l.Color, l.FontSize), l.RichText),
            width, height, l.WordWrap, l.Align, _measure);
    }
}
