/*
 * Checks that saved data survives the sudden death of the process writing it. Each round starts a
 * worker on the same data folder, kills it after a random delay, then opens the save here and
 * compares it with what the worker had printed as flushed. RunAndKill supplies the starting and
 * last flushed counts, and AssertNoLitter compares the files left on disk with the tree that was
 * loaded. The facade's statics are reset at the end of a round, before the next worker writes to
 * the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Debug = Engine.Debug;
using Facade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.SaveGame;

public sealed class CrashTests
{
    const int Kills = 30;

    [Fact]
    public void A_process_killed_at_random_moments_never_loses_a_flushed_value()
    {
        using var folder = new SaveFolder();
        var random = new Random(1234);
        var workerDll = Path.Combine(AppContext.BaseDirectory, "SaveCrashWorker.dll");
        var confirmedFlushes = 0;

        for (var kill = 0; kill < Kills; kill++)
        {
            // Delays run from 150 to 599 ms. The fixed seed repeats their sequence, though what
            // the worker is doing when it dies still varies.
            var (started, reported) = RunAndKill(workerDll, folder.Path, TimeSpan.FromMilliseconds(random.Next(150, 600)));
            if (reported > started)
                confirmedFlushes++;

            // Capturing starts before Login, so errors logged while the save is opened are caught
            // too.
            using var log = Debug.Capture();
            var db = Facade.Login();
            var crash = db["crash"];
            var count = crash["count"].GetInt(0);
            Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
            // A higher count is fine: the kill can fall after a flush but before its line is
            // printed.
            Assert.True(count >= reported, $"kill {kill}: count {count} on disk, {reported} reported flushed");
            for (var slot = 0; slot < CrashLayout.Slots; slot++)
            {
                // The latest count up to reported that belongs to this slot, count n going to slot
                // n % Slots. With 10 slots, say, and 23 reported, slot 5 gives 18 % 10 = 8, so 15.
                // Adding Slots and taking the remainder again handles a slot above the reported
                // count: 2 reported and slot 5 gives 7, so -5, which is skipped below.
                var lastWritten = reported - ((reported - slot) % CrashLayout.Slots + CrashLayout.Slots) % CrashLayout.Slots;
                // A slot this run never wrote was checked after the run that did.
                if (lastWritten <= started)
                    continue;
                var onDisk = crash["slots"]["s" + slot]["v"].GetInt(0);
                Assert.True(onDisk >= lastWritten, $"kill {kill}: slot {slot} holds {onDisk}, {lastWritten} was flushed");
            }

            AssertNoLitter(folder, db, kill);
            Facade.ResetStatics();
        }

        // With nothing reported the count and slot checks pass trivially, so at least 15 of the 30
        // rounds must have confirmed a flush.
        Assert.True(confirmedFlushes >= Kills / 2, "the worker rarely reached a flush before it was killed: " + confirmedFlushes);
    }

    /// <summary>After the open and the writer's first look, no temporary file is left and no node file that the tree does not name.</summary>
    static void AssertNoLitter(SaveFolder folder, Tavric.SaveGameSystem.Database db, int kill)
    {
        var storage = (Tavric.SaveGameSystem.BackgroundWriteStorageService)db.StorageService;
        var waited = Stopwatch.StartNew();
        // Polls because the look happens in the background; counting files sooner could meet
        // leftovers not yet dealt with.
        while (!storage.UnnamedRecordsChecked && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(5);
        Assert.True(storage.UnnamedRecordsChecked, $"kill {kill}: the writer never looked for unnamed records");
        Assert.Empty(Directory.GetFiles(folder.DatabaseFolder(), "*" + Tavric.SaveGameSystem.AtomicFile.TempSuffix));
        var nodeFiles = Directory.GetFiles(folder.DatabaseFolder(), "n.*.dat").Length;
        var objectNodes = CountNodesWithIds(db);
        Assert.True(nodeFiles <= objectNodes, $"kill {kill}: {nodeFiles} node files for {objectNodes} object nodes");
    }

    /// <summary>
    /// Counts descendants, not the container passed in, and does not enter a branch whose top node
    /// has no id.
    /// </summary>
    static int CountNodesWithIds(Tavric.SaveGameSystem.SGContainer container)
    {
        var count = 0;
        foreach (var node in container)
        {
            if (node.HasNodeId)
                count += 1 + CountNodesWithIds(node);
        }

        return count;
    }

    /// <summary>Starts the worker, kills it with SIGKILL after the delay; gives the count it started from and the last one it reported flushed.</summary>
    static (int started, int reported) RunAndKill(string workerDll, string dataFolder, TimeSpan delay)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(workerDll);
        start.ArgumentList.Add(dataFolder);
        using var worker = Process.Start(start)!;
        var lines = new ConcurrentQueue<string>();
        var ready = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (worker.StandardOutput.ReadLine() is { } line)
            {
                lines.Enqueue(line);
                if (line.StartsWith("started", StringComparison.Ordinal))
                    ready.Set();
            }
        });
        reader.Start();
        // Read alongside standard output so that a full error pipe cannot stall the worker.
        var errors = worker.StandardError.ReadToEndAsync();

        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            worker.Kill();
            Assert.Fail("the worker did not start: " + errors.Result);
        }
        // The delay runs from the "started" line, so the runtime's start-up time does not use it
        // up.
        Thread.Sleep(delay);
        worker.Kill();
        Assert.True(worker.WaitForExit(10_000));
        // The reader ends with the stream, so from here the queue holds the lines the worker got
        // out before it died.
        reader.Join();

        // Both prefixes are 8 characters long, hence the shared offset. Later "flushed" lines
        // overwrite earlier ones, and reported stays 0 if none came.
        var started = 0;
        var reported = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("started ", StringComparison.Ordinal))
                started = int.Parse(line.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture);
            else if (line.StartsWith("flushed ", StringComparison.Ordinal))
                reported = int.Parse(line.AsSpan(8), System.Globalization.CultureInfo.InvariantCulture);
        }

        return (started, reported);
    }
}
