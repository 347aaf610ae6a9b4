using System.Collections.Immutable;
using System.Numerics;
using System.Text;
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Content.Levels;
using Fireline.Game.Opponents;

namespace Fireline.Bench;

/// <summary>
/// The scaling battle: a flat 200 x 200 map (80 x 80 cells of 2.5 units, the largest grid a level may have) with a
/// dozen walls, the player's soldier in the middle, and N opponents, half zombies and half enemy soldiers, all
/// engaged from the first frames: zombies lie 6 to 28 units out, inside their wake range (30), soldiers 30 to 46
/// units out, inside their engagement range (50). A level file places one zombie per cell and at most fourteen
/// soldiers, so the opponents are made by the opponents' own spawner into the played map's root, inside the
/// battle's build, as the battle makes a level's opponents.
/// </summary>
public static class Crowd
{
    const int Cells = 80;

    public static LevelData Level()
    {
        var grid = new char[Cells, Cells];
        for (int r = 0; r < Cells; r++)
            for (int c = 0; c < Cells; c++)
                grid[r, c] = r == 0 || c == 0 || r == Cells - 1 || c == Cells - 1 ? '#' : '.';
        foreach (var (r0, c0, r1, c1) in Walls())
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) grid[r, c] = '#';
        grid[Cells / 2, Cells / 2] = '@';

        var text = new StringBuilder();
        text.AppendLine("name = Crowd");
        text.AppendLine("cell = 2.5");
        text.AppendLine("grid");
        for (int r = 0; r < Cells; r++)
        {
            for (int c = 0; c < Cells; c++) text.Append(grid[r, c]);
            text.AppendLine();
        }
        text.AppendLine("end");
        return LevelLoader.Parse(text.ToString(), "crowd.txt");
    }

    /// <summary>Adds the opponents to the map being played; call inside the battle's build.</summary>
    public static void AddOpponents(Scene scene, LevelData level, int count)
    {
        var templates = scene.FindByName(BattleTemplates.ObjectName)!.GetComponent<BattleTemplates>()!;
        int played = scene.Runtime.Store.Get("LEVEL_PLAY");
        var map = scene.FindByName($"Map {played:D2}")!;
        var centre = level.PlayerStart;
        int zombies = count / 2;
        int k = 0;
        foreach (var at in Spread(level, centre, 6f, 28f, zombies))
            OpponentSpawner.SpawnZombie(scene, map, new ZombieSpawn(at, Facing(at, centre)), level.Settings.Ground);
        foreach (var at in Spread(level, centre, 30f, 46f, count - zombies))
        {
            var spawn = new SoldierSpawn((char)('A' + k++ % 14), at, Facing(at, centre), ImmutableArray<Vector3>.Empty);
            OpponentSpawner.SpawnSoldier(scene, map, spawn, templates);
        }
    }

    static float Facing(Vector3 at, Vector3 centre) => MathF.Atan2(centre.X - at.X, centre.Z - at.Z) * 180f / MathF.PI;

    /// <summary>
    /// <paramref name="count"/> points spread evenly over the ring between the two radii (a sunflower pattern),
    /// each on an open cell; points falling on a wall are passed over.
    /// </summary>
    static List<Vector3> Spread(LevelData level, Vector3 centre, float inner, float outer, int count)
    {
        var points = new List<Vector3>(count);
        if (count == 0) return points;
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int tries = count; points.Count < count; tries += Math.Max(1, count / 8))
        {
            points.Clear();
            for (int i = 0; i < tries && points.Count < count; i++)
            {
                float t = (i + 0.5f) / tries;
                float radius = MathF.Sqrt(inner * inner + t * (outer * outer - inner * inner));
                var at = centre + new Vector3(MathF.Cos(i * golden), 0, MathF.Sin(i * golden)) * radius;
                if (level.TryGetCell(at, out int column, out int row) && level.Grid[row][column] == '.') points.Add(at);
            }
        }
        return points;
    }

    /// <summary>A dozen wall blocks (rows and columns inclusive), none on the middle, some among the opponents.</summary>
    static IEnumerable<(int, int, int, int)> Walls()
    {
        yield return (14, 14, 15, 27);
        yield return (14, 52, 15, 65);
        yield return (64, 14, 65, 27);
        yield return (64, 52, 65, 65);
        yield return (28, 6, 51, 7);
        yield return (28, 72, 51, 73);
        yield return (26, 37, 27, 43);
        yield return (53, 37, 54, 43);
        yield return (37, 26, 43, 27);
        yield return (37, 53, 43, 54);
        yield return (33, 33, 34, 35);
        yield return (46, 45, 47, 47);
    }
}
