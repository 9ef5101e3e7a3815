using System.Net.Http.Headers;

namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer: refused, unreachable, timed out, or an address that is not http(s).</summary>
    ConnectionError,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError,

    /// <summary>The answer could not be taken in: larger than allowed, or cut short.</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP GET run on a worker, to be yielded from a routine until <see cref="isDone"/>. Only http and
/// https addresses are fetched; the body may be capped in size. Every request shares one client and
/// names the host's application as its user agent.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    /// <summary>Seconds a request may take before it counts as a connection error.</summary>
    public const int TimeoutSeconds = 20;

    static readonly object Gate = new();
    static HttpClient? client;
    static HttpMessageHandler? handlerOverride;
    static (AppIdentity identity, string version, ProductInfoHeaderValue value)? userAgent;

    readonly ProductInfoHeaderValue agent;
    volatile bool done;

    WebRequest(string url, long maxBytes, ProductInfoHeaderValue agent)
    {
        this.url = url;
        this.maxBytes = maxBytes;
        this.agent = agent;
    }

    public string url { get; }

    /// <summary>The largest body taken in; a larger one ends as a data processing error.</summary>
    public long maxBytes { get; }

    public bool isDone => done;

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, or 0 when there was no answer.</summary>
    public long responseCode { get; private set; }

    /// <summary>Why it failed; null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The body's bytes (empty until a success).</summary>
    public byte[] data { get; private set; } = [];

    public string text => System.Text.Encoding.UTF8.GetString(data);

    public override bool keepWaiting => !done;

    /// <summary>Starts a GET of <paramref name="url"/>; <paramref name="maxBytes"/> caps the body (no cap when 0 or less).</summary>
    public static WebRequest Get(string url, long maxBytes = 0)
    {
        var request = new WebRequest(url, maxBytes, UserAgent());
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish(WebRequestResult.ConnectionError, 0, "Only http and https addresses can be fetched: " + url, []);
            return request;
        }

        _ = Task.Run(() => request.Run(uri));
        return request;
    }

    /// <summary>Sends every later request through <paramref name="handler"/> (null: the network again); tests serve answers with it.</summary>
    public static void UseHandler(HttpMessageHandler? handler)
    {
        lock (Gate)
        {
            handlerOverride = handler;
            client = null;
        }
    }

    static HttpClient Client()
    {
        lock (Gate)
        {
            if (client != null)
                return client;
            client = handlerOverride != null ? new HttpClient(handlerOverride, false) : new HttpClient();
            client.Timeout = TimeSpan.FromSeconds(TimeoutSeconds);
            return client;
        }
    }

    /// <summary>The product and version of the running host's application, as header tokens (its product name without spaces).</summary>
    internal static ProductInfoHeaderValue UserAgent()
    {
        var identity = Application.Identity;
        var version = Application.version;
        lock (Gate)
        {
            if (userAgent is { } known && known.identity == identity && known.version == version)
                return known.value;
            var product = Token(identity.ProductName);
            var versionToken = Token(version);
            var value = new ProductInfoHeaderValue(product.Length > 0 ? product : Token(identity.Identifier), versionToken.Length > 0 ? versionToken : null);
            userAgent = (identity, version, value);
            return value;
        }
    }

    // Keeps the characters a header token may hold.
    static string Token(string text)
    {
        var token = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal))
                token.Append(c);
        }

        return token.ToString();
    }

    async Task Run(Uri uri)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            message.Headers.UserAgent.Add(agent);
            using var response = await Client().SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Finish(WebRequestResult.ProtocolError, code, "HTTP/1.1 " + code + " " + response.ReasonPhrase, []);
                return;
            }

            if (maxBytes > 0 && response.Content.Headers.ContentLength > maxBytes)
            {
                Finish(WebRequestResult.DataProcessingError, code, "The answer is larger than " + maxBytes + " bytes", []);
                return;
            }

            var body = await ReadCapped(response.Content).ConfigureAwait(false);
            if (body == null)
                Finish(WebRequestResult.DataProcessingError, code, "The answer is larger than " + maxBytes + " bytes", []);
            else
                Finish(WebRequestResult.Success, code, null, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            Finish(WebRequestResult.ConnectionError, 0, e.Message, []);
        }
    }

    async Task<byte[]?> ReadCapped(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (maxBytes > 0 && buffer.Length + read > maxBytes)
                return null;
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    void Finish(WebRequestResult outcome, long code, string? message, byte[] body)
    {
        data = body;
        responseCode = code;
        error = message;
        result = outcome;
        done = true;
    }
}
