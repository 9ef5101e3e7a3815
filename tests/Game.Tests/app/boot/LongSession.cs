using System.Globalization;
using System.Text;
using CharacterSystem;
using DataSystem;
using DataSystem.KeyCollectedData;
using DataSystem.LuckSpin;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Game.Tests.Level;
using GdrpSystem;
using LevelSystem;
using Platform;
using Platform.Ads;
using Platform.CrossPromo;
using Platform.Firebase;
using Tavric.SaveGameSystem;
using Tavric.SoundSystem;
using Tavric.UserEventHistorySystem;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Boot;

/// <summary>
/// A player's weeks with the game on one data folder: the whole program launched through its boot
/// scene, levels played with the careful autoplay, a quit and a relaunch every so many levels, and the
/// calendar moved on a day now and then. The consent question is asked at the first launch and
/// answered; the lucky wheel is spun for free whenever a launch finds it ready. Each launch records
/// what the game holds just before its quit and what the next launch brings back, and the folder's
/// files at that point. The long-session test and the session benchmark share it.
/// </summary>
internal sealed class LongSession : IDisposable
{
    const string SceneName = "Long Session Boot";
    const float FrameDelta = 1f / 50f;
    const int BootFrames = 30_000;

    // What a relaunch brings back as the saved level's waiting screen when the quit came during a level.
    const string LevelScreenKey = "level screen";
    const string MapKey = "map";

    /// <summary>The day the first launch falls on; nine in the morning, so a few hours of play never cross midnight.</summary>
    static readonly DateTime FirstDay = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    readonly string folder;
    readonly LogCapture log = Debug.Capture();

    /// <summary>The sample campaigns' media, by their first names: the names the publisher serves them under now.</summary>
    readonly Dictionary<string, string> campaignMedia = new(StringComparer.Ordinal);

    string remoteConfigId = string.Empty;
    int day;
    double secondsOfEndedLaunches;
    bool disposed;

    LongSession(string folder) => this.folder = folder;

    EngineHost? Host { get; set; }

    Autoplay? Hands { get; set; }

    /// <summary>Levels played to their end (won or lost) since the first launch.</summary>
    int LevelsPlayed { get; set; }

    public int Launches { get; private set; }

    public int FreeSpins { get; private set; }

    /// <summary>How often the consent question was put: once, at the first launch, when the answer is kept.</summary>
    public int ConsentAsked { get; private set; }

    /// <summary>Every launch's restore that did not bring back what was there before its quit: the launch, then what differed.</summary>
    public List<string> Lost { get; } = new();

    /// <summary>The local date and time the game reads now: the calendar's day, and the time played on it so far.</summary>
    public DateTime Now => FirstDay.AddDays(day) + TimeSpan.FromSeconds(secondsOfEndedLaunches + (Host == null ? 0d : Time.realtimeSinceStartup));

