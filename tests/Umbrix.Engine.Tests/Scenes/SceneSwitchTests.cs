
/*
 * Exercises replacing one scene with another: at once, at the end of a frame, from within an
 * Awake, and asynchronously. The constructor writes Menu and Cellar into a content folder whose
 * scene list gives the build indices, and tests that need Attic or Hall write those files
 * themselves. Probe components log messages such as "awake cellar" and "destroyed menu" to
 * Debug.Memory, and most ordering checks compare positions in that log. Runtime, log and the
 * probe's wake order are static, so they are cleared before each test.
 */
namespace Umbrix.Engine.Tests;

public sealed class SceneSwitchTests : IDisposable
{
    /// <summary>
    /// Build indices follow this list: Menu 0, Cellar 1, Attic 2. Reordering it breaks the index
    /// checks below.
    /// </summary>
    readonly ContentFolder content = new("scenes: [Menu, Cellar, Attic]\n");

    public SceneSwitchTests()
    {
        Runtime.Reset();
        Debug.Memory.Clear();
        // The wake order is a static list, so names left by an earlier test would show up in the
        // comparison in EveryAwakeSeesItsFieldsBoundAndItsReferencesResolved.
        SfAwakeProbe.Order.Clear();
        content.Write("Scenes/Menu.yaml", """
            objects:
              - name: MenuRoot
                components:
                  SfLifeProbe: {label: menu}
                  SfSwitcher: {scene: Cellar}
              - name: Music
                components:
                  SfLifeProbe: {label: music}
                  SfKeeper: {}
            """);
        content.Write("Scenes/Cellar.yaml", """
            objects:
              - name: CellarRoot
                components:
                  SfLifeProbe: {label: cellar}
                children:
                  - name: Deep
                    components:
                      SfLifeProbe: {label: deep}
            """);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void ReplacingASceneKeepsDontDestroyOnLoadObjectsAndDestroysTheRest()
    {
        var unloaded = new List<string>();
        // A named local function lets the finally block remove the very same handler. The event is
        // static, so a handler left behind after a failed assertion would go on listening during
        // later tests.
        void OnUnloaded(Scene s) => unloaded.Add(s.name);
        SceneManager.sceneUnloaded += OnUnloaded;
        try
        {
            SceneManager.LoadScene("Menu");
            Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
            var music = GameObject.Find("Music")!;
            // An object created by code while Menu is active shares that scene's fate, which the
            // null check after the switch confirms.
            new GameObject("MadeByCode");

            SceneManager.LoadScene(1);

            Assert.Equal("Cellar", SceneManager.GetActiveScene().name);
            Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
            Assert.True(Debug.Memory.Contains("destroyed menu"));
            Assert.False(Debug.Memory.Contains("destroyed music"));
            // The implicit conversion to bool tests that the object has not been destroyed; the
            // next line adds that Find returns this very object and not a new one with its name.
            Assert.True(music);
            Assert.Same(music, GameObject.Find("Music"));
            Assert.Null(GameObject.Find("MenuRoot"));
            Assert.Null(GameObject.Find("MadeByCode"));
            Assert.NotNull(GameObject.Find("CellarRoot/Deep"));
            Assert.Equal(1, SceneManager.sceneCount);
            // The count comes from the scene list, so it is 3 although Attic has no file in this
            // test.
            Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
            Assert.Contains("Menu", unloaded);
        }
        finally
        {
            SceneManager.sceneUnloaded -= OnUnloaded;
        }
    }

    [Fact]
    public void ALoadAskedForDuringAFrameHappensAtItsEnd()
    {
        var h = GameHarness.FromScene("Menu");
        var loaded = new List<string>();
        void OnLoaded(Scene s, LoadSceneMode m) => loaded.Add(s.name);
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            h.Step();
            h.Get<SfSwitcher>("MenuRoot").go = true;
            // Clearing after the first frame leaves just the messages of the frame that asks for
            // the switch, so the positions compared below belong to it.
            Debug.Memory.Clear();
            h.Step();

            var lines = Debug.Memory.Entries.Select(e => e.Message).ToList();
            // The old scene finishes its frame; the new one wakes after it.
            Assert.True(lines.IndexOf("asked") < lines.IndexOf("late update Menu"));
            Assert.True(lines.IndexOf("late update Menu") < lines.IndexOf("destroyed menu"));
            Assert.True(lines.IndexOf("destroyed menu") < lines.IndexOf("awake cellar"));
            Assert.Equal("Cellar", SceneManager.GetActiveScene().name);
            // Subscribed after Menu was loaded, the handler should hear of exactly one load, the
            // one that the frame asked for.
            Assert.Equal(["Cellar"], loaded);
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void ReloadingTheActiveSceneStartsItAfresh()
    {
        SceneManager.LoadScene("Cellar");
        var before = GameObject.Find("CellarRoot")!;

        SceneManager.LoadScene(SceneManager.GetActiveScene().name);

        var after = GameObject.Find("CellarRoot")!;
        // A destroyed object compares equal to null although the variable still holds a reference,
        // which is why the next line can compare the two references.
        Assert.True(before == null);
        Assert.NotSame(before, after);
        // The first load and the reload each wake one cellar, and just the first of them has been
        // destroyed: 2 and 1.
        Assert.Equal(2, Debug.Memory.Entries.Count(e => e.Message == "awake cellar"));
        Assert.Equal(1, Debug.Memory.Entries.Count(e => e.Message == "destroyed cellar"));
        Assert.Equal(1, SceneManager.sceneCount);
    }

    [Fact]
    public void ALoadAskedForWhileAnotherIsWakingFollowsIt()
    {
        // Hall is not in the scene list yet loads by name. Its first component asks for Cellar
        // while Hall is still waking.
        content.Write("Scenes/Hall.yaml", "objects:\n  - name: Hall\n    components:\n      SfLoadInAwake: {scene: Cellar}\n      SfLifeProbe: {label: hall}\n");

        SceneManager.LoadScene("Hall");

        Assert.Equal("Cellar", SceneManager.GetActiveScene().name);
        var lines = Debug.Memory.Entries.Select(e => e.Message).ToList();
        // Hall finishes waking before it is destroyed, and Cellar wakes after that. All of it
        // happens inside the one LoadScene call, since no frame is stepped here.
        Assert.True(lines.IndexOf("awake hall") < lines.IndexOf("destroyed hall"));
        Assert.True(lines.IndexOf("destroyed hall") < lines.IndexOf("awake cellar"));
    }

    [Fact]
    public void EveryAwakeSeesItsFieldsBoundAndItsReferencesResolved()
    {
        // References point forwards (First to Second), backwards (Second to First/Child) and
        // upwards (Child to First), so they resolve just when the whole tree exists before the
        // first Awake runs. ThrowIfErrors stops the test here if the text itself has a fault.
        SceneManager.LoadSceneFromText("""
            objects:
              - name: First
                components:
                  SfAwakeProbe: {value: 1, partner: Second, partnerProbe: {ref: Second}, lookFor: Second/Deep}
                children:
                  - name: Child
                    components:
                      SfAwakeProbe: {value: 3, partner: ., partnerProbe: {ref: First}}
              - name: Second
                components:
                  SfAwakeProbe: {value: 2, partner: First/Child, partnerProbe: {ref: First}}
                children:
                  - name: Deep
                    components:
                      SfTarget: {}
              - name: Later
                active: false
                components:
                  SfAwakeProbe: {value: 4}
            """).ThrowIfErrors();

        var first = GameObject.Find("First")!.GetComponent<SfAwakeProbe>()!;
        var second = GameObject.Find("Second")!.GetComponent<SfAwakeProbe>()!;
        Assert.Equal(1, first.seenValue);
        Assert.True(first.sawPartner && first.sawPartnerProbe);
        Assert.True(first.found, "an Awake finds objects and components of the scene that have not woken yet");
        Assert.Equal(2, first.seenPartnerValue);   // Second had its fields before First woke
        Assert.Equal(1, second.seenPartnerValue);
        var child = GameObject.Find("First/Child")!.GetComponent<SfAwakeProbe>()!;
        Assert.Equal(3, child.seenValue);
        Assert.True(child.sawPartner);
        Assert.Equal(1, child.seenPartnerValue);
        // Tree order; an inactive object does not wake until it is activated.
        Assert.Equal(["First", "Child", "Second"], SfAwakeProbe.Order);
        // Later is inactive and is taken by its place among the roots: 0 First, 1 Second, 2 Later.
        var later = SceneManager.GetActiveScene().GetRootGameObjects()[2];
        // -1 is what the probe shows before its Awake has run; activating the object wakes it at
        // once, with its value 4 already bound, and no frame is needed.
        Assert.Equal(-1, later.GetComponent<SfAwakeProbe>()!.seenValue);
        later.SetActive(true);
        Assert.Equal(4, later.GetComponent<SfAwakeProbe>()!.seenValue);
    }

    [Fact]
    public void AsyncLoadReportsProgressHoldsAtNinetyUntilAllowedThenIsDone()
    {
        // Twenty objects against a limit of 3 steps a frame make the load last long enough to
        // observe its progress. The doubled braces give single ones in the YAML.
        content.Write("Scenes/Attic.yaml", "objects:\n" + string.Concat(Enumerable.Range(0, 20).Select(i =>
            $"  - name: Box{i}\n    components:\n      SfLifeProbe: {{label: box{i}}}\n")));
        var h = GameHarness.FromText("""
            objects:
              - name: Loader
                components:
                  SfAsyncLoader: {scene: Attic}
            """);
        SceneManager.StepsPerFrameLimit = 3;
        bool completed = false;

        h.Step();
        var loader = h.Get<SfAsyncLoader>("Loader");
        var op = loader.op!;
        op.completed += _ => completed = true;
        Assert.True(h.StepUntil(() => op.progress >= 0.9f, 200));
        // Ten more frames must change nothing: the load stays at exactly 0.9 until activation is
        // allowed.
        h.Step(10);

        Assert.Equal(0.9f, op.progress);
        Assert.False(op.isDone);
        Assert.False(completed);
        // The harness names a scene loaded from text "Test" here, so this shows that the old scene
        // is still the active one.
        Assert.Equal("Test", SceneManager.GetActiveScene().name);
        Assert.False(Debug.Memory.Contains("awake box0"));   // nothing of the new scene is awake yet
        Assert.True(loader.seen.Count > 5, "the work is spread over several frames");
        // Sorting the recorded values leaves them unchanged, so progress never went backwards; the
        // next check makes sure that it did not simply jump from the start to 0.9.
        Assert.Equal(loader.seen.OrderBy(p => p), loader.seen);
        Assert.Contains(loader.seen, p => p > 0.1f && p < 0.9f);

        op.allowSceneActivation = true;
        // One frame is enough to activate, since the objects were prepared while the load was
        // held.
        h.Step();

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(completed);
        Assert.Equal("Attic", SceneManager.GetActiveScene().name);
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(20, SceneManager.GetActiveScene().rootCount);
        Assert.True(Debug.Memory.Contains("awake box19"));
        Assert.Null(GameObject.Find("Loader"));
    }

    [Fact]
    public void AsyncLoadWithActivationAllowedFinishesAndCanBeYielded()
    {
        var h = GameHarness.FromScene("Menu");
        var op = SceneManager.LoadSceneAsync("Cellar");
        Assert.False(op.isDone);
        // keepWaiting is what a coroutine that yields the operation looks at, so it has to be true
        // while the load is unfinished.
        Assert.True(op.keepWaiting);

        Assert.True(h.StepUntil(() => op.isDone, 30));
        Assert.Equal("Cellar", SceneManager.GetActiveScene().name);
        Assert.False(op.Result.HasErrors);
    }

    [Fact]
    public void AmongPendingLoadsTheHigherPriorityGoesFirst()
    {
        var h = GameHarness.FromText("objects: []");
        var order = new List<string>();
        void OnLoaded(Scene s, LoadSceneMode m) => order.Add(s.name);
        SceneManager.sceneLoaded += OnLoaded;
        try
        {
            var low = SceneManager.LoadSceneAsync("Cellar");
            var high = SceneManager.LoadSceneAsync("Menu");
            // The priority is raised after both requests but before a frame runs, so the later
            // request must overtake the earlier one.
            high.priority = 5;
            Assert.True(h.StepUntil(() => low.isDone && high.isDone, 60));
            Assert.Equal(["Menu", "Cellar"], order);
        }
        finally
        {
            SceneManager.sceneLoaded -= OnLoaded;
        }
    }

    [Fact]
    public void AsyncLoadOfABrokenFileEndsFailedAndReported()
    {
        // The broken load must still reach isDone, or code waiting for it would wait forever. The
        // failure is then told by Result and by a logged error that names the file.
        content.Write("Scenes/Attic.yaml", "objects: [unclosed\n");
        var h = GameHarness.FromScene("Cellar");
        var op = SceneManager.LoadSceneAsync("Attic");
        Assert.True(h.StepUntil(() => op.isDone, 30));
        Assert.True(op.Result.Failed);
        Assert.True(Debug.Memory.Contains("Scenes/Attic.yaml:", LogLevel.Error));
    }
}
