/*
 * Pins down how PermisionsManager answers IsActionAllowed. Refusals come from checker functions
 * registered per owner, held in one family for calls without data and another for calls with data,
 * or from owners listed under an action name, which block both kinds of call. The tests register
 * forbidders on the shared `gate` field, ask, and then examine the answer, the order of asking or
 * the error log.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core;

public class PermisionsManagerTests : GameFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so forbidders added in one test do
    /// not reach the next.
    /// </summary>
    readonly PermisionsManager gate = new GameObject("Gate").AddComponent<PermisionsManager>();

    sealed class Tutorial : Behaviour;

    [Fact]
    public void Without_forbidders_everything_is_allowed()
    {
        Assert.True(gate.IsActionAllowed("Throw"));
        Assert.True(gate.IsActionAllowed("Take", new object()));
        // An explicit null still selects the overload with data; it is not the same call as
        // leaving the argument out.
        Assert.True(gate.IsActionAllowed("CancelBuilding", null));
    }

    [Fact]
    public void The_two_checker_families_never_consult_each_other()
    {
        var tutorial = new object();
        // The typed lambda parameters select the AddForbidder overload, and with it the family.
        // Here the checker without data refuses "Throw" and the one with data refuses "Take", so
        // each action is refused in one form of the call and allowed in the other.
        gate.AddForbidder(tutorial, (string action) => action != "Throw");
        gate.AddForbidder(tutorial, (string action, object? data) => action != "Take");

        Assert.False(gate.IsActionAllowed("Throw"));
        Assert.True(gate.IsActionAllowed("Throw", "item"));
        Assert.True(gate.IsActionAllowed("Take"));
        Assert.False(gate.IsActionAllowed("Take", "item"));
    }

    [Fact]
    public void Several_forbidders_refuse_when_any_refuses_and_asking_stops_at_the_first_refusal()
    {
        var asked = new List<string>();
        // Each checker records its name before answering, so `asked` shows who was consulted and
        // in what order. A heavy part is refused by the first checker and leaves just "capacity";
        // a light one passes it and reaches "tutorial" as well.
        gate.AddForbidder(new object(), (string a, object? d) => { asked.Add("capacity"); return !(a == "PlaceBuildingPart" && d is "heavy"); });
        gate.AddForbidder(new object(), (string a, object? d) => { asked.Add("tutorial"); return a != "SelectMode"; });

        Assert.False(gate.IsActionAllowed("PlaceBuildingPart", "heavy"));
        Assert.Equal(new[] { "capacity" }, asked);

        asked.Clear();
        Assert.True(gate.IsActionAllowed("PlaceBuildingPart", "light"));
        Assert.Equal(new[] { "capacity", "tutorial" }, asked);

        Assert.False(gate.IsActionAllowed("SelectMode", 2));
    }

    [Fact]
    public void A_second_checker_of_the_same_owner_replaces_the_first_and_removal_clears_both_families()
    {
        var owner = new object();
        gate.AddForbidder(owner, (string a, object? d) => a != "Take");
        // Same owner and same family, so this takes the place of the "Take" checker instead of
        // joining it. The next checker belongs to the other family and leaves this one alone.
        gate.AddForbidder(owner, (string a, object? d) => a != "Throw");
        gate.AddForbidder(owner, (string a) => false);

        Assert.True(gate.IsActionAllowed("Take", "item"));
        Assert.False(gate.IsActionAllowed("Throw", "item"));

        gate.RemoveForbidder(owner);
        Assert.True(gate.IsActionAllowed("Throw", "item"));
        Assert.True(gate.IsActionAllowed("Throw"));
    }

    [Fact]
    public void Empty_owner_or_checker_is_ignored()
    {
        gate.AddForbidder(null!, (string a) => false);
        // The cast is needed because a bare null would not tell the compiler which overload is
        // meant.
        gate.AddForbidder(new object(), (Func<string, object?, bool>)null!);
        var gone = new GameObject("gone").AddComponent<Tutorial>();
        // `gone` still holds a C# reference after this, so the case differs from the plain null
        // owner above, yet it must be ignored in the same way.
        EngineObject.DestroyImmediate(gone);
        gate.AddForbidder(gone, (string a) => false);

        Assert.True(gate.IsActionAllowed("Throw"));
        Assert.True(gate.IsActionAllowed("Throw", null));
    }

    [Fact]
    public void Listed_forbidders_block_with_and_without_data_until_removed()
    {
        var panel = new object();
        gate.AddForbidder("Activate", panel);
        // Listing the same owner twice must not need two removals: the single RemoveForbidder
        // below lifts the block.
        gate.AddForbidder("Activate", panel);

        Assert.False(gate.IsActionAllowed("Activate"));
        Assert.False(gate.IsActionAllowed("Activate", "lamp"));
        Assert.True(gate.IsActionAllowed("Take"));

        gate.RemoveForbidder("Activate", panel);
        Assert.True(gate.IsActionAllowed("Activate"));
        gate.RemoveForbidder("Sitdown", panel); // no list: nothing happens
    }

    [Fact]
    public void Forbidders_that_have_gone_away_are_dropped_by_the_check()
    {
        var a = new GameObject("a").AddComponent<Tutorial>();
        var b = new GameObject("b").AddComponent<Tutorial>();
        gate.AddForbidder("Throw", a);
        gate.AddForbidder("Throw", b);
        // With `a` destroyed but never removed, `b` still blocks the action. Once `b` is destroyed
        // too, the action is allowed without any call to RemoveForbidder.
        EngineObject.DestroyImmediate(a);

        Assert.False(gate.IsActionAllowed("Throw"));

        EngineObject.DestroyImmediate(b);
        Assert.True(gate.IsActionAllowed("Throw"));
    }

    /// <summary>
    /// The switch affects logging and not the answer, which is a refusal in all three rows. Missing
    /// data is spelled "null" in the message, and the forbidder appears as its object name followed
    /// by its type in brackets.
    /// </summary>
    [Theory]
    [InlineData(false, null, null)]
    [InlineData(true, null, "Forbid Take null by tutorial (Tutorial)")]
    [InlineData(true, "cube", "Forbid Take cube by tutorial (Tutorial)")]
    public void Refusals_reach_the_error_log_only_when_switched_on(bool log, string? data, string? expected)
    {
        var lines = CaptureLog();
        var tutorial = new GameObject("tutorial").AddComponent<Tutorial>();
        gate.log = log;
        gate.AddForbidder(tutorial, (string a, object? d) => false);

        Assert.False(gate.IsActionAllowed("Take", data));

        var errors = lines.Where(e => e.Level == LogLevel.Error).ToList();
        if (expected is null) Assert.Empty(errors);
        else
        {
            var line = Assert.Single(errors);
            Assert.Equal(expected, line.Message);
            Assert.Same(tutorial, line.Context);
        }
    }

    [Fact]
    public void Refusal_by_a_listed_forbidder_is_logged_with_it_as_context()
    {
        var lines = CaptureLog();
        var panel = new GameObject("panel").AddComponent<Tutorial>();
        gate.log = true;
        gate.AddForbidder("Throw", panel);

        // The answer is ignored here because the check is made for its log entry. The message has
        // no data part, unlike the one from a checker that was given data.
        gate.IsActionAllowed("Throw");

        var line = Assert.Single(lines, e => e.Level == LogLevel.Error);
        Assert.Equal("Forbid Throw by panel (Tutorial)", line.Message);
        Assert.Same(panel, line.Context);
    }

    [Fact]
    public void A_failing_checker_reaches_the_asker()
    {
        // The exception must pass through IsActionAllowed unchanged, neither swallowed nor turned
        // into a refusal.
        gate.AddForbidder(new object(), (string a) => throw new InvalidOperationException());
        Assert.Throws<InvalidOperationException>(() => gate.IsActionAllowed("Throw"));
    }
}
