using System.Numerics;
using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>How a follower's root bone trails the source's root: shifted, turned, then scaled per axis.</summary>
[Serializable]
public class RootBoneDataWithOffset
{
    public Transform? transform;
    public Vector3 offsetPosition;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 offsetRotation;

    public Vector3 offsetScale;
}
