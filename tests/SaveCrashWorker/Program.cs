using Engine;
using Tavric.SaveGameSystem;

// Writes counters into the default save database as fast as it can until it is killed. After each
// forced write it prints "flushed <n>": from then on the disk holds count >= n and, for every slot,
// at least the last value written to it up to n. The crash test kills this process at random moments
// and checks exactly that.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveCrashWorker <data folder>");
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

/// <summary>The shape of the worker's data, shared with the test that checks it.</summary>
public static class CrashLayout
{
    public const int Slots = 7;
}
