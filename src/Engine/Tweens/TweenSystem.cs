namespace Engine;

/// <summary>
/// Advances the running tweens: the normal ones after Update, the late ones after LateUpdate and
/// the fixed ones in each physics step. The running set is one list compacted after each pass,
/// so a steady set of tweens costs no allocation per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> running = new(256);

    /// <summary>Tweens alive in the running set (tweens inside sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (running[i].active && running[i].owner == null)
                    n++;
            }

            return n;
        }
    }

    public override void Update() => Run(UpdateType.Normal, Time.deltaTime, Time.unscaledDeltaTime);

    public override void LateUpdate() => Run(UpdateType.Late, Time.deltaTime, Time.unscaledDeltaTime);

    // A physics step always stands for one fixed step of game time; the steps themselves stop while the time scale is 0.
    public override void FixedStep() => Run(UpdateType.Fixed, Time.fixedDeltaTime, Time.fixedDeltaTime);

    public override void Dispose() => running.Clear();

    internal void Add(Tween tween) => running.Add(tween);

    internal int Kill(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.active || t.owner != null || !ReferenceEquals(t.target, target))
                continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    internal bool IsTweening(object target)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.active && t.owner == null && !t.completed && ReferenceEquals(t.target, target))
                return true;
        }

        return false;
    }

    internal void KillOthers(Tween keep)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t != keep && t.active && t.owner == null && t.property == keep.property && ReferenceEquals(t.target, keep.target))
                t.Kill();
        }
    }

    void Run(UpdateType type, float scaled, float unscaled)
    {
        // Tweens made by callbacks during this pass land past the count and start next time.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.updateType == type && t.owner == null)
            {
                try
                {
                    t.Advance(t.ignoreTimeScale ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // A throwing callback must not stall every other tween; the faulty one is dropped.
                    t.active = false;
                    Debug.LogException(e);
                }
            }
        }

        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var t = running[read];
            if (t.active && t.owner == null)
                running[write++] = t;
        }

        running.RemoveRange(write, running.Count - write);
    }
}
