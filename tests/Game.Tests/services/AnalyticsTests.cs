/*
 * Checks how analytics entries are split into an event with nested parameters and how events end
 * up as lines in the log file. SendEntry parses a slash-separated entry first, while SendEvent
 * writes the name it is given. The tests send through these static methods and read the file at
 * LogPath back, and the last one follows the static current mode as the building menu changes it.
 */
using Engine;
using Newtonsoft.Json;

namespace Game.Tests.Services;

public class AnalyticsTests : GameFixture
{
    /// <summary>
    /// The first segment is the event and the rest nest inward. With an even number of remaining
    /// segments the last becomes a plain value, as in step and 01_hold; with an odd number it
    /// becomes a key holding null, as in zone_3, stage, step_2. An empty segment is kept as an
    /// empty key.
    /// </summary>
    public static TheoryData<string, string, string?> ParseCases => new()
    {
        // entry, event, parameters as compact JSON (none for an event alone)
        { "session_count", "session_count", null },
        { "jump_button/player_mode", "jump_button", "{\"player_mode\":null}" },
        { "tutorial/step/01_hold", "tutorial", "{\"step\":\"01_hold\"}" },
        { "experiments/zone_3/stage/step_2", "experiments", "{\"zone_3\":{\"stage\":{\"step_2\":null}}}" },
        { "team_interaction/T1/Follow/move_to/Ramp_2", "team_interaction", "{\"T1\":{\"Follow\":{\"move_to\":\"Ramp_2\"}}}" },
        { "a//b", "a", "{\"\":\"b\"}" },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void An_entry_parses_into_an_event_and_nested_parameters(string entry, string eventName, string? json)
    {
        Analytics.ParseAnalyticsString(entry, "/", out var name, out var parameters);
        Assert.Equal(eventName, name);
        // An event alone yields null parameters and not an empty object, and the two are kept
        // distinct here.
        Assert.Equal(json, parameters is null ? null : JsonConvert.SerializeObject(parameters, Formatting.None));
    }

    /// <summary>
    /// A line holds the event name, then a tab and compact JSON if there are parameters. An event
    /// without parameters has no trailing tab.
    /// </summary>
    [Fact]
    public void Each_event_sent_is_one_line_of_the_log()
    {
        Analytics.SendEntry(Analytics.jumpPlayerMode, "/");
        Analytics.SendEvent("session_count");
        Analytics.SendEntry("experiments/zone_3/stage/step_2", "/");
        Assert.Equal(new[]
        {
            "jump_button\t{\"player_mode\":null}",
            "session_count",
            "experiments\t{\"zone_3\":{\"stage\":{\"step_2\":null}}}",
        }, File.ReadAllLines(Analytics.LogPath));
    }

    [Fact]
    public void An_entry_without_an_event_name_sends_nothing()
    {
        Analytics.SendEntry("/player_mode", "/");
        Analytics.SendEntry(null, "/");
        // The event sent last proves that logging works, so a file holding this single line shows
        // that the empty name and the null entry were dropped.
        Analytics.SendEvent("after");
        Assert.Equal(new[] { "after" }, File.ReadAllLines(Analytics.LogPath));
    }

    /// <summary>
    /// SendEvent does not split its argument: the slash is complained about in the engine log, and
    /// the name is written whole.
    /// </summary>
    [Fact]
    public void An_event_name_with_a_slash_is_reported_and_still_sent()
    {
        var log = CaptureLog();
        Analytics.SendEvent("jump_button/player_mode");
        Assert.Contains(log, e => e.Message == "[Event] ????? jump_button/player_mode");
        Assert.Equal(new[] { "jump_button/player_mode" }, File.ReadAllLines(Analytics.LogPath));
    }

    /// <summary>
    /// Both runs use the same path, so finding just the second event shows that the log was emptied
    /// on restart.
    /// </summary>
    [Fact]
    public void Each_run_starts_a_new_log()
    {
        Analytics.SendEvent("first_run");
        Restart();
        Analytics.SendEvent("second_run");
        Assert.Equal(new[] { "second_run" }, File.ReadAllLines(Analytics.LogPath));
    }

    [Fact]
    public void The_mode_follows_the_building_menu()
    {
        var menu = new GameObject("BuildingMenu").AddComponent<BuildingMenu>();
        new GameObject("Analytics").AddComponent<Analytics>();
        // The frame lets both components start before the mode changes, so that the change reaches
        // the analytics.
        Runtime.Frames(1);
        menu.SetMode(BuildingMenu.Mode.Assistants);
        Assert.Equal(BuildingMenu.Mode.Assistants, Analytics.currentMode);
        menu.SetMode(BuildingMenu.Mode.Playmode);
        Assert.Equal(BuildingMenu.Mode.Playmode, Analytics.currentMode);
    }
}
