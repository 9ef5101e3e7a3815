/*
 * Checks how SoundManager fades, switches, pauses and stops background music. A test starts a
 * SoundHost, calls the static SoundManager methods, advances the host's clock and reads the volume
 * of the AudioSource behind the returned handle. SoundHost.Manager exposes the shared state:
 * bgMusicPlaying is the current music, CurrentFadeType is its running fade, and StoppingMusicCount
 * counts old music still fading out. Fades are linear, so expected volumes are fractions of
 * MusicVolume. Many tests start with a fade of 0 s, which puts the music at full volume at once
 * and leaves only the later fade to measure.
 */
using Engine;
using Tavric.SceneTransitionerSystem;
using Tavric.SoundSystem;
using Tavric.SoundSystem.Template;

namespace Game.Tests.Sound;

/// <summary>Background music: fade timing on the real clock, switching and restarting, pause, resume and stop.</summary>
public sealed class BackgroundMusicTests
{
    static readonly SoundData Menu = new("Music", "Menu");
    static readonly SoundData Battle = new("Music", "Battle");

    // The stock music plays at 0.8 of full volume.
    const float MusicVolume = 0.8f;

    /// <summary>
    /// Half of the 2 s fade gives half of 0.8, so 0.4, compared to two decimals. At the end the
    /// volume has to be exactly 0.8, and the fade type falls back to None.
    /// </summary>
    [Fact]
    public void Music_fades_in_from_silence_to_its_volume_over_the_duration_and_loops()
    {
        using var sound = SoundHost.Start();

        var controller = SoundManager.FadePlayBackgroundMusic(Menu, 2f);

        var source = Assert.IsType<AudioSource>(controller.AudioSource);
        Assert.Same(source, SoundHost.Manager.bgMusicPlaying);
        Assert.True(source.loop);
        Assert.Equal(0f, source.volume);
        Assert.Equal(FadeVolumeType.Play, SoundHost.Manager.CurrentFadeType);
        sound.AdvanceSeconds(1f);
        Assert.Equal(MusicVolume / 2, source.volume, 2);
        sound.AdvanceSeconds(1f);
        Assert.Equal(MusicVolume, source.volume);
        Assert.Equal(FadeVolumeType.None, SoundHost.Manager.CurrentFadeType);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void The_default_fade_lasts_the_managers_default_duration()
    {
        using var sound = SoundHost.Start();
        // Set before the play call that omits a duration, so that call picks up 0.5 s and is
        // halfway after 0.25 s.
        SoundHost.Manager.fadeDurationDefault = 0.5f;

        var source = SoundManager.FadePlayBackgroundMusic(Menu).AudioSource!;
        sound.AdvanceSeconds(0.25f);
        Assert.Equal(MusicVolume / 2, source.volume, 2);
        sound.AdvanceSeconds(0.25f);
        Assert.Equal(MusicVolume, source.volume);
    }

    [Fact]
    public void Music_fades_on_the_real_clock_while_the_game_is_paused()
    {
        using var sound = SoundHost.Start();
        // With scaled time stopped, a fade that ran on game time would stay at volume 0.
        Time.timeScale = 0f;

        var source = SoundManager.FadePlayBackgroundMusic(Menu, 1f).AudioSource!;
        sound.AdvanceSeconds(1f);

        Assert.Equal(MusicVolume, source.volume);
    }

    /// <summary>
    /// The second case asks for the music that is already playing. It is not treated as a no-op: a
    /// second source starts from time 0 and crosses with the first.
    /// </summary>
    [Theory]
    [InlineData("Battle")]
    [InlineData("Menu")]
    public void New_music_fades_in_while_the_old_fades_out_over_the_same_time_even_when_it_is_the_same(string next)
    {
        using var sound = SoundHost.Start();
        var old = SoundManager.FadePlayBackgroundMusic(Menu, 1f).AudioSource!;
        // Longer than the 1 s fade-in, so the old music is at its full 0.8 when the switch begins.
        sound.AdvanceSeconds(2f);

        var fresh = SoundManager.FadePlayBackgroundMusic(new SoundData("Music", next), 1f).AudioSource!;

        Assert.NotSame(old, fresh);
        Assert.Same(fresh, SoundHost.Manager.bgMusicPlaying);
        Assert.Equal(0f, fresh.time);
        sound.AdvanceSeconds(0.5f);
        // The duration given for the new music also drives the old one's fade-out, so both stand
        // at 0.4 at the halfway point.
        Assert.Equal(MusicVolume / 2, old.volume, 2);
        Assert.Equal(MusicVolume / 2, fresh.volume, 2);
        Assert.Equal(1, SoundHost.Manager.StoppingMusicCount);
        sound.AdvanceSeconds(0.5f);
        Assert.False(old.isPlaying);
        Assert.Equal(MusicVolume, fresh.volume);
        Assert.Equal(0, SoundHost.Manager.StoppingMusicCount);
    }

    [Fact]
    public void Stopping_fades_the_music_out_and_leaves_none_playing()
    {
        using var sound = SoundHost.Start();
        var controller = SoundManager.FadePlayBackgroundMusic(Menu, 0f);
        var source = controller.AudioSource!;

        SoundManager.FadeStopBackgroundMusic(1f);

        // The manager lets go of the music as soon as the stop is asked for, while the source
        // itself stays audible until its fade ends. Code that needs the fading source must keep
        // its own reference.
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
        sound.AdvanceSeconds(0.5f);
        Assert.Equal(MusicVolume / 2, source.volume, 2);
        Assert.True(source.isPlaying);
        sound.AdvanceSeconds(0.5f);
        Assert.False(source.isPlaying);
        // The handle is checked one frame after the source stops, and by then it no longer gives a
        // source.
        sound.Step();
        Assert.Null(controller.AudioSource);
    }

    /// <summary>
    /// No music is a valid state for these calls, unlike a missing manager: they must leave the log
    /// empty.
    /// </summary>
    [Fact]
    public void Stop_pause_and_resume_with_no_music_do_nothing()
    {
        using var sound = SoundHost.Start();
        using var log = Debug.Capture();

        SoundManager.FadeStopBackgroundMusic();
        SoundManager.FadePauseBackgroundMusic();
        SoundManager.FadeResumeBackgroundMusic();
        SoundManager.FadeStopAllBackgroundMusic();
        sound.Step();

        Assert.Empty(log.Entries);
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
    }

    /// <summary>
    /// After 1 s of its 3 s fade the first music is at about 0.53 with 2 s to go. Stopping all over
    /// 1 s is sooner, so it now falls from 0.53 to 0 in that second and is at about 0.27 halfway.
    /// The second music starts from 0.8 and is at 0.4 at the same moment.
    /// </summary>
    [Fact]
    public void Stopping_all_hurries_an_earlier_fade_out_that_would_end_later()
    {
        using var sound = SoundHost.Start();
        var first = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        SoundManager.FadeStopBackgroundMusic(3f);
        sound.AdvanceSeconds(1f);
        var second = SoundManager.FadePlayBackgroundMusic(Battle, 0f).AudioSource!;
        // Read before the stop-all call, because the hurried fade starts from the volume reached
        // so far and not from the full 0.8.
        var firstVolume = first.volume;

        SoundManager.FadeStopAllBackgroundMusic(1f);
        sound.AdvanceSeconds(0.5f);

        Assert.Equal(firstVolume / 2, first.volume, 2);
        Assert.Equal(MusicVolume / 2, second.volume, 2);
        sound.AdvanceSeconds(0.5f);
        Assert.False(first.isPlaying);
        Assert.False(second.isPlaying);
        Assert.Equal(0, SoundHost.Manager.StoppingMusicCount);
    }

    /// <summary>
    /// The running fade has 1 s left and the new request asks for 3 s, so the earlier end wins.
    /// Taking over the longer time would leave the first music still playing at the check.
    /// </summary>
    [Fact]
    public void A_fade_out_that_ends_sooner_keeps_its_own_pace_when_all_are_stopped()
    {
        using var sound = SoundHost.Start();
        var first = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        SoundManager.FadeStopBackgroundMusic(1f);

        SoundManager.FadeStopAllBackgroundMusic(3f);
        sound.AdvanceSeconds(1f);

        Assert.False(first.isPlaying);
    }

    [Fact]
    public void Pausing_fades_down_and_pauses_and_resuming_fades_back_up_where_it_was()
    {
        using var sound = SoundHost.Start();
        var source = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        sound.AdvanceSeconds(1f);

        SoundManager.FadePauseBackgroundMusic(1f);
        Assert.Equal(FadeVolumeType.Pause, SoundHost.Manager.CurrentFadeType);
        sound.AdvanceSeconds(1f);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.volume);
        Assert.Equal(FadeVolumeType.None, SoundHost.Manager.CurrentFadeType);
        // The position is kept to show that a paused source stands still for a second and later
        // goes on from there, rather than starting again.
        var position = source.time;
        sound.AdvanceSeconds(1f);
        Assert.Equal(position, source.time);

        SoundManager.FadeResumeBackgroundMusic(1f);
        Assert.True(source.isPlaying);
        Assert.Same(source, SoundHost.Manager.bgMusicPlaying);
        sound.AdvanceSeconds(1f);
        Assert.Equal(MusicVolume, source.volume);
        Assert.True(source.time > position);
    }

