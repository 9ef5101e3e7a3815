/*
 * Checks how a Window answers open and close requests: its state, whether its object is active,
 * and the events it raises. Each test boots its own WindowHost, makes a window, issues requests
 * and moves time on with host.Step, so an assertion placed before a Step sees just what the call
 * itself did. A bare window finishes a request inside the call, while an animated one needs frames
 * to finish. WindowLog records events from the moment it is attached, so it has to come after any
 * setup whose events should not count.
 */
using Engine;
using Tavric.WindowSystem;

namespace Game.Tests.Windows;

/// <summary>The window's requests: the state-by-request table, delays, the first action and the event channels.</summary>
public class WindowStateMachineTests
{
    /// <summary>
    /// The state a table row begins from. Reach turns it into real requests on the window.
    /// </summary>
    public enum Start
    {
        Null,
        Opening,
        Opened,
        Closing,
        Closed,
    }

    /// <summary>Every request from every state: the events of the request itself, and the whole story once it has run out.</summary>
    [Theory]
    [InlineData(Start.Null, true, "open:Opening<Null", "open:Opening<Null opened:Opened<Opening")]
    [InlineData(Start.Opening, true, "", "opened:Opened<Opening")]
    [InlineData(Start.Opened, true, "", "")]
    [InlineData(Start.Closing, true, "open:Opening<Closing", "open:Opening<Closing opened:Opened<Opening")]
    [InlineData(Start.Closed, true, "open:Opening<Closed", "open:Opening<Closed opened:Opened<Opening")]
    [InlineData(Start.Null, false, "close:Closing<Null", "close:Closing<Null closed:Closed<Closing")]
    [InlineData(Start.Opening, false, "close:Closing<Opening", "close:Closing<Opening closed:Closed<Closing")]
    [InlineData(Start.Opened, false, "close:Closing<Opened", "close:Closing<Opened closed:Closed<Closing")]
    [InlineData(Start.Closing, false, "", "closed:Closed<Closing")]
    [InlineData(Start.Closed, false, "", "")]
    public void A_request_moves_the_state_as_the_table_says_and_an_abandoned_transition_never_ends(Start start, bool open, string atRequest, string story)
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Make<WindowAnimTweenFadeAndScaleUp>();
        // Reach runs before the log is attached, so the events of the setup stay out of the
        // compared text.
        Reach(window, start, host);
        var log = new WindowLog(window);

        if (open)
            window.Open();
        else
            window.Close();
        // Read before any frame passes, so this holds only what the request raised at once. An
        // entry such as open:Opening<Null gives the event, the new state and the previous one.
        Assert.Equal(atRequest, log.Text);

        // Enough frames for the animation to run out. A transition that was interrupted but still
        // running would add its own end here, such as an opened entry after closing from Opening.
        host.Step(WindowHost.HalfSecond + 2);
        Assert.Equal(story, log.Text);
        // The final state depends on the request alone, whichever state the row began from.
        Assert.Equal(open ? WindowState.Opened : WindowState.Closed, window.WindowState);
        Assert.Equal(open, window.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void Only_a_positive_delay_postpones_a_request(float delay)
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Bare();

        // No frame is stepped afterwards, so the window can only be open if the request ran inside
        // this call.
        window.OpenDelay(delay);

        Assert.True(window.IsOpened);
    }

    [Fact]
    public void A_delayed_open_is_tested_afresh_when_it_runs_and_a_later_close_does_not_cancel_it()
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Make<WindowAnimTweenFade>();

        window.OpenDelay(2f);
        Assert.Equal(WindowState.Null, window.WindowState);
        // Closing from Null starts a real closing while the delayed open is still pending.
        window.Close();
        Assert.True(window.IsClosing);
        host.Step(WindowHost.HalfSecond + 2);
        Assert.True(window.IsClosed);

