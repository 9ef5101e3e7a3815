/*
 * Checks that UIParticleSystem draws a particle system as quads inside a canvas and controls when
 * it plays. Effect builds the pair, a Step lets particles appear and the mesh be rebuilt, and the
 * tests then compare the particle count with the quads in builtMesh. Particles live 0.5 s, so
 * advancing one second is enough to outlast them.
 */
using System.Numerics;
using Engine;
using Tavric.UI;

namespace Game.Tests.Views;

public class UIParticleSystemTests
{
    [Fact]
    public void An_effect_of_20000_particles_is_drawn_with_at_most_14000_in_the_canvas_only()
    {
        using var ui = CanvasHost.Start();
        var (fx, ps) = Effect(ui, burst: 20000);
        ps.maxParticles = 20000;
        // Effect has already added the graphic, so Initialize is called again after the limit is
        // raised to 20000. The limit must come out as 14000.
        fx.Initialize();
        ui.Step();

        fx.StartParticleEmission();
        ui.Step();

        Assert.Equal(14000, ps.maxParticles);
        Assert.Equal(14000, ps.particleCount);
        Assert.Equal(14000, fx.builtMesh.quadCount);
        // The ordinary renderer is off, otherwise the particles would also be drawn outside the
        // canvas.
        Assert.False(ps.GetComponent<ParticleSystemRenderer>()!.enabled);
    }

    [Fact]
    public void An_effect_that_does_not_play_by_itself_waits_for_start_and_stop_clears_at_once_while_pause_lets_particles_die_out()
    {
        using var ui = CanvasHost.Start();
        // The effect is already playing when the graphic is added, but playOnAwake is false, so no
        // quads may show until it is started.
        var (fx, ps) = Effect(ui, burst: 30, playing: true);
        ui.Step();
        Assert.Equal(0, fx.builtMesh.quadCount);

        fx.StartParticleEmission();
        ui.Step();
        Assert.Equal(30, fx.builtMesh.quadCount);

        fx.PauseParticleEmission();
        ui.Step();
        Assert.False(ps.isEmitting);
        Assert.Equal(30, fx.builtMesh.quadCount);
        ui.Host.AdvanceSeconds(1f);
        Assert.Equal(0, fx.builtMesh.quadCount);

        fx.StartParticleEmission();
        ui.Step();
        fx.StopParticleEmission();
        // Stopping removes the particles before any frame runs. The mesh is checked one frame
        // later, after it has had a chance to rebuild.
        Assert.Equal(0, ps.particleCount);
        ui.Step();
        Assert.Equal(0, fx.builtMesh.quadCount);
    }

    [Fact]
    public void It_runs_on_real_time_so_the_effect_plays_on_while_the_game_is_paused()
    {
        using var ui = CanvasHost.Start();
        var (fx, ps) = Effect(ui, burst: 10, playing: true, playOnAwake: true);
        ui.Step();
        Assert.Equal(10, fx.builtMesh.quadCount);

        Time.timeScale = 0f;
        try
        {
            // On scaled time the particles would not age and all 10 would remain. One real second
            // outlives their 0.5 s.
            ui.Host.AdvanceSeconds(1f);
        }
        finally
        {
            // The time scale is static, so it is restored even if the step throws, or later tests
            // would run with time stopped.
            Time.timeScale = 1f;
        }

        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Quads_sit_where_the_particles_are_in_the_graphic_s_own_units()
    {
        using var ui = CanvasHost.Start();
        var (fx, ps) = Effect(ui, burst: 1, playing: true, playOnAwake: true);
        fx.rectTransform.anchoredPosition = new Vector2(100f, 50f);
        // With no speed, radius or gravity the particle stays on its emitter, and an end size
        // factor of 1 keeps it at 40.
        ps.startSpeed = 0f;
        ps.shapeRadius = 0f;
        ps.gravityModifier = 0f;
        ps.startSize = 40f;
        ps.endSizeFactor = 1f;
        ui.Step();
        // Replaces any particle emitted earlier with one made under the settings above.
        ps.Clear();
        ps.Emit(1);
        ui.Step();

        var quad = fx.builtMesh.Quad(0);
        // Corners 0 and 2 are opposite, so their midpoint is the centre. It must be near zero and
        // not near (100, 50), because the vertices are relative to the graphic.
        var center = (quad[0].position + quad[2].position) / 2f;
        Assert.True(center.Length() < 0.5f, $"the quad is off its emitter: {center}");
        Assert.InRange(Vector2.Distance(quad[0].position, quad[1].position), 28f, 68f);
    }

    [Fact]
    public void Without_an_effect_it_switches_itself_off_and_the_material_reaches_child_effects()
    {
        using var ui = CanvasHost.Start();
        var lone = ui.Rect("Lone").gameObject.AddComponent<UIParticleSystem>();
        // No frame has run, so the component switched itself off while being added.
        Assert.False(lone.enabled);

        var (fx, _) = Effect(ui, burst: 1);
        var child = new GameObject("Child Sparks");
        child.transform.SetParent(fx.transform, false);
        child.AddComponent<ParticleSystem>();
        var childRenderer = child.AddComponent<ParticleSystemRenderer>();
        fx.SetPsRendererMaterialAsUIPsRendererMaterialIncludeChild();

        Assert.Equal("UI/Particles/Additive", fx.material!.shader.name);
        // Same asks for the one shared material, so a copy would fail here.
        Assert.Same(fx.material, fx.GetComponent<ParticleSystemRenderer>()!.material);
        Assert.Same(fx.material, childRenderer.material);
    }

    /// <summary>An effect in the middle of the canvas, already playing when <paramref name="playing"/>, drawn by a UI particle graphic.</summary>
    static (UIParticleSystem fx, ParticleSystem ps) Effect(CanvasHost ui, int burst, bool playing = false, bool playOnAwake = false)
    {
        var go = ui.Rect("Sparks", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).gameObject;
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = burst;
        ps.startLifetime = 0.5f;
        ps.playOnAwake = playOnAwake;
        if (playing)
            ps.Play();
        // The graphic goes on last because it looks for its particle system while being added and
        // switches itself off without one.
        return (go.AddComponent<UIParticleSystem>(), ps);
    }
}
