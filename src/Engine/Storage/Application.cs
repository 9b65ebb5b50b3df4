namespace Engine;

/// <summary>Facts and switches of the running application.</summary>
public static class Application
{
    public static string productName { get; set; } = "Game";
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.quabo.sandbox";
    public static string persistentDataPath => AppPaths.PersistentDataPath;
    public static string contentPath => AppPaths.ContentPath;
    public static bool isPlaying => Runtime.IsRunning;
    public static bool isQuitting { get; internal set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    public static bool isMobilePlatform { get; set; }
    public static bool isEditor => false;
    /// <summary>-1 for as fast as possible (or vsync).</summary>
    public static int targetFrameRate { get; set; } = -1;
    public static bool vSync { get; set; } = true;
    /// <summary>Device language as the platform names it ("English", "Russian" ...).</summary>
    public static string systemLanguage { get; set; } = DetectLanguage();
    public static bool runInBackground { get; set; } = true;

    /// <summary>Ends the run after the current frame; quit notifications follow.</summary>
    public static void Quit() => Runtime.RequestQuit();

    /// <summary>Text put on the clipboard; the window layer hands it to the system.</summary>
    public static string clipboard { get; set; } = "";

    /// <summary>
    /// The clipboard's text: the system's while a window is open (what another program copied), otherwise what the
    /// game put there. Asked on demand, never each frame: the system round trip is slow.
    /// </summary>
    public static string ReadClipboard() => Window.IsOpen ? Window.ReadSystemClipboard() ?? clipboard : clipboard;

    /// <summary>Raised for links the game asks to open; the platform layer decides what to do.</summary>
    public static event Action<string>? UrlOpened;

    /// <summary>
    /// Takes http(s) links only; anything else is refused and logged. Links are never run here: each is written to the
    /// platform outbox (<see cref="PlatformLog"/>) and handed to <see cref="UrlOpened"/>.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"Refused to open '{url}': only http and https links are opened");
            PlatformLog.Write("url", "refused", ("url", url));
            return false;
        }
        EngineLog.Log($"Open URL: {u.AbsoluteUri}");
        PlatformLog.Write("url", "open", ("url", u.AbsoluteUri));
        UrlOpened?.Invoke(u.AbsoluteUri);
        return true;
    }

    /// <summary>What the device reports of its network; reachable unless a test says otherwise.</summary>
    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    internal static void Reset()
    {
        isQuitting = false;
        isFocused = true;
        isPaused = false;
        targetFrameRate = -1;
        clipboard = "";
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    static string DetectLanguage()
    {
        var c = System.Globalization.CultureInfo.CurrentUICulture;
        if (c.TwoLetterISOLanguageName == "iv") return "English";
        return c.Parent is { Name.Length: > 0 } p && p.EnglishName.Length > 0 ? LanguageName(p) : LanguageName(c);
    }

    static string LanguageName(System.Globalization.CultureInfo c)
    {
        var n = c.EnglishName;
        int i = n.IndexOf(' ');
        return i > 0 ? n[..i] : n;
    }
}
