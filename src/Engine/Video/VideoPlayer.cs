namespace Engine;

/// <summary>
/// Plays a local video file into <see cref="texture"/> at a fixed size and rate: <see cref="Prepare"/>
/// starts decoding and raises <see cref="prepareCompleted"/> with the first frame shown; <see cref="Play"/>
/// runs it on unscaled time and <see cref="loopPointReached"/> fires at its end. A file that cannot be
/// played (no decoder on this machine, a broken file) raises <see cref="errorReceived"/> instead.
/// </summary>
public sealed class VideoPlayer : Component
{
    public int frameWidth = 320;
    public int frameHeight = 180;
    public int framesPerSecond = 15;

    IVideoDecoder? decoder;
    float clock;
    int framesShown;
    bool playRequested;

    /// <summary>The decoder new players use (tests script one).</summary>
    internal static Func<IVideoDecoder> DecoderFactory { get; set; } = () => new FfmpegDecoder();

    /// <summary>Whether this machine can decode video at all.</summary>
    public static bool IsDecoderAvailable => FfmpegDecoder.IsAvailable;

    /// <summary>The file to play.</summary>
    public string url { get; set; } = "";

    public bool isPrepared { get; private set; }

    public bool isPlaying { get; private set; }

    /// <summary>The picture of the current frame; made at the first prepare.</summary>
    public Texture2D? texture { get; private set; }

    public event Action<VideoPlayer>? prepareCompleted;

    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>Starts decoding <see cref="url"/> from its start.</summary>
    public void Prepare()
    {
        StopDecoder();
        texture ??= new Texture2D(frameWidth, frameHeight) { name = "Video" };
        decoder = DecoderFactory();
        if (!decoder.Start(url, frameWidth, frameHeight, framesPerSecond, out var error))
        {
            StopDecoder();
            Raise(errorReceived, error ?? "the video cannot be played");
        }
    }

    /// <summary>Plays once prepared (preparing first when needed).</summary>
    public void Play()
    {
        playRequested = true;
        if (decoder == null)
            Prepare();
        if (isPrepared)
            isPlaying = true;
    }

    /// <summary>Stops and lets go of the file; the last frame stays on the texture.</summary>
    public void Stop()
    {
        playRequested = false;
        StopDecoder();
    }

    protected override void Update()
    {
        if (decoder == null)
            return;
        if (!isPrepared)
        {
            var first = decoder.TakeFrame();
            if (first != null)
            {
                texture!.SetPixelData(first);
                framesShown = 1;
                isPrepared = true;
                isPlaying = playRequested;
                Raise(prepareCompleted);
            }
            else if (decoder.Ended)
            {
                StopDecoder();
                Raise(errorReceived, "the video has no frames: " + url);
            }

            return;
        }

        if (!isPlaying)
            return;
        clock += Time.unscaledDeltaTime;
        var due = (int)(clock * framesPerSecond) + 1;
        byte[]? latest = null;
        while (framesShown < due)
        {
            var next = decoder.TakeFrame();
            if (next == null)
                break;
            latest = next;
            framesShown++;
        }

        if (latest != null)
            texture!.SetPixelData(latest);
        else if (framesShown < due && decoder.Ended)
        {
            StopDecoder();
            Raise(loopPointReached);
        }
    }

    protected override void OnDestroy() => StopDecoder();

    void StopDecoder()
    {
        decoder?.Dispose();
        decoder = null;
        isPrepared = false;
        isPlaying = false;
        clock = 0f;
        framesShown = 0;
    }

    void Raise(Action<VideoPlayer>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    void Raise(Action<VideoPlayer, string>? handler, string message)
    {
        try
        {
            handler?.Invoke(this, message);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
