/*
 * Tests a hydraulic press from placing an item to what remains after the stroke. Press builds the
 * machine with its slot, socket, area, sounds and timer, Crate makes items, and Place mounts one
 * and reports it, after which the press strips it and holds it as the current item. OnInteract
 * then starts a stroke that plays out over frames, 60 to the second, and leaves the flattened item
 * as the old item. Heights are local to the press and measured from its bed at 1.04. Mounting has
 * to come before the stroke, and settings must be added before Place.
 */
using System.Globalization;
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Engine.UI;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.Devices.Lab;

public class HydraulicPressTests : GameFixture
{
    /// <summary>
    /// Local height at which the rig puts the head, and to which it must return after a stroke.
    /// </summary>
    const float Rest = 3f;

    sealed class Rig
    {
        public BuildingManager manager = null!;
        public BuildingPart part = null!;
        public HydraulicPress press = null!;
        public MountSlot slot = null!;
        public MountableSocket socket = null!;
        public BuildingBasicsCondition basics = null!;
        public Transform head => press.hydraulicPressHead!;
    }

    static Rig Press(Vector3 at)
    {
        var manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
        var go = new GameObject("Press");
        // Everything is wired up while inactive, so that the press wakes with its socket, area,
        // sounds and display in place.
        go.SetActive(false);
        go.transform.position = at;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = "hydraulic_press";
        var basics = go.AddComponent<BuildingBasicsCondition>();
        basics.m_BuildingPart = part;

        var slotGo = new GameObject("PressSlot");
        slotGo.transform.SetParent(go.transform, false);
        // The slot lies at bed height, so the base of a mounted item rests on the bed.
        slotGo.transform.localPosition = new Vector3(0f, HydraulicPress.BottomY, 0f);
        var slot = slotGo.AddComponent<MountSlot>();
        slot.mountPoint = slotGo.transform;
        slot.forceKinematic = true;
        var socketGo = new GameObject("Socket");
        socketGo.transform.SetParent(slotGo.transform, false);
        var socket = socketGo.AddComponent<MountableSocket>();
        socket.mountSlot = slot;

        var head = new GameObject("PressHead");
        head.transform.SetParent(go.transform, false);
        head.transform.localPosition = new Vector3(0f, Rest, 0f);
        head.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
        var press = head.AddComponent<HydraulicPress>();
        press.hydraulicPressHead = head.transform;
        press.socket = socket;
        press.idleSource = go.AddComponent<AudioSource>();
        // 2205 samples at 22050 a second are a tenth of a second of silence. Looping keeps
        // isPlaying true for a whole stroke.
        press.idleSource.clip = AudioClip.FromSamples("idle", new float[2205], 1, 22050);
        press.idleSource.loop = true;
        press.pressAudio = head.AddComponent<AudioSource>();
        press.pressAudio.clip = press.idleSource.clip;
        press.pressAudio.loop = true;

        var areaGo = new GameObject("PressArea");
        areaGo.transform.SetParent(go.transform, false);
        areaGo.transform.localPosition = new Vector3(0f, 2f, 0f);
        var box = areaGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // Centred at height 2, the box covers 1.1 to 2.9, the space between the bed and the
        // resting head.
        box.size = new Vector3(1.2f, 1.8f, 1f);
        press.area = areaGo.AddComponent<HydraulicPressColliderHandler>();

        var canvas = new GameObject("Display");
        canvas.transform.SetParent(go.transform, false);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        press.textMesh = UiRect.Stretch("Timer", canvas.transform).gameObject.AddComponent<Text>();
        go.SetActive(true);
        Runtime.Frames(1);
        return new Rig { manager = manager, part = part, press = press, slot = slot, socket = socket, basics = basics };
    }

