using System.Diagnostics;
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CollectSystem;
using DataSystem.Money;
using Engine;
using LevelSystem;
using RunnerSystem;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;
using Tavric.ViewAnimSystem;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

/// <summary>
/// Scripted hands for a booted game scene that play only through what a player touches: the level
/// screen's tap area, swipes towards the better (or, played carelessly, the worse) gate of each pair,
/// drags of pairs together on the board, the buy buttons, the FIGHT button and the level-end buttons.
/// Whatever pops up meanwhile (an ad card, a new-character popup, the rate popup, the coin gift) is
/// pressed away, and a lucky box is opened chest by chest and accepted. The tests and the soak
/// benchmark share it: it needs only a host booted into the game scene, and a step that fails throws.
/// </summary>
internal sealed class Autoplay
{
    public enum Outcome
    {
        Won,
        LostFight,
        LostRun,
    }

    const int DragFrames = 6;
    const int MostPresses = 30;

    /// <summary>
    /// Finger travel per world unit still to steer, and its most in one frame. The road moves about a
    /// unit per 20 pixels of swipe, and a beat later: closing a third of the distance a frame stays steady.
    /// </summary>
    const float PixelsPerUnit = 6f;
    const float MaxPixelsPerFrame = 45f;

    /// <summary>How far ahead a careful player looks out for a trap in its lane.</summary>
    const float HazardReach = 10f;

    readonly bool careful;
    readonly List<RaycastResult> hits = new();
    readonly Stopwatch frameWatch = new();

    /// <summary>A careless player takes the worse gate, never merges and never buys.</summary>
    public Autoplay(EngineHost host, bool careful = true)
    {
        Host = host;
        this.careful = careful;
    }

    /// <summary>When set, the wall time of every frame the hands step outside a map load, in milliseconds.</summary>
    public List<double>? FrameTimes { get; set; }

    /// <summary>When set, told of every frame the hands step.</summary>
    public IFrameWatch? Watch { get; set; }

    /// <summary>The coins just before the level-end screen opened: what its credit adds to.</summary>
    public decimal CoinsBeforeLevelEnd { get; private set; }

    /// <summary>The ad cards watched to their end.</summary>
    public int AdsWatched { get; private set; }

    /// <summary>Chests opened in lucky boxes, and lucky boxes left through their accept button.</summary>
    public int ChestsOpened { get; private set; }

    public int LuckyBoxesAccepted { get; private set; }

    public static LevelWinUI LevelEnd => Hub.LevelWinUI!.GetComponent<LevelWinUI>()!;

    static UIController Hub => UIController.Instance!;

    static LevelUI LevelScreen => Hub.LevelUI!.GetComponent<LevelUI>()!;

    /// <summary>A point of the level screen that only its tap area covers.</summary>
    public static Vector2 TapArea => new(Screen.width / 2f, Screen.height * 0.625f);

    EngineHost Host { get; }

    static LevelController Flow => LevelController.Instance!;

    static Phase Phase => Flow.gameState;

    static CharacterManager Crowd => Flow.player!.GetComponentInChildren<CharacterManager>()!;

    static PlayerController Player => Flow.player!.GetComponent<PlayerController>()!;

    static BattleBoardManager Board => BattleBoardManager.Instance!;

    /// <summary>
    /// Plays the waiting level: up to the open level-end screen after a battle, or up to the press on
    /// the failed screen's retry after a lost run.
    /// </summary>
    public Outcome PlayLevel()
    {
        if (!PlayRun())
        {
            var failed = Hub.levelFailedUI!.GetComponent<LevelFailedUI>()!;
            Expect(Until(() => Hub.levelFailedUI.IsOpened && failed.buttonRetry!.interactable, 30f), "the failed screen never opened");
            Press(failed.buttonRetry!);
            WaitForTap();
            return Outcome.LostRun;
        }

        Expect(Until(() => MergeController.Instance!.enableCheckMergeInput && LevelScreen.buttonFight!.gameObject.activeInHierarchy, 30f), "merging never started");
        PlayFor(1.2f);
        if (careful)
        {
            MergePairs();
            BuyWhilePossible();
            MergePairs();
        }

        Settle();
        Press(LevelScreen.buttonFight!);
        // A battle with nobody on a side is over as soon as it starts.
        Expect(Phase == Phase.Fight || CombatSystem.CombatController.Instance is { levelOver: true }, "the FIGHT button did not start the battle");
        CoinsBeforeLevelEnd = MoneyDI.Coin.Amount;
        Expect(Until(() => Hub.LevelWinUI!.IsOpened, 180f), "the level-end screen never opened");
        return LevelEnd.winTitle!.activeSelf ? Outcome.Won : Outcome.LostFight;
    }

