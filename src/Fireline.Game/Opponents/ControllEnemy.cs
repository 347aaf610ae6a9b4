using System.Numerics;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Game.Battle;

namespace Fireline.Game.Opponents;

/// <summary>
/// An enemy soldier. It patrols its points (or stands) until the player first comes within <see cref="Opponent.maxdis"/>;
/// from then on it faces the player whenever the player is in range, closes in, holds or side-steps by distance, and
/// fires volleys of up to three bullets while a ray along its facing meets the player. 9 bullets kill it.
/// </summary>
public sealed class ControllEnemy : Opponent
{
    public const string IdleTrigger = "idleene";
    public const string RunTrigger = "runningene";
    public const string DeathTrigger = "deathene";

    public const int FullLife = 9;

    /// <summary>Shot steps per volley.</summary>
    public const int VolleyShots = 3;

    /// <summary>Seconds from the start of a volley to its first shot step.</summary>
    public const float VolleyDelay = 1f;

    /// <summary>Seconds between the shot steps of a volley.</summary>
    public const float ShotInterval = 0.45f;

    /// <summary>A muzzle flash is drawn turned a quarter turn left about the muzzle's own vertical axis.</summary>
    static readonly Quaternion FlashTurn = Rotations.FromEuler(0f, -90f, 0f);

    /// <summary>Scene: the muzzle flash spawned with each shot.</summary>
    public Prefab? firtbullet;

    /// <summary>Scene: the enemy bullet (<see cref="Tags.GunEnemy"/>, flying by itself).</summary>
    public Prefab? bullet;

    /// <summary>Scene: the muzzle, whose pose is the spawn pose of bullet and flash.</summary>
    public SceneObject? posBullet;

    /// <summary>Step counter of the current volley; 7 at creation, so the first engaged tick starts a volley.</summary>
    public int i = 7;

    /// <summary>Index into <see cref="pos"/> of the patrol point being walked to.</summary>
    public int index;

    /// <summary>Line of fire: the last ray that hit anything hit the player.</summary>
    public bool b;

    /// <summary>Still patrolling: cleared for good on the first tick with the player in range.</summary>
    public bool c = true;

    /// <summary>Ready for a new volley.</summary>
    public bool a;

    /// <summary>Scene: the patrol points; may be empty.</summary>
    public SceneObject?[] pos = [];

    /// <summary>Scene: played once per shot.</summary>
    public AudioClip? shoot;

    /// <summary>Scene: played once at death.</summary>
    public AudioClip? deathEne;

    /// <summary>A red "!": a soldier that fires.</summary>
    public static readonly OpponentMarker SoldierMarker = new("!", BattlePalette.SoldierMarker);

    public override OpponentMarker Marker => SoldierMarker;

    /// <summary>A soldier is a threat while it engages.</summary>
    public override bool IsThreat => IsEngaging;

    /// <summary>Alive, past its patrol, and with the player within its range: it faces the player and fires.</summary>
    public bool IsEngaging
    {
        get
        {
            if (c || live <= 0 || _player == null || !Owner.CompareTag(Tags.Enemy)) return false;
            var me = Transform.Position;
            var player = _player.Transform.Position;
            float dx = player.X - me.X, dz = player.Z - me.Z;
            return dx * dx + dz * dz <= (float)maxdis * maxdis;
        }
    }

    /// <summary>Ground speed, in units per second, above which a soldier that is pushed along plays its run.</summary>
    const float PushedSpeed = 0.75f;

    Vector3 lastPosition, previousPosition;

    /// <summary>How fast the soldier went since its last tick, its own steps and any push by its neighbours alike.</summary>
    float MovedSpeed()
    {
        var here = lastPosition;
        var last = previousPosition;
        return DeltaTime > 0f ? MathF.Sqrt((here.X - last.X) * (here.X - last.X) + (here.Z - last.Z) * (here.Z - last.Z)) / DeltaTime : 0f;
    }

    RoutinePool startRoutines = null!;
    RoutinePool shotRoutines = null!;
    Action startShots = null!;

    protected override void Awake()
    {
        base.Awake();
        // Volleys come back every couple of seconds for as long as the soldier is engaged: pooled, they make no garbage.
        startShots = StartShots;
        startRoutines = new RoutinePool(null, VolleyDelay, startShots);
        // Each shot step starts the next before the engine has taken the last one back.
        shotRoutines = new RoutinePool(ShotStep, ShotInterval, NextShot, copies: 2);
    }

    protected override void Start()
    {
        a = true;
        alive = true;
        rig = Owner.GetComponent<RigidBody>();
        live = FullLife;
        templive = FullLife;
        var random = Runtime.Random;
        maxdis = random.RangeInclusive(50, 54);
        _player = Scene.FindWithTag(Tags.Player);
        ranpos = new Vector3(random.RangeInclusive(10, 19), 0f, random.RangeInclusive(-20, -11));
        ShowBar(false);
        if (pos.Length > 0)
        {
            index = random.RangeInclusive(0, pos.Length - 1);
            float y = Transform.Position.Y;
            foreach (var point in pos)
            {
                if (point == null) continue;
                var p = point.Transform.Position;
                point.Transform.Position = new Vector3(p.X, y, p.Z);
            }
        }
        SetVolumeFromStore();
        lastPosition = Transform.Position;
    }

