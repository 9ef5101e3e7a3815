/*
 * Loads a scene through the loading screen and checks the order of events, the progress values,
 * the minimum time the view is held, and the refusal of overlapping loads. Start registers two
 * scenes, boots the first and instantiates the transitioner from its template; a test then
 * attaches listeners, asks for the target and runs the host until the load settles. Events come
 * through the transitioner's own channels and through static ones. The last test fires a static
 * once-channel directly, without a host.
 */
using Engine;
using Tavric.SceneTransitionerSystem;

namespace Game.Tests.Boot;

/// <summary>The scene transitioner over the game's loading screen, on the virtual clock.</summary>
public sealed class TransitionerTests
{
    const string Target = "Transition Target";

    static (EngineHost host, SceneTransitioner transitioner) Start()
    {
        // Both scenes are registered before the boot. The target's builder leaves a marker object,
        // while the first scene is empty.
        SceneManager.RegisterScene("Transition Start", () => { });
        SceneManager.RegisterScene(Target, () => new GameObject("Target Marker"));
        // The filter lets just the hooks of these two types run, so the rest of the game's
        // start-up stays out of the way of the transition.
        var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(LoadingScreenTemplate) });
        host.Boot("Transition Start");
        var transitioner = EngineObject.Instantiate(Resources.Load<SceneTransitioner>(LoadingScreenTemplate.Path)!);
        // One frame passes before the transitioner is handed over, and the caller must dispose the
        // host.
        host.Step();
        return (host, transitioner);
    }

    [Fact]
    public void A_load_reports_progress_then_0_9_and_1_and_holds_the_view_for_the_minimum_duration()
    {
        var (host, transitioner) = Start();
        using var _ = host;
        var progress = new List<float>();
        var events = new List<(string name, float time)>();
        transitioner.Event.onProgressChanged.AddListener(progress.Add);
        transitioner.Event.onLoadStart.AddListener(s => events.Add(("start " + s, Time.realtimeSinceStartup)));
        transitioner.Event.onLoadDone.AddListener(s => events.Add(("done " + s, Time.realtimeSinceStartup)));
        EventStatic.onTransitionEnd += s => events.Add(("end " + s, Time.realtimeSinceStartup));

        transitioner.LoadSceneAsync(Target);
        // The third event is the transition end, so waiting for three entries covers the whole
        // sequence.
        Assert.True(host.RunUntil(() => events.Count == 3, 2000));

        Assert.Equal(["start " + Target, "done " + Target, "end " + Target], events.Select(e => e.name));
        // The small tolerance absorbs float rounding in the difference of two clock readings.
        Assert.True(events[1].time - events[0].time >= 2f - 1e-3f, "load done came before the minimum duration");
        // The number of earlier reports depends on the frames the load takes, so the final two
        // values are checked exactly and the ones before just have to stay below 0.9.
        Assert.Equal([0.9f, 1f], progress.Skip(progress.Count - 2));
        Assert.All(progress.SkipLast(2), p => Assert.True(p < 0.9f));
        Assert.Equal(Target, SceneManager.GetActiveScene().name);
        Assert.True(transitioner, "the default transitioner stays for the next load");
    }

    [Fact]
    public void A_longer_minimum_set_after_the_request_holds_the_view_that_long()
    {
        var (host, transitioner) = Start();
        using var _ = host;
        float? start = null, done = null;
        transitioner.EventOnce.onLoadStart += _ => start = Time.realtimeSinceStartup;
        transitioner.EventOnce.onLoadDone += _ => done = Time.realtimeSinceStartup;

        transitioner.LoadSceneAsync(Target);
        // The duration is changed after the request, so the load must read it while running and
        // not fix it when asked.
        transitioner.SetMinDuration(5f);
        Assert.True(host.RunUntil(() => done != null, 2000));

        // The upper limit matters too: the hold should last about five seconds, not five on top of
        // the default two.
        Assert.InRange(done!.Value - start!.Value, 5f - 1e-3f, 5.5f);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void From_an_open_view_only_the_request_with_its_activation_flag_logs_view_opened(bool? allowSceneActivation, bool logs)
    {
        var (host, transitioner) = Start();
        using var _ = host;
        transitioner.viewAnimAttached!.OpenInstant();
        host.Step();
        using var log = Debug.Capture();

        // Null stands for the overload without the flag. Passing true or false takes the other
        // overload, and both values must log the message.
        if (allowSceneActivation is { } flag)
            transitioner.LoadSceneAsync(Target, flag);
        else
            transitioner.LoadSceneAsync(Target);

        Assert.Equal(logs, log.Entries.Any(e => e.Type == LogType.Info && e.Message == "View Opened"));
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused_with_a_log()
    {
        var (host, transitioner) = Start();
        using var _ = host;
        using var log = Debug.Capture();
        var starts = 0;
        EventStatic.onLoadStart += _ => starts++;

        transitioner.LoadSceneAsync(Target);
        // Three frames put the first load under way before the second request arrives.
        host.Step(3);
        transitioner.LoadSceneAsync("Elsewhere");
        Assert.True(host.RunUntil(() => !transitioner.IsTransitioning, 2000));

        Assert.Equal(1, starts);
        Assert.True(log.Contains(LogType.Warning, "a load of \"Elsewhere\" was refused"));
        Assert.Equal(Target, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_once_listener_that_joins_while_its_channel_fires_hears_the_next_firing()
    {
        var heard = new List<string>();
        void Rejoin(string scene)
        {
            heard.Add("first " + scene);
            // Joining during the firing of A must not take effect within A. The new listener hears
            // B and is then spent, so C adds nothing and the list ends as first A, second B.
            EventStaticOnce.onLoadStart += s => heard.Add("second " + s);
        }

        // The channel is static and may hold listeners from earlier tests, so it is emptied first.
        EventStaticOnce.ResetStatics();
        EventStaticOnce.onLoadStart += Rejoin;
        EventStaticOnce.FireLoadStart("A");
        EventStaticOnce.FireLoadStart("B");
        EventStaticOnce.FireLoadStart("C");

        Assert.Equal(["first A", "second B"], heard);
    }
}
