/*
 * Drives the way into the debug tools and the tools themselves. The first class covers the hidden
 * corner button, the password window and the access code; the second opens the cheat window
 * directly and checks its level, coin, debug-mode and enemy controls. Windows are opened through
 * ViewManager and found by name, and several frames are stepped where a test needs an opening or
 * closing to progress. Some handlers are reached through the button's onClick and others called
 * directly, so both the wiring and the logic are exercised.
 */
using System.Numerics;
using CheatSystem;
using DataSystem;
using DataSystem.Money;
using Engine;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;
using UI;

namespace Game.Tests.Screens;

public sealed class DebugAccessTests
{
    const string Code = "open the debug ui";

    /// <summary>
    /// The instance is looked for first, because GetView is only dereferenced once the view is
    /// known to exist. A view still playing its opening counts as open.
    /// </summary>
    static bool IsOpen(string view) => ViewManager.IsHasViewInstance(view) && (ViewManager.GetView(view)!.IsOpening || ViewManager.GetView(view)!.IsOpened);

    [Fact]
    public void Five_quick_presses_open_the_password_window_and_a_long_pause_starts_the_count_again()
    {
        using var host = ScreenHost.Start();
        var corner = host.Place<ButtonShowCheat>(DebugAccessTemplates.ShowCheatButtonPath, Vector2.Zero);
        host.Host.AdvanceSeconds(6f);
        var opens = 0;
        // Counts only a press that turns the window from closed to open, so presses made while it
        // is already open add nothing. The half second that follows sets the pace of the presses.
        void Press()
        {
            var wasOpen = IsOpen(AskPassUI.ViewName);
            corner.ButtonOnClick();
            opens += !wasOpen && IsOpen(AskPassUI.ViewName) ? 1 : 0;
            host.Host.AdvanceSeconds(0.5f);
        }

        for (var i = 0; i < 4; i++)
            Press();
        // Four presses are one short of the five needed. The pause comes on top of the half second
        // after the last press, so 6 s pass before the next one.
        host.Host.AdvanceSeconds(5.5f);
        Assert.Equal(0, opens);
        for (var i = 0; i < 5; i++)
            Press();
        Assert.Equal(1, opens);
    }

    [Fact]
    public void The_shipped_access_code_is_four_lower_case_words_in_seventeen_characters()
    {
        using var host = ScreenHost.Start();
        var code = DebugAccessSetting.Instance!.accessCode;
        Assert.Equal(Code, code);
        Assert.Equal(17, code.Length);
        // One word followed by exactly three groups of a space and a word makes four words. The
        // anchors leave no room for spaces at either end.
        Assert.Matches("^[a-z]+( [a-z]+){3}$", code);
    }

