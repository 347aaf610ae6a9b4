using System.Numerics;
using Fireline.Engine.Core;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fireline.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It follows its object's world pose (position, rotation, and the lossy
/// scale applied to its size) and takes part in rays and contacts while its object is active in the hierarchy.
/// It is static unless a <see cref="RigidBody"/> sits on its object or a parent; a static collider may still be
/// moved by script, it just has no body to report on hits.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    // Creation order in the world, for deterministic contact reports.
    internal int order;

    // The Jitter body and shape while the collider takes part; null otherwise. Both come from the world's pool.
    internal JBody? body;
    internal RigidBodyShape? shape;

    // New on every joining of the world, so a collider that leaves and comes back starts its contacts afresh.
    internal uint contactId;

    internal RigidBody? ownerBody;
    // The owning body's object, which the ray grid copies for its filter.
    internal SceneObject? ownerBodyObject;
    internal readonly PoseStamp stamp = new();
    // Where the world's rays find this collider: its slot in the grid of solids or of triggers.
    internal int raySlot = -1;
    internal bool raysAsTrigger;
    // Its shape is out of Jitter's tree (see ShapeHold), as the shape itself says: read here by the physics sync.
    internal bool offTree;
    // A rigid body came or went above this collider: look for the owning body again.
    internal bool dirty;

    internal void SetOwnerBody(RigidBody? rb)
    {
        ownerBody = rb;
        ownerBodyObject = rb?.Owner;
    }

    // World pose handed to Jitter: the shape's centre and rotation.
    internal Vector3 center;
    internal Quaternion rotation = Quaternion.Identity;

    // Pose at the last physics phase (or on joining); a moving trigger is swept from here.
    internal Vector3 stepCenter;
    internal Quaternion stepRotation = Quaternion.Identity;

    /// <summary>
    /// A trigger reports contacts (<see cref="Behaviour.OnTriggerEnter"/>) and stops nothing: rays pass it
    /// unless asked to hit triggers, and falling bodies fall through it. It touches every other collider, static
    /// or moving, trigger or not, except those on its own object or of its own rigid body; a trigger that moved
    /// since the last physics phase touches everything along the way it went (so a moved trigger is swept,
    /// and one teleported far in a frame touches all it jumped across).
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => SetShape(ref isTrigger, value);
    }

    /// <summary>The nearest rigid body on this object or above it, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            var owner = Owner;
            if (owner == null) return null;
            // Asked by the physics sync of every moved collider and by every ray's hit, and a walker's collider sits on
            // its body's own object: that is found here, inlined, and only the others look further up.
            return owner.FirstRigidBody ?? BodyAbove(owner.Transform.Parent);
        }
    }

    static RigidBody? BodyAbove(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            var rb = t.Owner.FirstRigidBody;
            if (rb != null) return rb;
        }
        return null;
    }

    /// <summary>No rigid body on this object or above it.</summary>
    public bool IsStatic => AttachedRigidBody == null;

    /// <summary>True while the collider is in the collision world (its object exists and is active).</summary>
    public bool IsInWorld => body != null;

    /// <summary>World-space axis-aligned bounds of the shape at its object's current pose; false while inactive.</summary>
    public bool TryGetWorldBounds(out Vector3 min, out Vector3 max)
    {
        if (Owner == null || !IsActive)
        {
            min = max = default;
            return false;
        }
        ComputeWorldPose(out var c, out var r, out var scale);
        var half = WorldHalfBounds(r, scale);
        min = c - half;
        max = c + half;
        return true;
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Index of the body pool this kind of shape is kept in.</summary>
    internal abstract int PoolIndex { get; }

    internal abstract RigidBodyShape CreateShape();

    /// <summary>Sizes the shape for this absolute world scale; true if anything changed.</summary>
    internal abstract bool ApplySize(RigidBodyShape target, Vector3 absScale);

    /// <summary>Half extents of the world bounds of the shape under this rotation and scale.</summary>
    internal abstract Vector3 WorldHalfBounds(Quaternion worldRotation, Vector3 scale);

    /// <summary>World centre and rotation of the shape, and its object's lossy scale.</summary>
    internal void ComputeWorldPose(out Vector3 worldCenter, out Quaternion worldRotation, out Vector3 scale)
    {
        var t = Transform;
        worldRotation = t.Rotation;
        scale = t.LossyScale;
        worldCenter = t.Position + Vector3.Transform(LocalCenter * scale, worldRotation);
    }

    /// <summary>Size or kind of contact changed: the world refreshes the body now, so rays see it at once.</summary>
    internal void Changed()
    {
        if (body != null) Scene.Physics.OnColliderChanged(this);
    }

    /// <summary>Stores a size or flag and refreshes the body when the value really changed.</summary>
    private protected void SetShape<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changed();
    }

    protected internal override void OnAttached() => Scene.Physics.Register(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Physics.Join(this);
        else Scene.Physics.Leave(this);
    }

    protected internal override void OnDetached() => Scene.Physics.Leave(this);

    internal override void Reserve(int copies) => Scene.Physics.Reserve(this, copies);

    bool builtTrigger;

    internal override bool CanRecycle => true;

    internal override void CaptureBuilt()
    {
        builtTrigger = isTrigger;
        CaptureShape();
    }

    // Detached while kept, so there is no body to follow the change.
    internal override void RestoreBuilt()
    {
        isTrigger = builtTrigger;
        RestoreShape();
    }

    /// <summary>True when the shape occupies the same space under both rotations (about its centre).</summary>
    internal virtual bool LooksTheSame(Quaternion a, Quaternion b) => false;

    internal abstract void CaptureShape();

    internal abstract void RestoreShape();

    internal static float Positive(float v) => MathF.Max(v, MinSize);

    /// <summary>Smallest size handed to the collision library, which cannot work with empty shapes.</summary>
    internal const float MinSize = 1e-4f;
}

