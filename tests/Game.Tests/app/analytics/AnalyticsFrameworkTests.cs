/*
 * Drives the static AnalyticsManager calls, UserProperty and two concrete services,
 * BackendAnalyticsService and EngineService, inside a booted ServicesHost. A test builds its
 * services in the boot callback, runs the host until the manager reports InitSuccess, sends
 * events, then compares what arrived in a RecordingAnalyticsService or in the PlatformCallLog.
 * Refused calls do not throw to the caller; they leave an error message, so the tests that look
 * for one capture the log before sending. The manager is reached through a static Instance, which
 * is why a test disposes its host before it ends.
 */
using Engine;
using Platform;
using Platform.EngineAnalytics;
using Platform.Firebase;
using Tavric.AnalyticsSystem;
using BackendAnalyticsService = Tavric.AnalyticsSystem.FirebaseAnalyticsService.FirebaseAnalyticsService;
using EngineService = Tavric.AnalyticsSystem.EngineAnalyticsService.EngineAnalyticsService;

namespace Game.Tests.Services;

public sealed class AnalyticsFrameworkTests
{
    static RecordingAnalyticsService Recorder() => new GameObject("Recorder").AddComponent<RecordingAnalyticsService>();

    /// <summary>
    /// The service has to be created inside the boot callback, so it leaves through a captured
    /// local. The manager is ready when this returns, and the caller owns the host and must dispose
    /// it.
    /// </summary>
    static (ServicesHost host, RecordingAnalyticsService service) BootWithRecorder()
    {
        RecordingAnalyticsService? service = null;
        var host = ServicesHost.Boot(() =>
        {
            service = Recorder();
            ServicesHost.AddAnalytics(service);
        });
        // Initialisation needs host steps to finish; an event sent before this point would be
        // refused and missing from the recorder.
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));
        return (host, service!);
    }

    [Fact]
    public void Events_before_the_manager_is_ready_are_refused_and_never_sent_later()
    {
        using var log = Debug.Capture();
        RecordingAnalyticsService? service = null;
        using var host = ServicesHost.Boot(() =>
        {
            service = Recorder();
            // A new token has no result yet, so Initialize stays pending and the manager cannot
            // reach InitSuccess until SetResult is called further down.
            service.ready = new WaitToken();
            ServicesHost.AddAnalytics(service);
        });
        host.Step(2);

        var coin = new UserProperty<int>("coin", -999);
        AnalyticsManager.LogEvent("early");
        // Refused like the event above. The property must not remember 5 as sent, otherwise the
        // same call after start-up would be taken for no change and send nothing.
        coin.SetIfChanged(5);
        service!.ready.SetResult();
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));
        AnalyticsManager.LogEvent("late");
        coin.SetIfChanged(5);

        // Only the calls made after InitSuccess arrive: refused ones are not queued. The two early
        // calls account for the two error messages.
        Assert.Equal(["late", "property coin=5"], service.calls);
        Assert.Equal(2, log.Messages(LogType.Error).Count(m => m == "AnalyticsManager not init success"));
        Assert.Equal(InitStatus.InitSuccess, AnalyticsManager.Instance!.wtInit.Result);
    }

    /// <summary>
    /// With no manager at all the message differs from the "not init success" one, so the log tells
    /// a missing manager from one that is not ready.
    /// </summary>
    [Fact]
    public void Without_a_manager_events_are_refused()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot();

        AnalyticsManager.LogEvent("open_app");

        Assert.Equal(["AnalyticsManager Instance not exist"], log.Messages(LogType.Error));
    }

    /// <summary>
    /// Each row holds a label, the call to make and the exact error it must log. The calls are
    /// delegates so that they run inside the test, once a manager is ready. The casts on null pick
    /// the overload under test. In the list and map rows one valid entry stands beside a bad one,
    /// a=1 beside an empty b, to show that a single bad entry drops the whole event.
    /// </summary>
    public static TheoryData<string, Action, string> Invalid => new()
    {
        { "empty name", () => AnalyticsManager.LogEvent(""), "AnalyticsManager - Event name cannot empty" },
        { "null parameter", () => AnalyticsManager.LogEvent("e", (ParameterObject?)null), "AnalyticsManager - Parameter cannot null" },
        { "empty parameter name", () => AnalyticsManager.LogEvent("e", "", 1), "AnalyticsManager - Parameter name cannot empty" },
        { "null value", () => AnalyticsManager.LogEvent("e", "where", (string?)null), "AnalyticsManager - Parameter value cannot null: where" },
        { "empty text value", () => AnalyticsManager.LogEvent("e", "placement", ""), "AnalyticsManager - Parameter string value cannot empty: placement" },
        { "null list", () => AnalyticsManager.LogEvent("e", (List<ParameterObject>?)null), "AnalyticsManager - ListParameter cannot null" },
        { "bad list element", () => AnalyticsManager.LogEvent("e", new List<ParameterObject> { new("a", 1), new("b", "") }), "AnalyticsManager - Parameter string value cannot empty: b" },
        { "null map", () => AnalyticsManager.LogEvent("e", (IReadOnlyDictionary<string, object?>?)null), "AnalyticsManager - DictParameter cannot null" },
        { "bad map entry", () => AnalyticsManager.LogEvent("e", new Dictionary<string, object?> { ["where"] = "shop", ["reason"] = null }), "AnalyticsManager - Parameter value cannot null: reason" },
        { "empty property name", () => AnalyticsManager.SetUserProperty("", "1"), "AnalyticsManager - UserProperty name cannot empty" },
        { "empty property value", () => AnalyticsManager.SetUserProperty("coin", ""), "AnalyticsManager - UserProperty value cannot empty: coin" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Invalid_events_are_dropped_with_their_reason(string what, Action send, string message)
    {
        var (host, service) = BootWithRecorder();
        using (host)
        {
            // Opened after the boot, so start-up messages cannot get into the exact comparison of
            // the error list below.
            using var log = Debug.Capture();

            send();

            Assert.Empty(service.calls);
            Assert.Equal([message], log.Messages(LogType.Error));
            // The label plays no part in the behaviour checked; it tells the rows apart in the
            // test output.
            Assert.NotEmpty(what);
        }
    }

    [Fact]
    public void Valid_forms_reach_the_services_unchanged_and_in_order()
    {
        var (host, service) = BootWithRecorder();
        using (host)
        {
            // The name keeps its capitals and its space: the manager checks names but does not
            // normalise them.
            AnalyticsManager.LogEvent("Mouse Click", "button", 1);
            AnalyticsManager.LogEvent("plus_coin", new Dictionary<string, object?> { ["where"] = "level_end", ["reason"] = "claim", ["amount"] = 300 });
            // An empty list or map is valid, unlike a null one, and still reaches the service as
            // an event without parameters.
            AnalyticsManager.LogEvent("nothing", new List<ParameterObject>());
            AnalyticsManager.LogEvent("empty_map", new Dictionary<string, object?>());
            AnalyticsManager.SetUserProperty("coin", "200");

            // The recorder has no map overload, so the bracketed text for plus_coin shows that the
            // manager hands a map over as a list of parameters, in the order of its entries.
            Assert.Equal(
                ["Mouse Click button=1", "plus_coin [where=level_end, reason=claim, amount=300]", "nothing []", "empty_map []", "property coin=200"],
                service.calls);
        }
    }

    /// <summary>
    /// Four services cover the cases: a working one, one that throws, one destroyed after start-up
    /// and one added late. A failure in the middle of the list must not keep the event from those
    /// behind it.
    /// </summary>
    [Fact]
    public void Every_service_gets_the_event_even_when_one_throws_or_is_missing()
    {
        using var log = Debug.Capture();
        RecordingAnalyticsService? first = null, broken = null, last = null;
        AnalyticsManager? manager = null;
        using var host = ServicesHost.Boot(() =>
        {
            first = Recorder();
            broken = Recorder();
            broken.throws = true;
            last = Recorder();
            manager = ServicesHost.AddAnalytics(first, broken, last);
        });
        Assert.True(host.RunUntil(() => manager!.InitStatus == InitStatus.InitSuccess));
        // Destroyed only after InitSuccess, because a service missing during start-up would fail
        // the manager instead. The step gives the destruction time to take effect before the event
        // is sent.
        EngineObject.Destroy(last!.gameObject);
        host.Step();
        // Goes straight into the manager's list as its fourth entry, behind both failing services,
        // and is read back below as index 3.
        manager!.listAnalyticsService.Add(Recorder());

        AnalyticsManager.LogEvent("win_level", "level", "007");

        Assert.Equal(["win_level level=007"], first!.calls);
        Assert.Equal(["win_level level=007"], ((RecordingAnalyticsService)manager.listAnalyticsService[3]!).calls);
        // Two of the four services fail and each leaves one exception: the throwing one with
        // "service down", the destroyed one with its own.
        Assert.Equal(2, log.Count(LogType.Exception));
        Assert.True(log.Contains(LogType.Exception, "service down"));
    }

    /// <summary>
    /// One null entry is enough to fail start-up, even next to a recorder that is ready at once.
    /// </summary>
    [Fact]
    public void A_missing_service_at_start_up_fails_the_manager_for_good()
    {
        using var log = Debug.Capture();
        AnalyticsManager? manager = null;
        using var host = ServicesHost.Boot(() => manager = ServicesHost.AddAnalytics(Recorder(), null));
        host.Step(2);

        AnalyticsManager.LogEvent("open_app");

        // The start-up token completes on failure too, so code waiting on it must look at the
        // status and not take completion for success.
        Assert.Equal(InitStatus.InitFailed, manager!.wtInit.Result);
        Assert.True(log.Contains(LogType.Error, "AnalyticsManager init failed: list service contains null service"));
        Assert.True(log.Contains(LogType.Error, "AnalyticsManager not init success"));
    }

    [Fact]
    public void The_bounded_start_up_wait_ends_with_the_status_at_its_time_out()
    {
        RecordingAnalyticsService? service = null;
        AnalyticsManager? manager = null;
        using var host = ServicesHost.Boot(() =>
        {
            service = Recorder();
            // This token never gets a result, so only the time-out can end the wait below.
            service.ready = new WaitToken();
            manager = ServicesHost.AddAnalytics(service);
        });
        host.Step();

        // The limit is 1 second and the host then advances 1.2, so the token ends by time-out. Its
        // result is the status at that moment, Initing, and not a failure.
        var token = manager!.GetWaitTokenInit(1f);
        host.Host.AdvanceSeconds(1.2f);

        Assert.Equal(InitStatus.Initing, token.Result);
    }

    [Fact]
    public void The_backend_service_sends_supported_values_and_refuses_others()
    {
        using var log = Debug.Capture();
        // The real service runs here without a recorder, so the results are read from the log of
        // platform calls.
        using var host = ServicesHost.Boot(() => ServicesHost.AddAnalytics(new GameObject("Backend").AddComponent<BackendAnalyticsService>()));
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));

        AnalyticsManager.LogEvent("ratio", "value", 0.5f);
        AnalyticsManager.LogEvent("flag", new ParameterObject("on", true));
        // The value a=1 is supported, but the Boolean beside it makes the service refuse the whole
        // event instead of sending the rest.
        AnalyticsManager.LogEvent("mixed", new List<ParameterObject> { new("a", 1), new("on", true) });
        AnalyticsManager.LogEvent("pair", new List<ParameterObject> { new("a", 1), new("b", "x") });

        Assert.True(FirebaseAnalytics.CollectionEnabled);
        Assert.True(log.Contains(LogType.Info, "Enable FirebaseAnalytics"));
        // The two refused events leave the same text at both error and info level, so both levels
        // are checked.
        Assert.True(log.Contains(LogType.Error, "FirebaseAnalyticsServices do not support valueType: Boolean"));
        Assert.True(log.Contains(LogType.Info, "FirebaseAnalyticsServices do not support valueType: Boolean"));
        var events = PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk).Where(c => c.Call == "LogEvent").ToList();
        // Four events were sent and two contained a Boolean, which leaves ratio and pair, in
        // sending order.
        Assert.Equal(["ratio", "pair"], events.Select(e => e.Arg("name")));
        // Numbers must stay JSON numbers and text must stay quoted: 0.5 has no quotes, while "x"
        // in the next check does.
        Assert.Equal("""{"value":0.5}""", events[0].Arg("parameters"));
        Assert.Equal("""{"a":1,"b":"x"}""", events[1].Arg("parameters"));
    }

    [Fact]
    public void The_engine_service_sends_maps_and_has_no_user_properties()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(() => ServicesHost.AddAnalytics(new GameObject("Engine").AddComponent<EngineService>()));
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));

        AnalyticsManager.LogEvent("level_007_start");
        AnalyticsManager.LogEvent("play_level", "level", "007");
        // This service sends its parameters as a map, which cannot hold the name a twice. The
        // event is lost with one logged exception, so "twice" is missing from the names below.
        AnalyticsManager.LogEvent("twice", new List<ParameterObject> { new("a", 1), new("a", 2) });
        // Passes the manager's own checks but is refused by the service with an error naming the
        // property.
        AnalyticsManager.SetUserProperty("coin", "200");

        var events = PlatformCallLog.ReadAll(EngineAnalytics.Sdk);
        Assert.Equal(["level_007_start", "play_level"], events.Select(e => e.Arg("name")));
        Assert.Equal("""{"level":"007"}""", events[1].Arg("parameters"));
        Assert.Equal(1, log.Count(LogType.Exception));
        Assert.True(log.Contains(LogType.Error, "EngineAnalyticsService do not support user property: coin"));
    }

    [Fact]
    public void A_user_property_is_sent_only_when_it_changes_and_only_counts_as_sent_once_accepted()
    {
        var (host, service) = BootWithRecorder();
        using (host)
        {
            // The second argument is the value counted as already sent, so setting -999 first
            // sends nothing. The following 5 is sent once and its repeat is skipped.
            var sessions = new UserProperty<int>("session_count", -999);
            var level = new UserProperty<int>("level", 0);
            var coin = new UserProperty<float>("coin", -999f);

            sessions.SetIfChanged(-999);
            sessions.SetIfChanged(5);
            sessions.SetIfChanged(5);
            // Padding is applied to the text that is sent: 7 at width 3 with '0' gives 007. The
            // next call names no pad character and gets spaces, so 12 at width 4 becomes two
            // spaces and 12.
            level.SetIfChanged_PadLeft(7, 3, '0');
            level.SetIfChanged_PadLeft(12, 4);
            coin.SetIfChanged(200.5f);

            Assert.Equal(["property session_count=5", "property level=007", "property level=  12", "property coin=200.5"], service.calls);
            Assert.Equal(5, sessions.LastValue);

            // The manager refuses an empty value, so LastValue must stay at "not_define". If it
            // moved on, a refused value would count as delivered and would not be tried again.
            var refused = new UserProperty<string?>("game_config_id", "not_define");
            refused.SetIfChanged("");
            Assert.Equal("not_define", refused.LastValue);
        }
    }
}
