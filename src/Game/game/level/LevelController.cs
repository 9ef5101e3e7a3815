using System.Collections;
using System.Globalization;
using AnalyticsSystem;
using BattleBoardSystem;
using CharacterSystem;
using CombatSystem;
using DataSystem;
using DataSystem.KeyCollectedData;
using DataSystem.MergeBoardData;
using Engine;
using GameConfigSystem;
using GameDataTable.CharacterCombat;
using RunnerSystem;
using Tavric.AdsSystem;
using Tavric.SaveGameSystem;
using Tavric.SoundSystem;
using Tavric.Utilities;
using UI;

namespace LevelSystem;

/// <summary>The scene's level driver: loads the saved level's map, waits for the tap, runs, merges, fights and pays.</summary>
public sealed class LevelController : Component, ILevelFlowLink
{
    const string AdsWhere = "in_game";
    const float ResultAdDelay = 1f;
    internal const float ResultScreenDelay = 3f;
    internal const float FailureAdDelay = 3f;
    const float ResetUIDelay = 0.5f;
    const float LossRewardDivisor = 5f;

    public CameraFollow? cameraController;

    /// <summary>The crowd's object: it carries the PlayerController, the PathFollower and, below it, the CharacterManager.</summary>
    public GameObject? player;

    public SoundData soundLoseRunning = new("SFX", "Lose");
    public SoundData soundLoseBattle = new("SFX", "Lose");
    public SoundData soundStartMerge = new("SFX", "StartMerge");
    public SoundData soundStartFight = new("SFX", "StartFight");
    public SoundData soundWinBattle = new("SFX", "Win");
    public SoundData soundMenu = new("Music", "Menu");
    public SoundData soundRun = new("Music", "Run");
    public SoundData soundBattle = new("Music", "Battle");

    static LevelController? instance;

    public static LevelController? Instance => instance;

    public GameState gameState { get; private set; }

    public GameObject? currentMap;

    /// <summary>Scene data the flow never reads: the waits after a battle and after a lost run are the constants above.</summary>
    public float timeWaitEndLevelFight;

    /// <summary>Scene data the flow never reads, like <see cref="timeWaitEndLevelFight"/>.</summary>
    public float timeWaitEndLevelRun;

    int walkersOnTheWay;
    bool surplusToBank;
    bool reloading;
    int mapsLoading;

    /// <summary>True from a reload's start until its map waits for the tap; a tap meanwhile is ignored.</summary>
    internal bool IsLoading => reloading || mapsLoading > 0;

    public void StartLevel()
    {
        if (gameState != GameState.WaitInput || IsLoading || !currentMap)
            return;
        Time.timeScale = 1f;
        Player?.SetFollowing(true);
        gameState = GameState.Run;
        SoundManager.FadePlayBackgroundMusic(soundRun);
        AnalyticsLogEventLibrary.StartCampLevel(LevelDI.GetCurrentLevel());
        LevelDI.IncreaseAttemptNumber();
        LevelDI.IncreaseTimeStartLevel();
    }

    public void PauseRunning() => Player?.pathFollower?.SetEnableMove(false);

    public void StartFight()
    {
        // The fight button may be pressed again while its screen fades out; one battle per level.
        if (gameState != GameState.Merge)
            return;
        soundStartFight.Play();
        SoundManager.FadePlayBackgroundMusic(soundBattle);
        gameState = GameState.Fight;
        SetEnableMerge(false);
        MergeController.Instance?.ClearBoard();
        BattleBoardManager.Instance?.HideCoinGift();
        CombatController.Instance?.StartFight();
        Screens?.StartFightUI();
    }

    public void RetryLevel()
    {
        if (reloading)
            return;
        reloading = true;
        StartCoroutine(Reload());
    }

    public void StartNextLevel(bool forceStart)
    {
        if (!forceStart && KeyCollectedDI.GetKeyNumber() >= KeyCollectedDI.maxKeyNumber)
            OnKeyFull();
        else
            RetryLevel();
    }

