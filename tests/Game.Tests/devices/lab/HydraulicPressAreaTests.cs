/*
 * Tests the trigger area under a hydraulic press and what a stroke does to whatever stands in it.
 * The first tests use a bare area and call its enter, exit and clear methods directly; the last
 * two build a press and start a stroke with OnInteract. The area keeps a list of loose parts,
 * parented to it while inside, and passes colliders on through callbacks, from which the press
 * keeps its own list of teammates. A stroke clears the parts and moves or pushes the teammates
 * away.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;

namespace Game.Tests.Devices.Lab;

public class HydraulicPressAreaTests : GameFixture
{
    static (HydraulicPressColliderHandler area, BuildingManager manager) Area()
    {
        // The manager comes first, so that it exists when the handler wakes and looks for the
        // editing and destroying events.
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var go = new GameObject("PressArea");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2f, 2f, 2f);
        var area = go.AddComponent<HydraulicPressColliderHandler>();
        Runtime.Frames(1);
        return (area, manager);
    }

    /// <summary>A part with its collider on a child; far above the area, so only the handler's calls move it in or out.</summary>
    static (BuildingPart part, Collider shape) Loose(Vector3 at, bool kinematic = false, Type? marker = null)
    {
        // The area spans heights 0 to 2, so a part asked for at height 1 really stands at 21 and
        // the physics never reports it on its own.
        at += new Vector3(0f, 20f, 0f);
        var go = new GameObject("Loose");
        go.transform.position = at;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = kinematic;
        var part = go.AddComponent<BuildingPart>();
        var child = new GameObject("Shape");
        child.transform.SetParent(go.transform, false);
        var shape = child.AddComponent<BoxCollider>();
        shape.size = new Vector3(0.3f);
        // The marker joins the collider on the child, so the handler meets it on the collider it
        // is given.
        if (marker != null) child.AddComponent(marker);
        return (part, shape);
    }

    /// <summary>
    /// Columns are a label for the failure message, whether the body is kinematic, the marker type
    /// on the collider, and whether the area should take the part.
    /// </summary>
    public static TheoryData<string, bool, Type?, bool> Entries => new()
    {
        { "a loose part", false, null, true },
        { "a kinematic part", true, null, false },
        { "through a mount slot", false, typeof(MountSlot), false },
        { "through a seat", false, typeof(SitdownInterface), false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Only_loose_parts_are_taken_into_the_area(string what, bool kinematic, Type? marker, bool taken)
    {
        var (area, _) = Area();
        var (part, shape) = Loose(new Vector3(0f, 1f, 0f), kinematic, marker);
        var entered = new List<Collider>();
        area.onAreaEnter += entered.Add;
        area.OnTriggerEnter(shape);
        Assert.Equal(taken, area.processedParts.Contains(part));
        Assert.Equal(taken, part.transform.parent == area.transform);
        // The callback fires for refused colliders too. The press depends on this, since teammates
        // reach it that way and not through the part list.
        Assert.Single(entered);
        Assert.True(taken || part.transform.parent == null, what);
    }

    [Fact]
    public void A_part_leaving_goes_back_to_the_scene_root_and_clear_destroys_the_rest()
    {
        var (area, _) = Area();
        var (stays, staysShape) = Loose(new Vector3(0.2f, 1f, 0f));
        var (leaves, leavesShape) = Loose(new Vector3(-0.2f, 1f, 0f));
        var (gone, goneShape) = Loose(new Vector3(0f, 1.2f, 0f));
        foreach (var c in new[] { staysShape, leavesShape, goneShape }) area.OnTriggerEnter(c);
        area.OnTriggerExit(leavesShape);
        Assert.Null(leaves.transform.parent);
        // Destroyed without an exit call, so the area may still list a dead object, and Clear has
        // to get past it to the living one.
        EngineObject.DestroyImmediate(gone.gameObject);

        area.Clear();
        Runtime.Frames(1);
        Assert.False(stays);
        // This part left before the clear, so it is off the list and survives.
        Assert.True(leaves);
        Assert.Empty(area.processedParts);
    }

    [Fact]
    public void Parts_being_edited_or_destroyed_leave_the_list_untouched()
    {
        var (area, manager) = Area();
        var (edited, editedShape) = Loose(new Vector3(0.2f, 1f, 0f));
        var (destroyed, destroyedShape) = Loose(new Vector3(-0.2f, 1f, 0f));
        area.OnTriggerEnter(editedShape);
        area.OnTriggerEnter(destroyedShape);
        manager.OnBuildingPartStartEditing.Invoke(edited);
        // The event merely announces the destruction; the object itself lives on, which is why it
        // can be checked after Clear.
        manager.OnPrepareDestroyingBuildingPartEvent.Invoke(destroyed);
        Assert.Empty(area.processedParts);
        area.Clear();
        Runtime.Frames(1);
        // Both parts survive the clear because the events had already taken them off the list.
        Assert.True(edited);
        Assert.True(destroyed);
    }

    [Fact]
    public void A_stroke_throws_the_teammates_in_the_area_clear_and_clears_loose_parts()
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var root = new GameObject("Press");
        root.transform.position = new Vector3(4f, 0f, 4f);
        root.AddComponent<BuildingPart>();
        var head = new GameObject("PressHead");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0f, 3f, 0f);
        var press = head.AddComponent<HydraulicPress>();
        press.hydraulicPressHead = head.transform;
        var areaGo = new GameObject("PressArea");
        areaGo.transform.SetParent(root.transform, false);
        press.area = areaGo.AddComponent<HydraulicPressColliderHandler>();
        // The head and area references are set before this first frame, in which the press hooks
        // its callbacks to the area; they are invoked below without a null check.
        Runtime.Frames(1);

        var mateGo = new GameObject("Mate");
        mateGo.transform.position = new Vector3(4.3f, 1f, 4f);
        var mate = mateGo.AddComponent<Teammate>();
        var body = new GameObject("Leg");
        body.transform.SetParent(mateGo.transform, false);
        // Teammates are found in two ways: this limb leads to one through its parents, while the
        // proxy below has none above it and names its teammate through a TeammateProvider.
        var limb = body.AddComponent<CapsuleCollider>();
        var proxyGo = new GameObject("Proxy");
        var proxyShape = proxyGo.AddComponent<SphereCollider>();
        var other = new GameObject("Other").AddComponent<Teammate>();
        other.transform.position = new Vector3(3.8f, 1f, 4f);
        proxyGo.AddComponent<TeammateProvider>().teammate = other;
        press.area.onAreaEnter!(limb);
        // A second report of the same limb must not list the teammate twice.
        press.area.onAreaEnter!(limb);
        press.area.onAreaEnter!(proxyShape);
        Assert.Equal(new[] { mate, other }, press.teammates);

        var (loose, looseShape) = Loose(new Vector3(4f, 1.5f, 4f));
        press.area.OnTriggerEnter(looseShape);
        press.OnInteract(null);
        Runtime.Frames(1);
        Assert.False(loose);
        foreach (var t in new[] { mate, other })
        {
            var d = t.transform.position - root.transform.position;
            // The teammates start 0.3 and 0.2 metres from the press axis and must end two metres
            // out. Height is left out of the distance.
            Assert.InRange(new Vector2(d.X, d.Z).Length(), 1.99f, 2.01f);
        }
        press.area.onAreaExit!(proxyShape);
        // One exit is enough although the limb entered twice, so the press keeps a plain list and
        // no count of entries.
        press.area.onAreaExit!(limb);
        Assert.Empty(press.teammates);
        GC.KeepAlive(manager);
    }

    [Fact]
    public void A_teammate_with_a_pusher_is_pushed_away_from_half_a_metre_above_the_press()
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var root = new GameObject("Press");
        root.transform.position = new Vector3(0f, 0f, 0f);
        root.AddComponent<BuildingPart>();
        var head = new GameObject("PressHead");
        head.transform.SetParent(root.transform, false);
        // This press has no area, so the test fills the teammate list by hand.
        var press = head.AddComponent<HydraulicPress>();
        press.hydraulicPressHead = head.transform;
        Runtime.Frames(1);

        var mateGo = new GameObject("Mate");
        mateGo.transform.position = new Vector3(1f, 0.5f, 1f);
        var mate = mateGo.AddComponent<Teammate>();
        var limbGo = new GameObject("Limb");
        limbGo.transform.SetParent(mateGo.transform, false);
        var limb = limbGo.AddComponent<Rigidbody>();
        // Without gravity the limb keeps the direction of the push, which is measured below.
        limb.useGravity = false;
        limbGo.AddComponent<SphereCollider>().radius = 0.1f;
        var pusher = mateGo.AddComponent<CharacterPusher>();
        pusher.rigidbodies.Add(limb);
        // VelocityChange ignores the body's mass, so the speed depends on the push alone.
        pusher.mode = ForceMode.VelocityChange;
        press.teammates.Add(mate);
        press.OnInteract(null);
        Runtime.Frames(6);

        // From half a metre above the origin to a teammate standing half a metre up, the push runs flat.
        Assert.InRange(limb.velocity.Length(), 1000f, 40000f);
        var along = Vector3.Normalize(limb.velocity);
        // The push starts at (0, 0.5, 0) and the teammate stands at (1, 0.5, 1), so the direction
        // is (1, 0, 1) normalized. The upper bound leaves room for rounding.
        Assert.InRange(Vector3.Dot(along, Vector3.Normalize(new Vector3(1f, 0f, 1f))), 0.99f, 1.01f);
        // A pushed teammate stays listed; the stroke itself does not empty the list.
        Assert.Equal(new[] { mate }, press.teammates);
        GC.KeepAlive(manager);
    }
}
