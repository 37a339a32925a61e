/*
 * Creates the scene objects and components that the screens are put together from. Apart from the
 * canvas and the modal's dimmer, each element goes through Node, which adds a child with a UIRect
 * and lets a placing function set it; the other builders then add an image, a label or a button.
 * Placing functions come from Centered and Anchored or are written inline. The builders set up
 * looks and layout, and the caller connects the clicks.
 */
using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Game.Content.UI;

/// <summary>Small builders for the screens' layouts, so each screen reads as a list of its parts.</summary>
internal static class UiKit
{
    /// <summary>
    /// The canvas with the higher sortOrder lies on top: toasts use 95 and the replay 30.
    /// </summary>
    public static SceneObject Canvas(Runtime rt, string name, int sortOrder = 0)
    {
        var root = rt.CreateObject(name);
        root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return root;
    }

    /// <summary>
    /// The placing function runs at once, so the rect is already set when the object is returned.
    /// </summary>
    public static SceneObject Node(SceneObject parent, string name, Action<UIRect> place)
    {
        var o = parent.CreateChild(name);
        place(o.AddComponent<UIRect>());
        return o;
    }

    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0) => Node(parent, name, r => r.Stretch(inset));

    /// <summary>
    /// With blocks set to false the image is no raycast target, which suits decoration that should
    /// not catch clicks.
    /// </summary>
    public static SceneObject Panel(SceneObject parent, string name, Action<UIRect> place, Rgba color, float radius = 18, bool blocks = true, Rgba? outline = null)
    {
        var o = Node(parent, name, place);
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.RaycastTarget = blocks;
            i.Outline = outline;
        });
        return o;
    }

    /// <summary>
    /// A null color means Palette.Text, which cannot be the default itself because it is not a
    /// compile-time constant.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Action<UIRect> place,
        Rgba? color = null, TextAlign align = TextAlign.Center, bool bold = false, bool rich = false)
    {
        var o = Node(parent, name, place);
        return o.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = color ?? Palette.Text;
            l.Align = align;
            l.Bold = bold;
            l.RichText = rich;
        });
    }

    public static Image Picture(SceneObject parent, string name, string? sprite, Action<UIRect> place, Rgba? color = null)
    {
        var o = Node(parent, name, place);
        return o.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color ?? Rgba.White;
        });
    }

    /// <summary>
    /// An icon brings both an "Icon" and a "Text" child, even for an empty caption; without one,
    /// "Text" exists only if the caption is not empty. Code that looks these children up by name
    /// depends on this.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string text, Action<UIRect> place,
        ButtonStyle style = ButtonStyle.Primary, float fontSize = 26, string? icon = null)
    {
        var o = Node(parent, name, place);
        var (fill, ink) = Colors(style);
        o.AddComponent<Image>(i =>
        {
            i.Color = fill;
            i.CornerRadius = 16;
            i.Outline = style == ButtonStyle.Ghost ? Palette.PanelEdge : null;
        });
        var button = o.AddComponent<Button>();
        if (icon != null)
        {
            Picture(o, "Icon", icon, r => r.At(new(0, 0.5f), new(38, 38), new(16, 0), new(0, 0.5f)), ink);
            Text(o, "Text", text, fontSize, r => { r.Stretch(); r.Offset = new(22, 0); r.Size = new(-44, 0); }, ink, bold: true);
        }
        else if (text.Length > 0)
        {
            Text(o, "Text", text, fontSize, r => r.Stretch(6), ink, bold: true);
        }
        return button;
    }

    /// <summary>
    /// Secondary has no case of its own and falls to the last one, as would a newly added style.
    /// </summary>
    public static (Rgba fill, Rgba ink) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => (Palette.Yellow, Palette.YellowText),
        ButtonStyle.Positive => (Palette.Green, Palette.Text),
        ButtonStyle.Danger => (Palette.Red, Palette.Text),
        ButtonStyle.Ghost => (Rgba.Hex(0x24365C), Palette.Text),
        _ => (Palette.Blue, Palette.Text),
    };

    /// <summary>Places a rect by its centre relative to the parent's centre.</summary>
    public static Action<UIRect> Centered(float w, float h, float x = 0, float y = 0) =>
        r => r.At(new(0.5f, 0.5f), new(w, h), new(x, y));

    /// <summary>Places a rect at a corner or edge: anchor and pivot coincide.</summary>
    public static Action<UIRect> Anchored(float ax, float ay, float w, float h, float x = 0, float y = 0) =>
        r => r.At(new(ax, ay), new(w, h), new(x, y));

    /// <summary>A full-screen dimmer plus a centred dialog box that grows from nothing; returns the box.</summary>
    public static SceneObject ModalBox(SceneObject panel, float w, float h)
    {
        // Adds the rect itself, so the panel must come from CreateChild and not from Node.
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>(i =>
        {
            i.Color = Palette.Dim;
            i.RaycastTarget = true;
        });
        var box = Panel(panel, "Dialog", Centered(w, h), Palette.PanelFill, 26, outline: Palette.PanelEdge);
        // Keeps the box invisible until a handler grows it.
        box.Transform.LocalScale = Vector3.Zero;
        return box;
    }
}
