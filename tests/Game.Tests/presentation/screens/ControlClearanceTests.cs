/*
 * Measures real screen rectangles of controls and fails when one covers another, leaves its panel
 * or comes too near the bottom edge. Each test starts a host, brings up the state it needs, steps
 * frames so the layout settles, and only then reads positions. Box turns a UI element into a
 * rectangle and CellOnScreen projects a board cell through the camera, so both kinds can be
 * compared in the same pixel space. Boxes are snapshots: one read before the last step may be out
 * of date.
 */
using System.Numerics;
using CharacterSystem;
using DataSystem;
using DataSystem.Money;
using Engine;
using Game.Tests.Level;
using Game.Visuals;
using LevelSystem;
using Tavric.ToastSystem;
using Tavric.ViewAnimSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>Controls that stand where a player looks for something else: they keep clear of each other, of the board and of the screen's edge.</summary>
public sealed class ControlClearanceTests
{
    const string Message = "Ads not available now, please try again later";

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_ads_not_available_toast_shows_inside_the_coin_gift_panel(int width, int height)
    {
        using var test = GameTestHost.Start("Coin Gift Toast", () => new GameObject("Level Manager").AddComponent<LevelManager>(), GameTestHost.DispatcherAndSave, width: width, height: height);
        Tavric.SaveGameSystem.SaveGame.Login();
        test.Step(2);
        var gift = EngineObject.Instantiate(Resources.Load<GameObject>(PopupTemplates.CoinGiftPath)!);
        test.Step();
        // The popup is opened without its animation, so the panel is measured at its final size
        // and not partway through a tween.
        gift.GetComponent<ViewAnim>()!.OpenInstant();
        test.Step(2);

        ToastMultiple.Show(Message);
        test.Host.AdvanceSeconds(0.5f);

        // The visible panel is the Content child, so that is measured and not the popup's root.
        var panel = Box(gift.transform.Find("Content")!);
        var toast = Box(ToastMultiple.Current!.showing[0]);
        // Touching the panel's border counts as inside, because the comparisons include equality
        // on all four sides.
        Assert.True(
            toast.xMin >= panel.xMin && toast.xMax <= panel.xMax && toast.yMin >= panel.yMin && toast.yMax <= panel.yMax,
            $"the toast {toast} is not inside the panel {panel}");
        var claim = Box(gift.GetComponent<CoinGiftUIManager>()!.buttonWatchAds!);
        Assert.False(claim.Overlaps(toast), $"the toast {toast} covers the claim button {claim}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    public void From_the_premium_level_on_the_buy_row_badges_and_tags_stay_apart_and_clear_of_the_bottom_edge(int width, int height)
    {
        using var screens = ScreenHost.StartGameUI(width: width, height: height);
        // The level and the coins are set before the merge UI is shown, so the buy row is first
        // drawn from these values.
        LevelDI.SetCurrentLevel(12);
        MoneyDI.Coin.Plus(500000m);
        screens.Hub.ShowMergeUI();
        screens.Step(2);
        var buttons = screens.Level.buttonsAddCharacterMerge;
        // Counts of two and three digits give the badges text of different widths. The counts are
        // set straight on the manager, so UpdateUI is called below to redraw the buttons before
        // measuring.
        LevelManager.Instance!.SetCurrentAccumulateCharacter(CharacterType.Melee, 12);
        LevelManager.Instance!.SetCurrentAccumulateCharacter(CharacterType.Range, 777);
        foreach (var buy in buttons)
            buy.UpdateUI();
        screens.Step(2);

        var marks = new List<(string name, Rect box)>();
        foreach (var buy in buttons)
        {
            Assert.True(buy.gameObject.activeInHierarchy, buy.name + " is hidden at level 12");
            foreach (var mark in new[] { "Surplus", "Level" })
            {
                // A mark that is missing or inactive is skipped silently here; the count of four
                // further down is what catches it.
                if (buy.transform.Find(mark) is { } part && part.gameObject.activeInHierarchy)
                    marks.Add((buy.name + " " + mark, Box(part)));
            }

            // The gold ring of a premium button reaches 7 units past its face, the button's scale included.
            var ring = 7f * buy.transform.lossyScale.X;
            // Screen y grows upward, so yMin is the lower edge. The margin scales with the screen:
            // 19.2 px at a height of 960 and 46.8 px at 2340.
            Assert.True(Box(buy).yMin - ring >= 0.02f * Screen.height, $"{buy.name} comes within {Box(buy).yMin - ring} px of the bottom edge");
        }

        // Two buttons with two marks each. Without this check, hidden marks would leave the list
        // short and the overlap loops would pass with little or nothing to compare.
        Assert.Equal(4, marks.Count);
        var fight = Box(screens.Level.buttonFight!);
        foreach (var (name, box) in marks)
        {
            Assert.False(box.Overlaps(fight), name + " lies under the fight button");
            // The name tells a mark from itself, so names must be unique in the list; a repeated
            // name would exempt that pair from the check.
            foreach (var (other, otherBox) in marks)
                Assert.True(name == other || !box.Overlaps(otherBox), $"{name} and {other} overlap");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(12)]
    public void The_sell_button_stands_beside_the_board_not_over_its_cells(int level)
    {
        using var host = LevelHost.Start(() => LevelDI.SetCurrentLevel(level));
        host.RunToBoard();
        // The extra time after the board is reached lets the screen settle before the sell button
        // and the cells are measured.
        host.Seconds(1.5f);

        var screen = UIController.Instance!.LevelUI!.GetComponent<LevelUI>()!;
        var sell = Box(screen.characterDeleteArea!.transform);
        Assert.True(screen.characterDeleteArea.activeInHierarchy, "the sell button is not shown");
        var camera = Camera.main!;
        foreach (var cell in host.Board.mergeCells)
        {
            var cellBox = CellOnScreen(camera, cell.transform.position);
            Assert.False(sell.Overlaps(cellBox), $"the sell button {sell} covers cell {cell.id} at {cellBox}");
        }
    }

    /// <summary>
    /// Gives the upright rectangle around a cell's four projected corners. Under a perspective
    /// camera a square cell becomes a skewed shape, so the rectangle can be slightly larger than
    /// the cell, which makes the overlap check stricter.
    /// </summary>
    static Rect CellOnScreen(Camera camera, Vector3 centre)
    {
        var half = BoardVisuals.CellSize / 2f;
        // Starting from the opposite extremes makes the first corner replace both values.
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in new[] { new Vector3(-half, 0f, -half), new Vector3(half, 0f, -half), new Vector3(-half, 0f, half), new Vector3(half, 0f, half) })
        {
            var p = camera.WorldToScreenPoint(centre + corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Corners 0 and 2 are the lower left and the upper right, so the two give the whole rectangle.
    /// This holds only for an element that is not rotated, and matches CellOnScreen only where the
    /// canvas's world units are screen pixels.
    /// </summary>
    static Rect Box(Component part)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        part.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
