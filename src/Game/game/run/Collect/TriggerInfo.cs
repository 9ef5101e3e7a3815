using System.Numerics;
using Engine;

namespace CollectSystem;

/// <summary>One contact of a crowd character with a road piece: who touched, what was touched, and where that piece stood.</summary>
public readonly record struct TriggerInfo(GameObject activator, GameObject triggerable, Vector3 triggerPosition);