    /// <summary>Plays the waiting level and leaves its level-end screen without the bonus, up to the next level's tap.</summary>
    public Outcome PlayThrough()
    {
        var outcome = PlayLevel();
        if (outcome != Outcome.LostRun)
            LeaveLevelEnd(claim: false);
        return outcome;
    }

    /// <summary>Plays the waiting level's run up to its end; true when the crowd reached the board.</summary>
    public bool PlayRun()
    {
        PlayFor(LevelUI.InputDelay + 0.1f);

        // The rate popup may still be on its way in over the tap area.
        ClearPopups();
        SteerRun();
        return Phase == Phase.Merge;
    }

    /// <summary>Called after every frame of a run, while the crowd runs.</summary>
    public Action? EachRunFrame { get; set; }

    /// <summary>
    /// Leaves the open level-end screen through the claim button (watching the ad to its end) or, once
    /// it has come alive, the no-thanks button; then waits for the next level's tap.
    /// </summary>
    public void LeaveLevelEnd(bool claim)
    {
        var end = LevelEnd;
        if (claim)
        {
            Press(end.buttonClaim!);
        }
        else
        {
            Expect(Until(() => end.buttonNoThanks!.gameObject.activeInHierarchy && end.buttonNoThanks.interactable, 10f), "the no-thanks button never came alive");
            Press(end.buttonNoThanks!);
        }

        Expect(Until(() => end.coinFlyFinish, 30f), "the coins never flew home");
        WaitForTap();
    }

    /// <summary>Presses and holds on the tap area, which starts the run, then swipes towards the chosen gate of the nearest pair ahead until the run ends.</summary>
    void SteerRun()
    {
        var gates = Flow.currentMap!.GetComponentsInChildren<ItemDoorRedBlue>();
        var keys = Flow.currentMap!.GetComponentsInChildren<KeyTriggerable>();
        var buttons = Flow.currentMap!.GetComponentsInChildren<ObstacleBehaviourSystem.ItemWithButton.ItemButton>();
        var hazards = LaneHazards(Flow.currentMap!);
        var player = Flow.player!.transform;
        var width = Screen.width;

        // The swipe is read against a 1080-wide screen: a smaller window moves the crowd further per pixel.
        var scale = width / 1080f;
        var start = TapArea;
        var x = start.X;
        Host.Input.SetMousePosition(start);
        Host.Input.PressMouse();
        Step();
        Expect(Phase == Phase.Run, "a touch on the tap area did not start the run");
        var frames = (int)(180f / Host.Options.FrameDelta);
        for (var f = 0; f < frames && Phase == Phase.Run; f++)
        {
            if (Lane(NextGate(gates, player, Crowd.CharacterNumber, careful), NextPickup(keys, buttons, player), careful ? NextHazard(hazards, player) : null, player) is { } lane)
            {
                var dx = lane - CrowdAcross();
                x += Math.Clamp(dx * PixelsPerUnit * scale, -MaxPixelsPerFrame * scale, MaxPixelsPerFrame * scale);
                if (x < width * 0.1f || x > width * 0.9f)
                {
                    // Out of room on the screen: lift the finger and put it down in the middle again.
                    Host.Input.ReleaseMouse();
                    Step();
                    x = start.X;
                    Host.Input.SetMousePosition(new Vector2(x, start.Y));
                    Host.Input.PressMouse();
                }

                Host.Input.SetMousePosition(new Vector2(x, start.Y));
            }

            Step();
            if (Phase == Phase.Run)
                EachRunFrame?.Invoke();
        }

        Host.Input.ReleaseMouse();
        Step();
        Expect(Phase != Phase.Run, "the run never ended: crowd of " + Crowd.CharacterNumber + " at " + Flow.player!.GetComponent<PlayerController>()!.splineFollower!.percent);
    }

