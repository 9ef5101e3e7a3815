using System.Numerics;
using DataSystem;
using Engine;
using GameConfigSystem;
using LevelSystem;

namespace BattleBoardSystem;

/// <summary>
/// The coin gift: from a configured level on, it drops onto the board on every so-many-th level start
/// and opens the coin gift screen. Closed without being taken, it flies to the screen's coin-gift button.
/// </summary>
public class BattleCoinGift : BattleGift
{
    const float FlyDuration = 0.75f;
    const float FlyScale = 0.45f;
    const float FlyDistanceFromCamera = 5f;

    public override bool CheckConditionShowGift() =>
        GameConfigLibrary.coinGiftEnable &&
        ShowsOnStart(LevelDI.GetCurrentLevel(), LevelDI.GetTimeStartLevel(), GameConfigLibrary.giftLevelStart, GameConfigLibrary.coinGiftLevelAttemptStep, GameConfigLibrary.coinGiftLevelAttemptStart);

    /// <summary>
    /// Whether the gift drops on the <paramref name="levelStarts"/>-th level start (retries count) at
    /// <paramref name="level"/>; the period rule is <see cref="GameConfigLibrary.ReduceByPeriod"/>.
    /// </summary>
    public static bool ShowsOnStart(int level, int levelStarts, int levelFrom, int attemptStep, int attemptStart)
    {
        return level >= levelFrom && GameConfigLibrary.ReduceByPeriod(levelStarts, attemptStep) == attemptStart;
    }

    public override void OpenGift() => GameLinks.ScreenHub.Target?.OpenCoinGiftUI();

    public override void MoveToUI()
    {
        var camera = Camera.main;
        var hub = GameLinks.ScreenHub.Target;
        if (hub == null || !camera)
        {
            FinishFlight();
            return;
        }

        var button = hub.GetCoinGiftButtonPosition();
        // Without a user-interface camera the level screen is a screen-space overlay, whose world positions are screen points.
        var gui = Tavric.UI.GUICamera.Instance?.Camera;
        var screen = gui ? gui!.WorldToScreenPoint(button) : button;
        var world = camera!.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, FlyDistanceFromCamera));
        Gift.DoMove(world, FlyDuration);
        Gift.DoScale(FlyScale, FlyDuration).OnComplete(FinishFlight);
    }

    void FinishFlight()
    {
        HideGift();
        GameLinks.ScreenHub.Target?.SetEnableCoinGiftButton(true);
        isHidden = true;
    }
}
