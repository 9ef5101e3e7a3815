/*
 * Routes calls from the level flow and from the screens' buttons to the right popup, or on to
 * LevelController. Awake claims the static instance and registers the component in
 * GameLinks.ScreenHub, Start hides buttons that have no popup behind them, and OnDestroy undoes
 * the registration. The screen fields may be null, so each entry point either skips a missing
 * screen or takes a fallback that keeps the level flow moving. The library, coin-gift and
 * new-character popups switch merging off while open, so their open and close methods must be
 * called in pairs. Colours recorded from the level screen let the hide-UI flag be undone.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using LevelSystem;
using Tavric.Utilities;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>The game scene's screen hub: the only way the level flow opens and fills the game's screens.</summary>
public sealed class UIController : Component, IScreenHubLink
{
    static UIController? instance;

    public ViewAnim? LevelUI;
    public ViewAnim? levelFailedUI;
    public ViewAnim? LevelWinUI;
    public ViewAnim? openBoxUI;
    public ViewAnim? newCharacterPopup;
    public ViewAnim? libraryUI;
    public ViewAnim? spinUI;
    public GameObject? buttonCoinMain;
    public GameObject? coinFlyUI;
    public ViewAnim? rateUI;
    public ViewAnim? coinGiftUI;
    public CharacterUIManager? playerUI;

    // Each image's own colour, by the image, so images added later neither shift nor break the others.
    readonly Dictionary<Image, Color> originalColors = new();
    /// <summary>
    /// Scratch lists, refilled on each use; RecordColors leaves the level screen's current images
    /// in the first one for CheckHideUI to walk.
    /// </summary>
    readonly List<Image> images = new();
    readonly List<Text> texts = new();
    bool reportedNoLuckyBox;

    public static UIController? Instance => instance;

    /// <summary>
    /// Wins and losses both land on the LevelWinUI screen, with the outcome passed through
    /// SetResult; OnFailedLevel opens a different view.
    /// </summary>
    public void OnLevelFinished(bool win, int level, float coinEarned)
    {
        var screen = LevelWinUI != null ? LevelWinUI.GetComponent<LevelWinUI>() : null;
        if (screen == null)
        {
            Debug.LogError("The level-end screen is missing; the level's reward cannot be shown");
            return;
        }

        LevelWinUI!.Open();
        screen.SetResult(win);
        screen.SetCoinEarned(coinEarned);
    }

    public void OnFailedLevel() => levelFailedUI?.Open();

    public void ResetUI() => Screen()?.ResetUI();

    public void OnKeyCollected(int numberCollected) => Screen()?.OnKeyCollected(numberCollected);

    public void GetInput_StartLevel() => LevelController.Instance?.StartLevel();

    public void GetInput_PauseRunning() => LevelController.Instance?.PauseRunning();

    public void ButtonRetry_OnClick() => LevelController.Instance?.RetryLevel();

    public void ButtonNextLevel_OnClick(bool forceStart) => LevelController.Instance?.StartNextLevel(forceStart);

    public void ShowMergeUI() => Screen()?.SwitchUIMerge();

    public void StartFightUI() => Screen()?.HideMergeUI();

    /// <summary>Opens the lucky box; without one the next map loads as if the box had been opened.</summary>
    public void OnKeyFull()
    {
        if (openBoxUI != null)
        {
            openBoxUI.Open();
            return;
        }

        // The flag limits the warning to once per component, while the jump to the next level
        // below happens on every call.
        if (!reportedNoLuckyBox)
        {
            reportedNoLuckyBox = true;
            Debug.LogWarning("No lucky box screen; three keys lead straight to the next level");
        }

        ButtonNextLevel_OnClick(true);
    }

    /// <summary>
    /// Returns before touching merging when the popup is missing, since no popup would then be
    /// there to close and switch it back on.
    /// </summary>
    public void OnUnlockNewCharacter(CharacterType ct, int level, float damage, float health)
    {
        var popup = newCharacterPopup != null ? newCharacterPopup.GetComponent<NewCharacterPopup>() : null;
        if (popup == null)
            return;
        popup.SetInfo(ct, level, damage, health);
        LevelController.Instance?.SetEnableMerge(false);
        newCharacterPopup!.Open();
    }

    public void CloseUnlockNewCharacterUI()
    {
        // Merging comes back even when there is no popup to close.
        LevelController.Instance?.SetEnableMerge(true);
        newCharacterPopup?.Close();
    }

    public void OpenLibrary()
    {
        if (libraryUI == null)
            return;
        LevelController.Instance?.SetEnableMerge(false);
        libraryUI.Open();
    }

    public void CloseLibrary()
    {
        if (libraryUI == null)
            return;
        LevelController.Instance?.SetEnableMerge(true);
        libraryUI.Close();
    }

    /// <summary>Flies coins to the overlay's counter, from <paramref name="coinStart"/> to <paramref name="coinEnd"/>; credits nothing.</summary>
    public void DoCoinFly(float coinStart, float coinEnd, bool loadNextLevel)
    {
        // The overlay object must carry both components: ViewAnim opens and closes it, CoinFlyUI
        // runs the flight.
        var view = coinFlyUI != null ? coinFlyUI.GetComponent<ViewAnim>() : null;
        var fly = coinFlyUI != null ? coinFlyUI.GetComponent<CoinFlyUI>() : null;
        if (view == null || fly == null)
        {
            Debug.LogError("The coin-fly overlay is missing; the coins are not shown flying");
            // The requested level change still happens without the animation; otherwise the player
            // would be stuck on the finished level.
            if (loadNextLevel)
                ButtonNextLevel_OnClick(true);
            return;
        }

        view.Open();
        buttonCoinMain?.SetActive(false);
        // The main coin button stays hidden until this callback runs, and the next level starts
        // only after the button is back and the overlay is closed.
        fly.MakeCoinFly(coinStart, coinEnd, () =>
        {
            buttonCoinMain?.SetActive(true);
            view.CloseInstant();
            if (loadNextLevel)
                ButtonNextLevel_OnClick(true);
        });
    }

    public void OpenSpinUI() => spinUI?.Open();

    public void ActiveRatePopup() => rateUI?.Open();

    public void OpenCoinGiftUI()
    {
        if (coinGiftUI == null)
            return;
        coinGiftUI.Open();
        LevelController.Instance?.SetEnableMerge(false);
    }

    public void CloseCoinGiftUI()
    {
        if (coinGiftUI == null)
            return;
        coinGiftUI.Close();
        LevelController.Instance?.SetEnableMerge(true);
    }

    public Vector3 GetCoinGiftButtonPosition() => Screen()?.GetCoinGiftButtonPosition() ?? Vector3.Zero;

    /// <summary>Shows or hides the coin-gift button; it stays hidden while there is no coin-gift popup to open.</summary>
    public void SetEnableCoinGiftButton(bool flag) => Screen()?.SetEnableCoinGiftButton(flag && coinGiftUI != null);

    /// <summary>Applies the saved hide-UI debug flag to the level screen and to the crowd's labels.</summary>
    public void CheckHideUI()
    {
        var hide = CheatDI.IsHidingUI;
        if (LevelUI != null)
        {
            // Must run before the loop: it refills the image list and gives each entry a recorded
            // colour, so the dictionary lookup below cannot miss.
            RecordColors();
            foreach (var image in images)
            {
                var original = originalColors[image];
                // Only alpha depends on the flag: an image recorded at alpha 0.5 goes to 0 when
                // hidden and back to 0.5 when shown. The other channels return to their recorded
                // values on each call, which overrides later tints.
                image.color = original with { a = hide ? 0f : original.a };
            }

            texts.Clear();
            LevelUI.gameObject.GetComponentsInChildren(true, texts);
            foreach (var text in texts)
                text.enabled = !hide;
        }

        (playerUI ??= FindCrowdLabels())?.UpdateOpacity();
    }

    protected override void Awake()
    {
        // A component that fails the claim stops here, so it neither replaces the registered hub
        // nor records colours.
        if (!SceneSingleton.Claim(ref instance, this))
            return;
        GameLinks.ScreenHub.Set(this);
        RecordColors();
    }

    protected override void Start()
    {
        // Buttons whose popup is not in this build stay hidden rather than doing nothing.
        var screen = Screen();
        if (screen == null)
            return;
        if (spinUI == null)
            screen.buttonSpin?.gameObject.SetActive(false);
        if (coinGiftUI == null)
            screen.SetEnableCoinGiftButton(false);
        if (libraryUI == null)
            screen.buttonLibrary?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        GameLinks.ScreenHub.Clear(this);
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>Remembers the colour of every level-screen image not seen before.</summary>
    void RecordColors()
    {
        // Cleared before the null check, so no images from an earlier call remain when there is no
        // level screen. TryAdd keeps the first colour seen; overwriting it would store alpha 0 for
        // images that are currently hidden.
        images.Clear();
        if (LevelUI == null)
            return;
        LevelUI.gameObject.GetComponentsInChildren(true, images);
        foreach (var image in images)
            originalColors.TryAdd(image, image.color);
    }

    /// <summary>
    /// Looked up on each call and null when the view or its component is missing, which is why
    /// callers use a null-conditional call.
    /// </summary>
    LevelUI? Screen() => LevelUI != null ? LevelUI.GetComponent<LevelUI>() : null;

    /// <summary>
    /// Searches the active scene root by root and returns the first match. CheckHideUI keeps a
    /// found result in playerUI, but a null one is searched for again on its next call.
    /// </summary>
    static CharacterUIManager? FindCrowdLabels()
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            var labels = root.GetComponentInChildren<CharacterUIManager>(true);
            if (labels != null)
                return labels;
        }

        return null;
    }
}
