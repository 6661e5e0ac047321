/*
 * Builds doors, levers and plain dynamic objects in code for other tests, and counts how often an
 * event list is invoked. The animated ones share a layout: the clip player sits on the root, a
 * hinge below it, and the DynamicObject with its collider below the hinge, so that turning the
 * hinge carries the collider along. The component is returned, and its object and clip player can
 * be reached from it.
 */
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>Fixtures built in code the way the prefabs build them.</summary>
static class FixtureBuilders
{
    public static AudioClip Sound(string name) => Assets.Get<AudioClip>(name)!;

    /// <summary>The length of a content clip.</summary>
    public static float ClipSeconds(string name) => Assets.Get<AnimationClip>(name)!.length;

    /// <summary>An animated door: a frame with the clip player, its "Hinge", and the panel the ray hits.</summary>
    public static DynamicObject AnimatedDoor(Vector3 at, DynamicObject.type useType = DynamicObject.type.Normal, int keyID = -1)
    {
        var frame = new GameObject("DoorFrame");
        frame.transform.position = at;
        var anim = frame.AddComponent<Animation>();
        // Switched off so that the door stays at rest until it is used.
        anim.playAutomatically = false;
        anim.AddClip(Assets.Get<AnimationClip>("DoorOpen")!, "DoorOpen");
        anim.AddClip(Assets.Get<AnimationClip>("DoorClose")!, "DoorClose");
        var hinge = new GameObject("Hinge");
        // With false the hinge keeps its local pose of zero and so lands on the frame, wherever
        // the frame was placed.
        hinge.transform.SetParent(frame.transform, false);
        var panel = new GameObject("Door") { layer = Layers.NameToLayer("Interact") };
        panel.transform.SetParent(hinge.transform, false);
        // The panel is 1 wide and shifted by half of that, so it spans x 0 to 1 and its edge, not
        // its middle, lies on the hinge.
        panel.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        panel.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 0.1f);
        var d = panel.AddComponent<DynamicObject>();
        d.dynamicType = DynamicObject.dynamic.Door;
        d.interactType = DynamicObject.i_type.Animation;
        d.useType = useType;
        d.keyID = keyID;
        d.m_animationObj = anim;
        // These names must match the ones given to AddClip above, as they are how the clips are
        // found.
        d.useAnim = "DoorOpen";
        d.backUseAnim = "DoorClose";
        d.Open = Sound("DoorOpen");
        d.CloseMove = Sound("DoorClose");
        return d;
    }

    /// <summary>An animated lever: the clip player on the base, the handle on its "Hinge".</summary>
    public static DynamicObject AnimatedLever(bool upLock)
    {
        var root = new GameObject("Lever");
        var anim = root.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.AddClip(Assets.Get<AnimationClip>("LeverDown")!, "LeverDown");
        anim.AddClip(Assets.Get<AnimationClip>("LeverUp")!, "LeverUp");
        var hinge = new GameObject("Hinge");
        hinge.transform.SetParent(root.transform, false);
        var handle = new GameObject("Handle");
        handle.transform.SetParent(hinge.transform, false);
        handle.AddComponent<BoxCollider>();
        var d = handle.AddComponent<DynamicObject>();
        d.dynamicType = DynamicObject.dynamic.Lever;
        d.interactType = DynamicObject.i_type.Animation;
        d.m_animationObj = anim;
        d.useAnim = "LeverDown";
        d.backUseAnim = "LeverUp";
        d.upLock = upLock;
        d.LeverUpSound = Sound("LeverUp");
        return d;
    }

    /// <summary>
    /// Sets only the pose and the kind, with yaw in degrees. There is no collider, clip or sound,
    /// so a test adds what its kind needs.
    /// </summary>
    public static DynamicObject Plain(string name, DynamicObject.dynamic kind, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        var d = go.AddComponent<DynamicObject>();
        d.dynamicType = kind;
        return d;
    }
}

/// <summary>Counts the calls of an event list.</summary>
sealed class EventCounter
{
    public int count;
    /// <summary>
    /// Counting starts here, so earlier invocations are missed. The listener is not removed again
    /// and counts for as long as the list keeps it.
    /// </summary>
    public EventCounter(EventList list) => list.AddListener(() => count++);
}
