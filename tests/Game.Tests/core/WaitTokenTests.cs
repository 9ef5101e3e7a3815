/*
 * Checks wait tokens, which take one outcome (a result, a fault or a cancel), and the yield
 * instructions and button waits used beside them. A typical test makes a token, sets its outcome
 * on the main thread or on a worker, and steps the host where callbacks had to be queued.
 * Callbacks go through the dispatcher, so the tests that use them boot an RxHost first; those that
 * only poll or await do without. A refused call is reported in the engine log and not thrown,
 * which is why many tests capture the log and compare its messages.
 */
using System.Collections;
using Engine;
using Tavric.RxSystem;

namespace Game.Tests.Core;

public sealed class WaitTokenTests
{
    [Fact]
    public void A_token_finishes_once_and_refuses_every_later_outcome()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = new WaitToken<int>();
        var calls = 0;
        token.OnFinish(_ => calls++);

        // The first outcome wins and the three later calls change nothing. A refused result or
        // fault is logged as an error, a refused cancel only as a warning, so the messages are
        // checked in two lists.
        token.SetResult(1);
        token.SetResult(2);
        token.Cancel();
        token.SetFault("late");

        Assert.Equal(1, token.Result);
        Assert.Equal(1, calls);
        Assert.False(token.IsCanceled || token.IsFaulted);
        Assert.Equal(["WaitToken finished, cannot set result!", "WaitToken finished, cannot set fault!"], log.Messages(LogType.Error));
        Assert.Equal(["WaitToken finished, cannot cancel!"], log.Messages(LogType.Warning));
    }

    [Fact]
    public void Callbacks_run_on_the_main_thread_once_per_registration()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var seen = new List<(string name, bool onMain)>();
        var token = new WaitToken();
        Action<WaitToken> twice = t => seen.Add(("twice", TavricRx.IsMainThread));
        token.OnFinish(twice).OnFinish(_ => throw new InvalidOperationException("callback")).OnFinish(twice);
        // A null callback is taken without complaint at this point. It accounts for the second
        // logged exception, next to the one thrown on purpose.
        token.OnFinish(null!);

        // Finishing on a worker only queues the callbacks, so nothing has been seen before the
        // step.
        RxHost.OnWorker(token.SetResult);
        Assert.Empty(seen);
        // The token has finished and this is the main thread, so the callback runs inside the
        // call, ahead of those still queued. The same registration from a worker joins the end of
        // the queue.
        token.OnFinish(_ => seen.Add(("late on main", TavricRx.IsMainThread)));
        Assert.Equal([("late on main", true)], seen);
        RxHost.OnWorker(() => token.OnFinish(_ => seen.Add(("late from worker", TavricRx.IsMainThread))));

        rx.Step();
        Assert.Equal([("late on main", true), ("twice", true), ("twice", true), ("late from worker", true)], seen);
        Assert.Equal(2, log.Count(LogType.Exception));
    }

    [Fact]
    public void Ten_workers_finishing_one_token_run_its_callbacks_once()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = new WaitToken<int>();
        var calls = 0;
        token.OnFinish(_ => calls++);
        // Holds the threads back until all have been started, so that their SetResult calls really
        // compete.
        using var start = new ManualResetEventSlim();
        var workers = Enumerable.Range(0, 10).Select(i => new Thread(() =>
        {
            start.Wait();
            token.SetResult(i);
        })).ToList();
        workers.ForEach(w => w.Start());

        start.Set();
        // The time limit turns a deadlock into a failed test. The joins also make sure that every
        // attempt is over before the counts are read.
        workers.ForEach(w => Assert.True(w.Join(TimeSpan.FromSeconds(10))));
        Assert.Equal(0, calls);
        rx.Step();
        // The second step would expose callbacks that had been queued twice.
        rx.Step();

        Assert.Equal(1, calls);
        // One worker wins and each of the other nine logs a refusal.
        Assert.Equal(9, log.Count(LogType.Error));
    }

    [Fact]
    public void Reading_the_result_throws_unless_the_token_has_resulted()
    {
        using var rx = RxHost.Boot();
        var error = new InvalidOperationException("fault");

        var unfinished = Assert.Throws<NullReferenceException>(() => new WaitToken<int>().Result);
        Assert.Equal("WaitToken is not finished. Please wait!", unfinished.Message);
        // Assert.Throws matches the exact type, so a canceled token has to throw a plain Exception
        // and not a subclass such as OperationCanceledException.
        var canceled = Assert.Throws<Exception>(() => WaitToken<int>.CreateCanceled().Result);
        Assert.Equal("No result because was canceled", canceled.Message);
        var faulted = WaitToken<int>.CreateFaulted(error);
        Assert.Same(error, faulted.Exception);
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => faulted.Result));
        Assert.Equal(5, WaitToken<int>.CreateHasResulted(5).Result);
        // Asking an unfinished token for its exception gives null, whereas asking it for its
        // result throws.
        Assert.Null(new WaitToken().Exception);
    }

    /// <summary>
    /// The cases hold functions and not tokens, so each token is made inside the test after the
    /// host has booted. A code of 0 still counts as given and gets its line, while a part that was
    /// not given gets none.
    /// </summary>
    public static TheoryData<string, Func<WaitToken>, string> Faults => new()
    {
        { "message only", () => WaitToken.CreateFaulted("no fill"), "Error Message: no fill\n" },
        { "code 0 only", () => WaitToken.CreateFaulted(0L), "Error Code: 0\n" },
        { "code and empty message", () => WaitToken.CreateFaulted(-3, ""), "Error Code: -3\nError Message: \n" },
        { "nothing", () => WaitToken.CreateFaulted(null, null, null), "" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_fault_text_lists_what_the_fault_was_given(string name, Func<WaitToken> make, string expected)
    {
        _ = name;
        using var rx = RxHost.Boot();
        var token = make();

        Assert.Equal(expected, token.FaultToString());
        // These faults were given no exception, so the token builds one from the fault text. It
        // keeps that object, and a second read returns the same one.
        var exception = token.Exception;
        Assert.Equal(expected, exception!.Message);
        Assert.Same(exception, token.Exception);
    }

    [Fact]
    public void The_fault_text_of_an_exception_holds_its_full_text()
    {
        using var rx = RxHost.Boot();
        var token = WaitToken.CreateFaulted(7, "msg", new InvalidOperationException("inner"));

        var text = token.FaultToString()!;
        // Only the start is compared, because the full text of an exception may go on after its
        // message.
        Assert.StartsWith("Error Code: 7\nError Message: msg\nException: System.InvalidOperationException: inner", text);
        Assert.Equal(7, token.ErrorCode);
        Assert.Equal("msg", token.ErrorMessage);
    }

    [Fact]
    public void The_fault_text_of_an_unfaulted_token_is_refused()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();

        // A refusal returns null and logs an error. An unfinished token gets a message of its own,
        // while resulted and canceled tokens share the other.
        Assert.Null(new WaitToken().FaultToString());
        Assert.Null(WaitToken.CreateHasResulted().FaultToString());
        Assert.Null(WaitToken.CreateCanceled().FaultToString());

        Assert.Equal(
            [
                "Cannot get fault string because wait token is not finished",
                "Cannot get fault string because wait token is not fault",
                "Cannot get fault string because wait token is not fault",
            ],
            log.Messages(LogType.Error));
    }

    [Fact]
    public void Children_follow_a_finished_parent_at_once()
    {
        using var rx = RxHost.Boot();
        var error = new InvalidOperationException("x");
        // The parents have already finished, so each child has its outcome when CreateChild
        // returns, without a step. A fault passes on its code, its message and the same exception
        // object.
        var canceled = WaitToken<int>.CreateCanceled().CreateChild();
        var faulted = WaitToken<int>.CreateFaulted(4, "m", error).CreateChild();
        var resulted = WaitToken<int>.CreateHasResulted(9).CreateChild();

        Assert.True(canceled.IsCanceled);
        Assert.Equal((4L, "m"), (faulted.ErrorCode!.Value, faulted.ErrorMessage));
        Assert.Same(error, faulted.Exception);
        Assert.Equal(9, resulted.Result);
    }

    [Fact]
    public void A_child_has_one_parent_and_keeps_its_own_outcome()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var first = new WaitToken<int>();
        var second = new WaitToken<int>();
        var child = new WaitToken<int>();
        var done = WaitToken<int>.CreateHasResulted(3);

        first.AddChild(first);
        first.AddChild(child);
        // Of this repeated add and the one to another parent below, only one is reported. Either
        // way the child ends with the 1 from its first parent and not the 2.
        first.AddChild(child);
        second.AddChild(child);
        // A token that already has a result keeps it: this one stays at 3 although first results
        // with 1.
        first.AddChild(done);
        first.SetResult(1);
        second.SetResult(2);

        Assert.Equal(1, child.Result);
        Assert.Equal(3, done.Result);
        Assert.Equal(
            ["Cannot add self is child", "This child already has parent", "WaitToken finished, cannot set result!"],
            log.Messages(LogType.Error));
    }

    /// <summary>
    /// The whole branch under first comes before second; going level by level would put second
    /// ahead of grandchild. The order must be the same whether the callbacks run inline or wait for
    /// a pass.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Callbacks_run_depth_first_through_the_children(bool finishOnWorker)
    {
        using var rx = RxHost.Boot();
        var order = new List<string>();
        var parent = new WaitToken();
        var first = parent.CreateChild();
        var grandchild = first.CreateChild();
        var second = parent.CreateChild();
        parent.OnFinish(_ => order.Add("parent"));
        first.OnFinish(_ => order.Add("first"));
        grandchild.OnFinish(_ => order.Add("grandchild"));
        second.OnFinish(_ => order.Add("second"));

        if (finishOnWorker)
            RxHost.OnWorker(parent.SetResult);
        else
            parent.SetResult();
        // Needed when a worker finished the parent. On the main thread the callbacks have already
        // run, and the step shows that they do not run again.
        rx.Step();

        Assert.Equal(["parent", "first", "grandchild", "second"], order);
    }

    [Fact]
    public void A_two_result_token_results_once_both_are_set()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = new WaitToken<int, string>();
        var child = token.CreateChild();
        var calls = 0;
        token.OnFinish(_ => calls++);

        token.SetResult1(1);
        // The first value stays, so Result1 is 1 in the end and the 9 is only logged as refused.
        token.SetResult1(9);
        Assert.False(token.IsFinished);
        // One half alone does not finish the token, and even the half that is set cannot be read
        // until then.
        Assert.Throws<NullReferenceException>(() => token.Result1);
        token.SetResult2("two");

        Assert.Equal((1, "two"), (token.Result1, token.Result2));
        Assert.Equal((1, "two"), (child.Result1, child.Result2));
        Assert.Equal(1, calls);
        // The token has finished by now, so the refusal is the general message about a finished
        // token and not one about result 2.
        token.SetResult2("again");
        Assert.Equal(["Result 1 has been set, cannot set again!", "WaitToken finished, cannot set result!"], log.Messages(LogType.Error));

        var canceled = new WaitToken<int, int>();
        // Cancelling after one half was set makes that half unreadable too.
        canceled.SetResult1(1);
        canceled.Cancel();
        Assert.Equal("No result because was canceled", Assert.Throws<Exception>(() => canceled.Result1).Message);
    }

    [Fact]
    public void A_token_made_without_starting_its_wait_is_not_waiting_until_started()
    {
        // The argument says whether the wait starts at once; it is not a result, although the
        // result type is bool as well. The token is unfinished but not waiting until StartWait is
        // called. The constructor without arguments starts the wait itself.
        var token = new WaitToken<bool>(false);
        Assert.False(token.IsWaiting);
        Assert.True(token.IsUnfinished);

        token.StartWait();
        Assert.True(token.IsWaiting);
        Assert.True(new WaitToken().IsStartedWait);
    }

    [Fact]
    public void A_routine_yielding_a_token_resumes_the_frame_after_it_finished()
    {
        using var rx = RxHost.Boot();
        var token = new WaitToken<int>();
        var resumedWith = -1;
        TavricRx.RunCoroutine(WaitFor(token, v => resumedWith = v));
        rx.Step(3);
        Assert.Equal(-1, resumedWith);

        // The result is set between two frames, and a single step is enough to resume the routine.
        RxHost.OnWorker(() => token.SetResult(42));
        rx.Step();
        Assert.Equal(42, resumedWith);
    }

    [Fact]
    public async Task Awaiting_a_token_reuses_one_polling_task_and_yields_the_token()
    {
        var token = new WaitToken<int>();
        Assert.Same(token.WaitTask(), token.WaitTask());
        Assert.NotSame(token.WaitTaskBase(), token.WaitTask());

        // No host is running here. The result is set from a pool thread and the waiting task finds
        // it by polling.
        _ = Task.Run(async () =>
        {
            await Task.Delay(30);
            token.SetResult(8);
        });
        var awaited = await token.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Same(token, awaited);
        Assert.Equal(8, awaited.Result);

        // Declared as the base type so that the await uses the base token's awaiter, which also
        // yields the token itself.
        WaitTokenBase done = WaitToken.CreateHasResulted();
        Assert.Same(done, await done);
    }

    [Fact]
    public void Wait_for_task_end_waits_for_a_task_started_elsewhere_and_notes_how_it_ended()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var notStarted = new Task(() => { });
        // With false the wait only watches the task. Had it started the task, the Start call below
        // would throw, since a task can be started only once.
        var wait = new WaitForTaskEnd(notStarted, false);
        Assert.True(wait.keepWaiting);
        notStarted.Start();
        Assert.True(SpinWait.SpinUntil(() => !wait.keepWaiting, TimeSpan.FromSeconds(10)));

        var canceled = new WaitForTaskEnd(Task.FromCanceled(new CancellationToken(true)), false);
        Assert.False(canceled.keepWaiting);
        // The second read shows that a cancel is logged once and not at each poll.
        Assert.False(canceled.keepWaiting);
        Assert.Equal(["Task Canceled"], log.Messages(LogType.Error));

        var failed = new WaitForTaskEnd(Task.FromException(new InvalidOperationException("x")), false);
        // The task has failed already, but the wait notes the exception only when keepWaiting is
        // read and sees the end.
        Assert.Null(failed.Exception);
        Assert.False(failed.keepWaiting);
        // A task wraps its failure in an AggregateException, so the thrown exception is the inner
        // one.
        Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);

        var ran = false;
        // Given an action, the wait starts the task itself; nothing here calls Start.
        var own = new WaitForTaskEnd(() => ran = true);
        Assert.True(SpinWait.SpinUntil(() => !own.keepWaiting, TimeSpan.FromSeconds(10)));
        Assert.True(ran);
    }

    [Fact]
    public void Wait_for_action_invoke_ends_once_the_callback_variable_has_been_invoked()
    {
        Action? onDone = null;
        // The constructor stores its own callback in the variable through the ref, which is why
        // the null variable can be invoked below.
        var wait = new WaitForActionInvoke(ref onDone);
        Assert.True(wait.keepWaiting);
        onDone!();
        Assert.False(wait.keepWaiting);
    }

    [Fact]
    public void Wait_click_resolves_at_the_first_click_and_then_lets_go_of_the_button()
    {
        using var rx = RxHost.Boot();
        var button = new GameObject("button").AddComponent<Button>();

        var token = button.WaitClick();
        Assert.False(token.IsFinished);
        button.onClick.Invoke();
        Assert.True(token.HasResulted);
        // The wait takes its listener off again, so later clicks do not reach a finished token.
        Assert.Equal(0, button.onClick.listenerCount);
    }

    [Fact]
    public void Wait_for_button_click_counts_clicks_and_ends_without_a_button()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var button = new GameObject("button").AddComponent<Button>();

        var twice = new WaitForButtonClick(button, 2);
        button.onClick.Invoke();
        Assert.True(twice.keepWaiting);
        button.onClick.Invoke();
        Assert.False(twice.keepWaiting);
        Assert.Equal(0, button.onClick.listenerCount);

        var other = new GameObject("other").AddComponent<Button>();
        var orphan = new WaitForButtonClick(other);
        // The button goes away before any click. The wait ends instead of holding its routine
        // forever, and no error is logged for it, unlike for the null button below.
        EngineObject.DestroyImmediate(other.gameObject);
        Assert.False(orphan.keepWaiting);

        Assert.False(new WaitForButtonClick(null).keepWaiting);
        Assert.Equal(["Button to wait is null!"], log.Messages(LogType.Error));
    }

    /// <summary>
    /// Resumes only after the token has finished, so the result can be read. On a faulted or
    /// canceled token that read would throw inside the routine.
    /// </summary>
    static IEnumerator WaitFor(WaitToken<int> token, Action<int> resumed)
    {
        yield return token;
        resumed(token.Result);
    }
}

static class TokenTestExtensions
{
    /// <summary>
    /// Bounds the wait: if the token does not finish in time, the task fails with a
    /// TimeoutException and the test does not hang.
    /// </summary>
    public static Task<WaitToken<T>> WaitAsync<T>(this WaitToken<T> token, TimeSpan timeout) => token.WaitTask().WaitAsync(timeout);
}
