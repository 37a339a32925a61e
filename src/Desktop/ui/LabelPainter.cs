using System.Numerics;
using DrivingSchool.Desktop.Text;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Draws labels: rich-text runs broken into lines that fit the label's rect, aligned, centred vertically,
/// at the label's size times the canvas scale. Layouts are kept between frames, since most text stands still.
/// </summary>
public sealed class LabelPainter(FontBook fonts)
{
    private const int MaxCached = 1024;

    private readonly record struct Key(string Text, float FontSize, bool Bold, bool Rich, bool Wrap, TextAlign Align,
        Rgba Color, float Scale, float Width, float Height);

    private readonly Dictionary<Key, TextBlock> _cache = new();
    private readonly MeasureText _measure = fonts.MeasureWidth;

    public void Draw(Label label, ScreenRect rect, float scale, float alpha = 1f)
    {
        if (label.Text.Length == 0 || scale <= 0) return;
        var block = Layout(label, rect, scale);
        foreach (var run in block.Runs)
        {
            var pos = new Vector2(MathF.Round(rect.X + run.X), MathF.Round(rect.Y + run.Y));
            fonts.Draw(run.Text, run.Style.Bold, pos, run.Style.Size, run.Style.Color.ToColor().WithAlpha(alpha));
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
        var key = new Key(l.Text, l.FontSize, l.Bold, l.RichText, l.WordWrap, l.Align, l.Color, scale, rect.Width, rect.Height);
        if (_cache.TryGetValue(key, out var block)) return block;
        if (_cache.Count >= MaxCached) _cache.Clear();
        var runs = RichText.Parse(l.Text, new TextStyle(l.Bold, l.Color, l.FontSize), l.RichText)
            .Select(r => r with { Style = r.Style with { Size = r.Style.Size * scale } })
            .ToList();
        block = TextLayout.Layout(runs, rect.Width, rect.Height, l.WordWrap, l.Align, _measure);
        _cache[key] = block;
        return block;
    }
}
