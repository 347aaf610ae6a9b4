using System.Numerics;
using Fireline.Game.Battle;
using Fireline.Game.Opponents;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Battle;

/// <summary>The battle camera's framing of the fight, measured through a real battle's camera at several window sizes.</summary>
public class BattleCameraTests
{
    const int Half = 30;

    /// <summary>An open map of 61 x 61 two-unit cells, the player in the middle, and cells given as column and row offsets (rows toward -z).</summary>
    static string Map(params (int Column, int Row, char Cell)[] cells) => OpenMap.Text("Framing", Half, cells);

    static BattleHarness Start(string map, int width, int height)
    {
        var h = BattleHarness.Start(map);
        h.Input.ScreenWidth = width;
        h.Input.ScreenHeight = height;
        return h;
    }

    static Vector2 Screen(BattleHarness h) => new(h.Input.ScreenWidth, h.Input.ScreenHeight);

    static bool Shows(BattleHarness h, Vector3 feet) =>
        BattleCamera.InWindow(h.Scene.MainCamera!, feet + new Vector3(0f, 1.2f, 0f), Screen(h));

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 } };

    /// <summary>Enemy soldiers as letters at cells (a cell is 2 units; rows count toward -z, so a positive row is behind).</summary>
    public static TheoryData<string, int, int> Threats => new()
    {
        { "20 behind", 1280, 720 },
        { "24 behind", 800, 600 },
        { "25 to the right", 1280, 720 },
        { "25 to the left", 800, 600 },
        { "behind and ahead", 1280, 720 },
        { "behind and ahead", 1920, 1080 },
        { "behind and ahead", 800, 600 },
        { "three round", 1280, 720 },
    };

    static (int, int, char)[] Cells(string layout) => layout switch
    {
        "20 behind" => [(0, 20, 'A')],
        "24 behind" => [(3, 24, 'A')],
        "25 to the right" => [(25, 0, 'A')],
        "25 to the left" => [(-25, 4, 'A')],
        "behind and ahead" => [(2, 22, 'A'), (-3, -24, 'B')],
        _ => [(0, 24, 'A'), (22, -10, 'B'), (-20, -8, 'C')],
    };

    [Theory]
    [MemberData(nameof(Threats))]
    public void EngagedSoldiers_BehindAsWellAsAhead_AreFramedWithThePlayer(string layout, int width, int height)
    {
        using var h = Start(Map(Cells(layout)), width, height);
        h.Step(3);
        var enemies = h.Opponents();
        Assert.All(enemies, o => Assert.True(o.GetComponent<ControllEnemy>()!.IsEngaging, $"{o.Name} is not engaging"));

        // Eased in within a second and a half; held there from then on while they close in and fire.
        h.Step(90);
        for (int f = 0; f < 120; f++)
        {
            h.Step();
            Assert.True(Shows(h, h.Soldier.Transform.Position), $"{layout}: the soldier is off the {width}x{height} window at frame {f}");
            foreach (var o in enemies)
                if (o.CompareTag("Enemy")) Assert.True(Shows(h, o.Transform.Position), $"{layout}: {o.Name} at {o.Transform.Position} is off the {width}x{height} window at frame {f}");
        }
        Assert.InRange(h.Controller.Framing.Zoom, BattleCamera.ZoomIn, BattleCamera.ZoomOut);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ARayThroughAScreenPoint_HitsTheGroundPointSeenThere_UnderAFramedCamera(int width, int height)
    {
        // A threat behind shifts and zooms the view away from the designed one.
        using var h = Start(Map((2, 20, 'A')), width, height);
        h.Step(60);
        var framing = h.Controller.Framing;
        Assert.True(framing.Shift.Length() > 1f, $"the view did not move: {framing.Shift}");
        var camera = h.Scene.MainCamera!;
        var soldier = h.Soldier.Transform.Position;
        foreach (var offset in new[] { new Vector3(2.5f, 0f, -1.5f), new Vector3(7.3f, 0f, 4.1f), new Vector3(-9.6f, 0f, -12.2f), new Vector3(3.3f, 0f, 18.7f) })
        {
            var ground = soldier + offset;
            Assert.True(camera.WorldToScreenPoint(ground, Screen(h), out var at));
            var ray = camera.ScreenPointToRay(at, Screen(h));
            Assert.True(h.Scene.Physics.Raycast(ray, out var hit));
            Assert.True(Vector3.Distance(ground, hit.Point) < 2e-3f, $"{width}x{height}: the ray through {at} hits {hit.Point}, not {ground}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void ATapOnTheGround_WalksToThePointTapped_WhileTheViewEases(int width, int height)
    {
        using var h = Start(Map((2, 22, 'A'), (-4, -22, 'B')), width, height);
        h.Step(10);
        var spot = h.Soldier.Transform.Position + new Vector3(-6.2f, 0f, 5.4f);

        h.TapAt(spot);

        var destination = h.Controller.agent!.Destination;
        Assert.True(Vector2.Distance(new Vector2(destination.X, destination.Z), new Vector2(spot.X, spot.Z)) < 2e-3f,
            $"{width}x{height}: tapped {spot}, walking to {destination}");
    }

    [Fact]
    public void TheView_EasesToANewThreat_WithoutAJump()
    {
        using var h = Start(Map((0, -20, 'A')), 1280, 720);
        h.Step(120);
        var enemy = h.Opponents()[0];
        var framing = h.Controller.Framing;
        var before = framing.Shift;

        // The threat comes round behind the soldier at once: the framing's target leaps, the view follows smoothly.
        enemy.Transform.Position = h.Soldier.Transform.Position + new Vector3(0f, 0f, -40f);
        enemy.GetComponent<ControllEnemy>()!.agent?.Warp(enemy.Transform.Position);
        h.Step();
        float leap = Vector3.Distance(framing.TargetShift, before);
        Assert.True(leap > 10f, $"the target moved only {leap}");
        Assert.True(Vector3.Distance(framing.Shift, before) < 0.1f * leap, "the view jumped");
        float previous = 0f;
        for (int f = 0; f < 30; f++)
        {
            var last = framing.Shift;
            h.Step();
            float step = Vector3.Distance(framing.Shift, last);
            Assert.True(step < 0.1f * leap && (f == 0 || step <= previous * 1.5f + 0.05f), $"frame {f}: the view moved {step}");
            previous = step;
        }
        h.Step(120);
        Assert.True(Shows(h, enemy.Transform.Position));
    }

    [Theory]
    [InlineData(1280, 720, 28f)]
    [InlineData(800, 600, 28f)]
    [InlineData(1280, 720, 3f)]
    [InlineData(800, 600, 3f)]
    public void NearTheMapsFarWall_TheViewShowsLittleGroundBeyondIt(int width, int height, float fromWall)
    {
        // A zombie far off in its grave keeps the match running.
        using var h = Start(Map((-28, 28, 'Z')), width, height);
        float edge = Half * 2f + 1f;
        var spot = new Vector3(0f, 0f, edge - fromWall);
        var c = h.Controller;
        h.Soldier.Transform.Position = spot;
        c.agent!.Warp(spot);
        c.clickpos = spot;
        c.agent.SetDestination(spot);
        h.Step(240);

        var camera = h.Scene.MainCamera!;
        Assert.True(Shows(h, h.Soldier.Transform.Position));
        if (fromWall > 10f)
        {
            // Room enough: the top of the window, its middle and corners, meets the ground no further than the margin past the wall.
            foreach (var x in new[] { 0f, width / 2f, width })
            {
                var ray = camera.ScreenPointToRay(new Vector2(x, 0f), Screen(h));
                var ground = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
                Assert.True(ground.Z <= edge + BattleCamera.BoundsMargin + 0.5f, $"the top of the window shows ground at z {ground.Z}, the wall is at {edge}");
            }
        }
        else
        {
            // At the wall itself the soldier must stay in view: the ground beyond fills no more than the top fifth.
            Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, edge), Screen(h), out var wall));
            Assert.True(wall.Y <= 0.2f * height, $"the wall shows {wall.Y} px down a {height} px window");
        }
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -200f, false)]
    [InlineData(400f, 0f, false)]
    public void InWindow_SaysWhetherAPointIsOnTheScreen(float x, float z, bool inside)
    {
        using var h = Start(Map((-28, 28, 'Z')), 1280, 720);
        h.Step();
        var at = h.Soldier.Transform.Position + new Vector3(x, 0f, z);
        Assert.Equal(inside, BattleCamera.InWindow(h.Scene.MainCamera!, at, Screen(h)));
        // A margin as wide as half the window leaves no point inside.
        Assert.False(BattleCamera.InWindow(h.Scene.MainCamera!, at, Screen(h), margin: 361f));
    }
}
