using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.UI;

/// <summary>
/// One row of a game's table of screens: the screen's root object by name, and how the keys and the pad treat it.
/// The platform reads the rows as data; which screens there are is the game's business.
/// </summary>
/// <param name="Name">The name of the screen's root object (a canvas, or a panel under one).</param>
public sealed record ScreenInfo(string Name)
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

    /// <summary>Whether the simulation stands still while the screen is open.</summary>
    public bool HoldsSimulation { get; init; }

    /// <summary>The ad moment the screen's opening or leaving is, by the name of the game's ad placement, or null.</summary>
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

    internal ScreenStack(UiSystem ui) => _ui = ui;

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
