/*
 * Checks that the victory screen holds out against keys still being hit from the fight, and that
 * its buttons then lead on. Won plays a map without opponents up to the win, and the tests send
 * presses before and after ResultScreenGuard reports Armed. The scene's name and the screen's
 * active flag show whether a press got through. The restart test wins a real fight instead, so
 * that there are coins which could be paid twice.
 */
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

/// <summary>A win or loss screen stays up against the fight's keys: only a deliberate press, after half a second, leaves it.</summary>
public class ResultScreenTests
{
    /// <summary>
    /// With nobody to beat, the win comes from stepping alone. The harness is handed over
    /// undisposed, so each caller takes it with using.
    /// </summary>
    static BattleHarness Won(out SceneObject screen)
    {
        var h = BattleHarness.Start(TestMaps.Empty());
        var c = h.Controller;
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 300);
        screen = c.canvaswin!;
        return h;
    }

    static void Key(BattleHarness h, Keys key)
    {
        h.Input.KeyDown(key).KeyUp(key);
        h.Step(3);
    }

    [Fact]
    public void SpacePressedThreeTimes_LeavesTheVictoryScreenUp_EvenOnceItTakesPresses()
    {
        using var h = Won(out var screen);
        // Three presses of three frames each take nine frames, well inside the half second; the 60
        // frames after them carry the second round past it.
        for (int i = 0; i < 3; i++) Key(h, Keys.Space);
        h.Step(60);
        for (int i = 0; i < 3; i++) Key(h, Keys.Space);
        h.Input.RightTriggerDown().RightTriggerUp();
        h.Step(3);
        Assert.Equal("Battle", h.Scene.Name);
        Assert.True(screen.ActiveSelf);
    }

    public static TheoryData<string> Presses => new() { "enter", "gamepad A", "click" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APress_InTheFirstHalfSecond_DoesNothing_AndAfterIt_GoesHome(string how)
    {
        using var h = Won(out var screen);
        void Press()
        {
            switch (how)
            {
                case "enter": Key(h, Keys.Enter); break;
                case "gamepad A": h.Input.Pad(PadButtons.A); h.Step(3); break;
                default: h.Click(h.Scene.FindByName("Home")!); break;
            }
        }
        Press();
        Assert.Equal("Battle", h.Scene.Name);
        Assert.True(screen.ActiveSelf);
        h.StepUntil(() => screen.GetComponent<ResultScreenGuard>()!.Armed, 60);
        Assert.InRange(h.Frame, 1, 10_000);
        Press();
        h.Step(2);
        Assert.Equal("MenuStart", h.Scene.Name);
    }

    [Fact]
    public void Restart_PlaysTheSameMapAgain_AndPaysNothingMore()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), coins: 1000);
        var c = h.Controller;
        foreach (var o in h.Opponents()) h.Kill(o);
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 400);
        h.Step(40);
        int paid = h.Store.Get("TOTAL CENT");
        Assert.True(paid > 1000);
        h.Click(h.Scene.FindByName("Restart")!);
        h.Step(2);
        Assert.Equal("Battle", h.Scene.Name);
        // A new controller proves that the scene was loaded afresh and not merely hidden behind
        // the screen; the stored coins must come through that load unchanged.
        Assert.NotSame(c, h.Controller);
        Assert.Equal(2, h.Opponents().Count);
        Assert.False(h.Controller.canvaswin!.ActiveSelf);
        Assert.Equal(paid, h.Store.Get("TOTAL CENT"));
    }
}
