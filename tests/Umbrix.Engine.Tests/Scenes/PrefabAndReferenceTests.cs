/*
 * Checks that prefabs from files or registered text are built into scenes, and that references and
 * overrides land on the right copy. The constructor resets the runtime and writes two prefabs,
 * SfDoor and SfLamp, into a ContentFolder; single tests add more files before they load a scene
 * that places them. The results are read from the live objects, or from the error list when the
 * prefabs are faulty. Prefab files must be written before the load that uses them.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

public sealed class PrefabAndReferenceTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the content path already points here when the
    /// prefab files are written.
    /// </summary>
    readonly ContentFolder content = new();

    public PrefabAndReferenceTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        // SfDoor holds references in three forms: a path from the prefab's root, a path relative
        // to the object itself, and the parent. All of them must resolve anew in each placed copy.
        content.Write("Prefabs/SfDoor.yaml", """
            name: Door
            components:
              SfAllKinds:
                whole: 1
                other: Door/Hinge          # inside the prefab, by the prefab's own names
                target: {ref: ./Hinge}     # relative to this object
            children:
              - name: Hinge
                components:
                  SfTarget: {hits: 10}
                  SfAllKinds: {other: {ref: ..}}
              - name: Handle
            """);
        // Stored in a sub-folder, yet the scenes name it just SfLamp, without the Props part.
        content.Write("Prefabs/Props/SfLamp.yaml", """
            name: Lamp
            components:
              SfTarget: {lastText: lamp}
            """);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void PlacedPrefabsAreSeparateCopiesWithTheirOverrides()
    {
        SceneManager.LoadSceneFromText("""
            objects:
              - prefab: SfDoor
                name: FrontDoor
                position: [1, 0, 0]
              - prefab: SfDoor
                name: CellarDoor
                position: [0, -3, 0]
                components:
                  SfAllKinds: {whole: 2}
                  SfButton: {}
                overrides:
                  Hinge:
                    components:
                      SfTarget: {hits: 99}
                  Handle: {active: false, name: Knob}
                children:
                  - prefab: SfLamp
                    overrides:
                      .: {position: [0, 2, 0]}
              - name: Watcher
                components:
                  SfAllKinds:
                    other: CellarDoor/Hinge
                    target: {ref: CellarDoor/Hinge:SfTarget}
            """).ThrowIfErrors();

        var front = GameObject.Find("FrontDoor")!;
        var cellar = GameObject.Find("CellarDoor")!;
        Assert.NotSame(front, cellar);
        Assert.Equal(new Vector3(1, 0, 0), front.transform.position);
        Assert.Equal(1, front.GetComponent<SfAllKinds>()!.whole);
        Assert.Equal(2, cellar.GetComponent<SfAllKinds>()!.whole);
        // SfButton is not part of the prefab; naming it under components in the placement adds it
        // to that copy only.
        Assert.NotNull(cellar.GetComponent<SfButton>());
        Assert.Null(front.GetComponent<SfButton>());
        Assert.Single(cellar.GetComponents<SfAllKinds>()); // an override changes, it does not add a second

        // References inside each copy point into that copy.
        var frontHinge = front.transform.Find("Hinge")!.gameObject;
        var cellarHinge = cellar.transform.Find("Hinge")!.gameObject;
        // The prefab writes Door/Hinge although this copy is called FrontDoor, so the path is
        // resolved by the prefab's own names and renaming a copy does not break it.
        Assert.Same(frontHinge, front.GetComponent<SfAllKinds>()!.other);
        Assert.Same(frontHinge.GetComponent<SfTarget>(), front.GetComponent<SfAllKinds>()!.target);
        Assert.Same(front, frontHinge.GetComponent<SfAllKinds>()!.other);
        Assert.Same(cellarHinge, cellar.GetComponent<SfAllKinds>()!.other);

        Assert.Equal(10, frontHinge.GetComponent<SfTarget>()!.hits);
        Assert.Equal(99, cellarHinge.GetComponent<SfTarget>()!.hits);
        Assert.NotNull(front.transform.Find("Handle"));
        // The override is addressed by the prefab's name Handle, and the same override renames the
        // object, so afterwards it is found only as Knob.
        Assert.False(cellar.transform.Find("Knob")!.gameObject.activeSelf);

        // A prefab in a sub-folder, placed as a child, moved by an override of its root.
        var lamp = cellar.transform.Find("Lamp")!;
        Assert.Equal("lamp", lamp.GetComponent<SfTarget>()!.lastText);
        // The root override puts the lamp at a local y of 2 under a door at y -3, which gives -1
        // in the world.
        Assert.Equal(new Vector3(0, -1, 0), lamp.position);

        // The scene refers into a placed prefab by the names the scene gives it.
        var watcher = GameObject.Find("Watcher")!.GetComponent<SfAllKinds>()!;
        Assert.Same(cellarHinge, watcher.other);
        Assert.Same(cellarHinge.GetComponent<SfTarget>(), watcher.target);
    }

    [Fact]
    public void PrefabVariantsAndTemplatesForInstantiate()
    {
        // A variant is a prefab whose root is another prefab. It sets its own name and scale and
        // raises the hinge's hits from 10 to 50, and a scene places it like any other.
        content.Write("Prefabs/SfBigDoor.yaml", """
            prefab: SfDoor
            name: BigDoor
            scale: 2
            overrides:
              Hinge: {components: {SfTarget: {hits: 50}}}
            """);
        SceneManager.LoadSceneFromText("""
            objects:
              - prefab: SfBigDoor
              - name: Spawner
                components:
                  SfAllKinds:
                    other: {prefab: SfLamp}
                    target: {prefab: SfLamp}
            """).ThrowIfErrors();

        var big = GameObject.Find("BigDoor")!;
        Assert.Equal(new Vector3(2, 2, 2), big.transform.localScale);
        Assert.Equal(50, big.transform.Find("Hinge")!.GetComponent<SfTarget>()!.hits);

        var spawner = GameObject.Find("Spawner")!.GetComponent<SfAllKinds>()!;
        var template = spawner.other!;
        Assert.Same(template.GetComponent<SfTarget>(), spawner.target); // one template per prefab and load
        Assert.Null(GameObject.Find("Lamp"));                           // templates are not in the scene
        // The template stays out of the scene, so instantiating it is what puts a lamp there,
        // under the template's name with (Clone) added.
        var copy = EngineObject.Instantiate(template);
        Assert.Equal("lamp", copy.GetComponent<SfTarget>()!.lastText);
        Assert.NotNull(GameObject.Find("Lamp(Clone)"));

        // The prefab can also be loaded by its bare name, outside a scene load.
        Assert.NotNull(Resources.Load<GameObject>("SfLamp"));
    }

    [Fact]
    public void PrefabFaultsNameThePrefabFile()
    {
        // The two prefabs fail in different ways: SfBroken gives text for a numeric field, and
        // SfLoop places itself as its own child, which would never end if it were followed.
        content.Write("Prefabs/SfBroken.yaml", """
            name: Broken
            components:
              SfTarget: {hits: x}
            """);
        content.Write("Prefabs/SfLoop.yaml", """
            name: Loop
            children:
              - prefab: SfLoop
            """);
        var result = SceneManager.LoadSceneFromText("""
            objects:
              - prefab: SfBroken
              - prefab: SfLoop
              - prefab: SfDoor
                overrides:
                  Nowhere: {active: false}
            """);
        Assert.Equal(3, result.Errors.Count);
        Assert.Contains(result.Errors, e => e.File == "Prefabs/SfBroken.yaml" && e.Line == 3 && e.Message.Contains("SfTarget.hits"));
        Assert.Contains(result.Errors, e => e.File == "Prefabs/SfLoop.yaml" && e.Line == 3 && e.Message.Contains("contains itself"));
        Assert.Contains(result.Errors, e => e.File == "<scene Test>" && e.Line == 6 && e.Message.Contains("override path Nowhere"));
        // The faults cost only the faulty parts: both root objects are still built.
        Assert.NotNull(GameObject.Find("Broken"));
        Assert.NotNull(GameObject.Find("Loop"));
    }

    [Fact]
    public void RegisteredPrefabTextsWork()
    {
        Prefabs.Register("SfInline", "name: Inline\ncomponents:\n  SfTarget: {hits: 4}\n");
        try
        {
            SceneManager.LoadSceneFromText("objects:\n  - prefab: SfInline\n").ThrowIfErrors();
            Assert.Equal(4, GameObject.Find("Inline")!.GetComponent<SfTarget>()!.hits);
        }
        finally
        {
            // Registration is static and outlives the test, so it is undone even when an assertion
            // fails.
            Prefabs.Unregister("SfInline");
        }
    }
}
