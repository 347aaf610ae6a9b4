using System.Numerics;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Game.Battle;
using Fireline.Game.Battle.Effects;

namespace Fireline.Game.Opponents;

/// <summary>
/// A zombie. It lies dormant, its body <see cref="ene"/> hidden, until the player comes within its wake range; then it
/// emerges for 4 s and from then on follows the player at any distance, striking within <see cref="mindis"/> for 1 life
/// at once and again every 1.15 s. 18 bullets kill it. Each zombie draws one of two animation sets and one of three
/// attack swings at creation.
/// </summary>
public sealed class ControllerZombie : Opponent
{
    public const string EmergeTrigger = "EMERGE";

    public const int FullLife = 18;

    /// <summary>Seconds of emergence.</summary>
    public const float EmergeSeconds = 4f;

    /// <summary>Seconds between two strikes of one zombie.</summary>
    public const float StrikeInterval = 1.15f;

    /// <summary>Move, idle and death triggers by animation set.</summary>
    public static readonly string[] MoveTriggers = ["move_0", "move_1"];
    public static readonly string[] IdleTriggers = ["idel_0", "idel_1"];
    public static readonly string[] DeathTriggers = ["death_0", "death_1"];

    /// <summary>Attack triggers by animation set, then by <see cref="attack_num"/>.</summary>
    public static readonly string[][] AttackTriggers = [["attack_0", "attack_1", "attack_2"], ["attack_3", "attack_4", "attack_5"]];

    /// <summary>Scene: the body, shown when the zombie emerges.</summary>
    public SceneObject? ene;

    /// <summary>Scene: hidden at creation and never shown again.</summary>
    public SceneObject? enecanavs;

    /// <summary>Scene: earth and dust thrown up from the grave as the zombie starts to rise; null for none.</summary>
    public PooledEffect? riseEffect;

    /// <summary>Scene: played once, on the first emerging tick.</summary>
    public AudioClip? revival;

    /// <summary>Scene: played with every life taken from the player.</summary>
    public AudioClip? attack;

    /// <summary>Scene: played once at death.</summary>
    public AudioClip? deathZombie;

    /// <summary>Animation set, 0 or 1.</summary>
    public int anim_num;

    /// <summary>Not yet emerged.</summary>
    public bool start_anim;

    /// <summary>The strike is ready.</summary>
    public bool live_player;

    /// <summary>The emergence sound has not played yet.</summary>
    public bool sound_revival;

    /// <summary>Which of the set's three attack swings this zombie uses.</summary>
    public int attack_num;

    /// <summary>Reach of the strike, in world units (ground plane).</summary>
    public float mindis;

    /// <summary>
    /// Scene: the agent's walking speed by animation set, in units per second, so a shuffling zombie walks and a
    /// lurching one runs; empty keeps the agent's own.
    /// </summary>
    public float[] gaitSpeeds = [];

    RoutinePool rearmRoutines = null!;
    RoutinePool emergeRoutines = null!;
    bool emergeRunning;

    protected override void Awake()
    {
        base.Awake();
        rearmRoutines = new RoutinePool(null, StrikeInterval, Rearm);
        emergeRoutines = new RoutinePool(null, EmergeSeconds, Emerged);

        sound_revival = true;
        alive = true;
        ene?.SetActive(false);
        enecanavs?.SetActive(false);
        var random = Runtime.Random;
        attack_num = random.RangeInclusive(0, 2);
        start_anim = true;
        live_player = true;
        maxdis = random.RangeInclusive(30, 34);
        mindis = 5.2f;
        anim_num = random.RangeInclusive(0, 1);
        live = FullLife;
        ShowBar(false);
    }

    protected override void Start()
    {
        _player = Scene.FindWithTag(Tags.Player);
        templive = live;
        rig = Owner.GetComponent<RigidBody>();
        SetVolumeFromStore();
        // The set was drawn at creation; nothing walks before the first frame's starts are done.
        if (agent != null && gaitSpeeds.Length > 0) agent.Speed = gaitSpeeds[Math.Clamp(anim_num, 0, gaitSpeeds.Length - 1)];
    }

    // The emergence sequence ends with the object's deactivation, like the death sequence of the base.
    protected override void OnDisable()
    {
        base.OnDisable();
        emergeRunning = false;
    }

