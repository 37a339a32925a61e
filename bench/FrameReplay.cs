using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using DrivingSchool.Desktop.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// A minimal program that draws one dumped frame of the game (see the desktop's FrameDump) with nothing around it:
/// no scene, no physics, no UI, only the sky, the meshes at their matrices in the game's order with its shaders,
/// the blob shadows and the see-through meshes, as the renderer drew them. It runs in a child process of this
/// bench, in a window of the dump's size with the bare loop's flags, and reports three things: its frame times
/// (the same picture drawn by the least a program can do), the triangles with a visible pixel (an ID pass: each
/// opaque triangle in its own colour, read back and counted), and the fragments the frame shades (each fragment
/// adds one level by additive blending, depth tested in the game's order, read back and summed).
/// </summary>
internal static class FrameReplay
{
    private const string Variable = "DRIVINGSCHOOL_BENCH_REPLAY";

    /// <summary>What one replay measured.</summary>
    /// <summary>
    /// What one replay measured. Fragments are counted twice: by the driver's own counter of fragment shader runs
    /// (GL_ARB_pipeline_statistics_query; -1 where the driver has none), and by additive blending, which sees only the
    /// fragments that pass the depth test. The first is what the rasteriser pays for, and what the figures use
    /// where it is there.
    /// </summary>
    public sealed record Result(double[] Sorted, int Submitted, int Visible, long OpaqueFragments, long CoveredPixels,
        long OtherFragments, long SkyPixels, int DrawCalls, long WindowPixels, string Errors,
        long ShadedOpaque = -1, long ShadedOther = -1, long ShadedSky = -1)
    {
        public double Median => BenchStats.Pct(Sorted, 0.5);
        public bool Counted => ShadedOpaque >= 0;
        /// <summary>Fragments of the opaque world: shaded where the driver counts them, else those that passed the depth test.</summary>
        public long Opaque => Counted ? ShadedOpaque : OpaqueFragments;
        public long Fragments => Counted ? ShadedOpaque + ShadedOther + ShadedSky : OpaqueFragments + OtherFragments + SkyPixels;
        public string How => Counted ? "shader runs counted by the driver" : "depth-tested fragments counted by additive blending";
    }

