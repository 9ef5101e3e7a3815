using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using DataSystem;
using Engine;
using Game;
using Game.Tests.Level;
using Tavric.AdsSystem.AdsServices.Fake;

namespace Bench;

/// <summary>
/// A long session on one headless host: the careful autoplay plays the authored maps level after
/// level, and every 10 levels the run prints the live heap after a full collection, the resident
/// memory, the scene's objects and the mean, p99 and worst frame of those levels. Any number of
/// levels: <c>dotnet run -c Release --project bench -- soak 150</c>.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SoakBenchmarks
{
    [Params(50)]
    public int Levels { get; set; }

    [Benchmark]
    public void Soak() => SoakRun.Play(Levels, Console.Out);
}

internal static class SoakRun
{
    const string SceneName = "Soak Scene";
    const int SampleEvery = 10;

    public static void Play(int levels, TextWriter output)
    {
        GameRandom.InitState(11);
        using var game = BenchGame.Boot(SceneName, false, () => SandBoxScene.Build(true), GameHost.Options with { FrameDelta = 1f / 50f, Width = 1080, Height = 1920 });
        Tavric.AdsSystem.AdsManager.Instance?.GetComponentInChildren<FakeAdsService>()?.SetTestMode(FakeAdsService.TestMode.Off);
        var frames = new List<double>();
        var hands = new Autoplay(game.Host) { FrameTimes = frames };
        output.WriteLine(SoakSample.Take(game.Host, 0, frames));
        for (var played = 1; played <= levels; played++)
        {
            hands.PlayThrough();
            game.Host.RunUntil(static () => LevelSystem.LevelController.Instance!.player!.GetComponentInChildren<CharacterSystem.CharacterManager>()!.IsReady, 2000);
            if (played % SampleEvery == 0 || played == 5)
                output.WriteLine(SoakSample.Take(game.Host, played, frames) + " (saved level " + LevelDI.GetCurrentLevel() + ")");
        }
    }
}

/// <summary>
/// Whole levels, headless: the careful autoplay plays the first authored maps through the run, the
/// road's end, merging, the fight and the level-end screen, and each level prints its median and
/// worst frame, map loads left out. (The autoplay's touches reach the headless host only: a window
/// reads the real pointer.)
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class WholeLevelBenchmarks
{
    [Params(4)]
    public int Levels { get; set; }

    [Benchmark]
    public void PlayLevels() => WholeLevels.Play(Levels, Console.Out);
}

internal static class WholeLevels
{
    const string SceneName = "Whole Level Scene";

    public static void Play(int levels, TextWriter output)
    {
        GameRandom.InitState(11);
        using var game = BenchGame.Boot(SceneName, false, () => SandBoxScene.Build(true), GameHost.Options with { FrameDelta = 1f / 50f, Width = 1080, Height = 1920 });
        Tavric.AdsSystem.AdsManager.Instance?.GetComponentInChildren<FakeAdsService>()?.SetTestMode(FakeAdsService.TestMode.Off);
        var frames = new List<double>();
        var hands = new Autoplay(game.Host) { FrameTimes = frames };
        for (var played = 1; played <= levels; played++)
        {
            var level = LevelDI.GetCurrentLevel();
            var outcome = hands.PlayThrough();
            var count = frames.Count;
            var (_, _, worst) = SoakSample.FrameFigures(frames);
            var median = count == 0 ? 0d : frames[count / 2];
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {level} ({outcome}): {count} frames, median {median:F2} ms, worst {worst:F2} ms"));
            frames.Clear();
        }
    }
}
