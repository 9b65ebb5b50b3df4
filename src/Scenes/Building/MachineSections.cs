/*
 * Builds the moving pieces of three lab machines onto a BuildingPart from JSON sections: a press,
 * a shredder and a slingshot. Each public method checks the section's keys, creates or finds the
 * objects it needs, adds the machine's behaviours and fills in their fields, throwing a
 * TemplateException at the first wrong entry. The press and the slingshot need their mount slot to
 * exist under the part beforehand. The press and the shredder refer to other parts through
 * Template, which searches the part's siblings, so those must be there already. The private
 * builders below make the rollers, particles, display, gauge and shot prediction.
 */
using System.Numerics;
using _Game.Scripts.Items;
using _Game.Scripts.Shredder;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.UI;
using Newtonsoft.Json.Linq;

using static Quabo.Scenes.Building.SectionPieces;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of the lab machines: "hydraulicPress", "shredder" and "slingshot". The model section
/// draws the still frame; each of these builds the moving pieces, triggers, effects and wiring. Settings that name
/// other parts look them up among the templates being built.
/// </summary>
static class MachineSections
{
    /// <summary>
    /// Keys that Check accepts in each section. A new setting has to be added here as well as read
    /// in its method, or templates that use it are refused.
    /// </summary>
    static readonly string[] PressKeys = { "head", "area", "display", "sounds", "effect", "settings", "parts" };
    static readonly string[] PressPartKeys = { "part", "startY", "moveWithPress", "heightPercent", "time", "chance", "effect" };
    static readonly string[] ShredderKeys = { "mouth", "blades", "spawn", "end", "sizes", "puffs", "puffSize", "yOffset", "sound", "chips" };
    static readonly string[] SlingshotKeys = { "pouch", "band", "attract", "lever", "power", "zone", "sounds", "settings", "trajectory" };

    /// <summary>
    /// "hydraulicPress": { "head": { "rest", "model" }, "area": { "position", "size" }, "display": { "position", "width" },
    /// "sounds": { "activate", "hit", "press", "idle" }, "effect", "settings": the press's own fields,
    /// "parts": [ { "part", "startY", "moveWithPress", "heightPercent", "time", "chance", "effect": true or false } ] }.
    /// The bed's mount slot "PressSlot" comes from "mountSlots".
    /// </summary>
    public static void HydraulicPress(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"hydraulicPress\" is not an object");
        // Runs before anything is created, so a misspelt key is reported instead of being silently
        // replaced by a default.
        Check(json, PressKeys, "the press");
        var slot = part.transform.Find("PressSlot")?.GetComponent<MountSlot>()
            ?? throw new TemplateException("the press has no mount slot \"PressSlot\" on its bed");
        // The search includes inactive objects, so a socket that is switched off at this point is
        // still found.
        var socket = slot.GetComponentInChildren<MountableSocket>(true) ?? throw new TemplateException("the press's slot has no socket");
        part.gameObject.AddComponent<SkipPhysicsSwitching>();

        var headJson = json["head"] as JObject ?? throw new TemplateException("the press has no \"head\"");
        var head = new GameObject("PressHead").transform;
        head.SetParent(part.transform, false);
        float rest = TemplateJson.Number(headJson, "rest", 3f, Limits.Any);
        // The head needs room to travel down from its rest height to BottomY, so a rest equal to
        // BottomY is refused too.
        if (rest <= global::_Game.Scripts.Items.HydraulicPress.BottomY) throw new TemplateException("the press head rests at or below its bed");
        head.localPosition = new Vector3(0f, rest, 0f);
        if (headJson["model"] is JArray headModel) PartModel.BuildModel(head, headModel, part.m_GeneralSettings.m_MaterialType);
        // The use is aimed at the head, so the press sits on the head's own solid object.
        var plate = head.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
            ?? throw new TemplateException("the press head has no solid piece to aim the use at");
        // Removes just the first solid collider found under the head; a box on the head object
        // itself takes its place. It is destroyed at once so that later searches of the head do
        // not find it again.
        EngineObject.DestroyImmediate(plate);
        var aim = head.gameObject.AddComponent<BoxCollider>();
        var plateShape = head.GetComponentsInChildren<MeshRenderer>(true).FirstOrDefault()?.transform;
        // The box copies the position and scale of the first drawn piece. It matches that piece
        // when it is an unrotated unit cube directly under the head: a scale of (1, 0.2, 1) gives
        // a box of that size. Without a drawn piece the box keeps its default shape.
        if (plateShape != null)
        {
            aim.center = plateShape.localPosition;
            aim.size = plateShape.localScale;
        }

