using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Steps every playing effect each frame and draws all particles in one batch, unlit and see-through.</summary>
public sealed class ParticleWorld : EngineSystem
{
    internal List<ParticleSystem> Systems { get; } = new();

    public override void Update()
    {
        for (var i = 0; i < Systems.Count; i++)
            Systems[i].Simulate();
    }

    public override void RenderWorld(RenderContext context)
    {
        if (context.Camera == null)
            return;
        var cam = context.Camera.transform;
        var right = cam.right;
        var up = cam.up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var system in Systems)
        {
            foreach (var p in system.Particles)
            {
                var t = p.Life01;
                var size = p.size * (1f + (system.endSizeFactor - 1f) * t) / 2f;
                var alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
                var angle = (p.spin + t * 180f) * Mathf.Deg2Rad;
                var (s, c) = MathF.SinCos(angle);
                var u = (right * c + up * s) * size;
                var v = (up * c - right * s) * size;
                Rlgl.CheckRenderBatchLimit(6);
                var col = RaylibBackend.ToRl(p.color.WithAlpha(p.color.a * alpha));
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Corner(p.position - u - v);
                Corner(p.position + u - v);
                Corner(p.position + u + v);
                Corner(p.position - u - v);
                Corner(p.position + u + v);
                Corner(p.position - u + v);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    static void Corner(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}
