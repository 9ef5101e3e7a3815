/*
 * Checks how SgPassManager makes a database password and keeps it, encrypted under a key built
 * from the database id, in a small file. GetOrCreateDbPassInFile either reads that file or creates
 * it, so most tests call it twice or prepare the file first. Each test has its own folder below
 * the temp path, which Dispose removes.
 */
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class PassManagerTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sg-pass-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
    }

    [Fact]
    public void Passwords_are_32_characters_of_the_72_character_alphabet()
    {
        Assert.Equal(72, SgPassManager.characters.Length);
        // A repeated character would turn up more often than the others in random passwords.
        Assert.Equal(72, SgPassManager.characters.Distinct().Count());
        var passes = Enumerable.Range(0, 20).Select(_ => SgPassManager.RandomDbPass()).ToList();

        Assert.All(passes, pass => Assert.Equal(32, pass.Length));
        Assert.All(passes, pass => Assert.All(pass, c => Assert.Contains(c, SgPassManager.characters)));
        Assert.Equal(passes.Count, passes.Distinct().Count());
    }

    [Theory]
    [InlineData("0", "wKd0t7=mz40hsLv*~0^?Xo$Ya!TbFwJm")]
    [InlineData("shared", "wKdsharedt7=mz4sharedhsLv*~shared^?Xo$Ya!TbFwJm")]
    public void The_password_file_key_puts_the_id_in_each_of_three_slots(string id, string expected)
    {
        Assert.Equal(expected, SgPassManager.GetP(id));
    }

    [Fact]
    public void A_new_password_is_stored_and_read_back_from_its_file()
    {
        var path = Path.Combine(folder, "sub", "dbp.dat");

        var made = SgPassManager.GetOrCreateDbPassInFile(path, "0");
        var read = SgPassManager.GetOrCreateDbPassInFile(path, "0");

        Assert.Equal(made, read);
        var text = File.ReadAllText(path);
        // These 64 base64 characters carry 48 bytes: the 32 of the password and one more AES
        // block.
        Assert.Equal(64, text.Length);
        Assert.Equal(made, SGAesEncrypt.DecryptString(text, SgPassManager.GetP("0")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    public void A_blank_password_file_is_treated_as_missing(string content)
    {
        var path = Path.Combine(folder, "dbp.dat");
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, content);

        var pass = SgPassManager.GetOrCreateDbPassInFile(path, "0");

        Assert.Equal(32, pass.Length);
        // Getting the same password again shows that the blank file was replaced and not merely
        // ignored.
        Assert.Equal(pass, SgPassManager.GetOrCreateDbPassInFile(path, "0"));
    }

    [Fact]
    public void A_damaged_password_file_raises_and_is_left_alone()
    {
        var path = Path.Combine(folder, "dbp.dat");
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, "definitely not base64 ***");

        Assert.Throws<FormatException>(() => SgPassManager.GetOrCreateDbPassInFile(path, "0"));
        // Writing a new password here would make records encrypted under the old one unreadable,
        // so the file must stay as it was.
        Assert.Equal("definitely not base64 ***", File.ReadAllText(path));
        Assert.Equal("File path cannot empty!", Assert.Throws<ArgumentException>(() => SgPassManager.GetOrCreateDbPassInFile("", "0")).Message);
    }
}
