/*
 * Exercises the life of a BuildingPart through the test engine: state switching, fast mode,
 * preview tints and transitions, placing and destroying conditions, markers, telekinesis, save
 * data and model choice. Make builds a Kit, a live part with one child for each kind of thing a
 * state change may or may not touch, and the state tests compare those children before and after
 * ChangeState. The later tests take plainer parts from PartKit. Time moves when a test calls
 * Runtime.Frame or Runtime.Frames, so checks placed before such a call see what a method did at
 * once.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Area;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.Building.Package;

public class BuildingPartTests : GameFixture
{
    /// <summary>
    /// Holds direct references to the part and its children, taken before any state change, so a
    /// test can still inspect an object after the part has switched it off.
    /// </summary>
    sealed class Kit
    {
        public BuildingPart Part = null!;
        public Rigidbody Body = null!;
        public Collider Solid = null!;
        public Collider Trigger = null!;
        public GameObject AreaObject = null!;
        public BuildingSocket Socket = null!;
        public Rigidbody SkippedBody = null!;
        public Collider SkippedCollider = null!;
        public MeshRenderer Renderer = null!;
        public Material Own = null!;
    }

    /// <summary>
    /// The children are hung on the part after it is live, so the tests that use them also depend
    /// on ChangeState finding children added later.
    /// </summary>
    static Kit Make(bool ignoreColliders = false)
    {
        var k = new Kit();
        k.Part = PartKit.Live("part", Vector3.Zero);
        k.Body = k.Part.GetComponent<Rigidbody>()!;
        k.Solid = k.Part.transform.Find("Model")!.GetComponent<Collider>()!;
        k.Renderer = k.Part.transform.Find("Model")!.GetComponent<MeshRenderer>()!;
        // Kept before the first switch, because a preview replaces sharedMaterial and the tests
        // must prove that this very instance comes back.
        k.Own = k.Renderer.sharedMaterial!;
        var trigger = new GameObject("Trigger");
        trigger.transform.SetParent(k.Part.transform, false);
        k.Trigger = trigger.AddComponent<SphereCollider>();
        k.Trigger.isTrigger = true;
        k.AreaObject = new GameObject("Area");
        k.AreaObject.transform.SetParent(k.Part.transform, false);
        k.AreaObject.AddComponent<BuildingArea>();
        var socketObject = new GameObject("Socket");
        socketObject.transform.SetParent(k.Part.transform, false);
        k.Socket = socketObject.AddComponent<BuildingSocket>();
        var skipped = new GameObject("Skipped");
        skipped.transform.SetParent(k.Part.transform, false);
        k.SkippedBody = skipped.AddComponent<Rigidbody>();
        // Starts dynamic so that a switch is visible: if the part wrongly reached this body,
        // PREVIEW would make it kinematic.
        k.SkippedBody.isKinematic = false;
        k.SkippedCollider = skipped.AddComponent<BoxCollider>();
        // With false the child's colliders stay out of the part's switching along with its body;
        // with true the colliders follow the part and the body is still left alone.
        skipped.AddComponent<SkipPhysicsSwitching>().ignoreColliders = ignoreColliders;
        return k;
    }

    /// <summary>
    /// The columns after the state are body kinematic, solid collider on, area object active and
    /// socket disabled. PREVIEW alone turns the solid collider off, and QUEUE alone keeps areas
    /// shown and sockets working.
    /// </summary>
    [Theory]
    [InlineData(BuildingPart.StateType.PREVIEW, true, false, false, true)]
    [InlineData(BuildingPart.StateType.DESTROY, true, true, false, true)]
    [InlineData(BuildingPart.StateType.EDIT, true, true, false, true)]
    [InlineData(BuildingPart.StateType.QUEUE, true, true, true, false)]
    public void Each_state_switches_look_bodies_colliders_areas_and_sockets(BuildingPart.StateType state, bool kinematic, bool collidersOn, bool areasShown, bool socketsDisabled)
    {
        var k = Make();
        k.Part.ChangeState(state);

        Assert.Same(k.Part.m_PreviewSettings.m_Material, k.Renderer.sharedMaterial);
        Assert.Equal(kinematic, k.Body.isKinematic);
        Assert.Equal(collidersOn, k.Solid.enabled);
        // The trigger keeps its enabled flag in all four states, even in PREVIEW where the solid
        // collider loses it.
        Assert.True(k.Trigger.enabled);
        Assert.Equal(areasShown, k.AreaObject.activeSelf);
        Assert.Equal(socketsDisabled, k.Socket.IsDisabled);
        Assert.False(k.SkippedBody.isKinematic);
        Assert.True(k.SkippedCollider.enabled);

        // Going back to PLACED must undo each switch whatever state came before. Material, body,
        // collider, area and socket are therefore checked again from the same kit.
        k.Part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.Same(k.Own, k.Renderer.sharedMaterial);
        Assert.False(k.Body.isKinematic);
        Assert.True(k.Solid.enabled);
        Assert.True(k.AreaObject.activeSelf);
        Assert.False(k.Socket.IsDisabled);
        Assert.False(k.SkippedBody.isKinematic);
    }

    /// <summary>
    /// Counterpart of the state table, where the same child keeps its collider in PREVIEW. With the
    /// flag set the collider goes off with the part's own, while the body stays dynamic.
    /// </summary>
    [Fact]
    public void Colliders_of_a_skipped_object_follow_the_part_only_when_it_says_so()
    {
        var k = Make(ignoreColliders: true);
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.False(k.SkippedCollider.enabled);
        Assert.False(k.SkippedBody.isKinematic);
    }

    [Fact]
    public void The_same_state_again_changes_nothing_and_raises_nothing()
    {
        var k = Make();
        // Serves as a tell-tale: a real switch to PLACED makes this body dynamic, so finding it
        // still kinematic afterwards shows that the repeated state did no work. The kit's part is
        // already PLACED at this point.
        k.Body.isKinematic = true;
        int events = 0;
        k.Part.OnChangedStateEvent.AddListener(_ => events++);
        k.Part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.Equal(0, events);
        Assert.True(k.Body.isKinematic);
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.Equal(1, events);
    }

    /// <summary>
    /// An ordinary kit part ends the same PREVIEW and PLACED round trip with a dynamic body. The
    /// FastPart component, added before the first switch, is the one difference here.
    /// </summary>
    [Fact]
    public void A_fast_part_never_turns_its_bodies_dynamic()
    {
        var k = Make();
        k.Part.gameObject.AddComponent<FastPart>();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        k.Part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.True(k.Body.isKinematic);
    }

    [Fact]
    public void Switching_diagnostics_are_written_only_with_the_thrust_switch()
    {
        var k = Make();
        // The list goes on filling after this call, so one capture serves both the silent switch
        // and the logged one.
        var log = CaptureLog();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        Assert.DoesNotContain(log, e => e.Message.StartsWith("[Тяга] "));
        // The switch is static and not part of the kit, so it governs parts in general and not
        // just this one.
        ImpactPropagator.logThrust = true;
        k.Part.ChangeState(BuildingPart.StateType.PLACED);
        // Both messages are compared in full, so rewording them in the part breaks this test. The
        // 2 matches the part's own body plus the one on Skipped, which means a skipped body is
        // still counted.
        Assert.Contains(log, e => e.Message == "[Тяга] part: Skipped оставлен кинематическим — на нём ISkipPhysicsSwitching");
        Assert.Contains(log, e => e.Message == "[Тяга] part: EnableChildrenRigidbodies, тел 2");
    }

    /// <summary>
    /// SetFastMode swaps the material and writes m_State itself instead of going through
    /// ChangeState, which is why the listener must count 0 events over four calls.
    /// </summary>
    [Fact]
    public void Fast_mode_keeps_the_first_stored_material_and_sets_the_state_field_directly()
    {
        var k = Make();
        int events = 0;
        k.Part.OnChangedStateEvent.AddListener(_ => events++);
        k.Part.SetFastMode(true);
        Assert.Same(k.Part.m_PreviewSettings.m_Material, k.Renderer.sharedMaterial);
        Assert.Equal(BuildingPart.StateType.EDIT, k.Part.m_State);
        // By now the renderer shows the preview material. A second call that stored the current
        // material again would lose the part's own one, and leaving fast mode could not restore
        // it.
        k.Part.SetFastMode(true);
        Assert.Same(k.Own, k.Part.storedMaterial);

        k.Part.SetFastMode(false);
        Assert.Same(k.Own, k.Renderer.sharedMaterial);
        Assert.Null(k.Part.storedMaterial);
        Assert.Equal(BuildingPart.StateType.PLACED, k.Part.m_State);
        // Leaving twice runs with storedMaterial already null, and must neither fail nor change
        // the state.
        k.Part.SetFastMode(false);
        Assert.Equal(BuildingPart.StateType.PLACED, k.Part.m_State);
        Assert.Equal(0, events);
    }

    [Fact]
    public void Tinting_without_a_transition_colours_the_part_at_once_and_leaves_the_shared_material_alone()
    {
        var k = Make();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        var red = new Color(1, 0, 0, 0.7f);
        k.Part.UpdatePreviewMaterials(red);
        Assert.Equal(red, k.Renderer.material.color);
        // The tint has to land on the renderer's own material. Colouring the shared preview
        // material would recolour every part that uses it.
        Assert.NotEqual(red, k.Part.m_PreviewSettings.m_Material!.color);
        // The call above has already done any one-time work, so the measured repeats show the
        // steady cost of tinting, which must be 0 bytes.
        long bytes = TestSupport.Allocations.LeastOf(5, () => k.Part.UpdatePreviewMaterials(red));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_fade_reaches_the_target_then_fades_out_on_the_clock()
    {
        var k = Make();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        var fade = k.Part.m_PreviewSettings.m_FadingTransition;
        k.Part.m_PreviewSettings.m_Transition = BuildingPart.TransitionType.FADE;
        // Gives the fade a known transparent start, so that reaching full blue proves it ran.
        fade.m_CurrentColor = new Color(0, 0, 0, 0);
        var blue = new Color(0, 0, 1, 1);
        k.Part.UpdatePreviewMaterials(blue);
        Runtime.Frames(12); // 0.2 s: past the 0.1 s fade, inside the 0.5 s hold
        Assert.Equal(blue, k.Renderer.material.color);
        Assert.True(fade.m_IsFading);
        k.Part.UpdatePreviewMaterials(new Color(1, 0, 0, 1)); // ignored while one runs
        // That makes 52 frames, about 0.87 s at 60 frames a second. Fade and hold end at 0.6 s,
        // which leaves some 0.27 s for the alpha to fall back to 0.
        Runtime.Frames(40);
        Assert.Equal(0f, k.Renderer.material.color.a);
        Assert.False(fade.m_IsFading);
    }

    /// <summary>
    /// Two flashes of an opaque colour should read as alpha 1, 0, 1, 0, with the flag cleared
    /// within the 40 frames sampled.
    /// </summary>
    [Fact]
    public void A_flash_blinks_its_count_of_times_and_ends()
    {
        var k = Make();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        k.Part.m_PreviewSettings.m_Transition = BuildingPart.TransitionType.FLASH;
        var flash = k.Part.m_PreviewSettings.m_FlashingTransition;
        flash.m_FlashCount = 2;
        var seen = new List<float>();
        k.Part.UpdatePreviewMaterials(Color.green);
        for (int i = 0; i < 40; i++)
        {
            float a = k.Renderer.material.color.a;
            // Records a value when it differs from the last one, so 1, 1, 0, 0 becomes 1, 0. An
            // in-between alpha would add an entry, so the final comparison also proves that the
            // flash has no ramp.
            if (seen.Count == 0 || seen[^1] != a) seen.Add(a);
            Runtime.Frame();
        }
        Assert.Equal(new[] { 1f, 0f, 1f, 0f }, seen);
        Assert.False(flash.m_IsFlashing);
    }

    [Fact]
    public void A_pulse_raises_the_alpha_over_its_duration_then_shows_the_target()
    {
        var k = Make();
        k.Part.ChangeState(BuildingPart.StateType.PREVIEW);
        k.Part.m_PreviewSettings.m_Transition = BuildingPart.TransitionType.PULSE;
        var pulse = k.Part.m_PreviewSettings.m_PulseTransition;
        pulse.m_PulseMinAlpha = 0.2f;
        pulse.m_PulseMaxAlpha = 0.8f;
        var target = new Color(1, 0, 0, 0.5f);
        k.Part.UpdatePreviewMaterials(target);
        // No frame has run yet: the call itself must put the alpha at the minimum.
        Assert.Equal(0.2f, k.Renderer.material.color.a, 3);
        Runtime.Frames(30); // half a second of the one-second pulse
        // Halfway the alpha is 0.2 + (0.8 - 0.2) * 0.5 = 0.5. One decimal of precision leaves room
        // for a frame of error.
        Assert.Equal(0.5f, k.Renderer.material.color.a, 1);
        Assert.True(pulse.m_IsPulsing);
        Runtime.Frames(40);
        Assert.Equal(target, k.Renderer.material.color);
        Assert.False(pulse.m_IsPulsing);
    }

    /// <summary>
    /// Condition with a scripted answer. It hands out its reason even when it allows, and asked
    /// counts placing and destroying checks together. Editing is not overridden, so that answer
    /// comes from the base class.
    /// </summary>
    sealed class Refuses : BuildingCondition
    {
        public string reason = "";
        public bool allow;
        public int asked;
        public override bool CheckPlacingCondition(out string r) { asked++; r = reason; return allow; }
        public override bool CheckDestroyCondition() { asked++; return allow; }
    }

    [Fact]
    public void The_condition_walk_stops_at_the_first_refusal_and_gives_its_reason()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var first = part.gameObject.AddComponent<Refuses>();
        first.allow = true;
        // A condition that passes may still write a reason; the walk must not report this one in
        // place of the refusal that follows.
        first.reason = "written but passing";
        var second = part.gameObject.AddComponent<Refuses>();
        second.reason = "ui/warning_build_error_1";
        var third = part.gameObject.AddComponent<Refuses>();
        third.allow = true;
        part.AddCondition(first);
        part.AddCondition(second);
        part.AddCondition(third);
        // Adding the component and then calling AddCondition must leave one entry for each
        // condition, not two.
        Assert.Equal(3, part.Conditions.Count);

        Assert.False(part.CheckPlacingCondition(out var reason));
        Assert.Equal("ui/warning_build_error_1", reason);
        // The walk follows the order of AddCondition: first allows, second refuses, and third is
        // not asked at all.
        Assert.Equal(0, third.asked);
        Assert.False(part.CheckDestroyCondition());
        Assert.True(part.CheckEditingCondition());

        // With the refusing condition gone, the walk runs through to third and the part may be
        // placed.
        part.RemoveCondition(second);
        Assert.True(part.CheckPlacingCondition(out _));
    }

    /// <summary>
    /// With log on, a condition runs once for the answer and once more for the log line, hence 2. A
    /// condition that counts or changes something in its check will do so twice.
    /// </summary>
    [Fact]
    public void The_placing_log_asks_each_condition_once_more()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var c = part.gameObject.AddComponent<Refuses>();
        c.allow = true;
        part.AddCondition(c);
        part.log = true;
        var log = CaptureLog();
        part.CheckPlacingCondition(out _);
        Assert.Equal(2, c.asked);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("Check placing condition ") && e.Message.EndsWith(" True"));
    }

    /// <summary>
    /// Enabling also removes the marker that contradicts the setting. A movable part starts with
    /// both markers and must lose Immovable; an immovable one starts with a ForceFieldReceiver and
    /// must swap it for Immovable.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void Enabling_adds_the_markers_the_immovable_setting_asks_for(bool immovable, bool hasImmovable, bool hasReceiver)
    {
        // An inactive parent keeps the part from being enabled while its setting and wrong markers
        // are prepared. Detaching it below is what enables it.
        var holder = PartKit.InactiveHolder();
        var part = PartKit.Template("part", Vector3.One, holder: holder);
        part.m_GeneralSettings.m_Immovable = immovable;
        part.gameObject.AddComponent<ForceFieldReceiver>();
        if (!immovable) part.gameObject.AddComponent<Immovable>();
        part.transform.SetParent(null, false);
        Runtime.Frame();

        Assert.Equal(hasImmovable, part.GetComponent<Immovable>() != null);
        Assert.Equal(hasReceiver, part.GetComponent<ForceFieldReceiver>() != null);
        if (immovable)
        {
            // Makes the body dynamic first, so that the kinematic flag read after the frame must
            // be the work of the marker just added.
            part.GetComponent<Rigidbody>()!.isKinematic = false;
            var marker = part.gameObject.AddComponent<Immovable>();
            Runtime.Frame();
            Assert.True(part.GetComponent<Rigidbody>()!.isKinematic);
            Assert.True(((ISkipPhysicsSwitching)marker).IgnoreColliders);
        }
    }

    [Fact]
    public void A_part_destroyed_while_quitting_touches_no_registry_and_raises_nothing()
    {
        var manager = PartKit.Manager();
        var part = PartKit.Live("part", Vector3.Zero);
        int events = 0;
        manager.OnDestroyingBuildingPartEvent.AddListener(_ => events++);
        part.OnDestroyEvent.AddListener(() => events++);
        // Must be set before Destroy, since the part has to see the flag while it is being torn
        // down. Both listeners feed one counter, so 0 clears the manager's event and the part's
        // own together.
        QuitingManager.quiting = true;
        EngineObject.Destroy(part.gameObject);
        Runtime.Frame();
        Assert.Equal(0, events);
        // The entry stays although its object is destroyed, as unregistering is skipped during a
        // quit.
        Assert.Contains(part, manager.RegisteredBuildingParts);
    }

    [Fact]
    public void Telekinesis_floats_and_frees_the_part_and_logs_a_part_without_a_body()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var body = part.GetComponent<Rigidbody>()!;
        part.StartTelekinesis();
        Assert.True(part.isBeingTelekinesised);
        Assert.False(body.useGravity);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, body.constraints);
        part.EndTelekinesis();
        Assert.False(part.isBeingTelekinesised);
        Assert.True(body.useGravity);
        Assert.Equal(RigidbodyConstraints.None, body.constraints);

        // This part gets no Rigidbody. Starting telekinesis must still set the flag and report an
        // error instead of throwing.
        var bare = new GameObject("bare").AddComponent<BuildingPart>();
        var log = CaptureLog();
        bare.StartTelekinesis();
        Assert.True(bare.isBeingTelekinesised);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.StartsWith("No rigidbody "));
    }

    /// <summary>
    /// The save data is no snapshot: it refers to the part's own property list and owner, so a
    /// later change to either shows in data already taken. A caller that needs a frozen copy has to
    /// make one.
    /// </summary>
    [Fact]
    public void Save_data_shares_the_parts_own_lists()
    {
        var part = PartKit.Live("part", new Vector3(1, 2, 3));
        part.transform.localScale = new Vector3(2, 2, 2);
        part.IsZeroWeight = true;
        var data = part.GetSaveData();
        Assert.Same(part.m_Properties, data.m_Properties);
        Assert.Same(part.Owner, data.m_Owner);
        // Added after GetSaveData on purpose, to show that the entry appears through data.
        part.m_Properties.Add("MountSlot0{}");
        Assert.Single(data.m_Properties);
        Assert.Equal("part", data.m_Identifier);
        Assert.Equal(new Vector3(1, 2, 3), data.m_Position);
        Assert.Equal(new Vector3(2, 2, 2), data.m_Scale);
        Assert.True(data.m_IsZeroWeight);
    }

    /// <summary>
    /// The lines are read by index, so their order matters, and one more log line from this path
    /// would break the count of 3.
    /// </summary>
    [Fact]
    public void The_basics_info_writes_its_three_error_lines()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        part.gameObject.AddComponent<BuildingBasicsCondition>();
        var log = CaptureLog();
        part.BuildingBasicsConditionInfo();
        Assert.Equal(3, log.Count);
        Assert.Equal("BuildingBasicsConditionInfo ", log[0].Message); // nothing cached before the first lookup
        Assert.StartsWith("This part", log[1].Message);
        Assert.StartsWith("Get component part", log[2].Message);
        Assert.All(log, e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.NotNull(part.TryGetBasicsCondition);
    }

    [Fact]
    public void Changing_the_model_shows_one_and_an_index_equal_to_the_count_hides_all()
    {
        var part = PartKit.Live("part", Vector3.Zero);
        var a = new GameObject("a");
        var b = new GameObject("b");
        // The duplicate and the null are dropped by the first ChangeModel, leaving a and b, so
        // index 1 means b.
        part.m_ModelSettings.m_Models.AddRange(new[] { a, b, a, null });
        part.ChangeModel(1);
        Assert.Equal(2, part.m_ModelSettings.m_Models.Count);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        part.ChangeModel(2);
        Assert.False(a.activeSelf);
        Assert.False(b.activeSelf);
        // Accepted indices run from 0 to the count inclusive. With two models, 2 hides both, and 3
        // is ignored so that the index stays at 2.
        part.ChangeModel(3);
        Assert.Equal(2, part.m_ModelSettings.m_ModelIndex);
    }
}
