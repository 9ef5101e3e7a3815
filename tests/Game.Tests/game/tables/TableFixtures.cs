/*
 * Table classes for tests, holding Cell rows under ids of one to four fields. Register gives
 * Resources a factory for the table's Path, and the rows reach the table only when that factory
 * runs, with a new list made from them on each run. Where Register calls ResetInstance it does so
 * before the asset is registered, so an instance from an earlier test is not carried into the
 * next. FileTable has no Register and depends on an asset found under its Path.
 */
using Engine;
using Tavric.DataTableSystem.SoTableSystem;

namespace Game.Tests.GameState;

/// <summary>A row with four ids and a label, for the table family's own tests.</summary>
sealed record Cell(string A, int B, int C, int D, string Label = "");

/// <summary>A one-id table over a registered in-memory asset that counts its loads and index builds.</summary>
sealed class CountingTable : SoTableOneId<CountingTable, Cell, string>
{
    public const string Path = "Tests/Counting Table";

    /// <summary>
    /// Static, so the counts outlive any one table instance and hold until the next Register sets
    /// them back to 0.
    /// </summary>
    public static int Loads;
    public static int Builds;

    protected override string InstancePath => Path;

    public static void Register(params Cell[] rows)
    {
        Loads = 0;
        Builds = 0;
        ResetInstance();
        Resources.RegisterAsset(Path, () =>
        {
            // Counted inside the factory, so registering alone leaves Loads at 0.
            Loads++;
            return new CountingTable { m_listRow = [.. rows] };
        });
    }

    protected override string GetRowId(Cell row) => row.A;

    protected override void SetListRow(List<Cell> rows)
    {
        // Counted before the base call, so a build that throws in the base is counted too.
        Builds++;
        base.SetListRow(rows);
    }
}

/// <summary>A table whose asset is registered only when a test asks.</summary>
sealed class LateTable : SoTableOneId<LateTable, Cell, string>
{
    public const string Path = "Tests/Late Table";

    protected override string InstancePath => Path;

    /// <summary>
    /// There is no ResetInstance here: registering changes what Resources can load and leaves the
    /// table's own static state alone.
    /// </summary>
    public static void Register(params Cell[] rows) => Resources.RegisterAsset(Path, () => new LateTable { m_listRow = [.. rows] });

    protected override string GetRowId(Cell row) => row.A;
}

sealed class PairTable : SoTableTwoId<PairTable, Cell, string, int>
{
    public const string Path = "Tests/Pair Table";

    protected override string InstancePath => Path;

    public static void Register(params Cell[] rows)
    {
        ResetInstance();
        Resources.RegisterAsset(Path, () => new PairTable { m_listRow = [.. rows] });
    }

    /// <summary>
    /// Rows ("a", 1) and ("a", 2) have different ids, while rows that differ only in C, D or Label
    /// share one.
    /// </summary>
    protected override (string id1, int id2) GetRowId(Cell row) => (row.A, row.B);
}

sealed class TripleTable : SoTableThreeId<TripleTable, Cell, string, int, int>
{
    public const string Path = "Tests/Triple Table";

    protected override string InstancePath => Path;

    public static void Register(params Cell[] rows)
    {
        ResetInstance();
        Resources.RegisterAsset(Path, () => new TripleTable { m_listRow = [.. rows] });
    }

    protected override (string id1, int id2, int id3) GetRowId(Cell row) => (row.A, row.B, row.C);
}

sealed class QuadTable : SoTableFourId<QuadTable, Cell, string, int, int, int>
{
    public const string Path = "Tests/Quad Table";

    protected override string InstancePath => Path;

    public static void Register(params Cell[] rows)
    {
        ResetInstance();
        Resources.RegisterAsset(Path, () => new QuadTable { m_listRow = [.. rows] });
    }

    protected override (string id1, int id2, int id3, int id4) GetRowId(Cell row) => (row.A, row.B, row.C, row.D);
}

/// <summary>A one-id table read from a JSON file under the content folder, as the game's tables are.</summary>
sealed class FileTable : SoTableOneId<FileTable, Cell, string>
{
    public const string Path = "Tests/File Table";

    protected override string InstancePath => Path;

    protected override string GetRowId(Cell row) => row.A;
}
