using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fireline.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived on demand.
/// Conventions: y is up, an unrotated object faces +z, +x is to its right; a positive turn about y turns
/// +z toward +x. Angles in this API are degrees.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Counts every change of this transform's local values, for caches that follow it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Changed(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Changed(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Parent;
            if (p == null || p.IsIdentityRoot) return localPosition;
            if (p.passesPointsThrough && IsFinite(localPosition)) return localPosition + Vector3.Zero;
            EnsureWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            EnsureWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Product of the scales up the hierarchy (exact when no parent is rotated non-uniformly).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return localScale;
            EnsureWorld();
            return worldScale;
        }
    }

    // The world pose as last worked out, kept until this transform's local values, its parent or the parent's own
    // world pose change: a crowd asks each opponent's pose many times a frame between two moves. The values are
    // worked out by the same arithmetic as always, so a kept pose is the one a fresh look would give, to the bit.
    Vector3 worldPosition;
    Quaternion worldRotation;
    Vector3 worldScale;
    // The Version the pose was worked out at (-1: never), the parent it was worked out under, and that parent's count
    // of its own pose then; a transform's count goes up each time its pose is worked out again.
    int worldVersion = -1;
    Transform? worldParent;
    int worldParentCount, worldCount;
    // A child of a root whose kept world pose is current and the identity, as every opponent's map is: at the origin
    // to the bit (no negative zero), unturned (the axis parts zero) and unscaled (ones to the bit). The arithmetic
    // through it is exact: a child's finite point comes out as it is, a negative zero as a positive one (the origin's
    // zero is added); a point given in the world that is finite and has no zero part goes in as it is. A child's
    // rotation and scale still take the arithmetic (the normalising changes bits). Set when the pose is worked out,
    // cleared at any change of this transform or its parent (which knows it has such children).
    bool passesPointsThrough, childPassesPointsThrough;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Changed()
    {
        Version++;
        passesPointsThrough = false;
        if (childPassesPointsThrough) StopChildrenPassing();
    }

    void StopChildrenPassing()
    {
        childPassesPointsThrough = false;
        for (int i = 0; i < children.Count; i++) children[i].passesPointsThrough = false;
    }

    // x - x is zero for every finite x, NaN for infinities and NaN.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsFinite(Vector3 v) => v - v == Vector3.Zero;

    /// <summary>The kept world pose is current; the common case, a child of a root that has not changed, is checked inline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void EnsureWorld()
    {
        var p = Parent;
        if (p != null && p.Parent == null && p.worldVersion == p.Version && p.worldParent == null
            && worldVersion == Version && ReferenceEquals(worldParent, p) && worldParentCount == p.worldCount) return;
        RefreshWorld();
    }

    void RefreshWorld()
    {
        var p = Parent;
        if (p == null)
        {
            if (worldVersion == Version && worldParent == null) return;
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            p.EnsureWorld();
            if (worldVersion == Version && ReferenceEquals(worldParent, p) && worldParentCount == p.worldCount) return;
            worldPosition = p.IsIdentityRoot ? localPosition : p.worldPosition + Vector3.Transform(localPosition * p.worldScale, p.worldRotation);
            worldRotation = Quaternion.Normalize(p.worldRotation * localRotation);
            worldScale = p.worldScale * localScale;
            worldParentCount = p.worldCount;
        }
        passesPointsThrough = p is { Parent: null } && BitConverter.SingleToInt32Bits(worldPosition.X) == 0
            && BitConverter.SingleToInt32Bits(worldPosition.Y) == 0 && BitConverter.SingleToInt32Bits(worldPosition.Z) == 0
            && worldRotation.X == 0f && worldRotation.Y == 0f && worldRotation.Z == 0f && worldRotation.W == 1f
            && worldScale.X == 1f && worldScale.Y == 1f && worldScale.Z == 1f;
        if (passesPointsThrough) p!.childPassesPointsThrough = true;
        worldVersion = Version;
        worldParent = p;
        worldCount++;
    }

    /// <summary>World direction of local +z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>World rotation as yaw/pitch/roll-free Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (IsIdentityRoot) return local;
        if (passesPointsThrough && IsFinite(local)) return local + Vector3.Zero;
        return Position + Vector3.Transform(local * LossyScale, Rotation);
    }

    /// <summary>
    /// A root that leaves points where they are (at the origin, unturned, unscaled), as the map root every opponent
    /// lives under: its children's world values are their local ones, with no arithmetic in between.
    /// </summary>
    bool IsIdentityRoot => Parent == null && localPosition == Vector3.Zero && localRotation.IsIdentity && localScale == Vector3.One;

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (IsIdentityRoot) return world;
        // A zero part could come out of the rotation with either sign: those take the arithmetic.
        if (passesPointsThrough && IsFinite(world) && world.X != 0f && world.Y != 0f && world.Z != 0f) return world;
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(SafeDiv(p.X, s.X), SafeDiv(p.Y, s.Y), SafeDiv(p.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Turns so that forward points at the target, keeping world up as up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>Turns about the vertical axis only, so that forward points at the target's x and z.</summary>
    public void LookAtFlat(Vector3 target)
    {
        var dir = target - Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = FlatLook.Toward(dir.X, dir.Z);
    }

    /// <summary>Moves this transform under a new parent (or to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant");
        if (parent != null && parent.Owner.Scene != Owner.Scene)
            throw new InvalidOperationException("parent and child must be in the same scene");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent != null) Lists.RemoveSame(Parent.children, this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPose)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            Position = worldPos;
            Rotation = worldRot;
        }
        Changed();
        Owner.Scene.RefreshActive(Owner);
    }

    /// <summary>Room for this many children, for a transform that takes and drops children in play (a muzzle and its flashes).</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    internal void DetachFromParent()
    {
        if (Parent != null) Lists.RemoveSame(Parent.children, this);
        Parent = null;
        passesPointsThrough = false;
    }

    /// <summary>A recycled copy's transform: at the origin of the scene, unrotated, with no parent and no children.</summary>
    internal void Reset(Vector3 scale)
    {
        DetachFromParent();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].Parent = null;
            children[i].passesPointsThrough = false;
        }
        children.Clear();
        childPassesPointsThrough = false;
        localPosition = Vector3.Zero;
        localRotation = Quaternion.Identity;
        localScale = scale;
        Changed();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
