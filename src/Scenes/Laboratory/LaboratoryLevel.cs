/*
 * Builds the play scene's geometry in world coordinates from constants and returns the parts other
 * code needs as a LaboratoryLayout. Build sets the lighting, makes the root and the ground slab,
 * then runs one builder per room; each groups its objects under the root and passes special
 * things, such as carriable items, crates and tools, to the other Laboratory classes.
 * BuildTestHall gives back the teammate spawns, and the three chill rooms give back their Area.
 * SideRoom makes the shell shared by the four side rooms. No state is kept between calls: rooms
 * fit together only through the shared constants and repeated doorway numbers, so a wall, its gap
 * and its door must change together.
 */
using System.Numerics;
using Engine;
using static Quabo.Scenes.Laboratory.LevelKit;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The laboratory, laid out as the editor would have: the entrance hall around the player start, the open test
/// hall with its gallery, ramp and stairs, the workshop and the three chill rooms, all under one "Level" root.
/// </summary>
public static class LaboratoryLevel
{
    /// <summary>
    /// Middle of the entrance hall's floor: z runs from -14 to -6, so its centre is -10.
    /// </summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0f, -10f);
    /// <summary>The localisation key that names the entrance hall's light panel.</summary>
    public const string LightsPanelNameKey = "interactables/lights_panel";

    // Rooms as x and z ranges; shared walls are built once from each side so each room shows its own colour.
    const float HallMinX = -3.8f, HallMaxX = 3.8f, HallMinZ = -14f, HallMaxZ = -6f, HallHeight = 4f;
    /// <summary>
    /// TestMinZ has to equal HallMaxZ (-6), because the two halls meet there back to back. The
    /// ground slab in Build uses plain numbers, x from -28 to 28 and z from -16 to 24, which is 2 m
    /// beyond the outermost rooms; widening a room past that leaves its floor without ground.
    /// </summary>
    const float TestMinX = -16f, TestMaxX = 16f, TestMinZ = -6f, TestMaxZ = 22f, TestHeight = 6f;
    /// <summary>
    /// SideRoomDepth is used along both x and z, so the side rooms are 10 m squares.
    /// </summary>
    const float RoomHeight = 4f, SideRoomDepth = 10f, DoorWidth = 2f, DoorHeight = 2.4f;
    /// <summary>
    /// The gallery runs from GalleryFrontZ to the far wall. The ramp and stairs end at this front
    /// edge and work their start back from it, so raising GalleryHeight makes both reach further
    /// into the hall.
    /// </summary>
    const float GalleryHeight = 3f, GalleryFrontZ = 18f;
    const float RampX = 10.5f, RampWidth = 3f, RampAngle = 20f;
    /// <summary>
    /// StepRise should divide GalleryHeight evenly, as 3 / 0.2 = 15 does; otherwise the top step
    /// does not end level with the deck.
    /// </summary>
    const float StairsX = -10.5f, StairsWidth = 3f, StairsAngle = 32f, StepRise = 0.2f;

    static readonly Color HallWall = new(0.70f, 0.84f, 0.86f);
    static readonly Color HallTile = new(0.86f, 0.88f, 0.86f);
    static readonly Color TestWall = new(0.80f, 0.82f, 0.88f);
    static readonly Color TestTile = new(0.62f, 0.66f, 0.72f);
    static readonly Color WorkshopWall = new(0.93f, 0.76f, 0.52f);
    static readonly Color WorkshopTile = new(0.62f, 0.58f, 0.52f);
    static readonly Color LoungeWall = new(0.66f, 0.84f, 0.62f);
    static readonly Color LoungeTile = new(0.72f, 0.60f, 0.46f);
    static readonly Color ArcadeWall = new(0.62f, 0.52f, 0.84f);
    static readonly Color ArcadeTile = new(0.30f, 0.28f, 0.40f);
    static readonly Color OfficeWall = new(0.92f, 0.88f, 0.74f);
    static readonly Color OfficeTile = new(0.78f, 0.76f, 0.72f);
    static readonly Color Grout = new(0.36f, 0.38f, 0.42f);
    static readonly Color Ceiling = new(0.94f, 0.94f, 0.92f);
    static readonly Color Wood = new(0.62f, 0.44f, 0.28f);
    static readonly Color Metal = new(0.55f, 0.58f, 0.62f);
    static readonly Color DarkMetal = new(0.28f, 0.30f, 0.34f);
    static readonly Color Rail = new(0.95f, 0.72f, 0.16f);
    static readonly Color CrateColor = new(0.80f, 0.58f, 0.30f);

