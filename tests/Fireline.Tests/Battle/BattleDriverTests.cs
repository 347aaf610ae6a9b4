/*
 * Checks how a battle frame chooses between paused, dead, running and won, and what follows from
 * that choice: the result screens, the stored coins and deaths, the health bar and the soldier's
 * agent. Tests start a real battle through the harness, set life, kill opponents or launch enemy
 * bullets, then step a fixed number of frames or until a condition holds. Frames last 1/60 s by
 * default, so the 2 s wait before a result screen is 120 frames and the bar's 3 s are 180. The
 * wait counts from the first deciding frame, which is why a screen appears on frame 121 when that
 * frame is included.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Content;

namespace Fireline.Tests.Battle;

public class BattleDriverTests
{
    /// <summary>
    /// The branch a frame is expected to take; the precedence test turns it into the visible
    /// effects of that branch.
    /// </summary>
    public enum Outcome
    {
        Paused,
        Dead,
        Running,
        Won,
    }

    /// <summary>An enemy bullet that reaches the soldier within a few frames, flying +z from behind it.</summary>
    static SceneObject EnemyBulletAt(BattleHarness h, float x = 0f)
    {
        // The identity rotation makes it fly along +z, so it starts 6 units back on z. The x
        // offset lets several bullets fly side by side and land in the same frame.
        var at = h.Soldier.Transform.Position + new Vector3(x, 1.1f, -6f);
        return h.Scene.Instantiate(h.Templates.EnemyBullet, at, Quaternion.Identity);
    }

    [Theory]
    [InlineData(true, true, true, Outcome.Paused)]
    [InlineData(true, true, false, Outcome.Paused)]
    [InlineData(true, false, true, Outcome.Paused)]
    [InlineData(true, false, false, Outcome.Paused)]
    [InlineData(false, true, true, Outcome.Dead)]
    [InlineData(false, true, false, Outcome.Dead)]
    [InlineData(false, false, true, Outcome.Running)]
    [InlineData(false, false, false, Outcome.Won)]
    public void Driver_Precedence_PausedOverDeadOverRunningOverWon(bool paused, bool lifeGone, bool opponentLeft, Outcome expected)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        if (!opponentLeft) h.Kill(h.Opponents()[0]);
        if (lifeGone) c.live = 0;
        if (paused) c.Up_Mau();
        var camera = h.Scene.MainCamera!.Transform;
        // Only a running frame puts the camera back over the soldier.
        camera.Position += new Vector3(7f, 0f, 0f);

        // The deciding frame plus the 120 of the wait: the first moment at which a result screen
        // would be up, so a wrong branch shows itself.
        h.Step(121);

        c.Framing.PoseFor(h.Soldier.Transform.Position, out var framed, out _);
        bool locked = Vector3.Distance(camera.Position, framed) < 1e-3f;
        var seen = (locked, c.agent!.Enabled, c.canvaswon!.ActiveSelf, c.canvaswin!.ActiveSelf, h.Store.Get("TOTAL SACRIFIES"));
        // In order: camera back over the soldier, agent enabled, loss screen, win screen, deaths
        // stored. Only death disables the agent and adds to the total.
        var wanted = expected switch
        {
            Outcome.Paused => (false, true, false, false, 0),
            Outcome.Dead => (false, false, true, false, 1),
            Outcome.Running => (true, true, false, false, 0),
            _ => (false, true, false, true, 0),
        };
        Assert.Equal(wanted, seen);
        Assert.Equal(expected == Outcome.Paused, c.Panel_medical!.ActiveSelf);
        Assert.Equal(expected == Outcome.Running, c.HoiMau!.ActiveSelf);
    }

    [Fact]
    public void Paused_EnemyBulletStillCostsLife_ButTheSoldierDiesOnlyWhenThePanelCloses()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        c.live = 1;
        c.Up_Mau();

        var bullet = EnemyBulletAt(h);
        h.StepUntil(() => c.live == 0, 20);
        Assert.False(bullet.Exists);
        Assert.True(c.CanvasBar!.ActiveSelf);

        // Longer than the 121 frames a loss needs, so a death handled during the pause would have
        // brought the screen up by now.
        h.Step(150);
        Assert.True(c.agent!.Enabled);
        Assert.False(c.canvaswon!.ActiveSelf);
        Assert.Equal(0, h.Store.Get("TOTAL SACRIFIES"));

        // Closing the panel ends the pause; the next frame is the first to see the life of 0, and
        // the death is handled there.
        c.exit_hoimaubt();
        h.Step();
        Assert.False(c.agent.Enabled);
        Assert.Equal(1, h.Store.Get("TOTAL SACRIFIES"));
        Assert.False(c.HoiMau!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Win_WithEnemyBulletsInFlight_ShowsOnlyTheWinScreen_CountsNoDeath_AndSellsNoRestore(int bullets)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), prepare: s => s.Set("TOTAL SACRIFIES", 5));
        var c = h.Controller;
        // With one life left a single bullet that still counted would kill the soldier, so the
        // unchanged life below shows that none did.
        c.live = 1;
        for (int k = 0; k < bullets; k++) EnemyBulletAt(h, 0.2f * k - 0.2f);
        h.Kill(h.Opponents()[0]);

        h.Step();
        // The fight is over from the frame the last opponent goes: no restore is offered from then on.
        Assert.False(c.HoiMau!.ActiveSelf);
        Assert.False(c.Panel_medical!.ActiveSelf);
        c.done_mau();
        // The kill is not paid into the store yet, so an unchanged 20000 means the restore took no
        // coins.
        Assert.Equal(20000, h.Store.Get("TOTAL CENT"));

        h.StepUntil(() => c.canvaswin!.ActiveSelf, 200);
        h.Step(400);

        Assert.Equal(1, c.live);
        Assert.True(c.agent!.Enabled);
        Assert.False(c.canvaswon!.ActiveSelf);
        Assert.Equal(5, h.Store.Get("TOTAL SACRIFIES"));
        Assert.Equal(0, h.CountNamed("enemy_bullet"));
        // The win pays 500 for the kill and 1500 for the level's one opponent, and shows it on the win screen only.
        Assert.Equal(20000 + 500 + 1500, h.Store.Get("TOTAL CENT"));
        // The fields with a leading underscore belong to the win screen, the others to the loss
        // screen. The total is the 1500 bonus plus 500 for the kill.
        Assert.Equal(("1", "1500", "2000"), (c._Uimian!.Value, c._Uiob!.Value, c._Uitotal!.Value));
        Assert.Equal(("0", "0", "0"), (c.Uimian!.Value, c.Uiob!.Value, c.Uitotal!.Value));
    }

    [Fact]
    public void Loss_ThenAKillByABulletInFlight_CountsUpOnlyWhatWasPaid_OnTheLossScreen()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        var c = h.Controller;
        var opponents = h.Opponents();
        h.Kill(opponents[0]);
        c.live = 0;
        h.StepUntil(() => c.canvaswon!.ActiveSelf, 200);
        // Read once the screen is up, when the loss has already been paid; a later kill must not
        // change it.
        int coins = h.Store.Get("TOTAL CENT");

        // The other opponent dies after the result: the soldier's last bullets were still flying.
        h.Kill(opponents[1]);
        // Long enough for the count-ups to finish, and for a win screen to appear if the second
        // kill had started one.
        h.Step(300);

        Assert.False(c.canvaswin!.ActiveSelf);
        Assert.Equal(coins, h.Store.Get("TOTAL CENT"));
        Assert.Equal(("1", "100"), (c.Uimian!.Value, c.Uitotal!.Value));
        Assert.Equal(("0", "0"), (c._Uimian!.Value, c._Uitotal!.Value));
    }

    [Fact]
    public void Death_IsCountedAndSoundedOnce_AndTheLossScreenComesUpTwoSecondsAfterItsFirstFrame()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), prepare: s => s.Set("TOTAL SACRIFIES", 41));
        var c = h.Controller;
        c.live = 0;

        int frames = h.StepUntil(() => c.canvaswon!.ActiveSelf, 300);
        // The soldier stays dead through these frames; a death counted or sounded per frame would
        // push the totals past one.
        h.Step(200);

        Assert.Equal(121, frames);
        Assert.Equal(42, h.Store.Get("TOTAL SACRIFIES"));
        Assert.Equal(1, c.audioSource!.PlayCount);
        Assert.Same(Sounds.Death, c.audioSource.LastPlayed);
        Assert.False(c.rig!.UseGravity);
        Assert.False(c.HoiMau!.ActiveSelf || c.Panel_medical!.ActiveSelf || c.count_ene!.ActiveSelf);
        Assert.False(c.canvaswin!.ActiveSelf);
    }

    [Fact]
    public void Death_AtTheLargestStoredTotal_DoesNotWrapRound()
    {
        // One more than this would wrap to a negative number, so the stored total has to stay at
        // the maximum.
        using var h = BattleHarness.Start(TestMaps.FarRow(1), prepare: s => s.Set("TOTAL SACRIFIES", int.MaxValue));
        h.Controller.live = 0;

        h.Step(3);

        Assert.Equal(int.MaxValue, h.Store.Get("TOTAL SACRIFIES"));
    }

    [Fact]
    public void MapWithoutOpponents_IsWonAtOnce_CounterReadsZeroOfZero_WinScreenAfterTwoSeconds()
    {
        using var h = BattleHarness.Start(TestMaps.Empty(), levelPlay: 3);
        var c = h.Controller;

        // Read before any step: the counter is already written when the battle starts.
        Assert.Equal("0 | 0", c.counteneDeath!.Value);
        h.StepUntil(() => c.canvaswin!.ActiveSelf, 300);

        // The first frame was already a won frame: the screen comes up 120 frames after it.
        Assert.Equal(121, h.Frame);
        Assert.False(c.count_ene!.ActiveSelf || c.HoiMau!.ActiveSelf);
        // Winning writes the key of the level being played, here 3. With no opponents there is
        // nothing to pay, and the coins stay at 20000.
        Assert.True(h.Store.HasKey("Level_3"));
        Assert.Equal(20000, h.Store.Get("TOTAL CENT"));
    }

    [Fact]
    public void LastOpponentDies_TheSoldierStopsWhereItIs_AndTheWinScreenFollowsTwoSecondsLater()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(2));
        var c = h.Controller;
        var opponents = h.Opponents();
        c.agent!.SetDestination(h.Soldier.Transform.Position + new Vector3(20f, 0f, 0f));
        h.Step(20);
        h.Kill(opponents[0]);
        h.Step(5);
        // The soldier must still be under way here, or the stop checked below would prove nothing.
        Assert.True(c.agent.RemainingDistance > 1f);

        var at = h.Soldier.Transform.Position;
        h.Kill(opponents[1]);
        h.Step();
        // The won frame sets both the click position and the agent's destination to where the
        // soldier stands, which cancels the rest of the walk.
        Assert.Equal(at, c.clickpos);
        Assert.Equal(at, c.agent.Destination);

        int frames = h.StepUntil(() => c.canvaswin!.ActiveSelf, 300);
        // 120 and not 121, because the step above was already the first won frame.
        Assert.Equal(120, frames);
        Assert.False(c.canvaswon!.ActiveSelf);
    }

    [Fact]
    public void EnemyBullet_CostsOneLifePerHit_AndTheTwentiethKillsSoldierOne()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: 1);
        var c = h.Controller;

        for (int hit = 1; hit <= 20; hit++)
        {
            // One bullet at a time, each waited for, so that hits do not share a frame. Soldier
            // one starts with 20 lives, and the wait stops on the frame of the hit, so the
            // twentieth must disable the agent in that same frame.
            EnemyBulletAt(h);
            h.StepUntil(() => c.live == 20 - hit, 20);
            Assert.Equal(hit < 20, c.agent!.Enabled);
        }
        Assert.Equal(0f, c.heathBar!.FillAmount);
        Assert.Equal(1, h.Store.Get("TOTAL SACRIFIES"));
    }

    [Fact]
    public void EnemyBullets_SeveralInOneFrame_TakeLifeBelowZero_AndTheBarShowsEmpty()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        c.live = 2;
        EnemyBulletAt(h, -0.2f);
        EnemyBulletAt(h);
        EnemyBulletAt(h, 0.2f);

        // Stops at the first frame with less than 2 lives. Finding -1 there shows that all three
        // hits landed together: 2 - 3 = -1. Life is not clamped, the bar is, and death must
        // therefore cover values below zero too.
        h.StepUntil(() => c.live < 2, 20);

        Assert.Equal(-1, c.live);
        Assert.Equal(0f, c.heathBar!.FillAmount);
        Assert.False(c.agent!.Enabled);
    }

    [Fact]
    public void OtherContacts_CostNoLife()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        // Same starting point and direction as the enemy bullets, so only the kind of bullet
        // differs.
        var own = h.Scene.Instantiate(h.Templates.PlayerBullets[0], h.Soldier.Transform.Position + new Vector3(0f, 1.1f, -6f), Quaternion.Identity);

        h.Step(8);

        Assert.Equal(16, c.live);
        Assert.True(own.Exists);
        Assert.False(c.CanvasBar!.ActiveSelf);
    }

    [Fact]
    public void HealthBar_TwoHitsTwoAndAHalfSecondsApart_StaysUpUntilThreeSecondsAfterTheSecond()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;

        EnemyBulletAt(h);
        h.StepUntil(() => c.live == 15, 20);
        h.Step(149);
        EnemyBulletAt(h);
        h.StepUntil(() => c.live == 14, 20);

        // The second hit starts the 180 frames afresh. Had the first hit's timer kept running, the
        // bar would have gone about 30 frames after the second hit.
        h.Step(179);
        Assert.True(c.CanvasBar!.ActiveSelf);
        h.Step();
        Assert.False(c.CanvasBar.ActiveSelf);
        Assert.Equal(14f / 16f, c.heathBar!.FillAmount);
    }

    [Fact]
    public void HealthBar_ShownByAStrikeBetweenFrames_HidesThreeSecondsLater()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        h.Step(10);

        // As a zombie's strike does from its own tick.
        c.CanvasBar!.SetActive(true);
        // Starts the hide timer from outside a frame; the 180 frames then count from the next
        // step, just as after a bullet's hit.
        c._setcanvas();
        c.live -= 1;

        h.Step(179);
        Assert.True(c.CanvasBar.ActiveSelf);
        h.Step();
        Assert.False(c.CanvasBar.ActiveSelf);
    }

    [Fact]
    public void HealthBar_FacesTheMainCamera()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        h.Step();

        var bar = c.CanvasBar!.Transform;
        var toCamera = Vector3.Normalize(h.Scene.MainCamera!.Transform.Position - bar.Position);
        // A dot product above 0.9999 allows less than one degree between the bar's forward and the
        // direction to the camera.
        Assert.True(Vector3.Dot(bar.Forward, toCamera) > 0.9999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResultWait_EndedWithTheSoldier_BeginsAgainOnItsFirstFrameBack(bool win)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var screen = win ? c.canvaswin! : c.canvaswon!;
        if (win) h.Kill(h.Opponents()[0]);
        else c.live = 0;
        h.Step(60);

        // Put away halfway through the 2 s: the waiting sequences end with it, and none is left to bring the screen up.
        h.Soldier.SetActive(false);
        h.Step(150);
        Assert.False(screen.ActiveSelf);

        h.Soldier.SetActive(true);
        // The first frame back starts a new wait, so the screen needs 121 frames again. A wait
        // that resumed would have shown it after about 60.
        h.Step(120);
        Assert.False(screen.ActiveSelf);
        h.Step();
        Assert.True(screen.ActiveSelf);
    }
}
