/*
 * Loads one level text holding a floor, a motor-driven door, a trigger, a player and an enemy
 * agent, and checks both the bound fields and the behaviour. The values are read first, then a
 * headless host steps the scene: two seconds for the door to swing to its limit, six more for the
 * agent to walk. The agent gets its destination between those two runs, so the whole walk falls in
 * the second.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;

/// <summary>The physics components as a level file writes them.</summary>
public class SceneFileTests
{
    public SceneFileTests() => Runtime.Reset();

    [Fact]
    public void LevelFileBindsBodiesHingesTriggersAndAgents()
    {
        // ThrowIfErrors comes before any lookup, so load errors surface here rather than as a
        // missing object or a wrong value later.
        SceneManager.LoadSceneFromText("""
            objects:
              - name: Floor
                position: [0, -0.5, 0]
                scale: [20, 1, 20]
                components:
                  BoxCollider: {}
              - name: Door
                position: [0.5, 1, 3]
                components:
                  BoxCollider: {size: [1, 2, 0.05]}
                  Rigidbody: {mass: 12, constraints: FreezePositionY}
                  HingeJoint:
                    anchor: [-0.5, 0, 0]
                    axis: [0, 1, 0]
                    useLimits: true
                    limits: {min: 0, max: 80}
                    useMotor: true
                    motor: {targetVelocity: 90, force: 150, freeSpin: false}
              - name: Exit
                position: [0, 1, -6]
                components:
                  BoxCollider: {size: [4, 2, 1], isTrigger: true}
              - name: Player
                tag: Player
                position: [0, 1, 0]
                components:
                  CharacterController: {height: 1.8, radius: 0.4, stepOffset: 0.25, slopeLimit: 40}
              - name: Enemy
                position: [4, 0, -4]
                components:
                  CapsuleCollider: {center: [0, 1, 0], height: 2, radius: 0.4, direction: 1}
                  NavMeshAgent: {speed: 2.5, stoppingDistance: 1, angularSpeed: 200}
            """).ThrowIfErrors();

        var door = GameObject.Find("Door")!;
        var hinge = door.GetComponent<HingeJoint>()!;
        Assert.Equal(80f, hinge.limits.max);
        Assert.Equal(150f, hinge.motor.force);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, door.GetComponent<Rigidbody>()!.constraints);
        var cc = GameObject.Find("Player")!.GetComponent<CharacterController>()!;
        Assert.Equal(0.25f, cc.stepOffset);
        Assert.True(GameObject.Find("Exit")!.GetComponent<BoxCollider>()!.isTrigger);
        var agent = GameObject.Find("Enemy")!.GetComponent<NavMeshAgent>()!;
        Assert.Equal(2.5f, agent.speed);

        var host = Host();
        host.StepSeconds(2f);
        // The motor turns at 90 degrees a second against a limit of 80, so two seconds leave time
        // to reach the stop and rest there.
        Assert.InRange(hinge.angle, 79f, 81f);
        // The floor scaled by its transform is 20 m wide: the agent walks across it.
        agent.SetDestination(new Vector3(-5f, 0f, -4f));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        host.StepSeconds(6f);
        // The walk is 9 m and the agent stops 1 m short; 8 m at 2.5 m/s take about 3.2 s, well
        // inside the six.
        Assert.InRange(Vector3.Distance(agent.transform.position, new Vector3(-5f, 0f, -4f)), 0.5f, 1.1f);
    }
}
