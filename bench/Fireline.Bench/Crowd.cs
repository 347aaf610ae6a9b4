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

    /// <summary>
    /// How far the rings reach out for a crowd of <paramref name="count"/>: 1 up to 1,000, then with the square root
    /// of the crowd, up to 2 (the outer soldiers 92 units out, inside the 200 x 200 map). Past 1,000 the same rings
    /// would pack the crowd solid around the soldier, and a jammed crowd stands still.
    /// </summary>
    public static float Reach(int count) => Math.Clamp(MathF.Sqrt(count / 1000f), 1f, 2f);

    /// <summary>Adds the opponents to the map being played; call inside the battle's build. Returns them.</summary>
    public static Opponent[] AddOpponents(Scene scene, LevelData level, int count)
    {
        var templates = scene.FindByName(BattleTemplates.ObjectName)!.GetComponent<BattleTemplates>()!;
        int played = scene.Runtime.Store.Get("LEVEL_PLAY");
        var map = scene.FindByName($"Map {played:D2}")!;
        var centre = level.PlayerStart;
        float reach = Reach(count);
        var made = new Opponent[count];
        int zombies = count / 2;
        int k = 0;
        foreach (var at in Spread(level, centre, 6f * reach, 28f * reach, zombies))
            made[k++] = OpponentSpawner.SpawnZombie(scene, map, new ZombieSpawn(at, Facing(at, centre)), level.Settings.Ground, templates);
        foreach (var at in Spread(level, centre, 30f * reach, 46f * reach, count - zombies))
        {
            var spawn = new SoldierSpawn((char)('A' + (k - zombies) % 14), at, Facing(at, centre), ImmutableArray<Vector3>.Empty);
            made[k++] = OpponentSpawner.SpawnSoldier(scene, map, spawn, templates);
        }
        return made;
    }

    /// <summary>
    /// For a crowd spread past the game's rings (see <see cref="Reach"/>): every zombie wakes within its ring and every
    /// soldier engages from its own, however far out. Call before each frame; a crowd of up to 1,000 is left as the
    /// game made it.
    /// </summary>
    public static void Engage(Opponent[] crowd, float reach)
    {
        if (reach <= 1f) return;
        int zombieRange = (int)MathF.Ceiling(28f * reach) + 4, soldierRange = (int)MathF.Ceiling(46f * reach) + 4;
        foreach (var o in crowd)
        {
            int range = o is ControllerZombie ? zombieRange : soldierRange;
            if (o.maxdis < range) o.maxdis = range;
        }
    }

    /// <summary>
    /// The crowd's mean ground speed, in units per second, of the opponents standing: the ground each covered in every
    /// second of frames, start to end, so a crowd that only jostles in place reads about 0.
    /// </summary>
    public sealed class Motion(Opponent[] crowd)
    {
        const int Window = 60;
        readonly Vector3[] last = new Vector3[crowd.Length];
        double distance;
        long samples;
        int frames;

        /// <summary>Called once per frame; <paramref name="first"/> on the first measured frame.</summary>
        public void Sample(bool first)
        {
            if (!first && ++frames % Window != 0) return;
            for (int i = 0; i < crowd.Length; i++)
            {
                var o = crowd[i];
                if (!o.Owner.Exists) continue;
                var at = o.Transform.Position;
                if (!first && o.live > 0)
                {
                    distance += MathF.Sqrt((at.X - last[i].X) * (at.X - last[i].X) + (at.Z - last[i].Z) * (at.Z - last[i].Z));
                    samples++;
                }
                last[i] = at;
            }
        }

        public double MeanSpeed(float dt) => samples == 0 ? 0 : distance / samples / (Window * dt);
    }

    /// <summary>
    /// What a crowd costs at the least: the same opponents on the same rings as plain arrays (struct of arrays), each
    /// frame sorted by counting into a grid of 1-unit cells, steered toward the soldier (the zombies up to 1.5 units
    /// from it, the soldiers until they stand in their band, 30 units out), pushed apart from every neighbour within
    /// 1 unit in the 3 x 3 cells around it, and moved. No scripts, no physics, no animation: the bound a crowd's frame
    /// is measured against.
    /// </summary>
    public sealed class PlainCrowd
    {
        const float Speed = 3.5f, Acceleration = 8f, Diameter = 1f;
        readonly float[] x, z, vx, vz, px, pz, stop;
        readonly int[] cellStart, order, cellOf;
        readonly int side;
        readonly float originX, originZ;
        readonly Vector3 target;

        public PlainCrowd(LevelData level, int count)
        {
            target = level.PlayerStart;
            var points = new List<Vector3>(count);
            float reach = Reach(count);
            points.AddRange(Spread(level, target, 6f * reach, 28f * reach, count / 2));
            points.AddRange(Spread(level, target, 30f * reach, 46f * reach, count - count / 2));
            x = new float[count]; z = new float[count]; vx = new float[count]; vz = new float[count];
            px = new float[count]; pz = new float[count]; stop = new float[count];
            for (int i = 0; i < count; i++) (x[i], z[i], stop[i]) = (points[i].X, points[i].Z, i < count / 2 ? 1.5f : 30f);
            side = Cells * 3;
            originX = target.X - side / 2f;
            originZ = target.Z - side / 2f;
            cellStart = new int[side * side + 1];
            order = new int[count];
            cellOf = new int[count];
        }

        public int Count => x.Length;

        public void Step(float dt)
        {
            int n = x.Length;
            // Counting sort into the cells.
            Array.Clear(cellStart);
            for (int i = 0; i < n; i++)
            {
                int cx = Math.Clamp((int)(x[i] - originX), 0, side - 1), cz = Math.Clamp((int)(z[i] - originZ), 0, side - 1);
                int cell = cz * side + cx;
                cellOf[i] = cell;
                cellStart[cell + 1]++;
            }
            for (int c = 0; c < side * side; c++) cellStart[c + 1] += cellStart[c];
            for (int i = 0; i < n; i++) order[cellStart[cellOf[i]]++] = i;
            for (int c = side * side; c > 0; c--) cellStart[c] = cellStart[c - 1];
            cellStart[0] = 0;

            // Steering toward the soldier, and the pushes of the neighbours within reach.
            float blend = Math.Min(1f, Acceleration * dt);
            for (int i = 0; i < n; i++)
            {
                float dx = target.X - x[i], dz = target.Z - z[i];
                float d = MathF.Sqrt(dx * dx + dz * dz);
                float wantX = 0, wantZ = 0;
                if (d > stop[i])
                {
                    wantX = dx / d * Speed;
                    wantZ = dz / d * Speed;
                }
                vx[i] += (wantX - vx[i]) * blend;
                vz[i] += (wantZ - vz[i]) * blend;

                float pushX = 0, pushZ = 0;
                int home = cellOf[i], hx = home % side, hz = home / side;
                for (int rz = Math.Max(0, hz - 1); rz <= Math.Min(side - 1, hz + 1); rz++)
                {
                    int from = cellStart[rz * side + Math.Max(0, hx - 1)], to = cellStart[rz * side + Math.Min(side - 1, hx + 1) + 1];
                    for (int k = from; k < to; k++)
                    {
                        int j = order[k];
                        if (j == i) continue;
                        float ox = x[i] - x[j], oz = z[i] - z[j];
                        float dd = ox * ox + oz * oz;
                        if (dd >= Diameter * Diameter || dd < 1e-12f) continue;
                        float dist = MathF.Sqrt(dd), overlap = (Diameter - dist) * 0.5f / dist;
                        pushX += ox * overlap;
                        pushZ += oz * overlap;
                    }
                }
                px[i] = pushX;
                pz[i] = pushZ;
            }

            // Integration.
            for (int i = 0; i < n; i++)
            {
                x[i] += vx[i] * dt + px[i];
                z[i] += vz[i] * dt + pz[i];
            }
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
