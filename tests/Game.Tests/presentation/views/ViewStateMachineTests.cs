/*
 * Checks the cycle that each view goes through, from Null by way of Opening, Opened and Closing to
 * Closed, and what each step fires or resolves. Tests send requests to a fade-and-scale view when
 * the time in between matters, and to an instant view when only the outcome does. EventLog gives
 * the events with the status at the moment of firing, and the Wait methods give tokens that the
 * same transitions resolve. Timed checks step to just before the expected frame and then just past
 * it.
 */
using Engine;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Views;

/// <summary>The open/close cycle of a view: statuses, events, tokens, delays and interruptions.</summary>
public class ViewStateMachineTests
{
    [Fact]
    public void Open_and_close_each_take_half_a_second_and_fire_their_events_in_order()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        var log = new EventLog(view);

        view.Open();
        Assert.Equal(ViewStatus.Opening, view.GetViewStatus());
        Assert.Equal("open:Opening", log.Text);
        // 30 of the 32 frames must leave the view Opening; two more reach the full half second.
        // Together the checks catch a transition that is too short as well as one that is too
        // long.
        host.Step(ViewHost.HalfSecond - 2);
        Assert.Equal(ViewStatus.Opening, view.GetViewStatus());
        host.Step(2);
        Assert.Equal(ViewStatus.Opened, view.GetViewStatus());
        Assert.Equal("open:Opening opened:Opened", log.Text);

