using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Tavric.SaveGameSystem;

namespace Bench;

/// <summary>
/// Saves with very large containers: opening and flushing a container of 20,000 children, and how long
/// the background writer holds the database lock (the longest a frame can wait) to snapshot one of
/// 10,000 and one of 50,000, which should take about five times as long.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class LargeSaveBenchmarks
{
    string folder = string.Empty;
    Database? open20k;
    Database? held10k;
    Database? held50k;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "sg-large-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(folder);
        var fill = Open("large");
        Fill(fill, 20_000);
        fill.CloseDatabase();

        open20k = Open("large");
        _ = open20k["big"].ChildCount;
        held10k = Open("snapshot");
        Fill(held10k, 10_000);
        held10k.SaveAllChangesImmediately();
        held50k = Open("snapshot50k");
        Fill(held50k, 50_000);
        held50k.SaveAllChangesImmediately();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        open20k?.CloseDatabase();
        held10k?.CloseDatabase();
        held50k?.CloseDatabase();
        Application.SetPersistentDataPath(null);
        Directory.Delete(folder, true);
    }

    /// <summary>Opening the database and loading its container of 20,000 children.</summary>
    [Benchmark]
    public int OpenOf20kChildContainer()
    {
        var db = Open("large");
        var count = db["big"].ChildCount;
        db.CloseDatabase();
        return count;
    }

    /// <summary>One child of the 20,000 changed, then its container's record built, encrypted and replaced.</summary>
    [Benchmark]
    public void FlushOf20kChildContainer()
    {
        open20k!["big"]["c7"].SetInt(++round);
        open20k.SaveAllChangesImmediately();
    }

    /// <summary>What the writer does under the database lock for a container of 10,000 children: build its record.</summary>
    [Benchmark]
    public int LockHeldForSnapshotOf10kChildContainer() => Snapshot(held10k!);

    /// <summary>The same for 50,000 children.</summary>
    [Benchmark]
    public int LockHeldForSnapshotOf50kChildContainer() => Snapshot(held50k!);

    static int Snapshot(Database db)
    {
        lock (db)
            return db["big"].ToJsonNode()!.Count;
    }

    static Database Open(string id)
    {
        var db = new Database(id, new StorageService_FileSplit(false));
        db.OpenDatabase();
        return db;
    }

    static void Fill(Database db, int children)
    {
        var big = db["big"];
        for (var i = 0; i < children; i++)
            big["c" + i].SetInt(i);
    }
}
