using System.Numerics;
using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>The fade of a canvas group and the uniform scale of a content object that tweened views and windows share.</summary>
internal static class FadeScale
{
    /// <summary>Sets the alpha (when there is a group) and the scale (when there is content) at once.</summary>
    public static void Pose(CanvasGroup? group, Transform? content, float alpha, float scale)
    {
        if (group)
            group!.alpha = alpha;
        if (content)
            content!.localScale = new Vector3(scale);
    }

    /// <summary>A sequence fading the group to <paramref name="alpha"/> and scaling the content to <paramref name="scale"/>, both from time 0.</summary>
    public static Sequence To(CanvasGroup? group, Transform? content, float alpha, float scale, float duration)
    {
        var sequence = Tweens.Sequence();
        if (group)
            sequence.Insert(0f, group!.DoFade(alpha, duration));
        if (content)
            sequence.Insert(0f, content!.DoScale(scale, duration));
        return sequence;
    }

    /// <summary>The child named "Content" (or "content"), the part of a popup that scales.</summary>
    public static Transform? FindContent(Transform root) => root.Find("Content") ?? root.Find("content");
}
