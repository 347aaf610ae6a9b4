using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Navigation;

/// <summary>
/// Pushes overlapping agents apart once per frame. Agents fall into square cells two radii wide, so each one only
/// looks at the 3 x 3 cells around it: the cost follows the number of agents, not its square. A crowd packed
/// closely enough is sorted into a plain array of cells, each cell's agents side by side; a scattered one is hashed
/// into buckets, which a bucket's agents reach one from another and which may hold other cells too. Both visit a
/// cell's agents in the same order (the later added first), so the pushes add up to the same sums to the last bit.
/// Pushes are worked out from the positions before any is applied, then applied through the grid so nobody is
/// pushed into a wall. Buffers grow with the crowd and are kept.
/// </summary>
internal sealed class AgentSeparation
{
    // What the pairs' test reads of an agent, side by side: a neighbour costs one read of memory, not one per
    // agent object and array.
    struct Member
    {
        public Vector2 Position;
        public int CellX, CellZ;
        public float Radius;
        public int Priority;
        // Hashed: the next member in the same bucket. Sorted: the member's cell, and in its copy by cell, its own index
        // (and CellX the cell's).
        public int Next;
    }

    // The transforms of the agents taking part in this run, by member index: the pushes are applied straight to them.
    Transform[] transformsIn = new Transform[64];
    Member[] members = new Member[64];
    Vector2[] push = new Vector2[64];
    // Each member's world height as gathered: a pushed agent keeps it, and nothing moves an agent between the two.
    float[] height = new float[64];
    int[] head = new int[128];

    // The sorted cells: for each cell of the crowd's extent (with a spare ring around it), where its agents start in
    // the copies by cell, cell c's at c + 1, with the end of them all after the last. Sized with the agents' buffers
    // for as many cells as the agents may sort into, so a crowd that packs together in play (and sorts for the first
    // time then) makes nothing new.
    const int MaxCells = 1 << 16;
    // Cells per agent beyond which the crowd is too scattered to be worth sorting.
    const int CellsPerAgent = 16;
    int[] cellStart = new int[CellsFor(64) + 2];
    // Copies of the members in cell order, each with its own index in Next: a cell's agents are read side by side.
    Member[] byCell = new Member[64];
    // What the rows' pass reads of the copies by cell, one array per field, so four agents are tested at once; a
    // vector's width longer than the copies (the widest taken), so a pass may read past the last agent.
    float[] cellX = new float[64 + Lanes], cellZ = new float[64 + Lanes], cellRadius = new float[64 + Lanes];
    const int Lanes = 8;
    int cellColumns;
    // All the agents of the run share one priority: every push is shared equally.
    bool equalShares;

    static int CellsFor(int agents) => Math.Min(CellsPerAgent * agents, MaxCells);

    /// <summary>Takes the hashed buckets even for a packed crowd; for checking the two give the same pushes.</summary>
    internal bool AlwaysHash { get; set; }

    /// <summary>Reads the rows four agents at a time even where eight are built in; for checking the narrow pass.</summary>
    internal bool NarrowRows { get; set; }

    /// <summary>The last run took the sorted cells (not the hashed buckets).</summary>
    internal bool LastRunSorted { get; private set; }

    /// <summary>Pairs that overlapped in the last run.</summary>
    public int LastOverlaps { get; private set; }

    public void Run(List<NavAgent> agents, NavigationSystem nav)
    {
        int n = Gather(agents, out float maxRadius);
        LastOverlaps = 0;
        LastRunSorted = false;
        if (n < 2) return;
        int overlaps = 0;
        LastRunSorted = !AlwaysHash && SortIntoCells(n, maxRadius);
        if (LastRunSorted)
        {
            // In cell order, not the agents' own: each push depends on the positions alone, and neighbours' cells are
            // read side by side.
            for (int k = 0; k < n; k++)
            {
                ref readonly var copy = ref byCell[k];
                push[copy.Next] = PushInCells(k, copy.CellX, ref overlaps);
            }
            // Every overlapping pair was seen from both its agents.
            overlaps /= 2;
        }
        else
        {
            int mask = Bucket(n, maxRadius);
            for (int i = 0; i < n; i++) push[i] = PushOn(i, mask, ref overlaps);
        }
        LastOverlaps = overlaps;
        Apply(n, nav);
        Array.Clear(transformsIn, 0, n);
    }

