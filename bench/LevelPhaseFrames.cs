using System.Globalization;
using System.Runtime.InteropServices;
using BattleBoardSystem;
using CharacterSystem;
using Game.Tests.Level;
using LevelSystem;
using UI;

namespace Bench;

/// <summary>
/// The frames of whole levels sorted by what the level was doing: waiting for the tap, the run, the road's
/// end (the walk onto the board), merging, the fight and the level-end screen; map loads are counted apart.
/// Beside each frame's wall time it keeps the main thread's processor time, the game's own work: in a
/// window on a software rasteriser the rest of a frame is drawing, done by the rasteriser's threads, and
/// waiting for a processor when the machine is busy. Each frame over <see cref="SpikeMs"/> is kept with its
/// level, its phase and what could be seen of it: a change of phase, collections and allocation, processor
/// time, the crowd growing or shrinking.
/// </summary>
internal sealed class LevelPhaseFrames : IFrameWatch, IDisposable
{
    public const double SpikeMs = 50d;

    // A compile this long on the game's thread is named in the level's figures.
    const double NamedCompileMs = 2d;

    // The processor-time clocks of clock_gettime: the whole process, and the calling thread.
    const int ProcessClock = 2;
    const int ThreadClock = 3;
    const int Load = -1;

    static readonly string[] Names = ["level start", "run", "road end", "merging", "fight", "level end"];

    readonly Frames[] level = Frames.PerPhase(Names.Length);
    readonly Frames[] session = Frames.PerPhase(Names.Length);
    readonly Frames loads = new();
    readonly List<string> spikes = new();
    readonly MainThreadCompiles compiles = new();
    readonly List<(DateTime From, DateTime To)> playFrames = new();
    DateTime levelStart = DateTime.UtcNow;
    DateTime frameStart;
    int playSpikes;
    int ownSpikes;
    int phase = Load;
    bool merging;
    int levelNumber;
    int crowd;
    int gen0;
    int gen1;
    int gen2;
    TimeSpan paused;
    double mainCpu;
    double allCpu;
    long allocated;

    /// <summary>Starts counting the frames of <paramref name="number"/>.</summary>
    public void BeginLevel(int number) => levelNumber = number;

    public void Before()
    {
        crowd = CrowdCount();
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        paused = GC.GetTotalPauseDuration();
        mainCpu = CpuMs(ThreadClock);
        allCpu = CpuMs(ProcessClock);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        frameStart = DateTime.UtcNow;
    }

    public void After(double ms, bool loading)
    {
        var main = CpuMs(ThreadClock) - mainCpu;
        var now = loading ? Load : PhaseNow();
        (loading ? loads : level[now]).Add(ms, main);
        if (!loading)
            playFrames.Add((frameStart, DateTime.UtcNow));
        if (ms > SpikeMs)
            spikes.Add(Spike(ms, main, now));
        phase = now;
    }

    /// <summary>Writes the level's figures per phase and its spikes, and keeps its frames for the session's.</summary>
    public void EndLevel(string outcome, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {levelNumber} ({outcome}): map load {loads.Count} frames, worst {loads.Worst:F1} ms (left out)"));
        for (var p = 0; p < Names.Length; p++)
        {
            output.WriteLine(level[p].Line(Names[p]));
            session[p].AddRange(level[p]);
            level[p].Clear();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {playSpikes} frames over {SpikeMs} ms outside the map load, {ownSpikes} of them the game's own work"));
        foreach (var spike in spikes)
            output.WriteLine("    " + spike);
        spikes.Clear();
        output.WriteLine(CompilesInPlay());
        playSpikes = ownSpikes = 0;
        loads.Clear();
    }

    /// <summary>Writes every level's frames together, per phase.</summary>
    public void EndSession(int levels, TextWriter output)
    {
        output.WriteLine("all " + levels + " levels:");
        var all = new Frames();
        for (var p = 0; p < Names.Length; p++)
        {
            output.WriteLine(session[p].Line(Names[p]));
            all.AddRange(session[p]);
        }

        output.WriteLine(all.Line("every phase"));
    }

    public void Dispose() => compiles.Dispose();

    // What the runtime compiled on the game's thread in the level's frames outside the map load.
    string CompilesInPlay()
    {
        var now = DateTime.UtcNow;
        var total = 0d;
        var count = 0;
        var named = new List<string>();
        foreach (var compile in compiles.Take(levelStart, now))
        {
            if (!InPlayFrame(compile.Ended))
                continue;
            total += compile.Ms;
            count++;
            if (compile.Ms >= NamedCompileMs)
                named.Add(string.Create(CultureInfo.InvariantCulture, $"{compile.Method} ({compile.Tier}) {compile.Ms:F1} ms"));
        }

        levelStart = now;
        playFrames.Clear();
        var line = string.Create(CultureInfo.InvariantCulture, $"  compiled on the game's thread outside the map load: {count} methods, {total:F1} ms");
        return named.Count == 0 ? line : line + $"; {NamedCompileMs} ms or more: " + string.Join(", ", named);
    }

    bool InPlayFrame(DateTime at)
    {
        int lo = 0, hi = playFrames.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (at < playFrames[mid].From)
                hi = mid - 1;
            else if (at >= playFrames[mid].To)
                lo = mid + 1;
            else
                return true;
        }

        return false;
    }

