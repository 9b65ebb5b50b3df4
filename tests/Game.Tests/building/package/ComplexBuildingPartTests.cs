/*
 * Covers wrapper parts that hold several child parts and dissolve into them once the placer
 * reports them as placed. The constructor sets up a manager, a placer and the component that
 * listens to the placer; TableSet builds the sample assembly. A test places a copy through the
 * manager, raises the placer's event by hand, runs frames and then looks at where the children
 * ended up. The remaining tests fix the limits: experiments wait for their marker to go, while
 * previews, plain parts and parts placed by the manager alone stay as they are.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Group;

namespace Game.Tests.Building.Package;

public class ComplexBuildingPartTests : GameFixture
{
    readonly BuildingManager manager;
    readonly BuildingPlacer placer;
    readonly ComplexBuildingPartsManager complex;

    public ComplexBuildingPartTests()
    {
        manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        placer = new GameObject("placer").AddComponent<BuildingPlacer>();
        complex = new GameObject("ComplexBuildingPartsManager").AddComponent<ComplexBuildingPartsManager>();
        // The components get a frame to start before any test raises the placer's event, since the
        // dissolving depends on that event being heard.
        Runtime.Frame();
    }

    /// <summary>A table with two chairs under one wrapper, kept under an inactive holder as templates are.</summary>
    static BuildingPart TableSet()
    {
        var holder = new GameObject("templates");
        holder.SetActive(false);
        var root = new GameObject("table_set");
        root.transform.SetParent(holder.transform, false);
        var wrapper = root.AddComponent<BuildingPart>();
        wrapper.m_GeneralSettings.m_Identifier = "table_set";
        // Three units wide, which spans the children at x = -1, 0 and 1.
        wrapper.m_ModelSettings.m_ModelBounds = new Bounds(new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1));
        root.AddComponent<ComplexBuildingPart>();
        foreach (var (name, x) in new[] { ("table", 0f), ("chair", -1f), ("chair", 1f) })
        {
            var child = new GameObject(name);
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(x, 0, 0);
            child.AddComponent<BoxCollider>();
            child.AddComponent<BuildingPart>().m_GeneralSettings.m_Identifier = name;
        }
        // This child has no BuildingPart, so it shows what happens to plain objects under the
        // wrapper.
        var decoration = new GameObject("cloth");
        decoration.transform.SetParent(root.transform, false);
        return wrapper;
    }

    /// <summary>
    /// Inactive objects are included, and the wrapper is filtered out because the search also
    /// returns the component on its own object. The order follows the hierarchy: table, chair at
    /// -1, chair at 1.
    /// </summary>
    static BuildingPart[] Children(BuildingPart wrapper)
        => wrapper.GetComponentsInChildren<BuildingPart>(true).Where(p => p != wrapper).ToArray();

    [Fact]
    public void A_placed_assembly_dissolves_into_separate_placed_parts_of_its_group()
    {
        var template = TableSet();
        var lines = CaptureLog();
        var placed = manager.PlaceBuildingPart(template, new Vector3(4, 0, 2), new Vector3(0, 90, 0), Vector3.One)!;
        // All of this is gathered before the event, since afterwards the wrapper is gone and can
        // no longer be asked for its children or group.
        var children = Children(placed);
        var group = placed.AttachedBuildingGroup!;
        var cloth = placed.transform.Find("cloth")!;
        var chairPosition = children[1].transform.position;

        // Placing through the manager does not dissolve anything by itself; this event is the
        // trigger.
        placer.OnBuildingPartPlacedEvent.Invoke(placed);
        Runtime.Frame();

        // The variable still holds a reference, so the engine's own comparison is needed here: it
        // treats a destroyed object as null, which Assert.Null would not.
        Assert.True(placed == null, "the wrapper is gone after the frame");
        Assert.Empty(EngineObject.FindObjectsByType<ComplexBuildingPart>());
        Assert.All(children, c =>
        {
            Assert.Same(group, c.AttachedBuildingGroup);
            Assert.Same(group.m_OriginalTransform, c.transform.parent);
            Assert.Equal(BuildingPart.StateType.PLACED, c.m_State);
            Assert.Contains(c, manager.RegisteredBuildingParts);
        });
        // Exactly three, so the wrapper has left the group as well as the children having joined
        // it.
        Assert.Equal(3, group.RegisteredBuildingParts.Count);
        // The quarter turn puts this chair one unit from (4, 0, 2) along z. Changing its parent
        // must not move it, and the tolerance only absorbs float rounding.
        Assert.True(Vector3.Distance(chairPosition, children[1].transform.position) < 1e-4f, "children keep their world placement");
        Assert.Same(group.m_OriginalTransform, cloth.parent);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Placed ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_children_take_the_wrappers_preview_edit_and_destroy_states()
    {
        var preview = EngineObject.Instantiate(TableSet().gameObject).GetComponent<BuildingPart>()!;
        var lines = CaptureLog();

        // PLACED comes last to show that the children also follow the wrapper back, and that a
        // state change alone does not dissolve it.
        foreach (var state in new[] { BuildingPart.StateType.PREVIEW, BuildingPart.StateType.EDIT, BuildingPart.StateType.DESTROY, BuildingPart.StateType.PLACED })
        {
            preview.ChangeState(state);
            Assert.All(Children(preview), c => Assert.Equal(state, c.m_State));
        }
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("State changed ", StringComparison.Ordinal) && l.Message.EndsWith(" PREVIEW", StringComparison.Ordinal));
    }

    [Fact]
    public void An_assembly_of_an_experiment_stays_whole_until_its_experiment_marker_goes_then_dissolves_a_frame_later()
    {
        var template = TableSet();
        // The marker goes on the template before placing, so the placed copy carries it; it is
        // fetched from that copy further down.
        template.gameObject.AddComponent<ExperimentPart>();
        var placed = manager.PlaceBuildingPart(template, Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var lines = CaptureLog();

        placer.OnBuildingPartPlacedEvent.Invoke(placed);
        Runtime.Frames(3);
        Assert.True(placed != null);
        Assert.Equal(3, Children(placed).Length);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Experiment part ", StringComparison.Ordinal));

        // Destroy takes effect during the next frame, so after one frame the marker is gone but
        // the assembly is still whole. It must dissolve within the two frames after that.
        EngineObject.Destroy(placed.GetComponent<ExperimentPart>());
        Runtime.Frame();
        Assert.True(placed != null, "it waits one frame");
        Runtime.Frames(2);
        Assert.True(placed == null);
        // Counts parts sitting directly under a group's origin transform. The template's children
        // do not match, as their parent is the table_set object.
        Assert.Equal(3, EngineObject.FindObjectsByType<BuildingPart>().Count(p => p.transform.parent?.name == BuildingGroup.ORIGIN_TRANSFORM_NAME));
    }

    [Fact]
    public void Assemblies_placed_by_the_manager_alone_previews_and_plain_parts_are_left_whole()
    {
        // No event is raised for this one, which is how it differs from an assembly that the
        // placer reports.
        var restored = manager.PlaceBuildingPart(TableSet(), Vector3.Zero, Vector3.Zero, Vector3.One)!;
        var preview = manager.PlaceBuildingPart(TableSet(), new Vector3(5, 0, 0), Vector3.Zero, Vector3.One)!;
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        var plain = new GameObject("crate").AddComponent<BuildingPart>();

        placer.OnBuildingPartPlacedEvent.Invoke(preview);
        placer.OnBuildingPartPlacedEvent.Invoke(plain);
        // A null part must be accepted without an exception.
        complex.BuildingPartPlaced(null!);
        Runtime.Frames(2);

        Assert.True(restored != null && preview != null && plain != null);
        Assert.Equal(3, Children(restored).Length);
        Assert.Equal(3, Children(preview).Length);
    }
}
