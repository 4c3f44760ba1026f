using Vector2 = System.Numerics.Vector2;

namespace Jianghu.Bench;

/// <summary>
/// Points bucketed into square cells over their own bounds, rebuilt each step by a counting sort:
/// a look round a point visits only the cells that an item within reach can sit in.
/// </summary>
public sealed class UniformGrid(float cellSize, float itemRadius)
{
    private Vector2 origin;
    private int columns, rows;
    private int[] cellStart = new int[64];
    private int[] cellOf = new int[64];

    /// <summary>Item indices, cell by cell.</summary>
    public int[] Items { get; private set; } = new int[64];

    public void Build(ReadOnlySpan<Vector2> centres)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in centres)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        if (centres.Length == 0) min = max = Vector2.Zero;
        origin = min;
        columns = (int)((max.X - min.X) / cellSize) + 1;
        rows = (int)((max.Y - min.Y) / cellSize) + 1;
        var cells = columns * rows;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        if (Items.Length < centres.Length)
        {
            Items = new int[Math.Max(centres.Length, Items.Length * 2)];
            cellOf = new int[Items.Length];
        }
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < centres.Length; i++)
        {
            var cell = CellIndex(centres[i]);
            cellOf[i] = cell;
            cellStart[cell]++;
        }
        // Each cell's end, then filled from the end back: each lands on its cell's first item.
        for (var c = 1; c < cells; c++) cellStart[c] += cellStart[c - 1];
        cellStart[cells] = centres.Length;
        for (var i = centres.Length - 1; i >= 0; i--) Items[--cellStart[cellOf[i]]] = i;
    }

    /// <summary>The cells whose items may lie within <paramref name="reach"/> of the point, clamped to the grid.</summary>
    public void CellsAround(Vector2 at, float reach, out int x0, out int y0, out int x1, out int y1)
    {
        var r = reach + itemRadius;
        x0 = Column(at.X - r);
        x1 = Column(at.X + r);
        y0 = Row(at.Y - r);
        y1 = Row(at.Y + r);
    }

    /// <summary>The range of <see cref="Items"/> that cell (x, y) holds.</summary>
    public (int From, int To) Cell(int x, int y)
    {
        var c = y * columns + x;
        return (cellStart[c], cellStart[c + 1]);
    }

    private int CellIndex(Vector2 p) => Row(p.Y) * columns + Column(p.X);

    private int Column(float x) => Math.Clamp((int)MathF.Floor((x - origin.X) / cellSize), 0, columns - 1);

    private int Row(float y) => Math.Clamp((int)MathF.Floor((y - origin.Y) / cellSize), 0, rows - 1);
}
