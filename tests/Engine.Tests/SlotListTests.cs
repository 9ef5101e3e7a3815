/*
 * Exercises SlotList, whose items carry their own Slot number through ISlotted. One test removes
 * items, compacts and adds again; the other checks that an item belonging to a different list is
 * neither found nor removed.
 */
namespace Engine.Tests;

public sealed class SlotListTests
{
    [Theory]
    [InlineData(new[] { 0 }, "b c d")]
    [InlineData(new[] { 3 }, "a b c")]
    [InlineData(new[] { 1, 2 }, "a d")]
    [InlineData(new[] { 0, 1, 2, 3 }, "")]
    public void Removing_keeps_the_order_of_the_rest_and_frees_the_slot(int[] removed, string left)
    {
        var items = new[] { new Item("a"), new Item("b"), new Item("c"), new Item("d") };
        var list = new SlotList<Item>();
        foreach (var item in items)
            list.Add(item);
        foreach (var i in removed)
            list.Remove(items[i]);
        // Names reads each entry as not null, so gaps left by Remove have to be closed first.
        list.Compact();

        Assert.Equal(left, string.Join(" ", Names(list)));
        foreach (var i in removed)
            Assert.False(list.Contains(items[i]));

        // Added again, a removed item goes to the end, once.
        list.Add(items[removed[0]]);
        list.Add(items[removed[0]]);
        Assert.Equal(items[removed[0]], list[list.Count - 1]);
        // The second Add changes nothing: with two of four removed, the count is 4 - 2 + 1 = 3.
        Assert.Equal(4 - removed.Length + 1, list.Count);
    }

    [Fact]
    public void An_item_listed_in_another_list_is_not_taken_for_one_of_this_list()
    {
        var (first, second) = (new SlotList<Item>(), new SlotList<Item>());
        var stranger = new Item("x");
        first.Add(stranger);
        second.Add(new Item("y"));

        // Both items were the first added to their own list, so the slot number alone cannot tell
        // them apart; the list has to compare the item as well.
        Assert.False(second.Contains(stranger));
        second.Remove(stranger);
        Assert.Equal(1, second.Count);
        Assert.Equal("y", second[0]!.name);
    }

    static List<string> Names(SlotList<Item> list)
    {
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++)
            names.Add(list[i]!.name);
        return names;
    }

    sealed class Item(string name) : ISlotted
    {
        public readonly string name = name;

        /// <summary>
        /// An item has room for one slot number only, and starts at -1 before a list has taken it.
        /// </summary>
        public int Slot { get; set; } = -1;
    }
}
