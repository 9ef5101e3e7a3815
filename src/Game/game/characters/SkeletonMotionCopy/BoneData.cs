using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>One bone of a skeleton, known by the hash of its standard name so two rigs can be matched.</summary>
[Serializable]
public class BoneData
{
    public int hashStandardName;
    public Transform? boneTransform;

    public int HashStandardName => hashStandardName;

    public Transform? BoneTransform
    {
        get => boneTransform;
        set => boneTransform = value;
    }
}
