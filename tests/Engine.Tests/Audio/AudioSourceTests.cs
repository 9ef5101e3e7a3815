/*
 * Pins down how an AudioSource plays, pauses, seeks and stops, using a host with a fixed frame
 * length. Tests build a source with Speaker and a clip with Tone, step the host a counted number
 * of frames and compare the play head with frames times 0.125 seconds. No device is involved: the
 * host's clock alone moves playback.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : HostTest
{
    // An eighth of a second per frame: every play head below is exact in binary.
    public AudioSourceTests()
        : base(new HostOptions { FrameDelta = 0.125f })
    {
    }

    /// <summary>
    /// Makes a mono sine at half amplitude. Its length is exactly the seconds asked for when
    /// seconds times frequency is whole: 0.5 at 8000 gives 4000 samples.
    /// </summary>
    static AudioClip Tone(float seconds, int frequency = 8000) =>
        AudioClip.Create("Tone", Enumerable.Range(0, (int)(seconds * frequency)).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 1, frequency);

    /// <summary>
    /// The clip is assigned only after the component is added, so playOnAwake finds nothing to
    /// start and each test begins with a silent source.
    /// </summary>
    static AudioSource Speaker(AudioClip? clip = null, bool loop = false)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_to_its_end_on_the_clock_then_rewinds()
    {
        var source = Speaker(Tone(1f));
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);

        Host.Step(4);
        Assert.Equal(0.5f, source.time, 4);
        // Seven frames reach 0.875 seconds, still inside the clip. The eighth reaches exactly 1,
        // which counts as the end and rewinds the head.
        Host.Step(3);
        Assert.True(source.isPlaying);
        Host.Step();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var source = Speaker(Tone(1f), loop: true);
        source.Play();

        Host.Step(10);

        Assert.True(source.isPlaying);
        // Ten frames make 1.25 seconds, so the head has wrapped once and stands 0.25 into the
        // second pass.
        Assert.Equal(0.25f, source.time, 4);
    }

    /// <summary>
    /// A clip lasts its length divided by the pitch: 1 second at pitch 2 takes 0.5 seconds, or 4
    /// frames, and at pitch 0.5 it takes 2 seconds, or 16 frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 4)]
    [InlineData(0.5f, 16)]
    public void Pitch_changes_how_long_a_clip_lasts(float pitch, int frames)
    {
        var source = Speaker(Tone(1f));
        source.pitch = pitch;
        source.Play();

        Host.Step(frames - 1);
        Assert.True(source.isPlaying);
        Host.Step();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Sound_ignores_the_time_scale()
    {
        // A zero scale freezes scaled game time, yet four frames must still move the head by 0.5
        // seconds.
        Time.timeScale = 0f;
        var source = Speaker(Tone(1f));
        source.Play();

        Host.Step(4);

        Assert.Equal(0.5f, source.time, 4);
    }

    [Fact]
    public void Pause_holds_the_place_and_play_or_unpause_resume_it()
    {
        var source = Speaker(Tone(2f));
        source.Play();
        Host.Step(4);

        source.Pause();
        Host.Step(4);
        Assert.False(source.isPlaying);
        Assert.Equal(0.5f, source.time, 4);

        source.UnPause();
        Host.Step(2);
        Assert.Equal(0.75f, source.time, 4);

        source.Pause();
        // Play on a paused source carries on from 0.75, unlike Play on a running one, which starts
        // over at zero.
        source.Play();
        Host.Step(2);
        Assert.True(source.isPlaying);
        Assert.Equal(1f, source.time, 4);
    }

    [Fact]
    public void Play_while_playing_starts_again_and_stop_rewinds()
    {
        var source = Speaker(Tone(2f));
        source.Play();
        Host.Step(4);

        source.Play();
        Assert.Equal(0f, source.time);
        Host.Step(2);
        Assert.Equal(0.25f, source.time, 4);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
        Host.Step(2);
        // Stepping after Stop proves the head stays at zero rather than running on silently.
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void One_shots_overlap_the_clip_without_moving_it()
    {
        var source = Speaker(Tone(2f));
        var blip = Tone(0.5f);
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);

        // The clip itself was never started, so isPlaying is true here on account of the one-shots
        // alone, and the head stays at zero. Both blips last 0.5 seconds and end on the fourth
        // frame.
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);
        Host.Step(3);
        Assert.True(source.isPlaying);
        Host.Step();
        Assert.False(source.isPlaying);

        source.Play();
        Host.Step(2);
        source.PlayOneShot(blip);
        Host.Step(8);
        // Two frames before the one-shot and eight after it give 10 × 0.125 = 1.25. The blip ended
        // halfway through, and the clip went on undisturbed.
        Assert.Equal(1.25f, source.time, 4);
        Assert.True(source.isPlaying);

        source.PlayOneShot(blip);
        // Stop ends running one-shots along with the clip; otherwise isPlaying would stay true.
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_started_from_game_code_do_not_hold_the_clip_back()
    {
        var source = Speaker(Tone(2f));
        var blip = Tone(0.5f);
        source.Play();
        var caller = new GameObject("Caller").AddComponent<Probe>();
        // Starts a new one-shot from Update in each frame, so up to several overlap while the clip
        // runs. The clip must still cover the full 8 × 0.125 = 1 second.
        caller.OnUpdateDo = _ => source.PlayOneShot(blip);

        Host.Step(8);

        Assert.Equal(1f, source.time, 4);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_says_why()
    {
        using var log = Debug.Capture();
        var source = Speaker(Tone(1f));
        source.enabled = false;

        source.Play();
        source.PlayOneShot(Tone(0.5f));

        Assert.False(source.isPlaying);
        Assert.True(log.Contains(LogType.Warning, "disabled audio source"));
    }

    [Fact]
    public void Missing_clips_are_warned_about_and_play_nothing()
    {
        using var log = Debug.Capture();
        var source = Speaker();

        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.isPlaying);
        // One warning comes from Play without a clip and one from the null one-shot. Creating the
        // source without a clip must add none, because the log is already capturing then.
        Assert.Equal(2, log.Count(LogType.Warning));
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_plays_on_awake_sources()
    {
        var source = Speaker(Tone(1f));
        source.Play();
        Host.Step(2);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);

        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying);
        // Deactivation loses the place: the head was at 0.25 seconds, and reactivation starts the
        // clip from the beginning because playOnAwake is on by default.
        Assert.Equal(0f, source.time);

        source.gameObject.SetActive(false);
        source.playOnAwake = false;
        source.gameObject.SetActive(true);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_destroyed_source_drops_out_of_the_mix()
    {
        // A looping clip never ends by itself, so only destroying the object can bring the active
        // count to zero.
        var source = Speaker(Tone(1f), loop: true);
        source.Play();
        var audio = Host.GetSystem<AudioSystem>();
        Assert.Equal(1, audio.ActiveCount);

        EngineObject.Destroy(source.gameObject);
        Host.Step(2);

        Assert.Equal(0, audio.ActiveCount);
    }

    /// <summary>
    /// Seeks below zero land on zero. Seeks past the end land just short of the length, so 5 in a 2
    /// second clip reads as 2 to three places but remains strictly less.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 2f)]
    public void Seeking_stays_inside_the_clip(float seek, float expected)
    {
        var source = Speaker(Tone(2f));
        source.Play();

        source.time = seek;

        Assert.Equal(expected, source.time, 3);
        Assert.True(source.time < 2f);
    }

    [Fact]
    public void A_headless_host_never_opens_a_device()
    {
        var source = Speaker(Tone(1f));
        source.Play();

        Assert.False(Host.GetSystem<AudioSystem>().HasDevice);
    }
}
