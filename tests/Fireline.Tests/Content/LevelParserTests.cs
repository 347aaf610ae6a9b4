/*
 * Tests what LevelLoader.Parse builds from well-formed text: settings with their defaults,
 * positions, soldiers and patrols, zombies, merged walls and props. Several tests share the level
 * Small, while others use a tiny grid aimed at one rule. Expected positions follow from the grid
 * being centred on the origin: x is (column - (columns - 1) / 2) * cell size, and z is ((rows - 1)
 * / 2 - row) * cell size, so z falls as rows go down.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

public class LevelParserTests
{
    /// <summary>
    /// Wall is set but trim and ground are not, which lets the first test see both a derived and a
    /// plain default.
    /// </summary>
    const string Small = """
        # a comment line
        name = Test Yard   # a trailing comment
        cell = 2
        wall = #102030
        grid
        #######
        #..A..#
        #.a.a.#
        #.....#
        #.=X=.#
        #..@..#
        #######
        end
        """;

    static LevelData Parse(string text) => LevelLoader.Parse(text, "test.txt");

    [Fact]
    public void Parse_SmallLevel_ReadsSettingsAndDefaults()
    {
        var level = Parse(Small);

        Assert.Equal("Test Yard", level.Name);
        Assert.Equal(2f, level.CellSize);
        Assert.Equal(new Rgba(0x10, 0x20, 0x30), level.Settings.Wall);
        // A trim that is not given is derived from the level's own wall colour, darkened to 0.72,
        // and not from the default wall.
        Assert.Equal(new Rgba(0x10, 0x20, 0x30).Scale(0.72f), level.Settings.Trim);
        Assert.Equal(new LevelSettings { Name = "x" }.Ground, level.Settings.Ground);
        Assert.Equal(WallStyle.Masonry, level.Settings.WallStyle);
        Assert.Equal((7, 7), (level.Columns, level.Rows));
        Assert.Equal((14f, 14f), (level.Width, level.Depth));
    }

    [Fact]
    public void Parse_WithoutName_UsesTheFileName()
    {
        var level = LevelLoader.Parse("grid\n@\nend", "levels/my-yard.txt");

        // The directory and the extension are both dropped from the name.
        Assert.Equal("my-yard", level.Name);
    }

    [Fact]
    public void Parse_CellCentres_AreCentredOnTheOriginWithTheTopRowFarthest()
    {
        var level = Parse(Small);

        // 7 x 7 cells of 2 units: offsets are 6; column 3, row 5 is the player.
        Assert.Equal(new Vector3(0, 0, -4), level.PlayerStart);
        Assert.Equal(new Vector3(-6, 0, 6), level.CellCenter(0, 0));
        Assert.Equal(new Vector3(6, 0, -6), level.CellCenter(6, 6));
        // The bounds lie half a cell, 1 unit, beyond the outermost centres at 6, which is why x =
        // 7.5 below is in no cell.
        Assert.Equal(new Vector3(-7, 0, -7), level.Min);
        Assert.Equal(new Vector3(7, LevelData.WallHeight, 7), level.Max);
        Assert.True(level.TryGetCell(level.PlayerStart, out int c, out int r));
        Assert.Equal((3, 5), (c, r));
        Assert.False(level.TryGetCell(new Vector3(7.5f, 0, 0), out _, out _));
    }

    [Fact]
    public void Parse_Soldier_GetsItsPatrolPointsInReadingOrderAndFacesTheFirst()
    {
        var level = Parse(Small);

        var a = Assert.Single(level.Soldiers);
        Assert.Equal('A', a.Letter);
        Assert.Equal(new Vector3(0, 0, 4), a.Position);
        Assert.Equal([new Vector3(-2, 0, 2), new Vector3(2, 0, 2)], a.Patrol.ToArray());
        // Facing is measured in degrees from +z towards +x. The first point is (-2, -2) away from
        // the soldier in x and z, which gives -135 degrees, kept as 225.
        Assert.Equal(225f, a.Facing, 3);
    }

    [Fact]
    public void Parse_PatrolLine_ReordersThePoints()
    {
        var level = Parse("grid\n#a.A.a.a#\n#...@...#\nend\npatrol A = 3 1 2\n");

        var a = Assert.Single(level.Soldiers);
        // Points are numbered in reading order, so 1, 2 and 3 are columns 1, 5 and 7; the line "3
        // 1 2" visits columns 7, 1 and 5.
        Assert.Equal([level.CellCenter(7, 0), level.CellCenter(1, 0), level.CellCenter(5, 0)], a.Patrol.ToArray());
    }

    [Fact]
    public void Parse_SoldierWithoutPatrolAndZombies_FaceThePlayerStart()
    {
        var level = Parse("grid\n.ZB..\n.....\n..@..\nend");

        var b = Assert.Single(level.Soldiers);
        Assert.Empty(b.Patrol);
        // The player is straight below the soldier, towards -z, hence 180 degrees. The zombie is
        // one column further left, so its direction is (1, -2), or 153.435 degrees; neither
        // depends on the cell size.
        Assert.Equal(180f, b.Facing, 3);
        var z = Assert.Single(level.Zombies);
        Assert.Equal(level.CellCenter(1, 0), z.Position);
        Assert.Equal(153.435f, z.Facing, 2);
        Assert.Equal(2, level.OpponentCount);
    }

    [Fact]
    public void Parse_Walls_MergeIntoFewBoxesCoveringExactlyTheWallCells()
    {
        var level = Parse(Small);

        // The ring of a 7 x 7 room: top and bottom runs, and the two sides between them.
        Assert.Equal(4, level.Walls.Length);
        // The ring has 49 - 25 = 24 cells of 2 x 2 units. An equal sum of box areas means that the
        // corners are not counted twice.
        Assert.Equal(24f * 4f, level.Walls.Sum(w => w.Size.X * w.Size.Z), 3);
        var top = level.Walls.Single(w => w.Center.Z > 5);
        Assert.Equal(new WallBox(new Vector3(0, 1.5f, 6), new Vector3(14, 3, 2)), top);
        LevelAssert.WallsCoverExactlyTheWallCells(level);
    }

    [Fact]
    public void Parse_LShapedAndThickWalls_AreCoveredExactly()
    {
        var level = Parse("grid\n###...\n###...\n#.....\n#..###\n#..@..\nend");

        LevelAssert.WallsCoverExactlyTheWallCells(level);
        // The three boxes are the 3 x 2 block, the rest of the left column below it, and the
        // separate run of three on the right.
        Assert.Equal(3, level.Walls.Length);
    }

    [Fact]
    public void Parse_Props_GetKindPositionAndSize_SandbagRunsMerged()
    {
        var level = Parse("grid\n==X==\n.o*T,\n~~.@.\nend");

        var sandbags = level.Props.Where(p => p.Kind == PropKind.Sandbags).ToList();
        Assert.Equal(2, sandbags.Count);
        // Each run of two cells is 4 units long at the default cell size of 2, and the merged box
        // is 0.2 shorter. The crate between the runs keeps them from becoming one.
        Assert.All(sandbags, s => AssertNear(new Vector3(3.8f, 1.2f, 1.4f), s.Size));
        Assert.Equal(new Vector3(-3, 0, 2), sandbags[0].Position);
        var crate = level.Props.Single(p => p.Kind == PropKind.Crate);
        Assert.Equal(new Vector3(0, 0, 2), crate.Position);
        AssertNear(new Vector3(1.6f, 1.6f, 1.6f), crate.Size);
        var water = level.Props.Single(p => p.Kind == PropKind.Water);
        Assert.Equal(new Vector3(-3, 0, -2), water.Position);
        Assert.Equal(4f, water.Size.X);
        // This comparison is ordered: the remaining props must come in the order in which their
        // cells are read.
        Assert.Equal(
            [PropKind.Barrel, PropKind.Rock, PropKind.Tree, PropKind.Grass],
            level.Props.Where(p => p.Kind is not (PropKind.Sandbags or PropKind.Crate or PropKind.Water)).Select(p => p.Kind));
        Assert.False(PropKind.Grass.IsSolid());
        Assert.True(PropKind.Tree.IsSolid());
    }

    /// <summary>
    /// Used for sizes with fractions such as 3.8, where float arithmetic may miss the literal by a
    /// rounding step.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Parse_WindowsLineEndsAndCommentsInsideValues_ReadAsUnixText()
    {
        var unix = Parse(Small);
        var windows = LevelLoader.Parse(Small.Replace("\n", "\r\n"), "test.txt");

        // The raw rows are compared too, so a '\r' left at the end of a row would show even if
        // walls and props came out the same.
        Assert.Equal(unix.Grid.ToArray(), windows.Grid.ToArray());
        Assert.Equal(unix.Settings, windows.Settings);
        Assert.Equal(unix.Walls.ToArray(), windows.Walls.ToArray());
        Assert.Equal(unix.Props.ToArray(), windows.Props.ToArray());
    }

    [Fact]
    public void Parse_AllSettings_AreRead()
    {
        var level = Parse("""
            name = Full
            cell = 3.5
            wall-style = rock
            ground = #010203
            wall = #040506
            trim = #070809
            prop = #0a0b0c
            rock = #0d0e0f
            foliage = #101112
            water = #131415
            sky = #161718
            light = dusk
            grid
            @
            end
            """);

        var s = level.Settings;
        Assert.Equal(("Full", 3.5f, WallStyle.Rock, LevelLight.Dusk), (s.Name, s.CellSize, s.WallStyle, s.Light));
        // The colour bytes run from 1 to 24 without repeating, so swapped channels or two swapped
        // settings cannot go unnoticed.
        Assert.Equal(
            [new Rgba(1, 2, 3), new Rgba(4, 5, 6), new Rgba(7, 8, 9), new Rgba(10, 11, 12), new Rgba(13, 14, 15), new Rgba(16, 17, 18), new Rgba(19, 20, 21), new Rgba(22, 23, 24)],
            new[] { s.Ground, s.Wall, s.Trim, s.Prop, s.Rock, s.Foliage, s.Water, s.Sky });
    }
}
