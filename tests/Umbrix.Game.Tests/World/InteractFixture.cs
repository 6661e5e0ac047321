using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>The inventory fixture plus a player camera with the interaction ray, looking along +Z.</summary>
public sealed class InteractFixture
{
    public readonly InventoryFixture f;
    public readonly GameObject camera;
    public readonly InteractManager ray;
    public readonly FakeSwitcher switcher;
    public readonly int interactLayer;

    public InteractFixture(int slots = 4, string extraObjects = "")
    {
        interactLayer = Layers.NameToLayer("Interact");
        if (interactLayer < 0) Layers.Define(interactLayer = 8, "Interact");
        f = new InventoryFixture(slots, extraObjects: extraObjects);
        switcher = new GameObject("Switcher").AddComponent<FakeSwitcher>();
        f.inv.switcher = switcher;

        camera = GameObject.Find("PlayerCamera")!;
        var sm = camera.AddComponent<ScriptManager>();
        sm.GameManager = f.gm;
        sm.inventory = f.inv;
        sm.itemSwitcher = switcher;
        f.gm.scriptManager = sm;
        ray = camera.AddComponent<InteractManager>();
        ray.InteractLayer = "Interact";
        f.host.Step(1);
    }

    /// <summary>A unit box whose front face is <paramref name="distance"/> units in front of the camera.</summary>
    public GameObject Thing(string name, float distance = 2f, string tag = "Untagged", bool interactive = true)
    {
        var go = new GameObject(name) { tag = tag };
        go.layer = interactive ? interactLayer : 0;
        go.transform.position = new Vector3(0, 0, distance + 0.5f);
        go.AddComponent<BoxCollider>();
        return go;
    }

    public ItemID Pickup(string name, int inventoryId, ItemID.Type type = ItemID.Type.InventoryItem, int amount = 1)
    {
        var m = Thing(name).AddComponent<ItemID>();
        m.InventoryID = inventoryId;
        m.ItemType = type;
        m.Amount = amount;
        return m;
    }

    /// <summary>A use press on <paramref name="target"/>, without going through the ray.</summary>
    public void Use(Component target)
    {
        ray.RaycastObject = target.gameObject;
        ray.Interact();
    }
}

/// <summary>Counts the "UseObject" messages its object receives.</summary>
public sealed class UseCounter : MonoBehaviour
{
    public int uses;
    public void UseObject() => uses++;
}
