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

    // Long segments that graze walls, run along a cell's edge or cross the grid's border, where a corridor too thin
    // for the walk's float steps would let a true through that the walk would not give.
    [Theory]
    [InlineData(11, 14)]
    [InlineData(12, 6)]
    [InlineData(13, 2)]
    public void ClearCorridor_IsTrueOnlyWhereTheWalkOverEveryCellIs(int seed, int boxes)
    {
        var grid = Strewn(seed, boxes);
        var random = new GameRandom(seed + 200);
        int shown = 0, open = 0;
        for (int i = 0; i < 40000; i++)
        {
            var a = new Vector2(random.Range(-16f, 16f), random.Range(-11f, 11f));
            float reach = i % 2 == 0 ? 30f : 3f;
            var b = a + new Vector2(random.Range(-reach, reach), random.Range(-reach, reach));
            if (i % 5 == 0) b = new Vector2(b.X, a.Y);
            if (i % 5 == 1) b = new Vector2(a.X, b.Y);
            // Through cell corners, and along cell edges.
            if (i % 9 == 0) a = new Vector2(MathF.Round(a.X * 2f) / 2f, MathF.Round(a.Y * 2f) / 2f);
            if (i % 9 == 0) b = a + new Vector2(1f, 1f) * MathF.Round(random.Range(-reach, reach));
            if (i % 13 == 0) (a, b) = (new Vector2(a.X, MathF.Round(a.Y * 2f) / 2f), new Vector2(b.X, MathF.Round(a.Y * 2f) / 2f));
            float ax = (a.X + 15f) * 2f, az = (a.Y + 10f) * 2f, bx = (b.X + 15f) * 2f, bz = (b.Y + 10f) * 2f;
            bool walk = grid.LineWalkableByCells(a, b);
            bool corridor = grid.ClearCorridor(ax, az, bx, bz);
            Assert.False(corridor && !walk, $"segment {a} to {b}: the corridor is clear but the walk meets a blocked cell");
            if (walk) open++;
            if (corridor) shown++;
        }
        // The corridor answered for a good share of the open segments, so it was put to the test.
        Assert.True(shown > open / 4, $"{shown} of {open} open segments shown clear");
    }

    [Fact]
    public void ClearCorridor_KeepsACellOfMarginFromAWall()
    {
        // A wall along z = 5 to 6 units (cells 30 to 31 of half a unit, from z = -10): a line a cell's width clear of
        // it is walkable cell by cell, but the corridor wants a further cell of margin, so it leaves it to the walk.
        var grid = new NavGrid(-15f, -10f, 15f, 10f, 0.5f);
        grid.Block(new NavBox(new Vector3(0f, 1f, 5.5f), new Vector3(20f, 2f, 1f), Quaternion.Identity), 0f);
        grid.FinishBake();
        Assert.False(grid.IsWalkableCell(30, 30));
        Assert.True(grid.IsWalkableCell(30, 29));
        Assert.True(grid.LineWalkableByCells(new Vector2(-12f, 4.75f), new Vector2(12f, 4.75f)));
        Assert.False(grid.ClearCorridor(20f, 29.5f, 23f, 29.5f));
        Assert.True(grid.ClearCorridor(20f, 28.5f, 23f, 28.5f));
        Assert.True(grid.ClearCorridor(6f, 27.5f, 54f, 27.5f));
        Assert.True(grid.LineWalkable(new Vector2(-12f, 4.75f), new Vector2(12f, 4.75f)));
    }

    [Fact]
    public void LineWalkable_AnswersAgainAfterAWallIsBaked()
    {
        // A line from corner to corner, which only the walk answers, asked (so its answer is kept), then a wall baked across it.
        var grid = new NavGrid(-15f, -10f, 15f, 10f, 0.5f);
        grid.FinishBake();
        var a = new Vector2(-14.6f, -9.7f);
        var b = new Vector2(14.3f, 9.6f);
        Assert.True(grid.LineWalkable(a, b));
        Assert.True(grid.LineWalkable(a, b));
        grid.Block(new NavBox(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 30f), Quaternion.Identity), 0.4f);
        grid.FinishBake();
        Assert.False(grid.LineWalkable(a, b));
        Assert.False(grid.LineWalkableByCells(a, b));
    }

    [Theory]
    [InlineData(1, 14)]
    [InlineData(4, 30)]
    public void MoveClamped_TakesAMoveWithinItsCellAsTheFullSweepDoes(int seed, int boxes)
    {
        var grid = Strewn(seed, boxes);
        var random = new GameRandom(seed + 300);
        int quick = 0;
        for (int i = 0; i < 40000; i++)
        {
            // Steps and pushes from anywhere, walls and their margins included, some of them landing a hair from an edge.
            var from = new Vector2(random.Range(-15.5f, 15.5f), random.Range(-10.5f, 10.5f));
            float reach = i % 4 == 0 ? 3f : 0.3f;
            var offset = new Vector2(random.Range(-reach, reach), random.Range(-reach, reach));
            if (i % 5 == 0) offset.X = MathF.Floor((from.X + offset.X) * 2f) / 2f + (i % 3 == 0 ? 0.49998f : i % 3 == 1 ? 0.4999f : 1e-4f) - from.X;
            grid.PlainSweeps = true;
            var expected = grid.MoveClamped(from, offset);
            grid.PlainSweeps = false;
            var moved = grid.MoveClamped(from, offset);
            Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(moved.X) &&
                BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(moved.Y),
                $"from {from} by {offset}: {moved}, not {expected}");
            if (MathF.Floor((from.X + 15f) * 2f) == MathF.Floor((from.X + offset.X + 15f) * 2f) &&
                MathF.Floor((from.Y + 10f) * 2f) == MathF.Floor((from.Y + offset.Y + 10f) * 2f)) quick++;
        }
        // Many of the moves stayed in their cell, so the quick way was taken often.
        Assert.True(quick > 5000, $"{quick} moves within a cell");
    }
}
