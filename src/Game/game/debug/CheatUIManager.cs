using System.Globalization;
using DataSystem;
using DataSystem.Money;
using Engine;
using LevelSystem;
using Platform.Ads;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;

namespace CheatSystem;

/// <summary>
/// The debug window for testers: switches debug mode (the board then shows empty enemy cells to fill),
/// adds coins, jumps to a level and asks for the ad mediation debugger. A change of mode or level
/// reloads the level.
/// </summary>
public sealed class CheatUIManager : Component
{
    public const int MinLevel = 1;
    public const int MaxLevel = 50;
    const decimal CoinsAdded = 9999999m;

    public Button? buttonEnableCheat;
    public Button? buttonAddCoins;
    public Button? buttonSelectLevel;
    public Button? buttonShowDebug;
    public InputField? levelSelected;
    public ViewAnim? viewAnim;
    public Button? buttonClose;

    /// <summary>Says whether debug mode is on.</summary>
    public Text? textStatus;

    protected override void Start()
    {
        buttonEnableCheat?.onClick.AddListener(ButtonEnableCheat_OnClick);
        buttonAddCoins?.onClick.AddListener(ButtonAddCoin_OnClick);
        buttonSelectLevel?.onClick.AddListener(ButtonSelectLevel_OnClick);
        buttonShowDebug?.onClick.AddListener(ButtonShowDebug_OnClick);
        buttonClose?.onClick.AddListener(() => viewAnim?.Close());
        viewAnim?.ViewEvent.OnOpen.AddListener(_ => ShowStatus());
        ShowStatus();
    }

    public void ButtonEnableCheat_OnClick()
    {
        CheatDI.CheatStatus = !CheatDI.CheatStatus;
        ToastMultiple.Show("cheat status now: " + CheatDI.CheatStatus);
        ShowStatus();
        RetryLevel();
    }

    public void ButtonAddCoin_OnClick()
    {
        MoneyDI.Coin.Plus(CoinsAdded);
        ToastMultiple.Show("added 9999999 coins");
    }

    public void ButtonSelectLevel_OnClick()
    {
        var text = levelSelected ? levelSelected!.text : string.Empty;
        if (string.IsNullOrEmpty(text))
        {
            ToastMultiple.Show("Please select a valid level");
            return;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            ToastMultiple.Show("Level must be a number");
            return;
        }

        if (level is < MinLevel or > MaxLevel)
        {
            ToastMultiple.Show("Level must be in a range of [1, 50]");
            return;
        }

        LevelDI.SetCurrentLevel(level);
        RetryLevel();
    }

    /// <summary>Opens the ad mediation debugger over the game: every ad unit and its state.</summary>
    public void ButtonShowDebug_OnClick() => MediationSdk.ShowMediationDebugger();

    void ShowStatus()
    {
        if (textStatus)
            textStatus!.text = CheatDI.CheatStatus ? "Debug mode is <color=#3CC86B>ON</color>" : "Debug mode is <color=#F04856>OFF</color>";
    }

    static void RetryLevel()
    {
        var flow = LevelController.Instance;
        if (flow)
            flow!.RetryLevel();
        else
            Debug.LogWarning("No level is running to reload");
    }
}
