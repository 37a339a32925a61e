using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>A rectangle on screen in pixels, origin top-left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>
/// Where a UI element sits inside its parent, in reference-resolution units (y down): anchors as fractions of
/// the parent (0,0 top-left, 1,1 bottom-right), a pivot as a fraction of this rect, the pivot's offset from the
/// anchor point and the size beyond the anchors' span. The object's local scale scales it about its pivot.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        Offset = Vector2.Zero;
        Size = new(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>A fixed-size rect whose pivot sits at <paramref name="anchor"/> of the parent plus an offset.</summary>
    public UIRect At(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Size = size;
        Offset = offset;
        return this;
    }

    /// <summary>
    /// Places this rect inside <paramref name="parent"/> (pixels). <paramref name="k"/> is pixels per reference
    /// unit inherited from the canvas and the ancestors' scale; <paramref name="scale"/> is this object's own scale.
    /// </summary>
    internal ScreenRect Resolve(ScreenRect parent, Vector2 k, Vector2 scale)
    {
        var aMinX = parent.X + parent.Width * AnchorMin.X;
        var aMinY = parent.Y + parent.Height * AnchorMin.Y;
        var aMaxX = parent.X + parent.Width * AnchorMax.X;
        var aMaxY = parent.Y + parent.Height * AnchorMax.Y;
        var w = (aMaxX - aMinX + Size.X * k.X) * scale.X;
        var h = (aMaxY - aMinY + Size.Y * k.Y) * scale.Y;
        var pivotX = aMinX + (aMaxX - aMinX) * Pivot.X + Offset.X * k.X;
        var pivotY = aMinY + (aMaxY - aMinY) * Pivot.Y + Offset.Y * k.Y;
        return new ScreenRect(pivotX - w * Pivot.X, pivotY - h * Pivot.Y, w, h);
    }
}

/// <summary>
/// The root of a screen layout. Layouts are made for <see cref="ReferenceSize"/> and scaled to the window,
/// keeping proportions (a blend of width and height matching), so a 1920×1080 window shows the same layout larger.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    /// <summary>0 matches width, 1 matches height, 0.5 a geometric blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Higher orders are drawn later and get clicks first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether the keyboard and gamepad focus may visit this canvas' widgets.</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>
    /// Keys this canvas' own behaviour answers while it is shown (a replay's Space, Left and Right): the focus leaves
    /// them alone, so one key does one thing. The other keys still move and press the focus on it.
    /// </summary>
    public IReadOnlyList<Input.Key> OwnKeys { get; set; } = [];

    public float ScaleFactor(Vector2 screen)
    {
        var lw = MathF.Log2(screen.X / ReferenceSize.X);
        var lh = MathF.Log2(screen.Y / ReferenceSize.Y);
        return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
    }
}

/// <summary>
/// Shows or hides a part of a layout without switching it off: a hidden group is neither drawn nor reached by the
/// pointer, but its objects stay active, so their behaviours run and their buttons can still be pressed from code
/// (the keyboard's way to the driving controls while their touch buttons are out of sight).
/// </summary>
public sealed class UiGroup : Component
{
    public bool Visible { get; set; } = true;
}
