/*
 * Exercises the shredder from the moment a collider enters its mouth until the part is destroyed
 * and, if it was heavy enough, a smaller one leaves the chute. Shredder builds a wired device and
 * Loose builds something to throw in; most tests then call the mouth handler's OnTriggerEnter
 * directly instead of waiting for physics contact. They watch the handler's event, the bus event,
 * the controller's state and the animation's results. Runtime.Frames advances time at sixty frames
 * a second, so the four seconds of shredding take 240 frames and the waits run slightly past that.
 * Listeners must be attached before the part goes in, because they record events as they happen.
 */
using System.Numerics;
using _Game.Scripts.Shredder;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.Devices.Lab;

public class ShredderTests : GameFixture
{
    sealed class Rig
    {
        public BuildingPart part = null!;
        public ShredderController controller = null!;
        public ShredderAnimation animation = null!;
        public ShredderColliderHandler mouth = null!;
        public Collider mouthShape = null!;
        /// <summary>
        /// The inactive template that puffs are made from, kept so a test can tell it from a live
        /// puff by reference.
        /// </summary>
        public ParticleSystem puff = null!;
    }

    /// <summary>
    /// Makes a part to copy from. Its holder is inactive, so the part is inactive in the hierarchy
    /// although its own flag stays on; a copy placed outside the holder is therefore active. Tests
    /// use activeInHierarchy to separate products from templates.
    /// </summary>
    static BuildingPart Template(string id)
    {
        var holder = new GameObject("Templates " + id);
        holder.SetActive(false);
        var go = new GameObject(id);
        go.transform.SetParent(holder.transform, false);
        go.AddComponent<Rigidbody>().useGravity = false;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = id;
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        shape.AddComponent<BoxCollider>().size = new Vector3(0.3f);
        return part;
    }

    /// <summary>
    /// Each pair in sizes becomes one row of the size table, in the order given, and that order
    /// matters because the first fitting row wins. With no pairs the table is an empty array, not
    /// null.
    /// </summary>
    static Rig Shredder(Vector3 at, params (int max, BuildingPart? part)[] sizes)
    {
        var go = new GameObject("Shredder");
        // Kept inactive while it is assembled, so that the components wake with their references
        // already assigned.
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = "shredder";
        var mouthGo = new GameObject("Mouth");
        mouthGo.transform.SetParent(go.transform, false);
        mouthGo.transform.localPosition = new Vector3(0f, 1f, 0f);
        var box = mouthGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var mouth = mouthGo.AddComponent<ShredderColliderHandler>();
        var animation = go.AddComponent<ShredderAnimation>();
        animation.shredderBladeLeft = Child(go, "BladeLeft", new Vector3(0f, 0.5f, -0.2f));
        animation.shredderBladeRight = Child(go, "BladeRight", new Vector3(0f, 0.5f, 0.2f));
        // Products travel from x = 0.5 to x = 1.5 in the shredder's space; the chute test checks
        // that end position.
        animation.pointToSpawn = Child(go, "PointToSpawn", new Vector3(0.5f, 0.1f, 0f));
        animation.endPoint = Child(go, "EndPoint", new Vector3(1.5f, 0.1f, 0f));
        animation.shredderBladeSpeed = 180f;
        var puffHolder = new GameObject("Puff Template");
        puffHolder.SetActive(false);
        var puff = new GameObject("Puff");
        puff.transform.SetParent(puffHolder.transform, false);
        animation.destroyParticlesTemplate = puff.AddComponent<ParticleSystem>();
        animation.idleShredderSound = go.AddComponent<AudioSource>();
        // 2205 mono samples at 22050 Hz last a tenth of a second, so the sound is still playing
        // seconds later because it loops.
        animation.idleShredderSound.clip = AudioClip.FromSamples("grind", new float[2205], 1, 22050);
        animation.idleShredderSound.loop = true;
        var controller = go.AddComponent<ShredderController>();
        controller.shredderColliderHandler = mouth;
        controller.shredderAnimation = animation;
        controller.shredderSizeCollections = sizes.Select(s => new ShredderSizeCollection { MaxSize = s.max, BuildingPart = s.part }).ToArray();
        go.SetActive(true);
        // One frame lets the components start before a test touches them.
        Runtime.Frames(1);
        return new Rig { part = part, controller = controller, animation = animation, mouth = mouth, mouthShape = box, puff = animation.destroyParticlesTemplate };
    }

