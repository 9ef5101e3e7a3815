using Engine;
using Game;
using Tavric.SaveGameSystem;

// Writes counters into the default save database as fast as it can until it is killed. After each
// forced write it prints "flushed <n>": from then on the disk holds count >= n and, for every slot,
// at least the last value written to it up to n. The crash test kills this process at random moments
// and checks exactly that; it starts its clock at the first "flushed", once the writes are under way.
// With "--until-quit" it runs a game host instead, writing a counter every frame and forcing nothing,
// until the host is told to quit (a signal); then it prints "quit <n>", the last value written.
if (args is [var folder, "--until-quit"])
    return WriteUntilQuit(folder);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveCrashWorker <data folder> [--until-quit]");
    return 2;
}

Debug.ConsoleEnabled = false;
Application.SetPersistentDataPath(args[0]);
var db = SaveGame.Login();
var crash = db["crash"];
var count = crash["count"].GetInt(0);
Console.Out.WriteLine("started " + count);
Console.Out.Flush();

while (true)
{
    count++;
    crash["count"].SetInt(count);
    crash["slots"]["s" + (count % CrashLayout.Slots)]["v"].SetInt(count);
    if (count % 25 == 0)
    {
        // Churn: a subtree with files of its own, deleted and made again, so removals race the kill too.
        crash.DeleteChild("scratch");
        crash["scratch"]["inner"]["v"].SetInt(count);
    }

    if (count % 10 == 0)
    {
        db.SaveAllChangesImmediately();
        Console.Out.WriteLine("flushed " + count);
        Console.Out.Flush();
    }
}

static int WriteUntilQuit(string folder)
{
    Application.SetPersistentDataPath(folder);
    SceneManager.RegisterScene("Writer", () => new GameObject("Writer").AddComponent<FrameCounterWriter>());
    using (var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(SaveGame) }))
    {
        host.Boot("Writer");
        host.Run();
    }

    Console.Out.WriteLine("quit " + FrameCounterWriter.Written);
    return 0;
}

/// <summary>The shape of the worker's data, shared with the test that checks it.</summary>
public static class CrashLayout
{
    public const int Slots = 7;
}

/// <summary>Writes "quit"/"count" every frame without forcing it to disk; says "writing" on its first frame.</summary>
public sealed class FrameCounterWriter : Component
{
    public static int Written { get; private set; }

    protected override void Update()
    {
        Written++;
        SaveGame.Default["quit"]["count"].SetInt(Written);
        if (Written == 1)
        {
            Console.Out.WriteLine("writing");
            Console.Out.Flush();
        }

        // The headless clock does not wait; a short nap keeps the loop from taking a whole core.
        Thread.Sleep(1);
    }
}
