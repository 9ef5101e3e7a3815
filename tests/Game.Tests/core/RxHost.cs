using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A game test host for dispatcher tests, in whatever data folder the test has set up. <see cref="Boot"/> makes the "TavricRx" host as the game does
/// (the other subsystems' load-time hooks are left out); <see cref="BootWithoutDispatcher"/> runs no hook,
/// so no thread is the main thread.
/// </summary>
internal sealed class RxHost : IDisposable
{
    public const string SceneName = "Rx Test Scene";
    public const string OtherSceneName = "Rx Other Scene";

    /// <summary>Seconds per frame: a power of two, so clock sums are exact.</summary>
    public const float FrameDelta = 1f / 64f;

    readonly GameTestHost test;

    RxHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    /// <summary>Boots a scene (built by <paramref name="build"/>) with the dispatcher's load-time hook only.</summary>
    public static RxHost Boot(Action? build = null) => Start(build, [typeof(TavricRx)]);

    /// <summary>Boots a scene with no load-time hook, so the dispatcher has no host.</summary>
    public static RxHost BootWithoutDispatcher(Action? build = null) => Start(build, []);

    static RxHost Start(Action? build, Type[] hooks)
    {
        SceneManager.RegisterScene(OtherSceneName, () => { });
        return new RxHost(GameTestHost.Start(SceneName, build, hooks, FrameDelta, ownFolder: false));
    }

    public void Step(int frames = 1) => test.Step(frames);

    /// <summary>Runs <paramref name="work"/> on a thread of its own (never inlined on the caller's) and waits for it.</summary>
    public static void OnWorker(Action work) => OnWorker<object?>(() =>
    {
        work();
        return null;
    });

    public static T OnWorker<T>(Func<T> work)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("The worker did not finish");
        if (failure != null)
            throw new AggregateException(failure);
        return result;
    }

    /// <summary>Loads another scene at once, so the dispatcher's scene-load sweep runs.</summary>
    public void LoadOtherScene() => SceneManager.LoadScene(OtherSceneName);

    public void Dispose() => test.Dispose();
}
