using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Plays a clip, and any number of one-shots over it, through a mixer group. Playback follows the
/// host's unscaled clock (time scale does not slow sound), so <see cref="isPlaying"/> and
/// <see cref="time"/> behave the same with or without an audio device.
/// </summary>
public sealed class AudioSource : Component
{
    struct OneShot
    {
        public AudioClip Clip;
        public float VolumeScale;
        public double Position;
        public double RenderFrame;
        public int StartFrame;
        public bool Ended;
    }

    [SerializeField]
    AudioClip? clipField;
    [SerializeField]
    bool loopField;
    [SerializeField]
    float volumeField = 1f;
    [SerializeField]
    float pitchField = 1f;
    [SerializeField]
    float panField;
    [SerializeField]
    bool muteField;
    [SerializeField]
    bool playOnAwakeField = true;
    [SerializeField]
    AudioMixerGroup? outputField;

    readonly List<OneShot> oneShots = new();
    bool playing;
    bool paused;

    // The clip has ended on the clock but the device is still playing its last buffered moments.
    bool tail;
    int liveShots;
    double position;
    double renderFrame;
    int startFrame = -1;

    // Index in the audio system's list of sources that have something to play; -1 when not listed.
    internal int activeSlot = -1;

    /// <summary>The clip that <see cref="Play"/> plays; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value))
                return;
            StopMain();
            clipField = value;
        }
    }

    public bool loop
    {
        get => loopField;
        set => loopField = value;
    }

    /// <summary>Linear gain, 0..1.</summary>
    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3; also shifts the pitch.</summary>
    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Stereo balance from -1 (left) to 1 (right).</summary>
    public float panStereo
    {
        get => panField;
        set => panField = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool mute
    {
        get => muteField;
        set => muteField = value;
    }

    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool playOnAwake
    {
        get => playOnAwakeField;
        set => playOnAwakeField = value;
    }

    /// <summary>The mixer group the source is heard through; null plays it at full level.</summary>
    public AudioMixerGroup? outputAudioMixerGroup
    {
        get => outputField;
        set => outputField = value;
    }

    /// <summary>True while the clip or a one-shot is playing and the source is not paused.</summary>
    public bool isPlaying => !paused && (playing || liveShots > 0);

    /// <summary>Playback position of the clip in seconds; 0 once it has played to its end.</summary>
    public float time
    {
        get => (float)position;
        set
        {
            if (clipField == null)
                return;
            position = Math.Clamp(value, 0.0, Math.Max(0.0, clipField.length - 1.0 / clipField.frequency));
            renderFrame = position * clipField.frequency;
        }
    }

    /// <summary>Playback position of the clip in sample frames.</summary>
    public int timeSamples
    {
        get => clipField == null ? 0 : (int)(position * clipField.frequency);
        set
        {
            if (clipField != null)
                time = (float)value / clipField.frequency;
        }
    }

    /// <summary>True while there is anything left to play, to resume, or still to be heard.</summary>
    internal bool HasWork => playing || tail || oneShots.Count > 0;

    /// <summary>Plays the clip from the start; a paused source resumes where it was.</summary>
    public void Play()
    {
        if (!CanPlay())
            return;
        if (clipField == null)
        {
            Debug.LogWarning($"Audio source '{name}' has no clip to play");
            return;
        }

        if (!(paused && playing))
            StopMain();
        playing = true;
        paused = false;
        startFrame = Time.frameCount;
        Track();
    }

    /// <summary>Plays a clip once over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!CanPlay())
            return;
        if (oneShotClip == null)
        {
            Debug.LogWarning($"Audio source '{name}' was asked to play a one-shot of no clip");
            return;
        }

        oneShots.Add(new OneShot { Clip = oneShotClip, VolumeScale = Math.Clamp(volumeScale, 0f, 1f), StartFrame = Time.frameCount });
        liveShots++;
        Track();
    }

    /// <summary>Stops the clip and every one-shot and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        oneShots.Clear();
        liveShots = 0;
        paused = false;
    }

    public void Pause()
    {
        if (playing || liveShots > 0)
            paused = true;
    }

    public void UnPause()
    {
        if (!paused)
            return;
        paused = false;
        startFrame = Time.frameCount;
    }

    protected override void OnEnable()
    {
        if (playOnAwakeField && clipField != null)
            Play();
    }

    protected override void OnDisable() => Stop();

    bool CanPlay()
    {
        if (isActiveAndEnabled)
            return true;
        Debug.LogWarning($"Can not play a disabled audio source '{name}'");
        return false;
    }

    void Track() => EngineHost.Require().GetSystem<AudioSystem>().Track(this);

    void StopMain()
    {
        playing = false;
        tail = false;
        position = renderFrame = 0;
    }

    /// <summary>
    /// Moves the play heads on by <paramref name="seconds"/> of real time; sounds started this frame
    /// wait for the next. With <paramref name="rendering"/>, ended sounds stay until the device has played them out.
    /// </summary>
    internal void Advance(float seconds, bool rendering)
    {
        if (paused)
            return;
        var frame = Time.frameCount;
        var step = seconds * pitchField;
        if (playing && clipField != null && startFrame != frame)
        {
            position += step;
            var length = (double)clipField.samples / clipField.frequency;
            if (position >= length)
            {
                if (loopField && length > 0)
                {
                    position %= length;
                }
                else
                {
                    playing = false;
                    position = 0;
                    tail = rendering;
                }
            }
        }
        else if (tail && (!rendering || clipField == null || renderFrame >= clipField.samples))
        {
            tail = false;
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var shot = oneShots[i];
            if (shot.StartFrame == frame)
                continue;
            shot.Position += step;
            if (!shot.Ended && shot.Position >= shot.Clip.length)
            {
                shot.Ended = true;
                liveShots--;
            }

            if (shot.Ended && (!rendering || shot.RenderFrame >= shot.Clip.samples))
                oneShots.RemoveAt(i);
            else
                oneShots[i] = shot;
        }
    }

    /// <summary>Adds the next <paramref name="frames"/> of this source into an interleaved stereo buffer.</summary>
    internal void Render(Span<float> stereo, int frames, int outputRate)
    {
        if (paused)
            return;
        var gain = muteField ? 0f : volumeField * (outputField?.gain ?? 1f);
        if (gain <= 0f)
        {
            SkipRender(frames, outputRate);
            return;
        }

        var left = gain * MathF.Min(1f, 1f - panField);
        var right = gain * MathF.Min(1f, 1f + panField);
        if ((playing || tail) && clipField != null)
            Mix.Clip(clipField, ref renderFrame, loopField, pitchField, left, right, stereo, frames, outputRate);
        foreach (ref var shot in CollectionsMarshal.AsSpan(oneShots))
            Mix.Clip(shot.Clip, ref shot.RenderFrame, false, pitchField, left * shot.VolumeScale, right * shot.VolumeScale, stereo, frames, outputRate);
    }

    // A muted source keeps its place, so unmuting picks up where the sound now is.
    void SkipRender(int frames, int outputRate)
    {
        var seconds = (double)frames / outputRate * pitchField;
        if ((playing || tail) && clipField != null)
            renderFrame = Mix.Wrap(renderFrame + seconds * clipField.frequency, clipField.samples, loopField);
        foreach (ref var shot in CollectionsMarshal.AsSpan(oneShots))
            shot.RenderFrame += seconds * shot.Clip.frequency;
    }
}
