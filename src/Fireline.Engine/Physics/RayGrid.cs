using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fireline.Engine.Core;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Fireline.Engine.Physics;

/// <summary>
/// The colliders as rays and the trigger search see them: each one's world box, in square cells on the ground plane.
/// A trigger's search reads the cells its box covers (see <see cref="Overlap"/>). A ray walks the cells
/// it crosses, nearest first, and stops at the first cell that starts beyond the nearest hit so far. Every enemy
/// soldier casts its line of fire each frame through the crowd around the player; in Jitter's tree such a ray
/// opened some forty boxes and reached six bodies, each read through its shape, its collider and its body, while
/// here it reads a few cells and their boxes side by side, four at a time, and tests a capsule whose box it crosses
/// from a copy of the capsule's pose kept beside the boxes.
/// <para>
/// A collider that joins, moves or changes since the cells were made is held apart ("loose") and tested by every
/// ray until the cells are made again, which happens at the next ray once more than a few are loose (after the
/// physics phase has moved a crowd, say). A box too long for the cells (a long wall, the ground) is tested by every
/// ray that may reach it: one that stays inside the cells' rectangle passes those that lie outside it.
/// </para>
/// The nearest hit is the same as the tree's: every box the ray crosses is tested with the same shape test, in
/// another order, so only two hits at exactly the same distance could be told apart differently.
/// </summary>
internal sealed class RayGrid
{
    /// <summary>Side of a cell, in units: a walker's box lies in one to four cells.</summary>
    const float CellSize = 3f;

    /// <summary>Boxes are grown by this on every side, so no rounding in the cell walk or the box test loses a shape.</summary>
    const float Slack = 0.01f;

    // A larger extent gets larger cells rather than more of them.
    const int MaxAxisCells = 128;

    // A box longer than this on the ground is kept in the list every ray tests, and does not stretch the cells.
    const float WideSpan = 8 * CellSize;

    // What a ray reads of a collider once it crosses its box: the filter's objects and the shape, without going
    // through the collider. Apart from the boxes, which every ray in a cell reads.
    struct Entry
    {
        public Collider? Collider;
        public RigidBodyShape Shape;
        public SceneObject Owner;
        public SceneObject? OwnerBody;
    }

    // A collider's world box, grown by the slack, whether it is loose, and whether the slot holds a collider: all a ray
    // reads of a collider it misses, and all the cells' build reads of each.
    struct Bounds
    {
        public JBoundingBox Box;
        public bool Loose;
        public bool Used;
    }

    // A capsule's pose and size as its body holds them, copied when it moves: a ray that crosses its box tests it from
    // here, with the shape's own arithmetic, instead of reading the shape, its body and the body's data, which in a
    // crowd lie far apart in memory and cost more than the test.
    struct Pose
    {
        public JVector Position;
        public JQuaternion Orientation;
        public float Radius, Length;
        public bool Capsule;
    }

    Entry[] entries = new Entry[64];
    Pose[] poses = new Pose[64];
    Bounds[] boxes = new Bounds[64];
    int used;
    int[] free = new int[16];
    int freeCount;

    // The search a slot was last met by, so a box in several cells is reported once.
    int[] metBy = new int[64];
    int search;

    int[] loose = new int[32];
    int looseCount;
    bool built;

    int[] wide = new int[8];
    int wideCount;
    // The wide boxes that reach into the cells' rectangle, in the wide list's order: all a ray or a search that stays
    // inside the rectangle can meet of them. The long walls round a map lie outside a crowd's rectangle.
    int[] inner = new int[8];
    int innerCount;
    // The cells' rectangle on the ground, shrunk by the slack: what lies inside needs only the inner wide boxes.
    float insideMinX, insideMinZ, insideMaxX, insideMaxZ;
    // The slots sorted into cells at the last build, in slot order, and the cells each covers (a byte per bound).
    int[] placed = new int[64];
    int[] spans = new int[64];
    int placedCount;
    int[] cellStart = [0];
    int[] cursor = [];
    int[] items = new int[64];
    // Each item's box as it was at the build, bound by bound side by side with the items: a ray tests four of a cell's
    // boxes at once, in one run of memory. A box that moved since is loose, and passed here. A lane longer than the
    // items, so the last four read stay inside.
    float[] itemMinX = new float[64 + Lanes], itemMinY = new float[64 + Lanes], itemMinZ = new float[64 + Lanes];
    float[] itemMaxX = new float[64 + Lanes], itemMaxY = new float[64 + Lanes], itemMaxZ = new float[64 + Lanes];

