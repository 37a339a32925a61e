namespace DrivingSchool.Platform.Render;

/// <summary>
/// What one graphics quality level (0..5) lets the world renderer draw. Lower levels save fill rate first (a smaller
/// render target, scaled up) and then draw less far; fog is pulled in with the draw distance so the cut-off is never
/// visible, which keeps the low levels looking hazy rather than broken.
/// <code>
/// level  draw   fog at most  render scale  blob shadows  shadows within  smallest drawn  props drawn      smoothed edges
///   0    120 m     60 m         0.75          off             -          0.016            MinQuality 0     no
///   1    160 m     80 m         0.75          on             30 m        0.010            MinQuality 0..1  yes
///   2    220 m    110 m         1.0           on             45 m        0.006            MinQuality 0..2  yes
///   3    300 m    150 m         1.0           on             60 m        0.004            MinQuality 0..3  yes
///   4    420 m    210 m         1.0           on             90 m        0.0025           MinQuality 0..4  yes
///   5    600 m    300 m         1.0           on            140 m        0.001            all              yes
/// </code>
/// The render scale is for a GPU, where fill is what a smaller target saves; a software rasteriser draws at full
/// size, since its extra pass to the screen costs more than the pixels it saves.
/// "Smoothed edges" asks for anti-aliasing: the window's own MSAA where the desktop has a GPU for it, else a cheap
/// edge filter as the scene is put on screen (a software rasteriser pays for every MSAA sample).
/// The camera's own far plane still wins when it is nearer. "Smallest drawn" bounds a mesh's bounding radius divided
/// by its distance (by the visible height for an orthographic camera): a 0.5 m bollard drops out beyond about 31 m
/// at level 0 and is kept to the draw distance at level 5. Whole level meshes are far too big to ever drop out.
/// </summary>
public readonly record struct RenderQuality(
    int Level,
    float DrawDistance,
    float MaxFogDistance,
    float RenderScale,
    bool BlobShadows,
    float ShadowDistance,
    float MinScreenSize,
    bool SmoothEdges)
{
    public const int Lowest = 0;
    public const int Highest = 5;

    private static readonly RenderQuality[] Table =
    {
        new(0, 120f, 60f, 0.75f, false, 0f, 0.016f, false),
        new(1, 160f, 80f, 0.75f, true, 30f, 0.010f, true),
        new(2, 220f, 110f, 1f, true, 45f, 0.006f, true),
        new(3, 300f, 150f, 1f, true, 60f, 0.004f, true),
        new(4, 420f, 210f, 1f, true, 90f, 0.0025f, true),
        new(5, 600f, 300f, 1f, true, 140f, 0.001f, true),
    };

    /// <summary>The profile of a level; levels outside 0..5 are clamped, so a stale preference cannot break drawing.</summary>
    public static RenderQuality ForLevel(int level) => Table[Math.Clamp(level, Lowest, Highest)];

    /// <summary>The fog distance actually used: the level's settings, but never further than this level lets us see.</summary>
    public float FogDistanceFor(RenderSettings settings) => MathF.Min(settings.FogDistance, MaxFogDistance);

    /// <summary>Whether a renderer is drawn at this level at all, by its <see cref="MeshRenderer.MinQuality"/>.</summary>
    public bool Draws(MeshRenderer renderer) => renderer.MinQuality <= Level;
}
