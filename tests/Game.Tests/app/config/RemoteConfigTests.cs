/*
 * Covers the remote configuration from declaration to read: which value a read gives before,
 * during and after a fetch, how a fetch can fail, and how long a caller may wait for it. Tests
 * boot a services host, usually with AddRemoteConfig, and script the backend through the temporary
 * folder before it starts. They then run frames until FetchConfigStatus changes and read settings
 * through GameConfigLibrary or RemoteConfigManager. Fetch tokens, values and statuses are static,
 * so each test boots its own host.
 */
using Engine;
using Game.Tests.Platform;
using GameConfigSystem;
using Platform;
using Platform.Firebase;
using Tavric.RemoteConfigSystem;

namespace Game.Tests.Services;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Each value differs from its default (4, true and "local"), so a read shows which side it
    /// came from.
    /// </summary>
    const string RemoteValues = """{ "level_ask_rate": 6, "enable_rate_pop_up": false, "game_config_id": "remote_b" }""";

    /// <summary>
    /// Writes the fetch's latency, outcome or pending time. It is called from the prepare callback
    /// so that the settings exist before the first fetch.
    /// </summary>
    static void Script(TempDataFolder folder, RemoteConfigSettings settings) => PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, settings);

    [Fact]
    public void Reads_give_the_default_until_the_fetch_succeeds_and_the_remote_value_after()
    {
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder =>
            {
                folder.WriteRemoteValues(RemoteValues);
                Script(folder, new RemoteConfigSettings { latencySeconds = 0.2f });
            });

        Assert.Equal(4, GameConfigLibrary.levelAskRate);
        // The reads are repeated while the fetch is open, because remote values may not show
        // before it has succeeded.
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.Fetching));
        Assert.Equal(4, GameConfigLibrary.levelAskRate);
        Assert.True(GameConfigLibrary.enableRatePopUp);

        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus != FetchConfigStatus.Fetching));

        Assert.Equal(FetchConfigStatus.FetchSuccess, RemoteConfigManager.FetchConfigStatus);
        Assert.Equal(6, GameConfigLibrary.levelAskRate);
        Assert.False(GameConfigLibrary.enableRatePopUp);
        Assert.Equal("remote_b", GameConfigLibrary.gameConfigId);
        // This key is missing from the remote values, so its default stands even after a
        // successful fetch.
        Assert.Equal(10, GameConfigLibrary.levelEnablePremiumCharacterBuy);
    }

    [Fact]
    public void A_value_read_once_after_the_fetch_stays_for_the_run()
    {
        using var host = ServicesHost.Boot(() => ServicesHost.AddRemoteConfig(), folder => folder.WriteRemoteValues(RemoteValues));
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchSuccess));
        // This first read after the fetch fixes the value for the run. The next one does the same
        // for a key the backend did not send, which stays at its default of 8.
        Assert.Equal(6, GameConfigLibrary.levelAskRate);
        Assert.Equal(8, GameConfigLibrary.giftLevelStart);

        host.Folder.WriteRemoteValues("""{ "level_ask_rate": 9, "gift_level_start": 2 }""");
        // The second fetch goes straight to the backend, since the manager allows one per process.
        // A zero cache age asks for new values instead of the stored ones.
        var refetch = FirebaseRemoteConfig.DefaultInstance.FetchAsync(TimeSpan.Zero);
        // The task is waited for in real time, up to ten seconds, without running frames of the
        // host.
        Assert.True(SpinWait.SpinUntil(() => refetch.IsCompleted, 10_000));
        var activate = FirebaseRemoteConfig.DefaultInstance.ActivateAsync();
        Assert.True(SpinWait.SpinUntil(() => activate.IsCompleted, 10_000));

        // The new values 9 and 2 are active in the backend by now, so 6 and 8 can come just from
        // what was kept at the first read.
        Assert.Equal(6, GameConfigLibrary.levelAskRate);
        Assert.Equal(8, GameConfigLibrary.giftLevelStart);
    }

    [Fact]
    public void An_undeclared_key_throws_even_before_any_fetch()
    {
        using var host = ServicesHost.Boot();

        // A key without a declared default is a programming error and throws; it does not fall
        // back to 0.
        var error = Assert.ThrowsAny<Exception>(() => RemoteConfigManager.GetValue<int>("no_such_key"));

        Assert.Equal("The default value has not been declared for this key: no_such_key", error.Message);
    }

    [Fact]
    public void Reading_a_key_as_another_type_throws_with_the_declared_type()
    {
        using var host = ServicesHost.Boot();

        // The default 4 was declared as an int, and that fixes the type. Asking for a float throws
        // even though 4 would convert.
        var error = Assert.ThrowsAny<Exception>(() => RemoteConfigManager.GetValue<float>("level_ask_rate"));

        Assert.Equal("Incorrect value type of key: level_ask_rate  -  The type declared in default is: Int32", error.Message);
    }

    [Fact]
    public void Declarations_refuse_nulls_and_keep_the_first_default()
    {
        using var host = ServicesHost.Boot();
        using var log = Debug.Capture();

        // The key was declared during the boot, so 99 is refused and the read below still gives 4.
        Assert.False(RemoteConfigManager.AddDefaultConfig("level_ask_rate", 99));
        Assert.False(RemoteConfigManager.AddDefaultConfig("nothing", null));

        Assert.Equal(4, GameConfigLibrary.levelAskRate);
        Assert.Equal(
            ["ConfigKey already exists in list default config: level_ask_rate", "Default config value cannot null: nothing"],
            log.Messages(LogType.Error));
    }

    [Fact]
    public void There_is_one_fetch_per_process()
    {
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(autoFetch: false),
            folder => Script(folder, new RemoteConfigSettings { latencySeconds = 0.2f }));
        Assert.True(host.RunUntil(() => RemoteConfigManager.InitStatus == Tavric.RemoteConfigSystem.InitStatus.InitSuccess));

        var first = RemoteConfigManager.FetchConfig();
        var second = RemoteConfigManager.FetchConfig();
        // A request made during the fetch gets the token already in use, and so does one made
        // after it has finished. Callers can therefore ask freely without causing more traffic.
        Assert.Same(first, second);
        Assert.True(host.RunUntil(() => first.IsFinished));
        Assert.Same(first, RemoteConfigManager.FetchConfig());

        Assert.Equal(FetchConfigStatus.FetchSuccess, first.Result);
        // The platform's own call log confirms that three requests led to one fetch.
        Assert.Single(PlatformCallLog.ReadAll(FirebaseRemoteConfig.Sdk), c => c.Call == "FetchAsync");
    }

    [Fact]
    public void Without_a_manager_a_fetch_fails_at_once_and_the_status_stays()
    {
        using var host = ServicesHost.Boot();
        using var log = Debug.Capture();

        var token = RemoteConfigManager.FetchConfig();

        Assert.Equal(FetchConfigStatus.FetchFailed, token.Result);
        // The token reports the failure, but the shared status stays at NotFetch because no fetch
        // was begun.
        Assert.Equal(FetchConfigStatus.NotFetch, RemoteConfigManager.FetchConfigStatus);
        Assert.True(log.Contains(LogType.Error, "FetchConfigManager Instance not exist"));
    }

    [Fact]
    public void The_bounded_wait_counts_its_time_out_only_after_five_ends_of_frame()
    {
        using var host = ServicesHost.Boot();

        // Even a limit of zero does not resolve at once: after four frames the token is still
        // open, and the fifth ends it with the unchanged status NotFetch.
        var immediate = RemoteConfigManager.GetWaitTokenFetchConfig(0f);
        host.Step(4);
        Assert.False(immediate.IsFinished);
        host.Step();
        Assert.Equal(FetchConfigStatus.NotFetch, immediate.Result);

        var bounded = RemoteConfigManager.GetWaitTokenFetchConfig(3f);
        // The five frames are used up before the clock is read, so the measured span is the limit
        // of three seconds alone, give or take a few frames.
        host.Step(5);
        var start = Time.unscaledTime;
        Assert.True(host.RunUntil(() => bounded.IsFinished));
        Assert.InRange(Time.unscaledTime - start, 2.95f, 3.1f);
        Assert.Equal(FetchConfigStatus.NotFetch, bounded.Result);
    }

    [Fact]
    public void The_bounded_wait_ends_with_the_fetch_and_is_resolved_at_once_after_it()
    {
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder => Script(folder, new RemoteConfigSettings { outcome = FetchOutcome.Throttled, latencySeconds = 0.1f }));

        // The wait is asked for before the fetch ends. Its FetchFailed result shows that the fetch
        // ended it, since running out of time would give the status of that moment.
        var waiting = RemoteConfigManager.GetWaitTokenFetchConfig(30f);
        Assert.True(host.RunUntil(() => waiting.IsFinished));
        Assert.Equal(FetchConfigStatus.FetchFailed, waiting.Result);

        var after = RemoteConfigManager.GetWaitTokenFetchConfig(30f);
        // With the fetch already settled, the token carries its result on return and no frame is
        // needed.
        Assert.True(after.HasResulted);
        Assert.Equal(FetchConfigStatus.FetchFailed, after.Result);
    }

    /// <summary>
    /// Throttled and Invalid are reported as failures with their reason, while a cancelled task has
    /// a message of its own. The manager treats the three alike and ends in FetchFailed.
    /// </summary>
    [Theory]
    [InlineData(FetchOutcome.Throttled, "FirebaseRemoteConfig fetch failed: Throttled")]
    [InlineData(FetchOutcome.Invalid, "FirebaseRemoteConfig fetch failed: Invalid")]
    [InlineData(FetchOutcome.Canceled, "FirebaseRemoteConfigService fetchTask is canceled")]
    public void A_failed_fetch_ends_FetchFailed_and_reads_keep_their_defaults(FetchOutcome outcome, string message)
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder =>
            {
                // Remote values are supplied although the fetch fails, so reading 4 and not 6
                // shows that they were not taken over.
                folder.WriteRemoteValues(RemoteValues);
                Script(folder, new RemoteConfigSettings { outcome = outcome });
            });

        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchFailed));

        Assert.True(log.Contains(LogType.Error, message));
        Assert.True(log.Contains(LogType.Error, "RemoteConfigManager fetch failed"));
        Assert.Equal(4, GameConfigLibrary.levelAskRate);
    }

    [Fact]
    public void A_fetch_pending_from_elsewhere_is_polled_until_it_settles()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder =>
            {
                folder.WriteRemoteValues(RemoteValues);
                // The backend reports a fetch as pending for 0.3 seconds, and the service has to
                // wait for that one to end before it can check the result.
                Script(folder, new RemoteConfigSettings { pendingSeconds = 0.3f });
            });

        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchSuccess));

        // The wait is polled, but its message must appear once and not on each poll.
        Assert.Equal(1, log.Entries.Count(e => e.Message == "FirebaseRemoteConfigService fetch pending by unknown another -> wait end pending"));
        Assert.True(log.Contains(LogType.Info, "FirebaseRemoteConfigService end pending -> check fetch result"));
        Assert.Equal(6, GameConfigLibrary.levelAskRate);
    }

    /// <summary>
    /// Three ways not to be an int. 4294967302 is 2 to the power 32 plus 6, so cutting it to 32
    /// bits would give a believable 6. The others are a word and a number with a fraction.
    /// </summary>
    [Theory]
    [InlineData("""{ "level_ask_rate": 4294967302 }""")]
    [InlineData("""{ "level_ask_rate": "six" }""")]
    [InlineData("""{ "level_ask_rate": 6.5 }""")]
    public void A_remote_int_that_does_not_convert_is_logged_and_the_default_used(string values)
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(() => ServicesHost.AddRemoteConfig(), folder => folder.WriteRemoteValues(values));
        // The fetch itself succeeds in these cases; it is the conversion of the single value that
        // fails.
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchSuccess));

        Assert.Equal(4, GameConfigLibrary.levelAskRate);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("level_ask_rate", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs a remote document with the reason expected in the log. The nested cases contain
    /// remote_b and the long one is made of 5000 letters x, above the limit of 4096, so the test
    /// can recognise any part of them that gets through.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        { """{ "game_config_id": { "id": "remote_b" } }""", "an object or a list" },
        { """{ "game_config_id": ["remote_b"] }""", "an object or a list" },
        { "{ \"game_config_id\": \"" + new string('x', 5000) + "\" }", "5000 characters, more than 4096" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_text_setting_given_an_object_or_an_oversized_value_is_refused_with_its_key(string values, string reason)
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(() => ServicesHost.AddRemoteConfig(), folder => folder.WriteRemoteValues(values));
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchSuccess));

        Assert.NotEqual("remote_b", GameConfigLibrary.gameConfigId);
        // Looking for a single x also rules out a value that was shortened to the limit and then
        // used. The default "local" has no x in it.
        Assert.DoesNotContain("x", GameConfigLibrary.gameConfigId, StringComparison.Ordinal);
        Assert.True(log.Contains(LogType.Error, "refused game_config_id: " + reason));
    }

    [Fact]
    public void Without_a_service_the_manager_fails_its_start_and_never_fetches()
    {
        using var log = Debug.Capture();
        // The manager is added by itself, without a service beside it, which makes its start fail.
        using var host = ServicesHost.Boot(() => new GameObject("Remote Config").AddComponent<RemoteConfigManager>());

        host.Step(3);

        Assert.Equal(Tavric.RemoteConfigSystem.InitStatus.InitFailed, RemoteConfigManager.InitStatus);
        // The wait token must be resolved too, or callers waiting for the start would never go on.
        Assert.Equal(Tavric.RemoteConfigSystem.InitStatus.InitFailed, RemoteConfigManager.wtInit.Result);
        Assert.Equal(FetchConfigStatus.NotFetch, RemoteConfigManager.FetchConfigStatus);
        Assert.True(log.Contains(LogType.Error, "RemoteConfigManager init failed: remoteConfigService is null"));
    }

    [Fact]
    public void A_backend_that_fails_its_start_fails_the_remote_configuration_too()
    {
        // The backend's failure is logged as an error and the manager's own as information, so the
        // two checks below look at different levels.
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder => PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { dependencyStatus = DependencyStatus.UnavailableMissing }));

        Assert.True(host.RunUntil(() => RemoteConfigManager.wtInit.IsFinished));

        Assert.Equal(Tavric.RemoteConfigSystem.InitStatus.InitFailed, RemoteConfigManager.InitStatus);
        Assert.True(log.Contains(LogType.Error, "FirebaseManager initialize failed: DependencyStatus is not available"));
        Assert.True(log.Contains(LogType.Info, "RemoteConfigManager init failed"));
        // A failed start must not lead to a fetch, so the status stays at NotFetch and does not
        // become FetchFailed.
        Assert.Equal(FetchConfigStatus.NotFetch, RemoteConfigManager.FetchConfigStatus);
    }
}
