using System.Numerics;

namespace DrivingSchool.Platform.Scene;

/// <summary>
/// A recipe for an object tree: screens, dialogs, the loading screen, levels. Instantiating builds the tree,
/// places its root, then runs Awake and OnEnable of everything in it, parents before children.
/// </summary>
public sealed class Template
{
    private readonly Func<Runtime, SceneObject> _build;

    public Template(string name, Func<Runtime, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Runtime runtime) => _build(runtime);
}

/// <summary>Templates loaded by name from the application's resources.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, Template> _templates = new();

    /// <summary>How often unused assets were released; our assets are code, so this only counts.</summary>
    public int UnloadCount { get; private set; }

    public void Register(Template template) => _templates[template.Name] = template;

    public Template Load(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No resource template named \"{name}\".");

    public void UnloadUnusedAssets() => UnloadCount++;
}