        // The full name is needed because plain HydraulicPress means the method inside this class.
        var press = head.gameObject.AddComponent<global::_Game.Scripts.Items.HydraulicPress>();
        press.hydraulicPressHead = head;
        press.socket = socket;
        press.interactableName = "interactables/hydraulic_press";

        var areaJson = json["area"] as JObject ?? throw new TemplateException("the press has no \"area\" under its head");
        // The area is a child of the part and not of the head, so it stays over the bed while the
        // head comes down.
        var area = Trigger(part.transform, "PressArea", areaJson).gameObject.AddComponent<HydraulicPressColliderHandler>();
        press.area = area;

        if (json["display"] is JObject display) press.textMesh = Display(part.transform, display);
        // The activate and hit sounds are handed over as clips. The press and idle sounds get
        // looping sources of their own, the first on the moving head and the second on the part.
        // Sounds that are left out leave their fields as they were.
        if (json["sounds"] is JObject sounds)
        {
            if (sounds["activate"] is { } a) press.activateClip = LabSounds.Get((string)a!);
            if (sounds["hit"] is { } h) press.hitClip = LabSounds.Get((string)h!);
            if (sounds["press"] is { } p) press.pressAudio = Source(head.gameObject, LabSounds.Get((string)p!), true);
            if (sounds["idle"] is { } i) press.idleSource = Source(part.gameObject, LabSounds.Get((string)i!), true);
        }
        // A single particle system is shared by the part entries below that want an effect;
        // without "effect" it is null for all of them.
        ParticleSystem? dust = json["effect"] is { } effect ? SpawnedEffect((string)effect!).GetComponent<ParticleSystem>() : null;

