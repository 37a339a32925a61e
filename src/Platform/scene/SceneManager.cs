namespace DrivingSchool.Platform.Scene;

/// <summary>Scenes by build index. A load requested during a frame completes at the end of that frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<int, Action<Runtime>> _scenes = new();
    private int? _pending;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Build index of the scene now loaded, or -1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Registers what a scene creates when it loads.</summary>
    public void Register(int buildIndex, Action<Runtime> build) => _scenes[buildIndex] = build;

    /// <summary>Loads a scene at once: every root that does not survive scene loads is destroyed first.</summary>
    public void Load(int buildIndex)
    {
        if (!_scenes.TryGetValue(buildIndex, out var build))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        foreach (var root in _runtime.RootObjects.ToArray())
            if (!root.SurvivesSceneLoad) _runtime.Lifecycle.DestroyNow(root);
        ActiveIndex = buildIndex;
        build(_runtime);
    }

    /// <summary>Starts loading a scene; it replaces the current one at the end of this frame.</summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        _pending = buildIndex;
        var op = new SceneLoad(buildIndex);
        _operation = op;
        return op;
    }

    private SceneLoad? _operation;

    internal void CompletePending()
    {
        if (_pending is not { } index) return;
        _pending = null;
        Load(index);
        if (_operation != null) _operation.IsDone = true;
        _operation = null;
    }
}

public sealed class SceneLoad(int buildIndex)
{
    public int BuildIndex { get; } = buildIndex;
    public bool IsDone { get; internal set; }
}
