using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;

namespace Fireline.Game.Autoplay;

/// <summary>
/// The demo bot's own map of where a soldier can walk: a coarse grid sampled from the scene's navigation once per
/// battle, searched with A* and straightened where the straight line is walkable. The bot plans with it as a
/// player plans with their eyes; the game's own agents are never asked.
/// </summary>
internal sealed class BotPaths
{
    const float Cell = 1f;
    const float Sqrt2 = 1.41421356f;

    // Constant data in the assembly: static arrays would be made the first time a search reaches them, in play.
    static ReadOnlySpan<int> StepX => [1, -1, 0, 0, 1, 1, -1, -1];
    static ReadOnlySpan<int> StepZ => [0, 0, 1, -1, 1, -1, 1, -1];

    readonly NavigationSystem navigation;
    readonly float minX, minZ;
    readonly int width, depth;
    readonly bool[] walkable;
    readonly float[] cost;
    readonly int[] from;
    readonly int[] visit;
    readonly PriorityQueue<int, float> open = new();
    readonly float[] danger;
    readonly int[] dangerStamp;
    int dangerEpoch = 1;
    readonly List<Vector3> path = new();
    int stamp;

    BotPaths(NavigationSystem navigation, Vector3 min, Vector3 max)
    {
        this.navigation = navigation;
        minX = min.X;
        minZ = min.Z;
        width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / Cell));
        depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / Cell));
        int n = width * depth;
        walkable = new bool[n];
        cost = new float[n];
        from = new int[n];
        visit = new int[n];
        danger = new float[n];
        dangerStamp = new int[n];
        // Searches in play then never grow them.
        open.EnsureCapacity(n);
        path.EnsureCapacity(n);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                walkable[z * width + x] = navigation.IsWalkable(Centre(x, z));
    }

    /// <summary>The grid over the scene's ground, or null when the scene has none.</summary>
    public static BotPaths? For(Scene scene)
    {
        var ground = scene.FindWithTag(Tags.Ground);
        if (ground == null || !scene.Navigation.IsBaked) return null;
        var box = ground.GetComponent<Engine.Physics.Collider>();
        if (box == null || !box.TryGetWorldBounds(out var min, out var max)) return null;
        return new BotPaths(scene.Navigation, min, max);
    }

    /// <summary>The corners of the last path found, from the start (excluded) to the goal.</summary>
    public IReadOnlyList<Vector3> Path => path;

    public bool IsWalkable(Vector3 p) => Index(p) is int i and >= 0 && walkable[i];

    public bool IsSegmentWalkable(Vector3 a, Vector3 b) => navigation.IsSegmentWalkable(a, b);

    /// <summary>Forgets the danger of every cell: the opponents have moved, or died.</summary>
    public void ForgetDanger()
    {
        if (++dangerEpoch == int.MaxValue)
        {
            Array.Clear(dangerStamp);
            dangerEpoch = 1;
        }
    }

    /// <summary>The danger of the cell at <paramref name="p"/> as <paramref name="eyes"/> rate it, remembered until <see cref="ForgetDanger"/>.</summary>
    public float DangerAt(Vector3 p, IDangerSource eyes)
    {
        int i = Index(p);
        return i < 0 ? 0f : Danger(i, eyes);
    }

    float Danger(int cell, IDangerSource eyes)
    {
        if (dangerStamp[cell] != dangerEpoch)
        {
            dangerStamp[cell] = dangerEpoch;
            danger[cell] = eyes.DangerAt(Centre(cell % width, cell / width));
        }
        return danger[cell];
    }

    /// <summary>
    /// Plans from <paramref name="start"/> to <paramref name="goal"/>; false when the goal cannot be reached. With
    /// <paramref name="eyes"/>, each unit walked through a dangerous cell costs <paramref name="weight"/> more per unit of
    /// danger, so the way goes round the opponents' lines of fire, and the straight line is only taken when it is safe.
    /// </summary>
    public bool Plan(Vector3 start, Vector3 goal, IDangerSource? eyes = null, float weight = 0f)
    {
        path.Clear();
        if (navigation.IsSegmentWalkable(start, goal) && (eyes == null || SafeLine(start, goal, eyes)))
        {
            path.Add(goal);
            return true;
        }
        // A goal off the walkable ground (an opponent pressed against a wall, say) is planned to the open cell beside it.
        int s = Nearest(start), g = Nearest(goal);
        if (s < 0 || g < 0) return false;
        if (g != Index(goal)) goal = Centre(g % width, g / width);
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visit);
            stamp = 1;
        }
        open.Clear();
        Visit(s, 0f, -1);
        open.Enqueue(s, Heuristic(s, g));
        while (open.TryDequeue(out int c, out _))
        {
            if (c == g) return Trace(start, g, goal, eyes);
            int cx = c % width, cz = c / width;
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + StepX[k], nz = cz + StepZ[k];
                if ((uint)nx >= (uint)width || (uint)nz >= (uint)depth) continue;
                int n = nz * width + nx;
                if (!walkable[n]) continue;
                // No corner cutting: a diagonal step needs both of its sides free.
                if (k >= 4 && (!walkable[cz * width + nx] || !walkable[nz * width + cx])) continue;
                float step = k >= 4 ? Sqrt2 : 1f;
                float next = cost[c] + step * (eyes == null ? 1f : 1f + weight * Danger(n, eyes));
                if (visit[n] == stamp && cost[n] <= next) continue;
                Visit(n, next, c);
                open.Enqueue(n, next + Heuristic(n, g));
            }
        }
        return false;
    }

    /// <summary>Length of the last path found, from <paramref name="start"/>.</summary>
    public float Length(Vector3 start)
    {
        float total = 0f;
        var at = start;
        foreach (var p in path)
        {
            total += Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(p.X, p.Z));
            at = p;
        }
        return total;
    }

    void Visit(int cell, float c, int parent)
    {
        visit[cell] = stamp;
        cost[cell] = c;
        from[cell] = parent;
    }

    bool Trace(Vector3 start, int goalCell, Vector3 goal, IDangerSource? eyes)
    {
        for (int c = from[goalCell]; c >= 0; c = from[c]) path.Add(Centre(c % width, c / width));
        path.Reverse();
        if (path.Count > 0) path.RemoveAt(0);
        path.Add(goal);
        // Straighten: from each kept corner, jump to the farthest corner in plain sight (and, with eyes, out of theirs).
        int write = 0;
        var at = start;
        int i = 0;
        while (i < path.Count)
        {
            int far = i;
            for (int j = path.Count - 1; j > i; j--)
            {
                if (navigation.IsSegmentWalkable(at, path[j]) && (eyes == null || SafeLine(at, path[j], eyes)))
                {
                    far = j;
                    break;
                }
            }
            path[write++] = path[far];
            at = path[far];
            i = far + 1;
        }
        path.RemoveRange(write, path.Count - write);
        return true;
    }

    /// <summary>No cell along the straight line is more dangerous than its ends.</summary>
    bool SafeLine(Vector3 a, Vector3 b, IDangerSource eyes)
    {
        float worst = MathF.Max(DangerAt(a, eyes), DangerAt(b, eyes));
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = (int)MathF.Ceiling(length / Cell);
        for (int k = 1; k < steps; k++)
            if (DangerAt(Vector3.Lerp(a, b, k / (float)steps), eyes) > worst) return false;
        return true;
    }

    float Heuristic(int a, int b)
    {
        float dx = MathF.Abs(a % width - b % width), dz = MathF.Abs(a / width - b / width);
        return MathF.Max(dx, dz) + (Sqrt2 - 1f) * MathF.Min(dx, dz);
    }

    Vector3 Centre(int x, int z) => new(minX + (x + 0.5f) * Cell, 0f, minZ + (z + 0.5f) * Cell);

    int Index(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - minX) / Cell), z = (int)MathF.Floor((p.Z - minZ) / Cell);
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth) return -1;
        return z * width + x;
    }

    /// <summary>The middle of the walkable cell at or nearest <paramref name="p"/>; <paramref name="p"/> itself when none is near.</summary>
    public Vector3 NearestOpen(Vector3 p)
    {
        int i = Nearest(p);
        return i < 0 ? p : Centre(i % width, i / width);
    }

    /// <summary>The walkable cell at <paramref name="p"/>, or the nearest one around it (a soldier brushing a wall).</summary>
    int Nearest(Vector3 p)
    {
        int i = Index(p);
        if (i >= 0 && walkable[i]) return i;
        int px = (int)MathF.Floor((p.X - minX) / Cell), pz = (int)MathF.Floor((p.Z - minZ) / Cell);
        for (int r = 1; r <= 3; r++)
            for (int dz = -r; dz <= r; dz++)
                for (int dx = -r; dx <= r; dx++)
                {
                    int x = px + dx, z = pz + dz;
                    if ((uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x]) return z * width + x;
                }
        return -1;
    }
}
