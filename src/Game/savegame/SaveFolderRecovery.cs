using System.Globalization;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// What the storage back ends do with a save they cannot read: nothing is ever deleted. A broken
/// password file moves its whole folder aside, a broken container file moves only itself aside, each
/// under a timestamped name beside the original, so support can still recover them.
/// </summary>
internal static class SaveFolderRecovery
{
    /// <summary>
    /// The database's key bytes from its password file. A file that does not decrypt moves the folder
    /// aside and starts a new one; a disk that cannot be read raises its error, since a reset there
    /// would throw away a save that is still fine.
    /// </summary>
    public static byte[] ReadOrResetPassword(string folderPath, string passFilePath, string databaseId)
    {
        try
        {
            return SGAesEncrypt.GetKeyBytes(SgPassManager.GetOrCreateDbPassInFile(passFilePath, databaseId));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller logs it with its folder.
            throw;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Debug.LogError("Get DB Pass Error -> Delete database and re-create");
            var aside = MoveAside(folderPath);
            Debug.LogWarning("The unreadable save folder was kept as " + aside);
            Directory.CreateDirectory(folderPath);
            return SGAesEncrypt.GetKeyBytes(SgPassManager.GetOrCreateDbPassInFile(passFilePath, databaseId));
        }
    }

    /// <summary>Renames a file or folder to a free "{path}.unreadable-{UTC stamp}" name and returns that name.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var n = 2; Directory.Exists(aside) || File.Exists(aside); n++)
            aside = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        if (Directory.Exists(path))
            Directory.Move(path, aside);
        else
            File.Move(path, aside);
        return aside;
    }
}
