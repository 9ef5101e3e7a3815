using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Game.Tests.Level;

/// <summary>
/// What a long session weighs at one point: the live heap after a full collection, the resident
/// memory, the scene's objects, and the frames played since the last sample (map loads left out).
/// The soak test and the soak benchmark both take it.
/// </summary>
internal readonly record struct SoakSample(int Level, long LiveHeap, long Resident, int SceneObjects, double MeanFrame, double P99Frame, double WorstFrame)
{
    /// <summary>
    /// Collects everything it can first, then measures; <paramref name="frameTimes"/> (milliseconds) is read
    /// and emptied. Without a host the scene-object count is 0.
    /// </summary>
    public static SoakSample Take(EngineHost? host, int level, List<double> frameTimes)
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }

        var heap = GC.GetTotalMemory(true);
        using var process = Process.GetCurrentProcess();
        var (mean, p99, worst) = FrameFigures(frameTimes);
        frameTimes.Clear();
        return new SoakSample(level, heap, process.WorkingSet64, host?.World.Scenes.CountObjects() ?? 0, mean, p99, worst);
    }

    public override string ToString() => string.Format(
        CultureInfo.InvariantCulture,
        "level {0,4}: live heap {1,7:F1} MB, resident {2,7:F1} MB, scene objects {3,6}, frame mean {4,6:F2} ms, p99 {5,7:F2} ms, worst {6,8:F2} ms",
        Level,
        LiveHeap / 1048576.0,
        Resident / 1048576.0,
        SceneObjects,
        MeanFrame,
        P99Frame,
        WorstFrame);

    /// <summary>The mean, 99th-percentile and worst of the frame times (milliseconds); the list comes back sorted.</summary>
    public static (double Mean, double P99, double Worst) FrameFigures(List<double> frameTimes)
    {
        if (frameTimes.Count == 0)
            return (0d, 0d, 0d);
        frameTimes.Sort();
        var sum = 0d;
        foreach (var t in frameTimes)
            sum += t;
        var p99 = frameTimes[Math.Min(frameTimes.Count - 1, (int)(frameTimes.Count * 0.99))];
        return (sum / frameTimes.Count, p99, frameTimes[^1]);
    }
}