    /// <summary>
    /// Across the road, right of its centre, where the crowd should run: through the chosen gate, or to
    /// a key or floor button that comes first. A gate's lane is its place in its pair, not across the player's view: on a
    /// bend the gate ahead stands off the player's line.
    /// </summary>
    float? Lane(ItemDoorRedBlue? gate, Transform? pickup, Transform? hazard, Transform player)
    {
        var gateAhead = gate != null ? Ahead(gate.transform, player) : float.PositiveInfinity;
        if (pickup != null && Ahead(pickup, player) < gateAhead)
            return Across(pickup, player);
        if (hazard != null && Ahead(hazard, player) < gateAhead)
            return -MathF.Sign(Across(hazard, player)) * RunnerSystem.RoadPiecePrefabs.LaneX;
        return gate != null ? gate.transform.localPosition.X : null;
    }

    /// <summary>Across the road, right of its centre, for a thing on the road ahead: near enough on a gentle bend.</summary>
    float Across(Transform thing, Transform player) => Player.splineFollower!.offset.X + Vector3.Dot(thing.position - player.position, player.right);

    /// <summary>The pieces of the map that kill or take characters, each as it stands on its module.</summary>
    static Transform[] LaneHazards(GameObject map)
    {
        var pieces = new HashSet<Transform>();
        foreach (var trigger in map.GetComponentsInChildren<ITriggerable>())
        {
            if (trigger is not (DestructiveTriggerable or OneTimeTrap or EnableFallingTriggerable or OneTimeDestroyEnemy))
                continue;
            var t = ((Component)trigger).transform;
            while (t.parent != null && t.parent.GetComponent<RunnerSystem.ModuleManager>() == null)
                t = t.parent;
            pieces.Add(t);
        }

        return [.. pieces];
    }

    /// <summary>The nearest hazard a little ahead that stands in one lane, where a careful player steers round it.</summary>
    Transform? NextHazard(Transform[] hazards, Transform player)
    {
        Transform? nearest = null;
        var best = HazardReach;
        foreach (var hazard in hazards)
        {
            var ahead = Ahead(hazard, player);
            if (ahead > -1f && ahead < best && MathF.Abs(Across(hazard, player)) > 0.8f)
            {
                best = ahead;
                nearest = hazard;
            }
        }

        return nearest;
    }

    static float Ahead(Transform thing, Transform player) => Vector3.Dot(thing.position - player.position, player.forward);

    /// <summary>The nearest key or floor button ahead that is still to be had: a careful player runs for it.</summary>
    static Transform? NextPickup(KeyTriggerable[] keys, ObstacleBehaviourSystem.ItemWithButton.ItemButton[] buttons, Transform player)
    {
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var key in keys)
            Nearer(key.transform, !key.isCollected);
        foreach (var button in buttons)
            Nearer(button.transform, !button.isPressed);
        return nearest;

