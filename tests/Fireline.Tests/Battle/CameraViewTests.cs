using System.Numerics;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Battle;

/// <summary>
/// What the battle camera shows, measured by projecting world points through the camera of a real battle at
/// window shapes from a tall phone to an ultra-wide screen.
/// </summary>
public class CameraViewTests
{
    /// <summary>The enemy soldiers' engagement ranges: a whole number from 50 to 54.</summary>
    const int NearestRange = 50, FurthestRange = 54;

    /// <summary>How far below the screen's top the furthest engaging soldier's head must show, as a part of the height.</summary>
    const float TopMargin = 0.1f;

    public static TheoryData<int, int> Windows => new()
    {
        { 1440, 1080 }, // 4:3
        { 1920, 1080 }, // 16:9
        { 2520, 1080 }, // 21:9
        { 1080, 1920 }, // 9:16, a phone held upright
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void GroundAtEngagementRangeAhead_IsOnScreen_BelowTheTopMargin(int width, int height)
    {
        using var h = BattleHarness.Start(TestMaps.Open());
        h.Step();
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(width, height);
        var soldier = h.Soldier.Transform.Position;

        for (int range = NearestRange; range <= FurthestRange; range++)
        {
            foreach (float side in new[] { -4f, 0f, 4f })
            {
                var feet = soldier + new Vector3(side, 0f, range);
                var head = feet + new Vector3(0f, OpponentModels.BodyHeight, 0f);
                AssertInside(camera.WorldToScreenPoint(feet, screen, out var f), f, screen, $"ground {range} ahead");
                AssertInside(camera.WorldToScreenPoint(head, screen, out var t), t, screen, $"head {range} ahead");
                Assert.True(t.Y >= TopMargin * height, $"a soldier {range} ahead shows its head at y {t.Y:F0} of {height}, under the top edge");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Soldier_StandsInTheLowerMiddle_AndIsBigEnoughToSee(int width, int height)
    {
        using var h = BattleHarness.Start(TestMaps.Open());
        h.Step();
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(width, height);
        var soldier = h.Soldier.Transform.Position;

        Assert.True(camera.WorldToScreenPoint(soldier, screen, out var feet));
        Assert.True(camera.WorldToScreenPoint(soldier + new Vector3(0f, 2.5f, 0f), screen, out var head));
        Assert.InRange(feet.X / width, 0.49f, 0.51f);
        // Low enough to leave most of the screen to the ground ahead, high enough to keep clear of the controls.
        Assert.InRange(feet.Y / height, 0.55f, 0.75f);
        Assert.InRange(head.Y / height, 0.55f, 0.75f);

        // Seen from above, the soldier's body across is what the eye finds. The camera that looked straight at the
        // soldier showed it 1.8% of the window's height across; seeing further must not make it smaller.
        Assert.True(camera.WorldToScreenPoint(soldier + new Vector3(-0.55f, 1.25f, 0f), screen, out var left));
        Assert.True(camera.WorldToScreenPoint(soldier + new Vector3(0.55f, 1.25f, 0f), screen, out var right));
        Assert.True(right.X - left.X >= 0.0175f * height, $"the soldier is {right.X - left.X:F1} px across on a {height} px high window");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryCornerOfTheView_FindsGround_WhereverOnTheMapTheSoldierStands(int width, int height)
    {
        using var h = BattleHarness.Start(TestMaps.Open());
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(width, height);
        float edge = (TestMaps.Half - 1) * 2f;
        var points = new[] { Vector2.Zero, new Vector2(width, 0), new Vector2(width / 2f, 0), new Vector2(0, height), screen };
        foreach (var spot in new[] { new Vector3(-edge, 0, edge), new Vector3(edge, 0, edge), new Vector3(-edge, 0, -edge), new Vector3(edge, 0, -edge) })
        {
            h.Soldier.Transform.Position = spot;
            h.Controller.agent!.Warp(spot);
            h.Controller.clickpos = spot;
            h.Controller.agent.SetDestination(spot);
            h.Step();
            foreach (var p in points)
            {
                var ray = camera.ScreenPointToRay(p, screen);
                Assert.True(h.Scene.Physics.Raycast(ray, out var hit), $"the view's point {p} sees nothing with the soldier at {spot}");
                Assert.True(hit.Distance < camera.Far, $"the ground at {p} lies beyond the camera's far plane");
            }
        }
    }

    static void AssertInside(bool inFront, Vector2 p, Vector2 screen, string what)
    {
        Assert.True(inFront, $"{what} is behind the camera");
        Assert.True(p.X >= 0 && p.X <= screen.X && p.Y >= 0 && p.Y <= screen.Y, $"{what} projects to {p}, off a {screen.X}x{screen.Y} window");
    }
}
