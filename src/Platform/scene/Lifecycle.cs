namespace DrivingSchool.Platform.Scene;

/// <summary>
/// Keeps the registry of live components and decides when each lifecycle hook fires. Every hook call goes
/// through <see cref="Invoke"/>, so one faulty component is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _all = new();

    // The running order of the hooks: by each class's declared order, then by creation. A component added joins it
    // at the next pass (a pass runs what existed when it began), put in its place once, so no frame sorts.
    private readonly List<Component> _ordered = new();
    private readonly List<Component> _arrivals = new();
    private readonly Dictionary<Type, int> _orderOfType = new();
    private int _passes;
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _pendingDestroy = new(16);
    private int _building;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<Component> All => _all;

    /// <summary>While building a template, Awake and OnEnable wait until the whole tree exists.</summary>
    public void BeginBuild() => _building++;

    public void EndBuildWithoutActivation() => _building--;

    /// <summary>Wakes a freshly built tree once no outer build is running.</summary>
    public void ActivateTree(SceneObject root)
    {
        if (_building == 0) Activate(root);
    }

    /// <summary>Counts every component added: a behaviour that keeps a list of the scene's components knows when to look again.</summary>
    public long Added { get; private set; }

    public void ComponentAdded(Component c)
    {
        Added++;
        _all.Add(c);
        _arrivals.Add(c);
        if (_building == 0 && c.Object.ActiveInHierarchy) Wake(c);
    }

    public void HierarchyActivationChanged(SceneObject obj)
    {
        if (_building > 0) return;
        if (obj.ActiveInHierarchy) Activate(obj);
        else Deactivate(obj);
        _runtime.Ui.Screens.Refresh();
    }

    /// <summary>Re-evaluates whether a component should be running after its Enabled flag changed.</summary>
    public void Refresh(Component c)
    {
        if (c.IsDestroyed || !c.Awoken) return;
        var shouldRun = c.Enabled && c.Object.ActiveInHierarchy && !c.Object.IsDestroyed;
        if (shouldRun && !c.IsActiveAndEnabled)
        {
            c.IsActiveAndEnabled = true;
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else if (!shouldRun && c.IsActiveAndEnabled)
        {
            c.IsActiveAndEnabled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    private void Wake(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        Refresh(c);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        // Copies: hooks may add components or children while we walk.
        using (var components = Snapshot<Component>.Of(obj.Components))
        {
            foreach (var c in components.Items)
            {
                if (!obj.ActiveInHierarchy) return; // a hook hid the object again
                Wake(c);
            }
        }
        using var children = Snapshot<Transform>.Of(obj.Transform.Children);
        foreach (var child in children.Items) Activate(child.Object);
    }

    private void Deactivate(SceneObject obj)
    {
        using (var components = Snapshot<Component>.Of(obj.Components))
            foreach (var c in components.Items) Refresh(c);
        _runtime.Routines.StopAllOn(obj);
        using var children = Snapshot<Transform>.Of(obj.Transform.Children);
        foreach (var child in children.Items)
            if (child.Object.ActiveSelf) Deactivate(child.Object);
    }

    /// <summary>Runs Start for components enabled since the last call, in the order they were enabled.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
        _pendingStart.RemoveAll(c => c.Started || c.IsDestroyed || !c.IsActiveAndEnabled);
    }

    /// <summary>
    /// Calls <paramref name="hook"/> on every started, running component that existed when the pass began, in their
    /// declared order (see <see cref="RunOrderAttribute"/>) and by creation within an order, leaving out the
    /// simulated world while the simulation is paused.
    /// </summary>
    public void ForEachRunning(Action<Component> hook, string name)
    {
        if (_passes == 0) TakeArrivals();
        var paused = _runtime.Simulation.IsPaused;
        _passes++;
        try
        {
            // Arrivals wait until no pass runs, so the list does not move under this walk.
            for (var i = 0; i < _ordered.Count; i++)
            {
                var c = _ordered[i];
                if (!c.IsActiveAndEnabled || !c.Started || c.IsDestroyed) continue;
                if (paused && c.Object.InSimulation) continue;
                Invoke(c, hook, name);
            }
        }
        finally
        {
            _passes--;
        }
    }

    /// <summary>The declared order of a component's class (see <see cref="RunOrderAttribute"/>), looked up once per class.</summary>
    public int OrderOf(Component c)
    {
        var type = c.GetType();
        if (!_orderOfType.TryGetValue(type, out var order))
        {
            order = type.GetCustomAttributes(typeof(RunOrderAttribute), inherit: true) is [RunOrderAttribute declared, ..]
                ? declared.Order
                : RunOrder.Default;
            _orderOfType[type] = order;
        }
        return order;
    }

    /// <summary>Puts the components added since the last pass in their place: after every one of a lower or equal order.</summary>
    private void TakeArrivals()
    {
        if (_arrivals.Count == 0) return;
        foreach (var c in _arrivals)
        {
            if (c.IsDestroyed) continue;
            var order = OrderOf(c);
            int lo = 0, hi = _ordered.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (OrderOf(_ordered[mid]) <= order) lo = mid + 1;
                else hi = mid;
            }
            _ordered.Insert(lo, c);
        }
        _arrivals.Clear();
    }

    public void MarkDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    /// <summary>End of frame: destroyed objects run OnDisable and OnDestroy and leave the scene.</summary>
    public void FlushDestroyed()
    {
        if (_pendingDestroy.Count == 0) return;
        // OnDestroy may destroy further objects; keep going until nothing is pending.
        while (_pendingDestroy.Count > 0)
        {
            using var batch = Snapshot<SceneObject>.Of(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var obj in batch.Items) DestroyNow(obj);
            _runtime.Ui.Screens.Refresh();
        }
        _all.RemoveAll(static c => c.IsDestroyed);
        _ordered.RemoveAll(static c => c.IsDestroyed);
        _arrivals.RemoveAll(static c => c.IsDestroyed);
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        using (var children = Snapshot<Transform>.Of(obj.Transform.Children))
            foreach (var child in children.Items) DestroyNow(child.Object);
        obj.IsDestroyed = true;
        using var components = Snapshot<Component>.Of(obj.Components);
        foreach (var c in components.Items)
        {
            if (c.IsActiveAndEnabled)
            {
                c.IsActiveAndEnabled = false;
                Invoke(c, static x => x.OnDisable(), "OnDisable");
            }
            if (c.Awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        _runtime.Routines.StopAllOn(obj);
        _runtime.Tweens.StopAllOn(obj.Transform);
        obj.Transform.Parent?.DetachChild(obj.Transform);
        _runtime.ObjectDestroyed(obj);
    }

    /// <summary>As <see cref="Invoke(Component, Action{Component}, string)"/>, with an argument for the hook, so that a
    /// static lambda can carry it without a closure being allocated per call.</summary>
    public void Invoke<TState>(Component c, Action<Component, TState> hook, TState state, string name)
    {
        try
        {
            hook(c, state);
        }
        catch (Exception ex) when (!_runtime.RethrowExceptions)
        {
            _runtime.Log.Error($"{c.GetType().Name}.{name} on '{c.Object.Name}' failed: {ex}");
        }
    }

    public void Invoke(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex) when (!_runtime.RethrowExceptions)
        {
            _runtime.Log.Error($"{c.GetType().Name}.{name} on '{c.Object.Name}' failed: {ex}");
        }
    }
}

/// <summary>
/// A copy of a list to walk while the hooks it calls change the list, in a pooled array: a lamp that blinks or a
/// panel that opens is shown and hidden without garbage.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable where T : class
{
    private readonly T[] _array;
    private readonly int _count;

    private Snapshot(T[] array, int count)
    {
        _array = array;
        _count = count;
    }

    public static Snapshot<T> Of(IReadOnlyList<T> list)
    {
        var array = System.Buffers.ArrayPool<T>.Shared.Rent(list.Count);
        for (var i = 0; i < list.Count; i++) array[i] = list[i];
        return new Snapshot<T>(array, list.Count);
    }

    public ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

    public void Dispose()
    {
        Array.Clear(_array, 0, _count);
        System.Buffers.ArrayPool<T>.Shared.Return(_array);
    }
}
