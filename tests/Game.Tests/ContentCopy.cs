using Engine;

namespace Game.Tests;

/// <summary>
/// A copy of the game's content folder that every host started meanwhile reads instead of the real one,
/// for damaging a file without touching the authored content. Ending it points hosts back at the real folder.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = Resources.ContentRoot;
        Root = Path.Combine(Path.GetTempPath(), "crowdclash-content", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(source, dir)));
        Directory.CreateDirectory(Root);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(Root, Path.GetRelativePath(source, file)));
        Resources.ContentRoot = Root;
    }

    public string Root { get; }

    /// <summary>
    /// Damages the file or folder at <paramref name="relative"/>: with neither text it is deleted; with only
    /// <paramref name="with"/> the file becomes that text; with both, the first <paramref name="find"/> in it becomes <paramref name="with"/>.
    /// </summary>
    public void Damage(string relative, string? find, string? with)
    {
        var path = Path.Combine(Root, relative);
        if (find == null && with == null)
        {
            if (Directory.Exists(path))
                Directory.Delete(path, true);
            else
                File.Delete(path);
            return;
        }

        var text = find == null ? with! : File.ReadAllText(path);
        if (find != null)
        {
            var at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, "\"" + find + "\" is not in " + relative);
            text = string.Concat(text.AsSpan(0, at), with, text.AsSpan(at + find.Length));
        }

        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Resources.ContentRoot = null;
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A file still open; the temp folder is cleaned by the system.
        }
    }
}
