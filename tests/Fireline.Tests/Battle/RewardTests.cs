/*
 * Pins down what a finished battle pays and what restoring life costs, in the store as well as on
 * screen. The reward tests bring a fight to its end by kills or by zero life, wait for the result
 * screen, then compare stored coins, level and battle count with the texts that count up to them.
 * The restore tests pause with Up_Mau before buying with done_mau, since the purchase is made from
 * the open panel. The rest drive the pause menu and the Home button through real input and clicks.
 * Timing is counted in frames, 60 to the second.
 */
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Game.Menu;

namespace Fireline.Tests.Battle;

public class RewardTests
{
    const int Level = 4;
    /// <summary>
    /// The map is built with this many, so only a row with 8 kills is a clear, and its first-clear
    /// bonus is 8 * 1500 = 12000.
    /// </summary>
    const int Opponents = 8;

    /// <summary>The values a text showed, one entry per change, from the frame the result screen came up.</summary>
    static List<string> Changes(List<string> frames)
    {
        var changes = new List<string>();
        // Repeats are dropped only next to each other, so a text that jumped back to an earlier
        // value would still show up: 1, 1, 2, 1 gives 1, 2, 1.
        foreach (var v in frames)
            if (changes.Count == 0 || changes[^1] != v) changes.Add(v);
        return changes;
    }

    /// <summary>
    /// The list starts at one step, not at 0, because the first step is already written when the
    /// screen is first seen: Expected(3, 10) is 10, 20, 30.
    /// </summary>
    static List<string> Expected(int steps, int step) => Enumerable.Range(1, steps).Select(k => (k * step).ToString()).ToList();

