using CharacterSystem;
using CollectSystem;
using DataSystem;
using Engine;
using LevelSystem;
using Tavric.SoundSystem;

namespace RunnerSystem;

/// <summary>
/// The player object: carries the crowd along the road on its spline follower, starts and stops the
/// run for the level flow, and reports the road's end and the crowd's death on the game-wide streams.
/// </summary>
public sealed class PlayerController : Component
{
    public CharacterManager? characterManager;
    public PathFollower? pathFollower;
    public PlayerMoveHorizontal? playerMoveHorizontal;

    /// <summary>The crowd counter above the crowd.</summary>
    public CharacterUIManager? characterUI;
    public SplineFollower? splineFollower;
    public SoundData soundRunning = new("SFX", "Running");

    /// <summary>The running sound while it plays.</summary>
    public SoundController? soundPlaying;

    /// <summary>Puts the follower on that spline.</summary>
    public void SetPath(SplineComputer sp) => Follower.spline = sp;

    /// <summary>Back to the start of the road with a fresh crowd, waiting for the tap.</summary>
    public void RestartRoad()
    {
        pathFollower?.ResetOffset();

        // The last junction passed belongs to the road before, which its map took with it.
        if (pathFollower)
            pathFollower!.lastJunctionNode = null;
        characterManager?.InitCharacter();
        KeepCrowdReady();
        if (playerMoveHorizontal)
            playerMoveHorizontal!.enableSwipeMove = true;
        ResetOffsetUI();
        Follower.SetPercent(0d);
        SetAnim(CharacterAnimType.Idle);
    }

    // The pools hold what this road can grow the crowd to, and no more than that.
    void KeepCrowdReady()
    {
        if (!characterManager || Follower.spline?.GetComponentInParent<ModuleConnector>() is not { } map)
            return;
        var (melee, range) = CrowdForecast.Largest(map.gameObject, characterManager!.initialCharacterNumber);
        characterManager.KeepReady(melee, range);
    }

    /// <summary>Runs (follower on, Run) or stands (follower off, Idle).</summary>
    public void SetFollowing(bool flag)
    {
        pathFollower?.SetEnableMove(flag);
        soundPlaying?.Stop();
        soundPlaying = flag ? soundRunning.Play() : null;
        SetAnim(flag ? CharacterAnimType.Run : CharacterAnimType.Idle);
    }

    /// <summary>Every crowd member that is not in a jump changes to <paramref name="anim"/>.</summary>
    public void SetAnim(CharacterAnimType anim)
    {
        if (!characterManager)
            return;
        foreach (var member in characterManager!.listCharacter)
        {
            if (member && !member.isJumping)
                member.SetAnim(anim);
        }
    }

    public void SetEnableUI(bool flag) => characterUI?.gameObject.SetActive(flag);

    /// <summary>Raises the counter by <paramref name="offset"/> world units.</summary>
    public void SetOffsetUI(float offset)
    {
        if (!characterUI)
            return;
        var t = characterUI!.transform;
        var p = t.position;
        t.position = p with { Y = p.Y + offset };
    }

    /// <summary>Takes back every raise: the counter stands at its own height above the player again.</summary>
    public void ResetOffsetUI()
    {
        if (!characterUI)
            return;
        var t = characterUI!.transform;
        t.localPosition = t.localPosition with { Y = counterHeight ??= t.localPosition.Y };
    }

    float? counterHeight;
    IntChangeData? pendingCount;

    SplineFollower Follower => splineFollower ??= GetComponent<SplineFollower>() ?? gameObject.AddComponent<SplineFollower>();

    protected override void Start()
    {
        characterManager ??= GetComponentInChildren<CharacterManager>();
        pathFollower ??= GetComponent<PathFollower>();
        playerMoveHorizontal ??= GetComponent<PlayerMoveHorizontal>();
        characterUI ??= GetComponentInChildren<CharacterUIManager>();
        if (characterUI)
            counterHeight = characterUI!.transform.localPosition.Y;
        SubscribeEvent();
    }

    protected override void OnDestroy()
    {
        soundPlaying?.Stop();
        if (characterManager)
            characterManager!.onCharacterNumberChange.RemoveListener(OnCharacterNumberChange);
        if (splineFollower)
            splineFollower!.onEndReached -= OnReachedEnd;
    }

    void SubscribeEvent()
    {
        characterManager?.onCharacterNumberChange.AddListener(OnCharacterNumberChange);
        Follower.onEndReached += OnReachedEnd;
    }

    // A gate or a trap changes the count hundreds of times in one frame: the death is reported at once,
    // the badge and the members' animation follow the last count once, before the frame is drawn.
    void OnCharacterNumberChange(IntChangeData data)
    {
        if (data.newNumber == 0)
            GlobalStream.Player.onPlayerDead.Emit();
        pendingCount = pendingCount is { } first ? first with { newNumber = data.newNumber } : data;
    }

    protected override void LateUpdate() => RefreshAfterCountChange();

    /// <summary>Brings the badge and the members' animation up to the crowd's count, when it changed since the last refresh.</summary>
    internal void RefreshAfterCountChange()
    {
        if (pendingCount is not { } data)
            return;
        pendingCount = null;
        characterUI?.UpdateCharacterUI(data, characterManager ? characterManager!.GetCharacterCentreOffsetX() : null);
        switch (GameLinks.Phase)
        {
            case GameState.Run:
                SetAnim(CharacterAnimType.Run);
                break;
            case GameState.WaitInput:
                SetAnim(CharacterAnimType.Idle);
                break;
        }
    }

    // Only the end of the road's last segment ends the run; the end of any other segment is a junction.
    void OnReachedEnd(double percent)
    {
        var current = Follower.spline;
        if (!current)
            return;
        var connector = current!.GetComponentInParent<ModuleConnector>();
        if (!connector || connector!.GetEndSpline() != current)
            return;
        if (playerMoveHorizontal)
            playerMoveHorizontal!.enableSwipeMove = false;
        GlobalStream.Player.onCharacterRoadCompleted.Emit(LevelDI.GetCurrentLevel());
    }
}
