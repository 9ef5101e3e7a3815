using System.Numerics;

namespace Engine;

/// <summary>
/// A control point of a spline, in the spline's local space: where the curve passes, the handle
/// the curve arrives along (<see cref="tangent"/>), the handle it leaves along
/// (<see cref="tangent2"/>) and the up direction there (<see cref="normal"/>).
/// </summary>
public record struct SplinePoint(Vector3 position, Vector3 tangent, Vector3 tangent2, Vector3 normal)
{
    /// <summary>A point whose two handles lie a third of the way to its neighbours, along the line through them (a Catmull-Rom shape).</summary>
    public static SplinePoint Smooth(Vector3 previous, Vector3 position, Vector3 next, Vector3 normal)
    {
        var slope = (next - previous) / 6f;
        return new SplinePoint(position, position - slope, position + slope, normal);
    }
}

/// <summary>A place on a spline in world space.</summary>
public readonly record struct SplineSample(Vector3 position, Vector3 forward, Vector3 up, double percent)
{
    public Vector3 right => Vector3.Cross(up, forward).normalized;

    public Quaternion rotation => Rotation.LookRotation(forward, up);
}

public enum SplineDirection
{
    Forward,
    Backward,
}

/// <summary>
/// A curve through control points: each segment is a cubic whose end slopes come from the
/// points' handles (Hermite form). Percents measure arc length, so 0.5 is halfway along the
/// curve whatever the spacing of its points. An arc-length table, in local space, is built on
/// <see cref="Rebuild"/> (and on first use after the points change); the transform is applied
/// on every evaluation, so moving the object needs no rebuild. Lengths assume a uniform scale.
/// </summary>
public sealed class SplineComputer : Component
{
    // Authored, so a clone of a road keeps its shape; its nodes attach themselves when they wake.
    [SerializeField]
    List<SplinePoint> points = new();
    readonly Dictionary<int, SplineNode> nodes = new();
    float[] cumulative = [0f];
    float localLength;
    bool dirty = true;

    /// <summary>Table entries per segment; more is smoother mapping of percent to distance.</summary>
    public int samplesPerSegment = 24;

    public int pointCount => points.Count;

    /// <summary>The curve's length in world units.</summary>
    public float length => CalculateLength();

    public SplinePoint GetPoint(int index) => points[index];

    public SplinePoint[] GetPoints() => points.ToArray();

    public void SetPoints(IEnumerable<SplinePoint> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        dirty = true;
    }

    /// <summary>Sets the points to pass through <paramref name="positions"/> with smooth handles and one up direction.</summary>
    public void SetPoints(IReadOnlyList<Vector3> positions, Vector3 normal)
    {
        points.Clear();
        for (var i = 0; i < positions.Count; i++)
        {
            var prev = positions[Math.Max(i - 1, 0)];
            var next = positions[Math.Min(i + 1, positions.Count - 1)];
            points.Add(SplinePoint.Smooth(prev, positions[i], next, normal));
        }

        dirty = true;
    }

    public void SetPoint(int index, SplinePoint point)
    {
        points[index] = point;
        dirty = true;
    }

