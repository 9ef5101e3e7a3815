using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using Engine;
using Game.Tests.GameState;
using Game.Tests.Platform;
using Game.Tests.Run;
using LevelSystem;
using RunnerSystem;
using Tavric.AdsSystem;
using Tavric.RxSystem;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

/// <summary>
/// The real game scene booted headless on a data folder, with every load-time hook of the game.
/// <paramref name="seed"/> writes the save data before the scene's objects read it.
/// </summary>
internal sealed class LevelHost : IDisposable
{
    public const float FrameDelta = 1f / 50f;
    const string SceneName = "Level Test Scene";
    /// <summary>Every boot draws the same random numbers, so a played level plays the same each time.</summary>
    const int LevelSeed = 11;

    readonly TempDataFolder folder;
    readonly bool ads;
    bool disposed;

    LevelHost(TempDataFolder folder, EngineHost host, bool ads)
    {
        this.folder = folder;
        Host = host;
        this.ads = ads;
    }

    public EngineHost Host { get; }

    public string DataFolder => folder.Path;

    public LevelController Flow => LevelController.Instance!;

    public Phase Phase => Flow.gameState;

    public PlayerController Player => Flow.player!.GetComponent<PlayerController>()!;

    public CharacterManager Crowd => Flow.player!.GetComponentInChildren<CharacterManager>()!;

    public BattleBoardManager Board => BattleBoardManager.Instance!;

    /// <summary>
    /// Boots the game scene on a new data folder, or on <paramref name="folder"/> (taken over and disposed
    /// with the host); with <paramref name="window"/> in a real 540x960 window, for pictures. The test ad
    /// network has no ads unless <paramref name="ads"/> is set (kept over restarts), so no ad card waits for a press.
    /// </summary>
    public static LevelHost Start(Action? seed = null, TempDataFolder? folder = null, bool window = false, bool ads = false)
    {
        GameRandom.InitState(LevelSeed);
        folder ??= new TempDataFolder();
        Application.SetPersistentDataPath(folder.Path);
        SceneManager.RegisterScene(SceneName, () =>
        {
            seed?.Invoke();
            SandBoxScene.Build(true);
        });
        var host = window
            ? EngineHost.CreateWindow(GameHost.Options with { FrameDelta = FrameDelta })
            : EngineHost.CreateHeadless(GameHost.Options with { FrameDelta = FrameDelta, Width = 1080, Height = 1920 });
        host.Boot(SceneName);
        if (!ads)
            Tavric.AdsSystem.AdsManager.Instance?.GetComponentInChildren<Tavric.AdsSystem.AdsServices.Fake.FakeAdsService>()?.SetTestMode(Tavric.AdsSystem.AdsServices.Fake.FakeAdsService.TestMode.Off);
        var level = new LevelHost(folder, host, ads);
        try
        {
            level.WaitForTap();
        }
        catch
        {
            // A host left running would refuse every later test its own.
            level.Dispose();
            throw;
        }

        return level;
    }

    /// <summary>Steps until the level waits for the tap with its map loaded.</summary>
    public void WaitForTap() =>
        Assert.True(Host.RunUntil(() => LevelController.Instance is { gameState: Phase.WaitInput, IsLoading: false, currentMap: not null }, 200), "the level never waited for the tap");

    /// <summary>Plays on until the phase is <paramref name="phase"/>; false when it is not reached in <paramref name="seconds"/>.</summary>
    public bool PlayUntil(Phase phase, float seconds = 120f) => Host.RunUntil(() => Phase == phase, (int)(seconds / FrameDelta));

    /// <summary>Gives the crowd <paramref name="melee"/> melee members (at least the one it starts with) and <paramref name="range"/> range members.</summary>
    public void SetCrowd(int melee, int range = 0)
    {
        var crowd = Crowd;
        crowd.DestroyCharacters(crowd.CharacterNumber - 1, false);
        var at = crowd.transform.position;
        crowd.AddCharacters(at, melee - 1, CharacterType.Melee, 0);
        crowd.AddCharacters(at, range, CharacterType.Range, 0);
    }

    /// <summary>The road's end, as the crowd reports it.</summary>
    public void EndRoad() => GlobalStream.Player.onCharacterRoadCompleted.Emit(DataSystem.LevelDI.GetCurrentLevel());

    /// <summary>A seed that saves <paramref name="level"/> with all 15 cells of the board taken, melee and range at levels 0 to 4.</summary>
    public static Action FullBoard(int level) => () =>
    {
        DataSystem.LevelDI.SetCurrentLevel(level);
        for (var cell = 0; cell < 15; cell++)
            DataSystem.MergeBoardData.MergeBoardDI.SaveCellInfo(cell, new DataSystem.MergeBoardData.CellInfo(cell % 3 == 2 ? CharacterType.Range : CharacterType.Melee, cell % 5));
    };

    /// <summary>Starts the level, ends its road at once with the crowd it starts with, and steps until merging starts.</summary>
    public void RunToBoard()
    {
        Flow.StartLevel();
        EndRoad();
        Assert.True(Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 200), "merging never started");
    }

    /// <summary>The battle's result, as the battle reports it.</summary>
    public void FinishBattle(bool win, int level) => GlobalStream.Player.onPlayerCompleteLevel.Emit(new LevelCompleteInfo(win, level, 0f));

    public void Seconds(float seconds) => Host.AdvanceSeconds(seconds);

    /// <summary>
    /// Kills the game as the system would after it went to the background: what is on disk now is all
    /// the next start finds. Returns a host booted on that copy.
    /// </summary>
    public LevelHost KillAndRestart()
    {
        var copy = new TempDataFolder(folder.Path);
        Dispose();
        return Start(folder: copy, ads: ads);
    }

    /// <summary>Logs in again to the same data folder, after a clean quit.</summary>
    public LevelHost QuitAndRestart()
    {
        Host.SendQuit();
        var keep = new TempDataFolder(folder.Path);
        Dispose();
        return Start(folder: keep, ads: ads);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Host.Dispose();
        folder.Dispose();
    }
}
