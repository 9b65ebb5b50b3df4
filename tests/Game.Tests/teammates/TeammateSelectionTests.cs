/*
 * Pins down how a teammate picks the running behaviour of each layer, once per frame. Each test
 * builds stub behaviours, given as name, layer, priority and a last string, sets their valid
 * flags, runs frames and reads the recorded starts, stops and questions. Validity is set before
 * the frame that should react to it. CurrentBehaviour(layer) tells who holds a layer, which is
 * separate from whether that behaviour is still running.
 */
using Engine;

namespace Game.Tests.teammates;

public class TeammateSelectionTests : GameFixture
{
    [Fact]
    public void Of_two_valid_behaviours_on_a_layer_the_higher_priority_wins_and_the_other_is_not_asked()
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Low", 0, 1, ""), ("High", 0, 5, ""));
        b[0].valid = b[1].valid = true;
        Runtime.Frame();
        Assert.Same(b[1], teammate.CurrentBehaviour(0));
        Assert.True(b[1].running);
        // Zero questions show that the search ends at the first valid behaviour in priority order.
        Assert.Equal((0, 0), (b[0].asked, b[0].starts));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Among_equal_layer_and_priority_the_list_order_decides(bool reversed)
    {
        var specs = new[] { ("First", 0, 2, ""), ("Second", 0, 2, "") };
        if (reversed) Array.Reverse(specs);
        var (teammate, b) = StubTeammate.Build("Quabo", specs);
        foreach (var x in b) x.valid = true;
        // The choice is repeated over three frames, since a sort that swapped equal entries could
        // change the holder later on.
        for (int i = 0; i < 3; i++) Runtime.Frame();
        // b follows the order of specs, so index 0 is First in one run and Second in the other,
        // and it wins both times.
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        Assert.Equal((1, 0), (b[0].starts, b[1].starts));
    }

    [Fact]
    public void A_layer_whose_behaviours_all_turn_invalid_stops_its_holder_as_interrupted_and_holds_none()
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""), ("Other", 0, 1, ""));
        b[0].valid = true;
        b[1].valid = false;
        Runtime.Frame();
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        b[0].valid = false;
        Runtime.Frame();
        Assert.Null(teammate.CurrentBehaviour(0));
        // The single entry is the interrupted flag passed to the stop: true, as the behaviour lost
        // its validity and did not finish.
        Assert.Equal([true], b[0].stops);
        Assert.False(b[0].running);
    }

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 4, 3)]
    public void A_winner_that_holds_its_layer_starts_once_unless_it_resets_on_start(bool resetOnStart, int starts, int stops)
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""));
        b[0].valid = true;
        b[0].resetOnStart = resetOnStart;
        // Four frames give one start in the plain case. With resetOnStart each of the three later
        // frames stops and starts it again, making 4 starts and 3 stops.
        for (int i = 0; i < 4; i++) Runtime.Frame();
        Assert.Equal(starts, b[0].starts);
        Assert.Equal(stops, b[0].stops.Count);
        Assert.All(b[0].stops, interrupted => Assert.True(interrupted));
        Assert.True(b[0].running);
    }

    [Fact]
    public void Two_layers_are_chosen_in_one_pass_the_higher_layer_first()
    {
        var journal = new List<string>();
        var (teammate, b) = StubTeammate.Build("Quabo", ("Main", 0, 9, ""), ("Move", 1, 0, ""), ("Main2", 0, 1, ""));
        foreach (var x in b)
        {
            x.valid = true;
            x.journal = journal;
        }
        Runtime.Frame();
        // Move comes first despite priority 0 against 9, because layer outranks priority. Main2 is
        // missing, as Main already took layer 0.
        Assert.Equal(["Move", "Main"], journal);
        Assert.Same(b[1], teammate.CurrentBehaviour(1));
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        // The pass sorted the list in place: layer, then priority, both descending.
        Assert.Equal(["Move", "Main", "Main2"], teammate.behaviours.Select(x => x.name));
    }

    [Fact]
    public void A_finished_winner_keeps_its_layer_without_restarting_and_the_end_of_frame_check_drops_the_command()
    {
        var (teammate, b) = StubTeammate.Build("Quabo", ("Idle", 0, 0, ""));
        b[0].valid = true;
        Runtime.Frame();
        // Put straight into the context, past CommandsManager, so that a command without a serving
        // behaviour can exist.
        teammate.Context.ApplyCommand(new Command("Stray", null));
        b[0].finish = true;
        Runtime.Frame();
        Runtime.Frame();
        Assert.Equal(1, b[0].starts);
        Assert.False(b[0].running);
        // Still valid, so it keeps the layer after finishing; a restart would have raised starts
        // to 2.
        Assert.Same(b[0], teammate.CurrentBehaviour(0));
        // A command no behaviour serves goes once layer 0's holder has stopped running.
        Assert.Null(teammate.currentCommand);
    }
}
