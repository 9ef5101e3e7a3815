using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>Makes the open and close tweens of a <see cref="ViewAnimTween"/>; placed beside the view.</summary>
public abstract class TweenAnimProvider : Component
{
    public bool ignoreTimeScale = true;

    public abstract Tween ExecuteOpen(float duration, Dictionary<object, object>? parameters);

    public abstract void ExecuteOpenInstant(Dictionary<object, object>? parameters);

    public abstract Tween ExecuteClose(float duration, Dictionary<object, object>? parameters);

    public abstract void ExecuteCloseInstant(Dictionary<object, object>? parameters);

    /// <summary>Puts a closed view into the pose its open animation starts from.</summary>
    public virtual void ResetBeforeExecuteOpenWhenViewClosed(Dictionary<object, object>? parameters)
    {
    }

    /// <summary>Puts an open view into the pose its close animation starts from.</summary>
    public virtual void ResetBeforeExecuteCloseWhenViewOpened(Dictionary<object, object>? parameters)
    {
    }

    public static void SetIgnoreTimeScaleInternal(TweenAnimProvider provider, bool value) => provider.ignoreTimeScale = value;
}
