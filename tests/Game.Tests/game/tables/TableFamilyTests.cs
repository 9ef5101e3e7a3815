/*
 * Tests the shared behaviour of the data tables: lazy loading, indexes with one to four ids,
 * missing rows, row patching and rejected input. Small tables of Cell rows stand beside the real
 * combat, wheel and tips tables, which are filled through InitTable. Tables are static, so rows
 * set by one test would be seen by the next unless they are reset. Most checks pair a returned
 * value with the exact log lines, since whether a miss is logged or silent is part of each
 * method's contract.
 */
using CharacterSystem;
using DataSystem.LuckSpin;
using DataTableSystem.Sample;
using Engine;
using GameDataTable.CharacterCombat;
using GameDataTable.LevelFailedInfo;

namespace Game.Tests.GameState;

public sealed class TableFamilyTests : TableTest
{
    /// <summary>
    /// The helper tables keep their instance in static state, so each is reset before the base
    /// class cleans up.
    /// </summary>
    public override void Dispose()
    {
        CountingTable.ResetInstance();
        LateTable.ResetInstance();
        PairTable.ResetInstance();
        TripleTable.ResetInstance();
        QuadTable.ResetInstance();
        base.Dispose();
    }

    [Fact]
    public void The_first_lookup_loads_the_asset_and_builds_the_index_and_later_ones_reuse_both()
    {
        CountingTable.Register(new Cell("a", 0, 0, 0), new Cell("b", 0, 0, 0));
        // Registering only makes the asset available; nothing is loaded until the first lookup.
        Assert.Equal(0, CountingTable.Loads);

        Assert.Equal("b", CountingTable.GetRowById("b")!.A);
        Assert.Equal("a", CountingTable.GetRowById("a")!.A);
        // A miss must not cause another load or index build, which the counts of one below
        // confirm.
        Assert.Null(CountingTable.GetRowById("c"));
        Assert.Equal(2, CountingTable.Rows!.Count);

        Assert.Equal((1, 1), (CountingTable.Loads, CountingTable.Builds));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// An empty "rows" array is valid and silent. A file whose member is misspelt "row" also gives
    /// no rows, but must log an error so the two cases can be told apart.
    /// </summary>
    [Theory]
    [InlineData("""{ "rows": [ { "A": "a", "B": 1, "C": 0, "D": 0 } ] }""", 1, false)]
    [InlineData("""{ "rows": [] }""", 0, false)]
    [InlineData("""{ "row": [ { "A": "a", "B": 1, "C": 0, "D": 0 } ] }""", 0, true)]
    public void A_table_file_without_its_rows_member_logs_an_error_and_loads_empty(string json, int rows, bool logged)
    {
        var folder = Directory.CreateTempSubdirectory();
        // The content root is shared static state, so the old value is kept and put back even when
        // an assertion fails.
        var oldRoot = Resources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Tests"));
            File.WriteAllText(Path.Combine(folder.FullName, FileTable.Path + ".json"), json);
            Resources.ContentRoot = folder.FullName;
            // Drops any instance loaded earlier, so that the next access reads the file just
            // written.
            FileTable.ResetInstance();

            Assert.Equal(rows, FileTable.Rows!.Count);
            Assert.Equal(logged, log.Contains(LogType.Error, "Data table 'Tests/File Table' has no \"rows\" member"));
        }
        finally
        {
            Resources.ContentRoot = oldRoot;
            // Resetting again discards the rows read from the temporary folder, so later tests do
            // not see them.
            FileTable.ResetInstance();
            folder.Delete(true);
        }
    }

