using System.Numerics;
using _Game.Scripts.Items;
using _Game.Scripts.Moving_Platforms;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Newtonsoft.Json.Linq;

using static Quabo.Scenes.Building.SectionPieces;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of the lab items: "labItem" (by its "kind": the lift, the pusher plate, the barrier, the
/// broken bin, the carousel, the office chair, the rugby goal, the wooden container, the bush, the large fan, the mass
/// activator, the tumbler) and "wirePoint" (a part's wire point). The model section draws the still parts; these
/// build what moves and the wiring.
/// </summary>
static class LabItemSections
{
    static readonly Dictionary<string, Action<BuildingPart, JObject>> Kinds = new(StringComparer.Ordinal)
    {
        ["LiftPlatform"] = Lift,
        ["Pusher"] = PusherPlate,
        ["Barrier"] = Barrier,
        ["BrokenTrashBin"] = TrashBin,
        ["Carousel"] = Carousel,
        ["OfficeChair"] = OfficeChair,
        ["RugbyGoal"] = RugbyGoal,
        ["WoodenContainer"] = WoodenContainer,
        ["Bush"] = Bush,
        ["LargeFan"] = LargeFan,
        ["MassActivator"] = MassActivator,
        ["Tumbler"] = Tumbler,
    };

    public static void LabItem(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"labItem\" is not an object");
        var kind = (string?)json["kind"] ?? throw new TemplateException("the lab item names no \"kind\"");
        if (!Kinds.TryGetValue(kind, out var build)) throw new TemplateException($"the lab item has the unknown kind \"{kind}\"");
        build(part, json);
    }

    /// <summary>"wirePoint": { "position" }: the point wires run through, on a child of the part.</summary>
    public static void WirePoint(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"wirePoint\" is not an object");
        var point = Point(part.transform, "WirePoint", TemplateJson.Vector(json["position"], Vector3.Zero));
        point.gameObject.AddComponent<global::WirePoint>();
    }

    /// <summary>{ "platform": { "size", "color" }, "top", "timeToMove", "trigger": { "position", "size" }, "sound", "useSound" }</summary>
    static void Lift(BuildingPart part, JObject json)
    {
        Still(part);
        var platformJson = json["platform"] as JObject ?? throw new TemplateException("the lift has no \"platform\"");
        var size = TemplateJson.Vector(platformJson["size"], new Vector3(1.6f, 0.1f, 1.6f), Limits.NotNegative);
        var platform = new GameObject("Platform");
        platform.transform.SetParent(part.transform, false);
        var body = platform.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.mass = 50f;
        platform.AddComponent<SkipPhysicsSwitching>();
        var solid = platform.AddComponent<BoxCollider>();
        solid.center = new Vector3(0f, size.Y / 2f, 0f);
        solid.size = size;
        if (platformJson["model"] is JArray model) PartModel.BuildModel(platform.transform, model, part.m_GeneralSettings.m_MaterialType);
        var trigger = Trigger(platform.transform, "Trigger", json["trigger"] as JObject ?? throw new TemplateException("the lift has no \"trigger\""));
        trigger.gameObject.layer = LayerMask.GetOrAddLayer(MountingSections.InteractTriggersLayer);
        var moving = platform.AddComponent<MovingPlatform>();

        // The platform rides up from where it stands to its high point.
        float top = TemplateJson.Number(json, "top", 3f, Limits.Positive);
        var high = Point(part.transform, "HighPoint", new Vector3(0f, top, 0f));
        var lift = part.gameObject.AddComponent<LiftPlatform>();
        lift.movingPlatform = moving;
        lift.targetHighYMove = high;
        lift.timeToMove = TemplateJson.Number(json, "timeToMove", 4f, Limits.Positive);
        lift._activatePoint = platform.transform;
        lift.interactableName = "Lift";
        var source = part.gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        if (json["sound"] is { } sound) source.clip = LabSounds.Get((string)sound!);
        lift.source = source;
        if (json["useSound"] is { } use) lift.onActivate = LabSounds.Get((string)use!);
        // The platform takes the use: the finder looks at what it hits.
        platform.AddComponent<InteractableProvider>().providedInterface = lift;
    }

    /// <summary>{ "plate": { "position", "model" }, "onScale", "impactStrength", "radius" }: Activate pushes.</summary>
    static void PusherPlate(BuildingPart part, JObject json)
    {
        Still(part);
        var plateJson = json["plate"] as JObject ?? throw new TemplateException("the pusher plate has no \"plate\"");
        var plate = Point(part.transform, "Plate", TemplateJson.Vector(plateJson["position"], Vector3.Zero));
        if (plateJson["model"] is JArray model) PartModel.BuildModel(plate, model, part.m_GeneralSettings.m_MaterialType);
        var pusher = part.gameObject.AddComponent<Pusher>();
        pusher.model = plate;
        pusher.offScale = Vector3.One;
        pusher.onScale = TemplateJson.Vector(json["onScale"], new Vector3(1f, 4f, 1f));
        var pushAt = Point(part.transform, "Push", TemplateJson.Vector(json["pushAt"], new Vector3(0f, 0.4f, 0f)));
        var propagator = pushAt.gameObject.AddComponent<ImpulseImpactPropagator>();
        propagator.mode = ImpactPropagator.Mode.Request;
        propagator.impactType = ImpactType.Hit;
        propagator.impactStrength = TemplateJson.Number(json, "impactStrength", 40f, Limits.Any);
        propagator.radius = TemplateJson.Number(json, "radius", 0.8f, Limits.NotNegative);
        propagator.enabled = false;
        pusher.impactPropagator = propagator;
        var activatable = FirstSolid(part, "the pusher plate").gameObject.AddComponent<Activatable>();
        activatable.interactableName = "Pusher plate";
        // Each Activate pushes: the switch never stays on.
        activatable.OnActivate.AddPersistentListener(pusher, nameof(Pusher.Push));
        activatable.OnActivate.AddPersistentListener(activatable, nameof(Activatable.SetActiveState), false);
    }

    /// <summary>{ "bar": { "position", "size", "color", "mass" }, "breakForce" }: the bar hangs on a breakable joint once placed.</summary>
    static void Barrier(BuildingPart part, JObject json)
    {
        Still(part);
        var frame = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the barrier has no body to hold its bar");
        var barJson = json["bar"] as JObject ?? throw new TemplateException("the barrier has no \"bar\"");
        var position = TemplateJson.Vector(barJson["position"], new Vector3(0f, 0.9f, 0f));
        var size = TemplateJson.Vector(barJson["size"], new Vector3(2f, 0.12f, 0.12f), Limits.NotNegative);
        var colour = barJson["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(0.9f, 0.2f, 0.2f);

        var dummy = Primitives.Create(PrimitiveType.Cube, colour, "DummyBar");
        dummy.transform.SetParent(part.transform, false);
        dummy.transform.localPosition = position;
        dummy.transform.localScale = size;

        var bar = new GameObject("Bar");
        bar.transform.SetParent(part.transform, false);
        bar.transform.localPosition = position;
        var barCollider = bar.AddComponent<BoxCollider>();
        barCollider.size = size;
        var barLook = Primitives.Create(PrimitiveType.Cube, colour, "BarLook");
        barLook.transform.SetParent(bar.transform, false);
        barLook.transform.localScale = size;
        var barBody = bar.AddComponent<Rigidbody>();
        barBody.mass = TemplateJson.Number(barJson, "mass", 4f, Limits.Positive);
        // Placed straight from the template it hangs on its joint at once; a preview's switching makes it kinematic.
        barBody.isKinematic = false;
        var renderer = barLook.GetComponent<Renderer>()!;

        var joint = part.gameObject.AddComponent<FixedJoint>();
        joint.connectedBody = barBody;
        joint.breakForce = TemplateJson.Number(json, "breakForce", 250f, Limits.NotNegative);
        joint.breakTorque = TemplateJson.Number(json, "breakTorque", 250f, Limits.NotNegative);

        var barrier = part.gameObject.AddComponent<global::Barrier>();
        barrier.myBuildingPart = part;
        barrier.barrier = renderer;
        barrier.dummyBarrier = dummy.GetComponent<Renderer>();
        barrier.disableColliders.Add(barCollider);

        var physics = bar.AddComponent<ItemPhysics>();
        var listener = part.gameObject.AddComponent<EditingStateListener>();
        listener.onPreview.AddPersistentListener(physics, nameof(ItemPhysics.DisablePhysics));
        listener.onPlaced.AddPersistentListener(physics, nameof(ItemPhysics.EnablePhysics));
    }

    /// <summary>{ "sounds": [three names] }: a bin that only complains.</summary>
    static void TrashBin(BuildingPart part, JObject json)
    {
        Still(part);
        var bin = FirstSolid(part, "the broken bin").gameObject.AddComponent<BrokenTrashBin>();
        if (json["sounds"] is JArray sounds)
            foreach (var s in sounds) bin.audios.Add(LabSounds.Get((string?)s ?? ""));
    }

    /// <summary>
    /// { "disc": { "position", "size", "mass", "model" }, "speed", "force", "settings" }: a disc hinged on the base and
    /// spun by its own switch; the mount slots named "on": "Disc" ride on it.
    /// </summary>
    static void Carousel(BuildingPart part, JObject json)
    {
        Still(part);
        var frame = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the carousel has no base body");
        var discJson = json["disc"] as JObject ?? throw new TemplateException("the carousel has no \"disc\"");
        var disc = Point(part.transform, "Disc", TemplateJson.Vector(discJson["position"], new Vector3(0f, 0.2f, 0f)));
        var body = disc.gameObject.AddComponent<Rigidbody>();
        body.mass = TemplateJson.Number(discJson, "mass", 60f, Limits.Positive);
        // Free on its hinge once placed; a preview's switching makes it kinematic.
        body.isKinematic = false;
        body.angularDrag = 0.5f;
        var size = TemplateJson.Vector(discJson["size"], new Vector3(2.6f, 0.15f, 2.6f), Limits.NotNegative);
        var solid = disc.gameObject.AddComponent<BoxCollider>();
        solid.size = size;
        if (discJson["model"] is JArray model) PartModel.BuildModel(disc, model, part.m_GeneralSettings.m_MaterialType);
        var hinge = disc.gameObject.AddComponent<HingeJoint>();
        hinge.connectedBody = frame;
        hinge.axis = Vector3.UnitY;
        var carousel = part.gameObject.AddComponent<global::Carousel>();
        carousel.rb = body;
        if (json["settings"] is JObject settings) TemplateJson.Apply(carousel, settings, "the carousel");
        var motor = disc.gameObject.AddComponent<HingeMotorSwitch>();
        motor.joint = hinge;
        motor.targetVelocity = TemplateJson.Number(json, "speed", 360f, Limits.Any);
        motor.force = TemplateJson.Number(json, "force", 3000f, Limits.NotNegative);
        var activatable = disc.gameObject.AddComponent<Activatable>();
        activatable.interactableName = "Carousel";
        activatable.OnActivate.AddPersistentListener(motor, nameof(HingeMotorSwitch.MotorOn));
        activatable.OnDeactivate.AddPersistentListener(motor, nameof(HingeMotorSwitch.MotorOff));
    }

    static void OfficeChair(BuildingPart part, JObject json)
    {
        var chair = part.gameObject.AddComponent<global::OfficeChair>();
        chair.rb = part.GetComponent<Rigidbody>();
        chair.interactableName = "Office chair";
        chair.colliders.AddRange(part.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger));
    }

    /// <summary>{ "trigger": { "position", "size" }, "points": [positions], "sound" }: confetti for what passes between the posts.</summary>
    static void RugbyGoal(BuildingPart part, JObject json)
    {
        Still(part);
        var trigger = Trigger(part.transform, "GoalTrigger", json["trigger"] as JObject ?? throw new TemplateException("the rugby goal has no \"trigger\""));
        // Aims and placing rays pass through the open goal.
        trigger.gameObject.layer = 2;
        var handler = trigger.gameObject.AddComponent<RugbyColliderHandler>();
        var points = new List<Transform>();
        int i = 0;
        if (json["points"] is JArray list)
            foreach (var p in list) points.Add(Point(part.transform, "ConfettiPoint" + i++, TemplateJson.Vector(p, Vector3.Zero)));
        handler.particlesPoints = points.ToArray();
        handler.particles = ImpactEffects.Template((string?)json["effect"] ?? "confetti");
        if (json["sound"] is { } sound) handler.clip = LabSounds.Get((string)sound!);
    }

    /// <summary>{ "health", "doors": [ { "position", "size", "color", "fallTo": [x, y, z], "fallTurn": [x, y, z] } ] }</summary>
    static void WoodenContainer(BuildingPart part, JObject json)
    {
        Still(part);
        var container = part.gameObject.AddComponent<_Game.Scripts.Items.WoodenContainer>();
        container.rb = part.GetComponent<Rigidbody>();
        container.health = TemplateJson.Number(json, "health", 3f, Limits.Positive);
        container.receiveRegularCollisions = true;
        int i = 0;
        foreach (var token in json["doors"] as JArray ?? throw new TemplateException("the container has no \"doors\""))
        {
            var door = token as JObject ?? throw new TemplateException("a container door is not an object");
            var colour = door["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(0.62f, 0.45f, 0.28f);
            var leaf = Primitives.Create(PrimitiveType.Cube, colour, "Door" + i);
            leaf.transform.SetParent(part.transform, false);
            leaf.transform.localPosition = TemplateJson.Vector(door["position"], Vector3.Zero);
            leaf.transform.localScale = TemplateJson.Vector(door["size"], new Vector3(0.8f, 0.8f, 0.05f));
            leaf.AddComponent<BoxCollider>();
            var body = leaf.AddComponent<Rigidbody>();
            body.mass = 3f;
            body.isKinematic = true;
            // Held on the box until it falls off; the part's physics switching leaves it alone.
            leaf.AddComponent<SkipPhysicsSwitching>();
            container.doors.Add(body);
            var place = Point(part.transform, "DoorPlace" + i, TemplateJson.Vector(door["fallTo"], Vector3.Zero));
            place.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(door["fallTurn"], Vector3.Zero));
            container.positionsToStay.Add(place);
            i++;
        }
    }

    /// <summary>{ "trigger": { "position", "size" }, "timeout" }: leaves fly when something brushes it.</summary>
    static void Bush(BuildingPart part, JObject json)
    {
        Still(part);
        var trigger = Trigger(part.transform, "BushTrigger", json["trigger"] as JObject ?? throw new TemplateException("the bush has no \"trigger\""));
        trigger.gameObject.layer = 2;
        var bush = trigger.gameObject.AddComponent<BushPoint>();
        bush.timeout = TemplateJson.Number(json, "timeout", bush.timeout, Limits.NotNegative);
        var leaves = ImpactEffects.Attached["leaves"](part.transform);
        leaves.transform.localPosition = TemplateJson.Vector(json["leavesAt"], new Vector3(0f, 0.6f, 0f));
        leaves.SetActive(true);
        bush.particles = leaves.GetComponent<ParticleSystem>();
    }

    /// <summary>
    /// { "rotor": { "position", "model" }, "air": { "position", "size", "impactStrength" }, "sound", "loopSound", "settings" }:
    /// the rotor "Rotor", the air stream "Air" and its trigger "Airflow" along the part's forward; its switch turns it
    /// on and off, and a signal down its wire toggles that switch.
    /// </summary>
    static void LargeFan(BuildingPart part, JObject json)
    {
        Still(part);
        var rotorJson = json["rotor"] as JObject ?? throw new TemplateException("the fan has no \"rotor\"");
        var rotor = Point(part.transform, "Rotor", TemplateJson.Vector(rotorJson["position"], new Vector3(0f, 1f, 0f)));
        if (rotorJson["model"] is JArray model) PartModel.BuildModel(rotor, model, part.m_GeneralSettings.m_MaterialType);
        var airJson = json["air"] as JObject ?? throw new TemplateException("the fan has no \"air\"");
        var at = TemplateJson.Vector(airJson["position"], new Vector3(0f, 1f, 0.3f));

        var air = DeviceEffects.Streams["air"]();
        air.name = "Air";
        air.transform.SetParent(part.transform, false);
        air.transform.localPosition = at;
        // Switched on by the fan, the stream starts with its object.
        var stream = air.GetComponent<ParticleSystem>()!;
        var main = stream.main;
        main.playOnAwake = true;
        air.SetActive(false);

        var size = TemplateJson.Vector(airJson["size"], new Vector3(1.4f, 1.4f, 4f), Limits.NotNegative);
        var airflow = Point(part.transform, "Airflow", at + new Vector3(0f, 0f, size.Z / 2f));
        var volume = airflow.gameObject.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = size;
        var propagator = airflow.gameObject.AddComponent<FlowImpactPropagator>();
        propagator.mode = ImpactPropagator.Mode.Trigger;
        propagator.impactType = ImpactType.Airflow;
        propagator.impactStrength = TemplateJson.Number(airJson, "impactStrength", 25f, Limits.Any);
        propagator.continious = true;
        propagator.receiversFromParent = true;
        airflow.gameObject.SetActive(false);

        var fan = part.gameObject.AddComponent<global::LargeFan>();
        fan.fan = rotor;
        fan.vfx = air;
        fan.airflowPropagator = airflow.gameObject;
        if (json["sound"] is { } sound) fan.activateClip = LabSounds.Get((string)sound!);
        var loop = part.gameObject.AddComponent<AudioSource>();
        loop.playOnAwake = false;
        loop.loop = true;
        if (json["loopSound"] is { } loopSound) loop.clip = LabSounds.Get((string)loopSound!);
        fan.loopSource = loop;
        if (json["settings"] is JObject settings) TemplateJson.Apply(fan, settings, "the fan");

        var activatable = FirstSolid(part, "the fan").gameObject.AddComponent<Activatable>();
        activatable.interactableName = "Large fan";
        activatable.OnActivate.AddPersistentListener(fan, nameof(global::LargeFan.TurnOn));
        activatable.OnDeactivate.AddPersistentListener(fan, nameof(global::LargeFan.TurnOff));
        var point = part.GetComponentInChildren<global::WirePoint>(true) ?? throw new TemplateException("the fan has no \"wirePoint\"");
        var toggle = part.gameObject.AddComponent<WireSignalSwitch>();
        toggle.point = point;
        toggle.activatable = activatable;
    }

    /// <summary>{ "box": { "center", "size" }, "lit": { "position", "size", "color" } }: the button and its lit look.</summary>
    static void MassActivator(BuildingPart part, JObject json)
    {
        Still(part);
        var button = FirstSolid(part, "the mass activator");
        var activator = button.gameObject.AddComponent<global::MassActivator>();
        activator.interactableName = "Mass activator";
        var boxJson = json["box"] as JObject ?? throw new TemplateException("the mass activator has no \"box\"");
        var volume = new GameObject("Volume");
        volume.transform.SetParent(button.transform, false);
        // Only the activator's own query looks for it: rays and aims pass through.
        volume.layer = 2;
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = TemplateJson.Vector(boxJson["center"], Vector3.Zero);
        box.size = TemplateJson.Vector(boxJson["size"], Vector3.One, Limits.NotNegative);
        activator.boxCollider = box;
        var lit = Lit(button.transform, json["lit"] as JObject);
        activator.BindObjects(new[] { lit }, Array.Empty<GameObject>());
    }

    /// <summary>A tumbler: a switch whose use sends a signal into the part's wire point.</summary>
    static void Tumbler(BuildingPart part, JObject json)
    {
        Still(part);
        var tumbler = FirstSolid(part, "the tumbler").gameObject.AddComponent<global::Tumbler>();
        tumbler.interactableName = "Tumbler";
        tumbler.connectionPoint = part.GetComponentInChildren<global::WirePoint>(true) ?? throw new TemplateException("the tumbler has no \"wirePoint\"");
    }

    /// <summary>The lit look of a button or lamp: a glowing child "Lit", hidden while off.</summary>
    public static GameObject Lit(Transform parent, JObject? json)
    {
        var colour = json?["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(1f, 0.85f, 0.3f);
        var lit = Primitives.Create(PrimitiveType.Cube, colour, "Lit");
        lit.transform.SetParent(parent, false);
        lit.transform.localPosition = TemplateJson.Vector(json?["position"], new Vector3(0f, 0.1f, 0f));
        lit.transform.localScale = TemplateJson.Vector(json?["size"], new Vector3(0.12f));
        var renderer = lit.GetComponent<Renderer>()!;
        renderer.sharedMaterial = new Material(colour) { name = "Lit", emissionColor = colour };
        lit.SetActive(false);
        return lit;
    }

    /// <summary>The part stands where it is put: its own body stays out of the physics switching.</summary>
    static void Still(BuildingPart part)
    {
        if (part.GetComponent<SkipPhysicsSwitching>() == null) part.gameObject.AddComponent<SkipPhysicsSwitching>();
    }

    static Collider FirstSolid(BuildingPart part, string what) =>
        part.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
        ?? throw new TemplateException($"{what} has no solid model entry to take its use");
}
