/*
 * Drives test windows through open and close transitions frame by frame and checks the alpha,
 * content scale, state and events they reach. A theory picks a tween by Kind and Make builds the
 * window, while the animator tests build theirs with AnimatorWindow. Time moves only through the
 * host at 1/64 s a frame, so expectations are frame counts: a default transition takes 32 frames,
 * and tests that want it finished step 33 or more. A WindowLog hears just the events raised after
 * it is attached, so the place where it is created decides what its text holds.
 */
using Engine;
using Tavric.WindowSystem;

namespace Game.Tests.Windows;

/// <summary>The window animations: their poses, interrupted transitions, the ping-pong curves, the animator scrub and the avatar.</summary>
public class WindowAnimTests
{
    /// <summary>
    /// Names the animation for InlineData, whose arguments must be constants. It is public because
    /// the public theory methods take it as a parameter.
    /// </summary>
    public enum Kind
    {
        Fade,
        Mirror,
        Up,
        PingPong,
    }

    /// <summary>The open and closed poses of each tween animation (alpha, scale of the content).</summary>
    [Theory]
    [InlineData(Kind.Fade, 1f)]
    [InlineData(Kind.Mirror, 0.9f)]
    [InlineData(Kind.Up, 0f)]
    [InlineData(Kind.PingPong, 0.22146f)]
    public void Each_tween_animation_has_its_open_and_closed_pose(Kind kind, float closedScale)
    {
        using var host = WindowHost.Boot();
        var window = Make(kind);

        window.OpenImmediate();
        Assert.Equal((1f, 1f), (WindowHost.AlphaOf(window), WindowHost.ScaleOf(window)));
        window.CloseImmediate();
        Assert.Equal(0f, WindowHost.AlphaOf(window));
        // Up ends at scale 0 after an immediate close, but at 1.1 after an animated one, which has
        // a test of its own.
        Assert.Equal(closedScale, WindowHost.ScaleOf(window), 5);
    }

    /// <summary>A close that interrupts an open carries on from the pose reached: no jump, no end event of the open.</summary>
    [Theory]
    [InlineData(Kind.Fade)]
    [InlineData(Kind.Mirror)]
    [InlineData(Kind.Up)]
    [InlineData(Kind.PingPong)]
    public void A_close_during_an_open_continues_from_the_pose_reached(Kind kind)
    {
        using var host = WindowHost.Boot();
        var window = Make(kind);
        // Gives the open a known start, so it logs Opening<Closed rather than Opening<Null. The
        // log is attached afterwards and misses this close.
        window.CloseImmediate();
        var log = new WindowLog(window);
        window.Open();
        // Steps 16 of the 32 frames. The range check below then makes sure the open was really
        // interrupted partway, at neither end pose.
        host.Step(WindowHost.HalfSecond / 2);
        var alphaAtInterrupt = WindowHost.AlphaOf(window);
        Assert.InRange(alphaAtInterrupt, 0.2f, 0.95f);

        window.Close();
        // No frame has run since Close, so the alpha must be exactly the one read before it.
        Assert.Equal(alphaAtInterrupt, WindowHost.AlphaOf(window));
        host.Step();
        // One frame may lower the alpha by at most 0.15 and may not raise it, so a close restarted
        // from the open pose would show up as a rise.
        Assert.InRange(WindowHost.AlphaOf(window), alphaAtInterrupt - 0.15f, alphaAtInterrupt);
        host.Step(WindowHost.HalfSecond + 1);

        Assert.Equal("open:Opening<Closed close:Closing<Opening closed:Closed<Closing", log.Text);
        Assert.Equal(0f, WindowHost.AlphaOf(window));
    }

