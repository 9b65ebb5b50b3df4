using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Group;

namespace Game.Tests.Building.Package;

/// <summary>
/// The group keeps its centre between calls; whatever happens to its parts, the centre must be the one made afresh
/// from the listed parts, and the manager must choose the same group as a search over fresh centres would.
/// </summary>
public class BuildingGroupCentreTests : GameFixture
{
    // The centre as a group without any memory would give it.
    static Vector3 FreshCentre(BuildingGroup group)
    {
        var parts = group.RegisteredBuildingParts;
        if (parts.Count == 0 || parts[0] == null) return group.transform.position;
        Vector3 min = parts[0]!.transform.position, max = min;
        foreach (var part in parts)
        {
            if (part == null) continue;
            min = Vector3.Min(min, part.transform.position);
            max = Vector3.Max(max, part.transform.position);
        }
        return (min + max) * 0.5f;
    }

    static (BuildingManager manager, BuildingGroup group, List<BuildingPart> parts) Row(int count = 4)
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        var parts = new List<BuildingPart>();
        for (int i = 0; i < count; i++) parts.Add(manager.PlaceBuildingPart(template, new Vector3(i * 2, 0, 0), Vector3.Zero, Vector3.One)!);
        var group = parts[0].AttachedBuildingGroup!;
        Assert.All(parts, p => Assert.Same(group, p.AttachedBuildingGroup));
        return (manager, group, parts);
    }

    public static TheoryData<string> Changes => new()
    {
        "part moved", "part turned and scaled", "last part moved", "group moved", "holder moved", "group under a moving parent",
        "part carried away, then the carrier moves", "part carried away and brought back", "part unregistered", "part left inactive",
        "part destroyed", "first part destroyed", "every part unregistered", "part added to the list by hand", "child of a part moved",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_centre_follows_every_change_to_the_parts(string change)
    {
        var (_, group, parts) = Row();
        Assert.Equal(new Vector3(3, 0, 0), group.GetCenterPosition());
        var carrier = new GameObject("carrier").transform;

        switch (change)
        {
            case "part moved": parts[1].transform.position = new Vector3(-10, 3, 1); break;
            case "part turned and scaled":
                // A pivot off the part's own origin: the part's position stays, so the centre must too.
                parts[1].transform.rotation = QuaternionUtil.Euler(new Vector3(0, 90, 0));
                parts[1].transform.localScale = new Vector3(3, 3, 3);
                break;
            case "last part moved": parts[3].transform.localPosition += new Vector3(20, 0, 0); break;
            case "group moved": group.transform.position = new Vector3(0, 0, 30); break;
            case "holder moved": group.m_OriginalTransform!.localPosition = new Vector3(5, 5, 5); break;
            case "group under a moving parent":
                group.transform.SetParent(carrier, true);
                Assert.Equal(new Vector3(3, 0, 0), group.GetCenterPosition());
                carrier.position = new Vector3(0, -7, 0);
                break;
            case "part carried away, then the carrier moves":
                parts[2].transform.SetParent(carrier, true);
                Assert.Equal(new Vector3(3, 0, 0), group.GetCenterPosition());
                carrier.position = new Vector3(50, 0, 0);
                break;
            case "part carried away and brought back":
                parts[2].transform.SetParent(carrier, true);
                carrier.position = new Vector3(-50, 0, 0);
                Assert.Equal(FreshCentre(group), group.GetCenterPosition());
                parts[2].transform.SetParent(group.m_OriginalTransform, true);
                carrier.position = Vector3.Zero;
                break;
            case "part unregistered": group.UnregisterBuildingPart(parts[3]); break;
            case "part left inactive":
                // An inactive part keeps its parent when it leaves: nothing in the hierarchy changes.
                parts[3].gameObject.SetActive(false);
                group.UnregisterBuildingPart(parts[3]);
                break;
            case "part destroyed": EngineObject.Destroy(parts[3].gameObject); Runtime.Frame(); break;
            case "first part destroyed": EngineObject.Destroy(parts[0].gameObject); Runtime.Frame(); break;
            case "every part unregistered":
                group.transform.position = new Vector3(9, 9, 9);
                Assert.Equal(FreshCentre(group), group.GetCenterPosition());
                foreach (var p in parts) group.UnregisterBuildingPart(p);
                break;
            case "part added to the list by hand": group.RegisteredBuildingParts.Add(PartKit.Live("loose", new Vector3(0, 0, -40))); break;
            case "child of a part moved":
                // The part's own position decides, not its model's.
                parts[1].transform.GetChild(0).localPosition = new Vector3(0, 60, 0);
                break;
        }

        Assert.Equal(FreshCentre(group), group.GetCenterPosition());
        // Asked twice in a row, the kept box answers the same.
        Assert.Equal(FreshCentre(group), group.GetCenterPosition());
        // And it keeps following: a further move after the box was kept again.
        if (group.RegisteredBuildingParts.Count > 1 && group.RegisteredBuildingParts[^1] is { } last)
        {
            last.transform.position += new Vector3(0, 0, 11);
            Assert.Equal(FreshCentre(group), group.GetCenterPosition());
        }
    }

    [Fact]
    public void A_falling_part_moves_the_centre_as_physics_moves_it()
    {
        var (_, group, parts) = Row(2);
        var body = parts[1].GetComponent<Rigidbody>()!;
        body.isKinematic = false;
        body.useGravity = true;
        var before = group.GetCenterPosition();
        for (int i = 0; i < 30; i++) Runtime.Frame();

        Assert.True(parts[1].transform.position.Y < -0.5f);
        Assert.NotEqual(before, group.GetCenterPosition());
        Assert.Equal(FreshCentre(group), group.GetCenterPosition());
    }

    [Fact]
    public void Placing_chooses_the_same_groups_as_fresh_centres_would()
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        var placed = new List<BuildingPart>();
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3(i % 12 * 3f, i / 60 * 3f, i / 12 % 5 * 3f);
            // What a search over fresh centres picks: the first active group within 16 units, in registration order.
            BuildingGroup? expected = null;
            foreach (var g in manager.RegisteredBuildingGroups)
                if (g != null && g.IsActive && Vector3.Distance(FreshCentre(g), at) < 16f) { expected = g; break; }

            var part = manager.PlaceBuildingPart(template, at, Vector3.Zero, Vector3.One)!;
            if (expected != null) Assert.Same(expected, part.AttachedBuildingGroup);
            placed.Add(part);
            // Now and then something moves in between, as the player edits or a part falls.
            if (i % 17 == 5) placed[i / 2].transform.position += new Vector3(7, 0, 0);
        }
        Assert.True(manager.RegisteredBuildingGroups.Count > 1);
    }

    [Fact]
    public void Of_two_groups_at_the_same_distance_the_first_registered_wins_until_its_parts_move_away()
    {
        var manager = PartKit.Manager();
        var template = PartKit.Template("crate", Vector3.One);
        var left = manager.CreateBuildingGroup();
        left.RegisterBuildingPart(PartKit.Live("a", new Vector3(-10, 0, 0)));
        var right = manager.CreateBuildingGroup();
        right.RegisterBuildingPart(PartKit.Live("b", new Vector3(10, 0, 0)));
        var probe = PartKit.Live("probe", Vector3.Zero);

        Assert.Same(left, manager.GetClosestBuildingGroup(probe));
        left.RegisteredBuildingParts[0]!.transform.position = new Vector3(-30, 0, 0);
        Assert.Same(right, manager.GetClosestBuildingGroup(probe));

        // Emptied, the left group answers its own position, the origin: it is the first again.
        left.UnregisterBuildingPart(left.RegisteredBuildingParts[0]);
        Assert.Same(left, manager.GetClosestBuildingGroup(probe));
        Assert.Same(left, manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One)!.AttachedBuildingGroup);
    }
}
