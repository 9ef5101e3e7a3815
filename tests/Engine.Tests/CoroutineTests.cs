/*
 * Steps a host by hand and checks when coroutines resume, finish or are cut short. Each test
 * starts routines on a component, advances frames through the inherited Host, and compares frame
 * counts or a list or dictionary that the routines fill as they run. The routines are local
 * iterators, so they share the test's variables: a flag or task changed by the test between steps
 * is what a waiting routine sees next. Order matters throughout, because a routine begins running
 * inside StartCoroutine and not at the next frame.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public sealed class CoroutineTests : HostTest
{
    // An eighth of a second per frame: every clock reading below is exact in binary.
    public CoroutineTests()
        : base(new HostOptions { FrameDelta = 0.125f })
    {
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows name a wait here and Make builds the
    /// object to yield.
    /// </summary>
    public enum Wait
    {
        NextFrame,
        ScaledSecond,
        RealSecond,
        EndOfFrame,
        FixedUpdate,
    }

    /// <summary>
    /// The last arm catches every value not listed above it, so a new member of Wait needs its own
    /// arm or it will be tested as a fixed update wait.
    /// </summary>
    static object? Make(Wait wait) => wait switch
    {
        Wait.NextFrame => null,
        Wait.ScaledSecond => new WaitForSeconds(1f),
        Wait.RealSecond => new WaitForSecondsRealtime(1f),
        Wait.EndOfFrame => new WaitForEndOfFrame(),
        _ => new WaitForFixedUpdate(),
    };

    // Frames until a routine started between frames resumes (-1: not within 180 frames).
    [Theory]
    [InlineData(Wait.NextFrame, 1f, 1)]
    [InlineData(Wait.NextFrame, 0f, 1)]
    [InlineData(Wait.ScaledSecond, 1f, 8)]
    [InlineData(Wait.ScaledSecond, 0.5f, 16)]
    [InlineData(Wait.ScaledSecond, 0f, -1)]
    [InlineData(Wait.RealSecond, 1f, 8)]
    [InlineData(Wait.RealSecond, 0f, 8)]
    [InlineData(Wait.EndOfFrame, 1f, 1)]
    [InlineData(Wait.FixedUpdate, 1f, 1)]
    [InlineData(Wait.FixedUpdate, 0f, -1)]
    public void A_wait_resumes_after_the_expected_frames(Wait wait, float timeScale, int expectedFrames)
    {
        var runner = new GameObject("runner").AddComponent<Empty>();
        // Only the scaled clock follows this. At 0.5 a frame adds 0.0625 game seconds, so one
        // second takes 16 frames; at 0 it stands still and the wait never ends, while the
        // real-time wait still takes 8 frames of 0.125.
        Time.timeScale = timeScale;
        var startFrame = -1;
        var resumedFrame = -1;
        Host.Step();
        startFrame = Time.frameCount;
        runner.StartCoroutine(Routine());
        // Stops at the first resume, so a passing row costs only its own frames; the limit of 180
        // is what ends the rows that expect -1.
        for (var i = 0; i < 180 && resumedFrame < 0; i++)
            Host.Step();

        Assert.Equal(expectedFrames, resumedFrame < 0 ? -1 : resumedFrame - startFrame);

        IEnumerator Routine()
        {
            yield return Make(wait);
            resumedFrame = Time.frameCount;
        }
    }

    [Fact]
    public void WaitUntil_with_a_true_condition_goes_on_at_once_and_nested_routines_finish_first()
    {
        var runner = new GameObject("runner").AddComponent<Empty>();
        var steps = new List<string>();
        var flag = false;
        runner.StartCoroutine(Outer());
        // No frame has run yet. StartCoroutine itself carries the routine past the condition that
        // is already true and into the nested routine, up to the first wait that really holds.
        Assert.Equal(["outer", "ready", "inner"], steps);

        Host.Step(3);
        Assert.Equal(3, steps.Count);
        flag = true;
        // A single frame ends both routines: the outer one goes on in the same frame in which the
        // inner one finishes.
        Host.Step();
        Assert.Equal(["outer", "ready", "inner", "inner done", "outer done"], steps);

        IEnumerator Outer()
        {
            steps.Add("outer");
            yield return new WaitUntil(() => true);
            steps.Add("ready");
            yield return Inner();
            steps.Add("outer done");
        }

        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return new WaitWhile(() => !flag);
            steps.Add("inner done");
        }
    }

    [Fact]
    public void Routines_wait_on_tasks_and_other_routines_and_can_be_stopped()
    {
        var runner = new GameObject("runner").AddComponent<Empty>();
        var source = new TaskCompletionSource();
        var done = new List<string>();
        var waiter = runner.StartCoroutine(WaitTask());
        // Yielding the handle of a running routine waits for that routine, so "routine" can only
        // be recorded after "task".
        var watcher = runner.StartCoroutine(WaitRoutine(waiter!));
        var stopped = runner.StartCoroutine(Forever());

        Host.Step(5);
        Assert.Empty(done);
        source.SetResult();
        Host.Step(2);
        Assert.Equal(["task", "routine"], done);

        runner.StopCoroutine(stopped);
        Host.Step();
        // Forever has no end of its own, so IsDone can only have become true through
        // StopCoroutine.
        Assert.True(stopped!.IsDone);

        IEnumerator WaitTask()
        {
            yield return source.Task;
            done.Add("task");
        }

        IEnumerator WaitRoutine(Coroutine other)
        {
            yield return other;
            done.Add("routine");
        }

        IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void Deactivating_or_destroying_stops_the_routines_of_that_object_or_component_only()
    {
        var ticks = new Dictionary<string, int>();
        var first = new GameObject("first").AddComponent<Empty>();
        var firstAgain = first.gameObject.AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Empty>();
        var selfStopping = new GameObject("self").AddComponent<Empty>();
        first.StartCoroutine(Tick("first"));
        firstAgain.StartCoroutine(Tick("first again"));
        second.StartCoroutine(Tick("second"));
        selfStopping.StartCoroutine(DeactivateSelf());

        Host.Step();
        // Removes one component but leaves its object alive. Both counters stood at 1 after the
        // first frame; the next one raises "first" to 2 and leaves "first again" at 1.
        EngineObject.DestroyImmediate(firstAgain);
        Host.Step();
        Assert.Equal(2, ticks["first"]);
        Assert.Equal(1, ticks["first again"]);

        first.gameObject.SetActive(false);
        Host.Step(2);
        Assert.Equal(2, ticks["first"]);
        Assert.Equal(4, ticks["second"]);
        Assert.Equal(1, ticks["self"]);

        IEnumerator Tick(string name)
        {
            while (true)
            {
                yield return null;
                ticks[name] = ticks.GetValueOrDefault(name) + 1;
            }
        }

        // As a dying crowd member does: the routine puts its own object away, which ends it.
        IEnumerator DeactivateSelf()
        {
            // Shorter than one frame of 0.125 seconds, so the routine resumes within the frames
            // stepped here.
            yield return new WaitForSecondsRealtime(0.1f);
            ticks["self"] = ticks.GetValueOrDefault("self") + 1;
            selfStopping.gameObject.SetActive(false);
            yield return null;
            // Would raise the count to 2 if the routine outlived the deactivation of its object;
            // the test expects 1.
            ticks["self"]++;
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var log = Debug.Capture();
        var runner = new GameObject("runner").AddComponent<Empty>();
        runner.gameObject.SetActive(false);
        // Refusal shows as a null handle and one logged error, not as an exception.
        Assert.Null(runner.StartCoroutine(Nothing()));
        Assert.Equal(1, log.Count(LogType.Error));

        static IEnumerator Nothing()
        {
            yield break;
        }
    }
}
