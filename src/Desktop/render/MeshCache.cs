using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformMesh = DrivingSchool.Platform.Render.Mesh;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The GPU copies of the scene's meshes, uploaded once per <see cref="PlatformMesh.Id"/> and freed when no active
/// renderer has referred to them for a while (a level unloaded, a car destroyed). A mesh that is merely off screen
/// stays uploaded, so turning the camera around never stalls on an upload.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go unreferenced before its GPU copy is freed (about 10 s at 60 frames a second).</summary>
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<int, Entry> _entries = new(512);
    private readonly List<int> _evict = new();
    private Shader _shader;
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Meshes uploaded since the renderer started (a steady count means nothing is re-uploaded).</summary>
    public int Uploads { get; private set; }

    public void Init(Shader shader) => _shader = shader;

    /// <summary>Starts a frame; every few seconds it frees what has gone unreferenced.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (id, e) in _entries)
            if (_frame - e.LastFrame > EvictAfterFrames) _evict.Add(id);
        foreach (var id in _evict)
        {
            UnloadModel(_entries[id].Model);
            _entries.Remove(id);
        }
        // A left level's meshes go together; the holes they leave in the native heap are handed back at once.
        if (_evict.Count > 0) NativeHeap.Trim();
        _evict.Clear();
    }

    /// <summary>Marks a mesh as still in use without drawing it.</summary>
    public void Keep(PlatformMesh mesh) => Get(mesh);

    /// <summary>The uploaded model of a mesh, uploading it on first use.</summary>
    public Entry Get(PlatformMesh mesh)
    {
        if (!_entries.TryGetValue(mesh.Id, out var e))
        {
            e = new Entry { Model = Upload(mesh) };
            _entries.Add(mesh.Id, e);
            Uploads++;
        }
        e.LastFrame = _frame;
        return e;
    }

    /// <summary>
    /// Copies the mesh to raylib and uploads it. raylib's index buffers are 16-bit, so a mesh of up to 65535 vertices
    /// keeps its indices (software GL re-uses shaded vertices through them, which matters more than pixels there);
    /// a bigger one, such as a merged street, goes up as separate triangles instead.
    /// </summary>
    private unsafe Model Upload(PlatformMesh source)
    {
        var indexed = source.Positions.Length <= ushort.MaxValue;
        var count = indexed ? source.Positions.Length : source.Indices.Length;
        var mesh = new Raylib_cs.Mesh(count, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Color>();
        for (var i = 0; i < count; i++)
        {
            var v = indexed ? i : source.Indices[i];
            positions[i] = source.Positions[v];
            normals[i] = source.Normals[v];
            var c = source.Colors[v];
            colors[i] = new Color(c.R, c.G, c.B, c.A);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (var i = 0; i < source.Indices.Length; i++) indices[i] = (ushort)source.Indices[i];
        }
        UploadMesh(ref mesh, false);
        var model = LoadModelFromMesh(mesh);
        SetMaterialShader(ref model, 0, ref _shader);
        DropCpuCopies(ref model.Meshes[0]);
        return model;
    }

    /// <summary>
    /// Frees raylib's copies of the vertex data once it is in the GPU's buffers: the world pass draws from the buffers
    /// alone. The indices stay (they say the mesh is drawn indexed, and are small). Kept, they were a second copy of
    /// every uploaded mesh for as long as it stayed uploaded.
    /// </summary>
    private static unsafe void DropCpuCopies(ref Raylib_cs.Mesh mesh)
    {
        MemFree(mesh.Vertices);
        MemFree(mesh.Normals);
        MemFree(mesh.Colors);
        MemFree(mesh.TexCoords);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        mesh.TexCoords = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadModel(e.Model);
        _entries.Clear();
    }

    internal sealed class Entry
    {
        public Model Model;
        public long LastFrame;
    }
}
