/*
 * Drives NavAgent through short simulated scenes and checks where it ends up, how fast it moves,
 * which way it faces and what it reports about its path. Most tests build a NavFixture, whose
 * callback adds walls and agents before the walkable grid is baked, then call SetDestination, Move
 * or Warp on the agent and advance frames with Step. Move, Warp and the path properties take
 * effect at once, while walking and turning need frames. The last tests compare TurnTowards and
 * Unit bit for bit with the plain quaternion routines, over seeded random input so that a failure
 * repeats.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;

namespace Fireline.Tests.Navigation;

public sealed class NavAgentTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(1.5f)]
    [InlineData(4f)]
    public void Walk_HaltsWithinTheStoppingDistanceAndStaysThere(float stopping)
    {
        // Assigned inside the build callback, which runs while the fixture is being constructed,
        // so the null is gone before the first use below.
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            agent = NavFixture.Agent(scene, -10, 2);
            agent.StoppingDistance = stopping;
        });
        var goal = new Vector3(8, 0, 2);

        agent.SetDestination(goal);
        // Scripts compare these in the same frame, before the agent has moved.
        Assert.Equal(18f, agent.RemainingDistance, 4);
        // The 18 units from x = -10 to x = 8 exceed even the largest stopping distance tried, 4,
        // so every case starts out as not yet arrived.
        Assert.True(agent.RemainingDistance > agent.StoppingDistance);

        // Ten seconds at sixty frames a second. At the default speed of 3.5 the 18 units take a
        // little over five, so the agent has long been at rest when its position is taken.
        nav.Step(600);
        var stoppedAt = agent.Transform.Position;
        for (int f = 0; f < 30; f++)
        {
            // Scripts that chase set the same destination every frame; that must not undo the stop.
            agent.SetDestination(goal);
            // Read between SetDestination and the next frame, so the fresh destination must
            // already report arrival. For a stopping distance of 0 this asks for no rounding
            // residue at all: the remaining distance may not be even slightly above 0.
            Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"remaining {agent.RemainingDistance}");
            nav.Step(1);
        }

        // Compared exactly, since a tolerance would hide a slow creep over the thirty repeated
        // requests.
        Assert.Equal(stoppedAt, agent.Transform.Position);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        // The upper bound alone would pass for an agent that walked on to the goal; this pins the
        // halt to the stopping distance itself.
        Assert.Equal(stopping, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Arriving does not drop the path, so a script has to detect arrival from the distances
        // and not from HasPath.
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void Walk_GainsSpeedAtTheAccelerationUpToTheTopSpeed()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            agent = NavFixture.Agent(scene, -18, 0);
            agent.Speed = 4;
            agent.Acceleration = 6;
        });
        agent.SetDestination(new Vector3(18, 0, 0));

        nav.Step();
        // One frame from rest adds acceleration times frame time: 6 / 60 = 0.1 units per second.
        Assert.Equal(6f * NavFixture.Dt, agent.Velocity.Length(), 3);
        nav.Step(29);
        // Thirty frames in, half a second at 6 gives 3, still under the top speed.
        Assert.Equal(3f, agent.Velocity.Length(), 2);
        nav.Step(30);
        // A full second at 6 would give 6, so the cap of 4 is what holds here. The 36 unit walk is
        // long enough that braking has not begun.
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Velocity.Y);
        Assert.True(agent.Velocity.X > 0);
    }

    [Fact]
    public void Walk_SlowsDownOnTheLastStretchAndStopsOnTheSpot()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            agent = NavFixture.Agent(scene, 0, 0);
            agent.Speed = 3.5f;
            agent.Acceleration = 8f;
        });
        agent.SetDestination(new Vector3(6, 0, 0));

        // Tracks the largest x because an agent that overshot and came back would still end at 6.
        // The -1 marks the speed as not yet sampled.
        float furthest = 0, speedNearEnd = -1;
        for (int i = 0; i < 300; i++)
        {
            nav.Step();
            furthest = MathF.Max(furthest, agent.Transform.Position.X);
            // Takes the speed on the first frame within a quarter unit and keeps it. If no frame
            // ever qualifies, -1 remains and fails the range check below.
            if (speedNearEnd < 0 && agent.RemainingDistance < 0.25f) speedNearEnd = agent.Velocity.Length();
        }

        Assert.Equal(6f, furthest, 4);
        Assert.Equal(6f, agent.Transform.Position.X, 4);
        // Braking at the acceleration rate leaves at most sqrt(2 * 8 * 0.25) = 2 units per second a quarter unit out.
        Assert.InRange(speedNearEnd, 0.01f, 2.2f);
    }

    // A wall along x with its near face at z = 1.8; walkable cells end at z = 1.0 (margin 0.5, whole 0.5 cells).
    [Theory]
    [InlineData(0f, 0.5f, 0f, 0.5f)]      // free
    [InlineData(0f, 3f, 0f, 1f)]          // straight into the wall: stops at the margin
    [InlineData(2f, 3f, 2f, 1f)]          // slanting into it: slides along it to the right
    [InlineData(-3f, 1.2f, -3f, 1f)]      // and to the left
    [InlineData(0f, -4f, 0f, -4f)]        // away from it
    [InlineData(-40f, 0f, -20f, 0f)]      // off the baked bounds: stops at their edge
    [InlineData(6f, 3f, 6f, 1f)]          // past the wall's end the margin still holds while level with it
    public void Move_SlidesAlongWallsAndStaysOnTheGrid(float dx, float dz, float expectX, float expectZ)
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            // The wall spans x = -8 to 8, so the slides that end at x = 2, -3 and 6 all finish in
            // front of it.
            NavFixture.Wall(scene, 0, 2, new Vector3(16, 3, 0.4f));
            agent = NavFixture.Agent(scene, 0, 0);
        });

        // The upward 5 must be ignored: the height is checked below to be still the 1 at which the
        // fixture places agents.
        agent.Move(new Vector3(dx, 5, dz));

        var p = agent.Transform.Position;
        Assert.True(nav.Nav.IsWalkable(p), $"left the walkable area: {p}");
        Assert.Equal(expectX, p.X, 2);
        Assert.Equal(expectZ, p.Z, 2);
        Assert.Equal(1f, p.Y);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void Move_RepeatedlyAgainstATurnedWall_ProgressesAlongIt(float yaw)
    {
        NavAgent agent = null!;
        var size = new Vector3(30, 3, 0.4f);
        // The wall's own axes on the ground: along runs down its length and normal points through
        // its thickness, both turned by the same yaw as the box.
        var along = Vector3.Transform(Vector3.UnitX, Rotations.Yaw(yaw));
        var normal = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw));
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 0, 0, size, yaw);
            // Starts 3 units before the wall's middle and 1.5 units out on the side that normal
            // points away from, so a push along normal heads into the wall. With 15 units of wall
            // either way, the slide cannot reach an end.
            agent = NavFixture.Agent(scene, -3 * along.X - 1.5f * normal.X, -3 * along.Z - 1.5f * normal.Z);
        });
        var start = agent.Transform.Position;

        // Pushing into the wall at 45 degrees, a tenth of a unit at a time, for 6 units of input.
        var step = Vector3.Normalize(along + normal) * 0.1f;
        for (int i = 0; i < 60; i++)
        {
            agent.Move(step);
            Assert.True(nav.Nav.IsWalkable(agent.Transform.Position));
            // Measured to the turned box itself and not to grid cells, so it catches a blocked
            // area that was rasterized too thin. The small allowance is for float rounding.
            Assert.True(NavFixture.DistanceToWall(agent.Transform.Position, 0, 0, size, yaw) >= nav.Nav.AgentRadius - 1e-3f);
        }

        float progress = Vector3.Dot(agent.Transform.Position - start, along);
        // 4.24 units of the input run along the wall; a staircase edge may hold some of it back.
        Assert.True(progress > 3f, $"only {progress} along the wall");
    }

    [Fact]
    public void Move_KeepsThePathAndAddsToTheWalk()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, 0));
        agent.SetDestination(new Vector3(0, 0, 10));

        agent.Move(new Vector3(0, 0, 2));

        Assert.Equal(2f, agent.Transform.Position.Z, 5);
        Assert.True(agent.HasPath);
        // The distance follows the move without a frame in between: 10 - 2 = 8.
        Assert.Equal(8f, agent.RemainingDistance, 4);
    }

    [Fact]
    public void DisabledAgent_NeitherPlansNorMovesNorIsPushed()
    {
        NavAgent agent = null!, other = null!;
        var nav = new NavFixture(scene =>
        {
            agent = NavFixture.Agent(scene, 0, 0);
            other = NavFixture.Agent(scene, 5, 0, "other");
        });
        agent.SetDestination(new Vector3(10, 0, 0));
        nav.Step(20);
        var at = agent.Transform.Position;
        // Taken after the first plan, so that any planning done while the agent is disabled shows
        // up as a higher count.
        long planned = nav.Nav.PathsPlanned;

        agent.Enabled = false;
        // Disabling drops the path immediately, before any frame runs.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        Assert.False(agent.SetDestination(new Vector3(-10, 0, 0)));
        agent.Move(new Vector3(3, 0, 3));
        // Another agent standing right on it does not push it either.
        other.Warp(at + new Vector3(0.2f, 0, 0));
        nav.Step(60);

        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(planned, nav.Nav.PathsPlanned);

        agent.Enabled = true;
        // The old walk is gone, so a new destination is needed; it lies the opposite way, which
        // makes a single frame enough to see that the agent obeys it.
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 0)));
        nav.Step();
        Assert.True(agent.Transform.Position.X < at.X);
    }

    [Fact]
    public void AgentOnAnInactiveObject_DoesNothingAndStandsWhenBackOn()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        nav.Step(10);
        var at = agent.Transform.Position;

        agent.Owner.SetActive(false);
        Assert.False(agent.SetDestination(new Vector3(0, 0, 10)));
        agent.Move(Vector3.One);
        nav.Step(30);
        Assert.Equal(at, agent.Transform.Position);

        agent.Owner.SetActive(true);
        // Half a second is ample for a remembered walk to show, so standing still proves that
        // switching the object back on does not resume it.
        nav.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UpdateRotation_TurnsTowardTheMotionAtTheAngularSpeed(bool update)
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            agent = NavFixture.Agent(scene, -10, 0);
            agent.AngularSpeed = 90;
            agent.UpdateRotation = update;
        });
        // Facing +z, walking +x: a quarter turn.
        agent.SetDestination(new Vector3(10, 0, 0));

        nav.Step();
        float afterOne = Rotations.Angle(Quaternion.Identity, agent.Transform.Rotation);
        // Two seconds in total at 90 degrees per second allow 180 degrees, twice the quarter turn
        // needed, so the agent must also stop turning once it faces its motion.
        nav.Step(119);

        if (update)
        {
            Assert.Equal(90f * NavFixture.Dt, afterOne, 2);
            Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
            // The cross product of two parallel vectors is zero, so this checks that the turn
            // added no pitch or roll.
            Assert.Equal(0f, Vector3.Cross(agent.Transform.Up, Vector3.UnitY).Length(), 4);
        }
        else
        {
            Assert.Equal(0f, afterOne);
            Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        }
    }

    [Fact]
    public void Warp_IntoAWall_PlacesTheAgentOnTheNearestWalkablePointWithoutAPath()
    {
        NavAgent agent = null!;
        var nav = new NavFixture(scene =>
        {
            NavFixture.Wall(scene, 5, 0, new Vector3(2, 3, 2));
            agent = NavFixture.Agent(scene, 0, 0);
        });
        agent.SetDestination(new Vector3(-8, 0, 0));
        nav.Step(5);

        // The wall covers x = 4 to 6, and its nearest face to the point is the one at x = 6. The
        // 0.5 margin moves the exit to 6.5, and rounding out to whole cells can carry it to 7,
        // hence the range below.
        Assert.True(agent.Warp(new Vector3(5.8f, 2, 0.1f)));

        var p = agent.Transform.Position;
        Assert.False(agent.HasPath);
        Assert.True(nav.Nav.IsWalkable(p));
        // The height comes from the requested point, not from the agent's former height of 1 or
        // the ground.
        Assert.Equal(2f, p.Y);
        Assert.InRange(p.X, 6.5f, 7.01f);
        Assert.Equal(0.1f, p.Z, 4);
        nav.Step(10);
        // The walk to x = -8 was under way before the warp and must not pick up again.
        Assert.Equal(p, agent.Transform.Position);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Settings_RejectNegativeOrNonFiniteValues(float bad)
    {
        // No scene is needed, because the setters check their values on their own.
        var agent = new NavAgent();
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Acceleration = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.AngularSpeed = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.StoppingDistance = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Radius = bad);
        // A rejected value leaves the previous one in place, here the default.
        Assert.Equal(3.5f, agent.Speed);
    }

    // Turns around and at the limit, the limits an agent's turn rate and frame give and a few beyond them.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(9f)]
    [InlineData(45f)]
    [InlineData(179.5f)]
    [InlineData(360f)]
    [InlineData(700f)]
    public void TurnTowards_GivesTheFullTurnsRotationToTheBit(float maxDegrees)
    {
        NavAgent agent = null!;
        _ = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, 0));
        var random = new GameRandom(17);
        for (int i = 0; i < 20000; i++)
        {
            var from = Rotations.Yaw(random.Range(-360f, 360f));
            // Apart by about the limit (a hair either side of it), well within it, or anything.
            float apart = (i % 3) switch
            {
                0 => maxDegrees * (1f + random.Range(-2e-3f, 2e-3f)),
                1 => random.Range(0f, maxDegrees),
                _ => random.Range(-180f, 180f),
            };
            var to = from * Rotations.Yaw(apart);
            // Every seventh target is tilted as well, so the turn is not purely about the vertical
            // axis.
            if (i % 7 == 0) to = Rotations.FromEuler(random.Range(-40f, 40f), random.Range(0f, 360f), random.Range(-40f, 40f));
            var expected = Rotations.RotateTowards(from, to, maxDegrees);
            var turned = agent.TurnTowards(from, to, maxDegrees);
            Assert.True(Bits(expected) == Bits(turned), $"from {from} to {to} by {maxDegrees}: {turned}, not {expected}");
        }
    }

    [Fact]
    public void TurnTowards_FollowsAChangedTurnRate()
    {
        // One agent whose limit changes from call to call (a new turn rate, a longer frame): the marked cosine must
        // follow it, or a turn beyond the new limit would end on the facing.
        NavAgent agent = null!;
        _ = new NavFixture(scene => agent = NavFixture.Agent(scene, 0, 0));
        // The turn asked for is 30 degrees, so 45 and 180 complete it while 6 and 1 cut it short.
        // The order makes the agent switch between the two outcomes.
        float[] limits = [45f, 6f, 45f, 1f, 180f, 6f];
        for (int i = 0; i < 600; i++)
        {
            float limit = limits[i % limits.Length];
            var from = Rotations.Yaw(i * 7f);
            var to = from * Rotations.Yaw(30f);
            var turned = agent.TurnTowards(from, to, limit);
            Assert.True(Bits(Rotations.RotateTowards(from, to, limit)) == Bits(turned), $"limit {limit}: {turned}");
        }
    }

    [Fact]
    public void Unit_GivesTheNormalizedRotationToTheBit()
    {
        // Rotations as transforms hold them (most of length exactly 1), a hair off unit length, and far from it.
        var random = new GameRandom(23);
        int unitLength = 0;
        void Check(Quaternion q)
        {
            // Counts inputs whose computed length is exactly 1, so the check at the end can show
            // that this case was well covered.
            if (q.Length() == 1f) unitLength++;
            Assert.True(Bits(Quaternion.Normalize(q)) == Bits(NavAgent.Unit(q)), $"{q}: {NavAgent.Unit(q)}");
        }
        Check(Quaternion.Identity);
        Check(new Quaternion(-0f, -0f, -0f, 1f));
        Check(new Quaternion(0f, 0f, 0f, 0f));
        for (int i = 0; i < 200000; i++)
        {
            var q = (i % 4) switch
            {
                0 => Rotations.Yaw(random.Range(-360f, 360f)),
                1 => FlatLook.Toward(random.Range(-50f, 50f), random.Range(-50f, 50f)),
                2 => Rotations.FromEuler(random.Range(-90f, 90f), random.Range(0f, 360f), random.Range(-90f, 90f)),
                _ => new Quaternion(random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f), random.Range(-2f, 2f)),
            };
            // Each rotation is checked as built and again scaled by up to a millionth, which gives
            // lengths right beside 1.
            Check(q);
            Check(q * (1f + random.Range(-1e-6f, 1e-6f)));
        }
        Assert.True(unitLength > 100000, $"only {unitLength} of exact unit length");
    }

    /// <summary>
    /// Compares raw bits because float equality treats 0 and -0 as the same and NaN as different
    /// from itself, and normalizing a zero quaternion gives NaN.
    /// </summary>
    static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
