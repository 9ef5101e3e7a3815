using System.Numerics;
using Engine;
using RunnerSystem;

namespace Game.Visuals;

/// <summary>A bush beside the road: where it stands (world space, at the time it was planted) and its radius on the ground.</summary>
public readonly record struct Decoration(Vector3 position, float radius);

/// <summary>
/// The bushes of a joined road: planted along each segment's curve on both sides, past the kerbs,
/// and never on another stretch of the road, beside one of its pieces or on the board.
/// </summary>
public sealed class RoadScenery : Component
{
    public const string ObjectName = "Scenery";

    /// <summary>The gap kept between a bush and the kerb, a piece or the board.</summary>
    public const float Clearance = 0.6f;

    /// <summary>Room for the fighters round the board: they step a little off it in the battle.</summary>
    public const float BattleMargin = 1.5f;

    const float Spacing = 2.2f;
    const float Spread = 6f;
    const float SampleStep = 1f;

    // Scenery also stands behind the start and around the board at the far end.
    const float BeforeStart = 10f;
    const float PastEnd = 30f;

    static readonly Color Bush = Color.FromHex("#4CB85A");
    static readonly Color BushLight = Color.FromHex("#6FD16A");

    /// <summary>Every bush planted, in world space.</summary>
    public readonly List<Decoration> decorations = new();

    /// <summary>Plants the bushes of a joined road under its map: none within the kerbs of any segment, on a piece or on the board.</summary>
    public static RoadScenery Plant(ModuleConnector map)
    {
        var road = RoadLine(map);
        var keepOut = Footprints(map);
        var go = new GameObject(ObjectName);
        go.transform.SetParent(map.transform, false);
        var scenery = go.AddComponent<RoadScenery>();
        var rng = new Random(Seed(map));
        var kit = new LowPoly();
        var outer = RoadPiecePrefabs.RoadWidth / 2f + RoadVisuals.KerbWidth + Clearance;
        foreach (var (position, right) in Rows(map))
        {
            foreach (var side in Sides)
            {
                var size = 0.8f + (float)rng.NextDouble() * 1.2f;
                var radius = size / 2f;
                var across = outer + radius + (float)rng.NextDouble() * Spread;
                var at = position + right * (side * across);
                if (!Clear(at, radius, road, outer, keepOut))
                    continue;
                scenery.decorations.Add(new Decoration(at, radius));
                var local = map.transform.InverseTransformPoint(at);
                kit.Sphere(local with { Y = local.Y + size * 0.25f - 0.2f }, new Vector3(size, size * 0.8f, size), rng.Next(2) == 0 ? Bush : BushLight);
            }
        }

        // The bushes apart from the grass: a mesh of small faces is lit the cheaper way.
        if (scenery.decorations.Count > 0)
            VisualObjects.Part("Bushes", go.transform, Vector3.Zero, kit.Build("Bushes"));
        return scenery;
    }

    static readonly float[] Sides = [-1f, 1f];

    /// <summary>The places a row of bushes stands across the road: along every segment's curve, behind its start and past its end.</summary>
    static IEnumerable<(Vector3 position, Vector3 right)> Rows(ModuleConnector map)
    {
        var first = map.GetStartSpline();
        var last = map.GetEndSpline();
        if (first == null || last == null)
            yield break;
        var start = first.Evaluate(0d);
        for (var d = BeforeStart; d > 0f; d -= Spacing)
            yield return (start.position - start.forward * d, start.right);
        foreach (var module in map.listModule)
        {
            var spline = module.spline;
            if (spline == null)
                continue;
            var length = spline.length;
            for (var d = 0f; d < length; d += Spacing)
            {
                var s = spline.Evaluate(spline.Travel(0d, d));
                yield return (s.position, s.right);
            }
        }

        var end = last.Evaluate(1d);
        for (var d = 0f; d < PastEnd; d += Spacing)
            yield return (end.position + end.forward * d, end.right);
    }

    /// <summary>The road's centre line, sampled along every segment.</summary>
    static List<Vector3> RoadLine(ModuleConnector map)
    {
        var line = new List<Vector3>();
        foreach (var module in map.listModule)
        {
            var spline = module.spline;
            if (spline == null)
                continue;
            var steps = Math.Max(1, (int)MathF.Ceiling(spline.length / SampleStep));
            for (var i = 0; i <= steps; i++)
                line.Add(spline.EvaluatePosition((double)i / steps));
        }

        return line;
    }

    /// <summary>What a bush must keep clear of, each a box in its own object's space: every piece on the road and the board.</summary>
    static List<(Transform owner, Vector3 min, Vector3 max, float margin)> Footprints(ModuleConnector map)
    {
        var boxes = new List<(Transform, Vector3, Vector3, float)>();
        foreach (var module in map.listModule)
        {
            foreach (var child in module.transform.Children)
            {
                if ((module.runningPath != null && child == module.runningPath.transform) || child.name == RoadVisuals.GroundName)
                    continue;
                if (BoundsIn(child) is var (min, max))
                    boxes.Add((child, min, max, Clearance));
            }
        }

        if (map.battleBoard != null && BoundsIn(map.battleBoard.transform) is var (bmin, bmax))
            boxes.Add((map.battleBoard.transform, bmin, bmax, BattleMargin));
        return boxes;
    }

    /// <summary>The bounds of every mesh under <paramref name="owner"/>, in its space; none when it draws nothing.</summary>
    static (Vector3 min, Vector3 max)? BoundsIn(Transform owner)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toOwner = owner.worldToLocalMatrix;
        var any = false;
        foreach (var renderer in owner.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.mesh == null || renderer.mesh.vertexCount == 0)
                continue;
            var (lo, hi) = renderer.mesh.Bounds();
            var toOwnerSpace = renderer.transform.localToWorldMatrix * toOwner;
            for (var corner = 0; corner < 8; corner++)
            {
                var c = new Vector3((corner & 1) == 0 ? lo.X : hi.X, (corner & 2) == 0 ? lo.Y : hi.Y, (corner & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(c, toOwnerSpace);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            any = true;
        }

        return any ? (min, max) : null;
    }

    static bool Clear(Vector3 at, float radius, List<Vector3> road, float outer, List<(Transform owner, Vector3 min, Vector3 max, float margin)> keepOut)
    {
        if (DistanceToLine(at, road) < outer + radius)
            return false;
        foreach (var (owner, min, max, margin) in keepOut)
        {
            var p = owner.InverseTransformPoint(at);
            var reach = radius + margin;
            if (p.X > min.X - reach && p.X < max.X + reach && p.Z > min.Z - reach && p.Z < max.Z + reach)
                return false;
        }

        return true;
    }

    /// <summary>The distance on the ground from a point to a line through the given points.</summary>
    static float DistanceToLine(Vector3 point, IReadOnlyList<Vector3> line)
    {
        var p = new Vector2(point.X, point.Z);
        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < line.Count; i++)
        {
            var a = new Vector2(line[i].X, line[i].Z);
            var b = new Vector2(line[i + 1].X, line[i + 1].Z);
            var ab = b - a;
            var t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }

        return best;
    }

    // The same road plants the same bushes every time it is built.
    static int Seed(ModuleConnector map)
    {
        var seed = 17;
        foreach (var module in map.listModule)
            seed = seed * 31 + (int)(module.spline != null ? module.spline.length * 10f : 0f);
        return seed;
    }
}