    /// <summary>
    /// One broken row is a wrong type, the other a literal null. Each is placed between two good
    /// rows to show that reading continues past it.
    /// </summary>
    [Theory]
    [InlineData("""{ "A": "a", "B": "one", "C": 0, "D": 0 }""", "The JSON value could not be converted")]
    [InlineData("null", "an empty row")]
    public void A_row_that_cannot_be_read_is_left_out_once_and_the_other_rows_load(string broken, string why)
    {
        var folder = Directory.CreateTempSubdirectory();
        var oldRoot = Resources.ContentRoot;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Tests"));
            // The good rows omit C and D, so absent members are accepted; only the middle row is
            // unreadable.
            File.WriteAllText(Path.Combine(folder.FullName, FileTable.Path + ".json"), """{ "rows": [ { "A": "a", "B": 1 }, """ + broken + """, { "A": "c", "B": 3 } ] }""");
            Resources.ContentRoot = folder.FullName;
            FileTable.ResetInstance();

            Assert.Equal(["a", "c"], FileTable.Rows!.Select(r => r.A));
            Assert.Equal(3, FileTable.GetRowById("c")!.B);
            // Rows and the id lookup have both been used by now, yet the error must appear only
            // once.
            var error = Assert.Single(log.Messages(LogType.Error));
            Assert.StartsWith("Data table 'Tests/File Table' has 1 row(s) that cannot be read and are left out", error, StringComparison.Ordinal);
            Assert.Contains(why, error, StringComparison.Ordinal);
        }
        finally
        {
            Resources.ContentRoot = oldRoot;
            FileTable.ResetInstance();
            folder.Delete(true);
        }
    }

    [Fact]
    public void A_missing_combat_row_is_logged_once_however_many_fighters_ask_for_it()
    {
        // InitTable replaces the authored rows, leaving melee level 0 as the only one.
        CharacterCombatTable.InitTable([Combat(CharacterType.Melee, 0)]);

        // A hundred lookups hit two missing ids, so exactly two lines are expected. Without this
        // limit a battle full of fighters would flood the log.
        for (var fighter = 0; fighter < 50; fighter++)
        {
            Assert.Equal(0f, CharacterCombatTable.GetHealth(CharacterType.Melee, 3));
            Assert.Equal(0f, CharacterCombatTable.GetDamagePerHit(CharacterType.Range, 0));
        }

        Assert.Equal(["can't find this row Melee3", "can't find this row Range0"], log.Messages(LogType.Error));
    }

    [Fact]
    public void A_missing_asset_is_logged_once_and_loaded_once_it_exists()
    {
        // Two accesses to the missing asset log one error. The failure is not remembered as final,
        // because the lookup after Register succeeds.
        Assert.Null(LateTable.GetRowById("a"));
        Assert.Null(LateTable.Rows);
        Assert.Equal(["Get Instance failed!"], log.Messages(LogType.Error));

        LateTable.Register(new Cell("a", 1, 0, 0));

        Assert.Equal(1, LateTable.GetRowById("a")!.B);
    }

    [Fact]
    public void Missing_combat_rows_are_logged_by_the_first_missing_id_and_read_as_zero()
    {
        CharacterCombatTable.InitTable([Combat(CharacterType.Melee, 0), Combat(CharacterType.Melee, 1)]);

        Assert.Null(CharacterCombatTable.GetRowByIdWithLog(CharacterType.Range, 0));
        Assert.Null(CharacterCombatTable.GetRowByIdWithLog(CharacterType.Melee, 5));
        Assert.Equal(0f, CharacterCombatTable.GetHealth(CharacterType.Melee, 5));
        // The message names the first id that fails: there is no Range group at all, so Id1 is
        // reported, while Melee exists but lacks level 5, so Id2 is. The health getter uses its
        // own wording with kind and level joined.
        Assert.Equal(["Id1 not exist: Range", "Id2 not exist: 5", "can't find this row Melee5"], log.Messages(LogType.Error));

        log.Clear();
        Assert.Equal(10f, CharacterCombatTable.GetHealth(CharacterType.Melee, 1));
        // The plain lookup returns null silently; only the WithLog variant reports a miss.
        Assert.Null(CharacterCombatTable.GetRowById(CharacterType.Range, 0));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_list_lookup_of_a_missing_group_gives_a_new_empty_list()
    {
        CharacterCombatTable.InitTable([Combat(CharacterType.Melee, 0), Combat(CharacterType.Melee, 1)]);

        var missing = CharacterCombatTable.GetListRowById(CharacterType.Range);
        // The row is added to the returned list to prove that it is not shared: the next lookup of
        // the same missing group is still empty.
        missing.Add(Combat(CharacterType.Range, 0));
        Assert.Empty(CharacterCombatTable.GetListRowById(CharacterType.Range));
        Assert.Empty(log.Entries);

        Assert.Empty(CharacterCombatTable.GetListRowByIdWithLog(CharacterType.Range));
        Assert.Equal(["Id1 not exist: Range"], log.Messages(LogType.Error));
        Assert.Equal([0, 1], CharacterCombatTable.GetListRowById(CharacterType.Melee).Select(r => r.Level));
    }

    [Fact]
    public void Adding_a_row_twice_is_refused_and_a_new_group_is_appended()
    {
        PairTable.Register(new Cell("m", 0, 0, 0), new Cell("m", 1, 0, 0));

        // Only the ids decide that a row is a repeat. The label differs here, yet the add is
        // refused and the stored row keeps its empty label.
        Assert.False(PairTable.PatchTable_AddRow(new Cell("m", 1, 0, 0, "again")));
        Assert.Equal(["Đã tồn tại row này trong table: m - 1"], log.Messages(LogType.Error));
        Assert.Equal("", PairTable.GetRowById("m", 1)!.Label);

        var added = new Cell("r", 0, 0, 0, "new");
        Assert.True(PairTable.PatchTable_AddRow(added));
        Assert.Same(added, PairTable.GetRowById("r", 0));
        // An accepted row must appear in both the index and the end of the row list, as the same
        // object.
        Assert.Same(added, PairTable.Rows![^1]);
        Assert.Equal(3, PairTable.Rows.Count);
    }

    [Fact]
    public void Replacing_a_row_keeps_its_place_in_the_rows()
    {
        PairTable.Register(new Cell("m", 0, 0, 0), new Cell("m", 1, 0, 0), new Cell("r", 0, 0, 0));
        var replacement = new Cell("m", 0, 0, 0, "better");

        // The row list and the index both have to switch to the new object, otherwise iterating
        // and looking up would disagree.
        Assert.True(PairTable.PatchTable_ReplaceRow("m", 0, replacement));
        Assert.Same(replacement, PairTable.Rows![0]);
        Assert.Same(replacement, PairTable.GetRowById("m", 0));

        // A missing second id is refused silently, while a missing first id is refused and logged.
        Assert.False(PairTable.PatchTable_ReplaceRow("m", 9, replacement));
        Assert.Empty(log.Entries);
        Assert.False(PairTable.PatchTable_ReplaceRow("x", 0, replacement));
        Assert.Equal(["Id1 not exist: x"], log.Messages(LogType.Error));
    }

    /// <summary>
    /// Starting from m0, r0, m1, r1, both m rows are removed and the new group goes to the end,
    /// giving r0, r1, m5.
    /// </summary>
    [Fact]
    public void Replacing_a_group_moves_its_rows_behind_the_others_and_uses_the_given_map()
    {
        PairTable.Register(new Cell("m", 0, 0, 0), new Cell("r", 0, 0, 0), new Cell("m", 1, 0, 0), new Cell("r", 1, 0, 0));
        var group = new OrderedDictionary<int, Cell> { [5] = new Cell("m", 5, 0, 0) };

        Assert.True(PairTable.PathTable_ReplaceDictRowById1("m", group));

        Assert.Equal(["r0", "r1", "m5"], PairTable.Rows!.Select(r => r.A + r.B));
        // The given map itself becomes the group and is not copied, so a caller that changes it
        // later also changes the table's index.
        Assert.Same(group, PairTable.GetDictRowById("m"));
        Assert.Null(PairTable.GetRowById("m", 0));
        Assert.False(PairTable.PathTable_ReplaceDictRowById1("x", group));
        Assert.Equal(["Id1 not exist: x"], log.Messages(LogType.Error));
    }

    [Fact]
    public void One_id_tables_log_missing_rows_and_refuse_a_repeated_id_with_an_info_line()
    {
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1, 2), new LuckySpinRow(1, "character", 2, 1)]);

        Assert.Null(LuckySpinTable.GetRowByIdWithLog(42));
        Assert.Equal(["Cannot find row with id: 42"], log.Messages(LogType.Error));

        Assert.False(LuckySpinTable.PatchTable_AddRow(new LuckySpinRow(1, "coin", 9, 9)));
        // One-id tables report a repeated id at info level, so the error count checked below still
        // holds only the failed lookup of 42.
        Assert.Contains("Đã tồn tại row với id này trong table: 1", log.Messages(LogType.Info));
        Assert.False(LuckySpinTable.PatchTable_ReplaceRow(7, new LuckySpinRow(7, "coin", 1, 1)));
        Assert.Single(log.Messages(LogType.Error));

        Assert.True(LuckySpinTable.PatchTable_ReplaceRow(0, new LuckySpinRow(0, "coin", 1, 4)));
        Assert.Equal(4f, LuckySpinTable.GetMultiplier(0));
        Assert.Equal(2, LuckySpinTable.NumberOfItems);
    }

    [Fact]
    public void A_list_with_a_repeated_id_leaves_the_previous_rows_and_index_whole()
    {
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1, 2), new LuckySpinRow(1, "character", 2, 1)]);
        var good = LuckySpinTable.Rows;

        // Id 5 appears first and last with a valid 0 between. The whole list must be refused, and
        // neither the rows nor the index may take anything from it.
        LuckySpinTable.InitTable([new LuckySpinRow(5, "coin", 1, 1), new LuckySpinRow(0, "coin", 1, 1), new LuckySpinRow(5, "coin", 1, 1)]);

        Assert.Single(log.Messages(LogType.Error), m => m.Contains("repeated row id", StringComparison.Ordinal) && m.EndsWith("5; the table keeps its previous rows", StringComparison.Ordinal));
        Assert.Same(good, LuckySpinTable.Rows);
        Assert.Null(LuckySpinTable.GetRowById(5));
        Assert.Equal(2f, LuckySpinTable.GetMultiplier(0));

        CharacterCombatTable.InitTable([Combat(CharacterType.Melee, 0)]);
        // The Range row is valid on its own, but the repeated melee level 3 rejects the entire
        // list, so the earlier melee level 0 row survives.
        CharacterCombatTable.InitTable([Combat(CharacterType.Range, 0), Combat(CharacterType.Melee, 3), Combat(CharacterType.Melee, 3)]);
        Assert.Null(CharacterCombatTable.GetRowById(CharacterType.Range, 0));
        Assert.NotNull(CharacterCombatTable.GetRowById(CharacterType.Melee, 0));
    }

    [Fact]
    public void Authored_rows_with_a_repeated_id_leave_the_table_without_an_index()
    {
        // These rows come from the asset, so there are no earlier rows to fall back on. Lookups
        // then return null instead of picking one of the two.
        PairTable.Register(new Cell("m", 0, 0, 0), new Cell("m", 0, 0, 0));

        Assert.Null(PairTable.GetRowByIdWithLog("m", 0));

        Assert.Equal(2, log.Count(LogType.Error));
        Assert.Contains("InitTable failed, table not inited!", log.Messages(LogType.Error));
    }

    [Fact]
    public void Deep_tables_report_the_first_missing_id_and_list_rows_group_after_group()
    {
        // Rows 0 to 3 share the first id and differ from row 0 in one further id each, which makes
        // the grouping order visible.
        Cell[] rows = [new("a", 1, 1, 1), new("a", 2, 1, 1), new("a", 1, 2, 1), new("a", 1, 1, 2), new("b", 1, 1, 1)];
        QuadTable.Register(rows);
        // Only the first three rows are used: the fourth matches the first in A, B and C, so it
        // would be a repeated id in a three-id table.
        TripleTable.Register(rows[..3]);

        Assert.Null(QuadTable.GetDictRowByIdWithLog("a", 1, 9));
        Assert.Null(QuadTable.GetDictRowByIdWithLog("a", 9));
        Assert.Null(TripleTable.GetRowByIdWithLog("a", 1, 9));
        Assert.Equal(["Id3 not exist: 9", "Id2 not exist: 9", "Id3 not exist: 9"], log.Messages(LogType.Error));

        // Lists follow the nested groups and not the input order. Group B=1 comes first with C=1
        // (rows 0 and 3) and then C=2 (row 2), followed by B=2 (row 1).
        Assert.Equal([rows[0], rows[3], rows[2], rows[1]], QuadTable.GetListRowById("a"));
        Assert.Equal([rows[0], rows[3]], QuadTable.GetListRowById("a", 1, 1));
        Assert.Equal([rows[0], rows[2], rows[1]], TripleTable.GetListRowById("a"));
        Assert.Same(rows[2], TripleTable.GetRowById("a", 1, 2));
    }

    [Fact]
    public void The_wheel_draws_every_slot_and_only_real_slots()
    {
        LuckySpinTable.InitTable([.. Enumerable.Range(0, 8).Select(i => new LuckySpinRow(i, "coin", 1, i))]);
        // A fixed seed makes the 400 draws repeatable. With eight slots each is expected about 50
        // times, so a slot that is never drawn points to a wrong range.
        GameRandom.InitState(7);

        var drawn = Enumerable.Range(0, 400).Select(_ => LuckySpinTable.GetRandomPrizeId()).ToHashSet();

        Assert.Equal(Enumerable.Range(0, 8), drawn.Order());
    }

    [Fact]
    public void A_missing_wheel_slot_is_logged_and_pays_nothing()
    {
        // Only slot 0 exists. Each of the three getters logs its own line for slot 3, unlike the
        // combat table, which logs a missing row once.
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1, 2)]);

        Assert.Null(LuckySpinTable.GetItemName(3));
        Assert.Equal(0f, LuckySpinTable.GetAmount(3));
        Assert.Equal(0f, LuckySpinTable.GetMultiplier(3));
        Assert.Equal(["row no available", "row no available", "row no available"], log.Messages(LogType.Error));
    }

    /// <summary>
    /// The empty name is the legal text for Null and stays silent, while "gem" and the capitalised
    /// "Coin" are unknown and logged.
    /// </summary>
    [Theory]
    [InlineData("coin", ItemNameType.Coin, false)]
    [InlineData("character", ItemNameType.Character, false)]
    [InlineData("", ItemNameType.Null, false)]
    [InlineData("gem", ItemNameType.Null, true)]
    [InlineData("Coin", ItemNameType.Null, true)]
    public void Prize_names_map_to_their_kinds(string name, ItemNameType type, bool logged)
    {
        Assert.Equal(type, ItemNameExtension.FromString(name));
        Assert.Equal(logged ? ["item name not available " + name] : [], log.Messages(LogType.Error));
        // The way back is checked only for recognised names, since an unknown name has become Null
        // and its text is lost.
        if (!logged)
            Assert.Equal(name, ItemNameExtension.ToString(type));
    }

    [Fact]
    public void A_tips_table_without_rows_gives_no_tip_and_logs()
    {
        // An empty list is accepted, so the random pick has to handle a count of zero itself: it
        // returns null and logs one error.
        LevelFailedInfoTable.InitTable([]);

        Assert.Null(LevelFailedInfoTable.GetRandomInfoContent());
        Assert.Single(log.Messages(LogType.Error));
    }

    [Fact]
    public void The_sample_component_reads_a_row_and_adds_one()
    {
        new GameObject("Sample").AddComponent<DataTableSystemTest>();

        // The component does its work when the host advances a frame, so nothing can be checked
        // before this step.
        host.Step();

        Assert.Equal(["Monster", "Monster"], log.Messages(LogType.Info));
        Assert.NotNull(EnemyTable.GetRowById("enemy_3"));
    }

    /// <summary>
    /// Health is ten times the level, so level 1 reads 10. A level 0 row has zero health, which
    /// looks the same as a missing row through GetHealth.
    /// </summary>
    static CharacterCombatRow Combat(CharacterType type, int level) => new(type, level, 1, 10 * level, 1, 1);
}
