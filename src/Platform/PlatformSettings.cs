using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Platform;

/// <summary>
/// How the stand-in SDKs behave (latency, failures, fill), read from "platform-settings.json" in the
/// data folder, one object per SDK ("firebase", "remoteConfig", ...). The file is read at every
/// request, so a test can rewrite it between calls. A missing file or section gives the defaults:
/// everything works at once.
/// </summary>
public static class PlatformSettings
{
    public const string FileName = "platform-settings.json";

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The named section, or its defaults when the file or the section is missing or unreadable.</summary>
    public static T Section<T>(string name)
        where T : new()
    {
        try
        {
            if (!File.Exists(FilePath))
                return new T();
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
                    return property.Value.Deserialize<T>(Options) ?? new T();
            }

            return new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogError("Platform settings: " + FileName + " is unreadable, section \"" + name + "\" uses its defaults: " + e.Message);
            return new T();
        }
    }

    /// <summary>Writes one section, keeping the others (tests script the stand-ins with it).</summary>
    public static void Write(string name, object section)
    {
        var root = new Dictionary<string, JsonElement>(StringComparer.OrdinalIgnoreCase);
        if (File.Exists(FilePath))
        {
            try
            {
                root = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(FilePath), Options) ?? root;
            }
            catch (JsonException)
            {
                // An unreadable file is replaced rather than patched.
            }
        }

        root[name] = JsonSerializer.SerializeToElement(section, section.GetType(), Options);
        File.WriteAllText(FilePath, JsonSerializer.Serialize(root, new JsonSerializerOptions(Options) { WriteIndented = true }));
    }
}
