
/*
 * Feeds argument arrays to LaunchOptions.Parse and checks either the properties it fills or the
 * text of the LaunchOptionsException it throws. Refusals come in two theories: one for an option
 * with a bad value, one for command lines of the wrong shape. The last test adds an option through
 * AfterRunDumps.Register, which Parse then accepts beside the built-in ones.
 */
namespace Engine.Tests.Platform;

public class LaunchOptionsTests : EngineFixture
{
    [Fact]
    public void Every_option_reads_its_value()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--frames", "60", "--fixed-dt", "0.02", "--scene", "ui-demo", "--screenshot", "shot.png", "--check-screenshot",
            "--scene-dump", "scene.json", "--data-dir", "data", "--input", "moves.txt", "--now", "2026-03-01T10:00:00Z",
            "--physics-threads", "3",
        });
        Assert.False(o.Headless);
        Assert.Equal(60, o.Frames);
        Assert.Equal(0.02, o.FixedDeltaTime);
        Assert.Equal("ui-demo", o.Scene);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.True(o.CheckScreenshot);
        // A dump option has no property of its own; it lands in Dumps as a pair of option name and
        // path.
        Assert.Equal(new[] { ("--scene-dump", "scene.json") }, o.Dumps);
        Assert.Equal("data", o.DataDir);
        Assert.Equal("moves.txt", o.InputPath);
        // DateTime equality compares ticks and ignores Kind, so the value is brought to UTC first.
        // The check then holds in whatever time zone the machine runs.
        Assert.Equal(new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc), o.Now!.Value.ToUniversalTime());
        Assert.Equal(3, o.PhysicsThreads);
    }

    [Fact]
    public void A_moment_without_offset_is_local_time()
    {
        var o = LaunchOptions.Parse(new[] { "--headless", "--now", "2026-03-01T10:00:00" });
        Assert.True(o.Headless);
        // Without a Z or an offset the typed hour stays 10 and is marked Local, not shifted.
        Assert.Equal(DateTimeKind.Local, o.Now!.Value.Kind);
        Assert.Equal(10, o.Now.Value.Hour);
    }

    /// <summary>
    /// Some rows parse as a number or date in other settings and must still be refused: Infinity is
    /// a valid double, and 03/01/2026 is a date in some cultures. The blank scene name is matched
    /// by "non-empty", not by its option.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "-3", "--frames")]
    [InlineData("--frames", "ten", "--frames")]
    [InlineData("--frames", "1.5", "--frames")]
    [InlineData("--fixed-dt", "0", "--fixed-dt")]
    [InlineData("--fixed-dt", "abc", "--fixed-dt")]
    [InlineData("--fixed-dt", "Infinity", "--fixed-dt")]
    [InlineData("--now", "yesterday", "--now")]
    [InlineData("--now", "2026-13-01T00:00:00", "--now")]
    [InlineData("--now", "03/01/2026", "--now")]
    [InlineData("--scene", " ", "non-empty")]
    [InlineData("--physics-threads", "0", "--physics-threads")]
    [InlineData("--physics-threads", "two", "--physics-threads")]
    [InlineData("--physics-threads", "257", "--physics-threads")]
    public void Bad_values_are_refused_naming_the_option(string option, string value, string expected)
    {
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { option, value }));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// In the second row --headless stands where the value belongs; it must count as a missing
    /// value, not be read as one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "needs a value")]
    [InlineData(new[] { "--fly" }, "unknown option --fly")]
    [InlineData(new[] { "extra" }, "unexpected argument")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "more than once")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--check-screenshot" }, "needs --screenshot")]
    public void Malformed_command_lines_are_refused(string[] args, string expected)
    {
        var e = Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Registered_dumps_become_options_and_built_in_names_cannot_be_taken()
    {
        Action<string> write = _ => { };
        AfterRunDumps.Register("--probe-dump", write);
        var o = LaunchOptions.Parse(new[] { "--probe-dump", "p.json", "--scene-dump", "s.json" });
        // Dumps keeps the order of the command line, with registered and built-in options mixed.
        Assert.Equal(new[] { ("--probe-dump", "p.json"), ("--scene-dump", "s.json") }, o.Dumps);
        Assert.Throws<ArgumentException>(() => AfterRunDumps.Register("--frames", write));
        Assert.Throws<ArgumentException>(() => AfterRunDumps.Register("--probe-dump", _ => { }));
        Assert.Throws<ArgumentException>(() => AfterRunDumps.Register("probe", write));
    }
}
