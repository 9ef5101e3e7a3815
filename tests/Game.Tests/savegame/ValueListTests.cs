/*
 * Exercises the value lists of save-game nodes: adding values under automatic keys, looking them
 * up, deleting one or all matches, and reading by key. Each test opens a `MemoryStorage` of its
 * own and works on the root or on a child reached through the indexer, so no state passes between
 * tests. Within a test the order of asserts matters, because later counts and lookups depend on
 * which earlier deletes succeeded. Text, number, bool and date kinds get separate tests because
 * their matching rules differ.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class ValueListTests
{
    [Fact]
    public void Values_go_under_automatic_keys_and_a_deleted_key_is_not_handed_out_again()
    {
        var db = MemoryStorage.Open();

        db.AddChildValueRange([5, 6, 7]);
        // cSeq holds the last key handed out, not the number of children: three adds give keys 0,
        // 1 and 2 and leave it at 2.
        Assert.Equal("{\"nIdSeq\":100,\"cSeq\":2,\"childs\":{\"0\":{\"nType\":20,\"val\":5},\"1\":{\"nType\":20,\"val\":6},\"2\":{\"nType\":20,\"val\":7}}}", db.ToJson());

        Assert.True(db.DeleteChildValue(6));
        Assert.False(db.HasChild("1"));
        // Two children remain and key "1" is free, yet the new key is the sequence plus one, 3;
        // neither the count nor the gap is used.
        Assert.Equal("3", db.AddChildValue(8).Key);
        Assert.False(db.DeleteChildValue(9));
        Assert.Equal(3, db.ChildCount);
    }

    [Fact]
    public void Delete_one_deletes_a_single_equal_child()
    {
        var node = MemoryStorage.Open()["list"];
        // Equal values are kept as separate children, so one delete must leave the other in place.
        node.AddChildValue("a");
        node.AddChildValue("a");

        Assert.True(node.DeleteChildValue("a"));

        Assert.True(node.HasChildValue("a"));
        Assert.Equal(1, node.ChildCount);
    }

    [Fact]
    public void A_bool_is_an_int_child_found_by_both_kinds()
    {
        var node = MemoryStorage.Open()["flags"];

        var child = node.AddChildValue(true);

        Assert.Equal(NodeType.Int, child.NodeType);
        Assert.True(node.HasChildValue(true));
        Assert.True(node.HasChildValue(1));
        // The child holds 1, so true and 1 both match it while false, compared as 0, does not.
        Assert.False(node.HasChildValue(false));
    }

    [Fact]
    public void Text_kinds_pass_over_other_children_when_deleting_but_not_when_looking()
    {
        var node = MemoryStorage.Open()["mixed"];
        node.AddChildValue(3);
        _ = node.AddChild();

        // The lookup reads the children as strings and throws on the int 3, whereas the deletes
        // below skip children of another kind and return false.
        Assert.Equal("Node value is not string", Assert.Throws<InvalidOperationException>(() => node.HasChildValue("a")).Message);
        Assert.False(node.DeleteChildValue("a"));
        Assert.False(node.DeleteChildValue_DateTime(new DateTime(2024, 3, 5)));
        // The only stored number is 3, so a match on 0 can come only from the child added without
        // a value.
        Assert.True(node.HasChildValue(0), "an Undefined child reads as 0");
        Assert.Equal(2, node.ChildCount);
    }

    [Fact]
    public void Delete_all_asks_every_child_before_deleting_so_an_error_deletes_nothing()
    {
        var node = MemoryStorage.Open()["mixed"];
        node.AddChildValueRange([1, 2]);
        node.AddChildValue("x");

        // The value 1 matches before "x" causes the error; had matches been deleted along the way,
        // the count below would be 2. The typed lambda parameter selects the overload.
        var error = Assert.Throws<InvalidOperationException>(() => node.DeleteAllChildValue((int v) => v == 1));

        Assert.Equal("Node value is not number", error.Message);
        Assert.Equal(3, node.ChildCount);
        Assert.Equal(1, node.DeleteAllChildValue((string v) => v == "x"));
        // This int predicate succeeds only because "x" was removed just before; with it still
        // present the call would throw again.
        Assert.Equal(2, node.DeleteAllChildValue((int v) => v > 0));
    }

    [Theory]
    [InlineData(0.1000001f, true)]
    [InlineData(0.1000002f, false)]
    public void Floats_compare_nearly_equal(float stored, bool found)
    {
        // The cases bracket the tolerance near 0.1: a difference of about 0.0000001 still matches,
        // and one of about 0.0000002 does not.
        var node = MemoryStorage.Open()["f"];
        node.AddChildValue(stored);

        Assert.Equal(found, node.HasChildValue(0.1f));
    }

    [Fact]
    public void Decimals_compare_by_value_not_scale()
    {
        var node = MemoryStorage.Open()["d"];
        node.AddChildValue(1.50m);

        Assert.True(node.DeleteChildValue(1.5m));
    }

    [Fact]
    public void A_date_is_found_by_the_exact_argument_but_deleted_by_its_day()
    {
        var node = MemoryStorage.Open()["days"];
        node.AddChildValue_Date(new DateTime(2024, 3, 5, 18, 30, 0));
        var tenOClock = new DateTime(2024, 3, 5, 10, 0, 0);

        // The stored 18:30 is dropped, so the child reads as midnight. The lookup compares 10:00
        // as given and fails, while the delete further down cuts its argument to the day and
        // matches.
        Assert.False(node.HasChildValue_Date(tenOClock));
        Assert.True(node.HasChildValue_Date(new DateTime(2024, 3, 5)));
        Assert.True(node.DeleteChildValue_Date(tenOClock));
        Assert.Equal(0, node.ChildCount);
    }

    [Fact]
    public void Times_compare_to_the_second_and_delete_all_sees_them_on_the_current_date()
    {
        var db = MemoryStorage.Open();
        var node = db["times"];
        node.AddChildValue_Time(new DateTime(2001, 1, 1, 14, 7, 9, 500));
        db.AddChildValue_Time(new DateTime(2001, 1, 1, 14, 7, 9));
        var seen = new List<DateTime>();

        Assert.True(node.HasChildValue_Time(new DateTime(1999, 9, 9, 14, 7, 9)));
        // Returning false keeps the child, so this call only records what the predicate is given;
        // the last assert still needs that child.
        Assert.Equal(0, node.DeleteAllChildValue_Time(t => { seen.Add(t); return false; }));
        Assert.Equal(DateTime.Today.Add(new TimeSpan(14, 7, 9)), Assert.Single(seen));
        // The general DateTime overload also reaches a child stored as a time, which is why the
        // root got one of its own.
        Assert.Equal(1, db.DeleteAllChildValue((DateTime t) => t.Hour == 14));
        Assert.True(node.DeleteChildValue_Time(new DateTime(2030, 6, 1, 14, 7, 9)));
    }

    [Fact]
    public void Date_times_keep_their_seconds_and_ignore_the_zone()
    {
        var node = MemoryStorage.Open()["stamps"];
        node.AddChildValueRange_DateTime([new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Utc)]);

        // Utc was stored and Local is asked for: the clock fields are compared with no conversion
        // between zones.
        Assert.True(node.HasChildValue_DateTime(new DateTime(2024, 3, 5, 14, 7, 9, DateTimeKind.Local)));
        Assert.False(node.HasChildValue_DateTime(new DateTime(2024, 3, 5, 14, 7, 10)));
        Assert.Equal(1, node.DeleteAllChildValue_DateTime(t => t.Year == 2024));
    }

    [Fact]
    public void Read_by_key_never_makes_a_child()
    {
        var db = MemoryStorage.Open();
        // Reading through the indexer is enough to create the child, still without a value.
        // `TryGetChildValue` therefore returns true for it but hands back the default, 5.
        _ = db["undefined"];
        using var log = Debug.Capture();

        Assert.False(db.TryGetChildValue("k", 5, out int missing));
        Assert.True(db.TryGetChildValue("undefined", 5, out int undefined));
        Assert.False(db.TryGetChildValue("", 5, out int empty));

        Assert.Equal((5, 5, 5), (missing, undefined, empty));
        Assert.True(log.Contains(LogType.Error, "Child key cannot empty"));
        Assert.False(db.HasChild("k"));
        db["t"].SetTime(new DateTime(2001, 1, 1, 8, 0, 0));
        Assert.True(db.TryGetChildValue_Time("t", out var time));
        Assert.Equal(8, time.Hour);
    }

    [Fact]
    public void An_empty_range_adds_and_marks_nothing()
    {
        var db = MemoryStorage.Open();
        var storage = (MemoryStorage)db.StorageService;
        // Clears marks left by opening the storage, so the count below covers the two empty adds
        // alone.
        storage.ClearMarks();

        db.AddChildValueRange(Array.Empty<string>());
        db.AddChildValueRange(Array.Empty<bool>());

        Assert.Equal(0, storage.DatabaseMarks);
        // -1 means that no key has been handed out yet; the first add would move it to 0.
        Assert.Equal(-1, db.ChildKeySeq);
    }

    [Fact]
    public void Adding_to_an_undefined_node_makes_it_an_object_with_a_node_id()
    {
        var db = MemoryStorage.Open();
        var node = db["fresh"];

        var child = node.AddChildValue(7L);

        Assert.Equal(NodeType.Object, node.NodeType);
        Assert.True(node.HasNodeId);
        Assert.Equal("0", child.Key);
        Assert.Equal(NodeType.Long, child.NodeType);
    }

    [Fact]
    public void Deleting_from_an_unread_node_reads_its_record_first()
    {
        // The root record only names "a" and its node id 101; the children sit in the separate
        // record stored under that id.
        var db = MemoryStorage.Open(
            "{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":1,\"nId\":101}}}",
            new() { [101] = "{\"cSeq\":1,\"childs\":{\"0\":{\"nType\":20,\"val\":4},\"1\":{\"nType\":20,\"val\":9}}}" });

        Assert.True(db["a"].DeleteChildValue(9));

        // Deleting key "1" leaves cSeq at 1, so that key stays used up after a reload too.
        Assert.Equal("{\"cSeq\":1,\"childs\":{\"0\":{\"nType\":20,\"val\":4}}}", db["a"].ToJson());
    }
}
