/*
 * Checks the life of FirebaseManager: its creation on first use, the result it publishes through
 * wtInit, and what happens to a second copy. It also covers cloud messages and the search for a
 * backend error inside nested exceptions. Most tests boot a services host, touch the manager's
 * Instance, run frames until the wait token finishes and then compare the result with the captured
 * log. Settings for a failing start have to be written in the prepare callback, ahead of that
 * first use.
 */
using Engine;
using Platform;
using Platform.Firebase;
using Tavric.FirebaseSystem;

namespace Game.Tests.Services;

public sealed class BackendTests
{
    [Fact]
    public void The_backend_starts_on_first_use_and_publishes_its_success()
    {
        // The capture opens before the boot so that messages logged during start-up are kept as
        // well.
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot();

        var manager = FirebaseManager.Instance;
        Assert.Equal("Firebase Manager", manager.gameObject.name);
        Assert.True(host.RunUntil(() => manager.wtInit.IsFinished));

        Assert.Equal(InitStatus.InitSuccess, manager.wtInit.Result);
        Assert.Same(FirebaseApp.DefaultInstance, FirebaseManager.App);
        Assert.Same(manager, FirebaseManager.Instance);
        Assert.True(log.Contains(LogType.Info, "<color=green>FirebaseManager initialize success</color>"));

        // Calling Init again after success must leave a note and not start the backend a second
        // time.
        manager.Init();
        Assert.True(log.Contains(LogType.Info, "FirebaseManager init success before"));
    }

    /// <summary>
    /// Both cases carry an unavailable status. With fault set the check itself throws, and that
    /// reason is the one reported.
    /// </summary>
    [Theory]
    [InlineData(false, "FirebaseManager initialize failed: DependencyStatus is not available")]
    [InlineData(true, "FirebaseManager initialize failed, checkAndFixDependenciesAsync task is faulted: dependency check failed")]
    public void A_failed_dependency_check_ends_InitFailed_with_its_reason(bool fault, string message)
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(prepare: _ =>
            PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { dependencyStatus = DependencyStatus.UnavailableUpdating, fault = fault }));

        var manager = FirebaseManager.Instance;
        Assert.True(host.RunUntil(() => manager.wtInit.IsFinished));

        Assert.Equal(InitStatus.InitFailed, manager.wtInit.Result);
        Assert.Null(manager.firebaseApp);
        Assert.True(log.Contains(LogType.Error, message));
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        using var host = ServicesHost.Boot();
        var first = FirebaseManager.Instance;

        var second = new GameObject("Copy").AddComponent<FirebaseManager>();
        host.Step();

        // A destroyed engine object converts to false though the C# reference is not null, so this
        // tests destruction and not the reference.
        Assert.False(second.gameObject);
        Assert.Same(first, FirebaseManager.Instance);
    }

    [Fact]
    public void Push_messages_are_reported_with_their_sender_and_the_token_is_not_logged()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(() => new GameObject("Cloud Messaging").AddComponent<CloudMessagingManager>());
        host.Step();
        // The token has to arrive first, because its entry in the call log is inspected below.
        Assert.True(host.RunUntil(() => log.Contains(LogType.Info, "Received Registration Token")));

        FirebaseMessaging.SimulateMessage(new FirebaseMessage("sender-42"));

        Assert.True(host.RunUntil(() => log.Contains(LogType.Info, "Received a new message from: sender-42")));
        var token = PlatformCallLog.ReadAll(FirebaseMessaging.Sdk).Single(c => c.Call == "TokenDelivered").Arg("token");
        // The call log keeps a placeholder in place of the token, and the next check makes sure
        // that no message prints it either.
        Assert.Equal("[redacted]", token);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Token:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_backend_error_is_found_inside_nested_aggregates()
    {
        var inner = new FirebaseException("boom");
        // The wanted exception sits two levels down and behind an unrelated one, so a look at the
        // first inner exception alone would miss it.
        var aggregate = new AggregateException(new InvalidOperationException("other"), new AggregateException(inner));

        Assert.Same(inner, FirebaseExceptionUtility.GetFirebaseException(aggregate));
        Assert.Null(FirebaseExceptionUtility.GetFirebaseException(new AggregateException(new InvalidOperationException())));
    }
}
