using System.Security.Cryptography;
using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// One random password per database: the key of its record files, kept encrypted in the
/// database's password file under a key text made from <see cref="SaveGameSettings.PassFileKeyTemplate"/>.
/// </summary>
public static class SgPassManager
{
    const int PassLength = 32;

    /// <summary>26 lowercase letters, 10 digits, 10 punctuation marks, 26 uppercase letters.</summary>
    public const string characters = "abcdefghijklmnopqrstuvwxyz0123456789!@#$%^&*()ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>The password file's key text: the template with the database id in each slot.</summary>
    public static string GetP(string databaseId) => SaveGameSettings.PassFileKeyTemplate.Replace("{0}", databaseId, StringComparison.Ordinal);

    /// <summary>A new password of 32 characters drawn uniformly from the alphabet.</summary>
    public static string RandomDbPass()
    {
        var pass = new StringBuilder(PassLength);
        for (var i = 0; i < PassLength; i++)
            pass.Append(characters[RandomNumberGenerator.GetInt32(characters.Length)]);
        return pass.ToString();
    }

    /// <summary>
    /// The database's password from its file, or a new one stored there when the file is missing or
    /// blank. A file that is not Base64 or does not decrypt raises the cipher's error; a file that
    /// cannot be read raises the file system's error.
    /// </summary>
    public static string GetOrCreateDbPassInFile(string filePath, string databaseId)
    {
        if (string.IsNullOrEmpty(filePath))
            throw new ArgumentException("File path cannot empty!");
        var keyText = GetP(databaseId);
        if (File.Exists(filePath))
        {
            var stored = File.ReadAllText(filePath);
            if (!string.IsNullOrWhiteSpace(stored))
                return SGAesEncrypt.DecryptString(stored, keyText);
        }

        var folder = Path.GetDirectoryName(filePath);
        if (string.IsNullOrEmpty(folder))
            throw new ArgumentException("Directory path cannot empty!");
        Directory.CreateDirectory(folder);
        var pass = RandomDbPass();
        AtomicFile.WriteAllBytes(filePath, Encoding.UTF8.GetBytes(SGAesEncrypt.EncryptString(pass, keyText)));
        return pass;
    }
}
