/*
 * Checks that a wall standing between the camera and the soldier turns see-through and becomes
 * solid again once the soldier has moved away. The first test runs a real battle and reads the
 * tint of the wall models; the second calls the segment and box test, CoverFade.SegmentMeetsBox,
 * directly with hand-picked points.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Game.Battle;

namespace Fireline.Tests.Battle;

public class CoverFadeTests
{
    static CoverFade Fade(BattleHarness h) => h.Scene.FindByName("CoverFade")!.GetComponent<CoverFade>()!;

    static SceneObject WallNear(BattleHarness h, Vector3 at)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var o in h.Scene.Objects)
        {
            // Walls without a Model are skipped because the tests read the tint from it.
            if (!o.Exists || !o.CompareTag("Wall") || o.GetComponent<Model>() == null) continue;
            // Height is dropped so that only distance on the ground counts.
            float d = Vector3.Distance(o.Transform.Position with { Y = 0 }, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
        return best!;
    }

    [Fact]
    public void WallJustSouthOfTheSoldier_HidesIt_AndFadesToSeeThrough_ThenBackWhenTheSoldierLeaves()
    {
        // One wall cell between the soldier and the camera (which looks from the south, -z), one just north of it.
        using var h = BattleHarness.Start(TestMaps.WithWalls([(0, 1), (0, -2)]));
        var south = WallNear(h, TestMaps.At(0, 1));
        var north = WallNear(h, TestMaps.At(0, -2));
        var fade = Fade(h);
        // The exact end value is compared below, so the fade needs time to finish.
        h.Step(30);

        Assert.True(fade.Hides(south));
        Assert.False(fade.Hides(north));
        Assert.Equal(CoverFade.FadedAlpha, south.GetComponent<Model>()!.Tint.A);
        Assert.Equal(255, north.GetComponent<Model>()!.Tint.A);

        var away = TestMaps.At(8, 0);
        // Position, agent, click target and destination are all moved together, so that none of
        // them leads the soldier back behind the wall.
        h.Soldier.Transform.Position = away;
        h.Controller.agent!.Warp(away);
        h.Controller.clickpos = away;
        h.Controller.agent.SetDestination(away);
        h.Step(30);

        Assert.False(fade.Hides(south));
        Assert.Equal(255, south.GetComponent<Model>()!.Tint.A);
    }

    [Theory]
    [InlineData(0f, 1.5f, -3f, 0f, 1.5f, 3f, true)]    // straight through the box
    [InlineData(0f, 60f, -30f, 0f, 0.4f, 1.2f, true)]  // down from the camera to a soldier just past it
    [InlineData(0f, 5f, -3f, 0f, 5f, 3f, false)]       // over it
    [InlineData(3f, 1.5f, -3f, 3f, 1.5f, 3f, false)]   // beside it
    [InlineData(0f, 1.5f, -3f, 0f, 1.5f, -1.5f, false)] // stops short of it
    public void SegmentMeetsBox_TellsCrossingFromPassingBy(float ax, float ay, float az, float bx, float by, float bz, bool meets)
    {
        // The box reaches from y = 0 to 3. The slanting case drops through its top at about z =
        // -0.16 and leaves the far side, z = 1, at about y = 0.78.
        var min = new Vector3(-1f, 0f, -1f);
        var max = new Vector3(1f, 3f, 1f);
        Assert.Equal(meets, CoverFade.SegmentMeetsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), min, max));
    }
}
