/*
 * Checks the save tree against storage held in memory: the exact text of records, node ids, lazy
 * loading, change marks, deletion and locking. Tests open a Database through MemoryStorage.Open,
 * optionally from a root record and a dictionary of node records keyed by node id. They then
 * change or read the tree and compare its JSON, its nodes or the marks the storage collected.
 * Building a tree can leave marks of its own, so tests that count them call ClearMarks after the
 * setup.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class SaveTreeTests
{
    /// <summary>
    /// Each row names a case, builds a tree and returns the container whose own record is compared.
    /// An object child appears in its parent's record only as a type and an id; its children are in
    /// its own record. So after db[a][b] the root lists a with nId 101, and b is found only in the
    /// record of a.
    /// </summary>
    public static TheoryData<string, Func<Database, SGContainer>, string> Records => new()
    {
        { "a fresh database", db => db, "{\"nIdSeq\":100,\"cSeq\":-1,\"childs\":{}}" },
        { "root after db[a][b]", db => Touch(db, d => _ = d["a"]["b"]), "{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":1,\"nId\":101}}}" },
        { "node a after db[a][b]", db => Touch(db, d => _ = d["a"]["b"])["a"], "{\"cSeq\":-1,\"childs\":{\"b\":{\"nType\":0}}}" },
        { "typed values", db => Touch(db, d => SetAll(d["v"])), "{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"v\":{\"nType\":1,\"nId\":101}}}" },
        { "typed value entries", db => Touch(db, d => SetAll(d["v"]))["v"], "{\"cSeq\":-1,\"childs\":{\"s\":{\"nType\":10,\"val\":\"q\\\"\\n\"},\"i\":{\"nType\":20,\"val\":-7},\"f\":{\"nType\":21,\"val\":0.100000001490116},\"l\":{\"nType\":22,\"val\":1.23456789012346E+15},\"d\":{\"nType\":23,\"val\":\"-1.50\"},\"b\":{\"nType\":50,\"val\":1},\"t\":{\"nType\":10,\"val\":\"05-03-2024 14:07:09\"}}}" },
        { "a value node keeps its node id", db => Touch(db, d => { _ = d["a"]["b"]; d["a"].SetInt(1); }), "{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":20,\"nId\":101,\"val\":1}}}" },
        { "automatic keys skip taken ones", db => Touch(db, d => { _ = d["0"]; d.AddChild(); }), "{\"nIdSeq\":100,\"cSeq\":1,\"childs\":{\"0\":{\"nType\":0},\"1\":{\"nType\":0}}}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_have_the_exact_stored_text(string name, Func<Database, SGContainer> build, string expected)
    {
        var container = build(MemoryStorage.Open());

        // Assert.True with a message is used so that a failure shows the row's name and the whole
        // record.
        Assert.True(expected == container.ToJson(), name + ": " + container.ToJson());
    }

    /// <summary>
    /// The sequence starts at 100 and is raised before use, and a node draws an id when it first
    /// gets a child. So a takes 101, b takes 102 and y takes 103, while a second child under a
    /// draws nothing and the leaf x has no id.
    /// </summary>
    [Fact]
    public void Node_ids_come_from_the_database_sequence_and_are_kept_for_life()
    {
        var db = MemoryStorage.Open();

        _ = db["a"]["x"];
        _ = db["b"]["y"]["z"];
        _ = db["a"]["x2"];

        Assert.Equal(101, db["a"].NodeId);
        Assert.Equal(102, db["b"].NodeId);
        Assert.Equal(103, db["b"]["y"].NodeId);
        Assert.Equal(103, db.NodeIdSeq);
        Assert.False(db["a"]["x"].HasNodeId);

        db["a"].SetInt(3);
        Assert.Equal(NodeType.Int, db["a"].NodeType);
        // The order of these asserts matters: indexing into a turns it from Int back into Object,
        // so its type has to be read as Int before this line.
        Assert.Equal(NodeType.Undefined, db["a"]["x"].NodeType);
        Assert.Equal(NodeType.Object, db["a"].NodeType);
        Assert.Equal(101, db["a"].NodeId);
        Assert.Equal(["x", "x2"], db["a"].Select(n => n.Key));
    }

    [Fact]
    public void A_stored_tree_loads_lazily_one_record_per_object_node()
    {
        var db = MemoryStorage.Open(
            "{\"nIdSeq\":102,\"cSeq\":-1,\"childs\":{\"money\":{\"nType\":1,\"nId\":101},\"level\":{\"nType\":20,\"val\":4},\"odd\":{\"nType\":77,\"val\":5},\"bare\":{}}}",
            new() { [101] = "{\"cSeq\":3,\"childs\":{\"coin\":{\"nType\":23,\"val\":\"2.50\"},\"big\":{\"nType\":22,\"val\":\"9007199254740993\"},\"sub\":{\"nType\":1,\"nId\":102}}}" });

        Assert.Equal(4, db["level"].IntValue);
        // This has to come before any child of money is read, because reading a child loads the
        // record.
        Assert.False(db["money"].IsInitialized);
        Assert.Equal(2.50m, db["money"]["coin"].DecimalValue);
        Assert.Equal("2.50", db["money"]["coin"].DecimalValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // This number is 2^53 + 1, which a double cannot hold, so it comes back exact only if the
        // quoted digits are read as an integer.
        Assert.Equal(9007199254740993L, db["money"]["big"].LongValue);
        Assert.Equal(3, db["money"].ChildKeySeq);
        // The node sub has id 102 but no record is supplied for it, and it loads as an empty
        // object.
        Assert.Equal(0, db["money"]["sub"].ChildCount);
        Assert.Equal(NodeType.Undefined, db["bare"].NodeType);
        Assert.Equal(77, (int)db["odd"].NodeType);
    }

    [Fact]
    public void An_unnamed_kind_keeps_its_number_and_loses_its_value_with_a_log()
    {
        using var log = Debug.Capture();
        var db = MemoryStorage.Open("{\"childs\":{\"odd\":{\"nType\":77,\"val\":5},\"obj\":{\"nType\":1,\"val\":5}}}");

        // The sequences missing from the input are written with their defaults, 100 and -1, and
        // both val entries are gone: an object has no value of its own either.
        Assert.Equal("{\"nIdSeq\":100,\"cSeq\":-1,\"childs\":{\"odd\":{\"nType\":77},\"obj\":{\"nType\":1}}}", db.ToJson());
        // The exact comparison leaves out the entry that ends in the kind number, which the next
        // line looks for.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Error && e.Message == "Chưa code cho value type này"));
        Assert.True(log.Contains(LogType.Error, "Chưa code cho value type này: 77"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"childs\":{}}")]
    public void A_missing_or_empty_record_gives_the_defaults(string? record)
    {
        var db = MemoryStorage.Open(record);

        Assert.Equal(100, db.NodeIdSeq);
        Assert.Equal(-1, db.ChildKeySeq);
        Assert.Equal(0, db.ChildCount);
    }

    /// <summary>
    /// A node's entry is stored in its parent's record, so changing b marks a, and changing a marks
    /// the database. Setting b to 3 twice marks a twice: an equal value is not filtered out.
    /// </summary>
    [Fact]
    public void Every_change_marks_the_record_that_holds_the_entry()
    {
        var db = MemoryStorage.Open();
        var storage = (MemoryStorage)db.StorageService;
        var a = db["a"];
        var b = a["b"];
        storage.ClearMarks();

        b.SetInt(3);
        b.SetInt(3);
        a.SetString("now a value");

        Assert.Equal([a, a], storage.NodeMarks);
        Assert.Equal(1, storage.DatabaseMarks);
    }

    [Fact]
    public void Getters_never_mark_and_an_undefined_node_gives_the_default()
    {
        var db = MemoryStorage.Open();
        // The node is made before the marks are cleared, so that only the getters could leave one.
        var node = db["n"];
        var storage = (MemoryStorage)db.StorageService;
        storage.ClearMarks();

        Assert.Equal(5, node.GetInt(5));
        Assert.Equal("d", node.GetString("d"));
        Assert.Equal(NodeType.Undefined, node.NodeType);
        Assert.Equal(0, storage.DatabaseMarks);
        Assert.Empty(storage.NodeMarks);
    }

    [Fact]
    public void Key_paths_never_make_nodes()
    {
        var db = MemoryStorage.Open();
        _ = db["a"]["b"]["c"];
        using var log = Debug.Capture();

        Assert.True(db.TryGetChild(out var found, "a", "b", "c"));
        Assert.Equal("c", found!.Key);
        Assert.False(db.TryGetChild(out _, "a", "missing", "c"));
        Assert.False(db.TryGetChild(out _, "nope"));
        // A key that is merely missing is an ordinary answer and logs nothing; the empty keys and
        // paths below do log.
        Assert.Empty(log.Entries);

        Assert.False(db.TryGetChild(out _, "a", "", "c"));
        Assert.False(db["a"].TryGetChild(out _, Array.Empty<string>()));
        Assert.False(db.TryGetChild(out _, Array.Empty<string>()));
        Assert.False(db.TryGetChild("", out _));
        // Four refused lookups leave three messages, so a false result does not always come with a
        // log entry.
        Assert.Equal(["Child key cannot empty", "Child keys cannot empty", "Child key cannot empty"], log.Entries.Select(e => e.Message));
        Assert.Equal(["b"], db["a"].Select(n => n.Key));
        Assert.False(db.HasChild("missing"));
    }

    [Fact]
    public void Keys_can_be_any_value_in_its_invariant_text()
    {
        var db = MemoryStorage.Open();

        db["cells"][3].SetInt(9);

        // The cast selects the overload that takes a key of any type; 3 is looked up as the text
        // "3".
        Assert.True(db["cells"].TryGetChild((object)3, out var cell));
        Assert.Equal(9, cell!.IntValue);
        Assert.True(db.TryGetChild(out _, "cells", 3));
        Assert.Equal("3", db["cells"].GetChildAt(0).Key);
    }

    [Fact]
    public void An_empty_key_is_logged_and_gives_no_node()
    {
        var db = MemoryStorage.Open();
        using var log = Debug.Capture();

        Assert.Null(db[""]);
        Assert.Null(db["a"][""]);
        db.DeleteChild("");
        db.DeleteChild("ghost");

        // The three errors come from the two indexers and DeleteChild with an empty key. Deleting
        // the unknown key ghost is only an Info entry.
        Assert.Equal(3, log.Entries.Count(e => e.Type == LogType.Error && e.Message == "Child key cannot empty"));
        Assert.True(log.Contains(LogType.Info, "Has no child with this key to delete: ghost"));
    }

    /// <summary>
    /// Only the root is loaded at first, so record 101 must be read to discover mid, and record 102
    /// before mid can go. Children are marked before their parent, hence 102 then 101. The plain
    /// values v and leaf have no record and get no mark, and the root is marked once for losing its
    /// entry top.
    /// </summary>
    [Fact]
    public void Deleting_a_subtree_reads_unloaded_records_and_marks_each_object_node_deleted()
    {
        var db = MemoryStorage.Open(
            "{\"nIdSeq\":102,\"cSeq\":-1,\"childs\":{\"top\":{\"nType\":1,\"nId\":101},\"keep\":{\"nType\":20,\"val\":1}}}",
            new() { [101] = "{\"childs\":{\"mid\":{\"nType\":1,\"nId\":102},\"v\":{\"nType\":20,\"val\":2}}}", [102] = "{\"childs\":{\"leaf\":{\"nType\":20,\"val\":3}}}" });
        var storage = (MemoryStorage)db.StorageService;
        var top = db["top"];
        storage.ClearMarks();

        top.Delete();

        Assert.Equal([102, 101], storage.NodeMarks.Select(n => n.NodeId));
        Assert.All(storage.NodeMarks, n => Assert.True(n.IsDeleted));
        Assert.Equal(1, storage.DatabaseMarks);
        Assert.Equal(["keep"], db.Select(n => n.Key));
        Assert.True(top.IsDeleted);
    }

    [Fact]
    public void Delete_all_matching_keeps_the_order_of_the_rest_and_marks_even_without_a_match()
    {
        var db = MemoryStorage.Open();
        // The values are character codes, 97 to 100, so the odd filter below removes a and c.
        foreach (var key in new[] { "a", "b", "c", "d" })
            db[key].SetInt(key[0]);
        var storage = (MemoryStorage)db.StorageService;
        storage.ClearMarks();

        Assert.Equal(2, db.DeleteAllChild(n => n.IntValue % 2 == 1));
        Assert.Equal(["b", "d"], db.GetEnumerableExactOrder().Select(n => n.Key));
        Assert.Equal(0, db.DeleteAllChild(_ => false));
        // One mark comes from the call that deleted two nodes and one from the call that matched
        // none.
        Assert.Equal(2, storage.DatabaseMarks);

        db.DeleteAllChild();
        Assert.Equal(0, db.DeleteAllChild(_ => true));
        // The last two calls add one mark between them; the second runs on an empty container and
        // returns 0 although its filter accepts everything.
        Assert.Equal(3, storage.DatabaseMarks);
    }

    [Fact]
    public void Indices_are_checked()
    {
        var db = MemoryStorage.Open();
        _ = db["a"];
        _ = db["b"];

        Assert.Equal("b", db.GetChildAt(1).Key);
        Assert.Throws<ArgumentOutOfRangeException>(() => db.GetChildAt(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => db.DeleteChildAt(-1));
        // The upper index is inclusive, so with two children the last valid range is 0 to 1. A
        // reversed range of valid indices raises a plain ArgumentException instead, and
        // Assert.Throws accepts only that exact type.
        Assert.Throws<ArgumentOutOfRangeException>(() => db.InitializeChildRange(0, 2));
        Assert.Equal("FromIndex cannot larger toIndex", Assert.Throws<ArgumentException>(() => db.InitializeChildRange(1, 0)).Message);
    }

    [Fact]
    public void Parallel_loading_reads_exactly_the_range()
    {
        // Builds five object children c0 to c4 with ids 101 to 105, where the record of each holds
        // its own index as v.
        var nodes = new Dictionary<long, string>();
        var childs = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            childs.Add($"\"c{i}\":{{\"nType\":1,\"nId\":{101 + i}}}");
            nodes[101 + i] = $"{{\"childs\":{{\"v\":{{\"nType\":20,\"val\":{i}}}}}}}";
        }

        var db = MemoryStorage.Open("{\"nIdSeq\":105,\"childs\":{" + string.Join(",", childs) + "}}", nodes);

        db.InitializeChildRange(2, 2);
        // Listing the children and asking IsInitialized loads nothing, so only index 2 shows as
        // loaded.
        Assert.Equal([false, false, true, false, false], db.Select(n => n.IsInitialized));

        // A caller that holds the lock gets the records loaded on its own thread instead of a deadlock.
        lock (db)
            db.InitializeAllChild();
        Assert.All(db, n => Assert.True(n.IsInitialized));
        // The values in order prove that each record reached its own node.
        Assert.Equal([0, 1, 2, 3, 4], db.Select(n => n["v"].IntValue));
    }

    /// <summary>
    /// FromJson only fills a container that is not loaded yet. On a loaded one it logs an error and
    /// merges nothing, so a stays and x is not added.
    /// </summary>
    [Fact]
    public void Importing_into_a_loaded_container_changes_nothing()
    {
        var db = MemoryStorage.Open();
        _ = db["a"];
        using var log = Debug.Capture();

        db.FromJson("{\"childs\":{\"x\":{\"nType\":20,\"val\":1}}}");

        Assert.True(log.Contains(LogType.Error, "Do thời gian có hạn nên tính năng này hiện tại chỉ ở mức dùng để init"));
        Assert.Equal(["a"], db.Select(n => n.Key));
    }

    [Fact]
    public void An_iteration_holds_the_lock_until_it_ends()
    {
        var db = MemoryStorage.Open();
        _ = db["a"];
        _ = db["b"];

        // The enumerator takes the lock on the database and gives it back on Dispose, so a walk by
        // hand needs the using block.
        using (var walk = db.GetEnumerator())
        {
            Assert.True(walk.MoveNext());
            Assert.False(OtherThreadCanLock(db));
            Assert.Throws<NotSupportedException>(() => walk.Reset());
        }

        Assert.True(OtherThreadCanLock(db));
    }

    /// <summary>
    /// Monitor is re-entrant, so the thread that holds the lock could enter again and prove
    /// nothing; the attempt needs another thread. That thread must also release what it took, since
    /// only the owner can. Join makes sure the result is set before it is returned.
    /// </summary>
    static bool OtherThreadCanLock(object gate)
    {
        var entered = false;
        var thread = new Thread(() =>
        {
            entered = Monitor.TryEnter(gate);
            if (entered)
                Monitor.Exit(gate);
        });
        thread.Start();
        thread.Join();
        return entered;
    }

    /// <summary>
    /// Returns the database after the change, so that a table row can do both in one expression and
    /// still index on to the node it wants.
    /// </summary>
    static SGContainer Touch(Database db, Action<Database> change)
    {
        change(db);
        return db;
    }

    /// <summary>
    /// The values show what the stored text keeps. 0.1f is written as 0.100000001490116, the
    /// 16-digit long is rounded to 1.23456789012346E+15, the decimal keeps its trailing zero as
    /// text, and the date loses its 750 milliseconds.
    /// </summary>
    static void SetAll(SGNode node)
    {
        node["s"].SetString("q\"\n");
        node["i"].SetInt(-7);
        node["f"].SetFloat(0.1f);
        node["l"].SetLong(1234567890123456L);
        node["d"].SetDecimal(-1.50m);
        node["b"].SetBool(true);
        node["t"].SetDateTime(new DateTime(2024, 3, 5, 14, 7, 9, 750));
    }
}
