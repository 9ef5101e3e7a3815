using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Visuals;

/// <summary>
/// A small stroke font for the 3-D labels on gates and the crowd badge: digits, "+", "-", "x" and "÷".
/// Each glyph is a few polylines in a box 1 wide and 1.6 high; strokes are extruded into thick bars with
/// a darker outline behind them, so the text reads from afar without any font file.
/// </summary>
public static class Glyphs
{
    public const float Height = 1.6f;
    const float Advance = 1.12f;
    const float DotWidth = 1.3f;
    static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    static readonly Dictionary<char, Vector2[][]> Strokes = BuildStrokes();

    // Baked glyphs by character, height, fill, outline and depth: a handful of looks, each shared by every label.
    static readonly ConcurrentDictionary<(char, float, Color, Color, float), Mesh> Shapes = new();

    public static bool Has(char c) => Strokes.ContainsKey(Normalise(c));

    /// <summary>
    /// A label mesh centred on the origin, facing -Z (towards a camera behind the runner), with its
    /// letters <paramref name="height"/> tall. Characters outside the set are skipped with a warning.
    /// </summary>
    public static Mesh Label(string text, float height, Color fill, Color outline, float depth = 0.12f)
    {
        var mesh = new Mesh { name = "Label " + text, closed = true };
        Relabel(mesh, text, height, fill, outline, depth);
        return mesh;
    }

    /// <summary>
    /// Lays <paramref name="text"/> into <paramref name="mesh"/> as <see cref="Label"/> would, in arrays it keeps while
    /// they are large enough: a label that changes in every frame the crowd does allocates nothing once it has shown
    /// its longest text. Room left over holds empty triangles at the origin.
    /// </summary>
    // Called once per count change, each call copying thousands of vertices: left to the runtime's tiers,
    // it was compiled again mid-loop on the twentieth or so change, in the frame a gate doubled the crowd.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Relabel(Mesh mesh, string text, float height, Color fill, Color outline, float depth = 0.12f)
    {
        // Each glyph's bars are baked once per look; a label only lays them side by side.
        var scale = height / Height;
        var width = 0f;
        int vertexCount = 0, indexCount = 0;
        foreach (var raw in text)
        {
            var c = Normalise(raw);
            if (!Strokes.ContainsKey(c))
            {
                Debug.LogWarning($"The gate font has no glyph for '{raw}'");
                continue;
            }

            var shape = ShapeOf(c, height, fill, outline, depth);
            vertexCount += shape.vertices.Length;
            indexCount += shape.triangles.Length;
            width += WidthOf(c);
        }

        if (mesh.vertices.Length < vertexCount || mesh.colors == null)
        {
            mesh.vertices = new Vector3[vertexCount];
            mesh.normals = new Vector3[vertexCount];
            mesh.colors = new Color[vertexCount];
        }

        if (mesh.triangles.Length < indexCount)
            mesh.triangles = new ushort[indexCount];

        var x = -width / 2f;
        int vertexAt = 0, indexAt = 0;
        foreach (var raw in text)
        {
            var c = Normalise(raw);
            if (!Strokes.ContainsKey(c))
                continue;
            var shape = ShapeOf(c, height, fill, outline, depth);
            var shift = new Vector3(x * scale, 0f, 0f);
            for (var i = 0; i < shape.vertices.Length; i++)
                mesh.vertices[vertexAt + i] = shape.vertices[i] + shift;
            shape.normals.CopyTo(mesh.normals, vertexAt);
            shape.colors!.CopyTo(mesh.colors, vertexAt);
            for (var i = 0; i < shape.triangles.Length; i++)
                mesh.triangles[indexAt + i] = (ushort)(shape.triangles[i] + vertexAt);
            vertexAt += shape.vertices.Length;
            indexAt += shape.triangles.Length;
            x += WidthOf(c);
        }

        Array.Clear(mesh.vertices, vertexAt, mesh.vertices.Length - vertexAt);
        Array.Clear(mesh.normals, vertexAt, mesh.normals.Length - vertexAt);
        Array.Clear(mesh.colors, vertexAt, mesh.colors.Length - vertexAt);
        Array.Clear(mesh.triangles, indexAt, mesh.triangles.Length - indexAt);
        mesh.MarkChanged();
    }

    // One glyph's bars with its left edge at the origin, in the label's size and colours.
    static Mesh ShapeOf(char c, float height, Color fill, Color outline, float depth)
    {
        var key = (c, height, fill, outline, depth);
        if (Shapes.TryGetValue(key, out var shape))
            return shape;
        var k = new LowPoly();
        var scale = height / Height;
        var origin = new Vector2(0f, -Height / 2f);
        foreach (var line in Strokes[c])
        {
            AddStroke(k, line, origin, scale, 0.34f, depth * 0.6f, depth * 0.5f, outline);
            AddStroke(k, line, origin, scale, 0.23f, depth, 0f, fill);
        }

        return Shapes.GetOrAdd(key, k.Build("Glyph " + c));
    }

