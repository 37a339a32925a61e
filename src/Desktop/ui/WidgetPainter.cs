/*
 * Paints widgets in immediate mode: geometry is worked out afresh on each call from the layout
 * rect, the scale k and the widget's present state, and nothing is kept between calls. UiPainter
 * calls the toggle, slider and drop-down box methods while it walks the nodes, then draws open
 * lists, then the focus ring, so those two end up on top. Within a method later shapes cover
 * earlier ones, so the order of the draw calls matters. Widget colours mostly pass through
 * UiColors.StateTint, while text goes to the label painter.
 */
using System.Numerics;
using DrivingSchool.Platform.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// The parts of toggles, sliders and drop-downs that are not plain images: the check box, the track with its
/// fill and knob, the drop-down's box with the chosen entry and its caret, and the open list of entries.
/// </summary>
public sealed class WidgetPainter(LabelPainter labels)
{
    private static readonly Color BoxFace = new(250, 250, 252, 255);
    private static readonly Color BoxEdge = new(52, 60, 74, 255);
    private static readonly Color Accent = new(58, 160, 92, 255);
    private static readonly Color Track = new(30, 36, 48, 170);
    private static readonly Color Fill = new(66, 150, 250, 255);
    private static readonly Color Knob = new(255, 255, 255, 255);
    private static readonly Rgba Ink = new(30, 34, 42);

    /// <summary>A check box at the left of the toggle's rect, as tall as the rect.</summary>
    public void DrawToggle(Toggle toggle, ScreenRect rect, float k)
    {
        // The shorter side keeps the box square: a 200 by 30 rect gives a box of 30, while 20 by
        // 30 gives a box of 20 moved down by 5.
        var side = MathF.Min(rect.Width, rect.Height);
        var box = new ScreenRect(rect.X, rect.Y + (rect.Height - side) / 2, side, side);
        var face = UiColors.StateTint(toggle.IsOn ? Accent : BoxFace, toggle);
        var edge = UiColors.StateTint(toggle.IsOn ? Accent : BoxEdge, toggle);
        ImagePainter.DrawRounded(box, side * 0.2f, face);
        ImagePainter.DrawOutline(box, side * 0.2f, MathF.Max(1.5f, 2.5f * k), edge);
        if (!toggle.IsOn) return;
        var mark = UiColors.StateTint(Knob, toggle);
        var t = MathF.Max(2f, side * 0.12f);
        var a = new Vector2(box.X + side * 0.24f, box.Y + side * 0.52f);
        var b = new Vector2(box.X + side * 0.43f, box.Y + side * 0.7f);
        var c = new Vector2(box.X + side * 0.77f, box.Y + side * 0.3f);
        RoundShapes.Line(a, b, t, mark);
        RoundShapes.Line(b, c, t, mark);
        // A disc as wide as the strokes covers the joint where the two meet at b.
        RoundShapes.Disc(b, t / 2, mark);
    }

    /// <summary>Track, fill up to the value and a round knob; vertical sliders fill from the bottom.</summary>
    public void DrawSlider(Slider slider, ScreenRect rect)
    {
        var vertical = slider.Direction == SliderDirection.BottomToTop;
        var thin = vertical ? rect.Width : rect.Height;
        // Half the thickness is kept free at both ends, so the knob stays inside the rect at 0 and
        // 1. A horizontal 200 by 20 slider has knobR 10 and len 180; at v = 0.25 the fill is 45
        // long and the knob's centre lies 55 from the left edge.
        var knobR = thin * 0.5f;
        var trackT = MathF.Max(3f, thin * 0.32f);
        var v = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        ScreenRect track, filled;
        Vector2 knob;
        if (vertical)
        {
            var len = MathF.Max(0, rect.Height - 2 * knobR);
            var x = rect.X + (rect.Width - trackT) / 2;
            track = new ScreenRect(x, rect.Y + knobR, trackT, len);
            // Y grows downwards, so the fill starts at the knob and runs to the track's bottom:
            // with len 100 and v = 0.25 it begins 75 down and is 25 high.
            filled = new ScreenRect(x, rect.Y + knobR + len * (1 - v), trackT, len * v);
            knob = new Vector2(rect.X + rect.Width / 2, rect.Y + knobR + len * (1 - v));
        }
        else
        {
            var len = MathF.Max(0, rect.Width - 2 * knobR);
            var y = rect.Y + (rect.Height - trackT) / 2;
            track = new ScreenRect(rect.X + knobR, y, len, trackT);
            filled = new ScreenRect(rect.X + knobR, y, len * v, trackT);
            knob = new Vector2(rect.X + knobR + len * v, rect.Y + rect.Height / 2);
        }
        ImagePainter.DrawRounded(track, trackT / 2, UiColors.StateTint(Track, slider));
        if (v > 0) ImagePainter.DrawRounded(filled, trackT / 2, UiColors.StateTint(Fill, slider));
        // The shadow goes first so that the knob covers its middle. Its offset and radius add up
        // to knobR, so it ends level with the rect's edge on a horizontal slider.
        RoundShapes.Disc(knob + new Vector2(0, knobR * 0.08f), knobR * 0.92f, new Color(0, 0, 0, 60));
        RoundShapes.Disc(knob, knobR * 0.86f, UiColors.StateTint(Knob, slider));
        RoundShapes.Ring(knob, knobR * 0.8f, knobR * 0.88f, UiColors.StateTint(BoxEdge, slider).WithAlpha(0.35f));
    }