    protected override void Update()
    {
        time_sleep += DeltaTime;
        TickEffects();
        // Where the soldier was at its last tick and is now: how fast it went is worked out only where it is asked.
        previousPosition = lastPosition;
        lastPosition = Transform.Position;
        var controller = Controller;
        if (controller == null) return;
        if (controller.clbtn)
        {
            if (agent != null && agent.Enabled)
            {
                StopInPlace();
                anim0?.SetTrigger(IdleTrigger);
            }
            return;
        }
        if (live <= 0) DeathBlock(DeathTrigger, deathEne);
        else if (controller.live <= 0)
        {
            anim0?.SetTrigger(IdleTrigger);
            StopInPlace();
        }
        else
        {
            followPlayer();
            Xetshootenemy();
        }
        setheathbar();
    }

    /// <summary>Engagement: face the player in range and move by band; patrol or stand out of range.</summary>
    void followPlayer()
    {
        if (_player == null || agent == null) return;
        var me = Transform.Position;
        var player = _player.Transform.Position;
        posPlayer = new Vector3(player.X, me.Y, player.Z);
        float d = Vector3.Distance(me, posPlayer);
        if (d <= maxdis)
        {
            c = false;
            Face(posPlayer);
            Vector3 destination;
            if (d <= maxdis - 40)
            {
                // A side-step point off the walkable ground (beyond the map's edge, inside a wall) becomes the nearest
                // point the soldier can stand on, so it walks there and stops instead of pressing on toward it.
                posPlayer = Scene.Navigation.ClosestWalkable(posPlayer + ranpos);
                destination = posPlayer;
            }
            else if (d <= maxdis - 20) destination = me;
            else destination = posPlayer;
            agent.SetDestination(destination);
            if (i > 2 && a)
            {
                i = 0;
                a = false;
                StartSequence(startgun());
            }
        }
        else if (c && pos.Length > 0)
        {
            pottral();
            anim0?.SetTrigger(RunTrigger);
        }
        else
        {
            anim0?.SetTrigger(IdleTrigger);
            agent.SetDestination(me);
        }
        // A soldier that stands but is pushed along by its neighbours walks with the push rather than sliding.
        bool standing = agent.RemainingDistance <= agent.StoppingDistance && MovedSpeed() <= PushedSpeed;
        anim0?.SetTrigger(standing ? IdleTrigger : RunTrigger);
    }

    /// <summary>Walks to the current patrol point, drawing a new one (maybe the same) once within 1 unit of it.</summary>
    void pottral()
    {
        var point = pos[index];
        if (point != null && Vector3.Distance(Transform.Position, point.Transform.Position) < 1f)
            index = Runtime.Random.RangeInclusive(0, pos.Length - 1);
        point = pos[index];
        if (point != null) agent?.SetDestination(point.Transform.Position);
    }

    /// <summary>Line of fire: a ray along the facing, up to <see cref="Opponent.maxdis"/> − 5; a miss keeps the last verdict.</summary>
    void Xetshootenemy()
    {
        var t = Transform;
        if (Scene.Physics.RaycastObject(t.Position, t.Forward * 10f, maxdis - 5, ignore: Owner) is { } hit) b = hit.CompareTag(Tags.Player);
    }

    // ---- the firing cycle ----

    IEnumerator<Wait> startgun() => startRoutines.Rent();

    void StartShots() => StartSequence(gunpalyer());

    /// <summary>One shot step: fires on line of fire unless paused, then 0.45 s later starts the next step.</summary>
    IEnumerator<Wait> gunpalyer() => shotRoutines.Rent();

    bool ShotStep()
    {
        if (live <= 0) return false;
        if (i >= VolleyShots)
        {
            a = true;
            return false;
        }
        if (b && Controller is { clbtn: false }) Fire();
        return true;
    }

    void NextShot()
    {
        i += 1;
        StartSequence(gunpalyer());
    }

    /// <summary>Shots fired so far this match, for the bench's count of shots fired from beyond the window.</summary>
    public int ShotsFired { get; private set; }

    void Fire()
    {
        ShotsFired++;
        if (posBullet != null)
        {
            var muzzle = posBullet.Transform;
            var position = muzzle.Position;
            var rotation = muzzle.Rotation;
            if (bullet != null) Instantiate(bullet, position, rotation);
            if (firtbullet != null) Instantiate(firtbullet, position, rotation * FlashTurn).Transform.SetParent(muzzle, keepWorldPose: true);
        }
        audioSource?.PlayOneShot(shoot);
    }
}
