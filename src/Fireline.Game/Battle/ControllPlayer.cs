using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Audio;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;
using Fireline.Engine.UI;
using Fireline.Game.Battle.Effects;
using Fireline.Game.Progress;

namespace Fireline.Game.Battle;

/// <summary>
/// The battle controller, on the root of the player's soldier; one per battle scene. It sets the match up from the
/// progress store, holds the soldier's life, counts the kills, drives the soldier every frame and decides, afresh
/// each frame, whether the match is paused, lost, running or won. Movement and camera, firing, and the rewards
/// with the paid restore live in the other files of this class. Opponents reach it through <see cref="coltrplayer"/>.
/// </summary>
public sealed partial class ControllPlayer : Behaviour
{
    /// <summary>The registered battle controller.</summary>
#pragma warning disable CA2211 // a registered instance is a public static field by the game's design
    public static ControllPlayer? coltrplayer;
#pragma warning restore CA2211

    public int numenemy;
    public int countDeath;
    public readonly List<SceneObject> _enemy = new();
    public NavAgent? agent;
    public Camera? cam;
    public Prefab? bullet_0, firtbullet_0, bullet_1, firtbullet_1, bullet_2_0, firtbullet_2_0, bullet_2_1, firtbullet_2_1;
    public SceneObject? posBullet_0, posBullet_1, posBullet_2_0, posBullet_2_1;
    public SceneObject? rotaolayer;
    public SceneObject? player_0, player_1, player_2;
    public SceneObject? Rank_0, Rank_1, Rank_2;
    public SceneObject? enemy;
    public int i = 10;
    public int numplayer;
    public int live = 15;

    // Starts at the creation life rather than 0: with a soldier number outside the table a bought restore
    // would otherwise set the life to 0 and kill the soldier it was paid to save.
    public int live_tmp = 15;
    public int templive;
    public int bonus;
    public int temp0cent, temp1cent, temp2cent;
    public Vector3 clickpos;
    public Vector3 posenemy;
    public bool startanim = true;
    public bool clickenemy;
    public bool setclickene;
    public bool centx;
    public bool clbtn;
    public RigidBody? rig;
    public Image? heathBar;
    public SceneObject? CanvasBar;
    public Prefab? eff, effenemy;
    public SceneObject? canvaswon, canvaswin, HoiMau, Panel_medical, exit_hoimau, warning, count_ene;
    public Text? Uimian, Uiob, Uitotal;
    public Text? _Uimian, _Uiob, _Uitotal;
    public Text? counteneDeath;
    public AudioSource? audioSource;
    public AudioClip? shoot, deathPlayer;
    public SceneObject?[] MAP = [];
    public float time_sleep;
    public int numgun;
    public Joystick? joystick;
    public int controlmode;
    public SceneObject? CanvasJoystick;
    public Button? Buller;
    public int maxdis;
    public Vector3 move;

    FloatingBar bar = null!;

    /// <summary>
    /// The battle plays a level file of the player's own (--map): its win and loss pay nothing, mark no built-in map
    /// and count no kill or death in the store.
    /// </summary>
    public bool OwnLevel;

    /// <summary>The battle camera's framing of the fight, on the designed follow (see <see cref="camflowplayer"/>).</summary>
    public BattleCamera Framing { get; } = new();

    /// <summary>What the HUD's looks (the edge markers, the controls' fade) read of the opponents, once a frame.</summary>
    public OpponentGlance Glance { get; } = new();

    RoutinePool setwinRoutines = null!;
    RoutinePool setwonRoutines = null!;

    // The copy of _setwin or _setwon that is waiting to bring its screen up; see StartsResultCopy.
    Sequence waitingResult;

    // ---- set-up ----

    protected override void Awake()
    {
        maxdis = Runtime.Random.RangeInclusive(50, 54);
        countDeath = 0;
        clbtn = false;
        clickpos = Transform.Position;
        CreateRoutines();
    }

    void CreateRoutines()
    {
        // Hits and strikes (a crowd of zombies) can land several in a frame.
        bar = new FloatingBar(this, () => CanvasBar, () => time_sleep, () => time_sleep = 0f, copies: 16, faceWhileHidden: true);
        setwinRoutines = new RoutinePool(null, 2f, ShowWinScreen);
        setwonRoutines = new RoutinePool(null, 2f, ShowLossScreen);
        CreateFiringRoutines();
        CreateRewardRoutines();
    }

