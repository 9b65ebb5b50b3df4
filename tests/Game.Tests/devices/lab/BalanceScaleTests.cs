/*
 * Tests a two-pan balance scale: which parts its pans accept, how far the beam tilts, and which
 * effects are lit. Scale builds a placed scale with a trigger handler on each pan, and Crate makes
 * weighted parts far from it, so that tests hand colliders to the handlers themselves. A handler
 * adds an accepted part to its own processed list and to the scale's list for that side, and the
 * scale then turns the beam over several frames. Tests therefore run about 40 frames before they
 * read an angle or an effect.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Devices.Lab;

public class BalanceScaleTests : GameFixture
{
    sealed class Rig
    {
        public Libre scale = null!;
        public LibreColliderHandler left = null!, right = null!;
        public BuildingPart part = null!;
        /// <summary>
        /// Looks among the direct children of the scale, so the names given to Fx below must match
        /// those the tests ask for.
        /// </summary>
        public GameObject Effect(string name) => scale.transform.Find(name)!.gameObject;
    }

    static Rig Scale(Vector3 at)
    {
        var go = new GameObject("Scale");
        // Inactive while it is assembled, so that the scale and its handlers wake with their
        // references set and the part already placed.
        go.SetActive(false);
        go.transform.position = at;
        var part = go.AddComponent<BuildingPart>();
        part.m_State = BuildingPart.StateType.PLACED;
        var bar = new GameObject("WeightBar").transform;
        bar.SetParent(go.transform, false);
        var scale = go.AddComponent<Libre>();
        scale.weightBar = bar;
        var rig = new Rig { scale = scale, part = part };
        // The left pan sits at x = −1 and the right at x = +1, so a positive turn about Z lowers
        // the left one.
        foreach (var side in new[] { LibreSection.Left, LibreSection.Right })
        {
            var pan = new GameObject(side + "Balance").transform;
            pan.SetParent(bar, false);
            pan.localPosition = new Vector3(side == LibreSection.Left ? -1f : 1f, 0f, 0f);
            var trigger = new GameObject(side + "Pan");
            trigger.transform.SetParent(pan, false);
            trigger.AddComponent<BoxCollider>().isTrigger = true;
            var handler = trigger.AddComponent<LibreColliderHandler>();
            handler.currentPart = part;
            handler.libreSection = side;
            handler.attractionCenter = trigger.transform;
            if (side == LibreSection.Left) { scale.leftBalance = pan; rig.left = handler; }
            else { scale.rightBalance = pan; rig.right = handler; }
        }
        // Set after the loop, since both handlers have to exist first.
        scale.libreColliderHandlers = [rig.left, rig.right];
        scale.balanceArrow = new GameObject("BalanceArrow").transform;
        scale.balanceArrow.SetParent(go.transform, false);
        GameObject Fx(string name)
        {
            var fx = new GameObject(name);
            fx.transform.SetParent(go.transform, false);
            // Effects start switched off, so one that is found active was lit by the scale.
            fx.SetActive(false);
            return fx;
        }
        scale.balancingVFX1 = Fx("BalancingVFX1");
        scale.balancingVFX2 = Fx("BalancingVFX2");
        scale.leftLightVFX = Fx("LeftLightVFX");
        scale.rightLightVFX = Fx("RightLightVFX");
        scale.leftHeavyVFX = Fx("LeftHeavyVFX");
        scale.rightHeavyVFX = Fx("RightHeavyVFX");
        // With these two values one unit of weight difference turns the beam five degrees, up to
        // 20 either way.
        scale.maxAngle = 20f;
        scale.coefficient = 0.2f;
        go.SetActive(true);
        Runtime.Frames(1);
        return rig;
    }

    /// <summary>A loose part of that fake weight with its collider on a child, away from everything.</summary>
    static (BuildingPart part, Collider shape) Crate(int weight, bool kinematic = false)
    {
        // At height 30 the crate touches no pan, and without gravity it stays there. The collider
        // sits on a child, so a handler has to look up the hierarchy to find the part.
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 30f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = kinematic;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_FakeWeight = weight;
        var child = new GameObject("Shape");
        child.transform.SetParent(go.transform, false);
        return (part, child.AddComponent<BoxCollider>());
    }

    /// <summary>
    /// The tests compare signed angles such as −10, whereas an Euler reading may give the same turn
    /// as 350, hence the normalizing.
    /// </summary>
    static float Z(Transform t) => Ram.Normalize(t.localEulerAngles.Z);

    /// <summary>
    /// The tilt follows the difference between the pans, not the total: 2 + 1 against 1 leaves 2,
    /// hence 10 degrees. A difference of 10 would make 50 degrees and one of 6 would make 30, so
    /// both stop at the limit of 20. Left-heavy is positive.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, new int[0], 10f)]
    [InlineData(new int[0], new[] { 2 }, -10f)]
    [InlineData(new[] { 2, 1 }, new[] { 1 }, 10f)]
    [InlineData(new[] { 10 }, new int[0], 20f)]
    [InlineData(new int[0], new[] { 3, 3 }, -20f)]
    public void The_beam_tilts_toward_the_heavier_pan_the_pans_stay_level_and_the_arrow_shows_it(int[] left, int[] right, float angle)
    {
        var rig = Scale(Vector3.Zero);
        foreach (var w in left) rig.left.OnTriggerEnter(Crate(w).shape);
        foreach (var w in right) rig.right.OnTriggerEnter(Crate(w).shape);
        Runtime.Frames(40);

        Assert.Equal(angle, Z(rig.scale.weightBar!), 2);
        // A pan hangs from the beam, so it stays level only when its local angle cancels the
        // beam's.
        Assert.Equal(-angle, Z(rig.scale.leftBalance!), 2);
        Assert.Equal(-angle, Z(rig.scale.rightBalance!), 2);
        // The arrow spreads the 20-degree range over a quarter turn: a beam at 10 degrees puts it
        // at 45.
        Assert.Equal(angle / 20f * 90f, Z(rig.scale.balanceArrow!), 1);
        bool leftHeavy = angle > 0f;
        Assert.Equal((leftHeavy, !leftHeavy, !leftHeavy, leftHeavy, false),
            (rig.Effect("LeftHeavyVFX").activeSelf, rig.Effect("LeftLightVFX").activeSelf, rig.Effect("RightHeavyVFX").activeSelf,
             rig.Effect("RightLightVFX").activeSelf, rig.Effect("BalancingVFX1").activeSelf));
    }

    [Fact]
    public void Equal_weights_show_the_balance_only_once_the_beam_has_turned()
    {
        var rig = Scale(Vector3.Zero);
        // A recount with empty pans leaves the beam where it is, so no turn ends and the balance
        // effects stay dark.
        rig.scale.UpdateWeight();
        Runtime.Frames(40);
        Assert.False(rig.Effect("BalancingVFX1").activeSelf);

        // The first crate tilts the beam to 10 degrees, so that the second one makes it turn back
        // to level and finish there.
        rig.left.OnTriggerEnter(Crate(2).shape);
        Runtime.Frames(40);
        rig.right.OnTriggerEnter(Crate(2).shape);
        Runtime.Frames(40);
        Assert.Equal(0f, Z(rig.scale.weightBar!), 2);
        Assert.True(rig.Effect("BalancingVFX1").activeSelf && rig.Effect("BalancingVFX2").activeSelf);
        Assert.DoesNotContain(new[] { "LeftHeavyVFX", "RightHeavyVFX", "LeftLightVFX", "RightLightVFX" }, n => rig.Effect(n).activeSelf);
    }

    [Fact]
    public void A_part_held_by_telekinesis_weighs_nothing_until_it_is_let_go()
    {
        var rig = Scale(Vector3.Zero);
        var (part, shape) = Crate(2);
        part.isBeingTelekinesised = true;
        rig.left.OnTriggerEnter(shape);
        Runtime.Frames(40);
        Assert.Equal(0f, Z(rig.scale.weightBar!), 2);
        // The held part is on the pan's list all along; just its weight is left out of the count.
        Assert.Contains(part, rig.scale.leftBuildingParts);

        // Cleared before the event goes out, so that a recount it sets off already sees the part
        // as free.
        part.isBeingTelekinesised = false;
        EventBus.Dispatch(new OnTelekinesisEndEvent());
        Runtime.Frames(40);
        Assert.Equal(10f, Z(rig.scale.weightBar!), 2);
    }

    [Fact]
    public void Two_scales_count_only_their_own_pans()
    {
        // The telekinesis and building events reach scales through shared channels, so a pan has
        // to report to its own scale alone. The second stands ten metres off to keep their
        // triggers apart.
        var a = Scale(Vector3.Zero);
        var b = Scale(new Vector3(10f, 0f, 0f));
        b.left.OnTriggerEnter(Crate(2).shape);
        Runtime.Frames(40);
        Assert.Empty(a.scale.leftBuildingParts);
        Assert.Equal(0f, Z(a.scale.weightBar!), 2);
        Assert.Equal(10f, Z(b.scale.weightBar!), 2);
    }

    [Fact]
    public void A_pan_takes_loose_parts_once_holds_them_and_lets_them_go_but_not_kinematic_ones_slots_or_seats()
    {
        var rig = Scale(Vector3.Zero);
        var (part, shape) = Crate(2);
        rig.left.OnTriggerEnter(shape);
        // A repeated entry of the same part must not count its weight twice.
        rig.left.OnTriggerEnter(shape);
        Assert.Single(rig.scale.leftBuildingParts);
        Assert.Same(rig.left.transform, part.transform.parent);

        var (still, stillShape) = Crate(2, kinematic: true);
        rig.left.OnTriggerEnter(stillShape);
        // The marker goes on the collider's own object, not on the part's root. A function wraps
        // each AddComponent call because a type argument cannot vary in a loop.
        foreach (Func<GameObject, Component> mark in new Func<GameObject, Component>[] { g => g.AddComponent<MountSlot>(), g => g.AddComponent<SitdownInterface>() })
        {
            var (_, marked) = Crate(2);
            mark(marked.gameObject);
            rig.left.OnTriggerEnter(marked);
        }
        // Of the four crates offered, the first alone was taken; the kinematic one and the two
        // marked ones were turned away.
        Assert.Single(rig.left.processedParts);

        rig.left.OnTriggerExit(shape);
        Assert.Empty(rig.scale.leftBuildingParts);
        // Leaving undoes the parenting made on entry, so the crate no longer moves with the pan.
        Assert.Null(part.transform.parent);
        Assert.DoesNotContain(still, rig.scale.leftBuildingParts);
    }

    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW)]
    [InlineData(BuildingPart.StateType.EDIT)]
    [InlineData(BuildingPart.StateType.NONE)]
    public void The_pans_of_a_scale_that_is_not_placed_neither_take_nor_draw_parts(BuildingPart.StateType state)
    {
        var rig = Scale(Vector3.Zero);
        // Written straight to the field after the scale has woken as placed, so the handler has to
        // read the part's state at the time of the call.
        rig.part.m_State = state;
        var (part, shape) = Crate(2);
        var body = part.GetComponent<Rigidbody>()!;
        // Half a metre is within reach, as the first case of the next theory shows, so a body that
        // stays at rest proves that the state stops the pull.
        body.position = rig.left.transform.position + new Vector3(0.5f, 0f, 0f);
        Runtime.Frames(1);

        rig.left.OnTriggerEnter(shape);
        for (int i = 0; i < 3; i++)
        {
            rig.left.OnTriggerStay(shape);
            Runtime.Frames(1);
        }

        Assert.Empty(rig.left.processedParts);
        Assert.Null(part.transform.parent);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// The reach ends somewhere between 0.5 and 1.5. The state in the third case is that of the
    /// crate, not of the scale.
    /// </summary>
    [Theory]
    [InlineData(0.5f, BuildingPart.StateType.PLACED, true)]
    [InlineData(1.5f, BuildingPart.StateType.PLACED, false)]
    [InlineData(0.5f, BuildingPart.StateType.PREVIEW, false)]
    public void A_pan_draws_a_part_to_its_centre_only_within_reach_and_not_a_preview(float distance, BuildingPart.StateType state, bool drawn)
    {
        var rig = Scale(Vector3.Zero);
        var (part, shape) = Crate(2);
        part.m_State = state;
        var body = part.GetComponent<Rigidbody>()!;
        body.position = rig.left.transform.position + new Vector3(distance, 0f, 0f);
        Runtime.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            rig.left.OnTriggerStay(shape);
            Runtime.Frames(1);
        }
        // The crate starts on the +X side of the pan, so a pull to the centre shows as a negative
        // X velocity.
        Assert.Equal(drawn, body.velocity.X < -0.01f);
    }

    [Fact]
    public void A_part_destroyed_or_edited_leaves_its_pan_and_the_scales_own_part_empties_both()
    {
        // Created ahead of the scale, so that it is already there when the handlers wake and can
        // listen to its events.
        var manager = new GameObject("Manager").AddComponent<BuildingManager>();
        Runtime.Frames(1);
        var rig = Scale(Vector3.Zero);
        var (one, oneShape) = Crate(2);
        var (two, twoShape) = Crate(1);
        rig.left.OnTriggerEnter(oneShape);
        rig.right.OnTriggerEnter(twoShape);
        Runtime.Frames(40);

        manager.OnBuildingPartStartEditing.Invoke(two);
        Assert.Empty(rig.scale.rightBuildingParts);
        Assert.Empty(rig.right.processedParts);
        Runtime.Frames(40);
        // Before the edit the pans held 2 against 1, a tilt of 5 degrees. With the right pan empty
        // it becomes 10, which proves that the removal led to a recount.
        Assert.Equal(10f, Z(rig.scale.weightBar!), 2);

        manager.OnPrepareDestroyingBuildingPartEvent.Invoke(rig.part);
        Assert.Empty(rig.scale.leftBuildingParts);
        Assert.Empty(rig.left.processedParts);
        // Freed from the pan, the crate is no longer a child that would be destroyed along with
        // the scale.
        Assert.Null(one.transform.parent);
    }

    [Fact]
    public void Outside_placed_every_effect_is_off_and_a_finished_turn_lights_none()
    {
        var rig = Scale(Vector3.Zero);
        rig.left.OnTriggerEnter(Crate(2).shape);
        Runtime.Frames(40);
        Assert.True(rig.Effect("LeftHeavyVFX").activeSelf);
        // The field is written before the event is raised by hand, so that a listener reading
        // either the field or the argument finds EDIT.
        rig.part.m_State = BuildingPart.StateType.EDIT;
        rig.part.OnChangedStateEvent.Invoke(BuildingPart.StateType.EDIT);
        var all = new[] { "BalancingVFX1", "BalancingVFX2", "LeftLightVFX", "RightLightVFX", "LeftHeavyVFX", "RightHeavyVFX" };
        Assert.DoesNotContain(all, n => rig.Effect(n).activeSelf);
        rig.right.OnTriggerEnter(Crate(2).shape);
        Runtime.Frames(40);
        Assert.False(rig.Effect("BalancingVFX1").activeSelf);
    }
}