    /// <summary>Replays <paramref name="dump"/> for <paramref name="frames"/> timed frames in a child process (and saves the
    /// replayed picture to <paramref name="picture"/> if given).</summary>
    public static Result Measure(string dump, int frames = 300, string? picture = null)
    {
        var file = Path.GetTempFileName();
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(typeof(FrameReplay).Assembly.Location);
            start.Environment[Variable] = $"{dump};{frames};{file};{picture}";
            using var p = Process.Start(start)!;
            var errors = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var lines = File.ReadAllLines(file);
            if (lines.Length < 2) return new Result([], 0, 0, 0, 0, 0, 0, 0, 0, $"the replay wrote nothing (exit {p.ExitCode}): {errors.Result.Trim()}");
            var c = lines[0].Split(' ').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            var times = lines.Skip(1).Where(l => l.Length > 0).Select(l => double.Parse(l, CultureInfo.InvariantCulture)).Order().ToArray();
            return new Result(times, (int)c[0], (int)c[1], c[2], c[3], c[4], c[5], (int)c[6], c[7], "", c[8], c[9], c[10]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The fragment shader runs of each of <paramref name="dump"/>'s draws in order (see Scene.EachDraw), from a
    /// child process; empty where the driver has no counters.</summary>
    public static List<(string What, long Fragments)> EachDraw(string dump)
    {
        var file = Path.GetTempFileName();
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(typeof(FrameReplay).Assembly.Location);
            start.Environment[Variable] = $"{dump};0;{file};;draws";
            using var p = Process.Start(start)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return [.. File.ReadAllLines(file).Where(l => l.Length > 0).Select(l => l.Split('\t', 2))
                .Select(f => (f[1], long.Parse(f[0], CultureInfo.InvariantCulture)))];
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>True when this process is a replay child: it has drawn the frame and should exit.</summary>
    public static bool RunIfChild()
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { } setup) return false;
        var parts = setup.Split(';');
        var dump = FrameDump.Load(parts[0]);
        var frames = int.Parse(parts[1], CultureInfo.InvariantCulture);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(dump.Width, dump.Height, "replay");
        if (!IsWindowReady()) return true;
        SetTargetFPS(0);
        using var scene = new Scene(dump);
        if (parts.Length > 4 && parts[4] == "draws")
        {
            File.WriteAllLines(parts[2], scene.EachDraw().Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Fragments}\t{d.What}")));
            CloseWindow();
            return true;
        }
        var times = new double[frames];
        var last = Stopwatch.GetTimestamp();
        for (var i = -60; i < frames; i++)
        {
            BeginDrawing();
            scene.Draw();
            EndDrawing();
            var now = Stopwatch.GetTimestamp();
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }
        if (parts.Length > 3 && parts[3].Length > 0)
        {
            // The replayed picture itself, to put beside the game's screenshot of the same frame.
            BeginDrawing();
            scene.Draw();
            var shot = LoadImageFromScreen();
            ExportImage(shot, parts[3]);
            UnloadImage(shot);
            EndDrawing();
        }
        var (visible, opaque, covered, other) = scene.Count();
        var (shadedSky, shadedOpaque, shadedOther) = scene.Shaded();
        CloseWindow();
        long sky = (long)dump.SkyHeight * dump.Width;
        var counts = new long[] { dump.OpaqueTriangles, visible, opaque, covered, other, Math.Min(sky, (long)dump.Width * dump.Height),
            dump.Draws.Count + dump.Shadows.Count + (dump.SkyHeight > 0 ? 1 : 0), (long)dump.Width * dump.Height,
            shadedOpaque, shadedOther, shadedSky };
        File.WriteAllLines(parts[2], [string.Join(' ', counts.Select(c => c.ToString(CultureInfo.InvariantCulture))),
            .. times.Select(t => t.ToString("F4", CultureInfo.InvariantCulture))]);
        return true;
    }

    /// <summary>The dumped frame uploaded and ready to draw, and to count.</summary>
    private sealed unsafe class Scene : IDisposable
    {
        private const string FlatVertex = """
            #version 330
            in vec3 vertexPosition;
            in vec4 vertexColor;
            uniform mat4 mvp;
            out vec4 fragColor;
            void main()
            {
                fragColor = vertexColor;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;

        private const string FlatFragment = """
            #version 330
            in vec4 fragColor;
            out vec4 finalColor;
            void main() { finalColor = fragColor; }
            """;

        private const string CountFragment = """
            #version 330
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { finalColor = colDiffuse; }
            """;

        // GL's blend factor ONE and equation FUNC_ADD: each fragment adds its colour to what is there.
        private const int GlOne = 1, GlFuncAdd = 0x8006;

        private readonly FrameDump _dump;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Raylib_cs.Mesh[] _ids;
        private readonly Shader _lit, _sky, _shadow, _flat, _count;
        private Material _counter;
        private readonly Texture2D _mask;
        private readonly Material _shadowMaterial;
        private readonly Raylib_cs.Mesh _quad;
        private readonly int _model, _normal, _mvp, _diffuse, _emissive;

        public Scene(FrameDump dump)
        {
            _dump = dump;
            _lit = LoadShaderFromMemory(dump.LitVertex, dump.LitFragment);
            _sky = LoadShaderFromMemory((string?)null, dump.SkyFragment);
            _shadow = LoadShaderFromMemory(dump.ShadowVertex, dump.ShadowFragment);
            _flat = LoadShaderFromMemory(FlatVertex, FlatFragment);
            _count = LoadShaderFromMemory(FlatVertex, CountFragment);
            _counter = LoadMaterialDefault();
            _counter.Shader = _count;
            _model = _lit.Locs[(int)ShaderLocationIndex.MatrixModel];
            _normal = _lit.Locs[(int)ShaderLocationIndex.MatrixNormal];
            _mvp = _lit.Locs[(int)ShaderLocationIndex.MatrixMvp];
            _diffuse = _lit.Locs[(int)ShaderLocationIndex.ColorDiffuse];
            _emissive = GetShaderLocation(_lit, "emissive");
            SetShaderValue(_lit, GetShaderLocation(_lit, "sunDirection"), dump.SunDirection, ShaderUniformDataType.Vec3);
            SetShaderValue(_lit, GetShaderLocation(_lit, "sunColor"), dump.SunColor, ShaderUniformDataType.Vec3);
            SetShaderValue(_lit, GetShaderLocation(_lit, "ambientColor"), dump.Ambient, ShaderUniformDataType.Vec3);
            foreach (var s in new[] { _lit, _shadow })
            {
                SetShaderValue(s, GetShaderLocation(s, "fogColor"), dump.FogColor, ShaderUniformDataType.Vec3);
                SetShaderValue(s, GetShaderLocation(s, "fogDensity"), dump.FogDensity, ShaderUniformDataType.Float);
                SetShaderValue(s, GetShaderLocation(s, "viewPos"), dump.View.Position, ShaderUniformDataType.Vec3);
            }
            _meshes = dump.Meshes.Select(m => Upload(m.Positions, m.Normals, m.Colors.Select(c => new Color(c.R, c.G, c.B, c.A)).ToArray(), m.Indices)).ToArray();

            // One mesh per opaque draw for the ID pass, its triangles apart, each coloured by its number in the frame.
            var ids = new List<Raylib_cs.Mesh>();
            var next = 0;
            foreach (var d in dump.Draws.Where(d => !d.Transparent))
            {
                var m = dump.Meshes[d.Mesh];
                var positions = m.Indices.Select(i => m.Positions[i]).ToArray();
                var colors = new Color[positions.Length];
                for (var t = 0; t < positions.Length / 3; t++)
                {
                    var (r, g, b) = PictureMath.IdColor(next++);
                    colors[3 * t] = colors[3 * t + 1] = colors[3 * t + 2] = new Color(r, g, b, (byte)255);
                }
                ids.Add(Upload(positions, new Vector3[positions.Length], colors, Enumerable.Range(0, positions.Length).ToArray()));
            }
            _ids = [.. ids];

            var image = GenImageColor(dump.ShadowMaskSize, dump.ShadowMaskSize, new Color(0, 0, 0, 0));
            var pixels = (Color*)image.Data;
            for (var i = 0; i < dump.ShadowMask.Length; i++) pixels[i] = new Color((byte)0, (byte)0, (byte)0, dump.ShadowMask[i]);
            _mask = LoadTextureFromImage(image);
            UnloadImage(image);
            GenTextureMipmaps(ref _mask);
            SetTextureFilter(_mask, TextureFilter.Trilinear);
            SetTextureWrap(_mask, TextureWrap.Clamp);
            _quad = GenMeshPlane(1f, 1f, 1, 1);
            _shadowMaterial = LoadMaterialDefault();
            _shadowMaterial.Shader = _shadow;
            _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _mask;
        }

        /// <summary>Uploads as the game does: indexed up to 16-bit indices, as separate triangles past that.</summary>
        private static Raylib_cs.Mesh Upload(Vector3[] p, Vector3[] n, Color[] c, int[] indices)
        {
            var indexed = FrameDump.DrawnIndexed(p.Length);
            var count = indexed ? p.Length : indices.Length;
            var mesh = new Raylib_cs.Mesh(count, indices.Length / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocTexCoords();
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var colors = mesh.ColorsAs<Color>();
            for (var i = 0; i < count; i++)
            {
                var v = indexed ? i : indices[i];
                positions[i] = p[v];
                normals[i] = n[v];
                colors[i] = c[v];
            }
            if (indexed)
            {
                mesh.AllocIndices();
                var ix = mesh.IndicesAs<ushort>();
                for (var i = 0; i < indices.Length; i++) ix[i] = (ushort)indices[i];
            }
            UploadMesh(ref mesh, false);
            return mesh;
        }

        private void Begin3D()
        {
            var v = _dump.View;
            Rlgl.SetClipPlanes(v.Near, v.Far);
            BeginMode3D(new Camera3D(v.Position, v.Target, v.Up, v.Orthographic ? v.OrthographicSize : v.FieldOfView,
                v.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));
        }

        /// <summary>The frame as the game's renderer draws it.</summary>
        public void Draw()
        {
            Sky();
            Begin3D();
            Pass(transparent: false, _lit, lit: true);
            SeeThrough();
            EndMode3D();
        }

        private void Sky()
        {
            var clear = new Color(_dump.Clear.R, _dump.Clear.G, _dump.Clear.B, _dump.Clear.A);
            ClearBackground(clear);
            if (_dump.SkyHeight <= 0) return;
            BeginShaderMode(_sky);
            Rlgl.DisableColorBlend();
            DrivingSchool.Desktop.Render.SkyBand.Draw(_dump.Width, _dump.Height, _dump.SkyHeight,
                new Color(_dump.SkyTop.R, _dump.SkyTop.G, _dump.SkyTop.B, _dump.SkyTop.A), clear, _dump.SkyBottoms);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            EndShaderMode();
        }

        /// <summary>
        /// The frame's fragment shader runs draw by draw, in the game's order: the sky, each opaque draw, the
        /// shadows, each see-through draw, every one drawn over what came before it.
        /// </summary>
        public List<(string What, long Fragments)> EachDraw()
        {
            var counts = new List<(string, long)>();
            if (!GpuCounters.Available) return counts;
            BeginDrawing();
            counts.Add(("sky", GpuCounters.FragmentShaderRuns(Sky)));
            Begin3D();
            for (var i = 0; i < _dump.Draws.Count; i++)
            {
                var d = _dump.Draws[i];
                if (d.Transparent) continue;
                var k = i;
                counts.Add(($"opaque {i} {_dump.Meshes[d.Mesh].Name}", GpuCounters.FragmentShaderRuns(() => Pass(transparent: false, _lit, lit: true, only: k))));
            }
            counts.Add(("shadows", GpuCounters.FragmentShaderRuns(Shadows)));
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _dump.Draws.Count; i++)
            {
                var d = _dump.Draws[i];
                if (!d.Transparent) continue;
                var k = i;
                counts.Add(($"see-through {i} {_dump.Meshes[d.Mesh].Name}", GpuCounters.FragmentShaderRuns(() => Pass(transparent: true, _lit, lit: true, only: k))));
            }
            Rlgl.EnableDepthMask();
            EndMode3D();
            EndDrawing();
            return counts;
        }

        /// <summary>The blob shadows and the see-through meshes, over the opaque world.</summary>
        private void SeeThrough()
        {
            Shadows();
            Rlgl.DisableDepthMask();
            Pass(transparent: true, _lit, lit: true);
            Rlgl.EnableDepthMask();
        }

        /// <summary>
        /// The fragment shader runs of the frame's sky, opaque world and the rest, as the driver counts them while it
        /// draws the frame into the window; -1 each where it has no such counter.
        /// </summary>
        public (long Sky, long Opaque, long Other) Shaded()
        {
            if (!GpuCounters.Available) return (-1, -1, -1);
            BeginDrawing();
            var sky = GpuCounters.FragmentShaderRuns(Sky);
            Begin3D();
            var opaque = GpuCounters.FragmentShaderRuns(() => Pass(transparent: false, _lit, lit: true));
            var other = GpuCounters.FragmentShaderRuns(SeeThrough);
            EndMode3D();
            EndDrawing();
            return (sky, opaque, other);
        }

        private void Pass(bool transparent, Shader shader, bool lit, Raylib_cs.Mesh[]? meshes = null, int only = -1)
        {
            var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
            Rlgl.EnableShader(shader.Id);
            var mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            var emissive = -1f;
            var k = 0;
            for (var i = 0; i < _dump.Draws.Count; i++)
            {
                var d = _dump.Draws[i];
                if (d.Transparent != transparent) continue;
                var mesh = meshes?[k++] ?? _meshes[d.Mesh];
                // One draw alone (its number in the frame), the others skipped.
                if (only >= 0 && i != only) continue;
                var model = Matrix4x4.Transpose(d.World);
                if (lit)
                {
                    Matrix4x4.Invert(d.World, out var normal);
                    Rlgl.SetUniformMatrix(_model, model);
                    Rlgl.SetUniformMatrix(_normal, normal);
                    var color = new Vector4(d.Tint.R / 255f, d.Tint.G / 255f, d.Tint.B / 255f, d.Tint.A / 255f);
                    Rlgl.SetUniform(_diffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
                    var e = d.Emissive ? 1f : 0f;
                    if (e != emissive) Rlgl.SetUniform(_emissive, &e, (int)ShaderUniformDataType.Float, 1);
                    emissive = e;
                }
                Rlgl.SetUniformMatrix(mvp, viewProjection * model);
                Rlgl.EnableVertexArray(mesh.VaoId);
                if (d.Clip != default) DrivingSchool.Desktop.Render.Scissor.Begin(d.Clip, _dump.Width, _dump.Height);
                if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
                else Rlgl.DrawVertexArray(0, mesh.VertexCount);
                if (d.Clip != default) DrivingSchool.Desktop.Render.Scissor.End();
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }

        private void Shadows()
        {
            if (_dump.Shadows.Count == 0) return;
            Rlgl.DisableDepthMask();
            BeginBlendMode(BlendMode.Alpha);
            foreach (var s in _dump.Shadows)
            {
                _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)0, (byte)0, (byte)0, (byte)(s.Opacity * 255f));
                DrawMesh(_quad, _shadowMaterial, Matrix4x4.Transpose(s.World));
            }
            EndBlendMode();
            Rlgl.EnableDepthMask();
        }

        /// <summary>Triangles with a visible pixel, opaque fragments, pixels they cover, and the shadows' and see-through fragments.</summary>
        public (int Visible, long Opaque, long Covered, long Other) Count()
        {
            var target = LoadRenderTexture(_dump.Width, _dump.Height);
            try
            {
                // The ID pass: depth tested, unblended, each triangle its own colour on black.
                BeginTextureMode(target);
                ClearBackground(new Color(0, 0, 0, 0));
                Begin3D();
                Rlgl.DisableColorBlend();
                Pass(transparent: false, _flat, lit: false, _ids);
                Rlgl.EnableColorBlend();
                EndMode3D();
                EndTextureMode();
                var visible = PictureMath.VisibleTriangles(Read(target));

                // The fragment count: every fragment that passes the depth test in the game's order adds one level,
                // the opaque world's in red, the shadows' and see-through meshes' in green.
                BeginTextureMode(target);
                ClearBackground(new Color(0, 0, 0, 0));
                Begin3D();
                Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
                BeginBlendMode(BlendMode.Custom);
                Tinted(new Vector4(1f / 255f, 0, 0, 0), transparent: false, depthWrite: true);
                Tinted(new Vector4(0, 1f / 255f, 0, 0), transparent: true, depthWrite: false);
                Rlgl.DisableDepthMask();
                var shadowColor = new Vector4(0, 1f / 255f, 0, 0);
                foreach (var s in _dump.Shadows) Flat(_quad, Matrix4x4.Transpose(s.World), shadowColor);
                Rlgl.EnableDepthMask();
                EndBlendMode();
                EndMode3D();
                EndTextureMode();
                var pixels = Read(target);
                long opaque = 0, covered = 0, other = 0;
                for (var i = 0; i < pixels.Length; i += 4)
                {
                    opaque += pixels[i];
                    if (pixels[i] > 0) covered++;
                    other += pixels[i + 1];
                }
                return (visible, opaque, covered, other);
            }
            finally
            {
                UnloadRenderTexture(target);
            }
        }

        private void Tinted(Vector4 color, bool transparent, bool depthWrite)
        {
            if (!depthWrite) Rlgl.DisableDepthMask();
            foreach (var d in _dump.Draws.Where(d => d.Transparent == transparent))
                Flat(_meshes[d.Mesh], Matrix4x4.Transpose(d.World), color);
            if (!depthWrite) Rlgl.EnableDepthMask();
        }

        /// <summary>One mesh in one flat colour, whatever its vertex colours.</summary>
        private void Flat(Raylib_cs.Mesh mesh, Matrix4x4 transform, Vector4 color)
        {
            _counter.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(color.X * 255f), (byte)(color.Y * 255f), (byte)(color.Z * 255f), (byte)(color.W * 255f));
            DrawMesh(mesh, _counter, transform);
        }

        private static byte[] Read(RenderTexture2D target)
        {
            var image = LoadImageFromTexture(target.Texture);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            UnloadImage(image);
            return bytes;
        }

        public void Dispose()
        {
            foreach (var m in _meshes.Concat(_ids)) UnloadMesh(m);
            UnloadMesh(_quad);
            UnloadTexture(_mask);
            UnloadShader(_lit);
            UnloadShader(_sky);
            UnloadShader(_shadow);
            UnloadShader(_flat);
            UnloadShader(_count);
        }
    }
}

