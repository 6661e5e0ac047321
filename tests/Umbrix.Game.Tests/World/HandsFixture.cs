using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game.Tests;

/// <summary>
/// The interaction fixture with the player's hands on the camera: fixture dragging, carrying and
/// examining, a floor 0.2 below the camera, a player collider on the camera object, a valve
/// slider and a paper panel on the game manager. The camera looks along +Z; keys are the
/// standard ones (E use, Q grab, G throw, X examine, left button turn).
/// </summary>
sealed class HandsFixture
{
    public readonly InteractFixture x;
    public readonly DynamicObjectManager drag;
    public readonly DragRigidbody carry;
    public readonly ExamineManager examine;
    public readonly ScriptManager scripts;
    public readonly Collider playerCollider;
    public readonly Slider valveSlider;
    public readonly GameObject paperPanel;
    public readonly Text paperText;

    public HeadlessHost host => x.f.host;
    public ScriptedInput input => x.f.input;
    public RecordingHud hud => x.f.hud;
    public Umbrix_GameManager gm => x.f.gm;

    public HandsFixture(bool carryEnabled = true)
    {
        x = new InteractFixture();
        var cam = x.camera;
        cam.layer = Layers.NameToLayer("Player");
        var sphere = cam.AddComponent<SphereCollider>();
        sphere.radius = 0.3f;
        playerCollider = sphere;
        scripts = cam.GetComponent<ScriptManager>()!;
        scripts.interact = x.ray;
        scripts.SetScriptEnabledGlobal = true;
        x.ray.cullLayers = LayerMask.GetMask("Default", "Interact");

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.7f, 5f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);

        var canvas = GameObject.Find("HUD")!;
        var valve = new GameObject("ValveSlider");
        valve.transform.SetParent(canvas.transform, false);
        valveSlider = valve.AddComponent<Slider>();
        valveSlider.minValue = 0f;
        valveSlider.maxValue = 1f;
        valve.SetActive(false);
        gm.ValveSlider = valveSlider;
        paperPanel = new GameObject("PaperPanel");
        paperPanel.transform.SetParent(canvas.transform, false);
        paperText = new GameObject("Text").AddComponent<Text>();
        paperText.transform.SetParent(paperPanel.transform, false);
        paperPanel.SetActive(false);
        gm.PaperTextUI = paperPanel;
        gm.PaperReadText = paperText;

        carry = cam.AddComponent<DragRigidbody>();
        carry.CullLayers = LayerMask.GetMask("Default", "Interact");
        carry.enabled = carryEnabled;
        drag = cam.AddComponent<DynamicObjectManager>();
        drag.CullLayers = LayerMask.GetMask("Default", "Interact");
        examine = cam.AddComponent<ExamineManager>();
        examine.CullLayers = LayerMask.GetMask("Default", "Interact");
        examine.ExamineMainCamMask = LayerMask.GetMask("Default");
        host.Step(2);
    }

    public int Interact => x.interactLayer;

    /// <summary>A box of edge <paramref name="size"/> resting on the floor, its centre <paramref name="distance"/> ahead.</summary>
    public GameObject Box(string name, float distance, string tag, float size = 0.4f, bool body = true)
    {
        var go = new GameObject(name) { tag = tag, layer = Interact };
        go.transform.position = new Vector3(0f, -0.2f + size / 2f, distance);
        go.AddComponent<BoxCollider>().size = new Vector3(size, size, size);
        if (body) go.AddComponent<Rigidbody>().mass = 2f;
        return go;
    }

    /// <summary>Presses a key for one frame and runs <paramref name="after"/> frames more.</summary>
    public void Press(string key, int after = 2)
    {
        input.Press(key);
        host.Step(1 + after);
    }
}
