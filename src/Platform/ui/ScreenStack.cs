using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>
/// One row of a game's table of screens: the screen's root object by name, and how the keys and the pad treat it.
/// The platform reads the rows as data; which screens there are is the game's business.
/// </summary>
/// <param name="Name">The name of the screen's root object (a canvas, or a panel under one).</param>
public record ScreenInfo(string Name)
{
    /// <summary>
    /// The widgets that take the focus when the screen comes up, by object name, the first a player can reach
    /// winning. Tried after <see cref="PickFirstFocus"/>.
    /// </summary>
    public IReadOnlyList<string> FirstFocus { get; init; } = [];

    /// <summary>Picks the first focus where it depends on what the screen shows; null or a null answer falls to <see cref="FirstFocus"/>.</summary>
    public Func<SceneObject, Selectable?>? PickFirstFocus { get; init; }

    /// <summary>The button Escape, Backspace and the pad's B press on this screen (by object name), or null for none.</summary>
    public string? BackButton { get; init; }

    /// <summary>
    /// What the game's own back key does on this screen where it is not a button press (closing a card over a
    /// paused lesson, ending a replay), given the screen's root; null where that key does nothing here.
    /// </summary>
    public Action<SceneObject>? BackAction { get; init; }

    /// <summary>
    /// Whether coming back to the screen finds the focus where the player left it (the menus), or starts it at the
    /// first focus every time the screen opens (see <see cref="FocusNavigator.Opened"/>).
    /// </summary>
    public bool RemembersFocus { get; init; } = true;

    /// <summary>
    /// Whether the simulation stands still while the screen is open: the stack holds it from the moment a screen
    /// built through <see cref="ScreenStack.Built"/> opens (before its components' OnEnable) to the moment it closes
    /// (before their OnDisable).
    /// </summary>
    public bool HoldsSimulation { get; init; }

    /// <summary>
    /// The ad moment the screen's opening or leaving is, by the name of the game's ad placement, or null; a game asks
    /// for it on <see cref="ScreenStack.Opened"/> and <see cref="ScreenStack.Closed"/>.
    /// </summary>
    public string? AdMoment { get; init; }

    /// <summary>The Back target a player reads: the back button, the back action, or none.</summary>
    public bool HasBack => BackButton != null || BackAction != null;
}

/// <summary>
/// The open screens, topmost last, found from a table of <see cref="ScreenInfo"/> rows: a screen is open while its
/// root object is laid out, and the topmost is the one whose widgets are drawn last. The focus asks it for the first
/// focus and the back button of the screen on top; a game asks it what its back key does there.
/// </summary>
public sealed class ScreenStack
{
    private readonly UiSystem _ui;
    private readonly Dictionary<string, ScreenInfo> _byName = new(StringComparer.Ordinal);
    private IReadOnlyList<ScreenInfo> _table = [];

    // The screens built through their rows, with whether each was open when last looked at.
    private readonly List<(SceneObject Root, bool Open)> _built = new();
    private bool _refreshing, _again;

    internal ScreenStack(UiSystem ui) => _ui = ui;

    /// <summary>
    /// Records <paramref name="root"/> as a screen of the table (found by its name): from now on the stack holds the
    /// simulation while it is open and its row says so, and tells <see cref="Opened"/> and <see cref="Closed"/> when
    /// it opens and closes. A screen is open while its root is active and not destroyed.
    /// </summary>
    public SceneObject Built(SceneObject root)
    {
        if (!_refreshing) _built.RemoveAll(static b => b.Root.IsDestroyed && !b.Open);
        if (!_built.Exists(b => b.Root == root)) _built.Add((root, IsOpen(root)));
        return root;
    }

    /// <summary>Told with the screen's root and row each time a built screen opens (after its components' OnEnable).</summary>
    public event Action<SceneObject, ScreenInfo>? Opened;

    /// <summary>Told with the screen's root and row each time a built screen closes (after its components' OnDisable).</summary>
    public event Action<SceneObject, ScreenInfo>? Closed;

    /// <summary>Whether an open screen built through its row holds the simulation; read by every pause check, so it allocates nothing.</summary>
    internal bool HoldsSimulation()
    {
        for (var i = 0; i < _built.Count; i++)
        {
            var root = _built[i].Root;
            if (IsOpen(root) && _byName.TryGetValue(root.Name, out var row) && row.HoldsSimulation) return true;
        }
        return false;
    }

    private static bool IsOpen(SceneObject root) => !root.IsDestroyed && root.ActiveInHierarchy;

    /// <summary>After objects were shown, hidden or destroyed: tells of the built screens that opened or closed.</summary>
    internal void Refresh()
    {
        if (_built.Count == 0) return;
        // A listener may show or hide screens itself: those changes are told once it has returned.
        if (_refreshing)
        {
            _again = true;
            return;
        }
        _refreshing = true;
        try
        {
            do
            {
                _again = false;
                for (var i = 0; i < _built.Count; i++)
                {
                    var (root, was) = _built[i];
                    var open = IsOpen(root);
                    if (open == was) continue;
                    _built[i] = (root, open);
                    if (_byName.TryGetValue(root.Name, out var row)) (open ? Opened : Closed)?.Invoke(root, row);
                }
            }
            while (_again);
        }
        finally
        {
            _refreshing = false;
        }
        _built.RemoveAll(static b => b.Root.IsDestroyed && !b.Open);
    }

    /// <summary>The rows in use; none until a game installs its table.</summary>
    public IReadOnlyList<ScreenInfo> Table
    {
        get => _table;
        set
        {
            _byName.Clear();
            foreach (var row in value)
                if (!_byName.TryAdd(row.Name, row))
                    throw new ArgumentException($"The table of screens names \"{row.Name}\" twice.", nameof(value));
            _table = value;
        }
    }

    /// <summary>The row of <paramref name="name"/>, or null when the table has none.</summary>
    public ScreenInfo? Row(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The screen on top now, with its root, or null when no screen of the table is laid out.</summary>
    public (SceneObject Root, ScreenInfo Info)? Top() => Top(_ui.Layout());

    /// <summary>The open screens, bottom first.</summary>
    public IReadOnlyList<(SceneObject Root, ScreenInfo Info)> Open()
    {
        var open = new List<(SceneObject, ScreenInfo)>();
        foreach (var n in _ui.Layout())
            if (ScreenOf(n.Object) is { } s && !open.Exists(o => o.Item1 == s.Root)) open.Add(s);
        return open;
    }

    internal (SceneObject Root, ScreenInfo Info)? Top(IReadOnlyList<UiNode> nodes)
    {
        if (_byName.Count == 0) return null;
        for (var i = nodes.Count - 1; i >= 0; i--)
            if (ScreenOf(nodes[i].Object) is { } s) return s;
        return null;
    }

    /// <summary>What the game's back key does on the screen on top: its back action, or null for nothing there.</summary>
    public Action? BackActionOnTop()
    {
        if (Top() is not { Info.BackAction: { } act } top) return null;
        return () => act(top.Root);
    }

    /// <summary>The nearest screen of the table at or above <paramref name="o"/>.</summary>
    private (SceneObject Root, ScreenInfo Info)? ScreenOf(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            if (_byName.TryGetValue(at.Name, out var info)) return (at, info);
        return null;
    }
}
