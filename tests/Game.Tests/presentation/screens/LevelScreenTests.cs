/*
 * Runs the level screen inside a ScreenHost: a test starts the game UI, acts through taps, hub
 * calls or direct calls on LevelUI, moves time on with Step or Seconds, and then reads active
 * flags, texts, colours and positions. Saved level, saved keys, the run's key count and the debug
 * switch live in static state outside the screen, so tests set them after the host has started and
 * before the action that reads them. Tests that turn the debug switch on turn it off again at
 * their end. The badge rule is a pure function and needs no host.
 */
using System.Numerics;
using DataSystem.KeyCollectedData;
using Engine;
using LevelSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>The level screen: the starting tap, the layouts, the badge rule, the key strip and the hide-UI switch.</summary>
public class LevelScreenTests
{
    /// <summary>
    /// Must stay clear of the waiting layout's buttons, because a button under the point would take
    /// the tap and the level would not start.
    /// </summary>
    static readonly Vector2 EmptySpot = new(270f, 600f);

    /// <summary>
    /// Both halves must hold, so a switch that clears the flag but leaves the running group hidden
    /// does not count as a start.
    /// </summary>
    static bool Started(LevelUI level) => !level.isWaitingPlay && level.groupUIRunning!.activeSelf;

    [Fact]
    public void A_tap_on_the_bare_screen_starts_the_level_once_the_first_half_second_is_over()
    {
        using var screens = ScreenHost.StartGameUI();
        screens.Seconds(0.25f);
        screens.Tap(EmptySpot);
        Assert.False(Started(screens.Level));

        // 0.25 + 0.3 = 0.55 s after the start, just past the half second in which taps are
        // ignored.
        screens.Seconds(0.3f);
        screens.Tap(EmptySpot);
        Assert.True(Started(screens.Level));
        Assert.False(screens.Level.groupUIWaitPlay!.activeSelf);
    }

    [Fact]
    public void A_tap_on_a_button_of_the_waiting_layout_does_not_start_the_level()
    {
        using var screens = ScreenHost.StartGameUI();
        var pressed = 0;
        var button = ScreenKit.Button("Test Button", screens.Level.groupUIWaitPlay!.transform, ScreenKit.Center, Vector2.Zero, new Vector2(300f, 150f), ScreenKit.Go, ScreenKit.GoDark, "OK", 50f);
        button.onClick.AddListener(() => pressed++);
        // Waits out the opening half second, so that only the button can be the reason why the tap
        // does not start the level.
        screens.Seconds(0.6f);

        screens.Tap(button);

        Assert.Equal(1, pressed);
        Assert.False(Started(screens.Level));
        // The same screen does start from a bare tap, which shows that it was ready and that the
        // button had taken the earlier one.
        screens.Tap(EmptySpot);
        Assert.True(Started(screens.Level));
    }

    /// <summary>
    /// The three flags stand for the running, waiting and battle groups. At most one is on, and a
    /// fight shows none of them.
    /// </summary>
    [Theory]
    [InlineData("reset", false, true, false)]
    [InlineData("running", true, false, false)]
    [InlineData("waiting", false, true, false)]
    [InlineData("merge", false, false, true)]
    [InlineData("fight", false, false, false)]
    public void Each_phase_shows_its_own_group(string phase, bool running, bool waiting, bool battle)
    {
        using var screens = ScreenHost.StartGameUI();
        var level = screens.Level;
        switch (phase)
        {
            case "reset":
                // The merge layout turns the waiting group off, so this row proves that ResetUI
                // brings it back and not merely that it was there from the start.
                screens.Hub.ShowMergeUI();
                screens.Hub.ResetUI();
                break;
            case "running":
                level.SwitchUIRunning();
                break;
            case "waiting":
                level.SwitchUIRunning();
                level.SwitchUIWaiting();
                break;
            case "merge":
                screens.Hub.ShowMergeUI();
                break;
            case "fight":
                screens.Hub.ShowMergeUI();
                screens.Hub.StartFightUI();
                break;
        }

        Assert.Equal((running, waiting, battle), (level.groupUIRunning!.activeSelf, level.groupUIWaitPlay!.activeSelf, level.groupUIBattle!.activeSelf));
        // The flag has to agree with the waiting group in each phase. If it stayed true in the
        // merge layout, for example, a tap could be taken for the starting one.
        Assert.Equal(waiting, level.isWaitingPlay);
        Assert.True(level.groupUIAlwaysDisplay!.activeSelf);
        if (battle)
            Assert.True(level.characterDeleteArea!.activeSelf, "the sell area shows while deleting is enabled");
    }

