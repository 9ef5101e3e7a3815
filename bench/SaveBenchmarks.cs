using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Engine;
using Tavric.SaveGameSystem;

namespace Bench;

/// <summary>
/// The save system's costs: one write pass over 1,000 changed object nodes, the time from a setter to
/// its bytes on disk through the background writer, and logging in to a database of 1,000 nodes
/// (the baseline for logging in and then reading every node).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class SaveBenchmarks
{
    const int Nodes = 1000;

    string folder = string.Empty;
    Database? manual;
    Database? background;
    string backgroundFile = string.Empty;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sg-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(folder);

        manual = new Database("pass", new StorageService_FileSplit(false));
        manual.OpenDatabase();
        FillNodes(manual, 0);
        manual.SaveAllChangesImmediately();

        var login = SaveGame.Login("login");
        FillNodes(login, 0);
        SaveGame.Logout("login");

        background = SaveGame.Login("latency");
        background["probe"].SetInt(0);
        background.SaveAllChangesImmediately();
        backgroundFile = Path.Combine(folder, "SaveGame", "FileSplit", "db.latency", StorageService_FileSplit.dbFileName);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        manual?.CloseDatabase();
        SaveGame.ResetStatics();
        Application.SetPersistentDataPath(null);
        Directory.Delete(folder, true);
    }

    /// <summary>1,000 object nodes changed, then one pass: 1,000 node records and the root record encrypted and replaced.</summary>
    [Benchmark]
    [BenchmarkCategory("WritePass")]
    public void WritePassOf1000ChangedNodes()
    {
        FillNodes(manual!, ++round);
        manual!.SaveAllChangesImmediately();
    }

    /// <summary>A setter, then waiting until the background writer has replaced the root record on disk.</summary>
    [Benchmark]
    [BenchmarkCategory("Latency")]
    public void SetterToBytesOnDisk()
    {
        var before = File.ReadAllBytes(backgroundFile);
        background!["probe"].SetInt(++round);
        while (SameBytes(before))
            Thread.Sleep(1);
    }

    /// <summary>Opening a database whose root lists 1,000 object nodes: the password, the root record, the writer.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Login")]
    public int LoginOf1000NodeDatabase()
    {
        var db = SaveGame.Login("login");
        var count = db.ChildCount;
        SaveGame.Logout("login");
        return count;
    }

    /// <summary>The same, then every node's own record read in parallel.</summary>
    [Benchmark]
    [BenchmarkCategory("Login")]
    public int LoginAndLoadAll1000Nodes()
    {
        var db = SaveGame.Login("login");
        db.InitializeAllChild();
        var count = db.ChildCount;
        SaveGame.Logout("login");
        return count;
    }

    bool SameBytes(byte[] before)
    {
        try
        {
            return File.ReadAllBytes(backgroundFile).AsSpan().SequenceEqual(before);
        }
        catch (IOException)
        {
            return true;
        }
    }

    static void FillNodes(Database db, int value)
    {
        for (var i = 0; i < Nodes; i++)
        {
            var node = db["n" + i];
            node["level"].SetInt(value);
            node["name"].SetString("cell " + i);
        }
    }
}

/// <summary>
/// One write pass alone, the 1,000 changed object nodes marked before each measured pass: what the
/// pass itself allocates (snapshot records, file paths; the text, cipher and file buffers are reused).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class SavePassAllocationBenchmarks
{
    const int Nodes = 1000;

    string folder = string.Empty;
    Database? db;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sg-pass-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(folder);
        db = new Database("pass", new StorageService_FileSplit(false));
        db.OpenDatabase();
        Mark();
        db.SaveAllChangesImmediately();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        db?.CloseDatabase();
        Application.SetPersistentDataPath(null);
        Directory.Delete(folder, true);
    }

    [IterationSetup]
    public void Mark()
    {
        round++;
        for (var i = 0; i < Nodes; i++)
            db!["n" + i]["level"].SetInt(round);
    }

    /// <summary>1,000 node records of about 96 bytes and the root record encrypted and replaced.</summary>
    [Benchmark]
    public void WritePassOf1000ChangedRecords() => db!.SaveAllChangesImmediately();
}
