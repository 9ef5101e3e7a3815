namespace Engine;

/// <summary>
/// A sound held in memory as float PCM in -1..1, channels interleaved. Clips are plain data: any
/// number of sources may play one at once, and a clip outlives the host that made it.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>Samples per second of each channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Sample frames: samples per channel.</summary>
    public int samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Makes a clip from interleaved PCM; the array is copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (data.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames", nameof(data));
        return new AudioClip(name, data.ToArray(), channels, frequency);
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> on into <paramref name="target"/>; false past the end.</summary>
    public bool GetData(Span<float> target, int offsetSamples)
    {
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > data.Length)
            return false;
        var count = (int)Math.Min(target.Length, data.Length - start);
        data.AsSpan((int)start, count).CopyTo(target);
        return true;
    }

    /// <summary>The interleaved samples, for the mixer.</summary>
    internal ReadOnlySpan<float> Data => data;
}