    /// <summary>
    /// Each call creates a new set of objects; nothing here looks for or removes an earlier level.
    /// </summary>
    public static LaboratoryLayout Build()
    {
        RenderSettings.ambientLight = new Color(0.56f, 0.58f, 0.62f);
        // The sun gets no parent and the ambient light is a global setting, so neither goes away
        // if the level root is destroyed.
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = QuaternionUtil.Euler(55f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.9f);
        light.intensity = 0.75f;
        light.shadows = LightShadows.Soft;

        var level = new GameObject("Level");
        var root = level.transform;
        // One seamless slab under every room: the feet never catch on the seam between two floors.
        // Experiment zones go down on this slab only.
        GroundCollider(root, "GroundSlab", new Vector3(0f, -0.25f, 4f), new Vector3(56f, 0.5f, 40f))
            .AddComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingCollisionSurface>().m_Tag = "Ground";

        var spawn = Marker(root, "PlayerSpawn", SpawnPosition).transform;
        BuildEntranceHall(root);
        var teammates = BuildTestHall(root);
        BuildWorkshop(root);
        var lounge = BuildLounge(root);
        var arcade = BuildArcade(root);
        var office = BuildOffice(root);
        // The entrance gate in the hall's front doorway; the side rooms' doors in their doorways onto the test hall.
        LaboratoryDoors.Build(root, new Vector3(0f, 0f, HallMaxZ), 4f, 3f, new[]
        {
            (new Vector3(TestMaxX, 0f, -1f), true), (new Vector3(TestMinX, 0f, -1f), false),
            (new Vector3(TestMinX, 0f, 13f), false), (new Vector3(TestMaxX, 0f, 13f), true),
        }, DoorWidth, DoorHeight);

        // One marker per chill room at the centre of its Area, which lies at half the room's
        // height (y = 2), not on the floor.
        var chill = Group(root, "ChillAreas");
        var areas = new[] { lounge, arcade, office };
        // Matched to the areas by index, so both arrays must keep the same order and length.
        string[] names = { "Lounge", "Arcade", "Office" };
        for (int i = 0; i < areas.Length; i++) Marker(chill.transform, names[i], areas[i].center);

        return new LaboratoryLayout { Level = level, PlayerSpawn = spawn, TeammateSpawns = teammates, ChillAreas = areas };
    }

    /// <summary>
    /// The bench, its items, the bin and the light panel stand at plain z values. Moving HallMinZ
    /// or HallMaxZ shifts the walls and the plinths but leaves these where they are.
    /// </summary>
    static void BuildEntranceHall(Transform level)
    {
        var room = Group(level, "EntranceHall").transform;
        TiledFloor(room, "Floor", HallMinX, HallMaxX, HallMinZ, HallMaxZ, HallTile, Grout);
        // Centred 0.1 above HallHeight and 0.2 thick, so its underside meets the tops of the
        // walls.
        Box(room, "Ceiling", new Vector3(0f, HallHeight + 0.1f, (HallMinZ + HallMaxZ) / 2), new Vector3(HallMaxX - HallMinX, 0.2f, HallMaxZ - HallMinZ), Ceiling);
        // The last number is the side the wall faces along its axis: +1 for a wall at the room's
        // minimum, -1 for one at its maximum, so each faces into its own room.
        WallAlongX(room, "Back Wall", HallMinZ, HallMinX, HallMaxX, HallHeight, HallWall, +1);
        // The gap is centre, width and height. The same 0, 4 and 3 stand in the test hall's Near
        // Wall and in the gate given to LaboratoryDoors.Build; all three must agree or the passage
        // is blocked or the gate does not fill it.
        WallAlongX(room, "Front Wall", HallMaxZ, HallMinX, HallMaxX, HallHeight, HallWall, -1, (0f, 4f, 3f));
        WallAlongZ(room, "Left Wall", HallMinX, HallMinZ, HallMaxZ, HallHeight, HallWall, +1);
        WallAlongZ(room, "Right Wall", HallMaxX, HallMinZ, HallMaxZ, HallHeight, HallWall, -1);

        // Inner face of the left wall, since a wall's thickness goes into the room. Furniture is
        // measured from here so that it touches the wall without sinking into it.
        float wallX = HallMinX + WallThickness;
        Box(room, "Bench", new Vector3(wallX + 0.35f, 0.45f, -10.2f), new Vector3(0.7f, 0.9f, 2.6f), Wood);
        Box(room, "Bench Top", new Vector3(wallX + 0.35f, 0.91f, -10.2f), new Vector3(0.76f, 0.04f, 2.7f), DarkMetal, solid: false);
        // Upper face of the bench top: 0.91 plus half of its 0.04 thickness. Each item is centred
        // half its own height above this, for example the 0.24 tall flask at top + 0.12.
        float top = 0.93f;
        var flask = Box(room, "Flask", new Vector3(wallX + 0.35f, top + 0.12f, -9.4f), new Vector3(0.12f, 0.24f, 0.12f), new Color(0.45f, 0.85f, 0.95f));
        flask.AddComponent<Rigidbody>().mass = 0.3f;
        var mug = Box(room, "Mug", new Vector3(wallX + 0.35f, top + 0.06f, -10.1f), new Vector3(0.1f, 0.12f, 0.1f), new Color(0.92f, 0.35f, 0.3f));
        mug.AddComponent<Rigidbody>().mass = 0.2f;
        var toolbox = Box(room, "Toolbox", new Vector3(wallX + 0.35f, top + 0.1f, -10.9f), new Vector3(0.3f, 0.2f, 0.45f), new Color(0.85f, 0.2f, 0.18f));
        toolbox.AddComponent<Rigidbody>().mass = 2f;
        // Runs after the rigidbodies are added, because MakeCarriable looks up each item's body
        // and stores it in its Carriable.
        LaboratoryItems.MakeCarriable(flask, mug, toolbox);

        var bin = Box(room, "TrashBucket", new Vector3(wallX + 0.35f, 0.35f, -12.3f), new Vector3(0.5f, 0.7f, 0.5f), new Color(0.3f, 0.5f, 0.35f));
        // The lid is part of the bin's look only: a look from above finds the bin itself.
        var hinge = new GameObject("Lid");
        // The pivot sits on the bin's top edge at its +Z side, and the shape is shifted back by
        // 0.5 to cover the opening, so turning this object swings the lid about that edge.
        // Positions are in the bin's scaled space, where 0.5 is half its size.
        hinge.transform.SetParent(bin.transform, false);
        hinge.transform.localPosition = new Vector3(0f, 0.5f, 0.5f);
        var lid = Primitives.Create(PrimitiveType.Cube, new Color(0.22f, 0.38f, 0.26f), "Lid Shape");
        lid.transform.SetParent(hinge.transform, false);
        lid.transform.localPosition = new Vector3(0f, 0.04f, -0.5f);
        lid.transform.localScale = new Vector3(1.08f, 0.08f, 1.08f);

        // These wall things hang at LaboratoryLabItems' own fixed wall face, x = -3.6, so a change
        // of HallMinX or WallThickness has to be carried over there.
        LaboratoryLabItems.BuildEntranceHall(room);

        var panel = Box(room, "LightsPanel", new Vector3(HallMaxX - WallThickness - 0.04f, 1.2f, -10f), new Vector3(0.08f, 0.5f, 0.36f), DarkMetal);
        // The panel is 0.08 deep, and this 0.02 thick light is centred 0.09 off the wall, so it
        // lies exactly on the panel's front.
        Glow(room, "LightsPanel Switch", new Vector3(HallMaxX - WallThickness - 0.09f, 1.25f, -10f), new Vector3(0.02f, 0.14f, 0.08f), new Color(0.4f, 1f, 0.5f));
        var lamps = Lamps(room, "Lamps", HallMinX, HallMaxX, HallMinZ, HallMaxZ, HallHeight, 2, 2);
        // The event passes the acting ability on to the switcher, so each use flips the lamps the other way.
        var lightsSwitch = panel.AddComponent<Keldra.Interactions.Interactable>();
        lightsSwitch.interactableName = LightsPanelNameKey;
        // The listener is bound by method name; nameof keeps that name right if Switch is renamed.
        lightsSwitch.onInteract.AddPersistentListener(lamps.AddComponent<ActiveSwitcher>(), nameof(ActiveSwitcher.Switch));

        Box(room, "Plinth Left", new Vector3(-2f, 0.4f, HallMinZ + WallThickness + 0.6f), new Vector3(1f, 0.8f, 0.8f), new Color(0.9f, 0.9f, 0.92f));
        Box(room, "Plinth Right", new Vector3(2f, 0.4f, HallMinZ + WallThickness + 0.6f), new Vector3(1f, 0.8f, 0.8f), new Color(0.9f, 0.9f, 0.92f));
    }

