using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.UI;
using Fireline.Game.Battle;
using Fireline.Game.Battle.Effects;
using Fireline.Game.Progress;

namespace Fireline.Game.Opponents;

/// <summary>
/// What an enemy soldier and a zombie have in common: the fields of the same names and the routines they share —
/// the floating health bar, a player bullet's hit, the bar's auto-hide, and the death that counts one kill and
/// removes the body 7 s later. Fields marked "scene" are set up by the spawner and never assigned here.
/// </summary>
public abstract class Opponent : Behaviour
{

    /// <summary>Seconds the health bar stays up after the last hit.</summary>
    public const float BarSeconds = FloatingBar.Seconds;

    /// <summary>Seconds from death until gravity takes the body.</summary>
    public const float GravityDelay = 4f;

    /// <summary>Seconds from gravity until the body is removed: 7 s after death in all.</summary>
    public const float RemoveDelay = 3f;

    /// <summary>The look of this kind's marker at the screen's edge.</summary>
    public abstract OpponentMarker Marker { get; }

    /// <summary>A threat now, which the edge markers point at while it stands beyond the window.</summary>
    public abstract bool IsThreat { get; }

    /// <summary>The player's soldier, looked up on the first frame.</summary>
    public SceneObject? _player;

    /// <summary>Scene: moves the opponent over the walkable grid.</summary>
    public NavAgent? agent;

    /// <summary>The player's position at the opponent's own height, taken at the start of each chase step.</summary>
    public Vector3 posPlayer;

    /// <summary>The soldier's side-step offset; the zombie declares it and leaves it alone.</summary>
    public Vector3 ranpos;

    /// <summary>Scene: receives the animation triggers.</summary>
    public Animator? anim0;

    /// <summary>Engagement range (soldier) or wake range (zombie), in world units.</summary>
    public int maxdis;

    /// <summary>Life left; hits after death take it below 0.</summary>
    public int live;

    /// <summary>Full life, the health bar's denominator.</summary>
    public int templive;

    /// <summary>The death has not been announced yet.</summary>
    public bool alive;

    /// <summary>The opponent's own rigid body, taken on the first frame; gravity takes it 4 s after death.</summary>
    public RigidBody? rig;

    /// <summary>Scene: the bar's fill image.</summary>
    public Image? heathBar;

    /// <summary>Scene: the floating bar that holds <see cref="heathBar"/>.</summary>
    public SceneObject? canvasBar;

    /// <summary>Scene: plays the opponent's sounds.</summary>
    public AudioSource? audioSource;

    /// <summary>Seconds since the last bullet hit; grows every tick, reset by each hit's bar sequence.</summary>
    public float time_sleep;

    /// <summary>Scene: sparks and a puff where a player bullet meets the body; null for none.</summary>
    public PooledEffect? hitEffect;

    /// <summary>Scene: the effect at the feet as the opponent dies; null for none.</summary>
    public PooledEffect? deathEffect;

    /// <summary>Half a turn: a hit's sparks fly back along the bullet, toward the shooter.</summary>
    static readonly Quaternion HalfTurn = Rotations.Yaw(180f);

    /// <summary>Seconds a dying opponent's flash lasts, longer and whiter than a hit's.</summary>
    const float DeathFlashSeconds = 0.3f;

    /// <summary>Scene: the battle's hit flashes, one taken while the body is lit; null for none.</summary>
    public HitFlashes? flashes;

    // Null but while the body is lit, so that an idle crowd's ticks read nothing more.
    HitFlash? flash;

    // Only this script shows, hides and fills its bar, so the bar remembers what it last did: in a crowd the bar's
    // objects then stay out of the cache while they do not change.
    FloatingBar bar = null!;
    RoutinePool gravityRoutines = null!;
    RoutinePool removalRoutines = null!;
    bool deathRunning;

    protected override void Awake()
    {
        // Several hits can land in one frame.
        bar = new FloatingBar(this, () => canvasBar, () => time_sleep, () => time_sleep = 0f, copies: 4);
        gravityRoutines = new RoutinePool(null, GravityDelay, TakeBody);
        removalRoutines = new RoutinePool(null, RemoveDelay, RemoveBody);
    }

    // A sequence ends with its owner's deactivation, so the next death tick must be free to start it again. A lit
    // body gives its flash back, its colours its own again.
    protected override void OnDisable()
    {
        deathRunning = false;
        EndFlash();
    }

    /// <summary>The battle controller, or null before one has registered.</summary>
    protected static ControllPlayer? Controller => ControllPlayer.coltrplayer;

