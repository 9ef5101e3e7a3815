namespace Engine;

/// <summary>The fluent settings of a tween; each returns the tween so calls chain. Set them in the frame the tween is made.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = float.NaN)
        where T : Tweener
    {
        tween.ease = ease == Ease.Unset ? Tweens.defaultEase : ease;
        tween.overshoot = overshoot;
        tween.curve = null;
        return tween;
    }

    /// <summary>Eases by a curve from elapsed fraction (0..1) to fraction of the way (0 at the start value, 1 at the end value).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tweener
    {
        tween.curve = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> (of the tween's own clock) before it starts.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (tween.started || tween.owner != null)
        {
            Debug.LogWarning("A delay set after a tween started or joined a sequence is ignored");
            return tween;
        }

        tween.delay = MathF.Max(seconds, 0f);
        tween.delayLeft = tween.delay;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>Runs on unscaled time (untouched by the time scale) or on scaled game time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale)
        where T : Tween
    {
        tween.ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetUpdate<T>(this T tween, UpdateType updateType, bool ignoreTimeScale = false)
        where T : Tween
    {
        tween.updateType = updateType;
        tween.ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The object <see cref="Tweens.Kill"/> finds the tween by; when it is an engine object, its destruction kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object target)
        where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Kills, without completing them, the other running tweens of the same target that drive the same property.</summary>
    public static T SetExclusive<T>(this T tween)
        where T : Tween
    {
        if (tween.target != null && tween.property != TweenProperty.None)
            EngineHost.Current?.FindSystem<TweenSystem>()?.KillOthers(tween);
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end (not when it is killed without completing).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Runs after every update of the tween's values.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Runs once when the tween stops for any reason, after its completion callback.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
