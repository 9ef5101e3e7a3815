using BenchmarkDotNet.Running;

// "soak [levels]" plays a long session, "levels [levels]" a few whole levels, both headless; each
// prints its figures without the benchmark harness.
if (args is ["soak" or "levels", ..])
{
    var levels = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    if (args[0] == "soak")
        Bench.AutoplaySessions.Soak(levels > 0 ? levels : 150, Console.Out);
    else
        Bench.AutoplaySessions.WholeLevels(levels > 0 ? levels : 4, Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Bench.FrameBenchmarks).Assembly).Run(args);
