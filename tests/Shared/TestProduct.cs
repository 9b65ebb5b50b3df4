namespace TestSupport;

/// <summary>What the executable tells the engine about the game, for runs made by the tests.</summary>
public static class TestProduct
{
    public const string Name = "Quabo";
    /// <summary>Test builds sit inside the source tree; its content folder lies beside this file.</summary>
    public const string SourceTreeMarker = "Quabo.slnx";

    /// <summary>The source tree's content folder, for code that reads it before any engine is started.</summary>
    public static string ContentPath
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, SourceTreeMarker))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException($"No {SourceTreeMarker} above {AppContext.BaseDirectory}");
        }
    }
}
