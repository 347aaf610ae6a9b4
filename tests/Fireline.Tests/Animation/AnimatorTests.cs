/*
 * Checks how an Animator picks states, times them, blends between them and puts the pose on model
 * parts, on its own object or on a UI element. Each test gets a fresh controller, runtime and
 * puppet from the constructor, which has already run one step. A test sets triggers, through the
 * driver or directly on the animator, steps the runtime in frames of 1/32 s, and compares state
 * names, times and poses with values worked out from the clips. A trigger acts in the next
 * advance, so a state entered by one has normally played a single frame when that step ends. Many
 * expected numbers rest on the clips built in the constructor.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;

namespace Fireline.Tests.Animation;

/// <summary>Fires its triggers, in order, on every tick, as the game's puppets do.</summary>
sealed class TriggerDriver : Behaviour
{
    /// <summary>
    /// Null until the fixture assigns it, which is after the first step. That step works because an
    /// empty Triggers never reaches the dereference in Update.
    /// </summary>
    public Animator? Target;
    public string[] Triggers = [];

    protected override void Update()
    {
        foreach (var t in Triggers) Target!.SetTrigger(t);
    }
}

public sealed class AnimatorTests
{
    // A power of two, so that frame sums are exact.
    const float Dt = 1f / 32;

    readonly Runtime runtime;
    readonly Scene scene;
    /// <summary>
    /// Some tests add states to it or change a state's speed or clip. That stays within the test,
    /// since xUnit builds a new instance of the class for each one.
    /// </summary>
    readonly AnimatorController controller = new();
    readonly SceneObject puppet;
    readonly Model model;
    readonly Animator animator;
    readonly TriggerDriver driver;

    public AnimatorTests()
    {
        // Constant poses make blends easy to predict; "hips" ramps so that wrapping and holding show.
        var idle = new Clip("idle", 1f, loop: true)
            .Offset("arm", new Key(0, 0, 0, 0))
            .Rotation("arm", new Key(0, 0, 0, 0));
        // With idle's arm at zero and run's at y = 1, the arm's y during a fade between them reads
        // directly as run's weight. The puppet has no tail, so that channel must be skipped on it;
        // another test gives a model one.
        var run = new Clip("run", 1f, loop: true)
            .Offset("arm", new Key(0, 0, 1, 0))
            .Rotation("arm", new Key(0, 90, 0, 0))
            .Offset("hips", new Key(0, 0, 0, 0), new Key(1, 0, 1, 0))
            .Rotation("tail", new Key(0, 0, 0, 30));
        var death = new Clip("death", 1f, loop: false)
            .Offset("hips", new Key(0, 0, 0, 0), new Key(0.5f, 0, -0.8f, 0), new Key(1, 0, -1, 0));
        // Turns the arm but has no offset channel for it, so entering this state lets the arm's
        // offset return to rest. Its 0.5 s last 16 frames.
        var attack = new Clip("attack", 0.5f, loop: false)
            .Rotation("arm", new Key(0, 0, 0, 0), new Key(0.5f, -60, 0, 0));
        // Added first, and no DefaultState is set, so this is the state a new animator is expected
        // to play.
        controller.AddState("idle", idle, "idleplayer");
        controller.AddState("run", run, "runplayer");
        controller.AddState("death", death, "deathplayer");
        controller.AddState("attack", attack, "attack_0").Next = "run";
        // Together with "idleplayer", idle now has three triggers that differ in fade only: the
        // default 0.15 s, none, and 0.25 s, which is exactly 8 frames.
        controller.Map("idle_0", "idle", fade: 0);
        controller.Map("slowidle", "idle", fade: 0.25f);

        runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("t", s =>
            {
                // The animator sits on the parent and the model on a child, so the animator has to
                // find its model further down. The driver is an object of its own and stays active
                // when a test switches the puppet off.
                var p = s.Create("puppet");
                var body = s.Create("body", p);
                var m = body.AddComponent<Model>();
                m.Add("hips", PartShape.Box, Vector3.One, Rgba.White, new Vector3(0, 1, 0));
                m.Add("arm", PartShape.Capsule, Vector3.One, Rgba.White, new Vector3(0.3f, 0.5f, 0), "hips", centered: false);
                m.Add("gun", PartShape.Box, Vector3.One, Rgba.White, new Vector3(0, -1, 0), "arm");
                p.AddComponent<Animator>().Controller = controller;
                s.Create("driver").AddComponent<TriggerDriver>();
            })],
            Store = ProgressStore.InMemory(),
        });
        runtime.LoadScene(0);
        // Leaves idle one frame old, which is why a new animator's StateTime is expected to be Dt
        // and not 0.
        runtime.Step(Dt);
        scene = runtime.CurrentScene!;
        puppet = scene.FindByName("puppet")!;
        model = scene.FindByName("body")!.GetComponent<Model>()!;
        animator = puppet.GetComponent<Animator>()!;
        driver = scene.FindByName("driver")!.GetComponent<TriggerDriver>()!;
        driver.Target = animator;
    }

    ModelPart Arm => model.Find("arm")!;

    ModelPart Hips => model.Find("hips")!;

    void Steps(int n)
    {
        for (int i = 0; i < n; i++) runtime.Step(Dt);
    }

    /// <summary>
    /// Triggers are fired on each of the frames and then cleared, so steps that follow let the
    /// state play on undisturbed.
    /// </summary>
    void Fire(string trigger, int frames)
    {
        driver.Triggers = [trigger];
        Steps(frames);
        driver.Triggers = [];
    }

    [Fact]
    public void NewAnimator_PlaysTheDefaultState_OnTheModelBelowIt()
    {
        Assert.Same(model, animator.Model);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(Dt, animator.StateTime);
    }

    /// <summary>
    /// All cases start from run. The last two name no trigger: "run" is a state's name, and states
    /// are reached only through their triggers, so both leave the current state alone.
    /// </summary>
    [Theory]
    [InlineData("idleplayer", "idle")]
    [InlineData("deathplayer", "death")]
    [InlineData("attack_0", "attack")]
    [InlineData("runplayer", "run")]
    [InlineData("no such trigger", "run")]
    [InlineData("run", "run")]
    public void SetTrigger_GoesToTheStateItIsMappedTo(string trigger, string expected)
    {
        Fire("runplayer", 4);

        animator.SetTrigger(trigger);
        Steps(1);

        Assert.Equal(expected, animator.CurrentState);
    }

    [Fact]
    public void SetTrigger_FiredEveryFrame_KeepsTheStateRunningWithoutRestart()
    {
        int entered = 0;
        animator.StateEntered += _ => entered++;

        for (int frame = 1; frame <= 40; frame++)
        {
            Fire("runplayer", 1);
            Assert.Equal("run", animator.CurrentState);
            Assert.Equal(frame * Dt, animator.StateTime);
        }

        // A count of one proves that the 39 repeated triggers did not re-enter the state.
        // StateTime runs on past the clip's length; only sampling wraps it.
        Assert.Equal(1, entered);
        Assert.Equal(1.25f, animator.NormalizedTime);
        // 1.25 s into a 1 s loop: the ramp has wrapped to its quarter.
        Assert.Equal(0.25f, Hips.PoseOffset.Y, 1e-6f);
    }

    /// <summary>
    /// The arm's y is the weight left to run: after 1 of slowidle's 8 frames it is 1 - 1/8 = 0.875,
    /// and after 8 it is 0. Once the fade ends, or when it has no length, IsFading is false and
    /// PreviousState is null.
    /// </summary>
    [Theory]
    [InlineData("slowidle", 1, 0.875f)]
    [InlineData("slowidle", 4, 0.5f)]
    [InlineData("slowidle", 7, 0.125f)]
    [InlineData("slowidle", 8, 0f)]
    [InlineData("idleplayer", 1, 1f - (1f / 32) / 0.15f)]
    [InlineData("idle_0", 1, 0f)]
    public void SetTrigger_ForAnotherState_CrossFadesOverItsFadeTime(string trigger, int frames, float armY)
    {
        // Ten frames are 0.3125 s, longer than the 0.15 s fade into run, so run stands alone at
        // full weight before the next trigger. Other tests rely on the same ten frames.
        Fire("runplayer", 10);
        Assert.Equal(1f, Arm.PoseOffset.Y);

        Fire(trigger, frames);

        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(armY, Arm.PoseOffset.Y, 1e-5f);
        Assert.Equal(armY > 0, animator.IsFading);
        Assert.Equal(armY > 0 ? "run" : null, animator.PreviousState);
    }

    [Fact]
    public void CrossFade_Midway_BlendsRotationsHalfway_WhileTheLeavingStatePlaysOn()
    {
        Fire("runplayer", 10);
        Assert.Equal(90f, Rotations.Angle(Arm.PoseRotation, Quaternion.Identity), 1e-3f);

        Fire("slowidle", 4);

        Assert.Equal(0.5f, animator.FadeWeight);
        Assert.Equal(45f, Rotations.Angle(Arm.PoseRotation, Quaternion.Identity), 1e-2f);
        // The state being left keeps playing: its ramp is at 14 frames, weighted by one half.
        Assert.Equal(14 * Dt * 0.5f, Hips.PoseOffset.Y, 1e-6f);
        Steps(4);
        Assert.Equal(Quaternion.Identity, Arm.PoseRotation);
    }

    /// <summary>
    /// Slowidle is half done when attack arrives, so the arm is at 0.5. One frame of the 0.15 s
    /// fade has weight 0.208, which leaves 0.5 * 0.792 = 0.396. Starting from idle's own pose would
    /// give 0 instead.
    /// </summary>
    [Fact]
    public void CrossFade_InterruptedByAnotherTrigger_StartsFromThePoseOnScreen()
    {
        Fire("runplayer", 10);
        Fire("slowidle", 4);
        float onScreen = Arm.PoseOffset.Y;

        Fire("attack_0", 1);

        // Attack does not move the arm's offset, so the blend runs from the frozen half-way pose to rest.
        float w = Dt / 0.15f;
        Assert.Equal(onScreen * (1 - w), Arm.PoseOffset.Y, 1e-5f);
        Assert.Equal("attack", animator.CurrentState);
        Assert.Equal("idle", animator.PreviousState);
    }

    [Fact]
    public void CrossFade_InterruptedInTheFrameItStarted_StartsFromThePoseOnScreen()
    {
        // A blink shorter than a frame hands on to idle, with a fade, in the very frame it was entered.
        controller.AddState("blink", new Clip("blink", Dt / 4, loop: false).Offset("arm", new Key(0, 0, 5, 0)), "blink").Next = "idle";
        Fire("runplayer", 10);
        Assert.False(animator.IsFading);

        // The single step enters blink, runs past its quarter-frame length and moves on to idle at
        // weight 0. Blink's arm height of 5 must not show, as it was never on screen.
        Fire("blink", 1);

        // The fade to idle starts from run's pose, the one on screen last frame: neither the blink's nor rest.
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(1f, Arm.PoseOffset.Y, 1e-6f);
        Steps(1);
        Assert.Equal(1f - Dt / AnimatorController.DefaultFade, Arm.PoseOffset.Y, 1e-5f);
    }

    /// <summary>
    /// The trigger keeps firing for a second after the clip has ended. A finished state still
    /// counts as the current one, so it is neither entered again nor wrapped, while StateTime grows
    /// to 64 / 32 = 2.
    /// </summary>
    [Fact]
    public void NonLoopingClip_HoldsItsLastPose()
    {
        int entered = 0;
        animator.StateEntered += _ => entered++;

        for (int frame = 1; frame <= 64; frame++)
        {
            Fire("deathplayer", 1);
            if (frame >= 32) Assert.Equal(-1f, Hips.PoseOffset.Y);
        }

        Assert.Equal("death", animator.CurrentState);
        Assert.Equal(2f, animator.StateTime);
        Assert.Equal(2f, animator.NormalizedTime);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void NonLoopingState_WithNext_GoesThereWhenItsClipEnds()
    {
        Fire("attack_0", 1);
        // Fifteen frames in all are 0.46875 s, just short of the clip's 0.5 s. The 16th reaches
        // the end, and run is entered at time 0, not with a frame already played.
        Steps(14);
        Assert.Equal("attack", animator.CurrentState);

        Steps(1);

        Assert.Equal("run", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void MoveThenAttackEveryFrame_AttackWins_AndRepeatsAfterEachSwing()
    {
        // A zombie in reach fires its move trigger, then its attack trigger, on every tick.
        var entered = new List<string>();
        animator.StateEntered += a => entered.Add(a.CurrentState);
        driver.Triggers = ["runplayer", "attack_0"];

        // Attack is entered on frames 1, 17 and 33, and its clip ends on frames 16 and 32, each
        // time handing over to run for the rest of that frame. The run trigger never wins, because
        // the attack trigger comes after it.
        Steps(40);

        Assert.Equal(["attack", "run", "attack", "run", "attack"], entered);
    }

    /// <summary>
    /// An unknown trigger neither takes effect nor cancels a known one set before it in the same
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(new[] { "runplayer", "deathplayer", "no such trigger" }, "death")]
    [InlineData(new[] { "deathplayer", "runplayer" }, "run")]
    [InlineData(new[] { "no such trigger" }, "idle")]
    public void SetTrigger_SeveralInOneFrame_TheLastKnownOneWins(string[] triggers, string expected)
    {
        driver.Triggers = triggers;

        Steps(1);

        Assert.Equal(expected, animator.CurrentState);
    }

    /// <summary>
    /// Eight frames are 0.25 s, multiplied by both speeds: 2 * 0.5 gives 0.25 again. In the 1 and
    /// 0.5 case the hips already show the full 0.125, so the fade is not slowed by the state's
    /// speed; at that pace it would still be running.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.125f)]
    [InlineData(2f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_OfAnimatorAndState_ScaleTheClipTime(float animatorSpeed, float stateSpeed, float expected)
    {
        animator.Speed = animatorSpeed;
        controller.FindState("run")!.Speed = stateSpeed;
        animator.SetTrigger("runplayer");

        Steps(8);

        Assert.Equal(expected, animator.StateTime);
        Assert.Equal(expected, Hips.PoseOffset.Y, 1e-6f);
    }

    /// <summary>
    /// Unlike a trigger, Play takes a state's name, restarts the state already playing, and throws
    /// on an unknown name where a trigger is ignored.
    /// </summary>
    [Fact]
    public void Play_RestartsEvenTheCurrentState()
    {
        Fire("runplayer", 10);

        animator.Play("run", fade: 0);
        Steps(1);

        Assert.Equal(Dt, animator.StateTime);
        Assert.Throws<ArgumentException>(() => animator.Play("fly"));
    }

    [Fact]
    public void PartsNoClipAnimates_AreLeftAlone_AndUnknownPartNamesAreSkipped()
    {
        var gun = model.Find("gun")!;
        // Written by hand before run starts. No clip in the controller has a channel for the gun,
        // so twenty frames of posing must not reset it.
        gun.PoseOffset = new Vector3(1, 2, 3);

        Fire("runplayer", 20);

        Assert.Equal(new Vector3(1, 2, 3), gun.PoseOffset);
        Assert.Equal(1f, Arm.PoseOffset.Y);
    }

    /// <summary>
    /// The ten inactive steps add nothing to the time, and waking neither restarts the state nor
    /// catches up: 4 + 2 frames give 6 * Dt.
    /// </summary>
    [Fact]
    public void InactiveAnimator_StandsStill_AndResumes()
    {
        Fire("runplayer", 4);
        puppet.SetActive(false);
        Steps(10);
        Assert.Equal(4 * Dt, animator.StateTime);

        puppet.SetActive(true);
        Steps(2);

        Assert.Equal(6 * Dt, animator.StateTime);
    }

    [Fact]
    public void SelfChannel_MovesTheObjectFromItsRestPose()
    {
        // The menu camera swings between two screens.
        var cams = new AnimatorController();
        cams.AddState("idel", new Clip("idel", 1f, loop: true).Offset(Clip.Self, new Key(0, 0, 0, 0)), "idel");
        cams.AddState("buy", new Clip("buy", 1f, loop: false)
            .Offset(Clip.Self, new Key(0, 0, 0, 0), new Key(1, 20, 0, 0))
            .Rotation(Clip.Self, new Key(0, 0, 0, 0), new Key(1, 0, 90, 0)), "buy").FadeIn = 0;
        // Its keys are offsets from the rest pose, not from where the object stands when
        // triggered: it starts at x = 20, where buy ended, and returns to 0. With FadeIn at 0, no
        // blend disturbs the end values.
        cams.AddState("buy1", new Clip("buy1", 1f, loop: false).Offset(Clip.Self, new Key(0, 20, 0, 0), new Key(1, 0, 0, 0)), "buy1").FadeIn = 0;
        var cam = scene.Create("camera");
        cam.Transform.LocalPosition = new Vector3(0, 5, -10);
        var anim = cam.AddComponent<Animator>();
        anim.Controller = cams;
        Steps(1);

        anim.SetTrigger("buy");
        Steps(32);
        Assert.Equal(new Vector3(20, 5, -10), cam.Transform.LocalPosition);
        Assert.Equal(90f, Rotations.Angle(cam.Transform.LocalRotation, Quaternion.Identity), 1e-2f);

        anim.SetTrigger("buy1");
        Steps(32);
        Assert.Equal(new Vector3(0, 5, -10), cam.Transform.LocalPosition);
    }

    [Fact]
    public void SelfChannel_OnAUiElement_MovesItsPosition()
    {
        // The about panel slides out and back.
        var panels = new AnimatorController();
        panels.AddState("in", new Clip("in", 0.5f, loop: false).Offset(Clip.Self, new Key(0, 0, 0, 0)), "back");
        panels.AddState("out", new Clip("out", 0.5f, loop: false).Offset(Clip.Self, new Key(0, 0, 0, 0), new Key(0.5f, -600, 0, 0)), "out");
        var panel = scene.Create("about");
        var image = panel.AddComponent<Image>();
        image.Position = new Vector2(100, 50);
        var anim = panel.AddComponent<Animator>();
        anim.Controller = panels;
        Steps(1);

        // The slide takes 16 frames and the remaining 16 hold its end: 100 - 600 = -500. On an
        // element with an Image the offset goes to Position, and the Transform must stay at zero.
        anim.SetTrigger("out");
        Steps(32);
        Assert.Equal(new Vector2(-500, 50), image.Position);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);

        anim.SetTrigger("back");
        Steps(32);
        Assert.Equal(new Vector2(100, 50), image.Position);
    }

    [Fact]
    public void StateAddedAfterBinding_IsBoundAtTheNextAdvance()
    {
        controller.AddState("wave", new Clip("wave", 1f, loop: true).Offset("gun", new Key(0, 0, 0, 2)), "wave");

        Fire("wave", 10);

        Assert.Equal("wave", animator.CurrentState);
        Assert.Equal(2f, model.Find("gun")!.PoseOffset.Z);
    }

    /// <summary>
    /// Binding fixes which channels of a clip are applied, so a new one shows nothing until Rebind.
    /// Rebind keeps the current state playing.
    /// </summary>
    [Fact]
    public void ChannelAddedToABoundClip_IsIgnoredUntilRebind()
    {
        Fire("runplayer", 10);
        var gun = model.Find("gun")!;

        controller.FindState("run")!.Clip.Offset("gun", new Key(0, 0, 0, 5));
        Steps(1);
        Assert.Equal(Vector3.Zero, gun.PoseOffset);

        animator.Rebind();
        Steps(1);
        Assert.Equal(5f, gun.PoseOffset.Z);
        Assert.Equal("run", animator.CurrentState);
    }

    [Fact]
    public void AnimatorsOfOneController_OnModelsWithOtherParts_EachPoseTheirOwnParts()
    {
        // One puppet without an arm and with a tail, its parts in another order; then one like the first again.
        Animator Puppet(string name, params string[] parts)
        {
            var p = scene.Create(name);
            var m = p.AddComponent<Model>();
            foreach (var part in parts) m.Add(part, PartShape.Box, Vector3.One, Rgba.White, Vector3.Zero);
            var a = p.AddComponent<Animator>();
            a.Controller = controller;
            return a;
        }
        // The same clips meet different part lists here. If one animator's part order were used
        // for another model, the hips' ramp would land on the wrong part.
        var tailed = Puppet("tailed", "tail", "hips");
        var twin = Puppet("twin", "hips", "arm", "gun");

        for (int f = 0; f < 16; f++)
        {
            foreach (var a in new[] { animator, tailed, twin }) a.SetTrigger("runplayer");
            Steps(1);
        }

        var tailedModel = tailed.Owner.GetComponent<Model>()!;
        var twinModel = twin.Owner.GetComponent<Model>()!;
        Assert.Equal(30f, Rotations.Angle(tailedModel.Find("tail")!.PoseRotation, Quaternion.Identity), 1e-3f);
        Assert.Equal(Hips.PoseOffset.Y, tailedModel.Find("hips")!.PoseOffset.Y, 1e-6f);
        Assert.Equal(Quaternion.Identity, tailedModel.Find("hips")!.PoseRotation);
        Assert.Equal(1f, twinModel.Find("arm")!.PoseOffset.Y, 1e-6f);
        Assert.Equal(Arm.PoseOffset, twinModel.Find("arm")!.PoseOffset);
        Assert.Equal(Hips.PoseOffset, twinModel.Find("hips")!.PoseOffset);
    }

    // The pose of an advance goes on the parts when they are first read or written; these hold that a reader or a
    // writer cannot tell.

    [Fact]
    public void PoseWrittenByAScript_AfterTheAdvance_IsKept()
    {
        Fire("runplayer", 10);
        var turned = Rotations.FromEuler(0, 0, 45);

        // Only the rotation is written. The offset from the last advance must still arrive, and
        // must not bring the clip's rotation back over the script's value.
        Arm.PoseRotation = turned;

        Assert.Equal(turned, Arm.PoseRotation);
        Assert.Equal(1f, Arm.PoseOffset.Y);
        Assert.Equal(10 * Dt, Hips.PoseOffset.Y, 1e-6f);
    }

    [Fact]
    public void TwoAnimatorsOnOneModel_TheLaterOneToAdvanceWins()
    {
        Fire("runplayer", 10);
        var other = new AnimatorController();
        other.AddState("reach", new Clip("reach", 1f, loop: true).Offset("arm", new Key(0, 0, 7, 0)), "reach");
        var second = scene.Create("second").AddComponent<Animator>();
        // Set by hand, since this animator's object has no model of its own.
        second.Model = model;
        second.Controller = other;

        Steps(3);

        // The arm is the second's, the hips the first's, which the second does not pose; in whatever order they are read.
        Assert.Equal(7f, Arm.PoseOffset.Y);
        Assert.Equal(13 * Dt, Hips.PoseOffset.Y, 1e-6f);
        Assert.Equal(7f, Arm.PoseOffset.Y);
    }

    // Cross-fades interrupted by other cross-fades, one started from a frozen blend that was never read: an animator
    // whose parts nobody reads between two looks must show exactly what one read every frame shows.
    [Fact]
    public void CrossFadesInterruptedWhileUnread_ShowWhatAnAnimatorReadEveryFrameShows()
    {
        var twin = scene.Create("twin");
        var twinModel = twin.AddComponent<Model>();
        foreach (var part in new[] { "hips", "arm", "gun" }) twinModel.Add(part, PartShape.Box, Vector3.One, Rgba.White, Vector3.Zero);
        var unread = twin.AddComponent<Animator>();
        unread.Controller = controller;
        (string Trigger, int Frames)[] plan =
            [("runplayer", 10), ("slowidle", 2), ("attack_0", 1), ("runplayer", 2), ("slowidle", 1), ("idle_0", 1),
             ("runplayer", 3), ("slowidle", 3), ("attack_0", 20), ("deathplayer", 5)];

        foreach (var (trigger, frames) in plan)
        {
            for (int f = 0; f < frames; f++)
            {
                animator.SetTrigger(trigger);
                unread.SetTrigger(trigger);
                Steps(1);
                // The read itself matters: it makes this animator's pose go onto its parts on each
                // frame, while the twin's parts stay untouched until the comparison below.
                _ = Arm.PoseOffset;
            }
            foreach (var name in new[] { "hips", "arm" })
            {
                var seen = model.Find(name)!;
                var other = twinModel.Find(name)!;
                Assert.Equal(seen.PoseOffset, other.PoseOffset);
                Assert.Equal(seen.PoseRotation, other.PoseRotation);
            }
        }
    }

    [Fact]
    public void ControllerTakenAway_LeavesTheLastPoseOnTheParts()
    {
        Fire("runplayer", 10);

        // Nothing has read the parts since the last advance, so its pose may still be waiting;
        // losing the controller must not lose that pose.
        animator.Controller = null;
        Steps(2);

        Assert.Equal(1f, Arm.PoseOffset.Y);
        Assert.Equal(10 * Dt, Hips.PoseOffset.Y, 1e-6f);
    }

    [Fact]
    public void Advance_AfterBinding_AllocatesNothing()
    {
        string[] cycle = ["runplayer", "slowidle", "attack_0", "deathplayer", "idle_0"];
        void Frames()
        {
            for (int f = 0; f < 100; f++)
            {
                // A new trigger comes every 7 frames, one short of slowidle's 8-frame fade, so
                // attack always interrupts it and the frozen-pose path is measured too.
                if (f % 7 == 0) animator.SetTrigger(cycle[f / 7 % cycle.Length]);
                scene.Animation.Advance(Dt);
            }
        }
        // A first round visits all five triggers, so one-time work such as binding and JIT
        // compilation is done before counting. The counter covers this thread only, so tests
        // running in parallel do not disturb it.
        Frames();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
