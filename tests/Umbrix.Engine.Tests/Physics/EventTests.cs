/*
 * Runs small scenes and compares the trigger and collision callbacks they raise as lines of text.
 * ContactLog components append to one static journal in the order the callbacks arrive, and
 * collision enters also keep their Collision for a look at the contacts. These lists outlive a
 * test, so the constructor clears them along with resetting Runtime. Scenes are built first, then
 * a host is made and stepped, and Squash folds repeated lines where a whole sequence is compared.
 */
using System.Numerics;
using static Umbrix.Engine.Tests.PhysicsFixture;

namespace Umbrix.Engine.Tests;


/// <summary>Writes every physics callback it gets into a shared journal.</summary>
public sealed class ContactLog : MonoBehaviour
{
    /// <summary>
    /// Static, so that both sides of a contact write into one list and their relative order is
    /// kept.
    /// </summary>
    public static readonly List<string> Journal = [];
    public static readonly List<Collision> Collisions = [];

    /// <summary>
    /// Lines read receiver, verb, other object; tests pick out one side by the name a line starts
    /// with.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Journal.Add($"{name} enter {other.name}");
    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{name} stay {other.name}");
    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{name} exit {other.name}");
    protected internal override void OnCollisionEnter(Collision c)
    {
        Journal.Add($"{name} hit {c.collider.name}");
        Collisions.Add(c);
    }
    protected internal override void OnCollisionExit(Collision c) => Journal.Add($"{name} left {c.collider.name}");
}

public class EventTests
{
    public EventTests()
    {
        Runtime.Reset();
        ContactLog.Journal.Clear();
        ContactLog.Collisions.Clear();
    }

    static List<string> Squash(IEnumerable<string> lines)
    {
        // Runs of the same line become one, so "stay" counts do not depend on the step count.
        var r = new List<string>();
        // Only neighbours are folded: enter, stay, stay, exit becomes enter, stay, exit, while a
        // second enter after an exit would still show.
        foreach (var l in lines) if (r.Count == 0 || r[^1] != l) r.Add(l);
        return r;
    }

    [Fact]
    public void BodyPassingThroughATriggerReportsEnterStayExitOnceEachOnBothSides()
    {
        var zone = Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        zone.gameObject.AddComponent<ContactLog>();
        var ball = Ball("Ball", new Vector3(-3f, 0f, 0f), 0.25f, gravity: false);
        ball.gameObject.AddComponent<ContactLog>();
        var host = Host();
        host.Step(1);
        // At 5 units per second for 2 s the ball covers about 10, from x = -3 right through the
        // zone between -1 and 1.
        ball.velocity = new Vector3(5f, 0f, 0f);
        host.StepSeconds(2f);

        var zoneLines = ContactLog.Journal.Where(l => l.StartsWith("Zone")).ToList();
        Assert.Equal(["Zone enter Ball", "Zone stay Ball", "Zone exit Ball"], Squash(zoneLines));
        // Counted on the raw lines, because Squash would hide an enter reported twice in a row.
        Assert.Single(zoneLines, "Zone enter Ball");
        Assert.Single(zoneLines, "Zone exit Ball");
        Assert.Equal(["Ball enter Zone", "Ball stay Zone", "Ball exit Zone"], Squash(ContactLog.Journal.Where(l => l.StartsWith("Ball"))));
        Assert.True(ball.transform.position.X > 3f, "a trigger does not block");
    }

