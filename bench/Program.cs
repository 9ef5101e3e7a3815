using BenchmarkDotNet.Running;

// "soak [levels]" plays a long session on one host, "session [levels]" one with a relaunch every ten
// levels and days passing, "levels [levels]" a few whole levels headless and "levels-window [levels]"
// the same in the window; each prints its figures without the benchmark harness.
if (args is ["soak" or "session" or "levels" or "levels-window", ..])
{
    var levels = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    if (args[0] == "soak")
        Bench.AutoplaySessions.Soak(levels > 0 ? levels : 150, Console.Out);
    else if (args[0] == "session")
        Bench.AutoplaySessions.Relaunches(levels > 0 ? levels : 150, Console.Out);
    else
        Bench.AutoplaySessions.WholeLevels(levels > 0 ? levels : args[0] == "levels" ? 4 : 12, args[0] == "levels-window", Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
