/*
 * Builds small physics scenes in code for the tests. Box, DynamicBox, Ball and Capsule hand Make a
 * setup callback that adds components while the object is inactive, so sizes, mass and trigger
 * flags are in place when Make activates it. They capture the component they want inside the
 * callback and return that instead of the object. Objects join the global scene, so tests call
 * Runtime.Reset before building.
 */
using System.Numerics;

namespace Umbrix.Engine.Tests;

/// <summary>Small scenes built in code: boxes, balls, bodies and a capsule.</summary>
public static class PhysicsFixture
{
    /// <summary>Builds an object inactive, lets the caller set it up, then activates it (fields bound before OnEnable, as scene loading does).</summary>
    public static GameObject Make(string name, Vector3 position, Action<GameObject> setup, int layer = 0)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.layer = layer;
        go.transform.position = position;
        setup(go);
        go.SetActive(true);
        return go;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        // Null only until setup runs; Make calls it before returning, which is why the
        // null-forgiving return holds.
        BoxCollider? box = null;
        Make(name, position, go =>
        {
            box = go.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
        }, layer);
        return box!;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        Rigidbody? rb = null;
        Make(name, position, go =>
        {
            go.AddComponent<BoxCollider>().size = size;
            rb = go.AddComponent<Rigidbody>();
            rb.mass = mass;
        });
        return rb!;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius, bool gravity = true)
    {
        Rigidbody? rb = null;
        Make(name, position, go =>
        {
            go.AddComponent<SphereCollider>().radius = radius;
            rb = go.AddComponent<Rigidbody>();
            rb.useGravity = gravity;
        });
        return rb!;
    }

    /// <summary>A 20 × 20 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(float top = 0f) => Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(20f, 1f, 20f));

    /// <summary>
    /// Takes the feet, not the centre: the object is raised by half the height, so feet at y = 0
    /// with height 2 put its position at y = 1.
    /// </summary>
    public static CharacterController Capsule(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        CharacterController? cc = null;
        Make("Player", feet + new Vector3(0f, height * 0.5f, 0f), go =>
        {
            cc = go.AddComponent<CharacterController>();
            cc.radius = radius;
            cc.height = height;
        });
        return cc!;
    }

    public static HeadlessHost Host() => new(1f / 50f);
}
