namespace Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween. Tweens
/// added to a sequence leave the running set and are driven by it; each captures its start
/// values when the timeline first reaches it. Make one with <see cref="Tweens.Sequence"/>.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Entry> entries = new();
    float length;
    float lastStart;
    float lastTime = -1f;
    int renderedLoop;

    internal Sequence()
    {
    }

    internal override float LoopDuration => length;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(length, tween);

    /// <summary>Adds a tween that starts together with the one added last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    /// <summary>Adds a tween that starts <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!Adopt(tween))
            return this;
        atTime = MathF.Max(atTime, 0f);
        lastStart = atTime;
        entries.Add(new Entry(tween, null, atTime + tween.delay));
        length = MathF.Max(length, atTime + tween.delay + tween.Duration());
        return this;
    }

    /// <summary>Leaves <paramref name="seconds"/> of nothing at the end of the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        length += MathF.Max(seconds, 0f);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(length, callback);

    /// <summary>Runs <paramref name="callback"/> when the sequence passes <paramref name="atTime"/> going forwards.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        atTime = MathF.Max(atTime, 0f);
        entries.Add(new Entry(null, callback, atTime));
        length = MathF.Max(length, atTime);
        return this;
    }

    protected override void Startup()
    {
    }

    internal override void Render(int loop, float time)
    {
        if (loop != renderedLoop)
        {
            renderedLoop = loop;
            lastTime = -1f;
            if (loopType != LoopType.Yoyo)
                Rewind();
        }

        var backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        var local = backwards ? length - time : time;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.tween != null)
            {
                e.tween.Seek(local - e.at);
            }
            else if (!backwards && e.at > lastTime && e.at <= local)
            {
                e.callback!.Invoke();
                if (!active)
                    return;
            }
        }

        lastTime = local;
    }

    void Rewind()
    {
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var tween = entries[i].tween;
            if (tween is { started: true })
                tween.Seek(0f);
        }
    }

    bool Adopt(Tween tween)
    {
        if (tween == this || tween.owner != null || !tween.active || tween.started)
        {
            Debug.LogError("Only a new tween that belongs to no sequence can be added to a sequence");
            return false;
        }

        if (tween.loops < 0)
        {
            Debug.LogError("A tween with endless loops cannot be part of a sequence; it plays once");
            tween.loops = 1;
        }

        tween.owner = this;
        return true;
    }

    readonly record struct Entry(Tween? tween, Action? callback, float at);
}