    const int Lanes = 4;
    int columns, rows;
    float minX, minZ, size = CellSize, inverse = 1f / CellSize;

    /// <summary>Room for this many more colliders at once, so joining in play grows nothing.</summary>
    public void Reserve(int count)
    {
        // Templates reserve a few copies each, so the arrays grow by doubling, not by each reservation.
        reserved += count;
        if (used + reserved > entries.Length) Resize(Math.Max(used + reserved, entries.Length * 2));
        if (reserved > free.Length) Array.Resize(ref free, Math.Max(reserved, free.Length * 2));
    }

    int reserved;

    /// <summary>Takes a collider in with its world bounds; returns its slot.</summary>
    public int Add(Collider c, in JBoundingBox bounds)
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (used == entries.Length) Resize(used * 2);
            slot = used++;
        }
        ref var e = ref entries[slot];
        e.Collider = c;
        e.Shape = c.shape!;
        e.Owner = c.Owner;
        e.OwnerBody = c.ownerBodyObject;
        boxes[slot].Used = true;
        Move(slot, bounds);
        return slot;
    }

    /// <summary>The collider in <paramref name="slot"/> has new world bounds.</summary>
    public void Move(int slot, in JBoundingBox bounds)
    {
        boxes[slot].Box = Grown(bounds);
        ref var pose = ref poses[slot];
        if (entries[slot].Shape is RayCapsuleShape { RigidBody: { } body } capsule)
        {
            ref var data = ref body.Data;
            pose.Position = data.Position;
            pose.Orientation = data.Orientation;
            pose.Radius = capsule.Radius;
            pose.Length = capsule.Length;
            pose.Capsule = true;
        }
        else pose.Capsule = false;
        MarkLoose(slot);
    }

    /// <summary>The collider in <paramref name="slot"/> belongs to another rigid body now (or to none).</summary>
    public void Rehome(int slot, Collider c) => entries[slot].OwnerBody = c.ownerBodyObject;

    void Resize(int size)
    {
        Array.Resize(ref entries, size);
        Array.Resize(ref poses, size);
        Array.Resize(ref boxes, size);
        Array.Resize(ref metBy, size);
        Array.Resize(ref placed, size);
        Array.Resize(ref spans, size);
        // A walker's box lies in one to four cells: room for that many, so the cells' list rarely grows in play. Made
        // anew, the lists hold none of the boxes sorted into the cells: the cells are made again at the next query.
        if (items.Length < 4 * size)
        {
            MakeItems(4 * size);
            built = false;
        }
    }

    /// <summary>The collider in <paramref name="slot"/> has left; the slot is free for the next one.</summary>
    public void Remove(int slot)
    {
        ref var e = ref entries[slot];
        e.Collider = null;
        e.Shape = null!;
        e.Owner = null!;
        e.OwnerBody = null;
        boxes[slot].Used = false;
        if (freeCount == free.Length) Array.Resize(ref free, freeCount * 2);
        free[freeCount++] = slot;
    }

    void MarkLoose(int slot)
    {
        ref var b = ref boxes[slot];
        if (b.Loose || !built) return;
        b.Loose = true;
        if (looseCount < loose.Length) loose[looseCount++] = slot;
        else
        {
            overflow = slot;
            built = false;
        }
    }

    // The box marked loose that found the loose list full: with those on the list, every box marked since the build.
    int overflow = -1;

    static JBoundingBox Grown(in JBoundingBox b)
    {
        var s = new JVector(Slack);
        return new JBoundingBox(b.Min - s, b.Max + s);
    }

    /// <summary>
    /// Tests the ray against every collider it may reach closer than <paramref name="lambda"/>, keeping the nearest
    /// hit strictly between 0 and <paramref name="lambda"/> in <paramref name="best"/>, <paramref name="normal"/> and
    /// <paramref name="lambda"/>. The colliders of <paramref name="ignore"/> and of its rigid body are passed; so is a
    /// collider the ray starts in. <paramref name="direction"/> is of unit length. Without <paramref name="normals"/>
    /// a capsule's hit leaves a zero normal (the same hit and lambda): a line of fire asks only what it meets.
    /// </summary>
    public void Cast(in JVector origin, in JVector direction, SceneObject? ignore, ref Collider? best, ref JVector normal, ref float lambda,
        string? passTag = null, bool normals = true)
    {
        if (!built) Build();
        var ray = new Probe(origin, direction, passTag, normals);
        for (int i = 0; i < looseCount; i++) Test(loose[i], ray, ignore, ref best, ref normal, ref lambda);
        // A ray that stays inside the cells' rectangle cannot cross a wide box outside it: those are passed, and the
        // rest tested in the same order as ever.
        var end = origin + direction * lambda;
        bool inside = Inside(origin.X, origin.Z, origin.X, origin.Z) && Inside(end.X, end.Z, end.X, end.Z);
        int[] tested = inside ? inner : wide;
        for (int i = 0, count = inside ? innerCount : wideCount; i < count; i++)
        {
            int slot = tested[i];
            if (!boxes[slot].Loose) Test(slot, ray, ignore, ref best, ref normal, ref lambda);
        }
        if (columns > 0) Walk(ray, ignore, ref best, ref normal, ref lambda);
    }

    /// <summary>A ray with the inverse of its direction, worked out once for all the boxes it is tested against.</summary>
    readonly struct Probe(in JVector origin, in JVector direction, string? passTag, bool normals)
    {
        public readonly JVector O = origin, D = direction;
        public readonly JVector Inverse = new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        public readonly string? PassTag = passTag;
        public readonly bool Normals = normals;
    }

    void Walk(in Probe ray, SceneObject? ignore, ref Collider? best, ref JVector normal, ref float lambda)
    {
        ref readonly var o = ref ray.O;
        ref readonly var d = ref ray.D;
        float x0 = minX, z0 = minZ;
        float tIn = 0f, tOut = lambda;
        if (!Clip(o.X, d.X, ray.Inverse.X, x0, x0 + columns * size, ref tIn, ref tOut)) return;
        if (!Clip(o.Z, d.Z, ray.Inverse.Z, z0, z0 + rows * size, ref tIn, ref tOut)) return;

        int cx = Math.Clamp((int)MathF.Floor((o.X + d.X * tIn - x0) * inverse), 0, columns - 1);
        int cz = Math.Clamp((int)MathF.Floor((o.Z + d.Z * tIn - z0) * inverse), 0, rows - 1);
        int stepX = d.X > 0f ? 1 : -1, stepZ = d.Z > 0f ? 1 : -1;
        float nextX = d.X != 0f ? (x0 + (cx + (d.X > 0f ? 1 : 0)) * size - o.X) / d.X : float.PositiveInfinity;
        float nextZ = d.Z != 0f ? (z0 + (cz + (d.Z > 0f ? 1 : 0)) * size - o.Z) / d.Z : float.PositiveInfinity;
        float deltaX = d.X != 0f ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaZ = d.Z != 0f ? size / MathF.Abs(d.Z) : float.PositiveInfinity;

        // A shape in several cells the ray crosses is tested in the first of them only: tested again it could only give
        // the same answer, and the nearest hit so far only shrinks.
        int walk = NextSearch();
        // A box marked loose since the build is on the loose list, so with none there the marks need no reading.
        bool anyLoose = looseCount > 0;
        while (true)
        {
            int cell = cz * columns + cx;
            for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k += Lanes)
            {
                // The four boxes are tested against the ray as it stood before them; a hit among them only shrinks it.
                float before = lambda;
                uint crossed = CrossedLanes(k, ray, lambda) & (end - k >= Lanes ? 0xfu : (1u << (end - k)) - 1);
                while (crossed != 0)
                {
                    int at = k + System.Numerics.BitOperations.TrailingZeroCount(crossed);
                    crossed &= crossed - 1;
                    int slot = items[at];
                    if (metBy[slot] == walk || anyLoose && boxes[slot].Loose) continue;
                    // After a hit among the four, a box that lies beyond it is passed as one by one it would be.
                    if (lambda < before && !Crosses(boxes[slot].Box, ray, lambda)) continue;
                    metBy[slot] = walk;
                    TestShape(slot, ray, ignore, ref best, ref normal, ref lambda);
                }
            }
            float t;
            if (nextX < nextZ)
            {
                t = nextX;
                nextX += deltaX;
                cx += stepX;
                if ((uint)cx >= (uint)columns) return;
            }
            else
            {
                t = nextZ;
                nextZ += deltaZ;
                cz += stepZ;
                if ((uint)cz >= (uint)rows) return;
            }
            // Whatever lies in the cells from here on is entered beyond the nearest hit, or beyond the ray's end.
            if (t > lambda + Slack || t > tOut + Slack) return;
        }
    }

    void Test(int slot, in Probe ray, SceneObject? ignore, ref Collider? best, ref JVector normal, ref float lambda)
    {
        if (Crosses(boxes[slot].Box, ray, lambda)) TestShape(slot, ray, ignore, ref best, ref normal, ref lambda);
    }

    /// <summary>Tests the shape in <paramref name="slot"/>, whose box the ray crosses, unless the ray passes it.</summary>
    void TestShape(int slot, in Probe ray, SceneObject? ignore, ref Collider? best, ref JVector normal, ref float lambda)
    {
        ref readonly var e = ref entries[slot];
        var c = e.Collider;
        if (c == null || ignore != null && (e.Owner == ignore || e.OwnerBody == ignore)) return;
        if (ray.PassTag != null && e.Owner.CompareTag(ray.PassTag)) return;
        if (RayCast(slot, e.Shape, ray, out var n, out float l) && l < lambda && l > 0f)
        {
            best = c;
            normal = n;
            lambda = l;
        }
    }

    /// <summary>
    /// The shape's own ray test (see <see cref="RigidBodyShape.RayCast"/>): into the body's frame, the local test, the
    /// normal back out; for a capsule with the pose and size kept beside its box, to the same bits.
    /// </summary>
    bool RayCast(int slot, RigidBodyShape shape, in Probe ray, out JVector normal, out float lambda)
    {
        ref readonly var pose = ref poses[slot];
        if (!pose.Capsule) return shape.RayCast(ray.O, ray.D, out normal, out lambda);
        var direction = JVector.ConjugatedTransform(ray.D, pose.Orientation);
        var origin = JVector.ConjugatedTransform(ray.O - pose.Position, pose.Orientation);
        if (!ray.Normals)
        {
            normal = JVector.Zero;
            return RayCapsuleShape.Distance(pose.Radius, pose.Length, origin, direction, out lambda, out _, out _);
        }
        bool result = RayCapsuleShape.Cast(pose.Radius, pose.Length, origin, direction, out normal, out lambda);
        JVector.Transform(normal, pose.Orientation, out normal);
        return result;
    }

    /// <summary>Adds every collider whose box meets <paramref name="box"/> to <paramref name="found"/>, each once, in no set order.</summary>
    public void Overlap(in JBoundingBox box, List<Collider> found)
    {
        if (!built) Build();
        for (int i = 0; i < looseCount; i++) Meet(loose[i], box, found);
        bool inside = Inside(box.Min.X, box.Min.Z, box.Max.X, box.Max.Z);
        int[] tested = inside ? inner : wide;
        for (int i = 0, count = inside ? innerCount : wideCount; i < count; i++)
        {
            int slot = tested[i];
            if (!boxes[slot].Loose) Meet(slot, box, found);
        }
        if (columns == 0) return;
        NextSearch();
        int c0 = Cell(box.Min.X - minX, columns), c1 = Cell(box.Max.X - minX, columns);
        int r0 = Cell(box.Min.Z - minZ, rows), r1 = Cell(box.Max.Z - minZ, rows);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c0; c <= c1; c++)
            {
                int cell = r * columns + c;
                for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
                {
                    int slot = items[k];
                    if (boxes[slot].Loose || metBy[slot] == search) continue;
                    metBy[slot] = search;
                    Meet(slot, box, found);
                }
            }
        }
    }

    /// <summary>A new mark for the boxes a search meets, so each is handled once.</summary>
    int NextSearch()
    {
        if (++search == int.MaxValue)
        {
            Array.Clear(metBy);
            search = 1;
        }
        return search;
    }

    void Meet(int slot, in JBoundingBox box, List<Collider> found)
    {
        if (entries[slot].Collider is { } c && !JBoundingBox.Disjoint(boxes[slot].Box, box)) found.Add(c);
    }

    /// <summary>
    /// Whether the ground rectangle from (<paramref name="ax"/>, <paramref name="az"/>) to (<paramref name="bx"/>,
    /// <paramref name="bz"/>) lies inside the cells' rectangle (false for one not finite, and when there are no cells).
    /// </summary>
    bool Inside(float ax, float az, float bx, float bz) =>
        ax >= insideMinX && az >= insideMinZ && bx <= insideMaxX && bz <= insideMaxZ;

    /// <summary>Whether the ray meets the box between 0 and <paramref name="lambda"/>.</summary>
    static bool Crosses(in JBoundingBox b, in Probe ray, float lambda)
    {
        float tIn = 0f, tOut = lambda;
        return Clip(ray.O.X, ray.D.X, ray.Inverse.X, b.Min.X, b.Max.X, ref tIn, ref tOut)
            && Clip(ray.O.Y, ray.D.Y, ray.Inverse.Y, b.Min.Y, b.Max.Y, ref tIn, ref tOut)
            && Clip(ray.O.Z, ray.D.Z, ray.Inverse.Z, b.Min.Z, b.Max.Z, ref tIn, ref tOut);
    }

    /// <summary>
    /// <see cref="Crosses"/> for the four item boxes from <paramref name="k"/> on, a bit per box: the same planes, the
    /// same products and the same comparisons, lane by lane, so each bit is what <see cref="Crosses"/> says.
    /// </summary>
    uint CrossedLanes(int k, in Probe ray, float lambda)
    {
        var tIn = Vector128<float>.Zero;
        var tOut = Vector128.Create(lambda);
        var inside = Vector128<float>.AllBitsSet;
        ClipLanes(itemMinX, itemMaxX, k, ray.O.X, ray.D.X, ray.Inverse.X, ref tIn, ref tOut, ref inside);
        ClipLanes(itemMinY, itemMaxY, k, ray.O.Y, ray.D.Y, ray.Inverse.Y, ref tIn, ref tOut, ref inside);
        ClipLanes(itemMinZ, itemMaxZ, k, ray.O.Z, ray.D.Z, ray.Inverse.Z, ref tIn, ref tOut, ref inside);
        return (inside & Vector128.LessThanOrEqual(tIn, tOut)).ExtractMostSignificantBits();
    }

    /// <summary>
    /// <see cref="Clip"/> for four boxes. An interval that empties on one axis stays empty on the next (its ends only
    /// move inward), so testing it once at the end answers as the early return does.
    /// </summary>
    static void ClipLanes(float[] lows, float[] highs, int k, float o, float d, float inv, ref Vector128<float> tIn, ref Vector128<float> tOut,
        ref Vector128<float> inside)
    {
        var lo = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(lows), (nuint)k);
        var hi = Vector128.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(highs), (nuint)k);
        var ov = Vector128.Create(o);
        if (d == 0f)
        {
            inside &= Vector128.GreaterThanOrEqual(ov, lo) & Vector128.LessThanOrEqual(ov, hi);
            return;
        }
        var iv = Vector128.Create(inv);
        var t1 = (lo - ov) * iv;
        var t2 = (hi - ov) * iv;
        var swap = Vector128.GreaterThan(t1, t2);
        var near = Vector128.ConditionalSelect(swap, t2, t1);
        var far = Vector128.ConditionalSelect(swap, t1, t2);
        tIn = Vector128.ConditionalSelect(Vector128.GreaterThan(near, tIn), near, tIn);
        tOut = Vector128.ConditionalSelect(Vector128.LessThan(far, tOut), far, tOut);
    }

    /// <summary>
    /// Narrows [<paramref name="tIn"/>, <paramref name="tOut"/>] to where the ray lies between two planes of one axis;
    /// <paramref name="inv"/> is 1 / <paramref name="d"/>.
    /// </summary>
    static bool Clip(float o, float d, float inv, float lo, float hi, ref float tIn, ref float tOut)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float t1 = (lo - o) * inv, t2 = (hi - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tIn) tIn = t1;
        if (t2 < tOut) tOut = t2;
        return tIn <= tOut;
    }

    /// <summary>Sorts every collider's box into the cells it covers, or into the wide list.</summary>
    void Build()
    {
        built = true;
        // Only boxes marked while the cells stood are marked loose: unmarked, every box is as it was at the build.
        for (int i = 0; i < looseCount; i++) boxes[loose[i]].Loose = false;
        if (overflow >= 0) boxes[overflow].Loose = false;
        overflow = -1;
        looseCount = 0;
        wideCount = 0;
        placedCount = 0;
        float ax = float.PositiveInfinity, az = float.PositiveInfinity, bx = float.NegativeInfinity, bz = float.NegativeInfinity;
        for (int i = 0; i < used; i++)
        {
            ref readonly var bounds = ref boxes[i];
            if (!bounds.Used) continue;
            ref readonly var box = ref bounds.Box;
            if (IsWide(box))
            {
                AddWide(i);
                continue;
            }
            placed[placedCount++] = i;
            ax = MathF.Min(ax, box.Min.X);
            az = MathF.Min(az, box.Min.Z);
            bx = MathF.Max(bx, box.Max.X);
            bz = MathF.Max(bz, box.Max.Z);
        }
        columns = rows = 0;
        // Nothing is inside an empty rectangle: every wide box is tested.
        insideMinX = insideMinZ = float.PositiveInfinity;
        insideMaxX = insideMaxZ = float.NegativeInfinity;
        innerCount = 0;
        if (ax > bx) return;
        size = MathF.Max(CellSize, MathF.Max(bx - ax, bz - az) / MaxAxisCells);
        inverse = 1f / size;
        minX = ax;
        minZ = az;
        columns = Math.Min(MaxAxisCells, (int)((bx - ax) * inverse) + 1);
        rows = Math.Min(MaxAxisCells, (int)((bz - az) * inverse) + 1);
        int cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            // Made once at the largest size (at the first ray), so a crowd spreading out in play never makes them again.
            cellStart = new int[MaxAxisCells * MaxAxisCells + 1];
            cursor = new int[MaxAxisCells * MaxAxisCells];
        }
        Array.Clear(cellStart, 0, cells + 1);
        FindInnerWide();

        // Each box's cells are worked out once, kept for the second pass; the boxes go in in slot order, as ever.
        for (int k = 0; k < placedCount; k++)
        {
            ref readonly var box = ref boxes[placed[k]].Box;
            int c0 = Cell(box.Min.X - minX, columns), c1 = Cell(box.Max.X - minX, columns);
            int r0 = Cell(box.Min.Z - minZ, rows), r1 = Cell(box.Max.Z - minZ, rows);
            spans[k] = c0 | c1 << 8 | r0 << 16 | r1 << 24;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) cellStart[r * columns + c + 1]++;
        }
        for (int k = 1; k <= cells; k++) cellStart[k] += cellStart[k - 1];
        if (items.Length < cellStart[cells]) MakeItems(Math.Max(cellStart[cells], items.Length * 2));
        Array.Copy(cellStart, cursor, cells);
        for (int k = 0; k < placedCount; k++)
        {
            int slot = placed[k], span = spans[k];
            ref readonly var box = ref boxes[slot].Box;
            int c0 = span & 0xff, c1 = span >> 8 & 0xff, r0 = span >> 16 & 0xff, r1 = span >>> 24;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int at = cursor[r * columns + c]++;
                    items[at] = slot;
                    itemMinX[at] = box.Min.X;
                    itemMinY[at] = box.Min.Y;
                    itemMinZ[at] = box.Min.Z;
                    itemMaxX[at] = box.Max.X;
                    itemMaxY[at] = box.Max.Y;
                    itemMaxZ[at] = box.Max.Z;
                }
        }
    }

    void MakeItems(int count)
    {
        items = new int[count];
        itemMinX = new float[count + Lanes];
        itemMinY = new float[count + Lanes];
        itemMinZ = new float[count + Lanes];
        itemMaxX = new float[count + Lanes];
        itemMaxY = new float[count + Lanes];
        itemMaxZ = new float[count + Lanes];
    }

    /// <summary>A box too long for the cells (a long wall, the ground), or not finite: every ray tests it instead.</summary>
    static bool IsWide(in JBoundingBox b) =>
        !(b.Max.X - b.Min.X <= WideSpan && b.Max.Z - b.Min.Z <= WideSpan && float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z));

    int Cell(float offset, int count) => Math.Clamp((int)MathF.Floor(offset * inverse), 0, count - 1);

    /// <summary>
    /// Keeps the wide boxes that come within twice the slack of the cells' rectangle, and the rectangle shrunk by the
    /// slack to tell what lies inside it: the gap between the two is far more than the rounding of a ray's end point.
    /// </summary>
    void FindInnerWide()
    {
        float x1 = minX + columns * size, z1 = minZ + rows * size;
        insideMinX = minX + Slack;
        insideMinZ = minZ + Slack;
        insideMaxX = x1 - Slack;
        insideMaxZ = z1 - Slack;
        if (inner.Length < wideCount) inner = new int[wide.Length];
        for (int i = 0; i < wideCount; i++)
        {
            int slot = wide[i];
            ref readonly var b = ref boxes[slot].Box;
            // Compared so that a box not finite is kept.
            if (b.Max.X < minX - Slack || b.Min.X > x1 + Slack || b.Max.Z < minZ - Slack || b.Min.Z > z1 + Slack) continue;
            inner[innerCount++] = slot;
        }
    }

    void AddWide(int slot)
    {
        if (wideCount == wide.Length) Array.Resize(ref wide, wideCount * 2);
        wide[wideCount++] = slot;
    }
}
