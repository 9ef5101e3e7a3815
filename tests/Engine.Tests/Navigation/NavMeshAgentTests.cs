/*
 * Moves agents over game time and checks speed, arrival, disabling and mutual avoidance. Agent
 * builds each one at a given place; the tests then set a destination, advance the host and read
 * the transform.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : HostTest
{
    static NavMeshAgent Agent(Vector3 at, float speed = 2f, float stopping = 0f)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.stoppingDistance = stopping;
        return agent;
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1.5f, 8.5f)]
    public void An_agent_walks_at_its_speed_and_stops_at_its_stopping_distance(float stopping, float arrivalZ)
    {
        var agent = Agent(new Vector3(0, 1, 0), 2f, stopping);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 10)));
        Assert.True(agent.hasPath);
        Host.AdvanceSeconds(1f);
        // One second at speed 2 should reach about z = 2, leaving 8 of the 10 units; the margin
        // allows for starting up and for frame steps.
        Assert.InRange(agent.transform.position.Z, 1.8f, 2.2f);
        // The destination has height 0, but the agent keeps the height it was placed at.
        Assert.Equal(1f, agent.transform.position.Y);
        Assert.InRange(agent.remainingDistance, 7.8f, 8.2f);
        Assert.True(Rotation.Angle(agent.transform.rotation, Quaternion.Identity) < 1f);

        Host.AdvanceSeconds(6f);
        // Stops short by the stopping distance: 10 - 1.5 = 8.5. The path is kept after arrival,
        // with zero velocity.
        Assert.Equal(arrivalZ, agent.transform.position.Z, 3);
        Assert.Equal(stopping, agent.remainingDistance, 3);
        Assert.True(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void A_disabled_agent_stands_still_loses_its_path_and_refuses_destinations()
    {
        var agent = Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(10, 0, 0));
        Host.AdvanceSeconds(0.5f);
        agent.enabled = false;
        var stop = agent.transform.position;
        Assert.False(agent.hasPath);
        using var log = Debug.Capture();
        // While disabled, the agent refuses with false and a logged error, and nothing is
        // remembered for later; a new destination is needed after enabling.
        Assert.False(agent.SetDestination(new Vector3(-10, 0, 0)));
        Assert.True(log.Contains(LogType.Error, "SetDestination"));
        Host.AdvanceSeconds(1f);
        Assert.Equal(stop, agent.transform.position);

        agent.enabled = true;
        Assert.True(agent.SetDestination(new Vector3(-10, 0, 0)));
        Host.AdvanceSeconds(1f);
        Assert.True(agent.transform.position.X < stop.X - 1f);
    }

    [Fact]
    public void Agents_sent_to_one_point_end_up_apart()
    {
        // Starts six agents one unit apart, from x = -3 to 2.
        var agents = Enumerable.Range(0, 6).Select(i => Agent(new Vector3(i - 3, 0, -5), 3f)).ToList();
        foreach (var a in agents)
            a.SetDestination(Vector3.Zero);
        Host.AdvanceSeconds(8f);
        for (var i = 0; i < agents.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never an agent with itself.
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].transform.position, agents[j].transform.position) > 0.5f);
        }

        // Being apart is not enough: they must also have gathered near the shared point.
        Assert.All(agents, a => Assert.True(a.remainingDistance < 3f));
    }
}
