using System.Collections;
using System.Globalization;
using System.Numerics;
using DataSystem;
using Engine;
using GameConfigSystem;
using LevelSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The level screen: a tap on an empty part of it starts the level; it switches between the
/// wait-to-play, running and merge layouts and shows the level number, the key strip, the coin-gift
/// button, the cross-promotion badge and, in debug mode, the debug controls.
/// </summary>
public sealed class LevelUI : Component
{
    /// <summary>Real seconds after the screen appears before a tap can start the level.</summary>
    public const float InputDelay = 0.5f;

    const string LevelFormat = "Level {0}";

    public ViewAnim? viewAnim;
    public Text? textLevel;
    public GameObject? groupUIAlwaysDisplay;
    public GameObject? groupUIWaitPlay;
    public Button? buttonSpin;
    public GameObject? groupUIRunning;
    public GameObject? groupUIBattle;
    public GameObject? characterDeleteArea;
    public Button? buttonFight;
    public List<ButtonAddCharacterMerge> buttonsAddCharacterMerge = new();
    public KeyCollectedIndicator? keyCollectedIndicator;
    public GameObject? crossPromotionBadge;
    public Button? buttonHideUI;
    public List<ButtonAddEnemy> buttonsAddEnemy = new();
    public Button? buttonCoinGift;
    public Button? buttonLibrary;
    public bool isWaitingPlay;

    readonly List<RaycastResult> hits = new();
    int shownLevel = int.MinValue;

    /// <summary>The layout of a freshly loaded map: waiting for the tap, badge re-evaluated.</summary>
    public void ResetUI()
    {
        UpdateShowCross();
        SetGroups(running: false, waiting: true, battle: false);
        isWaitingPlay = true;
    }

    public void SwitchUIRunning()
    {
        isWaitingPlay = false;
        UIController.Instance?.GetInput_StartLevel();
        SetGroups(running: true, waiting: false, battle: false);
    }

    public void SwitchUIWaiting()
    {
        isWaitingPlay = true;
        UIController.Instance?.GetInput_PauseRunning();
        SetGroups(running: false, waiting: true, battle: false);
    }

    public void SwitchUIMerge()
    {
        SetGroups(running: false, waiting: false, battle: true);
        characterDeleteArea?.SetActive(GameConfigLibrary.deleteCharacterEnable);
    }

    public void HideMergeUI() => SetGroups(running: false, waiting: false, battle: false);

    public void OnKeyCollected(int numberCollected) => keyCollectedIndicator?.OnKeyCollected(numberCollected);

    /// <summary>Where the coin-gift button is; the level screen is a screen overlay, so this is a screen point.</summary>
    public Vector3 GetCoinGiftButtonPosition() => buttonCoinGift != null ? buttonCoinGift.transform.position : Vector3.Zero;

    public void SetEnableCoinGiftButton(bool flag) => buttonCoinGift?.gameObject.SetActive(flag);

    /// <summary>Shows the cross-promotion badge on the levels the settings pick.</summary>
    public void UpdateShowCross() =>
        crossPromotionBadge?.SetActive(ShowsCrossBadge(GameConfigLibrary.enableCrossAds, LevelDI.GetCurrentLevel(), GameConfigLibrary.crossAdsShowPerLevel));

    /// <summary>Shows "Level N" for the saved level; the text is only rebuilt when the level changes.</summary>
    public void UpdateLevelDisplay()
    {
        var level = LevelDI.GetCurrentLevel();
        if (level == shownLevel || textLevel == null)
            return;
        shownLevel = level;
        textLevel.text = string.Format(CultureInfo.InvariantCulture, LevelFormat, level);
    }

    /// <summary>Shows the debug controls only in debug mode.</summary>
    public void UpdateCheatButtons(bool isEnabled)
    {
        buttonHideUI?.gameObject.SetActive(isEnabled);
        foreach (var control in buttonsAddEnemy)
            control.gameObject.SetActive(isEnabled);
    }

    public void ButtonFight_OnClick() => LevelController.Instance?.StartFight();

    public void ButtonSpin_OnClick() => UIController.Instance?.OpenSpinUI();

    public void ButtonCoinGift_OnClick() => UIController.Instance?.OpenCoinGiftUI();

    /// <summary>Puts an enemy of the control's kind, at the level typed into it, on the board's enemy cells.</summary>
    public void ButtonAddEnemy_OnClick(ButtonAddEnemy control) => control.ButtonAddEnemy_OnClick();

    public void ButtonHideUI_OnClick()
    {
        CheatDI.IsHidingUI = !CheatDI.IsHidingUI;
        UIController.Instance?.CheckHideUI();
    }

    /// <summary>
    /// The badge shows on every n-th level, starting at level 1 (the remainder of the level by n is 1).
    /// A setting of 0 or below picks no level.
    /// </summary>
    internal static bool ShowsCrossBadge(bool enabled, int level, int perLevel) => enabled && perLevel > 0 && level % perLevel == 1;

    protected override void Start()
    {
        CheatDI.onCheatStatusChanged.SubscribeUntilDestroy(data => UpdateCheatButtons(data.cheatEnabled), gameObject);
        buttonHideUI?.onClick.AddListener(ButtonHideUI_OnClick);
        foreach (var control in buttonsAddEnemy)
        {
            var pressed = control;
            control.button?.onClick.AddListener(() => ButtonAddEnemy_OnClick(pressed));
        }

        buttonLibrary?.onClick.AddListener(OpenLibrary);
        UpdateCheatButtons(CheatDI.CheatStatus);
        UpdateShowCross();
        StartCoroutine(AcceptInputAfterDelay());
    }

    protected override void Update()
    {
        if (isWaitingPlay && InputGolden.IsTouchDown && IsEmptySpot(InputGolden.GetTouchPosition()))
            SwitchUIRunning();
        UpdateLevelDisplay();
    }

    // A tap on the bare screen hits at most the screen's own tap area; a button adds itself on top of it.
    bool IsEmptySpot(Vector2 screenPoint)
    {
        var events = EventSystem.current;
        if (events == null)
            return true;
        events.RaycastAll(screenPoint, hits);
        return hits.Count <= 1;
    }

    IEnumerator AcceptInputAfterDelay()
    {
        yield return new WaitForSecondsRealtime(InputDelay);
        isWaitingPlay = true;
        buttonFight?.onClick.AddListener(ButtonFight_OnClick);
        buttonSpin?.onClick.AddListener(ButtonSpin_OnClick);
        buttonCoinGift?.onClick.AddListener(ButtonCoinGift_OnClick);
    }

    void SetGroups(bool running, bool waiting, bool battle)
    {
        groupUIRunning?.SetActive(running);
        groupUIWaitPlay?.SetActive(waiting);
        groupUIBattle?.SetActive(battle);
    }

    static void OpenLibrary() => UIController.Instance?.OpenLibrary();
}
