/*
 * Fires bullets straight from the scene's templates, without the controller or a burst, and
 * follows them frame by frame. The tests cover speed, lifetime, stopping at walls, passing through
 * other objects, and the impact a stopped bullet leaves behind. WallAhead and AlongX belong
 * together: a bullet fired with that rotation flies along +x into that wall. Impacts are found by
 * object name, so the tests depend on the name "effbullet".
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class BulletTests
{
    /// <summary>A wall across +x: cells of column 5, rows -3 to 3; its near face stands at x = 9.</summary>
    static string WallAhead() => TestMaps.WithWalls(
        [(5, -3), (5, -2), (5, -1), (5, 0), (5, 1), (5, 2), (5, 3)],
        (0, -20));

    static readonly Quaternion AlongX = Rotations.Yaw(90f);

    static SceneObject Fire(BattleHarness h, Prefab template, Vector3 at, Quaternion rotation) =>
        h.Scene.Instantiate(template, at, rotation);

    /// <summary>
    /// The Exists filter leaves out objects that have been destroyed but may still be listed.
    /// </summary>
    static List<SceneObject> Impacts(BattleHarness h) =>
        h.Scene.Objects.Where(o => o.Exists && o.Name == "effbullet").ToList();

    /// <summary>
    /// The bullet must survive 30 steps and be gone after the 31st. Running out of time leaves no
    /// impact, unlike hitting a wall.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Bullet_ThatTouchesNothing_FliesStraightAt100UnitsASecond_AndGoesAfterHalfASecond(int soldier)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        var start = new Vector3(0f, 1.1f, -10f);
        var backward = Rotations.Yaw(180f);
        var bullet = Fire(h, h.Templates.PlayerBullets[soldier], start, backward);

        for (int k = 1; k <= 30; k++)
        {
            h.Step();
            // Each position is worked out from the start rather than from the previous frame, so a
            // small drift in speed would add up and be caught.
            var expected = start + new Vector3(0f, 0f, -k * BattleHarness.Dt * 100f);
            Assert.True(Vector3.Distance(expected, bullet.Transform.Position) < 1e-3f, $"frame {k}: {bullet.Transform.Position}");
            Assert.Equal(backward, bullet.Transform.Rotation);
        }
        Assert.True(bullet.Exists);
        h.Step();
        Assert.False(bullet.Exists);
        Assert.Empty(Impacts(h));
    }

    [Fact]
    public void Bullet_AtAWall_LeavesOneImpactWhereItWas_AndGoes()
    {
        using var h = BattleHarness.Start(WallAhead());
        var bullet = Fire(h, h.Templates.PlayerBullets[0], new Vector3(2f, 1.1f, 0f), AlongX);
        var last = bullet.Transform.Position;

        h.StepUntil(() =>
        {
            // Recorded only while the bullet lives, so after the loop it holds the last position
            // before the bullet went, which is where the impact must be.
            if (bullet.Exists) last = bullet.Transform.Position;
            return !bullet.Exists;
        }, 20);

        var impact = Assert.Single(Impacts(h));
        Assert.Equal(last, impact.Transform.Position);
        // The wall's cells are 2 units wide and centred on x = 10, so it spans 9 to 11. The bullet
        // moves in steps and may stop a little inside, but must not come out behind.
        Assert.True(last.X > 8.5f && last.X < 11f, $"the bullet went as far as {last}");
        h.Step(30);
        Assert.Empty(Impacts(h));
    }

    [Fact]
    public void Bullet_EnemyBulletsStopAtWallsToo()
    {
        using var h = BattleHarness.Start(WallAhead());
        var bullet = Fire(h, h.Templates.EnemyBullet, new Vector3(2f, 1.1f, 3f), AlongX);

        h.StepUntil(() => !bullet.Exists, 20);

        Assert.Single(Impacts(h));
    }

    /// <summary>
    /// Three shots are needed: the second must be turned half round from the first, and the third
    /// must be back at the first's rotation, which is the template's own.
    /// </summary>
    [Fact]
    public void Impacts_AlternateBetweenTwoOrientationsHalfATurnApart()
    {
        using var h = BattleHarness.Start(WallAhead());
        var rotations = new List<Quaternion>();
        var seen = new HashSet<long>();
        for (int shot = 0; shot < 3; shot++)
        {
            var bullet = Fire(h, h.Templates.PlayerBullets[1], new Vector3(2f, 1.1f, shot - 1f), AlongX);
            h.StepUntil(() => !bullet.Exists, 20);
            // Ids are remembered so that an impact still present from an earlier shot is not
            // counted again.
            foreach (var impact in Impacts(h))
                if (seen.Add(impact.Id)) rotations.Add(impact.Transform.Rotation);
            h.Step(25);
        }

        Assert.Equal(3, rotations.Count);
        Assert.True(Rotations.Angle(rotations[0], rotations[1]) > 179.9f);
        Assert.True(Rotations.Angle(rotations[0], rotations[2]) < 0.1f);
        Assert.True(Rotations.Angle(rotations[0], h.Templates.Impact.Rotation) < 0.1f);
    }

    [Theory]
    [InlineData("Decor")]
    [InlineData("Ground")]
    [InlineData("Enedeath")]
    public void Bullet_ThroughAnythingButAWall_FliesOn(string tag)
    {
        using var h = BattleHarness.Start(TestMaps.FarRow(1));
        h.Target(tag, new Vector3(6f, 0f, 0f));
        var bullet = Fire(h, h.Templates.PlayerBullets[0], new Vector3(2f, 1.1f, 0f), AlongX);

        h.Step(8);

        Assert.True(bullet.Exists);
        // From x = 2 the bullet has to cover more than 12 units in 8 frames, well past the target
        // at x = 6, so it was not held up there.
        Assert.True(bullet.Transform.Position.X > 14f);
        Assert.Empty(Impacts(h));
    }

    [Fact]
    public void Bullet_EveryTemplateSharesTheSceneImpactTemplate()
    {
        using var h = BattleHarness.Start(WallAhead());
        var t = h.Templates;
        // Append adds the enemy template to the player ones, so a single check covers both sides.
        var bullets = t.PlayerBullets.Append(t.EnemyBullet).Select(p => Fire(h, p, new Vector3(0, 1.1f, -30f), Quaternion.Identity)).ToList();

        Assert.All(bullets, b => Assert.Same(t.Impact, b.GetComponent<gunrunning>()!.effbullet));
    }
}
