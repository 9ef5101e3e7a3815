using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>
/// The pattern the tween animations of windows share: one running tween, killed without completing by
/// every operation; an animated operation's tween clears itself and then calls back when it completes.
/// </summary>
public abstract class WindowAnimTween : WindowAnim
{
    public CanvasGroup? canvasGroup;
    protected Tween? currentTween;

    public sealed override void Open(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished)
    {
        Kill();
        Run(BuildOpen(window, duration), ignoreTimeScale, onFinished);
    }

    public sealed override void OpenImmediate(Window window, Dictionary<object, object>? parameters)
    {
        Kill();
        PoseOpen();
    }

    public sealed override void Close(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished)
    {
        Kill();
        Run(BuildClose(window, duration), ignoreTimeScale, onFinished);
    }

    public sealed override void CloseImmediate(Window window, Dictionary<object, object>? parameters)
    {
        Kill();
        PoseClosed();
    }

    protected abstract Tween BuildOpen(Window window, float duration);

    protected abstract Tween BuildClose(Window window, float duration);

    protected abstract void PoseOpen();

    protected abstract void PoseClosed();

    /// <summary>The scaled child: the authored one, else the child named "Content".</summary>
    protected static Transform? ContentOf(ref Transform? content, Transform root)
    {
        if (!content)
            content = FadeScale.FindContent(root);
        return content;
    }

    void Run(Tween tween, bool ignoreTimeScale, Action? onFinished)
    {
        currentTween = tween.SetUpdate(ignoreTimeScale).OnComplete(() =>
        {
            currentTween = null;
            onFinished?.Invoke();
        });
    }

    void Kill()
    {
        currentTween?.Kill();
        currentTween = null;
    }
}

/// <summary>Fades the window's canvas group in to open it and out to close it.</summary>
public sealed class WindowAnimTweenFade : WindowAnimTween
{
    protected override Tween BuildOpen(Window window, float duration) => FadeScale.To(canvasGroup, null, 1f, 1f, duration);

    protected override Tween BuildClose(Window window, float duration) => FadeScale.To(canvasGroup, null, 0f, 1f, duration);

    protected override void PoseOpen() => FadeScale.Pose(canvasGroup, null, 1f, 1f);

    protected override void PoseClosed() => FadeScale.Pose(canvasGroup, null, 0f, 1f);
}

/// <summary>Fades in while the content grows from <see cref="minScale"/> to <see cref="normalScale"/>, and back the same way to close.</summary>
public sealed class WindowAnimTweenFadeAndScaleMirror : WindowAnimTween
{
    public Transform? content;
    public float minScale = 0.9f;
    public float normalScale = 1f;

    protected override Tween BuildOpen(Window window, float duration) => FadeScale.To(canvasGroup, Content(), 1f, normalScale, duration);

    protected override Tween BuildClose(Window window, float duration) => FadeScale.To(canvasGroup, Content(), 0f, minScale, duration);

    protected override void PoseOpen() => FadeScale.Pose(canvasGroup, Content(), 1f, normalScale);

    protected override void PoseClosed() => FadeScale.Pose(canvasGroup, Content(), 0f, minScale);

    Transform? Content() => ContentOf(ref content, transform);
}

/// <summary>
/// Fades in while the content grows from <see cref="minScale"/> to <see cref="normalScale"/>, and fades out
/// while it grows on to <see cref="maxScale"/>. A transition that interrupts another carries on from the pose reached.
/// </summary>
public sealed class WindowAnimTweenFadeAndScaleUp : WindowAnimTween
{
    public Transform? content;
    public float minScale = 0.9f;
    public float normalScale = 1f;
    public float maxScale = 1.1f;

    /// <summary>The pose an open starts from when the window was closed.</summary>
    public void ResetBeforeOpenWhenViewClosed() => FadeScale.Pose(canvasGroup, Content(), 0f, minScale);

    /// <summary>The pose a close starts from when the window was open.</summary>
    public void ResetBeforeCloseWhenViewOpened() => FadeScale.Pose(canvasGroup, Content(), 1f, normalScale);

    protected override Tween BuildOpen(Window window, float duration)
    {
        if (window.PreWindowState is WindowState.Closed or WindowState.Null)
            ResetBeforeOpenWhenViewClosed();
        return FadeScale.To(canvasGroup, Content(), 1f, normalScale, duration);
    }

    protected override Tween BuildClose(Window window, float duration)
    {
        if (window.PreWindowState is WindowState.Opened or WindowState.Null)
            ResetBeforeCloseWhenViewOpened();
        return FadeScale.To(canvasGroup, Content(), 0f, maxScale, duration);
    }

    protected override void PoseOpen() => FadeScale.Pose(canvasGroup, Content(), 1f, normalScale);

    protected override void PoseClosed() => FadeScale.Pose(canvasGroup, Content(), 0f, 0f);

    Transform? Content() => ContentOf(ref content, transform);
}

/// <summary>
/// Springs the content in past full size and back (<see cref="openCurve"/>), and out with a little swell
/// before it shrinks (<see cref="closeCurve"/>); the canvas group, when set, fades alongside.
/// </summary>
public sealed class WindowAnimTweenPingPong : WindowAnimTween
{
    /// <summary>The scale of the closed pose.</summary>
    public const float ClosedScale = 0.22146f;

    public Transform? content;

    public AnimationCurve openCurve = new(
        new Keyframe(0f, 0f),
        new Keyframe(0.5714f, 1.144847f),
        new Keyframe(0.8f, 0.95f),
        new Keyframe(1f, 1f));

    public AnimationCurve closeCurve = new(
        new Keyframe(0f, 0f),
        new Keyframe(0.2f, 0.05f),
        new Keyframe(0.4286f, -0.144847f),
        new Keyframe(1f, 1f));

    protected override Tween BuildOpen(Window window, float duration) => Spring(1f, 1f, openCurve, duration);

    protected override Tween BuildClose(Window window, float duration) => Spring(ClosedScale, 0f, closeCurve, duration);

    protected override void PoseOpen() => FadeScale.Pose(canvasGroup, Content(), 1f, 1f);

    protected override void PoseClosed() => FadeScale.Pose(canvasGroup, Content(), 0f, ClosedScale);

    Tween Spring(float scale, float alpha, AnimationCurve curve, float duration)
    {
        var sequence = Tweens.Sequence();
        if (Content() is { } scaled)
            sequence.Insert(0f, scaled.DoScale(scale, duration).SetEase(curve));
        if (canvasGroup)
            sequence.Insert(0f, canvasGroup!.DoFade(alpha, duration).SetEase(Ease.InOutSine));
        return sequence;
    }

    Transform? Content() => ContentOf(ref content, transform);
}
