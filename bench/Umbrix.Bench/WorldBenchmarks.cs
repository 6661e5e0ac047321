/*
 * Builds one crowded scene, then times single steps of 1/60 s through it. Setup creates the input,
 * manager and scenery first, then the camera that carries the player's components, and runs
 * warm-up frames until a crate is in hand. Frame then advances that same world on each call, with
 * nothing reset in between, so every measurement depends on the state Setup left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// A busy frame of the world's own work: the player's hands (fixture drag, carry and examine
/// rays, a crate carried on its spring), 40 hinged doors and 20 levers watching their poses,
/// and floating icons over 50 listed items near the player. The world components allocate
/// nothing in steady state, and neither does the hinge joints' physics step.
/// </summary>
[MemoryDiagnoser]
public class WorldBenchmarks
{
    DragRigidbody carry = null!;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        // Objects below take layer 8 by number while InteractManager is given the name "Interact",
        // so number and name must stay paired here.
        Layers.Define(8, "Interact");
        Layers.Define(9, "Examine");
        var input = ScriptedInput.Install();
        var gm = BenchManager.Create();
        var manager = gm.gameObject;
        var icons = manager.AddComponent<UIFloatingItem>();
        var template = new GameObject("Icon");
        template.AddComponent<Umbrix.Engine.Image>();
        template.AddComponent<FloatingItemInfo>();
        template.SetActive(false);
        icons.FloatingIconTemplate = template;

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -1.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, 80f);
        // Two rows of 20 doors, 2 units apart, at z 12 and z -12. Door 25 gets x = 5 * 2 - 20 =
        // -10 in the second row.
        for (int i = 0; i < 40; i++)
        {
            var door = new GameObject("door " + i) { layer = 8 };
            door.transform.position = new Vector3((i % 20) * 2f - 20f, 0f, i < 20 ? 12f : -12f);
            door.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
            door.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.06f);
            door.AddComponent<Rigidbody>().mass = 15f;
            var hinge = door.AddComponent<HingeJoint>();
            // Half the box's width of 1, so the door turns about its side edge rather than its
            // middle.
            hinge.anchor = new Vector3(-0.5f, 0f, 0f);
            hinge.axis = Vector3.UnitY;
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = -100f, max = 0f };
            var d = door.AddComponent<DynamicObject>();
            d.dynamicType = DynamicObject.dynamic.Door;
        }
        for (int i = 0; i < 20; i++)
        {
            var lever = new GameObject("lever " + i);
            lever.transform.position = new Vector3(i * 1.5f - 15f, 1f, 10f);
            // Even levers start at 31 degrees, just beyond the angleStop of 30, and odd ones at 0,
            // so both poses are present.
            lever.transform.rotation = Quaternion.Euler(0f, i % 2 == 0 ? 31f : 0f, 0f);
            var d = lever.AddComponent<DynamicObject>();
            d.dynamicType = DynamicObject.dynamic.Lever;
            d.angleStop = 30f;
        }
        var listed = new List<GameObject>();
        for (int i = 0; i < 50; i++)
        {
            var item = new GameObject("item " + i) { layer = 8 };
            // Ten columns by five rows: item 37 lands at x 1.2, z 2.8. At y -0.9 a 0.2 cube rests
            // exactly on the floor's top face at -1.
            item.transform.position = new Vector3((i % 10) * 0.6f - 3f, -0.9f, (i / 10) * 0.6f + 1f);
            item.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            listed.Add(item);
        }
        icons.CustomItemsList = listed;

        var crate = new GameObject("crate") { tag = "Grab", layer = 8 };
        crate.transform.position = new Vector3(0f, 0f, 2f);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        crate.AddComponent<Rigidbody>().mass = 2f;

        var cam = new GameObject("Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var sm = cam.AddComponent<ScriptManager>();
        sm.GameManager = gm;
        gm.Player = cam;
        var ray = cam.AddComponent<InteractManager>();
        ray.InteractLayer = "Interact";
        sm.interact = ray;
        carry = cam.AddComponent<DragRigidbody>();
        cam.AddComponent<DynamicObjectManager>();
        cam.AddComponent<ExamineManager>();
        for (int i = 0; i < 3; i++) Runtime.Frame(1f / 60f);
        input.Press(KeyCode.Q);
        for (int i = 0; i < 60; i++) Runtime.Frame(1f / 60f);
        // Without this check a failed pickup would go unnoticed and the benchmark would time a
        // frame with no carried crate.
        if (!carry.isObjectHeld) throw new InvalidOperationException("the crate was not picked up");
    }

    [Benchmark(Description = "frame carrying a crate among 40 hinged doors, 20 levers and 50 items with icons")]
    public void Frame() => Runtime.Frame(1f / 60f);
}
