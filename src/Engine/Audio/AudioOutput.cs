using Raylib_cs;

namespace Engine;

/// <summary>The sound card through one raylib stream of 32-bit float stereo that we mix into ourselves.</summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    // About 46 ms per buffer; raylib double-buffers, so a frame may stall that long without a gap.
    const int BufferFrames = 2048;

    readonly float[] buffer = new float[BufferFrames * 2];
    AudioStream stream;

    AudioOutput(AudioStream stream) => this.stream = stream;

    /// <summary>The loudest sample of the last buffer sent to the device.</summary>
    public float LastPeak { get; private set; }

    /// <summary>Opens the default device, or returns null (and says so once) when there is none.</summary>
    public static AudioOutput? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Debug.LogWarning("No audio device: the game runs without sound");
                return null;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Debug.LogWarning("The audio device refused a stream: the game runs without sound");
                Raylib.CloseAudioDevice();
                return null;
            }

            Raylib.PlayAudioStream(stream);
            return new AudioOutput(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning("Audio is unavailable: " + e.Message);
            return null;
        }
    }

    /// <summary>Refills every buffer the device has finished with.</summary>
    public void Fill(List<AudioSource> sources)
    {
        for (var guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            var span = buffer.AsSpan();
            span.Clear();
            for (var i = 0; i < sources.Count; i++)
            {
                if (sources[i])
                    sources[i].Render(span, BufferFrames, SampleRate);
            }

            var peak = 0f;
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = Math.Clamp(span[i], -1f, 1f);
                peak = MathF.Max(peak, MathF.Abs(span[i]));
            }

            LastPeak = peak;
            fixed (float* data = buffer)
                Raylib.UpdateAudioStream(stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
