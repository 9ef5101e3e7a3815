/*
 * Renders the board in a windowed host and checks that the saved picture has plenty of colour.
 * Each test sets the level, fills cells, lets the host run for a while and captures a screenshot
 * to a file. The host is disposed at the end of its using block, and the file is read back after
 * that. More than 150 distinct colours is the pass mark, so the tests catch a blank or flat
 * picture but not a misplaced character.
 */
using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using Engine;
using Game.Tests.Visuals;
using TestSupport;

namespace Game.Tests.Board;

public sealed class BoardScreenshotTests
{
    const CharacterType M = CharacterType.Melee;
    const CharacterType R = CharacterType.Range;

    [WindowFact]
    public void The_board_with_its_characters_and_the_formation_renders_as_a_readable_scene()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("merge-board");
        using (var host = BoardHost.Start(window: true))
        {
            LevelDI.SetCurrentLevel(6);
            var board = host.CreateBoard();
            // Cells 0 and 1 and cells 6 and 7 hold twins, so the picture includes pairs that can
            // merge beside characters that cannot.
            BoardHost.Fill(board, (0, M, 0), (1, M, 0), (2, R, 1), (3, M, 3), (5, R, 0), (6, M, 5), (7, M, 5), (9, R, 4), (11, M, 8), (13, R, 10));
            // The gift is placed at its landed height by hand, so the picture does not depend on
            // the timing of its drop.
            board.coinGift!.isHidden = false;
            board.coinGift.gift!.localPosition = new System.Numerics.Vector3(0f, board.coinGift.showY, 0f);
            host.Step(5);
            Assert.True(host.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the board");
    }

    [WindowTheory]
    [InlineData(CharacterType.Melee)]
    [InlineData(CharacterType.Range)]
    public void Every_level_of_a_kind_stands_on_the_board_apart_from_its_neighbours(CharacterType type)
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("board-levels-" + type);
        using (var host = BoardHost.Start(window: true))
        {
            LevelDI.SetCurrentLevel(6);
            var board = host.CreateBoard();
            // The level doubles as the cell index, so cells 0 to 10 show levels 0 to 10 and no two
            // characters are twins.
            for (var level = 0; level <= 10; level++)
                BoardHost.Fill(board, (level, type, level));
            host.Step(5);
            Assert.True(host.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        Assert.True(Png.Read(file).DistinctColours() > 150, "the screenshot is too flat to be the board");
    }

    [WindowFact]
    public void A_battle_shows_each_fighter_with_the_health_bar_of_its_side()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("battle");
        using (var host = BoardHost.Start(window: true))
        {
            LevelDI.SetCurrentLevel(3);
            var board = host.CreateBoard();
            BoardHost.Fill(board, (0, M, 1), (2, M, 1), (4, M, 1), (6, R, 1), (8, R, 1));
            // The host leaves the merging phase before the fight is started.
            host.Phase = LevelSystem.GameState.Fight;
            CombatSystem.CombatController.Instance!.StartFight();
            host.Host.AdvanceSeconds(1.6f);
            Assert.True(host.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the battle");
    }
}
