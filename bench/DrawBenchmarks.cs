using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using CharacterSystem;
using Engine;
using Game;
using Game.Visuals;
using Raylib_cs;
using Transform = Engine.Transform;

namespace Bench;

/// <summary>
/// One rendered frame of a 540x960 window (frame cap lifted) with running figures (seven parts each,
/// playing the run clip) in a huddle on a road. The baseline is the plain raylib way to draw the same
/// animated scene: raylib's default material, one draw call per part, every part at full detail,
/// nothing skipped. The game draws it with its own shader, instanced, culled and by level of detail.
/// Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public partial class DrawBenchmarks
{
    const int TrimThreshold = -1;
    const int MmapThreshold = -3;

    EngineHost? host;

    [Params(30, 100, 300)]
    public int Figures { get; set; }

    [GlobalSetup(Target = nameof(PlainRaylib))]
    public void SetupPlain()
    {
        Setup();
        host!.GetSystem<PlainRaylibScene>().TakeOver();
        host.Step(5);
    }

    [GlobalSetup(Target = nameof(Game))]
    public void SetupGame()
    {
        Setup();
        host!.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainRaylib() => host!.Step();

    [Benchmark]
    public void Game() => host!.Step();

    void Setup()
    {
        // The software GL allocates and frees large blocks every frame. glibc hands such blocks back to
        // the system and faults them in again the next frame, or not, depending on what came before:
        // the same scene then runs at one speed or at twice that from one process to the next. Keeping
        // freed memory makes each way's time its own.
        if (OperatingSystem.IsLinux())
        {
            mallopt(TrimThreshold, int.MaxValue);
            mallopt(MmapThreshold, 32 << 20);
        }

        host = EngineHost.CreateWindow(GameHost.Options);
        Application.targetFrameRate = 100_000;
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Engine.Camera>();
        cam.transform.position = new Vector3(0f, 11f, -8f);
        cam.transform.rotation = Rotation.Euler(38f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(52f, -35f, 0f);
        RoadVisuals.Ground(60f, 9f);
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        road.SetPoints([Vector3.Zero, new Vector3(0, 0, 60f)], Vector3.UnitY);
        RoadVisuals.Pave(road, 9f);
        for (var i = 0; i < Figures; i++)
        {
            var type = i % 4 == 0 ? CharacterType.Range : CharacterType.Melee;
            var figure = CharacterModels.Build(type, i % 3 * 2);
            var ring = MathF.Sqrt(i) * 0.42f;
            figure.transform.position = new Vector3(MathF.Cos(i * 2.4f) * ring, 0, 6f + MathF.Sin(i * 2.4f) * ring);
            var animator = figure.AddComponent<Animator>();
            animator.controller = type == CharacterType.Range ? HumanoidAnimations.Ranged : HumanoidAnimations.Melee;
            animator.Play("run", 0, i * 0.37f % 1f);
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);
}

/// <summary>
/// Draws every renderer of the scene the plain raylib way, in place of the engine: the full-detail
/// mesh with raylib's default material, one <c>DrawMesh</c> per renderer, whether in view or not.
/// The figures still animate through the engine, so both ways pay the same frame update.
/// </summary>
internal sealed class PlainRaylibScene : EngineSystem
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly List<(Transform transform, Raylib_cs.Mesh mesh, bool closed, Raylib_cs.Color color)> parts = new();
    readonly Dictionary<Engine.Mesh, Raylib_cs.Mesh> uploaded = new();
    Raylib_cs.Material material;

    /// <summary>Uploads each mesh once and hides the engine's renderers, so only this draws them.</summary>
    public void TakeOver()
    {
        material = Raylib.LoadMaterialDefault();
        foreach (var r in EngineHost.Require().GetSystem<RenderRegistry>().Renderers.ToArray())
        {
            if (r.mesh == null)
                continue;
            if (!uploaded.TryGetValue(r.mesh, out var mesh))
                uploaded[r.mesh] = mesh = Upload(r.mesh);
            parts.Add((r.transform, mesh, r.mesh.closed, RaylibBackend.ToRl(r.color)));
            r.enabled = false;
        }
    }

    public override unsafe void RenderWorld(RenderContext context)
    {
        foreach (var (transform, mesh, closed, color) in parts)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            // Through the engine's Z mirror an outward face winds clockwise: cull GL's front, as the engine does.
            if (closed)
            {
                Rlgl.SetCullFace(0);
                Rlgl.EnableBackfaceCulling();
            }

            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(transform.localToWorldMatrix * Mirror));
            if (closed)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetCullFace(1);
            }
        }
    }

    public override void Dispose()
    {
        foreach (var mesh in uploaded.Values)
            Raylib.UnloadMesh(mesh);
    }

    static Raylib_cs.Mesh Upload(Engine.Mesh source)
    {
        var m = new Raylib_cs.Mesh(source.vertices.Length, source.triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        m.AllocColors();
        source.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        for (var i = 0; i < source.vertices.Length; i++)
            normals[i] = i < source.normals.Length ? source.normals[i] : Vector3.UnitY;
        source.triangles.AsSpan().CopyTo(m.IndicesAs<ushort>());
        var colors = m.ColorsAs<Raylib_cs.Color>();
        for (var i = 0; i < source.vertices.Length; i++)
            colors[i] = RaylibBackend.ToRl(source.colors?[i] ?? Engine.Color.white);
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}
