/*
 * Pins the save cipher, SGAesEncrypt, to fixed ciphertexts and checks its key handling, empty
 * input and errors. Texts are encrypted with a key made from a key text, compared with the known
 * answer and decrypted again. The vector comes from the static
 * SaveGameSettings.InitializationVector, so the known answers hold only while the shipped value is
 * set; the test that changes it puts it back.
 */
using System.Security.Cryptography;
using System.Text;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>
/// Known answers made once with
/// <c>openssl enc -aes-256-cbc -K hex(key) -iv hex("mo_ta_vela_rix42")</c>; old save files depend on them.
/// </summary>
public sealed class CipherTests
{
    /// <summary>
    /// Exactly 32 ASCII characters, so it becomes the key without padding or cutting.
    /// </summary>
    const string RecordKey = "abcdefghijklmnopqrstuvwxyz012345";

    /// <summary>
    /// The first text is 36 bytes and pads to 48, hence 96 hex digits. The second row covers a
    /// short key text and a character of two UTF-8 bytes: six bytes pad to one block of 16.
    /// </summary>
    [Theory]
    [InlineData(RecordKey, "{\"nIdSeq\":100,\"cSeq\":-1,\"childs\":{}}", "7bafb8b14a3e7990b03dfd2692253e4011196d48d134fedaf1ebf1424148ea896d05ab150aeed3f42683860f8df2b600")]
    [InlineData("abc", "héllo", "b2d6594f2e65e23f1c8ecca8187d7bd1")]
    public void Record_bytes_match_openssl(string keyText, string plainText, string expectedHex)
    {
        var key = SGAesEncrypt.GetKeyBytes(keyText);

        var encrypted = SGAesEncrypt.EncryptStringToBytes(plainText, key)!;

        Assert.Equal(expectedHex, Convert.ToHexStringLower(encrypted));
        Assert.Equal(plainText, Encoding.UTF8.GetString(SGAesEncrypt.DecryptBytes(encrypted, key)));
    }

    [Fact]
    public void The_password_file_of_database_0_matches_openssl()
    {
        const string pass = "Ab3!xY9@qR7#kL2$mN5%pT8^wZ1&cV4*";
        // The key text is derived from the database id. It must stay the same, or password files
        // already written can no longer be read.
        var keyText = SgPassManager.GetP("0");

        var stored = SGAesEncrypt.EncryptString(pass, keyText);

        Assert.Equal("wKd0t7=mz40hsLv*~0^?Xo$Ya!TbFwJm", keyText);
        Assert.Equal("C19KgiBdq6lnR+Nwp5EAxD7XAtnuThqvqNOioC6OnHVUZzix+kE7GIL50W1QEUTQ", stored);
        // The 32-byte password fills two blocks, so padding adds a third: 48 bytes, which are 64
        // Base64 characters.
        Assert.Equal(64, stored.Length);
        Assert.Equal(pass, SGAesEncrypt.DecryptString(stored, keyText));
    }

    [Fact]
    public void Empty_input_gives_one_padding_block_and_a_four_byte_int_matches_openssl()
    {
        var key = SGAesEncrypt.GetKeyBytes(RecordKey);

        var empty = SGAesEncrypt.EncryptBytes([], key);

        // Padding is always added, so zero bytes of input still give one block of 16 bytes, or 32
        // hex digits.
        Assert.Equal("c32b2c1d738eaed68a84ffdf2a087414", Convert.ToHexStringLower(empty));
        Assert.Empty(SGAesEncrypt.DecryptBytes(empty, key));
        Assert.Equal("7c7d1b77499fb95426fd020028fa99d7", Convert.ToHexStringLower(SGAesEncrypt.EncryptInt(42, key)));
        Assert.Equal(42, SGAesEncrypt.DecryptInt(SGAesEncrypt.EncryptInt(42, RecordKey), RecordKey));
    }