    [Fact]
    public void StaticObjectsInsideATriggerReportNothing()
    {
        Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true).gameObject.AddComponent<ContactLog>();
        // Both boxes carry a log, so a report to either side would fail the test.
        Box("Crate", Vector3.Zero, Vector3.One).gameObject.AddComponent<ContactLog>();
        Host().Step(10);
        Assert.Empty(ContactLog.Journal);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("disable collider")]
    public void LeavingTheWorldInsideATriggerReportsAnExit(string how)
    {
        Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true).gameObject.AddComponent<ContactLog>();
        var ball = Ball("Ball", Vector3.Zero, 0.25f, gravity: false);
        var host = Host();
        host.Step(3);
        Assert.Equal("Zone enter Ball", ContactLog.Journal[0]);
        switch (how)
        {
            case "deactivate": ball.gameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(ball.gameObject); break;
            // Here the object and its body stay active and only the shape goes.
            default: ball.GetComponent<SphereCollider>()!.enabled = false; break;
        }
        host.Step(3);
        // Being the last line, the exit also shows that no stay follows it.
        Assert.Equal("Zone exit Ball", ContactLog.Journal[^1]);
        Assert.Single(ContactLog.Journal, "Zone exit Ball");
    }

    [Fact]
    public void CharacterCapsuleEntersATriggerWhenItMoves()
    {
        Floor();
        Box("Ladder", new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 1f), trigger: true);
        var cc = Capsule(Vector3.Zero);
        cc.gameObject.AddComponent<ContactLog>();
        var host = Host();
        // The capsule covers 6 units in Z; the ladder ends at 3.5, so even its trailing side gets
        // clear and the exit can come.
        for (int i = 0; i < 60; i++)
        {
            cc.Move(new Vector3(0f, -0.01f, 0.1f));
            host.Step(1);
        }
        Assert.Equal(["Player enter Ladder", "Player stay Ladder", "Player exit Ladder"], Squash(ContactLog.Journal));
    }

    [Fact]
    public void CollisionEnterAndExitCarryTheOtherColliderAndContactPoint()
    {
        Floor().gameObject.AddComponent<ContactLog>();
        var box = DynamicBox("Crate", new Vector3(1f, 2f, 0f), Vector3.One);
        box.gameObject.AddComponent<ContactLog>();
        var host = Host();
        host.StepSeconds(2f);
        // Distinct folds repeated hits, but a "left" line would still fail this, so the crate must
        // not lose contact while it lands.
        Assert.Equal(["Floor hit Crate", "Crate hit Floor"], ContactLog.Journal.Distinct());
        // Each Collision names the other side, so the one naming Floor is the one the crate
        // received.
        var onCrate = ContactLog.Collisions.Single(c => c.collider.name == "Floor");
        Assert.InRange(onCrate.contacts[0].point.Y, -0.05f, 0.05f);
        // The crate spans x from 0.5 to 1.5, with 0.05 of tolerance at each end.
        Assert.InRange(onCrate.contacts[0].point.X, 0.45f, 1.55f);
        Assert.True(onCrate.contacts[0].normal.Y > 0.9f, "the crate's contact normal points up, out of the floor");

        // Made kinematic before it is lifted, so it stays up and does not fall back onto the
        // floor.
        box.isKinematic = true;
        box.transform.position = new Vector3(1f, 5f, 0f);
        host.Step(3);
        Assert.Contains("Crate left Floor", ContactLog.Journal);
        Assert.Contains("Floor left Crate", ContactLog.Journal);
    }

    [Fact]
    public void EventsComeInAStableOrder()
    {
        List<string> Run()
        {
            // The constructor runs once per test, so the second run has to clear the state itself.
            Runtime.Reset();
            ContactLog.Journal.Clear();
            Box("Zone", Vector3.Zero, new Vector3(6f, 2f, 2f), trigger: true).gameObject.AddComponent<ContactLog>();
            // The balls start at x = -1.5, -0.5, 0.5 and 1.5, all inside the zone, so their enters
            // compete for order from the start.
            for (int i = 0; i < 4; i++) Ball("Ball" + i, new Vector3(-1.5f + i, 0f, 0f), 0.2f, gravity: false);
            Host().Step(3);
            // Returns a copy; the static list itself would be emptied by the next run and the
            // comparison would match it with itself.
            return [.. ContactLog.Journal];
        }
        var first = Run();
        Assert.Equal(["Zone enter Ball0", "Zone enter Ball1", "Zone enter Ball2", "Zone enter Ball3"], first.Take(4));
        Assert.Equal(first, Run());
    }
}
