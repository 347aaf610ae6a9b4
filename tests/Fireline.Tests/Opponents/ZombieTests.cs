/*
 * Drives a zombie through its whole life in a simulated game and checks each stage frame by frame.
 * A test starts a harness from a small map, places the player at a chosen distance, steps whole
 * frames, then reads the zombie's public fields, the player's life and the kill count. Most tests
 * begin with Lone and go through Emerge, because a zombie neither chases nor strikes until
 * start_anim has turned false. Hits turns drops in the player's life into frame numbers, so that
 * strike timing can be compared exactly. Times are in frames at 60 per second, and the seed is
 * fixed to keep runs repeatable.
 */
using System.Numerics;
using Fireline.Game.Content;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Opponents;

/// <summary>The zombie: dormant, emerging, chasing, striking; its life and its death.</summary>
public sealed class ZombieTests
{
    /// <summary>A lone zombie at the centre; the player starts 60 units away on its -x side, beyond any wake range.</summary>
    static OpponentHarness Lone(int seed = 11) => OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Zombie(0, 0).ToString(), seed: seed);

    /// <summary>Wakes the zombie with the player 20 units away and steps until it has emerged; no chase tick has run yet.</summary>
    static void Emerge(OpponentHarness h, ControllerZombie zombie)
    {
        // 20 units is inside even the shortest wake range of 30, whatever range the seed drew, and
        // well outside the strike reach of 5.2.
        h.PutPlayerFrom(zombie, 20f);
        // Emergence takes about 240 frames, so a limit of 300 leaves room without hiding a zombie
        // that never finishes.
        h.StepUntil(() => !zombie.start_anim, 300);
    }

    /// <summary>Frames on which the player lost life while stepping <paramref name="frames"/> frames, once per life lost.</summary>
    static List<int> Hits(OpponentHarness h, int frames, Action<int>? before = null)
    {
        var hits = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            // The callback receives the number of the frame about to run, so whatever it changes
            // already applies to that frame's ticks.
            before?.Invoke(h.Frame + 1);
            int life = h.Controller.live;
            h.Step();
            // A frame that costs two lives adds its number twice, so two strikes landing together
            // would show up in the list. A rise in life adds nothing.
            for (int k = h.Controller.live; k < life; k++) hits.Add(h.Frame);
        }
        return hits;
    }

    /// <summary>
    /// Bounds alone would pass if the draw always gave the same value, so the sets also collect
    /// what 16 seeds produce and require both animation sets and all three swings to turn up.
    /// </summary>
    [Fact]
    public void Creation_DrawsItsSetsAndRangesWithinTheirBounds()
    {
        var sets = new HashSet<int>();
        var swings = new HashSet<int>();
        for (int seed = 1; seed <= 16; seed++)
        {
            using var h = Lone(seed);
            var zombie = h.Zombies()[0];
            Assert.InRange(zombie.maxdis, 30, 34);
            Assert.InRange(zombie.anim_num, 0, 1);
            Assert.InRange(zombie.attack_num, 0, 2);
            Assert.Equal(5.2f, zombie.mindis);
            Assert.Equal(18, zombie.live);
            Assert.Equal(18, zombie.templive);
            Assert.True(zombie.start_anim);
            Assert.True(zombie.live_player);
            Assert.False(zombie.ene!.ActiveSelf);
            Assert.False(zombie.enecanavs!.ActiveSelf);
            Assert.False(zombie.canvasBar!.ActiveSelf);
            // Speed belongs to the animation set: the same index picks both, so the table needs an
            // entry for each set.
            Assert.Equal(OpponentSpawner.ZombieSpeeds[zombie.anim_num], zombie.agent!.Speed);
            sets.Add(zombie.anim_num);
            swings.Add(zombie.attack_num);
        }
        Assert.Equal(2, sets.Count);
        Assert.Equal(3, swings.Count);
    }

    /// <summary>
    /// The wake range is inclusive: at exactly maxdis the zombie wakes, a quarter unit further it
    /// does not. The range differs by seed, so it is read from the zombie and not written as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.25f, false)]
    public void Wake_AtExactlyItsRange_EmergesAndJustBeyond_StaysDormant(float beyond, bool wakes)
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        var home = zombie.Transform.Position;
        h.PutPlayerFrom(zombie, zombie.maxdis + beyond);

        h.Step(5);

        Assert.Equal(wakes, zombie.ene!.ActiveSelf);
        // sound_revival stays true while the emerging sound is still owed and turns false once the
        // zombie wakes, so it works as the mark of a dormant zombie.
        Assert.Equal(!wakes, zombie.sound_revival);
        // Holds in both cases: five frames are far too few to finish emerging, and a dormant
        // zombie has not begun.
        Assert.True(zombie.start_anim);
        Assert.Equal(wakes ? 1 : 0, zombie.audioSource!.PlayCount);
        if (wakes) Assert.Equal(Sounds.Emerge, zombie.audioSource.LastPlayed);
        Assert.Equal(home, zombie.Transform.Position);
    }

    [Fact]
    public void Dormant_NeverApproached_NeverEmergesNorMoves()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        var home = zombie.Transform.Position;
        h.Step(900);
        Assert.Equal(home, zombie.Transform.Position);
        Assert.False(zombie.ene!.ActiveSelf);
        Assert.True(zombie.start_anim);
        Assert.False(zombie.agent!.HasPath);
        // 16 is the player's full life at the start, so nothing has struck in these 15 seconds.
        Assert.Equal(16, h.Controller.live);
    }

    /// <summary>
    /// Once begun, emergence no longer depends on the player's distance. After it the wake range
    /// stops mattering too: the zombie follows a player 60 units away, almost twice the longest
    /// range.
    /// </summary>
    [Fact]
    public void Emergence_Lasts4s_StandsStill_AndGoesOnWhenThePlayerLeaves_ThenFollowsAnywhere()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        var home = zombie.Transform.Position;
        h.PutPlayerFrom(zombie, 20f);
        h.Step();
        int first = h.Frame;
        Assert.Equal(OpponentModels.Emerge, zombie.anim0!.CurrentState);

        h.PutPlayer(home.X - 60f, home.Z);
        // With the waking frame as frame 0, this stops at frame 239, the last one on which the
        // zombie is still emerging. The single step below crosses the boundary, which pins the
        // length to exactly 240 frames.
        h.Step(239);
        Assert.True(zombie.start_anim);
        Assert.Equal(home, zombie.Transform.Position);
        h.Step();
        Assert.Equal(first + 240, h.Frame);
        Assert.False(zombie.start_anim);

        h.Step(120);
        Assert.True(zombie.Transform.Position.X < home.X - 3f, "the emerged zombie did not follow the player");
        Assert.Equal(OpponentModels.Move + zombie.anim_num, zombie.anim0.CurrentState);
        // The count is still one, so the emerging sound played once and following the player added
        // none.
        Assert.Equal(1, zombie.audioSource!.PlayCount);
    }

    /// <summary>
    /// Reach is inclusive at 5.2, tested a hundredth of a unit apart. Only one frame is stepped
    /// after the player is placed, so the zombie has no time to walk into reach and blur the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, false)]
    public void Reach_AtExactly52_Strikes_AndJustBeyond_Chases(float beyond, bool strikes)
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 5.2f + beyond);
        var player = h.Soldier.Transform.Position;

        h.Step();

        Assert.Equal(strikes ? 15 : 16, h.Controller.live);
        // live_player is the strike's readiness: a strike clears it, and a timer sets it again. A
        // zombie that only chases keeps it true.
        Assert.Equal(!strikes, zombie.live_player);
        // The chase target takes the player's x and z but the zombie's own height, so a difference
        // in height does not enter the destination.
        if (!strikes) Assert.Equal(new Vector3(player.X, zombie.Transform.Position.Y, player.Z), zombie.agent!.Destination);
    }

    [Fact]
    public void Strike_OneLifeAtOnce_ThenOneEvery115s_WithTheSoundEachTime()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        int sounds = zombie.audioSource!.PlayCount;
        h.PutPlayerFrom(zombie, 3f);
        // The zombie is ready and the player in reach, so the first strike falls on the very next
        // frame.
        int strike = h.Frame + 1;

        // 300 frames hold five strikes: the fifth comes at offset 280 and a sixth would need
        // offset 350.
        var hits = Hits(h, 300);

        // 1.15 s is 69 frames; the strike is ready again after that frame's ticks, so it lands on the 70th.
        Assert.Equal(new[] { strike, strike + 70, strike + 140, strike + 210, strike + 280 }, hits);
        Assert.Equal(sounds + 5, zombie.audioSource.PlayCount);
        Assert.Equal(Sounds.Strike, zombie.audioSource.LastPlayed);
        Assert.StartsWith("attack_", zombie.anim0!.CurrentState);
        Assert.Contains(zombie.anim0.CurrentState, ControllerZombie.AttackTriggers[zombie.anim_num]);
        Assert.True(h.Controller.CanvasBar!.ActiveSelf);
    }

    /// <summary>
    /// The wait belongs to the zombie's timer and not to the player's stay in reach. The player is
    /// away from offset 10 until 30, yet the second strike still lands at offset 70, neither at
    /// once on return nor delayed by the absence.
    /// </summary>
    [Fact]
    public void Strike_LeavingAndReenteringReachWithin115s_DealsNoExtraDamage()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 3f);
        int strike = h.Frame + 1;

        var hits = Hits(h, 100, frame =>
        {
            if (frame == strike + 10) h.PutPlayerFrom(zombie, 12f);
            if (frame == strike + 30) h.PutPlayerFrom(zombie, 3f);
        });

        Assert.Equal(new[] { strike, strike + 70 }, hits);
    }

    /// <summary>
    /// Readiness is kept per zombie. Starting the right one 25 frames late keeps the two series
    /// apart, so a shared timer would shift or drop strikes in one of them.
    /// </summary>
    [Fact]
    public void TwoZombies_EachStrikesOnItsOwnCadence()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(0, 30).Zombie(-10, 0).Zombie(10, 0).ToString());
        var zombies = h.Zombies();
        var (left, right) = zombies[0].Transform.Position.X < 0 ? (zombies[0], zombies[1]) : (zombies[1], zombies[0]);
        h.PutPlayer(0f, 0f);
        // Both must have emerged before they are moved, since the offsets below count from a frame
        // on which either could strike.
        h.StepUntil(() => !left.start_anim && !right.start_anim, 300);

        var y = left.Transform.Position.Y;
        h.PutPlayer(0f, 0f);
        Assert.True(left.agent!.Warp(new Vector3(-3f, y, 0f)));
        // 15 units is too far to walk in 25 frames and still strike early, so the right zombie's
        // first strike is set by the later warp to 3 units.
        Assert.True(right.agent!.Warp(new Vector3(15f, y, 0f)));
        int first = h.Frame + 1;
        var leftHits = new List<int>();
        var rightHits = new List<int>();
        for (int f = 0; f < 240; f++)
        {
            if (h.Frame + 1 == first + 25) Assert.True(right.agent.Warp(new Vector3(3f, y, 0f)));
            // The player's life is shared and cannot tell who struck, so each zombie's own sound
            // count attributes the strike.
            int l = left.audioSource!.PlayCount, r = right.audioSource!.PlayCount;
            h.Step();
            if (left.audioSource.PlayCount > l) leftHits.Add(h.Frame);
            if (right.audioSource.PlayCount > r) rightHits.Add(h.Frame);
        }

        Assert.Equal(new[] { first, first + 70, first + 140, first + 210 }, leftHits);
        Assert.Equal(new[] { first + 25, first + 95, first + 165, first + 235 }, rightHits);
        Assert.Equal(16 - 8, h.Controller.live);
    }

    /// <summary>
    /// A pause stops strikes but not the timer that readies the next one. The pause covers offsets
    /// 10 to 199 and the timer runs out near 69, so the strike is ready long before and lands on
    /// offset 200, the first unpaused frame.
    /// </summary>
    [Fact]
    public void Pause_NoDamageWhilePaused_ThePendingRearmStillHappens_AndTheStrikeComesOnTheFirstTickAfter()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 3f);
        int strike = h.Frame + 1;
        bool rearmedWhilePaused = false;

        var hits = Hits(h, 260, frame =>
        {
            h.Controller.clbtn = frame >= strike + 10 && frame < strike + 200;
            if (h.Controller.clbtn && zombie.live_player) rearmedWhilePaused = true;
        });

        Assert.Equal(new[] { strike, strike + 200 }, hits);
        Assert.True(rearmedWhilePaused);
    }

    [Fact]
    public void Pause_StandsStillWithTheIdleOfItsSet()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 15f);
        h.Step(30);
        h.Controller.clbtn = true;
        // Two frames let the pause take effect before the resting position is recorded.
        h.Step(2);
        var stand = zombie.Transform.Position;
        h.Step(60);
        Assert.Equal(stand, zombie.Transform.Position);
        Assert.Equal(OpponentModels.Idle + zombie.anim_num, zombie.anim0!.CurrentState);
    }

    [Fact]
    public void PlayerDown_StandsIdleAndStrikesNoMore()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 3f);
        h.Step();
        Assert.Equal(15, h.Controller.live);
        h.Controller.live = 0;
        // 200 frames is well past the 70-frame cadence, so a strike made ready again would have
        // pushed the life below zero.
        h.Step(200);
        Assert.Equal(0, h.Controller.live);
        Assert.Equal(OpponentModels.Idle + zombie.anim_num, zombie.anim0!.CurrentState);
    }

    /// <summary>
    /// Each bullet takes one of 18 lives, and damage does not wake a zombie whose player is out of
    /// range. The kill counter rises from 3 to 4, and is read again after the body is gone to show
    /// that the removal does not count a second time.
    /// </summary>
    [Fact]
    public void Life_EighteenBulletsKill_ADormantZombieDiesWithoutEmerging_CountedOnce()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Zombie(0, 0).ToString(), totalEnemy: 3);
        var zombie = h.Zombies()[0];
        h.Shoot(zombie, 17);
        Assert.Equal(1, zombie.live);
        Assert.Equal("Enemy", zombie.Owner.Tag);
        // The life bar, hidden at creation, is shown by the first damage and hidden again by
        // death.
        Assert.True(zombie.canvasBar!.ActiveSelf);

        h.Shoot(zombie, 1);
        Assert.Equal("Enedeath", zombie.Owner.Tag);
        h.Step(100);
        Assert.Equal(4, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
        Assert.False(zombie.ene!.ActiveSelf);
        Assert.True(zombie.sound_revival);
        // The only sound played is the groan of death, so the emerging sound was never started.
        Assert.Equal(Sounds.Groan, zombie.audioSource!.LastPlayed);
        Assert.Equal(1, zombie.audioSource.PlayCount);
        Assert.False(zombie.canvasBar.ActiveSelf);

        h.Step(320);
        Assert.False(zombie.Owner.Exists);
        Assert.Equal(4, h.TotalEnemy);
    }

    /// <summary>
    /// "dormant" has no case in the switch, since a new zombie is already in that state. "paused"
    /// and "player down" also act on a dormant zombie.
    /// </summary>
    [Theory]
    [InlineData("dormant")]
    [InlineData("emerging")]
    [InlineData("chasing")]
    [InlineData("attacking")]
    [InlineData("paused")]
    [InlineData("player down")]
    public void Death_InAnyState_CountsExactlyOneKill(string state)
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Zombie(0, 0).ToString(), totalEnemy: 10);
        var zombie = h.Zombies()[0];
        switch (state)
        {
            case "emerging":
                h.PutPlayerFrom(zombie, 20f);
                h.Step(30);
                Assert.True(zombie.start_anim);
                break;
            case "chasing":
                Emerge(h, zombie);
                h.Step(30);
                break;
            case "attacking":
                Emerge(h, zombie);
                h.PutPlayerFrom(zombie, 3f);
                h.Step(10);
                // Confirms the state: a strike has landed and its timer is still running, so death
                // arrives with that timer pending.
                Assert.False(zombie.live_player);
                break;
            case "paused":
                h.Controller.clbtn = true;
                break;
            case "player down":
                h.Controller.live = 0;
                break;
        }
        zombie.live = 1;
        // The first bullet kills; the second meets a zombie that is already dying and must not add
        // another kill.
        h.Shoot(zombie, 2);
        h.Controller.clbtn = false;
        // Longer than the 420 frames after which the bullet test finds the body removed.
        h.Step(440);

        Assert.False(zombie.Owner.Exists);
        Assert.Equal(11, h.TotalEnemy);
        Assert.Equal(1, h.Controller.countDeath);
    }

    /// <summary>
    /// Life is set to zero directly, so the zombie must notice its death in its own tick and not
    /// only when a bullet lands. The one strike made before leaves 15 lives, and 200 frames would
    /// expose a later one.
    /// </summary>
    [Fact]
    public void Dead_NoLongerChasesNorStrikes()
    {
        using var h = Lone();
        var zombie = h.Zombies()[0];
        Emerge(h, zombie);
        h.PutPlayerFrom(zombie, 3f);
        h.Step();
        zombie.live = 0;
        h.Step();
        var at = zombie.Transform.Position;
        h.Step(200);
        Assert.Equal(15, h.Controller.live);
        // Only x and z are held to the old place; the height is taken from the zombie itself, so a
        // vertical move of the body does not fail the test.
        Assert.Equal(new Vector3(at.X, zombie.Transform.Position.Y, at.Z), zombie.Transform.Position);
        Assert.Equal(OpponentModels.Death + zombie.anim_num, zombie.anim0!.CurrentState);
    }
}