/// <summary>A box: <see cref="Size"/> full extents in local units, centred at <see cref="Center"/> (local).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 centerLocal;
    Vector3 size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center
    {
        get => centerLocal;
        set => SetShape(ref centerLocal, value);
    }

    /// <summary>Full extents along the object's local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    /// <summary>
    /// The box in world space as its object stands now: centre, half extents (scale applied) and rotation.
    /// False while the object is inactive or gone. Exact when no parent is scaled unevenly and rotated.
    /// </summary>
    public bool TryGetWorldBox(out Vector3 worldCenter, out Vector3 halfExtents, out Quaternion worldRotation)
    {
        if (Owner == null || !IsActive)
        {
            worldCenter = halfExtents = default;
            worldRotation = Quaternion.Identity;
            return false;
        }
        ComputeWorldPose(out worldCenter, out worldRotation, out var scale);
        halfExtents = WorldSize(Vector3.Abs(scale)) * 0.5f;
        return true;
    }

    Vector3 WorldSize(Vector3 absScale)
    {
        var s = Vector3.Abs(size) * absScale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }

    internal override Vector3 LocalCenter => centerLocal;

    internal override int PoolIndex => 0;

    Vector3 builtCenter, builtSize;

    internal override void CaptureShape() => (builtCenter, builtSize) = (centerLocal, size);

    internal override void RestoreShape() => (centerLocal, size) = (builtCenter, builtSize);

    internal override RigidBodyShape CreateShape() => new ColliderBoxShape(1f);

    internal override bool ApplySize(RigidBodyShape target, Vector3 absScale)
    {
        var box = (BoxShape)target;
        var s = PhysicsMath.ToJ(WorldSize(absScale));
        if (box.Size == s) return false;
        box.Size = s;
        return true;
    }

    internal override Vector3 WorldHalfBounds(Quaternion worldRotation, Vector3 scale)
    {
        var h = WorldSize(Vector3.Abs(scale)) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(worldRotation);
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }
}

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/> (local); the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 centerLocal;
    float radius = 0.5f;

    /// <summary>Centre of the sphere in the object's local space.</summary>
    public Vector3 Center
    {
        get => centerLocal;
        set => SetShape(ref centerLocal, value);
    }

    /// <summary>Radius in local units, before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    float WorldRadius(Vector3 absScale) => Positive(MathF.Abs(radius) * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)));

    internal override Vector3 LocalCenter => centerLocal;

    internal override int PoolIndex => 1;

    internal override bool LooksTheSame(Quaternion a, Quaternion b) => true;

    Vector3 builtCenter;
    float builtRadius;

    internal override void CaptureShape() => (builtCenter, builtRadius) = (centerLocal, radius);

    internal override void RestoreShape() => (centerLocal, radius) = (builtCenter, builtRadius);

    internal override RigidBodyShape CreateShape() => new ColliderSphereShape(1f);

    internal override bool ApplySize(RigidBodyShape target, Vector3 absScale)
    {
        var sphere = (SphereShape)target;
        float r = WorldRadius(absScale);
        if (sphere.Radius == r) return false;
        sphere.Radius = r;
        return true;
    }

    internal override Vector3 WorldHalfBounds(Quaternion worldRotation, Vector3 scale) =>
        new(WorldRadius(Vector3.Abs(scale)));
}

