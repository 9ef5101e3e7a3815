using System.Numerics;

namespace Engine;

/// <summary>Receives the events of the clips played by an <see cref="Animator"/> on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string eventName);
}

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time, untouched by the time scale.</summary>
    UnscaledTime,
}

/// <summary>The state an animator is in: its name, the clip's length, and how far it has played.</summary>
public readonly record struct AnimatorStateInfo(string name, float length, bool loop, float normalizedTime)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays the named states of its <see cref="controller"/> on the bones below its object,
/// switching at once (<see cref="Play"/>) or blending over a time (<see cref="CrossFade"/>).
/// Curves are laid over the rest pose each bone had when the animator first bound it, so one
/// clip fits figures of any size; the animator's own object instead keeps wherever others put
/// it, with the clip's motion added. Bones no clip of the current state moves go back to rest.
/// Events fire once each time the playing state passes them, to every
/// <see cref="IAnimationEventReceiver"/> on this object.
/// </summary>
public sealed class Animator : Component
{
    readonly List<Bone> bones = new();
    readonly Dictionary<AnimationClip, Binding> bindings = new();
    readonly List<IAnimationEventReceiver> receivers = new();
    BonePose[] fromPose = [];
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    AnimatorController? bound;
    AnimatorState? state;
    AnimatorState? previous;
    Binding? stateBinding;
    Binding? previousBinding;
    float stateTime;
    float previousTime;
    float fadeTime;
    float fadeDuration;
    Vector3 rootShift;
    Quaternion rootTurn = Quaternion.Identity;

    // Set when a state was just entered, so an event placed exactly at its start fires on the next step.
    bool startsHere;

    public AnimatorController? controller;

    /// <summary>Multiplies every state's playback speed; 0 holds the pose until the animator is stepped by hand.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    /// <summary>The name of the state playing (the target of a crossfade), or null before any.</summary>
    public string? currentState => state?.name;

    /// <summary>Sets a named float parameter that states and other components read back.</summary>
    public void SetFloat(string parameterName, float value) => floats[parameterName] = value;

    /// <summary>A named float parameter, 0 when it was never set.</summary>
    public float GetFloat(string parameterName) => floats.GetValueOrDefault(parameterName);