    /// <summary>Copies the agents that take part (acting, with a radius) and their ground positions; returns their count.</summary>
    int Gather(List<NavAgent> agents, out float maxRadius)
    {
        int n = 0;
        maxRadius = 0;
        equalShares = true;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.CanAct || a.Radius <= 0) continue;
            if (n == transformsIn.Length) Grow();
            var t = a.Transform;
            var p = t.Position;
            transformsIn[n] = t;
            ref var m = ref members[n];
            m.Position = new Vector2(p.X, p.Z);
            height[n] = p.Y;
            m.Radius = a.Radius;
            m.Priority = a.AvoidancePriority;
            if (m.Priority != members[0].Priority) equalShares = false;
            maxRadius = MathF.Max(maxRadius, a.Radius);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Sorts the first <paramref name="n"/> agents into cells two of the largest radii wide, each cell's from the
    /// highest index down; false, with nothing sorted, when the crowd spreads over too many cells for its number.
    /// </summary>
    bool SortIntoCells(int n, float maxRadius)
    {
        float inv = 1f / (2f * maxRadius);
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref var m = ref members[i];
            int cx = (int)MathF.Floor(m.Position.X * inv), cz = (int)MathF.Floor(m.Position.Y * inv);
            m.CellX = cx;
            m.CellZ = cz;
            x0 = Math.Min(x0, cx);
            x1 = Math.Max(x1, cx);
            z0 = Math.Min(z0, cz);
            z1 = Math.Max(z1, cz);
        }
        long columns = (long)x1 - x0 + 3, rows = (long)z1 - z0 + 3;
        long cells = columns * rows;
        if (cells > CellsFor(n)) return false;
        cellColumns = (int)columns;
        int count = (int)cells;
        Array.Clear(cellStart, 0, count + 1);
        // Each agent's cell, counted, then the counts summed into starts, then the agents placed in index order.
        for (int i = 0; i < n; i++)
        {
            ref var m = ref members[i];
            m.Next = (m.CellZ - z0 + 1) * cellColumns + (m.CellX - x0 + 1);
            cellStart[m.Next + 1]++;
        }
        for (int k = 1; k <= count; k++) cellStart[k] += cellStart[k - 1];
        // Each cell filled from its end (kept one slot on, where the sums left it), so its agents lie from the last
        // added to the first: the order the pushes are summed in, which a row's pass then reads straight through.
        // Once filled, cell c starts at cellStart[c + 1] and ends where the next starts.
        cellStart[count + 1] = n;
        for (int i = 0; i < n; i++)
        {
            int k = --cellStart[members[i].Next + 1];
            ref var copy = ref byCell[k];
            copy = members[i];
            // The copy's cell, by index (its own cell's coordinates are not read again), and its agent.
            copy.CellX = members[i].Next;
            copy.Next = i;
            cellX[k] = copy.Position.X;
            cellZ[k] = copy.Position.Y;
            cellRadius[k] = copy.Radius;
        }
        return true;
    }

    // Most agents a row of three cells may hold that PushInCells takes in one pass (one bit each); a row more crowded
    // than that (only ever seen in tests that pile agents on one spot) goes cell by cell.
    const int RowPass = 64;

    // A row pass's pushes at a full share and distances, by place in the row (a vector's width to spare).
    readonly float[] lanePushX = new float[RowPass + Lanes], lanePushZ = new float[RowPass + Lanes], laneDist = new float[RowPass + Lanes];

    /// <summary>
    /// As <see cref="PushOn"/>, for the agent copied at <paramref name="self"/> by cell, in <paramref name="cell"/>,
    /// from the sorted cells. A row's three cells lie side by side in the copies by cell, each cell's agents from the
    /// last added back, so reading a row straight through meets the agents in the order the pushes are summed in.
    /// Each row is read in one pass, eight or four agents at a time, that marks who is near enough; the pushes of
    /// those are then added in that order. The test is the scalar one lane by lane, and the pushes are worked out in
    /// plain floats with the same operations in the same order as <see cref="AddPush"/>: the same sums to the last bit.
    /// Every agent near enough, but itself, is counted into <paramref name="overlaps"/> (each pair twice, from both).
    /// </summary>
    Vector2 PushInCells(int self, int cell, ref int overlaps)
    {
        ref readonly var me = ref byCell[self];
        float sx = me.Position.X, sz = me.Position.Y, radius = me.Radius;
        float tx = 0f, tz = 0f;
        int counted = 0;
        var starts = cellStart;
        var cells = byCell;
        for (int dz = -1; dz <= 1; dz++)
        {
            int row = cell + dz * cellColumns;
            int begin = starts[row], end = starts[row + 3];
            if (end - begin > RowPass)
            {
                for (int k = begin; k < end; k++)
                {
                    if (k == self || !Overlaps(cells[k], sx, sz, radius)) continue;
                    counted++;
                    AddPushOf(me, k, ref tx, ref tz);
                }
                continue;
            }
            ulong near = Vector256.IsHardwareAccelerated && !NarrowRows
                ? NearInRow256(begin, end, sx, sz, radius)
                : NearInRow128(begin, end, sx, sz, radius);
            if (dz == 0) near &= ~(1UL << (self - begin));
            if (near == 0) continue;
            counted += BitOperations.PopCount(near);
            while (near != 0)
            {
                int bit = BitOperations.TrailingZeroCount(near);
                near &= near - 1;
                AddLanePush(me, begin + bit, bit, ref tx, ref tz);
            }
        }
        overlaps += counted;
        float len = MathF.Sqrt(tx * tx + tz * tz);
        if (len > radius)
        {
            float scale = radius / len;
            return new Vector2(tx * scale, tz * scale);
        }
        return new Vector2(tx, tz);
    }

    /// <summary>
    /// The row pass over the copies <paramref name="begin"/> to <paramref name="end"/> (at most <see cref="RowPass"/>),
    /// eight at a time: a bit for each agent whose reach the one at (<paramref name="sx"/>, <paramref name="sz"/>)
    /// stands within, and the near lanes' pushes at a full share into the lanes' arrays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ulong NearInRow256(int begin, int end, float sx, float sz, float radius)
    {
        ref float xs = ref MemoryMarshal.GetArrayDataReference(cellX);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(cellZ);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(cellRadius);
        var x0 = Vector256.Create(sx);
        var z0 = Vector256.Create(sz);
        var r0 = Vector256.Create(radius);
        ulong near = 0;
        for (int k = begin; k < end; k += 8)
        {
            var ox = Vector256.LoadUnsafe(ref xs, (nuint)k) - x0;
            var oz = Vector256.LoadUnsafe(ref zs, (nuint)k) - z0;
            var reach = r0 + Vector256.LoadUnsafe(ref rs, (nuint)k);
            var d2 = ox * ox + oz * oz;
            var apart = Vector256.GreaterThanOrEqual(d2, reach * reach);
            ulong lanes = (~apart.ExtractMostSignificantBits() & 0xFFu) & LanesBefore(end - k, 8);
            if (lanes != 0)
            {
                // Each lane is the scalar sum's own operations (a vector's square root and division round as a
                // float's do).
                var dist = Vector256.Sqrt(d2);
                var overlap = reach - dist;
                nuint at = (nuint)(k - begin);
                (-ox / dist * overlap).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(lanePushX), at);
                (-oz / dist * overlap).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(lanePushZ), at);
                dist.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(laneDist), at);
            }
            near |= lanes << (k - begin);
        }
        return near;
    }

    /// <summary><see cref="NearInRow256"/> four at a time, where the wider vectors are not built in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ulong NearInRow128(int begin, int end, float sx, float sz, float radius)
    {
        ref float xs = ref MemoryMarshal.GetArrayDataReference(cellX);
        ref float zs = ref MemoryMarshal.GetArrayDataReference(cellZ);
        ref float rs = ref MemoryMarshal.GetArrayDataReference(cellRadius);
        var x0 = Vector128.Create(sx);
        var z0 = Vector128.Create(sz);
        var r0 = Vector128.Create(radius);
        ulong near = 0;
        for (int k = begin; k < end; k += 4)
        {
            var ox = Vector128.LoadUnsafe(ref xs, (nuint)k) - x0;
            var oz = Vector128.LoadUnsafe(ref zs, (nuint)k) - z0;
            var reach = r0 + Vector128.LoadUnsafe(ref rs, (nuint)k);
            var d2 = ox * ox + oz * oz;
            var apart = Vector128.GreaterThanOrEqual(d2, reach * reach);
            ulong lanes = (~apart.ExtractMostSignificantBits() & 0xFu) & LanesBefore(end - k, 4);
            if (lanes != 0)
            {
                var dist = Vector128.Sqrt(d2);
                var overlap = reach - dist;
                nuint at = (nuint)(k - begin);
                (-ox / dist * overlap).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(lanePushX), at);
                (-oz / dist * overlap).StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(lanePushZ), at);
                dist.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(laneDist), at);
            }
            near |= lanes << (k - begin);
        }
        return near;
    }

    /// <summary>The lanes of a pass <paramref name="width"/> wide that hold agents of the row, when <paramref name="left"/> of them remain.</summary>
    static uint LanesBefore(int left, int width) => left >= width ? (1u << width) - 1 : (1u << left) - 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Overlaps(in Member other, float sx, float sz, float radius)
    {
        float reach = radius + other.Radius;
        float dx = other.Position.X - sx, dy = other.Position.Y - sz;
        return !(dx * dx + dy * dy >= reach * reach);
    }

    /// <summary>
    /// <see cref="AddPush"/> on the agent copied as <paramref name="self"/> from the one copied at
    /// <paramref name="k"/> by cell, known to overlap it, in plain floats.
    /// </summary>
    void AddPushOf(in Member self, int k, ref float tx, ref float tz)
    {
        ref readonly var other = ref byCell[k];
        int i = self.Next, j = other.Next;
        float reach = self.Radius + other.Radius;
        float dx = other.Position.X - self.Position.X, dy = other.Position.Y - self.Position.Y;
        float d2 = dx * dx + dy * dy;
        float share = self.Priority < other.Priority ? 0f : self.Priority > other.Priority ? 1f : 0.5f;
        if (share == 0) return;
        float dist = MathF.Sqrt(d2);
        float ax, ay;
        if (dist > 1e-5f)
        {
            ax = -dx / dist;
            ay = -dy / dist;
        }
        else
        {
            var split = SplitDirection(i, j);
            ax = split.X;
            ay = split.Y;
        }
        float amount = (reach - dist) * share;
        tx += ax * amount;
        tz += ay * amount;
    }

    /// <summary>
    /// <see cref="AddPushOf"/> from the row pass's lanes: the push at a full share worked out there, halved for an
    /// equal share (a halving is exact, as halving the overlap first is), or the scalar way where a halving could
    /// round (a push near the smallest floats) and for two agents on one spot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void AddLanePush(in Member self, int k, int lane, ref float tx, ref float tz)
    {
        float share = 0.5f;
        if (!equalShares)
        {
            ref readonly var other = ref byCell[k];
            share = self.Priority < other.Priority ? 0f : self.Priority > other.Priority ? 1f : 0.5f;
            if (share == 0) return;
        }
        float px = lanePushX[lane], pz = lanePushZ[lane];
        if (laneDist[lane] > 1e-5f && (share == 1f || MathF.Abs(px) >= Halvable && MathF.Abs(pz) >= Halvable))
        {
            tx += px * share;
            tz += pz * share;
            return;
        }
        AddPushOf(self, k, ref tx, ref tz);
    }

    // Above this a push halves exactly (far above the floats whose halving rounds).
    const float Halvable = 1e-30f;

    /// <summary>Hashes the first <paramref name="n"/> agents into buckets two of the largest radii wide; returns the bucket mask.</summary>
    int Bucket(int n, float maxRadius)
    {
        int buckets = (int)BitOperations.RoundUpToPowerOf2((uint)(2 * n));
        if (head.Length < buckets) head = new int[buckets];
        int mask = buckets - 1;
        Array.Fill(head, -1, 0, buckets);
        float inv = 1f / (2f * maxRadius);
        for (int i = 0; i < n; i++)
        {
            ref var m = ref members[i];
            int cx = (int)MathF.Floor(m.Position.X * inv), cz = (int)MathF.Floor(m.Position.Y * inv);
            m.CellX = cx;
            m.CellZ = cz;
            int b = Hash(cx, cz) & mask;
            m.Next = head[b];
            head[b] = i;
        }
        return mask;
    }

    /// <summary>
    /// The push on agent <paramref name="i"/> from everyone it overlaps in the 3 x 3 cells around it, held to one
    /// radius; each overlapping pair is counted once into <paramref name="overlaps"/>.
    /// </summary>
    Vector2 PushOn(int i, int mask, ref int overlaps)
    {
        ref readonly var self = ref members[i];
        var total = Vector2.Zero;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int tx = self.CellX + dx, tz = self.CellZ + dz;
                for (int j = head[Hash(tx, tz) & mask]; j >= 0; j = members[j].Next)
                {
                    ref readonly var other = ref members[j];
                    // A bucket may hold other cells too; skip them so nobody is counted twice.
                    if (j == i || other.CellX != tx || other.CellZ != tz) continue;
                    AddPush(i, self, j, other, ref total, ref overlaps);
                }
            }
        }
        return HeldToRadius(total, self.Radius);
    }

    /// <summary>
    /// Adds to <paramref name="total"/> the push on agent <paramref name="i"/> from agent <paramref name="j"/> if the
    /// two overlap, shared by their priorities; the pair is counted into <paramref name="overlaps"/> from its lower index.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void AddPush(int i, in Member self, int j, in Member other, ref Vector2 total, ref int overlaps)
    {
        float reach = self.Radius + other.Radius;
        var d = other.Position - self.Position;
        float d2 = d.LengthSquared();
        if (d2 >= reach * reach) return;
        float share = self.Priority < other.Priority ? 0f : self.Priority > other.Priority ? 1f : 0.5f;
        if (i < j) overlaps++;
        if (share == 0) return;
        float dist = MathF.Sqrt(d2);
        var away = dist > 1e-5f ? -d / dist : SplitDirection(i, j);
        total += away * ((reach - dist) * share);
    }

    /// <summary>Deep in a crowd the pushes add up; one radius a frame is enough to settle without flinging anyone.</summary>
    static Vector2 HeldToRadius(Vector2 total, float radius)
    {
        float len = total.Length();
        return len > radius ? total * (radius / len) : total;
    }

    /// <summary>Moves each pushed agent, sliding along walls so nobody is pushed into one.</summary>
    void Apply(int n, NavigationSystem nav)
    {
        for (int i = 0; i < n; i++)
        {
            if (push[i] == Vector2.Zero) continue;
            var to = nav.Slide(members[i].Position, push[i]);
            transformsIn[i].Position = new Vector3(to.X, height[i], to.Y);
        }
    }

    static int Hash(int x, int z) => unchecked(x * 73856093 ^ z * 19349663);

    /// <summary>Opposite directions for the two agents of a pair standing on the same spot, the same every run.</summary>
    static Vector2 SplitDirection(int i, int j)
    {
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        float angle = (lo * 0.618034f + hi * 0.414214f) * MathF.Tau;
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        return i == lo ? -dir : dir;
    }

    void Grow()
    {
        int size = transformsIn.Length * 2;
        Array.Resize(ref transformsIn, size);
        Array.Resize(ref members, size);
        Array.Resize(ref push, size);
        Array.Resize(ref height, size);
        Array.Resize(ref byCell, size);
        cellX = new float[size + Lanes];
        cellZ = new float[size + Lanes];
        cellRadius = new float[size + Lanes];
        cellStart = new int[CellsFor(size) + 2];
        // The buckets too, for a crowd that first scatters in play after it was sized packed.
        int buckets = (int)BitOperations.RoundUpToPowerOf2((uint)(2 * size));
        if (head.Length < buckets) head = new int[buckets];
    }
}
