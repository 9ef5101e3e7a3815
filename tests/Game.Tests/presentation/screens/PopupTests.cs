/*
 * Tests small screens that the hub opens, and the canvas that each fighter carries. The popup
 * tests call the hub as the game would, let time pass for the animation, and read the popup's
 * component or tap its button. The health-bar test builds a fighter directly and compares its
 * canvas with the height table and the camera.
 */
using System.Numerics;
using CharacterSystem;
using CombatSystem;
using Engine;
using UI;

namespace Game.Tests.Screens;

/// <summary>The hub's small screens: level failed, new character, the coin-fly overlay and the health-bar canvas.</summary>
public class PopupTests
{
    [Fact]
    public void The_level_failed_screen_shows_a_tip_and_its_retry_answers_once()
    {
        using var screens = ScreenHost.StartGameUI();
        var failed = screens.Hub.levelFailedUI!.GetComponent<LevelFailedUI>()!;
        screens.Hub.OnFailedLevel();
        screens.Seconds(0.5f);
        Assert.False(string.IsNullOrEmpty(failed.textInfo!.text));
        Assert.True(failed.buttonRetry!.interactable);

        screens.Tap(failed.buttonRetry);
        // The button goes dead on the first tap, so a second one cannot ask for another retry
        // while the screen closes.
        Assert.False(failed.buttonRetry.interactable);
        Assert.True(screens.Hub.levelFailedUI.IsClosed);

        screens.Hub.OnFailedLevel();
        Assert.True(failed.buttonRetry.interactable, "each open makes retry pressable again");
    }

    /// <summary>
    /// 2.5 must become 3, which rules out rounding halves to the even number, as that would give 2.
    /// 812.49 stays 812.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 812.49f, "38", "812")]
    [InlineData(2.5f, 0f, "3", "0")]
    [InlineData(1234.4f, 100000f, "1234", "100000")]
    public void The_new_character_popup_shows_whole_numbers_rounding_halves_up(float damage, float health, string damageText, string healthText)
    {
        using var screens = ScreenHost.StartGameUI();
        screens.Hub.OnUnlockNewCharacter(CharacterType.Melee, 3, damage, health);
        var popup = screens.Hub.newCharacterPopup!.GetComponent<NewCharacterPopup>()!;
        Assert.Equal((damageText, healthText), (popup.textDamage!.text, popup.textHealth!.text));
        Assert.Same(popup.listSpriteMelee[3], popup.imagePreview!.sprite);
        // Levels count from zero inside and from one on screen: level 3 uses picture 3 but reads
        // Lv.4.
        Assert.Equal("Melee Lv.4", popup.textName!.text);

        screens.Seconds(0.5f);
        screens.Tap(popup.buttonClose!);
        screens.Seconds(0.5f);
        Assert.True(screens.Hub.newCharacterPopup.IsClosed);
    }

    [Fact]
    public void The_coin_fly_overlay_counts_to_the_end_value_hides_the_main_counter_meanwhile_and_closes()
    {
        using var screens = ScreenHost.StartGameUI();
        var overlay = screens.Hub.coinFlyUI!;
        var fly = overlay.GetComponent<CoinFlyUI>()!;
        var main = new GameObject("Main Counter");
        // Replaces the hub's counter before the fly starts, so that the overlay hides and restores
        // this object.
        screens.Hub.buttonCoinMain = main;

        screens.Hub.DoCoinFly(250f, 4250f, false);
        Assert.Equal("250", fly.textCoinBar!.text);
        Assert.False(main.activeSelf);
        Assert.True(overlay.activeSelf);

        // Ten coins: the waits sum to 1.4 s, and the overlay's last wait is that sum; each wait ends on a frame.
        screens.Seconds(2.75f);
        // The waits and the final wait come to 1.4 + 1.4 = 2.8 s, so the overlay is still open at
        // 2.75 s and has closed by 3.25 s.
        Assert.True(overlay.activeSelf);
        screens.Seconds(0.5f);
        Assert.False(overlay.activeSelf);
        Assert.True(main.activeSelf);
        Assert.Equal("4.2K", fly.textCoinBar.text);
        Assert.All(fly.listCoinFly, c => Assert.False(c.gameObject.activeSelf));
        // The coins must be back at their starting places, or the next fly would begin where this
        // one ended.
        Assert.Equal(fly.listCoinOriginalLocalPos, fly.listCoinFly.Select(c => c.transform.localPosition));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(10)]
    public void A_fighters_health_bar_stands_at_its_levels_height_and_faces_the_camera(int level)
    {
        using var screens = ScreenHost.StartGameUI();
        var fighter = EngineObject.Instantiate(FighterPrefabs.Build(CharacterType.Range, false));
        var character = fighter.GetComponent<Character>()!;
        character.SetLevel(level);
        // The search includes inactive objects, and the canvas is then switched on so that it runs
        // in the next frames.
        var canvas = fighter.GetComponentInChildren<CharacterCanvas>(true)!;
        canvas.gameObject.SetActive(true);
        screens.Step(2);

        Assert.Same(character, canvas.character);
        Assert.Equal(canvas.listHeightOffset[level], canvas.healthBar!.anchoredPosition.Y, 3);
        Assert.Equal(Camera.main!.transform.rotation, canvas.transform.rotation);
        // Turning towards the camera must not shift the canvas from its place on the fighter.
        Assert.Equal(canvas.originalPosition, canvas.transform.localPosition);
        // Without this, a table with one height for all levels would pass the check above.
        Assert.True(canvas.listHeightOffset[10] > canvas.listHeightOffset[0]);
    }
}
