/*
 * Checks which files Resources will find under the content root and how it reports text that is
 * not valid UTF-8. The constructor builds a temporary content folder beside a private one and
 * points the static root at it; Dispose restores the old root before deleting the folders.
 */
using Engine;

namespace Engine.Tests;

public sealed class ContentFileTests : HostTest
{
    readonly DirectoryInfo parent = Directory.CreateTempSubdirectory();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test replaces it.
    /// </summary>
    readonly string oldRoot = Resources.ContentRoot;
    readonly string root;

    public ContentFileTests()
    {
        root = Path.Combine(parent.FullName, "content");
        Directory.CreateDirectory(Path.Combine(root, "Database"));
        // The name begins with "content" on purpose: a plain string prefix check on the full path
        // would wrongly accept this sibling folder.
        Directory.CreateDirectory(Path.Combine(parent.FullName, "content-private"));
        File.WriteAllText(Path.Combine(parent.FullName, "content-private", "secret.json"), "{}");
        File.WriteAllText(Path.Combine(root, "Database", "inside.json"), "{}");
        Resources.ContentRoot = root;
    }

    public override void Dispose()
    {
        Resources.ContentRoot = oldRoot;
        parent.Delete(true);
        base.Dispose();
    }

    /// <summary>
    /// Dots are allowed as long as the resolved path stays inside. The absolute path matters
    /// because Path.Combine drops the root when its second part is rooted.
    /// </summary>
    [Theory]
    [InlineData("Database/inside.json", true)]
    [InlineData("Database/../Database/inside.json", true)]
    [InlineData("../content-private/secret.json", false)]
    [InlineData("../content/../content-private/secret.json", false)]
    [InlineData("/etc/passwd", false)]
    public void Only_files_below_the_content_folder_by_whole_segments_are_found(string relative, bool found)
    {
        Assert.Equal(found, Resources.ContentFile(relative) != null);
    }

    [Fact]
    public void Content_files_that_are_not_valid_UTF8_log_an_error()
    {
        // 0xC3 opens a two-byte sequence, but 0x28 is not a continuation byte. In the next file,
        // 0xFF can never occur in UTF-8.
        File.WriteAllBytes(Path.Combine(root, "Database", "Broken.json"), [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        File.WriteAllBytes(Path.Combine(root, "Database", "Notes.txt"), [(byte)'a', 0xFF, (byte)'b']);
        using var log = Debug.Capture();

        // Both files log an error, but the outcome differs: the JSON asset loads as null, while
        // the text asset is still returned.
        Assert.Null(Resources.Load<HostTests.SpeedTable>("Database/Broken"));
        Assert.NotNull(Resources.Load<TextAsset>("Database/Notes"));

        Assert.True(log.Contains(LogType.Error, "Broken.json' is not valid UTF-8"));
        Assert.True(log.Contains(LogType.Error, "Notes.txt' is not valid UTF-8"));
    }
}
