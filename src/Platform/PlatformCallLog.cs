using System.Text;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>One recorded SDK call, as read back from the call log.</summary>
public sealed record PlatformCall(DateTime Time, int Thread, string Sdk, string Call, JsonElement Args)
{
    /// <summary>The text form of one argument, or null when the call had no such argument.</summary>
    public string? Arg(string name)
    {
        if (Args.ValueKind != JsonValueKind.Object || !Args.TryGetProperty(name, out var value))
            return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
    }
}

/// <summary>
/// The stand-in SDKs' shared record of what they were asked: one JSON object per line in
/// "platform-calls.jsonl" in the data folder. Any thread may write; a write never throws at its
/// caller, because a broken log must not break the SDK call it describes. Arguments whose names mark
/// them as credentials are written as "[redacted]", as are the user information and secret query
/// values of logged web addresses. Past its size cap the log rolls over to "platform-calls.1.jsonl".
/// </summary>
public static class PlatformCallLog
{
    public const string FileName = "platform-calls.jsonl";
    public const string RolledFileName = "platform-calls.1.jsonl";
    public const string SettingsSection = "callLog";

    const string Redacted = SafeAddress.Redacted;
    static readonly string[] SecretWords = ["token", "secret", "password", "pwd", "key", "auth", "cookie", "credential"];
    static readonly Func<string, bool> IsSecretName = IsSecret;
    static readonly object Gate = new();

    /// <summary>The log file in the current data folder.</summary>
    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>The older half of the log after a roll-over.</summary>
    public static string RolledFilePath => Path.Combine(Application.persistentDataPath, RolledFileName);

    /// <summary>Appends one call; <paramref name="args"/> are name/value pairs (text, numbers, bools, maps, lists).</summary>
    public static void Record(string sdk, string call, params (string name, object? value)[] args)
    {
        try
        {
            var line = Format(sdk, call, args);
            var cap = PlatformSettings.Section<CallLogSettings>(SettingsSection).maxBytes;
            lock (Gate)
            {
                var current = new FileInfo(FilePath);
                if (current.Exists && current.Length + Encoding.UTF8.GetByteCount(line) > cap)
                    File.Move(FilePath, RolledFilePath, overwrite: true);
                File.AppendAllText(FilePath, line, Encoding.UTF8);
            }
        }
        catch (Exception e)
        {
            Debug.LogWarning("Platform call log: could not record " + sdk + "." + call + ": " + e.Message);
        }
    }

    /// <summary>Every call recorded in the current data folder, oldest first; an unreadable line is skipped.</summary>
    public static IReadOnlyList<PlatformCall> ReadAll()
    {
        var lines = new List<string>();
        lock (Gate)
        {
            foreach (var path in (string[])[RolledFilePath, FilePath])
            {
                if (File.Exists(path))
                    lines.AddRange(File.ReadAllLines(path, Encoding.UTF8));
            }
        }

        var calls = new List<PlatformCall>(lines.Count);
        foreach (var line in lines)
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                calls.Add(new PlatformCall(
                    root.GetProperty("time").GetDateTime(),
                    root.GetProperty("thread").GetInt32(),
                    root.GetProperty("sdk").GetString() ?? "",
                    root.GetProperty("call").GetString() ?? "",
                    root.GetProperty("args").Clone()));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
            {
                // A line cut short by a crash is not worth failing a reader over.
            }
        }

        return calls;
    }

    /// <summary>The recorded calls of one SDK, oldest first.</summary>
    public static IReadOnlyList<PlatformCall> ReadAll(string sdk) => ReadAll().Where(c => c.Sdk == sdk).ToList();

    /// <summary>Deletes the log of the current data folder (tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            try
            {
                File.Delete(FilePath);
                File.Delete(RolledFilePath);
            }
            catch (IOException e)
            {
                Debug.LogWarning("Platform call log: could not clear: " + e.Message);
            }
        }
    }

    static string Format(string sdk, string call, (string name, object? value)[] args)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow);
            writer.WriteNumber("thread", Environment.CurrentManagedThreadId);
            writer.WriteString("sdk", sdk);
            writer.WriteString("call", call);
            writer.WriteStartObject("args");
            foreach (var (name, value) in args)
            {
                writer.WritePropertyName(name);
                WriteValue(writer, IsSecret(name) ? Redacted : value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string text:
                writer.WriteStringValue(RedactAddress(text));
                break;
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int or long or short or byte:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case float single:
                WriteFloating(writer, single);
                break;
            case double number:
                WriteFloating(writer, number);
                break;
            case decimal amount:
                writer.WriteNumberValue(amount);
                break;
            case System.Collections.IDictionary map:
                writer.WriteStartObject();
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    var key = Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? "";
                    writer.WritePropertyName(key);
                    WriteValue(writer, IsSecret(key) ? Redacted : entry.Value);
                }

                writer.WriteEndObject();
                break;
            case System.Collections.IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items)
                    WriteValue(writer, item);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    static void WriteFloating(Utf8JsonWriter writer, double number)
    {
        // JSON has no NaN or infinity; keep them readable instead of failing the record.
        if (double.IsFinite(number))
            writer.WriteNumberValue(number);
        else
            writer.WriteStringValue(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A text that is a web address loses its user information and the values of secret query names.</summary>
    static string RedactAddress(string text)
    {
        if (!text.Contains("://", StringComparison.Ordinal) || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
            return text;
        if (uri.UserInfo.Length == 0 && uri.Query.Length == 0)
            return text;
        return SafeAddress.ForLog(uri, IsSecretName);
    }

    static bool IsSecret(string name)
    {
        foreach (var word in SecretWords)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        }

        return false;
    }
}

/// <summary>The call log's settings, section "callLog" of the platform settings.</summary>
public sealed class CallLogSettings
{
    /// <summary>The size in bytes past which the log rolls over to its older file.</summary>
    public long maxBytes = 4L * 1024 * 1024;
}
