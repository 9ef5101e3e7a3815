using System.Numerics;
using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>A follower's bone with the turn laid on top of the source bone's rotation.</summary>
[Serializable]
public class BoneDataWithOffset : BoneData
{
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 offsetRotation;

    public Quaternion OffsetRotation
    {
        get => Rotation.Euler(offsetRotation);
        set => offsetRotation = Rotation.ToEuler(value);
    }
}
