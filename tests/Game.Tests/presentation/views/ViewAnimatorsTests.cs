/*
 * Drives tween, instant, mask and animator views frame by frame and checks the alpha, scale,
 * status and events they show. Each test boots its own ViewHost, builds a view, sends it requests
 * and, where the transition takes time, steps frames of 1/64 s, 32 to a half-second transition. An
 * EventLog records only what fires after it subscribes, so tests that need an open view first open
 * it before creating the log. The animator tests share the AnimatorView builder at the end.
 */
using System.Numerics;
using Engine;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Views;

/// <summary>The concrete views: tween providers, the instant view, the mask and the animator-driven view.</summary>
public class ViewAnimatorsTests
{
    [Fact]
    public void A_fade_and_scale_popup_grows_in_from_0_9_and_out_to_1_1()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();

        view.Open();
        Assert.Equal(0f, ViewHost.AlphaOf(view));
        Assert.Equal(new Vector3(0.9f), ViewHost.ScaleOf(view));
        // Sixteen of the 32 frames put the tween halfway. The range excludes both 0.9 and 1, so a
        // scale that jumps straight to either end fails, while the exact easing curve is left
        // open.
        host.Step(ViewHost.HalfSecond / 2);
        var midScale = ViewHost.ScaleOf(view).X;
        Assert.InRange(midScale, 0.91f, 0.99f);
        host.Step(ViewHost.HalfSecond / 2);
        Assert.Equal(1f, ViewHost.AlphaOf(view));
        Assert.Equal(Vector3.One, ViewHost.ScaleOf(view));

