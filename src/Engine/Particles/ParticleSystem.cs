using System.Numerics;

namespace Engine;

/// <summary>
/// A short effect: on <see cref="Play"/> it throws out a burst of particles (and, while it runs for
/// <see cref="duration"/> seconds, a steady stream at <see cref="rateOverTime"/>) that fly, fall,
/// shrink and fade, drawn as camera-facing quads. Particles stay where they were thrown when the
/// object moves on.
/// </summary>
public sealed class ParticleSystem : Component
{
    readonly List<Particle> live = new();
    readonly Random random = new();
    float age;
    float emitDebt;
    bool emitting;

    /// <summary>Seconds the system emits; callers also wait this long for an effect to finish.</summary>
    public float duration = 1f;

    public bool loop;
    public bool playOnAwake;
    public int burstCount = 20;
    public float rateOverTime;
    public float startLifetime = 0.8f;
    public float startSpeed = 4f;
    public float startSize = 0.3f;

    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float endSizeFactor = 0.2f;

    public Color startColor = Color.white;

    /// <summary>A second colour; each particle takes a random blend of the two.</summary>
    public Color startColorAlt = Color.white;

    /// <summary>Multiples of the world's gravity (9.81 down).</summary>
    public float gravityModifier = 1f;

    /// <summary>Particles start this far from the centre, in a random direction.</summary>
    public float shapeRadius = 0.1f;

    /// <summary>Share of the throw that goes straight up: 0 is a ball, 1 a fountain.</summary>
    public float upwardBias = 0.4f;

    /// <summary>Runs on real time, so the effect plays while the game is paused.</summary>
    public bool useUnscaledTime;

    /// <summary>True while the system is still emitting or has particles left.</summary>
    public bool isPlaying => emitting || live.Count > 0;

    public int particleCount => live.Count;

    internal List<Particle> Particles => live;

    /// <summary>Starts the effect again from the beginning, keeping particles already in the air.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
            return;
        age = 0f;
        emitDebt = 0f;
        emitting = true;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; particles in the air finish their flight.</summary>
    public void Stop() => emitting = false;

    public void Clear() => live.Clear();

    /// <summary>Throws <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var scale = transform.lossyScale.X;
        for (var i = 0; i < count; i++)
        {
            var dir = RandomDirection();
            var throwDir = Vector3.Normalize(Vector3.Lerp(dir, Vector3.UnitY, upwardBias) + dir * 0.2f);
            var speed = startSpeed * (0.6f + 0.4f * (float)random.NextDouble());
            var life = startLifetime * (0.7f + 0.3f * (float)random.NextDouble());
            live.Add(new Particle(
                origin + dir * shapeRadius * scale,
                throwDir * speed * scale,
                Color.Lerp(startColor, startColorAlt, (float)random.NextDouble()),
                startSize * scale * (0.7f + 0.6f * (float)random.NextDouble()),
                life,
                (float)random.NextDouble() * 360f));
        }
    }

    protected override void Awake()
    {
        if (playOnAwake)
            Play();
    }

    protected override void OnEnable() => EngineHost.Require().GetSystem<ParticleWorld>().Systems.Add(this);

    protected override void OnDisable()
    {
        emitting = false;
        live.Clear();
        EngineHost.Current?.FindSystem<ParticleWorld>()?.Systems.Remove(this);
    }

    internal void Simulate()
    {
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f)
            return;
        if (emitting)
        {
            age += dt;
            emitDebt += rateOverTime * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0)
                Emit(n);
            if (age >= duration)
            {
                if (loop)
                {
                    age -= duration;
                    Emit(burstCount);
                }
                else
                {
                    emitting = false;
                }
            }
        }

        var fall = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        for (var i = live.Count - 1; i >= 0; i--)
        {
            var p = live[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                live.RemoveAt(i);
                continue;
            }

            p.velocity = (p.velocity + fall) * (1f - 1.5f * dt);
            p.position += p.velocity * dt;
            live[i] = p;
        }
    }

    Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            var len = v.LengthSquared();
            if (len is > 1e-4f and <= 1f)
                return v / MathF.Sqrt(len);
        }
    }

    internal struct Particle(Vector3 position, Vector3 velocity, Color color, float size, float lifetime, float spin)
    {
        public Vector3 position = position;
        public Vector3 velocity = velocity;
        public readonly Color color = color;
        public readonly float size = size;
        public readonly float lifetime = lifetime;
        public readonly float spin = spin;
        public float age;

        public readonly float Life01 => age / lifetime;
    }
}
