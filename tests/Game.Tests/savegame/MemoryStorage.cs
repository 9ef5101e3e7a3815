/*
 * Stands in for a file back end so that tests of the tree touch no disk. Open seeds the records,
 * then opens a Database on them; the tree loads through the Load overrides and reports its changes
 * through the two Set methods, which only record the call. Opening, closing and saving do nothing
 * here.
 */
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>A back end that keeps records in memory and counts what the tree marks, to test the tree alone.</summary>
sealed class MemoryStorage : StorageService
{
    public readonly Dictionary<long, string> NodeRecords = new();
    public string? DatabaseRecord;
    public int DatabaseMarks;
    /// <summary>
    /// Holds one entry per call, in call order, so a node marked twice appears twice.
    /// </summary>
    public readonly List<SGNode> NodeMarks = new();

    public static Database Open(string? rootRecord = null, Dictionary<long, string>? nodes = null)
    {
        var storage = new MemoryStorage { DatabaseRecord = rootRecord };
        if (nodes != null)
        {
            foreach (var (id, text) in nodes)
                storage.NodeRecords[id] = text;
        }

        var database = new Database("0", storage);
        database.OpenDatabase();
        return database;
    }

    public void ClearMarks()
    {
        DatabaseMarks = 0;
        NodeMarks.Clear();
    }

    public override void OpenService(Database database)
    {
    }

    public override void CloseService()
    {
    }

    public override void SaveAllChangesImmediately()
    {
    }

    public override SGJsonObject? LoadDatabaseDataJson(Database database) => Parse(DatabaseRecord);

    public override void SetDatabaseChanged(Database database) => DatabaseMarks++;

    public override SGJsonObject? LoadNodeDataJson(SGNode node) => LoadNodeDataJsonNoLock(node.NodeId);

    public override SGJsonObject? LoadNodeDataJsonNoLock(long nodeId) => Parse(NodeRecords.GetValueOrDefault(nodeId));

    public override void SetNodeChanged(SGNode node) => NodeMarks.Add(node);

    /// <summary>
    /// A missing record and one whose JSON is not an object both come back as null, while malformed
    /// JSON still throws from the reader.
    /// </summary>
    static SGJsonObject? Parse(string? text) => string.IsNullOrEmpty(text) ? null : SGJsonReader.Parse(text) as SGJsonObject;
}
