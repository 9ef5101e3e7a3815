using System.Numerics;
using Engine;

namespace Tavric.SkeletonMotionCopy;

/// <summary>A resolved pair: the follower bone copies the source bone's world rotation, then turns by the offset.</summary>
public readonly record struct BindBoneData(Transform sourceTransform, Transform followTransform, Quaternion offsetRotation);
