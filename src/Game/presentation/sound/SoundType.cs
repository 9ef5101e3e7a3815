namespace Tavric.SoundSystem;

/// <summary>The three volume channels; each has an exposed mixer parameter of the same name.</summary>
public enum SoundType
{
    Music = 0,
    SFX = 1,
    UI = 2,
}

/// <summary>The kind of fade the background music's runner is doing.</summary>
public enum FadeVolumeType
{
    None = 0,
    Play = 1,
    Pause = 2,
    Resume = 3,
}
