using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>One visible UI element after layout: its screen rect and pixels per reference unit.</summary>
public readonly record struct UiNode(SceneObject Object, ScreenRect Rect, Vector2 PixelsPerUnit, int CanvasOrder);

/// <summary>
/// Lays out every canvas for the current window size, in drawing order, and routes the pointer: the topmost
/// interactable widget under the pointer gets hover, press and click; panels marked as raycast targets block
/// what lies beneath them.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<UiNode> _nodes = new();
    private readonly List<Canvas> _canvases = new();
    private Selectable? _pressed;

    internal UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Screens = new ScreenStack(this);
        Focus = new FocusNavigator(this, runtime);
    }

    /// <summary>The game's table of screens and which of them are open, topmost last.</summary>
    public ScreenStack Screens { get; }

    /// <summary>The keyboard and gamepad focus over the same widgets the pointer reaches.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Window size in pixels; the desktop keeps it current, headless it stays 1280×720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Visible UI elements in drawing order (back to front).</summary>
    public IReadOnlyList<UiNode> Layout()
    {
        _nodes.Clear();
        // Canvases by sort order, ties in creation order: an insertion sort into a reused list, since this runs
        // every frame (and for every pointer move) and must not allocate.
        _canvases.Clear();
        foreach (var c in _runtime.FindAll<Canvas>())
        {
            if (!c.IsActiveAndEnabled) continue;
            var at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortOrder > c.SortOrder) at--;
            _canvases.Insert(at, c);
        }
        foreach (var canvas in _canvases)
        {
            var k = canvas.ScaleFactor(ScreenSize);
            var rootScale = new Vector2(canvas.Transform.LocalScale.X, canvas.Transform.LocalScale.Y);
            var screen = new ScreenRect(0, 0, ScreenSize.X, ScreenSize.Y);
            Walk(canvas.Object, screen, new Vector2(k) * rootScale, canvas.SortOrder, isCanvasRoot: true);
        }
        return _nodes;
    }

    private void Walk(SceneObject obj, ScreenRect parent, Vector2 k, int order, bool isCanvasRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        if (obj.GetComponent<UiGroup>() is { Visible: false }) return;
        var rect = parent;
        var childK = k;
        var uiRect = isCanvasRoot ? null : obj.GetComponent<UIRect>();
        if (uiRect != null)
        {
            var s = new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
            rect = uiRect.Resolve(parent, k, s);
            childK = k * s;
        }
        _nodes.Add(new UiNode(obj, rect, childK, order));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].Object, rect, childK, order, false);
    }

    /// <summary>The screen rect of a visible element, or null when it is hidden.</summary>
    public ScreenRect? RectOf(SceneObject obj)
    {
        foreach (var n in Layout())
            if (n.Object == obj) return n.Rect;
        return null;
    }

    /// <summary>The active button whose object has this name (the topmost if several), or null.</summary>
    public Button? FindActiveButton(string name)
    {
        Button? found = null;
        foreach (var n in Layout())
            if (n.Object.Name == name && n.Object.GetComponent<Button>() is { } b && b.IsActiveAndEnabled) found = b;
        return found;
    }

    /// <summary>The widget the pointer would operate, or null when nothing (or a blocking panel) is there.</summary>
    public Selectable? HitTest(Vector2 point) => HitTest(point, Layout());

    private static Selectable? HitTest(Vector2 point, IReadOnlyList<UiNode> nodes)
    {
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Object.GetComponent<Dropdown>() is { IsOpen: true } open && DropdownOptionAt(open, n.Rect, point) >= 0)
                return open;
        }
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Rect.Contains(point)) continue;
            if (n.Object.GetComponent<Selectable>() is { IsActiveAndEnabled: true } s)
                return s.CanInteract ? s : null;
            if (n.Object.GetComponent<Image>() is { RaycastTarget: true, IsActiveAndEnabled: true }) return null;
        }
        return null;
    }

    /// <summary>Whether a player could operate <paramref name="s"/> now: shown, interactable and not covered at its middle.</summary>
    public static bool IsReachable(Selectable s, IReadOnlyList<UiNode> nodes, ScreenRect rect) =>
        s.CanInteract && rect.Width > 0 && rect.Height > 0 && HitTest(rect.Center, nodes) == s;

    /// <summary>The topmost visible element under the point that takes the pointer (a widget or a blocking panel), or null.</summary>
    public SceneObject? TopmostAt(Vector2 point)
    {
        var nodes = Layout();
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.Rect.Contains(point)) continue;
            if (n.Object.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return n.Object;
            if (n.Object.GetComponent<Image>() is { RaycastTarget: true, IsActiveAndEnabled: true }) return n.Object;
        }
        return null;
    }

    /// <summary>Index of the option of an open drop-down under the point, or -1. Options hang below the box.</summary>
    public static int DropdownOptionAt(Dropdown d, ScreenRect box, Vector2 point)
    {
        for (var i = 0; i < d.Options.Count; i++)
        {
            var r = DropdownOptionRect(box, i);
            if (r.Contains(point)) return i;
        }
        return -1;
    }

    public static ScreenRect DropdownOptionRect(ScreenRect box, int index) =>
        new(box.X, box.Y + box.Height * (index + 1), box.Width, box.Height);

    private Selectable? _hovered;
    private Vector2 _lastPointer = new(float.NaN);

    internal void ProcessInput()
    {
        RoutePointer();
        Focus.Process();
    }

    private void RoutePointer()
    {
        var input = _runtime.Input;
        var point = input.Pointer;
        // Nothing to route while the pointer rests and no button changes (every headless frame).
        if (point == _lastPointer && !input.PointerPressed && !input.PointerReleased && !input.PointerDown) return;
        var moved = point != _lastPointer;
        _lastPointer = point;
        var nodes = Layout();
        var hit = HitTest(point, nodes);
        if (_hovered != null && _hovered != hit) _hovered.IsHovered = false;
        if (hit != null) hit.IsHovered = !input.PointerDown;
        _hovered = hit;
        // The focus follows the mouse, so keys carry on from where the pointer is.
        if (hit != null && (moved || input.PointerPressed)) Focus.PointerOver(hit);

        if (input.PointerPressed)
        {
            // A click anywhere closes open drop-downs; a click on an option chooses it.
            foreach (var n in nodes)
            {
                if (n.Object.GetComponent<Dropdown>() is not { IsOpen: true } d) continue;
                var option = DropdownOptionAt(d, n.Rect, point);
                if (option >= 0 && d.CanInteract)
                {
                    d.IsOpen = false;
                    d.Value = option;
                    return;
                }
                if (!n.Rect.Contains(point)) d.IsOpen = false;
            }
            _pressed = hit;
            if (hit != null)
            {
                hit.IsPressed = true;
                hit.PointerDown(Fraction(hit, point));
            }
        }
        else if (input.PointerDown && _pressed != null)
        {
            _pressed.PointerDrag(Fraction(_pressed, point));
        }

        if (input.PointerReleased && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            pressed.IsPressed = false;
            pressed.PointerUp(inside: hit == pressed);
        }
    }

    private Vector2 Fraction(Selectable s, Vector2 point)
    {
        if (RectOf(s.Object) is not { } r || r.Width <= 0 || r.Height <= 0) return new(0.5f, 0.5f);
        return new((point.X - r.X) / r.Width, (point.Y - r.Y) / r.Height);
    }
}
