/*
 * Covers mesh rebuilding together with a few small engine features: screen orientation, animator
 * parameters, hand-stepped particles and shader lookup. The tests drive the Host they inherit from
 * HostTest, and the nested TwoQuads graphic counts its rebuilds so that needless ones show up.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public sealed class MeshGraphicTests : HostTest
{
    [Fact]
    public void A_mesh_graphic_rebuilds_during_layout_only_after_it_was_marked_dirty()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Quads");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(canvas.transform, false);
        var graphic = go.AddComponent<TwoQuads>();
        Host.Step();
        Assert.Equal(1, graphic.Builds);
        Assert.Equal(2, graphic.builtMesh.quadCount);

        // Three frames with no change must not rebuild the mesh; only the explicit dirty mark
        // below raises the count to 2.
        Host.Step(3);
        Assert.Equal(1, graphic.Builds);
        graphic.SetVerticesDirty();
        Host.Step();
        Assert.Equal(2, graphic.Builds);
        // Quad 1 is built at x = 10 * 1, and its first vertex is the unshifted corner, hence (10,
        // 0).
        Assert.Equal(new Vector2(10f, 0f), graphic.builtMesh.Quad(1)[0].position);
    }

    [Fact]
    public void The_screen_turns_to_landscape_when_it_is_wider_than_tall()
    {
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        Host.Resize(960, 540);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
    }

    [Fact]
    public void An_animator_keeps_named_float_parameters()
    {
        var animator = new GameObject("Figure").AddComponent<Animator>();
        // A parameter that was never set reads as zero instead of failing.
        Assert.Equal(0f, animator.GetFloat("progress"));
        animator.SetFloat("progress", 0.4f);
        Assert.Equal(0.4f, animator.GetFloat("progress"));
    }

    [Fact]
    public void An_effect_stepped_by_hand_is_left_alone_by_the_world_caps_its_particles_and_reports_them()
    {
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.maxParticles = 5;
        // The burst asks for 8 but the cap is 5, so 5 particles are alive straight after Play.
        fx.burstCount = 8;
        fx.startLifetime = 1f;
        fx.simulateByHand = true;
        fx.Play();
        Assert.Equal(5, fx.particleCount);

        // Two seconds is twice the particle lifetime, so all 5 would be gone if the host's frames
        // had aged them.
        Host.AdvanceSeconds(2f);
        Assert.Equal(5, fx.particleCount);
        fx.Simulate(0.5f);
        // Larger than the particle count, so the returned number tells how many entries were
        // filled, and only those are checked.
        var buffer = new ParticleState[8];
        Assert.Equal(5, fx.GetParticles(buffer));
        Assert.All(buffer[..5], p => Assert.True(p.size > 0f && p.color.a > 0f));
        // The manual steps add up to 1.5 seconds, past the lifetime of 1, so none remain.
        fx.Simulate(1f);
        Assert.Equal(0, fx.GetParticles(buffer));
    }

    [Fact]
    public void Shaders_are_found_by_name()
    {
        Assert.Equal(BlendMode.Additive, Shader.Find("UI/Particles/Additive")!.blend);
        Assert.Equal(BlendMode.Alpha, Shader.Find("UI/Default")!.blend);
        Assert.Null(Shader.Find("Missing"));
    }

    sealed class TwoQuads : MeshGraphic
    {
        public int Builds;

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            // Counted on every call, which makes this field the number of rebuilds.
            Builds++;
            for (var i = 0; i < 2; i++)
            {
                var at = new Vector2(10f * i, 0f);
                var v = new UIVertex(at, Color.white, Vector2.Zero);
                mesh.AddQuad(v, v with { position = at + Vector2.UnitY }, v with { position = at + Vector2.One }, v with { position = at + Vector2.UnitX });
            }
        }
    }
}