    /// <summary>Starts a session on a fresh data folder below the system's temporary folder.</summary>
    public static LongSession Start()
    {
        var session = new LongSession(Path.Combine(Path.GetTempPath(), "crowdclash-sessions", Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(session.folder);
        Application.SetPersistentDataPath(session.folder);

        // The mediation network asks the consent question; its ad units never fill, so the test network's cards are all a player meets.
        var mediation = new AdSdkSettings { enabled = true, startLatencySeconds = 0.1f, consent = AdConsentApplies.Applies };
        mediation.defaultAdUnit.fillRate = 0f;
        PlatformSettings.Write(MediationSdk.SettingsSection, mediation);
        session.WriteRemoteSettings(0);
        session.Launch();

        // The player turns the music down once, as the volume slider does.
        SoundManager.SetSoundVolume(SoundType.Music, 0.4f, alsoSave: true);

        // The publisher's campaigns, fetched from the next launch on.
        SampleCampaigns.Write();
        foreach (var file in Directory.GetFiles(Path.Combine(CrossPromoService.Folder, CrossPromoService.MediaFolderName)))
            session.campaignMedia[Path.GetFileName(file)] = Path.GetFileName(file);
        session.SpinIfFree();
        return session;
    }

    /// <summary>Moves the calendar on by whole days, to the start of the day's play; the running game sees it at once.</summary>
    void PassDays(int days)
    {
        day += days;
        secondsOfEndedLaunches = Host != null ? -Time.realtimeSinceStartup : 0d;
    }

    /// <summary>Plays <paramref name="levels"/> levels; a lost run, played again, counts as one.</summary>
    void Play(int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            Hands!.PlayThrough();
            LevelsPlayed++;
        }
    }

    /// <summary>Where in a level the player quits: on the next level's waiting screen, on the level-end screen before taking the reward, a few seconds into a run, or on the board once the crowd has walked onto it.</summary>
    public enum QuitPoint
    {
        AtTap,
        LevelEnd,
        MidRun,
        Merge,
    }

    /// <summary>
    /// Plays <paramref name="levels"/> levels in blocks of <paramref name="launchEvery"/>, each block one
    /// launch that ends at a quit point in turn (the level end, a run, the board, the tap). After it the calendar
    /// moves on (a day after every second block, three after every fourth, when the publisher also
    /// changes its campaigns' pictures), the game is launched again, and the folder and the log are measured.
    /// </summary>
    public List<SessionRow> Run(int levels, int launchEvery = 10)
    {
        var rows = new List<SessionRow>();
        var problemsBefore = 0;
        for (var block = 1; LevelsPlayed < levels; block++)
        {
            var quit = (QuitPoint)(block % 4);
            var count = Math.Min(launchEvery, levels - LevelsPlayed);
            Play(quit == QuitPoint.LevelEnd ? count - 1 : count);
            PlayUpTo(quit);
            if (block % 4 == 0)
            {
                PassDays(3);
                RefreshCampaigns(block);
            }
            else if (block % 2 == 0)
            {
                PassDays(1);
            }

            var lostBefore = Lost.Count;
            Relaunch(quit);
            var problems = log.Entries.Count(e => e.Type != LogType.Info);
            var weight = SoakSample.Take(Host, LevelsPlayed, []);
            rows.Add(new SessionRow(LevelsPlayed, LevelDI.GetCurrentLevel(), day, quit, Files(), weight.LiveHeap, weight.SceneObjects, Errors(), problems - problemsBefore, Lost.Count - lostBefore));
            problemsBefore = problems;
        }

        return rows;
    }

    /// <summary>Plays the waiting level up to the quit point: to its level-end screen (a level played), or a few seconds into its run or onto its board (a level to play again).</summary>
    void PlayUpTo(QuitPoint quit)
    {
        switch (quit)
        {
            case QuitPoint.LevelEnd:
                Hands!.PlayLevel();
                LevelsPlayed++;
                break;
            case QuitPoint.MidRun:
                Hands!.ClearPopups();
                Host!.Input.SetMousePosition(Autoplay.TapArea);
                Host.Input.PressMouse();
                Host.AdvanceSeconds(3f);
                Host.Input.ReleaseMouse();
                Host.Step();
                break;
            case QuitPoint.Merge:
                if (Hands!.PlayRun())
                    Expect(Host!.RunUntil(() => BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput, 3000), "merging never started");
                break;
        }
    }

    /// <summary>
    /// The publisher's new pictures for the same campaigns: every medium of the sample list gets a new
    /// address, as a campaign's creatives change from week to week.
    /// </summary>
    void RefreshCampaigns(int version)
    {
        var listPath = Path.Combine(CrossPromoService.Folder, CrossPromoService.ListFileName);
        var media = Path.Combine(CrossPromoService.Folder, CrossPromoService.MediaFolderName);
        var list = File.ReadAllText(listPath);
        foreach (var (original, current) in campaignMedia.ToArray())
        {
            var renamed = Path.GetFileNameWithoutExtension(original) + "-v" + version + Path.GetExtension(original);
            File.Move(Path.Combine(media, current), Path.Combine(media, renamed));
            list = list.Replace("/media/" + current + "\"", "/media/" + renamed + "\"", StringComparison.Ordinal);
            campaignMedia[original] = renamed;
        }

        File.WriteAllText(listPath, list);
        WriteRemoteSettings(version);
    }

    /// <summary>The remote settings the next launch fetches: a configuration id of their own, which the game must then report.</summary>
    void WriteRemoteSettings(int version)
    {
        remoteConfigId = "session-" + version.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(FirebaseRemoteConfig.ValuesFilePath, "{\"game_config_id\": \"" + remoteConfigId + "\"}");
    }

    int Errors() => log.Entries.Count(e => e.Type is LogType.Error or LogType.Exception);

    /// <summary>
    /// Quits the game as closing its window does and launches it again on the same folder; what came back
    /// is checked against what was there (what only the screen of a level under way shows comes back
    /// as the saved level's waiting screen).
    /// </summary>
    void Relaunch(QuitPoint quit)
    {
        var before = Held();
        if (quit != QuitPoint.AtTap)
        {
            before.Remove(MapKey);
            before[LevelScreenKey] = LevelScreenText(LevelDI.GetCurrentLevel());
        }

        var (launches, days, lastDate) = (OpenGameDI.NumberOfTimeOpenGame, OpenGameDI.NumberOfDayOpenGame, OpenGameDI.LastTimeOpenGame.Date);
        Host!.SendQuit();
        secondsOfEndedLaunches += Time.realtimeSinceStartup;
        Host.Dispose();
        Host = null;
        Launch();
        var after = Held();
        if (quit != QuitPoint.AtTap)
            after.Remove(MapKey);
        var differences = Differences(before, after);

        // Every launch counts once, and a launch on a later day counts that day once.
        var newDay = Now.Date > lastDate;
        if (OpenGameDI.NumberOfTimeOpenGame != launches + 1 || OpenGameDI.NumberOfDayOpenGame != days + (newDay ? 1 : 0) || OpenGameDI.LastTimeOpenGame.Date != Now.Date)
            differences += string.Create(CultureInfo.InvariantCulture, $"openings {launches} -> {OpenGameDI.NumberOfTimeOpenGame}, days {days} -> {OpenGameDI.NumberOfDayOpenGame} (new day {newDay}), last {lastDate:d} -> {OpenGameDI.LastTimeOpenGame:d}; ");
        // Each launch fetches the remote settings afresh, and the day's coins add up to the all-time total.
        if (GameConfigSystem.GameConfigLibrary.gameConfigId != remoteConfigId)
            differences += "remote settings " + GameConfigSystem.GameConfigLibrary.gameConfigId + " where " + remoteConfigId + " was served; ";
        var total = UEHistory.GetTotalAmount(UEHLibrary.plus_coin);
        var daily = UEHistory.GetAmountInDateRange(FirstDay, Now, UEHLibrary.plus_coin);
        if (Math.Abs(total - daily) > total * 1e-4f)
            differences += string.Create(CultureInfo.InvariantCulture, $"coins gained: total {total}, by day {daily}; ");
        if (differences.Length > 0)
            Lost.Add("launch " + Launches + ": " + differences);
        SpinIfFree();
    }

    /// <summary>Error and warning lines logged so far, by message with the numbers taken out, most frequent first.</summary>
    public IReadOnlyList<(LogType Type, string Message, int Count)> Problems()
    {
        var counts = new Dictionary<(LogType, string), int>();
        foreach (var entry in log.Entries)
        {
            if (entry.Type == LogType.Info)
                continue;
            var key = (entry.Type, Numberless(entry.Message));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return counts.OrderByDescending(c => c.Value).Select(c => (c.Key.Item1, c.Key.Item2, c.Value)).ToList();
    }

    /// <summary>The data folder's files, once the save writer has written everything pending.</summary>
    FolderFigures Files()
    {
        var db = Tavric.SaveGameSystem.SaveGame.Default;
        for (var frames = 0; frames < 500 && (db.HasChangesNeedWriteToStorage() || db.IsStorageServiceHasRunningProcess()); frames++)
        {
            Host?.Step();
            Thread.Sleep(2);
        }

        return FolderFigures.Of(folder);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Host?.Dispose();
        log.Dispose();
        TimeLeftDisplay.Now = () => DateTime.Now;
        Application.SetPersistentDataPath(null);
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A writer still closing a file; the temp folder is cleaned by the system.
        }
    }

    void Launch()
    {
        Application.SetPersistentDataPath(folder);
        // The last host's end put the clocks back to the device's; this launch reads the session's calendar.
        OpenGameDI.Now = () => Now;
        UEHistory.now = () => Now;
        TimeLeftDisplay.Now = () => Now;
        SandBoxScene.Register();
        SceneManager.RegisterScene(SceneName, () => BootScene.Build());
        GameRandom.InitState(11 + Launches);
        var host = EngineHost.CreateHeadless(GameHost.Options with { FrameDelta = FrameDelta, Width = 1080, Height = 1920 });
        Host = host;
        host.Boot(SceneName);
        Launches++;
        if (!host.RunUntil(AnswerConsentOrWait, BootFrames))
            throw new InvalidOperationException("Launch " + Launches + " never reached the level's tap");
        Hands = new Autoplay(host);
    }

    /// <summary>Answers the consent question when it is put; true once the game scene waits for the tap.</summary>
    bool AnswerConsentOrWait()
    {
        // The stand-ins answer the start-up on their own threads.
        Thread.Sleep(0);
        if (PopupGDRPManager.IsAskingNow())
        {
            ConsentAsked++;
            Tavric.ViewAnimSystem.ViewManager.GetView(PopupGDRPManager.ViewName)!.GetComponent<PopupGDRPManager>()!.ButtonAccept_OnClick();
            return false;
        }

        return SceneManager.GetActiveScene().name == BootGame.GameSceneName
            && Tavric.SceneTransitionerSystem.SceneTransitioner.Default is not { IsTransitioning: true }
            && LevelController.Instance is { gameState: Phase.WaitInput, IsLoading: false, currentMap: not null }
            && UIController.Instance?.LevelUI?.GetComponent<LevelUI>() is { isWaitingPlay: true };
    }

    /// <summary>Presses SPIN on the waiting screen, spins for free when a free spin is due (and checks the wheel offers one exactly then), then closes the wheel.</summary>
    void SpinIfFree()
    {
        var hub = UIController.Instance!;
        var screen = hub.LevelUI!.GetComponent<LevelUI>()!;
        if (screen.buttonSpin is not { } open || !open.gameObject.activeInHierarchy)
            return;
        var spin = hub.spinUI!.GetComponent<LuckySpinUI>()!;

        // An app-open card may come up over the screen a moment into the launch; the player closes it and presses again.
        for (var tries = 0; tries < 3 && !hub.spinUI.IsOpened; tries++)
        {
            Hands!.ClearPopups();
            Hands.Press(open);
            Host!.RunUntil(() => hub.spinUI.IsOpened, 100);
        }

        Expect(hub.spinUI.IsOpened, "the lucky wheel never opened");
        var due = (Now - LuckySpinDI.LastTimeFreeSpin).TotalMinutes >= LuckySpinDI.MinutesPerFreeSpin;
        Expect(spin.buttonFreeSpin is { interactable: var offered } && offered == due, due ? "the lucky wheel offered no free spin when one was due" : "the lucky wheel offered a free spin before it was due");
        if (due)
        {
            Hands!.Press(spin.buttonFreeSpin!);
            Expect(Host!.RunUntil(() => !spin.IsBusy, 1000), "the free spin never ended");
            FreeSpins++;
        }

        Hands!.Press(spin.buttonClose!);
        Expect(Host!.RunUntil(() => hub.spinUI.IsClosed && screen.isWaitingPlay, 500), "the lucky wheel never closed");
    }

    /// <summary>What the game holds and shows: the level and its map, money, keys, board and bank, characters unlocked, volumes, the wheel's last free spin, the coin gift's count of starts, the consent answer, and the whole saved tree.</summary>
    static Dictionary<string, string> Held()
    {
        var held = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["level"] = LevelDI.GetCurrentLevel().ToString(CultureInfo.InvariantCulture),
            [LevelScreenKey] = UIController.Instance?.LevelUI?.GetComponent<LevelUI>()?.textLevel?.text ?? "none",
            [MapKey] = LevelController.Instance?.currentMap?.name ?? "none",
            ["coins"] = MoneyDI.Coin.Amount.ToString(CultureInfo.InvariantCulture),
            ["gems"] = MoneyDI.Gem.Amount.ToString(CultureInfo.InvariantCulture),
            ["keys"] = KeyCollectedDI.GetKeyNumber().ToString(CultureInfo.InvariantCulture),
            ["board"] = ShownBoard(),
            ["unlocked"] = LevelDI.GetMaxLevelUnlocked(CharacterType.Melee) + "/" + LevelDI.GetMaxLevelUnlocked(CharacterType.Range),
            ["volumes"] = SoundSettingDI.MusicVolume + "/" + SoundSettingDI.SFXVolume + "/" + SoundSettingDI.UIVolume,
            ["last free spin"] = LuckySpinDI.LastTimeFreeSpin.ToString("O", CultureInfo.InvariantCulture),
            ["level starts"] = LevelDI.GetTimeStartLevel().ToString(CultureInfo.InvariantCulture),
            ["consent"] = GdrpDI.GdrpStatus.ToString(),
        };
        var db = Tavric.SaveGameSystem.SaveGame.Default;
        lock (db)
        {
            foreach (var node in db)
            {
                // Each launch counts itself.
                if (node.Key == OpenGameDI.openGame_key)
                    continue;
                var text = new StringBuilder();
                Describe(text, node);
                held["saved " + node.Key] = text.ToString();
            }
        }

        return held;
    }

