/*
 * Checks the building manager as the centre that places, registers, finds and destroys parts,
 * groups and areas. Placing a part runs through several of these at once: the manager makes an
 * instance, registers it, picks a group and an area for it and announces it, and listeners in the
 * tests record the order. Other tests cover the rules for choosing among groups and areas, which
 * depend on the order of registration. The last ones cover work done over time or on waking:
 * hiding far areas, batching far groups and taking the building types from a resource.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Group;

namespace Game.Tests.Building.Package;

public class BuildingManagerTests : GameFixture
{
    [Fact]
    public void Placing_registers_first_then_places_and_announces_the_instance()
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        var heard = new List<string>();
        manager.OnRegisterBuildingPartEvent.AddListener(p => heard.Add("register " + p.name));
        // The text is built inside the listener, so it records the part as it stands at that
        // moment: its template, weight flag and parent must be set before the announcement, not
        // after it.
        manager.OnPlacingBuildingPartEvent.AddListener(p => heard.Add($"placing {p.name} {p.m_GeneralSettings.template?.name} {p.IsZeroWeight} {p.transform.parent?.name}"));

        var placed = manager.PlaceBuildingPart(template, new Vector3(1, 0, 2), new Vector3(0, 90, 0), new Vector3(2, 2, 2), true, null, true)!;

        Assert.Equal(new[] { "register crate(Clone)", "placing crate(Clone) crate True OriginalParent" }, heard);
        Assert.Equal(new Vector3(2, 2, 2), placed.transform.localScale);
        Assert.Equal(new Vector3(1, 0, 2), placed.transform.position);
        Assert.Contains(placed, manager.RegisteredBuildingParts);
        // Without a template nothing is placed and the caller gets null, so the result has to be
        // checked before use.
        Assert.Null(manager.PlaceBuildingPart(null, Vector3.Zero, Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void Without_a_new_group_the_part_joins_none_and_a_new_group_is_named_after_its_number()
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        var loose = manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One, false)!;
        Assert.Null(loose.AttachedBuildingGroup);
        Assert.Null(loose.transform.parent);

        // The loose part made no group, so none is in reach here and the manager has to create
        // one.
        var grouped = manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One, true)!;
        var group = grouped.AttachedBuildingGroup!;
        Assert.Equal("Building Group (" + group.Identifier + ")", group.name);
        Assert.Same(group.m_OriginalTransform, grouped.transform.parent);
    }

    [Fact]
    public void The_first_active_group_within_16_units_takes_the_part_not_the_nearest()
    {
        var manager = PartKit.Manager();
        // These groups are empty, so their centre is their own position. No frame may run in this
        // test, because an empty group destroys itself in the next one.
        var far = manager.CreateBuildingGroup();
        far.transform.position = new Vector3(15, 0, 0);
        var near = manager.CreateBuildingGroup();
        near.transform.position = new Vector3(1, 0, 0);
        var outside = manager.CreateBuildingGroup();
        outside.transform.position = new Vector3(40, 0, 0);
        var part = PartKit.Live("part", Vector3.Zero);

        // Both groups are in reach, at 15 and 1 units. The one registered first wins, even though
        // it is the farther.
        Assert.Same(far, manager.GetClosestBuildingGroup(part));
        // From here the group at 40 is 10 units away and the other two are more than 25, so being
        // registered last does not matter.
        part.transform.position = new Vector3(40, 0, 10);
        Assert.Same(outside, manager.GetClosestBuildingGroup(part));
        part.transform.position = new Vector3(100, 0, 0);
        Assert.Null(manager.GetClosestBuildingGroup(part));
    }

    /// <summary>
    /// The area registers when the component is added, before its shape, radius and priority are
    /// set. That works because the manager reads these fields at each lookup. Bounds given here are
    /// centred on the area's own origin.
    /// </summary>
    static BuildingArea Area(Vector3 position, BuildingArea.ShapeType shape, float radius = 5f, int priority = 1, Vector3? scale = null, Vector3? boundsSize = null)
    {
        var go = new GameObject("Area");
        go.transform.position = position;
        go.transform.localScale = scale ?? Vector3.One;
        var area = go.AddComponent<BuildingArea>();
        area.m_Shape = shape;
        area.m_Radius = radius;
        area.m_Priority = priority;
        if (boundsSize is { } s) area.m_Bounds = new Bounds(Vector3.Zero, s);
        return area;
    }

    // A unit part with its pivot at the bottom: its box spans x - 0.5 .. x + 0.5.
    [Theory]
    [InlineData(BuildingArea.ShapeType.SPHERE, 1f, 5.4f, true)]      // radius 5 reaches 5, the part starts at 4.9
    [InlineData(BuildingArea.ShapeType.SPHERE, 1f, 5.5f, true)]      // touching counts
    [InlineData(BuildingArea.ShapeType.SPHERE, 1f, 5.6f, false)]
    [InlineData(BuildingArea.ShapeType.SPHERE, 2f, 10.5f, true)]     // scaled by 2 on one axis: 10 units every way
    [InlineData(BuildingArea.ShapeType.BOUNDS, 1f, 1.4f, true)]      // a box 2 wide reaches 1
    [InlineData(BuildingArea.ShapeType.BOUNDS, 1f, 1.6f, false)]
    [InlineData(BuildingArea.ShapeType.BOUNDS, 2f, 2.4f, true)]      // world scale widens the box
    public void An_area_qualifies_when_its_box_meets_the_parts(BuildingArea.ShapeType shape, float scaleX, float partX, bool found)
    {
        var manager = PartKit.Manager();
        // The bounds are passed for the sphere rows too but have no effect there: a box 2 wide
        // could not reach a part at 5.4.
        var area = Area(Vector3.Zero, shape, scale: new Vector3(scaleX, 1, 1), boundsSize: new Vector3(2, 2, 2));
        var part = PartKit.Live("part", new Vector3(partX, 0, 0));
        Assert.Equal(found ? area : null, manager.GetClosestBuildingArea(part));
    }

    [Fact]
    public void The_highest_priority_wins_and_the_first_registered_on_a_tie()
    {
        var manager = PartKit.Manager();
        // Both areas sit at the same place with the same priority, so just the order of
        // registration can decide the first lookup.
        var first = Area(Vector3.Zero, BuildingArea.ShapeType.SPHERE);
        var second = Area(Vector3.Zero, BuildingArea.ShapeType.SPHERE);
        var part = PartKit.Live("part", Vector3.Zero);
        Assert.Same(first, manager.GetClosestBuildingArea(part));
        second.m_Priority = 2;
        Assert.Same(second, manager.GetClosestBuildingArea(part));
        // A hidden area leaves the registry, so its higher priority no longer counts.
        second.gameObject.SetActive(false);
        Assert.Same(first, manager.GetClosestBuildingArea(part));
    }

    [Fact]
    public void Placing_attaches_the_part_to_its_closest_area()
    {
        var manager = PartKit.Manager();
        var area = Area(Vector3.Zero, BuildingArea.ShapeType.SPHERE);
        var placed = manager.PlaceBuildingPart(PartKit.Template("crate", Vector3.One), Vector3.Zero, Vector3.Zero, Vector3.One)!;
        Assert.Same(area, placed.AttachedBuildingArea);
        Assert.Contains(placed, area.RegisteredBuildingParts);
        // At 30 units the part is far outside the radius of 5. It is still placed, just without an
        // area.
        var outside = manager.PlaceBuildingPart(PartKit.Template("crate", Vector3.One), new Vector3(30, 0, 0), Vector3.Zero, Vector3.One)!;
        Assert.Null(outside.AttachedBuildingArea);
    }

    /// <summary>
    /// Counts the OnClear calls on its own object, to show that destruction tells the part's
    /// components as well as the manager's listeners.
    /// </summary>
    sealed class Listener : Behaviour, IClearListener
    {
        public int cleared;
        public void OnClear() => cleared++;
    }

    [Fact]
    public void Destroying_announces_at_once_and_the_part_leaves_at_the_end_of_the_frame()
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        // Added to the template before placing, so the instance gets its own copy and its own
        // count.
        template.gameObject.AddComponent<Listener>();
        var part = manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var group = part.AttachedBuildingGroup!;
        var heard = new List<string>();
        // Both listeners note whether the manager still lists the part, which shows on which side
        // of the removal each event falls.
        manager.OnPrepareDestroyingBuildingPartEvent.AddListener(p => heard.Add("prepare " + manager.RegisteredBuildingParts.Contains(p)));
        manager.OnDestroyingBuildingPartEvent.AddListener(p => heard.Add("destroying " + manager.RegisteredBuildingParts.Contains(p) + " " + (p.AttachedBuildingGroup == null)));

        manager.DestroyBuildingPart(part);
        // The first half happens inside the call: the prepare event and OnClear, with the part
        // still registered. Code that goes through the parts in the same frame will still meet it.
        Assert.Equal(new[] { "prepare True" }, heard);
        Assert.Equal(1, part.GetComponent<Listener>()!.cleared);
        Assert.Contains(part, manager.RegisteredBuildingParts);

        Runtime.Frame();
        // By the time of the second event the part is out of the registry and detached from its
        // group, so a listener can no longer learn the group from it.
        Assert.Equal(new[] { "prepare True", "destroying False True" }, heard);
        Assert.Empty(group.RegisteredBuildingParts);
        // Null must be accepted quietly; the test would fail on an exception.
        manager.DestroyBuildingPart(null);
    }

    [Fact]
    public void Cancelling_an_edit_puts_the_part_back_placed_and_announces_it()
    {
        var manager = PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        part.ChangeState(BuildingPart.StateType.EDIT);
        BuildingPart? heard = null;
        manager.OnCancelEditingPartEvent.AddListener(p => heard = p);
        // The manager keeps no pose of its own here: the caller hands in the position, rotation
        // and scale to go back to, and gets the same part in return.
        Assert.Same(part, manager.CancelEdit(part, new Vector3(3, 0, 0), new Vector3(0, 90, 0), new Vector3(1, 2, 1)));
        Assert.Same(part, heard);
        Assert.Equal(BuildingPart.StateType.PLACED, part.m_State);
        Assert.Equal(new Vector3(3, 0, 0), part.transform.position);
        Assert.Equal(90f, part.transform.eulerAngles.Y, 3);
        Assert.Null(manager.CancelEdit(null, Vector3.Zero, Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void Lookups_take_the_first_exact_match_and_a_bad_index_warns()
    {
        var manager = PartKit.Manager();
        var holder = PartKit.InactiveHolder();
        var a = PartKit.Template("wall", Vector3.One, "Wall", holder);
        var b = PartKit.Template("wall_brick", Vector3.One, "Wall", holder);
        b.m_GeneralSettings.m_Name = "Brick wall";
        // The empty entry comes first on purpose. Searches by identifier, name and category have
        // to step over it, while the index counts it, which is why index 1 gives the first wall.
        manager.m_BuildingPartReferences.AddRange(new[] { null, a, b });

        Assert.Same(b, manager.GetBuildingPartByIdentifier("wall_brick"));
        // Identifiers are compared with their case, so a capital letter is enough to miss.
        Assert.Null(manager.GetBuildingPartByIdentifier("Wall_brick"));
        Assert.Same(b, manager.GetBuildingPartByName("Brick wall"));
        Assert.Same(a, manager.GetBuildingPartByCategory("Wall"));
        Assert.Same(a, manager.GetBuildingPartByIndex(1));

        var log = CaptureLog();
        // The list has entries 0 to 2, so 3 is the first index past its end. It gives null and a
        // warning, not an exception.
        Assert.Null(manager.GetBuildingPartByIndex(3));
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message == "<b>Trellmark</b> : Could not find the Building Part with index: 3");
    }

    [Fact]
    public void Registries_ignore_repeats_and_unregistering_an_unknown_part_still_announces()
    {
        var manager = PartKit.Manager();
        // The part registers itself when it is made, before the listeners are added, so the
        // repeated call below must leave the count at 0.
        var part = PartKit.Live("part", Vector3.Zero);
        int registered = 0, unregistered = 0;
        manager.OnRegisterBuildingPartEvent.AddListener(_ => registered++);
        manager.OnUnregisterBuildingPartEvent.AddListener(_ => unregistered++);
        manager.RegisterBuildingPart(part);
        Assert.Equal(0, registered);
        Assert.Single(manager.RegisteredBuildingParts);

        var stranger = new GameObject("stranger").AddComponent<BuildingPart>();
        manager.UnregisterBuildingPart(part);
        manager.UnregisterBuildingPart(part);
        // The second call finds nothing to remove but still raises the event, so a listener must
        // not treat the number of events as the number of parts removed.
        Assert.Equal(2, unregistered);
        Assert.Single(manager.RegisteredBuildingParts, stranger);

        // Once gone it registers again, still only once.
        manager.RegisterBuildingPart(part);
        manager.RegisterBuildingPart(part);
        Assert.Equal(new[] { stranger, part }, manager.RegisteredBuildingParts);
        Assert.Equal(2, registered); // the stranger's own, when it woke, and this one
    }

    [Fact]
    public void The_area_of_interest_pass_visits_every_area_even_after_one_hides_itself()
    {
        var manager = PartKit.Manager();
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        placer.m_RaycastSettings.m_Distance = 5f;
        // The two far areas are registered one after the other. Hiding the first takes it out of
        // the registry during the pass, and a loop stepping by index over the live list would then
        // skip the second.
        var far1 = Area(new Vector3(50, 0, 0), BuildingArea.ShapeType.SPHERE);
        var far2 = Area(new Vector3(60, 0, 0), BuildingArea.ShapeType.SPHERE);
        var near = Area(new Vector3(1, 0, 0), BuildingArea.ShapeType.SPHERE);

        manager.UpdateAreaOfInterest();

        Assert.False(far1.gameObject.activeSelf);
        Assert.False(far2.gameObject.activeSelf);
        Assert.True(near.gameObject.activeSelf);
        Assert.Equal(new[] { near }, manager.RegisteredBuildingAreas);
    }

    [Fact]
    public void The_area_of_interest_repeats_on_its_interval_from_wake()
    {
        var go = new GameObject("BuildingManager");
        // The setting has to be in place before the manager wakes, because the repeating pass is
        // started then.
        go.SetActive(false);
        var manager = go.AddComponent<BuildingManager>();
        manager.m_AreaOfInterestSettings.m_AreaOfInterest = true;
        go.SetActive(true);
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        placer.m_RaycastSettings.m_Distance = 5f;
        var far = Area(new Vector3(50, 0, 0), BuildingArea.ShapeType.SPHERE);
        // The two checks enclose the first pass: not yet after 20 frames, done by 35. A changed
        // interval has to stay between them or these numbers must change too.
        Runtime.Frames(20);
        Assert.True(far.gameObject.activeSelf);
        Runtime.Frames(15);
        Assert.False(far.gameObject.activeSelf);
    }

    [Fact]
    public void Groups_batch_beyond_twice_the_aim_distance_and_unbatch_within_it()
    {
        var manager = PartKit.Manager();
        var placer = new GameObject("Placer").AddComponent<BuildingPlacer>();
        placer.m_RaycastSettings.m_Distance = 5f;
        var part = manager.PlaceBuildingPart(PartKit.Template("crate", Vector3.One), Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var group = part.AttachedBuildingGroup!;
        // The aim distance is 5, so the limit is 10. Exactly 10 from the group's centre at the
        // origin still counts as within, and 10.5 is beyond.
        placer.transform.position = new Vector3(10, 0, 0);
        Runtime.Frames(2);
        Assert.False(group.IsBatched);
        placer.transform.position = new Vector3(10.5f, 0, 0);
        Runtime.Frame();
        Assert.True(group.IsBatched);
        placer.transform.position = Vector3.Zero;
        Runtime.Frame();
        Assert.False(group.IsBatched);
    }

    [Fact]
    public void Enabling_takes_the_building_types_from_their_resource()
    {
        var types = DataAsset.CreateInstance<BuildingType>();
        types.m_BuildingTypes.Add("Wall");
        // The asset must be registered before the manager is made, since the manager looks it up
        // when enabled.
        Resources.RegisterAsset(BuildingType.ResourceName, types);
        var manager = PartKit.Manager();
        // The manager holds the asset's own list, not a copy, so a type added to one shows up in
        // the other.
        Assert.Same(types.m_BuildingTypes, manager.BuildingTypes);
    }
}
