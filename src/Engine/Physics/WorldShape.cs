/*
 * Answers bounds, nearest-point, overlap and ray questions for one shape, already placed in the
 * world by a collider's ToShape. The isBox flag picks the branch in each query. Box work is done
 * in the box's own frame, reached through ToBox and left through FromBox, where the box is
 * axis-aligned; capsule work reduces to distances from the segment a-b. PhysicsWorld compares
 * Bounds first and calls Overlaps only for pairs whose bounds meet. Ray directions must have unit
 * length, as Physics.Raycast ensures, or the sphere test gives wrong distances.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A collider's shape in world space: a capsule (a segment swept by a radius; a sphere when the two
/// ends meet) or an oriented box. All overlap and ray tests are done on these.
/// </summary>
internal readonly struct WorldShape
{
    readonly bool isBox;
    readonly Vector3 a;
    readonly Vector3 b;
    readonly float radius;
    readonly Quaternion rotation;
    /// <summary>
    /// Half the edge lengths along the box's own axes; zero for a capsule.
    /// </summary>
    readonly Vector3 half;

    WorldShape(bool isBox, Vector3 a, Vector3 b, float radius, Quaternion rotation, Vector3 half)
    {
        this.isBox = isBox;
        this.a = a;
        this.b = b;
        this.radius = radius;
        this.rotation = rotation;
        this.half = half;
    }

    /// <summary>
    /// A negative radius becomes 0, because the tests square it and would read -1 as 1.
    /// </summary>
    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) => new(false, a, b, MathF.Max(0f, radius), Quaternion.Identity, default);

    /// <summary>A box with its centre in <c>a</c>.</summary>
    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new(true, center, center, 0f, rotation, half);

    public (Vector3 min, Vector3 max) Bounds()
    {
        if (!isBox)
        {
            var r = new Vector3(radius);
            return (Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }

        // Each matrix row is one box axis in world space, so a column's absolute values weighted
        // by half give the reach along one world axis. A box with half (1,1,1) turned 45 degrees
        // about Y reaches 0.707 + 0.707 = 1.414 on X and Z, and 1 on Y.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (a - extent, a + extent);
    }

    public Vector3 ClosestPoint(Vector3 p)
    {
        if (isBox)
            return FromBox(Vector3.Clamp(ToBox(p), -half, half));
        var axis = ClosestOnSegment(a, b, p);
        var d = p - axis;
        var len = d.Length();
        // The radius is never negative, so a point on the axis (len 0) returns here and the
        // division cannot meet zero.
        return len <= radius ? p : axis + d * (radius / len);
    }

    public bool Overlaps(in WorldShape other)
    {
        if (!isBox && !other.isBox)
        {
            var r = radius + other.radius;
            // Comparing squares avoids a root, and equality counts, so shapes that just touch
            // overlap.
            return SegmentSegmentDistanceSquared(a, b, other.a, other.b) <= r * r;
        }

        if (isBox && other.isBox)
            return BoxesOverlap(this, other);
        return isBox ? other.CapsuleTouchesBox(this) : CapsuleTouchesBox(other);
    }

    /// <summary>Nearest entry of the ray into the shape within <paramref name="maxDistance"/>; a ray starting inside hits nothing.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (isBox)
            return RaycastBox(ray, maxDistance, ref distance, ref normal);
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, ray.origin), ray.origin) <= radius * radius)
            return false;
        // The helpers only ever lower best, so the smallest entry wins. The non-short-circuit |=
        // matters: each part must run even after a hit, since a later one may be nearer.
        var best = float.PositiveInfinity;
        var found = RaySphere(ray, a, radius, ref best);
        found |= RaySphere(ray, b, radius, ref best);
        found |= RayCylinder(ray, ref best);
        if (!found || best > maxDistance)
            return false;
        distance = best;
        var p = ray.GetPoint(best);
        normal = Vector3.Normalize(p - ClosestOnSegment(a, b, p));
        return true;
    }

    /// <summary>
    /// The conjugate undoes the rotation only while the quaternion has unit length.
    /// </summary>
    Vector3 ToBox(Vector3 world) => Vector3.Transform(world - a, Quaternion.Conjugate(rotation));

    Vector3 FromBox(Vector3 local) => a + Vector3.Transform(local, rotation);

    /// <summary>
    /// The distance from a point on a line to a convex box is convex along the line, so a ternary search
    /// over the segment finds the nearest point to well under a millimetre.
    /// </summary>
    bool CapsuleTouchesBox(in WorldShape box)
    {
        var p0 = box.ToBox(a);
        var p1 = box.ToBox(b);
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the range, so 24 rounds leave about 0.00006 of the
        // segment. On a tie the upper third goes, which is harmless: a convex distance still has a
        // minimum in what stays.
        for (var i = 0; i < 24; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (box.DistanceSquaredLocal(Vector3.Lerp(p0, p1, m1)) <= box.DistanceSquaredLocal(Vector3.Lerp(p0, p1, m2)))
                hi = m2;
            else
                lo = m1;
        }

        return box.DistanceSquaredLocal(Vector3.Lerp(p0, p1, (lo + hi) / 2f)) <= radius * radius;
    }

    float DistanceSquaredLocal(Vector3 local) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));

    /// <summary>
    /// Separating-axis test: two boxes are apart exactly when their projections are disjoint on one
    /// of 15 axes, the three of each box and the nine cross products of their edges.
    /// </summary>
    static bool BoxesOverlap(in WorldShape x, in WorldShape y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> ay = stackalloc Vector3[3];
        Axes(x.rotation, ax);
        Axes(y.rotation, ay);
        var t = y.a - x.a;
        for (var i = 0; i < 3; i++)
        {
            if (Separated(ax[i], x, ax, y, ay, t) || Separated(ay[i], x, ax, y, ay, t))
                return false;
        }

        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ax[i], ay[j]);
                // Nearly parallel edges give a cross product close to zero, whose direction is
                // rounding noise, and the face axes already cover that case.
                if (axis.LengthSquared() > 1e-8f && Separated(axis, x, ax, y, ay, t))
                    return false;
            }
        }

        return true;
    }

    static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }

    static bool Separated(Vector3 axis, in WorldShape x, ReadOnlySpan<Vector3> ax, in WorldShape y, ReadOnlySpan<Vector3> ay, Vector3 t)
    {
        var rx = x.half.X * MathF.Abs(Vector3.Dot(ax[0], axis)) + x.half.Y * MathF.Abs(Vector3.Dot(ax[1], axis)) + x.half.Z * MathF.Abs(Vector3.Dot(ax[2], axis));
        var ry = y.half.X * MathF.Abs(Vector3.Dot(ay[0], axis)) + y.half.Y * MathF.Abs(Vector3.Dot(ay[1], axis)) + y.half.Z * MathF.Abs(Vector3.Dot(ay[2], axis));
        // The axis need not be normalised, as its length scales both sides alike. With half widths
        // 1 and 1, centres 2 apart still touch and 2.1 apart are separated.
        return MathF.Abs(Vector3.Dot(t, axis)) > rx + ry;
    }

    bool RaycastBox(Ray ray, float maxDistance, ref float distance, ref Vector3 normal)
    {
        // Rotation keeps lengths, so distances found in the box's frame hold in the world too.
        var o = ToBox(ray.origin);
        var d = Vector3.Transform(ray.direction, Quaternion.Conjugate(rotation));
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z)
            return false;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = 0;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = half[i];
            // A ray parallel to this pair of faces can't cross them: it misses if it starts
            // outside them, otherwise they set no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                    return false;
                continue;
            }

            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            // The ray is inside the box only once it has entered all three slabs, so the latest
            // entry counts, and its axis gives the face hit. From -3 heading +X at half 1, t1 is 2
            // and t2 is 4.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }

        // Starts inside were refused above, so a negative entry means the box lies behind the ray.
        if (enter < 0f || enter > maxDistance)
            return false;
        var local = Vector3.Zero;
        local[enterAxis] = d[enterAxis] > 0f ? -1f : 1f;
        distance = enter;
        normal = Vector3.Transform(local, rotation);
        return true;
    }

    static bool RaySphere(Ray ray, Vector3 centre, float r, ref float best)
    {
        var m = ray.origin - centre;
        var bb = Vector3.Dot(m, ray.direction);
        var c = Vector3.Dot(m, m) - r * r;
        // Discriminant of t² + 2·bb·t + c, which assumes a unit direction. Aimed at the centre
        // from 5 away with radius 1: bb = -5, c = 24, disc = 1, so t = 4.
        var disc = bb * bb - c;
        if (disc < 0f)
            return false;
        var t = -bb - MathF.Sqrt(disc);
        if (t < 0f || t >= best)
            return false;
        best = t;
        return true;
    }

    bool RayCylinder(Ray ray, ref float best)
    {
        var d = b - a;
        var dd = Vector3.Dot(d, d);
        // With both ends together there is no side wall, and the end spheres do all the work.
        if (dd < 1e-12f)
            return false;
        var m = ray.origin - a;
        var n = ray.direction;
        var md = Vector3.Dot(m, d);
        var nd = Vector3.Dot(n, d);
        // The terms are scaled by dd, which spares normalising the axis. For a = (0,0,0), b =
        // (0,2,0), radius 0.5 and a ray from (-3,1,0) along +X: qa = 4, qb = -12, qc = 35, giving
        // t = 2.5.
        var qa = dd * Vector3.Dot(n, n) - nd * nd;
        // A ray along the axis can enter only through the end spheres.
        if (MathF.Abs(qa) < 1e-9f)
            return false;
        var qb = dd * Vector3.Dot(m, n) - nd * md;
        var qc = dd * (Vector3.Dot(m, m) - radius * radius) - md * md;
        var disc = qb * qb - qa * qc;
        if (disc < 0f)
            return false;
        var t = (-qb - MathF.Sqrt(disc)) / qa;
        var along = md + t * nd;
        // The quadratic describes an endless cylinder; along runs from 0 at a to dd at b, so hits
        // beyond either end are left to the spheres.
        if (t < 0f || t >= best || along < 0f || along > dd)
            return false;
        best = t;
        return true;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f)
            return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var aa = Vector3.Dot(d1, d1);
        var ee = Vector3.Dot(d2, d2);
        var ff = Vector3.Dot(d2, r);
        float s, t;
        // Segments of no length, as spheres have, are handled first because the general case
        // divides by aa and ee.
        if (aa <= 1e-12f && ee <= 1e-12f)
            return Vector3.DistanceSquared(p1, p2);
        if (aa <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(ff / ee, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (ee <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / aa, 0f, 1f);
            }
            else
            {
                var bb = Vector3.Dot(d1, d2);
                var denom = aa * ee - bb * bb;
                // For parallel segments denom vanishes and any s will do as a start; 0 is taken
                // and the clamping of t below corrects it.
                s = denom > 1e-12f ? Math.Clamp((bb * ff - c * ee) / denom, 0f, 1f) : 0f;
                t = (bb * s + ff) / ee;
                // Once t is clamped, s no longer fits and is solved again for that end. For X from
                // 0 to 2 against X from 3 to 5 one unit higher, s = 0 gives t = -1.5, so t = 0 and
                // s = 1, with squared distance 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / aa, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((bb - c) / aa, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }
}
