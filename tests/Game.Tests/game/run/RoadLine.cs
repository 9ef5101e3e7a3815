using System.Numerics;
using RunnerSystem;

namespace Game.Tests.Run;

/// <summary>
/// A joined road's centre line, sampled finely along every segment and carried straight on a little
/// before its start and past its end (onto the board), and how far a point on the ground lies from it.
/// </summary>
internal sealed class RoadLine
{
    const float Step = 0.25f;
    const float Beyond = 10f;
    readonly List<Vector2> points = new();

    public RoadLine(ModuleConnector map)
    {
        var start = map.GetStartSpline()!.Evaluate(0d);
        points.Add(Flat(start.position - start.forward * Beyond));
        foreach (var module in map.listModule)
        {
            var spline = module.spline!;
            var steps = (int)MathF.Ceiling(spline.length / Step);
            for (var i = 0; i <= steps; i++)
            {
                var p = spline.EvaluatePosition((double)i / steps);
                points.Add(Flat(p));
            }
        }

        var end = map.GetEndSpline()!.Evaluate(1d);
        points.Add(Flat(end.position + end.forward * Beyond));
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>The distance on the ground from <paramref name="world"/> to the nearest point of the centre line.</summary>
    public float DistanceFrom(Vector3 world)
    {
        var p = new Vector2(world.X, world.Z);
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }
}
