/*
 * Holds the concrete tweeners behind the tween shortcuts: they turn eased progress into a
 * transform, colour, alpha, anchored position or delegate value. The base class handles delay,
 * loops and easing, then calls Startup once, just before the first Apply, so start values are
 * those of that moment and not of construction. Apply computes its result from the captured start
 * rather than from the previous frame, so frames can be skipped, reversed or sought without drift.
 * Its increments argument is non-zero only in incremental loops, where it counts the finished
 * passes.
 */
using System.Numerics;

namespace Engine;

/// <summary>Which vector of a transform a <see cref="VectorTweener"/> drives.</summary>
internal enum TransformChannel
{
    Position,
    LocalPosition,
    Scale,
}

/// <summary>Moves or scales a transform, on all axes or on one (the others are left to whoever else moves them).</summary>
internal sealed class VectorTweener : Tweener
{
    readonly Transform transform;
    readonly TransformChannel channel;
    /// <summary>
    /// -1 drives the whole vector; 0, 1 and 2 drive X, Y and Z alone, and then only that component
    /// of end is used.
    /// </summary>
    readonly int axis;
    readonly Vector3 end;
    Vector3 start;

    public VectorTweener(Transform transform, TransformChannel channel, int axis, Vector3 end, float duration, TweenProperty property)
        : base(duration, transform, property)
    {
        this.transform = transform;
        this.channel = channel;
        this.axis = axis;
        this.end = end;
    }

    protected override void Startup() => start = Read();

    protected override void Apply(float eased, int increments)
    {
        // Whole passes add to the progress: from 2 to 5, with eased 0.5 and two finished passes, k
        // is 2.5 and the value 2 + 3 * 2.5 = 9.5.
        var k = eased + increments;
        if (axis < 0)
        {
            Write(start + (end - start) * k);
            return;
        }

        var from = Component(start, axis);
        // The vector is read afresh each time, so changes others made to the remaining axes
        // survive; writing them from start would freeze those axes.
        Write(WithComponent(Read(), axis, from + (Component(end, axis) - from) * k));
    }

    Vector3 Read() => channel switch
    {
        TransformChannel.Position => transform.position,
        TransformChannel.LocalPosition => transform.localPosition,
        _ => transform.localScale,
    };

    /// <summary>
    /// Must handle the same channels as Read, or a tween would start from one vector and change
    /// another.
    /// </summary>
    void Write(Vector3 value)
    {
        switch (channel)
        {
            case TransformChannel.Position:
                transform.position = value;
                break;
            case TransformChannel.LocalPosition:
                transform.localPosition = value;
                break;
            default:
                transform.localScale = value;
                break;
        }
    }

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    internal static Vector3 WithComponent(Vector3 v, int axis, float value) =>
        axis == 0 ? v with { X = value } : axis == 1 ? v with { Y = value } : v with { Z = value };
}

/// <summary>Turns a transform, in world or local space, by one of the <see cref="RotateMode"/>s.</summary>
internal sealed class RotationTweener : Tweener
{
    readonly Transform transform;
    readonly bool local;
    readonly RotateMode mode;
    /// <summary>
    /// Degrees: the angles to reach in the Fast modes, the angles to add in the two AxisAdd modes.
    /// </summary>
    readonly Vector3 endEuler;
    Quaternion start;
    Quaternion end;
    Vector3 startEuler;
    /// <summary>
    /// Keeps this default when the turn is too small to give an axis; the angle is then close to
    /// zero, so the choice hardly shows.
    /// </summary>
    Vector3 stepAxis = Vector3.UnitY;
    float stepAngle;

    public RotationTweener(Transform transform, bool local, Vector3 endEuler, RotateMode mode, float duration)
        : base(duration, transform, local ? TweenProperty.LocalRotation : TweenProperty.Rotation)
    {
        this.transform = transform;
        this.local = local;
        this.endEuler = endEuler;
        this.mode = mode;
    }

    protected override void Startup()
    {
        start = local ? transform.localRotation : transform.rotation;
        startEuler = Rotation.ToEuler(start);
        end = Rotation.Euler(endEuler);
        // A quaternion and its negation are the same orientation. Picking the sign nearer to start
        // keeps the turn measured below at 180 degrees or less: a dot of -0.707 would otherwise
        // give 270 degrees instead of 90.
        if (Quaternion.Dot(start, end) < 0f)
            end = Quaternion.Negate(end);

        // The whole turn of one pass, for incremental loops of the shortest-path mode.
        var delta = Quaternion.Normalize(end * Quaternion.Inverse(start));
        // Rounding can push W just past 1, for which Acos returns NaN.
        var w = Math.Clamp(delta.W, -1f, 1f);
        stepAngle = 2f * MathF.Acos(w);
        // The sine of half the angle, which is also the length of the vector part, so dividing by
        // it gives a unit axis. A 90 degree turn has w and s both near 0.707.
        var s = MathF.Sqrt(MathF.Max(1f - w * w, 0f));
        if (s > 1e-5f)
            stepAxis = new Vector3(delta.X, delta.Y, delta.Z) / s;
    }

