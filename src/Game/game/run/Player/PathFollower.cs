using System.Numerics;
using Engine;

namespace RunnerSystem;

/// <summary>
/// Keeps the player's spline follower on the road across junctions: passing a node that joins two
/// segments moves the follower onto the next one, as far past the node as it had run past it.
/// </summary>
public sealed class PathFollower : Component
{
    public SplineFollower? splineFollower;
    public SplineNode? lastJunctionNode;

    /// <summary>Switches following along the road on or off (no sound, no animation).</summary>
    public void SetEnableMove(bool flag)
    {
        if (splineFollower)
            splineFollower!.follow = flag;
    }

    /// <summary>Back to the road's centre line.</summary>
    public void ResetOffset()
    {
        if (splineFollower)
            splineFollower!.offset = Vector2.Zero;
    }

    protected override void Awake() => InitSplineFollower();

    protected override void OnDestroy()
    {
        if (splineFollower)
            splineFollower!.onNode -= OnJunction;
    }

    void InitSplineFollower()
    {
        splineFollower ??= GetComponent<SplineFollower>() ?? gameObject.AddComponent<SplineFollower>();
        splineFollower.onNode += OnJunction;
    }

    void OnJunction(IReadOnlyList<SplineNodePass> passed)
    {
        if (passed.Count == 0)
            return;
        var node = passed[0].node;
        if (node == lastJunctionNode)
            return;
        lastJunctionNode = node;
        var connections = node.GetConnections();
        if (connections.Count <= 1)
            return;
        var here = IndexOnCurrentSpline(connections, passed[0].pointIndex);
        if (here > 0)
            SwitchSpline(connections[here], connections[0]);
        else
            SwitchSpline(connections[0], connections[^1]);
    }

    int IndexOnCurrentSpline(IReadOnlyList<SplineConnection> connections, int pointIndex)
    {
        for (var i = 0; i < connections.Count; i++)
        {
            if (connections[i].spline == splineFollower!.spline && connections[i].pointIndex == pointIndex)
                return i;
        }

        return -1;
    }

    void SwitchSpline(SplineConnection from, SplineConnection to)
    {
        var follower = splineFollower!;
        var past = from.spline.CalculateLength(from.spline.GetPointPercent(from.pointIndex), follower.percent);
        follower.spline = to.spline;
        to.spline.Rebuild();
        follower.SetPercent(to.spline.Travel(to.spline.GetPointPercent(to.pointIndex), past));
    }
}
