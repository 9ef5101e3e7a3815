using Engine;

namespace Game.Tests.Core;

/// <summary>
/// A headless host for dispatcher tests, with the dispatcher's class-wide state reset before and after.
/// <see cref="Boot"/> makes the "TavricRx" host as the game does (the other subsystems' load-time hooks
/// are left out); <see cref="BootWithoutDispatcher"/> runs no hook, so no thread is the main thread.
/// </summary>
internal sealed class RxHost : IDisposable
{
    public const string SceneName = "Rx Test Scene";
    public const string OtherSceneName = "Rx Other Scene";

    /// <summary>Seconds per frame: a power of two, so clock sums are exact.</summary>
    public const float FrameDelta = 1f / 64f;

    RxHost(EngineHost host) => Host = host;

    public EngineHost Host { get; }

    /// <summary>Boots a scene (built by <paramref name="build"/>) with the dispatcher's load-time hook only.</summary>
    public static RxHost Boot(Action? build = null) => Start(build, m => m.DeclaringType == typeof(TavricRx));

    /// <summary>Boots a scene with no load-time hook, so the dispatcher has no host.</summary>
    public static RxHost BootWithoutDispatcher(Action? build = null) => Start(build, _ => false);

    static RxHost Start(Action? build, Func<System.Reflection.MethodInfo, bool> filter)
    {
        TavricRx.ResetForTests();
        SceneManager.RegisterScene(SceneName, build ?? (() => { }));
        SceneManager.RegisterScene(OtherSceneName, () => { });
        var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = filter, FrameDelta = FrameDelta });
        host.Boot(SceneName);
        return new RxHost(host);
    }

    public void Step(int frames = 1) => Host.Step(frames);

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

    public void Dispose()
    {
        Host.Dispose();
        TavricRx.ResetForTests();
    }
}
