/*
 * Drives scene loading through the test host and checks the order in which hooks, builders, events
 * and coroutines run. Scenes are registered by name with a builder delegate, Host.Boot starts the
 * first one, and later loads are observed after Host.Step. The load hooks are static methods, so
 * they report through the static HookJournal, which the constructor empties before each test. The
 * last test checks which thread runs the code after an await.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public sealed class SceneTests : HostTest
{
    public static readonly List<string> HookJournal = new();

    /// <summary>
    /// The filter admits only the hooks declared in this class. The journal outlives the test
    /// instance, so it is emptied here, or entries of an earlier test would show up in the next.
    /// </summary>
    public SceneTests()
        : base(new HostOptions { HookFilter = m => m.DeclaringType == typeof(SceneTests) })
    {
        HookJournal.Clear();
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void BeforeLoad() => HookJournal.Add("before: objects=" + CountProbes());

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    static void AfterLoad() => HookJournal.Add("after: objects=" + CountProbes());

    /// <summary>
    /// Gives 0 or 1, not a true count: it only tells whether an object named "first" can be found
    /// at that moment.
    /// </summary>
    static int CountProbes() => GameObject.Find("first") == null ? 0 : 1;

    [Fact]
    public void Load_hooks_run_before_the_scene_and_after_its_objects_woke_but_before_Start()
    {
        var journal = HookJournal;
        SceneManager.RegisterScene("hooks", () =>
        {
            var p = new GameObject("first").AddComponent<Probe>();
            p.Journal = journal;
            journal.Add("built");
        });

        Host.Boot("hooks");
        Host.Step();

        Assert.Equal(["before: objects=0", "built", "after: objects=1", "first.Start", "first.Update@1"], journal);
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_but_keeps_DontDestroyOnLoad_ones_and_fires_sceneLoaded()
    {
        SceneManager.RegisterScene("one", () => new GameObject("from one"));
        SceneManager.RegisterScene("two", () => new GameObject("from two"));
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (scene, _) => loaded.Add(scene.name);

        Host.Boot("one");
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var local = GameObject.Find("from one")!;

        SceneManager.LoadScene("two");
        Host.Step();

        Assert.Equal(["one", "two"], loaded);
        // The conversion to bool asks whether the engine object is still alive. The variable local
        // still holds a reference after the load, so a null check on the reference alone would not
        // show the destruction.
        Assert.True(keeper);
        Assert.False(local);
        Assert.NotNull(GameObject.Find("from two"));
        Assert.Equal("two", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_destroyed_notice_comes_once_at_the_end_of_each_frame_that_destroyed_something()
    {
        SceneManager.RegisterScene("doomed", () => { });
        Host.Boot("doomed");
        var first = new GameObject("first");
        var second = new GameObject("second");
        var gone = new List<bool>();
        // Each notice adds one entry, so the list's length counts notices and its value tells
        // whether both objects were already gone. Two destructions in one frame must give a single
        // true.
        SceneManager.objectsDestroyed += () => gone.Add(!first && !second);

        Host.Step();
        Assert.Empty(gone);

        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
        Host.Step();
        Assert.Equal([true], gone);

        Host.Step();
        Assert.Single(gone);
    }

    [Fact]
    public void An_async_load_reports_progress_and_waits_for_activation()
    {
        SceneManager.RegisterScene("start", () => { });
        SceneManager.RegisterScene("next", () => new GameObject("next object"));
        Host.Boot("start");

        var op = SceneManager.LoadSceneAsync("next");
        // With activation held back, progress stops at 0.9 and the new scene's objects do not
        // exist, even after ten steps.
        op.allowSceneActivation = false;
        Host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("next object"));

        var waited = false;
        var runner = new GameObject("runner");
        // The runner has to outlive the scene change, otherwise it would go with the old scene and
        // its coroutine would never get past the wait.
        EngineObject.DontDestroyOnLoad(runner);
        runner.AddComponent<Empty>().StartCoroutine(Wait());
        op.allowSceneActivation = true;
        Host.Step(2);
        Assert.True(op.isDone);
        Assert.True(waited);
        Assert.NotNull(GameObject.Find("next object"));

        IEnumerator Wait()
        {
            yield return op;
            waited = true;
        }
    }

    [Fact]
    public void Code_after_await_on_the_main_thread_resumes_on_it()
    {
        // Managed thread ids are positive, so -1 means the code after the await has not run yet.
        var resumedOn = -1;
        var component = new GameObject("async").AddComponent<AsyncStarter>();
        component.Body = async () =>
        {
            await Task.Delay(20);
            resumedOn = Environment.CurrentManagedThreadId;
        };

        // Gives up after 400 rounds of at least 5 ms, about two seconds. The main thread only
        // steps or sleeps here, so a continuation can reach it only inside Host.Step.
        for (var i = 0; i < 400 && resumedOn < 0; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(Host.MainThreadId, resumedOn);
    }

    sealed class AsyncStarter : Component
    {
        public Func<Task>? Body;

        /// <summary>
        /// The await inside Body captures the synchronization context in force while Start runs,
        /// and that decides where the rest of Body resumes.
        /// </summary>
        protected override async void Start()
        {
            if (Body != null)
                await Body();
        }
    }
}