    static string LevelScreenText(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    static string ShownBoard()
    {
        var text = new StringBuilder();
        foreach (var cell in BattleBoardSystem.BattleBoardManager.Instance!.mergeCells)
            text.Append(cell.GetCellInfo()).Append(' ');
        text.Append("bank ").Append(LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee)).Append('/').Append(LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));
        return text.ToString();
    }

    static void Describe(StringBuilder text, SGNode node)
    {
        if (node.IsPrimitive)
        {
            text.Append(node.Key).Append('=').Append(ValueText(node)).Append(';');
            return;
        }

        node.InitializeIfNot();
        text.Append(node.Key).Append('{');
        foreach (var child in node)
            Describe(text, child);
        text.Append('}');
    }

    static string ValueText(SGNode node) => node.NodeType switch
    {
        NodeType.String => node.StringValue,
        NodeType.Int => node.IntValue.ToString(CultureInfo.InvariantCulture),
        NodeType.Float => node.FloatValue.ToString("R", CultureInfo.InvariantCulture),
        NodeType.Long => node.LongValue.ToString(CultureInfo.InvariantCulture),
        NodeType.Decimal => node.DecimalValue.ToString(CultureInfo.InvariantCulture),
        NodeType.Bool => node.BoolValue ? "true" : "false",
        _ => "undefined",
    };

    static string Differences(Dictionary<string, string> before, Dictionary<string, string> after)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in before)
        {
            var now = after.GetValueOrDefault(key, "missing");
            if (now != value)
                text.Append(key).Append(": ").Append(value).Append(" -> ").Append(now).Append("; ");
        }

        foreach (var key in after.Keys)
        {
            if (!before.ContainsKey(key))
                text.Append(key).Append(": new; ");
        }

        return text.ToString();
    }

    static string Numberless(string message)
    {
        var text = new StringBuilder(message.Length);
        var inNumber = false;
        foreach (var c in message)
        {
            if (char.IsDigit(c))
            {
                if (!inNumber)
                    text.Append('#');
                inNumber = true;
                continue;
            }

            inNumber = false;
            text.Append(c);
        }

        return text.ToString();
    }

    static void Expect(bool condition, string why)
    {
        if (!condition)
            throw new InvalidOperationException("Long session: " + why);
    }
}

