/*
 * Registers a flag that takes no value, then checks that Parse lists it in Flags, that the usage
 * text shows it, and that unknown or clashing names throw.
 */
using Engine;

namespace Engine.Tests.Platform;

/// <summary>The game's value-less launch flags.</summary>
public class LaunchFlagsTests
{
    [Fact]
    public void A_registered_flag_is_taken_without_a_value_listed_by_help_and_an_unregistered_one_stops_the_run()
    {
        LaunchFlags.Register("--test-flag", "a flag of the tests");
        // The option after the flag must still get its 3, so the flag may not swallow the next
        // argument.
        var o = LaunchOptions.Parse(new[] { "--test-flag", "--frames", "3" });
        Assert.Contains("--test-flag", o.Flags);
        Assert.Equal(3, o.Frames);
        Assert.Contains("--test-flag", LaunchOptions.UsageFor("Quabo"));
        Assert.Contains("a flag of the tests", LaunchOptions.UsageFor("Quabo"));
        Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { "--other-flag" }));
        Assert.Throws<ArgumentException>(() => LaunchFlags.Register("--frames", "clash"));
    }
}
