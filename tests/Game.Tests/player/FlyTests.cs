/*
 * Tests flight as a timed hold of the jump button: a charge of half a second, a take-off without
 * gravity, and a landing that depends on a cooldown and on the height. Every test starts with
 * OnFloor, which has the inherited fixture fill Player, Body and Fly, then works the button with
 * Press and Release and moves time on with RunSeconds. Tests that need a certain height place the
 * player directly and zero its velocity, so the climb of the take-off cannot spoil the result.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.UI;

namespace Game.Tests.Player;

public class FlyTests : JumpRigFixture
{
    void OnFloor()
    {
        Floor(Vector3.Zero, new Vector3(20f, 1f, 20f));
        BuildPlayer(Vector3.Zero);
        // A few frames let the new objects start and the body meet the floor before the button is
        // used.
        Runtime.Frames(3);
    }

    [Fact]
    public void Holding_jump_for_half_a_second_takes_off_with_gravity_off()
    {
        OnFloor();
        Press();
        // At 60 frames a second this is 27 frames; the next wait makes it 33, so the checks stand
        // on either side of frame 30.
        RunSeconds(0.45);
        Assert.False(Fly.flyMode);
        RunSeconds(0.1);
        Assert.True(Fly.flyMode);
        Assert.False(Body.useGravity);
        Assert.True(Body.velocity.Y > 5f);
        Assert.InRange(Fly.landingTimer, 0.85f, Fly.landingCooldown);
    }

    [Fact]
    public void Releasing_before_half_a_second_changes_nothing_and_empties_the_bars()
    {
        OnFloor();
        var button = new GameObject("Jump");
        var bar = button.AddComponent<Image>();
        var activator = button.AddComponent<FlyAbilityActivator>();
        activator.bars.Add(bar);
        Runtime.Frames(1);
        Press();
        RunSeconds(0.3);
        Assert.InRange(bar.fillAmount, 0.4f, 0.7f);
        // 18 frames and 11 more make 29, just short of the charge.
        RunSeconds(0.19);
        Release();
        RunSeconds(1);
        Assert.False(Fly.flyMode);
        Assert.Equal(0f, bar.fillAmount);
        Assert.True(Body.useGravity);
    }

    [Fact]
    public void In_flight_it_lands_by_itself_near_the_ground_once_the_cooldown_is_over()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Assert.True(Fly.flyMode);
        // Hover just above the floor: too early to land.
        Player.transform.position = new Vector3(0f, 0.3f, 0f);
        Body.velocity = Vector3.Zero;
        RunSeconds(0.5);
        Assert.True(Fly.flyMode);
        RunSeconds(0.6);
        Assert.False(Fly.flyMode);
        Assert.True(Body.useGravity);
    }

    [Fact]
    public void Far_above_the_ground_the_flight_goes_on()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Player.transform.position = new Vector3(0f, 4f, 0f);
        Body.velocity = Vector3.Zero;
        RunSeconds(2);
        Assert.True(Fly.flyMode);
    }

    [Fact]
    public void Switched_off_it_lands_at_once_and_presses_do_not_charge()
    {
        OnFloor();
        Press();
        RunSeconds(0.55);
        Release();
        Assert.True(Fly.flyMode);
        Fly.SetActiveState(false);
        // No frame runs in between, so SetActiveState itself has to end the flight.
        Assert.False(Fly.flyMode);
        Assert.True(Body.useGravity);

        RunSeconds(2);
        Press();
        RunSeconds(1);
        Assert.False(Fly.buttonPressed);
        Assert.False(Fly.flyMode);
    }

    [Fact]
    public void The_wings_controller_keeps_flying_off_while_the_wings_are_not_owned()
    {
        OnFloor();
        var wings = new GameObject("WingsController").AddComponent<WingsController>();
        Runtime.Frames(1);
        Assert.True(Fly.disabled);
        Press();
        RunSeconds(1.2);
        Assert.False(Fly.flyMode);
        Assert.Same(Fly, wings.flyAbility);
    }
}
