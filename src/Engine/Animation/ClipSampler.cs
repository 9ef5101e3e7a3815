using System.Numerics;

namespace Engine;

/// <summary>
/// A clip's pose at the last few times animators asked for, per bone the clip moves, turns made into
/// rotations. Animators that play a clip in step (a crowd that started running together) share one
/// sampling a frame instead of each evaluating every curve and turn. Animators run on the host's
/// thread, one host at a time, so the poses need no lock.
/// </summary>
internal sealed class ClipSampler
{
    // Enough for the few bands of a crowd that joined at different moments; beyond them a pose is sampled again.
    const int Kept = 8;

    readonly AnimationClip clip;
    readonly int[] slotOfCurve;
    readonly ClipPose[] kept = new ClipPose[Kept];
    readonly Vector3[] turn;
    readonly Vector3[] shift;
    readonly Vector3[] grow;
    readonly float[] alpha;
    int latest;

    public ClipSampler(AnimationClip clip)
    {
        this.clip = clip;
        var curves = clip.Curves;
        var paths = new List<string>();
        slotOfCurve = new int[curves.Count];
        for (var c = 0; c < curves.Count; c++)
        {
            var slot = paths.IndexOf(curves[c].bone);
            if (slot < 0)
            {
                slot = paths.Count;
                paths.Add(curves[c].bone);
            }

            slotOfCurve[c] = slot;
        }

        BoneCount = paths.Count;
        turn = new Vector3[BoneCount];
        shift = new Vector3[BoneCount];
        grow = new Vector3[BoneCount];
        alpha = new float[BoneCount];
        for (var i = 0; i < Kept; i++)
            kept[i] = new ClipPose(BoneCount);
    }

    /// <summary>How many bones the clip moves, told apart by the path its curves name them with.</summary>
    public int BoneCount { get; }

    /// <summary>The slot of each curve's bone, from 0 to <see cref="BoneCount"/>; curves that name one bone share its slot.</summary>
    public int SlotOf(int curve) => slotOfCurve[curve];

    /// <summary>The pose at <paramref name="t"/>, a fraction of the clip; valid until the next call.</summary>
    public ClipPose At(float t)
    {
        for (var i = 0; i < Kept; i++)
        {
            var k = (latest - i + Kept) % Kept;
            if (kept[k].time == t)
                return kept[k];
        }

        latest = (latest + 1) % Kept;
        var pose = kept[latest];
        Evaluate(t, pose);
        return pose;
    }

    // Channels add up over the bone's rest in curve order, as the animator lays them on.
    void Evaluate(float t, ClipPose into)
    {
        Array.Clear(turn);
        Array.Clear(shift);
        Array.Clear(grow);
        Array.Clear(into.fades);
        var curves = clip.Curves;
        for (var c = 0; c < curves.Count; c++)
        {
            var curve = curves[c];
            var slot = slotOfCurve[c];
            var value = curve.Evaluate(t);
            switch (curve.channel)
            {
                case BoneChannel.Rotation:
                    turn[slot] += value;
                    break;
                case BoneChannel.Position:
                    shift[slot] += value;
                    break;
                case BoneChannel.Scale:
                    grow[slot] += value - Vector3.One;
                    break;
                default:
                    alpha[slot] = value.X;
                    into.fades[slot] = true;
                    break;
            }
        }

        for (var s = 0; s < turn.Length; s++)
            into.bones[s] = new BonePose(Rotation.Euler(turn[s]), shift[s], grow[s], alpha[s]);
        into.time = t;
    }
}

/// <summary>Where one bone stands from its rest: turned, shifted, grown over its rest scale, and its alpha.</summary>
internal readonly record struct BonePose(Quaternion turn, Vector3 shift, Vector3 grow, float alpha)
{
    /// <summary>A bone at rest, with the alpha it had then.</summary>
    public static BonePose Rest(float alpha) => new(Quaternion.Identity, Vector3.Zero, Vector3.Zero, alpha);

    public static BonePose Blend(in BonePose from, in BonePose to, float weight) => new(
        Quaternion.Slerp(from.turn, to.turn, weight),
        Vector3.Lerp(from.shift, to.shift, weight),
        Vector3.Lerp(from.grow, to.grow, weight),
        Mathf.LerpUnclamped(from.alpha, to.alpha, weight));
}

/// <summary>One sampled pose of a clip, per bone it moves.</summary>
internal sealed class ClipPose(int bones)
{
    public readonly BonePose[] bones = new BonePose[bones];

    /// <summary>Which of the bones the clip fades; the others keep their rest alpha.</summary>
    public readonly bool[] fades = new bool[bones];

    /// <summary>The clip fraction sampled; none at first.</summary>
    public float time = float.NaN;

    /// <summary>The pose of the bone in <paramref name="slot"/>; a bone the clip does not move (slot -1) is at rest.</summary>
    public BonePose Of(int slot, float restAlpha)
    {
        if (slot < 0)
            return BonePose.Rest(restAlpha);
        var pose = bones[slot];
        return fades[slot] ? pose : pose with { alpha = restAlpha };
    }
}
