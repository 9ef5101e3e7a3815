namespace Engine;

/// <summary>The wave shapes of <see cref="Synth"/>.</summary>
public enum Wave
{
    Sine,
    Triangle,

    /// <summary>A square with its harshest harmonics left out: reedy rather than buzzing.</summary>
    SoftSquare,

    /// <summary>A sine with a little octave and fifth on top: a bell or a mallet.</summary>
    Bell,
    Noise,
}

/// <summary>
/// A mono sketch pad of a fixed length that notes are added into, then turned into a clip. A wrapping
/// pad lets the tails of notes near its end ring on at its start, so a music loop has no seam.
/// </summary>
public sealed class Synth
{
    public const int Rate = 44100;

    readonly float[] data;
    readonly bool wrap;
    uint noiseState = 0x9E3779B9;

    public Synth(double seconds, bool wrap = false)
    {
        data = new float[(int)Math.Ceiling(seconds * Rate)];
        this.wrap = wrap;
    }

    public double Length => (double)data.Length / Rate;

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>
    /// Adds one note: the pitch slides from <paramref name="fromHz"/> to <paramref name="toHz"/>, the
    /// level rises over <paramref name="attack"/> seconds then falls away with the time constant
    /// <paramref name="decay"/>, and the last few milliseconds fade out so nothing clicks.
    /// </summary>
    public Synth Note(double start, double duration, double fromHz, double toHz, Wave wave, float level, double attack = 0.005, double decay = 10, double vibrato = 0)
    {
        var first = (int)(start * Rate);

        // Past 80 dB down a note is silence; the rest of it is not worth computing.
        duration = Math.Min(duration, attack + decay * 9.2);
        var count = (int)(duration * Rate);
        var release = Math.Min(0.012, duration / 3);
        var glide = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, count));
        var fallStep = Math.Exp(-1.0 / (decay * Rate));
        var hz = fromHz;
        var fall = 1.0;
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var wobble = vibrato > 0 ? 1 + vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t / 0.15) : 1;
            phase += hz * wobble / Rate;
            hz *= glide;
            var envelope = Math.Min(1, t / attack) * fall * Math.Min(1, (duration - t) / release);
            fall *= fallStep;
            Add(first + i, (float)(Shape(wave, phase) * envelope * level));
        }

        return this;
    }

    /// <summary>Several notes at once, all alike.</summary>
    public Synth Chord(double start, double duration, int[] midis, Wave wave, float level, double attack = 0.005, double decay = 10)
    {
        foreach (var midi in midis)
            Note(start, duration, Hz(midi), Hz(midi), wave, level / midis.Length, attack, decay);
        return this;
    }

    /// <summary>A kick drum: a sine that drops from a knock to a thump.</summary>
    public Synth Kick(double start, float level) => Note(start, 0.22, 150, 45, Wave.Sine, level, 0.001, 0.09);

    /// <summary>Noise through a one-pole filter at <paramref name="cutoffHz"/>: low-passed it rumbles (blasts, thuds), high-passed it hisses (hats, swishes).</summary>
    public Synth Noise(double start, double duration, float level, double cutoffHz, bool highPass = false, double attack = 0.001, double decay = 0.05)
    {
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        var release = Math.Min(0.01, duration / 3);
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate));

        // A narrow low-pass keeps little of the noise's power; lift it back to a comparable level.
        var lift = highPass ? 1f : (float)Math.Min(8, Math.Sqrt(Rate / (4 * cutoffHz)));
        var fallStep = Math.Exp(-1.0 / (decay * Rate));
        var fall = 1.0;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / Rate;
            var white = NextNoise();
            low += (white - low) * a;
            var sample = highPass ? white - low : low * lift;
            var envelope = Math.Min(1, t / attack) * fall * Math.Min(1, (duration - t) / release);
            fall *= fallStep;
            Add(first + i, (float)(sample * envelope * level));
        }

        return this;
    }

    /// <summary>Smooths the whole pad with a one-pole low-pass at about <paramref name="cutoffHz"/>.</summary>
    public Synth Soften(double cutoffHz)
    {
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoffHz / Rate));
        var y = wrap ? data[^1] : 0f;
        for (var i = 0; i < data.Length; i++)
            data[i] = y += (data[i] - y) * a;
        return this;
    }

    /// <summary>Scales the pad so its loudest sample reaches <paramref name="peak"/>.</summary>
    public AudioClip ToClip(string name, float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in data)
            max = MathF.Max(max, MathF.Abs(s));
        var scale = max > 0 ? peak / max : 0f;
        for (var i = 0; i < data.Length; i++)
            data[i] *= scale;
        return AudioClip.Create(name, data, 1, Rate);
    }

    void Add(int index, float sample)
    {
        if (index >= data.Length)
        {
            if (!wrap)
                return;
            index %= data.Length;
        }

        data[index] += sample;
    }

    float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return noiseState / (float)uint.MaxValue * 2f - 1f;
    }

    // Harmonics come from one sine and cosine through the multiple-angle identities: synthesis at
    // start-up stays quick.
    double Shape(Wave wave, double phase)
    {
        if (wave == Wave.Noise)
            return NextNoise();
        var turn = phase - Math.Floor(phase);
        if (wave == Wave.Triangle)
            return 1 - 4 * Math.Abs(turn - 0.5);
        var (sin, cos) = Math.SinCos(2 * Math.PI * turn);
        var sin2 = sin * sin;
        var sin3 = sin * (3 - 4 * sin2);
        return wave switch
        {
            Wave.Sine => sin,
            Wave.Bell => 0.7 * sin + 0.2 * 2 * sin * cos + 0.1 * sin3,
            _ => 0.9 * (sin + sin3 / 3 + sin * (5 - 20 * sin2 + 16 * sin2 * sin2) / 5 + sin * (7 - 56 * sin2 + 112 * sin2 * sin2 - 64 * sin2 * sin2 * sin2) / 7),
        };
    }
}
