/*
 * Checks the sample data of the game's sounds rather than their playback: loudness, length, clean
 * ends and loop flags. Names lists database and sound pairs, and the two theories look them up
 * through SoundPlayer and read the clips into float arrays. A headless engine host is alive around
 * each case, because xUnit creates and disposes the class once per case.
 */
using Engine;

namespace Game.Tests.Sound;

public sealed class GameSoundsTests : IDisposable
{
    readonly EngineHost host = EngineHost.CreateHeadless(GameHost.Options);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A sound is covered by the theories only if it is listed here, so a new one has to be added
    /// by hand.
    /// </summary>
    public static TheoryData<string, string> Names()
    {
        var names = new TheoryData<string, string>();
        foreach (var sound in new[] { "Click", "Open", "Close", "Coin", "CoinCollect", "Key", "ChestOpen" })
            names.Add("UI", sound);
        foreach (var sound in new[] { "Jump", "Hit", "Slash", "Shoot", "Spawn", "Die", "Merge", "Win", "Lose", "Explosion", "Countdown", "StartMerge", "StartFight", "Running" })
            names.Add("SFX", sound);
        foreach (var sound in new[] { "Menu", "Run", "Battle" })
            names.Add("Music", sound);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_audible_and_does_not_clip(string database, string sound)
    {
        var group = SoundPlayer.FindSound(database, sound);

        Assert.NotNull(group);
        Assert.NotEmpty(group.clips);
        foreach (var clip in group.clips)
        {
            // A clip counts its samples per channel, so the buffer for the interleaved data needs
            // samples times channels.
            var samples = new float[clip.samples * clip.channels];
            clip.GetData(samples, 0);
            Assert.All(samples, s => Assert.True(float.IsFinite(s)));
            var peak = samples.Max(MathF.Abs);
            var rms = MathF.Sqrt(samples.Average(s => s * s));
            // The peak must stay below the full scale of 1, while the rms check catches a clip
            // with one loud spike and near silence elsewhere.
            Assert.InRange(peak, 0.3f, 0.9f);
            Assert.True(rms > 0.02f, $"{clip.name} is nearly silent (rms {rms})");
            Assert.InRange(clip.length, 0.05f, database == "Music" ? 30f : 2.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void One_shots_fade_out_and_loops_join_without_a_click(string database, string sound)
    {
        var group = SoundPlayer.FindSound(database, sound)!;
        foreach (var clip in group.clips)
        {
            var samples = new float[clip.samples];
            clip.GetData(samples, 0);
            if (group.loop)
            {
                // When a loop wraps, the last sample is followed by the first, so a large step
                // between them would be heard as a click.
                Assert.InRange(MathF.Abs(samples[^1] - samples[0]), 0f, 0.1f);
                // The 8 s minimum binds music only; a looping effect such as Running passes at any
                // length.
                Assert.True(clip.length > 8f || database != "Music");
            }
            else
            {
                // A one-shot is followed by silence, so it has to end close to 0.
                Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.02f);
            }
        }
    }

    [Fact]
    public void Music_loops_and_effects_do_not()
    {
        Assert.All(SoundPlayer.FindDatabase("Music")!.sounds, g => Assert.True(g.loop));
        Assert.All(SoundPlayer.FindDatabase("UI")!.sounds, g => Assert.False(g.loop));
        Assert.Equal(["Running"], SoundPlayer.FindDatabase("SFX")!.sounds.Where(g => g.loop).Select(g => g.name));
    }
}
