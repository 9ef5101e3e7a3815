using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace Platform.CrossPromo;

/// <summary>How the stand-in campaign service behaves ("crossPromo" in the platform settings).</summary>
public sealed class CrossPromoSettings
{
    /// <summary>An HTTP status the campaign list answers with instead of the list (0: the list).</summary>
    public int listStatus;

    /// <summary>The campaign list comes back as text that is not JSON.</summary>
    public bool malformedList;

    /// <summary>Media file names answered with 404.</summary>
    public List<string> failMedia = new();

    /// <summary>Real seconds before each answer.</summary>
    public float latencySeconds;
}

/// <summary>
/// The publisher's cross-promotion service, run on a loopback HTTP listener. It serves the folder
/// "cross-promo" of the data folder: "campaigns.json" answers "/api/v1/adv-cross" (with every "{host}"
/// replaced by the service's own address), files under "media/" answer "/media/&lt;name&gt;", and
/// "/imp/…" and "/click/…" answer empty. Every request is recorded in the call log.
/// </summary>
public static class CrossPromoService
{
    public const string Sdk = "crosspromo";
    public const string SettingsSection = "crossPromo";
    public const string FolderName = "cross-promo";
    public const string ListFileName = "campaigns.json";
    public const string MediaFolderName = "media";
    public const string HostPlaceholder = "{host}";

    static readonly object Gate = new();
    static HttpListener? listener;
    static string? host;

    /// <summary>The folder the service serves, in the current data folder.</summary>
    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>The service's address ("http://127.0.0.1:port"), starting it on first use.</summary>
    public static string Host
    {
        get
        {
            lock (Gate)
            {
                if (host != null)
                    return host;
                var port = FreePort();
                var started = new HttpListener();
                started.Prefixes.Add($"http://127.0.0.1:{port}/");
                started.Start();
                listener = started;
                host = $"http://127.0.0.1:{port}";
                var thread = new Thread(() => Serve(started)) { IsBackground = true, Name = "Cross-promotion service" };
                thread.Start();
                return host;
            }
        }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static void Serve(HttpListener server)
    {
        while (server.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = server.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Answer(context));
        }
    }

    static async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var settings = PlatformSettings.Section<CrossPromoSettings>(SettingsSection);
            var path = context.Request.Url?.AbsolutePath ?? "/";
            PlatformCallLog.Record(Sdk, "Get", ("path", path), ("query", context.Request.Url?.Query ?? ""));
            await SdkDelay.Wait(settings.latencySeconds).ConfigureAwait(false);
            var (status, body, type) = Route(path, settings);
            response.StatusCode = status;
            response.ContentType = type;
            response.ContentLength64 = body.Length;
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The game let go of the request.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                // Already gone.
            }
        }
    }

    static (int status, byte[] body, string type) Route(string path, CrossPromoSettings settings)
    {
        if (path == "/api/v1/adv-cross")
        {
            if (settings.listStatus != 0)
                return (settings.listStatus, [], "text/plain");
            if (settings.malformedList)
                return (200, "<html>maintenance</html>"u8.ToArray(), "text/html");
            var list = Path.Combine(Folder, ListFileName);
            if (!File.Exists(list))
                return (200, """{"status":1,"data":[]}"""u8.ToArray(), "application/json");
            var json = File.ReadAllText(list).Replace(HostPlaceholder, host, StringComparison.Ordinal);
            return (200, Encoding.UTF8.GetBytes(json), "application/json");
        }

        if (path.StartsWith("/imp/", StringComparison.Ordinal) || path.StartsWith("/click/", StringComparison.Ordinal))
            return (200, [], "text/plain");

        const string mediaPrefix = "/" + MediaFolderName + "/";
        if (path.StartsWith(mediaPrefix, StringComparison.Ordinal))
        {
            var name = Uri.UnescapeDataString(path[mediaPrefix.Length..]);
            var mediaRoot = Path.GetFullPath(Path.Combine(Folder, MediaFolderName));
            var file = Path.GetFullPath(Path.Combine(mediaRoot, name));
            // The service never serves outside its media folder, whatever the path says.
            if (settings.failMedia.Contains(name) || !file.StartsWith(mediaRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
                return (404, [], "text/plain");
            return (200, File.ReadAllBytes(file), "application/octet-stream");
        }

        return (404, [], "text/plain");
    }
}
