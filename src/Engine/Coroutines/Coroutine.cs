using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Component Owner { get; }

    /// <summary>True once the routine has ended, was stopped, or failed.</summary>
    public bool IsDone { get; internal set; }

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
        owner.gameObject.RunningRoutines++;
        active.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        co.IsDone = true;
        co.Owner.gameObject.RunningRoutines--;
        holes = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in active)
        {
            if (co.Owner == owner)
                Stop(co);
        }
    }

    public void StopAllOnObject(GameObject go)
    {
        if (go.RunningRoutines == 0)
            return;
        foreach (var co in active)
        {
            if (!co.IsDone && co.Owner.gameObject == go)
                Stop(co);
        }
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
                co.Owner.gameObject.RunningRoutines--;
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
                var top = co.Stack.Peek();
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
                    co.Stack.Pop();
                    if (co.Stack.Count == 0)
                    {
                        Stop(co);
                        return;
                    }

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
                co.Stack.Push(nested);
                return false;
            default:
                // Anything else waits one frame, as a plain value does.
                co.Wait = WaitKind.NextFrame;
                return true;
        }
    }
}
