using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

/// <summary>What an agent's destination reads back before, during and after a walk: the arrival tests of callers compare it with the agent's feet.</summary>
public class AgentDestinationTests
{
    readonly HeadlessHost host;

    public AgentDestinationTests()
    {
        Runtime.Reset();
        host = Host();
        Floor();
    }

    [Fact]
    public void AnAgentNeverSentAnywhereIsAtItsDestination()
    {
        NavMeshAgent? agent = null;
        Make("Enemy", new Vector3(2f, 0f, 3f), go => agent = go.AddComponent<NavMeshAgent>());
        host.Step(2);
        Assert.Equal(0f, Vector3.Distance(agent!.destination, agent.transform.position), 3);
    }

    [Fact]
    public void AfterArrivalTheDestinationIsTheReachedPointNotTheRaisedTarget()
    {
        NavMeshAgent? agent = null;
        Make("Enemy", new Vector3(0f, 0f, -4f), go => agent = go.AddComponent<NavMeshAgent>());
        // A target a metre above the floor, as the centre of a standing player is.
        agent!.SetDestination(new Vector3(0f, 1f, 4f));
        host.StepSeconds(5f);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.destination.Y, 2);
        Assert.True(Vector3.Distance(agent.destination, agent.transform.position) < 0.05f, $"destination {agent.destination}, at {agent.transform.position}");

        // Put somewhere else with no path, it is going nowhere: its destination is where it stands.
        agent.Warp(new Vector3(3f, 0f, 0f));
        Assert.Equal(0f, Vector3.Distance(agent.destination, agent.transform.position), 3);
        agent.SetDestination(new Vector3(-3f, 0f, 0f));
        agent.ResetPath();
        Assert.Equal(0f, Vector3.Distance(agent.destination, agent.transform.position), 3);
    }
}
