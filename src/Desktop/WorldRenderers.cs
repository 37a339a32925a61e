
namespace DrivingSchool.Desktop;

/// <summary>
/// Picks the world renderer: the one real <see cref="IWorldRenderer"/> built into this program (any
/// concrete class with a public parameterless constructor other than the fallback), else the sky and ground.
/// Looking it up keeps the host free of a compile-time tie to the 3D code, which grows on its own.
/// </summary>
public static class WorldRenderers
{
    public static IWorldRenderer Create(Action<string>? warn = null)
    {
        var candidates = typeof(WorldRenderers).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IWorldRenderer).IsAssignableFrom(t)
                        && t != typeof(SkyGroundRenderer) && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0) return new SkyGroundRenderer();
        if (candidates.Count > 1)
            warn?.Invoke($"Several world renderers found ({string.Join(", ", candidates.Select(t => t.Name))}); using {candidates[0].Name}.");
        return (IWorldRenderer)Activator.CreateInstance(candidates[0])!;
    }
}
