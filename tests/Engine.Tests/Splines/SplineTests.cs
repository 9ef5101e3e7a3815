/*
 * Covers splines from curve evaluation up to the things built on them: followers, nodes, road
 * meshes and clones. Nearly all cases use straight splines made by SplineTests.Line, so that
 * expected positions and percents follow from simple arithmetic on a length of 10. Percents run
 * from 0 to 1 and are proportional to distance along the curve, not to the curve's own parameter.
 * Follower tests advance the host in fixed frames of an eighth of a second, which makes the
 * distance covered in each step exact. Node tests connect splines by point index and then check
 * what a follower or a lookup along the curve does there.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class SplineTests : HostTest
{
    public SplineTests()
        : base(new HostOptions { FrameDelta = 0.125f })
    {
    }

    /// <summary>
    /// Builds a straight two-point spline whose inner handles lie on the line at the given
    /// fractions. Thirds make the curve run evenly; other fractions bunch it up without changing
    /// its shape. The outer handle of each end point sits on the point itself. The object stands at
    /// the origin, so local and world positions agree until a test moves it.
    /// </summary>
    internal static SplineComputer Line(Vector3 from, Vector3 to, string name = "line", float handleA = 1f / 3f, float handleB = 2f / 3f)
    {
        var s = new GameObject(name).AddComponent<SplineComputer>();
        s.SetPoints(
        [
            new SplinePoint(from, from, Vector3.Lerp(from, to, handleA), Vector3.UnitY),
            new SplinePoint(to, Vector3.Lerp(from, to, handleB), to, Vector3.UnitY),
        ]);
        return s;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The second case is uneven: with handles at 0.05 and 0.6 the cubic's own midpoint lies at
    /// 3.69 of 10, yet percent 0.5 must give 5. Without measuring by arc length only the first case
    /// would pass.
    /// </summary>
    [Theory]
    [InlineData(1f / 3f, 2f / 3f)]
    [InlineData(0.05f, 0.6f)]
    public void A_straight_spline_is_measured_by_arc_length_whatever_its_handles(float handleA, float handleB)
    {
        var s = Line(Vector3.Zero, new Vector3(0, 0, 10), handleA: handleA, handleB: handleB);
        Assert.Equal(10f, s.length, 2);
        Near(new Vector3(0, 0, 2.5f), s.EvaluatePosition(0.25), 0.02f);
        Near(new Vector3(0, 0, 5f), s.EvaluatePosition(0.5), 0.02f);
        Near(Vector3.UnitZ, s.Evaluate(0.5).forward);
        Near(Vector3.UnitY, s.Evaluate(0.5).up);
        Near(Vector3.UnitX, s.Evaluate(0.5).right);
        Assert.Equal(5f, s.CalculateLength(0.2, 0.7), 2);
        // A range given backwards yields a negative length, so the result is a signed distance
        // from the first percent to the second.
        Assert.Equal(-5f, s.CalculateLength(0.7, 0.2), 2);
        Assert.Equal(1d, s.GetPointPercent(1), 6);
    }

    [Fact]
    public void A_quarter_circle_has_the_circles_length_and_passes_its_midpoint()
    {
        // 0.5522847 times the radius is the well-known handle length with which one cubic Bézier
        // segment approximates a quarter circle, here of radius 10.
        const float k = 0.5522847f * 10f;
        var s = new GameObject("arc").AddComponent<SplineComputer>();
        s.SetPoints(
        [
            new SplinePoint(new Vector3(10, 0, 0), new Vector3(10, 0, -k), new Vector3(10, 0, k), Vector3.UnitY),
            new SplinePoint(new Vector3(0, 0, 10), new Vector3(k, 0, 10), new Vector3(-k, 0, 10), Vector3.UnitY),
        ]);
        // A quarter of the circumference is 2π · 10 / 4 = 5π, about 15.7. The midpoint lies at 45
        // degrees, where both coordinates are 10 · 0.7071.
        Assert.Equal(MathF.PI * 5f, s.length, 1);
        var mid = s.EvaluatePosition(0.5);
        Near(new Vector3(7.0711f, 0, 7.0711f), mid, 0.01f);
        Assert.Equal(10f, mid.Length(), 2);
        Near(Vector3.Normalize(new Vector3(-1, 0, 1)), s.Evaluate(0.5).forward, 0.01f);
    }

    [Fact]
    public void The_curve_follows_its_object_and_a_changed_point_needs_no_explicit_rebuild()
    {
        var s = Line(Vector3.Zero, new Vector3(0, 0, 10));
        s.transform.position = new Vector3(5, 1, 0);
        s.transform.rotation = Rotation.Euler(0, 90, 0);
        // The yaw of 90 degrees turns the local midpoint (0, 0, 5) into (5, 0, 0), and the
        // object's position (5, 1, 0) is added.
        Near(new Vector3(10, 1, 0), s.EvaluatePosition(0.5), 0.02f);
        s.transform.localScale = new Vector3(2f);
        Assert.Equal(20f, s.length, 1);
        // Points are set in local space: the end moves to 20, which the scale of 2 turns into a
        // world length of 40.
        s.SetPoint(1, new SplinePoint(new Vector3(0, 0, 20), new Vector3(0, 0, 40f / 3f), new Vector3(0, 0, 20), Vector3.UnitY));
        Assert.Equal(40f, s.length, 1);
    }

    [Fact]
    public void Travel_goes_a_distance_and_stops_at_the_ends()
    {
        var s = Line(Vector3.Zero, new Vector3(0, 0, 10));
        // On a length of 10 a distance of 3 is worth 0.3, so 0.2 becomes 0.5 and 0.4 backwards
        // becomes 0.1. From 0.9 forwards and 0.1 backwards the result is held at 1 and 0.
        Assert.Equal(0.5d, s.Travel(0.2, 3f), 3);
        Assert.Equal(1d, s.Travel(0.9, 3f), 6);
        Assert.Equal(0.1d, s.Travel(0.4, 3f, SplineDirection.Backward), 3);
        Assert.Equal(0d, s.Travel(0.1, 3f, SplineDirection.Backward), 6);
    }

    /// <summary>Three splines joined end to start at two nodes: a straight along +Z, a quarter turn to +X, a straight along +X.</summary>
    [Fact]
    public void A_place_along_joined_splines_goes_on_across_their_nodes_and_straight_on_past_the_ends()
    {
        var a = Line(Vector3.Zero, new Vector3(0, 0, 10), "a");
        var turn = new GameObject("turn").AddComponent<SplineComputer>();
        var arc = new List<Vector3>();
        // Seventeen points on a circle of radius 10 around (10, 0, 10), from (0, 0, 10) to (10, 0,
        // 20). They begin where a ends and finish where c begins.
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f * MathF.PI / 2f;
            arc.Add(new Vector3(10f - 10f * MathF.Cos(t), 0f, 10f + 10f * MathF.Sin(t)));
        }

        turn.SetPoints(arc, Vector3.UnitY);
        var c = Line(new Vector3(10, 0, 20), new Vector3(20, 0, 20), "c");
        var first = new GameObject("first").AddComponent<SplineNode>();
        first.AddConnection(a, 1);
        first.AddConnection(turn, 0);
        var second = new GameObject("second").AddComponent<SplineNode>();
        second.AddConnection(turn, turn.pointCount - 1);
        second.AddConnection(c, 0);
        // The turn's measured length is used instead of 5π, because the spline only passes through
        // sampled points and a small difference would shift each place behind it.
        var bend = turn.length;

        // Percent 0.5 of a is z = 5, which leaves 5 to the first node. A distance of 3 stays on a,
        // 5 + bend / 2 is the middle of the turn, and 5 + bend + 5 lies 5 into c.
        Near(new Vector3(0, 0, 8), a.EvaluateAlong(0.5d, 3f).position, 0.05f);
        Near(new Vector3(10f - 10f * MathF.Cos(MathF.PI / 4f), 0, 10f + 10f * MathF.Sin(MathF.PI / 4f)), a.EvaluateAlong(0.5d, 5f + bend / 2f).position, 0.05f);
        Near(new Vector3(15, 0, 20), a.EvaluateAlong(0.5d, 5f + bend + 5f).position, 0.05f);
        Near(Vector3.UnitX, a.EvaluateAlong(0.5d, 5f + bend + 5f).forward, 0.01f);

        // Backwards over both nodes, and straight on before the first start and past the last end.
        Near(new Vector3(0, 0, 8), c.EvaluateAlong(0.5d, -(5f + bend + 2f)).position, 0.05f);
        Near(new Vector3(0, 0, -2), a.EvaluateAlong(0.5d, -7f).position, 0.05f);
        Near(new Vector3(24, 0, 20), a.EvaluateAlong(0.5d, 5f + bend + 14f).position, 0.05f);
    }

    [Fact]
    public void A_spline_with_one_point_or_none_does_not_fail()
    {
        var s = new GameObject("empty").AddComponent<SplineComputer>();
        // Without points the length and position are zero. With a single point that point is the
        // answer for percent 0.7, and Travel returns the percent it was given.
        Assert.Equal(0f, s.length);
        Assert.Equal(Vector3.Zero, s.EvaluatePosition(0.5));
        s.SetPoints([new SplinePoint(Vector3.One, Vector3.One, Vector3.One, Vector3.UnitY)]);
        Assert.Equal(Vector3.One, s.EvaluatePosition(0.7));
        Assert.Equal(0.3d, s.Travel(0.3, 5f));
    }
}

public sealed class SplineFollowerTests : HostTest
{
    /// <summary>
    /// A frame of 0.125 is exact in binary, so eight frames add up to one second without rounding.
    /// </summary>
    public SplineFollowerTests()
        : base(new HostOptions { FrameDelta = 0.125f })
    {
    }

    static SplineFollower Follower(SplineComputer s, float speed = 5f)
    {
        var f = new GameObject("runner").AddComponent<SplineFollower>();
        f.spline = s;
        f.followSpeed = speed;
        return f;
    }

    [Fact]
    public void A_follower_runs_at_its_speed_reports_the_end_once_and_stays_there()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        var f = Follower(s);
        var ends = new List<double>();
        // Records the percent of each call, so the list shows both how often the end was reported
        // and where.
        f.onEndReached += ends.Add;
        Host.AdvanceSeconds(1f);
        Assert.Equal(0.5d, f.percent, 3);
        Assert.Equal(5f, f.transform.position.Z, 2);
        Host.AdvanceSeconds(2f);
        Assert.Equal(1d, f.percent, 6);
        Assert.Equal(new[] { 1d }, ends);
        Assert.Equal(10f, f.transform.position.Z, 2);
    }

    [Fact]
    public void Following_off_holds_still_and_set_percent_places_and_rearms_the_end()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        var f = Follower(s, 20f);
        var ends = 0;
        f.onEndReached += _ => ends++;
        Host.AdvanceSeconds(1f);
        // Speed 20 covers the length of 10 well within the second, yet the end counts once.
        Assert.Equal(1, ends);
        f.follow = false;
        f.SetPercent(0.3);
        // No step lies between SetPercent and this check, so the call itself has to move the
        // object even with follow switched off.
        Assert.Equal(3f, f.transform.position.Z, 2);
        Host.AdvanceSeconds(1f);
        Assert.Equal(0.3d, f.percent, 6);
        f.follow = true;
        Host.AdvanceSeconds(1f);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void The_offset_shifts_sideways_and_up_and_the_object_faces_along_the_curve()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(10, 0, 0));
        var f = Follower(s);
        f.follow = false;
        f.offset = new Vector2(1f, 0.5f);
        f.SetPercent(0.5);
        // Heading along +X with Y up, the right side is -Z. The offset's first part of 1 therefore
        // gives z = -1, and its second part raises y to 0.5.
        Assert.True((f.transform.position - new Vector3(5, 0.5f, -1)).Length() < 0.01f, f.transform.position.ToString());
        Assert.True((f.transform.forward - Vector3.UnitX).Length() < 0.01f);
    }

    [Fact]
    public void A_clip_range_ends_the_run_early_and_clipped_percent_is_relative_to_it()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        var f = Follower(s);
        // Setting the range moves the follower from 0 to its start at 0.2. Half a second at speed
        // 5 adds 2.5 of 10, giving 0.45, and within the range that is (0.45 - 0.2) / 0.4 = 0.625.
        f.SetClipRange(0.2, 0.6);
        Assert.Equal(0.2d, f.percent, 6);
        Assert.Equal(0d, f.clippedPercent, 6);
        var ends = 0;
        f.onEndReached += _ => ends++;
        Host.AdvanceSeconds(0.5f);
        Assert.Equal(0.45d, f.percent, 3);
        Assert.Equal(0.625d, f.clippedPercent, 3);
        Host.AdvanceSeconds(2f);
        Assert.Equal(0.6d, f.percent, 6);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Passing_a_node_reports_it_and_a_listener_can_carry_the_follower_on_to_the_next_spline()
    {
        var a = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10), "a");
        var b = SplineTests.Line(new Vector3(0, 0, 10), new Vector3(0, 0, 20), "b");
        var mid = new GameObject("mid").AddComponent<SplineNode>();
        var junction = new GameObject("junction").AddComponent<SplineNode>();
        var three = new GameObject("three").AddComponent<SplineComputer>();
        three.SetPoints([Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)], Vector3.UnitY);
        mid.AddConnection(a, 0);
        junction.AddConnection(a, 1);
        junction.AddConnection(b, 0);
        Assert.Same(junction, b.GetNode(0));
        Assert.Equal(2, junction.GetConnections().Count);

        var f = Follower(a, 8f);
        var journal = new List<string>();
        f.onEndReached += p => journal.Add("end " + f.spline!.name);
        // The overshoot is measured on a, so it has to be taken before the spline is exchanged and
        // the percent set anew. Moving the follower on from here also means that the end of a is
        // not reported.
        f.onNode += passes =>
        {
            foreach (var pass in passes)
                journal.Add(pass.node.name + "@" + pass.pointIndex);
            var overshoot = a.CalculateLength(a.GetPointPercent(1), f.percent);
            f.spline = b;
            f.SetPercent(b.Travel(b.GetPointPercent(0), overshoot));
        };
        // Ten frames of one unit each bring the follower just to the junction. The node at the
        // starting point is not reported, since the run begins on it.
        Host.AdvanceSeconds(1.25f);
        Assert.Equal(new[] { "junction@1" }, journal);
        Assert.Same(b, f.spline);
        Assert.Equal(10f, f.transform.position.Z, 1);
        Host.AdvanceSeconds(1.25f);
        Assert.Equal(new[] { "junction@1", "end b" }, journal);
        Assert.Equal(20f, f.transform.position.Z, 1);
    }

    [Fact]
    public void Nodes_passed_in_one_move_come_in_the_order_met()
    {
        var s = new GameObject("s").AddComponent<SplineComputer>();
        s.SetPoints([Vector3.Zero, new Vector3(0, 0, 1), new Vector3(0, 0, 2), new Vector3(0, 0, 10)], Vector3.UnitY);
        new GameObject("n1").AddComponent<SplineNode>().AddConnection(s, 1);
        new GameObject("n2").AddComponent<SplineNode>().AddConnection(s, 2);
        // One frame at speed 24 covers 3 units, enough to pass the points at 1 and 2 in a single
        // move but not the end at 10.
        var f = Follower(s, 24f);
        var seen = new List<string>();
        f.onNode += passes =>
        {
            foreach (var p in passes)
                seen.Add(p.node.name);
        };
        Host.Step(1);
        Assert.Equal(new[] { "n1", "n2" }, seen);
    }

    [Fact]
    public void A_destroyed_node_is_no_longer_reported()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        var node = new GameObject("n").AddComponent<SplineNode>();
        node.AddConnection(s, 1);
        EngineObject.DestroyImmediate(node.gameObject);
        Assert.Null(s.GetNode(1));
        // At 5 units a frame, four frames are more than enough to reach point 1, so a node still
        // registered there would be reported.
        var f = Follower(s, 40f);
        var passes = 0;
        f.onNode += _ => passes++;
        Host.Step(4);
        Assert.Equal(0, passes);
    }
}

public sealed class SplineMeshTests : HostTest
{
    [Fact]
    public void A_road_with_kerbs_spans_its_width_reaches_down_and_stripes_its_kerbs()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        var settings = new RoadMeshSettings
        {
            width = 4f,
            kerbWidth = 0.5f,
            kerbHeight = 0.2f,
            thickness = 0.3f,
            step = 0.5f,
            kerbStripeLength = 1f,
            kerbColorA = Color.red,
            kerbColorB = Color.white,
            surfaceColor = Color.gray,
        };
        var mesh = SplineMesh.Build(s, settings);
        var (min, max) = mesh.Bounds();
        // Half the width of 4 plus a kerb of 0.5 gives 2.5 to each side. Downwards the mesh
        // reaches the thickness, upwards the kerb height.
        Assert.Equal(-2.5f, min.X, 3);
        Assert.Equal(2.5f, max.X, 3);
        Assert.Equal(-0.3f, min.Y, 3);
        Assert.Equal(0.2f, max.Y, 3);
        Assert.Equal(0f, min.Z, 3);
        Assert.Equal(10f, max.Z, 3);
        // A length of 10 at a step of 0.5 makes 20 sections, each with 7 strips of 4 vertices: 560
        // in all.
        Assert.Equal(20 * 7 * 4, mesh.vertexCount);
        Assert.Contains(Color.red, mesh.colors!);
        Assert.Contains(Color.white, mesh.colors!);

        // The surface faces up: its first triangle winds counter-clockwise seen from above.
        var t = mesh.triangles;
        var face = Vector3.Cross(mesh.vertices[t[1]] - mesh.vertices[t[0]], mesh.vertices[t[2]] - mesh.vertices[t[0]]);
        Assert.True(face.Y > 0f);
    }

    [Fact]
    public void A_very_long_road_still_fits_sixteen_bit_indices()
    {
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 20000));
        // At a step of 0.1 this road would need 200,000 sections, far beyond 65,535 vertices. The
        // mesh therefore has to use longer sections, and must still reach the end.
        var mesh = SplineMesh.Build(s, new RoadMeshSettings { kerbWidth = 0.5f, step = 0.1f });
        Assert.True(mesh.vertexCount <= ushort.MaxValue);
        Assert.Equal(20000f, mesh.Bounds().max.Z, 0);
    }
}

public sealed class SplineCloneTests : HostTest
{
    [Fact]
    public void A_clone_of_a_road_keeps_its_points_and_its_junction_nodes()
    {
        // Spline and node both hang under one root, so the clone holds copies of both and their
        // links to each other have to be redirected.
        var root = new GameObject("Road");
        var s = SplineTests.Line(Vector3.Zero, new Vector3(0, 0, 10));
        s.transform.SetParent(root.transform, false);
        var end = new GameObject("End").AddComponent<SplineNode>();
        end.transform.SetParent(root.transform, false);
        end.AddConnection(s, 1);

        var clone = EngineObject.Instantiate(root);
        var cs = clone.GetComponentInChildren<SplineComputer>()!;
        var cn = clone.GetComponentInChildren<SplineNode>()!;
        Assert.NotSame(s, cs);
        Assert.Equal(10f, cs.length, 2);
        Assert.Same(cn, cs.GetNode(1));
        Assert.Equal([new SplineConnection(cs, 1)], cn.GetConnections());
        // Cloning must leave the source alone: its spline still points to its own node and not to
        // the copy.
        Assert.Same(end, s.GetNode(1));
    }
}
