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
    /// Plainer meshes drawn instead of <see cref="Mesh"/> once that looks small: a far car's wheel needs no spokes,
    /// a very far car is one box. Each takes over below its own screen size (see <see cref="DetailLevel"/>); the
    /// plainest whose size is reached is drawn, and one with no mesh draws nothing there (a far car's wheels are
    /// part of its plain body). Empty: the mesh is drawn at every distance.
    /// </summary>
    public DetailLevel[] Plainer { get; set; } = [];

    /// <summary>
    /// How far past its threshold a change of mesh waits, as a share of the threshold: a car that sits near one (a
    /// parked car while the camera sways) keeps the mesh it has instead of switching back and forth.
    /// </summary>
    public const float DetailHold = 0.05f;

    // The threshold of the plainer mesh drawn last (infinity: the full mesh).
    private float _drawnBelow = float.PositiveInfinity;

    /// <summary>
    /// The mesh to draw when <see cref="Mesh"/> looks <paramref name="screenSize"/> big (its bounding radius over
    /// its distance): the plainer mesh with the smallest threshold the size is under, otherwise the mesh itself.
    /// A threshold counts <see cref="DetailHold"/> further toward the mesh drawn last, which this remembers.
    /// </summary>
    public Mesh? MeshFor(float screenSize)
    {
        var chosen = Mesh;
        var below = float.PositiveInfinity;
        foreach (var level in Plainer) // an array: no enumerator is allocated in a frame
        {
            // A level already reached (this one or a plainer one drawn last) holds a little longer; one not yet
            // reached takes over a little later.
            var reached = _drawnBelow <= level.Below;
            var threshold = level.Below * (reached ? 1f + DetailHold : 1f - DetailHold);
            if (screenSize >= threshold || level.Below >= below) continue;
            below = level.Below;
            chosen = level.Mesh;
        }
        _drawnBelow = below;
        return chosen;
    }
}

/// <summary>
/// A plainer mesh of a renderer and the screen size (bounding radius over distance) below which it takes over;
/// a null mesh draws nothing from there on.
/// </summary>
public readonly record struct DetailLevel(Mesh? Mesh, float Below);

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
