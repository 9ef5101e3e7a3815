/*
 * Plays levels in a real window, photographs them at chosen moments and checks that the pictures
 * hold something. Each test makes sure of a display first, brings a LevelHost to the moment it
 * wants through crowd, road and fight calls, and saves the screenshot while the host is alive. The
 * PNG is read after the using block has ended the host. A picture passes when it was written and
 * holds more than 150 distinct colours, which rules out a blank or nearly uniform frame but does
 * not compare it with a stored picture.
 */
using CharacterSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using Game.Tests.Visuals;
using TestSupport;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

public sealed class LevelScreenshotTests
{
    [WindowFact]
    public void A_level_mid_run_shows_the_crowd_on_the_road_from_behind()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("level-mid-run");
        using (var level = LevelHost.Start(window: true))
        {
            level.Flow.StartLevel();
            level.SetCrowd(24, 8);
            level.Seconds(1.5f);
            Assert.Equal(Phase.Run, level.Phase);
            Assert.True(level.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        Assert.True(Png.Read(file).DistinctColours() > 150, "the screenshot is too flat to be a running level");
    }

    [WindowFact]
    public void A_level_mid_battle_shows_both_sides_on_the_board()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("level-mid-battle");
        // The level number and the three board cells are saved in the callback handed to Start, so
        // the level is set up by it and not changed under way.
        using (var level = LevelHost.Start(
            () =>
            {
                LevelDI.SetCurrentLevel(3);
                MergeBoardDI.SaveCellInfo(0, new CellInfo(CharacterType.Melee, 2));
                MergeBoardDI.SaveCellInfo(2, new CellInfo(CharacterType.Range, 1));
                MergeBoardDI.SaveCellInfo(4, new CellInfo(CharacterType.Melee, 1));
            },
            window: true))
        {
            level.Flow.StartLevel();
            level.SetCrowd(3, 2);
            level.EndRoad();
            // The fight must not be started before the board accepts merge input, the sign that
            // merging has begun. RunUntil gives up at its limit of 200, and the assert then stops
            // the test here.
            Assert.True(level.Host.RunUntil(() => BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput, 200));
            level.Seconds(1.2f);
            level.Flow.StartFight();
            level.Seconds(1.5f);
            // A battle that had already ended after 1.5 seconds would fail here, before a picture
            // of the wrong phase is taken.
            Assert.Equal(Phase.Fight, level.Phase);
            Assert.True(level.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        Assert.True(Png.Read(file).DistinctColours() > 150, "the screenshot is too flat to be a battle");
    }

    [WindowFact]
    public void A_crowded_battle_keeps_every_health_bar_in_sight()
    {
        VirtualDisplay.Ensure();
        // Both pictures come from one battle, 2 and 4 seconds after StartFight.
        var files = new[] { Shots.PathFor("crowded-battle-engaged"), Shots.PathFor("crowded-battle-later") };
        using (var level = LevelHost.Start(LevelHost.FullBoard(12), window: true))
        {
            level.RunToBoard();
            level.Seconds(1.2f);
            level.Flow.StartFight();
            level.Seconds(2f);
            Assert.True(level.Host.CaptureScreenshot(files[0]), "no screenshot was written");
            level.Seconds(2f);
            Assert.True(level.Host.CaptureScreenshot(files[1]), "no screenshot was written");
        }

        foreach (var file in files)
            Assert.True(Png.Read(file).DistinctColours() > 150, file + " is too flat to be a battle");
    }

    [WindowFact]
    public void The_merge_layout_from_the_premium_level_on_leaves_the_board_and_every_tag_clear()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("merge-layout-premium");
        using (var level = LevelHost.Start(LevelHost.FullBoard(12), window: true))
        {
            DataSystem.Money.MoneyDI.Coin.Plus(500000m);
            level.RunToBoard();
            // The counts are set directly on the manager after the board is reached, so the buy
            // buttons are told to refresh by hand before the picture is taken.
            LevelSystem.LevelManager.Instance!.SetCurrentAccumulateCharacter(CharacterType.Melee, 12);
            LevelSystem.LevelManager.Instance!.SetCurrentAccumulateCharacter(CharacterType.Range, 7);
            foreach (var buy in UI.UIController.Instance!.LevelUI!.GetComponent<UI.LevelUI>()!.buttonsAddCharacterMerge)
                buy.UpdateUI();
            level.Seconds(1.2f);
            Assert.True(level.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        Assert.True(Png.Read(file).DistinctColours() > 150, "the screenshot is too flat to be the merge layout");
    }
}
