
namespace Umbrix.Engine;

/// <summary>
/// Runs a scene headless for tests: resets the runtime, applies the project settings of the
/// content folder, loads the scene, and steps frames of exactly 1/60 s. Anything that must happen
/// before each frame (scripted key presses and mouse moves) goes in <see cref="BeforeFrame"/>,
/// in order; it runs with the frame number about to start.
/// </summary>
public sealed class GameHarness
{
    public const float FrameTime = 1f / 60f;

    static ProjectSettings? contentSettings;
    static string? contentSettingsRoot;

    /// <summary>Called before every frame, in order (scripted input hooks in here).</summary>
    public List<Action<int>> BeforeFrame { get; } = [];

    public HeadlessHost Host { get; }
    /// <summary>The outcome of the load: the scene, its roots and any faults.</summary>
    public SceneLoadResult Load { get; private set; }
    public Scene Scene => Load.Scene ?? Runtime.ActiveScene;
    /// <summary>Every log line since the harness started.</summary>
    public MemorySink Log => Debug.Memory;
    /// <summary>Frames stepped so far by this harness.</summary>
    public int Frames { get; private set; }

    GameHarness(SceneLoadResult load)
    {
        Host = new HeadlessHost(FrameTime);
        Load = load;
    }

    /// <summary>A fresh runtime with nothing loaded (objects made by the test go into an empty scene).</summary>
    public static GameHarness Empty()
    {
        Prepare();
        return new GameHarness(new SceneLoadResult());
    }

    /// <summary>Loads a scene from YAML text. Faults throw <see cref="SceneLoadException"/> unless <paramref name="allowErrors"/>.</summary>
    public static GameHarness FromText(string yaml, string name = "Test", bool allowErrors = false)
    {
        Prepare();
        var result = SceneManager.LoadSceneFromText(yaml, name);
        if (!allowErrors) result.ThrowIfErrors();
        return new GameHarness(result);
    }

    /// <summary>Loads a scene file (a path, or relative to the content folder).</summary>
    public static GameHarness FromFile(string path, bool allowErrors = false)
    {
        string full = File.Exists(path) ? path : Path.Combine(Application.contentPath, path);
        string text = File.ReadAllText(full);
        return FromText(text, Path.GetFileNameWithoutExtension(full), allowErrors);
    }

    /// <summary>Loads a scene of the content folder by name, as the game would.</summary>
    public static GameHarness FromScene(string name, bool allowErrors = false)
    {
        Prepare();
        SceneManager.LoadScene(name);
        var result = SceneManager.lastLoad ?? new SceneLoadResult();
        if (!allowErrors) result.ThrowIfErrors();
        return new GameHarness(result);
    }

    static void Prepare()
    {
        SceneManager.Initialize();
        Runtime.Reset();
        Debug.Memory.Clear();
        Application.backgroundLoadingPriority = LoadingPriority.BelowNormal;
        SceneManager.WaitForReads = true;
        string root = Application.contentPath;
        if (contentSettings == null || contentSettingsRoot != root)
        {
            var errors = new List<SceneError>();
            contentSettings = File.Exists(Path.Combine(root, ProjectSettingsFile.FileName)) ? ProjectSettingsFile.Load(root, errors) : new ProjectSettings();
            contentSettingsRoot = root;
            foreach (var e in errors) Debug.LogError(e.ToString());
        }
        ProjectSettings.Apply(contentSettings);
    }

    // ---- stepping ----

    /// <summary>Runs frames of 1/60 s, stopping early if the game quits.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Application.isQuitting; i++) OneFrame();
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds (checked before each frame); returns whether it did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            OneFrame();
        }
        return condition();
    }

    void OneFrame()
    {
        for (int i = 0; i < BeforeFrame.Count; i++) BeforeFrame[i](Frames);
        Runtime.Frame(FrameTime);
        Frames++;
    }

    // ---- looking ----

    /// <summary>An object by name or path ("Player/Camera") in any loaded scene, active or not; null when absent.</summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        foreach (var go in Runtime.AllObjects())
        {
            if (slash < 0)
            {
                if (go.name == nameOrPath) return go;
            }
            else if (go.transform.parent == null && go.name == nameOrPath[..slash])
            {
                var t = go.transform.Find(nameOrPath[(slash + 1)..]);
                if (t != null) return t.gameObject;
            }
        }
        return null;
    }

    /// <summary>The component of type T on the named object; throws with a clear message when either is missing.</summary>
    public T Get<T>(string nameOrPath) where T : class
    {
        var go = Find(nameOrPath) ?? throw new InvalidOperationException($"no object {nameOrPath} in the scene");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"{nameOrPath} has no {typeof(T).Name}");
    }

    public T? FindObjectOfType<T>() where T : class => EngineObject.FindObjectOfType<T>(includeInactive: true);
}
