using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Loads assets by path, like "Prefab/Maps/Start Map 3" or "Database/Lucky Spin Table".
/// A path names either a registered template builder (objects built in code) or a file under
/// the content folder: "path.json" read into the asked type, or any "path.*" as a <see cref="TextAsset"/>.
/// Loaded assets, and files that cannot be read, are cached per host.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> AssetFactories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> AssetTypes = new(StringComparer.Ordinal);
    // Stands in the cache for a file that exists but cannot be read: it is reported once per host, not at every load.
    static readonly object Unreadable = new();
    static string? contentRoot;
    static string? foundRoot;
    static string? foundFor;

    static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Options used to read JSON assets (fields included, enums by name).</summary>
    public static JsonSerializerOptions JsonOptions => Json;

    /// <summary>
    /// The folder that holds authored data: the folder named by the identity's content variable, else
    /// found next to the program or up from it. Setting it pins it for the process; null finds it again.
    /// </summary>
    [AllowNull]
    public static string ContentRoot
    {
        get
        {
            if (contentRoot != null)
                return contentRoot;
            var variable = Application.Identity.ContentDirVariable;
            if (foundRoot == null || foundFor != variable)
                (foundRoot, foundFor) = (FindContentRoot(variable), variable);
            return foundRoot;
        }
        set => contentRoot = value;
    }

    /// <summary>Registers the code that builds the template at <paramref name="path"/>.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => Builders[Normalize(path)] = build;

    /// <summary>Registers a data asset made in code (it wins over a file of the same path).</summary>
    public static void RegisterAsset<T>(string path, Func<T> create)
        where T : class
    {
        var key = Normalize(path);
        AssetFactories[key] = create;
        AssetTypes[key] = typeof(T);
    }

    /// <summary>The first asset registered in code as a T at or below <paramref name="folder"/>, in path order, or null.</summary>
    public static T? FindFirst<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder) + "/";
        string? first = null;
        foreach (var (path, type) in AssetTypes)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && typeof(T).IsAssignableFrom(type) && (first == null || string.CompareOrdinal(path, first) < 0))
                first = path;
        }

        return first == null ? null : Load<T>(first);
    }

    /// <summary>The asset at the path as T, or null (with nothing logged) when there is none.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        var host = EngineHost.Require();
        var templates = host.World.Templates;
        if (typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T)) || typeof(T).IsInterface)
        {
            var template = LoadTemplate(key, templates);
            if (template == null)
                return null;
            return template as T ?? template.GetComponent<T>();
        }

        var cacheKey = key + "|" + typeof(T).FullName;
        if (templates.TryGet(cacheKey, out var cached))
            return ReferenceEquals(cached, Unreadable) ? null : cached as T;
        var asset = LoadAsset(key, typeof(T), out var unreadable);
        if (asset is EngineObject eo && string.IsNullOrEmpty(eo.name))
            eo.name = Path.GetFileName(key);
        if (asset != null)
            templates.Store(cacheKey, asset);
        else if (unreadable)
            templates.Store(cacheKey, Unreadable);
        return asset as T;
    }

    public static object? Load(string path, Type type)
    {
        var method = typeof(Resources).GetMethod(nameof(Load), 1, [typeof(string)])!.MakeGenericMethod(type);
        return method.Invoke(null, [path]);
    }

    /// <summary>Every asset of type T directly under <paramref name="folder"/>, ordered by path.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        var isObject = typeof(T) == typeof(GameObject) || typeof(Component).IsAssignableFrom(typeof(T));
        foreach (var p in isObject ? (IEnumerable<string>)Builders.Keys : AssetFactories.Keys)
        {
            if (p.StartsWith(prefix, StringComparison.Ordinal) && p.IndexOf('/', prefix.Length) < 0)
                paths.Add(p);
        }

        var dir = Path.Combine(ContentRoot, prefix.TrimEnd('/'));
        if (!isObject && Directory.Exists(dir))
        {
            foreach (var file in Directory.GetFiles(dir, "*.json"))
                paths.Add(prefix + Path.GetFileNameWithoutExtension(file));
        }

        var result = new List<T>();
        foreach (var p in paths)
        {
            var asset = Load<T>(p);
            if (asset != null)
                result.Add(asset);
        }

        return result.ToArray();
    }

    /// <summary>The full path of a content file, or null when it does not exist or lies outside the content folder.</summary>
    public static string? ContentFile(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(ContentRoot, relativePath));
        // Whole segments: a sibling folder whose name merely starts with the content folder's is outside.
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(ContentRoot)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Forgets a template that <see cref="Load{T}"/> built and destroys it; its clones live on, and the
    /// next load of its path builds it afresh. Anything else is left alone.
    /// </summary>
    public static void UnloadAsset(GameObject template)
    {
        var world = EngineHost.Require().World;
        world.Templates.Unload(template, world);
    }

    public static void UnloadUnusedAssets()
    {
    }

    static GameObject? LoadTemplate(string key, TemplateRegistry templates)
    {
        if (templates.TryGet(key, out var cached))
            return cached as GameObject;
        if (!Builders.TryGetValue(key, out var build))
            return null;
        var template = templates.Build(build);
        templates.Store(key, template);
        return template;
    }

    static object? LoadAsset(string key, Type type, out bool unreadable)
    {
        unreadable = false;
        if (AssetFactories.TryGetValue(key, out var factory))
            return factory();
        if (type == typeof(TextAsset))
        {
            var file = FindAnyFile(key);
            if (file == null)
                return null;
            var bytes = File.ReadAllBytes(file);
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
                Debug.LogError($"Content file '{file}' is not valid UTF-8; its text shows replacement characters");
            return new TextAsset(System.Text.Encoding.UTF8.GetString(bytes), bytes);
        }

        var json = ContentFile(key + ".json");
        if (json == null)
            return null;
        try
        {
            var bytes = File.ReadAllBytes(json);
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                Debug.LogError($"Asset '{key}' could not be read: '{json}' is not valid UTF-8");
                unreadable = true;
                return null;
            }

            var asset = JsonSerializer.Deserialize(bytes, type, Json);
            unreadable = asset == null;
            return asset;
        }
        catch (JsonException e)
        {
            Debug.LogError($"Asset '{key}' could not be read: {e.Message}");
            unreadable = true;
            return null;
        }
    }

    static string? FindAnyFile(string key)
    {
        var dir = Path.GetDirectoryName(Path.Combine(ContentRoot, key));
        var name = Path.GetFileName(key);
        if (dir == null || !Directory.Exists(dir))
            return null;
        foreach (var file in Directory.GetFiles(dir, name + ".*"))
            return ContentFile(Path.GetRelativePath(ContentRoot, file));
        return null;
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    static string FindContentRoot(string variable)
    {
        var env = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env))
            return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return candidate;
        }

        return beside;
    }

    internal static void ResetRegistrations()
    {
        Builders.Clear();
        AssetFactories.Clear();
        AssetTypes.Clear();
    }
}
