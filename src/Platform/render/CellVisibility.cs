using System.Numerics;
using DrivingSchool.Platform.Scene;

namespace DrivingSchool.Platform.Render;

/// <summary>A solid block standing on the ground that hides what is behind it: a house. Sizes are halves, in metres.</summary>
public readonly record struct Occluder(Vector2 Centre, Vector2 HalfSize, float Yaw, float Height);

/// <summary>
/// Which squares of the ground can be seen from which, worked out once from the blocks that stand on it, so that a
/// camera in a street draws the cells down its streets and over low houses and not the blocks behind them.
/// <para>
/// The cells are squares of <see cref="CellSize"/> from the world's origin, over the rectangle given. For each pair
/// of cells it keeps how tall a thing in the second must be to show to a camera at street height (no higher than
/// <see cref="StreetEye"/>) in the first, over every line between them: a line of sight rises from the camera at
/// most to the top of what it looks at, so where it crosses a block it is no higher than its share of the way there,
/// and a block at least that tall hides what lies behind it. A camera above street height is not answered for (the
/// view's volume alone decides then), and nor is a thing as tall as <see cref="Ceiling"/>, which shows over every
/// block of the level.
/// </para>
/// <para>
/// The answer errs towards "visible": the blocks are shrunk by <see cref="Margin"/> on every side, and lines are cast
/// right across the grid so close together in place and direction that any straight line over it has a cast line
/// within the margin of it all the way. So a line of sight that clears the real blocks has a cast line beside it that
/// clears the shrunk ones and passes within the margin of both its ends; a cast line counts as reaching every cell
/// it passes within the margin of, and its share of the way is measured to the far side of the real block and a
/// margin more, from the furthest back its camera and the nearest its target could be.
/// </para>
/// </summary>
public sealed class CellVisibility
{
    /// <summary>How far the blocks are shrunk and how close the cast lines lie to any other line, metres.</summary>
    public const float Margin = 2f;

    /// <summary>The highest a camera may be for the answer to hold (the chase camera, the driver's seat), metres.</summary>
    public const float StreetEye = 4f;

    private readonly float[] _needs;

    public CellVisibility(Vector2 min, Vector2 max, IReadOnlyList<Occluder> occluders, float cellSize = MeshTiles.CellSize)
    {
        CellSize = cellSize;
        var i0 = (int)MathF.Floor(min.X / cellSize);
        var j0 = (int)MathF.Floor(min.Y / cellSize);
        Columns = Math.Max(1, (int)MathF.Ceiling(max.X / cellSize) - i0);
        Rows = Math.Max(1, (int)MathF.Ceiling(max.Y / cellSize) - j0);
        Min = new Vector2(i0 * cellSize, j0 * cellSize);
        Max = Min + new Vector2(Columns * cellSize, Rows * cellSize);
        Ceiling = occluders.Select(o => o.Height).DefaultIfEmpty(0f).Max() + 1f;
        var shrunk = occluders
            .Where(o => o.HalfSize.X > Margin && o.HalfSize.Y > Margin && o.Height > StreetEye)
            .Select(o => o with { HalfSize = o.HalfSize - new Vector2(Margin) })
            .ToArray();
        _needs = new float[Count * Count];
        Array.Fill(_needs, float.PositiveInfinity);
        new Caster(this, shrunk).CastAll();
    }

    /// <summary>The grid's corner of least x and z, and of most: the cells cover this rectangle exactly.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int Count => Columns * Rows;

    /// <summary>Side of a cell, metres.</summary>
    public float CellSize { get; }

    /// <summary>A thing whose top is this high shows over every block (a metre over the tallest), metres.</summary>
    public float Ceiling { get; }

