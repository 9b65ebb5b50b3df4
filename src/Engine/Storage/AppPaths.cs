namespace Engine;

/// <summary>Where the game keeps its data and finds its built-in content.</summary>
public static class AppPaths
{
    public const string DefaultProductName = "Quabo";

    static string? dataDir;
    static string? contentDir;

    /// <summary>Per-user folder for saves, preferences and logs.</summary>
    public static string PersistentDataPath
    {
        get
        {
            if (dataDir is null) Configure(null, contentDir);
            return dataDir!;
        }
    }

    /// <summary>The built-in content folder ("content/").</summary>
    public static string ContentPath
    {
        get
        {
            if (contentDir is null) Configure(dataDir, null);
            return contentDir!;
        }
    }

    public static string ResourcesPath => Path.Combine(ContentPath, "Resources");

    internal static void Configure(string? data, string? content)
    {
        dataDir = Path.GetFullPath(data ?? DefaultDataDir());
        Directory.CreateDirectory(dataDir);
        contentDir = Path.GetFullPath(content ?? FindContent());
    }

    static string DefaultDataDir()
    {
        // The platform's usual place for application data (XDG on Linux, AppData on Windows).
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "quabo-data");
        return Path.Combine(baseDir, DefaultProductName);
    }

    static string FindContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "Quabo.slnx"))) return c;
        }
        return beside;
    }

    /// <summary>Writes a file atomically: a temporary file beside it, then a rename.</summary>
    public static void WriteAllTextAtomic(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAllBytesAtomic(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>Facts and switches of the running application.</summary>
public static class Application
{
    public static string productName { get; set; } = AppPaths.DefaultProductName;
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

    /// <summary>Raised for links the game asks to open; the platform layer decides what to do.</summary>
    public static event Action<string>? UrlOpened;

    /// <summary>Opens http(s) links only; anything else is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogWarning($"Refused to open '{url}': only http and https links are opened");
            return false;
        }
        EngineLog.Log($"Open URL: {u.AbsoluteUri}");
        UrlOpened?.Invoke(u.AbsoluteUri);
        return true;
    }

    internal static void Reset()
    {
        isQuitting = false;
        isFocused = true;
        isPaused = false;
        targetFrameRate = -1;
        clipboard = "";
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