    public void OnKeyFull() => Screens?.OnKeyFull();

    public void SetEnableMerge(bool flag)
    {
        if (MergeController.Instance is { } merge)
            merge.enableCheckMergeInput = flag;
    }

    public void OnKeyCollected(int numberCollected) => Screens?.OnKeyCollected(numberCollected);

    public void OnUnlockNewCharacter(CharacterType ct, int level)
    {
        var damage = CharacterCombatTable.GetDamagePerHit(ct, level);
        var health = CharacterCombatTable.GetHealth(ct, level);
        Screens?.OnUnlockNewCharacter(ct, level, damage, health);
    }

    public void ChangeHeightCamera(float offsetAdded, float jumpPower, float duration) =>
        cameraController?.DoJump(offsetAdded, jumpPower, duration);

    /// <summary>Loads the level's map and ends waiting for the tap; the pause flag changes nothing.</summary>
    public void LoadLevel(int level, bool pauseGameAfterLoad) => StartCoroutine(LoadMap(level));

    public void WaitInput()
    {
        gameState = GameState.WaitInput;
        SoundManager.FadePlayBackgroundMusic(soundMenu);
        if (GameConfigLibrary.enableRatePopUp && LevelDI.GetCurrentLevel() == GameConfigLibrary.levelAskRate && RateDI.OpenCount <= 0)
            Screens?.ActiveRatePopup();
    }

    public void PauseGame()
    {
        Time.timeScale = 0f;
        gameState = GameState.WaitInput;
        SoundManager.FadePlayBackgroundMusic(soundMenu);
    }

    public void ContinueGame() => Time.timeScale = 1f;

    static UIController? Screens => UIController.Instance;

    PlayerController? Player => player ? player!.GetComponent<PlayerController>() : null;

