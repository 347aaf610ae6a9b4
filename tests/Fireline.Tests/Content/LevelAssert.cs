using System.Numerics;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

/// <summary>Checks on parsed levels shared by the parser and built-in map tests.</summary>
internal static class LevelAssert
{
    /// <summary>Every wall cell's centre lies in exactly one wall box, and no box reaches over a cell that is not a wall.</summary>
    public static void WallsCoverExactlyTheWallCells(LevelData level)
    {
        for (int r = 0; r < level.Rows; r++)
        {
            for (int c = 0; c < level.Columns; c++)
            {
                var p = level.CellCenter(c, r);
                int covering = level.Walls.Count(w => Inside(w, p));
                int expected = level.Grid[r][c] == LevelLegend.Wall ? 1 : 0;
                Assert.True(covering == expected, $"{level.FileName}: cell {c},{r} ('{level.Grid[r][c]}') lies in {covering} wall boxes");
            }
        }
        foreach (var w in level.Walls)
        {
            Assert.Equal(LevelData.WallHeight / 2f, w.Center.Y);
            Assert.Equal(LevelData.WallHeight, w.Size.Y);
            Assert.Equal(0f, w.Size.X % level.CellSize, 3);
            Assert.True(w.Size.X >= level.CellSize - 1e-3f && w.Size.Z >= level.CellSize - 1e-3f);
        }
    }

    static bool Inside(WallBox w, Vector3 p) =>
        MathF.Abs(p.X - w.Center.X) < w.Size.X / 2f && MathF.Abs(p.Z - w.Center.Z) < w.Size.Z / 2f;

    /// <summary>Cells reachable from the player's start by steps between open neighbours (not walls, not solid props).</summary>
    public static bool[,] ReachableCells(LevelData level)
    {
        var seen = new bool[level.Rows, level.Columns];
        Assert.True(level.TryGetCell(level.PlayerStart, out int c0, out int r0));
        var queue = new Queue<(int C, int R)>();
        queue.Enqueue((c0, r0));
        seen[r0, c0] = true;
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= level.Columns || nr >= level.Rows || seen[nr, nc]) continue;
                if (LevelLegend.IsBlocked(level.Grid[nr][nc])) continue;
                seen[nr, nc] = true;
                queue.Enqueue((nc, nr));
            }
        }
        return seen;
    }
}