        view.Close();
        // The close goes on growing, from 1 to 1.1, instead of shrinking back to 0.9; the X value
        // is compared to four decimals to allow for float rounding.
        host.Step(ViewHost.HalfSecond);
        Assert.Equal(0f, ViewHost.AlphaOf(view));
        Assert.Equal(1.1f, ViewHost.ScaleOf(view).X, 4);
    }

    [Fact]
    public void An_instant_close_leaves_the_popup_invisible_at_scale_0_and_the_next_open_starts_again_from_0_9()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.FadeAndScaleView();
        view.Open();
        host.Step(ViewHost.HalfSecond);

        // The instant close leaves scale 0, not the animated close's 1.1. The next Open must
        // therefore write its own start scale of 0.9 within the call, since growing from whatever
        // was left would start at 0.
        view.CloseInstant();
        Assert.Equal(0f, ViewHost.AlphaOf(view));
        Assert.Equal(Vector3.Zero, ViewHost.ScaleOf(view));

        view.Open();
        Assert.Equal(new Vector3(0.9f), ViewHost.ScaleOf(view));
    }

    [Fact]
    public void A_fade_view_fades_its_canvas_group_in()
    {
        using var host = ViewHost.Boot();
        var go = new GameObject("Fade");
        var group = go.AddComponent<CanvasGroup>();
        var view = go.AddComponent<ViewAnimTween>();
        view.provider = go.AddComponent<FadeProvider>();

        view.Open();
        Assert.Equal(0f, group.alpha);
        host.Step(ViewHost.HalfSecond);
        Assert.Equal(1f, group.alpha);
        Assert.True(view.IsOpened);
    }

    [Fact]
    public void An_instant_view_fires_open_and_opened_within_the_call_whatever_the_duration()
    {
        using var host = ViewHost.Boot();
        var view = ViewHost.InstantView();
        var log = new EventLog(view);
        // No frame is stepped after this call, so both events can only have fired inside it, and
        // the 3 s duration has no effect.
        view.OpenInDuration(3f);
        Assert.Equal("open:Opening opened:Opened", log.Text);
    }

    [Fact]
    public void A_mask_forwards_requests_and_mirrors_the_events_of_its_view()
    {
        using var host = ViewHost.Boot();
        var target = ViewHost.FadeAndScaleView();
        var mask = new GameObject("Mask").AddComponent<ViewAnimMask>();
        mask.viewAnimToMask = target;
        // The log listens to the mask and not to the target, so every entry proves that the mask
        // passed an event on.
        var log = new EventLog(mask);

        mask.Open();
        Assert.Equal(ViewStatus.Opening, target.GetViewStatus());
        Assert.Equal(ViewStatus.Opening, mask.GetViewStatus());
        host.Step(ViewHost.HalfSecond);
        Assert.Equal(ViewStatus.Opened, mask.GetViewStatus());
        Assert.Same(target.gameObject, mask.GetViewObject());

        // Closing the target directly shows that the mask follows the target's own events and not
        // just requests made through the mask.
        target.Close();
        host.Step(ViewHost.HalfSecond);
        Assert.Equal("open:Opening opened:Opened close:Closing closed:Closed", log.Text);
        // The forwarded data still names the target as its view, so the statuses in the log text
        // are the target's.
        Assert.All(log.data, d => Assert.Same(target, d.viewAnim));
        Assert.True(mask.WaitClosed().HasResulted);
    }

    [Fact]
    public void A_mask_does_not_see_silent_requests_on_its_view()
    {
        using var host = ViewHost.Boot();
        var target = ViewHost.InstantView();
        var mask = new GameObject("Mask").AddComponent<ViewAnimMask>();
        mask.viewAnimToMask = target;
        // An instant close with events goes through to the target and gives the mask a known
        // Closed status to start from.
        mask.CloseInstant();
        Assert.True(mask.IsClosed);

        // A silent open changes the target's status without firing, and the mask learns of changes
        // by events, so the two now disagree: the target is Opened and the mask still Closed.
        target.OpenInstantSilent();
        Assert.True(target.IsOpened);
        Assert.True(mask.IsClosed);
    }

    [Fact]
    public void An_animator_view_scrubs_its_open_state_forwards_and_backwards_over_the_duration()
    {
        using var host = ViewHost.Boot();
        var (view, panel, group) = AnimatorView();

        view.Open();
        Assert.Equal(0f, group.alpha);
        // Halfway through the Open state the alpha is about 0.5 and the panel scale about 0.5 +
        // 0.5 * 0.5 = 0.75. The ranges leave room for a frame either way, as one frame moves the
        // transition by 1/32.
        host.Step(ViewHost.HalfSecond / 2);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Assert.InRange(panel.localScale.X, 0.7f, 0.8f);
        // One frame beyond the 32 gives the view a margin to notice that its duration has passed.
        host.Step(ViewHost.HalfSecond / 2 + 1);
        Assert.True(view.IsOpened);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1f, panel.localScale.X, 4);
        // With speed 0 the animator does not advance by itself, so the open pose holds until the
        // view moves it.
        Assert.Equal(0f, view.config.m_animator!.speed);

        view.Close();
        // The mirrored close runs the Open state backwards, so halfway the alpha passes 0.5 again
        // on its way to 0.
        host.Step(ViewHost.HalfSecond / 2);
        Assert.True(view.IsClosing);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        host.Step(ViewHost.HalfSecond / 2 + 1);
        Assert.True(view.IsClosed);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void An_instant_open_during_an_animator_close_shows_the_open_pose_and_no_closed_event_follows()
    {
        using var host = ViewHost.Boot();
        var (view, _, group) = AnimatorView();
        view.OpenInstant();
        var log = new EventLog(view);
        view.Close();
        host.Step(ViewHost.HalfSecond / 2);

        // The close is half done here. The 32 frames stepped afterwards are more than it had left,
        // so a close that was not abandoned would add its closed event to the log and lower the
        // alpha.
        view.OpenInstant();
        host.Step(ViewHost.HalfSecond);

        Assert.True(view.IsOpened);
        Assert.Equal(1f, group.alpha);
        Assert.Equal("close:Closing open:Opening opened:Opened", log.Text);
    }

    [Fact]
    public void Deactivating_an_animator_view_during_its_close_still_ends_the_close()
    {
        using var host = ViewHost.Boot();
        var (view, _, group) = AnimatorView();
        view.OpenInstant();
        var log = new EventLog(view);
        view.Close();
        // Four of 32 frames leave the close only an eighth done. No frame follows the
        // deactivation, so alpha 0 and the closed event must come from ending the close on the
        // spot.
        host.Step(4);

        view.gameObject.SetActive(false);

        Assert.True(view.IsClosed);
        Assert.Equal(0f, group.alpha);
        Assert.Equal("close:Closing closed:Closed", log.Text);
    }

    [Fact]
    public void An_open_that_interrupts_a_mirrored_close_before_it_moved_completes_without_animation()
    {
        using var host = ViewHost.Boot();
        var (view, _, group) = AnimatorView();
        view.OpenInstant();
        view.Close();

        // No frame has passed since Close, so the pose is still fully open and there is nothing to
        // play back; one frame is enough instead of 32.
        view.Open();
        host.Step();

        Assert.True(view.IsOpened);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void An_animator_view_without_mirroring_closes_with_its_close_state()
    {
        using var host = ViewHost.Boot();
        var (view, panel, group) = AnimatorView(mirror: false);
        view.Open();
        host.Step(ViewHost.HalfSecond + 1);
        Assert.Equal(1f, group.alpha);

        view.Close();
        // Halfway through the Close state the scale is 1 + 0.5 * 0.2 = 1.1. A mirrored close would
        // be near 0.75 here, so this range tells the two ways of closing apart.
        host.Step(ViewHost.HalfSecond / 2);
        Assert.InRange(panel.localScale.X, 1.05f, 1.15f);
        host.Step(ViewHost.HalfSecond / 2 + 1);
        Assert.True(view.IsClosed);
        Assert.Equal(0f, group.alpha);
    }

    /// <summary>A popup whose "Open" state fades its group in and grows its panel from half size; "Close" fades out while growing.</summary>
    static (ViewAnimator view, Transform panel, CanvasGroup group) AnimatorView(bool mirror = true)
    {
        var go = new GameObject("Animated popup");
        var group = go.AddComponent<CanvasGroup>();
        var panel = new GameObject("Panel");
        panel.AddComponent<RectTransform>();
        panel.transform.SetParent(go.transform, false);
        // Both clips last 1 s while the default transition takes 0.5 s, so key times work as
        // fractions of the transition. The fade acts on the popup's own group and the scale on the
        // child found by the name "Panel", which must match the object created above.
        var open = new AnimationClip("popup open", 1f, false)
            .Fade("", (0f, 0f), (1f, 1f))
            .Scale("Panel", (0f, new Vector3(0.5f)), (1f, Vector3.One));
        var close = new AnimationClip("popup close", 1f, false)
            .Fade("", (0f, 1f), (1f, 0f))
            .Scale("Panel", (0f, Vector3.One), (1f, new Vector3(1.2f)));
        var animator = go.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Open", open).AddState("Close", close);
        var view = go.AddComponent<ViewAnimator>();
        // A close state is named only when mirroring is off, because a mirrored close reuses
        // "Open".
        view.config = new ViewAnimator.Config { m_animator = animator, m_mirrorOpenToClose = mirror, m_stateNameClose = mirror ? "" : "Close" };
        return (view, panel.transform, group);
    }
}
