using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Game.Battle;
using Fireline.Game.Opponents;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Battle;

public class EdgeMarkerTests
{
    const int Half = 20;

    /// <summary>An open 41 x 41 map (2-unit cells) with the player in the middle and the given cells, as column and row offsets (rows toward -z).</summary>
    static string Map(params (int Column, int Row, char Cell)[] cells) => OpenMap.Text("Markers", Half, cells);

    /// <summary>
    /// Holds the camera at the designed follow, where the framing would have brought the threat into view: the
    /// match is paused (the camera stays where it is put) and the markers go on looking.
    /// </summary>
    static void HoldDesignedCamera(BattleHarness h)
    {
        h.Controller.Up_Mau();
        BattleCamera.PlaceDesigned(h.Scene.MainCamera!, h.Soldier.Transform.Position);
        h.Step();
    }

    static EdgeMarkers Markers(BattleHarness h) => h.Scene.FindByName("EdgeMarkers")!.GetComponent<EdgeMarkers>()!;

    static SceneObject OpponentAt(BattleHarness h, int column, int row)
    {
        var spot = TestMaps.At(column, row);
        return h.Opponents().OrderBy(o => Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Z), new Vector2(spot.X, spot.Z))).First();
    }

    [Fact]
    public void EngagedSoldierBehindTheCamera_GetsARedMarker_AtTheBottomEdge_BelowTheSoldier()
    {
        using var h = BattleHarness.Start(Map((0, 10, 'A')));
        h.Step(3);
        var enemy = OpponentAt(h, 0, 10);
        Assert.True(enemy.GetComponent<ControllEnemy>()!.IsEngaging);
        HoldDesignedCamera(h);

        var disc = Markers(h).MarkerOf(enemy)!;
        Assert.True(disc.Owner.ActiveInHierarchy);
        Assert.Equal(ControllEnemy.SoldierMarker.Colour, disc.Color);
        var centre = disc.LayoutRect().Center;
        Assert.Equal(1080f - EdgeMarkers.EdgeGap - EdgeMarkers.Diameter / 2f, centre.Y, 1f);
        Assert.InRange(centre.X, 940f, 980f);
    }

    [Fact]
    public void RisenZombieOffScreen_GetsAGreenMarker_ADormantOneNone()
    {
        // One zombie close enough behind to wake at once, one far off to the right that stays in its grave.
        using var h = BattleHarness.Start(Map((0, 12, 'Z'), (20, 10, 'Z')));
        h.Step(3);
        var risen = OpponentAt(h, 0, 12);
        var dormant = OpponentAt(h, 20, 10);
        Assert.True(risen.GetComponent<ControllerZombie>()!.HasRisen);
        Assert.False(dormant.GetComponent<ControllerZombie>()!.HasRisen);
        HoldDesignedCamera(h);

        var markers = Markers(h);
        Assert.True(markers.MarkerOf(risen)!.Owner.ActiveInHierarchy);
        Assert.Equal(ControllerZombie.ZombieMarker.Colour, markers.MarkerOf(risen)!.Color);
        Assert.False(markers.MarkerOf(dormant)!.Owner.ActiveInHierarchy);
        Assert.Equal(1, markers.Showing);
    }

    [Fact]
    public void SoldiersOnScreen_OrStillOnPatrol_GetNoMarker()
    {
        // One engaging from 30 ahead, in view; one 90 units off to the side, out of its range and still patrolling.
        using var h = BattleHarness.Start(Map((0, -15, 'A'), (-20, 20, 'B'), (-19, 20, 'b')));
        h.Step(3);
        Assert.True(OpponentAt(h, 0, -15).GetComponent<ControllEnemy>()!.IsEngaging);
        Assert.False(OpponentAt(h, -20, 20).GetComponent<ControllEnemy>()!.IsEngaging);

        Assert.Equal(0, Markers(h).Showing);
    }

    [Fact]
    public void Markers_FollowTheOpponentAroundTheEdge_AndGoWhenTheMatchIsDecided()
    {
        using var h = BattleHarness.Start(Map((-12, 0, 'Z')));
        h.Step(3);
        var zombie = OpponentAt(h, -12, 0);
        var disc = Markers(h).MarkerOf(zombie)!;
        // 24 units to the left is on a 16:9 screen; on a tall phone screen it is beyond the left edge.
        Assert.False(disc.Owner.ActiveInHierarchy);
        h.Input.ScreenWidth = 1080;
        h.Input.ScreenHeight = 1920;
        h.Step();
        Assert.True(disc.Owner.ActiveInHierarchy);
        Assert.Equal(EdgeMarkers.EdgeGap + EdgeMarkers.Diameter / 2f, disc.LayoutRect().Center.X, 1f);

        h.Controller.live = 0;
        h.Step();
        Assert.False(disc.Owner.ActiveInHierarchy);
    }
}
