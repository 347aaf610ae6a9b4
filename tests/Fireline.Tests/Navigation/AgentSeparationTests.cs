using System.Numerics;
using Fireline.Engine.Navigation;

namespace Fireline.Tests.Navigation;

public sealed class AgentSeparationTests
{
    static float WorstOverlap(List<NavAgent> agents)
    {
        float worst = 0;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
            {
                float gap = NavFixture.Flat(agents[i].Transform.Position, agents[j].Transform.Position);
                worst = MathF.Max(worst, agents[i].Radius + agents[j].Radius - gap);
            }
        return worst;
    }

    [Fact]
    public void TwoAgentsSentToOnePoint_EndSideBySideWithoutOverlapping()
    {
        var agents = new List<NavAgent>();
        var goal = new Vector3(2, 0, 3);
        var nav = new NavFixture(scene =>
        {
            agents.Add(NavFixture.Agent(scene, -6, 3, "a"));
            agents.Add(NavFixture.Agent(scene, 8, 2, "b"));
        });
        foreach (var a in agents) a.SetDestination(goal);

        for (int frame = 0; frame < 400; frame++)
        {
            nav.Step();
            Assert.True(WorstOverlap(agents) < 1e-3f, $"overlapping at frame {frame}");
        }
        foreach (var a in agents) Assert.True(NavFixture.Flat(a.Transform.Position, goal) < 1.01f);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(-13.3f, 7.9f, false)]  // negative cells of the hash
    [InlineData(0f, -1.2f, true)]      // packed against a wall
    public void Crowd_OnOneSpot_SpreadsOutAndStaysOnTheGrid(float x, float z, bool wall)
    {
        var agents = new List<NavAgent>();
        var nav = new NavFixture(scene =>
        {
            if (wall) NavFixture.Wall(scene, 0, 0, new Vector3(10, 3, 0.5f));
            var rng = new Random(7);
            for (int i = 0; i < 30; i++)
                agents.Add(NavFixture.Agent(scene, x + (float)rng.NextDouble() * 0.5f, z - (float)rng.NextDouble() * 0.3f, "a" + i));
        });
        // Two pairs start on exactly the same spot.
        agents[1].Transform.Position = agents[0].Transform.Position;
        agents[3].Transform.Position = agents[2].Transform.Position;
        float before = WorstOverlap(agents);

        for (int frame = 0; frame < 240; frame++)
        {
            nav.Step();
            foreach (var a in agents) Assert.True(nav.Nav.IsWalkable(a.Transform.Position), $"{a.Owner.Name} pushed off the grid at frame {frame}");
        }

        Assert.True(before > 0.9f);
        Assert.True(WorstOverlap(agents) < 0.05f, $"still overlapping by {WorstOverlap(agents)}");
    }

    [Fact]
    public void LowerPriorityNumber_IsNotPushedByAHigherOne()
    {
        NavAgent leader = null!, follower = null!;
        var nav = new NavFixture(scene =>
        {
            leader = NavFixture.Agent(scene, 0, 0, "leader");
            follower = NavFixture.Agent(scene, 0.7f, 0, "follower");
            leader.AvoidancePriority = 0;
        });
        // The first frame already separated them; put them back on top of each other.
        leader.Transform.Position = new Vector3(0, 1, 0);
        follower.Transform.Position = new Vector3(0.7f, 1, 0);

        nav.Step();

        Assert.Equal(new Vector3(0, 1, 0), leader.Transform.Position);
        Assert.Equal(1f, follower.Transform.Position.X, 4);
    }

