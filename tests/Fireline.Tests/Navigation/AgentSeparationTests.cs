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
}