    /// <summary>
    /// No CloseImmediate comes first, so there is no earlier pose to carry on from: Open itself
    /// must set scale 0.9 and alpha 0 before any frame runs.
    /// </summary>
    [Fact]
    public void Fade_and_scale_up_starts_a_first_open_from_0_9_and_grows_on_to_1_1_as_it_closes()
    {
        using var host = WindowHost.Boot();
        var window = Make(Kind.Up);

        window.Open();
        Assert.Equal(0.9f, WindowHost.ScaleOf(window), 5);
        Assert.Equal(0f, WindowHost.AlphaOf(window));
        host.Step(WindowHost.HalfSecond + 1);
        window.Close();
        host.Step(WindowHost.HalfSecond + 1);

        Assert.Equal(1.1f, WindowHost.ScaleOf(window), 4);
        Assert.True(window.IsClosed);
    }

    /// <summary>
    /// The window is still in state Null, with no reached pose to close from. The alpha is read
    /// before any frame runs, so it has to be set within the Close call.
    /// </summary>
    [Fact]
    public void A_close_on_a_never_used_window_first_puts_the_open_pose()
    {
        using var host = WindowHost.Boot();
        var window = Make(Kind.Mirror);
        var log = new WindowLog(window);

        window.Close();

        Assert.Equal(1f, WindowHost.AlphaOf(window));
        host.Step(WindowHost.HalfSecond + 1);
        Assert.Equal("close:Closing<Null closed:Closed<Closing", log.Text);
    }

    /// <summary>
    /// Over 1.75 s (112 frames) the open springs to about 1.113 at 57.14 % and settles near 0.961 at 80 %;
    /// the close swells to 0.961 at 20 %, to 1.113 at 42.86 %, and ends at 0.22146.
    /// </summary>
    [Theory]
    [InlineData(true, 64, 1.1128f)]
    [InlineData(true, 90, 0.9611f)]
    [InlineData(true, 112, 1f)]
    [InlineData(false, 22, 0.9611f)]
    [InlineData(false, 48, 1.1128f)]
    [InlineData(false, 112, 0.22146f)]
    public void The_ping_pong_curves_pass_their_spot_values(bool open, int frames, float scale)
    {
        using var host = WindowHost.Boot();
        var window = Make(Kind.PingPong);
        // 1.75 s at 64 frames a second is 112 frames, so frame 64 is 57.14 %, 48 is 42.86 %, 90 is
        // 80.36 % and 22 is 19.64 %.
        window.OpenDuration = window.CloseDuration = 1.75f;
        if (open)
        {
            window.CloseImmediate();
            window.Open();
        }
        else
        {
            window.OpenImmediate();
            window.Close();
        }

        host.Step(frames);

        // Two decimals leave room for frames that fall just beside a key: 1.1128 is checked as
        // 1.11 and 0.9611 as 0.96.
        Assert.Equal(scale, WindowHost.ScaleOf(window), 2);
    }

