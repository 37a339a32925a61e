using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using DrivingSchool.Platform.Render;
using DrivingSchool.Platform.UI;
using Raylib_cs;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// One frame of the 3D world as the renderer draws it, in a file of its own: the window's size, the view, the sky
/// band, the light and fog, the shaders' sources, every mesh drawn (vertices, normals, colours, indices, and whether
/// it goes up indexed), every draw in order (its mesh, world matrix, tint, emissive, opaque or see-through) and the
/// blob shadows with their mask. A program that knows nothing of the game can draw the same picture from it, and
/// the frame benchmarks do: they time that replay against the game and count what the frame's triangles and
/// fragments amount to. With DRIVINGSCHOOL_DUMP_FRAME=PATH the window writes the frame of each script screenshot
/// step to PATH (the last one stays). The UI's own drawing is not in it (raylib's batch draws it, out of the
/// renderer's sight), only what it cost in that frame where the driver counts it: its fragments and triangles.
/// </summary>
public sealed class FrameDump
{
    public const string PathVariable = "DRIVINGSCHOOL_DUMP_FRAME";
    private const string Magic = "DSFRAME2";

    /// <summary>Where the window writes the frames of its screenshot steps, if anywhere.</summary>
    public static string? RequestedPath => Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } p ? p : null;

    public int Width { get; init; }
    public int Height { get; init; }
    public CameraView View { get; init; } = CameraView.Default;
    /// <summary>The colour the frame is cleared to (the horizon's).</summary>
    public Rgba Clear { get; init; }
    /// <summary>The sky gradient's colour at the top edge of the window; it ends in <see cref="Clear"/>.</summary>
    public Rgba SkyTop { get; init; }
    /// <summary>Pixels from the top the sky gradient covers (0: none, the view looks down or is orthographic).</summary>
    public int SkyHeight { get; init; }
    /// <summary>How far down the sky shows in each upright strip of the window (see <see cref="SkyBand"/>); empty: the whole band.</summary>
    public float[] SkyBottoms { get; init; } = [];
    public Vector3 SunDirection { get; init; }
    public Vector3 SunColor { get; init; }
    public Vector3 Ambient { get; init; }
    public Vector3 FogColor { get; init; }
    public float FogDensity { get; init; }
    public string LitVertex { get; init; } = "";
    public string LitFragment { get; init; } = "";
    public string SkyFragment { get; init; } = "";
    public string ShadowVertex { get; init; } = "";
    public string ShadowFragment { get; init; } = "";
    public List<DumpedMesh> Meshes { get; init; } = new();
    public List<DumpedDraw> Draws { get; init; } = new();
    public List<DumpedShadow> Shadows { get; init; } = new();
    /// <summary>The blob shadows' mask: <see cref="ShadowMaskSize"/> squared alpha values, row by row.</summary>
    public byte[] ShadowMask { get; init; } = Array.Empty<byte>();
    public int ShadowMaskSize { get; init; }

    /// <summary>The UI's fragment shader runs in this frame, as the driver counted them; -1 where it has no such counter.</summary>
    public long UiFragments { get; set; } = -1;

    /// <summary>The UI's triangles in this frame (two a quad), as the driver counted them; -1 where it has no such counter.</summary>
    public long UiTriangles { get; set; } = -1;

    /// <summary>Raylib's index buffers are 16-bit: a mesh with more vertices than that goes up as separate triangles.</summary>
    public static bool DrawnIndexed(int vertices) => vertices <= ushort.MaxValue;

    /// <summary>The frame <paramref name="list"/> holds, lit and fogged by <paramref name="settings"/> at <paramref name="quality"/>.</summary>
    public static FrameDump Capture(WorldDrawList list, RenderSettings settings, RenderQuality quality, int width, int height)
    {
        var view = list.View;
        var meshes = new List<DumpedMesh>();
        var index = new Dictionary<int, int>();
        var draws = new List<DumpedDraw>();
        void Add(MeshDraw d, bool transparent)
        {
            if (!index.TryGetValue(d.Mesh.Id, out var m))
            {
                m = meshes.Count;
                index.Add(d.Mesh.Id, m);
                meshes.Add(new DumpedMesh(d.Mesh.Name, d.Mesh.Positions, d.Mesh.Normals, d.Mesh.Colors, d.Mesh.Indices));
            }
            draws.Add(new DumpedDraw(m, d.World, d.Tint, d.Emissive, transparent) { Clip = d.Clip });
        }
        foreach (var d in list.Opaque) Add(d, false);
        foreach (var d in list.Transparent) Add(d, true);

        // The sky as SkyPainter paints it: the horizon colour below, a gradient above the horizon line whose top
        // colour follows how high the top edge of the view reaches (the top colour at 55 degrees).
        var horizonY = view.HorizonScreenY(width / (float)height) * height;
        var pitch = MathF.Asin(Math.Clamp(view.Forward.Y, -1f, 1f)) * 180f / MathF.PI;
        var top = Mix(settings.SkyHorizon, settings.SkyTop, (pitch + view.FieldOfView / 2f) / 55f);
        // The light as the renderer sets it: fog reaches two-thirds at the fog distance.
        var sun = settings.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(settings.SunDirection) : -Vector3.UnitY;
        var density = MathF.Sqrt(MathF.Log(3f)) / MathF.Max(quality.FogDistanceFor(settings), 1f);

        return new FrameDump
        {
            Width = width,
            Height = height,
            View = view,
            Clear = settings.SkyHorizon,
            SkyTop = top,
            SkyHeight = view.Orthographic || horizonY <= 0f ? 0 : (int)MathF.Ceiling(horizonY),
            SkyBottoms = list.SkyBottoms.ToArray(),
            SunDirection = sun,
            SunColor = Vector(settings.SunColor),
            Ambient = Vector(settings.Ambient),
            FogColor = Vector(settings.FogColor),
            FogDensity = density,
            LitVertex = WorldShaders.LitVertex,
            LitFragment = WorldShaders.LitFragment,
            SkyFragment = WorldShaders.SkyFragment,
            ShadowVertex = WorldShaders.ShadowVertex,
            ShadowFragment = WorldShaders.ShadowFragment,
            Meshes = meshes,
            Draws = draws,
            Shadows = list.Shadows.Select(s => new DumpedShadow(
                Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * Matrix4x4.CreateRotationY(s.Yaw) *
                Matrix4x4.CreateTranslation(s.Centre + new Vector3(0f, BlobShadowPainter.Lift, 0f)), s.Opacity)).ToList(),
            ShadowMask = BlobMask(MaskSize),
            ShadowMaskSize = MaskSize,
        };
    }

    private const int MaskSize = 64;

    /// <summary>The blob shadow's soft round falloff, as BlobShadowPainter makes its texture.</summary>
    private static byte[] BlobMask(int size)
    {
        var mask = new byte[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var t = Math.Clamp((MathF.Min(MathF.Sqrt(dx * dx + dy * dy), 1f) - 0.4f) / 0.6f, 0f, 1f);
            mask[y * size + x] = (byte)((1f - t * t * (3f - 2f * t)) * 255f);
        }
        return mask;
    }

    private static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        byte M(byte x, byte y) => (byte)MathF.Round(x + (y - x) * t);
        return new Rgba(M(a.R, b.R), M(a.G, b.G), M(a.B, b.B), 255);
    }

    private static Vector3 Vector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Triangles the frame's opaque draws submit.</summary>
    public int OpaqueTriangles => Draws.Where(d => !d.Transparent).Sum(d => Meshes[d.Mesh].Indices.Length / 3);

    public static FrameDump Load(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Width);
        w.Write(Height);
        W(w, View.Position);
        W(w, View.Forward);
        W(w, View.Up);
        w.Write(View.FieldOfView);
        w.Write(View.Orthographic);
        w.Write(View.OrthographicSize);
        w.Write(View.Near);
        w.Write(View.Far);
        W(w, Clear);
        W(w, SkyTop);
        w.Write(SkyHeight);
        w.Write(SkyBottoms.Length);
        foreach (var b in SkyBottoms) w.Write(b);
        W(w, SunDirection);
        W(w, SunColor);
        W(w, Ambient);
        W(w, FogColor);
        w.Write(FogDensity);
        foreach (var s in new[] { LitVertex, LitFragment, SkyFragment, ShadowVertex, ShadowFragment }) w.Write(s);
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Name);
            w.Write(m.Positions.Length);
            foreach (var p in m.Positions) W(w, p);
            foreach (var n in m.Normals) W(w, n);
            foreach (var c in m.Colors) W(w, c);
            w.Write(m.Indices.Length);
            foreach (var i in m.Indices) w.Write(i);
        }
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write(d.Mesh);
            W(w, d.World);
            W(w, d.Tint);
            w.Write(d.Emissive);
            w.Write(d.Transparent);
            W(w, d.Clip);
        }
        w.Write(Shadows.Count);
        foreach (var s in Shadows)
        {
            W(w, s.World);
            w.Write(s.Opacity);
        }
        w.Write(ShadowMaskSize);
        w.Write(ShadowMask.Length);
        w.Write(ShadowMask);
        w.Write(UiFragments);
        w.Write(UiTriangles);
    }

    /// <summary>Reads a frame <see cref="Write"/> wrote; anything else is refused with an <see cref="InvalidDataException"/>.</summary>
    public static FrameDump Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (r.ReadString() != Magic) throw new InvalidDataException("not a frame dump");
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var view = new CameraView(V3(r), V3(r), V3(r), r.ReadSingle(), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var clear = C(r);
            var skyTop = C(r);
            var skyHeight = r.ReadInt32();
            var skyBottoms = new float[Count(r)];
            for (var i = 0; i < skyBottoms.Length; i++) skyBottoms[i] = r.ReadSingle();
            var sun = V3(r);
            var sunColor = V3(r);
            var ambient = V3(r);
            var fogColor = V3(r);
            var density = r.ReadSingle();
            var shaders = Enumerable.Range(0, 5).Select(_ => r.ReadString()).ToArray();
            var meshes = new List<DumpedMesh>();
            for (int i = 0, n = Count(r); i < n; i++)
            {
                var name = r.ReadString();
                var vertices = Count(r);
                var positions = new Vector3[vertices];
                var normals = new Vector3[vertices];
                var colors = new Rgba[vertices];
                for (var v = 0; v < vertices; v++) positions[v] = V3(r);
                for (var v = 0; v < vertices; v++) normals[v] = V3(r);
                for (var v = 0; v < vertices; v++) colors[v] = C(r);
                var indices = new int[Count(r)];
                for (var k = 0; k < indices.Length; k++)
                {
                    indices[k] = r.ReadInt32();
                    if ((uint)indices[k] >= (uint)vertices) throw new InvalidDataException($"mesh {name}: index {indices[k]} past its {vertices} vertices");
                }
                meshes.Add(new DumpedMesh(name, positions, normals, colors, indices));
            }
            var draws = new List<DumpedDraw>();
            for (int i = 0, n = Count(r); i < n; i++)
            {
                var d = new DumpedDraw(r.ReadInt32(), M(r), C(r), r.ReadBoolean(), r.ReadBoolean()) { Clip = V4(r) };
                if ((uint)d.Mesh >= (uint)meshes.Count) throw new InvalidDataException($"draw {i}: mesh {d.Mesh} of {meshes.Count}");
                draws.Add(d);
            }
            var shadows = new List<DumpedShadow>();
            for (int i = 0, n = Count(r); i < n; i++) shadows.Add(new DumpedShadow(M(r), r.ReadSingle()));
            var maskSize = r.ReadInt32();
            var length = Count(r);
            var mask = r.ReadBytes(length);
            if (mask.Length != length || length != maskSize * maskSize) throw new InvalidDataException("the shadow mask is cut short");
            var uiFragments = r.ReadInt64();
            var uiTriangles = r.ReadInt64();
            return new FrameDump
            {
                Width = width, Height = height, View = view, Clear = clear, SkyTop = skyTop, SkyHeight = skyHeight, SkyBottoms = skyBottoms,
                SunDirection = sun, SunColor = sunColor, Ambient = ambient, FogColor = fogColor, FogDensity = density,
                LitVertex = shaders[0], LitFragment = shaders[1], SkyFragment = shaders[2], ShadowVertex = shaders[3],
                ShadowFragment = shaders[4], Meshes = meshes, Draws = draws, Shadows = shadows, ShadowMask = mask,
                ShadowMaskSize = maskSize, UiFragments = uiFragments, UiTriangles = uiTriangles,
            };
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the frame dump ends early");
        }
    }

    private static int Count(BinaryReader r)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > r.BaseStream.Length) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    private static void W(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static void W(BinaryWriter w, Rgba c)
    {
        w.Write(c.R);
        w.Write(c.G);
        w.Write(c.B);
        w.Write(c.A);
    }

    private static void W(BinaryWriter w, Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            w.Write(m[row, col]);
    }

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Vector4 V4(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void W(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
        w.Write(v.W);
    }

    private static Rgba C(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        for (var col = 0; col < 4; col++)
            m[row, col] = r.ReadSingle();
        return m;
    }
}

/// <summary>A mesh of a dumped frame, as the scene holds it.</summary>
public sealed record DumpedMesh(string Name, Vector3[] Positions, Vector3[] Normals, Rgba[] Colors, int[] Indices);

/// <summary>One draw of a dumped frame: which of its meshes, where, tinted how, lit or glowing, opaque or see-through.</summary>
public readonly record struct DumpedDraw(int Mesh, Matrix4x4 World, Rgba Tint, bool Emissive, bool Transparent)
{
    /// <summary>The part of the screen the draw is cut to (see <see cref="MeshDraw.Clip"/>); zero: none.</summary>
    public Vector4 Clip { get; init; }
}

/// <summary>A blob shadow of a dumped frame: the unit quad's world matrix and how dark it is.</summary>
public readonly record struct DumpedShadow(Matrix4x4 World, float Opacity);

/// <summary>
/// The driver's own counters of what a stretch of drawing cost (GL_ARB_pipeline_statistics_query: fragment shader
/// runs and triangles submitted), reached through GLX's function lookup since raylib does not wrap them. Mesa's
/// software rasteriser has them. Needs the window's GL context current on this thread.
/// </summary>
public static unsafe class GpuCounters
{
    private const int FragmentShaderInvocations = 0x82F4, PrimitivesSubmitted = 0x82EF, QueryResult = 0x8866;
    private const int Extensions = 0x1F03, NumExtensions = 0x821D;

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProcAddress(byte* name);

    private static IntPtr Proc(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProcAddress(p);
    }

    private static readonly Lazy<bool> Has = new(() =>
    {
        try
        {
            var getIntegerv = (delegate* unmanaged<int, int*, void>)Proc("glGetIntegerv");
            var getStringi = (delegate* unmanaged<int, uint, byte*>)Proc("glGetStringi");
            if (getIntegerv == null || getStringi == null) return false;
            int n;
            getIntegerv(NumExtensions, &n);
            for (uint i = 0; i < n; i++)
                if (Marshal.PtrToStringAnsi((IntPtr)getStringi(Extensions, i)) == "GL_ARB_pipeline_statistics_query")
                    return true;
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    });

    /// <summary>Whether the driver counts; ask only with the window open.</summary>
    public static bool Available => Has.Value;

    /// <summary>Fragment shader runs while <paramref name="draw"/> draws (raylib's batch flushed on either side); -1 without the counters.</summary>
    public static long FragmentShaderRuns(Action draw) => Count(draw).Fragments;

    /// <summary>Fragment shader runs and triangles submitted while <paramref name="draw"/> draws; -1 each without the counters.</summary>
    public static (long Fragments, long Triangles) Count(Action draw)
    {
        if (!Available)
        {
            draw();
            return (-1, -1);
        }
        var gen = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
        var begin = (delegate* unmanaged<int, uint, void>)Proc("glBeginQuery");
        var end = (delegate* unmanaged<int, void>)Proc("glEndQuery");
        var result = (delegate* unmanaged<uint, int, ulong*, void>)Proc("glGetQueryObjectui64v");
        var delete = (delegate* unmanaged<int, uint*, void>)Proc("glDeleteQueries");
        var queries = stackalloc uint[2];
        gen(2, queries);
        Rlgl.DrawRenderBatchActive();
        // One query of each kind may run at a time, and these are of two kinds.
        begin(FragmentShaderInvocations, queries[0]);
        begin(PrimitivesSubmitted, queries[1]);
        draw();
        Rlgl.DrawRenderBatchActive();
        end(PrimitivesSubmitted);
        end(FragmentShaderInvocations);
        ulong fragments, triangles;
        result(queries[0], QueryResult, &fragments);
        result(queries[1], QueryResult, &triangles);
        delete(2, queries);
        return ((long)fragments, (long)triangles);
    }
}
