/*
 * Checks the audio service from the outside: assets are played through AudioAsset or AudioManager,
 * and the tests look at the controller they get back, the mixer and the log. The tests build a
 * Fixture that puts one configured AudioManager in the scene, except the one that needs no
 * manager. AudioManager and AudioSourceControllerPool are reached through static members, so the
 * fixture has to exist before a sound is played. The exact comparisons with the idle list also
 * need the pool to be empty when a test starts. Time moves only when a test advances the host.
 */
using Engine;
using Tavric.AudioSystem;

namespace Game.Tests.Sound;

/// <summary>The framework's audio service: pooled sources, group routing, volumes in decibels and failures.</summary>
public sealed class AudioSystemTests
{
    /// <summary>
    /// Shared by the database entry and the default of Asset, so a sound made without a group id
    /// finds the fixture's group.
    /// </summary>
    const long EffectsGroupId = 3;

    /// <summary>A manager with one group "Effects" (id 3) routed to a mixer group with the exposed volume "Effects".</summary>
    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Started without the host's own manager, because the constructor below adds one with a
        /// known database and mixer.
        /// </summary>
        readonly SoundHost sound = SoundHost.Start(withManager: false);

        public Fixture()
        {
            Mixer = new AudioMixer("Test");
            Group = Mixer.AddGroup("Effects", "Effects");
            var database = ScriptableObject.CreateInstance<AudioDatabase>();
            database.listAudioGroup.Add(new AudioGroup { id = EffectsGroupId, name = "Effects", audioMixerGroup = Group });
            var manager = new GameObject("Audio Manager").AddComponent<AudioManager>();
            // The database and mixer are assigned only after AddComponent has returned, so they
            // are in place for the tests' calls but not during the component's creation.
            manager.audioDatabase = database;
            manager.audioMixer = Mixer;
        }

        public AudioMixer Mixer { get; }

        public AudioMixerGroup Group { get; }

        public void AdvanceSeconds(float seconds) => sound.AdvanceSeconds(seconds);

        public void Step(int frames = 1) => sound.Step(frames);

