using System.Numerics;

namespace DrivingSchool.Platform.Scene;

/// <summary>
/// A node of the scene: a name, a tag, a layer, a transform and the components attached to it.
/// Objects belong to the runtime that created them; a handle outlives the object, so ask <see cref="IsAlive"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0..31; layer masks select by <c>1 &lt;&lt; Layer</c>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this root belongs to, or -1 once marked to survive scene loads.</summary>
    public int SceneIndex { get; internal set; }

    public bool SurvivesSceneLoad => SceneIndex < 0;

    /// <summary>False once destroyed at the end of a frame, or when its runtime has been disposed.</summary>
    public bool IsAlive => !IsDestroyed && !Runtime.IsDisposed;

    internal bool IsDestroyed { get; set; }
    internal bool DestroyPending { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// Marks this object and its subtree as part of the simulated world, which stands still while the runtime's
    /// <see cref="Time.Simulation"/> is paused (see there).
    /// </summary>
    public bool PausesWithSimulation { get; set; }

    /// <summary>Whether this object or one above it is part of the simulated world.</summary>
    public bool InSimulation
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.Object.PausesWithSimulation) return true;
            return false;
        }
    }

    /// <summary>True while the simulation this object belongs to is paused.</summary>
    public bool IsPaused => Runtime.Simulation.IsPaused && InSimulation;

    public SceneObject? Parent => Transform.Parent?.Object;

    public IEnumerable<SceneObject> Children => Transform.Children.Select(c => c.Object);

    /// <summary>Shows or hides the object and its subtree, running OnEnable/OnDisable at once.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy) Runtime.Lifecycle.HierarchyActivationChanged(this);
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in Transform.Children)
            if (c.Object.Name == name && !c.Object.IsDestroyed) return c.Object;
        return null;
    }

    /// <summary>The first descendant (depth first) with this name, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in Transform.Children)
        {
            if (c.Object.Name == name && !c.Object.IsDestroyed) return c.Object;
            var deeper = c.Object.FindDescendant(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public SceneObject Root => Transform.Root.Object;

    /// <summary>Whether this object is <paramref name="ancestor"/> or lies under it.</summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var o = this; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>Keeps this root object (and its subtree) when another scene is loaded.</summary>
    public void SurviveSceneLoad()
    {
        if (Parent != null) throw new InvalidOperationException($"Only root objects survive scene loads ('{Name}' has a parent).");
        SceneIndex = -1;
    }

    /// <summary>Adds a component. <paramref name="configure"/> runs before its Awake.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        configure?.Invoke(c);
        Runtime.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>Components of this object and all descendants, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in _components)
            if (c is T t) yield return t;
        foreach (var child in Transform.Children)
        foreach (var t in child.Object.GetComponentsInChildren<T>(includeInactive))
            yield return t;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (emptied first) with the components of this object and all descendants, depth
    /// first, in the order of the enumerating form. Allocates nothing once the list has grown to fit.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AddComponentsInChildren(results, includeInactive);
    }

    private void AddComponentsInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Object.AddComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first component of this object or a descendant, depth first. Allocates nothing: behaviours call it every frame.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        foreach (var c in _components)
            if (c is T t) return t;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Object.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Creates a child object (active, at the parent's origin).</summary>
    public SceneObject CreateChild(string name, Vector3? localPosition = null) =>
        Runtime.CreateObject(name, this, localPosition ?? Vector3.Zero);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}
