using System.Numerics;
using Fireline.Game.Opponents;

namespace Fireline.Tests.Opponents;

/// <summary>Enemy soldiers among their neighbours and at the map's edge: holding its ground, pushed, side-stepping.</summary>
public sealed class SoldierCrowdTests
{
    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void TwoHoldingSoldiersPushedApart_PlayTheirRun_WhileTheySlide_ThenStandIdle()
    {
        using var h = OpponentHarness.Start(new OpponentMaps().Player(-16, 0).Soldier('A', 0, 0).Soldier('B', 0, 4).ToString());
        var soldiers = h.Soldiers();
        foreach (var s in soldiers) s.maxdis = 54;
        h.Controller.live = 1000;
        h.Step(30);
        var a = soldiers[0];
        var b = soldiers[1];
        Assert.Equal(OpponentModels.Idle, a.anim0!.CurrentState);
        // B is set down half overlapping A: both hold their ground, so they push each other apart equally.
        Assert.True(b.agent!.Warp(a.Transform.Position + new Vector3(0.5f, 0f, 0.3f)));

        bool ranWhilePushed = false;
        for (int f = 0; f < 5; f++)
        {
            h.Step();
            ranWhilePushed |= a.anim0.CurrentState == OpponentModels.Run;
        }
        Assert.True(ranWhilePushed, "the pushed soldier slid in its idle pose");

        h.Step(90);
        Assert.True(Vector2.Distance(Flat(a.Transform.Position), Flat(b.Transform.Position)) >= 2f * OpponentModels.BodyRadius - 0.01f);
        Assert.Equal(OpponentModels.Idle, a.anim0.CurrentState);
    }

    [Fact]
    public void SideStepPointBeyondTheMapsEdge_BecomesTheNearestWalkablePoint_WhereTheSoldierStops()
    {
        // The player near the map's south-east corner: the side-step point (+x, -z of the player) lies outside.
        using var h = OpponentHarness.Start(new OpponentMaps(10).Player(7, 8).Soldier('A', 5, 8).ToString());
        var enemy = h.Soldiers()[0];
        h.Controller.live = 1000;
        h.PutPlayer(14f, -16f);
        h.Step();

        var nav = h.Scene.Navigation;
        var me = enemy.Transform.Position;
        var raw = new Vector3(14f, me.Y, -16f) + enemy.ranpos;
        Assert.False(nav.IsWalkable(raw));
        var destination = enemy.agent!.Destination;
        Assert.True(nav.IsWalkable(destination));
        Assert.Equal(nav.ClosestWalkable(raw), destination);
        Assert.Equal(destination, enemy.posPlayer);

        h.Step(240);
        Assert.True(Vector2.Distance(Flat(enemy.Transform.Position), Flat(destination)) <= enemy.agent.StoppingDistance + 0.05f);
        for (int f = 0; f < 60; f++)
        {
            h.Step();
            Assert.Equal(OpponentModels.Idle, enemy.anim0!.CurrentState);
        }
    }
}
