using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tavric.SaveGameSystem;

/// <summary>
/// The save cipher: AES-256 in CBC mode with PKCS#7 padding and the fixed vector of
/// <see cref="SaveGameSettings"/>. Key texts are padded with spaces or cut to 32 characters and
/// encoded as ASCII. Every call makes its own AES instance, so any thread may use it; the span form
/// keeps one instance per thread, so a save pass encrypts without allocating.
/// </summary>
public static class SGAesEncrypt
{
    const int KeyLength = 32;
    const int IVLength = 16;

    // One object, so a thread never sees the bytes of one vector text paired with another.
    static CachedVector? cachedIV;

    [ThreadStatic]
    static Aes? threadAes;

    [ThreadStatic]
    static byte[]? threadAesKey;

    /// <summary>The 16 bytes of the configured vector, made once per vector text.</summary>
    public static byte[] GetIV()
    {
        var text = SaveGameSettings.InitializationVector;
        var cached = cachedIV;
        if (cached != null && cached.Text == text)
            return cached.Bytes;
        if (string.IsNullOrEmpty(text))
            throw new InvalidOperationException("Default IV không được để trống");
        var bytes = Encoding.ASCII.GetBytes(FitLength(text, IVLength));
        cachedIV = new CachedVector(text, bytes);
        return bytes;
    }

    public static string ValidateAndFixKeyString(string key)
    {
        if (string.IsNullOrEmpty(key))
            throw new ArgumentException("Key cannot null or empty");
        return FitLength(key, KeyLength);
    }

    public static void ValidateKeyBytes(byte[] key)
    {
        if (key == null || key.Length == 0)
            throw new ArgumentException("Key cannot null or empty");
        if (key.Length != KeyLength)
            throw new ArgumentException("Key must have a length of 32");
    }

    public static byte[] GetKeyBytes(string key) => Encoding.ASCII.GetBytes(ValidateAndFixKeyString(key));

    public static ICryptoTransform CreateEncryptor(byte[] key)
    {
        using var aes = CreateAes(key);
        return aes.CreateEncryptor();
    }

    public static ICryptoTransform CreateEncryptor(string key) => CreateEncryptor(GetKeyBytes(key));

    public static ICryptoTransform CreateDecryptor(byte[] key)
    {
        using var aes = CreateAes(key);
        return aes.CreateDecryptor();
    }

    public static ICryptoTransform CreateDecryptor(string key) => CreateDecryptor(GetKeyBytes(key));

    /// <summary>The whole input through the transform, final block included.</summary>
    public static byte[] PerformCryptography(byte[] data, ICryptoTransform transform)
    {
        using (transform)
            return transform.TransformFinalBlock(data, 0, data.Length);
    }

    public static byte[] EncryptBytes(byte[] plainBytes, byte[] key)
    {
        if (plainBytes == null)
            throw new ArgumentNullException("PlainBytes null!", (Exception?)null);
        return PerformCryptography(plainBytes, CreateEncryptor(key));
    }

    public static byte[] EncryptBytes(byte[] plainBytes, string key) => EncryptBytes(plainBytes, GetKeyBytes(key));

    /// <summary>The length of the cipher of that many plain bytes: padded up to the next whole block.</summary>
    public static int CipherLength(int plainLength) => ((plainLength / IVLength) + 1) * IVLength;

    /// <summary>Encrypts into <paramref name="destination"/> (at least <see cref="CipherLength"/> long) and returns the bytes written.</summary>
    public static int EncryptInto(ReadOnlySpan<byte> plainBytes, byte[] key, Span<byte> destination)
    {
        ValidateKeyBytes(key);
        var aes = threadAes ??= Aes.Create();
        if (threadAesKey == null || !threadAesKey.AsSpan().SequenceEqual(key))
        {
            aes.Key = key;
            threadAesKey = (byte[])key.Clone();
        }

        return aes.EncryptCbc(plainBytes, GetIV(), destination, PaddingMode.PKCS7);
    }

    public static byte[] DecryptBytes(byte[] cipherBytes, byte[] key)
    {
        if (cipherBytes == null || cipherBytes.Length == 0)
            throw new ArgumentException("CipherBytes null!");
        return PerformCryptography(cipherBytes, CreateDecryptor(key));
    }

    public static byte[] DecryptBytes(byte[] cipherBytes, string key) => DecryptBytes(cipherBytes, GetKeyBytes(key));

    /// <summary>Base64 of the encrypted UTF-8 text; an empty text comes back as it is.</summary>
    public static string EncryptString(string plainText, byte[] key) =>
        string.IsNullOrEmpty(plainText) ? plainText : Convert.ToBase64String(EncryptBytes(Encoding.UTF8.GetBytes(plainText), key));

    public static string EncryptString(string plainText, string key) =>
        string.IsNullOrEmpty(plainText) ? plainText : EncryptString(plainText, GetKeyBytes(key));

    public static string DecryptString(string cipherText, byte[] key) =>
        string.IsNullOrEmpty(cipherText) ? cipherText : Encoding.UTF8.GetString(DecryptBytes(Convert.FromBase64String(cipherText), key));

    public static string DecryptString(string cipherText, string key) =>
        string.IsNullOrEmpty(cipherText) ? cipherText : DecryptString(cipherText, GetKeyBytes(key));

    /// <summary>The encrypted UTF-8 text; an empty text gives an empty array, not one block.</summary>
    public static byte[]? EncryptStringToBytes(string? plainText, byte[] key)
    {
        if (plainText == null)
            return null;
        return plainText.Length == 0 ? [] : EncryptBytes(Encoding.UTF8.GetBytes(plainText), key);
    }

    public static byte[]? EncryptStringToBytes(string? plainText, string key) => EncryptStringToBytes(plainText, GetKeyBytes(key));

    public static string? DecryptBytesToString(byte[]? cipherBytes, byte[] key)
    {
        if (cipherBytes == null)
            return null;
        return cipherBytes.Length == 0 ? string.Empty : Encoding.UTF8.GetString(DecryptBytes(cipherBytes, key));
    }

    public static string? DecryptBytesToString(byte[]? cipherBytes, string key) => DecryptBytesToString(cipherBytes, GetKeyBytes(key));

    public static byte[] EncryptInt(int value, byte[] key)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return EncryptBytes(bytes, key);
    }

    public static byte[] EncryptInt(int value, string key) => EncryptInt(value, GetKeyBytes(key));

    public static int DecryptInt(byte[] cipherBytes, byte[] key) => BinaryPrimitives.ReadInt32LittleEndian(DecryptBytes(cipherBytes, key));

    public static int DecryptInt(byte[] cipherBytes, string key) => DecryptInt(cipherBytes, GetKeyBytes(key));

    static Aes CreateAes(byte[] key)
    {
        ValidateKeyBytes(key);
        var aes = Aes.Create();
        aes.Key = key;
        aes.IV = GetIV();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    sealed record CachedVector(string Text, byte[] Bytes);

    static string FitLength(string text, int length) => text.Length >= length ? text[..length] : text.PadRight(length, ' ');
}
