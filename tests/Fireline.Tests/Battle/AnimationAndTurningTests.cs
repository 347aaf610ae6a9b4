/*
 * Runs real battles for a few frames and checks which animation state the soldier ends up in and
 * how its body and aim turn. Each test starts a harness on a map with one far opponent, writes the
 * controller's fields directly to set up the situation, then steps and reads the result. The state
 * written before the first step is what that frame decides on, so the setup must come before the
 * step.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Content;

namespace Fireline.Tests.Battle;

public class AnimationAndTurningTests
{
    const string Nothing = "(nothing)";

    /// <summary>
    /// Looks the state up in the running battle's own animation controller, so expectations follow
    /// its trigger table. It reads the static player, so a harness must have been started first.
    /// </summary>
    static string StateOf(string trigger) => Player._player!.anim!.Controller!.StateFor(trigger)!.Name;

    /// <summary>Yaw of a rotation's forward, in degrees (0 along +z, 90 along +x).</summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Rotations.Rad2Deg;
    }

    [Theory]
    [InlineData(false, true, true, SoldierTriggers.Shoot)]
    [InlineData(false, true, false, SoldierTriggers.Shoot)]
    [InlineData(false, false, false, SoldierTriggers.Idle)]
    [InlineData(false, false, true, Nothing)]
    [InlineData(true, true, true, SoldierTriggers.Run)]
    [InlineData(true, false, false, SoldierTriggers.Run)]
    public void Animation_RunWhileMoving_ShootDuringCycles_IdleOnceMoved_NothingBeforeTheFirstRun(bool moving, bool cycling, bool notRunYet, string trigger)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var anim = Player._player!.anim!;
        c.startanim = notRunYet;
        // With i at numgun no firing cycle is left; 3 puts the soldier in the middle of a burst.
        c.i = cycling ? 3 : c.numgun;
        if (moving) c.agent!.SetDestination(h.Soldier.Transform.Position + new Vector3(15f, 0f, 0f));
        // A state that no trigger of this frame asks for: it stays when nothing is fired.
        anim.Play("idle_0", 0f);

        h.Step();

        Assert.Equal(trigger == Nothing ? "idle_0" : StateOf(trigger), anim.CurrentState);
        // Only moving clears startanim. Standing and shooting leave it set, so idle is still held
        // back after a burst fired before the first run.
        Assert.Equal(notRunYet && !moving, c.startanim);
    }

    [Fact]
    public void Animation_IdleStateIsHeldEveryStandingFrameOnceTheSoldierHasRun()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var anim = Player._player!.anim!;
        c.agent!.SetDestination(h.Soldier.Transform.Position + new Vector3(3f, 0f, 0f));
        h.StepUntil(() => anim.CurrentState == StateOf(SoldierTriggers.Run), 5);

        // Two seconds: far longer than the 3-unit walk takes.
        h.Step(120);

        Assert.False(c.startanim);
        Assert.Equal(StateOf(SoldierTriggers.Idle), anim.CurrentState);
    }

    [Fact]
    public void Death_FiresTheDeathTrigger()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        h.Controller.live = 0;

        h.Step();

        Assert.Equal(StateOf(SoldierTriggers.Death), Player._player!.anim!.CurrentState);
    }

    /// <summary>
    /// At 60 fps the aim closes half the gap each frame: 0 to 45. Next the body turns 150 / 60 =
    /// 2.5, carrying the aim to 47.5, and half of the remaining 42.5 brings it to 68.75. At 30 fps
    /// the fraction is the whole gap, so the aim lands on 90 at once.
    /// </summary>
    [Theory]
    [InlineData(60f, 45f, 2.5f, 68.75f)]
    [InlineData(30f, 90f, 5f, 90f)]
    public void Turning_DuringABurst_TheAimSwingsOntoTheTarget_AndTheBodyFollowsAt150DegreesASecond(float fps, float aimAfterOne, float bodyAfterTwo, float aimAfterTwo)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var target = h.Target("Enemy", h.Soldier.Transform.Position + new Vector3(10f, 0f, 0f));
        c.enemy = target;
        c.clickenemy = true;
        c.i = 0;
        var body = h.Soldier.Transform;
        var aim = c.rotaolayer!.Transform;
        float dt = 1f / fps;

        h.Step(1, dt);
        Assert.Equal(0f, Yaw(body.Rotation), 3);
        Assert.Equal(aimAfterOne, Yaw(aim.Rotation), 3);
        Assert.Equal(new Vector3(10f, aim.Position.Y, 0f), c.posenemy);

        // The body turns toward the aim as it was; the aim rides on that turn, then closes the rest by the same fraction.
        h.Step(1, dt);
        Assert.Equal(bodyAfterTwo, Yaw(body.Rotation), 3);
        Assert.Equal(aimAfterTwo, Yaw(aim.Rotation), 3);
    }

    /// <summary>
    /// One frame's step is 150 / fps: 2.5 degrees at 60 and 5 at 30. In the last row the step is
    /// larger than the 1 degree left, and the aim stops at 0 without overshooting.
    /// </summary>
    [Theory]
    [InlineData(60f, 30f, 27.5f)]
    [InlineData(30f, 30f, 25f)]
    [InlineData(60f, 1f, 0f)]
    public void Turning_BetweenBursts_TheAimReturnsToTheBodysHeadingAt150DegreesASecond(float fps, float from, float after)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var aim = c.rotaolayer!.Transform;
        aim.Rotation = Rotations.Yaw(from);

        h.Step(1, 1f / fps);

        Assert.Equal(after, Yaw(aim.Rotation), 3);
        Assert.Equal(0f, Yaw(h.Soldier.Transform.Rotation), 3);
    }

    [Fact]
    public void Turning_AfterTheCyclesEnd_TheAimReturns()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var aim = c.rotaolayer!.Transform;
        aim.Rotation = Rotations.Yaw(40f);
        c.enemy = h.Target("Enemy", h.Soldier.Transform.Position + new Vector3(10f, 0f, 0f));
        // Ending: the last cycle has begun, the burst flag is still up.
        c.clickenemy = true;
        // The flag and the target alone must not hold the aim: it returns by 2.5, from 40 to 37.5,
        // where a burst would have pulled it toward the enemy at 90.
        c.i = c.numgun;

        h.Step();

        Assert.Equal(37.5f, Yaw(aim.Rotation), 3);
    }
}
