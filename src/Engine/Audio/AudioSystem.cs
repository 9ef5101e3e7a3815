namespace Engine;

/// <summary>
/// Moves every playing source on by the frame's real time and, when the window host has a sound
/// card, mixes them into the device. Without one (headless host, no card) it stays silent and the
/// sources still play on the clock.
/// </summary>
internal sealed class AudioSystem : EngineSystem
{
    readonly List<AudioSource> active = new();
    readonly AudioOutput? output;

    public AudioSystem()
    {
        if (EngineHost.Current is { IsWindowed: true })
            output = AudioOutput.TryOpen();
    }

    // After the game's own systems, so a sound started by them this frame is heard at once.
    public override int Order => 1000;

    /// <summary>True when sound reaches a real device.</summary>
    public bool HasDevice => output != null;

    /// <summary>The loudest sample last sent to the device; 0 without one.</summary>
    public float LastPeak => output?.LastPeak ?? 0f;

    /// <summary>Sources with something to play or to resume.</summary>
    public int ActiveCount => active.Count;

    public void Track(AudioSource source)
    {
        if (source.activeSlot >= 0)
            return;
        source.activeSlot = active.Count;
        active.Add(source);
    }

    public override void Update()
    {
        var seconds = Time.unscaledDeltaTime;
        var rendering = output != null;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            if (source)
                source.Advance(seconds, rendering);
            if (!source || !source.HasWork)
                Untrack(i);
        }
    }

    public override void EndOfFrame() => output?.Fill(active);

    public override void Dispose()
    {
        output?.Dispose();
        active.Clear();
    }

    void Untrack(int index)
    {
        var last = active.Count - 1;
        active[index].activeSlot = -1;
        if (index != last)
        {
            active[index] = active[last];
            active[index].activeSlot = index;
        }

        active.RemoveAt(last);
    }
}
