using System.Numerics;

namespace Engine;

/// <summary>Something with a colour a tween can fade: a UI image or text (<see cref="Graphic"/>), a renderer.</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something with an alpha a tween can fade: a <see cref="CanvasGroup"/>.</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Tweens of a transform's placement. Each starts from the current value when it first updates; the transform is the tween's target.</summary>
public static class TransformTweens
{
    public static Tweener DoMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.Position, -1, endValue, duration, TweenProperty.Position);

    public static Tweener DoMoveX(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Position, 0, new Vector3(endValue, 0f, 0f), duration, TweenProperty.PositionX);

    public static Tweener DoMoveY(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Position, 1, new Vector3(0f, endValue, 0f), duration, TweenProperty.PositionY);

    public static Tweener DoMoveZ(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Position, 2, new Vector3(0f, 0f, endValue), duration, TweenProperty.PositionZ);

    public static Tweener DoLocalMove(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, -1, endValue, duration, TweenProperty.LocalPosition);

    public static Tweener DoLocalMoveX(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 0, new Vector3(endValue, 0f, 0f), duration, TweenProperty.LocalPositionX);

    public static Tweener DoLocalMoveY(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 1, new Vector3(0f, endValue, 0f), duration, TweenProperty.LocalPositionY);

    public static Tweener DoLocalMoveZ(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.LocalPosition, 2, new Vector3(0f, 0f, endValue), duration, TweenProperty.LocalPositionZ);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="endValue"/> (degrees), or adds them, as <paramref name="mode"/> says.</summary>
    public static Tweener DoRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Register(new RotationTweener(transform, false, endValue, mode, duration));

    public static Tweener DoLocalRotate(this Transform transform, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Register(new RotationTweener(transform, true, endValue, mode, duration));

    /// <summary>Scales the local scale to <paramref name="endValue"/>.</summary>
    public static Tweener DoScale(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformChannel.Scale, -1, endValue, duration, TweenProperty.Scale);

    public static Tweener DoScale(this Transform transform, float endValue, float duration) =>
        transform.DoScale(new Vector3(endValue), duration);

    public static Tweener DoScaleX(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Scale, 0, new Vector3(endValue, 0f, 0f), duration, TweenProperty.ScaleX);

    public static Tweener DoScaleY(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Scale, 1, new Vector3(0f, endValue, 0f), duration, TweenProperty.ScaleY);

    public static Tweener DoScaleZ(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformChannel.Scale, 2, new Vector3(0f, 0f, endValue), duration, TweenProperty.ScaleZ);

    /// <summary>Hops the world position to <paramref name="endValue"/> in <paramref name="numJumps"/> arcs that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tweener DoJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tweens.Register(new JumpTweener(transform, false, endValue, jumpPower, numJumps, duration));

    public static Tweener DoLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tweens.Register(new JumpTweener(transform, true, endValue, jumpPower, numJumps, duration));

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis; <paramref name="vibrato"/> swings a second, <paramref name="randomness"/> 0..180 degrees.</summary>
    public static Tweener DoShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(transform, false, duration, strength, vibrato, randomness, fadeOut));

    public static Tweener DoShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.DoShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tweener DoShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tweens.Register(new ShakeTweener(transform, true, duration, strength, vibrato, randomness, fadeOut));

    public static Tweener DoShakeRotation(this Transform transform, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.DoShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    static Tweener Vector(Transform transform, TransformChannel channel, int axis, Vector3 end, float duration, TweenProperty property) =>
        Tweens.Register(new VectorTweener(transform, channel, axis, end, duration, property));
}

/// <summary>Tweens of a UI rectangle's anchored position; the rectangle is the tween's target.</summary>
public static class RectTransformTweens
{
    public static Tweener DoAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.Register(new AnchorTweener(rect, -1, endValue, duration));

    public static Tweener DoAnchorPosX(this RectTransform rect, float endValue, float duration) =>
        Tweens.Register(new AnchorTweener(rect, 0, new Vector2(endValue, 0f), duration));

    public static Tweener DoAnchorPosY(this RectTransform rect, float endValue, float duration) =>
        Tweens.Register(new AnchorTweener(rect, 1, new Vector2(0f, endValue), duration));
}

/// <summary>Fades of colours and alphas; the faded object is the tween's target.</summary>
public static class ColorTweens
{
    public static Tweener DoColor(this IColorTarget target, Color endValue, float duration) =>
        Tweens.Register(new ColorTweener(target, target, endValue, false, duration));

    /// <summary>Fades only the alpha; the colour channels stay free for others to change.</summary>
    public static Tweener DoFade(this IColorTarget target, float endAlpha, float duration) =>
        Tweens.Register(new ColorTweener(target, target, Color.clear.WithAlpha(endAlpha), true, duration));

    public static Tweener DoFade(this IAlphaTarget target, float endAlpha, float duration) =>
        Tweens.Register(new AlphaTweener(target, endAlpha, duration));

    public static Tweener DoColor(this MeshRenderer renderer, Color endValue, float duration) =>
        Tweens.Register(new ColorTweener(new RendererColor(renderer), renderer, endValue, false, duration));

    public static Tweener DoFade(this MeshRenderer renderer, float endAlpha, float duration) =>
        Tweens.Register(new ColorTweener(new RendererColor(renderer), renderer, Color.clear.WithAlpha(endAlpha), true, duration));

    sealed class RendererColor(MeshRenderer renderer) : IColorTarget
    {
        public Color color
        {
            get => renderer.color;
            set => renderer.color = value;
        }
    }
}
