namespace Engine;

/// <summary>Turns a video file into RGBA frames of a fixed size at a fixed rate, on a worker of its own.</summary>
internal interface IVideoDecoder : IDisposable
{
    /// <summary>Starts decoding; false, with the reason, when the file cannot be played here.</summary>
    bool Start(string path, int width, int height, int framesPerSecond, out string? error);

    /// <summary>The next decoded frame, or null when none is ready yet.</summary>
    byte[]? TakeFrame();

    /// <summary>True once the file has no frames left beyond those already taken.</summary>
    bool Ended { get; }
}
