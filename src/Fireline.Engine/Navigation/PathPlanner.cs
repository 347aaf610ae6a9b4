using System.Diagnostics;
using System.Numerics;

namespace Fireline.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/>: 8 neighbours, octile distance, an indexed binary heap, and per-cell buffers
/// that are stamped per search instead of cleared, so a search costs what it visits and allocates nothing once
/// the heap has grown. The cell path is then pulled tight by line of sight.
/// </summary>
/// <remarks>
/// The search runs backward, from the goal toward the agent, and its tree is kept: every closed cell then knows
/// its shortest way to that goal. The next agent heading for the same goal cell (a crowd after one target) reads
/// its path straight off the tree when its cell is closed, or else re-aims the open cells at itself and carries the
/// same search on until it is, within a budget; only a new goal or a blown budget starts a fresh search.
/// </remarks>
internal sealed class PathPlanner
{
    const float Diagonal = 1.41421356f;
    // A hair over 1 breaks ties toward the far end, which keeps the open set small on open ground.
    const float HeuristicWeight = 1.001f;
    // Carrying an old search on may cost this many times what the search first took (and at least MinBudget)
    // before a fresh one is cheaper.
    const int BudgetFactor = 2;
    const int MinBudget = 512;
    const int MaxOpenToReaim = 2048;
    const int ReaimCells = 8;

    readonly NavGrid grid;
    readonly Node[] nodes;
    int stamp;

    float[] heapKey;
    int[] heapCell;
    int heapCount;

    // The kept tree: its goal cell (-1 for none), the cell its heuristic aims at, and what it first cost.
    int treeGoal = -1;
    int aimX, aimZ;
    int treeBudget;

    int[] cells;
    int cellCount;
    Vector2[] candidates;

    public PathPlanner(NavGrid grid)
    {
        this.grid = grid;
        int n = grid.CellCount;
        nodes = new Node[n];
        // A search rarely holds more than a fraction of the grid open; sized at the bake, it does not grow in play.
        int heap = Math.Max(256, n / 2);
        heapKey = new float[heap];
        heapCell = new int[heap];
        // A path's cells and turning points likewise: room for a path that crosses the grid and back twice, so a far
        // chaser's long path in play makes nothing new.
        int along = Math.Max(256, 4 * (grid.Width + grid.Depth));
        cells = new int[along];
        candidates = new Vector2[along];
    }

    /// <summary>Cells the last plan took off the heap (0 when it read its path off the kept tree).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the cell path from <paramref name="start"/> to <paramref name="goal"/> (both walkable, same region) and
    /// appends its smoothed corners, from <paramref name="from"/> (a point in the start cell) to
    /// <paramref name="target"/> (a point in the goal cell), to <paramref name="path"/>; the first corner
    /// appended is the first one after <paramref name="from"/>. False when there is no path.
    /// </summary>
    public bool Plan(int start, int goal, Vector2 from, Vector2 target, NavPath path)
    {
        LastExpanded = 0;
        bool fresh = goal != treeGoal;
        if (!fresh && nodes[start].Closed != stamp)
        {
            // A large open set costs more to re-aim than a new search would.
            fresh = heapCount > MaxOpenToReaim;
            if (!fresh)
            {
                int w = grid.Width;
                int sz = start / w, sx = start - sz * w;
                // Near the old aim the old keys still lead the search well enough; re-aiming costs the whole open set.
                if (Math.Max(Math.Abs(sx - aimX), Math.Abs(sz - aimZ)) > ReaimCells) Reaim(start);
                fresh = !Extend(start, treeBudget);
            }
        }
        if (fresh)
        {
            int before = LastExpanded;
            NewTree(goal, start);
            if (!Extend(start, int.MaxValue))
            {
                treeGoal = -1;
                return false;
            }
            treeBudget = Math.Max(MinBudget, BudgetFactor * (LastExpanded - before));
        }

        cellCount = 0;
        for (int c = start; c >= 0; c = nodes[c].Parent)
        {
            if (cellCount == cells.Length) Array.Resize(ref cells, cells.Length * 2);
            cells[cellCount++] = c;
        }
        Debug.Assert(cells[cellCount - 1] == goal);
        Smooth(from, target, path);
        return true;
    }

