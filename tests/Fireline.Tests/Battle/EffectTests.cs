using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Game.Opponents;
using Fireline.Tests.Opponents;

namespace Fireline.Tests.Battle;

/// <summary>The battle's effects: each comes with its event, ends by itself and goes back to its pool; none allocates once warm.</summary>
public sealed class EffectTests
{
    /// <summary>An enemy soldier and a zombie; the player far off on the soldier's -x side.</summary>
    static OpponentHarness Both() =>
        OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0).Zombie(0, 12).ToString());

    static List<SceneObject> Copies(OpponentHarness h, string name) =>
        h.Scene.Objects.Where(o => o.Exists && o.Name == name).ToList();

    /// <summary>Wakes the zombie and steps until it has risen, so that its body is shown.</summary>
    static void Raise(OpponentHarness h, ControllerZombie zombie)
    {
        h.PutPlayerFrom(zombie, 20f);
        h.StepUntil(() => !zombie.start_anim, 300);
    }

    static Model BodyOf(Opponent o) => o.anim0!.Owner.GetComponent<Model>()!;

    static Rgba[] Colours(Model m) => m.Parts.Select(p => p.Color).ToArray();

    [Theory]
    [InlineData(false, "effhit_soldier")]
    [InlineData(true, "effhit_zombie")]
    public void Hit_FlashesTheStruckBody_PutsItsColoursBack_AndFlashAndPuffGoBackToTheirPools(bool zombie, string puff)
    {
        using var h = Both();
        Opponent target = zombie ? h.Zombies()[0] : h.Soldiers()[0];
        if (zombie) Raise(h, (ControllerZombie)target);
        var body = BodyOf(target);
        var own = Colours(body);

        h.Shoot(target);
        h.Step();

        Assert.True(target.IsFlashing);
        var lit = Colours(body);
        Assert.Contains(lit.Zip(own), c => c.First.R + c.First.G + c.First.B > c.Second.R + c.Second.G + c.Second.B + 60);
        var first = Assert.Single(Copies(h, puff));
        Assert.True(Vector3.Distance(first.Transform.Position, target.Transform.Position) < 1.5f, $"the puff is at {first.Transform.Position}");

        // A flash of 0.14 s: over within ten frames, every colour exactly the body's own again.
        h.StepUntil(() => !target.IsFlashing, 10);
        Assert.Equal(own, Colours(body));
        var flashes = h.Templates.Effects.Flashes;
        Assert.Equal(flashes.Count, flashes.Free);
        h.Step(30);
        Assert.Empty(Copies(h, puff));

        // The next hit's puff is the copy the first one gave back.
        h.Shoot(target);
        h.Step();
        Assert.Same(first, Assert.Single(Copies(h, puff)));
    }

    [Fact]
    public void Hit_OnADormantZombie_ShowsNothing()
    {
        using var h = Both();
        var zombie = h.Zombies()[0];
        h.Shoot(zombie);
        h.Step();
        Assert.Equal(ControllerZombie.FullLife - 1, zombie.live);
        Assert.False(zombie.IsFlashing);
        Assert.Empty(Copies(h, "effhit_zombie"));
    }

    [Theory]
    [InlineData(false, "effdeath_soldier")]
    [InlineData(true, "effdeath_zombie")]
    public void Death_OneBurstAtTheFeet_ThatEndsByItself(bool zombie, string name)
    {
        using var h = Both();
        Opponent target = zombie ? h.Zombies()[0] : h.Soldiers()[0];
        if (zombie) Raise(h, (ControllerZombie)target);
        var pool = zombie ? h.Templates.Effects.ZombieDeath : h.Templates.Effects.SoldierDeath;
        h.Shoot(target, target.templive);
        // The death block runs on every tick from now on; the burst comes once.
        h.Step(10);
        var burst = Assert.Single(Copies(h, name));
        var feet = target.Transform.Position - new Vector3(0, OpponentModels.PivotHeight, 0);
        Assert.True(Vector3.Distance(burst.Transform.Position, feet) < 0.01f, $"the burst is at {burst.Transform.Position}, the feet at {feet}");
        Assert.Equal(1, pool.Live);
        h.Step(60);
        Assert.Empty(Copies(h, name));
        Assert.Equal(0, pool.Live);
    }

    [Fact]
    public void Rise_EarthThrownUpOnceFromTheGrave_GoneBeforeTheZombieIsOut()
    {
        using var h = Both();
        var zombie = h.Zombies()[0];
        var grave = zombie.Transform.Position - new Vector3(0, OpponentModels.PivotHeight, 0);
        h.PutPlayerFrom(zombie, 20f);
        h.Step(5);
        var rise = Assert.Single(Copies(h, "effrise"));
        Assert.True(Vector3.Distance(rise.Transform.Position, grave) < 0.01f);
        h.StepUntil(() => !zombie.start_anim, 300);
        Assert.Empty(Copies(h, "effrise"));
        Assert.Equal(0, h.Templates.Effects.Rise.Live);
    }

    [Fact]
    public void CappedEffect_ShowsAtMostItsCap_FromCopiesMadeAhead()
    {
        using var h = Both();
        var death = h.Templates.Effects.ZombieDeath;
        for (int k = 0; k < death.Most + 5; k++) death.Spawn(h.Scene, new Vector3(k, 0, 0), Quaternion.Identity);
        Assert.Equal(death.Most, death.Live);
        var shown = Copies(h, "effdeath_zombie");
        Assert.Equal(death.Most, shown.Count);
        h.Step(90);
        Assert.Equal(0, death.Live);
        // As many again: all of them the copies made with the battle.
        for (int k = 0; k < death.Most; k++) death.Spawn(h.Scene, Vector3.Zero, Quaternion.Identity);
        Assert.True(Copies(h, "effdeath_zombie").All(shown.Contains));
    }

    [Fact]
    public void Tracer_NeverReachesBackPastTheMuzzle_AndFadesBeforeItsFlightEnds()
    {
        using var h = Both();
        var muzzle = new Vector3(0, 1.1f, 20f);
        var bullet = h.Scene.Instantiate(h.Templates.PlayerBullets[0], muzzle, Quaternion.Identity);
        var model = bullet.GetComponent<Model>()!;
        var strengths = new List<byte>();
        while (true)
        {
            h.Step();
            if (!bullet.Exists) break;
            var joints = model.JointMatrices();
            for (int i = 0; i < model.Parts.Count; i++)
            {
                var part = model.Parts[i];
                // The back end of each streak, in the world: the bullet flies along +z.
                float back = bullet.Transform.Position.Z + part.Position.Z - part.Size.Z / 2f;
                Assert.True(back >= muzzle.Z - 0.31f, $"{part.Name} reaches back to z {back}, behind the muzzle at {muzzle.Z}");
            }
            strengths.Add(model.Tint.A);
        }
        Assert.Equal(255, strengths[0]);
        Assert.True(strengths[^1] < 100, $"still at {strengths[^1]} on its last frame");
        Assert.True(strengths.Zip(strengths.Skip(1)).All(p => p.Second <= p.First), "the tracer brightened again");
    }

    [Fact]
    public void Effects_AllocateNothingOnceWarm()
    {
        // The first battle takes the runtime's one-off work (class constructors, the JIT) out of the measured one. Under
        // load some of that still lands in a later battle now and then; garbage of the effects' own comes back in every
        // run of the same seeded battle, so a second measured run must allocate too.
        Fight(measure: false);
        long? first = Fight(measure: true);
        if (first == 0) return;
        long? again = Fight(measure: true);
        Assert.True(again == 0, $"{again} B allocated by frames with hits, flashes, puffs and a death; the run before: {first} B");
    }

    /// <summary>
    /// Hits on a risen zombie and an enemy soldier every few frames, from the first hit on each until the soldier is
    /// dead and its burst has gone: what the bullets' copies (handed out of their pool as a shot does) and the frames
    /// allocate, after the rise.
    /// </summary>
    static long? Fight(bool measure)
    {
        using var h = Both();
        var zombie = h.Zombies()[0];
        var soldier = h.Soldiers()[0];
        Raise(h, zombie);
        long bytes = 0;
        for (int k = 0; k < ControllEnemy.FullLife; k++)
        {
            bytes += Measured(() =>
            {
                h.Shoot(zombie);
                h.Shoot(soldier);
                h.Step(6);
            });
        }
        bytes += Measured(() => h.Step(90));
        Assert.True(soldier.live <= 0);
        Assert.True(h.Templates.Effects.SoldierDeath.Live == 0 && h.Templates.Effects.ZombieHit.Live == 0);
        return measure ? bytes : null;
    }

    static long Measured(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