    /// <summary>
    /// A kill pays 500 on a win and 100 on a loss, and a first clear adds 1500 for each opponent.
    /// Eight kills on a first win give 4000 + 12000 = 16000, which is 320 steps of 50; the same
    /// eight with the soldier down give 800 + 12000 = 12800, or 1280 steps of 10. LEVEL rises by
    /// one on a first clear but stops at 19, and an earlier clear leaves it alone.
    /// </summary>
    [Theory]
    // kills, lost, cleared before, "LEVEL", coins gained, "LEVEL" after, battles gained, kill / bonus / coin steps, coin step
    [InlineData(8, false, false, 0, 16000, 1, 1, 8, 120, 320, 50)]
    [InlineData(8, false, true, 6, 4000, 6, 0, 8, 0, 80, 50)]
    [InlineData(8, false, false, 19, 16000, 19, 1, 8, 120, 320, 50)]
    [InlineData(8, false, false, 18, 16000, 19, 1, 8, 120, 320, 50)]
    [InlineData(3, true, false, 2, 300, 2, 0, 3, 0, 30, 10)]
    [InlineData(0, true, false, 2, 0, 2, 0, 0, 0, 0, 10)]
    [InlineData(8, true, false, 2, 12800, 3, 1, 8, 120, 1280, 10)]
    public void Reward_IsStoredOnce_AndTheCountUpsStepToIt(int kills, bool lost, bool clearedBefore, int level,
        int coinsGained, int levelAfter, int battlesGained, int killSteps, int bonusSteps, int coinSteps, int coinStep)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(Opponents), levelPlay: Level, coins: 1000, prepare: s =>
        {
            s.Set("LEVEL", level);
            s.Set("TOTAL BATTLE", 5);
            // The key's presence marks the map as cleared, not its value, so 0 is enough.
            if (clearedBefore) s.Set($"Level_{Level}", 0);
        });
        var c = h.Controller;
        var opponents = h.Opponents();
        for (int k = 0; k < kills; k++) h.Kill(opponents[k]);
        // Zero life makes the result a loss even with all eight opponents down, yet the last row
        // still expects the clear to count.
        if (lost) c.live = 0;

        // The names mislead: canvaswon is the loss screen and canvaswin the victory screen. The
        // texts with a leading underscore belong to the victory.
        var screen = lost ? c.canvaswon! : c.canvaswin!;
        h.StepUntil(() => screen.ActiveSelf, 200);
        Text[] texts = lost ? [c.Uimian!, c.Uiob!, c.Uitotal!] : [c._Uimian!, c._Uiob!, c._Uitotal!];
        Text[] others = lost ? [c._Uimian!, c._Uiob!, c._Uitotal!] : [c.Uimian!, c.Uiob!, c.Uitotal!];
        var seen = texts.Select(_ => new List<string>()).ToArray();
        // The coin count is the longest of the three in each row, so its steps set the length; the
        // 20 frames more would catch a count that runs past its target.
        for (int frame = 0; frame < coinSteps + 20; frame++)
        {
            // Read before stepping, so the frame in which the screen came up is part of the
            // record.
            for (int t = 0; t < 3; t++) seen[t].Add(texts[t].Value);
            h.Step();
        }

        bool firstClear = !clearedBefore && kills == Opponents;
        Assert.Equal(1000 + coinsGained, h.Store.Get("TOTAL CENT"));
        Assert.Equal(levelAfter, h.Store.Get("LEVEL"));
        Assert.Equal(5 + battlesGained, h.Store.Get("TOTAL BATTLE"));
        Assert.Equal(clearedBefore || firstClear, h.Store.HasKey($"Level_{Level}"));
        Assert.Equal(firstClear ? Opponents * 1500 : 0, c.bonus);

        // A count-up whose target is 0 writes nothing: the text keeps the scene's "0".
        Assert.Equal(killSteps == 0 ? ["0"] : Expected(killSteps, 1), Changes(seen[0]));
        Assert.Equal(bonusSteps == 0 ? ["0"] : Expected(bonusSteps, 100), Changes(seen[1]));
        Assert.Equal(coinSteps == 0 ? ["0"] : Expected(coinSteps, coinStep), Changes(seen[2]));
        // The other screen's texts must stay untouched, or both count-ups would have been started.
        Assert.All(others, t => Assert.Equal("0", t.Value));
        Assert.Equal((killSteps, bonusSteps * 100, coinSteps * coinStep), (c.temp0cent, c.temp1cent, c.temp2cent));
    }

    [Fact]
    public void Reward_SecondCallInTheSameScene_ChangesNothing_AndStartsNoCountUp()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2), levelPlay: Level, coins: 1000);
        var c = h.Controller;
        foreach (var o in h.Opponents()) h.Kill(o);
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 200);
        // The count to 4000 takes 80 steps of 50, so after 100 frames it is at rest and any later
        // change comes from the second call.
        h.Step(100);
        var before = (h.Store.Get("TOTAL CENT"), h.Store.Get("LEVEL"), h.Store.Get("TOTAL BATTLE"), c._Uitotal!.Value, c.temp2cent, c.bonus);
        // Two kills and the bonus make 1000 + 3000 = 4000, which lifts the stored 1000 to 5000.
        Assert.Equal((1000 + 2 * 500 + 2 * 1500, 1, 1, "4000", 4000, 3000), before);

        // Called by hand, since the win has already made the first call in this scene.
        c.setcent();
        h.Step(10);

        Assert.Equal(before, (h.Store.Get("TOTAL CENT"), h.Store.Get("LEVEL"), h.Store.Get("TOTAL BATTLE"), c._Uitotal.Value, c.temp2cent, c.bonus));
    }

    [Fact]
    public void Reward_HugeStoredCoins_StayAtTheLargestValue()
    {
        // The win pays 500 + 1500 = 2000 with only 100 left below the limit, so a plain sum would
        // wrap to a negative number.
        using var h = BattleHarness.Start(TestMaps.FarRow(1), coins: int.MaxValue - 100);
        foreach (var o in h.Opponents()) h.Kill(o);

        h.StepUntil(() => h.Controller.canvaswin!.ActiveSelf, 200);

        Assert.Equal(int.MaxValue, h.Store.Get("TOTAL CENT"));
    }

    /// <summary>
    /// The price is met at exactly 2000, and 1999 is refused with nothing taken. A refusal keeps
    /// the fight paused and swaps the panel for the notice; a purchase fills life to 16 and
    /// resumes. A negative balance is refused too and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(1999, false, 1999)]
    [InlineData(20000, true, 18000)]
    [InlineData(0, false, 0)]
    [InlineData(-50, false, -50)]
    public void Restore_BuysFullLifeForExactly2000Coins_OrShowsTheNoticeForTwoSeconds(int coins, bool buys, int coinsAfter)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), coins: coins);
        var c = h.Controller;
        c.live = 5;
        c.Up_Mau();

        c.done_mau();

        Assert.Equal(coinsAfter, h.Store.Get("TOTAL CENT"));
        Assert.Equal(buys ? 16 : 5, c.live);
        Assert.Equal(!buys, c.clbtn);
        Assert.Equal(!buys, c.warning!.ActiveSelf);
        Assert.False(c.Panel_medical!.ActiveSelf);
        Assert.Equal(buys, c.HoiMau!.ActiveSelf);
        Assert.Equal(buys, c.CanvasBar!.ActiveSelf);

        // Two seconds are 120 frames: the notice is still up after 119 and gone on the next, when
        // the panel returns so the player can choose again.
        h.Step(119);
        Assert.Equal(!buys, c.warning.ActiveSelf);
        h.Step();
        Assert.False(c.warning.ActiveSelf);
        Assert.Equal(!buys, c.Panel_medical.ActiveSelf);
        Assert.Equal(!buys, c.clbtn);
    }

    /// <summary>
    /// Life is never lowered here, so the purchase gains nothing and still takes the full 2000.
    /// </summary>
    [Fact]
    public void Restore_CostsTheSameAtFullLife()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), coins: 5000);
        var c = h.Controller;
        c.Up_Mau();

        c.done_mau();

        Assert.Equal(3000, h.Store.Get("TOTAL CENT"));
        Assert.Equal(16, c.live);
    }

    [Fact]
    public void Restore_BoughtAtZeroLifeWhilePaused_SavesTheSoldier()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        c.Up_Mau();
        c.live = -2;
        // Life below zero must not end the fight while it is paused: 30 frames pass without a
        // death, which leaves time to buy.
        h.Step(30);

        c.done_mau();
        h.Step(30);

        Assert.Equal(16, c.live);
        Assert.True(c.agent!.Enabled);
        Assert.Equal(0, h.Store.Get("TOTAL SACRIFIES"));
        Assert.False(c.canvaswon!.ActiveSelf);
    }

    [Fact]
    public void RestorePanel_OpensAndClosesByItsButtons_StoppingTheSoldierInPlace()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        // The soldier is sent walking first; otherwise the checks on clickpos and Destination
        // would pass without anything having been stopped.
        c.agent!.SetDestination(h.Soldier.Transform.Position + new System.Numerics.Vector3(10f, 0f, 0f));
        h.Step(10);

        h.Click(h.Scene.FindByName("HoiMau")!);
        Assert.True(c.clbtn);
        Assert.True(c.Panel_medical!.ActiveSelf);
        Assert.False(c.HoiMau!.ActiveSelf);
        Assert.Equal(h.Soldier.Transform.Position, c.clickpos);
        Assert.Equal(c.clickpos, c.agent.Destination);

        h.Click(c.exit_hoimau!);
        Assert.False(c.clbtn);
        Assert.False(c.Panel_medical.ActiveSelf);
        Assert.True(c.HoiMau.ActiveSelf);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Start")]
    public void EscapeOrStart_OpensAndClosesThePauseMenu_ButNotOnceTheSoldierIsDown(string key)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var pause = h.Scene.FindByName("PausePanel")!;
        void Press()
        {
            if (key == "Start") h.Input.GamepadStart().Idle();
            else h.Input.KeyDown(Keys.Escape).KeyUp(Keys.Escape);
        }

        Press();
        h.Step(2);
        Assert.True(c.clbtn);
        Assert.True(pause.ActiveSelf);
        Assert.False(c.HoiMau!.ActiveSelf);

        Press();
        h.Step(2);
        Assert.False(c.clbtn);
        Assert.False(pause.ActiveSelf);
        Assert.True(c.HoiMau.ActiveSelf);

        c.live = 0;
        // One frame lets the controller notice the zero life before the key arrives.
        h.Step();
        Press();
        h.Step(2);
        Assert.False(c.clbtn);
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void ResultScreen_HomeButton_TriesAnInterstitialAndLoadsTheMenu()
    {
        using var h = BattleHarness.Start(TestMaps.Empty());
        var c = h.Controller;
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 200);
        Assert.Equal(0, h.Ads.InterstitialsShown);
        // The screen takes presses after half a second.
        h.Step(30);

        h.Click(c.canvaswin!.FindChild("Panel")!.FindChild("Home")!);
        // The count was 0 with the screen already up, so the one interstitial comes from the click
        // on Home.
        Assert.Equal(1, h.Ads.InterstitialsShown);
        h.Step();

        Assert.Equal("MenuStart", h.Scene.Name);
        Assert.NotNull(ControllerScore.scorecontroll);
    }
}
