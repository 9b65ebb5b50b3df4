/*
 * Checks the conditions that decide whether a building part may be placed, edited or destroyed,
 * and which reason key a refusal gives. A test puts parts, areas, sockets or blocks into the
 * scene, attaches conditions through With and reads the verdict through Refusal. Some conditions
 * also act beyond a verdict: the navigation one keeps an obstacle on a placed part, and the
 * terrain one must leave placing unchanged. One test holds the placing check to zero allocations.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.Building.Package;

public class ConditionsTests : GameFixture
{
    /// <summary>
    /// Adding the component is not enough: the part must also be told of it through AddCondition.
    /// The settings are applied before that call, so the part receives a configured condition.
    /// </summary>
    static T With<T>(BuildingPart part, Action<T>? set = null) where T : BuildingCondition
    {
        var c = part.gameObject.AddComponent<T>();
        set?.Invoke(c);
        part.AddCondition(c);
        return c;
    }

    /// <summary>
    /// Returns null when placing is allowed and the reason otherwise. An empty string is still a
    /// refusal, one without a text, so callers must keep it apart from null. Transforms are
    /// synchronised first because the check queries physics, which would otherwise see objects at
    /// their old positions.
    /// </summary>
    static string? Refusal(BuildingPart part)
    {
        Physics.SyncTransforms();
        return part.CheckPlacingCondition(out var reason) ? null : reason;
    }

    public enum Case { PlacingOff, AreaRequired, AreaForbids, SocketRequired, ForeignCollider, OverlapRay, NeitherPartNorSurface, RequirementUnmet, Allowed }

    [Theory]
    [InlineData(Case.PlacingOff, "ui/build_reason_cannot_place")]
    [InlineData(Case.AreaRequired, "ui/build_reason_area_required")]
    [InlineData(Case.AreaForbids, "ui/warning_build_error_5")]
    [InlineData(Case.SocketRequired, "ui/warning_build_error_4")]
    [InlineData(Case.ForeignCollider, "ui/warning_build_error_1")]
    [InlineData(Case.OverlapRay, "ui/warning_build_error_1")]
    [InlineData(Case.NeitherPartNorSurface, "ui/warning_build_error_6")]
    [InlineData(Case.RequirementUnmet, "")]
    [InlineData(Case.Allowed, null)]
    public void Each_refusal_gives_its_reason(Case situation, string? reason)
    {
        // The part starts out allowed, and each case then changes just what it needs, so the
        // reason can be traced to that change.
        PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        var basics = With<BuildingBasicsCondition>(part);
        var collision = With<BuildingCollisionCondition>(part, c => c.m_Tolerance = 0.99f);
        switch (situation)
        {
            case Case.PlacingOff: basics.m_CanPlacing = false; break;
            case Case.AreaRequired: basics.m_RequireArea = true; break;
            case Case.AreaForbids:
                new GameObject("Area").AddComponent<BuildingArea>().m_CanPlacingAnyBuildingParts = false;
                break;
            case Case.SocketRequired: basics.m_RequireSocket = true; break;
            case Case.ForeignCollider: Bodies.Block("scenery", new Vector3(0.5f, 0.5f, 0), Vector3.One); break;
            case Case.OverlapRay:
                collision.m_PreventOverlapping = true;
                collision.m_Tolerance = 0.1f;
                // Parts are one unit high with their origin at the bottom, so this one ends at y =
                // -0.3 and leaves a gap of 0.3. The box, shrunk to a tenth, cannot reach it; the
                // refusal has to come from m_PreventOverlapping.
                PartKit.Live("below", new Vector3(0, -1.3f, 0));
                break;
            // The neighbour and the block each reach 0.1 into the part from opposite sides.
            // Contact with a required part does not excuse the foreign block, and the reason
            // differs from that of a foreign block alone.
            case Case.NeitherPartNorSurface:
                collision.m_RequiredBuildingPartCollision = true;
                PartKit.Live("neighbour", new Vector3(0.9f, 0, 0));
                Bodies.Block("scenery", new Vector3(-0.9f, 0.5f, 0), Vector3.One);
                break;
            // The same requirement with nothing nearby: a refusal with an empty reason.
            case Case.RequirementUnmet: collision.m_RequiredBuildingPartCollision = true; break;
        }
        Assert.Equal(reason, Refusal(part));
    }

    [Fact]
    public void Debug_lines_are_written_only_with_the_switch()
    {
        PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        var basics = With<BuildingBasicsCondition>(part, c => c.m_CanPlacing = false);
        var log = CaptureLog();
        // The part is refused here too, so the empty log is due to the switch and not to a missing
        // refusal.
        Refusal(part);
        Assert.Empty(log);
        basics.m_ShowDebugs = true;
        basics.m_CanDestroying = false;
        Refusal(part);
        part.CheckDestroyCondition();
        Assert.Equal(new[] { "<b>Trellmark</b> The Building Part cannot be placed.", "<b>Trellmark</b>: The Building Part cannot be destroyed." }, log.Select(e => e.Message));
    }

    [Fact]
    public void A_part_resting_on_another_or_touching_a_neighbour_is_not_refused()
    {
        PartKit.Manager();
        PartKit.Live("below", new Vector3(0, -1, 0));
        PartKit.Live("beside", new Vector3(1, 0, 0));
        var part = PartKit.Live("part", Vector3.Zero);
        var collision = With<BuildingCollisionCondition>(part, c => c.m_Tolerance = 0.99f);
        Assert.Null(Refusal(part));
        // The tolerance scales the tested box. At 0.99 its half width is 0.495, just short of the
        // neighbour's face at 0.5; at 1.05 it is 0.525 and cuts into it.
        collision.m_Tolerance = 1.05f;
        Assert.Equal("ui/warning_build_error_1", Refusal(part));
    }

    /// <summary>
    /// The socket hangs under its owner, but nothing is snapped here: tests assign it to the other
    /// part's AttachedBuildingSocket themselves.
    /// </summary>
    static BuildingSocket SocketOn(BuildingPart owner, bool ignoreCollisions)
    {
        var go = new GameObject("Socket");
        go.transform.SetParent(owner.transform, false);
        var socket = go.AddComponent<BuildingSocket>();
        socket.m_IgnoreCollisions = ignoreCollisions;
        return socket;
    }

    [Fact]
    public void A_socket_that_ignores_collisions_lets_an_overlapping_part_pass()
    {
        PartKit.Manager();
        var other = PartKit.Live("other", new Vector3(0.3f, 0, 0));
        var part = PartKit.Live("part", Vector3.Zero);
        With<BuildingCollisionCondition>(part, c => c.m_Tolerance = 0.99f);
        // The overlap of 0.7 stays the same in both halves of the test; only the socket's flag
        // changes the result.
        part.AttachedBuildingSocket = SocketOn(other, false);
        Assert.Equal("ui/warning_build_error_1", Refusal(part));
        part.AttachedBuildingSocket = SocketOn(other, true);
        Assert.Null(Refusal(part));
    }

    [Fact]
    public void A_needed_surface_may_be_missing_when_the_part_is_snapped()
    {
        PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        var collision = With<BuildingCollisionCondition>(part, c => c.m_Tolerance = 0.99f);
        collision.AddRequiredSurface("table");
        // Adding the same tag twice must leave a single entry.
        collision.AddRequiredSurface("table");
        Assert.Equal(new[] { "table" }, collision.m_BuildingSurfaceTags);
        Assert.Equal("", Refusal(part));
        // The owner stands ten units away, so no surface is near. Being attached to a socket is
        // enough to waive the requirement, even when that socket does not ignore collisions.
        part.AttachedBuildingSocket = SocketOn(PartKit.Live("owner", new Vector3(10, 0, 0)), false);
        Assert.Null(Refusal(part));

        // The socket is cleared so that the surface alone has to satisfy the check.
        part.AttachedBuildingSocket = null;
        // One unit high and centred at -0.45, the block tops out at 0.05. It therefore reaches
        // into the tested box, whose bottom lies at 0.005, and is found without counting as a
        // foreign collider.
        var surface = Bodies.Block("top", new Vector3(0, -0.45f, 0), new Vector3(3, 1, 3));
        surface.AddComponent<BuildingCollisionSurface>().m_Tag = "table";
        Assert.Null(Refusal(part));
    }

    [Fact]
    public void A_mount_snapped_part_passes_what_its_area_says()
    {
        PartKit.Manager();
        var area = new GameObject("Area").AddComponent<BuildingArea>();
        area.m_CanPlacingAnyBuildingParts = false;
        var part = PartKit.Live("part", Vector3.Zero);
        With<BuildingBasicsCondition>(part);
        Assert.Equal("ui/warning_build_error_5", Refusal(part));
        var go = new GameObject("Mount socket");
        // The area still forbids placing; the kind of socket is the only thing that changed since
        // the refusal above.
        part.AttachedBuildingSocket = go.AddComponent<MountableSocket>();
        Assert.Null(Refusal(part));
    }

    [Fact]
    public void Destroying_and_editing_follow_the_switches_and_the_area()
    {
        PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        var basics = With<BuildingBasicsCondition>(part);
        var area = new GameObject("Area").AddComponent<BuildingArea>();
        Assert.True(part.CheckDestroyCondition());
        area.m_CanDestroyingAnyBuildingParts = false;
        area.m_CanEditingAnyBuildingParts = false;
        Assert.False(part.CheckDestroyCondition());
        Assert.False(part.CheckEditingCondition());
        // The area's list is given a template, not the live part. Both are made under the name
        // "part", and the live one is recognised by it.
        var template = PartKit.Template("part", Vector3.One);
        // A specific entry outweighs the area's general ban on editing.
        area.m_CanEditingSpecificBuildingParts.Add(template);
        Assert.True(part.CheckEditingCondition());
        // The part's own switch is stronger still: the area's exception does not help once it is
        // off.
        basics.CanEditing = false;
        Assert.False(part.CheckEditingCondition());
    }

    [Fact]
    public void Unknown_layer_names_are_reported_and_skipped()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var collision = With<BuildingCollisionCondition>(part);
        var log = CaptureLog();
        collision.SetLayerMask(new[] { "Default", "Nowhere", "Socket" });
        // Default is layer 0 and Socket layer 8, so the mask is 1 + 256 = 257. The unknown name
        // between them adds no bit and does not stop the later one from being read.
        Assert.Equal((1 << 0) | (1 << 8), collision.m_LayerMask.value);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Layer 'Nowhere' does not exist.");
    }

    /// <summary>
    /// Square, 2 by 2, and 0.5 high, so a second one at y = 0.5 rests exactly on the first. It has
    /// no collision condition, which leaves alignment as the only thing judged.
    /// </summary>
    static BuildingPart Foundation(Vector3 position, float yaw = 0f)
    {
        var part = PartKit.Live("foundation", position, new Vector3(2, 0.5f, 2));
        part.transform.rotation = QuaternionUtil.Euler(0, yaw, 0);
        With<BuildingFoundationCondition>(part);
        return part;
    }

    [Theory]
    [InlineData(0f, 0f, 90f, null)]
    [InlineData(0f, 0f, 180f, null)]
    [InlineData(0f, 0f, 45f, "ui/warning_build_error_6")]
    [InlineData(0.03f, 0f, 0f, "ui/warning_build_error_6")]
    [InlineData(0f, 0.02f, 0f, null)]
    public void Stacked_foundations_must_line_up(float dx, float dz, float yaw, string? reason)
    {
        Foundation(Vector3.Zero);
        var above = Foundation(new Vector3(dx, 0.5f, dz), yaw);
        Assert.Equal(reason, Refusal(above));
    }

    [Fact]
    public void A_foundation_below_is_checked_as_well_as_one_above()
    {
        // The upper foundation is there first and the lower one is checked, the reverse order of
        // the stacked cases. The same 0.03 shift must be caught.
        Foundation(new Vector3(0.03f, 0.5f, 0));
        Assert.Equal("ui/warning_build_error_6", Refusal(Foundation(Vector3.Zero)));
    }

    [Fact]
    public void Foundations_side_by_side_are_never_refused()
    {
        // A turn of 30 degrees and a shift of 0.3 would fail between stacked foundations. At
        // nearly equal height the two count as neighbours, and the alignment rule does not apply.
        Foundation(new Vector3(2, 0.01f, 0.3f), 30f);
        Assert.Null(Refusal(Foundation(Vector3.Zero)));
    }

    [Fact]
    public void The_navigation_condition_carves_while_the_part_stands_placed()
    {
        var part = PartKit.Live("part", Vector3.Zero, new Vector3(2, 1, 2));
        var nav = With<BuildingNavMeshCondition>(part);
        // The obstacle is looked for only after a frame has given the condition time to create it.
        Runtime.Frame();
        var obstacle = part.GetComponent<Engine.Navigation.NavMeshObstacle>();
        Assert.NotNull(obstacle);
        Assert.True(obstacle!.carving);
        Assert.Equal(new Vector3(2, 1, 2), obstacle.size);
        // The part's origin is at its bottom, so a height of 1 puts the obstacle's centre at 0.5.
        Assert.Equal(new Vector3(0, 0.5f, 0), obstacle.center);
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        // No frame runs in between: leaving PLACED must remove the obstacle at once, along with
        // the condition's reference to it.
        Assert.Null(part.GetComponent<Engine.Navigation.NavMeshObstacle>());
        Assert.Null(nav.Obstacle);
    }

    [Fact]
    public void The_collision_check_allocates_nothing_once_running()
    {
        PartKit.Manager();
        PartKit.Live("beside", new Vector3(1, 0, 0));
        var part = PartKit.Live("part", Vector3.Zero);
        With<BuildingBasicsCondition>(part);
        With<BuildingCollisionCondition>(part, c => { c.m_Tolerance = 0.99f; c.m_PreventOverlapping = true; });
        With<BuildingFoundationCondition>(part);
        Physics.SyncTransforms();
        // Fetches the instance before measuring, so that any one-time cost of the first access is
        // not counted.
        RestrictedAreaManager.Instance!.ToString();
        // The lowest of five runs is used, so allocations that occur only while warming up do not
        // fail the test.
        long bytes = Allocations.LeastOf(5, () => part.CheckPlacingCondition(out _));
        Assert.Equal(0, bytes);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "ui/warning_build_error_1")]
    public void A_part_with_the_terrain_condition_checks_and_places_like_one_without(bool blocked, string? reason)
    {
        var manager = PartKit.Manager();
        new GameObject("TerrainManager").AddComponent<Trellmark.Features.Runtime.Buildings.Manager.TerrainManager>();
        if (blocked) Bodies.Block("scenery", new Vector3(0.5f, 0.5f, 0), Vector3.One);
        // The two templates get the same basics and collision settings, so any difference in the
        // outcome comes from the terrain condition.
        BuildingPart Template(string id, bool terrain)
        {
            var t = PartKit.Template(id, Vector3.One);
            With<BuildingBasicsCondition>(t);
            With<BuildingCollisionCondition>(t, c => c.m_Tolerance = 0.99f);
            if (terrain) With<BuildingTerrainCondition>(t);
            return t;
        }
        var plain = Template("plain", false);
        var grassy = Template("grassy", true);
        var log = CaptureLog();

        foreach (var template in new[] { plain, grassy })
        {
            // The check runs on a separate live part with the same conditions as the template.
            var preview = PartKit.Live(template.name + "Preview", Vector3.Zero);
            With<BuildingBasicsCondition>(preview);
            With<BuildingCollisionCondition>(preview, c => c.m_Tolerance = 0.99f);
            if (template == grassy) With<BuildingTerrainCondition>(preview);
            Assert.Equal(reason, Refusal(preview));
            // Removed immediately, because the next preview stands in the same spot and would
            // collide with this one.
            EngineObject.DestroyImmediate(preview.gameObject);
        }
        // The two places lie apart from each other and from the block at the origin, so placing
        // has to succeed in both rows of the theory.
        var placedPlain = manager.PlaceBuildingPart(plain, new Vector3(4, 0, 4), Vector3.Zero, Vector3.One, true, null, false)!;
        var placedGrassy = manager.PlaceBuildingPart(grassy, new Vector3(-4, 0, 4), Vector3.Zero, Vector3.One, true, null, false)!;
        Runtime.Frames(3);

        Assert.Equal(placedPlain.m_State, placedGrassy.m_State);
        Assert.Equal(BuildingPart.StateType.PLACED, placedGrassy.m_State);
        Assert.Equal(new Vector3(-4, 0, 4), placedGrassy.transform.position);
        // The terrain condition must not leave an extra collider on the placed part.
        Assert.Equal(placedPlain.GetComponentsInChildren<Collider>().Length, placedGrassy.GetComponentsInChildren<Collider>().Length);
        Assert.Contains(placedPlain, manager.RegisteredBuildingParts);
        Assert.Contains(placedGrassy, manager.RegisteredBuildingParts);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
    }
}