    /// <summary>A crate-like part: body on its object, collider on a child, mountable, 0.8 tall.</summary>
    static BuildingPart Crate(string id = "crate", float height = 0.8f)
    {
        var go = new GameObject(id);
        // Waits 20 metres up, clear of the press area, until it is mounted.
        go.transform.position = new Vector3(0f, 20f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = id;
        part.m_GeneralSettings.m_Name = id == "crate" ? "Crate" : id;
        // The bounds start at height 0 and end at the given height, so the origin is at the item's
        // base and its top, once mounted, is at the bed height plus its own.
        part.m_ModelSettings.m_ModelBounds = new Bounds(new Vector3(0f, height / 2f, 0f), new Vector3(0.8f, height, 0.8f));
        var shape = Primitives.Create(PrimitiveType.Cube, Color.white, "Shape");
        shape.transform.SetParent(go.transform, false);
        shape.transform.localPosition = new Vector3(0f, height / 2f, 0f);
        shape.transform.localScale = new Vector3(0.8f, height, 0.8f);
        shape.AddComponent<BoxCollider>();
        go.AddComponent<Mountable>().type = "Crate";
        return part;
    }

    /// <summary>
    /// A chance of 100 always crushes and 0 never does, because the draw lies between 0 and 99. The
    /// start height, 0.8 + 1.04 = 1.84, fits a crate of the default height.
    /// </summary>
    static HydraulicPressSettingByPart Setting(BuildingPart template, float chance, bool moveWithPress = false, ParticleSystem? effect = null) => new()
    {
        buildingPart = template,
        startYPositionForPart = 0.8f + HydraulicPress.BottomY,
        moveWithPress = moveWithPress,
        heightPercentToForceDestroy = 0.5f,
        timeDoDestroy = 1.5f,
        chanceToDestroy = chance,
        particleSystem = effect,
    };

    /// <summary>Mounts the part in the press's slot and tells the press it was placed there.</summary>
    static void Place(Rig rig, BuildingPart crate)
    {
        rig.slot.MountFromEditMode(crate.GetComponent<Mountable>()!);
        // The report follows the mounting, because the press takes the item only when its slot
        // holds it; the frame gives it time to do so.
        rig.press.OnPlacedOnSocket(crate, rig.socket);
        Runtime.Frames(1);
    }

    static float HeadY(Rig rig) => rig.head.localPosition.Y;

    [Fact]
    public void A_placed_crate_is_stripped_to_its_look_and_the_socket_and_the_press_editing_switch_off()
    {
        var rig = Press(new Vector3(0f, 0f, 0f));
        var crate = Crate();
        // A part nested inside the item, to show that stripping goes down the hierarchy and
        // destroys it.
        var inner = Crate("tin_can");
        inner.transform.SetParent(crate.transform, false);
        Place(rig, crate);

        // The BuildingPart component is gone after placing, so the checks go through the game
        // object.
        var item = crate.gameObject;
        // The item has moved from the slot to the press's own part.
        Assert.Same(rig.part.transform, item.transform.parent);
        Assert.Null(item.GetComponent<Rigidbody>());
        Assert.Null(item.GetComponent<BuildingPart>());
        Assert.Null(item.GetComponent<Mountable>());
        Assert.NotNull(item.transform.Find("Shape")!.GetComponent<Collider>());
        Assert.NotNull(item.transform.Find("Shape")!.GetComponent<MeshRenderer>());
        Assert.False(inner);
        Assert.False(rig.socket.gameObject.activeSelf);
        Assert.False(rig.basics.m_CanEditing);
        Assert.Same(item, rig.press.currentItem);
    }

    [Fact]
    public void The_press_takes_the_item_only_once_its_slot_holds_it_and_ignores_other_sockets()
    {
        var rig = Press(Vector3.Zero);
        var crate = Crate();
        var elsewhere = new GameObject("Other Socket").AddComponent<MountableSocket>();
        rig.press.OnPlacedOnSocket(crate, elsewhere);
        // The right socket, but an empty slot: the press holds back, and also leaves the socket
        // on.
        rig.press.OnPlacedOnSocket(crate, rig.socket);
        Runtime.Frames(1);
        Assert.Null(rig.press.currentItem);
        Assert.True(rig.socket.gameObject.activeSelf);

        // No second report follows, so the press must have remembered the earlier one and waited
        // for the slot.
        rig.slot.MountFromEditMode(crate.GetComponent<Mountable>()!);
        Runtime.Frames(1);
        Assert.Same(crate.gameObject, rig.press.currentItem);
        Assert.False(rig.socket.gameObject.activeSelf);
    }

    [Fact]
    public void The_setting_is_chosen_by_the_part_identifier()
    {
        var rig = Press(Vector3.Zero);
        var barrelTemplate = Crate("barrel");
        var crateTemplate = Crate("crate");
        var barrelSetting = Setting(barrelTemplate, 50f);
        var crateSetting = Setting(crateTemplate, 100f);
        // The barrel comes first, so taking the first setting would fail. The crate placed below
        // is another object than the template, so only the identifier can match.
        rig.press.hydraulicPressBody.AddRange([barrelSetting, crateSetting]);
        Place(rig, Crate("crate"));
        Assert.Same(crateSetting, rig.press.currentSetting);
    }

    [Fact]
    public void Teammates_inside_or_seated_on_the_item_are_set_down_two_metres_from_the_press()
    {
        var rig = Press(new Vector3(5f, 0f, 5f));
        var crate = Crate();
        // The rider hangs two levels below the crate. The press has to detach the topmost object
        // of the rider, or it would be lost with the rest of the item.
        var riderRoot = new GameObject("Rider Root");
        riderRoot.transform.SetParent(crate.transform, false);
        var rider = new GameObject("Rider");
        rider.transform.SetParent(riderRoot.transform, false);
        var inside = rider.AddComponent<Teammate>();

        var seatGo = new GameObject("Seat");
        seatGo.transform.SetParent(crate.transform, false);
        var seat = seatGo.AddComponent<SitdownInterface>();
        // The sitter is not a child of the crate, so the press can reach it only by way of the
        // seat.
        var sitterRoot = new GameObject("Sitter Root");
        var sitterGo = new GameObject("Sitter");
        sitterGo.transform.SetParent(sitterRoot.transform, false);
        var seated = sitterGo.AddComponent<Teammate>();
        var sitDown = sitterGo.AddComponent<TB_SitDown>();
        sitDown.teammate = seated;
        Runtime.Frames(1);
        Assert.True(seat.SitDown(sitDown));

        Place(rig, crate);
        Assert.Null(riderRoot.transform.parent);
        foreach (var mate in new[] { inside, seated })
        {
            var d = mate.transform.position - rig.part.transform.position;
            Assert.InRange(new Vector2(d.X, d.Z).Length(), 1.99f, 2.01f);
        }
    }

    /// <summary>
    /// Samples come in pairs of time since the start and expected head height. A crush reaches 1.84
    /// · 0.5 + 1.04 = 1.96 after 1.5 s, the bed after the setting's further 1.5 s, and is back at 5
    /// s. A plain stroke is on the part at 3 s, still there at 3.5 s, on the bed by 5 s and back by
    /// 7 s.
    /// </summary>
    public static TheoryData<string, float, float[]> Strokes => new()
    {
        // name, chance, (seconds, head local Y) samples
        { "crush", 100f, [1.5f, 1.84f * 0.5f + 1.04f, 3.0f, 1.04f, 5.0f, Rest] },
        { "plain", 0f, [3.0f, 1.84f, 3.5f, 1.84f, 5.0f, 1.04f, 7.0f, Rest] },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_moves_the_head_through_its_heights_and_flattens_the_item_into_a_shell(string name, float chance, float[] samples)
    {
        var rig = Press(Vector3.Zero);
        var crate = Crate();
        rig.press.hydraulicPressBody.Add(Setting(crate, chance));
        Place(rig, crate);
        var item = crate.gameObject;
        rig.press.OnInteract(null);
        Assert.True(rig.press.isPressing, name);
        Assert.True(rig.press.idleSource!.isPlaying);

        float elapsed = 0f;
        for (int i = 0; i < samples.Length; i += 2)
        {
            // Times are absolute, so just the difference from the last sample is run: the crush
            // case runs 90, 90 and 120 frames.
            Runtime.Frames((int)MathF.Round((samples[i] - elapsed) * 60f));
            elapsed = samples[i];
            Assert.InRange(HeadY(rig), samples[i + 1] - 0.03f, samples[i + 1] + 0.03f);
        }
        // A few spare frames let the stroke finish its closing steps after the head is back.
        Runtime.Frames(3);
        Assert.False(rig.press.isPressing);
        Assert.False(rig.press.idleSource.isPlaying);
        Assert.False(rig.press.pressAudio!.isPlaying);
        Assert.Same(item, rig.press.oldItem);
        Assert.Null(rig.press.currentItem);
        Assert.Equal(HydraulicPress.FlatScale, item.transform.localScale.Y, 3);
        // The shell keeps its look but no collider, so nothing can touch it.
        Assert.Empty(item.GetComponentsInChildren<Collider>(true));
        Assert.Same(rig.part.transform, item.transform.parent);
        // The socket, the editing switch and the slot are all free again, so another item can be
        // placed while the shell still lies there.
        Assert.True(rig.socket.gameObject.activeSelf);
        Assert.True(rig.basics.m_CanEditing);
        Assert.False(rig.slot.busy);
    }

    [Fact]
    public void A_half_chance_follows_the_draw()
    {
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            // Earlier presses stay in the scene, so they stand ten metres apart.
            var rig = Press(new Vector3(seed * 10f, 0f, 0f));
            var crate = Crate();
            rig.press.hydraulicPressBody.Add(Setting(crate, 50f));
            Place(rig, crate);
            // Predicts the press's draw. This relies on the shared random source giving the same
            // first number as System.Random for the same seed.
            int r = new Random(seed).Next(0, 100);
            // Seeded right before the stroke, so that nothing done while placing uses up the first
            // number.
            RandomSource.InitState(seed);
            rig.press.OnInteract(null);
            Runtime.Frames(180);
            // Three seconds in, a crush has reached the bed; a plain stroke rests on the part.
            float expected = 50f > r ? HydraulicPress.BottomY : 1.84f;
            Assert.InRange(HeadY(rig), expected - 0.03f, expected + 0.03f);
        }
    }

    [Fact]
    public void An_empty_press_runs_its_timer_down_to_the_bed_and_returns()
    {
        var rig = Press(Vector3.Zero);
        rig.press.OnInteract(null);
        Assert.Equal("00.00000", rig.press.textMesh!.text);
        Runtime.Frames(60);
        Assert.Matches(@"^\d\d\.\d{5}$", rig.press.textMesh.text);
        // That makes 179 frames, one short of three seconds, so the head is at the bed or just
        // above it.
        Runtime.Frames(119);
        Assert.InRange(HeadY(rig), 1.04f, 1.1f);
        // 100 frames must cover the way back, so an empty press returns faster than the two
        // seconds of a loaded one.
        Runtime.Frames(100);
        Assert.False(rig.press.isPressing);
        Assert.Equal(Rest, HeadY(rig), 2);
        // The timer stopped when the head reached the bed, about three seconds in.
        float shown = float.Parse(rig.press.textMesh.text, CultureInfo.InvariantCulture);
        Assert.InRange(shown, 2.95f, 3.1f);
        Assert.False(rig.press.idleSource!.isPlaying);
    }

    [Fact]
    public void A_use_during_a_stroke_is_ignored()
    {
        var rig = Press(Vector3.Zero);
        rig.press.OnInteract(null);
        Runtime.Frames(120);
        float y = HeadY(rig);
        // If this restarted the stroke, the timer would show zeros again and the head would not be
        // lower than before.
        rig.press.OnInteract(null);
        Runtime.Frames(1);
        Assert.True(HeadY(rig) < y);
        Assert.NotEqual("00.00000", rig.press.textMesh!.text);
    }

    [Fact]
    public void A_part_that_moves_with_the_press_goes_to_its_height_and_the_effect_plays_under_the_head()
    {
        var rig = Press(new Vector3(2f, 0f, -3f));
        var crate = Crate();
        var effectTemplate = new GameObject("Dust").AddComponent<ParticleSystem>();
        // Otherwise a copy could start playing as soon as it is made, before the head comes down.
        effectTemplate.main.playOnAwake = false;
        rig.press.hydraulicPressBody.Add(Setting(crate, 100f, moveWithPress: true, effect: effectTemplate));
        Place(rig, crate);
        rig.press.OnInteract(null);
        Runtime.Frames(1);
        // The press works with a copy and leaves the template alone, so the template is filtered
        // out.
        var effects = EngineObject.FindObjectsByType<ParticleSystem>().Where(p => p != effectTemplate).ToList();
        var effect = Assert.Single(effects);
        Assert.Equal(new Vector3(2f, HydraulicPress.BottomY, -3f), effect.transform.position);
        Assert.False(effect.isPlaying);
        // 186 frames in all, just past the 180 at which a crush reaches the bed; the effect starts
        // by then.
        Runtime.Frames(185);
        Assert.True(effect.isPlaying);
        Assert.Equal(HydraulicPress.MoveWithPressY, crate.transform.position.Y, 2);
    }

    [Fact]
    public void The_shell_stays_until_the_next_stroke_and_a_second_crate_can_be_pressed()
    {
        var rig = Press(Vector3.Zero);
        var first = Crate();
        rig.press.hydraulicPressBody.Add(Setting(first, 100f));
        Place(rig, first);
        rig.press.OnInteract(null);
        // A full crush takes 300 frames, so 320 see it through.
        Runtime.Frames(320);
        var shell = rig.press.oldItem;
        Assert.NotNull(shell);

        var second = Crate();
        Place(rig, second);
        Assert.Same(second.gameObject, rig.press.currentItem);
        // Placing a second item leaves the shell alone; it is the start of the next stroke that
        // destroys it.
        Assert.True(shell);
        rig.press.OnInteract(null);
        Runtime.Frames(1);
        Assert.False(shell);
        Runtime.Frames(320);
        Assert.Same(second.gameObject, rig.press.oldItem);
    }

    [Fact]
    public void Editing_the_press_mid_stroke_ends_the_stroke_and_gives_the_socket_back()
    {
        var rig = Press(Vector3.Zero);
        var crate = Crate();
        rig.press.hydraulicPressBody.Add(Setting(crate, 0f));
        Place(rig, crate);
        rig.press.OnInteract(null);
        Runtime.Frames(60);
        rig.part.OnStartEditingEvent.Invoke();
        Runtime.Frames(1);
        // One frame after the event the stroke is over and the head is already at rest, without
        // travelling back.
        Assert.False(rig.press.isPressing);
        Assert.Equal(Rest, HeadY(rig), 3);
        Assert.False(crate.gameObject);
        Assert.True(rig.socket.gameObject.activeSelf);
        Assert.True(rig.basics.m_CanEditing);
        Assert.False(rig.press.idleSource!.isPlaying);
        // A plain stroke lasts 420 frames. Together with the 61 already run this goes past its
        // end, so a stroke still running would have moved the head.
        Runtime.Frames(400);
        Assert.Equal(Rest, HeadY(rig), 3);
    }

    [Fact]
    public void Destroying_the_press_takes_its_shell_and_its_item_with_it()
    {
        var rig = Press(Vector3.Zero);
        var first = Crate();
        rig.press.hydraulicPressBody.Add(Setting(first, 100f));
        Place(rig, first);
        rig.press.OnInteract(null);
        Runtime.Frames(320);
        var second = Crate();
        Place(rig, second);
        // By now the first crate is the old shell and the second the current item, so the press
        // has to clean up both.
        rig.manager.OnPrepareDestroyingBuildingPartEvent.Invoke(rig.part);
        Runtime.Frames(1);
        Assert.False(first.gameObject);
        Assert.False(second.gameObject);
    }

    [Fact]
    public void A_part_without_a_setting_logs_once_and_takes_a_plain_stroke_to_its_own_height()
    {
        var rig = Press(Vector3.Zero);
        var lines = new List<string>();
        // Attached before placing, so that an error logged at any point from there to the end of
        // the stroke is counted.
        EngineLog.MessageLogged += e => { if (e.Level == LogLevel.Error) lines.Add(e.Message); };
        Place(rig, Crate("vase", 0.5f));
        rig.press.OnInteract(null);
        Runtime.Frames(181);
        // Without a setting the height comes from the part's model: 0.5 + 1.04 = 1.54, reached
        // after three seconds as in a plain stroke.
        Assert.InRange(HeadY(rig), 0.5f + 1.04f - 0.03f, 0.5f + 1.04f + 0.03f);
        Runtime.Frames(300);
        Assert.False(rig.press.isPressing);
        // Exactly one message may appear, although the missing setting matters both on placing and
        // in the stroke.
        Assert.Single(lines, l => l == "Settings for building: vase is missing.");
        Assert.Equal(HydraulicPress.FlatScale, rig.press.oldItem!.transform.localScale.Y, 3);
    }

    [Fact]
    public void The_authoring_helper_puts_the_head_on_the_part_model()
    {
        var setting = new HydraulicPressSettingByPart { buildingPart = Crate("lamp", 1.65f) };
        setting.TryGetPosYForPart();
        // 1.65 of model height on the bed at 1.04 makes 2.69.
        Assert.Equal(2.69f, setting.startYPositionForPart, 4);
    }
}
