/*
 * Checks the mark that ties a building part to an experiment, the condition for the tutorial spot,
 * the zone's floor marking and its slot lookup. While ExperimentPart is on a part, the part
 * refuses destroying and editing and its rigidbody is kinematic; removing the mark undoes both.
 * Marked parts are kept in a static list on ExperimentPart. The tests for the mark build parts
 * with Part and run frames after adding or destroying it, so that the change has taken effect
 * before it is read.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Progression.Experiments;

public class ExperimentPartTests : GameFixture
{
    static BuildingPart Part(string name, out Rigidbody body)
    {
        var go = new GameObject(name);
        var part = go.AddComponent<BuildingPart>();
        var child = new GameObject("Body");
        child.transform.SetParent(go.transform, false);
        child.AddComponent<BoxCollider>();
        body = go.AddComponent<Rigidbody>();
        // Starts out non-kinematic, so that a kinematic body later on can only be the work of the
        // mark.
        body.isKinematic = false;
        return part;
    }

    [Fact]
    public void A_marked_part_refuses_destroy_and_edit_keeps_its_body_off_and_gets_both_back_when_the_mark_goes()
    {
        var part = Part("Crate", out var body);
        Runtime.Frames(1);
        var mark = part.gameObject.AddComponent<ExperimentPart>();
        Runtime.Frames(1);
        Assert.False(part.CheckDestroyCondition());
        Assert.False(part.CheckEditingCondition());
        Assert.True(body.isKinematic);
        Assert.Contains(part, ExperimentPart.Parts);

        // Destroys the component and not its object, so the part lives on and can be asked again
        // after the frame.
        EngineObject.Destroy(mark);
        Runtime.Frames(1);
        Assert.True(part.CheckDestroyCondition());
        Assert.True(part.CheckEditingCondition());
        Assert.False(body.isKinematic);
        Assert.DoesNotContain(part, ExperimentPart.Parts);
    }

    [Fact]
    public void The_list_follows_enabling_and_an_object_without_a_building_part_is_only_marked()
    {
        var part = Part("Crate", out _);
        var mark = part.gameObject.AddComponent<ExperimentPart>();
        var loose = new GameObject("Loose").AddComponent<ExperimentPart>();
        Runtime.Frames(1);
        // Loose has no building part, so it adds no entry, not even a null one.
        Assert.Equal(new[] { part }, ExperimentPart.Parts);
        // No frame runs between the switch and the check: the list has to change as soon as the
        // mark is disabled or enabled.
        mark.enabled = false;
        Assert.Empty(ExperimentPart.Parts);
        mark.enabled = true;
        Assert.Equal(new[] { part }, ExperimentPart.Parts);
        Assert.NotNull(loose);
    }

    [Fact]
    public void A_complex_part_s_pieces_all_carry_the_mark_and_sleep_and_wake_together()
    {
        var root = new GameObject("Assembly");
        var wrapper = root.AddComponent<BuildingPart>();
        root.AddComponent<ComplexBuildingPart>();
        var pieces = new List<(BuildingPart part, Rigidbody body)>();
        for (int i = 0; i < 2; i++)
        {
            var piece = Part("Piece" + i, out var body);
            piece.transform.SetParent(root.transform, false);
            pieces.Add((piece, body));
        }
        Runtime.Frames(1);
        var mark = root.AddComponent<ExperimentPart>();
        Runtime.Frames(1);
        foreach (var (piece, body) in pieces)
        {
            // The one mark on the root stands among the conditions of each piece, which is why
            // destroying that single component below frees them all.
            Assert.Contains(mark, piece.Conditions);
            Assert.False(piece.CheckDestroyCondition());
            Assert.True(body.isKinematic);
        }
        EngineObject.Destroy(mark);
        Runtime.Frames(1);
        foreach (var (piece, body) in pieces)
        {
            Assert.True(piece.CheckDestroyCondition());
            Assert.False(body.isKinematic);
        }
        // The root's own building part has to be released too, not just its pieces.
        Assert.True(wrapper.CheckDestroyCondition());
    }

    [Fact]
    public void Physics_started_after_the_mark_is_switched_off_again()
    {
        var part = Part("Ball", out var body);
        // Kept off while the physics components and the mark are added, so that they come alive
        // together when the object is switched on below.
        part.gameObject.SetActive(false);
        var physics = part.gameObject.AddComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition>();
        // A part that falls for good, as the loose props are: its building part stays.
        physics.m_FallingTime = -1f;
        var apply = part.gameObject.AddComponent<ApplyPhysics>();
        apply.buildingPart = physics;
        part.gameObject.AddComponent<ExperimentPart>();
        part.gameObject.SetActive(true);
        Runtime.Frames(2);
        Assert.True(body.isKinematic);
    }

    /// <summary>
    /// The limit itself is excluded. The offset runs along x from 1, and 1.25 is exact as a float,
    /// so the second case really measures 0.25 and is not decided by rounding.
    /// </summary>
    [Theory]
    [InlineData(0.249f, true)]
    [InlineData(0.25f, false)]
    public void The_tutorial_spot_takes_a_part_only_closer_than_a_quarter_metre(float distance, bool placeable)
    {
        var go = new GameObject("Preview");
        go.AddComponent<BuildingPart>();
        var condition = go.AddComponent<ExperimentPartCondition>();
        condition.point = new Vector3(1f, 0f, 2f);
        go.transform.position = condition.point + new Vector3(distance, 0f, 0f);
        Assert.Equal(placeable, condition.CheckPlacingCondition(out var reason));
        // The reason is filled in for both cases, so a caller has to go by the returned value and
        // not by whether there is a reason.
        Assert.Equal("ui/warning_build_error_7", reason);
    }

    [Fact]
    public void The_tutorial_spot_measures_to_where_its_socket_would_put_the_part()
    {
        var go = new GameObject("Preview");
        var part = go.AddComponent<BuildingPart>();
        var condition = go.AddComponent<ExperimentPartCondition>();
        var socketObject = new GameObject("Socket");
        socketObject.transform.position = new Vector3(5f, 0f, 0f);
        var socket = socketObject.AddComponent<Trellmark.Features.Runtime.Buildings.Socket.BuildingSocket>();
        // The same type is given to the snapping point below, so that the socket has a match for
        // this part when asked for its position.
        part.m_GeneralSettings.m_Type = "Crate";
        socket.m_SnappingPoints.Add(new Trellmark.Features.Runtime.Buildings.Socket.SnappingPointSettings
        {
            m_MatchBy = Trellmark.Features.Runtime.Buildings.Socket.SnappingPointSettings.MatchType.BUILDING_PART_TYPE,
            m_Type = "Crate",
            m_Position = new Vector3(0f, 1f, 0f),
        });
        condition.socket = socket;
        // The point is set to the origin, far from the socket at x = 5, so the two possible
        // targets cannot be confused.
        condition.point = Vector3.Zero;
        // The target is asked of the socket itself; 0.1 beside it is within the quarter metre.
        go.transform.position = socket.GetPositionInSocket(part) + new Vector3(0.1f, 0f, 0f);
        Assert.True(condition.CheckPlacingCondition(out _));
        // Now the part lies exactly on the point and is still refused, so with a socket set the
        // point does not count.
        go.transform.position = Vector3.Zero;
        Assert.False(condition.CheckPlacingCondition(out _));
    }

    [Fact]
    public void The_marking_records_its_first_size_redraws_when_forced_or_changed_and_ignores_a_tiny_change()
    {
        var plane = new GameObject("Plane").AddComponent<ExperimentZonePlane>();
        for (int i = 0; i < 4; i++) plane.cones.Add(new GameObject("Cone" + i).transform);
        plane.size = new Vector2(2f, 1f);
        // The first call only takes note of the size, so it does not count as a redraw.
        plane.UpdateSize(false);
        Assert.Equal(0, plane.Redraws);
        // A change of 0.005 is too small to redraw by itself, but the forced call below redraws at
        // this same size.
        plane.size = new Vector2(2.005f, 1f);
        plane.UpdateSize(false);
        Assert.Equal(0, plane.Redraws);
        plane.UpdateSize(true);
        Assert.Equal(1, plane.Redraws);
        plane.size = new Vector2(3f, 2f);
        plane.UpdateSize(false);
        Assert.Equal(2, plane.Redraws);
        // The cones stand at the corners, half the size from the centre: 3 / 2 = 1.5 and 2 / 2 =
        // 1. Cone 0 takes the negative corner and cone 2 the one opposite.
        Assert.Equal(new Vector3(1.5f, 1f, 0f), plane.cones[2].localPosition);
        Assert.Equal(new Vector3(-1.5f, -1f, 0f), plane.cones[0].localPosition);
    }

    /// <summary>
    /// The address holds the step's index in x, the slot's index within that step in y and the
    /// saver id in z. The result is the object that carries the slot's renderer.
    /// </summary>
    [Fact]
    public void FindSlot_gives_the_carrier_s_slot_marker_by_saver_id_and_none_without_a_carrier()
    {
        var zone = new GameObject("Zone").AddComponent<ExperimentZone>();
        // An empty step fills index 0, so the slot under test is found only if x is really used as
        // the step index.
        zone.steps.Add(new ExperimentStep());
        var step = new ExperimentStep();
        step.slots.Add(new ExperimentStep.SlotSettings());
        zone.steps.Add(step);
        // The slot exists but has no experimentPart yet, so there is no carrier to search.
        Assert.Null(zone.FindSlot(new Vector3Int(1, 0, 0)));

        var board = Part("Board", out _);
        step.slots[0].experimentPart = board.gameObject.AddComponent<ExperimentPart>();
        GameObject? marker3 = null;
        // With ids 0 and 3 on just two children, a search by position among the children could not
        // find 3; it has to compare the saver ids.
        foreach (var id in new[] { 0, 3 })
        {
            var slotGo = new GameObject("Slot" + id);
            slotGo.transform.SetParent(board.transform, false);
            var slot = slotGo.AddComponent<MountSlot>();
            var rendGo = new GameObject("Marker");
            rendGo.transform.SetParent(slotGo.transform, false);
            slot.rend = rendGo.AddComponent<SlotRenderer>();
            var saver = slotGo.AddComponent<MountSlotSaver>();
            saver.id = id;
            saver.slot = slot;
            if (id == 3) marker3 = rendGo;
        }
        Assert.Same(marker3, zone.FindSlot(new Vector3Int(1, 0, 3)));
        // No saver has id 7, and in the next line the step has no second slot; both give null
        // instead of throwing.
        Assert.Null(zone.FindSlot(new Vector3Int(1, 0, 7)));
        Assert.Null(zone.FindSlot(new Vector3Int(1, 1, 0)));
    }
}
