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
        var nodes = rt.Ui.Layout();
        for (var i = 0; i < nodes.Count; i++) // by index: a foreach over the interface would allocate every frame
        {
            var node = nodes[i];
            var obj = node.Object;
            var k = MathF.Min(node.PixelsPerUnit.X, node.PixelsPerUnit.Y);
            var selectable = obj.GetComponent<Selectable>();
            if (obj.GetComponent<Image>() is { IsActiveAndEnabled: true } image)
                Images.Draw(image, node.Rect, node.PixelsPerUnit, UiColors.StateTint(image.Color.ToColor(), selectable));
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
    }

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
        Fonts.Dispose();
        RoundShapes.Release();
    }
}
