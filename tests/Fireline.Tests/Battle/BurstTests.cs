/*
 * Checks the burst that Btn_buller starts: on which frames bullets and flashes appear, from which
 * muzzle, and when the burst ends or is cut short. ShotLog steps the battle one frame at a time
 * and notes new objects after each step, so its step numbers are frames counted from the button
 * press. A test creates the log, calls MarkExisting, presses the button and only then steps
 * through the log. Stepping the harness directly would leave those frames out of the count.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Content;

namespace Fireline.Tests.Battle;

public class BurstTests
{
    /// <summary>Watches a battle for new player bullets and flashes: the frame each appeared on, and where.</summary>
    sealed class ShotLog(BattleHarness h)
    {
        /// <summary>
        /// Holds the ids already dealt with, so that an object is logged only on the frame it first
        /// appears.
        /// </summary>
        readonly HashSet<long> seen = new();

        /// <summary>
        /// Position is copied at first sight because the bullet flies on afterwards.
        /// </summary>
        public readonly List<(int Step, SceneObject Bullet, Vector3 At)> Bullets = new();
        public readonly List<(int Step, SceneObject Flash, Quaternion Rotation, Transform? Parent)> Flashes = new();

        public void Step(int frames)
        {
            for (int k = 0; k < frames; k++)
            {
                h.Step();
                Collect();
            }
        }

        int step;

        void Collect()
        {
            step++;
            foreach (var o in h.Scene.Objects)
            {
                // Exists is tested first, so an object that does not exist is not marked as seen.
                // One that is neither bullet nor flash is marked and then ignored for good.
                if (!o.Exists || !seen.Add(o.Id)) continue;
                if (o.CompareTag("Gun")) Bullets.Add((step, o, o.Transform.Position));
                else if (o.Name.StartsWith("firtbullet_", StringComparison.Ordinal)) Flashes.Add((step, o, o.Transform.Rotation, o.Transform.Parent));
            }
        }

        /// <summary>
        /// Has to run before the first step; otherwise bullets or flashes already in the scene
        /// would be logged as shots of frame 1.
        /// </summary>
        public void MarkExisting()
        {
            foreach (var o in h.Scene.Objects) seen.Add(o.Id);
        }
    }

    /// <summary>
    /// Soldiers 0 and 1 fire once per 24-frame cycle and soldier 2 twice per 36-frame cycle.
    /// Numbers outside the table fire nothing, yet their cycles still run for the full time.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 9, 1, 24)]
    [InlineData(1, 1, 9, 1, 24)]
    [InlineData(2, 1, 9, 2, 36)]
    [InlineData(3, 1, 9, 0, 24)]
    [InlineData(0, 0, 4, 1, 24)]
    [InlineData(1, 0, 4, 1, 24)]
    [InlineData(2, 0, 4, 2, 36)]
    [InlineData(-1, 0, 4, 0, 24)]
    public void Burst_TimingAndBulletCount_ForEachSoldierAndMode(int soldier, int controll, int cycles, int perCycle, int cycleFrames)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: soldier, controll: controll);
        var c = h.Controller;
        var log = new ShotLog(h);
        log.MarkExisting();

        c.Btn_buller();
        int cleared = 0;
        // The limit of 40 frames per cycle exceeds the longest cycle of 36, so a burst that never
        // ends leaves cleared at 0 and fails instead of looping forever.
        for (int k = 1; k <= 40 * cycles && cleared == 0; k++)
        {
            log.Step(1);
            if (!c.clickenemy) cleared = k;
        }

        var expected = new List<int>();
        for (int k = 0; k < cycles; k++)
        {
            // For soldier 2 the shots fall on frames 24 and 36, then 60 and 72, and so on every 36
            // frames.
            int first = 24 + cycleFrames * k;
            if (perCycle >= 1) expected.Add(first);
            if (perCycle == 2) expected.Add(first + 12);
        }
        Assert.Equal(expected, log.Bullets.Select(b => b.Step));
        Assert.Equal(expected, log.Flashes.Select(f => f.Step));
        // The flag drops one frame after the last shot's time. For soldier 2 with nine cycles that
        // is 24 + 36 * 8 + 12 = 324, so it clears on frame 325; for soldier 0 with four cycles it
        // clears on frame 97.
        int lastCycle = 24 + cycleFrames * (cycles - 1) + (perCycle == 2 ? 12 : 0);
        Assert.Equal(lastCycle + 1, cleared);
        Assert.Equal(cycles, c.i);
        // One sound is played per bullet, so a burst without bullets stays silent and has no last
        // clip to check.
        Assert.Equal(expected.Count, c.audioSource!.PlayCount);
        if (expected.Count > 0) Assert.Same(Sounds.Rifle, c.audioSource.LastPlayed);
    }

    [Fact]
    public void Burst_SoldierTwo_FiresRightMuzzleThenLeft_EachBulletAlongItsMuzzle()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: 2);
        var c = h.Controller;
        var log = new ShotLog(h);
        log.MarkExisting();

        c.Btn_buller();
        log.Step(24);
        var right = c.posBullet_2_1!.Transform;
        Assert.Single(log.Bullets);
        // The logged position is that of the frame of the shot, so it can be compared exactly with
        // the muzzle.
        Assert.Equal(right.Position, log.Bullets[0].At);
        Assert.Equal(right.Rotation, log.Bullets[0].Bullet.Transform.Rotation);

        log.Step(12);
        var left = c.posBullet_2_0!.Transform;
        Assert.Equal(2, log.Bullets.Count);
        Assert.Equal(left.Position, log.Bullets[1].At);
        Assert.Equal(left.Rotation, log.Bullets[1].Bullet.Transform.Rotation);
    }

    [Fact]
    public void Flash_TurnedAQuarterLeftOnItsMuzzle_AndSoldierTwosSecondKeepsTheFirstsRotation()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1), soldier: 2);
        var c = h.Controller;
        // The opponent is straight ahead, so nothing turns during the burst; the right muzzle alone is skewed.
        c.posBullet_2_1!.Transform.LocalRotation = Rotations.Yaw(20f);
        var log = new ShotLog(h);
        log.MarkExisting();

        c.Btn_buller();
        log.Step(36);

        Assert.Equal(2, log.Flashes.Count);
        var turn = Rotations.FromEuler(0f, -90f, 0f);
        // Multiplying on the right applies the quarter turn in the muzzle's own frame, after the
        // muzzle's rotation.
        var first = c.posBullet_2_1.Transform.Rotation * turn;
        Assert.True(Rotations.Angle(first, log.Flashes[0].Rotation) < 0.01f);
        Assert.True(Rotations.Angle(first, log.Flashes[1].Rotation) < 0.01f);
        // The left muzzle's own rotation is 20 degrees away from the skewed one, so this rules out
        // that the second flash used it. Its parent is nevertheless the left muzzle.
        Assert.True(Rotations.Angle(c.posBullet_2_0!.Transform.Rotation * turn, log.Flashes[1].Rotation) > 19.9f);
        Assert.Same(c.posBullet_2_1.Transform, log.Flashes[0].Parent);
        Assert.Same(c.posBullet_2_0.Transform, log.Flashes[1].Parent);
    }

    [Fact]
    public void Flash_EndsByItself()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var log = new ShotLog(h);
        log.MarkExisting();
        h.Controller.Btn_buller();
        log.Step(24);
        var flash = Assert.Single(log.Flashes).Flash;

        // Ten more frames reach frame 34, well before the next shot on frame 48, so the flash has
        // to end without help from a later one.
        log.Step(10);

        Assert.False(flash.Exists);
    }

    [Fact]
    public void Burst_StopsAtTheFirstCycleBegunAfterDeath_LeavingItsFlagUp()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var log = new ShotLog(h);
        log.MarkExisting();
        c.Btn_buller();
        log.Step(48);
        Assert.Equal(2, log.Bullets.Count);

        // The third cycle has already begun: it still fires. None begins after it.
        c.live = 0;
        // The six cycles after the third would need 144 frames, so 192 is long enough to show that
        // they never start.
        log.Step(24 * 8);

        Assert.Equal(3, log.Bullets.Count);
        Assert.Equal(3, c.i);
        Assert.True(c.clickenemy);
    }

    [Fact]
    public void Burst_GoesOnWhileThePanelIsOpen_AndTheButtonFiresWhilePaused()
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var c = h.Controller;
        var log = new ShotLog(h);
        log.MarkExisting();

        c.Up_Mau();
        c.Btn_buller();
        // Nine cycles of 24 frames, plus the one frame on which the flag is cleared.
        log.Step(24 * 9 + 1);

        Assert.Equal(9, log.Bullets.Count);
        Assert.False(c.clickenemy);
        // Still set at the end, which shows that the panel did not close during the burst.
        Assert.True(c.clbtn);
    }
}
