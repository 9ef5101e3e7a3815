using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>The animated skeleton that followers copy.</summary>
public sealed class SkeletonMotionSource : Component
{
    readonly Dictionary<int, BoneData> dictBoneData = new();

    public List<BoneData> listBoneData = new();
    public Transform? rootBone;

    public Transform? RootBone => rootBone;

    /// <summary>The source bone with that id, or none.</summary>
    public Transform? GetBoneTransformByHashStandardName(int hashStandardName) =>
        dictBoneData.TryGetValue(hashStandardName, out var bone) ? bone.boneTransform : null;

    // Two bones with one id are a rigging mistake; Add throws so the author sees it at once.
    protected override void Awake()
    {
        foreach (var bone in listBoneData)
            dictBoneData.Add(bone.hashStandardName, bone);
    }
}