    /// <summary>
    /// Returns the teammate spawns in the order of their numbers, TeammateSpawn1 first.
    /// </summary>
    static List<Transform> BuildTestHall(Transform level)
    {
        var room = Group(level, "TestHall").transform;
        TiledFloor(room, "Floor", TestMinX, TestMaxX, TestMinZ, TestMaxZ, TestTile, Grout);
        WallAlongX(room, "Near Wall", TestMinZ, TestMinX, TestMaxX, TestHeight, TestWall, +1, (0f, 4f, 3f));
        WallAlongX(room, "Far Wall", TestMaxZ, TestMinX, TestMaxX, TestHeight, TestWall, -1);
        // The gaps are centred on the side rooms: those starting at z = -6 and 8 are 10 deep,
        // which gives -1 and 13. The same values appear in the door list in Build and as doorZ in
        // the room builders, so move them together.
        WallAlongZ(room, "Left Wall", TestMinX, TestMinZ, TestMaxZ, TestHeight, TestWall, +1, (-1f, DoorWidth, DoorHeight), (13f, DoorWidth, DoorHeight));
        WallAlongZ(room, "Right Wall", TestMaxX, TestMinZ, TestMaxZ, TestHeight, TestWall, -1, (-1f, DoorWidth, DoorHeight), (13f, DoorWidth, DoorHeight));
        // Light bars high on the side walls: the hall is open above.
        for (int i = 0; i < 4; i++)
        {
            // Gives z = -2, 4, 10 and 16. At 5.2 m the bars hang above the doorways and above the
            // side rooms' 4 m ceilings.
            float z = TestMinZ + 4f + i * 6f;
            Glow(room, "Wall Lamp", new Vector3(TestMinX + WallThickness + 0.04f, 5.2f, z), new Vector3(0.06f, 0.3f, 2.4f), LampColor);
            Glow(room, "Wall Lamp", new Vector3(TestMaxX - WallThickness - 0.04f, 5.2f, z), new Vector3(0.06f, 0.3f, 2.4f), LampColor);
        }

        Marker(room, "TestHallEntrance", new Vector3(0f, 0f, TestMinZ + 1f));
        Crate(room, "Crate1", new Vector3(2.5f, 0.5f, 1f), 12f);
        Crate(room, "Crate2", new Vector3(-2.5f, 0.5f, 3f), -8f);
        Crate(room, "Crate3", new Vector3(-1.6f, 0.5f, 4.5f), 20f);
        // Must repeat the position of "Crate2" above, as the cardboard boxes are turned to face
        // along the line to that point.
        LaboratoryImpacts.Build(room, new Vector3(-2.5f, 0.5f, 3f));
        LaboratoryToys.Build(room);
        LaboratoryMachines.Build(room);
        LaboratoryBalloons.Build(room);
        LaboratoryDummy.Build(room);
        LaboratoryCrew.PlaceCrewChair(room);
        LaboratoryLabItems.BuildTestHall(room);
        LaboratoryReactions.Build(room);
        LaboratoryTools.BuildWall(room);

        var beacon = Box(room, "Beacon", new Vector3(-6f, 0.9f, 0.5f), new Vector3(0.2f, 1.8f, 0.2f), DarkMetal);
        var lamp = Primitives.Create(PrimitiveType.Sphere, new Color(0.45f, 0.22f, 0.12f), "BeaconLamp");
        lamp.transform.SetParent(beacon.transform, false);
        // Given in the beacon's scaled space: 0.58 × 1.8 lifts the lamp 1.04 above the post's
        // centre, to about y = 1.94. The uneven scale below cancels the post's own, 1.8 × 0.2 and
        // 0.2 × 1.8 both being 0.36, so the lamp stays round.
        lamp.transform.localPosition = new Vector3(0f, 0.58f, 0f);
        lamp.transform.localScale = new Vector3(1.8f, 0.2f, 1.8f);
        Box(room, "Beacon Base", new Vector3(-6f, 0.05f, 0.5f), new Vector3(0.6f, 0.1f, 0.6f), Rail);

        BuildGallery(room);
        LaboratoryTeamSpots.Build(room);
        LaboratoryCrewTable.Build(room);

        var spawns = Group(room, "TeammateSpawns").transform;
        var list = new List<Transform>();
        // Three on each side with |x| of at least 3, which leaves the 4 m wide passage from the
        // entrance hall clear.
        float[] xs = { -5f, -4f, -3f, 3f, 4f, 5f };
        for (int i = 0; i < xs.Length; i++) list.Add(Marker(spawns, "TeammateSpawn" + (i + 1), new Vector3(xs[i], 0f, TestMinZ + 2f)).transform);
        return list;
    }

