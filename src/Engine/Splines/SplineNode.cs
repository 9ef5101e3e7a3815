namespace Engine;

/// <summary>One end of a junction: a point of a spline.</summary>
public readonly record struct SplineConnection(SplineComputer spline, int pointIndex);

/// <summary>A junction passed by a follower: the node and the point index at which its spline meets it.</summary>
public readonly record struct SplineNodePass(SplineNode node, int pointIndex);

/// <summary>
/// A junction that joins points of several splines. Followers report passing it; switching to
/// another of its splines is up to the listener. Connecting does not move the points: place
/// them where the node is.
/// </summary>
public sealed class SplineNode : Component
{
    // Authored, so a clone of a road keeps its junctions.
    [SerializeField]
    List<SplineConnection> connections = new();

    public IReadOnlyList<SplineConnection> GetConnections() => connections;

    /// <summary>Connects point <paramref name="pointIndex"/> of <paramref name="spline"/>; a point joins one node at a time, so it leaves any other node first.</summary>
    public void AddConnection(SplineComputer spline, int pointIndex)
    {
        if (!spline || pointIndex < 0 || pointIndex >= spline.pointCount)
        {
            Debug.LogError("A node can only connect an existing point of a live spline");
            return;
        }

        spline.GetNode(pointIndex)?.RemoveConnection(spline, pointIndex);
        connections.Add(new SplineConnection(spline, pointIndex));
        spline.Attach(pointIndex, this);
    }

    public void RemoveConnection(SplineComputer spline, int pointIndex)
    {
        var index = connections.IndexOf(new SplineConnection(spline, pointIndex));
        if (index < 0)
            return;
        connections.RemoveAt(index);
        spline.Detach(pointIndex, this);
    }

    protected override void Awake()
    {
        foreach (var c in connections)
        {
            if (c.spline)
                c.spline.Attach(c.pointIndex, this);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var c in connections)
        {
            if (c.spline)
                c.spline.Detach(c.pointIndex, this);
        }

        connections.Clear();
    }
}
