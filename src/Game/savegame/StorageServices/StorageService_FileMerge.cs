namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>
/// Container "db.dat" = the encrypted compact JSON object of plain record texts. Ticks every 20 ms:
/// a lone change is written at the second tick after it, a steady stream every sixth tick.
/// </summary>
public sealed class StorageService_FileMerge : MergedFileStorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileMerge/db.{0}";
    public const ulong checkPerMillisecond = 20;
    public const ulong maxMillisecondIgnoreSave = 100;

    public StorageService_FileMerge()
        : base(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <c>Tick</c>.</param>
    internal StorageService_FileMerge(bool startWriter)
        : base(startWriter)
    {
    }

    protected override string RootFolderPathFormat => rootFolderPathFormat;

    protected override ulong TickMilliseconds => checkPerMillisecond;

    protected override bool EncryptsWholeFile => true;

    /// <summary>True while a pass of the background writer runs (not a pass at a pause, a quit or a close).</summary>
    public override bool HasRunningProcess() => IsUpdatingAllChangesToDisk;

    protected override bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass) =>
        sinceLastChange > checkPerMillisecond || sinceLastPass > maxMillisecondIgnoreSave;

    protected override string EncodeRecord(string recordText) => recordText;

    protected override string DecodeRecord(string entryValue) => entryValue;

    protected override string ContainerToText(IReadOnlyDictionary<string, string> container) => ParseDictToJson(container);

    protected override Dictionary<string, string> TextToContainer(string text) => ParseJsonToDictionary(text);
}
