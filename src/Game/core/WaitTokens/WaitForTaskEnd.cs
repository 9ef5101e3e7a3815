using Engine;

/// <summary>Lets a routine wait for a background task; a canceled task is logged, a failed one's exception kept.</summary>
public sealed class WaitForTaskEnd : CustomYieldInstruction
{
    readonly Task m_task;
    Exception? exception;
    bool ended;

    /// <summary>Runs the callback on the thread pool and waits for it.</summary>
    public WaitForTaskEnd(Action actionToExecuteInAnotherThread) => m_task = Task.Run(actionToExecuteInAnotherThread);

    /// <summary>Waits for <paramref name="task"/>, starting it first when <paramref name="startTask"/> is true.</summary>
    public WaitForTaskEnd(Task task, bool startTask)
    {
        m_task = task;
        if (startTask && task.Status == TaskStatus.Created)
            task.Start();
    }

    public Task task => m_task;

    /// <summary>The failed task's exception, once the wait has ended.</summary>
    public Exception? Exception => exception;

    public override bool keepWaiting
    {
        get
        {
            if (!m_task.IsCompleted)
                return true;
            if (ended)
                return false;
            ended = true;
            if (m_task.IsCanceled)
                Debug.LogError("Task Canceled");
            else if (m_task.IsFaulted)
                exception = m_task.Exception;
            return false;
        }
    }
}
