using System.Numerics;

namespace Fireline.Engine.Navigation;

/// <summary>
/// Square cells over a rectangle of the ground plane, each walkable or blocked. Points are world (x, z)
/// carried in a <see cref="Vector2"/> (X is world x, Y is world z). A cell is blocked when any part of it
/// lies nearer than the agent radius to an obstacle's footprint, so every point of a walkable cell keeps
/// at least that radius from every obstacle. Walkable cells are grouped into regions: two cells share a
/// region when an agent can walk from one to the other (8 neighbours, no cutting between two blocked
/// cells that touch at a corner).
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Keeps positions that stop at a cell edge strictly inside the cell they stopped in (cell units).</summary>
    const float EdgeInset = 1e-3f;
    const float TieEpsilon = 1e-5f;

    // One bit per cell: a large map's grid then fits the processor's nearer caches beside a crowd's objects.
    readonly ulong[] blocked;
    readonly int[] region;
    readonly byte[] moves;
    // Chessboard distance from each cell to the nearest blocked cell or the grid's edge, capped at 255: every cell
    // nearer than that is walkable, so a segment that stays inside that square needs no walk over its cells.
    readonly byte[] clearance;
    // Blocked cells in each rectangle from the grid's first corner: (x, z) holds those of x columns and z rows, so any
    // box of cells is counted in four reads. Made with the clearance, at the end of the bake.
    int[]? blockedBefore;
    readonly int[] offsets = new int[8];

    public NavGrid(float minX, float minZ, float maxX, float maxZ, float cellSize)
    {
        MinX = minX;
        MinZ = minZ;
        CellSize = cellSize;
        InvCell = 1f / cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) * InvCell - 1e-4f));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) * InvCell - 1e-4f));
        blocked = new ulong[(Width * Depth + 63) >> 6];
        region = new int[Width * Depth];
        moves = new byte[Width * Depth];
        clearance = new byte[Width * Depth];
        for (int d = 0; d < 8; d++) offsets[d] = StepZ[d] * Width + StepX[d];
    }

    public float MinX { get; }
    public float MinZ { get; }
    public float CellSize { get; }
    public float InvCell { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Depth { get; }

    public int CellCount => Width * Depth;

    public int WalkableCount { get; private set; }

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkableCell(int x, int z) => InBounds(x, z) && !Blocked(z * Width + x);

    public bool IsWalkableIndex(int index) => !Blocked(index);

    bool Blocked(int index) => (blocked[index >> 6] & (1UL << index)) != 0;

    /// <summary>Region of a walkable cell, -1 for a blocked one.</summary>
    public int RegionOf(int index) => region[index];

    /// <summary>Cell index of a point, or -1 outside the grid.</summary>
    public int IndexOf(Vector2 p)
    {
        float gx = (p.X - MinX) * InvCell, gz = (p.Y - MinZ) * InvCell;
        if (!(gx >= 0 && gz >= 0 && gx < Width && gz < Depth)) return -1;
        return (int)gz * Width + (int)gx;
    }

    public bool IsWalkable(Vector2 p)
    {
        int i = IndexOf(p);
        return i >= 0 && !Blocked(i);
    }

    public Vector2 CellCentre(int index)
    {
        int z = index / Width, x = index - z * Width;
        return new Vector2(MinX + (x + 0.5f) * CellSize, MinZ + (z + 0.5f) * CellSize);
    }

    // ---- baking ----

    /// <summary>Blocks every cell that comes nearer than <paramref name="radius"/> to the box's footprint.</summary>
    public void Block(in NavBox box, float radius)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        box.GetCorners(corners);
        Span<Vector2> points = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++) points[i] = new Vector2(corners[i].X, corners[i].Z);
        Span<Vector2> hullBuffer = stackalloc Vector2[16];
        var hull = ConvexHull(points, hullBuffer);

        float loX = float.MaxValue, loZ = float.MaxValue, hiX = float.MinValue, hiZ = float.MinValue;
        foreach (var p in hull)
        {
            loX = MathF.Min(loX, p.X); hiX = MathF.Max(hiX, p.X);
            loZ = MathF.Min(loZ, p.Y); hiZ = MathF.Max(hiZ, p.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((loX - radius - MinX) * InvCell));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((hiX + radius - MinX) * InvCell));
        int z0 = Math.Max(0, (int)MathF.Floor((loZ - radius - MinZ) * InvCell));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((hiZ + radius - MinZ) * InvCell));
        float r2 = radius * radius;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var lo = new Vector2(MinX + x * CellSize, MinZ + z * CellSize);
                var hi = lo + new Vector2(CellSize, CellSize);
                int i = z * Width + x;
                if (Overlaps(lo, hi, hull) || SquareHullDistanceSquared(lo, hi, hull) < r2) blocked[i >> 6] |= 1UL << i;
            }
        }
    }

    /// <summary>
    /// Works out each cell's allowed steps and labels the regions; call once, after every obstacle is blocked.
    /// </summary>
    public void FinishBake()
    {
        Array.Clear(lines);
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                int m = 0;
                if (!Blocked(i))
                {
                    for (int d = 0; d < 8; d++)
                    {
                        int nx = x + StepX[d], nz = z + StepZ[d];
                        if (!IsWalkableCell(nx, nz)) continue;
                        // No squeezing between two blocked cells that touch at a corner.
                        if (d >= 4 && (!IsWalkableCell(nx, z) || !IsWalkableCell(x, nz))) continue;
                        m |= 1 << d;
                    }
                }
                moves[i] = (byte)m;
            }
        }

        Array.Fill(region, -1);
        var queue = new int[CellCount];
        int next = 0, walkable = 0;
        for (int start = 0; start < region.Length; start++)
        {
            if (Blocked(start) || region[start] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = start;
            region[start] = next;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                for (int m = moves[c]; m != 0; m &= m - 1)
                {
                    int n = c + offsets[BitOperations.TrailingZeroCount(m)];
                    if (region[n] >= 0) continue;
                    region[n] = next;
                    queue[tail++] = n;
                }
            }
            next++;
        }
        WalkableCount = walkable;
        MeasureClearance();
        CountBlocked();
    }

    void CountBlocked()
    {
        int stride = Width + 1;
        var counts = new int[stride * (Depth + 1)];
        for (int z = 0; z < Depth; z++)
        {
            int row = 0;
            for (int x = 0; x < Width; x++)
            {
                if (Blocked(z * Width + x)) row++;
                counts[(z + 1) * stride + x + 1] = counts[z * stride + x + 1] + row;
            }
        }
        blockedBefore = counts;
    }

    /// <summary>True when every cell of the box (inclusive) is on the grid and walkable; false before the bake.</summary>
    bool ClearBox(int x0, int z0, int x1, int z1)
    {
        var counts = blockedBefore;
        if (counts == null || x0 < 0 || z0 < 0 || x1 >= Width || z1 >= Depth) return false;
        int stride = Width + 1;
        int inside = counts[(z1 + 1) * stride + x1 + 1] - counts[z0 * stride + x1 + 1] - counts[(z1 + 1) * stride + x0] + counts[z0 * stride + x0];
        return inside == 0;
    }

    /// <summary>Chessboard distance of every cell to the nearest blocked cell, cells beyond the edge counting as blocked.</summary>
    void MeasureClearance()
    {
        // Two passes of the 3 x 3 chamfer give the chessboard distance exactly.
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = z * Width + x;
                if (Blocked(i))
                {
                    clearance[i] = 0;
                    continue;
                }
                int d = Math.Min(ClearanceAt(x - 1, z), Math.Min(ClearanceAt(x - 1, z - 1), Math.Min(ClearanceAt(x, z - 1), ClearanceAt(x + 1, z - 1))));
                clearance[i] = (byte)Math.Min(255, d + 1);
            }
        }
        for (int z = Depth - 1; z >= 0; z--)
        {
            for (int x = Width - 1; x >= 0; x--)
            {
                int i = z * Width + x;
                if (Blocked(i)) continue;
                int d = Math.Min(ClearanceAt(x + 1, z), Math.Min(ClearanceAt(x + 1, z + 1), Math.Min(ClearanceAt(x, z + 1), ClearanceAt(x - 1, z + 1))));
                clearance[i] = (byte)Math.Min(clearance[i], d + 1);
            }
        }
    }

    int ClearanceAt(int x, int z) => InBounds(x, z) ? clearance[z * Width + x] : 0;

    /// <summary>Chessboard distance, in cells, from the cell to the nearest blocked cell or beyond the grid's edge (at most 255).</summary>
    public int ClearanceOf(int x, int z) => ClearanceAt(x, z);

    /// <summary>Steps along x of the eight directions: 0-3 straight (+x, -x, +z, -z), 4-7 diagonal.</summary>
    public static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];

    /// <summary>Steps along z of the eight directions.</summary>
    public static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Bit d set when a step from the cell in direction d stays on walkable cells (a diagonal one without cutting a corner).</summary>
    public int MovesOf(int index) => moves[index];

    /// <summary>Index offset of a step in direction <paramref name="d"/>.</summary>
    public int Offset(int d) => offsets[d];

    // ---- queries ----

    /// <summary>
    /// True when every cell the segment touches is walkable; where it passes exactly through a cell corner,
    /// both cells beside the corner must be walkable.
    /// </summary>
    public bool LineWalkable(Vector2 a, Vector2 b)
    {
        float ax = (a.X - MinX) * InvCell, az = (a.Y - MinZ) * InvCell;
        float bx = (b.X - MinX) * InvCell, bz = (b.Y - MinZ) * InvCell;
        int cx = FloorCell(ax), cz = FloorCell(az);
        int ex = FloorCell(bx), ez = FloorCell(bz);
        // An end well inside open ground: every cell the walk below could touch lies in that end's clear square.
        if (ClearAround(cx, cz, ex, ez) || ClearAround(ex, ez, cx, cz)) return true;
        // Or open ground all round both ends: the walk keeps within the box of its end cells, and so within two cells of it.
        if (ClearBox(Math.Min(cx, ex) - 2, Math.Min(cz, ez) - 2, Math.Max(cx, ex) + 2, Math.Max(cz, ez) + 2)) return true;
        // The same line asked again: a crowd after one target asks it from each corner several of them share.
        ref var known = ref lines[LineSlot(a, b)];
        if (known.Is(a, b)) return known.Walkable;
        // Or a chain of clear squares along it: a long line over open ground costs a few leaps, not a step per cell.
        double shown = CorridorReach(ax, az, bx, bz);
        // Else the walk decides, going without a look through the stretch the squares have shown clear.
        bool walkable = shown >= 1 || WalkCells(ax, az, bx, bz, cx, cz, ex, ez, clearSquares: true, (float)shown);
        known = new KnownLine(a, b, walkable);
        return walkable;
    }

    // Answers of lines that took more than the quick tests, by their ends to the bit: the grid does not change once
    // baked, so an answer holds for as long as the grid does (a new bake makes a new grid). One answer per slot, the
    // latest kept.
    const int LineSlots = 1024;
    readonly KnownLine[] lines = new KnownLine[LineSlots];

    static int LineSlot(Vector2 a, Vector2 b)
    {
        uint h = Bits(a.X) * 0x9E3779B1u ^ Bits(a.Y) * 0x85EBCA77u ^ Bits(b.X) * 0xC2B2AE3Du ^ Bits(b.Y) * 0x27D4EB2Fu;
        return (int)((h ^ h >> 15) & (LineSlots - 1));
    }

    static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f);

    readonly struct KnownLine(Vector2 a, Vector2 b, bool walkable)
    {
        readonly uint ax = Bits(a.X), az = Bits(a.Y), bx = Bits(b.X), bz = Bits(b.Y);
        readonly bool set = true;

        public bool Walkable { get; } = walkable;

        // By bits, so that 0 and -0 (which walk alike) or two NaNs are told apart rather than guessed at.
        public bool Is(Vector2 a, Vector2 b) => set && ax == Bits(a.X) && az == Bits(a.Y) && bx == Bits(b.X) && bz == Bits(b.Y);
    }

    // Leaps a corridor test may take before it leaves the answer to the walk.
    const int MaxLeaps = 24;

    /// <summary>
    /// True when every cell within one cell (chessboard) of a cell the segment passes through is on the grid and
    /// walkable; false when that was not shown. The walk over the cells only ever stands in such cells (its float
    /// steps stray far less than a cell from the segment, a tie's side cells touch it, and a walk carried past its
    /// end by rounding stops beside the end cell), so a true here is the walk's own answer. Cell units.
    /// </summary>
    internal bool ClearCorridor(float ax, float az, float bx, float bz) => CorridorReach(ax, az, bx, bz) >= 1;

    /// <summary>
    /// How far along the segment (0 to 1, 1 for all of it) every cell within one cell of a cell it passes through
    /// has been shown on the grid and walkable (see <see cref="ClearCorridor"/>), by leaping from one clear square
    /// to the next, each square shrunk by that cell on every side.
    /// </summary>
    double CorridorReach(float ax, float az, float bx, float bz)
    {
        double x0 = ax, z0 = az, dx = (double)bx - ax, dz = (double)bz - az;
        double invX = dx != 0 ? 1.0 / dx : 0, invZ = dz != 0 ? 1.0 / dz : 0;
        double t = 0;
        for (int leap = 0; leap < MaxLeaps; leap++)
        {
            double px = x0 + dx * t, pz = z0 + dz * t;
            if (!(px > -1 && pz > -1 && px < Width + 1 && pz < Depth + 1)) return t;
            int cx = (int)Math.Floor(px), cz = (int)Math.Floor(pz);
            // The clear square holds every cell within k - 1 of this one; the segment may go wherever a cell of its own
            // and every cell around that stay inside, h cells beyond this one on each side.
            int h = ClearanceAt(cx, cz) - 2;
            if (h < 0) return t;
            double exit = 1;
            if (dx > 0) exit = Math.Min(exit, (cx + 1 + h - x0) * invX);
            else if (dx < 0) exit = Math.Min(exit, (cx - h - x0) * invX);
            if (dz > 0) exit = Math.Min(exit, (cz + 1 + h - z0) * invZ);
            else if (dz < 0) exit = Math.Min(exit, (cz - h - z0) * invZ);
            if (exit >= 1) return 1;
            // On into the next square, a hair past this one's edge (far less than the cell of margin kept).
            t = Math.Max(exit, t) + 1e-9;
        }
        return t;
    }

    /// <summary>
    /// <see cref="LineWalkable"/> by visiting every cell the segment touches, in cell units; the clear squares are
    /// not used, so tests can hold the two against each other.
    /// </summary>
    internal bool LineWalkableByCells(Vector2 a, Vector2 b)
    {
        float ax = (a.X - MinX) * InvCell, az = (a.Y - MinZ) * InvCell;
        float bx = (b.X - MinX) * InvCell, bz = (b.Y - MinZ) * InvCell;
        return WalkCells(ax, az, bx, bz, FloorCell(ax), FloorCell(az), FloorCell(bx), FloorCell(bz), clearSquares: false, 0f);
    }

    /// <summary>
    /// Whether the clear square of cell (x, z) holds every cell a walk from there to (tx, tz) could touch: it is asked
    /// for two cells more than the span, for a walk that rounding carries a cell past its end.
    /// </summary>
    bool ClearAround(int x, int z, int tx, int tz) => ClearanceAt(x, z) > Math.Max(Math.Abs(tx - x), Math.Abs(tz - z)) + 2;

    /// <summary>
    /// The walk over the cells the segment touches. With <paramref name="clearSquares"/> it looks up no cell inside the
    /// clear square of the last cell it stood on (they are all walkable), and at each cell it first reaches outside
    /// that square it answers at once when that cell's clear square holds the rest of the walk; the cells it does look
    /// up, and so the answer, are those of the plain walk.
    /// </summary>
    /// <remarks>
    /// With <paramref name="shownClear"/> above 0 the walk first goes without a look past every crossing of a cell's
    /// edge before that point of the segment, where every cell it could stand in is known walkable (see
    /// <see cref="CorridorReach"/>). The crossings of x edges and of z edges are each their own running sum, added up
    /// here as the plain walk adds them, so the walk then stands where the plain walk stands and walks on the same.
    /// </remarks>
    bool WalkCells(float ax, float az, float bx, float bz, int cx, int cz, int ex, int ez, bool clearSquares, float shownClear)
    {
        if (!IsWalkableCell(cx, cz) || !IsWalkableCell(ex, ez)) return false;
        float dx = bx - ax, dz = bz - az;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - ax) * tDeltaX : stepX < 0 ? (ax - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - az) * tDeltaZ : stepZ < 0 ? (az - cz) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        if (shownClear > 0) SkipShownClear(shownClear, tDeltaX, tDeltaZ, stepX, stepZ, ref tMaxX, ref tMaxZ, ref cx, ref cz, ref guard);
        // Cells within `safe` steps (chessboard) of the anchor are known to be walkable; -1: none is.
        int anchorX = cx, anchorZ = cz, safe = clearSquares ? ClearanceAt(cx, cz) - 1 : -1;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < TieEpsilon)
            {
                if (!Within(cx + stepX, cz, anchorX, anchorZ, safe) && !IsWalkableCell(cx + stepX, cz)) return false;
                if (!Within(cx, cz + stepZ, anchorX, anchorZ, safe) && !IsWalkableCell(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                guard--;
            }
            else if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (Within(cx, cz, anchorX, anchorZ, safe)) continue;
            if (!IsWalkableCell(cx, cz)) return false;
            if (clearSquares)
            {
                if (ClearAround(cx, cz, ex, ez)) return true;
                anchorX = cx;
                anchorZ = cz;
                safe = ClearanceAt(cx, cz) - 1;
            }
        }
        return true;
    }

    /// <summary>
    /// Takes the walk past every edge crossing before <paramref name="until"/>, in the plain walk's own sums; leaves it
    /// where it is when that would reach the end cell, where the plain walk stops. A crossing of x and one of z that
    /// the plain walk takes together as a tie may fall on either side of the point: this takes the first alone and
    /// the walk on takes the second, and the tie's cell between them is one of the two the plain walk looks up there.
    /// </summary>
    static void SkipShownClear(float until, float tDeltaX, float tDeltaZ, int stepX, int stepZ,
        ref float tMaxX, ref float tMaxZ, ref int cx, ref int cz, ref int guard)
    {
        float x = tMaxX, z = tMaxZ;
        int nx = 0, nz = 0;
        while (x < until && nx < guard)
        {
            x += tDeltaX;
            nx++;
        }
        while (z < until && nx + nz < guard)
        {
            z += tDeltaZ;
            nz++;
        }
        if (nx + nz >= guard) return;
        tMaxX = x;
        tMaxZ = z;
        cx += stepX * nx;
        cz += stepZ * nz;
        guard -= nx + nz;
    }

    static bool Within(int x, int z, int centreX, int centreZ, int radius) => Math.Max(Math.Abs(x - centreX), Math.Abs(z - centreZ)) <= radius;

    /// <summary>
    /// Moves from <paramref name="from"/> by <paramref name="offset"/> without entering a blocked cell: at a
    /// blocked cell the motion stops at the cell edge and the rest of it slides along the wall there. A start off
    /// the walkable area moves freely until it first enters a walkable cell, so an agent pushed into a wall's
    /// margin can step out again.
    /// </summary>
    public Vector2 MoveClamped(Vector2 from, Vector2 offset)
    {
        float px = (from.X - MinX) * InvCell, pz = (from.Y - MinZ) * InvCell;
        var d = offset * InvCell;
        for (int pass = 0; pass < 4 && d != Vector2.Zero; pass++)
        {
            int axis = Sweep(ref px, ref pz, d.X, d.Y, out float t);
            if (axis == 0) break;
            var into = axis == 1 ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
            d *= 1f - t;
            // A turned wall is a staircase of cells: slide along the wall's own line, not along the step's edge,
            // or a push that leans the other way than the staircase would stick at every step.
            var n = BoundaryNormal(px, pz);
            float push = Vector2.Dot(d, n);
            if (push < 0) d -= push * n;
            if (Vector2.Dot(d, into) > 0)
            {
                // Up the step's edge at the speed of the slide, so a staircase is climbed about as fast as a
                // straight wall would be slid along.
                float slide = d.Length();
                if (axis == 1) d.X = 0;
                else d.Y = 0;
                float left = d.Length();
                if (left > 1e-6f) d *= slide / left;
            }
        }
        return new Vector2(MinX + px * CellSize, MinZ + pz * CellSize);
    }

    /// <summary>Unit direction away from the blocked cells around a world point; zero in the open.</summary>
    public Vector2 BoundaryNormalAt(Vector2 p) => BoundaryNormal((p.X - MinX) * InvCell, (p.Y - MinZ) * InvCell);

    /// <summary>
    /// Unit direction away from the blocked cells of the 5 x 5 block about the cell of a point (cell units),
    /// nearer cells counting more; zero in the open. It works on whole cells, so a straight grid-aligned wall
    /// gives exactly its own normal.
    /// </summary>
    Vector2 BoundaryNormal(float px, float pz)
    {
        int cx = FloorCell(px), cz = FloorCell(pz);
        var sum = Vector2.Zero;
        for (int dz = -2; dz <= 2; dz++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                if ((dx | dz) == 0 || IsWalkableCell(cx + dx, cz + dz)) continue;
                sum -= new Vector2(dx, dz) / (dx * dx + dz * dz);
            }
        }
        float len = sum.Length();
        return len > 1e-6f ? sum / len : Vector2.Zero;
    }

    // How far inside its cell a move's end must be for the sweep to take it at once: far beyond the float error of the
    // walk's first crossing, and beyond the hair by which the walk holds an end inside its last cell.
    const float InCell = 1e-3f;

    // Cells from the origin within which a float's step is fine enough for that margin (a float near 2,048 steps by
    // a quarter of it); a move farther out is swept in full.
    const int QuickReach = 2048;

    /// <summary>Sweeps every move by the walk over the cells, even one that stays in its cell; for checking the two agree.</summary>
    internal bool PlainSweeps { get; set; }

    /// <summary>
    /// One straight sweep in cell units. Returns 0 when the whole move was made, else the axis of the blocked
    /// edge it stopped at (1 for x, 2 for z) with <paramref name="t"/> the fraction made.
    /// </summary>
    int Sweep(ref float px, ref float pz, float dx, float dz, out float t)
    {
        int cx = FloorCell(px), cz = FloorCell(pz);
        float endX = px + dx, endZ = pz + dz;
        // A move that ends well inside the cell it starts in (a step or a push, most of the time) crosses no edge: the
        // walk below would stop before its first crossing and keep that end as it is, so it is taken at once.
        if (!PlainSweeps && (uint)(cx + QuickReach) < 2 * QuickReach && (uint)(cz + QuickReach) < 2 * QuickReach &&
            endX >= cx + InCell && endX <= cx + 1 - InCell && endZ >= cz + InCell && endZ <= cz + 1 - InCell)
        {
            px = endX;
            pz = endZ;
            t = 1f;
            return 0;
        }
        bool escaping = !IsWalkableCell(cx, cz);
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (cx + 1 - px) * tDeltaX : stepX < 0 ? (px - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (cz + 1 - pz) * tDeltaZ : stepZ < 0 ? (pz - cz) * tDeltaZ : float.PositiveInfinity;
        int guard = (int)(MathF.Abs(dx) + MathF.Abs(dz)) + 4;
        while (guard-- > 0)
        {
            bool alongX = tMaxX <= tMaxZ;
            float tNext = alongX ? tMaxX : tMaxZ;
            if (tNext > 1f) break;
            int nx = alongX ? cx + stepX : cx, nz = alongX ? cz : cz + stepZ;
            bool open = IsWalkableCell(nx, nz);
            if (!open && !escaping)
            {
                t = tNext;
                if (alongX)
                {
                    px = stepX > 0 ? cx + 1 - EdgeInset : cx + EdgeInset;
                    pz = Math.Clamp(pz + dz * t, cz + EdgeInset, cz + 1 - EdgeInset);
                    return 1;
                }
                pz = stepZ > 0 ? cz + 1 - EdgeInset : cz + EdgeInset;
                px = Math.Clamp(px + dx * t, cx + EdgeInset, cx + 1 - EdgeInset);
                return 2;
            }
            if (open) escaping = false;
            if (alongX) { cx = nx; tMaxX += tDeltaX; }
            else { cz = nz; tMaxZ += tDeltaZ; }
        }
        if (!escaping)
        {
            // Rounding can put the end a hair over the edge of the last cell; keep it in that cell.
            endX = Math.Clamp(endX, cx, cx + 1 - EdgeInset * 0.1f);
            endZ = Math.Clamp(endZ, cz, cz + 1 - EdgeInset * 0.1f);
        }
        px = endX;
        pz = endZ;
        t = 1f;
        return 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (itself when walkable), searched in rings of cells;
    /// with <paramref name="regionFilter"/> at 0 or above, only cells of that region count. False when there is none.
    /// </summary>
    public bool TryClosestWalkable(Vector2 p, int regionFilter, out Vector2 result, out int cell)
    {
        int own = IndexOf(p);
        if (own >= 0 && !Blocked(own) && (regionFilter < 0 || region[own] == regionFilter))
        {
            result = p;
            cell = own;
            return true;
        }
        int ox = Math.Clamp(FloorCell((p.X - MinX) * InvCell), 0, Width - 1);
        int oz = Math.Clamp(FloorCell((p.Y - MinZ) * InvCell), 0, Depth - 1);
        float best = float.MaxValue;
        int bestCell = -1;
        int maxRing = Math.Max(Width, Depth);
        for (int k = 0; k <= maxRing; k++)
        {
            // Every cell of ring k lies at least k - 1 cells from p (also when p is outside the grid, since
            // the grid is convex and the clamped cell is p's projection).
            float ringFloor = (k - 1) * CellSize;
            if (bestCell >= 0 && ringFloor * ringFloor > best) break;
            int zLo = oz - k, zHi = oz + k;
            for (int z = zLo; z <= zHi; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == zLo || z == zHi;
                int xStep = edgeRow ? 1 : 2 * k;
                for (int x = ox - k; x <= ox + k; x += Math.Max(1, xStep))
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if (Blocked(i) || regionFilter >= 0 && region[i] != regionFilter) continue;
                    float d = Vector2.DistanceSquared(p, ClampToCell(p, x, z));
                    if (d < best)
                    {
                        best = d;
                        bestCell = i;
                    }
                }
            }
        }
        if (bestCell < 0)
        {
            result = p;
            cell = -1;
            return false;
        }
        int bz = bestCell / Width;
        result = ClampToCell(p, bestCell - bz * Width, bz);
        cell = bestCell;
        return true;
    }

    Vector2 ClampToCell(Vector2 p, int x, int z)
    {
        float inset = EdgeInset * CellSize;
        float lx = MinX + x * CellSize, lz = MinZ + z * CellSize;
        return new Vector2(
            Math.Clamp(p.X, lx + inset, lx + CellSize - inset),
            Math.Clamp(p.Y, lz + inset, lz + CellSize - inset));
    }

    static int FloorCell(float g) => (int)MathF.Floor(Math.Clamp(g, -1e6f, 1e6f));

    // ---- footprint geometry ----

    /// <summary>Convex hull of the points, counter-clockwise, into <paramref name="buffer"/> (twice the point count).</summary>
    static Span<Vector2> ConvexHull(Span<Vector2> points, Span<Vector2> buffer)
    {
        // Insertion sort: eight points at most.
        for (int i = 1; i < points.Length; i++)
        {
            var v = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > v.X || points[j].X == v.X && points[j].Y > v.Y))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = v;
        }
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(buffer[k - 2], buffer[k - 1], points[i]) <= 0) k--;
            buffer[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(buffer[k - 2], buffer[k - 1], points[i]) <= 0) k--;
            buffer[k++] = points[i];
        }
        return buffer[..Math.Max(1, k - 1)];
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>True when the square [lo, hi] and the convex hull share a point (separating axis test).</summary>
    static bool Overlaps(Vector2 lo, Vector2 hi, ReadOnlySpan<Vector2> hull)
    {
        float hx0 = float.MaxValue, hx1 = float.MinValue, hz0 = float.MaxValue, hz1 = float.MinValue;
        foreach (var p in hull)
        {
            hx0 = MathF.Min(hx0, p.X); hx1 = MathF.Max(hx1, p.X);
            hz0 = MathF.Min(hz0, p.Y); hz1 = MathF.Max(hz1, p.Y);
        }
        if (hx1 < lo.X || hx0 > hi.X || hz1 < lo.Y || hz0 > hi.Y) return false;
        if (hull.Length < 2) return true;
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var e = hull[(i + 1) % hull.Length] - a;
            var n = new Vector2(e.Y, -e.X);
            // The hull lies on the side of n where dot <= 0; the square is separated when all its corners are beyond.
            float m = MathF.Min(
                MathF.Min(Vector2.Dot(n, lo - a), Vector2.Dot(n, new Vector2(hi.X, lo.Y) - a)),
                MathF.Min(Vector2.Dot(n, hi - a), Vector2.Dot(n, new Vector2(lo.X, hi.Y) - a)));
            if (m > 0) return false;
        }
        return true;
    }

    /// <summary>Squared distance between the square [lo, hi] and the hull's boundary points and edges.</summary>
    static float SquareHullDistanceSquared(Vector2 lo, Vector2 hi, ReadOnlySpan<Vector2> hull)
    {
        float best = float.MaxValue;
        for (int i = 0; i < hull.Length; i++)
        {
            var v = hull[i];
            best = MathF.Min(best, Vector2.DistanceSquared(v, Vector2.Clamp(v, lo, hi)));
        }
        if (hull.Length < 2) return best;
        Span<Vector2> corners = [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
        for (int i = 0; i < hull.Length; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            foreach (var c in corners) best = MathF.Min(best, SegmentDistanceSquared(c, a, b));
        }
        return best;
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
