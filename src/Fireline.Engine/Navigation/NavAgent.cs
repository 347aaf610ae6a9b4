using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's walkable grid (<see cref="NavigationSystem"/>). A destination is planned
/// at once when it is set, so <see cref="RemainingDistance"/> is up to date in the same frame; the object then
/// moves in the navigation phase of each frame (after the scripts' ticks), accelerating up to
/// <see cref="Speed"/> and braking to halt within <see cref="StoppingDistance"/> of the destination. Only world
/// x and z change; y keeps whatever value the object has. Overlapping agents are pushed apart at the end of
/// that phase. A disabled agent, or one whose object is inactive, neither moves nor plans.
/// </summary>
public sealed class NavAgent : Component
{
    const float MinMove = 1e-5f;

    // Float error when braking onto the stop point: within this the agent has stopped at its stopping distance.
    const float StopTolerance = 1e-3f;

    // Set once the agent has braked onto its stop point; cleared by every new plan.
    bool stopped;
    // How long the walk may be held back by a wall before the path is planned again from where the agent is.
    const float BlockedReplanSeconds = 0.3f;

    float speed = 3.5f;
    float acceleration = 8f;
    float angularSpeed = 120f;
    float stoppingDistance;
    float radius = 0.5f;
    bool enabled = true;
    Vector3 destination;
    bool hasDestination;
    float currentSpeed;
    float blockedTime;

    internal readonly NavPath Path = new();

    /// <summary>Goal given to the last plan, in the ground plane; repeats near it do not plan again.</summary>
    internal Vector2 PlannedGoal;

    /// <summary>The last plan reached the goal itself (not a nearest reachable point instead).</summary>
    internal bool PlannedGoalReached;

    /// <summary>Region of the grid the path lies in, -1 without a grid.</summary>
    internal int PathRegion = -1;

    /// <summary>The first corner leads back onto the walkable area from off it.</summary>
    internal bool EscapeCorner;

