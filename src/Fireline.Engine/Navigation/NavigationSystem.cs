using System.Numerics;
using System.Runtime.InteropServices;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;

namespace Fireline.Engine.Navigation;

/// <summary>
/// The walkable grid of one scene and the agents on it. <see cref="Bake(Vector3, Vector3)"/> builds the grid once
/// the map stands (a set-up step: it walks every object); until then everything counts as walkable and agents
/// walk straight lines. Agents plan when given a destination and move in the frame's navigation phase.
/// </summary>
/// <remarks>
/// Planning is kept cheap for many agents after one moving target: a destination within
/// <see cref="RepathTolerance"/> of the last planned one only moves the path's end; a farther one first tries to
/// re-aim the path's last leg from its last corner, then a straight line, and only then runs A* on the grid.
/// </remarks>
public sealed class NavigationSystem
{
    readonly List<NavAgent> agents = new();
    readonly List<NavBox> bakeBoxes = new();
    readonly AgentSeparation separation = new();

    internal AgentSeparation Separation => separation;
    NavGrid? grid;
    PathPlanner? planner;
    float cellSize = 0.5f;
    float agentRadius = 0.5f;
    float repathTolerance = 0.1f;

    internal NavigationSystem(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Edge of a grid cell in units, used by the next bake.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be a positive number");
            cellSize = value;
        }
    }

    /// <summary>How far agents keep from obstacles, in units: each obstacle grows by this much at the next bake.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be a finite number, 0 or more");
            agentRadius = value;
        }
    }

    /// <summary>A box is an obstacle when its top is above this world height (so the ground slab is not one).</summary>
    public float ObstacleMinTop { get; set; } = 0.3f;

    /// <summary>A box is an obstacle when its bottom is below this world height (so a high beam is not one).</summary>
    public float ObstacleMaxBottom { get; set; } = 2f;

    /// <summary>
    /// A destination this close (units, ground plane) to the last planned one does not plan again; the path's
    /// end just moves to it.
    /// </summary>
    public float RepathTolerance
    {
        get => repathTolerance;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "tolerance must be a finite number, 0 or more");
            repathTolerance = value;
        }
    }

    /// <summary>True once a grid has been baked.</summary>
    public bool IsBaked => grid != null;

    /// <summary>Counts bakes; a path planned before the last bake is planned again.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>Boxes the last bake took as obstacles.</summary>
    public int ObstacleCount { get; private set; }

    /// <summary>Grid cells along x and z of the last bake (0 before any).</summary>
    public (int X, int Z) GridSize => grid == null ? (0, 0) : (grid.Width, grid.Depth);

    /// <summary>Paths computed so far, of every kind (straight line, re-aimed last leg, grid search).</summary>
    public long PathsPlanned { get; private set; }

    /// <summary>Grid searches (A*) run so far; a subset of <see cref="PathsPlanned"/>.</summary>
    public long PathSearches { get; private set; }

    /// <summary>Cells the grid searches have expanded so far, a measure of their cost.</summary>
    public long CellsExpanded { get; private set; }

    /// <summary>Agents attached in this scene, active or not, in no promised order.</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    // ---- baking ----

    /// <summary>
    /// Builds the grid over [min, max] in world x and z (y is ignored) from the scene's static box colliders:
    /// active, not triggers, with no <see cref="RigidBody"/> on their object or above it, whose box reaches above
    /// <see cref="ObstacleMinTop"/> and below <see cref="ObstacleMaxBottom"/>. Agents with a path plan again.
    /// </summary>
    public void Bake(Vector3 min, Vector3 max)
    {
        bakeBoxes.Clear();
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.Exists || !o.ActiveInHierarchy || o.IsDestroyPending) continue;
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is BoxCollider box && !box.IsTrigger && !HasBody(o))
                    bakeBoxes.Add(NavBox.FromCollider(box));
            }
        }
        Bake(min, max, CollectionsMarshal.AsSpan(bakeBoxes));
    }

    /// <summary>
    /// Builds the grid over [min, max] in world x and z from the given boxes, with the same height rule as
    /// <see cref="Bake(Vector3, Vector3)"/>. Agents with a path plan again.
    /// </summary>
    /// <exception cref="ArgumentException">The bounds are empty or not finite, or hold more than 16 million cells.</exception>
    public void Bake(Vector3 min, Vector3 max, ReadOnlySpan<NavBox> obstacles)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z) || max.X <= min.X || max.Z <= min.Z)
            throw new ArgumentException($"navigation bounds must be finite with max above min in x and z (got {min} to {max})", nameof(max));
        double cells = Math.Ceiling((max.X - min.X) / cellSize) * Math.Ceiling((max.Z - min.Z) / cellSize);
        if (cells > 1 << 24)
            throw new ArgumentException($"navigation bounds {min} to {max} at cell size {cellSize} would need {cells:0} cells; use a larger cell size", nameof(max));

        var g = new NavGrid(min.X, min.Z, max.X, max.Z, cellSize);
        int used = 0;
        foreach (ref readonly var box in obstacles)
        {
            var (bottom, top) = box.VerticalRange();
            if (top <= ObstacleMinTop || bottom >= ObstacleMaxBottom) continue;
            g.Block(box, agentRadius);
            used++;
        }
        g.FinishBake();
        grid = g;
        planner = new PathPlanner(g);
        ObstacleCount = used;
        BakeVersion++;

        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.Path.IsEmpty || !a.CanAct) continue;
            // Corners of the old grid mean nothing on the new one: plan from scratch.
            a.Path.Clear();
            var p = a.Transform.Position;
            Plan(a, new Vector2(p.X, p.Z), a.PlannedGoal);
        }
    }

    static bool HasBody(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.Owner.GetComponent<RigidBody>() != null) return true;
        return false;
    }

    // ---- queries ----

    /// <summary>True when an agent may stand at the world point (y ignored); everywhere before a bake, nowhere outside the baked bounds.</summary>
    public bool IsWalkable(Vector3 p) => grid == null || grid.IsWalkable(new Vector2(p.X, p.Z));

    /// <summary>
    /// The walkable world point nearest to <paramref name="p"/> in x and z, with p's y; p itself when walkable,
    /// and also when nothing is walkable.
    /// </summary>
    public Vector3 ClosestWalkable(Vector3 p)
    {
        TryClosestWalkable(new Vector2(p.X, p.Z), out var q);
        return new Vector3(q.X, p.Y, q.Y);
    }

    /// <summary>True when an agent can walk the straight segment between the two world points (y ignored).</summary>
    public bool IsSegmentWalkable(Vector3 a, Vector3 b) =>
        grid == null || grid.LineWalkable(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    internal bool TryClosestWalkable(Vector2 p, out Vector2 result)
    {
        if (grid == null)
        {
            result = p;
            return true;
        }
        return grid.TryClosestWalkable(p, -1, out result, out _);
    }

    internal bool IsWalkableInRegion(Vector2 p, int region)
    {
        if (grid == null) return true;
        int i = grid.IndexOf(p);
        return i >= 0 && grid.IsWalkableIndex(i) && grid.RegionOf(i) == region;
    }

    /// <summary>A move by <paramref name="offset"/> from <paramref name="from"/>, clamped and slid along the walkable area.</summary>
    internal Vector2 Slide(Vector2 from, Vector2 offset)
    {
        if (grid == null) return from + offset;
        return grid.MoveClamped(from, offset);
    }

    // ---- agents ----

    internal void Register(NavAgent agent)
    {
        if (agent.SystemIndex >= 0) return;
        agent.SystemIndex = agents.Count;
        agents.Add(agent);
    }

    internal void Unregister(NavAgent agent)
    {
        int i = agent.SystemIndex;
        if (i < 0) return;
        int last = agents.Count - 1;
        var moved = agents[last];
        agents[i] = moved;
        moved.SystemIndex = i;
        agents.RemoveAt(last);
        agent.SystemIndex = -1;
    }

    /// <summary>
    /// Plans the agent's path from <paramref name="from"/> toward <paramref name="goal"/> (ground plane). False only
    /// when nothing is walkable; the path is then empty.
    /// </summary>
    internal bool Plan(NavAgent agent, Vector2 from, Vector2 goal)
    {
        PathsPlanned++;
        var path = agent.Path;
        agent.PlannedGoal = goal;
        agent.BakeVersion = BakeVersion;
        if (grid == null || planner == null)
        {
            path.Clear();
            path.Add(goal);
            path.Measure();
            agent.PathRegion = -1;
            agent.PlannedGoalReached = true;
            agent.EscapeCorner = false;
            return true;
        }

        var start = from;
        int startCell = grid.IndexOf(from);
        bool escape = startCell < 0 || !grid.IsWalkableIndex(startCell);
        if (escape && !grid.TryClosestWalkable(from, -1, out start, out startCell))
        {
            path.Clear();
            return false;
        }
        int region = grid.RegionOf(startCell);

        var target = goal;
        int goalCell = grid.IndexOf(goal);
        bool reached = goalCell >= 0 && grid.IsWalkableIndex(goalCell) && grid.RegionOf(goalCell) == region;
        if (!reached) grid.TryClosestWalkable(goal, region, out target, out goalCell);

        bool sameStretch = !escape && !(agent.EscapeCorner && path.Next == 0) && agent.PathRegion == region;
        if (!(sameStretch && path.Left >= 2 && SwingLastLeg(path, from, target)))
        {
            path.Clear();
            if (escape) path.Add(start);
            if (grid.LineWalkable(start, target)) path.Add(target);
            else
            {
                PathSearches++;
                bool found = planner.Plan(startCell, goalCell, start, target, path);
                CellsExpanded += planner.LastExpanded;
                if (!found)
                {
                    // Cannot happen for two cells of one region; stand still rather than walk into a wall.
                    path.Clear();
                    path.Add(start);
                }
            }
        }
        path.Measure();
        agent.PathRegion = region;
        agent.PlannedGoalReached = reached;
        agent.EscapeCorner = escape;
        return true;
    }

    /// <summary>
    /// Swings the path's last leg to a new target seen from its last inner corner, then drops that corner when
    /// the one before it (or the agent) sees the target too. False, with the path untouched, when not seen.
    /// </summary>
    bool SwingLastLeg(NavPath path, Vector2 position, Vector2 target)
    {
        int last = path.Count - 1;
        if (!grid!.LineWalkable(path[last - 1], target)) return false;
        path.SetLast(target);
        int before = last - 2;
        var from = before >= path.Next ? path[before] : position;
        if (grid.LineWalkable(from, target)) path.DropBeforeLast();
        return true;
    }

    /// <summary>Moves every agent that can act along its path, then pushes overlapping agents apart. Frame phase 7.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0) return;
        for (int i = 0; i < agents.Count; i++)
        {
            CacheHint.Ahead(agents, i);
            if (i + 4 < agents.Count) CacheHint.Fetch(agents[i + 4].Path);
            var a = agents[i];
            if (a.CanAct) a.Step(dt, this);
        }
        separation.Run(agents, this);
    }
}