    protected override void Apply(float eased, int increments)
    {
        var k = eased + increments;
        // Multiplying on the right turns about the object's own axes, on the left about the axes
        // of the space written to, which for a local tween is the parent's. FastBeyond360 blends
        // angles, not orientations, so 0 to 360 at k = 0.25 shows 90 degrees.
        var q = mode switch
        {
            RotateMode.FastBeyond360 => Rotation.Euler(startEuler + (endEuler - startEuler) * k),
            RotateMode.LocalAxisAdd => start * Rotation.Euler(endEuler * k),
            RotateMode.WorldAxisAdd => Rotation.Euler(endEuler * k) * start,
            _ => Shortest(eased, increments),
        };
        if (local)
            transform.localRotation = q;
        else
            transform.rotation = q;
    }

    /// <summary>
    /// Finished passes are added as a turn about stepAxis, on the left because the step was
    /// measured that way. With a 90 degree step, two finished passes and eased 0.5, the result is
    /// 180 + 45 = 225 degrees from start.
    /// </summary>
    Quaternion Shortest(float eased, int increments)
    {
        var q = Quaternion.Slerp(start, end, eased);
        return increments == 0 ? q : Quaternion.CreateFromAxisAngle(stepAxis, stepAngle * increments) * q;
    }
}

/// <summary>Hops a transform to a point along a number of parabolic arcs.</summary>
internal sealed class JumpTweener : Tweener
{
    readonly Transform transform;
    readonly bool local;
    readonly Vector3 end;
    readonly float power;
    readonly int jumps;
    Vector3 start;

    public JumpTweener(Transform transform, bool local, Vector3 end, float power, int jumps, float duration)
        : base(duration, transform, local ? TweenProperty.LocalJump : TweenProperty.Jump)
    {
        this.transform = transform;
        this.local = local;
        this.end = end;
        this.power = power;
        // Without at least one jump the arc term would stay zero.
        this.jumps = Math.Max(jumps, 1);
    }

    protected override void Startup() => start = local ? transform.localPosition : transform.position;

    protected override void Apply(float eased, int increments)
    {
        var p = start + (end - start) * (eased + increments);
        // Clamped so that an overshooting ease moves along the line but adds no extra hop.
        var u = Mathf.Clamp01(eased) * jumps;
        var f = u - MathF.Floor(u);
        // The parabola is 0 at both ends of a hop and 1 in its middle. With two jumps, eased 0.25
        // gives u = 0.5 and the full power; eased 1 gives f = 0, so the tween lands exactly on
        // end.
        p.Y += power * 4f * f * (1f - f);
        if (local)
            transform.localPosition = p;
        else
            transform.position = p;
    }
}

/// <summary>
/// Shakes a transform's local position or rotation about where it started: it swings back and
/// forth <c>vibrato</c> times a second, each swing at most <c>randomness</c> degrees off the
/// exact opposite of the last, shrinking to nothing by the end when it fades out. It ends at
/// the start placement.
/// </summary>
internal sealed class ShakeTweener : Tweener
{
    readonly Transform transform;
    readonly bool rotation;
    readonly Vector3 strength;
    readonly int vibrato;
    readonly float randomness;
    readonly bool fadeOut;
    Vector3 startPosition;
    Quaternion startRotation;
    /// <summary>
    /// Peak offsets of the swings, plus a last entry left at zero that brings the shake back to the
    /// start placement.
    /// </summary>
    Vector3[] offsets = [];

