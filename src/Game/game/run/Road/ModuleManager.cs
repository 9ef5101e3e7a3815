using System.Numerics;
using Engine;

namespace RunnerSystem;

/// <summary>
/// One road module of a map: a spline segment under <see cref="runningPath"/> with a junction node at
/// each end. The start node sits on point 0, the end node on the last point.
/// </summary>
public abstract class ModuleManager : Component
{
    SplineComputer? cachedSpline;

    public GameObject? runningPath;
    public SplineNode? startNode;
    public SplineNode? endNode;

    /// <summary>The module's spline: the first spline computer under <see cref="runningPath"/>. The map is joined before its first frame, so it is looked up on first use.</summary>
    public SplineComputer? spline
    {
        get
        {
            if (!cachedSpline && runningPath)
                cachedSpline = runningPath!.GetComponentInChildren<SplineComputer>();
            return cachedSpline;
        }
    }

    public int StartNodePointIndex => 0;

    public int EndNodePointIndex => spline ? spline!.pointCount - 1 : 0;

    public Vector3 StartNodePosition => startNode!.transform.position;

    public Quaternion StartNodeRotation => startNode!.transform.rotation;

    public Vector3 EndNodePosition => endNode!.transform.position;

    public Quaternion EndNodeRotation => endNode!.transform.rotation;

    /// <summary>The start node's position in the spline's local space.</summary>
    public Vector3 StartNodeLocalPosition => spline!.transform.InverseTransformPoint(StartNodePosition);

    public Vector3 EndNodeLocalPosition => spline!.transform.InverseTransformPoint(EndNodePosition);

    /// <summary>Writes a point's position, handles and up direction (spline-local).</summary>
    public void SetNodeLocalData(int pointIndex, NodeLocalData data) =>
        spline!.SetPoint(pointIndex, new SplinePoint(data.nodePosition, data.nodeTangent1Position, data.nodeTangent2Position, data.nodeNormalPosition));

    /// <summary>The point <paramref name="pointIndex"/> as it would stand at <paramref name="nodeLocalPosition"/>, its handles carried along.</summary>
    public NodeLocalData GetNodeLocalData(int pointIndex, Vector3 nodeLocalPosition)
    {
        var point = spline!.GetPoint(pointIndex);
        var shift = nodeLocalPosition - point.position;
        return new NodeLocalData(nodeLocalPosition, point.tangent + shift, point.tangent2 + shift, point.normal);
    }

    protected abstract void OnStart();

    protected override void Start()
    {
        _ = spline;
        OnStart();
    }
}