    /// <summary>
    /// With an interval above 1 the badge shows when (level - 1) % perLevel is 0: for 3 that gives
    /// levels 1, 4 and 7, while level 3 leaves 2. An interval of 1 gives no badge although the
    /// remainder is 0, and zero or negative intervals give none either, so zero must never reach
    /// the division.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 3, true)]
    [InlineData(true, 4, 3, true)]
    [InlineData(true, 7, 3, true)]
    [InlineData(true, 3, 3, false)]
    [InlineData(true, 5, 2, true)]
    [InlineData(true, 6, 2, false)]
    [InlineData(true, 1, 1, false)]
    [InlineData(true, 1, -1, false)]
    [InlineData(true, 1, -3, false)]
    [InlineData(true, 1, 0, false)]
    [InlineData(true, 8, 0, false)]
    [InlineData(false, 1, 3, false)]
    public void The_cross_promotion_badge_shows_on_every_nth_level_from_the_first(bool enabled, int level, int perLevel, bool shown)
    {
        Assert.Equal(shown, LevelUI.ShowsCrossBadge(enabled, level, perLevel));
    }

    [Fact]
    public void The_level_label_shows_the_saved_level()
    {
        using var screens = ScreenHost.StartGameUI();
        // Saved after the screen has started, so the label has to follow the change; the number is
        // shown without an offset.
        DataSystem.LevelDI.SetCurrentLevel(12);
        screens.Step();
        Assert.Equal("Level 12", screens.Level.textLevel!.text);
    }

    /// <summary>
    /// Saved keys and keys picked up in this run count together against three slots: 1 + 1 = 2
    /// still has room, while 1 + 2 and 3 + 0 are full.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(3, 0, false)]
    public void A_key_pick_up_unlocks_the_next_picture_while_the_run_has_room(int saved, int pickedBefore, bool unlocks)
    {
        using var screens = ScreenHost.StartGameUI();
        KeyCollectedDI.PlusKey(saved);
        var manager = LevelManager.Instance!;
        // The run's count is held by the manager, apart from the saved keys, and is cleared so
        // that pickedBefore is all it contains.
        manager.ResetKeyEarned();
        for (var i = 0; i < pickedBefore; i++)
            manager.PlusKey(1);
        var indicator = screens.Level.keyCollectedIndicator!;
        var shownX = indicator.showPositionX;

        screens.Hub.OnKeyCollected(1);
        // ToArray reads the locks at once, before the strip slides. A lazy query would read them
        // only at the assert, after time has moved on.
        var lockedNow = indicator.listKeyUI.Select(k => k.isLocked).ToArray();
        // The extra 0.05 s lets the last frame of the slide land before the position is read.
        screens.Seconds(indicator.showHideDuration + 0.05f);
        var x = indicator.GetComponent<RectTransform>()!.anchoredPosition.X;

        // The strip shows the saved keys plus at most one fresh unlock.
        var expected = Enumerable.Range(0, 3).Select(i => i >= Math.Min(3, saved + (unlocks ? 1 : 0))).ToArray();
        // True means locked. With one saved key and an unlock, Min(3, 2) is 2 and the slots read
        // false, false, true. Earlier pick-ups of the run are not shown: saved 0 with one picked
        // before still opens just the first slot.
        Assert.Equal(expected, lockedNow);
        Assert.Equal(shownX, x, 1);
        // Checks the table itself against the rule, so a new row with a wrong flag fails here.
        Assert.Equal(saved + pickedBefore < 3, unlocks);

        screens.Seconds(indicator.durationWaitHide + indicator.showHideDuration + 0.1f);
        Assert.Equal(indicator.hidePositionX, indicator.GetComponent<RectTransform>()!.anchoredPosition.X, 1);
        // Once hidden, the strip is back to the saved keys alone, because the pick-up was shown
        // but not added to the saved count.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i >= saved).ToArray(), indicator.listKeyUI.Select(k => k.isLocked).ToArray());
    }