    /// <summary>The closed box: the chosen entry on the left and a caret on the right.</summary>
    public void DrawDropdownBox(Dropdown dropdown, ScreenRect rect, float k)
    {
        var radius = MathF.Min(rect.Height * 0.2f, 8f * k);
        ImagePainter.DrawRounded(rect, radius, UiColors.StateTint(BoxFace, dropdown));
        ImagePainter.DrawOutline(rect, radius, MathF.Max(1f, 2f * k), UiColors.StateTint(BoxEdge, dropdown));
        var pad = rect.Height * 0.3f;
        var caretW = rect.Height * 0.36f;
        // Leaves room for both pads, the caret and a gap of half a pad: a 200 by 40 box has pad 12
        // and caretW 14.4, so 155.6 remains for text. A very narrow box gets width 0, not a
        // negative one.
        var textRect = new ScreenRect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad - caretW - pad / 2), rect.Height);
        labels.DrawPlain(dropdown.SelectedText ?? "", textRect, rect.Height * 0.48f, Ink, TextAlign.Left);
        var cx = rect.X + rect.Width - pad - caretW / 2;
        var cy = rect.Y + rect.Height / 2;
        // With y downwards, 1 puts the tip below its base, so the closed caret points down; -1
        // flips it while the list is open.
        var up = dropdown.IsOpen ? -1f : 1f;
        var caret = UiColors.StateTint(BoxEdge, dropdown);
        var tip = new Vector2(cx, cy + up * caretW * 0.3f);
        var l = new Vector2(cx - caretW / 2, cy - up * caretW * 0.3f);
        var r = new Vector2(cx + caretW / 2, cy - up * caretW * 0.3f);
        FilledTriangle(tip, l, r, caret);
    }

    /// <summary>The open list below the box; the entry under the pointer and the chosen one are marked.</summary>
    public void DrawDropdownList(Dropdown dropdown, ScreenRect box, float k, Vector2 pointer)
    {
        // Without entries there is no last one to measure, as its index would be -1.
        if (dropdown.Options.Count == 0) return;
        // Rows come from UiSystem.DropdownOptionRect, and the panel spans the first to the last,
        // so it follows any change made to the row layout there.
        var first = UiSystem.DropdownOptionRect(box, 0);
        var last = UiSystem.DropdownOptionRect(box, dropdown.Options.Count - 1);
        var all = new ScreenRect(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        DrawRectangleRec(ImagePainter.ToRect(new ScreenRect(all.X + 3 * k, all.Y + 4 * k, all.Width, all.Height)), new Color(0, 0, 0, 70));
        DrawRectangleRec(ImagePainter.ToRect(all), BoxFace);
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            var r = UiSystem.DropdownOptionRect(box, i);
            // One test covers pointer and highlight, so a row that is both gets the translucent
            // tint once rather than twice as strong.
            if (r.Contains(pointer) || i == dropdown.Highlighted) DrawRectangleRec(ImagePainter.ToRect(r), new Color(66, 150, 250, 60));
            if (i == dropdown.Value) DrawRectangleRec(ImagePainter.ToRect(new ScreenRect(r.X, r.Y, 4 * k, r.Height)), Fill);
            var pad = r.Height * 0.3f;
            labels.DrawPlain(dropdown.Options[i], new ScreenRect(r.X + pad, r.Y, MathF.Max(0, r.Width - 2 * pad), r.Height),
                r.Height * 0.48f, Ink, TextAlign.Left, bold: i == dropdown.Value);
        }
        // Drawn last so that row tints and the chosen entry's bar don't cover the border.
        DrawRectangleLinesEx(ImagePainter.ToRect(all), MathF.Max(1f, 2f * k), BoxEdge);
    }

    /// <summary>The keyboard focus: a bright ring just outside the widget, with a dark edge so it shows on any colour.</summary>
    public void DrawFocusRing(ScreenRect rect, float radius, float k)
    {
        var pad = MathF.Max(3f, 5f * k);
        var ring = new ScreenRect(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        var t = MathF.Max(2f, 3.5f * k);
        // The dark outline is 2 pixels thicker and goes first, so part of it still shows beside
        // the bright one. Adding pad to the radius keeps the ring's corners concentric with the
        // widget's.
        ImagePainter.DrawOutline(ring, radius + pad, t + 2f, new Color(20, 24, 32, 200));
        ImagePainter.DrawOutline(ring, radius + pad, t, FocusColor);
    }

    private static readonly Color FocusColor = new(255, 214, 64, 255);

    private static void FilledTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // A positive cross product means a, b, c run clockwise on screen, as y grows downwards;
        // swapping b and c makes them counter-clockwise, the order raylib expects for triangles.
        // The closed caret gets swapped, the open one is already in order.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        RoundShapes.Triangle(a, b, c, color);
    }
}