        // Comes after the wiring above, so that the wiring does not overwrite a value from the
        // template.
        if (json["settings"] is JObject settings) TemplateJson.Apply(press, settings, "the press");
        if (json["parts"] is JArray parts)
            foreach (var token in parts)
            {
                var entry = token as JObject ?? throw new TemplateException("a press setting is not an object");
                Check(entry, PressPartKeys, "a press setting");
                // "part" and "startY" are required; the rest have defaults. "chance" runs from 0
                // to 100, while "heightPercent" is held to Limits.Fraction. In the last line ??
                // binds tighter than the conditional, so it reads as (effect ?? true) ? dust :
                // null: an entry gets the shared dust unless it says false.
                press.hydraulicPressBody.Add(new HydraulicPressSettingByPart
                {
                    buildingPart = Template(part, (string?)entry["part"], "a press setting"),
                    startYPositionForPart = TemplateJson.RequiredNumber(entry, "startY", Limits.Any, "a press setting"),
                    moveWithPress = (bool?)entry["moveWithPress"] ?? false,
                    heightPercentToForceDestroy = TemplateJson.Number(entry, "heightPercent", 0f, Limits.Fraction),
                    timeDoDestroy = TemplateJson.Number(entry, "time", 1.5f, Limits.NotNegative),
                    chanceToDestroy = TemplateJson.Number(entry, "chance", 0f, Limits.From(0f, 100f)),
                    particleSystem = (bool?)entry["effect"] ?? true ? dust : null,
                });
            }
    }

    /// <summary>
    /// "shredder": { "mouth": { "position", "size" }, "blades": { "left", "right", "length", "radius", "speed", "color" },
    /// "spawn", "end", "sizes": [ { "maxSize", "part" } ], "puffs": [ { "part", "size" } ], "puffSize", "yOffset",
    /// "sound", "chips": true or false }.
    /// </summary>
    public static void Shredder(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"shredder\" is not an object");
        Check(json, ShredderKeys, "the shredder");
        var mouthJson = json["mouth"] as JObject ?? throw new TemplateException("the shredder has no \"mouth\"");
        // The handler sits on the trigger's own object; the controller on the part is given it
        // further down.
        var mouth = Trigger(part.transform, "Mouth", mouthJson).gameObject.AddComponent<ShredderColliderHandler>();

        var animation = part.gameObject.AddComponent<ShredderAnimation>();
        var blades = json["blades"] as JObject ?? throw new TemplateException("the shredder has no \"blades\"");
        // Both blades share one length and radius, and both must be positive because Blade scales
        // the roller and spaces its teeth by them.
        float length = TemplateJson.Number(blades, "length", 1f, Limits.Positive), radius = TemplateJson.Number(blades, "radius", 0.1f, Limits.Positive);
        var bladeColor = blades["color"] is { } bc ? TemplateJson.ReadColor(bc) : new Color(0.55f, 0.57f, 0.6f);
        animation.shredderBladeLeft = Blade(part.transform, "BladeLeft", TemplateJson.Vector(blades["left"], Vector3.Zero), length, radius, bladeColor);
        animation.shredderBladeRight = Blade(part.transform, "BladeRight", TemplateJson.Vector(blades["right"], Vector3.Zero), length, radius, bladeColor);
        animation.shredderBladeSpeed = TemplateJson.Number(blades, "speed", 360f, Limits.Any);
        // The spawn and end points are required even though Vector has a fallback: the throw comes
        // first when the entry is missing.
        animation.pointToSpawn = Point(part.transform, "PointToSpawn", TemplateJson.Vector(json["spawn"] ?? throw new TemplateException("the shredder has no \"spawn\" point"), Vector3.Zero));
        animation.endPoint = Point(part.transform, "EndPoint", TemplateJson.Vector(json["end"] ?? throw new TemplateException("the shredder has no \"end\" point"), Vector3.Zero));
        animation.yOffset = TemplateJson.Number(json, "yOffset", 1f, Limits.Any);
        animation.destroyParticlesTemplate = SpawnedEffect("shred_puff").GetComponent<ParticleSystem>();
        if (json["sound"] is { } sound) animation.idleShredderSound = Source(part.gameObject, LabSounds.Get((string)sound!), true);
        // Chips are on unless the template says false. They start midway between the blades, so
        // both must have been placed before this line: blades at x = -0.2 and x = 0.2 put them at
        // x = 0.
        if ((bool?)json["chips"] ?? true) animation.shredderBladeParticles = Chips(part.transform, (animation.shredderBladeLeft.localPosition + animation.shredderBladeRight.localPosition) / 2f);

        // Added after the mouth and the animation because it is handed both.
        var controller = part.gameObject.AddComponent<ShredderController>();
        controller.shredderColliderHandler = mouth;
        controller.shredderAnimation = animation;
        controller.defaultShredderEffectSize = TemplateJson.Number(json, "puffSize", 1.5f, Limits.NotNegative);
        // Entries stay in template order and are not sorted by size. Without "sizes" the
        // controller gets an empty array, not null.
        var sizes = new List<ShredderSizeCollection>();
        if (json["sizes"] is JArray sizeList)
            foreach (var token in sizeList)
            {
                var entry = token as JObject ?? throw new TemplateException("a shredder size is not an object");
                Check(entry, new[] { "maxSize", "part" }, "a shredder size");
                // MaxSize must be given and is read as a whole number, with 0 passed as its lower
                // bound. The part must be another template under the same holder.
                sizes.Add(new ShredderSizeCollection
                {
                    MaxSize = entry["maxSize"] is { } maxSize ? TemplateJson.Whole(maxSize, 0) : throw new TemplateException("a shredder size has no \"maxSize\""),
                    BuildingPart = Template(part, (string?)entry["part"], "a shredder size"),
                });
            }
        controller.shredderSizeCollections = sizes.ToArray();
        // Built like the sizes above: template order, with an empty array when "puffs" is missing.
        // Each entry pairs one part with its own puff size, beside the default set in
        // defaultShredderEffectSize.
        var puffs = new List<OverridePoofSettings>();
        if (json["puffs"] is JArray puffList)
            foreach (var token in puffList)
            {
                var entry = token as JObject ?? throw new TemplateException("a shredder puff is not an object");
                Check(entry, new[] { "part", "size" }, "a shredder puff");
                puffs.Add(new OverridePoofSettings
                {
                    BuildingPart = Template(part, (string?)entry["part"], "a shredder puff"),
                    Size = TemplateJson.RequiredNumber(entry, "size", Limits.NotNegative, "a shredder puff"),
                });
            }
        controller.overridePoofSettings = puffs.ToArray();
    }

    /// <summary>
    /// "slingshot": { "pouch": { "rest", "mass", "points", "model" }, "band": { "anchors", "width", "color" }, "attract",
    /// "lever": { "position", "model" }, "power": { "position", "speeds", "arrowRange", "start", "model" }, "zone",
    /// "sounds": { "shoot", "reload" }, "trajectory": { "color", "marker" }, "settings": the slingshot's own fields }.
    /// The pouch's mount slot "PouchSlot" comes from "mountSlots" and is moved onto the pouch.
    /// </summary>
    public static void Slingshot(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"slingshot\" is not an object");
        Check(json, SlingshotKeys, "the slingshot");
        var slot = part.transform.Find("PouchSlot")?.GetComponent<MountSlot>()
            ?? throw new TemplateException("the slingshot has no mount slot \"PouchSlot\" for its pouch");
        part.gameObject.AddComponent<SkipPhysicsSwitching>();
        // The global prefix picks the component type, since plain Slingshot is this method's name
        // here.
        var sling = part.gameObject.AddComponent<global::Slingshot>();
        sling.slot = slot;

        var pouchJson = json["pouch"] as JObject ?? throw new TemplateException("the slingshot has no \"pouch\"");
        var pouch = new GameObject("Fastening").transform;
        pouch.SetParent(part.transform, false);
        pouch.localPosition = TemplateJson.Vector(pouchJson["rest"], Vector3.Zero);
        if (pouchJson["model"] is JArray pouchModel) PartModel.BuildModel(pouch, pouchModel, part.m_GeneralSettings.m_MaterialType);
        var pouchBody = pouch.gameObject.AddComponent<Rigidbody>();
        pouchBody.mass = TemplateJson.Number(pouchJson, "mass", 2f, Limits.Positive);
        // Kinematic, so gravity and the band's surroundings do not pull the pouch from its rest
        // place while the flag is set.
        pouchBody.isKinematic = true;
        // The slot's item sits on the pouch: its own point lies just above the pouch's top.
        var slotLocal = slot.transform.localPosition;
        // The slot changes parent but keeps the same local numbers, so its place in the template
        // is read relative to the pouch. A slot at (0, 0.1, 0) ends up 0.1 above the pouch's
        // origin, not the part's.
        slot.transform.SetParent(pouch, false);
        slot.transform.localPosition = slotLocal;
        sling.fastening = pouch;
        sling.fasteningRB = pouchBody;
        var points = pouchJson["points"] as JArray ?? throw new TemplateException("the pouch has no band \"points\"");
        // The band runs from two anchors on the frame to two points on the pouch, so both lists
        // must have exactly two entries.
        if (points.Count != 2) throw new TemplateException("the pouch holds the band at two points");
        sling.fasteningPoint1 = Point(pouch, "FasteningPoint1", TemplateJson.Vector(points[0], Vector3.Zero));
        sling.fasteningPoint2 = Point(pouch, "FasteningPoint2", TemplateJson.Vector(points[1], Vector3.Zero));
        var handle = pouch.gameObject.AddComponent<SlingshotFastening>();
        // A child of the part, placed where the pouch rests, so it stays there when the pouch is
        // pulled away. Its direction is set further down, once the attract point is known.
        handle.loadLine = Point(part.transform, "LoadLine", pouch.localPosition);

        var band = json["band"] as JObject ?? throw new TemplateException("the slingshot has no \"band\"");
        var anchors = band["anchors"] as JArray ?? throw new TemplateException("the band has no \"anchors\"");
        if (anchors.Count != 2) throw new TemplateException("the band hangs from two anchors");
        // The anchors belong to the part and stay still, unlike the fastening points, which move
        // with the pouch.
        sling.mountPoint1 = Point(part.transform, "MountPoint1", TemplateJson.Vector(anchors[0], Vector3.Zero));
        sling.mountPoint2 = Point(part.transform, "MountPoint2", TemplateJson.Vector(anchors[1], Vector3.Zero));
        var lineObject = new GameObject("Band");
        lineObject.transform.SetParent(part.transform, false);
        var line = lineObject.AddComponent<LineRenderer>();
        // The band's ends lie under two different parents, so its points are given in world space
        // instead of either local space.
        line.useWorldSpace = true;
        line.startWidth = line.endWidth = TemplateJson.Number(band, "width", 0.05f, Limits.Positive);
        var bandColor = band["color"] is { } color ? TemplateJson.ReadColor(color) : new Color(0.25f, 0.18f, 0.14f);
        line.sharedMaterial = new Material(bandColor) { name = "Band" };
        line.numCornerVertices = 3;
        // One position for each of the two anchors and the two pouch points.
        line.positionCount = 4;
        sling.line = line;

        sling.attracktPoint = Point(part.transform, "AttractPoint", TemplateJson.Vector(json["attract"] ?? throw new TemplateException("the slingshot has no \"attract\" point"), Vector3.Zero));
        // Both are children of the part, so their local positions can be subtracted directly.
        var attractDir = sling.attracktPoint.localPosition - pouch.localPosition;
        // Compares the squared length, so points closer than 0.001 are refused. Normalising a zero
        // vector below would give NaN and spoil the load line's rotation.
        if (attractDir.LengthSquared() < 1e-6f) throw new TemplateException("the slingshot's attract point lies on the pouch's rest place");
        // The line faces away from the attract point. With the pouch at (0, 1, 0) and the attract
        // point at (0, 1, 2), the direction is (0, 0, 2) and the line looks along (0, 0, -1),
        // which is the way the pouch is drawn back.
        handle.loadLine.localRotation = QuaternionUtil.LookRotation(-Vector3.Normalize(attractDir), Vector3.UnitY);
        handle.loadRange = new Vector2(0f, 1f);
        sling.predictionVisibilityPoint = part.transform;
        // The radius is measured round the part's own origin, which is set as the centre on the
        // line above.
        sling.predictionVisibilityRadius = TemplateJson.Number(json, "zone", 6f, Limits.NotNegative);
        sling._activatePoint = part.transform;

        var leverJson = json["lever"] as JObject ?? throw new TemplateException("the slingshot has no \"lever\"");
        var lever = new GameObject("Lever").transform;
        lever.SetParent(part.transform, false);
        lever.localPosition = TemplateJson.Vector(leverJson["position"], Vector3.Zero);
        if (leverJson["model"] is JArray leverModel) PartModel.BuildModel(lever, leverModel, part.m_GeneralSettings.m_MaterialType);
        var leverShape = lever.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
            ?? throw new TemplateException("the slingshot's lever has no solid piece to switch");
        // The provider goes on the object that carries the lever's collider, while the slingshot
        // it passes on sits on the part.
        var provider = leverShape.gameObject.AddComponent<ActivatableProvider>();
        provider.SetProvider(sling);
        provider.interactableName = "interactables/slingshot_lever";
        sling.lever = lever;

        if (json["power"] is JObject power) PowerSwitch(part, sling, power);
        if (json["sounds"] is JObject sounds)
        {
            if (sounds["shoot"] is { } s) sling.shoot = LabSounds.Get((string)s!);
            if (sounds["reload"] is { } r) sling.reload = LabSounds.Get((string)r!);
        }
        // Called even without a "trajectory" entry: the slingshot still gets its prediction
        // objects, in default colours.
        Trajectory(part, sling, json["trajectory"] as JObject);
        var vfx = SpawnedEffect("shot_puff");
        // The slingshot gets its own copy of the effect under the part, placed at the attract
        // point and hidden, so moving or showing it does not touch the object that SpawnedEffect
        // returned.
        var shotPuff = EngineObject.Instantiate(vfx, part.transform, false);
        shotPuff.name = "ShotVFX";
        shotPuff.transform.localPosition = sling.attracktPoint.localPosition;
        shotPuff.SetActive(false);
        sling.vfx = shotPuff.GetComponent<ParticleSystem>();

        if (json["settings"] is JObject settings) TemplateJson.Apply(sling, settings, "the slingshot");

        // The item's colliders are ignored by the frame's while it sits in the pouch; the pouch itself never meets the frame.
        var pouchColliders = pouch.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).ToList();
        // Pairs each solid collider of the pouch with each solid one outside it, so 2 on the pouch
        // and 5 on the frame make 10 pairs. It stands at the end so that the colliders of the
        // lever and the power switch are included; one added later would not be.
        foreach (var c in part.GetComponentsInChildren<Collider>(true))
        {
            if (c.isTrigger || pouchColliders.Contains(c)) continue;
            foreach (var mine in pouchColliders) sling.ignoreCollisions.pairs.Add(new IgnoreCollisionSettings.Pair { collider1 = mine, collider2 = c });
        }
    }

    /// <summary>
    /// Builds the optional box that sets the shot speed: the model, the switcher on its solid
    /// piece, and a gauge whose needle and marks show the setting. It needs the Slingshot component
    /// to exist, as the switcher keeps a reference to it.
    /// </summary>
    static void PowerSwitch(BuildingPart part, global::Slingshot sling, JObject json)
    {
        var box = new GameObject("PowerSwitch").transform;
        box.SetParent(part.transform, false);
        box.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        if (json["model"] is JArray model) PartModel.BuildModel(box, model, part.m_GeneralSettings.m_MaterialType);
        var shape = box.GetComponentsInChildren<Collider>(true).FirstOrDefault(c => !c.isTrigger)
            ?? throw new TemplateException("the power switch has no solid piece to use");
        // Sits on the object with the collider, so that the use lands on the box's solid piece.
        var switcher = shape.gameObject.AddComponent<SlingshotPowerSwitcher>();
        switcher.slingshot = sling;
        switcher.interactableName = "interactables/slingshot_power";
        // A shot speed launches the pouch's item: it must be a real speed, and there must be one to switch to.
        switcher.powerSettings = TemplateJson.Numbers(json, "speeds", Limits.Positive, 1, Array.Empty<float>());
        // A missing "speeds" entry falls back to an empty list and is caught here as well. The
        // index limits for "start" below also depend on there being at least one speed.
        if (switcher.powerSettings.Count == 0) throw new TemplateException("the power switch lists no \"speeds\"");
        var range = TemplateJson.Numbers(json, "arrowRange", Limits.Any, 2, new[] { 60f, -60f });
        if (range.Count != 2) throw new TemplateException("the power switch's \"arrowRange\" is not two angles");
        switcher.arrowRange = new Vector2(range[0], range[1]);
        // "start" is an index into the speeds, counted from 0, not a speed. The default is the
        // second entry when there is one: three speeds give 1, and a single speed gives min(1, 0)
        // = 0.
        switcher.currentPower = TemplateJson.Whole(json, "start", Math.Min(1, switcher.powerSettings.Count - 1), 0, switcher.powerSettings.Count - 1);
        // The gauge on the switch's back, toward whoever stands behind the slingshot.
        var dial = Primitives.Create(PrimitiveType.Cylinder, new Color(0.94f, 0.94f, 0.9f), "Gauge");
        // The gauge is for show. Without its collider it does not get in the way of the use, and
        // the slingshot's collision pairs do not pick it up. The needle and marks are treated the
        // same way.
        foreach (var c in dial.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        dial.transform.SetParent(box, false);
        dial.transform.localPosition = new Vector3(0f, 0.95f, -0.13f);
        // A cylinder stands along Y, so a quarter turn about X points its flat faces along Z,
        // toward the viewer.
        dial.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        dial.transform.localScale = new Vector3(0.34f, 0.01f, 0.34f);
        var pivot = new GameObject("Arrow").transform;
        pivot.SetParent(box, false);
        // The cylinder mesh is 2 tall, so a scale of 0.01 makes the disc 0.02 thick and puts its
        // back face at z = -0.14. At -0.145, a needle 0.01 thick lies right against that face.
        pivot.localPosition = new Vector3(0f, 0.95f, -0.145f);
        var needle = Primitives.Create(PrimitiveType.Cube, new Color(0.85f, 0.12f, 0.1f), "Needle");
        foreach (var c in needle.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        needle.transform.SetParent(pivot, false);
        // Half the needle's length of 0.14, so that it starts at the pivot and turns about its
        // foot instead of its middle.
        needle.transform.localPosition = new Vector3(0f, 0.07f, 0f);
        needle.transform.localScale = new Vector3(0.02f, 0.14f, 0.01f);
        // Marks for the settings, from the first angle to the last.
        int count = Math.Max(switcher.powerSettings.Count, 1);
        for (int i = 0; i < count; i++)
        {
            // Spreads the marks evenly between the two angles: three speeds over 60 to -60 give
            // 60, 0 and -60. A single speed takes the first angle, which avoids dividing by zero.
            float z = count == 1 ? range[0] : range[0] + (range[1] - range[0]) * i / (count - 1);
            // Colours run from green at the first speed to red at the last.
            var mark = Primitives.Create(PrimitiveType.Cube, Color.Lerp(new Color(0.2f, 0.7f, 0.25f), new Color(0.9f, 0.2f, 0.1f), count == 1 ? 0f : (float)i / (count - 1)), "Mark" + i);
            foreach (var c in mark.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            mark.transform.SetParent(pivot, false);
            mark.transform.localRotation = QuaternionUtil.Euler(0f, 0f, z);
            // The offset is turned by the mark's own rotation, so the mark sits on a circle of
            // 0.155 round the centre and faces outward. At 60 degrees this gives about (-0.134,
            // 0.078). Being 0.03 long, it reaches from just past the needle's tip to the dial's
            // rim at 0.17.
            mark.transform.localPosition = Vector3.Transform(new Vector3(0f, 0.155f, 0f), mark.transform.localRotation);
            mark.transform.localScale = new Vector3(0.03f, 0.03f, 0.01f);
        }
        switcher.arrow = needle.transform.parent == pivot ? NeedlePivot(pivot, needle.transform) : pivot;
    }

    // The marks stay put while the needle turns: the needle gets its own pivot under the dial's centre.
    static Transform NeedlePivot(Transform dialCentre, Transform needle)
    {
        var arrow = new GameObject("ArrowPivot").transform;
        arrow.SetParent(dialCentre, false);
        // The needle keeps its local offset under the new pivot, so its foot stays at the dial's
        // centre and turning the pivot swings it without moving the marks.
        needle.SetParent(arrow, false);
        return arrow;
    }

    /// <summary>
    /// Creates what the slingshot shows while aiming: a holder for the line, a dot for its segments
    /// and a marker for the hit point. The section may be null, in which case both colours use
    /// their defaults.
    /// </summary>
    static void Trajectory(BuildingPart part, global::Slingshot sling, JObject? json)
    {
        var color = json?["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(1f, 0.85f, 0.25f);
        var line = new GameObject("ShotPredictionLine");
        line.transform.SetParent(part.transform, false);
        sling.shotPredictionLine = line;
        var dot = Primitives.Create(PrimitiveType.Sphere, color, "PredictionSegment");
        // These helpers lie in the shot's path, so their colliders are removed to keep them from
        // touching the item or the aim.
        foreach (var col in dot.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        dot.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color, MaterialShader.Unlit) { name = "Trajectory" };
        dot.transform.localScale = new Vector3(0.14f);
        dot.transform.SetParent(part.transform, false);
        // Kept hidden, as this object is handed over as the segment to show the line with and
        // should not appear by itself beside the part.
        dot.SetActive(false);
        sling.predictionSegment = dot;

        var markerColor = json?["marker"] is { } m ? TemplateJson.ReadColor(m) : new Color(1f, 0.3f, 0.2f);
        var marker = new GameObject("PredictionHitPoint");
        // The marker is a child of the line holder, so switching the holder off hides the marker
        // too.
        marker.transform.SetParent(line.transform, false);
        var ring = Primitives.Create(PrimitiveType.Cylinder, markerColor, "Ring");
        foreach (var col in ring.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        ring.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(markerColor, MaterialShader.Unlit) { name = "HitMarker" };
        ring.transform.SetParent(marker.transform, false);
        // The disc faces along the marker's forward, which the slingshot turns into the surface.
        ring.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        ring.transform.localPosition = new Vector3(0f, 0f, 0.24f);
        ring.transform.localScale = new Vector3(0.6f, 0.01f, 0.6f);
        var centre = Primitives.Create(PrimitiveType.Cylinder, Color.white, "Centre");
        foreach (var col in centre.GetComponents<Collider>()) EngineObject.DestroyImmediate(col);
        centre.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "HitMarkerCentre" };
        centre.transform.SetParent(marker.transform, false);
        centre.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        // Both discs are 0.02 thick. The ring runs from 0.23 to 0.25 and this one from 0.225 to
        // 0.245, so the white centre stands 0.005 out on the near side. At equal depth the two
        // faces would flicker.
        centre.transform.localPosition = new Vector3(0f, 0f, 0.235f);
        centre.transform.localScale = new Vector3(0.2f, 0.01f, 0.2f);
        marker.SetActive(false);
        sling.predictionHitPoint = marker;
    }

    /// <summary>
    /// Returns an empty holder with the roller and teeth under it, lying along X. Turning the
    /// holder about X spins them all together, whereas the roller itself has a rotation and scale
    /// that its teeth must not inherit.
    /// </summary>
    static Transform Blade(Transform parent, string name, Vector3 at, float length, float radius, Color color)
    {
        var blade = new GameObject(name).transform;
        blade.SetParent(parent, false);
        blade.localPosition = at;
        var roller = Primitives.Create(PrimitiveType.Cylinder, color, "Roller");
        foreach (var c in roller.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        roller.transform.SetParent(blade, false);
        roller.transform.localRotation = QuaternionUtil.Euler(0f, 0f, 90f);
        // The cylinder mesh is 1 wide and 2 tall, so the width is the full diameter and the height
        // half the length. Length 1 and radius 0.1 give (0.2, 0.5, 0.2).
        roller.transform.localScale = new Vector3(2f * radius, length / 2f, 2f * radius);
        // Teeth round the roller show it turning.
        int rings = Math.Max(2, (int)(length / 0.18f));
        // There is about one ring for each 0.18 of length, and at least two. Length 1 gives 5
        // rings, centred at x = -0.4, -0.2, 0, 0.2 and 0.4, so the outer ones stay half a step
        // inside the ends.
        for (int i = 0; i < rings; i++)
        {
            float x = -length / 2f + (i + 0.5f) * length / rings;
            for (int k = 0; k < 4; k++)
            {
                var tooth = Primitives.Create(PrimitiveType.Cube, new Color(0.78f, 0.8f, 0.84f), "Tooth");
                foreach (var c in tooth.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
                tooth.transform.SetParent(blade, false);
                // Four teeth stand 90 degrees apart, and odd rings are turned by 45 so that
                // neighbouring rings are staggered.
                var turn = QuaternionUtil.Euler(45f * (i % 2) + 90f * k, 0f, 0f);
                tooth.transform.localRotation = turn;
                // The same turn moves the tooth out to the roller's surface, where it sits half
                // sunk in.
                tooth.transform.localPosition = new Vector3(x, 0f, 0f) + Vector3.Transform(new Vector3(0f, radius, 0f), turn);
                tooth.transform.localScale = new Vector3(0.05f, 0.07f, 0.06f);
            }
        }
        return blade;
    }

    /// <summary>
    /// Makes the looping spray of chips, a little above the given point. It comes back inactive and
    /// does not play on waking, so whoever holds it must switch the object on and start it.
    /// </summary>
    static ParticleSystem Chips(Transform parent, Vector3 at)
    {
        var go = new GameObject("BladeChips");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at + new Vector3(0f, 0.1f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = true;
        main.playOnAwake = false;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.3f, 0.6f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 2.5f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.03f, 0.07f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.77f, 0.6f, 0.42f), new Color(0.5f, 0.38f, 0.25f));
        main.gravityModifier = 1f;
        // Chips already in the air stay in world space and do not follow the machine if it moves.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 40 a second and a life of up to 0.6 s about 24 chips are alive at once, so this cap
        // leaves room to raise the rate.
        main.maxParticles = 80;
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.25f;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Chips" };
        go.SetActive(false);
        return ps;
    }

    /// <summary>
    /// Builds a flat world-space panel with a dark plate and a centred label, and returns the label
    /// so that the press can write to it. Besides "position" and "width" it reads an optional
    /// "rotation" in degrees.
    /// </summary>
    static Text Display(Transform parent, JObject json)
    {
        var go = new GameObject("Display");
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // Relies on the canvas having brought a RectTransform with it, so it must come after the
        // Canvas is added.
        var rt = go.GetComponent<RectTransform>()!;
        float width = TemplateJson.Number(json, "width", 0.5f, Limits.Positive);
        rt.sizeDelta = new Vector2(240f, 80f);
        go.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(json["rotation"], Vector3.Zero));
        // The layout is 240 by 80 units, scaled down so that 240 of them equal the wanted width.
        // The default 0.5 gives a panel 0.5 wide and about 0.167 high. Changing the layout width
        // means changing this divisor too.
        go.transform.localScale = new Vector3(width / 240f);
        // The plate is made before the label, so the label is drawn on top of it.
        var back = UiRect.Stretch("Plate", go.transform).gameObject.AddComponent<Image>();
        back.color = new Color(0.05f, 0.07f, 0.06f, 0.95f);
        var label = UiRect.Stretch("Timer", go.transform).gameObject.AddComponent<Text>();
        label.fontSize = 52;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(0.35f, 1f, 0.45f);
        label.text = "00.00000";
        return label;
    }

    /// <summary>
    /// Prepares a source with its clip but leaves it silent: it does not play on waking, so its
    /// owner has to start it.
    /// </summary>
    static AudioSource Source(GameObject on, AudioClip clip, bool loop)
    {
        var source = on.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.playOnAwake = false;
        return source;
    }

    /// <summary>A template of the catalogue by identifier; one the catalogue lacks is an authoring error.</summary>
    static BuildingPart Template(BuildingPart part, string? id, string what)
    {
        if (string.IsNullOrEmpty(id)) throw new TemplateException($"{what} names no \"part\"");
        // Templates are looked up among the children of the part's parent, so a part without a
        // parent has nothing to search.
        var holder = part.transform.parent ?? throw new TemplateException($"{what} is built outside the templates' holder");
        var found = holder.Find(id)?.GetComponent<BuildingPart>();
        // Refuses a name that is not there, one without a BuildingPart, and the machine naming
        // itself.
        if (found == null || found == part) throw new TemplateException($"{what} names the unknown template \"{id}\"");
        return found;
    }

    /// <summary>
    /// Looks at the keys of this one object and not at those of objects nested in it, and compares
    /// them case-sensitively. An empty object passes; missing entries are the caller's concern.
    /// </summary>
    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }

}
