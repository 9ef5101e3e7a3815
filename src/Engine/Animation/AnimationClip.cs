using System.Numerics;

namespace Engine;

/// <summary>A named moment of a clip, as a fraction of its length, at which the animator tells its object (see <see cref="IAnimationEventReceiver"/>).</summary>
public readonly record struct AnimationEvent(float normalizedTime, string name);

/// <summary>What a <see cref="BoneCurve"/> drives.</summary>
public enum BoneChannel
{
    /// <summary>Euler degrees turned from the bone's rest rotation, about its own axes.</summary>
    Rotation,

    /// <summary>Units moved from the bone's rest position, in its parent's space.</summary>
    Position,

    /// <summary>Factors of the bone's rest scale per axis (1 is the rest size).</summary>
    Scale,

    /// <summary>The alpha (in x) of the <see cref="IAlphaTarget"/> on the bone's object, such as a canvas group.</summary>
    Alpha,
}

/// <summary>
/// Keys of one channel of one bone. Between two keys the value eases in and out, so each key is
/// a pose the bone settles through, as a limb does at the end of a swing.
/// </summary>
public sealed class BoneCurve
{
    readonly float[] times;
    readonly Vector3[] values;

    public BoneCurve(string bone, BoneChannel channel, (float normalizedTime, Vector3 value)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A bone curve needs at least one key", nameof(keys));
        this.bone = bone;
        this.channel = channel;
        var sorted = (((float normalizedTime, Vector3 value)[])keys.Clone()).OrderBy(static k => k.normalizedTime).ToArray();
        times = sorted.Select(static k => k.normalizedTime).ToArray();
        values = sorted.Select(static k => k.value).ToArray();
    }

    /// <summary>The bone's name (found anywhere under the animator), an "a/b" path from the animator, or "" for the animator's own object.</summary>
    public string bone { get; }

    public BoneChannel channel { get; }

    /// <summary>The value at a fraction 0..1 of the clip; before the first key and after the last it holds.</summary>
    public Vector3 Evaluate(float t)
    {
        if (t <= times[0])
            return values[0];
        var last = times.Length - 1;
        if (t >= times[last])
            return values[last];
        var i = 1;
        while (times[i] < t)
            i++;
        var span = times[i] - times[i - 1];
        var u = span > 0f ? (t - times[i - 1]) / span : 1f;
        u = u * u * (3f - 2f * u);
        return Vector3.Lerp(values[i - 1], values[i], u);
    }
}

/// <summary>
/// A procedural animation: curves of bone turns, shifts, scales and fades over a length in seconds, with
/// named events. Times of keys and events are fractions of the length. Built in code, for
/// example <c>new AnimationClip("run", 0.5f, true).Rotate("LegL", (0f, v1), (0.5f, v2), (1f, v1))</c>;
/// a looping clip should end on the pose it starts with.
/// </summary>
public sealed class AnimationClip
{
    readonly List<BoneCurve> curves = new();
    readonly List<AnimationEvent> events = new();
    ClipSampler? sampler;

    public AnimationClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = MathF.Max(length, 1e-3f);
        this.loop = loop;
    }

    public string name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }

    /// <summary>Looping clips start over at the end; others hold their last pose.</summary>
    public bool loop { get; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>The events in order of time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>The poses the animators playing this clip share.</summary>
    internal ClipSampler Sampler => sampler ??= new ClipSampler(this);

    public AnimationClip Rotate(string bone, params (float normalizedTime, Vector3 euler)[] keys) =>
        Add(new BoneCurve(bone, BoneChannel.Rotation, keys));

    public AnimationClip Move(string bone, params (float normalizedTime, Vector3 offset)[] keys) =>
        Add(new BoneCurve(bone, BoneChannel.Position, keys));

    /// <summary>Scales the bone by factors of its rest scale.</summary>
    public AnimationClip Scale(string bone, params (float normalizedTime, Vector3 factor)[] keys) =>
        Add(new BoneCurve(bone, BoneChannel.Scale, keys));

    /// <summary>Fades the <see cref="IAlphaTarget"/> (a canvas group) on the bone's object.</summary>
    public AnimationClip Fade(string bone, params (float normalizedTime, float alpha)[] keys) =>
        Add(new BoneCurve(bone, BoneChannel.Alpha, keys.Select(static k => (k.normalizedTime, new Vector3(k.alpha, 0f, 0f))).ToArray()));

    AnimationClip Add(BoneCurve curve)
    {
        curves.Add(curve);
        sampler = null;
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string eventName)
    {
        events.Add(new AnimationEvent(Mathf.Clamp01(normalizedTime), eventName));
        events.Sort(static (a, b) => a.normalizedTime.CompareTo(b.normalizedTime));
        return this;
    }
}

/// <summary>A named state of an <see cref="AnimatorController"/>: a clip and its playback speed.</summary>
public sealed record AnimatorState(string name, AnimationClip clip, float speed = 1f);

/// <summary>The states an <see cref="Animator"/> can play, by name. One controller can serve many animators.</summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new();
    readonly List<AnimatorState> ordered = new();

    /// <summary>The state an animator plays when nothing else was asked for; the first one added unless set.</summary>
    public string? defaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => ordered;

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (states.TryGetValue(name, out var old))
            ordered.Remove(old);
        states[name] = state;
        ordered.Add(state);
        defaultState ??= name;
        return this;
    }

    public AnimatorState? Find(string name) => states.GetValueOrDefault(name);
}
