using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// Fades the view's canvas group and scales its content together: a popup grows from
/// <see cref="minScale"/> to <see cref="normalScale"/> as it fades in, and on to <see cref="maxScale"/> as it fades out.
/// </summary>
public sealed class FadeAndScaleProvider : TweenAnimProvider
{
    public CanvasGroup? canvasGroup;

    /// <summary>The scaled child; by default the child named "Content" (or "content").</summary>
    public RectTransform? content;

    public float minScale = 0.9f;
    public float normalScale = 1f;
    public float maxScale = 1.1f;

    public override Tween ExecuteOpen(float duration, Dictionary<object, object>? parameters) => FadeAndScale(1f, normalScale, duration);

    public override void ExecuteOpenInstant(Dictionary<object, object>? parameters) => SetPose(1f, normalScale);

    public override Tween ExecuteClose(float duration, Dictionary<object, object>? parameters) => FadeAndScale(0f, maxScale, duration);

    public override void ExecuteCloseInstant(Dictionary<object, object>? parameters) => SetPose(0f, 0f);

    public override void ResetBeforeExecuteOpenWhenViewClosed(Dictionary<object, object>? parameters) => SetPose(0f, minScale);

    public override void ResetBeforeExecuteCloseWhenViewOpened(Dictionary<object, object>? parameters) => SetPose(1f, normalScale);

    Tween FadeAndScale(float alpha, float scale, float duration) => FadeScale.To(Group(), Content()?.transform, alpha, scale, duration).SetUpdate(ignoreTimeScale);

    void SetPose(float alpha, float scale) => FadeScale.Pose(Group(), Content()?.transform, alpha, scale);

    RectTransform? Content()
    {
        if (content)
            return content;
        var child = FadeScale.FindContent(transform);
        return content = child ? child!.GetComponent<RectTransform>() : null;
    }

    // A view built without a canvas group gets one, so it still fades instead of failing.
    CanvasGroup Group() => canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
}
