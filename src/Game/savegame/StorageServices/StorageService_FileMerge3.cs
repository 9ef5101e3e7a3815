/*
 * Supplies the layout steps its base classes call: a save turns each record into Base64, joins
 * them with commas and encrypts the joined text once, and a load undoes this in reverse.
 */
using System.Text;

namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>Container "db.dat" = the encrypted comma form "key,value,..." of Base64 record texts.</summary>
public sealed class StorageService_FileMerge3 : FastMergedFileStorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileMerge3/db.{0}";

    public StorageService_FileMerge3()
        : base(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <c>Tick</c>.</param>
    internal StorageService_FileMerge3(bool startWriter)
        : base(startWriter)
    {
    }

    protected override string RootFolderPathFormat => rootFolderPathFormat;

    protected override bool EncryptsWholeFile => true;

    /// <summary>
    /// JSON text is full of commas, which would break the key,value split on reading; Base64 has
    /// none, so "{}" is stored as "e30=".
    /// </summary>
    protected override string EncodeRecord(string recordText) => ContentToBase64(recordText);

    protected override string DecodeRecord(string entryValue) => Base64ToContent(entryValue);

    protected override string ContainerToText(IReadOnlyDictionary<string, string> container) => ParseDictToString(container);

    protected override Dictionary<string, string> TextToContainer(string text) => ParseTextToDictionary(text);

    static string ContentToBase64(string content) => Convert.ToBase64String(Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Malformed Base64 throws a FormatException, which ReadEntry catches, so that one record reads
    /// as empty.
    /// </summary>
    static string Base64ToContent(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));
}
