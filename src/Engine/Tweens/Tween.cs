namespace Engine;

/// <summary>What a finished pass of a looping tween does next.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart,

    /// <summary>Runs backwards to the start value, then forwards again.</summary>
    Yoyo,

    /// <summary>Continues from the end value by the same change again.</summary>
    Incremental,
}

/// <summary>Which clock and frame hook advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Once per frame, after the components' Update.</summary>
    Normal,

    /// <summary>Once per frame, after the components' LateUpdate.</summary>
    Late,

    /// <summary>Once per physics step, by the fixed step.</summary>
    Fixed,
}

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Each Euler angle runs from its start to its end value, so 360 is a full turn.</summary>
    FastBeyond360,

    /// <summary>The end angles are added to the start orientation about the world axes.</summary>
    WorldAxisAdd,

    /// <summary>The end angles are added to the start orientation about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>The property of its target that a tween drives; tweens of one target and property exclude each other on request.</summary>
internal enum TweenProperty
{
    None,
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    Rotation,
    LocalRotation,
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,
    Jump,
    LocalJump,
    ShakePosition,
    ShakeRotation,
    Color,
    Alpha,
    Anchor,
    AnchorX,
    AnchorY,
}

/// <summary>
/// A running animation of values over time: a single <see cref="Tweener"/> or a
/// <see cref="Sequence"/> of them. Tweens start on the next update after they are made, are
/// configured with the fluent settings of <see cref="TweenSettings"/>, and are dropped once they
/// complete or are killed; a tween whose target object was destroyed dies silently.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal TweenProperty property;
    internal float delay;
    internal float delayLeft;
    internal int loops = 1;
    internal LoopType loopType;
    internal UpdateType updateType;
    internal bool ignoreTimeScale;
    internal Sequence? owner;
    internal Action? onComplete;
    internal Action? onUpdate;
    internal Action? onKill;
    internal bool active = true;
    internal bool started;
    internal bool paused;
    internal bool completed;
    int loopIndex;
    float loopTime;

    // Frame times add up with rounding errors; a tail this short is not worth another frame.
    const float TimeTolerance = 1e-5f;

    /// <summary>The object the tween animates (a transform, a renderer...), or null.</summary>
    public object? Target => target;

    /// <summary>Seconds of one pass, not counting the delay.</summary>
    internal abstract float LoopDuration { get; }

    /// <summary>False once the tween completed or was killed.</summary>
    public bool IsActive() => active;

    /// <summary>True while the tween is alive, not paused and not yet complete (its delay counts as playing).</summary>
    public bool IsPlaying() => active && !paused && !completed;

    public bool IsComplete() => completed;

    /// <summary>Seconds the tween runs (all loops unless asked otherwise); infinity for endless loops.</summary>
    public float Duration(bool includeLoops = true) =>
        !includeLoops ? LoopDuration : loops < 0 ? float.PositiveInfinity : LoopDuration * loops;

    /// <summary>Seconds played since the start, all loops included, not counting the delay.</summary>
    public float Elapsed() => loopIndex * LoopDuration + loopTime;

    public void Pause() => paused = true;

    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs
    /// its completion callback; otherwise it stays where it is and its completion never runs.
    /// A tween inside a sequence is controlled by its sequence and cannot be killed alone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!active)
            return;
        if (owner != null)
        {
            Debug.LogWarning("A tween inside a sequence is killed with its sequence");
            return;
        }

        if (complete && !completed)
        {
            if (!started)
                Begin();
            var d = LoopDuration;
            if (loops >= 0)
                loopIndex = Math.Max(loops - 1, 0);
            loopTime = d;
            Render(loopIndex, loopTime);
            CompleteAndStop();
            return;
        }

        active = false;
        onKill?.Invoke();
    }

    /// <summary>Captures the start values, on the first update after the delay.</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a time of one of its passes.</summary>
    internal abstract void Render(int loop, float time);

    internal bool TargetDestroyed => target is EngineObject o && !o.IsAlive;

    /// <summary>Advances a top-level tween by a frame's seconds.</summary>
    internal void Advance(float deltaTime)
    {
        if (!active || paused)
            return;
        if (TargetDestroyed)
        {
            active = false;
            return;
        }

        if (delayLeft > 0f)
        {
            delayLeft -= deltaTime;
            if (delayLeft > 0f)
                return;
            deltaTime = -delayLeft;
            delayLeft = 0f;
        }

        if (!started)
            Begin();
        var d = LoopDuration;
        loopTime += deltaTime;
        if (d > 0f && loopTime >= d - TimeTolerance)
        {
            var wraps = (int)MathF.Min(MathF.Floor((loopTime + TimeTolerance) / d), int.MaxValue / 2);
            if (loops >= 0)
                wraps = Math.Min(wraps, Math.Max(loops - 1 - loopIndex, 0));
            if (wraps > 0)
            {
                loopIndex += wraps;
                loopTime = MathF.Max(loopTime - wraps * d, 0f);
            }
        }

        var finished = loops >= 0 && (d <= 0f || (loopIndex >= loops - 1 && loopTime >= d - TimeTolerance));
        if (finished)
        {
            loopIndex = Math.Max(loops - 1, 0);
            loopTime = d;
        }

        Render(loopIndex, loopTime);
        if (!active)
            return;
        onUpdate?.Invoke();
        if (finished && active)
            CompleteAndStop();
    }

    // A completion callback may itself kill the tween; it then must not be reported twice.
    void CompleteAndStop()
    {
        completed = true;
        onComplete?.Invoke();
        if (!active)
            return;
        active = false;
        onKill?.Invoke();
    }

    /// <summary>Shows a tween that sits inside a sequence at a time of its own (negative before it starts).</summary>
    internal void Seek(float time)
    {
        if (TargetDestroyed)
            return;
        if (time < 0f)
        {
            if (!started)
                return;
            time = 0f;
        }

        if (!started)
            Begin();
        var d = LoopDuration;
        var passes = Math.Max(loops, 1);
        var full = d * passes;
        time = MathF.Min(time, full);
        if (d <= 0f)
        {
            loopIndex = passes - 1;
            loopTime = 0f;
        }
        else
        {
            loopIndex = Math.Min((int)(time / d), passes - 1);
            loopTime = time - loopIndex * d;
        }

        Render(loopIndex, loopTime);
        onUpdate?.Invoke();
        if (time < full)
        {
            completed = false;
            return;
        }

        if (completed)
            return;
        completed = true;
        onComplete?.Invoke();
    }

    void Begin()
    {
        started = true;
        Startup();
    }
}

/// <summary>A tween of one value of one target, shaped by an ease or a curve.</summary>
public abstract class Tweener : Tween
{
    internal float duration;
    internal Ease ease;
    internal float overshoot = float.NaN;
    internal AnimationCurve? curve;

    private protected Tweener(float duration, object? target, TweenProperty property)
    {
        this.duration = MathF.Max(duration, 0f);
        this.target = target;
        this.property = property;
        ease = Tweens.defaultEase;
    }

    internal override float LoopDuration => duration;

    internal override void Render(int loop, float time)
    {
        var t = duration > 0f ? time / duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        var eased = curve != null ? curve.Evaluate(t) : Easing.Evaluate(ease, t, overshoot);
        Apply(eased, loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Sets the value at eased progress <paramref name="eased"/>, shifted by <paramref name="increments"/> whole changes.</summary>
    protected abstract void Apply(float eased, int increments);
}