    [Fact]
    public void The_unlock_sparks_burst_around_the_key_while_the_strip_slides_in()
    {
        using var screens = ScreenHost.StartGameUI();
        LevelManager.Instance!.ResetKeyEarned();
        // No key is saved, so the first slot is the one that the pick-up unlocks.
        var key = screens.Level.keyCollectedIndicator!.listKeyUI[0];
        var sparks = key.unlockVfx!.GetComponent<Tavric.UI.UIParticleSystem>()!;

        screens.Hub.OnKeyCollected(1);
        screens.Seconds(0.35f);

        var mesh = sparks.builtMesh;
        // Also guards the division by quadCount further down.
        Assert.True(mesh.quadCount > 0, "no sparks are drawn");
        var sum = Vector2.Zero;
        // Corners 0 and 2 are opposite, so half their sum is the centre of the quad; the sum is
        // averaged over the quads below.
        for (var q = 0; q < mesh.quadCount; q++)
            sum += (mesh.Quad(q)[0].position + mesh.Quad(q)[2].position) / 2f;
        var origin = sparks.transform.position;
        // The mesh is local to the particle object, so the mean is scaled and then moved by the
        // object's position before it is compared with the key on screen.
        var drawn = new Vector2(origin.X, origin.Y) + sum / mesh.quadCount * sparks.transform.lossyScale.X;

        // Sparks fly where they were thrown: thrown from the strip while it is still off screen, they are never seen.
        Assert.InRange(Vector2.Distance(drawn, ScreenHost.CentreOf(key)), 0f, 60f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 1200)]
    [InlineData(540, 1170)]
    [InlineData(1080, 1920)]
    public void The_top_bar_and_the_buy_row_stay_on_screen_and_apart(int width, int height)
    {
        using var screens = ScreenHost.StartGameUI(width: width, height: height);
        // One level past the premium threshold, so that the premium button is part of the buy row
        // and takes up its space.
        DataSystem.LevelDI.SetCurrentLevel(GameConfigSystem.GameConfigLibrary.levelEnablePremiumCharacterBuy + 1);
        screens.Hub.ShowMergeUI();
        screens.Step(2);
        Component[] parts =
        [
            screens.Level.textLevel!.transform.parent!.GetComponent<RectTransform>()!,
            screens.Hub.buttonCoinMain!.GetComponent<RectTransform>()!,
            screens.Level.groupUIAlwaysDisplay!.GetComponentInChildren<ButtonShowCheat>()!,
            .. screens.Level.buttonsAddCharacterMerge,
        ];
        // Three fixed parts and four buy buttons. A hidden part would make the overlap check pass
        // without testing the full row.
        Assert.Equal(7, parts.Count(p => p.gameObject.activeInHierarchy));
        var boxes = parts.Select(ScreenBox).ToArray();
        foreach (var box in boxes)
            Assert.True(box.xMin >= 0f && box.xMax <= width && box.yMin >= 0f && box.yMax <= height, box + " is off the screen");
        // The gap scales with the width from a base of 1080: 4 pixels there, 2 pixels at 540.
        var gap = 4f * width / 1080f;
        for (var i = 0; i < boxes.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no part with itself.
            for (var j = i + 1; j < boxes.Length; j++)
            {
                // A clear gap on one side is enough: boxes that share a height may stand side by
                // side, and boxes that share a column may stand above each other.
                var apart = boxes[i].xMax + gap <= boxes[j].xMin || boxes[j].xMax + gap <= boxes[i].xMin ||
                    boxes[i].yMax + gap <= boxes[j].yMin || boxes[j].yMax + gap <= boxes[i].yMin;
                Assert.True(apart, parts[i].name + " " + boxes[i] + " touches " + parts[j].name + " " + boxes[j]);
            }
        }
    }