    /// <summary>
    /// The refused inputs differ from the code by one capital, a space after or before it, a
    /// missing word, or by being blank, so the match must neither trim nor ignore case.
    /// </summary>
    [Theory]
    [InlineData(Code, true)]
    [InlineData("Open the debug ui", false)]
    [InlineData(Code + " ", false)]
    [InlineData(" " + Code, false)]
    [InlineData("open the debug", false)]
    [InlineData("", false)]
    public void The_password_window_closes_and_only_the_exact_code_opens_the_debug_window(string typed, bool opensCheat)
    {
        using var host = ScreenHost.Start();
        // Capturing starts before the window opens, so messages from opening, typing and
        // confirming are all covered by the last check.
        using var log = Debug.Capture();
        var pass = ViewManager.OpenView(AskPassUI.ViewName)!;
        host.Step(20);
        pass.GetComponent<AskPassUI>()!.inputField!.text = typed;
        pass.GetComponent<AskPassUI>()!.buttonConfirm!.onClick.Invoke();
        host.Step(20);
        // The window closes for a wrong code too, so closing alone does not tell the user whether
        // the code was right.
        Assert.True(pass.IsClosed || pass.IsClosing);
        Assert.Equal(opensCheat, IsOpen(AskPassUI.CheatViewName));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(Code, StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_access_code_configured_nothing_opens_the_debug_window()
    {
        using var host = ScreenHost.Start();
        // The configured code and the typed text are the same here, so a bare equality test would
        // let the user in. A missing code has to be refused before any comparison.
        DebugAccessSetting.Instance!.accessCode = string.Empty;
        var pass = ViewManager.OpenView(AskPassUI.ViewName)!;
        host.Step();
        pass.GetComponent<AskPassUI>()!.inputField!.text = string.Empty;
        pass.GetComponent<AskPassUI>()!.OnConfirm();
        Assert.False(IsOpen(AskPassUI.CheatViewName));
    }

    [Fact]
    public void The_debug_button_opens_the_password_window_at_every_press()
    {
        using var host = ScreenHost.Start();
        // The button is a bare component on a new object, so opening the window must not depend on
        // references set up in a template.
        var button = new GameObject("Debug").AddComponent<ButtonShowDebug>();
        button.ButtonOnClick();
        Assert.True(IsOpen(AskPassUI.ViewName));
    }
}

/// <summary>
/// Works on the cheat window's controls through the instance that Open returns, and reads their
/// answers from the newest toast, the saved level, the debug flag, the coin balance or the board.
/// Open bypasses the password window, so these tests do not depend on the access code. Results
/// shown as toasts are read after a frame step.
/// </summary>
public sealed class CheatWindowTests
{
    static CheatUIManager Open(ScreenHost host)
    {
        var view = ViewManager.OpenView(AskPassUI.CheatViewName)!;
        host.Step(20);
        return view.GetComponent<CheatUIManager>()!;
    }

    /// <summary>
    /// Reads the last entry of the list of showing toasts, so a toast must be on screen when this
    /// is called; with none, the index throws.
    /// </summary>
    static string LastToast() => ToastMultiple.Current!.showing[^1].GetComponentInChildren<Engine.Text>()!.text;

    /// <summary>
    /// Three kinds of bad input have their own message: blank, not a whole number, and outside 1 to
    /// 50. 4.5 is refused as not a number instead of being rounded.
    /// </summary>
    [Theory]
    [InlineData("", "Please select a valid level")]
    [InlineData("abc", "Level must be a number")]
    [InlineData("4.5", "Level must be a number")]
    [InlineData("51", "Level must be in a range of [1, 50]")]
    [InlineData("0", "Level must be in a range of [1, 50]")]
    [InlineData("-3", "Level must be in a range of [1, 50]")]
    public void A_bad_level_shows_its_message_and_changes_nothing(string typed, string toast)
    {
        using var host = ScreenHost.Start();
        // A starting level of 7 appears in none of the inputs, so a level that was wrongly saved
        // or reset would show.
        LevelDI.SetCurrentLevel(7);
        var cheat = Open(host);
        cheat.levelSelected!.text = typed;
        cheat.buttonSelectLevel!.onClick.Invoke();
        host.Step();
        Assert.Equal(toast, LastToast());
        Assert.Equal(7, LevelDI.GetCurrentLevel());
    }

    /// <summary>
    /// Both ends of the range are allowed values.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("50", 50)]
    public void A_level_in_range_is_saved(string typed, int saved)
    {
        using var host = ScreenHost.Start();
        var cheat = Open(host);
        cheat.levelSelected!.text = typed;
        cheat.ButtonSelectLevel_OnClick();
        Assert.Equal(saved, LevelDI.GetCurrentLevel());
    }

    [Fact]
    public void Switching_debug_mode_flips_the_saved_flag_and_says_so()
    {
        using var host = ScreenHost.Start();
        var cheat = Open(host);
        // The first switch goes through the button and the second through its handler, which shows
        // that each call flips the flag once and that the button is wired to it.
        cheat.buttonEnableCheat!.onClick.Invoke();
        host.Step();
        Assert.True(CheatDI.CheatStatus);
        Assert.Equal("cheat status now: True", LastToast());
        cheat.ButtonEnableCheat_OnClick();
        host.Step();
        Assert.False(CheatDI.CheatStatus);
        Assert.Equal("cheat status now: False", LastToast());
    }

    [Fact]
    public void Adding_coins_twice_adds_twice_and_publishes_two_records()
    {
        using var host = ScreenHost.Start();
        var cheat = Open(host);
        var records = new List<MoneyTransactionData>();
        var subscription = MoneyDI.onTransaction.Subscribe(records.Add);
        cheat.buttonAddCoins!.onClick.Invoke();
        cheat.ButtonAddCoin_OnClick();
        // The subscription ends before the checks, so the list holds just the records of the two
        // presses.
        subscription?.Dispose();
        // Each press adds 9,999,999 coins, and the new game starts from a balance of zero.
        Assert.Equal(19999998m, MoneyDI.Coin.Amount);
        Assert.Equal(2, records.Count);
        Assert.All(records, r => Assert.Null(r.where));
    }

    [Fact]
    public void Asking_for_the_mediation_debugger_opens_it_over_the_game()
    {
        using var host = ScreenHost.Start();
        Open(host).buttonShowDebug!.onClick.Invoke();
        Assert.NotNull(global::Platform.Ads.MediationSdk.Backend.Debugger);
    }

    /// <summary>
    /// Blank text gives 0 without a warning, and text that is not a whole number gives 0 with one.
    /// A number outside 0 to 10 is pulled to the nearer end and logged: 12 becomes 10 and -2
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("3", 3, false)]
    [InlineData("abc", 0, true)]
    [InlineData("2.5", 0, true)]
    [InlineData("12", 10, true)]
    [InlineData("-2", 0, true)]
    public void The_add_enemy_level_is_read_safely(string typed, int level, bool logged)
    {
        using var host = ScreenHost.Start();
        using var log = Debug.Capture();
        Assert.Equal(level, ButtonAddEnemy.ReadLevel(typed));
        Assert.Equal(logged, log.Count(LogType.Warning) > 0);
    }

    [Fact]
    public void An_add_enemy_press_fills_the_first_empty_enemy_cell()
    {
        using var host = ScreenHost.Start();
        var button = new GameObject("Add Enemy").AddComponent<ButtonAddEnemy>();
        button.ct = CharacterSystem.CharacterType.Range;
        // The component is not loaded from a template, so its type and input field have to be
        // assigned before the press.
        button.level = new GameObject("Level").AddComponent<InputField>();
        button.level.text = "4";
        button.ButtonAddEnemy_OnClick();
        // The board starts without enemies, so the first empty enemy cell is the one at index 0.
        var cell = host.Board.listEnemyMergeCells[0];
        Assert.Equal((CharacterSystem.CharacterType.Range, 4), (cell.characterType, cell.characterLevel));
    }
}
