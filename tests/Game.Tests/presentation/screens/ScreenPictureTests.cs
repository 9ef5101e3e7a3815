/*
 * Renders four arrangements of UI parts in a real window and checks that the saved pictures hold
 * enough distinct colours, a coarse sign that something was drawn. A test hands Picture a file
 * path and a callback; Picture starts the ScreenHost, runs the callback, lets time pass and writes
 * the file. The test reads the file back only after Picture has returned and the host is disposed.
 */
using System.Numerics;
using CharacterSystem;
using DataSystem;
using DataSystem.Money;
using Engine;
using Game.Tests.Visuals;
using Tavric.ViewAnimSystem;
using TestSupport;
using UI;

namespace Game.Tests.Screens;

/// <summary>Pictures of the library, the buy buttons in each state, the password window and the debug window in the real window.</summary>
public sealed class ScreenPictureTests
{
    [WindowFact]
    public void The_library_shows_its_tab_and_a_page_of_cards_unlocked_up_to_the_merged_level()
    {
        var file = Shots.PathFor("library");
        Picture(file, host =>
        {
            // The unlocked level is set before the library exists, so whenever the page first
            // reads it, melee is already at 4.
            LevelDI.SetMaxLevelUnlocked(CharacterType.Melee, 4);
            var library = host.Place<AllCharacterUI>(LibraryTemplates.LibraryPath, Vector2.Zero);
            library.GetComponent<RectTransform>()!.Stretch();
            host.Step();
            // Opened after a first frame has run on the placed and stretched page; the opening
            // animation then plays during the wait in Picture.
            library.viewAnim!.Open();
        });
        Assert.True(Png.Read(file).DistinctColours() > 60, "the library looks flat");
    }

    [WindowFact]
    public void The_buy_buttons_show_price_free_offer_surplus_and_premium_states()
    {
        var file = Shots.PathFor("buy-buttons");
        Picture(file, host =>
        {
            LevelDI.SetCurrentLevel(12);
            host.Place<ButtonCoinUI>(LibraryTemplates.CoinCounterPath, new Vector2(0f, 700f));
            MoneyDI.Coin.Plus(250m);
            var price = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(CharacterType.Melee, false), new Vector2(-300f, 250f));
            var free = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(CharacterType.Range, false), new Vector2(0f, 250f));
            var surplus = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(CharacterType.Melee, false), new Vector2(300f, 250f));
            var premium = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(CharacterType.Melee, true), new Vector2(-150f, -200f));
            var watched = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(CharacterType.Range, true), new Vector2(150f, -200f));
            host.Place<ButtonShowCheat>(DebugAccessTemplates.ShowCheatButtonPath, new Vector2(460f, -860f));
            // Raised before the step below, so the buttons' first frame already runs with the
            // price increased three times.
            for (var i = 0; i < 3; i++)
                host.Manager.IncreaseCharacterPrice(CharacterType.Range, 0);
            host.Step();
            // Three buttons share the melee type and one manager, so the order makes the
            // difference: the count is 3 only while surplus redraws, and it is back to 0 before
            // price and premium redraw. Refreshing surplus after the reset would draw it with a
            // count of 0.
            host.Manager.SetCurrentAccumulateCharacter(CharacterType.Melee, 3);
            surplus.characterType = CharacterType.Melee;
            surplus.UpdateUI();
            host.Manager.SetCurrentAccumulateCharacter(CharacterType.Melee, 0);
            price.UpdateUI();
            free.UpdateUI();
            premium.UpdateUI();
            watched.ButtonAdd_OnClick();
        });
        Assert.True(Png.Read(file).DistinctColours() > 60, "the buttons look flat");
    }

    [WindowFact]
    public void The_password_window_shows_its_field_and_confirm_button()
    {
        var file = Shots.PathFor("ask-pass");
        Picture(file, host =>
        {
            var view = ViewManager.OpenView(AskPassUI.ViewName)!;
            host.Step();
            // Filled in after the window's first frame, so start-up work done in that frame cannot
            // overwrite the text.
            view.GetComponent<AskPassUI>()!.inputField!.text = "abc";
        });
        Assert.True(Png.Read(file).DistinctColours() > 20, "the password window looks flat");
    }

    [WindowFact]
    public void The_debug_window_shows_its_buttons_and_level_field()
    {
        var file = Shots.PathFor("cheat-ui");
        Picture(file, host =>
        {
            CheatDI.CheatStatus = true;
            ViewManager.OpenView(AskPassUI.CheatViewName);
        });
        Assert.True(Png.Read(file).DistinctColours() > 20, "the debug window looks flat");
    }

    static void Picture(string file, Action<ScreenHost> arrange)
    {
        // The display has to be there before ScreenHost opens a window on it.
        VirtualDisplay.Ensure();
        using var host = ScreenHost.Start(window: true);
        RenderSettings.skyColor = Color.FromHex("#5AB9EA");
        arrange(host);
        // At the parts scene's 1/50 s a frame this is 30 frames, which gives opening animations
        // time to run before the capture.
        host.Host.AdvanceSeconds(0.6f);
        Assert.True(host.Host.CaptureScreenshot(file), "no screenshot was written");
    }
}
