using System.Numerics;
using Engine;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : HostTest
{
    static ParticleSystem Effect(float duration = 1f, int burst = 12, float lifetime = 0.5f)
    {
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        fx.duration = duration;
        fx.burstCount = burst;
        fx.startLifetime = lifetime;
        return fx;
    }

    [Fact]
    public void A_burst_plays_for_its_duration_and_then_dies_out()
    {
        var fx = Effect();
        Assert.False(fx.isPlaying);
        fx.Play();
        Assert.Equal(12, fx.particleCount);
        Host.AdvanceSeconds(0.6f);
        Assert.Equal(0, fx.particleCount);
        Assert.True(fx.isPlaying);
        Host.AdvanceSeconds(0.5f);
        Assert.False(fx.isPlaying);
    }

    [Fact]
    public void Particles_fly_from_where_they_were_thrown_and_fall()
    {
        var fx = Effect(lifetime: 5f);
        fx.transform.position = new Vector3(3, 2, 1);
        fx.startSpeed = 0f;
        fx.shapeRadius = 0f;
        fx.Play();
        fx.transform.position = new Vector3(50, 50, 50);
        Host.AdvanceSeconds(0.5f);
        Assert.All(fx.Particles, p => Assert.True(p.position.Y < 2f && MathF.Abs(p.position.X - 3f) < 1e-3f));
    }

    [Fact]
    public void A_looping_stream_keeps_emitting_an_unscaled_one_plays_while_paused_and_disabling_clears_it()
    {
        var stream = Effect(duration: 0.5f, burst: 0, lifetime: 0.3f);
        stream.loop = true;
        stream.rateOverTime = 40f;
        stream.Play();
        Host.AdvanceSeconds(2f);
        Assert.InRange(stream.particleCount, 6, 20);

        var paused = Effect();
        paused.useUnscaledTime = true;
        var scaled = Effect();
        Time.timeScale = 0f;
        paused.Play();
        scaled.Play();
        Host.AdvanceSeconds(1.5f);
        Assert.False(paused.isPlaying);
        Assert.True(scaled.isPlaying);
        Time.timeScale = 1f;

        stream.gameObject.SetActive(false);
        Assert.False(stream.isPlaying);
        stream.gameObject.SetActive(true);
        Assert.Equal(0, stream.particleCount);
    }
}
