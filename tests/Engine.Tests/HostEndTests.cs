/*
 * Checks what disposing a host does to the world, the static render settings and the Ended
 * callback. The tests create their own hosts, since the moment of disposal is the thing under
 * test.
 */
using Engine;

namespace Engine.Tests;

public sealed class HostEndTests
{
    [Fact]
    public void A_host_end_runs_the_game_reset_once_after_the_world_is_gone_and_restores_the_render_settings()
    {
        var journal = new List<string>();
        var host = EngineHost.CreateHeadless(new HostOptions { Ended = () => journal.Add("ended, host running: " + (EngineHost.Current != null)) });
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.Journal = journal;
        RenderSettings.skyColor = Color.black;
        RenderSettings.fog = true;
        RenderSettings.fogEndDistance = 12f;

        // The second call must add nothing: the journal below holds one entry for each notice.
        host.Dispose();
        host.Dispose();

        Assert.Equal(["probe.OnDisable", "probe.OnDestroy", "ended, host running: False"], journal);
        // These are the values the settings return to, not the ones set above.
        Assert.Equal((Color.FromHex("#8FD3FF"), false, 90f), (RenderSettings.skyColor, RenderSettings.fog, RenderSettings.fogEndDistance));
    }

    [Fact]
    public void A_failing_reset_is_logged_and_the_next_host_still_starts()
    {
        using var log = Debug.Capture();
        var host = EngineHost.CreateHeadless(new HostOptions { Ended = () => throw new InvalidOperationException("reset broke") });

        host.Dispose();

        Assert.True(log.Contains(LogType.Exception, "reset broke"));
        // Starting another host proves that the exception did not leave the old one registered as
        // Current.
        using var next = EngineHost.CreateHeadless();
        Assert.Same(next, EngineHost.Current);
    }
}
