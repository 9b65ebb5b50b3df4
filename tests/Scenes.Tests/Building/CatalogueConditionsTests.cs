/*
 * Checks the catalogue's placing conditions by asking previews whether they may be placed. The
 * constructor gives each test a manager and a floor on the "Ground" layer; Place then sets real
 * parts, and Preview tries another part against them. Preview returns null when placing is
 * allowed, otherwise the text key of the refusal, so a test can tell one condition from another.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Tests.Building;

/// <summary>The authored catalogue against its own conditions: what a player placing parts would be told.</summary>
public class CatalogueConditionsTests : ScenesFixture
{
    readonly BuildingManager manager;

    public CatalogueConditionsTests()
    {
        manager = PartTemplateBuilder.CreateManager();
        var floor = new GameObject("Floor");
        floor.layer = LayerMask.GetOrAddLayer("Ground");
        floor.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        floor.transform.position = new Vector3(0, -0.5f, 0);
    }

    BuildingPart Place(string id, Vector3 position, float yaw = 0f) =>
        manager.PlaceBuildingPart(manager.GetBuildingPartByIdentifier(id), position, new Vector3(0, yaw, 0), Vector3.One)!;

    /// <summary>A preview of the part at the pose, as the placer would hold it, and its placing answer.</summary>
    string? Preview(string id, Vector3 position, float yaw = 0f, BuildingSocket? socket = null)
    {
        var preview = EngineObject.Instantiate(manager.GetBuildingPartByIdentifier(id)!.gameObject, position, QuaternionUtil.Euler(0, yaw, 0)).GetComponent<BuildingPart>()!;
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        preview.AttachedBuildingSocket = socket;
        // The preview was created at its pose within this same call, with no physics step since.
        // Syncing brings its colliders to that pose before the condition is checked.
        Physics.SyncTransforms();
        return preview.CheckPlacingCondition(out var reason) ? null : reason;
    }

    [Fact]
    public void Furniture_on_the_floor_or_beside_another_is_allowed_and_overlapping_is_refused()
    {
        Place("table", Vector3.Zero);
        Assert.Null(Preview("table", new Vector3(1.2f, 0, 0)));
        // The table's width lies between these two offsets: 1.2 m apart leaves both clear, 0.6 m
        // makes them overlap.
        Assert.Equal("ui/warning_build_error_1", Preview("table", new Vector3(0.6f, 0, 0)));
        Assert.Null(Preview("crate", new Vector3(0, 0.75f, 0)));
    }

    [Fact]
    public void Foundations_line_up_beside_each_other_and_walls_stand_on_their_edges()
    {
        var foundation = Place("foundation", Vector3.Zero);
        Assert.Null(Preview("foundation", new Vector3(2, 0, 0)));
        Assert.Null(Preview("foundation", new Vector3(0, 0.5f, 0), 90f));
        // Only 3 cm off the line is refused, and with a different key than an overlap, while the
        // turned foundation straight above is allowed.
        Assert.Equal("ui/warning_build_error_6", Preview("foundation", new Vector3(0.03f, 0.5f, 0)));

        var edges = foundation.GetComponentsInChildren<BuildingSocket>().Where(s => s.name.StartsWith("Edge")).ToList();
        Assert.Equal(4, edges.Count);
        // The first edge has to meet Edge East at a corner, or the wall tried there would not
        // overlap this one.
        Place("wall", edges[0].transform.position, edges[0].transform.eulerAngles.Y);
        // The corner wall overlaps the first one; the edge socket lets it stand.
        var east = edges.First(s => s.name == "Edge East");
        // Both previews take the same pose, so the socket passed to the second is the only
        // difference between refusal and consent.
        Assert.Equal("ui/warning_build_error_1", Preview("wall", east.transform.position, east.transform.eulerAngles.Y));
        Assert.Null(Preview("wall", east.transform.position, east.transform.eulerAngles.Y, east));
    }

    [Fact]
    public void A_roof_needs_a_socket()
    {
        Assert.Equal("ui/warning_build_error_4", Preview("roof", new Vector3(0, 3, 0)));
    }
}
