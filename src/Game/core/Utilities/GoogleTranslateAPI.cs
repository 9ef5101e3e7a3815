using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Tavric.Utilities;

/// <summary>
/// A client of a public machine-translation service: translates one text, or a list of texts in a
/// single request, between two of the service's language codes. It keeps no state between calls.
/// A failed request or a reply of an unexpected shape is logged and fails the returned task.
/// </summary>
public static class GoogleTranslateAPI
{
    /// <summary>The service's standard host.</summary>
    public const string DefaultHost = "translate.googleapis.com";

    /// <summary>Placed between the texts of a list; the service passes it through untranslated.</summary>
    public const string splitMark = "{$$$$$}";

    static readonly TimeSpan RequestTimeOut = TimeSpan.FromSeconds(15);
    const int MaxReplyBytes = 4 * 1024 * 1024;

    static volatile string host = DefaultHost;
    static volatile HttpClient client = CreateClient(new SocketsHttpHandler(), disposeHandler: true);

    /// <summary>The host requests go to; a configuration value.</summary>
    public static string Host => host;

    /// <summary>The request address, with the source code, target code and text (all escaped) to fill in.</summary>
    public static string urlTemplate => "https://" + host + "/translate_a/single?client=gtx&sl={0}&tl={1}&dt=t&q={2}";

    /// <summary>Sends later requests to <paramref name="hostName"/>; a value that is not a plain host name is logged and ignored.</summary>
    public static void SetHost(string? hostName)
    {
        if (string.IsNullOrEmpty(hostName) || Uri.CheckHostName(hostName) is not (UriHostNameType.Dns or UriHostNameType.IPv4))
        {
            Debug.LogError("Translation host is not a host name, keeping " + host + ": " + hostName);
            return;
        }

        host = hostName;
    }

    /// <summary>Translates <paramref name="text"/> with one GET request; completes with the translation.</summary>
    public static async Task<string> TranslateText(string fromLanguageId, string toLanguageId, string text)
    {
        var url = RequestUrl(fromLanguageId, toLanguageId, text);
        string reply;
        try
        {
            using var response = await client.GetAsync(url).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            reply = Encoding.UTF8.GetString(await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false));
        }
        catch (Exception e)
        {
            Debug.LogError("Translation request failed: " + e.Message);
            throw;
        }

        return GetTextTranslatedFromJson(reply);
    }

    /// <summary>Translates the texts in one request; the result has one entry per split mark the reply kept, plus one.</summary>
    public static async Task<List<string>> TranslateListText(string fromLanguageId, string toLanguageId, List<string> listText)
    {
        ArgumentNullException.ThrowIfNull(listText);
        var translated = await TranslateText(fromLanguageId, toLanguageId, string.Join(splitMark, listText)).ConfigureAwait(false);
        return [.. translated.Split(splitMark)];
    }

    /// <summary>
    /// The translation in a reply: the first entries of the segments in the reply's first element,
    /// joined. A reply of any other shape is logged and throws a <see cref="FormatException"/>.
    /// </summary>
    public static string GetTextTranslatedFromJson(string json)
    {
        try
        {
            using var reply = JsonDocument.Parse(json);
            return JoinSegments(reply.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentNullException)
        {
            Debug.LogError("Translation reply is malformed: " + e.Message);
            throw new FormatException("The translation reply is not in the expected form", e);
        }
    }

    /// <summary>Replaces the network with <paramref name="handler"/> (tests), or goes back to it when none.</summary>
    internal static void UseHandler(HttpMessageHandler? handler)
    {
        // Requests already under way finish on the client they started with, so it is not disposed.
        client = handler == null ? CreateClient(new SocketsHttpHandler(), disposeHandler: true) : CreateClient(handler, disposeHandler: false);
    }

    /// <summary>Back to the standard host and the network, when a host ends.</summary>
    internal static void ResetStatics()
    {
        host = DefaultHost;
        UseHandler(null);
    }

    // Every outside value is escaped, so none of them can add a query key or change the host or path.
    static Uri RequestUrl(string fromLanguageId, string toLanguageId, string text)
    {
        ArgumentNullException.ThrowIfNull(fromLanguageId);
        ArgumentNullException.ThrowIfNull(toLanguageId);
        ArgumentNullException.ThrowIfNull(text);
        var url = string.Format(CultureInfo.InvariantCulture, urlTemplate, Escape(fromLanguageId), Escape(toLanguageId), Escape(text));
        return new Uri(url, UriKind.Absolute);
    }

    // Percent-encodes the UTF-8 bytes of a query value, all but letters, digits and "-._~".
    static string Escape(string value)
    {
        var text = new StringBuilder(value.Length);
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9') or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
                text.Append((char)b);
            else
                text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    static string JoinSegments(JsonElement reply)
    {
        if (reply.ValueKind != JsonValueKind.Array || reply.GetArrayLength() == 0)
            throw new FormatException("the reply is not an array with a first element");
        var segments = reply[0];
        if (segments.ValueKind != JsonValueKind.Array)
            throw new FormatException("the reply's first element is not an array of segments");
        var text = new StringBuilder();
        foreach (var segment in segments.EnumerateArray())
        {
            if (segment.ValueKind != JsonValueKind.Array || segment.GetArrayLength() == 0)
                throw new FormatException("a segment is not an array with a first element");
            var piece = segment[0];
            if (piece.ValueKind == JsonValueKind.String)
                text.Append(piece.GetString());
            else if (piece.ValueKind != JsonValueKind.Null)
                throw new FormatException("a segment's text is neither a string nor null");
        }

        return text.ToString();
    }

    static HttpClient CreateClient(HttpMessageHandler handler, bool disposeHandler) =>
        new(handler, disposeHandler) { Timeout = RequestTimeOut, MaxResponseContentBufferSize = MaxReplyBytes };
}