    public ShakeTweener(Transform transform, bool rotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(duration, transform, rotation ? TweenProperty.ShakeRotation : TweenProperty.ShakePosition)
    {
        this.transform = transform;
        this.rotation = rotation;
        this.strength = strength;
        this.vibrato = Math.Max(vibrato, 1);
        this.randomness = Mathf.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        // Replaces the default ease set by the base constructor, so swings are evenly spaced in
        // time; a later SetEase still overrides it.
        ease = Ease.Linear;
    }

    protected override void Startup()
    {
        startPosition = transform.localPosition;
        startRotation = transform.localRotation;
        // A vibrato of 10 over 0.5 seconds gives 5 swings and 6 entries. They are drawn once, so
        // looping passes repeat the same shake.
        var swings = Math.Max(2, (int)MathF.Round(vibrato * duration));
        offsets = new Vector3[swings + 1];
        var previous = RandomDirection();
        for (var i = 0; i < swings; i++)
        {
            var opposite = -previous;
            var wild = RandomDirection();
            // Mirrored into the half-space around the opposite direction, so the blend cannot lean
            // back towards the previous swing.
            if (Vector3.Dot(wild, opposite) < 0f)
                wild = -wild;
            // A randomness of 0 gives the exact opposite, 90 an even blend and 180 the random
            // direction alone.
            var dir = Vector3.Lerp(opposite, wild, randomness / 180f).normalized;
            if (dir == Vector3.Zero)
                dir = opposite;
            offsets[i] = dir * strength;
            // Remembers the direction before scaling, so unequal strengths per axis do not skew
            // the next swing.
            previous = dir;
        }
    }

    protected override void Apply(float eased, int increments)
    {
        var swings = offsets.Length - 1;
        var s = Mathf.Clamp01(eased) * swings;
        // With 5 swings, eased 0.5 gives s = 2.5, halfway between entries 2 and 3. At eased 1 the
        // limit holds i at 4 with a weight of 1, which reads the final zero entry instead of
        // running past the array.
        var i = Math.Min((int)s, swings - 1);
        var offset = Vector3.Lerp(offsets[i], offsets[i + 1], s - i);
        if (fadeOut)
            offset *= 1f - Mathf.Clamp01(eased);
        if (rotation)
            transform.localRotation = startRotation * Rotation.Euler(offset);
        else
            transform.localPosition = startPosition + offset;
    }

    static Vector3 RandomDirection()
    {
        var r = Random.Shared;
        var v = new Vector3(r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f, r.NextSingle() * 2f - 1f);
        // A vector this close to zero has no usable direction, and normalizing an exact zero would
        // give NaN.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }
}

/// <summary>A float read and written through delegates, or a plain number handed to a callback.</summary>
internal sealed class FloatTweener : Tweener
{
    readonly Func<float>? getter;
    readonly Action<float> setter;
    readonly float end;
    float start;

    /// <summary>
    /// The start argument counts only without a getter; otherwise Startup overwrites it. Having no
    /// property, these tweens are left alone by SetExclusive.
    /// </summary>
    public FloatTweener(Func<float>? getter, Action<float> setter, float start, float end, float duration, object? target)
        : base(duration, target, TweenProperty.None)
    {
        this.getter = getter;
        this.setter = setter;
        this.start = start;
        this.end = end;
    }

    protected override void Startup()
    {
        if (getter != null)
            start = getter();
    }

    protected override void Apply(float eased, int increments) => setter(start + (end - start) * (eased + increments));
}

/// <summary>Fades a colour, or only its alpha, of an <see cref="IColorTarget"/>.</summary>
internal sealed class ColorTweener : Tweener
{
    readonly IColorTarget colorTarget;
    readonly Color end;
    readonly bool alphaOnly;
    Color start;

    /// <summary>
    /// The owner becomes the tween's target and may differ from colorTarget: a renderer is coloured
    /// through a wrapper, yet killing by target and the destroyed check need the renderer itself.
    /// </summary>
    public ColorTweener(IColorTarget colorTarget, object owner, Color end, bool alphaOnly, float duration)
        : base(duration, owner, alphaOnly ? TweenProperty.Alpha : TweenProperty.Color)
    {
        this.colorTarget = colorTarget;
        this.end = end;
        this.alphaOnly = alphaOnly;
    }

    protected override void Startup() => start = colorTarget.color;

    protected override void Apply(float eased, int increments)
    {
        var k = eased + increments;
        if (alphaOnly)
        {
            // Takes the current colour and replaces only its alpha, so colour changes made
            // elsewhere during the fade are kept.
            colorTarget.color = colorTarget.color with { a = start.a + (end.a - start.a) * k };
            return;
        }

        colorTarget.color = new Color(
            start.r + (end.r - start.r) * k,
            start.g + (end.g - start.g) * k,
            start.b + (end.b - start.b) * k,
            start.a + (end.a - start.a) * k);
    }
}

/// <summary>Fades the alpha of an <see cref="IAlphaTarget"/>.</summary>
internal sealed class AlphaTweener : Tweener
{
    readonly IAlphaTarget alphaTarget;
    readonly float end;
    float start;

    public AlphaTweener(IAlphaTarget alphaTarget, float end, float duration)
        : base(duration, alphaTarget, TweenProperty.Alpha)
    {
        this.alphaTarget = alphaTarget;
        this.end = end;
    }

    protected override void Startup() => start = alphaTarget.alpha;

    /// <summary>
    /// Not limited to 0..1 here: an incremental loop from 0 to 0.5 reaches 1.5 at the end of its
    /// third pass.
    /// </summary>
    protected override void Apply(float eased, int increments) => alphaTarget.alpha = start + (end - start) * (eased + increments);
}

/// <summary>Moves a UI rectangle's anchored position, on both axes or on one.</summary>
internal sealed class AnchorTweener : Tweener
{
    readonly RectTransform rect;
    readonly int axis;
    readonly Vector2 end;
    Vector2 start;

    public AnchorTweener(RectTransform rect, int axis, Vector2 end, float duration)
        : base(duration, rect, axis switch { 0 => TweenProperty.AnchorX, 1 => TweenProperty.AnchorY, _ => TweenProperty.Anchor })
    {
        this.rect = rect;
        this.axis = axis;
        this.end = end;
    }

    protected override void Startup() => start = rect.anchoredPosition;

    protected override void Apply(float eased, int increments)
    {
        var k = eased + increments;
        // Computed for both axes; with a single axis the other component is dropped below in
        // favour of the rectangle's current one.
        var value = start + (end - start) * k;
        var current = rect.anchoredPosition;
        rect.anchoredPosition = axis switch
        {
            0 => current with { X = value.X },
            1 => current with { Y = value.Y },
            _ => value,
        };
    }
}
