/*
 * Holds each built-in map to the rules that make it playable, so an edit to a level that breaks
 * one fails with the map's number. Most tests run once per map and load it themselves: walls,
 * reachability, closed edges, distance from the start, patrols and cover. Two tests compare the
 * maps with one another and share the lazily loaded set. Distances are in world units, while the
 * edge and wall checks count grid cells.
 */
using System.Numerics;
using Fireline.Engine.Navigation;
using Fireline.Game;
using Fireline.Game.Content.Levels;

namespace Fireline.Tests.Content;

public class BuiltInLevelTests
{
    /// <summary>An opponent nearer than this to the player's start would open fire or strike before the player can act.</summary>
    const float MinStartDistance = 15f;

    public static TheoryData<int> Maps()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SceneIds.MapCount; i++) data.Add(i);
        return data;
    }

    /// <summary>
    /// Loaded on first use and in map order, which the comparison of neighbours relies on. The
    /// tests only read these levels, and must not change them, since they are shared.
    /// </summary>
    static readonly Lazy<LevelData[]> all = new(() =>
        Enumerable.Range(0, SceneIds.MapCount).Select(LevelLoader.LoadBuiltIn).ToArray());

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_LoadsWithWallsCoveringExactlyItsWallCells(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);

        LevelAssert.WallsCoverExactlyTheWallCells(level);
        // The maps run long from the start to the far guard, one room after another: deeper than they are wide.
        Assert.True(level.Width <= 120.001f && level.Depth <= 160.001f, $"map {map} is {level.Width} x {level.Depth} units");
        // Boxes must cover more than two cells on average: 100 wall cells allow at most 49 boxes.
        Assert.True(level.Walls.Length * 2 < level.Grid.Sum(r => r.Count(c => c == LevelLegend.Wall)), "walls should merge into long boxes");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_EveryOpponentAndPatrolPointIsReachableOnTheBakedNavigationGrid(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);
        var (scene, _) = LevelBuilderTests.Build(level);
        // The bake has to follow the build, so that walls and props are in the scene, and come
        // before the probe asks for a path.
        scene.Navigation.Bake(level.Min, level.Max);
        var probe = scene.Create("probe").AddComponent<NavAgent>();
        var corners = new List<Vector3>();

        // A soldier's own position goes in front of its patrol points, so each place it stands or
        // walks to is tried.
        var targets = level.Soldiers.SelectMany(s => s.Patrol.Prepend(s.Position).Select(p => (What: $"soldier {s.Letter}", At: p)))
            .Concat(level.Zombies.Select(z => (What: "zombie", At: z.Position)));
        foreach (var (what, at) in targets)
        {
            // Back to the start for each target; otherwise a path would begin where the last check
            // left the probe.
            Assert.True(probe.Warp(level.PlayerStart));
            Assert.True(probe.SetDestination(at));
            Assert.True(probe.CopyPathCorners(corners) > 0);
            var end = corners[^1];
            // A path may stop short of a blocked target, so having corners is not enough: its last
            // one must lie within 1 unit. Height is left out, as only the ground position matters.
            float miss = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(at.X, at.Z));
            Assert.True(miss < 1f, $"map {map}: {what} at {at} cannot be reached from the start (the path ends {miss:0.0} units away)");
        }
        Assert.True(scene.Navigation.IsWalkable(level.PlayerStart), $"map {map}: the player's start is not walkable");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_PlayerCannotWalkOffTheGrid(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);
        var reach = LevelAssert.ReachableCells(level);

        // Only the outermost rows and columns matter: if none of their cells can be reached from
        // within, the player has no way past the border.
        for (int r = 0; r < level.Rows; r++)
            for (int c = 0; c < level.Columns; c++)
                if (r == 0 || c == 0 || r == level.Rows - 1 || c == level.Columns - 1)
                    Assert.False(reach[r, c], $"map {map}: edge cell {c},{r} is open to the player");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_NoOpponentStartsNearThePlayer(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);

        foreach (var p in level.Soldiers.Select(s => s.Position).Concat(level.Zombies.Select(z => z.Position)))
            Assert.True(Vector3.Distance(p, level.PlayerStart) >= MinStartDistance, $"map {map}: opponent at {p} is within {MinStartDistance} units of the start");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_EverySoldierHasAPatrolAndCoverStandsNearTheStart(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);

        Assert.All(level.Soldiers, s => Assert.NotEmpty(s.Patrol));
        // The cover must lie within 12 units, nearer than the 15 that opponents keep, so the
        // player can get behind something before meeting one.
        Assert.Contains(level.Props, p => p.Kind.IsSolid() && Vector3.Distance(p.Position, level.PlayerStart) < 12f);
    }

    /// <summary>Farthest a soldier engages from, in units: one whose round lies wholly beyond it is seen on patrol.</summary>
    const float EngagementReach = 54f;

    [Theory]
    [MemberData(nameof(Maps))]
    public void BuiltInMap_HasASoldierWhoseRoundLiesBeyondEngagementRange(int map)
    {
        var level = LevelLoader.LoadBuiltIn(map);
        var start = level.PlayerStart;
        // One such soldier is enough, but its post and its whole round must lie beyond 54: a
        // single patrol point at 50 rules it out. All is also true for an empty patrol, which the
        // patrol test excludes.
        Assert.Contains(level.Soldiers, s => Flat(s.Position, start) > EngagementReach && s.Patrol.All(p => Flat(p, start) > EngagementReach));
    }

    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void BuiltInMaps_GrowInSizeAndOpponentsFromAnEasyYardToTwentyFive()
    {
        var maps = all.Value;

        // The first map teaches: two guards and the first grave, one at a time.
        Assert.InRange(maps[0].Zombies.Length, 0, 1);
        Assert.InRange(maps[0].Soldiers.Length, 2, 3);
        Assert.InRange(maps[^1].OpponentCount, 20, 25);
        // Starts at index 2 because the first two maps may go without zombies.
        for (int i = 2; i < maps.Length; i++) Assert.NotEmpty(maps[i].Zombies);
        for (int i = 1; i < maps.Length; i++)
        {
            // Opponents must strictly increase from map to map, while the area may stay equal but
            // not shrink.
            Assert.True(maps[i].OpponentCount > maps[i - 1].OpponentCount, $"map {i} has no more opponents than map {i - 1}");
            Assert.True(maps[i].Width * maps[i].Depth >= maps[i - 1].Width * maps[i - 1].Depth, $"map {i} is smaller than map {i - 1}");
        }
    }

    [Fact]
    public void BuiltInMaps_AreAllDifferent()
    {
        var maps = all.Value;

        Assert.Equal(maps.Length, maps.Select(m => m.Name).Distinct().Count());
        // The rows are joined into one text so that Distinct compares the cells and not the
        // collections' identity.
        Assert.Equal(maps.Length, maps.Select(m => string.Join("\n", m.Grid)).Distinct().Count());
        // The pair has to be unique, so two maps may share a ground colour if their walls differ.
        Assert.Equal(maps.Length, maps.Select(m => (m.Settings.Ground, m.Settings.Wall)).Distinct().Count());
    }
}
