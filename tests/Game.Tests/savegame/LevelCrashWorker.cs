using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using DataSystem;
using DataSystem.KeyCollectedData;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using Engine;
using Game.Tests.Level;
using Game.Tests.Platform;
using Tavric.SaveGameSystem;
using Debug = Engine.Debug;

namespace Game.Tests.SaveGame;

/// <summary>
/// Plays levels with the careful autoplay on a data folder until it kills itself with SIGKILL. It
/// prints the saved state as it finds it on the disk ("restored"), whether a journal waited there,
/// and then every state a pass of the save writer takes ("saved"), before the pass writes it. It aims
/// its kill a few microseconds into the pass of a level result or of a board change (a merge or a
/// buy), or at a random moment of the play.
/// </summary>
internal static class LevelCrashWorker
{
    public const string Argument = "--level-crash-worker";

    /// <summary>The saved game the kill test compares: level and bank, coins and gems, keys, board.</summary>
    static readonly string[] SavedKeys = [LevelDI.CampaignNodeKey, MoneyNormal.MoneyNodeKey, KeyCollectedDI.KeyCollectedKey, MergeBoardDI.MergeBoardNodeKey];

    const int SigKill = 9;

    public enum Aim
    {
        LevelResult,
        BoardChange,
        AnyMoment,
        CheckOnly,
    }

    static Random random = new(0);
    static Aim aim;
    static int countdown;
    static int lastLevel = -1;
    static string lastBoard = string.Empty;

    /// <summary>Arguments: the data folder, the seed of the kill, and the aim.</summary>
    public static int Run(string[] args)
    {
        if (args is not [var folder, var seed, var aimName])
        {
            Console.Error.WriteLine("usage: Game.Tests " + Argument + " <data folder> <seed> <aim>");
            return 2;
        }

        Debug.ConsoleEnabled = false;
        random = new Random(int.Parse(seed, CultureInfo.InvariantCulture));
        aim = Enum.Parse<Aim>(aimName);
        countdown = aim == Aim.LevelResult ? random.Next(1, 3) : random.Next(1, 8);
        if (File.Exists(Path.Combine(folder, "SaveGame", "FileSplit", "db.0", "db.journal")))
            Say("journal");
        var level = LevelHost.Start(seed: Watch, folder: TempDataFolder.Existing(folder));
        if (aim == Aim.CheckOnly)
            return 0;

        // However the aim falls, the run ends by a kill.
        KillAfter(aim == Aim.AnyMoment ? TimeSpan.FromMilliseconds(random.Next(300, 8000)) : TimeSpan.FromSeconds(40));
        var hands = new Autoplay(level.Host);
        while (true)
        {
            if (hands.PlayLevel() != Autoplay.Outcome.LostRun)
                hands.LeaveLevelEnd(claim: false);
        }
    }

    /// <summary>Runs as the game scene is built, before any game code reads or writes the saves.</summary>
    static void Watch()
    {
        var db = Tavric.SaveGameSystem.SaveGame.Default;
        Say("restored " + Describe(db));
        lastLevel = Level(db);
        lastBoard = Board(db);
        ((BackgroundWriteStorageService)db.StorageService).SnapshotTaken = () => OnSaved(db);
    }

    /// <summary>Called under the database lock as a pass has taken its records: prints the state and arms the kill on the aimed change.</summary>
    static void OnSaved(Database db)
    {
        Say("saved " + Describe(db));
        var level = Level(db);
        var board = Board(db);
        var result = level != lastLevel;
        var boardChanged = !result && board != lastBoard;
        lastLevel = level;
        lastBoard = board;
        if ((aim == Aim.LevelResult && result) || (aim == Aim.BoardChange && boardChanged))
        {
            if (--countdown == 0)
                KillAfter(TimeSpan.FromTicks(random.Next(0, random.Next(2) == 0 ? 20_000 : 200_000)));
        }
    }

    static int Level(Database db) =>
        db.TryGetChild(out var node, LevelDI.CampaignNodeKey, LevelDI.currentLevelKey) ? node!.GetInt(LevelDI.defaultLevel) : LevelDI.defaultLevel;

    static string Board(Database db)
    {
        var text = new StringBuilder();
        if (db.TryGetChild(MergeBoardDI.MergeBoardNodeKey, out var board) && board!.HasNodeId)
            DescribeNode(text, board);
        return text.ToString();
    }

    /// <summary>The saved keys' records as the tree holds them now, node files included; read without changing anything.</summary>
    static string Describe(Database db)
    {
        var text = new StringBuilder();
        lock (db)
        {
            // Read back as a stored root record is, so each entry is a JSON object.
            var root = (SGJsonObject)SGJsonReader.Parse(SGJsonWriter.Write(db.ToJsonNode()))!;
            var childs = root.TryGetValue(KeyDefine.listChild, out var value) ? value as SGJsonObject : null;
            foreach (var key in SavedKeys)
            {
                text.Append(key).Append('=');
                if (childs != null && childs.TryGetValue(key, out var entry))
                    text.Append(SGJsonWriter.Write(entry));
                if (db.TryGetChild(key, out var node) && node!.HasNodeId)
                    DescribeNode(text, node);
                text.Append(';');
            }
        }

        return text.ToString();
    }

    static void DescribeNode(StringBuilder text, SGNode node)
    {
        node.InitializeIfNot();
        text.Append(SGJsonWriter.Write(node.ToJsonNode()));
        foreach (var child in node)
        {
            if (!child.HasNodeId)
                continue;
            text.Append(' ').Append(child.Key).Append(':');
            DescribeNode(text, child);
        }
    }

    static void KillAfter(TimeSpan delay)
    {
        var thread = new Thread(() =>
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < delay)
            {
                if (delay - clock.Elapsed > TimeSpan.FromMilliseconds(2))
                    Thread.Sleep(1);
            }

            kill(Environment.ProcessId, SigKill);
        })
        { IsBackground = true };
        thread.Start();
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
