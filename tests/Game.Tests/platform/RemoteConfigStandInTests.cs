using Engine;
using Platform;
using Platform.Firebase;

namespace Game.Tests.Platform;

public sealed class RemoteConfigStandInTests
{
    static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);

    static FirebaseRemoteConfig Config => FirebaseRemoteConfig.DefaultInstance;

    [Fact]
    public async Task By_default_a_fetch_succeeds_and_reads_the_values_file_once_activated()
    {
        using var folder = new TempDataFolder();
        folder.WriteRemoteValues("""{ "level_ask_rate": 6, "enable_aoa": false, "game_config_id": "ab_test_2", "ratio": 0.25 }""");

        await Config.FetchAsync(TimeSpan.FromMinutes(30)).WaitAsync(Generous);
        Assert.Empty(Config.Keys);
        Assert.True(await Config.ActivateAsync().WaitAsync(Generous));

        Assert.Equal(LastFetchStatus.Success, Config.Info.LastFetchStatus);
        Assert.Equal(["level_ask_rate", "enable_aoa", "game_config_id", "ratio"], Config.Keys);
        Assert.Equal(6L, Config.GetValue("level_ask_rate").LongValue);
        Assert.False(Config.GetValue("enable_aoa").BooleanValue);
        Assert.Equal("ab_test_2", Config.GetValue("game_config_id").StringValue);
        Assert.Equal(0.25, Config.GetValue("ratio").DoubleValue);
    }

    [Fact]
    public async Task Without_a_values_file_the_fetch_succeeds_with_no_keys()
    {
        using var folder = new TempDataFolder();

        await Config.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        await Config.ActivateAsync().WaitAsync(Generous);

        Assert.Equal(LastFetchStatus.Success, Config.Info.LastFetchStatus);
        Assert.Empty(Config.Keys);
    }

    [Theory]
    [InlineData(FetchOutcome.Error, FetchFailureReason.Error)]
    [InlineData(FetchOutcome.Invalid, FetchFailureReason.Invalid)]
    [InlineData(FetchOutcome.Throttled, FetchFailureReason.Throttled)]
    public async Task A_failing_fetch_completes_and_reports_its_reason(FetchOutcome outcome, FetchFailureReason reason)
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { outcome = outcome });

        var task = Config.FetchAsync(TimeSpan.Zero);

        await task.WaitAsync(Generous);
        Assert.Equal(LastFetchStatus.Failure, Config.Info.LastFetchStatus);
        Assert.Equal(reason, Config.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task Faulted_and_canceled_fetch_tasks_end_that_way()
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { outcome = FetchOutcome.Faulted });
        var faulted = Config.FetchAsync(TimeSpan.Zero);
        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { outcome = FetchOutcome.Canceled });
        var canceled = Config.FetchAsync(TimeSpan.Zero);

        await Assert.ThrowsAnyAsync<Exception>(() => Task.WhenAll(faulted, canceled));
        Assert.True(faulted.IsFaulted);
        Assert.True(canceled.IsCanceled);
    }

    [Fact]
    public async Task A_pending_fetch_settles_after_its_pending_time_and_can_stay_pending()
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { outcome = FetchOutcome.Throttled, pendingSeconds = 0.2f });

        await Config.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        Assert.Equal(LastFetchStatus.Pending, Config.Info.LastFetchStatus);
        Assert.True(SpinWait.SpinUntil(() => Config.Info.LastFetchStatus != LastFetchStatus.Pending, Generous));
        Assert.Equal(FetchFailureReason.Throttled, Config.Info.LastFetchFailureReason);

        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { outcome = FetchOutcome.Pending });
        await Config.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        await Task.Delay(50);
        Assert.Equal(LastFetchStatus.Pending, Config.Info.LastFetchStatus);
    }

    [Fact]
    public async Task A_slow_fetch_completes_later_on_a_worker_thread()
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { latencySeconds = 0.3f });

        var task = Config.FetchAsync(TimeSpan.Zero);

        Assert.False(task.IsCompleted);
        await task.WaitAsync(Generous);
        var completed = PlatformCallLog.ReadAll(FirebaseRemoteConfig.Sdk).Single(c => c.Call == "FetchCompleted");
        Assert.NotEqual(Environment.CurrentManagedThreadId, completed.Thread);
    }

    [Theory]
    [InlineData("yes", true)]
    [InlineData("FALSE", false)]
    [InlineData("1", true)]
    public async Task Boolean_readings_accept_the_usual_spellings(string text, bool expected)
    {
        using var folder = new TempDataFolder();
        folder.WriteRemoteValues("{ \"flag\": \"" + text + "\" }");
        await Config.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        await Config.ActivateAsync().WaitAsync(Generous);

        Assert.Equal(expected, Config.GetValue("flag").BooleanValue);
    }

    [Fact]
    public async Task A_reading_the_value_cannot_give_throws_a_format_error()
    {
        using var folder = new TempDataFolder();
        folder.WriteRemoteValues("""{ "level": "seven" }""");
        await Config.FetchAsync(TimeSpan.Zero).WaitAsync(Generous);
        await Config.ActivateAsync().WaitAsync(Generous);

        Assert.Throws<FormatException>(() => Config.GetValue("level").LongValue);
        Assert.Throws<FormatException>(() => Config.GetValue("level").BooleanValue);
    }

    [Fact]
    public async Task An_unreadable_settings_file_logs_an_error_and_keeps_the_defaults()
    {
        using var folder = new TempDataFolder();
        File.WriteAllText(PlatformSettings.FilePath, "{ not json");
        using var log = Debug.Capture();

        var settings = PlatformSettings.Section<RemoteConfigSettings>(FirebaseRemoteConfig.SettingsSection);

        Assert.Equal(FetchOutcome.Success, settings.outcome);
        Assert.True(log.Contains(LogType.Error, "Platform settings: platform-settings.json is unreadable"));
    }

    [Theory]
    [InlineData(DependencyStatus.Available)]
    [InlineData(DependencyStatus.UnavailableMissing)]
    public async Task The_dependency_check_yields_the_configured_status(DependencyStatus status)
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { dependencyStatus = status });

        Assert.Equal(status, await FirebaseApp.CheckAndFixDependenciesAsync().WaitAsync(Generous));
    }

    [Fact]
    public async Task The_dependency_check_can_fault()
    {
        using var folder = new TempDataFolder();
        PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { fault = true });

        var task = FirebaseApp.CheckAndFixDependenciesAsync();

        await Assert.ThrowsAsync<FirebaseException>(() => task.WaitAsync(Generous));
    }
}