    /// <summary>
    /// The controller has only an "Open" state, so the close runs it backwards and lasts as long as
    /// the part already played.
    /// </summary>
    [Fact]
    public void A_mirrored_animator_close_that_interrupts_an_open_plays_back_from_where_it_stood()
    {
        using var host = WindowHost.Boot();
        var (window, anim, group) = AnimatorWindow();
        window.OpenDuration = window.CloseDuration = 1f;
        window.CloseImmediate();
        window.Open();
        // The open takes 64 frames, so 0.4 is reached after about 26; the limit of 100 turns an
        // open that never gets there into a failure.
        Assert.True(host.Host.RunUntil(() => anim.lastNormalized >= 0.4f, 100));
        var stood = anim.lastNormalized;

        window.Close();
        var frames = 0;
        // The cap of 200 frames ends the loop even if the window never closes, and the range check
        // below then fails.
        while (!window.IsClosed && frames < 200)
        {
            host.Step();
            frames++;
        }

        // If stood is 0.40625, then 0.40625 * 64 = 26 and 25 to 28 frames pass, whereas a full
        // close would take about 64.
        Assert.InRange(frames, (int)(stood * 64) - 1, (int)(stood * 64) + 2);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void Deactivating_an_animator_window_during_its_close_completes_the_close()
    {
        using var host = WindowHost.Boot();
        var (window, _, group) = AnimatorWindow();
        window.OpenImmediate();
        var log = new WindowLog(window);
        window.Close();
        host.Step(4);

        // No frame is stepped after this, so the end pose, the Closed state and the closed event
        // must all come from the deactivation itself.
        window.gameObject.SetActive(false);

        Assert.True(window.IsClosed);
        Assert.Equal(0f, group.alpha);
        Assert.Equal("close:Closing<Opened closed:Closed<Closing", log.Text);
    }

    [Fact]
    public void An_immediate_close_during_an_animator_open_stops_it_for_good()
    {
        using var host = WindowHost.Boot();
        var (window, _, group) = AnimatorWindow();
        var log = new WindowLog(window);
        window.Open();
        host.Step(6);

        window.CloseImmediate();
        // 64 frames is twice the length of the open, so an open still running would have had time
        // to raise the alpha and log its end.
        host.Step(WindowHost.HalfSecond * 2);

        Assert.True(window.IsClosed);
        Assert.Equal(0f, group.alpha);
        // The search is case-sensitive: it looks for the event kind "opened" and does not match
        // the state name Opened.
        Assert.DoesNotContain("opened", log.Text);
    }

    [Fact]
    public void An_avatar_forwards_requests_and_mirrors_the_targets_states_and_event_data()
    {
        using var host = WindowHost.Boot();
        var target = Make(Kind.Fade);
        var avatar = new GameObject("Avatar").AddComponent<WindowAvatar>();
        avatar.originalWindow = target;
        var states = new List<string>();
        WindowEventData? seen = null;
        foreach (var e in new[] { avatar.WindowEvents.OnOpen, avatar.WindowEvents.OnOpened, avatar.WindowEvents.OnClose, avatar.WindowEvents.OnClosed })
        {
            e.AddListener(d =>
            {
                seen = d;
                // Both windows are read inside the event, so each entry shows whether avatar and
                // target agree at that very moment, not just at the end.
                states.Add(avatar.WindowState + "<" + avatar.PreWindowState + "=" + target.WindowState + "<" + target.PreWindowState);
            });
        }

        avatar.Open();
        host.Step(WindowHost.HalfSecond + 1);
        // This one call raises both the close and the closed event, so two requests give four
        // entries.
        avatar.CloseImmediate();

        Assert.Same(target, seen!.window);
        Assert.Same(target.gameObject, avatar.GetWindowObject());
        Assert.Equal(
            ["Opening<Null=Opening<Null", "Opened<Opening=Opened<Opening", "Closing<Opened=Closing<Opened", "Closed<Closing=Closed<Closing"],
            states);
    }

    /// <summary>
    /// The discard arm builds the ping-pong window for any value not listed, so a new Kind needs
    /// its own arm.
    /// </summary>
    static Window Make(Kind kind) => kind switch
    {
        Kind.Fade => WindowHost.Make<WindowAnimTweenFade>(),
        Kind.Mirror => WindowHost.Make<WindowAnimTweenFadeAndScaleMirror>(),
        Kind.Up => WindowHost.Make<WindowAnimTweenFadeAndScaleUp>(),
        _ => WindowHost.Make<WindowAnimTweenPingPong>(),
    };

    /// <summary>A window whose "Open" state fades its group in; driven by a held animator.</summary>
    static (Window window, WindowAnimAnimator anim, CanvasGroup group) AnimatorWindow()
    {
        var window = WindowHost.Bare("Animated");
        var group = window.GetComponent<CanvasGroup>()!;
        var open = new AnimationClip("window open", 1f, false).Fade("", (0f, 0f), (1f, 1f));
        var animator = window.gameObject.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Open", open);
        var anim = window.gameObject.AddComponent<WindowAnimAnimator>();
        anim.animator = animator;
        // At speed 0 the animator does not play on by itself, so the pose has to come from
        // WindowAnimAnimator moving it.
        animator.speed = 0f;
        window.WindowAnim = anim;
        return (window, anim, group);
    }
}
