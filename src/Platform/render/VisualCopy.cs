using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Render;

/// <summary>
/// A copy of what an object tree looks like and nothing else: the same objects by name at the same local poses,
/// shown or hidden as they are, with the same meshes, tints and ground shadows, but no bodies, colliders, sounds
/// or behaviours. A replay drives such copies so that it can never push, score or sound anything.
/// </summary>
public static class VisualCopy
{
    /// <summary>Copies <paramref name="source"/> under <paramref name="parent"/>; <paramref name="copies"/> learns each object's copy.</summary>
    public static SceneObject Make(SceneObject source, SceneObject parent, IDictionary<SceneObject, SceneObject>? copies = null)
    {
        var copy = parent.CreateChild(source.Name);
        var t = copy.Transform;
        t.LocalPosition = source.Transform.LocalPosition;
        t.LocalRotation = source.Transform.LocalRotation;
        t.LocalScale = source.Transform.LocalScale;
        if (source.GetComponent<MeshRenderer>() is { } r)
            copy.AddComponent<MeshRenderer>(c =>
            {
                c.Mesh = r.Mesh;
                c.Tint = r.Tint;
                c.Emissive = r.Emissive;
                c.MinQuality = r.MinQuality;
                c.Enabled = r.Enabled;
            });
        if (source.GetComponent<BlobShadow>() is { } s)
            copy.AddComponent<BlobShadow>(c =>
            {
                c.Size = s.Size;
                c.Opacity = s.Opacity;
                c.GroundHeight = s.GroundHeight;
                c.Enabled = s.Enabled;
            });
        if (copies != null) copies[source] = copy;
        foreach (var child in source.Children.ToArray())
            if (child.IsAlive) Make(child, copy, copies);
        copy.SetActive(source.ActiveSelf);
        return copy;
    }
}