/// <summary>One launch's figures in a long session: after its levels and the relaunch that followed them.</summary>
internal sealed record SessionRow(int LevelsPlayed, int SavedLevel, int Day, LongSession.QuitPoint Quit, FolderFigures Files, long LiveHeap, int SceneObjects, int ErrorsSoFar, int ProblemsInBlock, int Lost)
{
    public static string Header => "levels | saved level | day | quit at | save bytes | save files | biggest save files | other files (bytes) | live heap MB | scene objects | errors+warnings in block | errors so far | lost at relaunch";

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{LevelsPlayed,6} | {SavedLevel,11} | {Day,3} | {Quit,-8} | {Files.SaveBytes,10} | {Files.SaveFiles,10} | {string.Join(", ", Files.BiggestSaves.Select(f => Path.GetFileName(f.Name) + " " + f.Bytes))} | {string.Join(", ", Files.Others.Select(f => f.Name + (f.Files > 1 ? " (" + f.Files + " files)" : "") + " " + f.Bytes))} | {LiveHeap / 1048576.0,6:F1} | {SceneObjects,6} | {ProblemsInBlock} | {ErrorsSoFar} | {Lost}");
}

/// <summary>What a data folder holds: the save folder's size, its files and the biggest of them, and the other files and folders at its top, each with its files and bytes.</summary>
internal sealed record FolderFigures(long SaveBytes, int SaveFiles, IReadOnlyList<(string Name, long Bytes)> BiggestSaves, IReadOnlyList<(string Name, int Files, long Bytes)> Others)
{
    const string SaveFolder = "SaveGame";

    /// <summary>The files and bytes of one top entry other than the save folder (0 when it is not there).</summary>
    public (int Files, long Bytes) Other(string name)
    {
        foreach (var other in Others)
        {
            if (other.Name == name)
                return (other.Files, other.Bytes);
        }

        return (0, 0L);
    }

    public static FolderFigures Of(string folder)
    {
        var saves = new List<(string, long)>();
        var others = new SortedDictionary<string, (int Files, long Bytes)>(StringComparer.Ordinal);
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, file.FullName);
            long length;
            try
            {
                length = file.Length;
            }
            catch (FileNotFoundException)
            {
                continue;
            }

            var top = name.Split(Path.DirectorySeparatorChar)[0];
            if (top == SaveFolder)
            {
                saves.Add((name, length));
                continue;
            }

            var (files, bytes) = others.GetValueOrDefault(top);
            others[top] = (files + 1, bytes + length);
        }

        saves.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return new FolderFigures(saves.Sum(f => f.Item2), saves.Count, saves.Take(3).ToList(), others.Select(o => (o.Key, o.Value.Files, o.Value.Bytes)).ToList());
    }
}
