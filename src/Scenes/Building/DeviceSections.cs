/*
 * Turns the "device" section of a part template into live components on an already assembled part.
 * Device checks the setting names, picks a builder by the "kind", then hangs the switch on the
 * component the builder returns. The builders share the helpers for exhausts, igniters, child
 * objects and enum values, and several record what they made on the same DeviceCreator. The body,
 * colliders, Mountable, mount slots and wire point are looked up, not created, so they have to be
 * on the part before this code runs. Unknown setting names and unmet requirements stop the build
 * with a TemplateException. GroupActivate is a separate entry point for its own section.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template section "device": what the device assembly tool would make of a device description. It adds
/// and binds the device (or extinguisher, igniter, fuse), its exhausts with their propagators, cones and effects,
/// its impulses and recoil, the thrust receiver on its body, the mount hooks and the switch, and keeps the inert
/// description with references to what it made.
/// </summary>
static class DeviceSections
{
    /// <summary>
    /// One list serves all kinds, so it only catches names that no kind knows: "cord" on a plain
    /// device passes the check and is not read. A new setting has to be added here before a builder
    /// can use it, or Check rejects the template.
    /// </summary>
    static readonly string[] Keys =
    {
        "kind", "activateMode", "floorMode", "mountedMode", "lifeTime", "disableShooterIfExhaustOver", "centerOfMass",
        "thrustReceiver", "exhausts", "impulses", "recoil", "effectAfterShoot", "fuse", "impactRadius", "effect",
        "cord", "fullScale", "emptyScale", "sparkAt", "carriable", "shotSettings", "projectileMagazineSettings", "shootPoint",
        "burstCount", "useAnimation", "charge",
    };
    static readonly string[] MagazineKeys =
    {
        "projectile", "clipSize", "firePerMinute", "reloadTime", "useMultipleLaunchMode", "useMasterSettingsForExhaust", "exhaustDuration",
    };
    static readonly string[] UseAnimationKeys = { "kind", "clip", "bullets", "cylinder" };
    static readonly string[] ExhaustKeys = { "name", "position", "rotation", "cone", "thrust", "propagators", "effects" };
    static readonly string[] PropagatorKeys = { "kind", "mode", "impactType", "impactStrength", "continious" };
    /// <summary>
    /// The upper end stays short of 90 because the tangent grows without bound there: at 45 degrees
    /// the base radius equals the distance, at 89 it is already about 57 times the distance.
    /// </summary>
    static readonly Limits ConeAngle = Limits.From(0f, 89f);
    static readonly string[] ImpulseKeys = { "mode", "impactType", "shape", "size", "center", "impactStrength", "position", "rotation" };

    /// <summary>
    /// Runs in a fixed order: check the names, create the DeviceCreator, build the kind, then bind
    /// the switch and the mount saver. The builders write into the creator, so it has to exist
    /// first, and the switch needs the component that the builder returns.
    /// </summary>
    public static void Device(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"device\" is not an object");
        Check(json, Keys, "the device");
        // A section without "kind" builds a plain device.
        var kind = (string?)json["kind"] ?? "Device";
        var creator = part.gameObject.AddComponent<DeviceCreator>();
        creator.isBuildingPart = true;
        creator.buildingPart = part;
        creator.model = part.transform.Find("Model")?.gameObject;
        creator.isMountable = part.GetComponent<Mountable>() != null;
        creator.mountable = part.GetComponent<Mountable>();
        creator.isActivatable = true;
        // The nameof cases tie the template's "kind" text to the class names, so renaming one of
        // those classes also changes which templates load. "Device" and "Dynamite" are plain
        // strings and would not follow a rename.
        Component switched = kind switch
        {
            "Device" => BuildDevice(part, json, creator),
            nameof(Extinguisher) => BuildExtinguisher(part, json, creator),
            nameof(Igniter) => BuildIgniter(part.gameObject.AddComponent<Igniter>(), part, json),
            nameof(ElectroDetonator) => BuildDetonator(part, json),
            nameof(Fuse) => BuildFuse(part, json),
            "Dynamite" => BuildDynamite(part, json, creator),
            _ => throw new TemplateException($"the device has the unknown kind \"{kind}\""),
        };
        // Only the plain device reads "carriable" here, as BuildDynamite adds its own interaction
        // component. It runs after BuildDevice so that the colliders are collected from the
        // finished object tree.
        if (kind == "Device") Carriable(part, json, creator);
        creator.switcher = Switch(part, switched);
        if (creator.mountable != null)
        {
            // A saver that is already on the part is reused, so the part does not end up with two.
            var saver = part.GetComponent<MountableSaver>() ?? part.gameObject.AddComponent<MountableSaver>();
            saver.mountable = creator.mountable;
            creator.mountableSaver = saver;
            creator.mountableEventIsDone = true;
        }
        creator.switcherEventIsDone = true;
    }

    /// <summary>
    /// Fills the Device and mirrors its settings on the creator, so a change to one usually needs
    /// the same change to the other. The order matters: the thrust receiver comes before the
    /// exhausts and the recoil that push on it, and the impulses come before the after-shot effect
    /// that is placed at the first of them.
    /// </summary>
    static Device BuildDevice(BuildingPart part, JObject json, DeviceCreator creator)
    {
        var device = part.gameObject.AddComponent<Device>();
        var body = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the device has no body");
        // On the floor and on a mount the mode falls back to Trigger, while the main mode below
        // falls back to Switch. A template that names no mode therefore behaves differently once
        // it is put down or mounted.
        var modes = new OverrideActivationMode
        {
            activateModeFloor = Mode(json["floorMode"], ActivateMode.Trigger),
            activateModeMountable = Mode(json["mountedMode"], ActivateMode.Trigger),
        };
        var handMode = Mode(json["activateMode"], ActivateMode.Switch);
        device.SetActivationMode(handMode, modes);
        creator.activateMode = handMode;
        creator.overrideActivationMode = modes;
        device.lifeTime = TemplateJson.Number(json, "lifeTime", 5f, Limits.NotNegative);
        creator.lifeTimeSettings.lifeTime = device.lifeTime;
        // Written only when the template has the key; otherwise both objects keep their own
        // initial values.
        if (json["disableShooterIfExhaustOver"] is { } disable) device.disableShooterIfExhaustOver = creator.disableShooterIfExhaustOver = (bool)disable;
        device.AddRigidbody(body);
        device.Model = creator.model;
        if (json["centerOfMass"] is { } com)
        {
            // Fixed on the body too: the exhausts' cone triggers would otherwise pull it out towards them.
            body.centerOfMass = TemplateJson.Vector(com, Vector3.Zero);
            // The marker is a child at the same local point as the body's centre, so the device
            // and the creator can refer to it as an object.
            var marker = Child(part.transform, "CenterOfMass", TemplateJson.Vector(com, Vector3.Zero), Vector3.Zero);
            device.AddCenterOfMass(marker);
            creator.centerOfMass = marker.gameObject;
        }
        // False counts the same as a missing key: no receiver is added here. An exhaust with
        // "thrust" or a "recoil" setting then has nothing to push on and throws.
        if (json["thrustReceiver"] is { } thrust && (bool)thrust)
        {
            var receiver = part.gameObject.AddComponent<ThrustImpactReceiver>();
            receiver.rb = body;
            device.AddThrustImpactReceiver(receiver);
            creator.thrustImpactReceiver = receiver;
        }

        var exhausts = new List<GameObject>();
        if (json["exhausts"] is JArray list)
            foreach (var token in list)
            {
                var container = Exhaust(part, token as JObject ?? throw new TemplateException("an exhaust is not an object"), device.thrustImpactReceiver);
                exhausts.Add(container.exhaustObject!);
                creator.exhaustContainers.Add(container);
            }
        // Also called with an empty list when the template has no exhausts. The creator's flag and
        // first object below are derived from the same list, so they agree with it.
        device.AddExhaust(exhausts);
        creator.exhaustSettings = exhausts.Count > 0;
        creator.exhaustObject = exhausts.Count > 0 ? exhausts[0] : null;
        // Takes the first exhaust that has thrust, which need not be the first exhaust. With a
        // smoke outlet listed before a jet, exhaustObject is the smoke outlet while this is the
        // jet's propagator. It is null when no exhaust has thrust.
        creator.thrustImpactPropagator = exhausts.Select(e => e.GetComponent<ThrustImpactPropagator>()).FirstOrDefault(t => t != null);
        device.thrustImpactPropagator = creator.thrustImpactPropagator;

        var impulses = new List<ImpactPropagator>();
        if (json["impulses"] is JArray pushes)
            foreach (var token in pushes)
            {
                var entry = token as JObject ?? throw new TemplateException("an impulse is not an object");
                Check(entry, ImpulseKeys, "an impulse");
                var go = Child(part.transform, "Impulse", TemplateJson.Vector(entry["position"], Vector3.Zero), TemplateJson.Vector(entry["rotation"], Vector3.Zero)).gameObject;
                // Switched off before the propagator is added, so the component is not on an
                // active object while it is still without its settings. The recoil object and the
                // exhausts follow the same order.
                go.SetActive(false);
                var p = go.AddComponent<ImpulseImpactPropagator>();
                var data = new ImpulseData
                {
                    mode = Enum<ImpactPropagator.Mode>(entry["mode"], ImpactPropagator.Mode.Raycast),
                    impactType = Enum(entry["impactType"], ImpactType.Hit),
                    shape = Enum(entry["shape"], ImpulseImpactPropagator.PushingShape.Rectangle),
                    size = TemplateJson.Vector(entry["size"], Vector3.Zero),
                    center = TemplateJson.Vector(entry["center"], Vector3.Zero),
                    impactStrength = TemplateJson.Number(entry, "impactStrength", 10f, Limits.Any),
                    impactPropagator = p,
                };
                // Unlike in Exhaust, the settings are not copied to the propagator field by field
                // here. They go through this call, which therefore has to come after the data is
                // filled and holds its impactPropagator.
                data.UpdateImpulseData(data);
                impulses.Add(p);
                creator.impulseSettings.Add(data);
            }
        device.AddImpulse(impulses);
        creator.useImpulse = impulses.Count > 0;
        if (json["recoil"] is { } recoil)
        {
            var go = Child(part.transform, "Recoil", Vector3.Zero, Vector3.Zero).gameObject;
            go.SetActive(false);
            var p = go.AddComponent<RecoilImpactPropagator>();
            p.impactType = ImpactType.Thrust;
            // "recoil" is itself the number, not an object with settings. The sign is not
            // restricted.
            p.impactStrength = TemplateJson.Number(recoil, Limits.Any);
            // The kick goes back along the push: thrust pushes against the propagator's forward.
            p.receiver = device.thrustImpactReceiver ?? throw new TemplateException("the device's recoil needs its \"thrustReceiver\"");
            device.AddRecoil(p);
            creator.useRecoil = true;
            creator.recoilStrength = p.impactStrength;
            creator.recoilImpactPropagator = p;
        }
        if (json["effectAfterShoot"] is { } after)
        {
            // The factory gets the part as its argument and places the effect under it, so the
            // position set next is in the part's own space.
            var puff = ImpactEffects.Attached.TryGetValue((string)after!, out var build) ? build(part.transform)
                : throw new TemplateException($"the device names the unknown effect \"{after}\"");
            // The puff appears where the first impulse sits: with that impulse at (0, 0, 1) it
            // goes there too. Without impulses it stays at the part's origin.
            puff.transform.localPosition = impulses.Count > 0 ? impulses[0].transform.localPosition : Vector3.Zero;
            device.effectAfterShoot = puff.GetComponent<ParticleSystem>();
        }
        // The device hears about mounting only through these two listeners, so a part that got its
        // Mountable after this point would leave it unaware.
        if (part.GetComponent<Mountable>() is { } mountable)
        {
            mountable.onMounted.AddListener(device.OnMounted);
            mountable.onUnmounted.AddListener(device.OnUnmounted);
        }
        if (json["shotSettings"] is { } shots && (bool)shots) Launcher(part, json, creator);
        creator.deviceInspector = device;
        return device;
    }

    /// <summary>The launcher: its magazine, the projectile template by name, and the muzzle it aims along when placed.</summary>
    static void Launcher(BuildingPart part, JObject json, DeviceCreator creator)
    {
        // Once "shotSettings" is true, the magazine, its "projectile" and the "shootPoint" are all
        // required. Each of them missing throws instead of giving a launcher that cannot fire.
        var magazine = json["projectileMagazineSettings"] as JObject ?? throw new TemplateException("a shooting device needs its \"projectileMagazineSettings\"");
        Check(magazine, MagazineKeys, "the magazine");
        var settings = new ProjectileMagazineSettings
        {
            clipSize = TemplateJson.Whole(magazine, "clipSize", 10, 1),
            firePerMinute = TemplateJson.Number(magazine, "firePerMinute", 120f, Limits.Positive),
            reloadTime = TemplateJson.Number(magazine, "reloadTime", 2f, Limits.NotNegative),
            useMultipleLaunchMode = (bool?)magazine["useMultipleLaunchMode"] ?? false,
            useMasterSettingsForExhaust = (bool?)magazine["useMasterSettingsForExhaust"] ?? false,
            exhaustDuration = TemplateJson.Number(magazine, "exhaustDuration", 0f, Limits.NotNegative),
        };
        var projectileName = (string?)magazine["projectile"] ?? throw new TemplateException("the magazine names no \"projectile\"");
        settings.projectile = ProjectileTemplates.Template(projectileName).GetComponent<Projectile>();
        var muzzle = json["shootPoint"] as JObject ?? throw new TemplateException("a shooting device needs its \"shootPoint\"");
        var shootPoint = Child(part.transform, "ShootPoint", TemplateJson.Vector(muzzle["position"], Vector3.Zero), TemplateJson.Vector(muzzle["rotation"], Vector3.Zero));
        var launcher = part.gameObject.AddComponent<DeviceProjectileHandler>();
        launcher.Setup(settings, shootPoint);
        // Lying in the scene the gun aims along its own barrel.
        launcher.director = shootPoint;
        // The fallback is the launcher's own value at this moment, so the component's default
        // holds when the template is silent.
        launcher.burstCount = TemplateJson.Whole(json, "burstCount", launcher.burstCount, 1);
        launcher.reloadSound = DeviceSounds.Get("reload");
        creator.shotSettings = true;
        creator.projectileMagazineSettings = settings;
        creator.shootPoint = shootPoint;
        creator.deviceProjectileHandler = launcher;
    }

    /// <summary>"carriable": the device can be taken into the hands; "useAnimation" shows its use on its model.</summary>
    static void Carriable(BuildingPart part, JObject json, DeviceCreator creator)
    {
        // Missing and false both end here, so "useAnimation" has an effect only on a device that
        // can be carried.
        if (json["carriable"] is not { } carriable || !(bool)carriable) return;
        var item = part.gameObject.AddComponent<DeviceInteractionInterface>();
        item.rb = part.GetComponent<Rigidbody>();
        // Inactive children are included, but triggers are left out, which keeps the exhausts'
        // cone volumes from being treated as the device's solid shape.
        item.colliders.AddRange(part.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger));
        creator.isCarriable = true;
        creator.deviceInteractionInterface = item;
        creator.carriableEventIsDone = true;
        OfferToHands(part, item);
        if (json["useAnimation"] is JObject use) UseAnimation(part, use, item);
    }

    /// <summary>
    /// The aim finds what sits on the collider it hits, and a part's colliders sit on children: each solid one
    /// presents the carriable there, beside the switch, so the take is offered wherever the device is aimed at.
    /// </summary>
    static void OfferToHands(BuildingPart part, DeviceInteractionInterface item)
    {
        foreach (var collider in part.GetComponentsInChildren<Collider>(true))
        {
            // A collider on the part's own object needs no provider, since the carriable component
            // already sits there.
            if (collider.isTrigger || collider.gameObject == part.gameObject) continue;
            // Keeps a provider that is already there, and gives a child with two solid colliders
            // one provider: the second collider finds the one added for the first.
            if (collider.GetComponent<InteractableProvider>() != null) continue;
            collider.gameObject.AddComponent<InteractableProvider>().providedInterface = item;
        }
    }

    /// <summary>
    /// Adds the animation class named by "kind", then binds the model pieces that this class moves.
    /// A missing "kind" falls through to the exception just as an unknown one does. The accepted
    /// names are class names, so a rename changes the template format, and a new animation needs a
    /// case in both switches.
    /// </summary>
    static void UseAnimation(BuildingPart part, JObject json, DeviceInteractionInterface item)
    {
        Check(json, UseAnimationKeys, "the use animation");
        var kind = (string?)json["kind"];
        DeviceUseAnimation animation = kind switch
        {
            nameof(AirsoftUseAnimation) => part.gameObject.AddComponent<AirsoftUseAnimation>(),
            nameof(CrossbowUseAnimation) => part.gameObject.AddComponent<CrossbowUseAnimation>(),
            nameof(ColaGunUseAnimation) => part.gameObject.AddComponent<ColaGunUseAnimation>(),
            nameof(FireworksUseAnimations) => part.gameObject.AddComponent<FireworksUseAnimations>(),
            _ => throw new TemplateException($"the device has the unknown use animation \"{kind}\""),
        };
        animation.device = item;
        switch (animation)
        {
            case AirsoftUseAnimation airsoft: airsoft.clip = ModelPart(part, json["clip"]).gameObject; break;
            case CrossbowUseAnimation crossbow: crossbow.clip = ModelPart(part, json["clip"]).gameObject; break;
            case ColaGunUseAnimation cola:
                // The drum turns about the barrel's axis from a pivot of its own: the drawn drum keeps its tilt.
                var drum = ModelPart(part, json["cylinder"]);
                // The pivot starts without rotation, directly under the part. It takes the drum's
                // local position, so the drum's own parent is expected to share the part's origin.
                var pivot = Child(part.transform, "Cylinder", drum.localPosition, Vector3.Zero);
                // Passing true keeps the drum's place in the world; its tilt becomes a local
                // rotation under the straight pivot.
                drum.SetParent(pivot, true);
                cola.cylinder = pivot;
                cola.bullets.AddRange(Bullets(part, json, pivot));
                break;
            case FireworksUseAnimations fireworks: fireworks.bullets.AddRange(Bullets(part, json, null)); break;
        }
    }

    // Rounds that turn with the cylinder hang under it, keeping where they are drawn.
    static IEnumerable<GameObject> Bullets(BuildingPart part, JObject json, Transform? under)
    {
        // As an iterator this does nothing when called: the check for a missing list and the moves
        // under the cylinder happen while the caller's AddRange walks through it.
        var names = json["bullets"] as JArray ?? throw new TemplateException("the use animation names no \"bullets\"");
        foreach (var name in names)
        {
            var bullet = ModelPart(part, name);
            if (under != null) bullet.SetParent(under, true);
            yield return bullet.gameObject;
        }
    }

    /// <summary>
    /// The name is a path from the part, so a piece below "Model" is written as "Model/Clip". A
    /// missing name and a name that is not found throw different messages.
    /// </summary>
    static Transform ModelPart(BuildingPart part, JToken? name) =>
        part.transform.Find((string?)name ?? throw new TemplateException("the use animation misses a model entry's name"))
        ?? throw new TemplateException($"the use animation names \"{name}\", which is not in the model");

    // The drawn primitives under one "Model" object, which the dynamite hides while it is thrown.
    static GameObject GatherModel(BuildingPart part)
    {
        // An existing "Model" is used as it is; nothing is moved into it.
        if (part.transform.Find("Model") is { } existing) return existing.gameObject;
        var model = new GameObject("Model");
        model.transform.SetParent(part.transform, false);
        // The children are collected first and moved afterwards. Moving them inside the index loop
        // would shift the rest down: with drawn children at 0 and 1, taking out 0 puts the other
        // at 0 while the loop goes on to 1, and it would be skipped.
        var drawn = new List<Transform>();
        for (int i = 0; i < part.transform.childCount; i++)
        {
            var child = part.transform.GetChild(i);
            if (child != model.transform && child.GetComponent<MeshRenderer>() != null) drawn.Add(child);
        }
        // The new model sits at the part's origin without rotation, so keeping the local values
        // leaves each piece where it was drawn.
        foreach (var child in drawn) child.SetParent(model.transform, false);
        return model;
    }

    /// <summary>Dynamite: carried and thrown lit, or switched where it lies to light a charge in its place.</summary>
    static global::Dynamite BuildDynamite(BuildingPart part, JObject json, DeviceCreator creator)
    {
        // Dynamite can always be carried, whatever "carriable" says, because that key is not read
        // for this kind.
        var item = part.gameObject.AddComponent<DeviceInteractionInterface>();
        item.rb = part.GetComponent<Rigidbody>();
        item.colliders.AddRange(part.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger));
        creator.isCarriable = true;
        creator.deviceInteractionInterface = item;
        OfferToHands(part, item);
        var dynamite = part.gameObject.AddComponent<global::Dynamite>();
        dynamite.device = item;
        dynamite.carriable = item;
        dynamite.model = GatherModel(part);
        var chargeName = (string?)json["charge"] ?? "DynamiteCharge";
        // The charge is found by name among the projectile templates, so that template has to be
        // available when this part is built. Asking for DynamiteActive here turns a wrong name
        // into an error at build time instead of when the dynamite is lit.
        dynamite.template = ProjectileTemplates.Template(chargeName).GetComponent<DynamiteActive>()
            ?? throw new TemplateException($"\"{chargeName}\" is no lit charge");
        return dynamite;
    }

    /// <summary>
    /// Builds one outlet as a switched-off child and returns the container that lists its pieces.
    /// BuildDevice calls it for each entry and BuildExtinguisher for its single one. The cone,
    /// thrust, propagators and effects are each optional and share the same object, so switching
    /// that object switches them together.
    /// </summary>
    static ExhaustContainer Exhaust(BuildingPart part, JObject json, ThrustImpactReceiver? thrustReceiver)
    {
        Check(json, ExhaustKeys, "an exhaust");
        var t = Child(part.transform, (string?)json["name"] ?? "Exhaust", TemplateJson.Vector(json["position"], Vector3.Zero), TemplateJson.Vector(json["rotation"], Vector3.Zero));
        var go = t.gameObject;
        go.SetActive(false);
        ConeCollider? cone = null;
        var container = new ExhaustContainer(go, null);
        if (json["cone"] is JObject coneJson)
        {
            container.colliderSettings = TemplateJson.Read<ColliderSettings>(coneJson, "the exhaust's cone");
            // Its base radius is the distance times tan(angle): it opens between a line and a flat disc.
            if (!ConeAngle.Allows(container.colliderSettings.angle))
                throw new TemplateException($"the exhaust's cone \"{coneJson.Path}.angle\" is {container.colliderSettings.angle}: it must be {ConeAngle}");
            cone = go.AddComponent<ConeCollider>();
            // Runs only after the angle check, so the collider is not shaped from an angle outside
            // the range.
            cone.SetSettings(container.colliderSettings);
            container.coneCollider = cone;
        }
        if (json["thrust"] is { } thrust)
        {
            var p = go.AddComponent<ThrustImpactPropagator>();
            p.impactType = ImpactType.Thrust;
            p.impactStrength = TemplateJson.Number(thrust, Limits.Any);
            p.applicationPoint = t;
            // Pushes on the receiver handed in by the caller, which is why the callers create
            // theirs first. A null receiver is an error only here: an exhaust without "thrust"
            // works without one.
            p.receiver = thrustReceiver ?? throw new TemplateException("a thrusting exhaust needs the device's \"thrustReceiver\"");
        }
        if (json["propagators"] is JArray propagators)
            foreach (var token in propagators)
            {
                var entry = token as JObject ?? throw new TemplateException("an exhaust propagator is not an object");
                Check(entry, PropagatorKeys, "an exhaust propagator");
                // The values go into the data first and are then copied to the component, so the
                // creator's record and the running propagator start out equal.
                var data = new ExhaustData
                {
                    mode = Enum(entry["mode"], ImpactPropagator.Mode.Trigger),
                    impactType = Enum(entry["impactType"], ImpactType.Hit),
                    impactStrength = TemplateJson.Number(entry, "impactStrength", 10f, Limits.Any),
                    continious = entry["continious"] is not { } c || (bool)c,
                    parent = t,
                };
                // Only the exact name of FlowImpactPropagator gives the flow version. With another
                // "kind", or none, the plain ImpactPropagator is added.
                var propagator = (string?)entry["kind"] == nameof(FlowImpactPropagator) ? go.AddComponent<FlowImpactPropagator>() : go.AddComponent<ImpactPropagator>();
                propagator.mode = data.mode;
                propagator.impactType = data.impactType;
                propagator.impactStrength = data.impactStrength;
                propagator.continious = data.continious;
                // Our templates keep colliders on child objects: receivers sit on a parent of what the cone touches.
                propagator.receiversFromParent = true;
                data.impactPropagator = propagator;
                container.exhaustDatas.Add(data);
            }
        if (json["effects"] is JArray effects)
            foreach (var e in effects)
            {
                // Attach returns the effect switched off. Turning it on below does not start it
                // yet, since its parent exhaust is still inactive.
                var effect = DeviceEffects.Attach(t, (string?)e ?? "");
                // The device moves its effects out of the exhaust at start, switched off until the exhaust runs.
                effect.SetActive(true);
                // Only the first effect is recorded: for "jet_flame" followed by "smoke" both
                // fields hold the flame, and the smoke is reachable only as a child of the
                // exhaust.
                container.particles ??= effect;
                container.particlesSet.instance ??= effect;
            }
        return container;
    }

    /// <summary>
    /// Stricter than BuildDevice: the centre of mass and exactly one exhaust are required, and the
    /// thrust receiver is added without being asked for. The receiver has to exist before Exhaust
    /// runs, because the exhaust's thrust is bound to it.
    /// </summary>
    static Extinguisher BuildExtinguisher(BuildingPart part, JObject json, DeviceCreator creator)
    {
        var extinguisher = part.gameObject.AddComponent<Extinguisher>();
        var body = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the extinguisher has no body");
        extinguisher.lifeTime = TemplateJson.Number(json, "lifeTime", 5f, Limits.NotNegative);
        var receiver = part.gameObject.AddComponent<ThrustImpactReceiver>();
        receiver.rb = body;
        extinguisher.myImpactReceiver = receiver;
        creator.thrustImpactReceiver = receiver;
        var center = TemplateJson.Vector(json["centerOfMass"] ?? throw new TemplateException("the extinguisher has no \"centerOfMass\""), Vector3.Zero);
        body.centerOfMass = center;
        extinguisher.centerOfMass = Child(part.transform, "CenterOfMass", center, Vector3.Zero);
        var list = json["exhausts"] as JArray;
        // The count is tested first, so the index is used only on a list that has an entry. No
        // list, an empty one and two exhausts all give the same error.
        if (list is not { Count: 1 } || list[0] is not JObject exhaustJson) throw new TemplateException("the extinguisher needs one exhaust");
        var container = Exhaust(part, exhaustJson, receiver);
        // Its effects stay inside the exhaust, which the extinguisher switches as a whole.
        foreach (var ps in container.exhaustObject!.GetComponentsInChildren<ParticleSystem>(true)) ps.main.playOnAwake = true;
        extinguisher.exhaustVFX = container.exhaustObject;
        creator.exhaustContainers.Add(container);
        creator.exhaustObject = container.exhaustObject;
        creator.thrustImpactPropagator = container.exhaustObject.GetComponent<ThrustImpactPropagator>();
        if (part.GetComponent<Mountable>() is { } mountable)
        {
            mountable.onMounted.AddListener(extinguisher.OnMounted);
            mountable.onUnmounted.AddListener(extinguisher.OnUnmounted);
        }
        return extinguisher;
    }

    /// <summary>
    /// Takes a component that the caller has already added, so the detonator and the fuse, which
    /// are igniters too, can reuse it for the common settings. Values missing from the template
    /// keep the component's own defaults.
    /// </summary>
    static Igniter BuildIgniter(Igniter igniter, BuildingPart part, JObject json)
    {
        igniter.fuse = TemplateJson.Number(json, "fuse", igniter.fuse, Limits.NotNegative);
        igniter.impactRadius = TemplateJson.Number(json, "impactRadius", igniter.impactRadius, Limits.NotNegative);
        igniter.model = part.transform.Find("Model");
        // A fuse is left out because BuildFuse attaches its own effect with a different default;
        // without this test an "effect" on a fuse would be built twice.
        if (json["effect"] is { } effect && igniter is not Fuse)
        {
            var spark = ImpactEffects.Attached.TryGetValue((string)effect!, out var build) ? build(part.transform)
                : throw new TemplateException($"the igniter names the unknown effect \"{effect}\"");
            // Puts the spark 0.2 above the part's origin, in the part's own axes.
            spark.transform.localPosition = new Vector3(0f, 0.2f, 0f);
            igniter.igniteVFX = spark;
        }
        return igniter;
    }

    /// <summary>An igniter that goes off when a signal comes down its wire: the part's "wirePoint".</summary>
    static ElectroDetonator BuildDetonator(BuildingPart part, JObject json)
    {
        var detonator = part.gameObject.AddComponent<ElectroDetonator>();
        BuildIgniter(detonator, part, json);
        // The wire point is looked up among the part and its children, inactive ones too, so it
        // has to be built before this section runs.
        detonator.connectPoint = part.GetComponentInChildren<WirePoint>(true) ?? throw new TemplateException("the detonator has no \"wirePoint\"");
        return detonator;
    }

    /// <summary>
    /// Starts with the common igniter settings, then replaces the model found there with the cord
    /// alone, since the cord is what gets scaled. The cord therefore has to be set before the
    /// scales and the spark point that are taken from it.
    /// </summary>
    static Fuse BuildFuse(BuildingPart part, JObject json)
    {
        var fuse = part.gameObject.AddComponent<Fuse>();
        BuildIgniter(fuse, part, json);
        var cordName = (string?)json["cord"] ?? throw new TemplateException("the fuse names no \"cord\"");
        // The cord is searched inside "Model" first and directly under the part second, so both
        // layouts work.
        fuse.model = part.transform.Find("Model/" + cordName) ?? part.transform.Find(cordName)
            ?? throw new TemplateException($"the fuse's cord \"{cordName}\" is not in its model");
        fuse.fullScale = TemplateJson.Vector(json["fullScale"], fuse.model.localScale);
        // By default the empty cord keeps its thickness and loses its length along its own Y axis:
        // a full scale of (0.1, 0.5, 0.1) gives (0.1, 0, 0.1). A cord drawn along another axis
        // needs its own "emptyScale".
        fuse.emptyScale = TemplateJson.Vector(json["emptyScale"], new Vector3(fuse.fullScale.X, 0f, fuse.fullScale.Z));
        // As a child of the cord, the point scales with it: at local height 1 it lies 0.5 along a
        // cord of Y scale 0.5, and at the cord's origin when that scale is 0.
        fuse.vfxPos = Child(fuse.model, "SparkPoint", TemplateJson.Vector(json["sparkAt"], Vector3.Zero), Vector3.Zero);
        var spark = ImpactEffects.Attached.TryGetValue((string?)json["effect"] ?? "fuse", out var build) ? build(part.transform)
            : throw new TemplateException($"the fuse names the unknown effect \"{json["effect"]}\"");
        // The spark's systems, including those on inactive children, are set to play by themselves
        // and repeat, so activating the object is enough to show it for as long as the fuse burns.
        foreach (var ps in spark.GetComponentsInChildren<ParticleSystem>(true)) { ps.main.playOnAwake = true; ps.main.loop = true; }
        fuse.vfx = spark;
        // A flame lights it: its heat budget is spent on the first hot impact.
        var receiver = part.gameObject.AddComponent<FlameReceiver>();
        receiver.activatable = fuse;
        receiver.health = 0f;
        return fuse;
    }

    /// <summary>The switch sits on the first collider's object, where the switch ability and igniters look.</summary>
    static ActivatableProvider Switch(BuildingPart part, Component target)
    {
        // Triggers are skipped, so an exhaust's cone cannot become the place of the switch. A
        // collider on the part itself counts too, and inactive objects are searched as well.
        var collider = part.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
            ?? throw new TemplateException("the device has no collider for its switch");
        var provider = collider.gameObject.AddComponent<ActivatableProvider>();
        provider.SetProvider(target);
        return provider;
    }

    /// <summary>"groupActivate": the part's slots switch what is mounted in them together, offered on its first collider.</summary>
    public static void GroupActivate(BuildingPart part, JToken section)
    {
        // The type is tested because the cast below would also convert a number or a text such as
        // "true". False is accepted and does nothing.
        if (section.Type != JTokenType.Boolean) throw new TemplateException("\"groupActivate\" is not true or false");
        if (!(bool)section) return;
        // Slots and colliders are looked up on the part and its children, so both have to be built
        // before this runs. A true value on a part without slots is an error.
        var slots = part.GetComponentsInChildren<MountSlot>(true);
        if (slots.Length == 0) throw new TemplateException("its group switch has no mount slots");
        var collider = part.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
            ?? throw new TemplateException("its group switch has no collider to sit on");
        var group = collider.gameObject.AddComponent<global::GroupActivate>();
        group.slots.AddRange(slots);
    }

    static ActivateMode Mode(JToken? token, ActivateMode fallback) => Enum(token, fallback);

    /// <summary>
    /// A missing key gives the fallback, but a JSON null is a token whose text is null, so it fails
    /// to parse and throws. Names match by exact case: "Switch" is accepted and "switch" is not.
    /// The type is written System.Enum because the short name means this method here.
    /// </summary>
    static T Enum<T>(JToken? token, T fallback) where T : struct, System.Enum
    {
        if (token == null) return fallback;
        if (System.Enum.TryParse<T>((string?)token, out var value)) return value;
        throw new TemplateException($"\"{token}\" is no {typeof(T).Name}");
    }

    /// <summary>
    /// The object is parented first and placed afterwards, so the position and rotation are read in
    /// the parent's space.
    /// </summary>
    static Transform Child(Transform parent, string name, Vector3 position, Vector3 rotation)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = QuaternionUtil.Euler(rotation);
        return go.transform;
    }

    /// <summary>
    /// Stops on a name that is not listed, so a slip such as "lifetime" for "lifeTime" throws
    /// instead of quietly leaving the default of 5. Only the names directly in this object are
    /// compared; nested objects need a check of their own.
    /// </summary>
    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
