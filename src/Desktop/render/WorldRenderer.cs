using System.Numerics;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.Scene;
using DrivingSchool.Desktop.Window;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// Draws the runtime's 3D world into the current frame: sky, meshes lit by the sun and fogged toward the horizon,
/// blob shadows, and (when the settings ask for it) the post-processing look. The host calls <see cref="Draw"/>
/// between BeginDrawing and its UI, every frame, on the window's thread. The graphics quality level is read from
/// the runtime's <see cref="DrivingSchool.Platform.App.QualitySettings"/> each frame (see <see cref="RenderQuality"/>
/// for what each level draws), so a change on the settings screen shows on the next frame. The host calls
/// <see cref="Init"/> once after the window opens and <see cref="Dispose"/> before it closes; the renderer sets up its
/// own 3D camera and leaves 2D mode as it found it.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly WorldDrawList _list = new();
    private readonly MeshCache _meshes = new();
    private readonly BlobShadowPainter _shadows = new();
    private readonly SceneTarget _target = new();
    private readonly MeshPass _pass = new();
    private readonly WorldDrawList _mirrorList = new();
    private RenderTexture2D _mirrorPicture;
    private bool _hasMirrorPicture;
    private int _mirrorFrames;
    private readonly Vector3[] _glass = new Vector3[4];
    private Shader _lit, _shadow, _sky;
    private LitLocations _loc, _shadowLoc;
    private float _emissive = -1f;
    private bool _ready;

    /// <summary>Draw bodies between their last two physics poses (see <see cref="PoseInterpolator"/>).</summary>
    public bool InterpolateBodies
    {
        get => _list.Poses.Enabled;
        set => _list.Poses.Enabled = value;
    }

    /// <summary>The drawn poses, for a camera or overlay that must line up with what is on screen.</summary>
    public PoseInterpolator Poses => _list.Poses;

    /// <summary>Set, the next frame drawn is kept as a <see cref="FrameDump"/> in <see cref="Captured"/>, once.</summary>
    public bool CaptureNextFrame { get; set; }

    /// <summary>The frame kept at the last <see cref="CaptureNextFrame"/>, until the next.</summary>
    public FrameDump? Captured { get; private set; }

    /// <summary>Off: the mirrors in the cockpit show their plain glass (the benchmark times the cockpit both ways).</summary>
    public bool MirrorsShown { get; set; } = true;

    /// <summary>The mirror's plan of its last picture (see <see cref="PlanMirror"/>).</summary>
    public WorldDrawList MirrorList => _mirrorList;

    /// <summary>Counts of the last drawn frame, for overlays and benchmarks.</summary>
    public WorldFrameStats LastFrame { get; private set; }

    /// <summary>Loads the shaders and textures; needs an open window.</summary>
    public void Init()
    {
        if (_ready) return;
        _lit = LoadShaderFromMemory(WorldShaders.LitVertex, WorldShaders.LitFragment);
        if (!IsShaderValid(_lit))
        {
            // Without our shader raylib's default still shows vertex colours, just unlit and without fog.
            TraceLog(TraceLogLevel.Warning, "WORLD: lit shader failed to build, drawing unlit");
            _lit = LoadShaderFromMemory((string?)null, (string?)null);
        }
        _loc = new LitLocations(_lit);
        _shadow = LoadShaderFromMemory(WorldShaders.ShadowVertex, WorldShaders.ShadowFragment);
        if (!IsShaderValid(_shadow)) _shadow = LoadShaderFromMemory((string?)null, (string?)null);
        _shadowLoc = new LitLocations(_shadow);
        // raylib's default vertex shader feeds the sky's fragment shader; without it the sky is drawn as before.
        _sky = LoadShaderFromMemory((string?)null, WorldShaders.SkyFragment);
        _meshes.Init(_lit);
        _shadows.Init(_shadow);
        _target.Init();
        _ready = true;
    }

    /// <summary>Draws the world over the whole <paramref name="width"/> x <paramref name="height"/> frame.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        if (!_ready) Init();
        if (width <= 0 || height <= 0) return;
        var quality = RenderQuality.ForLevel(runtime.App.Quality.Level);
        var post = runtime.Render.PostProcessing && _target.PostAvailable;
        // Drawing smaller and scaling up saves fill where a GPU fills; a software rasteriser spends more on the extra
        // pass to the screen than it saves on pixels (measured: the lowest levels were slower than the highest).
        var scale = GraphicsDevice.Software ? 1f : quality.RenderScale;
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        var smooth = SmoothEdges(quality, GraphicsDevice.Multisampled, GraphicsDevice.Software, passNeeded: post || w != width)
                     && _target.EdgeFilterAvailable;

        if ((post || smooth || w != width) && _target.Begin(w, h))
        {
            DrawScene(runtime, quality, w, h);
            _target.End();
            _target.Present(width, height, post, smooth);
        }
        else
        {
            DrawScene(runtime, quality, width, height);
        }
        if (MirrorsShown) DrawMirror(runtime);
    }

    /// <summary>
    /// What the cockpit's mirror shows next, gathered without the GPU: the world seen back from the glass, or null
    /// when no mirror is in view (any view but the driver's seat).
    /// </summary>
    public WorldDrawList? PlanMirror(Runtime runtime)
    {
        if (RearMirror.Active(runtime) is not { } mirror) return null;
        _mirrorList.Poses.Enabled = _list.Poses.Enabled;
        _mirrorList.Collect(runtime, mirror.PictureWidth / (float)mirror.PictureHeight, mirror.Quality, mirror);
        return _mirrorList;
    }

    /// <summary>
    /// The mirror's picture, drawn every other frame into its small target (a mirror a few centimetres across on
    /// the screen shows no stutter at half the rate), then laid on the glass, turned left for right as a mirror
    /// turns it. Drawn over the finished scene: nothing in the cockpit stands between the driver and the glass.
    /// </summary>
    private void DrawMirror(Runtime runtime)
    {
        if (RearMirror.Active(runtime) is not { } mirror)
        {
            _mirrorFrames = 0;
            return;
        }
        int w = mirror.PictureWidth, h = mirror.PictureHeight;
        if (!_hasMirrorPicture || _mirrorPicture.Texture.Width != w || _mirrorPicture.Texture.Height != h)
        {
            ReleaseMirror();
            _mirrorPicture = LoadRenderTexture(w, h);
            _hasMirrorPicture = IsRenderTextureValid(_mirrorPicture);
            if (!_hasMirrorPicture) return;
            SetTextureFilter(_mirrorPicture.Texture, TextureFilter.Bilinear);
            _mirrorFrames = 0;
        }
        if (_mirrorFrames++ % 2 == 0)
        {
            PlanMirror(runtime);
            BeginTextureMode(_mirrorPicture);
            ClearBackground(Color.Black);
            DrawList(_mirrorList, runtime.Render, mirror.Quality, w, h, shadows: false);
            EndTextureMode();
        }

        // The glass's corners on the screen, by the view the scene was drawn from.
        var view = _list.View;
        int sw = GetScreenWidth(), sh = GetScreenHeight();
        var toClip = view.ViewMatrix * view.ProjectionMatrix(sw / (float)Math.Max(sh, 1));
        mirror.Corners(Poses.WorldMatrix(mirror.Transform), _glass);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < _glass.Length; i++)
        {
            var c = Vector4.Transform(new Vector4(_glass[i], 1f), toClip);
            if (c.W <= 1e-4f) return;
            var x = (c.X / c.W * 0.5f + 0.5f) * sw;
            var y = (0.5f - c.Y / c.W * 0.5f) * sh;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (x1 - x0 < 2f || y1 - y0 < 2f) return;
        // Negative width turns the picture left for right; negative height undoes the target's upside-down rows.
        DrawTexturePro(_mirrorPicture.Texture, new Rectangle(0, 0, -w, -h), new Rectangle(x0, y0, x1 - x0, y1 - y0),
            Vector2.Zero, 0f, Color.White);
    }

    private void ReleaseMirror()
    {
        if (_hasMirrorPicture) UnloadRenderTexture(_mirrorPicture);
        _hasMirrorPicture = false;
    }

    /// <summary>
    /// Whether the edge filter runs as the scene goes on screen. A multisampled window smooths edges itself. On a
    /// software rasteriser the filter rides along only where the scene already takes a pass to the screen (drawn
    /// smaller, or through the post look): a pass of its own over the full window costs about as much there as
    /// the 3D scene, so at full size with the look off the scene is drawn straight into the window.
    /// </summary>
    public static bool SmoothEdges(RenderQuality quality, bool multisampled, bool software, bool passNeeded) =>
        quality.SmoothEdges && !multisampled && (passNeeded || !software);

    /// <summary>
    /// What the next frame draws into a <paramref name="width"/> x <paramref name="height"/> window, gathered from
    /// the live scene without touching the GPU: the view, the meshes and the shadows. Tests check through this what
    /// a player would see after each way into a lesson.
    /// </summary>
    public WorldDrawList Plan(Runtime runtime, int width, int height)
    {
        var quality = RenderQuality.ForLevel(runtime.App.Quality.Level);
        Collect(runtime, quality, Math.Max(width, 1), Math.Max(height, 1));
        return _list;
    }

    private void Collect(Runtime runtime, RenderQuality quality, int width, int height) =>
        _list.Collect(runtime, width / (float)height, quality);

    private void DrawScene(Runtime runtime, RenderQuality quality, int width, int height)
    {
        _meshes.BeginFrame();
        Collect(runtime, quality, width, height);
        var settings = runtime.Render;
        DrawList(_list, settings, quality, width, height, shadows: true);
        LastFrame = new WorldFrameStats(_list.Opaque.Count + _list.Transparent.Count, _list.Shadows.Count, _list.Culled,
            _meshes.Count, _meshes.Uploads, width, height);
        if (CaptureNextFrame)
        {
            CaptureNextFrame = false;
            Captured = FrameDump.Capture(_list, settings, quality, width, height);
        }
    }

    /// <summary>Draws a planned frame into the current target: sky, opaque meshes, shadows, see-through meshes.</summary>
    private void DrawList(WorldDrawList list, RenderSettings settings, RenderQuality quality, int width, int height, bool shadows)
    {
        var view = list.View;
        SkyPainter.Draw(view, settings, width, height, _sky, list.SkyBottoms);
        // Index loops throughout: a foreach over these read-only lists would allocate an enumerator each frame.
        var held = list.Held;
        for (var i = 0; i < held.Count; i++) _meshes.Keep(held[i]);
        SetLightAndFog(view, settings, quality);

        var near = Rlgl.GetCullDistanceNear();
        var far = Rlgl.GetCullDistanceFar();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        BeginMode3D(new Camera3D(view.Position, view.Target, view.Up,
            view.Orthographic ? view.OrthographicSize : view.FieldOfView,
            view.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));

        _pass.Begin(_lit);
        var opaque = list.Opaque;
        for (var i = 0; i < opaque.Count; i++) DrawMesh(opaque[i], width, height);
        _pass.End();
        if (shadows) _shadows.Draw(list.Shadows);
        if (list.Transparent.Count > 0)
        {
            // See-through meshes test depth against the scene but do not hide one another.
            Rlgl.DisableDepthMask();
            _pass.Begin(_lit);
            var transparent = list.Transparent;
            for (var i = 0; i < transparent.Count; i++) DrawMesh(transparent[i], width, height);
            _pass.End();
            Rlgl.EnableDepthMask();
        }

        EndMode3D();
        Rlgl.SetClipPlanes(near, far);
    }

    private unsafe void DrawMesh(MeshDraw d, int width, int height)
    {
        var entry = _meshes.Get(d.Mesh);
        SetEmissive(d.Emissive ? 1f : 0f);
        if (d.Clipped) Scissor.Begin(d.Clip, width, height);
        _pass.Draw(entry.Model.Meshes[0], d.World, new Color(d.Tint.R, d.Tint.G, d.Tint.B, d.Tint.A));
        if (d.Clipped) Scissor.End();
    }

    private void SetLightAndFog(CameraView view, RenderSettings settings, RenderQuality quality)
    {
        var sun = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        // Fog reaches two-thirds at the fog distance: 1 - exp(-(d k)^2) = 2/3 gives k = sqrt(ln 3) / distance.
        var density = MathF.Sqrt(MathF.Log(3f)) / MathF.Max(quality.FogDistanceFor(settings), 1f);
        SetShaderValue(_lit, _loc.SunDirection, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _loc.SunColor, SkyPainter.ToVector(settings.SunColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _loc.Ambient, SkyPainter.ToVector(settings.Ambient), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _loc.FogColor, SkyPainter.ToVector(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_lit, _loc.FogDensity, density, ShaderUniformDataType.Float);
        SetShaderValue(_lit, _loc.ViewPos, view.Position, ShaderUniformDataType.Vec3);
        SetShaderValue(_shadow, _shadowLoc.FogColor, SkyPainter.ToVector(settings.FogColor), ShaderUniformDataType.Vec3);
        SetShaderValue(_shadow, _shadowLoc.FogDensity, density, ShaderUniformDataType.Float);
        SetShaderValue(_shadow, _shadowLoc.ViewPos, view.Position, ShaderUniformDataType.Vec3);
        _emissive = -1f;
        SetEmissive(0f);
    }

    private void SetEmissive(float value)
    {
        if (value == _emissive) return;
        _emissive = value;
        SetShaderValue(_lit, _loc.Emissive, value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (!_ready) return;
        _meshes.Dispose();
        _shadows.Dispose();
        _target.Dispose();
        ReleaseMirror();
        UnloadShader(_lit);
        UnloadShader(_shadow);
        UnloadShader(_sky);
        _ready = false;
    }

    private readonly record struct LitLocations(int SunDirection, int SunColor, int Ambient, int FogColor, int FogDensity, int ViewPos, int Emissive)
    {
        public LitLocations(Shader s) : this(
            GetShaderLocation(s, "sunDirection"), GetShaderLocation(s, "sunColor"), GetShaderLocation(s, "ambientColor"),
            GetShaderLocation(s, "fogColor"), GetShaderLocation(s, "fogDensity"), GetShaderLocation(s, "viewPos"),
            GetShaderLocation(s, "emissive"))
        {
        }
    }
}

/// <summary>What the last world frame drew: mesh draw calls, shadows, skipped renderers, meshes held on the GPU, total uploads, and the size drawn at.</summary>
public readonly record struct WorldFrameStats(int MeshDraws, int Shadows, int Culled, int MeshesUploaded, int TotalUploads, int Width, int Height);

/// <summary>
/// A draw cut to the part of the screen it can show on (<see cref="MeshDraw.Clip"/>): a software rasteriser then
/// visits only the blocks of pixels inside it. The rectangle is widened to whole pixels and one more on each side.
/// </summary>
public static class Scissor
{
    public static void Begin(System.Numerics.Vector4 clip, int width, int height)
    {
        var (x0, y0, x1, y1) = Pixels(clip, width, height);
        Rlgl.EnableScissorTest();
        // GL counts the scissor's rows from the bottom of the target.
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
    }

    public static void End() => Rlgl.DisableScissorTest();

    /// <summary>Left, bottom, right and top pixel of the clip (rows counted from the bottom), widened by a pixel.</summary>
    public static (int X0, int Y0, int X1, int Y1) Pixels(System.Numerics.Vector4 clip, int width, int height)
    {
        var x0 = Math.Clamp((int)MathF.Floor((clip.X + 1f) / 2f * width) - 1, 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling((clip.Z + 1f) / 2f * width) + 1, 0, width);
        var y0 = Math.Clamp((int)MathF.Floor((clip.Y + 1f) / 2f * height) - 1, 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling((clip.W + 1f) / 2f * height) + 1, 0, height);
        return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }
}
