/*
 * Plays short battles to check how the soldier is steered and how the camera follows him. Taps
 * choose an opponent to fire at or a spot to walk to, while keys and stick push him directly and
 * also move his agent's destination. Each test starts its own BattleHarness, gives input, steps
 * whole frames and then reads the controller's state. Tests with exact figures depend on the fixed
 * frame of a sixtieth of a second and on the order of work within a frame.
 */
using System.Numerics;
using Fireline.Engine.Input;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class MovementTests
{
    /// <summary>
    /// Where most tap tests put their target; taps aim 1.5 above it, at the body instead of the
    /// ground.
    /// </summary>
    static readonly Vector3 TargetSpot = new(8f, 0f, 6f);

    [Fact]
    public void Tap_OnAnOpponent_AimsAtIt_MarksIt_AndStartsABurst()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var target = h.Target("Enemy", TargetSpot);

        h.TapAt(TargetSpot + new Vector3(0, 1.5f, 0));

        Assert.Same(target, c.enemy);
        Assert.True(c.clickenemy);
        Assert.True(c.setclickene);
        // The burst has begun but its shot count is still zero right after the tap.
        Assert.Equal(0, c.i);
        // The aim point takes its height from rotaolayer, not from the opponent, so the aim stays
        // level.
        Assert.Equal(new Vector3(TargetSpot.X, c.rotaolayer!.Transform.Position.Y, TargetSpot.Z), c.posenemy);
        var mark = h.Scene.FindByName("effenemy")!;
        // The mark is a child of the opponent, so it moves along with it.
        Assert.Same(target.Transform, mark.Transform.Parent);
        Assert.Equal(TargetSpot + new Vector3(0, 2.5f, 0), mark.Transform.Position);
    }

    [Fact]
    public void Tap_WhilePaused_IsNotHandled()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        h.Target("Enemy", TargetSpot);
        // Up_Mau pauses the match here, before the tap, so the tap must leave neither a target nor
        // a mark.
        c.Up_Mau();

        h.TapAt(TargetSpot + new Vector3(0, 1.5f, 0));

        Assert.Null(c.enemy);
        Assert.Equal(0, h.CountNamed("effenemy"));
    }

    [Fact]
    public void Tap_OnTheGround_WalksThere_AtTheSoldiersHeight_WithAMark()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var spot = new Vector3(-9f, 0f, 7f);

        h.Input.Tap(h.ScreenPointOf(spot));
        h.Step();

        Assert.Equal(spot.X, c.clickpos.X, 2);
        Assert.Equal(spot.Z, c.clickpos.Z, 2);
        // The tapped point lies on the ground, but the walk's goal keeps the soldier's own height;
        // the closing distance check would otherwise include a height difference.
        Assert.Equal(h.Soldier.Transform.Position.Y, c.clickpos.Y);
        Assert.Equal(c.clickpos.X, c.agent!.Destination.X);
        Assert.Equal(c.clickpos.Z, c.agent.Destination.Z);
        var mark = h.Scene.FindByName("eff")!;
        Assert.Equal(1.5f, mark.Transform.Position.Y, 2);
        Assert.Null(c.enemy);

        // 150 frames are 2.5 s, time enough to arrive within half a unit.
        h.Step(150);
        Assert.True(Vector3.Distance(h.Soldier.Transform.Position, c.clickpos) < 0.5f);
    }

    [Theory]
    [InlineData("Wall")]
    [InlineData("Enedeath")]
    [InlineData("Player")]
    [InlineData("")]
    public void Tap_OnAnyOtherTag_DoesNothing(string tag)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        h.Target(tag, TargetSpot);
        // Kept because clickpos has a value before any tap; an ignored tap must leave that value
        // as it was.
        var before = c.clickpos;

        h.TapAt(TargetSpot + new Vector3(0, 1.5f, 0));

        Assert.Null(c.enemy);
        Assert.False(c.clickenemy);
        Assert.Equal(before, c.clickpos);
        Assert.Equal(0, h.CountNamed("effenemy") + h.CountNamed("eff"));
    }

    [Fact]
    public void Tap_OnASecondOpponentDuringABurst_OnlyReAims_TheCountGoesOn()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var first = h.Target("Enemy", TargetSpot);
        var second = h.Target("Enemy", new Vector3(-8f, 0f, 6f));
        h.TapAt(TargetSpot + new Vector3(0, 1.5f, 0));
        // TapAt has already stepped a frame, so the frame of the tap itself is one back.
        int started = h.Frame - 1;
        // Waits for the count to reach 2, which puts the second tap in the middle of the burst.
        h.StepUntil(() => c.i == 2, 120);

        h.TapAt(new Vector3(-8f, 1.5f, 6f));

        Assert.Same(second, c.enemy);
        Assert.NotSame(first, c.enemy);
        // A restarted burst would show 0 here.
        Assert.Equal(2, c.i);
        Assert.Contains(h.Scene.Objects, o => o.Exists && o.Name == "effenemy" && o.Transform.Parent == second.Transform);
        // Nine cycles of 24 frames and the one-frame tail, counted from the first tap: the second started nothing.
        h.StepUntil(() => !c.clickenemy, 400);
        Assert.Equal(started + 9 * 24 + 1, h.Frame);
        Assert.Equal(9, c.i);
    }

    [Fact]
    public void Tap_InJoystickMode_IsNotHandled()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 0);
        var c = h.Controller;
        h.Target("Enemy", TargetSpot);

        h.TapAt(TargetSpot + new Vector3(0, 1.5f, 0));

        Assert.Null(c.enemy);
    }

    [Theory]
    [InlineData(Keys.D, 1f, 0f, 0)]
    [InlineData(Keys.A, -1f, 0f, 0)]
    [InlineData(Keys.W, 0f, 1f, 0)]
    [InlineData(Keys.S, 0f, -1f, 0)]
    [InlineData(Keys.W | Keys.D, 0.70710677f, 0.70710677f, 0)]
    // The keys steer in tap mode too, as the joystick would.
    [InlineData(Keys.D, 1f, 0f, 1)]
    [InlineData(Keys.Left, -1f, 0f, 1)]
    [InlineData(Keys.Up, 0f, 1f, 1)]
    [InlineData(Keys.S | Keys.A, -0.70710677f, -0.70710677f, 1)]
    public void Keys_MoveTheSoldierAlongWorldAxes_FiveUnitsASecondAtFullDeflection(Keys keys, float x, float z, int controll)
    {
        // Both modes run through the same figures: controll 0 is the joystick mode, 1 the tap
        // mode.
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: controll);
        var c = h.Controller;
        // Without the agent's own path following, what remains is the stick's direct push.
        c.agent!.Speed = 0f;
        var start = h.Soldier.Transform.Position;

        h.Input.KeyDown(keys);
        h.Step(60);

        var moved = h.Soldier.Transform.Position - start;
        // Sixty frames are one second, so full deflection covers 5 units. W and D together give
        // 0.7071 on each axis, about 3.54 units each, so a diagonal is no faster than a straight
        // line.
        Assert.Equal(x * 5f, moved.X, 3);
        Assert.Equal(z * 5f, moved.Z, 3);
        Assert.Equal(0f, moved.Y);
        // move is the deflection times 2.5, half of the distance covered in a second.
        Assert.Equal(x * 2.5f, c.move.X, 5);
        Assert.Equal(z * 2.5f, c.move.Z, 5);
        // The destination is set from the position after the push, so it stays 2.5 units ahead of
        // the soldier while the key is held.
        var ahead = h.Soldier.Transform.Position + c.move;
        Assert.Equal(ahead.X, c.agent.Destination.X, 3);
        Assert.Equal(ahead.Z, c.agent.Destination.Z, 3);
    }

    [Fact]
    public void Stick_SteersInTapMode_AndTheSoldierStopsWhenItIsLetGo()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 1);
        var c = h.Controller;
        var start = h.Soldier.Transform.Position;
        h.Input.GamepadStick = new Vector2(0f, 1f);
        h.Step(30);
        h.Input.GamepadStick = Vector2.Zero;
        h.Step();
        var stopped = h.Soldier.Transform.Position;

        h.Step(30);

        // Half a second of direct push alone is 2.5 units, and path following can add to it.
        Assert.True(stopped.Z - start.Z > 2f);
        Assert.Equal(stopped, h.Soldier.Transform.Position);
        // Letting go pulls the destination back to the soldier; left ahead of him, it would keep
        // the agent walking.
        Assert.Equal(stopped, c.agent!.Destination);
    }

    /// <summary>
    /// An untouched stick must not write the destination in tap mode, or it would cancel the walk
    /// on the next frame.
    /// </summary>
    [Fact]
    public void Keys_Untouched_LeaveAWalkToATappedPointAlone()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 1);
        var c = h.Controller;

        h.TapAt(TargetSpot);
        h.Step(10);

        Assert.Equal(TargetSpot.X, c.agent!.Destination.X, 3);
        Assert.Equal(TargetSpot.Z, c.agent.Destination.Z, 3);
    }

    [Fact]
    public void Joystick_PathFollowingAddsToTheDirectPush()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 0);
        var start = h.Soldier.Transform.Position;

        h.Input.KeyDown(Keys.D);
        h.Step(60);

        // The push alone gives exactly 5 units in this second; here the agent keeps its speed, so
        // anything beyond that is its own walking.
        Assert.True(h.Soldier.Transform.Position.X - start.X > 5f);
    }

    [Fact]
    public void Joystick_Centred_TheSoldierStands()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 0);
        var c = h.Controller;
        var start = h.Soldier.Transform.Position;

        h.Step(30);

        Assert.Equal(Vector3.Zero, c.move);
        Assert.Equal(start, h.Soldier.Transform.Position);
        Assert.Equal(start, c.agent!.Destination);
    }

    [Fact]
    public void Camera_FollowsTheSoldierRigidly_AtTheFramingsShiftAndZoom_AlongTheDesignedLine()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        // Sends the agent off directly, without a tap, so that the soldier is moving while the
        // camera is checked.
        c.agent!.SetDestination(h.Soldier.Transform.Position + new Vector3(6f, 0f, 9f));
        var designedLine = Vector3.Normalize(ControllPlayer.CameraAim - ControllPlayer.CameraOffset);

        for (int k = 0; k < 40; k++)
        {
            // Must be read before the step: afterwards the soldier has already moved on, and the
            // camera would seem to lag.
            var at = h.Soldier.Transform.Position;
            h.Step();
            // The camera follows the position the soldier had at the frame's tick; the agent moves after it.
            var camera = h.Scene.MainCamera!.Transform;
            var look = at + ControllPlayer.CameraAim + c.Framing.Shift;
            Assert.Equal(0f, c.Framing.Shift.Y);
            Assert.InRange(c.Framing.Zoom, BattleCamera.ZoomIn, BattleCamera.ZoomOut);
            // The camera sits on the line from the aim point back to the designed offset, with its
            // distance scaled by Zoom. With Zoom 1 and no shift this comes to the soldier's
            // position plus CameraOffset.
            Assert.True(Vector3.Distance(look + (ControllPlayer.CameraOffset - ControllPlayer.CameraAim) * c.Framing.Zoom, camera.Position) < 1e-3f);
            // Turned as the designed camera always is: looking down the same line toward world +z.
            Assert.True(Vector3.Dot(camera.Forward, designedLine) > 0.99999f);
        }
    }

    [Fact]
    public void Camera_StaysPut_WhileTheMatchIsPaused()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var camera = h.Scene.MainCamera!.Transform;
        var before = camera.Position;
        c.Up_Mau();

        // Moves the soldier by hand, since a paused match may not move him; a camera still
        // following would shift by 4 on both axes.
        h.Soldier.Transform.Position += new Vector3(4f, 0f, 4f);
        h.Step(10);

        Assert.Equal(before, camera.Position);
    }
}