    /// <summary>
    /// Parents first, without keeping the world position, then sets the local one, so the offset is
    /// relative to the parent wherever the shredder stands.
    /// </summary>
    static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent.transform, false);
        t.localPosition = local;
        return t;
    }

    /// <summary>A loose placed part far above the mouth, so only the handler's calls bring it in.</summary>
    static (BuildingPart part, Collider shape) Loose(string id = "crate", int weight = 2, Vector3? at = null, BuildingPart.StateType state = BuildingPart.StateType.PLACED)
    {
        var go = new GameObject(id);
        go.transform.position = at ?? new Vector3(0f, 30f, 0f);
        // Without gravity the part stays at its height of 30 and cannot fall into the mouth during
        // a long wait.
        go.AddComponent<Rigidbody>().useGravity = false;
        var part = go.AddComponent<BuildingPart>();
        part.m_State = state;
        part.m_GeneralSettings.m_Identifier = id;
        part.m_GeneralSettings.m_SceneWeight = weight;
        // The collider sits on a child, so the handler has to find the part by going up from the
        // shape it is given.
        var shape = new GameObject("Shape");
        shape.transform.SetParent(go.transform, false);
        var collider = shape.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.4f);
        return (part, collider);
    }

    /// <summary>
    /// Records the parts announced on the event bus, in order. Call it before the part is thrown
    /// in, or the announcement is missed.
    /// </summary>
    static List<BuildingPart> Taken()
    {
        var list = new List<BuildingPart>();
        EventBus.Subscribe<OnShredderTakeItem>(e => list.Add(e.BuildingPart!));
        return list;
    }

    /// <summary>
    /// The listener receives the part component itself, while the object loses that component and
    /// its Rigidbody. The frame after the call gives deferred destruction time to happen before the
    /// components are looked up.
    /// </summary>
    [Fact]
    public void The_mouth_strips_a_placed_part_to_its_look_and_hands_it_on()
    {
        var rig = Shredder(Vector3.Zero);
        var handled = new List<BuildingPart>();
        rig.mouth.OnBuildingPartHandled.AddListener(handled.Add);
        var (crate, shape) = Loose();
        rig.mouth.OnTriggerEnter(shape);
        Runtime.Frames(1);
        Assert.Equal(new[] { crate }, handled);
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.Null(crate.GetComponent<BuildingPart>());
    }

    /// <summary>
    /// Here the thrown part has the wrong state, while the shredder is as Shredder built it. A
    /// Rigidbody that survives the frame shows that the part was not stripped.
    /// </summary>
    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW)]
    [InlineData(BuildingPart.StateType.EDIT)]
    public void The_mouth_ignores_parts_that_are_not_placed(BuildingPart.StateType state)
    {
        var rig = Shredder(Vector3.Zero);
        var handled = new List<BuildingPart>();
        rig.mouth.OnBuildingPartHandled.AddListener(handled.Add);
        var (crate, shape) = Loose(state: state);
        rig.mouth.OnTriggerEnter(shape);
        Runtime.Frames(1);
        Assert.Empty(handled);
        Assert.NotNull(crate.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// The reverse case: the crate is placed and the shredder is not. Checking the crate's
    /// components as well as the event rules out a part that is stripped without being announced.
    /// </summary>
    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW)]
    [InlineData(BuildingPart.StateType.EDIT)]
    [InlineData(BuildingPart.StateType.NONE)]
    public void A_shredder_that_is_not_placed_takes_nothing(BuildingPart.StateType state)
    {
        var rig = Shredder(Vector3.Zero);
        rig.part.m_State = state;
        var taken = Taken();
        var (crate, shape) = Loose();
        rig.mouth.OnTriggerEnter(shape);
        Runtime.Frames(1);
        Assert.Empty(taken);
        Assert.NotNull(crate.GetComponent<Rigidbody>());
        Assert.NotNull(crate.GetComponent<BuildingPart>());
    }

    /// <summary>
    /// A wall under the shredder resolves to the shredder's own part, so accepting it would strip
    /// the device itself. Both ways in are tried: the mouth handler and a direct call to Take.
    /// </summary>
    [Fact]
    public void The_shredders_own_walls_in_the_mouth_leave_it_whole()
    {
        var rig = Shredder(Vector3.Zero);
        var wall = new GameObject("Wall");
        wall.transform.SetParent(rig.part.transform, false);
        var wallShape = wall.AddComponent<BoxCollider>();
        var taken = Taken();
        rig.mouth.OnTriggerEnter(wallShape);
        rig.controller.Take(rig.part);
        Runtime.Frames(1);
        Assert.Empty(taken);
        Assert.NotNull(rig.part.GetComponent<Rigidbody>());
        Assert.NotNull(rig.part.GetComponent<ShredderController>());
    }

    [Fact]
    public void A_part_is_taken_once_and_telekinesis_lets_go_of_it()
    {
        var rig = Shredder(Vector3.Zero);
        var taken = Taken();
        var (crate, shape) = Loose();
        var eye = new GameObject("Main Camera");
        eye.transform.position = new Vector3(0f, 30f, -2f);
        var telekinesis = new GameObject("Player").AddComponent<TelekinesisAbility>();
        telekinesis.mainCamera = eye.AddComponent<Camera>();
        // Lets the ability start before currentObject is assigned, so its start-up cannot disturb
        // the held object.
        Runtime.Frames(1);
        telekinesis.currentObject = crate;
        rig.mouth.OnTriggerEnter(shape);
        Assert.Null(telekinesis.currentObject);
        // No frame has passed since the first call, so anything destroyed at the end of the frame
        // still exists. Neither a second contact nor a direct Take may announce or queue the crate
        // again.
        rig.mouth.OnTriggerEnter(shape);
        rig.controller.Take(crate);
        Assert.Equal(new[] { crate }, taken);
        Assert.Single(rig.controller.partInBeenShredded);
        Assert.True(rig.controller.isActive);
    }

    [Fact]
    public void A_taken_part_sinks_shakes_and_is_gone_in_a_puff_after_four_seconds()
    {
        var rig = Shredder(new Vector3(3f, 0f, 0f));
        // The override names a template, not the thrown object; the two share just the identifier
        // "barrel", so that is what must match for the puff to get scale 2.5.
        rig.controller.overridePoofSettings = [new OverridePoofSettings { BuildingPart = Template("barrel"), Size = 2.5f }];
        var (barrelPart, shape) = Loose("barrel", 1, new Vector3(3.2f, 1.2f, 0.1f));
        // Taken now, because the part component is removed during shredding while its object lives
        // on for four seconds.
        var barrel = barrelPart.gameObject;
        rig.mouth.OnTriggerEnter(shape);
        Runtime.Frames(1);
        Assert.Empty(barrel.GetComponentsInChildren<Collider>(true));
        Assert.True(rig.animation.idleShredderSound!.isPlaying);
        Runtime.Frames(120);
        // After 121 frames, about two seconds, the barrel has sunk from 1.2 to around 0.2. The
        // band of 0.03 either way leaves room for the shaking.
        Assert.InRange(barrel.transform.position.Y, 0.17f, 0.23f);
        Assert.NotEqual(Quaternion.Identity, barrel.transform.rotation);
        Runtime.Frames(125);
        // 246 frames have passed, just over four seconds. A destroyed engine object converts to
        // false although the C# reference is not null.
        Assert.False(barrel);
        var puff = EngineObject.FindObjectsByType<ParticleSystem>().Single(p => p != rig.puff);
        // The puff keeps the x at which the barrel went in, not the shredder's 3, and appears at
        // height 1, level with the mouth.
        Assert.Equal(3.2f, puff.transform.position.X, 3);
        Assert.Equal(1f, puff.transform.position.Y, 3);
        Assert.Equal(new Vector3(2.5f), puff.transform.localScale);
        Assert.False(rig.controller.isActive);
        Assert.False(rig.animation.idleShredderSound.isPlaying);
    }

    /// <summary>
    /// Expected product per weight for rows with limits 3, 6 and 1000. A limit is exclusive: 5 is
    /// below 6 and gives the crate, but 6 is not and moves on to the barrel. 5000 exceeds every
    /// limit and falls back to the last row, while 0 and 1 are too light to leave anything.
    /// </summary>
    public static TheoryData<int, string?> Weights => new()
    {
        { 0, null },
        { 1, null },
        { 2, "cardboard_box" },
        { 5, "crate" },
        { 6, "barrel" },
        { 5000, "barrel" },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void A_heavy_enough_part_leaves_the_first_smaller_one_that_fits_pushed_out_of_the_chute(int weight, string? expected)
    {
        var rig = Shredder(Vector3.Zero, (3, Template("cardboard_box")), (6, Template("crate")), (1000, Template("barrel")));
        var (part, shape) = Loose("thing", weight);
        rig.mouth.OnTriggerEnter(shape);
        Runtime.Frames(245);
        // Leaves out the shredder's own part and the inactive templates, so what remains was made
        // by the shredder.
        var made = EngineObject.FindObjectsByType<BuildingPart>().Where(p => p != rig.part && p.gameObject.activeInHierarchy).ToList();
        if (expected == null)
        {
            Assert.Empty(made);
            return;
        }
        var box = Assert.Single(made);
        Assert.Equal(expected, box.m_GeneralSettings.m_Identifier);
        var body = box.GetComponent<Rigidbody>()!;
        // While it is pushed along the chute the product is kinematic, so physics does not move
        // it. About a second later it reaches the end point, is handed to physics, and leaves
        // along Z at roughly 3 units a second.
        Assert.True(body.isKinematic);
        Runtime.Frames(61);
        Assert.Equal(1.5f, box.transform.position.X, 1);
        Assert.False(body.isKinematic);
        Runtime.Frames(2);
        Assert.InRange(body.velocity.Z, 2.5f, 3.5f);
    }

    /// <summary>
    /// Timeline in frames: the first part enters at 0 and the second at 120. At 250 the first is
    /// past its 240 and the second is only 130 in; at 375 the second is 255 in and gone. Stopping
    /// when the first part finishes would halt the blades too early.
    /// </summary>
    [Fact]
    public void Two_parts_within_four_seconds_keep_the_blades_and_sound_going_until_the_second_is_gone()
    {
        var rig = Shredder(Vector3.Zero);
        var (firstPart, firstShape) = Loose("vase", 1);
        var (secondPart, secondShape) = Loose("vase", 1, new Vector3(0f, 31f, 0f));
        GameObject first = firstPart.gameObject, second = secondPart.gameObject;
        rig.mouth.OnTriggerEnter(firstShape);
        Runtime.Frames(120);
        rig.mouth.OnTriggerEnter(secondShape);
        Runtime.Frames(130);
        Assert.False(first);
        Assert.True(second);
        Assert.True(rig.controller.isActive);
        Assert.True(rig.animation.idleShredderSound!.isPlaying);
        // The blade angle is compared across ten frames, first to prove motion and later, after
        // the last part, to prove rest.
        var turned = rig.animation.shredderBladeLeft!.rotation;
        Runtime.Frames(10);
        Assert.NotEqual(turned, rig.animation.shredderBladeLeft.rotation);
        Runtime.Frames(115);
        Assert.False(second);
        Assert.False(rig.controller.isActive);
        Assert.False(rig.animation.idleShredderSound.isPlaying);
        turned = rig.animation.shredderBladeLeft.rotation;
        Runtime.Frames(10);
        Assert.Equal(turned, rig.animation.shredderBladeLeft.rotation);
    }

    [Fact]
    public void The_blades_turn_opposite_ways_about_the_world_forward_axis()
    {
        var rig = Shredder(Vector3.Zero);
        // Switched on by hand, so the blades turn without any part being shredded.
        rig.controller.isActive = true;
        Runtime.Frames(30);
        var left = QuaternionUtil.ToEuler(rig.animation.shredderBladeLeft!.rotation);
        var right = QuaternionUtil.ToEuler(rig.animation.shredderBladeRight!.rotation);
        // 180 degrees a second for half a second.
        Assert.Equal(360f - 90f, left.Z, 0);
        Assert.Equal(90f, right.Z, 0);
    }

    /// <summary>
    /// The teammate hangs under the chair through its root, so it would be destroyed with the chair
    /// unless that root is detached. This has to happen within the trigger call, as no frame runs
    /// before the checks.
    /// </summary>
    [Fact]
    public void A_teammate_on_a_chair_thrown_in_is_set_down_beside_the_shredder()
    {
        var rig = Shredder(new Vector3(-4f, 0f, 2f));
        var (chair, shape) = Loose("chair", 2);
        var seat = new GameObject("Seat");
        seat.transform.SetParent(chair.transform, false);
        var sitdown = seat.AddComponent<SitdownInterface>();
        var root = new GameObject("Teammate Root");
        root.transform.SetParent(chair.transform, false);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var mate = body.AddComponent<Teammate>();
        var sit = body.AddComponent<TB_SitDown>();
        sit.teammate = mate;
        Runtime.Frames(1);
        sitdown.SitDown(sit);
        rig.mouth.OnTriggerEnter(shape);
        Assert.Null(root.transform.parent);
        // Just the horizontal distance counts: two units from the shredder, whatever the height.
        // The chair starts at height 30 and away from the shredder, so staying where it was would
        // fail.
        var d = mate.transform.position - rig.part.transform.position;
        Assert.InRange(new Vector2(d.X, d.Z).Length(), 1.99f, 2.01f);
    }

    [Fact]
    public void An_empty_size_table_makes_nothing_and_warns_once()
    {
        var rig = Shredder(Vector3.Zero);
        var warnings = new List<string>();
        EngineLog.MessageLogged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        // Weight 4 is heavy enough to call for a product, so the empty table is really consulted;
        // a part of weight 1 would leave nothing anyway.
        rig.mouth.OnTriggerEnter(Loose("crate", 4).shape);
        rig.mouth.OnTriggerEnter(Loose("crate", 4, new Vector3(0f, 32f, 0f)).shape);
        Runtime.Frames(250);
        Assert.DoesNotContain(EngineObject.FindObjectsByType<BuildingPart>(), p => p != rig.part);
        // Two parts are shredded but one warning is expected. The text filter lets unrelated
        // warnings pass without failing the test.
        Assert.Single(warnings, w => w.Contains("size table"));
    }
}