    [Fact]
    public void In_debug_mode_each_add_enemy_button_puts_its_kind_at_the_typed_level_on_the_enemy_cells()
    {
        // The board is built along with the UI because the debug buttons place enemies on it and
        // the next line needs its instance.
        using var screens = ScreenHost.StartGameUI(build: () => EngineObject.Instantiate(Resources.Load<GameObject>(BattleBoardSystem.BoardPrefabs.BoardPath)!));
        var board = BattleBoardSystem.BattleBoardManager.Instance!;
        CheatDI.CheatStatus = true;
        // Past the opening half second, so the last check shows that the button press, and not the
        // delay, kept the level waiting.
        screens.Seconds(0.6f);
        var controls = screens.Level.buttonsAddEnemy;
        controls[0].level!.text = "3";
        // An empty field counts as level 0, as the second expected cell shows.
        controls[1].level!.text = "";

        screens.Tap(controls[0].button!);
        screens.Tap(controls[1].button!);

        var cells = board.listEnemyMergeCells.Where(c => !c.IsEmpty).Select(c => (c.characterType, c.characterLevel)).ToArray();
        Assert.Equal([(CharacterSystem.CharacterType.Melee, 3), (CharacterSystem.CharacterType.Range, 0)], cells);
        Assert.True(screens.Level.isWaitingPlay, "a press on a debug button does not start the level");
        CheatDI.CheatStatus = false;
    }

    /// <summary>
    /// Corner 0 is the lowest x and y and corner 2 the highest. World units are read as screen
    /// pixels, which the comparison with width and height depends on.
    /// </summary>
    static Rect ScreenBox(Component part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        part.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Fact]
    public void The_hide_ui_switch_pressed_twice_gives_every_image_its_own_colour_back_also_images_added_later()
    {
        using var screens = ScreenHost.StartGameUI();
        var level = screens.Level;
        // Passing true includes images on inactive objects, which the switch must restore as well.
        var before = level.GetComponentsInChildren<Image>(true).ToDictionary(i => i, i => i.color);
        // Created after the snapshot, with an alpha of 0.8, so that giving images back a plain
        // full alpha would be noticed.
        var added = ScreenKit.Image("Added Later", level.groupUIAlwaysDisplay!.transform, ScreenKit.Center, Vector2.Zero, new Vector2(50f, 50f), SpriteLibrary.coin, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        CheatDI.CheatStatus = true;
        Assert.True(level.buttonHideUI!.gameObject.activeSelf, "debug mode shows the hide-UI button");
        Assert.Equal(2, level.buttonsAddEnemy.Count);
        Assert.All(level.buttonsAddEnemy, c => Assert.True(c.gameObject.activeSelf));

        level.ButtonHideUI_OnClick();
        // Images are hidden through their alpha and texts through their enabled flag, so the two
        // are checked in different ways.
        Assert.All(level.GetComponentsInChildren<Image>(true), i => Assert.Equal(0f, i.color.a));
        Assert.All(level.GetComponentsInChildren<Engine.Text>(true), t => Assert.False(t.enabled));

        level.ButtonHideUI_OnClick();
        foreach (var (image, colour) in before)
            Assert.Equal(colour, image.color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), added.color);
        Assert.All(level.GetComponentsInChildren<Engine.Text>(true), t => Assert.True(t.enabled));
        CheatDI.CheatStatus = false;
        // No frame passes after the switch is turned off: the debug controls have to react to the
        // change itself.
        Assert.False(level.buttonHideUI.gameObject.activeSelf);
        Assert.All(level.buttonsAddEnemy, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void Buttons_whose_popup_is_missing_stay_hidden()
    {
        using var screens = ScreenHost.StartGameUI(hub: h =>
        {
            h.spinUI = null;
            h.coinGiftUI = null;
        });
        screens.Hub.ShowMergeUI();
        // Asking for the button does not override the missing popup; it stays hidden.
        screens.Hub.SetEnableCoinGiftButton(true);
        Assert.False(screens.Level.buttonCoinGift!.gameObject.activeSelf);
        Assert.False(screens.Level.buttonSpin!.gameObject.activeSelf);
        Assert.True(screens.Level.buttonLibrary!.gameObject.activeSelf, "the library is part of the game UI");
        Assert.Equal(4, screens.Level.buttonsAddCharacterMerge.Count);
    }

    [Fact]
    public void Three_keys_with_no_lucky_box_log_once()
    {
        using var screens = ScreenHost.StartGameUI(hub: h => h.openBoxUI = null);
        // Capturing begins after start-up, so only messages caused by the two calls are counted.
        using var log = Debug.Capture();
        screens.Hub.OnKeyFull();
        screens.Hub.OnKeyFull();
        Assert.Equal(1, log.Entries.Count(e => e.Message.Contains("No lucky box", StringComparison.Ordinal)));
    }
}
