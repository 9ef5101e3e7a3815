/*
 * Tests playing sounds by database and sound name, and the handles that Play returns. The player
 * picks a group's clip, routes a pooled source to the database's mixer group and hands out a
 * handle that is valid only for that one playback. Tests start sounds from TestSounds.Kit or add
 * small databases of their own, then step the host in 0.125 second frames so that finished sounds
 * give their sources back.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class SoundPlayerTests : HostTest
{
    public SoundPlayerTests()
        : base(new HostOptions { FrameDelta = 0.125f, Sounds = TestSounds.Kit })
    {
    }

    /// <summary>
    /// At 1000 samples a second the length is easy to follow: 0.25 seconds is 250 samples and lasts
    /// two frames.
    /// </summary>
    static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, Enumerable.Repeat(0.25f, (int)(seconds * 1000)).ToArray(), 1, 1000);

    [Fact]
    public void A_sound_plays_on_a_source_routed_to_its_databases_group()
    {
        var handle = SoundPlayer.Play("SFX", "Jump");

        Assert.True(handle.isValid);
        var source = handle.audioSource!;
        Assert.True(source.isPlaying);
        Assert.False(source.loop);
        Assert.Same(SoundPlayer.mixer.FindGroup("SFX"), source.outputAudioMixerGroup);
        Assert.Equal(source.volume, handle.volume);
    }

    [Fact]
    public void Music_loops_until_stopped()
    {
        var handle = SoundPlayer.Play("Music", "Menu");
        var length = handle.audioSource!.clip!.length;

        // Runs one second past the clip's length, so a sound that did not loop would have ended.
        Host.AdvanceSeconds(length + 1f);
        Assert.True(handle.audioSource!.isPlaying);

        handle.Stop();
        Host.Step();
        Assert.False(handle.isValid);
        Assert.Null(handle.audioSource);
    }

    [Fact]
    public void A_handle_empties_when_its_sound_ends_and_the_source_is_reused()
    {
        // The first name is what Play looks up; the second is the mixer group the sounds are
        // routed to.
        SoundPlayer.AddDatabase(new SoundDatabase("Test", "SFX").Add(new SoundGroup("Beep", [Clip("Beep", 0.25f)])));
        var first = SoundPlayer.Play("Test", "Beep");
        var source = first.audioSource;

        Host.Step(3);
        Assert.False(first.isValid);
        // Stopping an emptied handle must be harmless, since callers may hold one long after its
        // sound has ended.
        first.Stop();

        var second = SoundPlayer.Play("Test", "Beep");
        Assert.Same(source, second.audioSource);
        // The first handle stays empty although its old source is playing again. A handle that
        // checked only the source would come back to life here and control someone else's sound.
        Assert.False(first.isValid);
    }

    [Fact]
    public void Overlapping_sounds_get_their_own_sources()
    {
        var a = SoundPlayer.Play("UI", "Click");
        var b = SoundPlayer.Play("UI", "Click");

        Assert.NotSame(a.audioSource, b.audioSource);
        Assert.True(a.audioSource!.isPlaying && b.audioSource!.isPlaying);
    }

    [Fact]
    public void A_paused_sound_keeps_its_source()
    {
        var handle = SoundPlayer.Play("SFX", "Win");
        handle.audioSource!.Pause();

        // Win lasts 2 seconds, so 5 seconds is ample for a reclaim by elapsed time. A paused
        // source reports isPlaying as false, yet it must not be taken for a finished one.
        Host.AdvanceSeconds(5f);

        Assert.True(handle.isValid);
        handle.audioSource!.UnPause();
        Assert.True(handle.audioSource.isPlaying);
    }

    [Fact]
    public void Sounds_survive_a_scene_load()
    {
        SceneManager.RegisterScene("Empty", () => { });
        var handle = SoundPlayer.Play("Music", "Run");

        SceneManager.LoadScene("Empty");
        Host.Step(2);

        // Sources belonging to the old scene would be gone by now, so the player's sources must
        // not depend on the loaded scene.
        Assert.True(handle.audioSource!.isPlaying);
    }

    [Theory]
    [InlineData("Nope", "Jump", "No sound database named 'Nope'")]
    [InlineData("SFX", "Nope", "No sound named 'Nope' in the sound database 'SFX'")]
    public void A_missing_name_is_logged_once_and_plays_nothing(string database, string sound, string message)
    {
        using var log = Debug.Capture();

        var handle = SoundPlayer.Play(database, sound);
        SoundPlayer.Play(database, sound);

        Assert.False(handle.isValid);
        Assert.Null(handle.audioSource);
        handle.Stop();
        Assert.Null(SoundPlayer.FindSound(database, sound));
        // The same failing request made twice logs one error, and the FindSound lookup above adds
        // none. This keeps a bad name requested every frame from flooding the log.
        Assert.Equal(1, log.Count(LogType.Error));
        Assert.True(log.Contains(LogType.Error, message));
    }

    [Fact]
    public void A_group_without_clips_is_logged_and_plays_nothing()
    {
        using var log = Debug.Capture();
        // The names resolve here, but the group's clip list is empty, which is a separate error
        // from a missing name.
        SoundPlayer.AddDatabase(new SoundDatabase("Test", "UI").Add(new SoundGroup("Silent", [])));

        Assert.False(SoundPlayer.Play("Test", "Silent").isValid);
        Assert.True(log.Contains(LogType.Error, "'Silent' has no clip"));
    }

    [Fact]
    public void A_database_can_be_replaced()
    {
        var beep = Clip("Beep", 0.5f);
        SoundPlayer.AddDatabase(new SoundDatabase("SFX", "SFX").Add(new SoundGroup("Jump", [beep])));

        Assert.Same(beep, SoundPlayer.Play("SFX", "Jump").audioSource!.clip);
        // Adding a database under an existing name replaces it whole. The kit's Hit sound is gone,
        // not merged into the new database.
        Assert.Null(SoundPlayer.FindDatabase("SFX")!.Find("Hit"));
    }

    [Fact]
    public void Variations_are_picked_at_random_never_twice_running_within_the_ranges()
    {
        var clips = new[] { Clip("A", 0.1f), Clip("B", 0.1f), Clip("C", 0.1f) };
        var group = new SoundGroup("Hit", clips, minVolume: 0.5f, maxVolume: 0.8f, minPitch: 0.9f, maxPitch: 1.1f);
        // A fixed seed gives the same picks on each run, so a failure can be repeated.
        var random = new Random(7);

        var picks = Enumerable.Range(0, 60).Select(_ => group.PickClip(random)).ToList();

        Assert.Equal(3, picks.Distinct().Count());
        // Pairs each pick with the one after it, so any immediate repeat among the 60 picks fails.
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotSame(pair.First, pair.Second));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(group.PickVolume(random), 0.5f, 0.8f));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.InRange(group.PickPitch(random), 0.9f, 1.1f));
    }

    [Fact]
    public void Muting_a_group_leaves_playback_on_the_clock()
    {
        SoundPlayer.mixer.SetFloat("SFX", AudioMixer.MinDecibels);
        var handle = SoundPlayer.Play("SFX", "Win");

        Host.Step(2);

        Assert.True(handle.audioSource!.isPlaying);
        // Two frames give 0.25 seconds even at zero gain: muting changes what is heard, not when
        // the sound ends.
        Assert.Equal(0.25f, handle.audioSource.time, 4);
    }

    [Fact]
    public void A_sound_asked_for_hundreds_of_times_at_once_starts_over_on_its_oldest_voices()
    {
        var jump = SoundPlayer.Play("SFX", "Jump");
        var handles = new List<SoundHandle>();
        // With the call above, Jump is asked for 301 times without a frame in between, so no voice
        // can free itself by finishing.
        for (var i = 0; i < 300; i++)
            handles.Add(SoundPlayer.Play("SFX", "Jump"));
        var win = SoundPlayer.Play("SFX", "Win");

        var sources = handles.Where(h => h.isValid).Select(h => h.audioSource!).ToList();
        Assert.Equal(SoundPlayerSystem.VoicesPerSound, sources.Count);
        // The valid handles must be exactly the latest ones, in order, which shows that the oldest
        // voice is the one taken over. The limit applies per sound, so Win still gets a voice.
        Assert.Equal(handles[^SoundPlayerSystem.VoicesPerSound..], handles.Where(h => h.isValid));
        Assert.All(sources, source => Assert.True(source.isPlaying));
        Assert.Equal(sources.Count, sources.Distinct().Count());
        Assert.True(win.isValid);

        // A handle whose voice went on to a later request no longer reaches it.
        Assert.False(jump.isValid);
        // Both handles have lost their voices to later requests, so stopping them must leave the
        // newer sounds running.
        jump.Stop();
        handles[0].Stop();
        Assert.All(sources, source => Assert.True(source.isPlaying));
    }

    [Fact]
    public void Steady_playback_allocates_nothing_per_frame()
    {
        SoundPlayer.Play("Music", "Run");
        SoundPlayer.Play("SFX", "Running");
        var source = SoundPlayer.Play("SFX", "Win").audioSource!;
        source.PlayOneShot(source.clip);
        // Lets first-time allocations happen before measuring. Win and its one-shot last 2
        // seconds, or 16 frames, and Click 0.1 seconds, so their sources are also released by then
        // and only the looping sounds remain.
        Host.Step(30);
        SoundPlayer.Play("UI", "Click");
        Host.Step(10);

        // Counts this thread only, and the host steps on it, so the difference covers 100 whole
        // frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