    /// <summary>
    /// One second into a 2 s pause the volume is 0.4. Another 2 s pause is ignored, so 0.5 s later
    /// it is 0.2; a restart from 0.4 would have given 0.3. The 0.25 s pause does take over and
    /// starts from the current 0.2, so half of it leaves 0.1, and the source is paused when it
    /// ends.
    /// </summary>
    [Fact]
    public void A_second_pause_no_longer_than_the_running_one_changes_nothing_and_a_shorter_one_restarts_it()
    {
        using var sound = SoundHost.Start();
        var source = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        SoundManager.FadePauseBackgroundMusic(2f);
        sound.AdvanceSeconds(1f);
        Assert.Equal(MusicVolume / 2, source.volume, 2);

        SoundManager.FadePauseBackgroundMusic(2f);
        sound.AdvanceSeconds(0.5f);
        Assert.Equal(MusicVolume / 4, source.volume, 2);

        SoundManager.FadePauseBackgroundMusic(0.25f);
        sound.AdvanceSeconds(0.125f);
        Assert.Equal(MusicVolume / 8, source.volume, 2);
        sound.AdvanceSeconds(0.125f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Resuming_during_a_pause_fade_turns_it_back_up_without_pausing()
    {
        using var sound = SoundHost.Start();
        var source = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        SoundManager.FadePauseBackgroundMusic(2f);
        sound.AdvanceSeconds(1f);

        SoundManager.FadeResumeBackgroundMusic(1f);
        // Runs past the moment when the 2 s pause would have ended, so a pause fade that had not
        // been cancelled would show up as a stopped source.
        sound.AdvanceSeconds(2f);

        Assert.True(source.isPlaying);
        Assert.Equal(MusicVolume, source.volume);
    }

    /// <summary>
    /// The overload with a delay returns a token rather than a handle, since the music does not
    /// exist yet. Until the delay is over the token is unfinished and bgMusicPlaying stays null;
    /// afterwards its result holds the music's handle.
    /// </summary>
    [Fact]
    public void A_delayed_play_finishes_its_token_after_the_delay_in_real_seconds_while_time_is_stopped()
    {
        using var sound = SoundHost.Start();
        Time.timeScale = 0f;

        var token = SoundManager.FadePlayBackgroundMusic(Menu, 1f, 0.5f);

        Assert.False(token.IsFinished);
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
        sound.AdvanceSeconds(0.5f);
        sound.Step();
        Assert.True(token.HasResulted);
        Assert.Same(SoundHost.Manager.bgMusicPlaying, token.Result.AudioSource);
        Assert.NotNull(token.Result.AudioSource);
    }

    /// <summary>
    /// A delay of 0 plays within the call itself, so the result can be read at once without
    /// advancing a frame.
    /// </summary>
    [Fact]
    public void A_play_with_no_delay_returns_a_finished_token()
    {
        using var sound = SoundHost.Start();

        var token = SoundManager.FadePlayBackgroundMusic(Menu, 1f, 0f);

        Assert.True(token.HasResulted);
        Assert.Same(SoundHost.Manager.bgMusicPlaying, token.Result.AudioSource);
    }

    [Fact]
    public void Delayed_stops_wait_their_delay_in_real_seconds()
    {
        using var sound = SoundHost.Start();
        var source = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        Time.timeScale = 0f;

        // With a fade of 0 s only the delay is measured: the music still plays at 0.25 s and has
        // stopped by 0.75 s.
        SoundManager.FadeStopBackgroundMusic(0f, 0.5f);
        sound.AdvanceSeconds(0.25f);
        Assert.True(source.isPlaying);
        sound.AdvanceSeconds(0.5f);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// The switch goes ahead although the new sound is not found: the old music is released and
    /// fades out over the 0.5 s asked for, and the caller gets a handle without a source. A wrong
    /// name therefore ends in silence, not in the old music playing on.
    /// </summary>
    [Fact]
    public void Missing_music_is_logged_and_the_old_music_still_fades_out()
    {
        using var sound = SoundHost.Start();
        var old = SoundManager.FadePlayBackgroundMusic(Menu, 0f).AudioSource!;
        using var log = Debug.Capture();

        var controller = SoundManager.FadePlayBackgroundMusic(new SoundData("Music", "NoSuchSong"), 0.5f);

        Assert.Null(controller.AudioSource);
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
        Assert.True(log.Contains(LogType.Error, "No sound named 'NoSuchSong' in the sound database 'Music'"));
        sound.AdvanceSeconds(0.5f);
        Assert.False(old.isPlaying);
    }

    [Fact]
    public void Without_a_manager_music_calls_are_logged_and_return_an_empty_handle()
    {
        using var sound = SoundHost.Start(withManager: false);
        using var log = Debug.Capture();

        var controller = SoundManager.FadePlayBackgroundMusic(Menu);
        SoundManager.FadeStopBackgroundMusic();
        // The empty handle is a real object, so a caller may call Stop on it without checking for
        // a manager first.
        controller.Stop();

        Assert.Null(controller.AudioSource);
        Assert.True(log.Contains(LogType.Error, "No SoundManager"));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        using var sound = SoundHost.Start();
        var first = SoundHost.Manager;

        var second = new GameObject("Another").AddComponent<SoundManager>();
        // The surplus manager is looked at after a frame has run. The reference is still not null
        // then; the engine object's conversion to bool gives false because it was destroyed.
        sound.Step();

        Assert.Same(first, SoundManager.Instance);
        Assert.False(second);
    }

    /// <summary>
    /// The play template uses up its event the first time: a second transition end leaves the same
    /// source in place, where another play would have created a new one. The stop template has a
    /// fade of 0 s, so the source is already silent when FireLoadStart returns.
    /// </summary>
    [Fact]
    public void The_scene_templates_act_on_the_first_transition_after_they_are_made_only()
    {
        using var sound = SoundHost.Start();
        var go = new GameObject("Music");
        go.AddComponent<FadePlayBGMusicWhenSceneTransitionEnd>().soundData = Menu;
        go.AddComponent<FadeStopBGMusicWhenSceneLoadStart>().fadeDuration = 0f;

        EventStaticOnce.FireTransitionEnd("SandBox");
        var source = SoundHost.Manager.bgMusicPlaying;
        Assert.NotNull(source);
        EventStaticOnce.FireTransitionEnd("SandBox");
        Assert.Same(source, SoundHost.Manager.bgMusicPlaying);

        EventStaticOnce.FireLoadStart("Other");
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
        Assert.False(source!.isPlaying);
    }

    [Fact]
    public void A_template_whose_event_comes_without_a_manager_only_logs()
    {
        using var sound = SoundHost.Start(withManager: false);
        var go = new GameObject("Music");
        go.AddComponent<FadePlayBGMusicWhenSceneTransitionEnd>().soundData = Menu;
        go.AddComponent<FadeStopBGMusicWhenSceneLoadStart>();
        using var log = Debug.Capture();

        EventStaticOnce.FireTransitionEnd("SandBox");
        EventStaticOnce.FireLoadStart("Other");

        // The expected texts are Vietnamese and say that the template does not work because the
        // named class has no Instance yet. They must match the logged strings exactly, and they
        // are logged as Info, so the error count stays 0.
        Assert.True(log.Contains(LogType.Info, "Không hoạt động vì SoundManager chưa có Instance"));
        Assert.True(log.Contains(LogType.Info, "Không hoạt động vì BackgroundMusicController chưa có Instance"));
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void The_demo_keys_play_pause_resume_and_stop_the_music()
    {
        using var sound = SoundHost.Start();
        // A zero default fade, set before any key is pressed, lets the play, resume and stop keys
        // be checked after a single frame.
        SoundHost.Manager.fadeDurationDefault = 0f;
        new GameObject("Demo").AddComponent<SoundManagerDemo>();

        sound.Host.Input.PressKey(KeyCode.Alpha1);
        sound.Step();
        var source = SoundHost.Manager.bgMusicPlaying;
        Assert.True(source?.isPlaying);
        sound.Host.Input.PressKey(KeyCode.Alpha3);
        // The pause is given 3.5 s before the check, where the other keys get one frame.
        sound.AdvanceSeconds(3.5f);
        Assert.False(source!.isPlaying);
        sound.Host.Input.PressKey(KeyCode.Alpha4);
        sound.Step();
        Assert.True(source.isPlaying);
        sound.Host.Input.PressKey(KeyCode.Alpha2);
        sound.Step();
        Assert.Null(SoundHost.Manager.bgMusicPlaying);
    }
}