    /// <summary>The cell a point of the ground lies in, or -1 outside the grid.</summary>
    public int CellOf(Vector3 p)
    {
        if (!(p.X >= Min.X && p.X < Max.X && p.Z >= Min.Y && p.Z < Max.Y)) return -1;
        var i = Math.Min((int)((p.X - Min.X) / CellSize), Columns - 1);
        var j = Math.Min((int)((p.Z - Min.Y) / CellSize), Rows - 1);
        return j * Columns + i;
    }

    /// <summary>How tall a thing in cell <paramref name="to"/> must be to show to a street camera in cell
    /// <paramref name="from"/> (infinite where no line of sight gets there at all).</summary>
    public float ShowsAbove(int from, int to) => _needs[from * Count + to];

    /// <summary>
    /// Whether anything inside the box <paramref name="min"/>..<paramref name="max"/> (world metres) can be in sight
    /// of a camera at height <paramref name="cameraHeight"/> in cell <paramref name="from"/>. A camera above street
    /// height, a box that reaches out of the grid and a box as tall as the ceiling always can.
    /// </summary>
    public bool Sees(int from, Vector3 min, Vector3 max, float cameraHeight)
    {
        if (cameraHeight > StreetEye || max.Y >= Ceiling) return true;
        if (min.X < Min.X || min.Z < Min.Y || max.X >= Max.X || max.Z >= Max.Y) return true;
        var i0 = (int)((min.X - Min.X) / CellSize);
        var i1 = Math.Min((int)((max.X - Min.X) / CellSize), Columns - 1);
        var j0 = (int)((min.Z - Min.Y) / CellSize);
        var j1 = Math.Min((int)((max.Z - Min.Y) / CellSize), Rows - 1);
        var row = from * Count;
        for (var j = j0; j <= j1; j++)
        for (var i = i0; i <= i1; i++)
            if (_needs[row + j * Columns + i] <= max.Y) return true;
        return false;
    }

    /// <summary>
    /// Casts lines right across the grid, close enough together in place and direction that every straight line
    /// over the grid has one of them within the margin of it all the way; along each, every two cells it passes
    /// learn how tall a thing in one must be to show over the blocks the line crosses between them.
    /// </summary>
    private sealed class Caster
    {
        private readonly CellVisibility _grid;
        private readonly Block[] _blocks;
        private readonly (float Enter, float Exit, float Before, float Past, float Height)[] _hits;
        private readonly (int Cell, float From, float To)[] _cells;
        private int _hitCount, _cellCount;

        /// <summary>A shrunk block, its turn worked out once, and the radius of a circle round it.</summary>
        private readonly record struct Block(Vector2 Centre, Vector2 Half, float Cos, float Sin, float Height, float Radius);

        public Caster(CellVisibility grid, Occluder[] blocks)
        {
            _grid = grid;
            _blocks = blocks.Select(b => new Block(b.Centre, b.HalfSize, MathF.Cos(b.Yaw), MathF.Sin(b.Yaw), b.Height, b.HalfSize.Length())).ToArray();
            _hits = new (float, float, float, float, float)[_blocks.Length];
            _cells = new (int, float, float)[grid.Count];
        }

        public void CastAll()
        {
            for (var cell = 0; cell < _grid.Count; cell++) _grid._needs[cell * _grid.Count + cell] = 0f;
            var centre = (_grid.Min + _grid.Max) / 2;
            var reach = (_grid.Max - _grid.Min).Length() / 2 + Margin;
            // A line's distance from another a little turned and moved is at most the move plus the turn times the
            // reach; a fifth of the margin is left over for the rounding of the cells' edges.
            var turn = 0.8f * Margin / reach;
            var move = 0.8f * Margin;
            for (var angle = 0f; angle < MathF.PI; angle += turn)
            {
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var n = new Vector2(-d.Y, d.X);
                for (var offset = -reach; offset <= reach; offset += move)
                {
                    var o = centre + n * offset - d * reach;
                    Hits(o, d, 2 * reach);
                    Touched(o, d, 2 * reach);
                    if (_cellCount < 2) continue;
                    Along();
                    // And the other way along the same line: its cells and blocks in the reverse order.
                    Reverse(2 * reach);
                    Along();
                }
            }
        }

