using System.Numerics;
using Fireline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Fireline.Engine.Physics;

/// <summary>
/// Makes an object a moving body: its colliders (on it and below it) move with it, and ray hits on them report
/// this object. A kinematic body (the default) goes only where scripts put it and ignores gravity.
/// A body that is not kinematic is simulated: it falls when <see cref="UseGravity"/> is on, keeps upright, lands
/// on and slides along static solid colliders (the ground, walls), and passes through every moving collider and
/// every trigger; the object's transform follows it after each physics phase. Both switches take effect at the
/// next physics phase. A simulated body starts at rest when it is switched on.
/// </summary>
public sealed class RigidBody : Component
{
    Vector3 velocity;

    internal int order;

    // The simulated body while this one is not kinematic and active; null otherwise.
    internal JBody? driver;
    internal bool driverDirty;
    internal bool velocityWritten;
    internal readonly PoseStamp stamp = new();
    internal Vector3 lastPosition;
    internal bool hasLastPosition;

    /// <summary>Gravity pulls the body down; only a body that is not kinematic feels it.</summary>
    public bool UseGravity { get; set; }

    /// <summary>On: scripts move the body and physics never does. Off: physics simulates it (see the class notes).</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic) return;
            isKinematic = value;
            if (inWorld) Scene.Physics.OnKinematicChanged(value);
        }
    }

    bool isKinematic = true;

    // In the world's list of bodies, counted there as kinematic or not.
    internal bool inWorld;

    /// <summary>
    /// World velocity in units per second as of the last physics phase: the simulated velocity of a body that is
    /// not kinematic, or the measured motion of the object over the last frame for a kinematic one. Setting it
    /// gives a simulated body that velocity at the next physics phase; a kinematic body's value is measured again
    /// there, so setting it has no lasting effect.
    /// </summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            velocityWritten = true;
        }
    }

    /// <summary>True while physics simulates this body (not kinematic, active, and its first physics phase has come).</summary>
    public bool IsSimulated => driver != null;

    internal void SetMeasuredVelocity(Vector3 v)
    {
        velocity = v;
        velocityWritten = false;
    }

    bool builtGravity, builtKinematic;

    internal override bool CanRecycle => true;

    internal override void CaptureBuilt() => (builtGravity, builtKinematic) = (UseGravity, IsKinematic);

    internal override void RestoreBuilt()
    {
        UseGravity = builtGravity;
        IsKinematic = builtKinematic;
        velocity = Vector3.Zero;
        velocityWritten = false;
        hasLastPosition = false;
    }

    protected internal override void OnAttached() => Scene.Physics.Register(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Physics.Join(this);
        else Scene.Physics.Leave(this);
    }

    protected internal override void OnDetached() => Scene.Physics.Leave(this);

    internal override void Reserve(int copies) => Scene.Physics.Reserve(this, copies);
}