    CharacterManager? Crowd => player ? player!.GetComponentInChildren<CharacterManager>() : null;

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;
        GameLinks.LevelFlow.Set(this);
    }

    protected override void Start()
    {
        if (instance != this)
            return;
        LoadLevel(LevelDI.GetCurrentLevel(), false);
        GlobalStream.Player.onPlayerDead.SubscribeUntilDestroy(OnPlayerDead, this);
        GlobalStream.Player.onCharacterRoadCompleted.SubscribeUntilDestroy(OnPlayerFinishedRoad, this);
        GlobalStream.Player.onPlayerCompleteLevel.SubscribeUntilDestroy(OnPlayerFinishLevel, this);
        TavricRx.onApplicationPause.SubscribeUntilDestroy(OnPause, this);
    }

    protected override void OnDestroy()
    {
        GameLinks.LevelFlow.Clear(this);
        SceneSingleton.Release(ref instance, this);
    }

    IEnumerator LoadMap(int level)
    {
        mapsLoading++;
        var controller = Player;
        controller?.SetFollowing(false);
        yield return new WaitForEndOfFrame();

        var connector = InstantiateMap(level);
        connector?.ConnectAllModules();
        var start = connector?.GetStartSpline();
        yield return new WaitForEndOfFrame();

        if (controller && start)
            controller!.SetPath(start!);
        yield return new WaitForEndOfFrame();

        if (controller && start)
        {
            controller!.RestartRoad();
            controller.SetFollowing(true);
        }

        yield return new WaitForEndOfFrame();

        cameraController?.SetMoveWithPlayer();
        controller?.SetFollowing(false);
        mapsLoading--;
        WaitInput();
        SettleIfLoaded();
    }

    /// <summary>
    /// The level's map made from its template: its own, else the first authored map with a road, else a
    /// plain road (each stand-in logged once per level), so that every level has a road and a board.
    /// </summary>
    ModuleConnector? InstantiateMap(int level)
    {
        var template = MapPrefabs.PlayableMap(level);
        if (!template)
        {
            LevelContent.LogStandIn(level, "map", "runs", MapPrefabs.PlainRoadPath);
            template = Resources.Load<GameObject>(MapPrefabs.PlainRoadPath);
        }

        if (!template)
        {
            Debug.LogError("No map template \"" + MapPrefabs.PlainRoadPath + "\"; there is no road to run");
            return null;
        }

        currentMap = Instantiate(template!);

        // A map template is as big as its map: it is built again when its level comes round.
        Resources.UnloadAsset(template!);
        var connector = currentMap.GetComponent<ModuleConnector>();
        if (!connector)
            Debug.LogError("The map \"" + template!.name + "\" has no module connector; there is no road to run", currentMap);
        return connector;
    }

    void OnPlayerFinishedRoad(int level)
    {
        gameState = GameState.Merge;
        var connector = currentMap ? currentMap!.GetComponent<ModuleConnector>() : null;
        if (connector?.battleBoard is { } board)
            cameraController?.LookAtBattleBoard(board.transform);

        var crowd = Crowd;
        crowd?.ResetRotation();
        var members = crowd ? crowd!.listCharacter : null;
        var cells = BattleBoardManager.Instance?.GetListEmptyCell();
        var memberCount = members?.Count ?? 0;
        var cellCount = cells?.Count ?? 0;
        var walkers = Math.Min(memberCount, cellCount);
        surplusToBank = cellCount < memberCount;
        walkersOnTheWay = walkers;
        if (walkers == 0)
        {
            BeforeMerging();
            return;
        }

        for (var i = 0; i < walkers; i++)
            WalkToCell(members![i], cells![i]);
    }

    // Marked as it sets off, so a walker is never taken for surplus, whichever arrives first.
    void WalkToCell(Character member, MergeCellManager cell)
    {
        member.willMoveToBoard = true;
        var cellId = cell.id;
        void Arrive()
        {
            var info = new CellInfo(member.characterType, member.level);
            member.Destroy(false);
            BattleBoardManager.Instance?.SetCellInFo(cellId, info);
            if (--walkersOnTheWay == 0 && this)
                BeforeMerging();
        }

        if (member is IMove mover)
            mover.MoveToPositionCallback(cell.transform.position, Arrive);
        else
            Arrive();
    }

    void BeforeMerging()
    {
        if (!GameConfigLibrary.enableMultipleInters)
        {
            StartMerging();
            return;
        }

        AdsManager.ShowInterstitialAds(AdsWhere, "finish_run").OnFinish(_ =>
        {
            if (this)
                StartMerging();
        });
    }

    void StartMerging()
    {
        soundStartMerge.Play();
        RenderSettings.fog = false;
        Player?.SetFollowing(false);
        if (surplusToBank)
            BankSurplus();
        SetEnableMerge(true);
        MergeController.Instance?.UpdateMergeableCells();
        BattleBoardManager.Instance?.DropGift();
        LevelManager.Instance?.SaveBoardAndBank();
        Screens?.ShowMergeUI();
    }

    void BankSurplus()
    {
        var melee = 0;
        var range = 0;
        if (Crowd is { } crowd)
        {
            foreach (var member in crowd.listCharacter)
            {
                if (!member || member.willMoveToBoard)
                    continue;
                member.gameObject.SetActive(false);
                if (member.characterType == CharacterType.Melee)
                    melee++;
                else if (member.characterType == CharacterType.Range)
                    range++;
            }
        }

        var manager = LevelManager.Instance;
        manager?.AddAccumulateCharacter(CharacterType.Melee, melee);
        manager?.AddAccumulateCharacter(CharacterType.Range, range);
    }

    void OnPlayerFinishLevel(LevelCompleteInfo info)
    {
        (info.win ? soundWinBattle : soundLoseBattle).Play();
        SoundManager.FadePlayBackgroundMusic(soundMenu);
        StartCoroutine(ResultRoutine(info));
    }

    IEnumerator ResultRoutine(LevelCompleteInfo info)
    {
        gameState = GameState.WaitInput;
        yield return new WaitForSecondsRealtime(ResultAdDelay);
        AdsManager.ShowInterstitialAds(AdsWhere, "finish_level").OnFinish(_ =>
        {
            if (this)
                StartCoroutine(PayResult(info));
        });
    }

    IEnumerator PayResult(LevelCompleteInfo info)
    {
        if (info.win)
            CombatController.Instance?.DoCharacterCelebrate();
        yield return new WaitForSecondsRealtime(ResultScreenDelay);

        var savedLevel = LevelDI.GetCurrentLevel();
        if (info.level != savedLevel)
        {
            Debug.LogError("wtf " + info.level + " " + savedLevel);
            yield break;
        }

        // The board, the level and the reward the level-end screen pays reach the disk together.
        var save = SaveGame.Default;
        save.BeginTransaction();
        try
        {
            var manager = LevelManager.Instance;
            manager?.SaveBoardAndBank();
            var reward = LevelDI.GetReward(info.level);
            if (info.win)
            {
                AnalyticsLogEventLibrary.WinCampLevel(info.level);
                manager?.SaveKeyEarned();
                LevelDI.ResetAttemptNumber();
                LevelDI.SetCurrentLevel(info.level + 1);
            }
            else
            {
                AnalyticsLogEventLibrary.LoseCampLevel(info.level);
                reward /= LossRewardDivisor;
            }

            Debug.Log("Level " + info.level + (info.win ? " won: " : " lost: ") + reward.ToString(CultureInfo.InvariantCulture) + " coins");
            Screens?.OnLevelFinished(info.win, info.level, reward);
        }
        finally
        {
            save.Commit();
        }

        RenderSettings.fog = true;
    }

    void OnPlayerDead()
    {
        SoundManager.FadePlayBackgroundMusic(soundMenu);
        AnalyticsLogEventLibrary.LoseCampLevel(LevelDI.GetCurrentLevel());
        if (gameState != GameState.Run)
            return;
        soundLoseRunning.Play();
        StartCoroutine(FailureRoutine());
    }

    IEnumerator FailureRoutine()
    {
        gameState = GameState.WaitInput;
        Player?.SetFollowing(false);
        yield return new WaitForSecondsRealtime(FailureAdDelay);
        AdsManager.ShowInterstitialAds(AdsWhere, "failed_level_run").OnFinish(_ =>
        {
            if (this)
                StartCoroutine(ShowFailure());
        });
    }

    IEnumerator ShowFailure()
    {
        LevelManager.Instance?.SaveBoardAndBank();
        Screens?.OnFailedLevel();
        yield return null;
    }

    IEnumerator Reload()
    {
        LevelManager.Instance?.ResetKeyEarned();
        if (currentMap)
            Destroy(currentMap!);
        currentMap = null;
        cameraController?.ResetPosition();
        yield return new WaitForEndOfFrame();

        LoadLevel(LevelDI.GetCurrentLevel(), false);
        yield return new WaitForEndOfFrame();

        yield return new WaitForSecondsRealtime(ResetUIDelay);
        Screens?.ResetUI();
        WaitInput();
        reloading = false;
        SettleIfLoaded();
    }

    /// <summary>
    /// At the end of a load, moves what it built (the map lives for the whole level) to the oldest
    /// generation of the collector, here, in a frame of the load: left young, the first collection of
    /// the run copied it up at a cost of tens of milliseconds. Each pass lifts the survivors by one
    /// generation, so it takes two.
    /// </summary>
    void SettleIfLoaded()
    {
        if (IsLoading)
            return;
        GC.Collect();
        GC.Collect();
    }

    // Going to the background may be the last the game hears before it is killed: the board and the
    // banked counts go to disk with everything else.
    void OnPause(bool paused)
    {
        if (!paused)
            return;
        LevelManager.Instance?.SaveBoardAndBank();
        SaveGame.Default.SaveAllChangesImmediately();
    }
}
