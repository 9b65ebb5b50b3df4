/*
 * Turns the "wall", "handheld", "tool" and "toolLock" sections of a building part's JSON template
 * into components and child objects on that part. Each public method takes the part and its
 * section, refuses unknown top-level keys and throws a TemplateException for input it rejects. The
 * later sections build on the earlier ones through the part itself: Tool looks up the
 * DeviceInteractionInterface that Handheld adds or extends, and ToolLock looks up the ToolWeapon
 * that Tool adds, so they must run in that order. Nothing is undone when a section throws, so
 * components added before the error stay on the part.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>The template sections of the breakable wall and of the hand-held tools.</summary>
static class ToolSections
{
    /// <summary>
    /// The top-level names Wall accepts. A setting read in Wall must be listed here too, or the
    /// loop at its start rejects the template that uses it.
    /// </summary>
    static readonly string[] WallKeys = { "minDamageVelocity", "damageMult", "pieceMass", "strength", "colors", "dummy", "pieces", "neighbours" };

    /// <summary>
    /// "wall": { "minDamageVelocity", "damageMult", "pieceMass", "strength" (each piece's unless it names its own),
    /// "colors" (bricks take them in turn), "dummy": { "center", "size" } (the plain wall of previews),
    /// "pieces": [ { "position", "size", "strength" } ], "neighbours": [ { "piece": index, "holders": [indices] } ] }.
    /// Pieces of the bottom row need no entry: the ground holds them.
    /// </summary>
    public static void Wall(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"wall\" is not an object");
        // Runs before anything is added to the part, so a misspelt name stops the build instead of
        // quietly leaving a default in force.
        foreach (var (key, _) in json)
            if (Array.IndexOf(WallKeys, key) < 0) throw new TemplateException($"the wall has no setting \"{key}\"");
        var wall = part.gameObject.AddComponent<Wall>();
        // The component's own initial values serve as the defaults here, so changing them in the
        // Wall component changes what templates without these settings get.
        wall.minDamageVelocity = TemplateJson.Number(json, "minDamageVelocity", wall.minDamageVelocity, Limits.NotNegative);
        wall.damageMult = TemplateJson.Number(json, "damageMult", wall.damageMult, Limits.NotNegative);
        float mass = TemplateJson.Number(json, "pieceMass", 2f, Limits.Positive);
        float strength = TemplateJson.Number(json, "strength", 5f, Limits.NotNegative);
        var colors = (json["colors"] as JArray)?.Select(TemplateJson.ReadColor).ToArray() ?? Array.Empty<Color>();
        // Guarantees at least one colour, for a missing list as well as an empty one: the modulo
        // below would divide by zero on an empty array, and the dummy takes colors[0].
        if (colors.Length == 0) colors = new[] { new Color(0.64f, 0.32f, 0.23f) };

        var real = new GameObject("RealWall");
        real.transform.SetParent(part.transform, false);
        wall.realWall = real;
        var pieces = json["pieces"] as JArray ?? throw new TemplateException("the wall has no \"pieces\"");
        if (pieces.Count == 0) throw new TemplateException("the wall has no pieces");
        // Keeps the bodies in template order, so a body's position here is the piece index that
        // the neighbour entries use.
        var bodies = new List<Rigidbody>();
        foreach (var token in pieces)
        {
            var p = token as JObject ?? throw new TemplateException("a wall piece is not an object");
            // Read before the body is added at the end of the loop, so the first piece is 0. The
            // same number names the object and picks its colour: with three colours, piece 4 takes
            // colour 4 % 3 = 1.
            int index = bodies.Count;
            var go = new GameObject("Piece" + index);
            go.transform.SetParent(real.transform, false);
            go.transform.localPosition = TemplateJson.Vector(p["position"], Vector3.Zero);
            var size = TemplateJson.Vector(p["size"] ?? throw new TemplateException($"wall piece {index} has no \"size\""), Vector3.One, Limits.NotNegative);
            // The size goes on the collider and not on the object's scale, so the brick below can
            // be scaled by itself without changing the solid shape.
            go.AddComponent<BoxCollider>().size = size;
            var body = go.AddComponent<Rigidbody>();
            // Forces and gravity do not move a kinematic body, so the piece stands still until
            // something clears this flag.
            body.isKinematic = true;
            body.mass = mass;
            // The part's physics switching leaves the pieces to the wall; their colliders still follow the part.
            go.AddComponent<SkipPhysicsSwitching>().ignoreColliders = true;
            // Drawn a little smaller than it is solid, so the joints between the bricks show.
            var brick = Primitives.Create(PrimitiveType.Cube, colors[index % colors.Length], "Brick");
            brick.transform.SetParent(go.transform, false);
            // The margin is taken from x and y only: a piece of 0.5 by 0.25 by 0.1 is drawn 0.48
            // by 0.23 by 0.1.
            brick.transform.localScale = size - new Vector3(0.02f, 0.02f, 0f);
            wall.pieces.Add(new Wall.PieceSettings { rigidbody = body, strength = TemplateJson.Number(p, "strength", strength, Limits.NotNegative) });
            bodies.Add(body);
        }

        // Read after the pieces loop, so an entry may point at any piece, including one that comes
        // late in the list.
        if (json["neighbours"] is JArray neighbours)
            foreach (var token in neighbours)
            {
                var n = token as JObject ?? throw new TemplateException("a wall neighbour entry is not an object");
                // PieceAt turns the index into the Rigidbody itself, so the wall links bodies and
                // does not depend on the template's numbering.
                var entry = new Wall.NeighbourSettings { rigidbody = PieceAt(bodies, n["piece"], "a neighbour entry") };
                var holders = n["holders"] as JArray ?? throw new TemplateException("a wall neighbour entry has no \"holders\"");
                if (holders.Count == 0) throw new TemplateException("a wall neighbour entry lists no holder");
                foreach (var h in holders) entry.neighbours.Add(PieceAt(bodies, h, "a neighbour's holder"));
                wall.neighbours.Add(entry);
            }

        // The dummy is required, unlike the neighbours, and its absence is noticed only after the
        // pieces have been built.
        var dummyJson = json["dummy"] as JObject ?? throw new TemplateException("the wall has no \"dummy\"");
        var dummy = Primitives.Create(PrimitiveType.Cube, colors[0], "DummyWall");
        dummy.transform.SetParent(part.transform, false);
        dummy.transform.localPosition = TemplateJson.Vector(dummyJson["center"], Vector3.Zero);
        dummy.transform.localScale = TemplateJson.Vector(dummyJson["size"], Vector3.One);
        dummy.AddComponent<BoxCollider>();
        // Starts hidden while realWall is left active, so a newly built wall shows its pieces.
        dummy.SetActive(false);
        wall.dummyWall = dummy;
    }

    /// <summary>
    /// Check matches each of these lists against one JSON object at its own level: "hit" in
    /// ToolKeys admits that object, and HitKeys then governs what stands inside it.
    /// </summary>
    static readonly string[] HandheldKeys = { "grab", "colliders", "hold", "animations", "reload", "useSound", "useSoundSkip", "useSoundDelay", "dontActivate", "releaseShift", "dontDrop" };
    static readonly string[] PoseKeys = { "hand", "clip", "itemClip", "bone", "position", "rotation", "scale", "speed" };
    static readonly string[] ToolKeys = { "com", "useSound", "hit" };
    static readonly string[] HitKeys = { "impactStrength", "pushForce", "isSetVelocity", "setVelocity", "additionalHitLength", "additionalHitRadius", "hitSound", "vfx", "overrides" };
    static readonly string[] LockKeys = { "position", "size", "color", "shopItem" };

    /// <summary>
    /// "handheld": a carriable device. { "grab": { "center", "size" }: the box on the part itself that the player's
    /// aim finds and that passes through while held, "colliders": names of the model's shapes that pass through while held (the
    /// rest stay solid), "hold": { character id: pose }, "animations": { name: { character id: pose } },
    /// "reload": { character id: { "model", "bone", "position", "rotation", "scale" } }, "useSound", "useSoundSkip",
    /// "useSoundDelay", "dontActivate", "releaseShift", "dontDrop" }. A pose is { "hand", "clip" (the arms' clip),
    /// "itemClip", "bone", "position", "rotation", "scale", "speed" }.
    /// </summary>
    public static void Handheld(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"handheld\" is not an object");
        Check(json, HandheldKeys, "the hand-held device");
        // A carriable device section may have made it already: this one adds the hands' side.
        var device = part.GetComponent<DeviceInteractionInterface>() ?? part.gameObject.AddComponent<DeviceInteractionInterface>();
        // Keeps a body that is already assigned and otherwise takes the part's own. Tool later
        // copies this field into the hit and the weapon, so it has to be set by then.
        device.rb ??= part.GetComponent<Rigidbody>();
        if (json["grab"] is JObject grab)
        {
            var box = part.gameObject.AddComponent<BoxCollider>();
            box.center = TemplateJson.Vector(grab["center"], Vector3.Zero);
            box.size = TemplateJson.Vector(grab["size"] ?? throw new TemplateException("the hand-held device's grab box has no \"size\""), Vector3.One, Limits.NotNegative);
            device.colliders.Add(box);
        }
        if (json["colliders"] is JArray names)
            foreach (var n in names)
            {
                // Find returns the first match in depth-first order, so of two shapes with the
                // same name the earlier one is taken.
                var shape = Find(part.transform, (string?)n ?? "") ?? throw new TemplateException($"the hand-held device lists the missing shape \"{n}\"");
                device.colliders.Add(shape.GetComponent<Collider>() ?? throw new TemplateException($"the hand-held device lists \"{n}\", which is not solid"));
            }
        // The assets are named after the part: for a part called "Hammer" the hold becomes "Hammer
        // hold" and an animation "swing" becomes "Hammer swing".
        if (json["hold"] is JObject hold) device.holdAnim = Settings(part.name + " hold", hold);
        if (json["animations"] is JObject animations)
            foreach (var (name, table) in animations)
                device.animations[name] = Settings(part.name + " " + name, table as JObject ?? throw new TemplateException($"the animation \"{name}\" is not an object"));
        // One prop is built for each character id, so two characters with the same model still get
        // separate objects under the part.
        if (json["reload"] is JObject reload)
            foreach (var (id, token) in reload)
                device.reloadSettings[id] = Reload(part, token as JObject ?? throw new TemplateException($"the reload prop of \"{id}\" is not an object"));
        if (json["useSound"] is { } sound) device.useSFX = LabSounds.Get((string)sound!);
        // Without a setting, the skip and the delay become 0 even on a device that was there
        // before, while dontActivate below keeps the value the device already has.
        device.useSFXSkip = TemplateJson.Number(json, "useSoundSkip", 0f, Limits.NotNegative);
        device.useSFXDelay = TemplateJson.Number(json, "useSoundDelay", 0f, Limits.NotNegative);
        device.dontActivate = (bool?)json["dontActivate"] ?? device.dontActivate;
        device.releaseShift = TemplateJson.Vector(json["releaseShift"], Vector3.Zero);
        device.dontDrop = (bool?)json["dontDrop"] ?? false;
    }

    static AnimationSettings Settings(string name, JObject table)
    {
        var settings = DataAsset.CreateInstance<AnimationSettings>();
        settings.name = name;
        foreach (var (id, pose) in table)
            settings.settings[id] = Pose(pose as JObject ?? throw new TemplateException($"the pose of \"{id}\" is not an object"));
        return settings;
    }

    /// <summary>
    /// Fills what a pose leaves out with neutral values: no offset or turn, scale 1, speed 1 and
    /// the bone that Bone picks. The hand and the two clips are set only when named, so otherwise
    /// the initial values of Data stay.
    /// </summary>
    static AnimationSettings.Data Pose(JObject json)
    {
        Check(json, PoseKeys, "a hold pose");
        var data = new AnimationSettings.Data
        {
            bone = Bone(json["bone"]),
            position = TemplateJson.Vector(json["position"], Vector3.Zero),
            rotation = TemplateJson.Vector(json["rotation"], Vector3.Zero),
            scale = TemplateJson.Vector(json["scale"], Vector3.One),
            speedMultiplier = TemplateJson.Number(json, "speed", 1f, Limits.NotNegative),
        };
        if (json["hand"] is { } hand)
            data.hand = Enum.TryParse<HandsAnimationSettings.Hand>((string?)hand, false, out var h) ? h : throw new TemplateException($"a pose names the unknown hand \"{hand}\"");
        if (json["clip"] is { } clip) data.characterAnimation = Clip((string?)clip);
        if (json["itemClip"] is { } itemClip) data.itemAnimation = Clip((string?)itemClip);
        return data;
    }

    /// <summary>
    /// Checks that the clip exists before loading it, so a wrong name fails while the template is
    /// read and the result can be taken as non-null.
    /// </summary>
    static AnimationClip Clip(string? name)
    {
        if (string.IsNullOrEmpty(name) || !AnimationContent.HasClip(name)) throw new TemplateException($"it names the missing clip \"{name}\"");
        return AnimationContent.LoadClip(name)!;
    }

    static AnimationSettings.ParentBone Bone(JToken? token)
    {
        // The parse below is case-sensitive, so "righthand" is refused. It also accepts number
        // text such as "250" whether or not a member has that value, which is why IsDefined is
        // asked as well.
        var name = (string?)token ?? "RightHand";
        return Enum.TryParse<AnimationSettings.ParentBone>(name, false, out var bone) && Enum.IsDefined(bone)
            ? bone
            : throw new TemplateException($"it names the missing bone \"{name}\"");
    }

    /// <summary>
    /// Makes the placement of the reload prop and the prop itself, which uses the part's material
    /// type. Without a "model" array the prop is an empty object.
    /// </summary>
    static ReloadSettings Reload(BuildingPart part, JObject json)
    {
        var settings = DataAsset.CreateInstance<ReloadSettings>();
        settings.bone = Bone(json["bone"]);
        settings.position = TemplateJson.Vector(json["position"], Vector3.Zero);
        settings.rotation = TemplateJson.Vector(json["rotation"], Vector3.Zero);
        settings.scale = TemplateJson.Vector(json["scale"], Vector3.One);
        // The prop is made inactive under the part and copied into the hand when a reload starts.
        var prop = new GameObject("ReloadProp");
        prop.transform.SetParent(part.transform, false);
        if (json["model"] is JArray model) PartModel.BuildModel(prop.transform, model, part.m_GeneralSettings.m_MaterialType);
        // Takes inactive children too. The colliders go before the prop becomes the template, so
        // copies made from it carry none.
        foreach (var c in prop.GetComponentsInChildren<Collider>(true)) EngineObject.DestroyImmediate(c);
        prop.SetActive(false);
        settings.reloadTemplate = prop;
        return settings;
    }

    /// <summary>
    /// "tool": a swung tool on a "handheld" device. { "com": its centre of mass, "useSound": the swing, "hit": {
    /// "impactStrength", "pushForce", "isSetVelocity", "setVelocity", "additionalHitLength", "additionalHitRadius",
    /// "hitSound", "vfx", "overrides": [ { "receiverType", "forceModifier" } ] } }.
    /// </summary>
    public static void Tool(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"tool\" is not an object");
        Check(json, ToolKeys, "the tool");
        var device = part.GetComponent<DeviceInteractionInterface>() ?? throw new TemplateException("the tool has no \"handheld\" section");
        var hitJson = json["hit"] as JObject ?? throw new TemplateException("the tool has no \"hit\"");
        Check(hitJson, HitKeys, "the tool's hit");
        var hit = part.gameObject.AddComponent<ToolWeaponHit>();
        // The hit, the weapon and the device work on the same body, all taken from device.rb.
        hit.rb = device.rb;
        hit.mode = ImpactPropagator.Mode.Collision;
        hit.device = device;
        // Strength, push and velocity accept any sign, while the extra length and radius must not
        // be negative and fall back to the component's own values.
        hit.impactStrength = TemplateJson.Number(hitJson, "impactStrength", 1f, Limits.Any);
        hit.pushForce = TemplateJson.Number(hitJson, "pushForce", 0f, Limits.Any);
        hit.isSetVelocity = (bool?)hitJson["isSetVelocity"] ?? false;
        hit.setVelocity = TemplateJson.Number(hitJson, "setVelocity", 0f, Limits.Any);
        hit.additionalHitLength = TemplateJson.Number(hitJson, "additionalHitLength", hit.additionalHitLength, Limits.NotNegative);
        hit.additionalHitRadius = TemplateJson.Number(hitJson, "additionalHitRadius", hit.additionalHitRadius, Limits.NotNegative);
        if (hitJson["hitSound"] is { } hitSound) hit.hitSound = LabSounds.Get((string)hitSound!);
        if (hitJson["vfx"] is { } vfx)
        {
            // An unknown name surfaces as a KeyNotFoundException. It is rethrown so that callers
            // meet the same error type as for other bad settings.
            try { hit.vfx = ImpactEffects.Template((string)vfx!); }
            catch (KeyNotFoundException) { throw new TemplateException($"it names the unknown effect \"{vfx}\""); }
        }
        if (hitJson["overrides"] is JArray overrides)
            foreach (var o in overrides)
                hit.overrideSettings.Add(TemplateJson.Read<ImpactPropagator.OverrideSettings>(o, "a hit override"));

        var weapon = part.gameObject.AddComponent<ToolWeapon>();
        weapon.device = device;
        weapon.rb = device.rb;
        weapon.applyDamage = hit;
        // The centre of mass is an empty child in the part's local space, so it moves and turns
        // with the tool. Without "com" it sits at the part's origin.
        var com = new GameObject("CenterOfMass").transform;
        com.SetParent(part.transform, false);
        com.localPosition = TemplateJson.Vector(json["com"], Vector3.Zero);
        weapon.com = com;
        if (json["useSound"] is { } sound) weapon.useSFX = LabSounds.Get((string)sound!);
    }

    /// <summary>
    /// "toolLock": the plate before a locked tool. { "position", "size", "color", "shopItem": the id of the shop
    /// item whose purchase unlocks it }.
    /// </summary>
    public static void ToolLock(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"toolLock\" is not an object");
        Check(json, LockKeys, "the tool lock");
        var weapon = part.GetComponent<ToolWeapon>() ?? throw new TemplateException("the tool lock has no \"tool\" to lock");
        var color = json["color"] is { } c ? TemplateJson.ReadColor(c) : new Color(0.95f, 0.75f, 0.2f);
        var plate = Primitives.Create(PrimitiveType.Cube, color, "ToolLock");
        plate.transform.SetParent(part.transform, false);
        plate.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        plate.transform.localScale = TemplateJson.Vector(json["size"], new Vector3(0.2f, 0.2f, 0.02f));
        plate.AddComponent<BoxCollider>();
        var lockComponent = plate.AddComponent<ToolWeaponLock>();
        lockComponent.weapon = weapon;
        if (json["shopItem"] is { } item)
        {
            var id = (string?)item ?? "";
            var table = Resources.Load<ShopItemsDatabase>(ShopItemsDatabase.ResourcePath);
            // A missing database and an unknown id end in the same exception, since both leave the
            // left side null.
            lockComponent.itemConfig = table?.items.Find(i => i.id == id) ?? throw new TemplateException($"the tool lock names the unknown shop item \"{id}\"");
        }
    }

    /// <summary>
    /// Searches depth first by exact name, root included, and returns null when nothing matches,
    /// which Handheld turns into its own error.
    /// </summary>
    static Transform? Find(Transform root, string name)
    {
        if (root.name == name) return root;
        for (int i = 0; i < root.childCount; i++)
            if (Find(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>
    /// Throws on the first key that is not in the list. The comparison is exact, so "Grab" is
    /// refused where "grab" is allowed, and nested objects are not entered.
    /// </summary>
    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }

    /// <summary>
    /// Resolves a template index to a body. With 12 pieces the valid indices are 0 to 11; a missing
    /// token, a fraction or text such as "3" is refused before the range is looked at.
    /// </summary>
    static Rigidbody PieceAt(List<Rigidbody> bodies, JToken? token, string what)
    {
        if (token is not { Type: JTokenType.Integer }) throw new TemplateException($"{what} names no piece index");
        // Kept as a long until the range is checked: cast to int first, 4294967296 would wrap to 0
        // and pass as the first piece.
        long i = (long)token;
        if (i < 0 || i >= bodies.Count) throw new TemplateException($"{what} names piece {i}, which the wall does not have");
        return bodies[(int)i];
    }
}
