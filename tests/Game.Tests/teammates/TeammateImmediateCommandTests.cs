/*
 * Drives a stub teammate through CommandsManager with commands that take effect at once, then
 * reads back its mode flags and the analytics log. Holding supplies a teammate with a device in
 * its hands and a list of the frames in which that device was used. The rows of Sequences and
 * States feed the two theories, while the facts cover repeated use of a held device and dropping
 * with empty hands. A command has to be issued before its state or log lines are read.
 */
using Engine;

namespace Game.Tests.teammates;

public class TeammateImmediateCommandTests : GameFixture
{
    static CommandsManager Commands => CommandsManager.Instance!;

    /// <summary>
    /// A log file that does not exist reads as no lines, so cases expecting silence need no file on
    /// disk.
    /// </summary>
    static string[] AnalyticsLines() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : [];

    /// <summary>A teammate holding a device that is the building part "Blaster"; the device counts its uses.</summary>
    static (Teammate teammate, List<int> uses) Holding()
    {
        var (teammate, _) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""));
        var device = new GameObject("Blaster");
        var part = device.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Name = "Blaster";
        var interface_ = device.AddComponent<DeviceInteractionInterface>();
        var uses = new List<int>();
        // Keeps the frame number of each use rather than a bare count, so a test can measure the
        // gaps between uses.
        interface_.OnUse.AddListener(() => uses.Add(Time.frameCount));
        teammate.npcInteraction!.SetItem(interface_);
        return (teammate, uses);
    }

    /// <summary>
    /// A mode line is expected only when the mode really changes: Run, Run gives one run_mode_on,
    /// and Walk on a teammate already walking gives nothing. Run, Walk, Walk therefore ends with
    /// two lines, not three.
    /// </summary>
    public static TheoryData<string[], bool, string[]> Sequences => new()
    {
        // commands issued in order; running afterwards; analytics lines
        { ["Run", "Run"], true, ["team_interaction\t{\"Quabo\":\"run_mode_on\"}"] },
        { ["Walk"], false, [] },
        { ["Run", "Walk", "Walk"], false, ["team_interaction\t{\"Quabo\":\"run_mode_on\"}", "team_interaction\t{\"Quabo\":\"walk_mode_on\"}"] },
        { ["MoveToPoint"], false, ["team_interaction\t{\"Quabo\":{\"move_to_point\":{\"success\":null}}}"] },
        { ["UseInHands", "Drop"], false, ["team_interaction\t{\"Quabo\":{\"activate_device_hands\":{\"Blaster\":null}}}", "team_interaction\t{\"Quabo\":{\"drop_device\":{\"Blaster\":null}}}"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Commands_acted_on_at_once_send_their_analytics_entries(string[] issued, bool running, string[] lines)
    {
        var (teammate, _) = Holding();
        foreach (var id in issued) Assert.True(Commands.ExecuteCommand(id, teammate, null, null));
        Assert.Equal(running, teammate.CommandState("Run"));
        Assert.Equal(!running, teammate.CommandState("Walk"));
        Assert.Equal(!running, teammate.moveToPoint!.walkByDefault);
        Assert.Equal(lines, AnalyticsLines());
    }

    [Fact]
    public void Use_in_hands_toggles_using_and_uses_the_device_in_the_next_frame_then_every_two_to_three_seconds()
    {
        var (teammate, uses) = Holding();
        int changed = 0;
        teammate.onChanged += () => changed++;
        Commands.ExecuteCommand("UseInHands", teammate, null, null);
        Assert.True(teammate.CommandState("UseInHands"));
        // Taken before any frame runs; the first use must land on exactly the next one.
        int first = Time.frameCount + 1;
        for (int i = 0; i < 60 * 8; i++) Runtime.Frame();
        Assert.Equal(first, uses[0]);
        var gaps = uses.Zip(uses.Skip(1), (a, b) => (b - a) / 60f).ToArray();
        // The loop covers 480 frames, or 8 s. Gaps of 3.05 s fit at least twice (6.1 s) and gaps
        // of 2 s at most four times.
        Assert.InRange(gaps.Length, 2, 4);
        Assert.All(gaps, g => Assert.InRange(g, 2f, 3.05f));

        Commands.ExecuteCommand("UseInHands", teammate, null, null);
        Assert.False(teammate.CommandState("UseInHands"));
        int count = uses.Count;
        // Four seconds outlast the longest gap of 3.05 s, so a use still scheduled would show up
        // in the count.
        for (int i = 0; i < 60 * 4; i++) Runtime.Frame();
        Assert.Equal(count, uses.Count);
        // One change for each toggle; the uses in between raise none.
        Assert.Equal(2, changed);
        // Only switching it on reports the device.
        Assert.Single(AnalyticsLines());
    }

    [Fact]
    public void Drop_with_nothing_held_still_clears_holding_an_item()
    {
        var (teammate, _) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""));
        // Sets the flag with no item behind it. Drop must still clear it, and with no device to
        // name it writes no analytics line.
        teammate.Context.itemInHands = true;
        Commands.ExecuteCommand("Drop", teammate, null, null);
        Assert.False(teammate.CommandState("TakeItem"));
        Assert.Null(teammate.currentCommand);
        Assert.Empty(AnalyticsLines());
    }

    /// <summary>
    /// Each key reads one flag, except that Walk is the opposite of running. Sleep has all three
    /// flags true and still answers false, because an unknown key matches none of them.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool> States => new()
    {
        // key, running, using, holding, answer
        { "Run", true, false, false, true },
        { "Run", false, true, true, false },
        { "Walk", false, false, false, true },
        { "Walk", true, false, false, false },
        { "UseInHands", false, true, false, true },
        { "TakeItem", false, false, true, true },
        { "Sleep", true, true, true, false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Command_state_answers_by_key(string key, bool running, bool usingItem, bool holding, bool answer)
    {
        var (teammate, _) = StubTeammate.Build("Quabo");
        var state = teammate.Context;
        (state.running, state.usingItem, state.itemInHands) = (running, usingItem, holding);
        Assert.Equal(answer, teammate.CommandState(key));
    }
}
