using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Physics;

/// <summary>The first thing a ray met. Meaningful only when the cast returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? rigidBody)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        RigidBody = rigidBody;
    }

    /// <summary>World point where the ray entered the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>Outward unit surface normal at <see cref="Point"/>, in world space.</summary>
    public Vector3 Normal { get; }

    /// <summary>World units from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to (on its object or a parent), or null for a static collider.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The object the hit belongs to: the rigid body's object if there is one, else the collider's own object.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The hit object, as scripts say it; no other language implements this type.")]
    public SceneObject Object => RigidBody?.Owner ?? Collider.Owner;
}
