/*
 * Drives one enemy soldier through a simulated battle and checks its fields, destination, sounds
 * and kill counts frame by frame. A test builds a text map, starts an OpponentHarness on it,
 * places the player at an exact distance and then steps whole frames, sixty to the second. Timings
 * are therefore frame counts: 27 frames are 0.45 s. Shots are recognised by a rise in the
 * soldier's PlayCount, which ShotFrames turns into frame numbers. Player positions must be set
 * before the step that is meant to react to them.
 */
using System.Numerics;
using Fireline.Game.Content;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Opponents;

/// <summary>The enemy soldier: range bands, patrol, line of fire, volleys, its life and its death.</summary>
public sealed class EnemySoldierTests
{
    /// <summary>A lone soldier at the centre, no patrol; the player starts 60 units away on its -x side, out of range.</summary>
    static OpponentHarness Lone(OpponentMaps? map = null) =>
        OpponentHarness.Start((map ?? new OpponentMaps()).Player(-30, 0).Soldier('A', 0, 0).ToString());

    /// <summary>
    /// Destinations are compared at the soldier's height, so y is replaced before comparing;
    /// otherwise a height difference would fail a match that is right on the ground plane.
    /// </summary>
    static Vector3 Flat(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>
    /// The limits are inclusive and count down from maxdis. With maxdis 50 the soldier side-steps
    /// up to 10 units, holds up to 30, closes in up to 50 and ignores the player beyond that; the
    /// extra 0.25 lands just inside the next band out.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "close in")]
    [InlineData(0, 0.25f, "out of range")]
    [InlineData(20, 0f, "hold")]
    [InlineData(20, 0.25f, "close in")]
    [InlineData(40, 0f, "side-step")]
    [InlineData(40, 0.25f, "hold")]
    public void Band_AtEachLimitAndJustBeyond_PicksTheNearerBandAtTheLimit(int belowRange, float beyond, string band)
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        // Read before the step, because holding and idling are both judged by the destination
        // still being this spot.
        var home = enemy.Transform.Position;
        h.PutPlayerFrom(enemy, enemy.maxdis - belowRange + beyond);
        var player = Flat(h.Soldier.Transform.Position, home.Y);

        h.Step();

        var destination = enemy.agent!.Destination;
        switch (band)
        {
            case "close in":
                Assert.False(enemy.c);
                Assert.Equal(player, destination);
                break;
            case "hold":
                Assert.False(enemy.c);
                Assert.Equal(home, destination);
                break;
            case "side-step":
                Assert.False(enemy.c);
                // The side-step goes to a point offset from the player, not from the soldier, and
                // the same point is kept in posPlayer.
                Assert.Equal(player + enemy.ranpos, destination);
                Assert.Equal(destination, enemy.posPlayer);
                break;
            default:
                Assert.True(enemy.c);
                Assert.Equal(home, destination);
                Assert.Equal(home, enemy.Transform.Position);
                break;
        }
    }

