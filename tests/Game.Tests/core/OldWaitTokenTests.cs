/*
 * Pins down the old wait tokens: a token finishes once, by success, cancellation or fault, and a
 * later attempt is refused with a log message, not an exception. NotifyOtherWhenFinished hands a
 * token's outcome on to a follower, and WaitOtherFinished sets up the same link from the
 * follower's side. Other tests cover the two-result token, fault texts, and waiting in a coroutine
 * or a task. All but the task test boot an RxHost first, which provides the main thread and the
 * frames that callbacks and routines run on.
 */
using System.Collections;
using Engine;

namespace Game.Tests.Core;

// Inside the namespace, so the old-style kinds win over the current tokens of the same names.
using Tavric.RxSystem.OldWaitToken;

public sealed class OldWaitTokenTests
{
    [Fact]
    public void A_second_success_is_refused_and_changes_nothing()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = new WaitToken();
        var calls = 0;
        token.OnFinish(_ => calls++);

        token.SetSuccess();
        token.SetSuccess();
        // A refused cancel is logged as a warning and a refused success or fault as an error, so
        // the two levels are checked separately below.
        token.Cancel();
        token.SetFault("late");

        Assert.True(token.IsSucceeded);
        Assert.False(token.IsFaultedOrCanceled);
        // No frame was stepped: a token finished on the main thread runs its callbacks at once.
        Assert.Equal(1, calls);
        Assert.Equal(["WaitToken finished, cannot set success!", "WaitToken finished, cannot set fault!"], log.Messages(LogType.Error));
        Assert.Equal(["WaitToken finished, cannot cancel!"], log.Messages(LogType.Warning));
    }

    /// <summary>
    /// Each row gives a label, how the first leader finishes, how the second does, and the refusal
    /// this draws from the follower. In "results" the follower takes 1 and refuses 2.
    /// </summary>
    public static TheoryData<string, Action<WaitToken<int>>, Action<WaitToken<int>>, string, LogType> TwoLeaders => new()
    {
        { "results", t => t.SetResult(1), t => t.SetResult(2), "WaitToken finished, cannot set result!", LogType.Error },
        { "cancel, then fault", t => t.Cancel(), t => t.SetFault("second"), "WaitToken finished, cannot set fault!", LogType.Error },
        { "fault, then cancel", t => t.SetFault("first"), t => t.Cancel(), "WaitToken finished, cannot cancel!", LogType.Warning },
    };

    [Theory]
    [MemberData(nameof(TwoLeaders))]
    public void A_token_following_two_others_takes_the_first_outcome(string name, Action<WaitToken<int>> finishFirst, Action<WaitToken<int>> finishSecond, string refusal, LogType refusalType)
    {
        _ = name;
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var first = new WaitToken<int>();
        var second = new WaitToken<int>();
        var follower = new WaitToken<int>();
        first.NotifyOtherWhenFinished(follower);
        second.NotifyOtherWhenFinished(follower);

        finishFirst(first);
        // Taken before the second leader finishes, so the comparison below can show that the
        // follower did not change.
        var outcome = (follower.IsSucceeded, follower.IsCanceled, follower.IsFaulted, follower.ErrorMessage);
        finishSecond(second);

        Assert.Equal((first.IsSucceeded, first.IsCanceled, first.IsFaulted, first.ErrorMessage), outcome);
        Assert.Equal(outcome, (follower.IsSucceeded, follower.IsCanceled, follower.IsFaulted, follower.ErrorMessage));
        if (follower.IsSucceeded)
            Assert.Equal(1, follower.Result);
        // The second leader accepts its own outcome without complaint; the one refusal comes from
        // the follower.
        Assert.Equal([refusal], log.Messages(refusalType));
    }

    public static TheoryData<Action<WaitToken<int>>, string, LogType> OwnOutcomes => new()
    {
        { t => t.SetResult(3), "WaitToken finished, cannot set result!", LogType.Error },
        { t => t.Cancel(), "WaitToken finished, cannot cancel!", LogType.Warning },
        { t => t.SetFault(4, "own"), "WaitToken finished, cannot set fault!", LogType.Error },
    };

    [Theory]
    [MemberData(nameof(OwnOutcomes))]
    public void A_token_following_itself_refuses_its_own_outcome_and_keeps_it(Action<WaitToken<int>> finish, string refusal, LogType refusalType)
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = new WaitToken<int>();
        var calls = 0;
        token.OnFinish(_ => calls++);
        token.NotifyOtherWhenFinished(token);
        // Registering the same follower again must not deliver twice, which is why a single
        // refusal is expected after the finish.
        token.NotifyOtherWhenFinished(token);

        finish(token);

        Assert.True(token.IsFinished);
        Assert.Equal(1, calls);
        Assert.Equal([refusal], log.Messages(refusalType));
        if (token.IsSucceeded)
            Assert.Equal(3, token.Result);
        if (token.IsFaulted)
            Assert.Equal((4L, "own"), (token.ErrorCode!.Value, token.ErrorMessage));

        // Given to itself once finished, it hands itself its outcome at once and refuses it again.
        token.NotifyOtherWhenFinished(token);
        Assert.Equal([refusal, refusal], log.Messages(refusalType));
    }

    [Fact]
    public void Waiting_on_a_finished_token_takes_its_outcome_at_once()
    {
        using var rx = RxHost.Boot();
        var error = new InvalidOperationException("broken");

        var succeeded = new WaitToken<string>();
        // The source has already finished, so the outcome must be there without a frame being
        // stepped.
        succeeded.WaitOtherFinished(WaitToken<string>.CreateSucceeded("done"));
        var canceled = new WaitToken<string>();
        canceled.WaitOtherFinished(WaitToken<string>.CreateCanceled());
        var faulted = new WaitToken<string>();
        faulted.WaitOtherFinished(WaitToken<string>.CreateFaulted(9, "why", error));
        var plain = new WaitToken();
        plain.WaitOtherFinished(WaitToken.CreateSucceeded());

        Assert.Equal("done", succeeded.Result);
        Assert.Equal("No result because was canceled", Assert.Throws<Exception>(() => canceled.Result).Message);
        Assert.Equal((9L, "why"), (faulted.ErrorCode!.Value, faulted.ErrorMessage));
        // Reading the result of a faulted token throws the very exception it was given, not a
        // wrapper around it.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => faulted.Result));
        Assert.True(plain.IsSucceeded);
    }

    [Fact]
    public void A_two_result_token_succeeds_once_both_results_are_set_and_passes_each_on_at_once()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var made = WaitToken<int, string>.CreateSucceeded(7, "seven");
        Assert.True(made.IsSucceeded);
        Assert.Equal((7, "seven"), (made.Result1, made.Result2));

        var token = new WaitToken<int, string>();
        var follower = new WaitToken<int, string>();
        token.NotifyOtherWhenFinished(follower);
        var calls = 0;
        token.OnFinish(_ => calls++);

        token.SetResult1(1);
        // Refused with an error: the first value, 1, stays, and the token remains unfinished
        // because its second result is still missing.
        token.SetResult1(2);
        Assert.False(token.IsFinished);
        Assert.Equal(0, calls);
        // The leader already has its first result, but reading Result1 from the unfinished
        // follower still throws.
        Assert.Throws<NullReferenceException>(() => follower.Result1);
        token.SetResult2("one");

        Assert.Equal(1, calls);
        Assert.Equal((1, "one"), (token.Result1, token.Result2));
        Assert.Equal((1, "one"), (follower.Result1, follower.Result2));
        Assert.Equal(["Result 1 has been set, cannot set again!"], log.Messages(LogType.Error));

        var halfThenCanceled = new WaitToken<int, string>();
        halfThenCanceled.SetResult1(5);
        // Cancelling overrides a half-set token: Result1 then throws, although 5 had been stored.
        halfThenCanceled.Cancel();
        Assert.Equal("No result because was canceled", Assert.Throws<Exception>(() => halfThenCanceled.Result1).Message);
    }

    [Fact]
    public void Callbacks_of_a_token_finished_on_a_worker_run_on_the_main_thread_parent_first()
    {
        using var rx = RxHost.Boot();
        var seen = new List<(string name, bool onMain)>();
        var parent = new WaitToken();
        var child = new WaitToken();
        parent.NotifyOtherWhenFinished(child);
        // The second callback throws on purpose. The exception must be logged once and must not
        // keep the child's callback from running.
        parent.OnFinish(_ => seen.Add(("parent", TavricRx.IsMainThread))).OnFinish(_ => throw new InvalidOperationException("callback"));
        child.OnFinish(_ => seen.Add(("child", TavricRx.IsMainThread)));
        using var log = Debug.Capture();

        RxHost.OnWorker(parent.SetSuccess);
        // The outcome reaches the child straight away on the worker, while the callbacks of both
        // tokens wait for the next frame on the main thread. Code that polls a token can therefore
        // see it finished before its callbacks have run.
        Assert.True(child.IsSucceeded);
        Assert.Empty(seen);
        rx.Step();

        Assert.Equal([("parent", true), ("child", true)], seen);
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    [Fact]
    public void The_fault_of_a_message_is_one_exception_made_once()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var token = WaitToken.CreateFaulted("no fill");

        // With no error code given, the text holds only the message line, and the exception below
        // carries the same text.
        Assert.Equal("Error Message: no fill\n", token.FaultToString());
        var exception = token.Exception!;
        Assert.Equal("Error Message: no fill\n", exception.Message);
        // The exception is kept after the first read, so later reads return the same instance.
        Assert.Same(exception, token.Exception);
        Assert.Null(token.ErrorCode);

        // Asking an unfinished or a succeeded token for its fault text returns null and logs an
        // error; it does not throw.
        Assert.Null(new WaitToken().FaultToString());
        Assert.Null(WaitToken.CreateSucceeded().FaultToString());
        Assert.Equal(
            ["Cannot get fault string because wait token is not finished", "Cannot get fault string because wait token is not fault"],
            log.Messages(LogType.Error));
    }

    [Fact]
    public void A_routine_yielding_a_token_resumes_the_frame_after_it_finished()
    {
        using var rx = RxHost.Boot();
        // Created idle, the token does not count as waiting until StartWait is called.
        var token = new WaitToken<int>(startWaitNow: false);
        Assert.False(token.IsWaiting);
        token.StartWait();
        Assert.True(token.IsWaiting);
        // A value the token never delivers, so it marks a routine that has not resumed.
        var resumedWith = -1;
        TavricRx.RunCoroutine(WaitFor(token, v => resumedWith = v));
        rx.Step(3);
        Assert.Equal(-1, resumedWith);

        // Finished on a worker, but the routine resumes only when the main thread steps its next
        // frame.
        RxHost.OnWorker(() => token.SetResult(42));
        rx.Step();
        Assert.Equal(42, resumedWith);
        Assert.False(token.IsWaiting);
    }

    [Fact]
    public async Task Awaiting_the_wait_task_reuses_one_poll_and_yields_the_token()
    {
        // No RxHost is booted here, so the task has to complete without frames being stepped. Both
        // calls must return the same task.
        var token = new WaitToken<int>();
        Assert.Same(token.WaitTask(), token.WaitTask());

        // Finishes the token from another thread after a short delay, so that the await can start
        // on an unfinished one.
        _ = Task.Run(async () =>
        {
            await Task.Delay(30);
            token.SetResult(8);
        });
        // The limit of 10 seconds turns a task that never completes into a TimeoutException
        // instead of a hung test run.
        var awaited = await token.WaitTask().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Same(token, awaited);
        Assert.Equal(8, awaited.Result);
    }

    /// <summary>
    /// Yields the token itself as the thing to wait for, and reads the result only after resuming,
    /// when it has been set.
    /// </summary>
    static IEnumerator WaitFor(WaitToken<int> token, Action<int> resumed)
    {
        yield return token;
        resumed(token.Result);
    }
}