        void Nearer(Transform thing, bool there)
        {
            var ahead = Ahead(thing, player);
            if (there && ahead > 0f && ahead < best)
            {
                best = ahead;
                nearest = thing;
            }
        }
    }

    /// <summary>Where the crowd's middle runs across the road, right of its centre.</summary>
    float CrowdAcross() => Player.splineFollower!.offset.X + (Crowd.GetCharacterCentreOffsetX() ?? 0f);

    /// <summary>Drags one character onto its twin while the board has a pair below the top level.</summary>
    void MergePairs()
    {
        for (var merges = 0; merges < MostPresses && FindPair(Board.mergeCells) is var (from, to); merges++)
        {
            Drag(from.transform.position, to.transform.position);
            Settle();
        }
    }

    /// <summary>Presses the cheapest basic buy button the coins (or the run's surplus) pay for, while a cell is free.</summary>
    void BuyWhilePossible()
    {
        for (var presses = 0; presses < MostPresses && CheapestBuy() is { } buy; presses++)
        {
            var free = Board.GetListEmptyCell().Count;
            Press(buy.button!);
            Settle();
            Expect(Board.GetListEmptyCell().Count < free, "the " + buy.characterType + " buy button did not place a character");
        }
    }

    ButtonAddCharacterMerge? CheapestBuy()
    {
        if (Board.GetEmptyCell() == null)
            return null;
        ButtonAddCharacterMerge? cheapest = null;
        var lowest = decimal.MaxValue;
        foreach (var buy in LevelScreen.buttonsAddCharacterMerge)
        {
            if (buy.level != 0 || !buy.gameObject.activeInHierarchy || buy.button is not { interactable: true })
                continue;
            var cost = LevelManager.Instance!.GetCurrentAccumulateCharacterNumber(buy.characterType) > 0 ? 0m : (decimal)buy.price;
            if (cost <= MoneyDI.Coin.Amount && cost < lowest)
            {
                lowest = cost;
                cheapest = buy;
            }
        }

        return cheapest;
    }

    /// <summary>Presses over one world point, drags to another over a few frames and releases there.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld)
    {
        ClearPopups();
        var from = ScreenPointOf(fromWorld);
        var to = ScreenPointOf(toWorld);
        EventSystem.current!.RaycastAll(from, hits);
        Expect(hits.Count == 0, "a control covers the board where a drag starts: " + (hits.Count > 0 ? hits[0].gameObject.name : string.Empty));
        Host.Input.SetMousePosition(from);
        Host.Input.PressMouse();
        Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            Host.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)DragFrames));
            Step();
        }

        Host.Input.ReleaseMouse();
        Step();
    }

    static Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A short press and release in the middle of a control.</summary>
    public void Press(Component control)
    {
        Host.Input.SetMousePosition(CentreOf(control));
        Host.Input.PressMouse();
        Step();
        Host.Input.ReleaseMouse();
        Step();
    }

    /// <summary>The middle of a control on the screen (pixels, bottom-left origin).</summary>
    public static Vector2 CentreOf(Component control)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        control.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    /// <summary>One frame, timed when <see cref="FrameTimes"/> or <see cref="Watch"/> is set.</summary>
    void Step()
    {
        if (FrameTimes == null && Watch == null)
        {
            Host.Step();
            return;
        }

        var loading = LevelController.Instance is { IsLoading: true };
        Watch?.Before();
        frameWatch.Restart();
        Host.Step();
        var elapsed = frameWatch.Elapsed.TotalMilliseconds;
        loading |= LevelController.Instance is not { IsLoading: false };
        if (!loading)
            FrameTimes?.Add(elapsed);
        Watch?.After(elapsed, loading);
    }

    static void Expect(bool condition, string why)
    {
        if (!condition)
            throw new InvalidOperationException("Autoplay: " + why);
    }

    void PlayFor(float seconds) => Until(static () => false, seconds);

    /// <summary>Plays on until no popup is in the way any more, pressing each away.</summary>
    void Settle() => Expect(Until(() => !PopupInTheWay(), 10f), "a popup stayed in the way: new character " + Hub.newCharacterPopup?.GetViewStatus() + ", rate " + Hub.rateUI?.GetViewStatus());

    /// <summary>Plays on until no popup is up or on its way, pressing each away (the coin gift opens by itself a moment into merging).</summary>
    public void ClearPopups() =>
        Expect(Until(() => !PopupMoving() && !IsUp(Hub.rateUI) && !IsUp(Hub.newCharacterPopup) && !IsUp(Hub.coinGiftUI), 10f), "a popup stayed up: rate " + Hub.rateUI?.GetViewStatus() + ", coin gift " + Hub.coinGiftUI?.GetViewStatus());

    void WaitForTap() =>
        Expect(Until(() => Flow is { gameState: Phase.WaitInput, IsLoading: false, currentMap: not null } && LevelScreen.isWaitingPlay, 30f), "the next level never waited for the tap");

    /// <summary>Plays on, pressing away whatever pops up, until <paramref name="done"/>; false when that takes longer than <paramref name="seconds"/>.</summary>
    bool Until(Func<bool> done, float seconds)
    {
        var end = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < end)
        {
            if (!Attend())
                Step();
            if (done())
                return true;
        }

        return false;
    }

    /// <summary>Presses the way out of an ad card or a popup as a player would, or waits a frame while one opens; false when none is up.</summary>
    bool Attend()
    {
        if (PopupMoving())
        {
            Step();
            return true;
        }

        var fake = AdsManager.Instance?.GetComponentInChildren<FakeAdsService>(true);
        if (fake?.fakeAdsFullScreenUI is { } card && card.gameObject.activeInHierarchy)
        {
            Press(card.buttonFinish!);
            AdsWatched++;
            return true;
        }

        if (fake?.fakeAdsAppOpenUI is { } appOpen && appOpen.gameObject.activeInHierarchy)
        {
            Press(appOpen.buttonSuccess!);
            return true;
        }

        if (IsUp(Hub.newCharacterPopup) && Hub.newCharacterPopup!.GetComponent<NewCharacterPopup>()!.buttonClose is { } close)
        {
            Press(close);
            return true;
        }

        if (IsUp(Hub.rateUI) && Hub.rateUI!.GetComponentInChildren<PopupRateManager>(true)?.buttonClose is { } later)
        {
            Press(later);
            return true;
        }

        if (IsUp(Hub.coinGiftUI) && Hub.coinGiftUI!.GetComponentInChildren<CoinGiftUIManager>(true)?.buttonClose is { } noGift)
        {
            Press(noGift);
            return true;
        }

        // The lucky box after the third key: a chest opened per key, then the winnings accepted.
        if (IsUp(Hub.openBoxUI) && Hub.openBoxUI!.GetComponentInChildren<LuckyBoxUIManager>(true) is { isClosing: false } box)
        {
            if (box.buttonAccept is { interactable: true } accept && accept.gameObject.activeInHierarchy)
            {
                Press(accept);
                LuckyBoxesAccepted++;
                return true;
            }

            if (box.listBox.FirstOrDefault(c => c.buttonBox is { interactable: true } && c.buttonBox.gameObject.activeInHierarchy) is { } chest)
            {
                Press(chest.buttonBox!);
                ChestsOpened++;
                return true;
            }
        }

        return false;
    }

    static bool IsUp(ViewAnim? view) => view != null && view.IsOpened;

    /// <summary>A popup on its way in or out: it takes the touches but its buttons do not answer yet.</summary>
    static bool PopupMoving() => Moving(Hub.newCharacterPopup) || Moving(Hub.rateUI) || Moving(Hub.coinGiftUI);

    static bool Moving(ViewAnim? view) => view != null && (view.IsOpening || view.IsClosing);

    static bool PopupInTheWay() => Shown(Hub.newCharacterPopup) || Shown(Hub.rateUI) || IsUp(Hub.coinGiftUI) || Moving(Hub.coinGiftUI);

    /// <summary>Opened, or on its way in or out; a popup never opened since the start (a session begun past its level) is not.</summary>
    static bool Shown(ViewAnim? view) => view != null && !view.IsClosed && view.GetViewStatus() != ViewStatus.Null;

    static ItemDoorRedBlue? NextGate(ItemDoorRedBlue[] gates, Transform player, int crowd, bool careful)
    {
        ItemDoorRedBlue? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var gate in gates)
        {
            if (!gate || gate.isActivated)
                continue;
            var ahead = Vector3.Dot(gate.transform.position - player.position, player.forward);
            if (ahead > -0.5f && ahead < best)
            {
                best = ahead;
                nearest = gate;
            }
        }

        if (nearest == null || nearest.nextDoor == null)
            return nearest;
        var here = nearest.CrowdAfter(crowd);
        var there = nearest.nextDoor.CrowdAfter(crowd);
        return (careful ? there > here : there < here) ? nearest.nextDoor : nearest;
    }

    static (MergeCellManager, MergeCellManager)? FindPair(List<MergeCellManager> cells)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsEmpty || cells[i].characterLevel >= MergeController.maxCharacterLevel)
                continue;
            for (var j = i + 1; j < cells.Count; j++)
            {
                if (!cells[j].IsEmpty && cells[j].characterType == cells[i].characterType && cells[j].characterLevel == cells[i].characterLevel)
                    return (cells[i], cells[j]);
            }
        }

        return null;
    }
}

/// <summary>Told of every frame the hands step: just before it, then after it with its wall time and whether a map was loading in it.</summary>
internal interface IFrameWatch
{
    void Before();

    void After(double ms, bool loading);
}