    [Fact]
    public void FirstFrame_DrawsRangeAndSideStepWithinTheirBounds()
    {
        // The draws depend on the seed, so several seeds are tried; InRange includes both ends, so
        // maxdis may be 50 or 54 itself.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0).ToString(), seed: seed);
            var enemy = h.Soldiers()[0];
            Assert.InRange(enemy.maxdis, 50, 54);
            Assert.InRange(enemy.ranpos.X, 10f, 19f);
            Assert.Equal(0f, enemy.ranpos.Y);
            Assert.InRange(enemy.ranpos.Z, -20f, -11f);
            // Rounding changes nothing, which shows that the offsets are drawn as whole units.
            Assert.Equal(MathF.Round(enemy.ranpos.X), enemy.ranpos.X);
            Assert.Equal(MathF.Round(enemy.ranpos.Z), enemy.ranpos.Z);
            Assert.Equal(9, enemy.live);
            Assert.Equal(9, enemy.templive);
            Assert.True(enemy.a);
            Assert.Equal(7, enemy.i);
        }
    }

    [Fact]
    public void NoPatrolPoints_StandsIdleUntilThePlayerComesInRange()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        var home = enemy.Transform.Position;

        // Five seconds at 60 units, beyond the largest possible range of 54, so nothing may engage
        // the soldier whatever maxdis was drawn.
        h.Step(300);

        Assert.Equal(home, enemy.Transform.Position);
        Assert.Equal(home, enemy.agent!.Destination);
        Assert.Equal(OpponentModels.Idle, enemy.anim0!.CurrentState);
        Assert.True(enemy.c);
        Assert.Equal(0, enemy.audioSource!.PlayCount);
    }

    [Fact]
    public void Patrol_PointsAreLiftedToTheSoldiersHeightAndWalkedBetween()
    {
        // Cell offsets double into world units and rows run along -z, so the two points lie at
        // (16, 0) and (0, -16) in x and z.
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0, (8, 0), (0, 8)).ToString());
        var enemy = h.Soldiers()[0];
        float y = enemy.Transform.Position.Y;
        Assert.Equal(2, enemy.pos.Length);
        foreach (var point in enemy.pos) Assert.Equal(y, point!.Transform.Position.Y);

        var visited = new HashSet<int>();
        // One minute is the upper limit; the loop ends sooner once both points have been reached,
        // and the count after it fails if time ran out.
        for (int f = 0; f < 60 * 60 && visited.Count < 2; f++)
        {
            h.Step();
            // The destination must follow index on each frame, including the frame in which a new
            // point is drawn.
            Assert.Equal(Flat(enemy.pos[enemy.index]!.Transform.Position, y), Flat(enemy.agent!.Destination, y));
            if (Vector3.Distance(enemy.Transform.Position, enemy.pos[enemy.index]!.Transform.Position) < 1f) visited.Add(enemy.index);
        }
        Assert.Equal(2, visited.Count);
        Assert.True(enemy.c);
    }

    [Fact]
    public void Patrol_WithinOneUnitOfItsPoint_DrawsAgainEveryTickAndStaysUntilAnotherIsDrawn()
    {
        // Two points two units apart: the soldier keeps arriving, and each tick near a point draws afresh.
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0, (1, 0), (2, 0)).ToString());
        var enemy = h.Soldiers()[0];
        int redrawnSame = 0, redrawnOther = 0, keptWhileAway = 0;
        for (int f = 0; f < 60 * 30; f++)
        {
            int before = enemy.index;
            // Taken before the step, since the tick decides on a redraw from where the soldier
            // stands before it moves. The points are two units apart, so it can't be within one
            // unit of both.
            bool near = Vector3.Distance(enemy.Transform.Position, enemy.pos[before]!.Transform.Position) < 1f;
            var stoodAt = enemy.Transform.Position;
            h.Step();
            if (!near)
            {
                // Away from its point the soldier must keep the index it has; a redraw on the way
                // would make it turn around mid-walk.
                Assert.Equal(before, enemy.index);
                keptWhileAway++;
            }
            else if (enemy.index == before)
            {
                // The same point again: the soldier stays on it.
                Assert.True(Vector3.Distance(stoodAt, enemy.Transform.Position) < 1f);
                redrawnSame++;
            }
            else redrawnOther++;
        }
        Assert.True(redrawnSame > 0, "never drew the point it stood at again");
        Assert.True(redrawnOther > 0, "never drew the other point");
        Assert.True(keptWhileAway > 0, "never walked between the points");
    }

    [Fact]
    public void AfterTheFirstEngagement_NeverPatrolsAgain()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0, (10, 0), (-10, 0), (0, 10)).ToString());
        var enemy = h.Soldiers()[0];
        h.Step(30);
        Assert.True(enemy.c);

        // Ten units inside the range falls in the close-in band, which is enough to turn c off.
        h.PutPlayerFrom(enemy, enemy.maxdis - 10);
        h.Step();
        Assert.False(enemy.c);
        // Eight units past maxdis takes the player out of range again, the situation in which a
        // soldier that had never engaged would patrol.
        h.PutPlayer(enemy.Transform.Position.X - (enemy.maxdis + 8), enemy.Transform.Position.Z);
        // Gives the soldier time to come to rest, so the position taken next can be compared
        // exactly for ten seconds.
        h.Step(20);
        var stand = enemy.Transform.Position;

        for (int f = 0; f < 600; f++)
        {
            h.Step();
            Assert.Equal(stand, enemy.Transform.Position);
            Assert.Equal(stand, enemy.agent!.Destination);
        }
        // c stays false after the engagement, and it is c being true that goes with patrolling in
        // these tests.
        Assert.False(enemy.c);
        Assert.Equal(OpponentModels.Idle, enemy.anim0!.CurrentState);
    }

    [Fact]
    public void Volley_ThreeShots045Apart_After1s_ThenTheNextVolleyOnTheNextEngagedTick()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        // The hold band: the soldier stands and has the player in its line of fire.
        h.PutPlayerFrom(enemy, 20f);
        // The next frame stepped is the first that sees the player in range, so shot times are
        // counted from it.
        int engaged = h.Frame + 1;
        var shots = ShotFrames(h, enemy, 300);

        // The first shot comes after 60 frames, the others 27 apart. A further 27 after the third
        // end the volley at 141, the next starts at 142, and its first shot falls at 142 + 60 =
        // 202.
        Assert.Equal(new[] { engaged + 60, engaged + 87, engaged + 114, engaged + 202, engaged + 229, engaged + 256 }, shots);
        // The player starts with 16 lives and stands still, so each of the six shots costs one.
        Assert.Equal(16 - 6, h.Controller.live);
    }

    [Fact]
    public void Volley_APauseUsesUpTheShotsThatFallInIt()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        int engaged = h.Frame + 1;
        var shots = new List<int>();
        for (int f = 0; f < 300; f++)
        {
            // Frame + 1 is the frame about to be stepped. The pause covers offsets 70 to 119, and
            // so the shots due at 87 and 114 but not the one at 60.
            h.Controller.clbtn = h.Frame + 1 >= engaged + 70 && h.Frame + 1 < engaged + 120;
            int before = enemy.audioSource!.PlayCount;
            h.Step();
            if (enemy.audioSource.PlayCount > before) shots.Add(h.Frame);
        }

        // The two shots are lost, not postponed, and the volley's clock runs on through the pause:
        // the next volley still opens at 202.
        Assert.Equal(new[] { engaged + 60, engaged + 202, engaged + 229, engaged + 256 }, shots);
    }

    [Fact]
    public void Volley_RunsToItsEndWhenThePlayerLeavesTheRange()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        int engaged = h.Frame + 1;
        // These steps cover offsets 0 to 69, so the first shot has been fired and two remain.
        h.Step(70);
        // Out of range along the same line: the soldier stands, and its ray no longer reaches the player.
        h.PutPlayer(enemy.Transform.Position.X + enemy.maxdis + 5, enemy.Transform.Position.Z);
        var shots = ShotFrames(h, enemy, 300);

        // The running volley finishes on its own timing, but nothing comes at 202, because no new
        // volley starts while the player is out of range.
        Assert.Equal(new[] { engaged + 87, engaged + 114 }, shots);
        // a is true again once the volley has ended, which means a new one could start.
        Assert.True(enemy.a);
    }

    [Fact]
    public void LineOfFire_AWallBetween_NoShotIsFiredThoughVolleysRun()
    {
        var map = new OpponentMaps();
        // The wall stands at x = 10 and reaches from z = -6 to 6, squarely across the line to the
        // player at x = 20.
        for (int r = -3; r <= 3; r++) map.Wall(5, r);
        using var h = Lone(map);
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        int volleys = 0;
        for (int f = 0; f < 600; f++)
        {
            // A volley's start shows as a going from true to false within one step, so the value
            // before the step is needed.
            bool ready = enemy.a;
            h.Step();
            if (ready && !enemy.a) volleys++;
        }

        Assert.True(volleys >= 3, $"only {volleys} volleys ran");
        Assert.False(enemy.b);
        Assert.Equal(0, enemy.audioSource!.PlayCount);
        Assert.Equal(0, h.Scene.CountWithTag("GunEnemy"));
        Assert.Equal(16, h.Controller.live);
    }

    [Fact]
    public void LineOfFire_AWallComingBetween_TurnsTheVerdictOff()
    {
        var map = new OpponentMaps();
        // This row lies at z = -12, clear of the line along +x on which the player is first
        // placed.
        for (int c = -3; c <= 3; c++) map.Wall(c, 6);
        using var h = Lone(map);
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        h.Step();
        Assert.True(enemy.b);

        // Behind the wall row at z = -12, still in the hold band.
        h.PutPlayer(0f, -20f);
        h.Step();
        Assert.False(enemy.b);
        // The volley begun on the first step is still running, so its three shots fall due within
        // the 300 frames and must all be held back by the lost line of fire.
        int before = enemy.audioSource!.PlayCount;
        h.Step(300);
        Assert.Equal(before, enemy.audioSource.PlayCount);
    }

    [Fact]
    public void LineOfFire_ARayThatMeetsNothingKeepsTheLastVerdict()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(30, 0).Soldier('A', -30, 5).ToString());
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        h.Step();
        Assert.True(enemy.b);

        // Beyond the ray's reach (maxdis - 5) but in range: kept there as the soldier closes in.
        int before = enemy.audioSource!.PlayCount;
        for (int f = 0; f < 240; f++)
        {
            // Repeated each frame because the soldier walks toward the player in this band; left
            // alone, it would shorten the distance until the ray reached again.
            h.PutPlayerFrom(enemy, enemy.maxdis - 2);
            h.Step();
        }
        Assert.True(enemy.b);
        // Two volleys can open in 240 frames, so three shots are a lower bound that holds even if
        // a few are lost.
        Assert.True(enemy.audioSource.PlayCount - before >= 3, "the soldier stopped firing at a player it last saw");
    }

    [Fact]
    public void LineOfFire_NeverSeenBeyondTheRaysReach_NoShots()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(30, 0).Soldier('A', -30, 5).ToString());
        var enemy = h.Soldiers()[0];
        // The same distance as in the test before, but without a first sighting: the verdict
        // starts out false and a ray that meets nothing leaves it so.
        for (int f = 0; f < 240; f++)
        {
            h.PutPlayerFrom(enemy, enemy.maxdis - 2);
            h.Step();
        }
        // The soldier did engage, so the silence comes from the missing line of fire and not from
        // idling.
        Assert.False(enemy.c);
        Assert.False(enemy.b);
        Assert.Equal(0, enemy.audioSource!.PlayCount);
    }

    [Fact]
    public void Shot_SpawnsTheEnemyBulletAndFlashAtTheMuzzle_AndTheBulletCostsThePlayerOneLife()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        // Stops on the very frame in which the bullet appears, so its position can be compared
        // with the muzzle exactly, before it has flown on.
        h.StepUntil(() => h.Scene.CountWithTag("GunEnemy") > 0, 120);
        var bullet = h.Scene.FindWithTag("GunEnemy")!;
        var muzzle = enemy.posBullet!.Transform;

        Assert.Equal(muzzle.Position, bullet.Transform.Position);
        Assert.Equal(enemy.Transform.Forward, bullet.Transform.Forward, new Vector3Comparer(1e-4f));
        // The flash is the muzzle's one child; the bullet is not parented to it.
        Assert.Single(muzzle.Children);
        Assert.Equal(Sounds.EnemyShot, enemy.audioSource!.LastPlayed);

        h.StepUntil(() => h.Controller.live < 16, 30);
        Assert.Equal(15, h.Controller.live);
        Assert.False(bullet.Exists);
    }

    [Fact]
    public void PlayerDown_StandsIdleAndStartsNoVolley()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        // Set before the first step in range, so the soldier never engages although 20 units would
        // otherwise be the hold band.
        h.Controller.live = 0;
        h.Step(200);
        Assert.True(enemy.c);
        Assert.True(enemy.a);
        Assert.Equal(0, enemy.audioSource!.PlayCount);
        Assert.Equal(OpponentModels.Idle, enemy.anim0!.CurrentState);
    }

    [Fact]
    public void Life_NinePlayerBulletsKill_AndABulletAfterDeathIsStillAbsorbed()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        // Eight hits on nine lives leave one, so the bar shows 1/9 and the tag has not changed
        // yet.
        h.Shoot(enemy, 8);
        Assert.Equal(1, enemy.live);
        Assert.Equal("Enemy", enemy.Owner.Tag);
        Assert.Equal(1f / 9f, enemy.heathBar!.FillAmount, 5);

        h.Shoot(enemy, 1);
        Assert.Equal(0, enemy.live);
        Assert.Equal("Enedeath", enemy.Owner.Tag);
        // TotalEnemy is read from the progress store and countDeath from this battle's controller;
        // a kill must raise both by one.
        Assert.Equal(1, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
        Assert.Equal("1 | 1", h.Controller.counteneDeath!.Value);

        h.Shoot(enemy);
        h.Step();
        // Life goes below zero, yet the bullet is consumed, the bar stops at empty and the kill is
        // not counted again.
        Assert.Equal(-1, enemy.live);
        Assert.Equal(0, h.Scene.CountWithTag("Gun"));
        Assert.Equal(0f, enemy.heathBar.FillAmount);
        Assert.Equal(1, h.TotalEnemy);
    }

    [Fact]
    public void Death_GravityAfter4s_GoneAt7s_CountedOnce()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0).ToString(), totalEnemy: 41);
        var enemy = h.Soldiers()[0];
        // One life left makes a single bullet fatal, which pins the death to one known frame.
        enemy.live = 1;
        h.Shoot(enemy);
        int dead = h.StepUntil(() => enemy.Owner.CompareTag("Enedeath"), 5);
        int deathFrame = h.Frame;
        Assert.True(dead > 0);
        float y = enemy.Transform.Position.Y;

        // One frame short of four seconds, so that gravity is seen off at 239 and on at 240.
        h.Step(239);
        Assert.False(enemy.rig!.UseGravity);
        h.Step();
        Assert.Equal(deathFrame + 240, h.Frame);
        Assert.True(enemy.rig.UseGravity);
        h.Step(60);
        Assert.True(enemy.Transform.Position.Y < y - 0.5f, "the body did not sink once gravity took it");
        // 240 + 60 + 119 = 419 frames since death: the body must still exist here and be gone one
        // frame later.
        h.Step(119);
        Assert.True(enemy.Owner.Exists);
        h.Step();
        Assert.Equal(deathFrame + 420, h.Frame);
        Assert.False(enemy.Owner.Exists);

        Assert.Equal(42, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
        // The player stayed out of range, so no shot was played and the death sound is the single
        // sound.
        Assert.Equal(1, enemy.audioSource!.PlayCount);
    }

    [Fact]
    public void Death_DuringAPause_WaitsForThePauseToEnd_ThenCountsOnce()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.Controller.clbtn = true;
        // Bullets still take life during a pause; what waits is the handling of the death, so the
        // tag and both counters stand still.
        h.Shoot(enemy, 9);
        h.Step(120);
        Assert.Equal(0, enemy.live);
        Assert.Equal("Enemy", enemy.Owner.Tag);
        Assert.Equal(0, h.TotalEnemy);
        Assert.Equal(0, h.Controller.countDeath);

        h.Controller.clbtn = false;
        h.Step();
        Assert.Equal("Enedeath", enemy.Owner.Tag);
        Assert.False(enemy.agent!.Enabled);
        // Long enough for a second count to show, yet short of the 420 frames after which the body
        // is removed and its animation could not be looked at.
        h.Step(300);
        Assert.Equal(1, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
        Assert.Equal(OpponentModels.Death, enemy.anim0!.CurrentState);
    }

    /// <summary>Exactly one kill, whatever the soldier was doing when its life ran out.</summary>
    [Theory]
    [InlineData("patrolling")]
    [InlineData("mid-volley")]
    [InlineData("player out of range")]
    [InlineData("player down")]
    public void Death_InAnyState_CountsExactlyOneKill(string state)
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0, (6, 0), (0, 6)).ToString(), totalEnemy: 5);
        var enemy = h.Soldiers()[0];
        switch (state)
        {
            case "mid-volley":
                h.PutPlayerFrom(enemy, 20f);
                // After the first shot at 60 and before the second at 87, so a volley is certainly
                // running.
                h.Step(70);
                Assert.False(enemy.a);
                break;
            case "player out of range":
                h.PutPlayerFrom(enemy, 20f);
                h.Step(3);
                // 62 units exceeds the largest range of 54, whatever maxdis this soldier drew.
                h.PutPlayer(enemy.Transform.Position.X + 62, enemy.Transform.Position.Z);
                h.Step(3);
                break;
            case "player down":
                h.Controller.live = 0;
                h.Step(3);
                break;
            default:
                h.Step(30);
                Assert.True(enemy.c);
                break;
        }
        enemy.live = 1;
        // The first bullet kills and the other two strike a soldier already out of life, which
        // must not add to the count.
        h.Shoot(enemy, 3);
        // Longer than the 420 frames from death to removal, so delayed steps that might count
        // again have all had their turn.
        h.Step(430);

        Assert.False(enemy.Owner.Exists);
        Assert.Equal(6, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
    }

    [Fact]
    public void Dead_FiresNoMoreShots()
    {
        using var h = Lone();
        var enemy = h.Soldiers()[0];
        h.PutPlayerFrom(enemy, 20f);
        h.Step(65);
        Assert.Equal(1, enemy.audioSource!.PlayCount);
        // Life is taken directly, without a bullet, in the middle of a volley whose shots at 87
        // and 114 are still to come.
        enemy.live = 0;
        h.Step(200);
        // The death sound only.
        Assert.Equal(2, enemy.audioSource.PlayCount);
        Assert.Equal(Sounds.Death, enemy.audioSource.LastPlayed);
        // The cut-off volley never sets a back to true, so no further volley can start.
        Assert.False(enemy.a);
    }

    /// <summary>
    /// Steps the battle and returns the frames in which the soldier's PlayCount rose. Any sound it
    /// plays counts, the death sound too, so the soldier must stay alive for the result to mean
    /// shots.
    /// </summary>
    static List<int> ShotFrames(OpponentHarness h, ControllEnemy enemy, int frames)
    {
        var shots = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            int before = enemy.audioSource!.PlayCount;
            h.Step();
            if (enemy.audioSource.PlayCount > before) shots.Add(h.Frame);
        }
        return shots;
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose distance is at most the tolerance, for directions that
/// pass through rotation arithmetic.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal, so they need equal hash codes; a constant is
    /// the simple value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
