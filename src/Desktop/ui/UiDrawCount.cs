using System.Globalization;
using Raylib_cs;

namespace DrivingSchool.Desktop.UI;

/// <summary>
/// Counts what the UI hands the GL in a frame, for the frame benchmarks (DRIVINGSCHOOL_UI_COUNT=PATH, one line a
/// frame written at exit): draws, quads (a triangle counts as one), the pixels those cover added up, and the pixels
/// covered at all (to 2 px), whose ratio is how many layers deep the UI is painted. The UI is batched into a batch of
/// its own, the size of raylib's, so each flush can be read before it goes; unset, nothing changes.
/// </summary>
internal sealed unsafe class UiDrawCount : IDisposable
{
    public const string Variable = "DRIVINGSCHOOL_UI_COUNT";
    private const int Cell = 2;

    private readonly string _path;
    private readonly List<string> _lines = new();
    private RenderBatch _batch;
    private bool _loaded;
    private bool[] _covered = [];
    private int _gridW, _gridH;
    private int _draws, _quads;
    private double _pixels;

    private UiDrawCount(string path) => _path = path;

    /// <summary>The counter of the frame being painted, for the painters that clip (a clip sends the batch).</summary>
    public static UiDrawCount? Active { get; private set; }

    /// <summary>The counter the environment asks for, or null.</summary>
    public static UiDrawCount? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new UiDrawCount(path) : null;

    /// <summary>Before the UI's first draw: the world's batch goes out, the UI's own starts.</summary>
    public void Begin(int width, int height)
    {
        if (!_loaded)
        {
            _batch = Rlgl.LoadRenderBatch(1, 8192);
            _loaded = true;
        }
        _gridW = (width + Cell - 1) / Cell;
        _gridH = (height + Cell - 1) / Cell;
        if (_covered.Length != _gridW * _gridH) _covered = new bool[_gridW * _gridH];
        else Array.Clear(_covered);
        _draws = _quads = 0;
        _pixels = 0;
        fixed (RenderBatch* b = &_batch) Rlgl.SetRenderBatchActive(b);
        Active = this;
    }

    /// <summary>Reads what the batch holds; call right before anything that makes raylib send it (a clip).</summary>
    public void Read()
    {
        if (!_loaded) return;
        var buffer = _batch.VertexBuffer[_batch.CurrentBuffer];
        var at = 0;
        for (var i = 0; i < _batch.DrawCounter; i++)
        {
            var draw = _batch.Draws[i];
            if (draw.VertexCount > 0) _draws++;
            var corners = draw.Mode == DrawMode.Quads ? 4 : draw.Mode == DrawMode.Triangles ? 3 : 0;
            if (corners > 0)
                for (var v = 0; v + corners <= draw.VertexCount; v += corners) Add(buffer.Vertices + 3 * (at + v), corners);
            at += draw.VertexCount + draw.VertexAlignment;
        }
    }

    private void Add(float* xyz, int corners)
    {
        _quads++;
        double area = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var c = 0; c < corners; c++)
        {
            float x0 = xyz[3 * c], y0 = xyz[3 * c + 1];
            var n = (c + 1) % corners;
            area += x0 * xyz[3 * n + 1] - xyz[3 * n] * y0;
            minX = MathF.Min(minX, x0); maxX = MathF.Max(maxX, x0);
            minY = MathF.Min(minY, y0); maxY = MathF.Max(maxY, y0);
        }
        _pixels += Math.Abs(area) / 2;
        var x1 = Math.Clamp((int)(minX / Cell), 0, _gridW);
        var x2 = Math.Clamp((int)MathF.Ceiling(maxX / Cell), 0, _gridW);
        var y1 = Math.Clamp((int)(minY / Cell), 0, _gridH);
        var y2 = Math.Clamp((int)MathF.Ceiling(maxY / Cell), 0, _gridH);
        for (var y = y1; y < y2; y++)
        for (var x = x1; x < x2; x++) _covered[y * _gridW + x] = true;
    }

    /// <summary>After the UI's last draw: counts the rest and hands drawing back to raylib's own batch.</summary>
    public void End()
    {
        Read();
        Active = null;
        Rlgl.SetRenderBatchActive(null);
        var covered = 0;
        foreach (var c in _covered) if (c) covered++;
        var coveredPx = (double)covered * Cell * Cell;
        _lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{_draws} {_quads} {_pixels:F0} {coveredPx:F0} {(coveredPx > 0 ? _pixels / coveredPx : 0):F2}"));
    }

    public void Dispose()
    {
        if (_loaded) Rlgl.UnloadRenderBatch(_batch);
        _loaded = false;
        Window.BenchFile.Write(Variable, _path, stream =>
        {
            using var w = new StreamWriter(stream, leaveOpen: true);
            foreach (var line in _lines.Prepend("draws quads pixels_drawn pixels_covered layers")) w.WriteLine(line);
        });
    }
}
