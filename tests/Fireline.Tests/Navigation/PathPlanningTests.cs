/*
 * Checks how agents plan paths and walk them, mostly around one long wall at the origin. The build
 * callback places walls and agents, a test then calls SetDestination, reads the corners and steps
 * the scene until the agent arrives or a frame limit runs out. Two counters tell the kinds of work
 * apart: PathsPlanned goes up for a plan, even a straight one, while PathSearches goes up when the
 * grid has to be searched. They are read before the action and compared as differences. Distances
 * are measured in the ground plane, so heights play no part in them.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;

namespace Fireline.Tests.Navigation;

public sealed class PathPlanningTests
{
    /// <summary>
    /// Unturned at the origin this covers x -6 to 6 and z -0.25 to 0.25, so an agent at z = -5 has
    /// to go past x = 6 or -6 to reach the far side.
    /// </summary>
    static readonly Vector3 WallSize = new(12, 3, 0.5f);

    /// <summary>
    /// The corner list does not hold the agent's own position, so the first leg has to be measured
    /// from a separate starting point.
    /// </summary>
    static float PathLength(Vector3 from, List<Vector3> corners)
    {
        float total = 0;
        var at = from;
        foreach (var c in corners)
        {
            total += NavFixture.Flat(at, c);
            at = c;
        }
        return total;
    }

    /// <summary>The nearest any point of the polyline comes to the wall, sampled every 2 cm.</summary>
    static float ClosestApproach(Vector3 from, List<Vector3> corners, float yaw)
    {
        // An empty corner list returns this value, which passes any lower bound, so callers also
        // check that the path has corners.
        float closest = float.MaxValue;
        var at = from;
        foreach (var c in corners)
        {
            float len = NavFixture.Flat(at, c);
            // At least one sample keeps the division below from being by zero when two corners
            // coincide; a 5 unit leg gets about 250.
            int samples = Math.Max(1, (int)(len / 0.02f));
            for (int i = 0; i <= samples; i++)
                closest = MathF.Min(closest, NavFixture.DistanceToWall(Vector3.Lerp(at, c, i / (float)samples), 0, 0, WallSize, yaw));
            at = c;
        }
        return closest;
    }

    /// <summary>
    /// The yaw turns the wall and the start and goal together, so the expected lengths are the same
    /// for all rows while the grid cuts the wall's edges differently.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void SetDestination_BehindAWall_PathGoesAroundItAndTheAgentArrives(float yaw)
    {
        // Assigned inside the build callback, which the fixture's constructor runs before it
        // returns.
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize, yaw);
            agent = NavFixture.Agent(scene, 0, -5);
        });
        // Start and goal on either side of the wall, each 5 units from its middle.
        var normal = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw));
        var along = Vector3.Transform(Vector3.UnitX, Rotations.Yaw(yaw));
        var start = new Vector3(0, 1, 0) - normal * 5;
        var goal = new Vector3(0, 1, 0) + normal * 5;
        // The start depends on the yaw, so the agent is moved there after the build, before a
        // destination is given.
        agent.Warp(start);
        long searches = nav.Nav.PathSearches;

        Assert.True(agent.SetDestination(goal));

        var corners = new List<Vector3>();
        agent.CopyPathCorners(corners);
        Assert.True(corners.Count >= 2, "a path through the wall would be one straight leg");
        // The straight line is blocked, so the request costs one grid search and no more.
        Assert.Equal(searches + 1, nav.Nav.PathSearches);
        float radius = nav.Nav.AgentRadius;
        Assert.True(ClosestApproach(start, corners, yaw) >= radius - 1e-3f);
        Assert.Equal(PathLength(start, corners), agent.RemainingDistance, 3);
        // Around an end of the wall: no shorter than past its end grown by the radius, no longer than past the
        // corners of its footprint grown by the radius and one more cell (a grid path that was not pulled tight
        // would be: its legs run in eight directions only).
        var tip = along * (WallSize.X / 2 + radius);
        // With radius 0.5 the tip is 6.5 from the middle, so each half is the root of 6.5 squared
        // plus 5 squared, about 8.2, and the whole about 16.4. Start and goal lie on the wall's
        // centre line, so going round either end costs the same.
        float shortest = NavFixture.Flat(start, tip) + NavFixture.Flat(tip, goal);
        float margin = radius + nav.Nav.CellSize;
        var nearCorner = along * (WallSize.X / 2 + margin) - normal * (WallSize.Z / 2 + margin);
        var farCorner = along * (WallSize.X / 2 + margin) + normal * (WallSize.Z / 2 + margin);
        // With half-unit cells the margin is 1: two legs of about 7.94 and one of 2.5 along the
        // wall's end make about 18.4.
        float roomy = NavFixture.Flat(start, nearCorner) + NavFixture.Flat(nearCorner, farCorner) + NavFixture.Flat(farCorner, goal);
        Assert.InRange(agent.RemainingDistance, shortest, roomy);
        // Pulled tight: no corner can be cut, each one is needed to get round.
        var points = new List<Vector3> { start };
        points.AddRange(corners);
        // Start and goal are left out, as they are not corners. For an inner point the line
        // between its neighbours must be blocked, or the point would be a needless detour.
        for (int i = 1; i < points.Count - 1; i++)
            Assert.False(nav.Nav.IsSegmentWalkable(points[i - 1], points[i + 1]), $"corner {points[i]} could be cut");

        // The limit of 900 frames is 15 seconds at 60 frames a second; running out of it shows up
        // in the assertion on the remaining distance after the loop.
        for (int frame = 0; frame < 900 && agent.RemainingDistance > 0; frame++)
        {
            nav.Step();
            Assert.True(NavFixture.DistanceToWall(agent.Transform.Position, 0, 0, WallSize, yaw) >= radius - 1e-3f, $"too near the wall at frame {frame}: {agent.Transform.Position}");
        }
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
        // Walking changes x and z and leaves the height the agent was warped to.
        Assert.Equal(1f, agent.Transform.Position.Y);
    }

    [Fact]
    public void SetDestination_InTheOpen_IsOneStraightLegAndNoSearch()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            agent = NavFixture.Agent(scene, -8, -8);
        });
        long searches = nav.Nav.PathSearches;
        // Both ends lie at z = -3 or below, well clear of the wall, so the straight line is open.
        var goal = new Vector3(9, 0, -3);

        Assert.True(agent.SetDestination(goal));

        var corners = new List<Vector3>();
        // The single corner is the goal itself.
        Assert.Equal(1, agent.CopyPathCorners(corners));
        Assert.Equal(NavFixture.Flat(agent.Transform.Position, goal), agent.RemainingDistance, 4);
        Assert.Equal(searches, nav.Nav.PathSearches);
        Assert.Equal(goal, agent.Destination);
    }

    /// <summary>
    /// The two cases differ in the goal's own cell: inside the block it is blocked, inside the room
    /// it is open but cut off, so a look at that cell alone cannot tell that the goal is out of
    /// reach.
    /// </summary>
    public enum Blocked
    {
        InsideABlock,
        InsideASealedRoom,
    }

    [Theory]
    [InlineData(Blocked.InsideABlock)]
    [InlineData(Blocked.InsideASealedRoom)]
    public void SetDestination_Unreachable_WalksToTheNearestReachablePoint(Blocked kind)
    {
        NavAgent agent = null!;
        // Both obstacles occupy x 6..10, z -2..2; the goal is their middle.
        var goal = new Vector3(8, 1, 0);
        var nav = new NavFixture(scene =>
        {
            if (kind == Blocked.InsideABlock) NavFixture.Wall(scene, 8, 0, new Vector3(4, 3, 4));
            else
            {
                // The four walls leave a room of 3.2 x 3.2 inside; grown by the radius they still
                // leave its middle open. The short walls end at z = -1.6 and 1.6, where the long
                // ones begin, so there is no gap.
                NavFixture.Wall(scene, 8, -1.8f, new Vector3(4, 3, 0.4f));
                NavFixture.Wall(scene, 8, 1.8f, new Vector3(4, 3, 0.4f));
                NavFixture.Wall(scene, 6.2f, 0, new Vector3(0.4f, 3, 3.2f));
                NavFixture.Wall(scene, 9.8f, 0, new Vector3(0.4f, 3, 3.2f));
            }
            agent = NavFixture.Agent(scene, -8, 0);
        });
        Assert.Equal(kind == Blocked.InsideASealedRoom, nav.Nav.IsWalkable(goal));

        Assert.True(agent.SetDestination(goal));
        // The agent reports the point that was asked for, although the path ends at a different
        // one.
        Assert.Equal(goal, agent.Destination);
        for (int frame = 0; frame < 600 && agent.RemainingDistance > 0; frame++)
        {
            nav.Step();
            var p = agent.Transform.Position;
            Assert.False(p.X > 6 && p.X < 10 && MathF.Abs(p.Z) < 2, $"inside the obstacle at {p}");
        }

        // One step more after arrival, so that the velocity is read for a frame with nothing left
        // to walk.
        nav.Step();
        var end = agent.Transform.Position;
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(nav.Nav.IsWalkable(end));
        float reached = NavFixture.Flat(end, goal);
        // Outside the obstacle's 2-unit half width plus the radius, at most a cell farther.
        Assert.InRange(reached, 2.5f, 2.5f + nav.Nav.CellSize * 1.5f);
        // No walkable point outside the obstacle lies nearer the goal.
        for (int i = 0; i < 360; i += 2)
        {
            float a = i * Rotations.Deg2Rad;
            var nearer = goal + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (reached - 0.03f);
            // Open cells inside the sealed room are nearer the goal but cannot be reached, so they
            // do not count against the result.
            bool outside = !(nearer.X > 6 && nearer.X < 10 && MathF.Abs(nearer.Z) < 2);
            Assert.False(outside && nav.Nav.IsWalkable(nearer), $"{nearer} is reachable and nearer than {end}");
        }
    }

    /// <summary>
    /// The requests swing from side to side, so two in a row lie twice the jitter apart: 0.09 for
    /// 0.045. That has to stay within the repath tolerance for the count to hold.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.045f)]
    [InlineData(0f)]
    public void SetDestination_RepeatedNearTheSamePoint_PlansOnce(float jitter)
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            agent = NavFixture.Agent(scene, 0, -5);
        });
        var goal = new Vector3(2, 0, 5);
        long planned = nav.Nav.PathsPlanned;

        for (int frame = 0; frame < 120; frame++)
        {
            float side = frame % 2 == 0 ? 1 : -1;
            Assert.True(agent.SetDestination(goal + new Vector3(jitter * side, 0, jitter * 0.5f)));
            nav.Step();
        }

        Assert.Equal(planned + 1, nav.Nav.PathsPlanned);
        // The path's end followed the last request, so the agent still ends up on it.
        nav.Step(600);
        // The last request came at frame 119, an odd one, so its side was -1.
        var last = goal + new Vector3(-jitter, 0, jitter * 0.5f);
        Assert.True(NavFixture.Flat(agent.Transform.Position, last) < 1e-3f);
    }

    [Fact]
    public void SetDestination_OwnPositionEveryFrame_StopsInPlaceWithoutPlanningAgain()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene => agent = NavFixture.Agent(scene, 3, 3));
        // A first walk towards a distant point, so that the stop below interrupts an agent in
        // motion.
        agent.SetDestination(new Vector3(15, 0, 3));
        nav.Step(30);
        Assert.True(agent.RemainingDistance > 0);
        long planned = nav.Nav.PathsPlanned;

        var stoppedAt = agent.Transform.Position;
        for (int frame = 0; frame < 60; frame++)
        {
            agent.SetDestination(agent.Transform.Position);
            nav.Step();
        }

        // The one extra plan belongs to the first request for the agent's own position, which is
        // far from the old goal; the other 59 ask for the same spot again.
        Assert.Equal(planned + 1, nav.Nav.PathsPlanned);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.Equal(stoppedAt, agent.Transform.Position);
    }

    [Fact]
    public void SetDestination_MovedBeyondTheTolerance_PlansEachTime()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, -5));
        long planned = nav.Nav.PathsPlanned;

        for (int i = 0; i < 10; i++)
        {
            // Neighbouring goals are 0.05 farther apart than the tolerance, so none can be taken
            // for a repeat of the one before.
            var goal = new Vector3(i * (nav.Nav.RepathTolerance + 0.05f), 0, 5);
            agent.SetDestination(goal);
            // The agent is not stepped in this loop, so the distance must match the new goal at
            // once.
            Assert.Equal(NavFixture.Flat(agent.Transform.Position, goal), agent.RemainingDistance, 4);
        }

        Assert.Equal(planned + 10, nav.Nav.PathsPlanned);
    }

    [Fact]
    public void SetDestination_ChasingATargetAroundAWall_SearchesOnceAndKeepsAValidPath()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            agent = NavFixture.Agent(scene, 0, -5);
            // At 2 units a second the agent covers at most 8 units in the 240 frames, less than
            // the 8.2 to the wall's grown end, so it is still on its way round while the target
            // moves.
            agent.Speed = 2;
        });
        long searches = nav.Nav.PathSearches;
        long planned = nav.Nav.PathsPlanned;
        var corners = new List<Vector3>();

        var target = new Vector3(-4, 0, 6);
        for (int frame = 0; frame < 240; frame++)
        {
            // The target walks along the far side at 1.5 units per second.
            target.X = -4 + frame * 1.5f / 60f;
            agent.SetDestination(target);
            agent.CopyPathCorners(corners);
            Assert.True(ClosestApproach(agent.Transform.Position, corners, 0) >= nav.Nav.AgentRadius - 1e-3f, $"path through the wall at frame {frame}");
            // The path's end must follow the target in the same frame, although the way round the
            // wall is not searched for again.
            Assert.True(NavFixture.Flat(corners[^1], target) < 1e-4f);
            nav.Step();
        }

        // The one search belongs to the first request; later ones keep the way round and adapt the
        // path to the target.
        Assert.Equal(searches + 1, nav.Nav.PathSearches);
        Assert.True(nav.Nav.PathsPlanned - planned > 40, "the moving target is planned for, just not searched for");
        nav.Step(600);
        Assert.True(NavFixture.Flat(agent.Transform.Position, target) < 1e-3f);
    }

    [Fact]
    public void Bake_AfterADestination_PlansTheWalkAgainAroundTheNewWall()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, -5), bake: false);
        var goal = new Vector3(0, 0, 5);
        agent.SetDestination(goal);
        var corners = new List<Vector3>();
        // Without a grid nothing blocks the line, so the path is one leg to the goal.
        Assert.Equal(1, agent.CopyPathCorners(corners));

        NavFixture.Wall(nav.Scene, 0, 0, WallSize);
        nav.Nav.Bake(new Vector3(-20, 0, -20), new Vector3(20, 0, 20));

        // No step and no new request lies between the bake and this call, so the corners read
        // right after a bake must already belong to the new grid.
        Assert.True(agent.CopyPathCorners(corners) >= 2);
        Assert.True(ClosestApproach(agent.Transform.Position, corners, 0) >= nav.Nav.AgentRadius - 1e-3f);
        nav.Step(900);
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void SetDestination_InTheBuildBeforeTheBake_IsPlannedAgainOnTheGrid()
    {
        NavAgent agent = null!;
        var goal = new Vector3(0, 0, 5);
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            agent = NavFixture.Agent(scene, 0, -5);
            // Still unbaked here, so this is a straight line through the wall.
            agent.SetDestination(goal);
        });

        // The fixture bakes after the build callback and then steps once, so the straight line has
        // to be replaced by now without another call to SetDestination.
        var corners = new List<Vector3>();
        Assert.True(agent.CopyPathCorners(corners) >= 2);
        for (int frame = 0; frame < 900 && agent.RemainingDistance > 0; frame++)
        {
            nav.Step();
            Assert.True(NavFixture.DistanceToWall(agent.Transform.Position, 0, 0, WallSize, 0) >= nav.Nav.AgentRadius - 1e-3f);
        }
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void Walk_HeldInACornerAfterBeingMovedAside_PlansAgainAndArrives()
    {
        NavAgent agent = null!;
        var goal = new Vector3(3, 0, 5);
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            // A spur on the far side, square to the wall: with the wall it makes a corner that holds an agent.
            NavFixture.Wall(scene, -2, 2, new Vector3(0.5f, 3, 4));
            agent = NavFixture.Agent(scene, 0, -5);
        });
        agent.SetDestination(goal);
        // Ten frames start the walk round the wall's +x end, the shorter way to a goal at x = 3.
        nav.Step(10);

        // Something else moves the agent into that corner, behind the wall from its next corner.
        agent.Transform.Position = new Vector3(-4, 1, 2);
        long planned = nav.Nav.PathsPlanned;
        nav.Step(900);

        // The count was read after the move, so the new plan comes from the walk itself finding
        // that it makes no headway.
        Assert.True(nav.Nav.PathsPlanned > planned);
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void SetDestination_FromInsideAWallsMargin_StepsOutAndArrives()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            // 0.35 from the wall's face: within the radius, so the agent stands on a blocked cell.
            agent = NavFixture.Agent(scene, 1, -0.6f);
        });
        // Confirms the starting condition: if this cell were open, the rest would test an ordinary
        // walk.
        Assert.False(nav.Nav.IsWalkable(agent.Transform.Position));
        // The goal is on the agent's own side of the wall, so the one difficulty is getting off
        // the blocked cell.
        var goal = new Vector3(2, 0, -6);

        Assert.True(agent.SetDestination(goal));
        nav.Step(300);

        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void WithoutABake_AgentsWalkStraightThroughEverything()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            agent = NavFixture.Agent(scene, 0, -5);
        }, bake: false);
        var goal = new Vector3(0, 0, 5);

        Assert.True(agent.SetDestination(goal));
        // From z = -5 to z = 5 in a straight line, the wall between them ignored.
        Assert.Equal(10f, agent.RemainingDistance, 4);
        float maxOffLine = 0;
        for (int i = 0; i < 600 && agent.RemainingDistance > 0; i++)
        {
            nav.Step();
            maxOffLine = MathF.Max(maxOffLine, MathF.Abs(agent.Transform.Position.X));
        }

        // Start and goal both have x = 0, so any sideways motion at all would be a detour.
        Assert.Equal(0f, maxOffLine);
        Assert.True(NavFixture.Flat(agent.Transform.Position, goal) < 1e-3f);
    }

    [Fact]
    public void PlanningAndWalking_AfterWarmUp_AllocateNothing()
    {
        var agents = new List<NavAgent>();
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, WallSize);
            NavFixture.Wall(scene, -8, 8, new Vector3(6, 3, 0.5f), 40);
            // Ten columns and ten rows, x -15 to 12 and z -15 to -4.2, so the whole crowd starts
            // on the near side of the wall.
            for (int i = 0; i < 100; i++) agents.Add(NavFixture.Agent(scene, -15 + (i % 10) * 3, -15 + (i / 10) * 1.2f));
        });
        var chaser = agents[0];
        var behind = new Vector3(0, 0, 6);
        var near = new Vector3(-12, 0, -17);
        // One round gives new destinations to all agents and advances navigation once. The chaser
        // swings between a point behind the wall, which needs a search, and one on its own side.
        void Round(int n)
        {
            for (int i = 0; i < n; i++)
            {
                chaser.SetDestination(i % 2 == 0 ? behind : near);
                // The goals move 0.3 in x from one round to the next, and the remainder applies to
                // 0.2 * a, which spreads z from 12 to just under 15.
                for (int a = 1; a < agents.Count; a++) agents[a].SetDestination(new Vector3(-5 + 0.3f * i, 0, 12 + 0.2f * a % 3));
                // Advances navigation directly rather than through a scene step, so that
                // allocations in physics or other systems are not counted here.
                nav.Nav.Advance(NavFixture.Dt);
            }
        }
        // The first rounds let buffers grow to the size they need and the code be compiled, so
        // that neither falls into the measured part.
        Round(20);
        long searches = nav.Nav.PathSearches;

        // Counts this thread's allocations, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Half of the 40 rounds send the chaser behind the wall. Without this check a zero could
        // mean that no search had run at all.
        Assert.True(nav.Nav.PathSearches - searches >= 20, "the measured rounds must include grid searches");
        Assert.Equal(0, allocated);
    }
}
