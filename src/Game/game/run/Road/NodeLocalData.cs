using System.Numerics;

namespace RunnerSystem;

/// <summary>One spline point as recorded before a join: where it is, its two handles and its up direction, in the spline's local space.</summary>
public readonly record struct NodeLocalData(Vector3 nodePosition, Vector3 nodeTangent1Position, Vector3 nodeTangent2Position, Vector3 nodeNormalPosition);