    public bool IsInTransition(int layer = 0) => previous != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        state == null ? default : new AnimatorStateInfo(state.name, state.clip.length, state.clip.loop, stateTime / state.clip.length);

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/> (a fraction of its clip). An unknown state logs an error and changes nothing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var next = Resolve(stateName);
        if (next == null)
            return;
        previous = null;
        Enter(next, normalizedTime);
    }

    /// <summary>Blends from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = 0, float normalizedTime = 0f)
    {
        var next = Resolve(stateName);
        if (next == null)
            return;
        if (state == null || duration <= 0f)
        {
            Play(stateName, layer, normalizedTime);
            return;
        }

        previous = state;
        previousBinding = stateBinding;
        previousTime = stateTime;
        fadeTime = 0f;
        fadeDuration = duration;
        Enter(next, normalizedTime);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (times <see cref="speed"/>) and applies the pose; 0 only applies it.</summary>
    public void Update(float deltaTime)
    {
        if (!EnsureBound())
            return;
        if (state == null)
        {
            if (bound!.defaultState == null || Resolve(bound.defaultState) is not { } first)
                return;
            Enter(first, 0f);
        }

        var current = state!;
        var step = deltaTime * speed;
        var before = stateTime;
        stateTime += step * current.speed;
        if (previous != null)
        {
            previousTime += step * previous.speed;
            fadeTime += MathF.Abs(step);
            if (fadeTime >= fadeDuration)
                previous = null;
        }

        ApplyPose();
        FireEvents(current, before, stateTime);
    }

    protected override void Update() =>
        Update(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    AnimatorState? Resolve(string stateName)
    {
        if (!EnsureBound())
        {
            Debug.LogError("Animator on " + name + " has no controller to play \"" + stateName + "\"");
            return null;
        }

        var found = bound!.Find(stateName);
        if (found == null)
            Debug.LogError("Animator on " + name + " has no state \"" + stateName + "\"");
        return found;
    }

    void Enter(AnimatorState next, float normalizedTime)
    {
        state = next;
        stateBinding = bindings[next.clip];
        stateTime = normalizedTime * next.clip.length;
        startsHere = true;
    }

    void FireEvents(AnimatorState current, float from, float to)
    {
        var clip = current.clip;
        var inclusiveStart = startsHere;
        startsHere = false;
        if (clip.Events.Count == 0 || to < from)
            return;
        var n0 = from / clip.length;
        var n1 = to / clip.length;
        var gathered = false;
        var firstPass = (int)MathF.Floor(n0);
        var lastPass = clip.loop ? (int)MathF.Floor(n1) : 0;
        for (var pass = Math.Max(firstPass, 0); pass <= lastPass; pass++)
        {
            for (var i = 0; i < clip.Events.Count; i++)
            {
                var e = clip.Events[i];
                var at = pass + e.normalizedTime;
                if ((at <= n0 && !(inclusiveStart && at == n0)) || at > n1)
                    continue;
                if (!gathered)
                {
                    receivers.Clear();
                    gameObject.GetComponents(receivers);
                    gathered = true;
                }

                Raise(e.name);
                if (state != current)
                    return;
            }
        }
    }

    void Raise(string eventName)
    {
        for (var i = 0; i < receivers.Count; i++)
        {
            try
            {
                receivers[i].OnAnimationEvent(eventName);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    void ApplyPose()
    {
        // The pose faded out of is copied first: both states may play one clip, whose shared pose lasts only until it is sampled again.
        var blending = previous != null;
        var weight = 1f;
        if (blending)
        {
            var from = Sampled(previous!, previousTime, previousBinding!);
            for (var i = 0; i < bones.Count; i++)
                fromPose[i] = from.Of(previousBinding!.slotOfBone[i], bones[i].restAlpha);
            weight = Mathf.Clamp01(fadeTime / fadeDuration);
        }

        var binding = stateBinding!;
        var sampled = Sampled(state!, stateTime, binding);
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (!bone.transform)
                continue;
            var p = sampled.Of(binding.slotOfBone[i], bone.restAlpha);
            if (blending)
                p = BonePose.Blend(fromPose[i], p, weight);
            var t = bone.transform;
            if (bone.scaled)
                t.localScale = bone.restScale * (Vector3.One + p.grow);
            if (bone.fade != null)
                bone.fade.alpha = p.alpha;
            if (!bone.isRoot)
            {
                t.SetLocalPositionAndRotation(bone.restPosition + p.shift, bone.restRotation * p.turn);
                continue;
            }

            // The figure's own object is also placed by others (spawners, movers), so its motion is
            // laid on top of wherever it is now rather than over a remembered rest.
            t.SetLocalPositionAndRotation(t.localPosition - rootShift + p.shift, t.localRotation * Quaternion.Inverse(rootTurn) * p.turn);
            rootShift = p.shift;
            rootTurn = p.turn;
        }
    }

    static ClipPose Sampled(AnimatorState s, float time, Binding binding)
    {
        var clip = s.clip;
        var t = time / clip.length;
        t = clip.loop ? t - MathF.Floor(t) : Mathf.Clamp01(t);
        return binding.sampler.At(t);
    }

    bool EnsureBound()
    {
        if (controller == bound && bound != null)
            return true;
        if (controller == null)
            return false;
        Bind(controller);
        return true;
    }

    void Bind(AnimatorController c)
    {
        // A new controller keeps the rest pose of the bones already known.
        bound = c;
        state = null;
        previous = null;
        bindings.Clear();
        var boneOfSlot = new Dictionary<AnimationClip, int[]>();
        foreach (var s in c.States)
        {
            if (boneOfSlot.ContainsKey(s.clip))
                continue;
            var sampler = s.clip.Sampler;
            var map = new int[sampler.BoneCount];
            for (var i = 0; i < s.clip.Curves.Count; i++)
                map[sampler.SlotOf(i)] = BindCurve(s.clip.Curves[i]);
            boneOfSlot[s.clip] = map;
        }

        // Only now are all the bones known that some clip moves.
        foreach (var (clip, map) in boneOfSlot)
        {
            var slotOfBone = new int[bones.Count];
            Array.Fill(slotOfBone, -1);
            for (var slot = 0; slot < map.Length; slot++)
            {
                if (map[slot] >= 0)
                    slotOfBone[map[slot]] = slot;
            }

            bindings[clip] = new Binding(clip.Sampler, slotOfBone);
        }

        fromPose = new BonePose[bones.Count];
    }

    int BindCurve(BoneCurve curve)
    {
        var index = BoneIndex(curve.bone);
        if (index < 0)
            return index;
        var bone = bones[index];
        if (curve.channel == BoneChannel.Scale)
            bone.scaled = true;
        if (curve.channel == BoneChannel.Alpha && bone.fade == null)
        {
            bone.fade = bone.transform.GetComponent<IAlphaTarget>();
            bone.restAlpha = bone.fade?.alpha ?? 1f;
        }

        return index;
    }

    int BoneIndex(string path)
    {
        for (var i = 0; i < bones.Count; i++)
        {
            if (bones[i].path == path)
                return i;
        }

        var t = path.Length == 0 ? transform : path.Contains('/') ? transform.Find(path) : FindDeep(transform, path);
        if (t == null)
            return -1;
        bones.Add(new Bone(path, t));
        return bones.Count - 1;
    }

    static Transform? FindDeep(Transform parent, string boneName)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == boneName)
                return child;
        }

        for (var i = 0; i < parent.childCount; i++)
        {
            var found = FindDeep(parent.GetChild(i), boneName);
            if (found != null)
                return found;
        }

        return null;
    }

    sealed class Bone(string path, Transform transform)
    {
        public readonly string path = path;
        public readonly Transform transform = transform;
        public readonly Vector3 restPosition = transform.localPosition;
        public readonly Quaternion restRotation = transform.localRotation;
        public readonly Vector3 restScale = transform.localScale;

        /// <summary>The animator's own object, whose motion is laid over wherever others put it.</summary>
        public readonly bool isRoot = path.Length == 0;

        /// <summary>Only bones some clip scales or fades are scaled or faded, so others may do it freely.</summary>
        public bool scaled;

        public IAlphaTarget? fade;
        public float restAlpha = 1f;
    }

    /// <summary>Where a clip's shared poses come from, and the slot of each bone in them (-1 for a bone the clip leaves at rest).</summary>
    sealed record Binding(ClipSampler sampler, int[] slotOfBone);
}
