using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its object along a spline at <see cref="followSpeed"/> world units a second while
/// <see cref="follow"/> is on, facing along the curve and shifted sideways and up by
/// <see cref="offset"/>. It reports every junction node it passes and, once, reaching the end of
/// its clip range. Percents here are the spline's own (unclipped) unless named clipped.
/// </summary>
public sealed class SplineFollower : Component
{
    const double EndTolerance = 1e-9;
    readonly List<SplineNodePass> passed = new(2);
    SplineComputer? splineComputer;
    double current;
    double clipFrom;
    double clipTo = 1d;
    bool endReported;

    /// <summary>World units a second; negative runs backwards.</summary>
    public float followSpeed = 5f;

    public bool follow = true;

    /// <summary>Shift from the curve: x along its right, y along its up.</summary>
    public Vector2 offset;

    /// <summary>Runs on every node passed, with the nodes passed in that move, in the order met.</summary>
    public event Action<IReadOnlyList<SplineNodePass>>? onNode;

    /// <summary>Runs once on reaching the end of the clip range, with the percent there; re-armed when the follower is set back.</summary>
    public event Action<double>? onEndReached;

    /// <summary>The spline followed; changing it keeps the percent (call <see cref="SetPercent"/> to place the follower on the new one).</summary>
    public SplineComputer? spline
    {
        get => splineComputer;
        set
        {
            splineComputer = value;
            endReported = false;
        }
    }

    /// <summary>The follower's place as a percent of the whole spline.</summary>
    public double percent => current;

    /// <summary>The follower's place as a fraction of its clip range.</summary>
    public double clippedPercent => clipTo > clipFrom ? (current - clipFrom) / (clipTo - clipFrom) : 0d;

    public double clipFromPercent => clipFrom;

    public double clipToPercent => clipTo;

    /// <summary>Where the follower last placed its object.</summary>
    public SplineSample result { get; private set; }

    /// <summary>Limits following to a part of the spline (percents of the whole).</summary>
    public void SetClipRange(double from, double to)
    {
        clipFrom = Math.Clamp(Math.Min(from, to), 0d, 1d);
        clipTo = Math.Clamp(Math.Max(from, to), 0d, 1d);
        SetPercent(current);
    }

    /// <summary>Puts the follower at a percent of the spline (kept inside the clip range) and places its object there. Passes no nodes.</summary>
    public void SetPercent(double value)
    {
        current = Math.Clamp(value, clipFrom, clipTo);
        if (current < clipTo)
            endReported = false;
        Place();
    }

    /// <summary>The percent <paramref name="distance"/> world units from <paramref name="from"/> on the followed spline.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward) =>
        splineComputer ? splineComputer!.Travel(from, distance, direction) : from;

    public float CalculateLength(double from = 0d, double to = 1d) =>
        splineComputer ? splineComputer!.CalculateLength(from, to) : 0f;

    /// <summary>Moves by <paramref name="distance"/> world units (backwards when negative), reporting nodes and the end as following does.</summary>
    public void Move(float distance)
    {
        var s = splineComputer;
        if (!s)
            return;
        var from = current;
        var to = Math.Clamp(s!.Travel(from, MathF.Abs(distance), distance >= 0f ? SplineDirection.Forward : SplineDirection.Backward), clipFrom, clipTo);

        // Steps that add up to the end should reach it, not stop a rounding error short.
        if (clipTo - to < EndTolerance)
            to = clipTo;
        else if (to - clipFrom < EndTolerance)
            to = clipFrom;
        current = to;
        Place();
        if (to != from && !ReportNodes(s, from, to))
            return;
        if (distance > 0f && current >= clipTo && !endReported)
        {
            endReported = true;
            onEndReached?.Invoke(current);
        }
    }

    protected override void Start() => Place();

    protected override void Update()
    {
        if (follow && followSpeed != 0f)
            Move(followSpeed * Time.deltaTime);
    }

    // False when a listener moved the follower to another spline or place, which ends this move.
    bool ReportNodes(SplineComputer s, double from, double to)
    {
        passed.Clear();
        var forward = to > from;
        var count = s.pointCount;
        for (var j = 0; j < count; j++)
        {
            var i = forward ? j : count - 1 - j;
            var p = s.GetPointPercent(i);
            var crossed = forward ? p > from && p <= to : p < from && p >= to;
            if (!crossed)
                continue;
            var node = s.GetNode(i);
            if (node != null)
                passed.Add(new SplineNodePass(node, i));
        }

        if (passed.Count == 0 || onNode == null)
            return true;
        onNode.Invoke(passed);
        return splineComputer == s && current == to;
    }

    void Place()
    {
        var s = splineComputer;
        if (!s || s!.pointCount == 0)
            return;
        var sample = s.Evaluate(current);
        result = sample;
        var t = transform;
        t.position = sample.position + sample.right * offset.X + sample.up * offset.Y;
        t.rotation = sample.rotation;
    }
}