    /// <summary>Rebuilds the arc-length table now.</summary>
    public void Rebuild()
    {
        var segments = Math.Max(points.Count - 1, 0);
        var n = Math.Max(samplesPerSegment, 1);
        var count = segments * n + 1;
        if (cumulative.Length != count)
            cumulative = new float[count];
        cumulative[0] = 0f;
        var previous = points.Count > 0 ? points[0].position : Vector3.Zero;
        for (var k = 1; k < count; k++)
        {
            var p = LocalPosition((k - 1) / n, (float)((k - 1) % n + 1) / n);
            cumulative[k] = cumulative[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }

        localLength = cumulative[count - 1];
        dirty = false;
    }

    /// <summary>The place at <paramref name="percent"/> (0 to 1, clamped) in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        var (p, f, u) = EvaluateLocal(percent);
        var t = transform;
        return new SplineSample(
            t.TransformPoint(p),
            t.TransformDirection(f).normalized,
            t.TransformDirection(u).normalized,
            Math.Clamp(percent, 0d, 1d));
    }

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).position;

    /// <summary>World length between two percents (negative when <paramref name="to"/> lies before <paramref name="from"/>).</summary>
    public float CalculateLength(double from = 0d, double to = 1d)
    {
        EnsureBuilt();
        var span = Math.Clamp(to, 0d, 1d) - Math.Clamp(from, 0d, 1d);
        return (float)(span * localLength) * Scale;
    }

    /// <summary>The percent reached by going <paramref name="distance"/> world units from <paramref name="from"/>, stopping at the ends.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        var total = CalculateLength();
        if (total <= 0f)
            return Math.Clamp(from, 0d, 1d);
        var step = distance / (double)total;
        return Math.Clamp(direction == SplineDirection.Forward ? from + step : from - step, 0d, 1d);
    }

    /// <summary>
    /// The place <paramref name="distance"/> world units from <paramref name="from"/> (backwards when
    /// negative), going on across the splines joined to this one's ends by nodes, and straight on
    /// along the end's direction past the last of them.
    /// </summary>
    public SplineSample EvaluateAlong(double from, float distance)
    {
        var spline = this;
        var percent = Math.Clamp(from, 0d, 1d);
        for (var hop = 0; hop < MaxHops; hop++)
        {
            var length = spline.CalculateLength();
            var along = (float)(percent * length) + distance;
            if (length > 0f && along >= 0f && along <= length)
                return spline.Evaluate(along / length);
            var forward = along > length || (length <= 0f && distance >= 0f);
            if (spline.Joined(forward) is not var (next, point))
            {
                var end = spline.Evaluate(forward ? 1d : 0d);
                var past = forward ? along - length : along;
                return end with { position = end.position + end.forward * past };
            }

            distance = forward ? along - length : along;
            spline = next;
            percent = next.GetPointPercent(point);
        }

        return spline.Evaluate(distance >= 0f ? 1d : 0d);
    }

    /// <summary>The percent at which the curve passes point <paramref name="index"/>.</summary>
    public double GetPointPercent(int index)
    {
        EnsureBuilt();
        if (points.Count < 2 || localLength <= 0f)
            return points.Count < 2 ? 0d : (double)index / (points.Count - 1);
        index = Math.Clamp(index, 0, points.Count - 1);
        return cumulative[index * Math.Max(samplesPerSegment, 1)] / (double)localLength;
    }

    /// <summary>The junction node connected at point <paramref name="pointIndex"/>, if any.</summary>
    public SplineNode? GetNode(int pointIndex) => nodes.TryGetValue(pointIndex, out var node) && node ? node : null;

    // Roads are chains of a few segments; a loop of joined splines must not walk for ever.
    const int MaxHops = 64;

    /// <summary>The other spline joined at this one's end (or start) and the point it joins with, if any.</summary>
    (SplineComputer spline, int point)? Joined(bool atEnd)
    {
        var node = GetNode(atEnd ? points.Count - 1 : 0);
        if (node == null)
            return null;
        var connections = node.GetConnections();
        for (var i = 0; i < connections.Count; i++)
        {
            var c = connections[i];
            if (c.spline && c.spline != this)
                return (c.spline, c.pointIndex);
        }

        return null;
    }

    internal void Attach(int pointIndex, SplineNode node) => nodes[pointIndex] = node;

    internal void Detach(int pointIndex, SplineNode node)
    {
        if (nodes.TryGetValue(pointIndex, out var current) && current == node)
            nodes.Remove(pointIndex);
    }

    /// <summary>Position, forward and up at a percent, in local space.</summary>
    internal (Vector3 position, Vector3 forward, Vector3 up) EvaluateLocal(double percent)
    {
        EnsureBuilt();
        if (points.Count == 0)
            return (Vector3.Zero, Vector3.UnitZ, Vector3.UnitY);
        if (points.Count == 1)
            return (points[0].position, Vector3.UnitZ, Up(points[0].normal, Vector3.UnitZ));
        var (segment, u) = Locate(Math.Clamp(percent, 0d, 1d));
        var a = points[segment];
        var b = points[segment + 1];
        var position = LocalPosition(segment, u);
        var forward = Derivative(a, b, u);
        if (forward.LengthSquared() < 1e-10f)
            forward = b.position - a.position;
        forward = forward.LengthSquared() < 1e-10f ? Vector3.UnitZ : Vector3.Normalize(forward);
        return (position, forward, Up(Vector3.Lerp(a.normal, b.normal, u), forward));
    }

    internal float LocalLength
    {
        get
        {
            EnsureBuilt();
            return localLength;
        }
    }

    float Scale => MathF.Abs(transform.lossyScale.X);

    void EnsureBuilt()
    {
        if (dirty)
            Rebuild();
    }

    (int segment, float u) Locate(double percent)
    {
        var n = Math.Max(samplesPerSegment, 1);
        var last = cumulative.Length - 1;
        if (localLength <= 0f)
        {
            var g0 = percent * (points.Count - 1);
            var s0 = Math.Min((int)g0, points.Count - 2);
            return (s0, (float)(g0 - s0));
        }

        var distance = (float)(percent * localLength);
        var lo = 0;
        var hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (cumulative[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }

        var span = cumulative[hi] - cumulative[lo];
        var frac = span > 0f ? (distance - cumulative[lo]) / span : 0f;
        var g = (lo + Mathf.Clamp01(frac)) / n;
        var segment = Math.Min((int)g, points.Count - 2);
        return (segment, Mathf.Clamp01(g - segment));
    }

    Vector3 LocalPosition(int segment, float u)
    {
        if (points.Count == 0)
            return Vector3.Zero;
        if (points.Count == 1)
            return points[0].position;
        var a = points[segment];
        var b = points[segment + 1];
        var v = 1f - u;
        return v * v * v * a.position + 3f * v * v * u * a.tangent2 + 3f * v * u * u * b.tangent + u * u * u * b.position;
    }

    static Vector3 Derivative(SplinePoint a, SplinePoint b, float u)
    {
        var v = 1f - u;
        return 3f * v * v * (a.tangent2 - a.position) + 6f * v * u * (b.tangent - a.tangent2) + 3f * u * u * (b.position - b.tangent);
    }

    static Vector3 Up(Vector3 normal, Vector3 forward)
    {
        var up = normal - forward * Vector3.Dot(normal, forward);
        if (up.LengthSquared() > 1e-8f)
            return Vector3.Normalize(up);
        var side = Vector3.Cross(Vector3.UnitY, forward);
        if (side.LengthSquared() < 1e-8f)
            side = Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(forward, side));
    }
}
