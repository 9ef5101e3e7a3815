using System.Numerics;

namespace Engine;

/// <summary>
/// A short effect: on <see cref="Play"/> it throws out a burst of particles (and, while it runs for
/// <see cref="duration"/> seconds, a steady stream at <see cref="rateOverTime"/>) that fly, fall,
/// shrink and fade, drawn as camera-facing quads. Particles stay where they were thrown when the
/// object moves on.
/// </summary>
public sealed class ParticleSystem : Component, ISlotted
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

    /// <summary>No more particles than this live at once; further emissions are dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Set by an owner that advances the effect itself through <see cref="Simulate(float)"/>; the world then leaves it alone.</summary>
    public bool simulateByHand;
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

    /// <summary>True while the effect throws new particles.</summary>
    public bool isEmitting => emitting;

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

    /// <summary>Copies the live particles as they look now into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(ParticleState[] buffer)
    {
        var n = Math.Min(buffer.Length, live.Count);
        for (var i = 0; i < n; i++)
        {
            buffer[i] = live[i].StateNow(endSizeFactor);
        }

        return n;
    }

    /// <summary>Throws <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var scale = transform.lossyScale.X;
        count = Math.Min(count, maxParticles - live.Count);
        if (count <= 0)
            return;
        live.EnsureCapacity(live.Count + count);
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
        // Room for a burst, made with the effect: a pooled figure's death effect then plays without allocating.
        live.EnsureCapacity(Math.Min(burstCount, maxParticles));
        if (playOnAwake)
            Play();
    }

    /// <summary>Where the particle world lists this effect; -1 while it is off.</summary>
    int ISlotted.Slot { get; set; } = -1;

    protected override void OnEnable() => EngineHost.Require().GetSystem<ParticleWorld>().Systems.Add(this);

    protected override void OnDisable()
    {
        emitting = false;
        live.Clear();
        EngineHost.Current?.FindSystem<ParticleWorld>()?.Systems.Remove(this);
    }

    internal void Simulate()
    {
        if (!simulateByHand)
            Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds: emission, flight and ageing.</summary>
    public void Simulate(float dt)
    {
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

        /// <summary>Grows or shrinks toward the end size, spins half a turn over its life, fades over its last 30 %.</summary>
        public readonly ParticleState StateNow(float endSizeFactor)
        {
            var t = Life01;
            var alpha = t < 0.7f ? 1f : 1f - (t - 0.7f) / 0.3f;
            return new ParticleState(position, color.WithAlpha(color.a * alpha), size * (1f + (endSizeFactor - 1f) * t), spin + t * 180f);
        }
    }
}

/// <summary>One live particle as it looks now: world position, faded colour, current size and spin in degrees.</summary>
public readonly record struct ParticleState(Vector3 position, Color color, float size, float rotation);

/// <summary>Draws the effect on the same object in the 3-D world; switched off, the effect is only simulated (another graphic may draw it).</summary>
public sealed class ParticleSystemRenderer : Component
{
    /// <summary>The material the effect is drawn with; null draws the engine's plain unlit particles.</summary>
    public Material? material;
}
