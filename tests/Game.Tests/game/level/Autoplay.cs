using System.Numerics;
using BattleBoardSystem;
using CollectSystem;
using DataSystem.Money;
using Engine;
using Game.Tests.Screens;
using LevelSystem;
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
/// pressed away, and a lucky box is opened chest by chest and accepted.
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

    readonly LevelHost level;
    readonly bool careful;
    readonly List<RaycastResult> hits = new();

    /// <summary>A careless player takes the worse gate, never merges and never buys.</summary>
    public Autoplay(LevelHost level, bool careful = true)
    {
        this.level = level;
        this.careful = careful;
    }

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
    static Vector2 TapArea => new(Screen.width / 2f, Screen.height * 0.625f);

    EngineHost Host => level.Host;

    /// <summary>
    /// Plays the waiting level: up to the open level-end screen after a battle, or up to the press on
    /// the failed screen's retry after a lost run.
    /// </summary>
    public Outcome PlayLevel()
    {
        PlayFor(LevelUI.InputDelay + 0.1f);

        // The rate popup may still be on its way in over the tap area.
        ClearPopups();
        SteerRun();
        if (level.Phase != Phase.Merge)
        {
            var failed = Hub.levelFailedUI!.GetComponent<LevelFailedUI>()!;
            Assert.True(Until(() => Hub.levelFailedUI.IsOpened && failed.buttonRetry!.interactable, 30f), "the failed screen never opened");
            Press(failed.buttonRetry!);
            WaitForTap();
            return Outcome.LostRun;
        }

        Assert.True(Until(() => MergeController.Instance!.enableCheckMergeInput && LevelScreen.buttonFight!.gameObject.activeInHierarchy, 30f), "merging never started");
        PlayFor(1.2f);
        if (careful)
        {
            MergePairs();
            BuyWhilePossible();
            MergePairs();
        }

        Settle();
        Press(LevelScreen.buttonFight!);
        Assert.True(level.Phase == Phase.Fight, "the FIGHT button did not start the battle");
        CoinsBeforeLevelEnd = MoneyDI.Coin.Amount;
        Assert.True(Until(() => Hub.LevelWinUI!.IsOpened, 180f), "the level-end screen never opened");
        return LevelEnd.winTitle!.activeSelf ? Outcome.Won : Outcome.LostFight;
    }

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
            Assert.True(Until(() => end.buttonNoThanks!.gameObject.activeInHierarchy && end.buttonNoThanks.interactable, 10f), "the no-thanks button never came alive");
            Press(end.buttonNoThanks!);
        }

        Assert.True(Until(() => end.coinFlyFinish, 30f), "the coins never flew home");
        WaitForTap();
    }

    /// <summary>Presses and holds on the tap area, which starts the run, then swipes towards the chosen gate of the nearest pair ahead until the run ends.</summary>
    void SteerRun()
    {
        var gates = level.Flow.currentMap!.GetComponentsInChildren<ItemDoorRedBlue>();
        var player = level.Flow.player!.transform;
        var width = Screen.width;
        var start = TapArea;
        var x = start.X;
        Host.Input.SetMousePosition(start);
        Host.Input.PressMouse();
        Host.Step();
        Assert.True(level.Phase == Phase.Run, "a touch on the tap area did not start the run");
        var frames = (int)(180f / LevelHost.FrameDelta);
        for (var f = 0; f < frames && level.Phase == Phase.Run; f++)
        {
            if (NextGate(gates, player, level.Crowd.CharacterNumber, careful) is { } gate)
            {
                var dx = Vector3.Dot(gate.transform.position - player.position, player.right);
                x += Math.Clamp(dx * PixelsPerUnit, -MaxPixelsPerFrame, MaxPixelsPerFrame);
                if (x < width * 0.1f || x > width * 0.9f)
                {
                    // Out of room on the screen: lift the finger and put it down in the middle again.
                    Host.Input.ReleaseMouse();
                    Host.Step();
                    x = start.X;
                    Host.Input.SetMousePosition(new Vector2(x, start.Y));
                    Host.Input.PressMouse();
                }

                Host.Input.SetMousePosition(new Vector2(x, start.Y));
            }

            Host.Step();
        }

        Host.Input.ReleaseMouse();
        Host.Step();
        Assert.True(level.Phase != Phase.Run, "the run never ended: crowd of " + level.Crowd.CharacterNumber + " at " + level.Player.splineFollower!.percent);
    }

    /// <summary>Drags one character onto its twin while the board has a pair below the top level.</summary>
    void MergePairs()
    {
        for (var merges = 0; merges < MostPresses && FindPair(level.Board.mergeCells) is var (from, to); merges++)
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
            var free = level.Board.GetListEmptyCell().Count;
            Press(buy.button!);
            Settle();
            Assert.True(level.Board.GetListEmptyCell().Count < free, "the " + buy.characterType + " buy button did not place a character");
        }
    }

    ButtonAddCharacterMerge? CheapestBuy()
    {
        if (level.Board.GetEmptyCell() == null)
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
        Assert.True(hits.Count == 0, "a control covers the board where a drag starts: " + (hits.Count > 0 ? hits[0].gameObject.name : string.Empty));
        Host.Input.SetMousePosition(from);
        Host.Input.PressMouse();
        Host.Step();
        for (var i = 1; i <= DragFrames; i++)
        {
            Host.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)DragFrames));
            Host.Step();
        }

        Host.Input.ReleaseMouse();
        Host.Step();
    }

    static Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A short press and release in the middle of a control.</summary>
    void Press(Component control)
    {
        Host.Input.SetMousePosition(ScreenHost.CentreOf(control));
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    void PlayFor(float seconds) => Until(static () => false, seconds);

    /// <summary>Plays on until no popup is in the way any more, pressing each away.</summary>
    void Settle() => Assert.True(Until(() => !PopupInTheWay(), 10f), "a popup stayed in the way: new character " + Hub.newCharacterPopup?.GetViewStatus() + ", rate " + Hub.rateUI?.GetViewStatus());

    /// <summary>Plays on until no popup is up or on its way, pressing each away (the coin gift opens by itself a moment into merging).</summary>
    void ClearPopups() =>
        Assert.True(Until(() => !PopupMoving() && !IsUp(Hub.rateUI) && !IsUp(Hub.newCharacterPopup) && !IsUp(Hub.coinGiftUI), 10f), "a popup stayed up: rate " + Hub.rateUI?.GetViewStatus() + ", coin gift " + Hub.coinGiftUI?.GetViewStatus());

    void WaitForTap() =>
        Assert.True(Until(() => level.Flow is { gameState: Phase.WaitInput, IsLoading: false, currentMap: not null } && LevelScreen.isWaitingPlay, 30f), "the next level never waited for the tap");

    /// <summary>Plays on, pressing away whatever pops up, until <paramref name="done"/>; false when that takes longer than <paramref name="seconds"/>.</summary>
    bool Until(Func<bool> done, float seconds)
    {
        var end = Time.realtimeSinceStartup + seconds;
        while (Time.realtimeSinceStartup < end)
        {
            if (!Attend())
                Host.Step();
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
            Host.Step();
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
        var here = After(nearest, crowd);
        var there = After(nearest.nextDoor, crowd);
        return (careful ? there > here : there < here) ? nearest.nextDoor : nearest;
    }

    /// <summary>The crowd's size after passing through the gate.</summary>
    static long After(ItemDoorRedBlue gate, int crowd) => gate.itemDoorCalculation switch
    {
        ItemDoorCalculation.Plus => crowd + gate.number,
        ItemDoorCalculation.Multiply => (long)crowd * gate.number,
        ItemDoorCalculation.Subtract => crowd - gate.number,
        ItemDoorCalculation.Divide => gate.number == 0 ? crowd : crowd / gate.number,
        _ => crowd,
    };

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