    /// <summary>The scene's volume step: sound is a nicety, so whatever fails here leaves the scene's volume as it was.</summary>
    protected void SetVolumeFromStore()
    {
        try
        {
            if (audioSource != null && GameProgress.Registered is { } progress) audioSource.Volume = progress.Sound;
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The opponent stands where it is.</summary>
    protected void StopInPlace() => agent?.SetDestination(Transform.Position);

    /// <summary>Turns about the vertical axis only, to face <paramref name="target"/>.</summary>
    protected void Face(Vector3 target) => Transform.LookAtFlat(target);

    // A crowd's scripts lie far apart in memory; these are the other objects a tick reads.
    protected override void FetchAhead()
    {
        CacheHint.Fetch(agent);
        CacheHint.Fetch(anim0);
        if (bar.IsShown) CacheHint.Fetch(canvasBar);
    }

    // ---- health bar ----

    /// <summary>Turns the bar to the main camera and fills it with the share of life left.</summary>
    public void setheathbar() => bar.Refresh(Scene.MainCamera, heathBar, live, templive);

    public void setcanvas(bool a) => bar.Show(a);

    /// <summary>Shows or hides the floating bar; every change to it goes through here.</summary>
    protected void ShowBar(bool shown) => bar.Show(shown);

    /// <summary>Shows the bar until 3 s after the last hit.</summary>
    protected IEnumerator<Wait> _setcanvas() => bar.Timer();

    /// <summary>A player bullet costs 1 life, alive or dead, and is used up.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.Owner;
        if (!bullet.CompareTag(Tags.Gun)) return;
        bar.Hit();
        live -= 1;
        ShowHit(bullet.Transform);
        Destroy(bullet);
    }

    // ---- effects (looks only: nothing here draws from the game's random source or touches what the game decides) ----

    /// <summary>The model that shows the body, which the animator poses; hidden while a zombie lies in its grave.</summary>
    Model? ShownModel() => anim0 != null && anim0.Owner.ActiveInHierarchy ? anim0.Owner.GetComponent<Model>() : null;

    /// <summary>The struck body flashes and a puff of sparks flies back from where the bullet met it.</summary>
    void ShowHit(Transform bullet)
    {
        var model = ShownModel();
        if (model == null) return;
        Flash(model, HitFlash.Seconds, HitFlash.HitStrength);
        hitEffect?.Spawn(Scene, bullet.Position, bullet.Rotation * HalfTurn);
    }

    /// <summary>Advances the struck body's flash; each kind calls it first thing in its tick.</summary>
    protected void TickEffects()
    {
        if (flash != null && !flash.Tick(DeltaTime)) EndFlash();
    }

    /// <summary>Lights the body, with a flash taken from the battle's unless one is lit on it already.</summary>
    void Flash(Model? model, float seconds, float strength)
    {
        if (model == null) return;
        flash ??= flashes?.Take();
        flash?.Strike(model, seconds, strength);
    }

    void EndFlash()
    {
        if (flash == null) return;
        flashes?.Give(flash);
        flash = null;
    }

    /// <summary>The struck model lights up for a moment (tests look at it).</summary>
    public bool IsFlashing => flash != null;

    // ---- death ----

    /// <summary>
    /// Runs on every unpaused tick at 0 life or less. The agent goes off and <see cref="alive"/> clears on the first
    /// such tick, so the total, the kill counter and the sound come once; the rest repeats harmlessly.
    /// </summary>
    protected void DeathBlock(string deathTrigger, AudioClip? deathClip)
    {
        // Without an agent the announcement flag is the once-only guard for the total.
        bool first = agent != null ? agent.Enabled : alive;
        // A level of one's own counts nothing in the store.
        if (first && ControllPlayer.coltrplayer is not { OwnLevel: true } && GameProgress.Registered is { } progress) progress.Kills = Increment(progress.Kills);
        Owner.Tag = Tags.Enedeath;
        if (agent != null) agent.Enabled = false;
        anim0?.SetTrigger(deathTrigger);
        ShowBar(false);
        // Copies started on later ticks would only repeat the first one's steps after it had removed the body.
        if (!deathRunning)
        {
            deathRunning = true;
            StartSequence(death());
        }
        if (alive)
        {
            Flash(ShownModel(), DeathFlashSeconds, 1f);
            deathEffect?.Spawn(Scene, Transform.Position - new Vector3(0, OpponentModels.PivotHeight, 0), Transform.Rotation);
            audioSource?.PlayOneShot(deathClip);
            Controller?.getdeathenemy();
            alive = false;
        }
    }

    /// <summary>4 s after death gravity takes the body; 3 s later it is gone (two pooled steps, one after the other).</summary>
    IEnumerator<Wait> death() => gravityRoutines.Rent();

    void TakeBody()
    {
        if (rig != null)
        {
            // Gravity pulls only a simulated body; with its collider made a trigger the body has nothing solid
            // to rest on, so it sinks through the ground while bullets that reach it are still absorbed.
            rig.IsKinematic = false;
            rig.UseGravity = true;
            var body = Owner.GetComponent<Collider>();
            if (body != null) body.IsTrigger = true;
        }
        StartSequence(removalRoutines.Rent());
    }

    void RemoveBody() => Destroy(Owner);

    /// <summary>A stored total plus one, held at the largest value rather than wrapping round to a negative one.</summary>
    static int Increment(int total) => total == int.MaxValue ? total : total + 1;
}
