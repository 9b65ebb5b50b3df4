/*
 * Builds the moving parts of five lab toys onto a BuildingPart from JSON sections. Each public
 * method takes the part and its section, creates the child objects, colliders and joints, then
 * adds the toy's behaviour and hands it those pieces through its fields. A missing or malformed
 * required entry ends the build with a TemplateException. Ram and RubikCube expect a Rigidbody on
 * the part already, and Ram also looks up an existing child by name, so whatever creates these has
 * to run first. Where a toy takes "settings", they are applied after the wiring they may touch,
 * and checks on the resulting values come after that.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Hollin;
using Newtonsoft.Json.Linq;

using static Quabo.Scenes.Building.SectionPieces;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of the lab toys: "ram", "rubikCube", "airJumper", "jumper" and "balanceScale". The
/// model section draws the still parts; each of these builds the moving pieces, their bodies and their wiring.
/// </summary>
static class LabSections
{
    /// <summary>
    /// "ram": a beam on a hinge under the frame. { "use": the model entry that takes the use, "pivot": { "position",
    /// "anchor", "axis", "mass", "limit" }, "beam": { "halfLength", "radius", "model" }, "ropes": [ { "top", "bottom" } ],
    /// "impactStrength", "hitEffect", "sound", "hitSound", "settings": the ram's own fields }.
    /// </summary>
    public static void Ram(BuildingPart part, JToken section)
    {
        // The cast gives null for an array, a plain value or a missing token alike, so all of them
        // end in the same template error.
        var json = section as JObject ?? throw new TemplateException("\"ram\" is not an object");
        // The hinge below is connected to this body, so the part must have it before this section
        // runs.
        var frame = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the ram's hinge has no frame body to hang from");
        // Child looks among the objects the part already has; the one that takes the use is not
        // created here.
        var use = Child(part, (string?)json["use"] ?? throw new TemplateException("the ram names no object that takes the use"), "the ram's use");
        if (use.GetComponent<Collider>() == null) throw new TemplateException($"the ram's \"{use.name}\" is not solid, so nothing can aim at it");
        // The frame stands still; only the beam swings.
        part.gameObject.AddComponent<SkipPhysicsSwitching>();

        var pivotJson = json["pivot"] as JObject ?? throw new TemplateException("the ram has no \"pivot\"");
        // A missing mass reads as 0, passes the NotNegative limit and is then refused by the next
        // check with a message about the hinge. Writing that check as !(mass > 0) also refuses
        // NaN.
        float mass = TemplateJson.Number(pivotJson, "mass", 0f, Limits.NotNegative);
        if (!(mass > 0f)) throw new TemplateException("the ram's hinge has no swinging body: its pivot needs a mass above 0");
        var pivot = new GameObject("Pivot").transform;
        pivot.SetParent(part.transform, false);
        pivot.localPosition = TemplateJson.Vector(pivotJson["position"], Vector3.Zero);
        var body = pivot.gameObject.AddComponent<Rigidbody>();
        body.mass = mass;
        // A kinematic body is not moved by gravity or contacts, so the beam hangs still for as
        // long as this flag stays set.
        body.isKinematic = true;
        var joint = pivot.gameObject.AddComponent<HingeJoint>();
        joint.connectedBody = frame;
        joint.anchor = TemplateJson.Vector(pivotJson["anchor"], Vector3.Zero);
        joint.axis = TemplateJson.Vector(pivotJson["axis"], Vector3.UnitZ);
        // One number gives both ends of the swing: the default 30 allows -30 to 30 degrees. It
        // must be 0 to 180, since a negative value would put min above max.
        float limit = TemplateJson.Number(pivotJson, "limit", 30f, Limits.From(0f, 180f));
        joint.limits = new JointLimits { min = -limit, max = limit };
        // The hinge ignores its limits until this flag is set.
        joint.useLimits = true;

        var beamJson = json["beam"] as JObject ?? throw new TemplateException("the ram has no \"beam\"");
        // Both lengths default to 0 and are read without a limit, so a missing one falls through
        // to the checks below, which name the beam in their message.
        float halfLength = TemplateJson.Number(beamJson, "halfLength", 0f, Limits.Any);
        float radius = TemplateJson.Number(beamJson, "radius", 0f, Limits.Any);
        if (!(halfLength > 0f)) throw new TemplateException("the ram's beam has a halfLength of 0 or less");
        // The capsule is 2 * halfLength long including its round ends, which take up 2 * radius. A
        // radius equal to halfLength would leave no straight part, just a ball, so it is refused
        // as well.
        if (!(radius > 0f) || radius >= halfLength) throw new TemplateException("the ram's beam radius must lie between 0 and its halfLength");
        var beam = new GameObject("Beam").transform;
        beam.SetParent(pivot, false);
        var shape = beam.gameObject.AddComponent<CapsuleCollider>();
        // Direction 0 lays the capsule along its local X axis, which is why the hit point further
        // down is offset in X.
        shape.direction = 0;
        shape.radius = radius;
        // The height counts the round ends: a halfLength of 1.5 gives a height of 3 with tips at x
        // = -1.5 and x = 1.5.
        shape.height = 2f * halfLength;
        if (beamJson["model"] is JArray beamModel) PartModel.BuildModel(beam, beamModel, part.m_GeneralSettings.m_MaterialType);
        var head = new GameObject("HitPoint").transform;
        head.SetParent(beam, false);
        // This is the beam's +X tip, so the template's hinge axis and pivot position decide which
        // way the striking end faces.
        head.localPosition = new Vector3(halfLength, 0f, 0f);

        var ram = use.gameObject.AddComponent<Ram>();
        // Teammates stand by this point on the floor; without one they would aim for the use object itself, up in the frame.
        if (json["interactPoint"] is { } standing) ram.interactPoint = Point(part.transform, "InteractPoint", TemplateJson.Vector(standing, Vector3.Zero));
        ram.pivot = pivot;
        ram.ram = beam;
        ram.rb = body;
        ram.joint = joint;
        ram.canDeactivate = true;
        ram.ropeMaterial = new Material(new Color(0.55f, 0.45f, 0.30f)) { name = "Rope" };
        if (json["sound"] is { } sound) ram.clip = LabSounds.Get((string)sound!);
        // Applied after the assignments above, so that those act as starting values and do not
        // overwrite what the template sets.
        if (json["settings"] is JObject settings) TemplateJson.Apply(ram, settings, "the ram");
        if (json["ropes"] is JArray ropes)
        {
            // Ram has one point list for each of two ropes, ropePoints1 and ropePoints2, so
            // another count has nowhere to go. Leaving out "ropes" altogether is allowed and
            // leaves both lists as they are.
            if (ropes.Count != 2) throw new TemplateException("the ram hangs on two ropes");
            for (int i = 0; i < 2; i++)
            {
                var rope = ropes[i] as JObject ?? throw new TemplateException("a rope of the ram is not an object");
                var points = i == 0 ? ram.ropePoints1 : ram.ropePoints2;
                // The top end belongs to the part and stays still, while the bottom end belongs to
                // the beam and swings with it. Their positions are therefore read in two different
                // local spaces. The top goes into the list before the bottom.
                points.Add(Point(part.transform, $"Rope{i + 1}Top", TemplateJson.Vector(rope["top"], Vector3.Zero)));
                points.Add(Point(beam, $"Rope{i + 1}Bottom", TemplateJson.Vector(rope["bottom"], Vector3.Zero)));
            }
        }
        // Pairs the beam's capsule with the other solid colliders under the part, inactive ones
        // included, so the swinging beam is not stopped by its own frame. Triggers are left out.
        // The loop sees the colliders that exist at this moment, so a step that adds solid pieces
        // has to come before it.
        foreach (var c in part.GetComponentsInChildren<Collider>(true))
            if (c != shape && !c.isTrigger) ram.ignoreCollision.pairs.Add(new IgnoreCollisionSettings.Pair { collider1 = shape, collider2 = c });

        var hits = beam.gameObject.AddComponent<RamHitPropagator>();
        hits.ram = body;
        // Unlike ram.pivot, which is the hinge object, this pivot is the beam itself: the
        // transform whose origin lies halfLength from either tip.
        hits.pivot = beam;
        hits.halfLength = halfLength;
        hits.ramRadius = radius;
        // Read from the section itself and not from "settings", which go to the Ram component
        // instead of this one.
        hits.impactStrength = TemplateJson.Number(json, "impactStrength", 2f, Limits.Any);
        hits.hitEffectSpawnPoint = head;
        if (json["hitEffect"] is { } effect) hits.hitEffect = SpawnedEffect((string)effect!);
        if (json["hitSound"] is { } hitSound) hits.hitSound = LabSounds.Get((string)hitSound!);
    }

    /// <summary>
    /// "rubikCube": { "size": the collider's edge, "center", "force", "animationTime", "piece": the edge of one piece,
    /// "pieces": local positions of the 26 pieces, "sequence": states, each a list of { "face", "turn" }, "sound" }.
    /// </summary>
    public static void RubikCube(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"rubikCube\" is not an object");
        var body = part.GetComponent<Rigidbody>() ?? throw new TemplateException("the cube has no body to hop");
        var center = TemplateJson.Vector(json["center"], Vector3.Zero);
        float size = TemplateJson.Number(json, "size", 0.9f, Limits.Positive);
        // One box on the part stands for the whole cube in physics, whatever the 26 pieces do
        // while they turn.
        var box = part.gameObject.AddComponent<BoxCollider>();
        box.center = center;
        box.size = new Vector3(size);

        var pieces = new GameObject("Pieces").transform;
        pieces.SetParent(part.transform, false);
        // Piece positions are relative to the cube's centre, so the holder gets the same offset as
        // the box; otherwise the pieces and their collider would drift apart.
        pieces.localPosition = center;
        float edge = TemplateJson.Number(json, "piece", 0.28f, Limits.Positive);
        var list = json["pieces"] as JArray ?? throw new TemplateException("the cube lists no \"pieces\"");
        // Grid cells already filled, as coordinates of -1, 0 or 1 along each axis. Two pieces with
        // slightly different positions still collide here if they fall into the same cell.
        var taken = new HashSet<(int, int, int)>();
        int index = 0;
        foreach (var token in list)
        {
            var at = TemplateJson.Vector(token, Vector3.Zero);
            var cell = (Cell(at.X, index), Cell(at.Y, index), Cell(at.Z, index));
            if (cell == (0, 0, 0)) throw new TemplateException($"cube piece {index} sits in the hidden centre");
            if (!taken.Add(cell)) throw new TemplateException($"cube piece {index} sits where another piece is");
            // The piece is placed at the position as written, within the tolerance, and not
            // snapped to its cell. Names count from 1 while error messages count from 0, so "cube
            // piece 0" is the object Piece1.
            Piece(pieces, "Piece" + (index + 1), at, cell, edge);
            index++;
        }
        // A 3 x 3 x 3 grid has 27 cells. The centre and repeats were refused above, so 26 entries
        // here mean that the outer cells are all filled, and the check can fail only with too few.
        if (taken.Count != 26) throw new TemplateException($"the cube has {taken.Count} pieces instead of 26");

        var cube = part.gameObject.AddComponent<RubikCube>();
        cube.parent = pieces;
        cube.rigidbody = body;
        cube.force = TemplateJson.Number(json, "force", 10f, Limits.Any);
        cube.animationTime = TemplateJson.Number(json, "animationTime", 0.3f, Limits.NotNegative);
        if (json["sound"] is { } sound) cube.clip = LabSounds.Get((string)sound!);
        var sequence = json["sequence"] as JArray ?? throw new TemplateException("the cube has no \"sequence\"");
        cube.combinators = new SerializableDictionary<int, CubicCombinator[]>();
        // The key is the state's place in the list, counting from 0, so reordering "sequence" in
        // the template reorders the states.
        for (int s = 0; s < sequence.Count; s++) cube.combinators[s] = State(sequence[s], s);
    }

    /// <summary>
    /// Turns one coordinate into a cell number: the nearest index 0, 1 or 2 becomes -1, 0 or 1, so
    /// that 0 means the middle layer and the sign tells the side. A coordinate further from the
    /// grid than the tolerance is refused.
    /// </summary>
    static int Cell(float coordinate, int piece)
    {
        int i = RubikCubePiece.NearestIndex(coordinate, out float distance);
        if (distance > RubikCubePiece.Tolerance)
            throw new TemplateException($"cube piece {piece} is off the grid: {coordinate} is not within {RubikCubePiece.Tolerance} of -{RubikCubePiece.GridValue}, 0 or {RubikCubePiece.GridValue}");
        return i - 1;
    }

    /// <summary>
    /// Piece picks from this array by fixed index, in pairs for Y, Z and X with the positive side
    /// first. Changing the order here recolours the faces unless the indices in Piece change too.
    /// </summary>
    static readonly Color[] StickerColors =
    {
        new(0.95f, 0.95f, 0.95f), new(1f, 0.84f, 0.1f), // up, down
        new(0.1f, 0.35f, 0.85f), new(0.1f, 0.65f, 0.25f), // +Z, −Z
        new(0.85f, 0.12f, 0.12f), new(1f, 0.5f, 0.05f), // +X, −X
    };

    /// <summary>
    /// Puts a sticker on a side for each axis on which the cell is not 0. Corner (1, 1, 1) gets
    /// three, edge (1, 1, 0) two and face middle (0, 1, 0) one, which adds up to 8 * 3 + 12 * 2 + 6
    /// = 54 over the cube.
    /// </summary>
    static void Piece(Transform parent, string name, Vector3 at, (int x, int y, int z) cell, float edge)
    {
        var piece = Primitives.Create(PrimitiveType.Cube, new Color(0.08f, 0.08f, 0.09f), name);
        piece.transform.SetParent(parent, false);
        piece.transform.localPosition = at;
        piece.transform.localScale = new Vector3(edge);
        piece.AddComponent<RubikCubePiece>();
        // Stickers on the outer faces, children of the piece so they turn with it.
        float out_ = 0.5f + 0.01f;
        // These are fractions of the piece, whose scale is its edge. The cube's surface is at 0.5,
        // so a sticker 0.02 thick centred at 0.51 runs from 0.50 to 0.52 and rests on it. With an
        // edge of 0.28 the sticker is 0.84 * 0.28, about 0.235, wide.
        const float sticker = 0.84f, thin = 0.02f;
        if (cell.y != 0) Sticker(piece.transform, new Vector3(0f, cell.y * out_, 0f), new Vector3(sticker, thin, sticker), StickerColors[cell.y > 0 ? 0 : 1]);
        if (cell.z != 0) Sticker(piece.transform, new Vector3(0f, 0f, cell.z * out_), new Vector3(sticker, sticker, thin), StickerColors[cell.z > 0 ? 2 : 3]);
        if (cell.x != 0) Sticker(piece.transform, new Vector3(cell.x * out_, 0f, 0f), new Vector3(thin, sticker, sticker), StickerColors[cell.x > 0 ? 4 : 5]);
    }

    /// <summary>
    /// Position and size are in the piece's scaled space, so stickers grow and shrink with the
    /// piece's edge.
    /// </summary>
    static void Sticker(Transform piece, Vector3 at, Vector3 size, Color color)
    {
        var s = Primitives.Create(PrimitiveType.Cube, color, "Sticker");
        s.transform.SetParent(piece, false);
        s.transform.localPosition = at;
        s.transform.localScale = size;
    }

    // The axis each face turns about; two faces of one state must share it, or their shared pieces would go to two
    // handlers at once.
    static int FaceAxis(CubicMoveType face) => face switch
    {
        CubicMoveType.ForwardPieces or CubicMoveType.BackPieces => 0,
        CubicMoveType.DownPieces or CubicMoveType.UpperPieces => 1,
        _ => 2,
    };

    /// <summary>
    /// Checks one state's turns and returns them in template order; an empty list gives an empty
    /// array. Each turn must have exactly one non-zero angle, about its face's own axis, and the
    /// turns of a state must share that axis. Upper and down faces may turn together; upper and
    /// forward may not.
    /// </summary>
    static CubicCombinator[] State(JToken token, int state)
    {
        var list = token as JArray ?? throw new TemplateException($"cube state {state} is not a list of turns");
        var turns = new CubicCombinator[list.Count];
        // -1 means that no turn has fixed the state's axis yet.
        int axis = -1;
        var faces = new HashSet<CubicMoveType>();
        for (int i = 0; i < list.Count; i++)
        {
            var turn = list[i] as JObject ?? throw new TemplateException($"a turn of cube state {state} is not an object");
            var name = (string?)turn["face"];
            // TryParse alone would accept numeric text such as "0", so text that reads as an
            // integer is refused, and IsDefined refuses values the enum does not name. The match
            // is case-sensitive, and a missing face fails the parse.
            if (!Enum.TryParse<CubicMoveType>(name, false, out var face) || !Enum.IsDefined(face) || int.TryParse(name, out _))
                throw new TemplateException($"cube state {state} turns the unknown face \"{name}\"");
            var angles = TemplateJson.Vector(turn["turn"], Vector3.Zero);
            int turnAxis = Math.Abs(angles.X) > 0f ? 0 : Math.Abs(angles.Y) > 0f ? 1 : Math.Abs(angles.Z) > 0f ? 2 : -1;
            // turnAxis holds just the first non-zero component, so this count catches the rest:
            // (0, 90, 45) gives axis 1 but a count of 2, and (0, 0, 0) gives axis -1 and a count
            // of 0. Both are refused.
            int nonZero = (angles.X != 0f ? 1 : 0) + (angles.Y != 0f ? 1 : 0) + (angles.Z != 0f ? 1 : 0);
            if (nonZero != 1 || turnAxis != FaceAxis(face)) throw new TemplateException($"cube state {state} turns {face} about an axis other than its own");
            if (axis >= 0 && turnAxis != axis) throw new TemplateException($"cube state {state} turns two crossing faces at once");
            if (!faces.Add(face)) throw new TemplateException($"cube state {state} turns {face} twice");
            axis = turnAxis;
            // MovePosition carries the turn's angles, not a place.
            turns[i] = new CubicCombinator { MoveType = face, MovePosition = angles };
        }
        return turns;
    }

    /// <summary>"airJumper": { "trigger": { "position", "size" }, "sound", "jumpSound", "settings": the pad's own fields }.</summary>
    public static void AirJumper(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"airJumper\" is not an object");
        part.gameObject.AddComponent<SkipPhysicsSwitching>();
        var trigger = Trigger(part.transform, "Trigger", json["trigger"] as JObject ?? throw new TemplateException("the air jumper has no \"trigger\""));
        // The handler sits on the trigger's own object, while the pad sits on the part and reaches
        // it through colliderHandler.
        var handler = trigger.gameObject.AddComponent<JumpColliderHandler>();
        var pad = part.gameObject.AddComponent<AirJumper>();
        pad.colliderHandler = handler;
        if (json["sound"] is { } sound) pad.clip = LabSounds.Get((string)sound!);
        if (json["jumpSound"] is { } jump) pad.jumpClip = LabSounds.Get((string)jump!);
        if (json["settings"] is JObject settings) TemplateJson.Apply(pad, settings, "the air jumper");
        // Checked after the settings, because the value may come from them or from the pad's own
        // default.
        if (!(pad.minJumpBounceEffect > 0f)) throw new TemplateException("the air jumper's minJumpBounceEffect must be above 0");
    }

    /// <summary>
    /// "jumper": { "plate": { "position", "model", "collider": { "center", "size" } }: the spring and plate that take the
    /// use and the landing and spring up, "onScale", "sound", "settings": the plate's own fields }.
    /// </summary>
    public static void Jumper(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"jumper\" is not an object");
        part.gameObject.AddComponent<SkipPhysicsSwitching>();
        var plateJson = json["plate"] as JObject ?? throw new TemplateException("the jumper has no \"plate\"");
        var plate = Point(part.transform, "Plate", TemplateJson.Vector(plateJson["position"], Vector3.Zero));
        if (plateJson["model"] is JArray model) PartModel.BuildModel(plate, model, part.m_GeneralSettings.m_MaterialType);
        var colliderJson = plateJson["collider"] as JObject ?? throw new TemplateException("the jumper's plate has no \"collider\"");
        var box = plate.gameObject.AddComponent<BoxCollider>();
        box.center = TemplateJson.Vector(colliderJson["center"], Vector3.Zero);
        box.size = TemplateJson.Vector(colliderJson["size"], Vector3.One, Limits.NotNegative);
        // The behaviour goes on the plate and not on the part, beside the collider and on the
        // transform whose scale it is given.
        var jumper = plate.gameObject.AddComponent<Jumper>();
        jumper.offScale = plate.localScale;
        // "onScale" is a factor for each axis, not a final scale: a plate of (1, 1, 1) with the
        // default (1, 1.8, 1) stretches to 1.8 times its height and keeps its width.
        jumper.onScale = plate.localScale * TemplateJson.Vector(json["onScale"], new Vector3(1f, 1.8f, 1f));
        if (json["sound"] is { } sound) jumper.clip = LabSounds.Get((string)sound!);
        if (json["settings"] is JObject settings) TemplateJson.Apply(jumper, settings, "the jumper");
    }

    /// <summary>
    /// "balanceScale": { "bar": the beam's pivot, "barModel", "pans": { "left", "right" } each { "position", "model",
    /// "trigger", "center" }, "arrow": { "position", "model" }, "effects": { name: { "position", "size", "color" } },
    /// "settings": the scale's own fields }.
    /// </summary>
    public static void BalanceScale(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"balanceScale\" is not an object");
        part.gameObject.AddComponent<SkipPhysicsSwitching>();
        var look = part.m_GeneralSettings.m_MaterialType;
        var bar = new GameObject("WeightBar").transform;
        bar.SetParent(part.transform, false);
        // "bar" is itself the position vector, not an object with a position in it.
        bar.localPosition = TemplateJson.Vector(json["bar"], Vector3.Zero);
        if (json["barModel"] is JArray barModel) PartModel.BuildModel(bar, barModel, look);

        var scale = part.gameObject.AddComponent<Libre>();
        scale.weightBar = bar;
        var pans = json["pans"] as JObject ?? throw new TemplateException("the scale has no \"pans\"");
        var handlers = new List<LibreColliderHandler>();
        // Left comes first, so the handler array built from this loop holds left at 0 and right at
        // 1.
        foreach (var (side, name) in new[] { (LibreSection.Left, "left"), (LibreSection.Right, "right") })
        {
            var pan = pans[name] as JObject ?? throw new TemplateException($"the scale has no {name} pan");
            var t = new GameObject(side == LibreSection.Left ? "LeftBalance" : "RightBalance").transform;
            // The pans hang under the bar, so they move with it when it tilts, and their positions
            // are measured from the bar's pivot.
            t.SetParent(bar, false);
            t.localPosition = TemplateJson.Vector(pan["position"], Vector3.Zero);
            if (pan["model"] is JArray panModel) PartModel.BuildModel(t, panModel, look);
            var trigger = Trigger(t, side + "Pan", pan["trigger"] as JObject ?? throw new TemplateException($"the {name} pan has no \"trigger\""));
            var handler = trigger.gameObject.AddComponent<LibreColliderHandler>();
            handler.currentPart = part;
            handler.libreSection = side;
            // The point is a child of the pan and follows it; without "center" it lies at the
            // pan's origin.
            handler.attractionCenter = Point(t, "AttractionCenter", TemplateJson.Vector(pan["center"], Vector3.Zero));
            handlers.Add(handler);
            if (side == LibreSection.Left) scale.leftBalance = t;
            else scale.rightBalance = t;
        }
        scale.libreColliderHandlers = handlers.ToArray();

        var arrowJson = json["arrow"] as JObject ?? throw new TemplateException("the scale has no \"arrow\"");
        var arrow = new GameObject("BalanceArrow").transform;
        // The arrow is a child of the part and not of the bar, so tilting the bar does not carry
        // it along.
        arrow.SetParent(part.transform, false);
        arrow.localPosition = TemplateJson.Vector(arrowJson["position"], Vector3.Zero);
        if (arrowJson["model"] is JArray arrowModel) PartModel.BuildModel(arrow, arrowModel, look);
        scale.balanceArrow = arrow;

        // All six effects below are required by name, since Effect throws for one that is missing.
        var effects = json["effects"] as JObject ?? throw new TemplateException("the scale has no \"effects\"");
        scale.balancingVFX1 = Effect(part, effects, "BalancingVFX1");
        scale.balancingVFX2 = Effect(part, effects, "BalancingVFX2");
        scale.leftLightVFX = Effect(part, effects, "LeftLightVFX");
        scale.rightLightVFX = Effect(part, effects, "RightLightVFX");
        scale.leftHeavyVFX = Effect(part, effects, "LeftHeavyVFX");
        scale.rightHeavyVFX = Effect(part, effects, "RightHeavyVFX");

        if (json["settings"] is JObject settings) TemplateJson.Apply(scale, settings, "the scale");
        // These checks follow the settings because either number may have been changed there. The
        // negated form also refuses NaN.
        if (!(scale.coefficient > 0f)) throw new TemplateException("the scale's coefficient must be above 0");
        if (!(scale.maxAngle > 0f)) throw new TemplateException("the scale's maxAngle must be above 0");
    }

    // A lamp that glows in its own colour, hidden until the scale shows it.
    static GameObject Effect(BuildingPart part, JObject effects, string name)
    {
        var json = effects[name] as JObject ?? throw new TemplateException($"the scale has no effect \"{name}\"");
        var color = json["color"] is { } c ? TemplateJson.ReadColor(c) : Color.white;
        var lamp = Primitives.Create(PrimitiveType.Sphere, color, name);
        // Replaces the material from Primitives.Create with an unlit one, so the lamp shows its
        // full colour whatever the lighting.
        lamp.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color, MaterialShader.Unlit) { name = name };
        lamp.transform.SetParent(part.transform, false);
        lamp.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
        lamp.transform.localScale = TemplateJson.Vector(json["size"], new Vector3(0.1f));
        lamp.SetActive(false);
        return lamp;
    }

    /// <summary>
    /// The text in "what" opens the error message, so it should read as its subject, as in "the
    /// ram's use is ...".
    /// </summary>
    static Transform Child(BuildingPart part, string name, string what) =>
        part.transform.Find(name) ?? throw new TemplateException($"{what} is \"{name}\", which the part does not have");

}