    void NewTree(int goal, int aim)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        int w = grid.Width;
        aimZ = aim / w;
        aimX = aim - aimZ * w;
        treeGoal = goal;
        heapCount = 0;
        nodes[goal].Seen = stamp;
        nodes[goal].Cost = 0;
        nodes[goal].Parent = -1;
        Push(Heuristic(goal % w, goal / w, aimX, aimZ), goal);
    }

    /// <summary>
    /// Points the kept search at a new cell: every open cell's key is worked out again with the heuristic toward
    /// <paramref name="aim"/> and the heap rebuilt. Closed cells keep their exact costs, so the search stays correct.
    /// </summary>
    void Reaim(int aim)
    {
        int w = grid.Width;
        aimZ = aim / w;
        aimX = aim - aimZ * w;
        for (int i = 0; i < heapCount; i++)
        {
            int c = heapCell[i];
            int cz = c / w;
            heapKey[i] = nodes[c].Cost + Heuristic(c - cz * w, cz, aimX, aimZ);
        }
        for (int i = heapCount / 2 - 1; i >= 0; i--) SiftDown(i, heapKey[i], heapCell[i]);
    }

    /// <summary>
    /// Expands the kept tree until <paramref name="start"/> is closed. Every closed cell's cost is its exact
    /// distance to the goal (the heuristic is consistent for any aim), so it does not matter that the aim was
    /// another agent's cell. False when the start was not reached within <paramref name="budget"/> expansions
    /// or the open set ran dry.
    /// </summary>
    bool Extend(int start, int budget)
    {
        int w = grid.Width;
        int expanded = 0;
        while (heapCount > 0)
        {
            if (nodes[start].Closed == stamp) break;
            if (expanded >= budget)
            {
                LastExpanded += expanded;
                return false;
            }
            int c = Pop();
            nodes[c].Closed = stamp;
            expanded++;
            int cz = c / w, cx = c - cz * w;
            float baseCost = nodes[c].Cost;
            for (int m = grid.MovesOf(c); m != 0; m &= m - 1)
            {
                int d = BitOperations.TrailingZeroCount(m);
                int n = c + grid.Offset(d);
                if (nodes[n].Closed == stamp) continue;
                float g = baseCost + (d < 4 ? 1f : Diagonal);
                bool known = nodes[n].Seen == stamp;
                if (known && g >= nodes[n].Cost) continue;
                nodes[n].Cost = g;
                nodes[n].Parent = c;
                float key = g + Heuristic(cx + NavGrid.StepX[d], cz + NavGrid.StepZ[d], aimX, aimZ);
                if (known) DecreaseKey(n, key);
                else
                {
                    nodes[n].Seen = stamp;
                    Push(key, n);
                }
            }
        }
        LastExpanded += expanded;
        return nodes[start].Closed == stamp;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz);
        return (dx + dz + (Diagonal - 2f) * lo) * HeuristicWeight;
    }

    /// <summary>
    /// String pulling over the cell path's turning points. Consecutive points see each other (a straight run of
    /// cells, or a point and its own cell's centre), so from each kept corner the farthest point it sees can be
    /// looked for by galloping then halving, and every leg kept has been checked.
    /// </summary>
    void Smooth(Vector2 from, Vector2 target, NavPath path)
    {
        int n = 0;
        AddCandidate(ref n, from);
        AddCandidate(ref n, grid.CellCentre(cells[0]));
        int w = grid.Width;
        for (int i = 1; i < cellCount - 1; i++)
        {
            int a = cells[i - 1], b = cells[i], c = cells[i + 1];
            int az = a / w, bz = b / w, cz = c / w;
            int inX = b - bz * w - (a - az * w), outX = c - cz * w - (b - bz * w);
            if (inX != outX || bz - az != cz - bz) AddCandidate(ref n, grid.CellCentre(b));
        }
        if (cellCount > 1) AddCandidate(ref n, grid.CellCentre(cells[cellCount - 1]));
        AddCandidate(ref n, target);

        int first = path.Count;
        int last = n - 1;
        int at = 0;
        while (at < last)
        {
            var anchor = candidates[at];
            int seen = at + 1;
            int step = 1;
            int blocked = last + 1;
            while (seen < last)
            {
                int probe = Math.Min(at + 2 * step, last);
                if (!grid.LineWalkable(anchor, candidates[probe]))
                {
                    blocked = probe;
                    break;
                }
                seen = probe;
                step *= 2;
            }
            while (blocked - seen > 1)
            {
                int mid = (seen + blocked) >> 1;
                if (grid.LineWalkable(anchor, candidates[mid])) seen = mid;
                else blocked = mid;
            }
            if (seen < last) path.Add(candidates[seen]);
            at = seen;
        }
        path.Add(target);
        Tighten(from, path, first);
    }

    /// <summary>
    /// Corners kept at cell centres round every bend half a cell wide; move each to the corner of its cell that
    /// faces the obstacle it bends around, where both of its legs still see it.
    /// </summary>
    void Tighten(Vector2 from, NavPath path, int first)
    {
        float half = grid.CellSize * 0.5f;
        float inset = grid.CellSize * 1e-3f;
        for (int i = first; i < path.Count - 1; i++)
        {
            var corner = path[i];
            var away = grid.BoundaryNormalAt(corner);
            if (away == Vector2.Zero) continue;
            var shift = new Vector2(
                MathF.Abs(away.X) > 0.2f ? -MathF.Sign(away.X) * (half - inset) : 0f,
                MathF.Abs(away.Y) > 0.2f ? -MathF.Sign(away.Y) * (half - inset) : 0f);
            var moved = corner + shift;
            var before = i == first ? from : path[i - 1];
            if (grid.LineWalkable(before, moved) && grid.LineWalkable(moved, path[i + 1])) path.Set(i, moved);
        }
    }

    void AddCandidate(ref int n, Vector2 p)
    {
        if (n == candidates.Length) Array.Resize(ref candidates, n * 2);
        candidates[n++] = p;
    }

    /// <summary>Search state of one cell; Seen and Closed hold the stamp of the search that set them.</summary>
    struct Node
    {
        public float Cost;
        public int Parent;
        public int Seen;
        public int Closed;
        public int HeapIndex;
    }

    // ---- indexed binary min-heap of (key, cell); nodes[cell].HeapIndex is the cell's slot while it is open ----

    void Push(float key, int cell)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapCount * 2);
            Array.Resize(ref heapCell, heapCount * 2);
        }
        SiftUp(heapCount++, key, cell);
    }

    void DecreaseKey(int cell, float key) => SiftUp(nodes[cell].HeapIndex, key, cell);

    void SiftUp(int i, float key, int cell)
    {
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heapKey[up] <= key) break;
            heapKey[i] = heapKey[up];
            heapCell[i] = heapCell[up];
            nodes[heapCell[i]].HeapIndex = i;
            i = up;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
        nodes[cell].HeapIndex = i;
    }

    int Pop()
    {
        int top = heapCell[0];
        int last = --heapCount;
        if (last > 0) SiftDown(0, heapKey[last], heapCell[last]);
        return top;
    }

    /// <summary>Settles (key, cell) into the heap from slot <paramref name="i"/> downward.</summary>
    void SiftDown(int i, float key, int cell)
    {
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= key) break;
            heapKey[i] = heapKey[child];
            heapCell[i] = heapCell[child];
            nodes[heapCell[i]].HeapIndex = i;
            i = child;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
        nodes[cell].HeapIndex = i;
    }
}
