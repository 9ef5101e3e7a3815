using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>The look of a one-shot particle burst: how long it throws, how many, how fast, how big, in which colours.</summary>
public readonly record struct BurstLook(
    float duration,
    int count,
    float lifetime,
    float speed,
    float size,
    Color color,
    Color colorAlt,
    float gravity,
    float radius = 0.1f,
    float upward = 0.4f,
    bool unscaledTime = false);

/// <summary>Effects that throw one burst of particles when played: deaths, hits, spawns, blasts, confetti.</summary>
public static class ParticleBursts
{
    /// <summary>A child effect at a local position with the given look.</summary>
    public static ParticleSystem Burst(string name, Transform parent, Vector3 localPosition, in BurstLook look)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var particles = go.AddComponent<ParticleSystem>();
        particles.duration = look.duration;
        particles.burstCount = look.count;
        particles.startLifetime = look.lifetime;
        particles.startSpeed = look.speed;
        particles.startSize = look.size;
        particles.startColor = look.color;
        particles.startColorAlt = look.colorAlt;
        particles.gravityModifier = look.gravity;
        particles.shapeRadius = look.radius;
        particles.upwardBias = look.upward;
        particles.useUnscaledTime = look.unscaledTime;
        return particles;
    }
}