        /// <summary>
        /// For every cell along the line and each cell after it, the blocks the line crosses after it last touches
        /// the first and before it first touches the second stand between a camera in the first and a thing in the
        /// second. What must show over them only grows along the line, so a cell stops at the first cell past it
        /// that nothing below the ceiling shows in.
        /// </summary>
        private void Along()
        {
            var ceiling = _grid.Ceiling;
            for (var a = 0; a < _cellCount; a++)
            {
                var (ca, reachA, leaveA) = _cells[a];
                var row = ca * _grid.Count;
                for (var b = a + 1; b < _cellCount; b++)
                {
                    var (cb, reachB, _) = _cells[b];
                    var needs = 0f;
                    if (reachB > leaveA)
                        for (var k = 0; k < _hitCount && _hits[k].Enter < reachB; k++)
                        {
                            var (_, exit, _, past, height) = _hits[k];
                            if (exit <= leaveA) continue;
                            // The line has risen at most this share of the way to the target by the block's far side.
                            var share = Math.Clamp((MathF.Min(past, reachB) - reachA) / MathF.Max(reachB - reachA, 1e-3f), 1e-3f, 1f);
                            needs = MathF.Max(needs, StreetEye + (height - StreetEye) / share);
                        }
                    if (needs >= ceiling) break;
                    ref var kept = ref _grid._needs[row + cb];
                    if (needs < kept) kept = needs;
                }
            }
        }

        /// <summary>Turns the line's cells and blocks round, as met going the other way along it.</summary>
        private void Reverse(float length)
        {
            Array.Reverse(_cells, 0, _cellCount);
            for (var k = 0; k < _cellCount; k++)
            {
                var (cell, from, to) = _cells[k];
                _cells[k] = (cell, length - to, length - from);
            }
            // The blocks go first entered first again: by where the line going back enters them.
            Array.Reverse(_hits, 0, _hitCount);
            for (var k = 0; k < _hitCount; k++)
            {
                var (enter, exit, before, past, height) = _hits[k];
                _hits[k] = (length - exit, length - enter, length - past, length - before, height);
            }
            Array.Sort(_hits, 0, _hitCount, HitOrder);
        }

        private static readonly Comparer<(float Enter, float Exit, float Before, float Past, float Height)> HitOrder =
            Comparer<(float Enter, float Exit, float Before, float Past, float Height)>.Create((x, y) => x.Enter.CompareTo(y.Enter));

        /// <summary>
        /// The cells the line passes within the margin of (a square reaching the margin either side of the line's
        /// point touches them), with the stretch of the line that does, in the order the line first touches them.
        /// </summary>
        private void Touched(Vector2 o, Vector2 d, float length)
        {
            _cellCount = 0;
            var size = _grid.CellSize;
            for (var j = 0; j < _grid.Rows; j++)
            {
                // The stretch of the line within the margin of this row, then the columns it touches over it.
                var zLow = _grid.Min.Y + j * size - Margin;
                var rowEnter = 0f;
                var rowExit = length;
                if (!Slab(o.Y - (zLow + size / 2 + Margin), d.Y, size / 2 + Margin, ref rowEnter, ref rowExit)) continue;
                var xa = o.X + d.X * rowEnter - _grid.Min.X;
                var xb = o.X + d.X * rowExit - _grid.Min.X;
                var i0 = Math.Max(0, (int)MathF.Floor((MathF.Min(xa, xb) - Margin) / size));
                var i1 = Math.Min(_grid.Columns - 1, (int)MathF.Floor((MathF.Max(xa, xb) + Margin) / size));
                for (var i = i0; i <= i1; i++)
                {
                    var xLow = _grid.Min.X + i * size - Margin;
                    var enter = rowEnter;
                    var exit = rowExit;
                    if (!Slab(o.X - (xLow + size / 2 + Margin), d.X, size / 2 + Margin, ref enter, ref exit)) continue;
                    var k = _cellCount++;
                    while (k > 0 && _cells[k - 1].From > enter)
                    {
                        _cells[k] = _cells[k - 1];
                        k--;
                    }
                    _cells[k] = (j * _grid.Columns + i, enter, exit);
                }
            }
        }

