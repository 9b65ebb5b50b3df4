/*
 * Checks how parts of a car body tear off under damage, fall, get repaired and disappear with
 * their car. Car builds a body whose details hang under a Shell object, each with its own named
 * mesh, and wires a CarDamageCollector to the controller. Damage enters either straight through
 * the collector with a mesh or through the controller's collision notification, and ends at the
 * detail found for that mesh. The tests then read the detail's flag, parent, collider and
 * rigidbody, which change together when it is torn off or repaired.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game.Tests.Devices.Cars;

public class CarDetailDamageTests : GameFixture
{
    /// <summary>A car part with details under its body; each detail has a mesh of the given name.</summary>
    static (BuildingPart part, VehicleController controller, CarDamageCollector collector, List<CarDetailDamageModel> details) Car(params string[] names)
    {
        var root = new GameObject("Car");
        // The car stays inactive while it is assembled, so its components come alive only once the
        // details and the collector's controller are in place.
        root.SetActive(false);
        var part = root.AddComponent<BuildingPart>();
        root.AddComponent<Rigidbody>().mass = 600f;
        root.AddComponent<BoxCollider>();
        var controller = root.AddComponent<VehicleController>();
        var shell = new GameObject("Shell");
        shell.transform.SetParent(root.transform, false);
        var details = new List<CarDetailDamageModel>();
        for (int i = 0; i < names.Length; i++)
        {
            // The index makes the object names unique, while the mesh below gets the bare name.
            // Two "Door" entries therefore share a mesh name but not an object name.
            var go = Primitives.Create(PrimitiveType.Cube, Color.white, names[i] + i);
            // Removed at once rather than at the end of the frame, so the MeshCollider added below
            // is the detail's sole collider.
            foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            go.transform.SetParent(shell.transform, false);
            go.transform.localPosition = new Vector3(i, 0.5f, 0f);
            go.transform.localRotation = QuaternionUtil.Euler(0f, 30f, 0f);
            var filter = go.GetComponent<MeshFilter>()!;
            // Each detail gets a copy, because renaming the shared mesh would rename it for every
            // cube that uses it.
            var mesh = filter.sharedMesh!.Copy();
            mesh.name = names[i];
            filter.sharedMesh = mesh;
            var collider = go.AddComponent<MeshCollider>();
            collider.convex = true;
            collider.sharedMesh = mesh;
            details.Add(go.AddComponent<CarDetailDamageModel>());
        }
        var collector = root.AddComponent<CarDamageCollector>();
        collector.carController = controller;
        root.SetActive(true);
        // One frame lets start-up code run before a test deals damage.
        Runtime.Frames(1);
        return (part, controller, collector, details);
    }

    /// <summary>
    /// The threshold is 1.5 and is inclusive. Five hits of 1.4 add up to 7 and still tear nothing
    /// off, because each hit is judged alone.
    /// </summary>
    public static TheoryData<float[], bool> HitCases => new()
    {
        { new[] { 1.4f }, false },
        { new[] { 1.4f, 1.4f, 1.4f, 1.4f, 1.4f }, false },
        { new[] { 1.5f }, true },
        { new[] { 1.4f, 100f }, true },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void One_hit_of_the_details_health_tears_it_off_and_lighter_hits_never_add_up(float[] hits, bool tornOff)
    {
        var (_, _, collector, details) = Car("BumperFront");
        var detail = details[0];
        foreach (var hit in hits) collector.OnApplyDamage(detail.currentMesh!, hit);
        Assert.Equal(tornOff, detail.isDestroyed);
        // Torn off means detached from the car with its own collider switched on; while attached
        // the collider is off. Health reads 1.5 either way, since hits are not subtracted from it.
        Assert.Equal(tornOff, detail.transform.parent == null);
        Assert.Equal(tornOff, detail.GetComponent<MeshCollider>()!.enabled);
        Assert.Equal(1.5f, detail.health);
    }

    [Fact]
    public void The_controllers_damage_notification_reaches_the_detail_of_that_mesh_and_only_the_first_of_a_name()
    {
        var (_, controller, _, details) = Car("Door", "Door", "Bonnet");
        // 50 is far above the 1.5 threshold, so whichever detail is hit must fall.
        controller.ApplyCollisionDamage(details[0].transform.position, 50f, Vector3.UnitX);
        Runtime.Frames(1);
        var torn = details.Where(d => d.isDestroyed).ToList();
        Assert.Single(torn);
        // Whichever door mesh was nearest, the first detail of the name is the one that falls.
        Assert.Same(details[0], torn[0]);
        // The first door is put back so that it can fall again. The next hit is aimed at the
        // second door, yet the first one falls, because details are looked up by mesh name.
        details[0].RepairDetail();
        controller.ApplyCollisionDamage(details[1].transform.position, 50f, Vector3.UnitX);
        Assert.True(details[0].isDestroyed);
        Assert.False(details[1].isDestroyed);
    }

    [Fact]
    public void A_torn_off_detail_falls_free_and_repair_puts_it_back_where_it_was()
    {
        var (part, _, _, details) = Car("Bonnet");
        var detail = details[0];
        // The local pose is read before the tear, since detaching changes what it is relative to.
        var local = detail.transform.localPosition;
        var localRotation = detail.transform.localRotation;
        detail.TestDestroy();
        Assert.True(detail.isDestroyed);
        var body = detail.GetComponent<Rigidbody>()!;
        Assert.False(body.isKinematic);
        // The detail starts at height 0.5 with no floor below it, so falling under 0.4 shows that
        // gravity moves it.
        Runtime.Frames(30);
        Assert.True(detail.transform.position.Y < 0.4f);

        detail.RepairDetail();
        Assert.False(detail.isDestroyed);
        // Repair must return it to Shell, its earlier parent, and not to the car's root; the local
        // pose only matches under the same parent.
        Assert.Same(part.transform.Find("Shell"), detail.transform.parent);
        Assert.InRange(Vector3.Distance(local, detail.transform.localPosition), 0f, 1e-4f);
        Assert.InRange(QuaternionUtil.Angle(localRotation, detail.transform.localRotation), 0f, 0.1f);
        // The rigidbody remains after a repair but is kinematic again, and the collider is off as
        // before the tear.
        Assert.True(body.isKinematic);
        Assert.False(detail.GetComponent<MeshCollider>()!.enabled);
    }

    [Fact]
    public void Destroying_the_car_removes_its_torn_off_details_and_takes_the_attached_ones()
    {
        var (part, _, _, details) = Car("DoorLeft", "DoorRight");
        // The torn door is no longer below the car, so it does not go with the hierarchy and has
        // to be removed separately. The other door is still attached and goes with its parent.
        details[0].DestroyDetail();
        var torn = details[0].gameObject;
        var attached = details[1].gameObject;
        EngineObject.Destroy(part.gameObject);
        Runtime.Frames(2);
        Assert.False(EngineObject.IsAlive(torn));
        Assert.False(EngineObject.IsAlive(attached));
    }

    [Fact]
    public void A_torn_detail_outlives_another_parts_removal()
    {
        var (_, _, _, details) = Car("DoorLeft");
        // An unrelated building part: its removal must not be taken for that of the detail's own
        // car.
        var other = new GameObject("Other").AddComponent<BuildingPart>();
        details[0].DestroyDetail();
        EngineObject.Destroy(other.gameObject);
        Runtime.Frames(2);
        Assert.True(EngineObject.IsAlive(details[0].gameObject));
    }
}
