using BenchmarkDotNet.Attributes;
using Valdrane.Configuration;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// The configuration store's write (every change rewrites the whole file, atomically) and a level
/// frame of the game manager, the input manager and twenty key-reading components, which should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ConfigBenchmarks
{
    string folder = "";
    ConfigManager config = null!;
    HeadlessHost host = null!;
    int counter;

    sealed class Consumer : MonoBehaviour
    {
        public InputManager? input;
        readonly BindingConsumer bindings = new();
        readonly BoundKey use = new("Use", KeyCode.E);
        readonly BoundKey fire = new("Fire", KeyCode.Mouse0);
        bool isPressed;

        protected internal override void Update()
        {
            if (bindings.ShouldRead(input)) { use.Read(input!); fire.Read(input!); }
            if (Input.GetKeyDown(use.Key)) { if (!isPressed) isPressed = true; }
            else isPressed = false;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Guid.NewGuid().ToString("N"));
        DataPath.SetOverride(folder);
        Runtime.Reset();
        config = new ConfigManager();
        config.Setup(false, "GameConfig");
        string[] actions = ["Forward", "Backward", "Left", "Right", "Jump", "Run", "Crouch", "LeanLeft", "LeanRight",
            "Zoom", "Use", "Pickup", "Examine", "Throw", "Fire", "Reload", "Inventory", "Flashlight"];
        string[] keys = ["W", "S", "A", "D", "Space", "LeftShift", "LeftControl", "Z", "C", "Mouse1", "E", "Q", "X", "G", "Mouse0", "R", "Tab", "F"];
        for (int i = 0; i < actions.Length; i++) config.Serialize("Input", actions[i], keys[i]);
        for (int i = 0; i < 8; i++) config.Serialize("Game", "Setting" + i, "0.5");
        for (int i = 0; i < 10; i++) config.Serialize("Graphic", "Setting" + i, "1");

        ScriptedInput.Install();
        host = new HeadlessHost();
        Runtime.Suspend();
        var managerObject = new GameObject("GAMEMANAGER");
        var manager = managerObject.AddComponent<Umbrix_GameManager>();
        var input = managerObject.AddComponent<InputManager>();
        manager.inputManager = input;
        var roots = new List<GameObject> { managerObject };
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Consumer" + i);
            go.AddComponent<Consumer>().input = input;
            roots.Add(go);
        }
        Runtime.Resume(roots);
        host.Step(10);
        input.RefreshInputs();
        host.StepSeconds(2.5f);   // past the refresh window: the steady state of play
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Reset();
        DataPath.SetOverride(null);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>One setting changed: the table entry and a full atomic rewrite of a 36-key file.</summary>
    [Benchmark]
    public void SerializeOneValue() => config.Serialize("Game", "Setting3", (counter++ & 1) == 0 ? "0.25" : "0.75");

    [Benchmark]
    public string? DeserializeOneValue() => config.Deserialize("Input", "Flashlight");

    /// <summary>One frame of a level with the manager, the bindings and twenty consumers.</summary>
    [Benchmark]
    public void LevelFrame() => host.Step();
}