    protected override void Start()
    {
        controlmode = new GameProgress(Runtime.Store).ControlMode;
        bool tapMode = controlmode != 0;
        CanvasJoystick?.SetActive(!tapMode);
        numgun = tapMode ? 9 : 4;

        select_map();
        select_player();
        rig = Owner.GetComponent<RigidBody>();
        templive = live;
        makecontrplay();
        bar.Show(false);
        numenemy = Scene.FindAllWithTag(Tags.Enemy, _enemy);
        Framing.SetOpponents(_enemy);
        if (ShownMap() is { } map) Framing.SetBounds(map.Min, map.Max);
        PrepareKillCounter();
        if (audioSource != null && GameProgress.Registered is { } progress) audioSource.Volume = progress.Sound;
        agent?.SetDestination(clickpos);
        WriteKillCounter();
    }

    /// <summary>Shows the map being played. A stored index outside the maps plays the nearest one.</summary>
    void select_map()
    {
        if (GameProgress.Registered is not { } progress) return;
        int level = PlayedLevel(progress);
        if (level < MAP.Length) MAP[level]?.SetActive(true);
    }

    /// <summary>The level of the map shown by <see cref="select_map"/>, if there is one.</summary>
    Content.Levels.LevelData? ShownMap()
    {
        for (int k = 0; k < MAP.Length; k++)
            if (MAP[k] is { ActiveSelf: true } root && root.GetComponent<MapRoot>() is { Level: { } level }) return level;
        return null;
    }

    /// <summary>Shows the selected soldier and gives it its full life (16, 20 or 24).</summary>
    void select_player()
    {
        if (GameProgress.Registered is not { } progress) return;
        numplayer = progress.SelectedSoldier;
        switch (numplayer)
        {
            case 0:
                ShowSoldier(player_0, Rank_0, 16);
                break;
            case 1:
                ShowSoldier(player_1, Rank_1, 20);
                break;
            case 2:
                ShowSoldier(player_2, Rank_2, 24);
                break;
        }
    }

    void ShowSoldier(SceneObject? model, SceneObject? rank, int fullLife)
    {
        model?.SetActive(true);
        shownModel = model?.GetComponent<Model>();
        if (shownModel != null) flash.Reserve(shownModel.Parts.Count);
        rank?.SetActive(true);
        live = fullLife;
        live_tmp = fullLife;
    }

    /// <summary>The level index of this match: the chosen level, held to the maps that exist.</summary>
    static int PlayedLevel(GameProgress progress) => Math.Clamp(progress.ChosenLevel, 0, SceneIds.MapCount - 1);

    /// <summary>Registers this controller unless a live one is registered already.</summary>
    public void makecontrplay()
    {
        if (coltrplayer == null || !coltrplayer.Owner.Exists) coltrplayer = this;
    }

    // ---- the per-frame driver ----

    protected override void Update()
    {
        time_sleep += DeltaTime;
        flash.Tick(DeltaTime);
        if (clbtn)
        {
            StopInPlace();
            Player._player?.idle();
            return;
        }
        if (live <= 0)
        {
            // The agent goes off on the first frame of death, so the total and the sound come once.
            if (agent != null && agent.Enabled)
            {
                if (!OwnLevel && GameProgress.Registered is { } progress) progress.Deaths = Increment(progress.Deaths);
                audioSource?.PlayOneShot(deathPlayer);
            }
            if (rig != null) rig.UseGravity = false;
            if (agent != null) agent.Enabled = false;
            Player._player?.death();
            HoiMau?.SetActive(false);
            Panel_medical?.SetActive(false);
            if (StartsResultCopy) waitingResult = StartSequence(_setwon());
        }
        else if (Scene.CountWithTag(Tags.Enemy) > 0)
        {
            if (controlmode != 0) moveplayer();
            else moveplayerjoy();
            CycleTargetFromKeys();
            UpdatePreview();
            FireFromKeys();
            camflowplayer();
            _animation();
            setrotaplayer();
        }
        else
        {
            Player._player?.idle();
            // The match is decided: a restore could buy nothing, so its opener goes at once, not with the win screen.
            HoiMau?.SetActive(false);
            Panel_medical?.SetActive(false);
            if (StartsResultCopy) waitingResult = StartSequence(_setwin());
            StopInPlace();
        }
        setheathbar();
    }

