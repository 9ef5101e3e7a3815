namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>Container "db.dat" = the plain comma form "key,value,..." of encrypted record texts.</summary>
public sealed class StorageService_FileMerge2 : FastMergedFileStorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileMerge2/db.{0}";

    public StorageService_FileMerge2()
        : base(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <c>Tick</c>.</param>
    internal StorageService_FileMerge2(bool startWriter)
        : base(startWriter)
    {
    }

    protected override string RootFolderPathFormat => rootFolderPathFormat;

    protected override bool EncryptsWholeFile => false;

    protected override string EncodeRecord(string recordText) => EncryptText(recordText);

    protected override string DecodeRecord(string entryValue) => DecryptText(entryValue);

    protected override string ContainerToText(IReadOnlyDictionary<string, string> container) => ParseDictToString(container);

    protected override Dictionary<string, string> TextToContainer(string text) => ParseTextToDictionary(text);
}