    internal int BakeVersion;
    internal int SystemIndex = -1;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get => speed; set => speed = CheckNonNegative(value, nameof(Speed)); }

    /// <summary>Speed gained per second when starting, in units per second squared; braking uses the same rate.</summary>
    public float Acceleration { get => acceleration; set => acceleration = CheckNonNegative(value, nameof(Acceleration)); }

    /// <summary>Turning rate toward the direction of motion, in degrees per second (with <see cref="UpdateRotation"/>).</summary>
    public float AngularSpeed { get => angularSpeed; set => angularSpeed = CheckNonNegative(value, nameof(AngularSpeed)); }

    /// <summary>The agent halts once the path left to its destination is this short, in units.</summary>
    public float StoppingDistance { get => stoppingDistance; set => stoppingDistance = CheckNonNegative(value, nameof(StoppingDistance)); }

    /// <summary>
    /// Body radius in units, used to keep agents apart. Walls are kept at the grid's baked
    /// <see cref="NavigationSystem.AgentRadius"/>, so an agent wider than that may brush them.
    /// </summary>
    public float Radius { get => radius; set => radius = CheckNonNegative(value, nameof(Radius)); }

    /// <summary>
    /// When two agents overlap, the one with the lower number is not pushed by the other; equal numbers share the push.
    /// </summary>
    public int AvoidancePriority { get; set; } = 50;

    /// <summary>Turn the object about world y toward its motion, at <see cref="AngularSpeed"/>.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Switching off drops the path and stops the agent at once; switching on leaves it standing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!value) ResetPath();
        }
    }

    /// <summary>
    /// The point last given to <see cref="SetDestination"/>, as given (world). The agent walks to it, or to the
    /// nearest point it can reach when it cannot reach it. Before any destination and after
    /// <see cref="ResetPath"/>, the object's own position.
    /// </summary>
    public Vector3 Destination => hasDestination ? destination : Transform.Position;

    /// <summary>True from a successful <see cref="SetDestination"/> until <see cref="ResetPath"/>, <see cref="Warp"/> or disabling.</summary>
    public bool HasPath => !Path.IsEmpty;

    /// <summary>
    /// Length of the path left to walk, in units in the ground plane; 0 without a path or once at its end.
    /// Up to date right after <see cref="SetDestination"/>.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (Path.IsEmpty) return 0f;
            var p = Transform.Position;
            float remaining = Path.Remaining(new Vector2(p.X, p.Z));
            return stopped ? MathF.Min(remaining, stoppingDistance) : remaining;
        }
    }

    /// <summary>World velocity of the last navigation step from path following, in units per second (y is 0).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True while enabled and the object is active, so the agent may plan and move.</summary>
    public bool CanAct => enabled && Owner != null && IsActive;

    /// <summary>
    /// Plans a path to <paramref name="target"/> (world; its y is ignored) now. A target that cannot be reached
    /// is replaced by the nearest walkable point that can. A target within the system's
    /// <see cref="NavigationSystem.RepathTolerance"/> of the last planned one keeps the path and only moves its end.
    /// False when the agent cannot act or the target is not finite (nothing changes), or when no point of the
    /// grid is walkable (the path is dropped).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!CanAct || !float.IsFinite(target.X) || !float.IsFinite(target.Z)) return false;
        var nav = Scene.Navigation;
        // The same point again (a soldier holding its ground, a chase whose quarry stands): nothing would change.
        if (hasDestination && target == destination && !Path.IsEmpty && BakeVersion == nav.BakeVersion) return true;
        var goal = new Vector2(target.X, target.Z);
        if (!Path.IsEmpty && BakeVersion == nav.BakeVersion &&
            Vector2.DistanceSquared(goal, PlannedGoal) <= nav.RepathTolerance * nav.RepathTolerance)
        {
            destination = target;
            hasDestination = true;
            if (PlannedGoalReached && nav.IsWalkableInRegion(goal, PathRegion))
            {
                if (Vector2.DistanceSquared(goal, Path.Last) > StopTolerance * StopTolerance) stopped = false;
                MoveEnd(goal);
            }
            return true;
        }
        var p = Transform.Position;
        stopped = false;
        if (!nav.Plan(this, new Vector2(p.X, p.Z), goal)) return false;
        destination = target;
        hasDestination = true;
        return true;
    }

    /// <summary>
    /// Moves the object at once by <paramref name="offset"/> (world; its y is ignored), sliding along walls and
    /// never leaving the walkable area; no path finding. The path, if any, is kept. Does nothing when the agent cannot act.
    /// </summary>
    /// <exception cref="ArgumentException">The offset is not finite.</exception>
    public void Move(Vector3 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Z))
            throw new ArgumentException("offset must be finite", nameof(offset));
        if (!CanAct) return;
        var p = Transform.Position;
        var to = Scene.Navigation.Slide(new Vector2(p.X, p.Z), new Vector2(offset.X, offset.Z));
        Transform.Position = new Vector3(to.X, p.Y, to.Y);
    }

    /// <summary>
    /// Puts the object at the walkable point nearest to <paramref name="position"/> (keeping the given y), with no
    /// path and no speed. False, with nothing changed, when the agent cannot act or nothing is walkable.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        if (!CanAct) return false;
        if (!Scene.Navigation.TryClosestWalkable(new Vector2(position.X, position.Z), out var at)) return false;
        ResetPath();
        Transform.Position = new Vector3(at.X, position.Y, at.Y);
        return true;
    }

    /// <summary>Drops the path; the agent stops where it is.</summary>
    public void ResetPath()
    {
        Path.Clear();
        stopped = false;
        hasDestination = false;
        currentSpeed = 0;
        blockedTime = 0;
        Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the path's corners still ahead, in world space at the
    /// object's height, the last being the point walked to. Returns their count.
    /// </summary>
    public int CopyPathCorners(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (Owner == null) return 0;
        float y = Transform.Position.Y;
        for (int i = Path.Next; i < Path.Count; i++) into.Add(new Vector3(Path[i].X, y, Path[i].Y));
        return into.Count;
    }

    void MoveEnd(Vector2 goal)
    {
        bool arrived = Path.Next >= Path.Count;
        Path.SetLast(goal);
        Path.Measure();
        if (arrived) Path.Next = Path.Count - 1;
    }

    /// <summary>Follows the path for one frame of <paramref name="dt"/> seconds.</summary>
    internal void Step(float dt, NavigationSystem nav)
    {
        if (Path.IsEmpty)
        {
            currentSpeed = 0;
            Velocity = Vector3.Zero;
            return;
        }
        var world = Transform.Position;
        var p = new Vector2(world.X, world.Z);
        if (BakeVersion != nav.BakeVersion)
        {
            // Planned before the grid was (re)baked, while not yet attached: its corners belong to no grid.
            Path.Clear();
            stopped = false;
            if (!nav.Plan(this, p, PlannedGoal)) return;
        }
        float left = Path.Remaining(p) - stoppingDistance;
        float wanted = left > 0 ? MathF.Min(speed, MathF.Sqrt(2f * acceleration * left)) : 0f;
        currentSpeed = wanted > currentSpeed ? MathF.Min(wanted, currentSpeed + acceleration * dt) : wanted;
        float step = MathF.Min(currentSpeed * dt, MathF.Max(left, 0f));
        if (step <= MinMove)
        {
            Velocity = Vector3.Zero;
            blockedTime = 0;
            if (left <= StopTolerance) stopped = true;
            return;
        }
        // Walking the last of the way lands on the stop within float error; count that as stopped.
        if (step >= left - StopTolerance) stopped = true;

        var q = p;
        float rest = step;
        while (rest > 0 && Path.Next < Path.Count)
        {
            var corner = Path[Path.Next];
            float d = Vector2.Distance(q, corner);
            if (d <= rest)
            {
                q = corner;
                rest -= d;
                Path.Next++;
            }
            else
            {
                q += (corner - q) * (rest / d);
                rest = 0;
            }
        }

        var wish = q - p;
        var to = nav.Slide(p, wish);
        var moved = to - p;
        Transform.Position = new Vector3(to.X, world.Y, to.Y);
        Velocity = new Vector3(moved.X, 0, moved.Y) / dt;

        if (moved.LengthSquared() < 0.25f * wish.LengthSquared())
        {
            blockedTime += dt;
            if (blockedTime >= BlockedReplanSeconds)
            {
                // From scratch: the corners that led here are what got the agent stuck.
                blockedTime = 0;
                Path.Clear();
                stopped = false;
                nav.Plan(this, to, PlannedGoal);
            }
        }
        else blockedTime = 0;

        if (UpdateRotation && moved.LengthSquared() > MinMove * MinMove)
        {
            var facing = FlatLook.Toward(moved.X, moved.Y);
            Transform.Rotation = TurnTowards(Transform.Rotation, facing, angularSpeed * dt);
        }
    }

    // The turn of the last step and the cosine that marks a turn plainly within it (see TurnTowards).
    float turnFor = -1f, withinCos = 2f;

    /// <summary>
    /// <see cref="Rotations.RotateTowards"/>, without its arc cosine for a turn plainly within
    /// <paramref name="maxDegrees"/> (an agent walking on as it faces): that turn ends on <paramref name="to"/> as
    /// the full test would. "Plainly" keeps a thousandth of the angle, far beyond the float error of the test.
    /// </summary>
    internal Quaternion TurnTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        if (maxDegrees != turnFor)
        {
            turnFor = maxDegrees;
            // Under a degree the float error of the cosine is no longer far below the margin: leave those to the full test.
            withinCos = maxDegrees >= 1f && float.IsFinite(maxDegrees)
                ? MathF.BitIncrement(MathF.BitIncrement(MathF.BitIncrement(MathF.BitIncrement(
                    (float)Math.Cos(maxDegrees * (Math.PI / 360.0) * (1.0 - 1e-3))))))
                : 2f;
        }
        // The cosine of half the angle between the two, as Rotations.Angle works it out.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Unit(from), Unit(to))), 1f);
        return dot >= withinCos ? to : Rotations.RotateTowards(from, to, maxDegrees);
    }

    /// <summary>
    /// <see cref="Quaternion.Normalize"/>, the rotation divided by its length, without the division when the length
    /// is exactly 1 (most rotations set on a transform): a division by 1 changes no float.
    /// </summary>
    internal static Quaternion Unit(Quaternion q)
    {
        var v = q.AsVector4();
        float length = v.Length();
        return length == 1f ? q : (v / length).AsQuaternion();
    }

    protected internal override void OnAttached() => Scene.Navigation.Register(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) ResetPath();
    }

    protected internal override void OnDetached() => Scene.Navigation.Unregister(this);

    static float CheckNonNegative(float value, string name)
    {
        if (!(value >= 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "must be a finite number, 0 or more");
        return value;
    }
}
