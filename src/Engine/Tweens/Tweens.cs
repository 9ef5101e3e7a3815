namespace Engine;

/// <summary>Entry points of the tweening library that are not tied to one kind of target.</summary>
public static class Tweens
{
    /// <summary>The ease every new tweener starts with.</summary>
    public static Ease defaultEase = Ease.OutQuad;

    /// <summary>Tweens a value read through <paramref name="getter"/> (when the tween starts) to <paramref name="endValue"/>, written through <paramref name="setter"/> on every update.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTweener(getter, setter, 0f, endValue, duration, null));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/> on every update.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onValue) =>
        Register(new FloatTweener(null, onValue, from, to, duration, null));

    /// <summary>A new empty sequence, already running (it completes at once if nothing is added this frame).</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; returns how many. Tweens inside sequences are left to their sequence.</summary>
    public static int Kill(object target, bool complete = false) =>
        EngineHost.Current?.FindSystem<TweenSystem>()?.Kill(target, complete) ?? 0;

    /// <summary>Whether a running tween has <paramref name="target"/> as its target.</summary>
    public static bool IsTweening(object target) =>
        EngineHost.Current?.FindSystem<TweenSystem>()?.IsTweening(target) ?? false;

    internal static T Register<T>(T tween)
        where T : Tween
    {
        EngineHost.Require().GetSystem<TweenSystem>().Add(tween);
        return tween;
    }
}
