namespace Engine;

/// <summary>The frame clocks. Scaled time follows <see cref="timeScale"/>; unscaled and real time do not.</summary>
public static class Time
{
    static Clock? C => EngineHost.Current?.Clock;

    /// <summary>Game time at the start of this frame, in seconds.</summary>
    public static float time => C?.Time ?? 0f;

    public static float unscaledTime => C?.UnscaledTime ?? 0f;

    /// <summary>Seconds of game time since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C == null ? 0f : C.InFixedStep ? C.FixedDeltaTime * C.TimeScale : C.DeltaTime;

    public static float unscaledDeltaTime => C?.UnscaledDeltaTime ?? 0f;

    public static float fixedDeltaTime
    {
        get => C?.FixedDeltaTime ?? 0.02f;
        set
        {
            if (C != null && value > 0f)
                C.FixedDeltaTime = value;
        }
    }

    public static float fixedTime => C?.FixedTime ?? 0f;

    /// <summary>Multiplier of game time; 0 pauses scaled clocks, routines and physics.</summary>
    public static float timeScale
    {
        get => C?.TimeScale ?? 1f;
        set
        {
            if (value < 0f)
            {
                Debug.LogError("Time scale can't be negative");
                return;
            }

            if (C != null)
                C.TimeScale = value;
        }
    }

    public static int frameCount => C?.FrameCount ?? 0;

    /// <summary>Real seconds since start-up; on the headless host this is its virtual unscaled clock.</summary>
    public static float realtimeSinceStartup => C?.Realtime ?? 0f;

    public static float timeSinceLevelLoad => C == null ? 0f : C.Time - C.LevelLoadTime;

    public static bool inFixedTimeStep => C?.InFixedStep ?? false;

    /// <summary>The longest frame the scaled clock accepts, in seconds.</summary>
    public const float maximumDeltaTime = 1f / 3f;
}

/// <summary>One world's clocks, advanced by the host each frame.</summary>
internal sealed class Clock
{
    public float Time;
    public float UnscaledTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float FixedTime;
    public float TimeScale = 1f;
    public int FrameCount;
    public float Realtime;
    public float LevelLoadTime;
    public bool InFixedStep;
    public Func<float>? RealtimeSource;

    public void BeginFrame(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, global::Engine.Time.maximumDeltaTime) * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        Realtime = RealtimeSource?.Invoke() ?? UnscaledTime;
    }

    public void RefreshRealtime() => Realtime = RealtimeSource?.Invoke() ?? UnscaledTime;
}
