using nkast.Aether.Physics2D.Collision;

namespace Jianghu.Engine.Physics;

/// <summary>
/// A uniform grid over the fat boxes of one broadphase tree, made afresh for each sensor pass: the
/// hundreds of small looks of a crowd's sensors (knives over thousands of hit boxes) each read a
/// cell or four of boxes side by side instead of walking down the tree. It finds the same proxies
/// the tree would, those whose fat box meets the box looked at.
/// </summary>
internal sealed class LayerGrid
{
    private const int MaxCells = 4096;

    /// <summary>A cell's side in average box sides: a small look then reads one to four cells.</summary>
    private const double CellsPerBox = 2.0;

    /// <summary>Cells along the grid's longer side at the least, whatever the boxes' size.</summary>
    private const double MinCellsAcross = 64.0;

    private struct Entry
    {
        public AABB Box;
        public int Proxy;
    }

    private readonly int[] starts = new int[MaxCells + 1];
    private readonly int[] fill = new int[MaxCells];
    private Entry[] entries = new Entry[256];
    private float minX, minY, maxX, maxY, invCell;
    private int cols, rows;

    /// <summary>The sensor pass the grid was made for.</summary>
    public int Pass = -1;

    /// <summary>Files each proxy under every cell its fat box covers.</summary>
    public void Build(ReadOnlySpan<int> proxies, ReadOnlySpan<AABB> boxes, int pass)
    {
        Pass = pass;
        cols = rows = 0;
        var n = proxies.Length;
        if (n == 0) return;
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        double sides = 0;
        for (var i = 0; i < n; i++)
        {
            ref readonly var b = ref boxes[i];
            minX = MathF.Min(minX, b.LowerBound.X);
            minY = MathF.Min(minY, b.LowerBound.Y);
            maxX = MathF.Max(maxX, b.UpperBound.X);
            maxY = MathF.Max(maxY, b.UpperBound.Y);
            sides += (b.UpperBound.X - b.LowerBound.X) + (b.UpperBound.Y - b.LowerBound.Y);
        }
        double w = maxX - minX, h = maxY - minY;
        var cell = Math.Max(Math.Max(sides / (2 * n) * CellsPerBox, Math.Max(w, h) / MinCellsAcross), 1e-3);
        long c, r;
        while ((c = (long)(w / cell) + 1) * (r = (long)(h / cell) + 1) > MaxCells) cell *= 2;
        cols = (int)c;
        rows = (int)r;
        invCell = (float)(1.0 / cell);

        var cells = cols * rows;
        Array.Clear(starts, 0, cells + 1);
        for (var i = 0; i < n; i++)
        {
            Span(in boxes[i], out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++) starts[y * cols + x + 1]++;
        }
        for (var k = 0; k < cells; k++) starts[k + 1] += starts[k];
        // Room for half as many again: a forming crowd spreads over more cells for a while.
        if (entries.Length < starts[cells]) entries = new Entry[starts[cells] + starts[cells] / 2];
        Array.Copy(starts, fill, cells);
        for (var i = 0; i < n; i++)
        {
            Span(in boxes[i], out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    entries[fill[y * cols + x]++] = new Entry { Box = boxes[i], Proxy = proxies[i] };
        }
    }

    /// <summary>
    /// Hands the callback each proxy whose fat box meets the box, once (<paramref name="seen"/>, by
    /// proxy id, holds the stamp of the look that last handed it over); false if the callback stopped.
    /// </summary>
    public bool Query(ref AABB box, int[] seen, int stamp, BroadPhaseQueryCallback callback)
    {
        if (cols == 0 || box.UpperBound.X < minX || box.UpperBound.Y < minY || box.LowerBound.X > maxX || box.LowerBound.Y > maxY)
            return true;
        Span(in box, out var x0, out var x1, out var y0, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * cols + x;
                for (var k = starts[cell]; k < starts[cell + 1]; k++)
                {
                    ref var e = ref entries[k];
                    // A box over several cells meets the look in all or none of them.
                    if (seen[e.Proxy] == stamp) continue;
                    seen[e.Proxy] = stamp;
                    if (!AABB.TestOverlap(ref e.Box, ref box)) continue;
                    if (!callback(e.Proxy)) return false;
                }
            }
        }
        return true;
    }

    /// <summary>The cells a box covers, clamped to the grid: one rounding for every box, so two boxes that meet share a cell.</summary>
    private void Span(in AABB b, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Cell(b.LowerBound.X - minX, cols);
        x1 = Cell(b.UpperBound.X - minX, cols);
        y0 = Cell(b.LowerBound.Y - minY, rows);
        y1 = Cell(b.UpperBound.Y - minY, rows);
    }

    private int Cell(float offset, int count)
    {
        var f = offset * invCell;
        if (!(f > 0f)) return 0;
        return f >= count - 1 ? count - 1 : (int)f;
    }
}