    /// <summary>A green "Z".</summary>
    public static readonly OpponentMarker ZombieMarker = new("Z", BattlePalette.ZombieMarker);

    public override OpponentMarker Marker => ZombieMarker;

    /// <summary>A zombie is a threat once it has risen.</summary>
    public override bool IsThreat => HasRisen;

    /// <summary>Alive and out of its grave: emerging or on the hunt.</summary>
    public bool HasRisen => live > 0 && Owner.CompareTag(Tags.Enemy) && (!start_anim || (ene != null && ene.ActiveSelf));

    /// <summary>The animation set as an index of the trigger tables.</summary>
    int AnimationSet => anim_num == 0 ? 0 : 1;

    protected override void Update()
    {
        time_sleep += DeltaTime;
        TickEffects();
        var controller = Controller;
        if (controller == null) return;
        if (controller.clbtn)
        {
            if (agent != null && agent.Enabled)
            {
                StopInPlace();
                anim0?.SetTrigger(IdleTriggers[AnimationSet]);
            }
            return;
        }
        if (live <= 0) DeathBlock(DeathTriggers[AnimationSet], deathZombie);
        else if (controller.live <= 0)
        {
            StopInPlace();
            anim0?.SetTrigger(IdleTriggers[AnimationSet]);
        }
        else if (anim_num == 0) followPlayer();
        else followPlayer_0();
        setheathbar();
    }

    /// <summary>Chase and attack with animation set 0.</summary>
    void followPlayer() => Chase(MoveTriggers[0], AttackTriggers[0]);

    /// <summary>Chase and attack with animation set 1.</summary>
    void followPlayer_0() => Chase(MoveTriggers[1], AttackTriggers[1]);

    void Chase(string moveTrigger, string[] attackTriggers)
    {
        if (_player == null) return;
        var me = Transform.Position;
        var player = _player.Transform.Position;
        posPlayer = new Vector3(player.X, me.Y, player.Z);
        float d = Vector3.Distance(me, posPlayer);
        if (d <= maxdis)
        {
            if (start_anim)
            {
                Emerge();
                return;
            }
            Face(posPlayer);
            anim0?.SetTrigger(moveTrigger);
            if (d <= mindis) Strike(attackTriggers);
            else agent?.SetDestination(posPlayer);
        }
        else
        {
            if (start_anim) return;
            Face(posPlayer);
            anim0?.SetTrigger(moveTrigger);
            agent?.SetDestination(posPlayer);
        }
    }

    /// <summary>One emerging tick: the sound the first time, the body shown, "EMERGE" set; no movement.</summary>
    void Emerge()
    {
        if (sound_revival)
        {
            audioSource?.PlayOneShot(revival);
            riseEffect?.Spawn(Scene, Transform.Position - new Vector3(0, OpponentModels.PivotHeight, 0), Transform.Rotation);
            sound_revival = false;
        }
        ene?.SetActive(true);
        anim0?.SetTrigger(EmergeTrigger);
        // Every emerging tick asks for the 4 s sequence; the first one ends the emergence and the later ones
        // would only clear the flag again, so one is started.
        if (!emergeRunning)
        {
            emergeRunning = true;
            StartSequence(startanim());
        }
    }

    /// <summary>Within reach: the swing every tick, and 1 life from the player whenever the strike is ready.</summary>
    void Strike(string[] attackTriggers)
    {
        anim0?.SetTrigger(attackTriggers[Math.Clamp(attack_num, 0, attackTriggers.Length - 1)]);
        if (!live_player) return;
        var controller = Controller!;
        controller.CanvasBar?.SetActive(true);
        controller._setcanvas();
        live_player = false;
        controller.live -= 1;
        controller.FlashStruck();
        audioSource?.PlayOneShot(attack);
        StartSequence(liveplayer());
    }

    /// <summary>4 s after the first emerging tick the zombie has emerged.</summary>
    IEnumerator<Wait> startanim() => emergeRoutines.Rent();

    void Emerged() => start_anim = false;

    /// <summary>Re-arms the strike 1.15 s after a hit.</summary>
    IEnumerator<Wait> liveplayer() => rearmRoutines.Rent();

    void Rearm() => live_player = true;
}
