using System.Diagnostics;

namespace Engine;

/// <summary>The platform a build runs on; the desktop build reports <see cref="LinuxPlayer"/>.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Process-wide application facts and notices.</summary>
public static class Application
{
    static string? dataPathOverride;
    static AppIdentity identity = AppIdentity.Neutral;

    public static RuntimePlatform platform => EngineHost.Current?.Options.Platform ?? RuntimePlatform.LinuxPlayer;

    /// <summary>
    /// The identity of the running host; between hosts, the last one's (so a save flushed after a host
    /// closes still lands in its folder); before the first host, <see cref="AppIdentity.Neutral"/>.
    /// </summary>
    public static AppIdentity Identity => EngineHost.Current?.Options.Identity ?? identity;

    public static string identifier => Identity.Identifier;

    public static string version { get; set; } = "1.0.0";

    public static string productName => Identity.ProductName;

    public static bool isPlaying => EngineHost.Current != null;

    public static bool isEditor => false;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool isFocused => EngineHost.Current?.IsFocused ?? true;

    /// <summary>0 or less lets the host pick (60 in the window).</summary>
    public static int targetFrameRate
    {
        get => EngineHost.Current?.TargetFrameRate ?? -1;
        set
        {
            if (EngineHost.Current != null)
                EngineHost.Current.TargetFrameRate = value;
        }
    }

    /// <summary>
    /// The folder for saves and downloads: the folder named by the identity's data variable, else
    /// <c>$XDG_DATA_HOME/</c> or <c>~/.local/share/</c> and the identity's data folder name. Created on first use.
    /// </summary>
    public static string persistentDataPath
    {
        get
        {
            var path = dataPathOverride ?? ResolveDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the data folder somewhere else for the rest of the process (tests); null restores the default.</summary>
    public static void SetPersistentDataPath(string? path) => dataPathOverride = path;

    /// <summary>Raised on the main thread just before the process quits.</summary>
    public static event Action? quitting;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Every URL the game asked to open, newest last (tests read it).</summary>
    public static IReadOnlyList<string> OpenedUrls => openedUrls;

    static readonly List<string> openedUrls = new();

    /// <summary>Opens an http(s) address in the user's browser; other schemes are refused.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            // The address itself may carry a login; its scheme is enough to see why it was refused.
            Debug.LogError("OpenURL refused a non-web address: " + (uri != null ? uri.Scheme + ":" : "not an absolute address"));
            return;
        }

        lock (openedUrls) openedUrls.Add(uri.AbsoluteUri);
        Debug.Log("OpenURL: " + SafeAddress.ForLog(uri));
        if (EngineHost.Current is not { IsWindowed: true })
            return;
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e)
        {
            Debug.LogWarning("Could not open a browser: " + e.Message);
        }
    }

    /// <summary>Asks the host to close at the end of the frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    internal static void Adopt(AppIdentity hostIdentity) => identity = hostIdentity;

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void RaiseFocusChanged(bool focused) => focusChanged?.Invoke(focused);

    internal static void ResetStatics()
    {
        lock (openedUrls) openedUrls.Clear();
        quitting = null;
        focusChanged = null;
    }

    static string ResolveDataPath()
    {
        var app = Identity;
        var custom = Environment.GetEnvironmentVariable(app.DataDirVariable);
        if (!string.IsNullOrWhiteSpace(custom))
            return Path.GetFullPath(custom);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, app.DataFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", app.DataFolderName);
    }
}

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    static readonly object Gate = new();
    static string? cachedId;
    static string? cachedFor;

    /// <summary>
    /// A stable identifier of this installation: a GUID made on first use and kept in the data folder
    /// ("device-id"), so it survives restarts and stays unique per user profile.
    /// </summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            lock (Gate)
            {
                var folder = Application.persistentDataPath;
                if (cachedId != null && cachedFor == folder)
                    return cachedId;
                var file = Path.Combine(folder, "device-id");
                string? id = null;
                try
                {
                    if (File.Exists(file))
                        id = File.ReadAllText(file).Trim();
                }
                catch (IOException e)
                {
                    Debug.LogWarning("Could not read the device id: " + e.Message);
                }

                if (id == null || !Guid.TryParse(id, out _))
                {
                    id = Guid.NewGuid().ToString("N");
                    try
                    {
                        var temp = file + ".tmp";
                        File.WriteAllText(temp, id);
                        File.Move(temp, file, true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Debug.LogWarning("Could not store the device id: " + e.Message);
                    }
                }

                cachedId = id;
                cachedFor = folder;
                return id;
            }
        }
    }

    public static string deviceModel => "Desktop";

    public static string operatingSystem => Environment.OSVersion.ToString();
}