/// <summary>
/// A capsule standing along local y: <see cref="Height"/> is the whole height, ends included, centred at
/// <see cref="Center"/> (local). The object's y scale scales the height, the larger of x and z the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 centerLocal;
    float radius = 0.5f;
    float height = 2f;

    /// <summary>Centre of the capsule in the object's local space.</summary>
    public Vector3 Center
    {
        get => centerLocal;
        set => SetShape(ref centerLocal, value);
    }

    /// <summary>Radius in local units, before the object's scale.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Whole height in local units, both rounded ends included; never less than twice the radius in effect.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    void WorldSize(Vector3 absScale, out float r, out float cylinder)
    {
        r = Positive(MathF.Abs(radius) * MathF.Max(absScale.X, absScale.Z));
        cylinder = MathF.Max(MathF.Abs(height) * absScale.Y - 2f * r, 0f);
    }

    internal override Vector3 LocalCenter => centerLocal;

    internal override int PoolIndex => 2;

    internal override bool LooksTheSame(Quaternion a, Quaternion b) =>
        Vector3.DistanceSquared(AxisOf(a), Vector3.Transform(Vector3.UnitY, b)) < 1e-12f;

    // The axis of the rotation last asked about: the first rotation asked is the one the body holds, which changes
    // only when the capsule tips, while a walker turning about its axis asks every frame.
    Quaternion axisRotation;
    Vector3 axis = Vector3.UnitY;

    Vector3 AxisOf(Quaternion rotation)
    {
        if (rotation != axisRotation)
        {
            axis = Vector3.Transform(Vector3.UnitY, rotation);
            axisRotation = rotation;
        }
        return axis;
    }

    Vector3 builtCenter;
    float builtRadius, builtHeight;

    internal override void CaptureShape() => (builtCenter, builtRadius, builtHeight) = (centerLocal, radius, height);

    internal override void RestoreShape() => (centerLocal, radius, height) = (builtCenter, builtRadius, builtHeight);

    internal override RigidBodyShape CreateShape() => new RayCapsuleShape(0.5f, 1f);

    internal override bool ApplySize(RigidBodyShape target, Vector3 absScale)
    {
        var capsule = (CapsuleShape)target;
        WorldSize(absScale, out float r, out float cylinder);
        if (capsule.Radius == r && capsule.Length == cylinder) return false;
        capsule.Radius = r;
        capsule.Length = cylinder;
        return true;
    }

    internal override Vector3 WorldHalfBounds(Quaternion worldRotation, Vector3 scale)
    {
        WorldSize(Vector3.Abs(scale), out float r, out float cylinder);
        var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, worldRotation)) * (cylinder * 0.5f);
        return axis + new Vector3(r);
    }
}
