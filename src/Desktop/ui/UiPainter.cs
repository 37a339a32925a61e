using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;
using Image = DrivingSchool.Platform.UI.Image;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Draws the runtime's UI from its layout, back to front: per element its image (tinted by the state of a
/// widget on the same object), then the widget's own parts, then its label. Open drop-down lists are drawn
/// last, over everything, since they hang outside their canvas' order.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly List<(Dropdown Dropdown, ScreenRect Box, float K)> _openLists = new();
    private readonly UiDrawCount? _count = UiDrawCount.FromEnvironment();

    public UiPainter(Action<string> warn)
    {
        Fonts = new FontBook(warn);
        Sprites = new SpriteArt(warn);
        Labels = new LabelPainter(Fonts);
        Images = new ImagePainter(Sprites, Fonts);
        Widgets = new WidgetPainter(Labels);
    }

    public FontBook Fonts { get; }
    public SpriteArt Sprites { get; }
    public LabelPainter Labels { get; }
    public ImagePainter Images { get; }
    public WidgetPainter Widgets { get; }

    public void Draw(Runtime rt)
    {
        _openLists.Clear();
        _count?.Begin((int)rt.Ui.ScreenSize.X, (int)rt.Ui.ScreenSize.Y);
        var nodes = rt.Ui.Layout();
        var composeInto = -1;
        var composeWith = default(Raylib_cs.Color);
        for (var i = 0; i < nodes.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var node = nodes[i];
            var obj = node.Object;
            var k = MathF.Min(node.PixelsPerUnit.X, node.PixelsPerUnit.Y);
            var selectable = obj.GetComponent<Selectable>();
            if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
            {
                var color = UiColors.StateTint(image.Color.ToColor(), selectable);
                float? outlineAlpha = null;
                if (i == composeInto)
                {
                    // The outline lies outside the panel, over the dimmer alone: it keeps the panel's own alpha.
                    outlineAlpha = color.A / 255f;
                    color = StackedLayers.Over(color, composeWith);
                }
                else if (ShadeUnder(nodes, i, image, color) is { } panel)
                {
                    // A dimmer with its dialog on it: the dimmer around the dialog, the dialog in both colours at once.
                    composeInto = i + 1;
                    composeWith = color;
                    var count = StackedLayers.Around(node.Rect, nodes[i + 1].Rect, panel.CornerRadius * k, _pieces);
                    for (var p = 0; p < count; p++) Images.DrawPlain(_pieces[p], color);
                    color = default;
                }
                if (color.A > 0) Images.Draw(image, node.Rect, node.PixelsPerUnit, color, outlineAlpha);
            }
            if (obj.GetComponent<PlanView>() is { IsActiveAndEnabled: true } plan) PlanPainter.Draw(plan, node.Rect, k);

            switch (selectable)
            {
                case Toggle { IsActiveAndEnabled: true } toggle:
                    Widgets.DrawToggle(toggle, node.Rect, k);
                    break;
                case Slider { IsActiveAndEnabled: true } slider:
                    Widgets.DrawSlider(slider, node.Rect);
                    break;
                case Dropdown { IsActiveAndEnabled: true } dropdown:
                    Widgets.DrawDropdownBox(dropdown, node.Rect, k);
                    if (dropdown.IsOpen) _openLists.Add((dropdown, node.Rect, k));
                    break;
            }

            // A caption is usually a child of its widget; it fades with the widget when that cannot be used.
            if (obj.GetComponent<Label>() is { IsActiveAndEnabled: true } label)
            {
                var owner = selectable ?? obj.Parent?.GetComponent<Selectable>();
                Labels.Draw(label, node.Rect, node.PixelsPerUnit.Y, owner is { CanInteract: false } ? 0.6f : 1f);
            }
        }
        foreach (var (dropdown, box, k) in _openLists) Widgets.DrawDropdownList(dropdown, box, k, rt.Input.Pointer);
        DrawFocus(rt);
        _count?.End();
    }

    /// <summary>
    /// The panel that always lies on the image of node <paramref name="i"/>, when the two can be drawn as one layer:
    /// the image is a plain translucent square shade, and the next node drawn is its own child, a plain translucent
    /// panel wholly inside it and drawn whole, with nothing drawn between them.
    /// </summary>
    private static Image? ShadeUnder(IReadOnlyList<UiNode> nodes, int i, Image shade, Raylib_cs.Color color)
    {
        if (color.A is 0 or 255 || i + 1 >= nodes.Count || !Plain(shade) || shade.Outline != null || shade.CornerRadius > 0f) return null;
        var obj = nodes[i].Object;
        if (obj.GetComponent<PlanView>() is { IsActiveAndEnabled: true } || obj.GetComponent<Selectable>() != null
            || obj.GetComponent<Label>() is { IsActiveAndEnabled: true }) return null;
        var next = nodes[i + 1];
        if (next.Object.Parent != obj || next.Object.GetComponent<Image>() is not { IsActiveAndEnabled: true } panel || !Plain(panel)) return null;
        var a = panel.Color.A;
        if (a is 0 or 255 || next.Rect.Width <= 0 || next.Rect.Height <= 0) return null;
        return StackedLayers.Inside(next.Rect, nodes[i].Rect) ? panel : null;
    }

    private static bool Plain(Image image) => image.Sprite == null && image.FillMethod == FillMethod.None;

    private readonly ScreenRect[] _pieces = new ScreenRect[8];

    /// <summary>A ring around the focused widget while the player uses the keyboard or a pad.</summary>
    private void DrawFocus(Runtime rt)
    {
        var focus = rt.Ui.Focus;
        if (!focus.RingVisible) return;
        var nodes = rt.Ui.Layout();
        if (focus.Resolve(nodes) is not { } focused) return;
        foreach (var node in nodes)
        {
            if (node.Object != focused.Object) continue;
            var k = MathF.Min(node.PixelsPerUnit.X, node.PixelsPerUnit.Y);
            var radius = (focused.Object.GetComponent<Image>()?.CornerRadius ?? 8f) * k;
            Widgets.DrawFocusRing(node.Rect, radius, k);
            return;
        }
    }

    public void Dispose()
    {
        _count?.Dispose();
        Fonts.Dispose();
        RoundShapes.Release();
    }
}
