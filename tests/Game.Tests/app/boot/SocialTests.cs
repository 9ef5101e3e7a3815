/*
 * Checks how FacebookManager behaves before, during and after the start of the social SDK. Both
 * Start overloads boot a host with the boot script disabled and return it with the manager, and
 * the test owns the host and must dispose it. Settings written beforehand choose the start's
 * latency, whether it ends at all, and the player id. The tests then run the host until InitStatus
 * reports success and compare the SDK's state, its call log and the captured messages.
 */
using Engine;
using Platform;
using Platform.Social;
using Tavric.FacebookSystem;

namespace Game.Tests.Boot;

/// <summary>The social SDK wrapper over its stand-in.</summary>
public sealed class SocialTests
{
    /// <summary>
    /// Wraps the settings in a prepare callback, so they are written as part of the boot and not
    /// after the manager has begun to start.
    /// </summary>
    static (BootHost host, FacebookManager manager) Start(SocialSettings settings) =>
        Start(folder => PlatformSettings.Write(SocialSdk.SettingsSection, settings));

    static (BootHost host, FacebookManager manager) Start(Action<Game.Tests.Platform.TempDataFolder> prepare)
    {
        // The start-up stays off, so only the test asks for switches.
        var host = BootHost.Start(prepare: prepare, adjust: boot => boot.enabled = false);
        return (host, FacebookManager.Instance!);
    }

    [Theory]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    public void A_switch_asked_for_before_the_sdk_is_up_is_applied_when_it_is_and_the_last_request_wins(bool[] requests, bool applied)
    {
        // The half-second latency leaves the SDK still starting while the requests below are made,
        // so they have to be held.
        var (host, manager) = Start(new SocialSettings { initLatencySeconds = 0.5f });
        using var _ = host;
        using var log = Debug.Capture();
        foreach (var request in requests)
            FacebookManager.SetNecessariesForAdsTracking(request);
        // No message yet means the switch was held back and not applied early.
        Assert.DoesNotContain(log.Messages(LogType.Info), m => m.StartsWith("SetNecessariesForAdsTracking", StringComparison.Ordinal));

        Assert.True(host.RunUntil(() => manager.InitStatus == InitStatus.InitSuccess));

        // Both SDK switches follow the last request: true then false ends with both off, false
        // then true with both on.
        Assert.Equal((applied, applied), (SocialSdk.AdvertiserTrackingEnabled, SocialSdk.AdvertiserIdCollectionEnabled));
        var calls = PlatformCallLog.ReadAll(SocialSdk.Sdk).Select(c => c.Call).ToList();
        // The activation report must go out with the player's choice already in place, so the
        // order in the call log matters as well as the final values.
        Assert.True(calls.IndexOf("SetAdvertiserTrackingEnabled") < calls.IndexOf("ActivateApp"), "the held switch came after the activation report");
        Assert.True(log.Contains(LogType.Info, "SetNecessariesForAdsTracking: " + (applied ? "True" : "False")));
    }

    [Fact]
    public void Once_the_sdk_is_up_the_clear_up_of_its_input_event_system_finds_nothing_to_remove_and_says_so()
    {
        var (host, manager) = Start(new SocialSettings { initLatencySeconds = 0.2f });
        using var _ = host;
        using var log = Debug.Capture();

        Assert.True(host.RunUntil(() => manager.InitStatus == InitStatus.InitSuccess));
        // The clear-up reports after the start has completed, so the host gets two more frames
        // before the log is read.
        host.Host.Step(2);

        var messages = log.Messages(LogType.Info).ToList();
        var cleared = messages.IndexOf("FacebookManager: one input event system, none among the objects kept across scene loads; nothing to remove");
        Assert.True(cleared > messages.IndexOf("FacebookManager init completed"), string.Join("\n", messages));
        // The prefix includes the colon, so the init completed message is not counted and the
        // clear-up must report exactly once.
        Assert.Equal(1, messages.Count(m => m.StartsWith("FacebookManager: ", StringComparison.Ordinal)));
        Assert.True(manager.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_second_start_is_refused_and_a_start_that_never_ends_keeps_log_in_away()
    {
        var (host, manager) = Start(new SocialSettings { initNeverCompletes = true });
        using var _ = host;
        using var log = Debug.Capture();
        // Five frames bring the manager to Initializing, where this start stays because its
        // completion never comes.
        host.Host.Step(5);

        manager.Initialize();
        // The refused log-in must resolve at once with an error, since waiting on this start would
        // leave the caller hanging.
        var login = manager.Login([]);

        Assert.True(log.Contains(LogType.Info, "Cannot init because current is not waitInit: Initializing"));
        Assert.True(login.HasResulted);
        Assert.Equal((false, "Not Initialize"), (login.Result.Success, login.Result.Error));
    }

    [Fact]
    public void Log_in_gives_the_player_id_and_covering_the_game_stops_time_until_it_shows_again()
    {
        var (host, manager) = Start(new SocialSettings { userId = "42" });
        using var _ = host;
        Assert.True(host.RunUntil(() => manager.InitStatus == InitStatus.InitSuccess));
        using var log = Debug.Capture();
        Assert.Equal("", FacebookManager.UserID);
        Assert.True(log.Contains(LogType.Error, "Cannot get UserId because not logged in facebook"));

        Time.timeScale = 0.5f;
        SocialSdk.HideGame(true);
        // Hiding twice checks the saved time scale: if the second call stored the current 0,
        // showing the game again would restore 0 instead of 0.5.
        SocialSdk.HideGame(true);
        Assert.Equal(0f, Time.timeScale);
        SocialSdk.HideGame(false);
        Assert.Equal(0.5f, Time.timeScale);

        var login = manager.Login();
        Assert.True(host.RunUntil(() => login.IsFinished));
        Assert.True(login.Result.Success);
        Assert.Equal("42", FacebookManager.UserID);
        Assert.Equal(0.5f, Time.timeScale);
        // A repeated log-in has its result as soon as it is returned, without another frame.
        var again = manager.Login();
        Assert.True(again.HasResulted && again.Result.Success);
        Assert.True(log.Contains(LogType.Info, "You are already logged in"));
    }
}
