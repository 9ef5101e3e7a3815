using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>Fades the view's canvas group in to open it and out to close it.</summary>
public sealed class FadeProvider : TweenAnimProvider
{
    public CanvasGroup? canvasGroup;

    public override Tween ExecuteOpen(float duration, Dictionary<object, object>? parameters) =>
        Group().DoFade(1f, duration).SetUpdate(ignoreTimeScale);

    public override void ExecuteOpenInstant(Dictionary<object, object>? parameters) => Group().alpha = 1f;

    public override Tween ExecuteClose(float duration, Dictionary<object, object>? parameters) =>
        Group().DoFade(0f, duration).SetUpdate(ignoreTimeScale);

    public override void ExecuteCloseInstant(Dictionary<object, object>? parameters) => Group().alpha = 0f;

    public override void ResetBeforeExecuteOpenWhenViewClosed(Dictionary<object, object>? parameters) => Group().alpha = 0f;

    public override void ResetBeforeExecuteCloseWhenViewOpened(Dictionary<object, object>? parameters) => Group().alpha = 1f;

    // A view built without a canvas group gets one, so it still fades instead of failing.
    CanvasGroup Group() => canvasGroup ??= GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
}
