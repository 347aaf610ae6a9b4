using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;

namespace Fireline.Tests.Navigation;

/// <summary>The straight-line test's shortcut through open ground against the plain walk over every cell.</summary>
public sealed class NavGridLineTests
{
    /// <summary>A 30 x 20 unit grid of half-unit cells with turned boxes strewn over it, some touching the edges.</summary>
    static NavGrid Strewn(int seed, int boxes = 14)
    {
        var random = new GameRandom(seed);
        var grid = new NavGrid(-15f, -10f, 15f, 10f, 0.5f);
        for (int i = 0; i < boxes; i++)
        {
            var centre = new Vector3(random.Range(-16f, 16f), 1f, random.Range(-11f, 11f));
            var size = new Vector3(random.Range(0.2f, 4f), 2f, random.Range(0.2f, 4f));
            grid.Block(new NavBox(centre, size, Rotations.FromEuler(0f, random.Range(0f, 180f), 0f)), 0.4f);
        }
        grid.FinishBake();
        return grid;
    }

    [Fact]
    public void Clearance_IsTheChessboardDistanceToTheNearestBlockedCellOrTheEdge()
    {
        var grid = Strewn(3);
        for (int z = 0; z < grid.Depth; z++)
        {
            for (int x = 0; x < grid.Width; x++)
            {
                // Brute force: the edge counts as blocked one cell beyond the last.
                int best = Math.Min(Math.Min(x + 1, grid.Width - x), Math.Min(z + 1, grid.Depth - z));
                for (int bz = 0; bz < grid.Depth; bz++)
                    for (int bx = 0; bx < grid.Width; bx++)
                        if (!grid.IsWalkableCell(bx, bz)) best = Math.Min(best, Math.Max(Math.Abs(bx - x), Math.Abs(bz - z)));
                Assert.True(best == grid.ClearanceOf(x, z), $"cell ({x}, {z}): clearance {grid.ClearanceOf(x, z)}, nearest block at {best}");
            }
        }
    }

    // Sparse ground makes long walks that pass from one clear square into the next.
    [Theory]
    [InlineData(1, 14)]
    [InlineData(2, 14)]
    [InlineData(5, 14)]
    [InlineData(7, 5)]
    [InlineData(8, 3)]
    public void LineWalkable_AgreesWithTheWalkOverEveryCell(int seed, int boxes)
    {
        var grid = Strewn(seed, boxes);
        var random = new GameRandom(seed + 100);
        int open = 0, blocked = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Ends anywhere, a little beyond the grid included; many short segments, which the shortcut takes most.
            var a = new Vector2(random.Range(-16f, 16f), random.Range(-11f, 11f));
            float reach = i % 3 == 0 ? 30f : 4f;
            var b = a + new Vector2(random.Range(-reach, reach), random.Range(-reach, reach));
            // Some segments run exactly along a cell's edge or through its corners.
            if (i % 7 == 0) b = new Vector2(MathF.Round(b.X * 2f) / 2f, a.Y);
            if (i % 11 == 0) (a, b) = (new Vector2(MathF.Round(a.X * 2f) / 2f, MathF.Round(a.Y * 2f) / 2f), new Vector2(MathF.Round(a.X * 2f) / 2f + 3f, MathF.Round(a.Y * 2f) / 2f + 3f));
            bool expected = grid.LineWalkableByCells(a, b);
            Assert.True(expected == grid.LineWalkable(a, b), $"segment {a} to {b}: the cells say {expected}");
            if (expected) open++;
            else blocked++;
        }
        // Both answers came up often, so the comparison covered walls as well as open ground.
        Assert.True(open > 2000 && blocked > 2000, $"{open} open, {blocked} blocked");
    }
}