    static float WidthOf(char c) => c is '1' ? Advance * 0.8f : c is '-' or 'x' ? Advance * 0.95f : Advance;

    static char Normalise(char c) => c switch
    {
        'X' or '×' or '*' => 'x',
        '/' => '÷',
        '−' => '-',
        _ => c,
    };

    /// <summary>
    /// One polyline as bars; each bar runs a half thickness past its ends so joints close up. A single
    /// point is a round dot a little wider than a bar.
    /// </summary>
    static void AddStroke(LowPoly k, Vector2[] line, Vector2 origin, float scale, float thickness, float depth, float back, Color color)
    {
        if (line.Length == 1)
        {
            var centre = (line[0] + origin) * scale;
            var width = thickness * scale * DotWidth;
            k.Cylinder(new Vector3(centre.X, centre.Y, back), new Vector3(width, depth, width), color, FacingCamera);
            return;
        }

        for (var i = 0; i + 1 < line.Length; i++)
        {
            var a = (line[i] + origin) * scale;
            var b = (line[i + 1] + origin) * scale;
            var d = b - a;
            var len = d.Length() + thickness * scale;
            var angle = MathF.Atan2(d.Y, d.X);
            var mid = (a + b) / 2f;
            k.Box(new Vector3(mid.X, mid.Y, back), new Vector3(len, thickness * scale, depth), color, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
        }
    }

    static Dictionary<char, Vector2[][]> BuildStrokes() => new()
    {
        ['0'] = [Ellipse(0.5f, 0.8f, 0.38f, 0.66f, 90f, 450f, 16)],
        ['1'] = [[new(0.18f, 1.25f), new(0.48f, 1.5f), new(0.48f, 0.1f)]],
        ['2'] = [Concat(Ellipse(0.5f, 1.12f, 0.36f, 0.36f, 165f, -40f, 8), [new(0.12f, 0.1f), new(0.9f, 0.1f)])],
        ['3'] = [Ellipse(0.48f, 1.15f, 0.34f, 0.33f, 160f, -90f, 8), Ellipse(0.48f, 0.45f, 0.38f, 0.37f, 90f, -165f, 9)],
        ['4'] = [[new(0.72f, 0.1f), new(0.72f, 1.5f), new(0.1f, 0.5f), new(0.95f, 0.5f)]],
        ['5'] = [Concat([new(0.85f, 1.5f), new(0.22f, 1.5f), new(0.16f, 0.86f)], Ellipse(0.5f, 0.5f, 0.4f, 0.4f, 120f, -150f, 10))],
        ['6'] = [Concat(Ellipse(0.55f, 0.85f, 0.42f, 0.66f, 60f, 180f, 5), Ellipse(0.5f, 0.45f, 0.38f, 0.36f, 180f, 540f, 14))],
        ['7'] = [[new(0.1f, 1.5f), new(0.9f, 1.5f), new(0.42f, 0.1f)]],
        ['8'] = [Ellipse(0.5f, 1.17f, 0.3f, 0.3f, -90f, 270f, 12), Ellipse(0.5f, 0.45f, 0.38f, 0.36f, 90f, 450f, 14)],
        ['9'] = [Concat(Ellipse(0.5f, 1.15f, 0.38f, 0.36f, 0f, 360f, 14), Ellipse(0.45f, 0.75f, 0.43f, 0.66f, 0f, -120f, 5))],
        ['+'] = [[new(0.1f, 0.8f), new(0.9f, 0.8f)], [new(0.5f, 0.4f), new(0.5f, 1.2f)]],
        ['-'] = [[new(0.15f, 0.8f), new(0.85f, 0.8f)]],
        ['x'] = [[new(0.15f, 0.42f), new(0.85f, 1.12f)], [new(0.15f, 1.12f), new(0.85f, 0.42f)]],
        // Round dots well clear of a wide bar, reaching as high and as low as the digits: square dots close
        // to the bar, where the plus sign's upright ends, read as "+" from afar.
        ['÷'] = [[new(0.04f, 0.8f), new(0.96f, 0.8f)], [new(0.5f, 1.38f)], [new(0.5f, 0.22f)]],
    };

    /// <summary>Points of an elliptic arc from one angle to another (degrees, counter-clockwise when increasing).</summary>
    static Vector2[] Ellipse(float cx, float cy, float rx, float ry, float fromDeg, float toDeg, int segments)
    {
        var points = new Vector2[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = (fromDeg + (toDeg - fromDeg) * i / segments) * Mathf.Deg2Rad;
            points[i] = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
        }

        return points;
    }

    static Vector2[] Concat(Vector2[] a, Vector2[] b) => [.. a, .. b];
}
