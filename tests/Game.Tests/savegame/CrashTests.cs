/*
 * Runs a worker process that keeps writing a save database, ends it by a kill or a quit signal,
 * then opens the same folder here and compares the disk with what the worker reported. RunAndKill
 * supplies the count a run started from and the last one it reported flushed, and AssertNoLitter
 * checks the files left behind. The facade is static, so ResetStatics follows each login before
 * another run or test uses it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;
using Debug = Engine.Debug;
using Facade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.SaveGame;

public sealed class CrashTests
{
    const int Kills = 30;
    const int SigInt = 2;
    const int SigTerm = 15;

    [Fact]
    public void A_process_killed_at_random_moments_never_loses_a_flushed_value()
    {
        using var folder = new SaveFolder();
        var random = new Random(1234);

        // All kills share one folder, so each run carries on from the data the previous kill left.
        for (var kill = 0; kill < Kills; kill++)
        {
            var (started, reported) = RunAndKill(folder.Path, TimeSpan.FromMilliseconds(random.Next(0, 400)));
            // Equal numbers would mean that this run flushed nothing new, and the checks below
            // would prove nothing.
            Assert.True(reported > started, $"kill {kill}: the worker was killed before it had written");

            using var log = Debug.Capture();
            var db = Facade.Login();
            var crash = db["crash"];
            var count = crash["count"].GetInt(0);
            Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
            // More than reported is fine: the worker can die after a flush but before its report
            // line is out.
            Assert.True(count >= reported, $"kill {kill}: count {count} on disk, {reported} reported flushed");
            for (var slot = 0; slot < CrashLayout.Slots; slot++)
            {
                // The largest number up to reported that falls on this slot. With 10 slots,
                // reported 47 and slot 9: 38 % 10 is 8, so 39. Adding Slots keeps the remainder
                // from going negative when reported is below slot.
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
    }

    /// <summary>After the open and the writer's first look, no temporary file is left and no node file that the tree does not name.</summary>
    static void AssertNoLitter(SaveFolder folder, Tavric.SaveGameSystem.Database db, int kill)
    {
        var storage = (Tavric.SaveGameSystem.BackgroundWriteStorageService)db.StorageService;
        var waited = Stopwatch.StartNew();
        // The background writer does this check in its own time after the open, so the test polls
        // for up to ten seconds.
        while (!storage.UnnamedRecordsChecked && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(5);
        Assert.True(storage.UnnamedRecordsChecked, $"kill {kill}: the writer never looked for unnamed records");
        Assert.Empty(Directory.GetFiles(folder.DatabaseFolder(), "*" + Tavric.SaveGameSystem.AtomicFile.TempSuffix));
        var nodeFiles = Directory.GetFiles(folder.DatabaseFolder(), "n.*.dat").Length;
        var objectNodes = CountNodesWithIds(db);
        // Fewer files than nodes is accepted; more means that some file belongs to no node.
        Assert.True(nodeFiles <= objectNodes, $"kill {kill}: {nodeFiles} node files for {objectNodes} object nodes");
    }

    /// <summary>
    /// Counts the nodes below the container that have an id, at every depth. The container itself
    /// is not counted, which fits the n.*.dat pattern that leaves out db.dat.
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


    [Theory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void A_quit_signal_saves_the_pending_writes_and_exits_with_zero(int signal)
    {
        using var folder = new SaveFolder();
        using var worker = new CrashWorker("SaveCrashWorker.dll", folder.Path, "--until-quit");
        worker.WaitFor("writing");
        // Long enough for many unforced writes to pile up behind the background writer.
        Thread.Sleep(300);

        // Zero only says that the signal was sent; the exit code below shows how the worker
        // handled it.
        Assert.Equal(0, kill(worker.Process.Id, signal));
        var exitCode = worker.WaitForExit();

        Assert.True(exitCode == 0, $"exit code {exitCode}: {worker.Errors}");
        var written = worker.LastNumberAfter("quit ");
        Assert.True(written > 0, "the worker wrote nothing before the signal");
        // Exact equality, unlike after a kill: an orderly quit must save the very last write.
        Assert.Equal(written, Facade.Login()["quit"]["count"].GetInt(0));
        Facade.ResetStatics();
    }

    /// <summary>
    /// The method name is also the name of the libc function it binds to, so renaming it needs an
    /// explicit entry point.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Starts the worker, kills it with SIGKILL the delay after its first flush; gives the count it started from and the last one it reported flushed.</summary>
    static (int started, int reported) RunAndKill(string dataFolder, TimeSpan delay)
    {
        using var worker = new CrashWorker("SaveCrashWorker.dll", dataFolder);
        worker.WaitFor("flushed ");
        Thread.Sleep(delay);
        worker.Process.Kill();
        // Also waits until the output is read to its end, so lines printed just before the kill
        // still count as reported.
        worker.WaitForExit();
        return (worker.LastNumberAfter("started "), worker.LastNumberAfter("flushed "));
    }
}