    string Spike(double ms, double main, int now)
    {
        var what = new List<string>();
        if (now != phase)
            what.Add("from " + NameOf(phase));
        var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        if (collections != (0, 0, 0))
        {
            var last = GC.GetGCMemoryInfo(GCKind.Any);
            what.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"collections gen0 {collections.Item1} gen1 {collections.Item2} gen2 {collections.Item3}, paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} ms (the last: gen{last.Generation}, {last.PromotedBytes / 1048576d:F1} MB kept of a {last.HeapSizeBytes / 1048576d:F0} MB heap{(last.Compacted ? ", compacted" : string.Empty)})"));
        }
        what.Add(string.Create(CultureInfo.InvariantCulture, $"allocated {(GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024d:F0} KB, main thread busy {main:F1} ms, all threads {CpuMs(ProcessClock) - allCpu:F1} ms"));
        var members = CrowdCount();
        if (members != crowd)
            what.Add("crowd " + crowd + " to " + members);
        // A frame whose main thread worked less than half of it spent the rest drawing or waiting for a processor.
        var own = main >= ms / 2;
        if (now != Load)
        {
            playSpikes++;
            ownSpikes += own ? 1 : 0;
        }

        var whose = own ? "the game's own work" : "mostly drawing or waiting";
        return string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms, level {levelNumber}, {NameOf(now)}, {whose}: {string.Join(", ", what)}");
    }

    static string NameOf(int phase) => phase == Load ? "map load" : Names[phase];

    static int CrowdCount() => LevelController.Instance?.player?.GetComponentInChildren<CharacterManager>()?.CharacterNumber ?? 0;

    // Merging begins when the board first takes touches; a merge or a buy that holds them for a moment is still merging.
    int PhaseNow()
    {
        var flow = LevelController.Instance!;
        merging = flow.gameState == GameState.Merge && (merging || MergeController.Instance is { enableCheckMergeInput: true });
        if (UIController.Instance?.LevelWinUI is { } end && (end.IsOpened || end.IsOpening || end.IsClosing))
            return 5;
        return flow.gameState switch
        {
            GameState.Run => 1,
            GameState.Merge => merging ? 3 : 2,
            GameState.Fight => 4,
            _ => 0,
        };
    }

    static double CpuMs(int clock)
    {
        clock_gettime(clock, out var time);
        return (time.Seconds * 1000d) + (time.Nanoseconds / 1e6);
    }

    [DllImport("libc")]
    static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Frames' wall times and main-thread times (milliseconds).</summary>
    sealed class Frames
    {
        readonly List<double> wall = new();
        readonly List<double> main = new();

        public int Count => wall.Count;

        public double Worst
        {
            get
            {
                var worst = 0d;
                foreach (var ms in wall)
                    worst = Math.Max(worst, ms);
                return worst;
            }
        }

        public static Frames[] PerPhase(int count)
        {
            var phases = new Frames[count];
            for (var p = 0; p < count; p++)
                phases[p] = new Frames();
            return phases;
        }

        public void Add(double ms, double mainMs)
        {
            wall.Add(ms);
            main.Add(mainMs);
        }

        public void AddRange(Frames other)
        {
            wall.AddRange(other.wall);
            main.AddRange(other.main);
        }

        public void Clear()
        {
            wall.Clear();
            main.Clear();
        }

        public string Line(string name)
        {
            if (Count == 0)
                return string.Create(CultureInfo.InvariantCulture, $"  {name,-12} no frames");
            var (median, p99, worst) = Figures(wall);
            var (mainMedian, mainP99, mainWorst) = Figures(main);
            return string.Create(
                CultureInfo.InvariantCulture,
                $"  {name,-12} {Count,6} frames, median {median,6:F2} ms, p99 {p99,6:F2} ms, worst {worst,6:F2} ms; main thread median {mainMedian,6:F2} ms, p99 {mainP99,6:F2} ms, worst {mainWorst,6:F2} ms");
        }

        static (double Median, double P99, double Worst) Figures(List<double> frames)
        {
            var sorted = new List<double>(frames);
            sorted.Sort();
            return (sorted[sorted.Count / 2], sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * 0.99))], sorted[^1]);
        }
    }
}