        view.Close();
        Assert.Equal(ViewStatus.Closing, view.GetViewStatus());
        // The object has to stay active while it closes, or the fade out could not be seen; it is
        // switched off only when the view becomes Closed.
        Assert.True(view.gameObject.activeSelf);
        host.Step(ViewHost.HalfSecond - 2);
        Assert.Equal(ViewStatus.Closing, view.GetViewStatus());
        host.Step(2);
        Assert.Equal(ViewStatus.Closed, view.GetViewStatus());
        Assert.False(view.gameObject.activeSelf);
        Assert.Equal("open:Opening opened:Opened close:Closing closed:Closed", log.Text);
    }

    [Fact]
    public void The_view_object_is_already_hidden_when_closed_fires()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        // Starts as true, so the test also fails if the listener never runs. The listener reads
        // activeSelf during the event, which shows that the object is hidden first and the event
        // fired second.
        var activeAtClosed = true;
        view.ViewEvent.OnClosed.AddListener(d => activeAtClosed = d.viewAnim.gameObject.activeSelf);
        view.OpenInstant();
        view.CloseInstant();
        Assert.False(activeAtClosed);
    }

    [Fact]
    public void A_view_that_stays_visible_when_closed_keeps_its_object_active()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        view.disableWhenClosed = false;
        view.OpenInstant();
        view.CloseInstant();
        Assert.True(view.IsClosed);
        Assert.True(view.gameObject.activeSelf);
    }

    [Fact]
    public void Open_on_an_open_view_fires_nothing_and_resolves_nothing()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        view.OpenInstant();
        var log = new EventLog(view);
        // A token that is still waiting for a close. The two repeated opens must neither fire an
        // event nor finish it.
        var closed = view.WaitClosed();

        view.Open();
        view.OpenInstant();

        Assert.Empty(log.entries);
        Assert.False(closed.IsFinished);
        Assert.True(view.IsOpened);
    }

    [Fact]
    public void Close_during_opening_abandons_the_open_and_leaves_its_opened_token_pending()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        var log = new EventLog(view);
        view.Open();
        // Taken while the view is Opening, so it waits for an Opened status that this open never
        // reaches.
        var opened = view.WaitOpened();
        host.Step(ViewHost.HalfSecond / 2);
        var alphaMidway = ViewHost.AlphaOf(view);
        Assert.InRange(alphaMidway, 0.2f, 0.95f);

        view.Close();
        // A close that began from alpha 1 would still be near 1 after two of its 32 frames. A
        // value below the halfway alpha shows that it carries on from where the open stopped.
        host.Step(2);
        Assert.True(ViewHost.AlphaOf(view) < alphaMidway, "the close did not fade from where the open stopped");
        host.Step(ViewHost.HalfSecond);

        Assert.Equal("open:Opening close:Closing closed:Closed", log.Text);
        // The interrupted open neither resolves nor cancels the token. It stays pending, and the
        // next open that runs to its end resolves the same token.
        Assert.False(opened.IsFinished);

        view.Open();
        host.Step(ViewHost.HalfSecond);
        Assert.True(opened.HasResulted);
    }

    [Fact]
    public void Waits_return_resolved_tokens_once_the_status_is_past_them()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        view.Open();
        // The view is already Opening, so the open has happened and the token comes back resolved;
        // Opened still lies ahead, so that one is pending.
        Assert.True(view.WaitOpen().HasResulted);
        Assert.False(view.WaitOpened().IsFinished);
        // Callers that wait for the same pending step share one token.
        Assert.Same(view.WaitOpened(), view.WaitOpened());
        host.Step(ViewHost.HalfSecond);
        Assert.True(view.WaitOpened().HasResulted);
        Assert.False(view.WaitClose().IsFinished);
        // An instant close passes through Closing and Closed in one call, so both waits are
        // already resolved afterwards.
        view.CloseInstant();
        Assert.True(view.WaitClose().HasResulted);
        Assert.True(view.WaitClosed().HasResulted);
    }

    [Fact]
    public void A_silent_open_leaves_a_pending_wait_for_the_next_open_with_events()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        // From Closed, WaitOpen has something to wait for; on a view already open it would return
        // a resolved token.
        view.CloseInstant();
        var open = view.WaitOpen();
        Assert.False(open.IsFinished);

        view.OpenSilent();
        host.Step(ViewHost.HalfSecond);
        Assert.True(view.IsOpened);
        // The silent open changed the status but did not touch the token handed out earlier. A new
        // WaitOpen goes by the status and is resolved at once, so the two answers differ.
        Assert.False(open.IsFinished);
        Assert.True(view.WaitOpen().HasResulted);

        // The view must be closed first, because Open on an open view fires nothing and would
        // leave the token pending.
        view.CloseInstant();
        view.Open();
        Assert.True(open.HasResulted);
    }

    [Fact]
    public void A_delayed_open_waits_its_delay_and_a_close_meanwhile_is_handled_at_once()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        view.OpenInstant();

        view.OpenDelay(2f);
        // The waiting open does not hold this close back, and the close does not cancel the
        // waiting open.
        view.Close();
        Assert.True(view.IsClosed);
        // The 2 s delay is 128 frames. At 126 the view is still closed, and at 130 the delayed
        // open has run.
        host.Step(64 * 2 - 2);
        Assert.True(view.IsClosed);
        host.Step(4);
        Assert.True(view.IsOpened);
    }

    [Fact]
    public void A_wait_for_a_delayed_close_resolves_when_the_close_starts()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        view.OpenInstant();
        view.CloseDelay(2f);
        // Taken during the delay, while the status is still Opened, so it is pending until the
        // close begins.
        var close = view.WaitClose();
        host.Step(64 * 2 - 2);
        Assert.False(close.IsFinished);
        Assert.True(view.IsOpened);
        // This reaches frame 130, at most a few frames into a close that takes 32. The token for
        // the start is resolved while the view is still Closing.
        host.Step(4);
        Assert.True(close.HasResulted);
        Assert.True(view.IsClosing);
    }

    [Fact]
    public void A_delayed_request_for_a_view_destroyed_meanwhile_is_dropped()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var view = ViewHost.InstantView();
        view.OpenDelay(0.5f);
        EngineObject.Destroy(view.gameObject);
        // The delay ends at frame 32, so 36 frames carry the test past the moment when the request
        // would have reached the destroyed view.
        host.Step(ViewHost.HalfSecond + 4);
        Assert.False(log.Contains(LogType.Exception, ""));
        Assert.False(log.Contains(LogType.Error, ""));
    }

    [Fact]
    public void A_view_that_ignores_time_scale_animates_while_the_game_is_paused()
    {
        using var host = ViewHost.Boot();
        var unscaled = ViewHost.FadeAndScaleView("Unscaled");
        var scaled = ViewHost.FadeAndScaleView("Scaled");
        // Only this view is changed; the other relies on ignoring the time scale by default.
        scaled.ignoreTimeScale = false;
        // The time scale is global, so the finally block puts it back to 1 even when an assertion
        // fails.
        Time.timeScale = 0f;
        try
        {
            unscaled.Open();
            scaled.Open();
            // 34 frames are enough for a 32-frame open. The unscaled view finishes, while the
            // scaled one sees no time pass and stays Opening.
            host.Step(ViewHost.HalfSecond + 2);
            Assert.True(unscaled.IsOpened);
            Assert.True(scaled.IsOpening);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void An_open_under_an_inactive_parent_completes_inside_the_call()
    {
        using var host = ViewHost.Boot();
        var parent = new GameObject("Hidden parent");
        parent.SetActive(false);
        var view = ViewHost.FadeAndScaleView("Popup", parent.transform);
        var log = new EventLog(view);
        // No frame is stepped afterwards. Under an inactive parent the view goes straight to the
        // end: both events fire and the alpha is 1 when the call returns.
        view.Open();
        Assert.Equal("open:Opening opened:Opened", log.Text);
        Assert.Equal(1f, ViewHost.AlphaOf(view));
    }

    [Fact]
    public void A_close_on_a_fresh_view_closes_from_the_open_pose_with_both_events()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        var log = new EventLog(view);
        Assert.Equal(ViewStatus.Null, view.GetViewStatus());
        // A view that was never opened is still at Null, and a close from there runs in full
        // instead of being ignored as a repeat.
        view.Close();
        Assert.Equal("close:Closing closed:Closed", log.Text);
    }

    /// <summary>
    /// One frame is stepped, and the view needs 32 for a transition. The animated actions are
    /// therefore caught midway with one event, and the instant ones have finished with both.
    /// </summary>
    [Theory]
    [InlineData(FirstAction.ActionType.Open, ViewStatus.Opening, "open:Opening")]
    [InlineData(FirstAction.ActionType.OpenInstant, ViewStatus.Opened, "open:Opening opened:Opened")]
    [InlineData(FirstAction.ActionType.Close, ViewStatus.Closing, "close:Closing")]
    [InlineData(FirstAction.ActionType.CloseInstant, ViewStatus.Closed, "close:Closing closed:Closed")]
    public void The_first_action_runs_before_the_first_frame(FirstAction.ActionType action, ViewStatus after, string events)
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        // Can still be set after the component was added, because the action waits for the first
        // frame; until then the status is Null.
        view.firstAction.m_actionType = action;
        var log = new EventLog(view);
        Assert.Equal(ViewStatus.Null, view.GetViewStatus());
        host.Step();
        Assert.Equal(after, view.GetViewStatus());
        Assert.Equal(events, log.Text);
    }

    [Fact]
    public void Code_that_opens_or_closes_the_view_first_overrides_its_first_action()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        // An instant view left alone opens by its first action. Still being closed after two
        // frames shows that this earlier request replaced that action.
        view.CloseInstant();
        host.Step(2);
        Assert.True(view.IsClosed);
    }

    [Fact]
    public void A_silent_first_action_fires_nothing()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        view.firstAction.m_fireEvent = false;
        var log = new EventLog(view);
        host.Step();
        // The view opens as usual; only the events are held back.
        Assert.True(view.IsOpened);
        Assert.Empty(log.entries);
    }

    [Fact]
    public void Every_event_of_a_request_carries_its_own_parameter_map()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        var log = new EventLog(view);
        var parameters = new Dictionary<object, object> { ["reason"] = "test" };
        view.OpenWithParameters(parameters);
        // Closes without parameters, so the third entry in the log must hold null. The map of the
        // earlier open, seen in entries 0 and 1 for open and opened, must not carry over.
        view.CloseInstant();

        Assert.Same(parameters, log.data[0].parameters);
        Assert.Same(parameters, log.data[1].parameters);
        Assert.Null(log.data[2].parameters);
        Assert.All(log.data, d => Assert.Same(view, d.viewAnim));
    }

    [Fact]
    public void A_once_action_runs_at_the_next_firing_only_and_one_set_while_it_runs_waits_for_the_next()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        var calls = new List<string>();
        // The action sets its own successor while it runs, so the slot has to be emptied before
        // the call; emptying it afterwards would wipe out the new one. The first open adds
        // "first", the second adds "second", and the third finds the slot empty.
        view.ViewActionOnce.OnOpened = _ =>
        {
            calls.Add("first");
            view.ViewActionOnce.OnOpened = _ => calls.Add("second");
        };

        view.OpenInstant();
        view.CloseInstant();
        view.OpenInstant();
        view.CloseInstant();
        view.OpenInstant();

        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_request_goes_on()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var view = ViewHost.InstantView();
        var reached = new List<string>();
        // The failing listener is added first, so reaching the second one proves that an exception
        // does not cut the list short. The once action fails as well, and the view must still get
        // to Opened and resolve its token.
        view.ViewEvent.OnOpen.AddListener(_ => throw new InvalidOperationException("listener broke"));
        view.ViewEvent.OnOpen.AddListener(_ => reached.Add("listener"));
        view.ViewActionOnce.OnOpen = _ => throw new InvalidOperationException("once broke");
        var opened = view.WaitOpened();

        view.OpenInstant();

        Assert.True(view.IsOpened);
        Assert.Equal(["listener"], reached);
        Assert.True(opened.HasResulted);
        Assert.True(log.Contains(LogType.Exception, "listener broke"));
        Assert.True(log.Contains(LogType.Exception, "once broke"));
    }

    /// <summary>
    /// Null counts as closed, so reversing a fresh view opens it.
    /// </summary>
    [Theory]
    [InlineData(ViewStatus.Null, ViewStatus.Opened)]
    [InlineData(ViewStatus.Closed, ViewStatus.Opened)]
    [InlineData(ViewStatus.Opened, ViewStatus.Closed)]
    public void Reverse_opens_a_closed_view_and_closes_an_open_one(ViewStatus before, ViewStatus after)
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        if (before == ViewStatus.Closed)
            view.CloseInstant();
        if (before == ViewStatus.Opened)
            view.OpenInstant();
        view.Reverse();
        Assert.Equal(after, view.GetViewStatus());
    }

    [Fact]
    public void Options_clone_every_field_and_share_the_parameter_map()
    {
        // Each value differs from the defaults of 0.5, 0 and true, so a field that Clone forgot
        // would show. The map is copied by reference, so a change made through one option is seen
        // through the other.
        var option = new OpenOption(1.5f, 2f, false) { parameters = new Dictionary<object, object>() };
        var clone = option.Clone();
        Assert.Equal((1.5f, 2f, false), (clone.duration, clone.delay, clone.fireEvent));
        Assert.Same(option.parameters, clone.parameters);
        var close = new CloseOption();
        Assert.Equal((0.5f, 0f, true), (close.duration, close.delay, close.fireEvent));
        Assert.Null(close.parameters);
    }

    [Fact]
    public void The_demo_component_walks_a_view_through_open_and_a_delayed_close()
    {
        using var host = ViewHost.Boot();
        using var log = Debug.Capture();
        var view = ViewHost.FadeAndScaleView();
        view.CloseInstant();
        var next = ViewHost.InstantView("next");
        next.CloseInstant();
        // Registered as "Next" and requested by the demo as "next", so the lookup has to ignore
        // case.
        ViewManager.RegisterView("Next", next);
        var demo = new GameObject("Demo").AddComponent<TestMethodViewAnim>();
        demo.viewAnim = view;
        demo.viewNameToOpen = "next";

        // Four seconds, 256 frames, leave time for the open, the delayed close and the opening of
        // the next view.
        host.Step(64 * 4);

        // Keeps only the demo's own lines, so other log output cannot upset the comparison. The
        // expected list also fixes the order within each step: the event line comes before the
        // line of the matching wait.
        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("ViewAnim 1") || m.StartsWith("Wait")).ToArray();
        Assert.Equal(
            ["ViewAnim 1 open: Opening", "Wait open", "ViewAnim 1 opened: Opened", "Wait opened", "ViewAnim 1 close: Closing", "Wait close", "ViewAnim 1 closed: Closed", "Wait closed"],
            lines);
        Assert.True(next.IsOpened);
    }
}
