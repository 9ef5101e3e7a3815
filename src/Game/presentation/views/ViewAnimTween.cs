using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// A view animated by tweens from its <see cref="provider"/>. A closed view jumps to the provider's start
/// pose before it opens (and an open one before it closes), and an interrupted transition is killed so the
/// next one carries on from the pose it reached.
/// </summary>
public class ViewAnimTween : ViewAnim
{
    public TweenAnimProvider? provider;
    Tween? currentTween;

    public override void OpenWithOption(OpenOption option)
    {
        if (GetViewStatus() is ViewStatus.Closed or ViewStatus.Null && Provider() is { } p)
        {
            p.ResetBeforeExecuteOpenWhenViewClosed(option.parameters);
            SetViewStatus(ViewStatus.Closed);
        }

        base.OpenWithOption(option);
    }

    public override void CloseWithOption(CloseOption option)
    {
        if (GetViewStatus() is ViewStatus.Opened or ViewStatus.Null && Provider() is { } p)
        {
            p.ResetBeforeExecuteCloseWhenViewOpened(option.parameters);
            SetViewStatus(ViewStatus.Opened);
        }

        base.CloseWithOption(option);
    }

    protected override void ExecuteOpen(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        var p = PrepareProvider();
        if (p == null)
        {
            onFinished();
            return;
        }

        currentTween = p.ExecuteOpen(duration, parameters).SetUpdate(ignoreTimeScale).OnComplete(onFinished);
    }

    protected override void ExecuteOpenInstant(Dictionary<object, object>? parameters) => PrepareProvider()?.ExecuteOpenInstant(parameters);

    protected override void ExecuteClose(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        var p = PrepareProvider();
        if (p == null)
        {
            onFinished();
            return;
        }

        currentTween = p.ExecuteClose(duration, parameters).SetUpdate(ignoreTimeScale).OnComplete(onFinished);
    }

    protected override void ExecuteCloseInstant(Dictionary<object, object>? parameters) => PrepareProvider()?.ExecuteCloseInstant(parameters);

    TweenAnimProvider? PrepareProvider()
    {
        currentTween?.Kill();
        currentTween = null;
        var p = Provider();
        if (p != null)
            TweenAnimProvider.SetIgnoreTimeScaleInternal(p, ignoreTimeScale);
        return p;
    }

    // A view authored without a provider still opens and closes, only without animation.
    TweenAnimProvider? Provider()
    {
        if (provider)
            return provider;
        provider = GetComponent<TweenAnimProvider>();
        if (!provider)
            Debug.LogError("ViewAnimTween on " + name + " has no tween provider");
        return provider;
    }
}