        public void Dispose() => sound.Dispose();
    }

    /// <summary>
    /// Builds a silent mono clip at 1000 samples a second, so the sample count is the length in
    /// milliseconds: 0.25 s gives 250 samples. The cast drops any fraction of a millisecond.
    /// </summary>
    static AudioAsset Asset(string name, float seconds, long groupId = EffectsGroupId)
    {
        var asset = ScriptableObject.CreateInstance<AudioAsset>();
        asset.audioGroupId = groupId;
        asset.SetAudioClip(AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000));
        return asset;
    }

    /// <summary>
    /// The non-silent cases fit 30 * volume - 30 decibels: 0.5 gives -15 and 1 gives 0. Zero does
    /// not follow that line, which would end at -30, but drops to -80. Input outside 0 to 1 is
    /// clamped, so 1.5 reads back as 1 and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -15f, 0.5f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.5f, 0f, 1f)]
    [InlineData(-1f, -80f, 0f)]
    public void A_volume_maps_to_minus_30_to_0_decibels_with_silence_at_0_and_reads_back(float volume, float decibels, float readBack)
    {
        using var fixture = new Fixture();

        AudioManager.SetVolume("Effects", volume);

        Assert.True(fixture.Mixer.GetFloat("Effects", out var db));
        Assert.Equal(decibels, db, 3);
        Assert.Equal(readBack, AudioManager.GetVolume("Effects"), 4);
    }

    [Fact]
    public void Reading_a_parameter_the_mixer_lacks_is_logged_and_gives_full_volume()
    {
        using var fixture = new Fixture();
        using var log = Debug.Capture();

        // The fallback is full volume rather than silence, and the logged error is what tells a
        // missing parameter from a real 1.
        Assert.Equal(1f, AudioManager.GetAudioMixerVolume("Voices"));
        Assert.True(log.Contains(LogType.Error, "Cannot getFloat audio mixer group with name: Voices"));
    }

    [Fact]
    public void Play_routes_the_clip_through_its_groups_mixer_group_on_a_named_pooled_source()
    {
        using var fixture = new Fixture();

        var controller = Asset("Beep", 0.25f).Play();

        Assert.NotNull(controller);
        Assert.Equal("[ASC] Beep", controller!.gameObject.name);
        Assert.Same(fixture.Group, controller.OutputAudioMixerGroup);
        Assert.Equal(AudioSourceController.State.Playing, controller.state);
        Assert.True(controller.AudioSource.isPlaying);
        Assert.Equal(0.25f, controller.AudioClipLength);
    }

    /// <summary>
    /// The idle list is ordered by when sounds end: the 0.1 s clip goes in first and the 0.2 s clip
    /// after it. The pool hands out from the end of the list, so the next play gets the longer
    /// clip's controller and leaves the shorter one's idle.
    /// </summary>
    [Fact]
    public void Sounds_that_end_go_back_to_the_pool_and_the_last_to_end_is_reused_first()
    {
        using var fixture = new Fixture();
        var shorter = Asset("Short", 0.1f).Play()!;
        var longer = Asset("Long", 0.2f).Play()!;
        Assert.NotSame(shorter, longer);

        fixture.AdvanceSeconds(0.5f);

        Assert.Equal([shorter, longer], AudioSourceControllerPool.IdleControllers);
        Assert.False(shorter.InUse);
        Assert.False(longer.gameObject.activeSelf);
        var next = Asset("Next", 0.1f).Play();
        Assert.Same(longer, next);
        Assert.True(next!.gameObject.activeSelf);
        Assert.Equal([shorter], AudioSourceControllerPool.IdleControllers);
    }

    [Fact]
    public void Play_on_a_playing_controller_goes_on_and_PlayFromStart_restarts()
    {
        using var fixture = new Fixture();
        var controller = Asset("Beep", 1f).Play()!;
        fixture.AdvanceSeconds(0.5f);

        // Play on a controller that is already playing must not rewind: the position stays at 0.5
        // s, where PlayFromStart goes back to 0.
        controller.Play();
        Assert.Equal(0.5f, controller.AudioSource.time, 2);

        controller.PlayFromStart();
        Assert.Equal(0f, controller.AudioSource.time);
        Assert.True(controller.AudioSource.isPlaying);
    }

    [Fact]
    public void A_paused_controller_keeps_its_source_until_it_is_resumed_and_ends()
    {
        using var fixture = new Fixture();
        var controller = Asset("Beep", 0.25f).Play()!;

        controller.Pause();
        // Four times the clip's length, so a pause that let the clip run on, or that counted as an
        // end, would have returned the controller to the pool by now.
        fixture.AdvanceSeconds(1f);
        Assert.Equal(AudioSourceController.State.Pausing, controller.state);
        Assert.Empty(AudioSourceControllerPool.IdleControllers);

        controller.UnPause();
        Assert.Equal(AudioSourceController.State.Playing, controller.state);
        fixture.AdvanceSeconds(0.5f);
        Assert.Equal(AudioSourceController.State.Stop, controller.state);
        Assert.Equal([controller], AudioSourceControllerPool.IdleControllers);
    }

    [Fact]
    public void The_trim_every_ten_real_seconds_destroys_the_idle_sources_beyond_twenty_nearest_the_end()
    {
        using var fixture = new Fixture();
        // ToList makes the sounds play once, here and in order. A lazy query would play new ones
        // at each later enumeration.
        var controllers = Enumerable.Range(0, 25).Select(i => Asset("Beep" + i, 0.1f).Play()!).ToList();
        foreach (var controller in controllers)
            controller.Stop();
        Assert.Equal(25, AudioSourceControllerPool.IdleControllers.Count);

        // Ten seconds bring the trim due, and the extra step gives the removal a frame to take
        // effect. Of the 25 idle controllers the first 20 stay, in order, and the last 5 go.
        fixture.AdvanceSeconds(10f);
        fixture.Step();

        Assert.Equal(controllers.Take(20), AudioSourceControllerPool.IdleControllers);
        // The controller references are not null here; the engine object's conversion to bool is
        // what reports a destroyed object as false.
        Assert.All(controllers.Skip(20), c => Assert.False(c));
    }

    [Fact]
    public void PlayOnAudioSource_plays_the_asset_from_the_start_on_the_callers_source()
    {
        using var fixture = new Fixture();
        var own = new GameObject("Own").AddComponent<AudioSource>();
        var asset = Asset("Beep", 1f);

        asset.PlayOnAudioSource(own);

        Assert.Same(asset.AudioClip, own.clip);
        Assert.Same(fixture.Group, own.outputAudioMixerGroup);
        Assert.True(own.isPlaying);
        // The caller's source does the playing, so no pooled controller is left idle by this
        // route.
        Assert.Empty(AudioSourceControllerPool.IdleControllers);
    }

    [Fact]
    public void An_empty_asset_or_clip_plays_nothing_and_is_logged()
    {
        using var fixture = new Fixture();
        using var log = Debug.Capture();
        // An asset that never had SetAudioClip called, which tells the missing clip apart from the
        // missing asset in the two calls below.
        var noClip = ScriptableObject.CreateInstance<AudioAsset>();

        Assert.Null(AudioManager.Play(null));
        Assert.Null(noClip.Play());

        Assert.True(log.Contains(LogType.Error, "Cannot play because audio asset is empty!"));
        Assert.True(log.Contains(LogType.Error, "Cannot play because audio clip is empty!"));
        Assert.Equal(0f, noClip.Length);
    }

    [Fact]
    public void A_group_missing_from_the_database_is_logged_and_the_sound_plays_without_a_mixer_group()
    {
        using var fixture = new Fixture();
        using var log = Debug.Capture();

        // Id 9 is not in the fixture's database, which holds only id 3. The failed lookup costs
        // the sound its routing, not its playback.
        var controller = Asset("Beep", 0.25f, groupId: 9).Play();

        Assert.True(log.Contains(LogType.Error, "Cannot find audio group with id: 9"));
        Assert.Null(controller!.OutputAudioMixerGroup);
        Assert.True(controller.AudioSource.isPlaying);
    }

    [Fact]
    public void Without_a_manager_nothing_plays_and_the_call_is_logged()
    {
        using var sound = SoundHost.Start(withManager: false);
        using var log = Debug.Capture();

        Assert.Null(Asset("Beep", 0.25f).Play());
        AudioManager.SetVolume("Effects", 0.5f);
        // The 0.5 set just before has nowhere to be kept without a manager, so the read gives the
        // full-volume default of 1.
        Assert.Equal(1f, AudioManager.GetVolume("Effects"));

        Assert.True(log.Contains(LogType.Error, "No AudioManager in the scene"));
    }
}
