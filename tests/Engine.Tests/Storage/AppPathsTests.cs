/*
 * Checks how AppPaths chooses and reports the content folder, and what an atomic write leaves
 * behind when it fails. The folder tests build a small tree below Root with Make, then pass the
 * executable's folder and a marker file name to FindContent and compare the returned path. The log
 * test starts the engine on its own content folder before it calls ReportContent. Files go below
 * the fixture's DataDir, but the working directory belongs to the process, so the test that
 * changes it must put it back.
 */
namespace Engine.Tests.Storage;

public class AppPathsTests : EngineFixture
{
    string Root => Path.Combine(DataDir, "layout");

    /// <summary>
    /// Returns the full path, so a test can use the result both as input and as the expected value.
    /// Parent folders are created as needed in either mode.
    /// </summary>
    string Make(string relative, bool file = false)
    {
        var p = Path.Combine(Root, relative);
        if (file) { Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllText(p, ""); }
        else Directory.CreateDirectory(p);
        return p;
    }

    [Fact]
    public void Content_beside_the_executable_wins_even_inside_a_source_tree()
    {
        Make("tree/Sandbox.slnx", file: true);
        Make("tree/content");
        var exe = Make("tree/src/App/bin/Debug/net10.0");
        var beside = Make("tree/src/App/bin/Debug/net10.0/content");
        Assert.Equal(beside, AppPaths.FindContent(exe, "Sandbox.slnx"));
    }

    [Fact]
    public void An_executable_built_inside_a_source_tree_without_its_own_content_uses_the_tree_s()
    {
        Make("tree/Sandbox.slnx", file: true);
        var treeContent = Make("tree/content");
        var exe = Make("tree/src/App/bin/Debug/net10.0");
        Assert.Equal(treeContent, AppPaths.FindContent(exe, "Sandbox.slnx"));
    }

    [Fact]
    public void A_copied_build_never_takes_another_checkout_s_content_from_the_working_folder()
    {
        Make("checkout/Sandbox.slnx", file: true);
        Make("checkout/content");
        var exe = Make("copied-build");
        var previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Make("checkout/src"));
        try
        {
            // No content folder was made beside this executable, yet its path is still the answer:
            // FindContent returns it as the fallback when no marker is found above the executable.
            Assert.Equal(Path.Combine(exe, "content"), AppPaths.FindContent(exe, "Sandbox.slnx"));
        }
        finally { Directory.SetCurrentDirectory(previous); }
    }

    [Fact]
    public void Without_a_source_tree_marker_only_the_content_beside_the_executable_counts()
    {
        Make("tree/Sandbox.slnx", file: true);
        Make("tree/content");
        var exe = Make("tree/src/App/bin/Debug/net10.0");
        // A null marker and a marker that matches no file end the same way, though tree/content
        // exists further up.
        Assert.Equal(Path.Combine(exe, "content"), AppPaths.FindContent(exe, null));
        Assert.Equal(Path.Combine(exe, "content"), AppPaths.FindContent(exe, "Other.slnx"));
    }

    [Theory]
    [InlineData(null, "Content folder: ")]
    [InlineData("", "Content folder not found: looked for ")]
    [InlineData("Resources", "has no Resources folder")]
    [InlineData("Localization", "has no Localization folder")]
    public void The_start_logs_the_content_folder_in_use_or_what_of_it_is_missing(string? removed, string said)
    {
        var content = Make("content");
        Make("content/Resources");
        Make("content/Localization");
        if (removed is not null) Directory.Delete(Path.Combine(content, removed), true);
        Runtime.Initialize(new EngineOptions { ProductName = TestSupport.TestProduct.Name, SourceTreeMarker = TestSupport.TestProduct.SourceTreeMarker, DataDir = DataDir, ContentDir = content, RunLoadHooks = false });
        EngineLog.ConsoleOutput = false;
        // The capture starts after Initialize, so the single match and the error count below
        // concern what ReportContent logs.
        var log = CaptureLog();

        AppPaths.ReportContent();

        var line = Assert.Single(log, l => l.Message.Contains(said));
        Assert.Contains(content, line.Message);
        Assert.Equal(removed is null ? LogLevel.Log : LogLevel.Error, line.Level);
        Assert.Equal(removed is null ? 0 : 1, log.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_failed_atomic_write_keeps_the_old_file_and_leaves_no_temporary_behind()
    {
        var path = Path.Combine(Make("atomic"), "slot.txt");
        AppPaths.WriteAllTextAtomic(path, "old");
        // A folder where the temporary file goes makes the write fail as a full or read-only disk would.
        Directory.CreateDirectory(path + ".tmp");

        // The exception type for a folder in the file's place differs between platforms, so either
        // of the two is accepted.
        var failure = Record.Exception(() => AppPaths.WriteAllTextAtomic(path, "new"));
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
        Assert.Equal("old", File.ReadAllText(path));

        // With the folder gone the same path must be writable again, which shows the failure left
        // nothing that blocks later writes.
        Directory.Delete(path + ".tmp");
        AppPaths.WriteAllTextAtomic(path, "new");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }
}
