using DataSystem;
using Xunit.Abstractions;

namespace Game.Tests.Level;

/// <summary>A long session on one host, and host after host in one process, stay as light as the start.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    const double Slack = 1.10;

    /// <summary>Levels 6 and 30 play the same map, with the pools filled for it: nothing may have piled up between them.</summary>
    [Fact]
    public void Thirty_levels_on_one_host_end_with_the_heap_and_the_scene_objects_of_the_sixth()
    {
        using var level = LevelHost.Start();
        var frames = new List<double>();
        var hands = new Autoplay(level.Host) { FrameTimes = frames };
        var samples = new Dictionary<int, SoakSample>();
        for (var played = 0; played < 40 && LevelDI.GetCurrentLevel() <= 30; played++)
        {
            hands.PlayThrough();
            Assert.True(level.Host.RunUntil(() => level.Crowd.IsReady, 2000), "the crowd's pools never filled");
            var saved = LevelDI.GetCurrentLevel();
            if (saved is 6 or 30 && !samples.ContainsKey(saved))
            {
                samples[saved] = SoakSample.Take(level.Host, saved, frames);
                output.WriteLine(samples[saved].ToString());
            }
        }

        Assert.True(samples.Count == 2, "levels 6 and 30 were not both reached");
        var (first, last) = (samples[6], samples[30]);
        Assert.True(last.SceneObjects <= first.SceneObjects * Slack, $"scene objects {first.SceneObjects} at level 6, {last.SceneObjects} at level 30");
        Assert.True(last.LiveHeap <= first.LiveHeap * Slack, $"live heap {first.LiveHeap} at level 6, {last.LiveHeap} at level 30");
    }

    [Fact]
    public void A_host_that_played_and_ended_leaves_nothing_for_the_next()
    {
        var heaps = new List<long>();
        for (var session = 0; session < 4; session++)
        {
            using (var level = LevelHost.Start())
            {
                var hands = new Autoplay(level.Host);
                hands.PlayThrough();
                hands.PlayThrough();
            }

            heaps.Add(SoakSample.Take(null, 0, []).LiveHeap);
            output.WriteLine("after host " + (session + 1) + ": " + (heaps[^1] / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " MB");
        }

        // The first host fills the class-wide caches (templates, meshes, sounds) that later ones share.
        Assert.True(heaps[^1] <= heaps[1] + (4L << 20), $"the heap grew from {heaps[1]} after the second host to {heaps[^1]} after the fourth");
    }
}
