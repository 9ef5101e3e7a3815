namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>Container "db.dat" = the plain compact JSON object of encrypted record texts.</summary>
public sealed class StorageService_FileMerge4 : FastMergedFileStorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileMerge4/db.{0}";

    public StorageService_FileMerge4()
        : base(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <c>Tick</c>.</param>
    internal StorageService_FileMerge4(bool startWriter)
        : base(startWriter)
    {
    }

    protected override string RootFolderPathFormat => rootFolderPathFormat;

    protected override bool EncryptsWholeFile => false;

    protected override string EncodeRecord(string recordText) => EncryptText(recordText);

    protected override string DecodeRecord(string entryValue) => DecryptText(entryValue);

    protected override string ContainerToText(IReadOnlyDictionary<string, string> container) => ParseDictToJson(container);

    protected override Dictionary<string, string> TextToContainer(string text) => ParseJsonToDictionary(text);
}
