namespace Fireline.Game.Content.Levels;

/// <summary>A rectangle of grid cells: first column and row, and its extent in cells.</summary>
internal readonly record struct CellRect(int Column, int Row, int Columns, int Rows);

internal static class CellRects
{
    /// <summary>
    /// Covers every cell holding <paramref name="cell"/> with few rectangles: from each uncovered cell in reading
    /// order, the longest run along the longer direction, then grown across while whole runs match.
    /// </summary>
    public static List<CellRect> Merge(IReadOnlyList<string> grid, char cell)
    {
        int rows = grid.Count, cols = grid[0].Length;
        var used = new bool[rows, cols];
        var rects = new List<CellRect>();
        bool Free(int r, int c) => grid[r][c] == cell && !used[r, c];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                if (!Free(r, c)) continue;
                int across = 1;
                while (c + across < cols && Free(r, c + across)) across++;
                int down = 1;
                while (r + down < rows && Free(r + down, c)) down++;
                CellRect rect;
                if (across >= down)
                {
                    int h = 1;
                    while (r + h < rows && RowRunFree(r + h, c, across)) h++;
                    rect = new CellRect(c, r, across, h);
                }
                else
                {
                    int w = 1;
                    while (c + w < cols && ColumnRunFree(c + w, r, down)) w++;
                    rect = new CellRect(c, r, w, down);
                }
                for (int y = rect.Row; y < rect.Row + rect.Rows; y++)
                    for (int x = rect.Column; x < rect.Column + rect.Columns; x++)
                        used[y, x] = true;
                rects.Add(rect);
            }
        }
        return rects;

        bool RowRunFree(int r, int c0, int n)
        {
            for (int x = c0; x < c0 + n; x++)
                if (!Free(r, x)) return false;
            return true;
        }

        bool ColumnRunFree(int c, int r0, int n)
        {
            for (int y = r0; y < r0 + n; y++)
                if (!Free(y, c)) return false;
            return true;
        }
    }
}