    /// <summary>
    /// The centre is that of the 1 m cube, so a crate standing on the floor needs y = 0.5; yaw is
    /// in degrees.
    /// </summary>
    internal static GameObject Crate(Transform parent, string name, Vector3 center, float yaw)
    {
        var crate = Box(parent, name, center, Vector3.One, CrateColor, rotation: QuaternionUtil.Euler(0f, yaw, 0f));
        crate.AddComponent<Rigidbody>().mass = 20f;
        // Needs the Rigidbody to be on the crate already, and sets its mass to
        // LaboratoryItems.CrateMass, which is what the crate ends up with.
        LaboratoryItems.MakeBuildingPart(crate);
        // Dark bands on the edges, drawn only.
        Band(crate.transform, new Vector3(0f, 0.42f, 0f), new Vector3(1.02f, 0.06f, 1.02f));
        Band(crate.transform, new Vector3(0f, -0.42f, 0f), new Vector3(1.02f, 0.06f, 1.02f));

        static void Band(Transform crate, Vector3 local, Vector3 size)
        {
            var b = Primitives.Create(PrimitiveType.Cube, new Color(0.46f, 0.32f, 0.16f), "Band");
            b.transform.SetParent(crate, false);
            b.transform.localPosition = local;
            b.transform.localScale = size;
        }
        return crate;
    }

