/*
 * Checks how FlyingRB turns the speed of its body into flight events, impact damage and tracking
 * by the reactions system. Thrown builds a body with the component and collects the reported
 * flights; the tests then set a velocity and run a frame, so that the component sees one speed at
 * a time. Tests that look at tracking create the system before the body flies, so that it is there
 * to hear of the flight.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using TestSupport;

namespace Game.Tests.teammates;

public class FlyingRBTests : GameFixture
{
    /// <summary>
    /// Gravity is off so that the speed stays what a test sets. The returned list is the one the
    /// listener fills, so it goes on growing while the test runs.
    /// </summary>
    static (FlyingRB flying, Rigidbody body, List<(Rigidbody, float)> added) Thrown()
    {
        var body = Bodies.Ball(new Vector3(0, 5, 0), 0.15f);
        body.useGravity = false;
        var flying = body.gameObject.AddComponent<FlyingRB>();
        flying.size = 0.3f;
        var added = new List<(Rigidbody, float)>();
        EventsManager<GameActions>.AddListener<Rigidbody, float>(GameActions.FlyingRBAdd, (rb, size) => added.Add((rb, size)));
        Runtime.Frame();
        return (flying, body, added);
    }

    /// <summary>
    /// Two thresholds keep a wavering speed from counting twice. In "1.3 1.1 1.3" the body never
    /// falls below 1, so it stays one flight; in "1.3 0.5 1.3" it does, and the second rise counts
    /// again.
    /// </summary>
    [Theory]
    [InlineData("1.1", 0)]
    [InlineData("1.3", 1)]
    [InlineData("1.3 1.1 1.3 1.1 1.3", 1)]
    [InlineData("1.3 0.5 1.3", 2)]
    [InlineData("1.1 1.3 0.9 1.1", 1)]
    public void A_flight_is_reported_when_the_body_speeds_past_1_2_and_again_only_after_it_slowed_below_1(string speeds, int flights)
    {
        var (_, body, added) = Thrown();
        foreach (var speed in speeds.Split(' '))
        {
            body.velocity = new Vector3(float.Parse(speed, System.Globalization.CultureInfo.InvariantCulture), 0, 0);
            Runtime.Frame();
        }
        Assert.Equal(flights, added.Count);
        Assert.All(added, a => Assert.Equal((body, 0.3f), a));
    }

    [Fact]
    public void The_first_flight_gives_the_body_impact_damage_of_its_strength_once()
    {
        var (flying, body, _) = Thrown();
        flying.strength = 35f;
        Assert.Null(body.GetComponent<ApplyDamage>());
        body.velocity = new Vector3(3, 0, 0);
        Runtime.Frame();
        var damage = Assert.Single(body.GetComponents<ApplyDamage>());
        Assert.Equal(35f, damage.impactStrength);
        Assert.Same(damage, flying.applyDamage);
        // Stopping and speeding up again makes a second flight, which must not add a second damage
        // component.
        body.velocity = Vector3.Zero;
        Runtime.Frame();
        body.velocity = new Vector3(3, 0, 0);
        Runtime.Frame();
        Assert.Single(body.GetComponents<ApplyDamage>());
    }

    [Fact]
    public void Switching_it_off_stops_the_tracking_of_its_body()
    {
        var system = ReactionRig.System();
        var (flying, body, _) = Thrown();
        body.velocity = new Vector3(3, 0, 0);
        Runtime.Frame();
        Assert.True(system.projectiles.ContainsKey(body));
        flying.enabled = false;
        // No frame has run since the switch, so the body is dropped at once and not at the next
        // update.
        Assert.False(system.projectiles.ContainsKey(body));
    }

    [Fact]
    public void Without_a_body_it_says_so_once_and_the_frames_go_on()
    {
        var log = CaptureLog();
        var flying = new GameObject("Loose").AddComponent<FlyingRB>();
        // Several frames without a body must leave one message, not one for each frame.
        for (int i = 0; i < 5; i++) Runtime.Frame();
        Assert.Single(log, e => e.Message.Contains("FlyingRB on Loose has no rigid body"));
        // A body given later (a building part that came loose) is followed from then on.
        var body = flying.gameObject.AddComponent<Rigidbody>();
        body.useGravity = false;
        flying.rb = body;
        var system = ReactionRig.System();
        body.velocity = new Vector3(0, 0, 2);
        Runtime.Frame();
        Assert.True(system.projectiles.ContainsKey(body));
    }
}
