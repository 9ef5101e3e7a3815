namespace Engine;

/// <summary>What a host needs from its window (or from the lack of one).</summary>
internal interface IHostBackend : IDisposable
{
    int Width { get; }

    int Height { get; }

    int RefreshRate { get; }

    bool IsWindowed { get; }

    bool ShouldClose { get; }

    /// <summary>Seconds since the previous frame.</summary>
    float NextDelta();

    /// <summary>Reads the device's input into the queue and reports focus and minimise changes.</summary>
    void Poll(InputState input, EngineHost host);

    void Render(World world, EngineHost host);

    void SetTargetFrameRate(int fps);

    void Resize(int width, int height);

    bool CaptureScreenshot(string path, World world, EngineHost host);
}

/// <summary>No window: a virtual clock that advances a fixed step per frame.</summary>
internal sealed class HeadlessBackend : IHostBackend
{
    readonly HostOptions options;

    public HeadlessBackend(HostOptions options)
    {
        this.options = options;
        Width = options.Width;
        Height = options.Height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int RefreshRate => options.RefreshRate;

    public bool IsWindowed => false;

    public bool ShouldClose => false;

    public float NextDelta() => options.FrameDelta;

    public void Poll(InputState input, EngineHost host)
    {
    }

    public void Render(World world, EngineHost host)
    {
    }

    public void SetTargetFrameRate(int fps)
    {
    }

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public bool CaptureScreenshot(string path, World world, EngineHost host) => false;

    public void Dispose()
    {
    }
}
