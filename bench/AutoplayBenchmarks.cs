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
/// The careful autoplay on one host of the game with its authored maps. The soak plays 50 levels
/// headless and, every 10, prints the live heap after a full collection, the resident memory, the
/// scene's objects and the mean, p99 and worst frame of those levels; the whole-level run prints
/// per level and per phase (waiting for the tap, the run, the road's end, merging, the fight and the
/// level-end screen) the frames, median, p99 and worst, and each frame over 50 ms (see
/// <see cref="LevelPhaseFrames"/>). Map loads are left out of the frames. Any number of levels, without
/// the harness: <c>dotnet run -c Release --project bench -- soak 150</c>, <c>-- levels 6</c>, or
/// <c>-- levels-window 12</c> in the game's window with the frame cap lifted.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class AutoplayBenchmarks
{
    [Benchmark]
    public void Soak() => AutoplaySessions.Soak(50, Console.Out);

    [Benchmark]
    public void WholeLevels() => AutoplaySessions.WholeLevels(4, false, Console.Out);
}

internal static class AutoplaySessions
{
    const string SceneName = "Autoplay Scene";
    const int SampleEvery = 10;

    public static void Soak(int levels, TextWriter output)
    {
        using var game = Start(false, out var hands);
        var frames = new List<double>();
        hands.FrameTimes = frames;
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

    public static void WholeLevels(int levels, bool window, TextWriter output)
    {
        // The game scene alone logs an error for every analytics event it sends without its manager: the
        // figures are printed alone, and no frame writes to the console.
        Debug.ConsoleEnabled = false;
        output.WriteLine("load average at the start: " + File.ReadAllText("/proc/loadavg").Trim());
        using var game = Start(window, out var hands);
        using var phases = new LevelPhaseFrames();
        hands.Watch = phases;
        for (var played = 1; played <= levels; played++)
        {
            phases.BeginLevel(LevelDI.GetCurrentLevel());
            var outcome = hands.PlayThrough();
            phases.EndLevel(outcome.ToString(), output);
        }

        phases.EndSession(levels, output);
        output.WriteLine("load average at the end: " + File.ReadAllText("/proc/loadavg").Trim());
    }

    // As the tests boot it: the same random numbers every time, and no ad cards to wait on. The window
    // opens at the game's own size, with the frame cap lifted.
    static BenchGame Start(bool window, out Autoplay hands)
    {
        GameRandom.InitState(11);
        var options = window ? GameHost.Options : GameHost.Options with { FrameDelta = 1f / 50f, Width = 1080, Height = 1920 };
        var game = BenchGame.Boot(SceneName, window, () => SandBoxScene.Build(true), options);
        AdsManager.Instance?.GetComponentInChildren<FakeAdsService>()?.SetTestMode(FakeAdsService.TestMode.Off);
        hands = new Autoplay(game.Host);
        return game;
    }
}