        /// <summary>Where the line from <paramref name="o"/> along <paramref name="d"/> enters and leaves each block it crosses, first entered first.</summary>
        private void Hits(Vector2 o, Vector2 d, float length)
        {
            _hitCount = 0;
            var n = new Vector2(-d.Y, d.X);
            foreach (var b in _blocks)
            {
                var r = o - b.Centre;
                if (MathF.Abs(Vector2.Dot(r, n)) > b.Radius) continue;
                // Into the block's own frame: its x along (cos, -sin) and its z along (sin, cos) on the ground.
                var lo = new Vector2(r.X * b.Cos - r.Y * b.Sin, r.X * b.Sin + r.Y * b.Cos);
                var ld = new Vector2(d.X * b.Cos - d.Y * b.Sin, d.X * b.Sin + d.Y * b.Cos);
                var enter = 0f;
                var exit = length;
                if (!Slab(lo.X, ld.X, b.Half.X, ref enter, ref exit) || !Slab(lo.Y, ld.Y, b.Half.Y, ref enter, ref exit)) continue;
                // The real block and a margin more, as far as the line runs in the grid.
                var before = float.NegativeInfinity;
                var past = float.PositiveInfinity;
                Slab(lo.X, ld.X, b.Half.X + 2 * Margin, ref before, ref past);
                Slab(lo.Y, ld.Y, b.Half.Y + 2 * Margin, ref before, ref past);
                var k = _hitCount++;
                while (k > 0 && _hits[k - 1].Enter > enter)
                {
                    _hits[k] = _hits[k - 1];
                    k--;
                }
                _hits[k] = (enter, exit, before, past, b.Height);
            }
        }

        private static bool Slab(float o, float d, float half, ref float enter, ref float exit)
        {
            if (MathF.Abs(d) < 1e-9f) return o >= -half && o <= half;
            var a = (-half - o) / d;
            var b = (half - o) / d;
            if (a > b) (a, b) = (b, a);
            enter = MathF.Max(enter, a);
            exit = MathF.Min(exit, b);
            return enter <= exit;
        }
    }
}

/// <summary>
/// A level's <see cref="CellVisibility"/>, kept on the level's root: while it is active the draw list draws from a
/// camera in one of its cells only what that cell can see. Working it out takes a moment, so it is worked out on a
/// worker thread the first time a frame asks for it (a run with no window never does); until it is ready, frames
/// are drawn as without it.
/// </summary>
public sealed class StreetSight : Component
{
    private CellVisibility? _cells;
    private Task<CellVisibility>? _working;

    /// <summary>Works the grid out; set by whoever builds the level.</summary>
    public Func<CellVisibility>? Source { get; set; }

    /// <summary>The level's houses, which hide what lies behind them on the screen (see <see cref="ScreenCover"/>).</summary>
    public IReadOnlyList<Occluder> Houses { get; set; } = [];

    /// <summary>The grid if it is ready, starting the work if nothing has yet; set it to give a grid at once.</summary>
    public CellVisibility? Cells
    {
        get
        {
            if (_cells != null || Source == null) return _cells;
            _working ??= Task.Run(Source);
            if (_working.IsCompletedSuccessfully) _cells = _working.Result;
            return _cells;
        }
        set => _cells = value;
    }

    /// <summary>The grid, waiting for it to be worked out (null when there is none).</summary>
    public CellVisibility? Ready()
    {
        if (_cells == null && Source != null) _cells = (_working ??= Task.Run(Source)).GetAwaiter().GetResult();
        return _cells;
    }
}
