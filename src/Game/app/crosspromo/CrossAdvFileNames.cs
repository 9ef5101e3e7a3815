namespace VantlySDK.CrossAdv;

/// <summary>
/// Names the stored file of a downloaded medium: the address's last path segment (no query), made safe
/// (no separators or invalid characters, never empty, "." or ".."), prefixed with the campaign's index
/// and numbered when a campaign uses the same name twice. The full path must stay in the media folder.
/// </summary>
internal static class CrossAdvFileNames
{
    const string Fallback = "media";
    const int MaxNameLength = 96;
    static readonly char[] Invalid = [.. Path.GetInvalidFileNameChars(), '/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>The full path to store <paramref name="url"/> at, never outside <paramref name="folder"/>; adds the name to <paramref name="taken"/>.</summary>
    public static string? PathFor(string folder, string url, int campaignIndex, ISet<string> taken)
    {
        var name = campaignIndex + "-" + SafeSegment(url);
        var unique = name;
        for (var n = 2; !taken.Add(unique); n++)
            unique = Path.GetFileNameWithoutExtension(name) + "-" + n + Path.GetExtension(name);
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, unique));
        return Path.GetDirectoryName(full) == root.TrimEnd(Path.DirectorySeparatorChar) ? full : null;
    }

    static string SafeSegment(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        var segment = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        var clean = new string(Array.ConvertAll(segment.ToCharArray(), c => Array.IndexOf(Invalid, c) >= 0 || char.IsControl(c) ? '_' : c)).Trim().Trim('.');
        if (clean.Length > MaxNameLength)
            clean = clean[^MaxNameLength..];
        return clean.Length == 0 ? Fallback : clean;
    }
}
