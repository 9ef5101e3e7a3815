/*
 * Checks the character library, which lists one card per character level on a tab for each
 * character type. OpenLibrary places the screen, plays its opening and hands it back; the tests
 * then switch tabs or reopen it and inspect the cards. The card list belongs to the tab shown
 * last, so it has to be read again after a switch. Unlock progress is saved state and must be set
 * before the library opens.
 */
using System.Numerics;
using CharacterSystem;
using DataSystem;
using Engine;
using Game.Visuals;
using GameDataTable.CharacterCombat;
using UI;

namespace Game.Tests.Screens;

public sealed class LibraryTests
{
    static AllCharacterUI OpenLibrary(ScreenHost host)
    {
        var library = host.Place<AllCharacterUI>(LibraryTemplates.LibraryPath, Vector2.Zero);
        // One frame passes before the opening starts, and twenty more let its animation end.
        host.Step();
        library.viewAnim!.Open();
        host.Step(20);
        return library;
    }

    /// <summary>
    /// Counts active direct children only, since childCount includes inactive ones too.
    /// </summary>
    static int ActiveCards(TabButton tab)
    {
        var n = 0;
        for (var i = 0; i < tab.listCardContainer!.transform.childCount; i++)
            n += tab.listCardContainer.transform.GetChild(i).gameObject.activeSelf ? 1 : 0;
        return n;
    }

    /// <summary>
    /// Levels count from zero, so a highest level of 4 unlocks cards 0 to 4, which makes five.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(10, 11)]
    public void A_page_holds_eleven_cards_unlocked_up_to_the_highest_merged_level(int maxUnlocked, int unlockedCards)
    {
        using var host = ScreenHost.Start();
        LevelDI.SetMaxLevelUnlocked(CharacterType.Melee, maxUnlocked);
        var library = OpenLibrary(host);

        Assert.Equal(11, library.listCardUI.Count);
        Assert.Equal(unlockedCards, library.listCardUI.Count(c => c.unlockedGroup!.activeSelf));
        Assert.All(library.listCardUI, c => Assert.NotEqual(c.unlockedGroup!.activeSelf, c.lockedGroup!.activeSelf));
        // The card's index is its level. Pictures and numbers are checked on locked cards too,
        // because they are filled in regardless of the lock.
        for (var level = 0; level <= CharacterCombatTable.maxCharacterLevel; level++)
        {
            var card = library.listCardUI[level];
            Assert.Same(CharacterIcons.Of(CharacterType.Melee, level), card.imagePreviewUnlocked!.sprite);
            Assert.Equal(CharacterCombatTable.GetHealth(CharacterType.Melee, level).ToString("0"), card.textHealth!.text);
            Assert.Equal(CharacterCombatTable.GetDamagePerHit(CharacterType.Melee, level).ToString("0"), card.textDamage!.text);
        }
    }

    [Fact]
    public void Each_opening_starts_on_the_first_tab_scrolled_to_the_top_with_the_other_page_hidden()
    {
        using var host = ScreenHost.Start();
        var library = OpenLibrary(host);
        var melee = library.listTabButton[0];
        var range = library.listTabButton[1];

        range.button!.onClick.Invoke();
        Assert.True(range.tabGroup!.activeSelf && !melee.tabGroup!.activeSelf, "the range page should show alone");
        Assert.True(range.activeGroup!.activeSelf && melee.inactiveGroup!.activeSelf);
        // The same list now holds the range cards, and level 3 of that type is still locked.
        Assert.Same(CharacterIcons.Of(CharacterType.Range, 3), library.listCardUI[3].imagePreviewLocked!.sprite);
        var scroll = range.tabGroup.GetComponent<ScrollRect>()!;
        // 0 is the bottom of the page and 1 the top; the melee page is expected at 1 after the
        // reopening.
        scroll.verticalNormalizedPosition = 0f;

        library.viewAnim!.Close();
        host.Step(20);
        library.viewAnim.Open();
        host.Step(20);
        Assert.True(melee.tabGroup!.activeSelf && !range.tabGroup.activeSelf, "a new opening should start on the first tab");
        Assert.Equal(11, ActiveCards(melee));
        Assert.Equal(1f, melee.tabGroup.GetComponent<ScrollRect>()!.verticalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void Switching_tabs_back_and_forth_never_leaves_more_than_eleven_cards_on_a_page()
    {
        using var host = ScreenHost.Start();
        var library = OpenLibrary(host);
        var melee = library.listTabButton[0];
        for (var i = 0; i < 3; i++)
        {
            library.OnTabButtonClick(library.listTabButton[1]);
            library.OnTabButtonClick(melee);
        }

        // childCount includes inactive cards, and it is read both before and after a frame, so
        // surplus cards that exist only until the frame ends fail as well.
        Assert.Equal(11, melee.listCardContainer!.transform.childCount);
        host.Step();
        Assert.Equal(11, melee.listCardContainer.transform.childCount);
    }
}
