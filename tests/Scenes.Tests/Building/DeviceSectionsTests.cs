/*
 * Checks what the part builder makes of device descriptions, on templates alone: no frame is run
 * and no device is fired. Shipped parts are fetched from the catalogue by identifier and examined
 * first for the component types they carry, then for the references and numbers that join those
 * components. The last test writes a small catalogue of its own, one good part and one with a
 * broken section, and expects the build to keep the first, drop the second and log the reason.
 */
using Engine;
using Engine.Effects;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class DeviceSectionsTests : ScenesFixture
{
    /// <summary>
    /// Single throws when no part or more than one has the identifier, so a lookup that returns
    /// also shows the identifier to be unique in the catalogue.
    /// </summary>
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    /// <summary>
    /// Each row gives an identifier and the type names that must turn up somewhere in that part.
    /// The names are a minimum: further components do not fail the test.
    /// </summary>
    public static TheoryData<string, string[]> Carried => new()
    {
        { "jet", ["Device", "DeviceCreator", "Mountable", "MountableSaver", "ThrustImpactPropagator", "ThrustImpactReceiver", "ConeCollider", "ActivatableProvider", "ParticleSystem"] },
        { "air_blower", ["Device", "ConeCollider", "FlowImpactPropagator", "ParticleSystem"] },
        { "flamethrower", ["Device", "ConeCollider", "FlowImpactPropagator"] },
        { "pusher", ["Device", "ImpulseImpactPropagator", "RecoilImpactPropagator", "ThrustImpactReceiver"] },
        { "extinguisher", ["Extinguisher", "ThrustImpactPropagator", "ActivatableProvider"] },
        { "igniter", ["Igniter", "ActivatableProvider"] },
        { "fuse", ["Fuse", "FlameReceiver", "ActivatableProvider"] },
        { "mount_board", ["GroupActivate"] },
    };

    [Theory, MemberData(nameof(Carried))]
    public void Each_device_carries_what_its_description_makes(string id, string[] components)
    {
        // Passing true takes in inactive objects, which is needed because exhausts are switched
        // off in the template. The names are those of the concrete classes, so a row that named a
        // base class would not match, and the set drops duplicates, so how many of a type there
        // are is not checked.
        var names = Shipped(id).GetComponentsInChildren<Component>(true).Select(c => c.GetType().Name).ToHashSet();
        Assert.All(components, c => Assert.Contains(c, names));
    }

    [Fact]
    public void The_devices_are_wired_as_their_description_says()
    {
        var jet = Shipped("jet");
        var device = jet.GetComponent<Device>()!;
        // Single also requires that the jet has exactly one exhaust.
        var exhaust = device.exhausts.Single();
        Assert.Equal("Exhaust", exhaust.name);
        Assert.False(exhaust.activeSelf);
        var thrust = exhaust.GetComponent<ThrustImpactPropagator>()!;
        // Same compares references: the thrust must go to the receiver on this very jet, not to
        // another with equal settings.
        Assert.Same(jet.GetComponent<ThrustImpactReceiver>(), thrust.receiver);
        var cone = exhaust.GetComponent<ConeCollider>()!;
        Assert.Equal((9f, 2.5f, true), (cone.m_angle, cone.m_distance, cone.m_isTrigger));
        var air = exhaust.GetComponent<FlowImpactPropagator>()!;
        Assert.Equal((ImpactPropagator.Mode.Trigger, ImpactType.Airflow, true, true), (air.mode, air.impactType, air.continious, air.receiversFromParent));
        Assert.Equal((ActivateMode.Hold, ActivateMode.Switch, ActivateMode.Switch, 5f),
            (device.activateMode, device.overrideActivationMode.activateModeFloor, device.overrideActivationMode.activateModeMountable, device.lifeTime));
        // The exhaust is inactive, so without true its two particle systems could be missed.
        Assert.Equal(2, exhaust.GetComponentsInChildren<ParticleSystem>(true).Length);
        var creator = jet.GetComponent<DeviceCreator>()!;
        Assert.Same(device, creator.deviceInspector);
        Assert.Same(jet.GetComponent<Mountable>(), creator.mountable);
        var mountable = jet.GetComponent<Mountable>()!;
        Assert.Equal("Device", mountable.type);
        // The switch sits on the collider's own object, where the player's finder and igniters look.
        var provider = creator.switcher!;
        Assert.NotNull(provider.GetComponent<Collider>());
        // The switch hands on to the same Device that the creator inspects, so both routes end at
        // one object.
        Assert.Same(device, provider.providedActivatable);

        Assert.Equal(400f, Shipped("flamethrower").GetComponent<Device>()!.exhausts[0].GetComponent<FlowImpactPropagator>()!.impactStrength);
        var blower = Shipped("air_blower").GetComponent<Device>()!.exhausts[0].GetComponent<ConeCollider>()!;
        Assert.Equal((15f, 4f), (blower.m_angle, blower.m_distance));

        var pusher = Shipped("pusher").GetComponent<Device>()!;
        Assert.Equal(ActivateMode.Trigger, pusher.overrideActivationMode.activateModeFloor);
        // Collection wants one check per element, so there must be exactly two impulses and in
        // this order: the raycast push, then the recoil. Were they swapped, the first check would
        // already fail, and the recoil has to lead back to the pusher's own thrust receiver.
        Assert.Collection(pusher.impulses,
            p => Assert.Equal((ImpactPropagator.Mode.Raycast, ImpactType.Hit, ImpulseImpactPropagator.PushingShape.Rectangle),
                (p.mode, p.impactType, ((ImpulseImpactPropagator)p).pushingShape)),
            p => Assert.Same(pusher.thrustImpactReceiver, ((RecoilImpactPropagator)p).receiver));
        // Like the jet's exhaust, the impulse objects rest inactive in the template.
        Assert.All(pusher.impulses, p => Assert.False(p.gameObject.activeSelf));
        Assert.NotNull(pusher.effectAfterShoot);

        var fuse = Shipped("fuse").GetComponent<Fuse>()!;
        Assert.Equal((3f, "Cord"), (fuse.fuse, fuse.model!.name));
        // The flame receiver must point at the fuse on the same part, which is how a flame gets to
        // light it.
        Assert.Same(fuse, Shipped("fuse").GetComponent<FlameReceiver>()!.activatable);
        var igniter = Shipped("igniter").GetComponent<Igniter>()!;
        Assert.Equal((1f, 0.5f), (igniter.fuse, igniter.impactRadius));
        Assert.NotNull(igniter.igniteVFX);

        var board = Shipped("mount_board").GetComponentInChildren<GroupActivate>(true)!;
        Assert.Equal(4, board.slots.Count);
        // "Device" is the type the jet's Mountable was checked for above; a slot without it in its
        // list would not match the jet.
        Assert.All(Shipped("cart").GetComponentsInChildren<MountSlot>(true), s => Assert.Contains("Device", s.appropriateTypes));
    }

    /// <summary>
    /// Each row is a JSON member, key and value without a comma, and a piece of the message the
    /// build must log for it.
    /// </summary>
    public static TheoryData<string, string> BadSections => new()
    {
        { "\"device\": []", "is not an object" },
        { "\"device\": { \"kind\": \"Toaster\" }", "unknown kind \"Toaster\"" },
        { "\"device\": { \"speed\": 3 }", "has no setting \"speed\"" },
        { "\"device\": { \"floorMode\": \"Sometimes\" }", "is no ActivateMode" },
        { "\"device\": { \"exhausts\": [ { \"thrust\": 10 } ] }", "needs the device's \"thrustReceiver\"" },
        { "\"device\": { \"exhausts\": [ { \"effects\": [\"glitter\"] } ] }", "unknown device effect \"glitter\"" },
        { "\"device\": { \"kind\": \"Fuse\" }", "names no \"cord\"" },
        { "\"groupActivate\": true", "has no mount slots" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_template_with_a_bad_device_section_is_named_in_the_log_and_left_out(string section, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        // Both parts get this same solid box, so a failure of the bad one can be laid to its
        // section and not to its model.
        const string model = "\"model\": [ { \"shape\": \"box\", \"size\": [0.2, 0.2, 0.2], \"solid\": true } ]";
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"), "{ \"identifier\": \"good\", " + model + ", \"device\": { \"floorMode\": \"Switch\" } }");
        File.WriteAllText(Path.Combine(folder, "Parts", "bad.json"), "{ \"identifier\": \"bad\", " + model + ", " + section + " }");
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"bad\"] }");
        // Capture has to start before Build, or the errors logged during the build would be
        // missed.
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // The whole list is compared, so this shows both that the bad part is gone and that it did
        // not take the good one with it.
        Assert.Equal(["good"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        Assert.Equal(ActivateMode.Switch, built[0].GetComponent<Device>()!.overrideActivationMode.activateModeFloor);
        // One and the same entry must be an error, name the file and give the reason; the three
        // spread over several entries would not do.
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("Building part template bad.json is left out") && l.Message.Contains(why));
    }
}