    [Fact]
    public void Key_texts_are_padded_with_spaces_or_cut_to_32()
    {
        Assert.Equal("abc" + new string(' ', 29), SGAesEncrypt.ValidateAndFixKeyString("abc"));
        Assert.Equal(SGAesEncrypt.GetKeyBytes(RecordKey), SGAesEncrypt.GetKeyBytes(RecordKey + "IGNORED!"));
        // A character outside ASCII becomes one question mark byte, so 32 characters always give
        // 32 key bytes.
        Assert.Equal((byte)'?', SGAesEncrypt.GetKeyBytes("é")[0]);
    }

    [Fact]
    public void Empty_texts_pass_through_unencrypted()
    {
        var key = SGAesEncrypt.GetKeyBytes(RecordKey);

        Assert.Equal(string.Empty, SGAesEncrypt.EncryptString(string.Empty, RecordKey));
        Assert.Equal(string.Empty, SGAesEncrypt.DecryptString(string.Empty, RecordKey));
        // The string methods return empty for empty, unlike EncryptBytes, which returns a padding
        // block. Null stays null.
        Assert.Empty(SGAesEncrypt.EncryptStringToBytes(string.Empty, key)!);
        Assert.Equal(string.Empty, SGAesEncrypt.DecryptBytesToString([], key));
        Assert.Null(SGAesEncrypt.EncryptStringToBytes(null, key));
    }

    [Fact]
    public void Misuse_raises_the_documented_errors()
    {
        var key = SGAesEncrypt.GetKeyBytes(RecordKey);

        Assert.Equal("Key cannot null or empty", Assert.Throws<ArgumentException>(() => SGAesEncrypt.GetKeyBytes("")).Message);
        Assert.Equal("Key must have a length of 32", Assert.Throws<ArgumentException>(() => SGAesEncrypt.ValidateKeyBytes(new byte[16])).Message);
        Assert.Equal("Key cannot null or empty", Assert.Throws<ArgumentException>(() => SGAesEncrypt.ValidateKeyBytes([])).Message);
        // Assert.Throws wants the exact type, so null plain bytes must raise ArgumentNullException
        // itself. The message is compared whole, without the parameter suffix .NET adds when a
        // parameter name is given.
        Assert.Equal("PlainBytes null!", Assert.Throws<ArgumentNullException>(() => SGAesEncrypt.EncryptBytes(null!, key)).Message);
        Assert.Equal("CipherBytes null!", Assert.Throws<ArgumentException>(() => SGAesEncrypt.DecryptBytes([], key)).Message);
    }

    [Fact]
    public void A_wrong_key_or_damaged_text_raises_the_cipher_error()
    {
        var stored = SGAesEncrypt.EncryptString("secret", RecordKey);

        // ThrowsAny also accepts types derived from CryptographicException. Text and keys are
        // fixed, so the outcome repeats on every run.
        Assert.ThrowsAny<CryptographicException>(() => SGAesEncrypt.DecryptString(stored, "another key"));
        // The exclamation mark is no Base64 character, so this fails at decoding, before the
        // cipher is reached.
        Assert.Throws<FormatException>(() => SGAesEncrypt.DecryptString("not base64!", RecordKey));
    }

    [Fact]
    public void The_vector_is_a_setting_padded_with_spaces_to_16()
    {
        try
        {
            SaveGameSettings.InitializationVector = "short";
            Assert.Equal("short           "u8.ToArray(), SGAesEncrypt.GetIV());
            var padded = SGAesEncrypt.EncryptString("x", RecordKey);
            // The first 16 characters equal the padded form of the short setting and the rest is
            // cut, so the ciphertext must match.
            SaveGameSettings.InitializationVector = "short           and more";
            Assert.Equal(padded, SGAesEncrypt.EncryptString("x", RecordKey));

            SaveGameSettings.InitializationVector = "";
            Assert.Equal("Default IV không được để trống", Assert.Throws<InvalidOperationException>(SGAesEncrypt.GetIV).Message);
        }
        finally
        {
            // The setting is static. Without this, a failed assertion would leave the wrong vector
            // for the known answers of the other tests.
            SaveGameSettings.InitializationVector = SaveGameSettings.ShippedInitializationVector;
        }

        Assert.Equal("mo_ta_vela_rix42"u8.ToArray(), SGAesEncrypt.GetIV());
    }
}