    static void BuildGallery(Transform hall)
    {
        var gallery = Group(hall, "Gallery").transform;
        // The deck stops at the far wall's inner face.
        float backZ = TestMaxZ - WallThickness, depth = backZ - GalleryFrontZ;
        // Centred half its thickness below GalleryHeight, so its top is exactly at that height,
        // where the ramp and stairs arrive.
        var deck = Box(gallery, "Deck", new Vector3(0f, GalleryHeight - 0.15f, GalleryFrontZ + depth / 2), new Vector3(TestMaxX - TestMinX - 2 * WallThickness, 0.3f, depth), new Color(0.52f, 0.56f, 0.62f));
        Walkable(deck);
        // Raised 5 mm, because tiles level with the deck's top would flicker against it.
        TiledFloor(gallery, "Deck Tiles", TestMinX + WallThickness, TestMaxX - WallThickness, GalleryFrontZ, backZ, new Color(0.7f, 0.72f, 0.76f), Grout, GalleryHeight + 0.005f);
        // Posts at -12, -6, 0, 6 and 12; the extra 0.01 keeps the last one if the float sum lands
        // slightly high.
        for (float x = -12f; x <= 12.01f; x += 6f)
            Box(gallery, "Post", new Vector3(x, (GalleryHeight - 0.3f) / 2, GalleryFrontZ + 0.2f), new Vector3(0.25f, GalleryHeight - 0.3f, 0.25f), DarkMetal);

        // Railings along the front, open where the stairs, the lift and the ramp arrive.
        float liftX = LaboratoryLabItems.LiftPosition.X;
        // Gaps must be listed from left to right without overlapping, as the loop below walks
        // along x once. Here they are -12 to -9 for the stairs, 2.95 to 5.05 for the lift and 9 to
        // 12 for the ramp; a lift moved past either neighbour needs a new order.
        float[] gapsFrom = { StairsX - StairsWidth / 2, liftX - 1.05f, RampX - RampWidth / 2 };
        float[] gapsTo = { StairsX + StairsWidth / 2, liftX + 1.05f, RampX + RampWidth / 2 };
        float from = TestMinX + WallThickness;
        // Runs once more than there are gaps: three gaps leave four railings, and the last one
        // ends at the right wall.
        for (int i = 0; i <= gapsFrom.Length; i++)
        {
            float to = i < gapsFrom.Length ? gapsFrom[i] : TestMaxX - WallThickness;
            Railing(gallery, from, to, GalleryFrontZ + 0.05f);
            if (i < gapsTo.Length) from = gapsTo[i];
        }

        // The ramp: one slab rising along +Z to the gallery's front edge.
        float rad = RampAngle * QuaternionUtil.Deg2Rad;
        // Floor distance and slope length of a climb of GalleryHeight. At 20 degrees that is about
        // 8.24 and 8.77, so the ramp starts near z = 9.76.
        float run = GalleryHeight / MathF.Tan(rad), length = GalleryHeight / MathF.Sin(rad);
        // The negative angle about X lifts the +Z end, toward the gallery.
        var rampTilt = QuaternionUtil.Euler(-RampAngle, 0f, 0f);
        var rampUp = Vector3.Transform(Vector3.UnitY, rampTilt);
        var rampMid = new Vector3(RampX, GalleryHeight / 2, GalleryFrontZ - run / 2);
        // Shifted down along its own normal by half its thickness, so that the upper face, not the
        // slab's middle, runs from the floor to the deck's edge.
        var ramp = Box(gallery, "Ramp", rampMid - rampUp * 0.1f, new Vector3(RampWidth, 0.2f, length), new Color(0.56f, 0.60f, 0.66f), rotation: rampTilt);
        Walkable(ramp);
        for (int side = -1; side <= 1; side += 2)
            Box(gallery, "Ramp Edge", rampMid + new Vector3(side * (RampWidth / 2 + 0.05f), 0.02f, 0f), new Vector3(0.1f, 0.1f, length), Rail, solid: false, rotation: rampTilt);
        // Half a metre before the foot of the ramp, on flat floor; its partner stands 1 m in on
        // the deck.
        Marker(gallery, "RampBottom", new Vector3(RampX, 0f, GalleryFrontZ - run - 0.5f));
        Marker(gallery, "RampTop", new Vector3(RampX, GalleryHeight, GalleryFrontZ + 1f));

        // The stairs: drawn as steps, solid as one slope that a capsule walks up smoothly.
        float sRad = StairsAngle * QuaternionUtil.Deg2Rad;
        float sRun = GalleryHeight / MathF.Tan(sRad), sLength = GalleryHeight / MathF.Sin(sRad);
        // Rounded before the cast, which alone would turn a float result just under 15 into 14.
        int steps = (int)MathF.Round(GalleryHeight / StepRise);
        // With a run of about 4.80 and 15 steps, each tread is about 0.32 and the first step
        // starts near z = 13.2.
        float tread = sRun / steps, startZ = GalleryFrontZ - sRun;
        var stairs = Group(gallery, "Stairs").transform;
        for (int i = 0; i < steps; i++)
        {
            // Each step is a full block from the floor up to h; the last reaches 15 × 0.2 = 3, the
            // deck's height.
            float h = (i + 1) * StepRise;
            var shade = i % 2 == 0 ? new Color(0.72f, 0.74f, 0.78f) : new Color(0.66f, 0.68f, 0.72f);
            Box(stairs, "Step", new Vector3(StairsX, h / 2, startZ + (i + 0.5f) * tread), new Vector3(StairsWidth, h, tread), shade, solid: false);
            Box(stairs, "Nosing", new Vector3(StairsX, h - 0.01f, startZ + i * tread + 0.03f), new Vector3(StairsWidth, 0.03f, 0.06f), Rail, solid: false);
        }
        var tilt = QuaternionUtil.Euler(-StairsAngle, 0f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var mid = new Vector3(StairsX, GalleryHeight / 2, GalleryFrontZ - sRun / 2);
        // Takes the place of the steps' colliders. As with the ramp, the box is lowered by half
        // its thickness so its surface runs from the floor at startZ to the deck's edge, meeting
        // each step's top at that step's rear edge.
        GroundCollider(stairs, "Stairs Slope", mid - up * 0.1f, new Vector3(StairsWidth, 0.2f, sLength), tilt);
        Marker(gallery, "StairsBottom", new Vector3(StairsX, 0f, startZ - 0.5f));
        Marker(gallery, "StairsTop", new Vector3(StairsX, GalleryHeight, GalleryFrontZ + 1f));
    }

    static void Railing(Transform parent, float fromX, float toX, float z)
    {
        // Skips stretches too short to draw, and also empty or reversed ones, which would give a
        // box of zero or negative width.
        if (toX - fromX < 0.1f) return;
        float y = GalleryHeight;
        Box(parent, "Railing", new Vector3((fromX + toX) / 2, y + 1.0f, z), new Vector3(toX - fromX, 0.08f, 0.08f), Rail);
        Box(parent, "Railing Mid", new Vector3((fromX + toX) / 2, y + 0.5f, z), new Vector3(toX - fromX, 0.05f, 0.05f), Rail, solid: false);
        // Posts are drawn every 1.5 m from the left end, so the right end gets one only where the
        // spacing happens to fall there.
        for (float x = fromX + 0.04f; x <= toX; x += 1.5f)
            Box(parent, "Railing Post", new Vector3(x, y + 0.5f, z), new Vector3(0.06f, 1f, 0.06f), Rail, solid: false);
        // One clear wall that keeps bodies on the gallery.
        var guard = new GameObject("Railing Guard");
        guard.transform.SetParent(parent, false);
        guard.transform.position = new Vector3((fromX + toX) / 2, y + 0.5f, z);
        // Covers from the deck to 1 m above it, the height of the top rail, and closes the space
        // between the drawn bars.
        guard.AddComponent<BoxCollider>().size = new Vector3(toX - fromX, 1f, 0.1f);
    }

    /// <summary>A side room's shell between x and z ranges with one doorway onto the test hall; returns its area.</summary>
    static Transform SideRoom(Transform level, string name, bool east, float minZ, Color wall, Color tile, float doorZ)
    {
        // East rooms grow outward from the test hall's right wall and west rooms from its left, so
        // the wall shared with the hall is at minX in the east and at maxX in the west. This is
        // why the doorway changes sides below.
        float minX = east ? TestMaxX : TestMinX - SideRoomDepth, maxX = east ? TestMaxX + SideRoomDepth : TestMinX;
        float maxZ = minZ + SideRoomDepth;
        var room = Group(level, name).transform;
        TiledFloor(room, "Floor", minX, maxX, minZ, maxZ, tile, Grout);
        Box(room, "Ceiling", new Vector3((minX + maxX) / 2, RoomHeight + 0.1f, (minZ + maxZ) / 2), new Vector3(maxX - minX, 0.2f, maxZ - minZ), Ceiling);
        WallAlongX(room, "South Wall", minZ, minX, maxX, RoomHeight, wall, +1);
        WallAlongX(room, "North Wall", maxZ, minX, maxX, RoomHeight, wall, -1);
        var door = (doorZ, DoorWidth, DoorHeight);
        if (east)
        {
            WallAlongZ(room, "Hall Wall", minX, minZ, maxZ, RoomHeight, wall, +1, door);
            WallAlongZ(room, "Outer Wall", maxX, minZ, maxZ, RoomHeight, wall, -1);
        }
        else
        {
            WallAlongZ(room, "Outer Wall", minX, minZ, maxZ, RoomHeight, wall, +1);
            WallAlongZ(room, "Hall Wall", maxX, minZ, maxZ, RoomHeight, wall, -1, door);
        }
        Lamps(room, "Lamps", minX, maxX, minZ, maxZ, RoomHeight, 2, 2);
        return room;
    }

    /// <summary>
    /// Repeats the placing done in SideRoom: minZ = 8 in the east gives (21, 2, 13). Both must
    /// change together, or the areas no longer match their rooms.
    /// </summary>
    static Vector3 RoomCentre(bool east, float minZ)
        => new((east ? TestMaxX + SideRoomDepth / 2 : TestMinX - SideRoomDepth / 2), RoomHeight / 2, minZ + SideRoomDepth / 2);

    /// <summary>
    /// The space between the inner wall faces, from floor to ceiling, so the walls themselves lie
    /// outside the area.
    /// </summary>
    static Area RoomArea(bool east, float minZ)
        => new() { center = RoomCentre(east, minZ), size = new Vector3(SideRoomDepth - 2 * WallThickness, RoomHeight, SideRoomDepth - 2 * WallThickness) };

    /// <summary>
    /// Returns no Area, so the workshop is not among the chill areas.
    /// </summary>
    static void BuildWorkshop(Transform level)
    {
        const float minZ = -6f;
        var room = SideRoom(level, "Workshop", east: true, minZ, WorkshopWall, WorkshopTile, doorZ: -1f);
        float c = TestMaxX + SideRoomDepth / 2;
        Box(room, "Workbench", new Vector3(c + 1f, 0.45f, minZ + 1f), new Vector3(3f, 0.9f, 1f), Wood);
        Box(room, "Workbench Vice", new Vector3(c + 2.2f, 1.0f, minZ + 0.9f), new Vector3(0.25f, 0.2f, 0.3f), DarkMetal);
        var shelves = Group(room, "Shelves").transform;
        float outer = TestMaxX + SideRoomDepth - WallThickness;
        // Four boards 0.55 apart, at heights 0.4, 0.95, 1.5 and 2.05, between side panels 2.2
        // tall.
        for (int i = 0; i < 4; i++)
            Box(shelves, "Shelf", new Vector3(outer - 0.3f, 0.4f + i * 0.55f, minZ + 5f), new Vector3(0.5f, 0.05f, 3f), Metal);
        Box(shelves, "Shelf Side", new Vector3(outer - 0.3f, 1.1f, minZ + 3.5f), new Vector3(0.5f, 2.2f, 0.05f), DarkMetal);
        Box(shelves, "Shelf Side", new Vector3(outer - 0.3f, 1.1f, minZ + 6.5f), new Vector3(0.5f, 2.2f, 0.05f), DarkMetal);
        Box(shelves, "Paint Tin", new Vector3(outer - 0.3f, 1.08f, minZ + 4.5f), new Vector3(0.2f, 0.25f, 0.2f), new Color(0.2f, 0.5f, 0.9f), solid: false);
        Box(room, "ToolStandWall", new Vector3(c, 1.6f, minZ + SideRoomDepth - WallThickness - 0.03f), new Vector3(4f, 1.6f, 0.04f), new Color(0.78f, 0.66f, 0.46f), solid: false);
        for (int i = 0; i < 6; i++)
            Box(room, "Tool Hook", new Vector3(c - 1.5f + i * 0.6f, 2.1f, minZ + SideRoomDepth - WallThickness - 0.08f), new Vector3(0.05f, 0.05f, 0.08f), DarkMetal, solid: false);
        LaboratoryTools.BuildStand(room, new Vector3(c, 1.6f, minZ + SideRoomDepth - WallThickness - 0.05f), 180f);
    }

    /// <summary>
    /// Makes a group with two children, "Point" on the floor a little way off and "PosePoint" at
    /// the seat or machine itself, both turned by the same yaw in degrees. Yaw 90 faces +X and -90
    /// faces -X: sofa seats look away from the wall behind them, arcade spots toward the machine.
    /// </summary>
    static void Seat(Transform parent, string name, Vector3 point, Vector3 pose, float yaw)
    {
        var seat = Group(parent, name).transform;
        Marker(seat, "Point", point).transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        Marker(seat, "PosePoint", pose).transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
    }

    static Area BuildLounge(Transform level)
    {
        const float minZ = -6f;
        var room = SideRoom(level, "Lounge", east: false, minZ, LoungeWall, LoungeTile, doorZ: -1f);
        // Inner face of the outer wall, which lies on the minimum x side in a west room; furniture
        // is measured inward from it by adding.
        float outer = TestMinX - SideRoomDepth + WallThickness, c = TestMinX - SideRoomDepth / 2, z = minZ + 5f;
        var sofaColor = new Color(0.26f, 0.42f, 0.70f);
        var sofa = Group(room, "Sofa").transform;
        Box(sofa, "Sofa Base", new Vector3(outer + 0.5f, 0.22f, z), new Vector3(0.9f, 0.44f, 2.6f), sofaColor);
        Box(sofa, "Sofa Back", new Vector3(outer + 0.12f, 0.6f, z), new Vector3(0.24f, 0.8f, 2.6f), sofaColor);
        Box(sofa, "Sofa Arm", new Vector3(outer + 0.5f, 0.4f, z - 1.4f), new Vector3(0.9f, 0.5f, 0.2f), sofaColor);
        Box(sofa, "Sofa Arm", new Vector3(outer + 0.5f, 0.4f, z + 1.4f), new Vector3(0.9f, 0.5f, 0.2f), sofaColor);
        for (int i = 0; i < 3; i++)
        {
            // The middle cushion is at the sofa's centre and the others 0.85 to either side, each
            // with its own seat at the same z.
            float sz = z - 0.85f + i * 0.85f;
            Box(sofa, "Cushion", new Vector3(outer + 0.55f, 0.47f, sz), new Vector3(0.75f, 0.06f, 0.78f), new Color(0.34f, 0.52f, 0.80f), solid: false);
            Seat(sofa, "Seat" + (i + 1), new Vector3(outer + 1.6f, 0f, sz), new Vector3(outer + 0.55f, 0.45f, sz), 90f);
        }
        Box(room, "LowTable", new Vector3(outer + 2.7f, 0.22f, z), new Vector3(0.8f, 0.44f, 1.4f), Wood);
        Plant(room, new Vector3(outer + 0.4f, 0f, minZ + WallThickness + 0.5f));
        Plant(room, new Vector3(outer + 0.4f, 0f, minZ + SideRoomDepth - WallThickness - 0.5f));
        Plant(room, new Vector3(c + 3.5f, 0f, minZ + SideRoomDepth - WallThickness - 0.5f));
        return RoomArea(east: false, minZ);
    }

    static void Plant(Transform parent, Vector3 foot)
    {
        var plant = Group(parent, "Plant").transform;
        plant.position = foot;
        Box(plant, "Pot", foot + new Vector3(0f, 0.25f, 0f), new Vector3(0.4f, 0.5f, 0.4f), new Color(0.70f, 0.38f, 0.24f));
        var leaves = Primitives.Create(PrimitiveType.Sphere, new Color(0.22f, 0.62f, 0.28f), "Leaves");
        leaves.transform.SetParent(plant, false);
        // A world position, so foot is added again although the parent already stands there. It is
        // set after SetParent, which keeps local values and would otherwise shift the leaves by
        // the parent's position.
        leaves.transform.position = foot + new Vector3(0f, 0.85f, 0f);
        leaves.transform.localScale = new Vector3(0.7f, 0.8f, 0.7f);
    }

    static Area BuildArcade(Transform level)
    {
        const float minZ = 8f;
        var room = SideRoom(level, "ArcadeCorner", east: false, minZ, ArcadeWall, ArcadeTile, doorZ: 13f);
        float outer = TestMinX - SideRoomDepth + WallThickness;
        // One colour per machine, so adding a machine to the loop needs another entry here.
        Color[] screens = { new(0.3f, 0.9f, 1f), new(1f, 0.45f, 0.8f) };
        for (int i = 0; i < 2; i++)
        {
            float z = minZ + 3.5f + i * 3f;
            Box(room, "ArcadeMachine" + (i + 1), new Vector3(outer + 0.4f, 0.9f, z), new Vector3(0.7f, 1.8f, 0.8f), new Color(0.16f, 0.14f, 0.22f));
            // Leaning back towards the player's eyes, its top edge just clear of the cabinet's face.
            ScreenQuad(room, "ArcadeMachine" + (i + 1) + " Screen", new Vector3(outer + 0.82f, 1.3f, z), new Vector2(0.6f, 0.45f), -90f, 15f, screens[i]);
            Box(room, "Control Panel", new Vector3(outer + 0.85f, 1.0f, z), new Vector3(0.3f, 0.08f, 0.7f), new Color(0.9f, 0.8f, 0.2f), solid: false);
            Seat(room, "ArcadeMachine" + (i + 1) + " Spot", new Vector3(outer + 1.8f, 0f, z), new Vector3(outer + 1.2f, 0f, z), -90f);
        }
        return RoomArea(east: false, minZ);
    }

    /// <summary>A glowing quad facing along yaw <paramref name="yaw"/> (a quad shows its face towards -Z unturned).</summary>
    static void ScreenQuad(Transform parent, string name, Vector3 center, Vector2 size, float yaw, float tilt, Color color)
    {
        var screen = Primitives.Create(PrimitiveType.Quad, color, name);
        // Unlit, so the screen shows its full colour whatever the lamps and the sun do.
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(color, MaterialShader.Unlit) { name = name };
        screen.transform.SetParent(parent, false);
        screen.transform.position = center;
        // The tilt applies first, about the quad's own X axis, and the yaw then turns the tilted
        // quad. A positive tilt faces the screen upward and moves its top edge away from the
        // viewer; in the other order the lean would not follow the yaw.
        screen.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f) * QuaternionUtil.Euler(tilt, 0f, 0f);
        screen.transform.localScale = new Vector3(size.X, size.Y, 1f);
    }

