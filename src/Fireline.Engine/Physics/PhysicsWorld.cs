using System.Numerics;
using Fireline.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fireline.Engine.Physics;

/// <summary>
/// The collision world of one scene, on Jitter2. Every collider of an active object has a body here that follows
/// its object; rigid bodies that are not kinematic are simulated. Once per frame, in the physics phase,
/// <see cref="Step"/> moves simulated bodies, brings every collider up to its object's pose and reports the
/// trigger contacts that began (see <see cref="Behaviour.OnTriggerEnter"/>). Queries see colliders as of the last
/// physics phase, or of their activation; call <see cref="SyncTransforms"/> to catch up with moves made since.
/// The world lives as long as its scene and is freed when the scene unloads.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    // Jitter wants steps of at most 1/60 s; longer frames are cut into equal substeps.
    const float MaxSubstep = 1f / 60f;

    readonly List<Collider> colliders = new();
    readonly List<Collider> triggers = new();
    readonly List<RigidBody> bodies = new();
    // Bodies with their shape, kept for reuse by kind (box, sphere, capsule): bullets come and go all the time.
    readonly Stack<(JBody Body, RigidBodyShape Shape)>[] pools = [new(), new(), new()];
    // Bodies made of each kind: a pool has room for all of them, so the first corpses' bodies going back do not
    // grow it in play.
    readonly int[] bodiesMade = new int[3];
    readonly TriggerContacts contacts = new();
    // Solid colliders and triggers apart: most rays pass triggers, and a crowd's strike zones would double what they read.
    readonly RayGrid solidRays = new(), triggerRays = new();
    readonly SimulatedContactFilter simulatedFilter = new();
    World? world;
    Vector3 gravity = new(0f, -9.81f, 0f);
    int nextOrder;
    uint nextContactId;
    int simulatedCount;
    bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>The scene whose objects this world holds.</summary>
    public Scene Scene { get; }

    /// <summary>The colliders in the world (active, existing), in creation order. Changes as objects come and go.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>Acceleration of simulated bodies with gravity on, in units per second squared (world).</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (world != null) world.Gravity = PhysicsMath.ToJ(value);
        }
    }

    // ---- queries ----

    /// <summary>
    /// Casts a ray and reports the nearest collider it enters closer than <paramref name="maxDistance"/> world
    /// units. Triggers are passed unless <paramref name="hitTriggers"/> is set, so bullets and sensor zones do not
    /// block aim or line of sight. A collider that contains the origin is passed as well, so a ray cast from inside
    /// the caster's own body finds what lies beyond it. Colliders on <paramref name="ignore"/>, or belonging to its
    /// rigid body, are passed too, and so are those of objects tagged <paramref name="passTag"/> (a crowd that a line
    /// of fire looks through, say). The direction need not be unit length; a zero direction hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        bool hitTriggers = false, SceneObject? ignore = null, string? passTag = null)
    {
        hit = default;
        var c = Cast(origin, direction, maxDistance, hitTriggers, ignore, passTag, true, out var dir, out var normal, out float lambda);
        if (c == null) return false;
        hit = new RaycastHit(origin + dir * lambda, PhysicsMath.ToV(normal), lambda, c, c.AttachedRigidBody);
        return true;
    }

    /// <summary>
    /// The object <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool, SceneObject, string)"/> reports
    /// (<see cref="RaycastHit.Object"/>), or null where it hits nothing; triggers passed. Every soldier asks this of its
    /// line of fire each frame, so the hit's point and normal are not worked out.
    /// </summary>
    public SceneObject? RaycastObject(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, SceneObject? ignore = null)
    {
        var c = Cast(origin, direction, maxDistance, false, ignore, null, false, out _, out _, out _);
        return c == null ? null : c.AttachedRigidBody?.Owner ?? c.Owner;
    }

    Collider? Cast(Vector3 origin, Vector3 direction, float maxDistance, bool hitTriggers, SceneObject? ignore, string? passTag, bool normals,
        out Vector3 dir, out JVector normal, out float lambda)
    {
        dir = default;
        normal = default;
        lambda = 0f;
        if (world == null || disposed || colliders.Count == 0) return null;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f)) return null;
        dir = direction / length;
        lambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var o = PhysicsMath.ToJ(origin);
        var d = PhysicsMath.ToJ(dir);
        Collider? c = null;
        solidRays.Cast(o, d, ignore, ref c, ref normal, ref lambda, passTag, normals);
        if (hitTriggers) triggerRays.Cast(o, d, ignore, ref c, ref normal, ref lambda, passTag, normals);
        return c;
    }

    /// <summary>Casts <paramref name="ray"/> (a camera's screen ray, say) as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool, SceneObject, string)"/> does.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, hitTriggers);

    /// <summary>Brings every collider up to its object's current pose now, for queries after moves in the same frame.</summary>
    public void SyncTransforms()
    {
        if (world == null || disposed) return;
        SyncColliders();
    }

    // ---- the physics phase ----

    /// <summary>Moves simulated bodies, follows moved colliders and reports the trigger contacts that began this frame.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        if (reservedColliders > 0) MakeTreeRoom();
        if (bodies.Count > 0) StepBodies(dt);
        if (world == null) return;
        SyncColliders();
        contacts.Run(triggers, solidRays, triggerRays);
    }

    void StepBodies(float dt)
    {
        // With every body kinematic and none simulated (a crowd between deaths) there are no simulated bodies to make,
        // update or let go of.
        for (int i = 0, count = simulatedCount > 0 || unkinematic > 0 ? bodies.Count : 0; i < count; i++)
        {
            CacheHint.Ahead(bodies, i);
            var rb = bodies[i];
            if (!rb.IsKinematic)
            {
                if (rb.driver == null) CreateDriver(rb);
                else if (rb.driverDirty) RebuildDriverShapes(rb, rb.driver);
                var d = rb.driver!;
                // A script (or an agent) that moved the object wins over the simulation.
                if (rb.stamp.Changed(rb.Transform))
                {
                    d.Position = PhysicsMath.ToJ(rb.Transform.Position);
                    d.Orientation = PhysicsMath.ToJ(rb.Transform.Rotation);
                }
                if (rb.velocityWritten) d.Velocity = PhysicsMath.ToJ(rb.Velocity);
                d.AffectedByGravity = rb.UseGravity;
            }
            else if (rb.driver != null) RemoveDriver(rb);
        }

        if (simulatedCount > 0 && dt > 0f)
        {
            int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaxSubstep - 1e-3f));
            float h = dt / substeps;
            for (int s = 0; s < substeps; s++) world!.Step(h, false);
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            CacheHint.Ahead(bodies, i);
            var rb = bodies[i];
            Vector3 position;
            if (rb.driver != null)
            {
                position = PhysicsMath.ToV(rb.driver.Position);
                // Written only on a change, so colliders of a resting body stay untouched.
                if (rb.Transform.Position != position) rb.Transform.Position = position;
                rb.stamp.Record(rb.Transform);
                rb.SetMeasuredVelocity(PhysicsMath.ToV(rb.driver.Velocity));
            }
            else
            {
                position = rb.Transform.Position;
                rb.SetMeasuredVelocity(rb.hasLastPosition && dt > 0f ? (position - rb.lastPosition) / dt : Vector3.Zero);
            }
            rb.lastPosition = position;
            rb.hasLastPosition = true;
        }
    }

    void SyncColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            CacheHint.Ahead(colliders, i);
            if (i + 4 < colliders.Count)
            {
                var ahead = colliders[i + 4];
                CacheHint.Fetch(ahead.shape);
                CacheHint.Fetch(ahead.body);
            }
            var c = colliders[i];
            if (c.dirty || c.stamp.Changed(c.Transform)) Refresh(c);
        }
    }

    /// <summary>Puts a collider's body where its object is now, sized for its scale, static or moving as it should be.</summary>
    void Refresh(Collider c)
    {
        var body = c.body!;
        var rb = c.AttachedRigidBody;
        if (rb != c.ownerBody)
        {
            if (c.ownerBody != null) c.ownerBody.driverDirty = true;
            if (rb != null) rb.driverDirty = true;
            c.SetOwnerBody(rb);
            RaysOf(c).Rehome(c.raySlot, c);
            // Static or moving now: into Jitter's tree or out of it.
            PlaceInTree(c);
        }
        c.ComputeWorldPose(out var center, out var rotation, out var scale);
        var shape = c.shape!;
        bool resized = c.ApplySize(shape, Vector3.Abs(scale));
        if (resized && rb != null) rb.driverDirty = true;
        // A turn that leaves the shape where it was (any turn of a sphere, a capsule turning about its own axis) is
        // not handed on: the shape's bounds stay, and so does its place in the tree.
        bool turned = rotation != c.rotation && !c.LooksTheSame(c.rotation, rotation);
        bool moved = center != c.center;
        if (turned) c.rotation = rotation;
        if (moved) c.center = center;
        if (c.offTree)
        {
            // A moving collider, out of the tree: its pose goes to the body directly, and only its rays' box follows.
            ref var data = ref body.Data;
            if (turned) data.Orientation = PhysicsMath.ToJ(rotation);
            if (moved) data.Position = PhysicsMath.ToJ(center);
            if (turned || moved || resized)
            {
                shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
                RaysOf(c).Move(c.raySlot, box);
            }
        }
        else
        {
            // Jitter's setters move the body in its tree at once; a static body also wakes what rests on it.
            if (turned) body.Orientation = PhysicsMath.ToJ(rotation);
            if (moved) body.Position = PhysicsMath.ToJ(center);
            if (resized && !turned && !moved) world!.DynamicTree.Update(shape);
            if (turned || moved || resized) RaysOf(c).Move(c.raySlot, WorldBounds(shape, body));
        }
        c.stamp.Record(c.Transform);
        c.dirty = false;
    }

    /// <summary>
    /// Keeps a moving collider's shape (one of a rigid body) out of Jitter's tree and a static one in it; see
    /// <see cref="ShapeHold"/>. The shape is on its body either way.
    /// </summary>
    void PlaceInTree(Collider c)
    {
        var shape = c.shape!;
        ref var hold = ref ((IColliderShape)shape).Hold;
        bool off = c.ownerBody != null;
        c.offTree = off;
        if (off == hold.OffTree) return;
        if (off) world!.DynamicTree.RemoveProxy(shape);
        else PutBackInTree(shape);
        hold.OffTree = off;
    }

    /// <summary>Puts a shape that was kept out of the tree back in, with the bounds of its body's pose now.</summary>
    void PutBackInTree(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        world!.DynamicTree.AddProxy(shape, shape.RigidBody.IsActive);
    }

    static bool IsOffTree(RigidBodyShape shape) => shape is IColliderShape held && held.Hold.OffTree;

    // ---- colliders joining and leaving ----

    internal void Register(Collider c) => c.order = nextOrder++;

    internal void Register(RigidBody rb)
    {
        rb.order = nextOrder++;
        // Colliders below may now belong to this body.
        MarkColliders(rb.Owner);
    }

    static void MarkColliders(SceneObject o)
    {
        var list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { body: not null } c) c.dirty = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkColliders(children[i].Owner);
    }

    /// <summary>
    /// Room for this many more colliders like <paramref name="c"/> at once: bodies and shapes made ahead in the pool,
    /// and (at <see cref="MakeReservedRoom"/>) Jitter's tree and the lists that follow colliders and trigger contacts.
    /// </summary>
    internal void Reserve(Collider c, int copies)
    {
        if (disposed || copies <= 0) return;
        var w = EnsureWorld();
        var pool = pools[c.PoolIndex];
        for (int i = 0; i < copies; i++)
        {
            var body = w.CreateRigidBody();
            body.MotionType = MotionType.Static;
            pool.Push((body, c.CreateShape()));
        }
        bodiesMade[c.PoolIndex] += copies;
        pool.EnsureCapacity(bodiesMade[c.PoolIndex]);
        (c.IsTrigger ? triggerRays : solidRays).Reserve(copies);
        reservedColliders += copies;
        if (c.IsTrigger)
        {
            reservedTriggers += copies;
            contacts.Reserve(copies * 2);
        }
    }

    /// <summary>Counts this many more rigid bodies at once, for <see cref="MakeReservedRoom"/>.</summary>
    internal void Reserve(RigidBody rb, int copies) => reservedBodies += copies;

    int reservedColliders, reservedTriggers, reservedBodies;

    /// <summary>
    /// Room for the reserved colliders and bodies on top of those in the world: in its lists, and in Jitter's tree,
    /// whose node store grows when it holds more shapes than ever (every pooled shape goes in and out once).
    /// </summary>
    internal void MakeReservedRoom()
    {
        if (disposed || world == null) return;
        colliders.EnsureCapacity(colliders.Count + reservedColliders);
        triggers.EnsureCapacity(triggers.Count + reservedTriggers);
        bodies.EnsureCapacity(bodies.Count + reservedBodies);
    }

    // Shapes the tree has held at once, counting the pooled ones as in it.
    int treeRoom;

    /// <summary>
    /// Once the colliders in the world and those waiting in the pools are more than the tree has ever held (a map
    /// woken on its first frame, say), every pooled shape goes in and out of it once: Jitter's node store then
    /// holds them all on top of the rest, and copies handed out in play never make it grow.
    /// </summary>
    void MakeTreeRoom()
    {
        if (world == null) return;
        int need = colliders.Count + pools[0].Count + pools[1].Count + pools[2].Count;
        if (need <= treeRoom) return;
        treeRoom = need;
        colliders.EnsureCapacity(need);
        triggers.EnsureCapacity(triggers.Count + reservedTriggers);
        // Jitter's first step sizes its per-step books for every body made since it was created; taken here, before
        // any corpse needs a step, it is not paid in play.
        if (simulatedCount == 0) world.Step(MaxSubstep, false);
        // Each shape goes in at a place of its own, far below the map: shapes at one place overlap, and each insert
        // among overlapping boxes walks every box before it, which made a crowd's load grow with its square. A body
        // in the pool holds no shape, and one handed out is placed before its shape goes on, so the places do not last.
        int parked = 0;
        foreach (var pool in pools)
            foreach (var (body, shape) in pool)
            {
                body.Data.Position = ParkingPlace(parked++);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        // As many again as the colliders in the world, on one body of their own: Jitter keeps the tree's free nodes on
        // a stack that doubles when full, and in play the nodes of the world's own colliders can come free beside those
        // of the pools (a corpse's shape put back to be taken off, a prop removed).
        var spare = world.CreateRigidBody();
        spare.MotionType = MotionType.Static;
        spare.Data.Position = ParkingPlace(-1 - Row);
        var extra = new RigidBodyShape[colliders.Count];
        for (int i = 0; i < extra.Length; i++)
        {
            extra[i] = new TransformedShape(new SphereShape(0.1f), ParkingPlace(parked++) - spare.Data.Position);
            spare.AddShape(extra[i], MassInertiaUpdateMode.Preserve);
        }
        foreach (var pool in pools)
            foreach (var (body, shape) in pool) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        foreach (var shape in extra) spare.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        world.Remove(spare);
    }

    // Places 4 units apart, in rows of 256, 10,000 units below the map.
    const int Row = 256;

    static JVector ParkingPlace(int i)
    {
        return new JVector((i % Row - Row / 2) * 4f, -10000f, (i / Row) * 4f);
    }

    internal void Join(Collider c)
    {
        if (disposed || c.body != null || !c.IsActive) return;
        var w = EnsureWorld();
        var pool = pools[c.PoolIndex];
        JBody body;
        RigidBodyShape shape;
        if (pool.Count > 0) (body, shape) = pool.Pop();
        else
        {
            // Static to Jitter, moving or not: Jitter only simulates, and a collider's body is placed by us. So it
            // stays out of Jitter's islands and its per-step scans of moving bodies, which would otherwise hold every
            // collider of a crowd.
            body = w.CreateRigidBody();
            body.MotionType = MotionType.Static;
            shape = c.CreateShape();
            pool.EnsureCapacity(++bodiesMade[c.PoolIndex]);
        }
        c.body = body;
        c.shape = shape;
        body.Tag = c;
        SetShapeCollider(shape, c);
        c.contactId = ++nextContactId;

        var rb = c.AttachedRigidBody;
        c.SetOwnerBody(rb);
        c.ComputeWorldPose(out var center, out var rotation, out var scale);
        c.ApplySize(shape, Vector3.Abs(scale));
        c.center = c.stepCenter = center;
        c.rotation = c.stepRotation = rotation;
        // Written straight to the body, which holds no shape yet: Jitter's setters would also wake it for its next
        // step, and a static body that nothing rests on needs no waking.
        ref var data = ref body.Data;
        data.Position = PhysicsMath.ToJ(center);
        data.Orientation = PhysicsMath.ToJ(rotation);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        PlaceInTree(c);
        c.stamp.Record(c.Transform);
        c.dirty = false;
        c.raysAsTrigger = c.IsTrigger;
        c.raySlot = RaysOf(c).Add(c, WorldBounds(shape, body));

        InsertByOrder(colliders, c);
        if (c.IsTrigger) InsertByOrder(triggers, c);
        if (rb != null) rb.driverDirty = true;
    }

    internal void Leave(Collider c)
    {
        var body = c.body;
        if (body == null) return;
        var shape = c.shape!;
        c.body = null;
        c.shape = null;
        RaysOf(c).Remove(c.raySlot);
        c.raySlot = -1;
        RemoveByOrder(colliders, c);
        RemoveByOrder(triggers, c);
        if (c.ownerBody != null) c.ownerBody.driverDirty = true;
        c.SetOwnerBody(null);
        c.stamp.Invalidate();
        if (disposed || world == null) return;
        ref var hold = ref ((IColliderShape)shape).Hold;
        // Jitter takes a shape off its body only from the tree.
        if (hold.OffTree) PutBackInTree(shape);
        hold.OffTree = false;
        c.offTree = false;
        body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Tag = null;
        SetShapeCollider(shape, null);
        pools[c.PoolIndex].Push((body, shape));
    }

    RayGrid RaysOf(Collider c) => c.raysAsTrigger ? triggerRays : solidRays;

    /// <summary>The exact world bounds of a collider's shape at its body's pose.</summary>
    static JBoundingBox WorldBounds(RigidBodyShape shape, JBody body)
    {
        // A shape in the tree had its bounds brought up to date by Jitter's setters; one out of it has not.
        if (!IsOffTree(shape)) return shape.WorldBoundingBox;
        ref var data = ref body.Data;
        shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
        return box;
    }

    static void SetShapeCollider(RigidBodyShape shape, Collider? c)
    {
        if (shape is IColliderShape held) held.Hold.Collider = c;
    }

    /// <summary>
    /// The collider of a shape in the tree. Our shapes hold it themselves, so the filters read no more than the shape
    /// and the collider; any other shape is asked through its body.
    /// </summary>
    internal static Collider? ColliderOf(RigidBodyShape shape) => shape switch
    {
        RayCapsuleShape capsule => capsule.Hold.Collider,
        ColliderBoxShape box => box.Hold.Collider,
        ColliderSphereShape sphere => sphere.Hold.Collider,
        _ => shape.RigidBody?.Tag as Collider,
    };

    /// <summary>A collider's size or trigger flag was changed by script: follow it at once.</summary>
    internal void OnColliderChanged(Collider c)
    {
        bool listed = IndexByOrder(triggers, c) >= 0;
        if (c.IsTrigger != listed)
        {
            if (c.IsTrigger) InsertByOrder(triggers, c);
            else RemoveByOrder(triggers, c);
            // A collider that turns into a trigger (or back) starts its contacts afresh.
            c.contactId = ++nextContactId;
            c.stepCenter = c.center;
            c.stepRotation = c.rotation;
            RaysOf(c).Remove(c.raySlot);
            c.raysAsTrigger = c.IsTrigger;
            c.raySlot = RaysOf(c).Add(c, WorldBounds(c.shape!, c.body!));
        }
        Refresh(c);
        if (c.ownerBody != null) c.ownerBody.driverDirty = true;
    }

    // ---- rigid bodies ----

    internal void Join(RigidBody rb)
    {
        if (disposed || IndexByOrder(bodies, rb) >= 0) return;
        InsertByOrder(bodies, rb);
        rb.inWorld = true;
        if (!rb.IsKinematic) unkinematic++;
        rb.hasLastPosition = false;
        rb.stamp.Invalidate();
    }

    internal void Leave(RigidBody rb)
    {
        RemoveByOrder(bodies, rb);
        if (rb.inWorld && !rb.IsKinematic) unkinematic--;
        rb.inWorld = false;
        if (rb.driver != null) RemoveDriver(rb);
        rb.stamp.Invalidate();
        MarkColliders(rb.Owner);
    }

    // Bodies in the list that are not kinematic.
    int unkinematic;

    /// <summary>A body in the world was switched to kinematic or back.</summary>
    internal void OnKinematicChanged(bool kinematic) => unkinematic += kinematic ? -1 : 1;

    // Simulated bodies and their shape copies, kept once their rigid body is done with them: every opponent's corpse
    // is simulated for its last seconds, and a battle should not build a body for each.
    readonly Stack<JBody> spareDrivers = new(8);
    readonly Stack<RigidBodyShape>[] spareShapes = [new(8), new(8), new(8)];
    readonly Stack<TransformedShape>[] spareOffsetShapes = [new(8), new(8), new(8)];

    /// <summary>
    /// Makes ahead what <paramref name="count"/> more bodies carrying colliders like <paramref name="c"/> need once
    /// physics simulates them (a corpse per opponent): the simulated bodies and their shape copies, kept until then.
    /// </summary>
    public void ReserveSimulated(Collider c, int count)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (disposed || count <= 0) return;
        var w = EnsureWorld();
        int kind = c.PoolIndex;
        for (int i = 0; i < count; i++)
        {
            var d = w.CreateRigidBody();
            d.MotionType = MotionType.Static;
            spareDrivers.Push(d);
            spareShapes[kind].Push(c.CreateShape());
            spareOffsetShapes[kind].Push(new TransformedShape(c.CreateShape(), JVector.Zero));
        }
    }

    void CreateDriver(RigidBody rb)
    {
        var w = EnsureWorld();
        var d = spareDrivers.Count > 0 ? spareDrivers.Pop() : w.CreateRigidBody();
        d.MotionType = MotionType.Dynamic;
        d.Tag = rb;
        // Kept upright: a corpse that tips over would fight its death pose.
        d.AllowedMotion = MotionAxes.Linear;
        d.Position = PhysicsMath.ToJ(rb.Transform.Position);
        d.Orientation = PhysicsMath.ToJ(rb.Transform.Rotation);
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        AddDriverShapes(rb, d);
        rb.driver = d;
        rb.driverDirty = false;
        rb.stamp.Record(rb.Transform);
        simulatedCount++;
    }

    void RebuildDriverShapes(RigidBody rb, JBody d)
    {
        ReleaseDriverShapes(d);
        AddDriverShapes(rb, d);
        rb.driverDirty = false;
    }

    /// <summary>
    /// Gives the simulated body a copy of each solid collider of the rigid body, placed in the body's frame.
    /// Happens when the body starts being simulated or its colliders change, not per frame.
    /// </summary>
    void AddDriverShapes(RigidBody rb, JBody d)
    {
        var origin = rb.Transform.Position;
        var inverse = Quaternion.Inverse(rb.Transform.Rotation);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger || c.AttachedRigidBody != rb) continue;
            c.ComputeWorldPose(out var center, out var rotation, out var scale);
            var offset = Vector3.Transform(center - origin, inverse);
            var relative = Quaternion.Normalize(inverse * rotation);
            int kind = c.PoolIndex;
            RigidBodyShape placed;
            if (offset.LengthSquared() < 1e-12f && relative.IsIdentity)
            {
                placed = spareShapes[kind].Count > 0 ? spareShapes[kind].Pop() : c.CreateShape();
                c.ApplySize(placed, Vector3.Abs(scale));
            }
            else
            {
                var spare = spareOffsetShapes[kind];
                var moved = spare.Count > 0 ? spare.Pop() : new TransformedShape(c.CreateShape(), JVector.Zero);
                c.ApplySize(moved.OriginalShape, Vector3.Abs(scale));
                moved.Translation = PhysicsMath.ToJ(offset);
                moved.Transformation = JMatrix.CreateFromQuaternion(PhysicsMath.ToJ(relative));
                placed = moved;
            }
            d.AddShape(placed, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Takes the shapes off a simulated body and keeps them for the next one.</summary>
    void ReleaseDriverShapes(JBody d)
    {
        var shapes = d.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            d.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (shape is TransformedShape moved) spareOffsetShapes[KindOf(moved.OriginalShape)].Push(moved);
            else spareShapes[KindOf(shape)].Push(shape);
        }
    }

    static int KindOf(RigidBodyShape shape) => shape switch
    {
        ColliderBoxShape => 0,
        ColliderSphereShape => 1,
        _ => 2,
    };

    void RemoveDriver(RigidBody rb)
    {
        var d = rb.driver!;
        rb.driver = null;
        simulatedCount--;
        if (disposed || world == null) return;
        // Kept in the world as a static body without shapes: it touches nothing until it is handed out again.
        ReleaseDriverShapes(d);
        d.Tag = null;
        d.MotionType = MotionType.Static;
        spareDrivers.Push(d);
    }

    World EnsureWorld()
    {
        if (world != null) return world;
        world = new World
        {
            // Bodies driven by scripts must never fall asleep: a sleeping body drops out of contact checks.
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            Gravity = PhysicsMath.ToJ(gravity),
            BroadPhaseFilter = simulatedFilter,
        };
        world.DynamicTree.Filter = TracksPair;
        return world;
    }

    /// <summary>
    /// The pairs Jitter keeps track of as bodies move: only those with a simulated body in them, since no other pair
    /// can make a contact (see <see cref="SimulatedContactFilter"/>). Static colliders that scripts move (bullets, a
    /// sliding wall) would otherwise keep adding and dropping pairs among themselves, for nothing.
    /// </summary>
    static bool TracksPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb || sa.RigidBody == sb.RigidBody) return false;
        return Simulated(sa) || Simulated(sb);
    }

    // A shape holding a collider is on a body we place, tagged with that collider; so only the shapes of simulated
    // bodies, which hold none, need their body read. In a crowd this test runs for every neighbour of a walker that
    // moves to a new place in the tree.
    static bool Simulated(RigidBodyShape s) => ColliderOf(s) == null && s.RigidBody?.Tag is RigidBody;

    /// <summary>Frees the collision world; later joins and queries do nothing. Called when the scene unloads.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var c in colliders)
        {
            c.body = null;
            c.shape = null;
            c.SetOwnerBody(null);
        }
        foreach (var rb in bodies)
        {
            rb.driver = null;
            rb.inWorld = false;
        }
        unkinematic = 0;
        colliders.Clear();
        triggers.Clear();
        bodies.Clear();
        foreach (var pool in pools) pool.Clear();
        Array.Clear(bodiesMade);
        spareDrivers.Clear();
        foreach (var spare in spareShapes) spare.Clear();
        foreach (var spare in spareOffsetShapes) spare.Clear();
        contacts.Clear();
        simulatedCount = 0;
        world?.Dispose();
        world = null;
    }

    // ---- ordered lists ----

    static int IndexByOrder(List<Collider> list, Collider c)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int o = list[mid].order;
            if (o == c.order) return ReferenceEquals(list[mid], c) ? mid : -1;
            if (o < c.order) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    static void InsertByOrder(List<Collider> list, Collider c)
    {
        int i = IndexByOrder(list, c);
        if (i >= 0) return;
        // Newcomers are usually the newest: appending is the common case.
        list.Insert(~i, c);
    }

    static void RemoveByOrder(List<Collider> list, Collider c)
    {
        int i = IndexByOrder(list, c);
        if (i >= 0) list.RemoveAt(i);
    }

    static int IndexByOrder(List<RigidBody> list, RigidBody rb)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int o = list[mid].order;
            if (o == rb.order) return ReferenceEquals(list[mid], rb) ? mid : -1;
            if (o < rb.order) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    static void InsertByOrder(List<RigidBody> list, RigidBody rb)
    {
        int i = IndexByOrder(list, rb);
        if (i < 0) list.Insert(~i, rb);
    }

    static void RemoveByOrder(List<RigidBody> list, RigidBody rb)
    {
        int i = IndexByOrder(list, rb);
        if (i >= 0) list.RemoveAt(i);
    }
}

/// <summary>
/// Lets simulated bodies touch only static solid colliders (ground, walls). Every other pair is dropped before
/// contact generation: moving colliders are placed by scripts, and triggers are found by our own queries.
/// </summary>
sealed class SimulatedContactFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        object? ta = a.RigidBody?.Tag, tb = b.RigidBody?.Tag;
        if (ta is RigidBody) return tb is Collider cb && IsStaticSolid(cb);
        if (tb is RigidBody) return ta is Collider ca && IsStaticSolid(ca);
        return false;
    }

    static bool IsStaticSolid(Collider c) => c.ownerBody == null && !c.IsTrigger;
}
