/*
 * Plays single sounds through SoundData and checks the handle that Play and PlayIfNotInFrame give
 * back. A SoundHost must be started first: it boots the engine with a scene and, unless told
 * otherwise, a SoundManager. Time moves here only through the host, by Step or AdvanceSeconds, so
 * calls with no step between them fall in the same frame.
 */
using Engine;
using Tavric.SoundSystem;

namespace Game.Tests.Sound;

/// <summary>Single sounds: playing, stopping through the handle, the once-per-frame play, and missing sounds.</summary>
public sealed class SoundDataTests
{
    [Fact]
    public void Play_starts_the_sound_at_once_and_Stop_ends_it()
    {
        using var sound = SoundHost.Start();

        var controller = new SoundData("SFX", "Running").Play();

        var source = Assert.IsType<AudioSource>(controller.AudioSource);
        Assert.True(source.isPlaying);
        Assert.Equal(source.clip!.length, controller.Length);
        Assert.Equal("SFX", source.outputAudioMixerGroup?.name);
        controller.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_handle_of_an_ended_sound_never_stops_the_sound_that_reuses_its_source()
    {
        using var sound = SoundHost.Start();
        var first = new SoundData("UI", "Click").Play();
        var firstSource = first.AudioSource;
        // One second is 64 frames of 1/64 s, enough for the click to end. Its handle then gives a
        // null source and length 0, and the source is free for the next sound.
        sound.AdvanceSeconds(1f);
        Assert.Null(first.AudioSource);
        Assert.Equal(0f, first.Length);

        var second = new SoundData("SFX", "Running").Play();
        // Stops the old handle only after the second sound has started. The Same check below
        // proves that the source really was reused; without it, a still playing second sound would
        // show nothing.
        first.Stop();

        Assert.Same(firstSource, second.AudioSource);
        Assert.True(second.AudioSource!.isPlaying);
    }

    [Theory]
    [InlineData("SFX", "NoSuchSound", "No sound named 'NoSuchSound' in the sound database 'SFX'")]
    [InlineData("NoSuchDatabase", "Jump", "No sound database named 'NoSuchDatabase'")]
    public void A_missing_sound_returns_at_once_with_an_empty_handle_and_is_logged(string database, string name, string error)
    {
        using var sound = SoundHost.Start();
        using var log = Debug.Capture();
        var data = new SoundData(database, name);

        var controller = data.Play();
        controller.Stop();

        Assert.Null(controller.AudioSource);
        Assert.Equal(0f, controller.Length);
        Assert.Equal(0f, data.Length);
        // The two calls report failure differently: Play gives a handle whose source is null,
        // PlayIfNotInFrame gives null itself.
        Assert.Null(data.PlayIfNotInFrame());
        Assert.True(log.Contains(LogType.Error, error));
        sound.Step();
    }

    [Fact]
    public void A_reference_left_empty_plays_nothing_and_says_nothing()
    {
        using var sound = SoundHost.Start();
        using var log = Debug.Capture();

        var controller = new SoundData().Play();

        Assert.Null(controller.AudioSource);
        // A database with an empty name counts as an empty reference too, not as a missing sound,
        // so no error is logged.
        Assert.Null(new SoundData("SFX", "").PlayIfNotInFrame());
        Assert.Equal(0, log.Count(LogType.Error) + log.Count(LogType.Warning));
    }

    [Fact]
    public void A_one_clip_sound_asked_for_twice_in_a_frame_plays_once_and_again_next_frame()
    {
        using var sound = SoundHost.Start();
        var coin = new SoundData("UI", "Coin");

        var first = coin.PlayIfNotInFrame();
        var second = coin.PlayIfNotInFrame();
        sound.Step();
        var nextFrame = coin.PlayIfNotInFrame();

        Assert.NotNull(first?.AudioSource);
        Assert.Null(second);
        Assert.NotNull(nextFrame?.AudioSource);
        // The first handle still has its source after the step, so that source is busy and the
        // second play must take another.
        Assert.NotSame(first!.AudioSource, nextFrame!.AudioSource);
    }

    [Fact]
    public void A_sound_with_variations_is_never_held_back()
    {
        using var sound = SoundHost.Start();
        var hit = new SoundData("SFX", "Hit");

        Assert.NotNull(hit.PlayIfNotInFrame());
        Assert.NotNull(hit.PlayIfNotInFrame());
    }

    [Fact]
    public void Without_a_manager_the_once_per_frame_play_is_a_plain_play()
    {
        using var sound = SoundHost.Start(withManager: false);
        var coin = new SoundData("UI", "Coin");

        Assert.NotNull(coin.PlayIfNotInFrame()?.AudioSource);
        Assert.NotNull(coin.PlayIfNotInFrame()?.AudioSource);
    }

    [Fact]
    public void Length_is_the_length_of_the_sounds_clip()
    {
        using var sound = SoundHost.Start();

        var length = new SoundData("SFX", "Win").Length;

        Assert.Equal(SoundPlayer.FindSound("SFX", "Win")!.clips[0].length, length);
        // Keeps the comparison above from passing with two zero lengths.
        Assert.True(length > 0f);
    }
}
