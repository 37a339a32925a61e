using System.Numerics;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Platform.UI;

namespace DrivingSchool.Platform.Render;

/// <summary>Draws a mesh at its object's world pose, multiplied by a tint.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Glows regardless of light (lamps, lit signs).</summary>
    public bool Emissive { get; set; }

    /// <summary>Lowest graphics quality level at which this is drawn (small props drop out first).</summary>
    public int MinQuality { get; set; }

    /// <summary>
    /// A plainer mesh drawn instead of <see cref="Mesh"/> once that looks smaller than <see cref="DistantBelow"/>:
    /// a far car's wheel needs no spokes. Null: the mesh is drawn at every distance.
    /// </summary>
    public Mesh? Distant { get; set; }

    /// <summary>The mesh's bounding radius over its distance below which <see cref="Distant"/> is drawn.</summary>
    public float DistantBelow { get; set; } = 0.02f;
}

/// <summary>A soft dark patch on the ground under a moving object (cars), sized in metres.</summary>
public sealed class BlobShadow : Component
{
    public Vector2 Size { get; set; } = new(2f, 4.2f);
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height of the ground under the object. The levels are flat, so this stays 0 unless a level raises its ground.</summary>
    public float GroundHeight { get; set; }
}

/// <summary>A view into the scene. The active camera with the highest priority draws the 3D scene.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 600f;
    public bool Orthographic { get; set; }

    /// <summary>Visible height in metres for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 40f;

    public int Priority { get; set; }
}

/// <summary>Light, sky and fog of the world, set by the level or the menus.</summary>
public sealed class RenderSettings
{
    public Rgba SkyTop { get; set; } = Rgba.Hex(0x5E9BD6);
    public Rgba SkyHorizon { get; set; } = Rgba.Hex(0xCFE3F2);
    public Rgba FogColor { get; set; } = Rgba.Hex(0xCFE3F2);

    /// <summary>Distance in metres at which fog is about two-thirds thick.</summary>
    public float FogDistance { get; set; } = 260f;

    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Rgba SunColor { get; set; } = Rgba.Hex(0xFFF4E0);
    public Rgba Ambient { get; set; } = Rgba.Hex(0x707A88);

    /// <summary>The post-processing switch of the settings screen: a gentle vignette and colour grade.</summary>
    public bool PostProcessing { get; set; }
}
