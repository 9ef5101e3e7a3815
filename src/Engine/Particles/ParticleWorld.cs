/*
 * Simulates the particle systems held in Systems during Update, then draws their particles in
 * RenderWorld as squares that face the camera. Both passes walk the same list and skip null
 * entries. Corner hands each vertex to the raylib batch with Z negated.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>Steps every playing effect each frame and draws all particles in one batch, unlit and see-through.</summary>
public sealed class ParticleWorld : EngineSystem
{
    internal SlotList<ParticleSystem> Systems { get; } = new();

    public override void Update()
    {
        Systems.Compact();
        for (var i = 0; i < Systems.Count; i++)
            Systems[i]?.Simulate();
    }

    public override void RenderWorld(RenderContext context)
    {
        if (context.Camera == null)
            return;
        var cam = context.Camera.transform;
        var right = cam.right;
        var up = cam.up;
        // Batched geometry takes the depth state in force when it is flushed, so earlier draws go
        // out before depth writes stop, and the particles before they resume.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < Systems.Count; i++)
        {
            var system = Systems[i];
            // Only a disabled renderer hides a system; one with no renderer is still drawn.
            if (system == null || system.GetComponent<ParticleSystemRenderer>() is { enabled: false })
                continue;
            foreach (var particle in system.Particles)
            {
                var p = particle.StateNow(system.endSizeFactor);
                var size = p.size / 2f;
                var (s, c) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                // Half-edges of the turned square: at 0 degrees u is right and v is up, at 90
                // degrees u is up and v is left.
                var u = (right * c + up * s) * size;
                var v = (up * c - right * s) * size;
                Rlgl.CheckRenderBatchLimit(6);
                var col = RaylibBackend.ToRl(p.color);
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
