/*
 * Checks whom the soldier fires at and whom the marker shows. Three sets three opponents at chosen
 * distances, so each test can name the expected one by its index. Without a pick, the nearest
 * opponent with a clear line is taken; the target keys override that until the picked one falls or
 * leaves reach. The tests move objects directly, so physics must be synced before a shot is aimed
 * with no frame in between.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class TargetingTests
{
    /// <summary>A battle with three opponents of the start, placed along +x, -x and +z at the given distances.</summary>
    static (BattleHarness H, SceneObject[] O) Three(int controll, float a, float b, float c)
    {
        var h = BattleHarness.Start(TestMaps.FarRow(3), controll: controll);
        var list = h.Controller._enemy;
        Assert.Equal(3, list.Count);
        var at = h.Soldier.Transform.Position;
        list[0].Transform.Position = at + new Vector3(a, 0f, 0f);
        list[1].Transform.Position = at + new Vector3(-b, 0f, 0f);
        list[2].Transform.Position = at + new Vector3(0f, 0f, c);
        // Makes the new positions visible to physics queries at once, before any frame has run.
        h.Scene.Physics.SyncTransforms();
        // The array is a copy, so an index keeps meaning the same opponent even if the
        // controller's list changes. The caller has to dispose the harness.
        return (h, list.ToArray());
    }

    /// <summary>A crate between the soldier and the point <paramref name="distance"/> away along <paramref name="dir"/>, half way.</summary>
    static void CoverHalfWay(BattleHarness h, Vector3 dir, float distance)
    {
        h.Target("Wall", h.Soldier.Transform.Position + dir * (distance / 2f), new Vector3(3f, 3f, 3f));
        h.Scene.Physics.SyncTransforms();
    }

    /// <summary>
    /// In the third row the opponent at 10 is covered, so the fire goes to the one at 20 and passes
    /// over the one at 30: distance still decides among those in the open.
    /// </summary>
    [Theory]
    // Covered: which of the three (by index) stands behind a crate; expected: the one fired at.
    [InlineData(10f, 20f, 30f, -1, 0)]
    [InlineData(10f, 20f, 30f, 0, 1)]
    [InlineData(30f, 10f, 20f, 1, 2)]
    [InlineData(10f, 20f, 60f, 0, 1)]
    public void FireKey_PrefersTheNearestOpponentABulletWouldReach(float a, float b, float c, int covered, int expected)
    {
        var (h, o) = Three(controll: 1, a, b, c);
        using var _ = h;
        if (covered >= 0)
        {
            var dirs = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ };
            var dists = new[] { a, b, c };
            CoverHalfWay(h, dirs[covered], dists[covered]);
        }

        h.Input.Key(Keys.Space);
        h.Step();

        Assert.Same(o[expected], h.Controller.enemy);
        Assert.True(h.Controller.clickenemy);
    }

    /// <summary>
    /// The third opponent stands in the open but at 80, out of reach, so it must not draw the fire
    /// from the covered one at 10.
    /// </summary>
    [Fact]
    public void FireKey_WithEveryOpponentInReachCovered_StillFiresAtTheNearest()
    {
        var (h, o) = Three(controll: 0, 10f, 20f, 80f);
        using var _ = h;
        CoverHalfWay(h, Vector3.UnitX, 10f);
        CoverHalfWay(h, -Vector3.UnitX, 20f);

        h.Controller.Btn_buller();

        Assert.Same(o[0], h.Controller.enemy);
    }

    /// <summary>
    /// The order is by distance and wraps at both ends. From the nearest, index 0, Q goes to 1, 2
    /// and back to 0, while Shift+Q starts by wrapping to 2. The shoulder buttons do the same on a
    /// gamepad.
    /// </summary>
    [Theory]
    [InlineData("Q", new[] { 1, 2, 0, 1 })]
    [InlineData("Shift+Q", new[] { 2, 1, 0, 2 })]
    [InlineData("RB", new[] { 1, 2, 0, 1 })]
    [InlineData("LB", new[] { 2, 1, 0, 2 })]
    public void TargetKeys_WalkTheOpponentsInReach_InTheFiresOrder_AndTheFireFollows(string key, int[] walk)
    {
        var (h, o) = Three(controll: 1, 10f, 20f, 30f);
        using var _ = h;
        var c = h.Controller;
        var marker = h.Scene.FindByName("TargetMarker")!.GetComponent<TargetMarker>()!;
        h.Step(10);
        Assert.Same(o[0], marker.Marked);

        foreach (int expected in walk)
        {
            switch (key)
            {
                case "Q": h.Input.Key(Keys.Q); break;
                case "Shift+Q": h.Input.KeyDown(Keys.Shift).Key(Keys.Q).KeyUp(Keys.Shift); break;
                case "RB": h.Input.Pad(PadButtons.RightShoulder); break;
                default: h.Input.Pad(PadButtons.LeftShoulder); break;
            }
            h.Step(4);
            Assert.True(o[expected] == marker.Marked, $"{key}: expected {expected}, marked {Array.IndexOf(o, marker.Marked!)}");
            Assert.True(c.IsSelected(o[expected]));
        }

        // Both walks end on an opponent that is not the nearest, so this shot shows that the pick
        // outranks distance.
        h.Input.Key(Keys.Space);
        h.Step();
        Assert.Same(o[walk[^1]], c.enemy);
    }

    /// <summary>
    /// Changing target must not restart the burst: the value of 2 waited for before the key has to
    /// be there after it, with the aim on the next opponent.
    /// </summary>
    [Fact]
    public void TargetKey_DuringABurst_MovesItsAim_AndKeepsItsCount()
    {
        var (h, o) = Three(controll: 0, 10f, 20f, 30f);
        using var _ = h;
        var c = h.Controller;
        c.Btn_buller();
        h.StepUntil(() => c.i == 2, 120);
        Assert.Same(o[0], c.enemy);

        h.Input.Key(Keys.Q);
        h.Step(2);

        Assert.Same(o[1], c.enemy);
        Assert.Equal(2, c.i);
        Assert.Same(o[1], h.Scene.FindByName("TargetMarker")!.GetComponent<TargetMarker>()!.Marked);
    }

    [Fact]
    public void PickedTarget_ThatFalls_OrLeavesReach_GivesWayToTheNearest()
    {
        var (h, o) = Three(controll: 1, 10f, 20f, 30f);
        using var _ = h;
        var c = h.Controller;
        var marker = h.Scene.FindByName("TargetMarker")!.GetComponent<TargetMarker>()!;
        h.Input.Key(Keys.Q);
        h.Step(2);
        Assert.Same(o[1], marker.Marked);

        // The tag alone takes an opponent out of targeting, so no kill has to be played out.
        o[1].Tag = "Enedeath";
        h.Step(10);
        Assert.Same(o[0], marker.Marked);

        // With index 1 fallen, the step from the nearest skips it and lands on index 2.
        h.Input.Key(Keys.Q);
        h.Step(2);
        Assert.Same(o[2], marker.Marked);
        // Two units past maxdis puts the picked opponent just out of reach, though it is still
        // alive.
        o[2].Transform.Position = h.Soldier.Transform.Position + new Vector3(0f, 0f, c.maxdis + 2f);
        h.Step(10);
        Assert.Same(o[0], marker.Marked);
    }

    [Fact]
    public void Marker_HidesWithNobodyInReach_AndWhilePaused()
    {
        var (h, o) = Three(controll: 1, 80f, 90f, 100f);
        using var _ = h;
        var marker = h.Scene.FindByName("TargetMarker")!;
        h.Step(10);
        Assert.Null(marker.GetComponent<TargetMarker>()!.Marked);
        // The child is what gets switched off, while the marker object stays findable and its
        // component can show the child again.
        Assert.False(marker.FindChild("mark")!.ActiveSelf);

        o[0].Transform.Position = h.Soldier.Transform.Position + new Vector3(12f, 0f, 0f);
        h.Step(10);
        Assert.True(marker.FindChild("mark")!.ActiveSelf);
        Assert.Equal(o[0].Transform.Position, marker.Transform.Position);

        // The opponent is still 12 units away, so only the pause can hide the mark.
        h.Controller.Up_Mau();
        h.Step(2);
        Assert.False(marker.FindChild("mark")!.ActiveSelf);
    }
}