        // With the frames already stepped, these 128 take the clock past the two-second delay. The
        // open now meets a Closed window and starts. Either state is accepted because the exact
        // frame is not the point.
        host.Step(64 * 2);
        Assert.True(window.IsOpening || window.IsOpened);
    }

    [Fact]
    public void A_window_without_animation_or_with_an_inactive_object_finishes_inside_the_call()
    {
        using var host = WindowHost.Boot();
        var bare = WindowHost.Bare();
        var bareLog = new WindowLog(bare);
        // With no animation to stretch, the three-second duration has no effect and both events
        // arrive without a Step.
        bare.OpenInDuration(3f);
        Assert.Equal("open:Opening<Null opened:Opened<Opening", bareLog.Text);

        var parent = new GameObject("Hidden parent");
        var hidden = WindowHost.Make<WindowAnimTweenFade>();
        hidden.transform.SetParent(parent.transform, false);
        // The window's own object stays switched on; it is the inactive parent that makes it
        // inactive in the hierarchy.
        parent.SetActive(false);
        var hiddenLog = new WindowLog(hidden);
        hidden.OpenInDuration(3f);
        Assert.Equal("open:Opening<Null opened:Opened<Opening", hiddenLog.Text);
        // The skipped animation must still leave its end result, full alpha, and not the value it
        // would have started from.
        Assert.Equal(1f, WindowHost.AlphaOf(hidden));
    }

    [Fact]
    public void A_close_completes_with_the_object_already_hidden_when_it_disables_when_closed()
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Bare();
        // Starts as true so that the check below also fails if the listener is never called.
        var activeAtClosed = true;
        window.WindowEvents.OnClosed.AddListener(_ => activeAtClosed = window.gameObject.activeSelf);
        window.OpenImmediate();

        window.Close();

        Assert.False(activeAtClosed);
        window.DisableWhenClosed = false;
        window.OpenImmediate();
        window.CloseImmediate();
        Assert.True(window.gameObject.activeSelf);
    }

    /// <summary>Where each first action is issued: at creation, at the enabling, or one frame after it.</summary>
    [Theory]
    [InlineData(FirstAction.WhenType.AtCreation, WindowState.Opened, WindowState.Opened)]
    [InlineData(FirstAction.WhenType.FirstEnable, WindowState.Opened, WindowState.Opened)]
    [InlineData(FirstAction.WhenType.AfterOneFrame, WindowState.Null, WindowState.Opened)]
    public void The_first_action_comes_at_its_moment(FirstAction.WhenType when, WindowState atInstantiate, WindowState afterOneFrame)
    {
        using var host = WindowHost.Boot();
        var path = "Window Tests/First " + when;
        // The first action is set inside the template, so the clone already carries it when it is
        // created and enabled. Setting it on the clone would come too late for AtCreation and
        // FirstEnable.
        Resources.RegisterTemplate(path, () =>
        {
            var window = new GameObject("First").AddComponent<Window>();
            window.FirstAction = new FirstAction { when = when, actionType = FirstAction.ActionType.OpenImmediate };
            return window.gameObject;
        });

        var clone = Component.Instantiate(Resources.Load<Window>(path)!);
        // Checked before any frame: AtCreation and FirstEnable have already opened the window,
        // while AfterOneFrame still shows Null.
        Assert.Equal(atInstantiate, clone.WindowState);
        host.Step();
        Assert.Equal(afterOneFrame, clone.WindowState);
    }

    [Fact]
    public void The_default_first_action_opens_one_frame_after_enabling_unless_code_got_there_first()
    {
        using var host = WindowHost.Boot();
        var left = new GameObject("Left alone").AddComponent<Window>();
        var handled = new GameObject("Closed by code").AddComponent<Window>();
        var log = new WindowLog(handled);

        // Runs before the frame in which the default action is due. The window is then no longer
        // in Null, so the action leaves it closed, and the empty log shows that neither step
        // raised an event.
        handled.CloseImmediateSilent();
        Assert.Equal(WindowState.Null, left.WindowState);
        host.Step();

        Assert.True(left.IsOpened);
        Assert.True(handled.IsClosed);
        Assert.Equal("", log.Text);
    }

    [Fact]
    public void An_undefined_first_action_is_logged_and_issues_nothing()
    {
        using var host = WindowHost.Boot();
        using var capture = Debug.Capture();
        var window = new GameObject("Odd").AddComponent<Window>();
        // A value outside the enum. The timing keeps its default, so the action comes due in the
        // single frame stepped below.
        window.FirstAction.actionType = (FirstAction.ActionType)9;

        host.Step();

        Assert.Equal(WindowState.Null, window.WindowState);
        Assert.True(capture.Contains(LogType.Error, "Not code for FirstAction.ActionType: 9"));
    }

    [Fact]
    public void A_once_action_runs_at_the_next_firing_only_and_a_throwing_listener_stops_nothing()
    {
        using var host = WindowHost.Boot();
        using var capture = Debug.Capture();
        var window = WindowHost.Bare();
        var onceRuns = 0;
        window.WindowEvents.OnOpen.AddListener(_ => throw new InvalidOperationException("listener broke"));
        window.WindowEventsOnce.OnOpen = _ => onceRuns++;

        window.OpenImmediate();
        window.CloseImmediate();
        window.OpenImmediate();

        Assert.Equal(1, onceRuns);
        Assert.True(window.IsOpened);
        // The listener throws at both opens, giving two logged exceptions, yet the once action and
        // the state change still went through.
        Assert.Equal(2, capture.Count(LogType.Exception));
    }

    [Fact]
    public void Parameters_reach_every_event_of_the_request_as_the_same_map()
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Bare();
        var log = new WindowLog(window);

        window.OpenWithParameter("reason", "demo");

        // A bare window opens inside the call, so the log holds the open and the opened event.
        Assert.Equal(2, log.data.Count);
        Assert.Same(log.data[0].parameters, log.data[1].parameters);
        Assert.Equal("demo", log.data[0].parameters!["reason"]);
        Assert.Same(window, log.data[0].window);
    }

    [Fact]
    public void Reverse_opens_a_closed_window_and_closes_an_open_one()
    {
        using var host = WindowHost.Boot();
        var window = WindowHost.Bare();

        window.Reverse();
        Assert.True(window.IsOpened);
        window.Reverse();
        Assert.True(window.IsClosed);
    }

    /// <summary>
    /// Brings the window to the start state through its public requests. Null has no case because a
    /// newly made window is already there.
    /// </summary>
    static void Reach(Window window, Start start, WindowHost host)
    {
        switch (start)
        {
            case Start.Opening:
                // Opening and closing at once first makes the animated open start from Closed
                // rather than from Null.
                window.OpenImmediate();
                window.CloseImmediate();
                window.Open();
                // Four frames leave the animation partway, so the request under test interrupts a
                // running transition. This needs an animated window, since a bare one would
                // already be open.
                host.Step(4);
                break;
            case Start.Opened:
                window.OpenImmediate();
                break;
            case Start.Closing:
                window.OpenImmediate();
                window.Close();
                host.Step(4);
                break;
            case Start.Closed:
                window.CloseImmediate();
                break;
        }
    }
}