    static Area BuildOffice(Transform level)
    {
        const float minZ = 8f;
        var room = SideRoom(level, "Office", east: true, minZ, OfficeWall, OfficeTile, doorZ: 13f);
        // Here the outer wall is on the maximum x side, so furniture is measured inward by
        // subtracting.
        float outer = TestMaxX + SideRoomDepth - WallThickness;
        for (int i = 0; i < 2; i++)
        {
            // Desks stand at z = 11 and 15, either side of the doorway's centre at 13.
            float z = minZ + 3f + i * 4f;
            Box(room, "Desk" + (i + 1), new Vector3(outer - 0.5f, 0.74f, z), new Vector3(0.8f, 0.05f, 1.6f), Wood);
            Box(room, "Desk Legs", new Vector3(outer - 0.5f, 0.36f, z), new Vector3(0.7f, 0.72f, 1.5f), DarkMetal, solid: true);
            Box(room, "Laptop" + (i + 1), new Vector3(outer - 0.5f, 0.78f, z), new Vector3(0.3f, 0.02f, 0.4f), DarkMetal, solid: false);
            ScreenQuad(room, "Laptop" + (i + 1) + " Screen", new Vector3(outer - 0.66f, 0.92f, z), new Vector2(0.38f, 0.24f), 90f, 10f, new Color(0.55f, 0.8f, 1f));
            Box(room, "Chair", new Vector3(outer - 1.4f, 0.25f, z), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.3f, 0.3f, 0.36f));
            // The pose point is on the chair and the floor point 0.8 behind it; yaw 90 faces both
            // toward the desk at the outer wall.
            Seat(room, "Desk" + (i + 1) + " Spot", new Vector3(outer - 2.2f, 0f, z), new Vector3(outer - 1.4f, 0.45f, z), 90f);
        }
        return RoomArea(east: true, minZ);
    }
}
