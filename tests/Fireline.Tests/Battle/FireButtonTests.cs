/*
 * Checks how a press on the fire button, or on the keys and gamepad inputs that stand in for it,
 * chooses a target and starts a burst. Each test starts a battle, puts the opponents at known
 * distances from the soldier, presses, and reads the controller's enemy, its clickenemy flag and
 * its count i, which is 10 before the first burst and 0 when one starts. The distances must be set
 * before the press, because the choice is made during it. Time passes only in whole frames through
 * the harness, so the burst and bounce lengths can be checked to the frame.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;

namespace Fireline.Tests.Battle;

public class FireButtonTests
{
    /// <summary>A joystick-mode battle with two dormant zombies, A then B in the match's list.</summary>
    static (BattleHarness H, SceneObject A, SceneObject B) TwoOpponents()
    {
        var h = BattleHarness.Start(TestMaps.FarRow(2), controll: 0);
        // The list's order matters to the callers: at equal distances the earlier entry is the one
        // chosen.
        var list = h.Controller._enemy;
        Assert.Equal(2, list.Count);
        return (h, list[0], list[1]);
    }

    /// <summary>Puts an opponent at an exact distance from the soldier, along +x (or -x).</summary>
    static void PlaceAt(BattleHarness h, SceneObject o, float distance, float side = 1f) =>
        o.Transform.Position = h.Soldier.Transform.Position + new Vector3(side * distance, 0f, 0f);

    /// <summary>
    /// The distances are offsets from maxdis, so the rows don't depend on its value: exactly maxdis
    /// is still in range, 0.01 more is not. The second opponent stands 200 units off on the other
    /// side, too far to be chosen instead.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0.01f, false)]
    [InlineData(1f, false)]
    public void Choice_RangeIsMaxdisInclusive(float beyond, bool chosen)
    {
        var (h, a, b) = TwoOpponents();
        using var _ = h;
        var c = h.Controller;
        PlaceAt(h, a, c.maxdis + beyond);
        PlaceAt(h, b, 200f, -1f);

        c.Btn_buller();

        Assert.Equal(chosen ? a : null, c.enemy);
        Assert.Equal(chosen, c.clickenemy);
        Assert.Equal(chosen ? 0 : 10, c.i);
    }

    /// <summary>
    /// The last argument is the index of the opponent to be chosen, or -1 for none. In the Enedeath
    /// and destroyed rows A is nearer, 10 against 20, and is still passed over. 45 units is in
    /// range and 70 is not, so the last row chooses nobody.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, "", 1)]
    [InlineData(10f, 20f, "", 0)]
    [InlineData(15f, 15f, "", 0)]
    [InlineData(10f, 20f, "Enedeath", 1)]
    [InlineData(10f, 20f, "destroyed", 1)]
    [InlineData(45f, 70f, "", 0)]
    [InlineData(70f, 80f, "", -1)]
    public void Choice_NearestLivingOpponentOfTheStart_TiesToTheEarlier(float aDistance, float bDistance, string aState, int expected)
    {
        var (h, a, b) = TwoOpponents();
        using var _ = h;
        var c = h.Controller;
        if (aState == "destroyed")
        {
            h.Scene.Destroy(a);
            // The step comes before a.Exists is read below, which then keeps the test from placing
            // an object that is gone.
            h.Step();
        }
        else if (aState.Length > 0) a.Tag = aState;
        if (a.Exists) PlaceAt(h, a, aDistance);
        PlaceAt(h, b, bDistance, -1f);

        c.Btn_buller();

        Assert.Equal(expected switch { 0 => a, 1 => b, _ => null }, c.enemy);
        Assert.Equal(expected >= 0, c.clickenemy);
    }

    [Fact]
    public void Choice_NeverTakesAnOpponentThatAppearedAfterTheStart()
    {
        var (h, a, b) = TwoOpponents();
        using var _ = h;
        var c = h.Controller;
        PlaceAt(h, a, 30f);
        PlaceAt(h, b, 40f, -1f);
        // Tagged Enemy and only 5 units away, so it would win on distance; it loses because the
        // choice looks through the opponents known at the start.
        var newcomer = h.Target("Enemy", h.Soldier.Transform.Position + new Vector3(0f, 0f, 5f));

        c.Btn_buller();

        Assert.Same(a, c.enemy);
        Assert.NotSame(newcomer, c.enemy);
    }

    [Fact]
    public void Press_DuringABurst_OnlyAnimates_TheBurstKeepsItsTargetAndCount()
    {
        var (h, a, b) = TwoOpponents();
        using var _ = h;
        var c = h.Controller;
        PlaceAt(h, a, 30f);
        PlaceAt(h, b, 45f, -1f);
        c.Btn_buller();
        h.StepUntil(() => c.i == 1, 30);

        // B is now far nearer than A, so a press that chose afresh would switch to it and set the
        // count back to 0.
        PlaceAt(h, b, 5f, -1f);
        c.Btn_buller();

        Assert.Same(a, c.enemy);
        Assert.Equal(1, c.i);
        Assert.False(c.Buller!.Interactable);
    }

    [Fact]
    public void Press_WithNobodyInRange_AnimatesAndFiresNothing()
    {
        var (h, a, b) = TwoOpponents();
        using var _ = h;
        var c = h.Controller;
        PlaceAt(h, a, 90f);
        PlaceAt(h, b, 95f, -1f);

        c.Btn_buller();
        // Sixty frames is more than two 24-frame firing cycles, so a burst started by mistake
        // would have been heard by now.
        h.Step(60);

        Assert.Null(c.enemy);
        Assert.False(c.clickenemy);
        Assert.Equal(10, c.i);
        Assert.Equal(0, c.audioSource!.PlayCount);
    }

    [Fact]
    public void Press_BouncesTheButton_WhichRefusesPressesForTheFirstTenthOfASecond()
    {
        var (h, _, _) = TwoOpponents();
        using var run = h;
        var c = h.Controller;
        var button = c.Buller!;

        c.Btn_buller();
        Assert.False(button.Interactable);
        // Entry k - 1 holds the button's state after frame k, so seen[5] is the sixth frame, a
        // tenth of a second at 60 frames a second.
        var seen = new List<(Vector3 Scale, bool Interactable)>();
        for (int k = 1; k <= 12; k++)
        {
            h.Step();
            seen.Add((button.Transform.LocalScale, button.Interactable));
        }

        // Quadratic ease-in to 1.3 over six frames, then ease-out back over six more.
        Assert.Equal((new Vector3(1.075f, 1.075f, 1f), false), Rounded(seen[2]));
        // Growing gives 1 + 0.3 × (3/6)² = 1.075 on the third frame and 1 + 0.3 × (5/6)² = 1.2083
        // on the fifth. Shrinking gives 1.3 - 0.3 × (1 - 0.5²) = 1.075 on the ninth.
        Assert.Equal((new Vector3(1.2083f, 1.2083f, 1f), false), Rounded(seen[4]));
        Assert.Equal((new Vector3(1.3f, 1.3f, 1f), true), Rounded(seen[5]));
        Assert.Equal((new Vector3(1.075f, 1.075f, 1f), true), Rounded(seen[8]));
        Assert.Equal((Vector3.One, true), Rounded(seen[11]));
    }

    /// <summary>
    /// The tuples are compared for exact equality, so float noise has to be rounded away first.
    /// </summary>
    static (Vector3, bool) Rounded((Vector3 Scale, bool Interactable) s) =>
        (new Vector3(MathF.Round(s.Scale.X, 4), MathF.Round(s.Scale.Y, 4), MathF.Round(s.Scale.Z, 4)), s.Interactable);

    /// <summary>Presses one of the fire inputs on the next frame and lets it go on the frame after.</summary>
    static void PressFire(BattleHarness h, string input)
    {
        switch (input)
        {
            case "Space": h.Input.KeyDown(Keys.Space).KeyUp(Keys.Space); break;
            case "A": h.Input.GamepadADown().GamepadAUp(); break;
            default: h.Input.RightTriggerDown().RightTriggerUp(); break;
        }
    }

    [Theory]
    [InlineData(0, "Space", 4)]
    [InlineData(0, "A", 4)]
    [InlineData(0, "RightTrigger", 4)]
    [InlineData(1, "Space", 9)]
    [InlineData(1, "A", 9)]
    [InlineData(1, "RightTrigger", 9)]
    public void FireKeys_FireAtTheNearestOpponent_InBothModes(int controll, string input, int cycles)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), controll: controll);
        var c = h.Controller;
        var (a, b) = (c._enemy[0], c._enemy[1]);
        // The nearer opponent is second in the list, so taking simply the first entry would fail
        // here.
        PlaceAt(h, a, 80f);
        PlaceAt(h, b, 25f, -1f);

        PressFire(h, input);
        h.Step();

        Assert.Same(b, c.enemy);
        Assert.True(c.clickenemy);
        Assert.Equal(0, c.i);
        Assert.Equal(cycles, c.numgun);
        // In joystick mode the keys press the button itself, which bounces as under a click.
        Assert.Equal(controll == 0, !c.Buller!.Interactable);
    }

    [Fact]
    public void FireKey_InTapMode_ThenATapOnAnOpponent_OnlyReAimsTheBurst()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), controll: 1);
        var c = h.Controller;
        PlaceAt(h, c._enemy[0], 20f);
        PlaceAt(h, c._enemy[1], 200f, -1f);
        var spot = new Vector3(-8f, 0f, 6f);
        // Created after the start, so the key's own choice can't pick it; only the tap can aim the
        // burst at it.
        var tapped = h.Target("Enemy", h.Soldier.Transform.Position + spot);
        PressFire(h, "Space");
        h.Step();
        int started = h.Frame;
        h.StepUntil(() => c.i == 2, 120);

        h.TapAt(h.Soldier.Transform.Position + spot + new Vector3(0, 1.5f, 0));

        Assert.Same(tapped, c.enemy);
        Assert.Equal(2, c.i);
        h.StepUntil(() => !c.clickenemy, 400);
        // Nine cycles of 24 frames and one closing frame make 217, counted from the key press. Had
        // the tap restarted the burst, it would end later.
        Assert.Equal(started + 9 * 24 + 1, h.Frame);
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("none in range")]
    public void FireKey_FiresNothing_WhilePaused_OrWithNoOpponentInRange(string condition)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), controll: 1);
        var c = h.Controller;
        // In the paused case the opponent is well within range at 10 units, so only the pause can
        // explain that nothing is fired.
        PlaceAt(h, c._enemy[0], condition == "paused" ? 10f : c.maxdis + 1f);
        if (condition == "paused") c.Up_Mau();

        PressFire(h, "Space");
        h.Step();

        Assert.Null(c.enemy);
        Assert.False(c.clickenemy);
    }
}
