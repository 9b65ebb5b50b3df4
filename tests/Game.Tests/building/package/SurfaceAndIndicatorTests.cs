/*
 * Covers two extras of building parts: a linkable surface that gathers parts placed on it into a
 * group of its own, and the indicator shown with a preview. The first test places parts through
 * the manager and compares their groups; the second drives one part through its states and watches
 * the indicator object and the preview material.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.Building.Package;

public class SurfaceAndIndicatorTests : GameFixture
{
    [Fact]
    public void A_linkable_surface_gathers_parts_placed_on_it_into_its_own_group()
    {
        var manager = PartKit.Manager();
        var table = new GameObject("Table surface");
        var surface = table.AddComponent<BuildingLinkableSurface>();
        // With the table at the origin this covers -2 to 2 in x and z and -1 to 3 in y: the crates
        // at x 0 and 0.2 lie inside, the one at x 20 far outside.
        surface.m_Bounds = new Bounds(new Vector3(0, 1, 0), new Vector3(4, 4, 4));
        Runtime.Frame();

        var template = PartKit.Template("crate", Vector3.One);
        var first = manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One)!;
        // No frame runs between the two placements, so the first crate's collider is synced by
        // hand for physics queries to see it.
        Physics.SyncTransforms();
        var second = manager.PlaceBuildingPart(template, new Vector3(0.2f, 0, 0), Vector3.Zero, Vector3.One)!;

        var own = surface.m_AttachedGroup!;
        Assert.NotNull(own);
        // The surface's group exists but is not active, and it hangs under the table.
        Assert.False(own.IsActive);
        Assert.Same(table.transform, own.transform.parent);
        Assert.Same(own, second.AttachedBuildingGroup);
        Assert.Same(own, first.AttachedBuildingGroup);

        var away = manager.PlaceBuildingPart(template, new Vector3(20, 0, 0), Vector3.Zero, Vector3.One)!;
        Assert.NotSame(own, away.AttachedBuildingGroup);
    }

    [Fact]
    public void The_indicator_is_made_once_for_a_preview_and_shown_only_while_previewing()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        // With the identifier emptied, entering the preview state has to fill in a new one,
        // matched below as 32 lowercase hex digits.
        part.m_GeneralSettings.m_Identifier = "";
        var indicatorTemplate = new GameObject("Arrow");
        part.m_PreviewSettings.m_Indicator = true;
        part.m_PreviewSettings.m_IndicatorSettings.m_Object = indicatorTemplate;
        var material = part.m_PreviewSettings.m_Material!;
        // A tint unlike white shows that previewing resets red, green and blue to 1, while alpha
        // still reads 0.5.
        material.color = new Color(0.2f, 0.3f, 0.4f, 0.5f);

        part.ChangeState(BuildingPart.StateType.PREVIEW);
        var indicator = part.transform.Find("Arrow(Clone)")!;
        Assert.Equal(Vector3.Zero, indicator.localPosition);
        Assert.Matches("^[0-9a-f]{32}$", part.m_GeneralSettings.m_Identifier);
        Assert.Equal(new Color(1, 1, 1, 0.5f), material.color);

        part.ChangeState(BuildingPart.StateType.PLACED);
        // Leaving the preview hides the indicator instead of destroying it; the same object is
        // shown again below and no second clone appears.
        Assert.False(indicator.gameObject.activeSelf);
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.True(indicator.gameObject.activeSelf);
        Assert.Single(part.transform.Children, c => c.name == "Arrow(Clone)");
    }
}
