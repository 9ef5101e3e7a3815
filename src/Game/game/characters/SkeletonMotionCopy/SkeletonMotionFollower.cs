using System.Numerics;
using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>
/// Makes this skeleton mirror a <see cref="SkeletonMotionSource"/> every frame, bone by bone (matched by
/// id, each with a fixed turn), and trails its root bone after the source's root. It needs no animator
/// of its own; one on this object is switched off.
/// </summary>
public sealed class SkeletonMotionFollower : Component
{
    readonly List<BindBoneData> listBindBoneData = new();

    public SkeletonMotionSource? motionSource;
    public List<BoneDataWithOffset> listBoneData = new();
    public RootBoneDataWithOffset rootBoneData = new();

    public SkeletonMotionSource? MotionSource => motionSource;

    public RootBoneDataWithOffset RootBoneData => rootBoneData;

    /// <summary>The resolved bone pairs, in the order of <see cref="listBoneData"/>.</summary>
    public IReadOnlyList<BindBoneData> BindBoneData => listBindBoneData;

    /// <summary>Copies from <paramref name="source"/> from now on; none stops the copying and keeps the last pose.</summary>
    public void SetMotionSourceAndUpdateData(SkeletonMotionSource? source)
    {
        motionSource = source;
        listBindBoneData.Clear();
        if (!source)
            return;
        foreach (var bone in listBoneData)
        {
            var from = source!.GetBoneTransformByHashStandardName(bone.hashStandardName);
            if (from != null && bone.boneTransform != null)
                listBindBoneData.Add(new BindBoneData(from, bone.boneTransform, bone.OffsetRotation));
        }
    }

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator)
            animator!.enabled = false;
    }

    protected override void Start() => SetMotionSourceAndUpdateData(motionSource);

    protected override void Update()
    {
        if (!motionSource)
            return;
        foreach (var pair in listBindBoneData)
            pair.followTransform.rotation = pair.sourceTransform.rotation * pair.offsetRotation;

        var sourceRoot = motionSource!.rootBone;
        var followRoot = rootBoneData.transform;
        if (sourceRoot == null || followRoot == null)
            return;
        var p = sourceRoot.localPosition + rootBoneData.offsetPosition;
        var v = Vector3.Transform(p, Rotation.Euler(rootBoneData.offsetRotation));
        followRoot.localPosition = v * rootBoneData.offsetScale;
    }
}
