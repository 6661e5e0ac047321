/*
 * Checks what Object.Instantiate makes of a template: which references are re-pointed, which
 * fields carry over, when the copy wakes and where it is parented. Linker is the probe component,
 * with references inward, to itself and outward, a list, a nested plain object, an event list and
 * fields that are not serialized. Its Awake notes whether childRef was already set, which lets a
 * test see whether wiring came before waking. Each test resets the runtime first, because game
 * objects live in engine-wide state.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

[Serializable]
public sealed class Definition
{
    public string title = "";
    public GameObject? icon;
}

public sealed class Linker : MonoBehaviour
{
    public GameObject? childRef;
    public Linker? self;
    public GameObject? outside;
    public List<Transform> parts = [];
    public Definition definition = new();
    public EventList onUse = new();
    [SerializeField] int secret;
    /// <summary>
    /// Private without SerializeField, so a copy starts at 0 instead of the template's value;
    /// alsoRuntime is public but NonSerialized leads to the same result.
    /// </summary>
    int runtimeOnly;
    [NonSerialized] public int alsoRuntime;
    public bool awakeSawRef;

    public int Secret { get => secret; set => secret = value; }
    public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }

    /// <summary>
    /// On an active template this runs inside AddComponent, before a test can assign childRef, and
    /// leaves false; a true on the copy therefore comes from the copy's own Awake.
    /// </summary>
    protected internal override void Awake() => awakeSawRef = childRef != null;
}

public class InstantiateTests
{
    public InstantiateTests() => Runtime.Reset();

    [Fact]
    public void A_copy_re_points_references_inside_itself_and_keeps_those_outside()
    {
        var outside = new GameObject("world");
        var template = new GameObject("door");
        var hinge = new GameObject("hinge");
        hinge.transform.SetParent(template.transform);
        hinge.transform.localPosition = new Vector3(0.5f, 0, 0);
        var l = template.AddComponent<Linker>();
        l.childRef = hinge;
        l.self = l;
        l.outside = outside;
        l.parts.Add(hinge.transform);
        l.definition = new Definition { title = "Door", icon = hinge };
        l.onUse.calls.Add(new EventCall { target = hinge, component = "GameObject", method = "SetActive" });
        l.Secret = 7;
        l.RuntimeOnly = 9;
        l.alsoRuntime = 11;

        var copy = Object.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cl = copy.GetComponent<Linker>()!;
        var copyHinge = copy.transform.GetChild(0).gameObject;

        Assert.Equal("door(Clone)", copy.name);
        Assert.NotSame(hinge, copyHinge);
        Assert.Same(copyHinge, cl.childRef);
        Assert.Same(cl, cl.self);
        Assert.Same(outside, cl.outside);
        Assert.Same(copyHinge.transform, cl.parts.Single());
        Assert.NotSame(l.definition, cl.definition);
        Assert.Same(copyHinge, cl.definition.icon);
        Assert.Same(copyHinge, cl.onUse.calls[0].target);
        Assert.Equal(7, cl.Secret);
        Assert.Equal(0, cl.RuntimeOnly);
        Assert.Equal(0, cl.alsoRuntime);
        Assert.True(cl.awakeSawRef, "Awake ran before the references were wired");
        // The hinge keeps its local offset of 0.5 under the copy's root at x 10, giving 10.5 in
        // the world.
        Assert.Equal(new Vector3(10.5f, 0, 0), copyHinge.transform.position);

        // Emptying the copy's list must leave the template's single entry, which shows that the
        // list itself was duplicated and not shared.
        cl.parts.Clear();
        Assert.Single(l.parts);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var template = new GameObject("tpl");
        template.SetActive(false);
        template.AddComponent<Linker>();
        var copy = Object.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.False(copy.GetComponent<Linker>()!.awakeSawRef);
        copy.SetActive(true);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void The_children_of_a_copy_of_an_inactive_template_wake_when_the_copy_is_activated()
    {
        var template = new GameObject("entry");
        var child = new GameObject("text");
        child.transform.SetParent(template.transform);
        child.AddComponent<Linker>();
        // The child's own active flag stays on and only its parent holds it asleep, so activating
        // the copied root has to reach down to the child's components.
        template.SetActive(false);

        var copy = Object.Instantiate(template);
        var copied = copy.transform.GetChild(0).GetComponent<Linker>()!;
        Assert.False(copied.gameObject.activeInHierarchy);
        copy.SetActive(true);
        Assert.True(copied.isActiveAndEnabled);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component_under_the_parent()
    {
        var parent = new GameObject("slots").transform;
        var template = new GameObject("slot").AddComponent<Linker>();
        // Passing a component copies its whole game object, and the result is the matching
        // component on that copy, already placed under parent.
        var copy = Object.Instantiate(template, parent);
        Assert.Same(parent, copy.transform.parent);
        Assert.NotSame(template, copy);
    }
}
