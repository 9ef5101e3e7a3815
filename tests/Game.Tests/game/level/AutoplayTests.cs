/*
 * Plays whole levels through Autoplay on a LevelHost and checks the level number, coins, map and
 * board through the same static stores the game uses. PlayLevel stops with the level-end screen
 * open after a battle, so progress and reward are checked there, before LeaveLevelEnd loads the
 * next map. That call has to come before the next PlayLevel, except after a lost run, where
 * PlayLevel has already pressed retry. Tests that restart the game carry on with the host the
 * restart returns.
 */
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using RunnerSystem;
using Outcome = Game.Tests.Level.Autoplay.Outcome;

namespace Game.Tests.Level;

/// <summary>The game played level after level through its screens only, with the test ad network on.</summary>
public sealed class AutoplayTests
{
    [Fact]
    public void Levels_one_to_three_play_through_the_screens_and_a_new_session_finds_what_they_saved()
    {
        // Not a using declaration, because the restart below assigns a new host to the variable;
        // the finally block then disposes whichever host is current.
        var level = LevelHost.Start(ads: true);
        try
        {
            var hands = new Autoplay(level.Host, careful: true);
            for (var played = 1; played <= 3; played++)
            {
                Assert.Equal(played, LevelDI.GetCurrentLevel());
                var outcome = hands.PlayLevel();
                Assert.True(outcome == Outcome.Won, "level " + played + ": " + outcome);
                // The level number advances while the level-end screen is still open, so the
                // reward is looked up by the level just played: after level 1 the current level is
                // 2, but the coins grew by GetReward(1).
                Assert.Equal(played + 1, LevelDI.GetCurrentLevel());
                Assert.Equal(hands.CoinsBeforeLevelEnd + (decimal)LevelDI.GetReward(played), MoneyDI.Coin.Amount);

                // The second level takes the claim, watching the ad to its end; the others no thanks.
                var credited = MoneyDI.Coin.Amount;
                hands.LeaveLevelEnd(claim: played == 2);
                if (played == 2)
                    Assert.True(MoneyDI.Coin.Amount > credited, "a finished ad paid no bonus");
                else
                    Assert.Equal(credited, MoneyDI.Coin.Amount);

                Assert.StartsWith("Start Map " + (played + 1), level.Flow.currentMap!.name, StringComparison.Ordinal);
                // At least one occupied cell is required first, so the comparison of board and
                // store below cannot pass on an empty board alone.
                Assert.Contains(level.Board.mergeCells, c => !c.IsEmpty);
                foreach (var cell in level.Board.mergeCells)
                    Assert.Equal(cell.GetCellInfo(), MergeBoardDI.GetCellInfo(cell.id));
            }

            // The claim's rewarded ad and the interstitial after the third battle.
            Assert.Equal(2, hands.AdsWatched);
            var coins = MoneyDI.Coin.Amount;
            // ToArray reads the cells now; a lazy query would read them only after the restart,
            // when this board's session has ended.
            var board = level.Board.mergeCells.Select(c => c.GetCellInfo()).ToArray();

            level = level.QuitAndRestart();

            // Three wins from level 1 lead to level 4.
            Assert.Equal(4, LevelDI.GetCurrentLevel());
            Assert.Equal(coins, MoneyDI.Coin.Amount);
            Assert.StartsWith("Start Map 4", level.Flow.currentMap!.name, StringComparison.Ordinal);
            Assert.Equal(board, level.Board.mergeCells.Select(c => c.GetCellInfo()));
        }
        finally
        {
            level.Dispose();
        }
    }

    /// <summary>
    /// Every map can be won by a player who takes the better gates, merges and buys; the keys picked up
    /// on the way open a lucky box; after the last map the maps come round again from the first.
    /// </summary>
    [Fact]
    public void A_careful_player_wins_every_map_in_turn_opens_a_lucky_box_and_comes_round_to_the_first_map()
    {
        using var level = LevelHost.Start(ads: true);
        var hands = new Autoplay(level.Host, careful: true);
        var maps = MapPrefabs.AuthoredMapCount();
        Assert.True(maps >= 12, "only " + maps + " maps are authored");
        // One level more than there are maps, to reach the wrap: with 12 maps, level 13 is
        // expected on map 1.
        for (var played = 1; played <= maps + 1; played++)
        {
            var map = played > maps ? 1 : played;
            Assert.Equal(played, LevelDI.GetCurrentLevel());
            // The opening bracket ends the number, so "Start Map 1(" does not also match map 10 or
            // 11.
            Assert.StartsWith("Start Map " + map + "(", level.Flow.currentMap!.name, StringComparison.Ordinal);
            var outcome = hands.PlayLevel();
            Assert.True(outcome == Outcome.Won, "level " + played + " on map " + map + ": " + outcome);
            hands.LeaveLevelEnd(claim: false);
        }

        Assert.True(hands.LuckyBoxesAccepted > 0, "no lucky box opened in " + (maps + 1) + " levels");
        Assert.True(hands.ChestsOpened >= hands.LuckyBoxesAccepted, "a lucky box was accepted without a chest opened");
    }

    [Fact]
    public void Played_carelessly_one_of_the_first_five_levels_is_lost_and_played_again()
    {
        using var level = LevelHost.Start(ads: true);
        var hands = new Autoplay(level.Host, careful: false);
        for (var played = 1; played <= 5; played++)
        {
            var outcome = hands.PlayLevel();
            // Only a lost fight leaves a level-end screen to close; a lost run is already waiting
            // for the tap on the reloaded level.
            if (outcome == Outcome.LostFight)
                hands.LeaveLevelEnd(claim: false);
            if (outcome != Outcome.Won)
            {
                // A loss must leave the level number where it was and load the same map again. One
                // loss proves this, so the test returns here.
                Assert.Equal(played, LevelDI.GetCurrentLevel());
                Assert.StartsWith("Start Map " + played, level.Flow.currentMap!.name, StringComparison.Ordinal);
                return;
            }

            hands.LeaveLevelEnd(claim: false);
        }

        Assert.Fail("the worse gate, no merges and no buys still won the first five levels");
    }

    /// <summary>
    /// The win is credited as the level-end screen opens, so the coins must survive even though
    /// none of its buttons is pressed before the kill.
    /// </summary>
    [Fact]
    public void Killed_after_going_to_the_background_on_the_level_end_screen_the_reward_is_kept()
    {
        var level = LevelHost.Start(ads: true);
        try
        {
            var hands = new Autoplay(level.Host, careful: true);
            Assert.Equal(Outcome.Won, hands.PlayLevel());
            var credited = hands.CoinsBeforeLevelEnd + (decimal)LevelDI.GetReward(1);
            Assert.Equal(credited, MoneyDI.Coin.Amount);

            // The pause comes straight before the kill with no frame stepped by the test between
            // them, so what it checks is the save made by then.
            level.Host.SendPause(true);
            level = level.KillAndRestart();

            Assert.Equal(2, LevelDI.GetCurrentLevel());
            Assert.Equal(credited, MoneyDI.Coin.Amount);
        }
        finally
        {
            level.Dispose();
        }
    }
}
