/*
 * Checks building groups and building areas, the two kinds of owner a part can be registered with.
 * The group tests follow its life: it makes its holders when it wakes, lists parts, swaps their
 * renderers for copies when batched, answers a centre and destroys itself once empty. The area
 * tests cover its permission lists and its place in the manager's registry. PartKit supplies the
 * parts, and a frame is run where a destroyed object has to be gone first.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Group;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.Building.Package;

public class BuildingGroupAreaTests : GameFixture
{
    [Fact]
    public void A_group_makes_its_two_holders_and_takes_the_parts_already_under_it()
    {
        var go = new GameObject("Group");
        // The object stays inactive until the part is under it. Otherwise the group would wake as
        // soon as it is added, before the hierarchy is the one under test.
        go.SetActive(false);
        var inside = PartKit.Live("inside", Vector3.Zero);
        inside.transform.SetParent(go.transform, true);
        var group = go.AddComponent<BuildingGroup>();
        go.SetActive(true);

        Assert.NotNull(go.transform.Find("OriginalParent"));
        Assert.NotNull(go.transform.Find("BatchedParent"));
        Assert.Equal(new[] { inside }, group.RegisteredBuildingParts);
        Assert.Same(group.m_OriginalTransform, inside.transform.parent);
        Assert.True(group.IsActive);
    }

    [Fact]
    public void A_group_destroys_itself_in_the_first_frame_it_is_empty()
    {
        var manager = PartKit.Manager();
        var part = manager.PlaceBuildingPart(PartKit.Template("crate", Vector3.One), Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var group = part.AttachedBuildingGroup!;
        group.UnregisterBuildingPart(part);
        // The part leaves the hierarchy at once, while the group lasts until the next frame. This
        // order keeps the part alive: as a child it would be destroyed together with the group.
        Assert.Null(part.transform.parent);
        Runtime.Frame();
        Assert.False(group);
        Assert.DoesNotContain(group, manager.RegisteredBuildingGroups);
        Assert.True(part);
    }

    [Fact]
    public void Registering_the_same_part_twice_lists_it_twice()
    {
        var group = new GameObject("Group").AddComponent<BuildingGroup>();
        var part = PartKit.Live("p", Vector3.Zero);
        group.RegisterBuildingPart(part);
        group.RegisterBuildingPart(part);
        // The group's list does not filter repeats, unlike the manager's registry, so a caller has
        // to register a part once.
        Assert.Equal(2, group.RegisteredBuildingParts.Count);
    }

    [Fact]
    public void Batching_copies_the_renderers_once_and_unbatching_gives_them_back()
    {
        var group = new GameObject("Group").AddComponent<BuildingGroup>();
        var part = PartKit.Live("p", Vector3.Zero);
        group.RegisterBuildingPart(part);
        var renderer = part.GetComponentInChildren<MeshRenderer>()!;
        int batched = 0;
        group.OnBatchedBuildingGroupEvent.AddListener(() => batched++);

        group.BatchBuildingGroup();
        // The second call must do nothing: one event, and one copy under the batched holder. A
        // second pass would leave doubled models.
        group.BatchBuildingGroup();
        Assert.Equal(1, batched);
        Assert.False(renderer.enabled);
        Assert.Equal(1, group.m_BatchedTransform!.childCount);
        var copy = group.m_BatchedTransform.GetChild(0);
        Assert.True(copy.GetComponent<MeshRenderer>()!.enabled);
        Assert.Null(copy.GetComponent<Collider>());
        Assert.Equal(renderer.transform.position, copy.position);

        int unbatched = 0;
        group.OnUnbatchedBuildingGroupEvent.AddListener(() => unbatched++);
        group.UnbatchBuildingGroup();
        group.UnbatchBuildingGroup();
        // The copies are destroyed by unbatching, and the frame lets them leave the holder before
        // its children are counted.
        Runtime.Frame();
        Assert.Equal(1, unbatched);
        Assert.True(renderer.enabled);
        Assert.Equal(0, group.m_BatchedTransform.childCount);
        Assert.False(group.m_BatchedTransform.gameObject.activeSelf);
    }

    [Fact]
    public void A_falling_part_keeps_its_renderers_while_its_group_is_batched()
    {
        var group = new GameObject("Group").AddComponent<BuildingGroup>();
        var falling = PartKit.Live("falling", Vector3.Zero);
        // A falling part is left out of the batch because its copy would sit under the batched
        // holder and not follow the fall.
        falling.gameObject.AddComponent<BuildingPhysicsCondition>().IsFalling = true;
        var standing = PartKit.Live("standing", new Vector3(3, 0, 0));
        group.RegisterBuildingPart(falling);
        group.RegisterBuildingPart(standing);
        group.BatchBuildingGroup();
        Assert.True(falling.GetComponentInChildren<MeshRenderer>()!.enabled);
        Assert.False(standing.GetComponentInChildren<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void The_centre_is_the_middle_of_the_box_around_the_part_positions()
    {
        var group = new GameObject("Group").AddComponent<BuildingGroup>();
        group.transform.position = new Vector3(7, 7, 7);
        // With no parts there is no box, so the group answers its own position.
        Assert.Equal(new Vector3(7, 7, 7), group.GetCenterPosition());
        group.RegisterBuildingPart(PartKit.Live("a", new Vector3(0, 0, 0)));
        group.RegisterBuildingPart(PartKit.Live("b", new Vector3(4, 2, 0)));
        group.RegisterBuildingPart(PartKit.Live("c", new Vector3(1, 0, -6)));
        // The box runs from (0, 0, -6) to (4, 2, 0), and its middle is (2, 1, -3). An average of
        // the three positions would give another point, and the group's own (7, 7, 7) no longer
        // counts.
        Assert.Equal(new Vector3(2, 1, -3), group.GetCenterPosition());
    }

    [Fact]
    public void An_area_allows_only_the_templates_it_lists_by_identifier()
    {
        var area = new GameObject("Area").AddComponent<BuildingArea>();
        var holder = PartKit.InactiveHolder();
        var wall = PartKit.Template("wall", Vector3.One, holder: holder);
        var instance = PartKit.Live("wall", Vector3.Zero);
        var other = PartKit.Live("crate", Vector3.Zero);

        // An empty list permits nothing, the opposite of an empty type list on a mount slot.
        Assert.False(area.CanPlacingBuildingPart(instance));
        area.m_CanPlacingSpecificBuildingParts.Add(wall);
        area.m_CanDestroyingSpecificBuildingParts.Add(wall);
        // The listed wall is the template and the part asked about is a separate object, so the
        // match rests on the identifier they share.
        Assert.True(area.CanPlacingBuildingPart(instance));
        Assert.False(area.CanPlacingBuildingPart(other));
        // Each permission has its own list: editing stays refused although placing and destroying
        // are now allowed.
        Assert.False(area.CanEditingBuildingPart(instance));
        Assert.True(area.CanDestroyBuildingPart(instance));
    }

    [Fact]
    public void An_area_leaves_the_manager_when_hidden_and_comes_back_when_shown()
    {
        var manager = PartKit.Manager();
        var area = new GameObject("Area").AddComponent<BuildingArea>();
        Assert.Contains(area, manager.RegisteredBuildingAreas);
        area.gameObject.SetActive(false);
        Assert.Empty(manager.RegisteredBuildingAreas);
        area.gameObject.SetActive(true);
        Assert.Contains(area, manager.RegisteredBuildingAreas);

        var part = PartKit.Live("p", Vector3.Zero);
        area.RegisterBuildingPart(part);
        // Registering sets both sides, the area's list and the part's link to the area, and
        // unregistering must clear both.
        Assert.Same(area, part.AttachedBuildingArea);
        area.UnregisterBuildingPart(part);
        Assert.Null(part.AttachedBuildingArea);
        Assert.Empty(area.RegisteredBuildingParts);
    }
}
