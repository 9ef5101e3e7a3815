using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CharacterSystem;
using DataSystem;
using Engine;
using Game;
using Game.Tests.Boot;
using Game.Tests.Level;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;

namespace Bench;

/// <summary>
/// The careful autoplay on one headless host of the game with its authored maps. The soak plays 50
/// levels and, every 10, prints the live heap after a full collection, the resident memory, the
/// scene's objects and the mean, p99 and worst frame of those levels; the whole-level run prints
/// each of the first levels' median and worst frame (the run, the road's end, merging, the fight and
/// the level-end screen). Map loads are left out of the frames. Any number of levels, without the
/// harness: <c>dotnet run -c Release --project bench -- soak 150</c> or <c>-- levels 6</c>. (The
/// autoplay's touches reach the headless host only: a window reads the real pointer.)
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AutoplayBenchmarks
{
    [Benchmark]
    public void Soak() => AutoplaySessions.Soak(50, Console.Out);

    [Benchmark]
    public void WholeLevels() => AutoplaySessions.WholeLevels(4, Console.Out);
}

internal static class AutoplaySessions
{
    const string SceneName = "Autoplay Scene";
    const int SampleEvery = 10;

    public static void Soak(int levels, TextWriter output)
    {
        using var game = Start(out var hands, out var frames);
        output.WriteLine(SoakSample.Take(game.Host, 0, frames));
        for (var played = 1; played <= levels; played++)
        {
            hands.PlayThrough();
            game.Host.RunUntil(static () => LevelController.Instance!.player!.GetComponentInChildren<CharacterManager>()!.IsReady, 2000);
            if (played % SampleEvery == 0 || played == 5)
                output.WriteLine(SoakSample.Take(game.Host, played, frames) + " (saved level " + LevelDI.GetCurrentLevel() + ")");
        }
    }

    /// <summary>A player's weeks: a relaunch every ten levels, days passing; per launch the data folder, the log's problems and what the relaunch lost.</summary>
    public static void Relaunches(int levels, TextWriter output)
    {
        Debug.ConsoleEnabled = false;
        using var session = LongSession.Start();
        output.WriteLine(SessionRow.Header);
        foreach (var row in session.Run(levels))
            output.WriteLine(row);
        output.WriteLine("Lost at relaunches: " + session.Lost.Count);
        foreach (var lost in session.Lost)
            output.WriteLine("  " + lost);
        output.WriteLine("Errors and warnings, by message:");
        foreach (var (type, message, count) in session.Problems())
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {type} x{count}: {message}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Launches {session.Launches}, free spins {session.FreeSpins}"));
    }

    public static void WholeLevels(int levels, TextWriter output)
    {
        using var game = Start(out var hands, out var frames);
        for (var played = 1; played <= levels; played++)
        {
            var level = LevelDI.GetCurrentLevel();
            var outcome = hands.PlayThrough();
            var count = frames.Count;
            var (_, _, worst) = SoakSample.FrameFigures(frames);
            var median = count == 0 ? 0d : frames[count / 2];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} ({outcome}): {count} frames, median {median:F2} ms, worst {worst:F2} ms"));
            frames.Clear();
        }
    }

    // As the tests boot it: the same random numbers every time, and no ad cards to wait on.
    static BenchGame Start(out Autoplay hands, out List<double> frames)
    {
        GameRandom.InitState(11);
        var game = BenchGame.Boot(SceneName, false, () => SandBoxScene.Build(true), GameHost.Options with { FrameDelta = 1f / 50f, Width = 1080, Height = 1920 });
        AdsManager.Instance?.GetComponentInChildren<FakeAdsService>()?.SetTestMode(FakeAdsService.TestMode.Off);
        frames = new List<double>();
        hands = new Autoplay(game.Host) { FrameTimes = frames };
        return game;
    }
}
