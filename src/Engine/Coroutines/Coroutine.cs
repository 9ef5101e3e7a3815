using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

    /// <summary>The routine that runs now: the started one, or the innermost nested one.</summary>
    internal IEnumerator Top;

    /// <summary>The routines waiting for a nested one to end, innermost last; made by the first nesting.</summary>
    internal Stack<IEnumerator>? Outer;

    internal Component Owner { get; }

    /// <summary>True once the routine has ended, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The other unfinished routines of the owner's object, in the chain its object holds.</summary>
    internal Coroutine? PreviousOnObject;
    internal Coroutine? NextOnObject;

    internal WaitKind Wait;
    internal int WaitFrame;
    internal float WaitUntilTime;
    internal Coroutine? WaitCoroutine;
    internal Task? WaitTask;
    internal bool Running;
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    FixedUpdate,
    ScaledSeconds,
    RealSeconds,
    Coroutine,
    Task,
}

/// <summary>Steps every routine of one world at its wait point in the frame.</summary>
internal sealed class CoroutineScheduler
{
    readonly List<Coroutine> active = new();
    bool holes;

    public int Count => active.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        var go = owner.gameObject;
        co.NextOnObject = go.Routines;
        if (go.Routines != null)
            go.Routines.PreviousOnObject = co;
        go.Routines = co;
        active.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        co.IsDone = true;
        Unchain(co);
        holes = true;
    }

    static void Unchain(Coroutine co)
    {
        var go = co.Owner.gameObject;
        if (co.PreviousOnObject != null)
            co.PreviousOnObject.NextOnObject = co.NextOnObject;
        else if (go.Routines == co)
            go.Routines = co.NextOnObject;
        if (co.NextOnObject != null)
            co.NextOnObject.PreviousOnObject = co.PreviousOnObject;
        co.PreviousOnObject = null;
        co.NextOnObject = null;
    }

    // Through the object's own routines, so a crowd whose members each end their own routine does not scan them all.
    public void StopAll(Component owner)
    {
        for (var co = owner.gameObject.Routines; co != null;)
        {
            var next = co.NextOnObject;
            if (co.Owner == owner)
                Stop(co);
            co = next;
        }
    }

    public void StopAllOnObject(GameObject go)
    {
        while (go.Routines is { } co)
            Stop(co);
    }

    /// <summary>Resumes the routines whose wait ends at this point of the frame.</summary>
    public void RunPhase(WaitKind phase)
    {
        var frame = Time.frameCount;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var co = active[i];
            if (co.IsDone || co.Running || !Due(co, phase, frame))
                continue;
            Advance(co);
        }

        if (holes)
        {
            active.RemoveAll(static c => c.IsDone);
            holes = false;
        }
    }

    public void Clear()
    {
        foreach (var co in active)
        {
            if (!co.IsDone)
                Unchain(co);
            co.IsDone = true;
        }

        active.Clear();
    }

    static bool Due(Coroutine co, WaitKind phase, int frame)
    {
        switch (co.Wait)
        {
            case WaitKind.NextFrame:
                return phase == WaitKind.NextFrame && frame > co.WaitFrame;
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame && frame >= co.WaitFrame;
            case WaitKind.FixedUpdate:
                return phase == WaitKind.FixedUpdate;
            case WaitKind.ScaledSeconds:
                return phase == WaitKind.NextFrame && frame > co.WaitFrame && Time.time >= co.WaitUntilTime;
            case WaitKind.RealSeconds:
                return phase == WaitKind.NextFrame && frame > co.WaitFrame && Time.realtimeSinceStartup >= co.WaitUntilTime;
            case WaitKind.Coroutine:
                return phase == WaitKind.NextFrame && co.WaitCoroutine!.IsDone;
            case WaitKind.Task:
                return phase == WaitKind.NextFrame && co.WaitTask!.IsCompleted;
            default:
                return false;
        }
    }

    void Advance(Coroutine co)
    {
        co.Running = true;
        try
        {
            while (!co.IsDone)
            {
                var top = co.Top;
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, co.Owner);
                    Stop(co);
                    return;
                }

                if (co.IsDone)
                    return;
                if (!moved)
                {
                    if (co.Outer is not { Count: > 0 } outer)
                    {
                        Stop(co);
                        return;
                    }

                    co.Top = outer.Pop();
                    continue;
                }

                if (SetWait(co, top.Current))
                    return;
            }
        }
        finally
        {
            co.Running = false;
        }
    }

    /// <summary>Records what the routine waits on; false when it should go on at once (a nested routine was pushed).</summary>
    static bool SetWait(Coroutine co, object? yielded)
    {
        var frame = Time.frameCount;
        co.WaitFrame = frame;
        switch (yielded)
        {
            case null:
                co.Wait = WaitKind.NextFrame;
                return true;
            case WaitForEndOfFrame:
                co.Wait = WaitKind.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                co.Wait = WaitKind.FixedUpdate;
                return true;
            case WaitForSeconds w:
                co.Wait = WaitKind.ScaledSeconds;
                co.WaitUntilTime = Time.time + w.seconds;
                return true;
            // Timed here rather than stepped as a nested routine, which would give every routine that waits its own stack.
            case WaitForSecondsRealtime w:
                if (w.waitTime <= 0f)
                    return false;
                co.Wait = WaitKind.RealSeconds;
                co.WaitUntilTime = Time.realtimeSinceStartup + w.waitTime;
                return true;
            case Coroutine other:
                if (other.IsDone)
                    return false;
                co.Wait = WaitKind.Coroutine;
                co.WaitCoroutine = other;
                return true;
            case Task task:
                if (task.IsCompleted)
                    return false;
                co.Wait = WaitKind.Task;
                co.WaitTask = task;
                return true;
            case IEnumerator nested:
                (co.Outer ??= new()).Push(co.Top);
                co.Top = nested;
                return false;
            default:
                // Anything else waits one frame, as a plain value does.
                co.Wait = WaitKind.NextFrame;
                return true;
        }
    }
}
