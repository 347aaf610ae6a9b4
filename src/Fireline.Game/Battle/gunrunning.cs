using Fireline.Engine.Core;
using Fireline.Engine.Physics;

namespace Fireline.Game.Battle;

// The game's scripts know the bullet by this all-lower-case name.
#pragma warning disable CS8981, IDE1006

/// <summary>
/// A flying bullet, the player's or an enemy's: straight along its forward at 100 units a second for 0.5 s, and
/// gone with a spark where it meets a wall. Damage is the business of whoever it hits.
/// </summary>
public sealed class gunrunning : Behaviour, IRecyclable
#pragma warning restore CS8981, IDE1006
{
    public const float Speed = 100f;
    public const float Lifetime = 0.5f;

    /// <summary>Each impact turns the effect template half a turn, so successive sparks face alternate ways.</summary>
    static readonly System.Numerics.Quaternion ImpactTurn = Rotations.FromEuler(0f, -180f, 0f);

    /// <summary>The impact effect; shared by the bullets of a scene, its rotation with them.</summary>
    public TemplateObject? effbullet;

    // One copy of the lifetime sequence, made with the bullet and reused by every life of a recycled bullet.
    readonly RoutinePool lifetimeRoutines;

    public gunrunning() => lifetimeRoutines = new RoutinePool(null, Lifetime, DestroySelf);

    /// <summary>Nothing to reset: a bullet's only state is its template reference and its own sequence.</summary>
    public void Recycle() { }

    protected override void Start() => StartSequence(setDestroy());

    IEnumerator<Wait> setDestroy() => lifetimeRoutines.Rent();

    void DestroySelf() => Destroy(Owner);

    protected override void Update()
    {
        var t = Transform;
        t.Position += t.Forward * (DeltaTime * Speed);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Owner.CompareTag(Tags.Wall)) return;
        if (effbullet != null)
        {
            effbullet.Rotation *= ImpactTurn;
            Instantiate(effbullet.Prefab, Transform.Position, effbullet.Rotation);
        }
        Destroy(Owner);
    }
}