    /// <summary>
    /// A packed crowd is sorted into cells, a scattered one hashed into buckets; the two must push everyone to the
    /// same place to the last bit, frame after frame, crowding in on one point (with two agents on one spot, others
    /// on the negative side of the origin, priorities mixed), or the games would part.
    /// </summary>
    // The third crowd starts piled on a spot so small that a row of cells holds more agents than one pass takes; the
    // fourth shares one priority (every push halved); the last two read the rows four agents at a time.
    [Theory]
    [InlineData(1, 120, 9f, true, false)]
    [InlineData(2, 120, 9f, true, false)]
    [InlineData(3, 240, 1.5f, true, false)]
    [InlineData(4, 120, 9f, false, false)]
    [InlineData(5, 120, 9f, true, true)]
    [InlineData(6, 120, 9f, false, true)]
    public void SortedCells_PushExactlyAsHashedBuckets(int seed, int count, float spread, bool mixedPriorities, bool narrowRows)
    {
        var sortedRun = Crowd(seed, count, spread, alwaysHash: false, out var sortedAgents, mixedPriorities);
        sortedRun.Nav.Separation.NarrowRows = narrowRows;
        var hashedRun = Crowd(seed, count, spread, alwaysHash: true, out var hashedAgents, mixedPriorities);
        int sortedFrames = 0, overlapping = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            sortedRun.Step();
            hashedRun.Step();
            var sorting = sortedRun.Nav.Separation;
            Assert.False(hashedRun.Nav.Separation.LastRunSorted);
            Assert.Equal(hashedRun.Nav.Separation.LastOverlaps, sorting.LastOverlaps);
            if (sorting.LastRunSorted) sortedFrames++;
            overlapping += sorting.LastOverlaps;
            for (int i = 0; i < sortedAgents.Count; i++)
            {
                Vector3 hashed = hashedAgents[i].Transform.Position, sorted = sortedAgents[i].Transform.Position;
                Assert.True(Bits(hashed) == Bits(sorted), $"frame {frame}, agent {i}: {sorted}, not {hashed}");
            }
        }
        // The comparison means something only if the cells were taken and the crowd pressed together.
        Assert.Equal(150, sortedFrames);
        Assert.True(overlapping > 150 * 20, $"only {overlapping} overlapping pairs");
    }

    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    static NavFixture Crowd(int seed, int count, float spread, bool alwaysHash, out List<NavAgent> agents, bool mixedPriorities = true)
    {
        var list = new List<NavAgent>();
        var rng = new Random(seed);
        var nav = new NavFixture(scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var a = NavFixture.Agent(scene, -2f + rng.NextSingle() * spread, -6f + rng.NextSingle() * spread, "a" + i);
                int priority = 40 + rng.Next(3) * 10;
                if (mixedPriorities) a.AvoidancePriority = priority;
                list.Add(a);
            }
        });
        nav.Nav.Separation.AlwaysHash = alwaysHash;
        list[1].Transform.Position = list[0].Transform.Position;
        foreach (var a in list) a.SetDestination(new Vector3(1, 0, -1));
        agents = list;
        return nav;
    }

    [Fact]
    public void CrowdThatPacksTogetherInPlay_StartsSortingWithoutAllocating()
    {
        long first = PackTogether();
        if (first == 0) return;
        // Under load the runtime's one-off work (tiered compilation, a timer's first tick) lands on this thread now and
        // then. The crowd is seeded and stepped at a fixed time, so bytes of its own come back in every run of it: the
        // same crowd once more must then allocate again.
        long again = PackTogether();
        Assert.True(again == 0, $"{again} bytes allocated while the crowd packed together; the run before: {first}");
    }

    /// <summary>Steps a crowd until it packs together and sorts, and 30 frames more; gives the bytes those frames allocated.</summary>
    static long PackTogether()
    {
        var agents = new List<NavAgent>();
        var rng = new Random(5);
        var nav = new NavFixture(scene =>
        {
            for (int i = 0; i < 60; i++)
                agents.Add(NavFixture.Agent(scene, -18f + rng.NextSingle() * 36f, -18f + rng.NextSingle() * 36f, "a" + i));
        });
        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 0));
        nav.Step(2);
        Assert.False(nav.Nav.Separation.LastRunSorted);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        while (!nav.Nav.Separation.LastRunSorted && frames < 1200)
        {
            nav.Step();
            frames++;
        }
        nav.Step(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(nav.Nav.Separation.LastRunSorted, "the crowd never packed together");
        return allocated;
    }
}