    /// <summary>Makes the soldier's current position its movement target.</summary>
    void StopInPlace()
    {
        clickpos = Transform.Position;
        agent?.SetDestination(clickpos);
    }

    // ---- health ----

    /// <summary>Turns the health bar to the main camera and fills it with the life left.</summary>
    public void setheathbar() => bar.Refresh(Scene.MainCamera, heathBar, live, templive);

    public void setcanvas(bool a) => bar.Show(a);

    /// <summary>Shows the health bar for 3 s after the last hit; a zombie calls it when its strike lands.</summary>
    public void _setcanvas() => bar.RestartTimer();

    IEnumerator<Wait> _setCanvas() => bar.Timer();

    /// <summary>No opponent is left: the match is won, and nothing that happens after can turn it into a loss.</summary>
    bool NoOpponentLeft => Scene.CountWithTag(Tags.Enemy) == 0;

    /// <summary>
    /// An enemy bullet costs 1 life, paused or not; once the last opponent is gone, a bullet still in flight is
    /// spent harmlessly, so that it cannot kill a soldier who has already won.
    /// </summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var bullet = other.Owner;
        if (!bullet.CompareTag(Tags.GunEnemy)) return;
        if (NoOpponentLeft)
        {
            Destroy(bullet);
            return;
        }
        bar.Hit();
        live -= 1;
        flash.Strike(shownModel);
        Destroy(bullet);
    }

    readonly HitFlash flash = new();
    Model? shownModel;

    /// <summary>The shown soldier lights up for a moment: an enemy bullet or a zombie's strike has landed.</summary>
    public void FlashStruck() => flash.Strike(shownModel);

    /// <summary>The shown soldier is lit by a hit now (tests look at it).</summary>
    public bool IsFlashing => flash.IsLit;

    // ---- kills ----

    /// <summary>Counts a killed opponent; each opponent calls it once, when it dies.</summary>
    public void getdeathenemy()
    {
        countDeath += 1;
        WriteKillCounter();
    }

    string[] killCounterTexts = [];

    /// <summary>The counter's texts for every kill count the match can reach, made once so that a kill builds no string.</summary>
    void PrepareKillCounter()
    {
        killCounterTexts = new string[numenemy + 1];
        for (int k = 0; k <= numenemy; k++) killCounterTexts[k] = $"{k} | {numenemy}";
    }

    void WriteKillCounter()
    {
        if (counteneDeath == null) return;
        counteneDeath.Value = countDeath >= 0 && countDeath < killCounterTexts.Length ? killCounterTexts[countDeath] : $"{countDeath} | {numenemy}";
    }

    // ---- result screens ----

    /// <summary>
    /// Whether this dead or won frame starts its copy of the result sequence. Every such frame is meant to start one,
    /// but a copy started while an earlier copy (of either) still waits would close after it, both waiting 2 s, and
    /// only repeat it: its screen is up by then, setcent has paid, and what the close hides stays hidden (nothing
    /// shows the kill counter again, and the restore panel and its opener come back only from the panel itself, the
    /// pause menu or the opener, none of which is up from the first dead or won frame on). So no such copy is made:
    /// at most one copy waits at a time, and the frames after the last kill or the death make no garbage at any
    /// frame rate. A copy ended with its owner is not waiting, and the next frame starts a fresh one.
    /// </summary>
    bool StartsResultCopy => !waitingResult.IsRunning;

    IEnumerator<Wait> _setwin() => setwinRoutines.Rent();

    IEnumerator<Wait> _setwon() => setwonRoutines.Rent();

    // A match has one result: once one screen is up, the other never comes.
    void ShowWinScreen()
    {
        if (!IsShown(canvaswon)) ShowResult(canvaswin);
    }

    void ShowLossScreen()
    {
        if (!IsShown(canvaswin)) ShowResult(canvaswon);
    }

    void ShowResult(SceneObject? screen)
    {
        count_ene?.SetActive(false);
        HoiMau?.SetActive(false);
        Panel_medical?.SetActive(false);
        screen?.SetActive(true);
        setcent();
    }

    /// <summary>A stored total plus one, held at the largest value rather than wrapping round to a negative one.</summary>
    static int Increment(int total) => total == int.MaxValue ? total : total + 1;
}
