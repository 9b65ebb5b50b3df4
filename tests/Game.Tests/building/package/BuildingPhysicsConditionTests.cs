/*
 * Exercises the support test that decides whether a building part stands, and what follows when it
 * does not. Helpers place boxes at fixed heights so that a probe under a table either meets
 * something or misses it. CheckStability puts an unsupported part in the queue of
 * FramesChippingManager, which releases queued parts one after another as frames run;
 * DoApplyPhysics and ForceChipped release directly. Previews use CheckPlacingCondition, which
 * gives an answer without queuing. Parts need a Runtime.Frame after they are built before they are
 * tested.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;
using static Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition;

namespace Game.Tests.Building.Package;

public class BuildingPhysicsConditionTests : GameFixture
{
    readonly BuildingManager manager;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own manager,
    /// made before its parts.
    /// </summary>
    public BuildingPhysicsConditionTests()
    {
        manager = new GameObject("BuildingManager").AddComponent<BuildingManager>();
    }

    /// <summary>A placed part: a box collider of the size around its pivot, of the type, with the probes (if any).</summary>
    static BuildingPart Part(string type, Vector3 position, Vector3 size, params StabilityRay[] probes)
    {
        var go = new GameObject(type);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Type = type;
        part.m_ModelSettings.m_ModelBounds = new Bounds(Vector3.Zero, size);
        // Without probes the part gets no physics condition at all, so Physics must not be used on
        // it. Floor relies on this.
        if (probes.Length > 0)
        {
            var physics = go.AddComponent<BuildingPhysicsCondition>();
            physics.m_Points = probes;
            // With 0 the repeating test stays out of the way, and a part is tested when a test
            // asks for it or a destroyed part triggers it. It has to be set before the first
            // frame, when the interval is taken up.
            physics.m_CheckStabilityInterval = 0f;
        }
        return part;
    }

    /// <summary>A probe box just under a part 1 high.</summary>
    static StabilityRay Below(bool anyCollider, params string[] types) => new()
    {
        m_Bounds = new Bounds(new Vector3(0, -0.55f, 0), new Vector3(0.4f, 0.2f, 0.4f)),
        m_RequireAnyCollider = anyCollider,
        m_RequireType = types,
    };

    /// <summary>
    /// Looks the component up on each call, so it works while the part is alive and was built with
    /// probes. A test that releases a part keeps the result beforehand.
    /// </summary>
    static BuildingPhysicsCondition Physics(BuildingPart part) => part.GetComponent<BuildingPhysicsCondition>()!;

    /// <summary>
    /// The table spans heights 0.6 to 1.6. A Below probe then covers 0.45 to 0.65, reaching 0.05
    /// into the table itself, so its own collider has to be left out of the test.
    /// </summary>
    static BuildingPart Table(params StabilityRay[] probes) => Part("Furniture", new Vector3(0, 1.1f, 0), Vector3.One, probes);

    /// <summary>
    /// The slab spans heights 0.4 to 0.6 and reaches 1 to each side, so it touches the table's
    /// underside and fills most of a Below probe.
    /// </summary>
    static BuildingPart Floor() => Part("Floor", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2));

    // ---- probes ----------------------------------------------------------------------------

    public static TheoryData<string, bool> ProbeCases => new()
    {
        { "any collider, only its own colliders", false },
        { "any collider, a plain collider under it", true },
        { "any collider, only a trigger under it", false },
        { "required type under it", true },
        { "another type under it", false },
        { "empty type list, a part under it", false },
        { "required type under it, falling", false },
        { "required type with no physics condition", true },
    };

    /// <summary>
    /// The setup name picks a case in the switch, and a name without its own label runs the default
    /// one, as the last entry of ProbeCases does. A new entry therefore needs a new case.
    /// </summary>
    [Theory, MemberData(nameof(ProbeCases))]
    public void A_probe_is_supported_by_any_foreign_collider_or_by_a_standing_part_of_a_listed_type(string setup, bool stable)
    {
        BuildingPart table;
        switch (setup)
        {
            case "any collider, only its own colliders":
                // The probe box reaches into the table's own collider and nothing else.
                table = Table(new StabilityRay { m_Bounds = new Bounds(Vector3.Zero, new Vector3(0.4f)), m_RequireAnyCollider = true });
                break;
            case "any collider, a plain collider under it":
                // Centred on the origin, the box tops out at 0.6 and so enters the probe. It
                // carries no BuildingPart, which is enough when any collider will do.
                new GameObject("ground").AddComponent<BoxCollider>().size = new Vector3(4, 1.2f, 4);
                table = Table(Below(true));
                break;
            case "any collider, only a trigger under it":
                var trigger = new GameObject("trigger").AddComponent<BoxCollider>();
                trigger.size = new Vector3(4, 1.2f, 4);
                trigger.isTrigger = true;
                table = Table(Below(true));
                break;
            case "required type under it":
                Floor();
                // One match in the list is enough: no Wall is present, but the Floor supports the
                // table.
                table = Table(Below(false, "Wall", "Floor"));
                break;
            case "another type under it":
                Floor();
                table = Table(Below(false, "Wall"));
                break;
            case "empty type list, a part under it":
                Floor();
                // With no collider rule and no listed types nothing can qualify, so the probe
                // fails even though a part lies right under it.
                table = Table(Below(false));
                break;
            case "required type under it, falling":
                // Needs a probe so that it gets a physics condition, whose IsFalling can then be
                // set by hand. A part that is itself falling must not count as support.
                var falling = Part("Floor", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2), Below(true));
                Physics(falling).IsFalling = true;
                table = Table(Below(false, "Floor"));
                break;
            default:
                Part("Floor", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2));
                table = Table(Below(false, "Floor"));
                break;
        }
        Runtime.Frame();

        Assert.Equal(stable, Physics(table).CheckStability());
        // CheckStability does more than answer: a failed test queues the part for release, and a
        // passed one leaves the queue alone.
        Assert.Equal(!stable, FramesChippingManager.Instance!.queue.Contains(Physics(table)));
    }

    /// <summary>
    /// One probe rests on the floor and the other hangs in the air. That fails when all must hold
    /// and passes when one is enough.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Every_probe_must_hold_unless_one_is_enough(bool oneEnough, bool stable)
    {
        Floor();
        var offTheEdge = Below(false, "Floor");
        // Below returns a new object on each call, so moving this one leaves the other probe in
        // place. It now covers x from 2.8 to 3.2, while the floor ends at 1.
        offTheEdge.m_Bounds.center = new Vector3(3, -0.55f, 0);
        var table = Table(Below(false, "Floor"), offTheEdge);
        Physics(table).m_OneStablePointEnough = oneEnough;
        Runtime.Frame();

        Assert.Equal(stable, Physics(table).CheckStability());
    }

    [Fact]
    public void A_sleeping_part_or_one_without_probes_is_always_stable()
    {
        var table = Table(Below(true));
        Physics(table).m_IsSleeping = true;
        var bare = Table(Below(true));
        // Emptied afterwards because Table without probes would add no physics condition to ask.
        // An empty array counts as stable, not as unsupported.
        Physics(bare).m_Points = Array.Empty<StabilityRay>();
        Runtime.Frame();

        Assert.True(Physics(table).CheckStability());
        Assert.True(Physics(bare).CheckStability());
        Assert.Empty(FramesChippingManager.Instance!.queue);
    }

    [Fact]
    public void The_test_writes_its_lines_only_with_its_switches()
    {
        var table = Table(Below(true));
        Runtime.Frame();
        // Captured after the first frame, so lines written while the part starts up do not count
        // against the empty check. The same list goes on collecting for the second run.
        var lines = CaptureLog();

        Physics(table).CheckStability();
        Assert.Empty(lines);

        Physics(table).log = true;
        Physics(table).m_ShowDebugs = true;
        Physics(table).CheckStability();
        Assert.Contains(lines, l => l.Message == "Check stability False 1" && l.Level == LogLevel.Error);
        Assert.Contains(lines, l => l.Message == "Check 0 True False" && l.Level == LogLevel.Error);
        Assert.Contains(lines, l => l.Message == "<b>Trellmark</b> The Building Part is unstable.");
    }

    // ---- when it tests --------------------------------------------------------------------

    [Fact]
    public void The_repeating_test_starts_after_a_jittered_interval_and_queues_an_unsupported_part()
    {
        // The probe has nothing under it, so the first repeating test to run is bound to fail.
        var table = Table(Below(true));
        var physics = Physics(table);
        // Replaces the 0 from Part before the first frame, in which the jitter is applied and
        // written back to this same field.
        physics.m_CheckStabilityInterval = 1f;
        Runtime.Frame();

        Assert.InRange(physics.m_CheckStabilityInterval, 0.9f, 1.1f);
        Assert.NotEqual(1f, physics.m_CheckStabilityInterval);
        // Stops just short of the first test. With an interval of 0.95 s this runs 57 - 3 = 54
        // frames, and the 8 that follow reach 62, enough for the test to run and the queue to
        // release the part.
        Runtime.Frames((int)(physics.m_CheckStabilityInterval * 60f) - 3);
        Assert.False(physics.IsFalling);
        Runtime.Frames(8);
        Assert.True(physics.IsFalling, "released once its first test found no support");
    }

    /// <summary>
    /// The floor goes twice, first while placed and then in the DESTROY state. The table loses its
    /// support both times, but just the second removal makes it test and fall.
    /// </summary>
    [Fact]
    public void Parts_retest_when_a_part_being_destroyed_goes_but_not_when_any_other_part_goes()
    {
        var floor = Floor();
        var table = Table(Below(false, "Floor"));
        Runtime.Frame();

        EngineObject.Destroy(floor.gameObject);
        Runtime.Frames(3);
        Assert.False(Physics(table).IsFalling, "a placed part that goes makes nobody test");

        var second = Floor();
        Runtime.Frames(2);
        // This state is what sets the second removal apart from the first, so it has to be set
        // before the part is destroyed.
        second.ChangeState(BuildingPart.StateType.DESTROY);
        manager.DestroyBuildingPart(second);
        Runtime.Frames(3);
        Assert.True(Physics(table).IsFalling, "the part being destroyed made every part test");
    }

    // ---- release --------------------------------------------------------------------------

    [Fact]
    public void Release_makes_a_loose_continuous_body_drops_the_building_part_and_removes_the_object_after_the_falling_time()
    {
        var table = Table(Below(true));
        // Kept now because the release removes the BuildingPart component, after which the object
        // can no longer be reached through table.
        var go = table.gameObject;
        // A mesh collider has to be convex to work on a body that is not kinematic, so the release
        // must switch it over.
        var mesh = go.AddComponent<MeshCollider>();
        mesh.sharedMesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        var socketObject = new GameObject("socket");
        socketObject.transform.SetParent(go.transform, false);
        var socket = socketObject.AddComponent<BuildingSocket>();
        var flying = go.AddComponent<FlyingRB>();
        var physics = Physics(table);
        int fell = 0;
        physics.OnFallingBuildingPartEvent.AddListener(() => fell++);
        var unregistered = new List<BuildingPart>();
        manager.OnUnregisterBuildingPartEvent.AddListener(unregistered.Add);
        Runtime.Frame();

        physics.DoApplyPhysics();
        // The second call must do nothing: the falling event is counted once below.
        physics.DoApplyPhysics();

        Assert.Equal(1, fell);
        Assert.True(mesh.convex);
        Assert.True(socket.IsDisabled);
        var body = go.GetComponent<Rigidbody>()!;
        // Part adds no Rigidbody, so the release has to supply one and hand that same body to
        // FlyingRB.
        Assert.Same(body, flying.rb);
        Assert.True(body.useGravity);
        Assert.False(body.isKinematic);
        Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, body.collisionDetectionMode);
        // Checked before any frame has passed, so the component must go at once and not at the end
        // of a frame.
        Assert.Null(go.GetComponent<BuildingPart>());
        Assert.Contains(table, unregistered);

        float y = go.transform.position.Y;
        Runtime.Frames(60);
        Assert.True(go.transform.position.Y < y - 1f, "it falls");
        // Reaches 290 frames, about 4.83 s, when the object must still exist. The 20 frames after
        // that reach 310, about 5.17 s, when it must be gone.
        Runtime.Frames(60 * 4 - 10);
        Assert.True(go != null);
        Runtime.Frames(20);
        // The variable still holds its reference; the engine's own == reports a destroyed object
        // as null. A plain reference check would not notice the removal.
        Assert.True(go == null, "gone five seconds after its release");
    }

    /// <summary>
    /// A negative time turns off both the removal of the object and the loss of its BuildingPart.
    /// The wait of 7 s outlasts the five seconds after which a part is otherwise gone.
    /// </summary>
    [Fact]
    public void A_negative_falling_time_lets_the_part_fall_and_stay_a_building_part()
    {
        var table = Table(Below(true));
        Physics(table).m_FallingTime = -1f;
        Runtime.Frame();

        Physics(table).DoApplyPhysics();
        Runtime.Frames(60 * 7);

        Assert.True(table != null);
        Assert.False(table.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(table.transform.position.Y < 0f);
    }

    // ---- the queue ------------------------------------------------------------------------

    [Fact]
    public void Queued_parts_go_a_quarter_second_apart_and_a_dead_entry_still_costs_its_turn()
    {
        var first = Table(Below(true));
        // The tables stand 5 apart, so none can support another.
        var second = Part("Furniture", new Vector3(5, 1.1f, 0), Vector3.One, Below(true));
        var third = Part("Furniture", new Vector3(10, 1.1f, 0), Vector3.One, Below(true));
        Runtime.Frame();
        var chipping = FramesChippingManager.Instance!;

        Physics(first).CheckStability();
        Physics(second).CheckStability();
        // A repeated failure must not queue the part twice, hence a count of 3 after four checks.
        Physics(second).CheckStability();
        Physics(third).CheckStability();
        Assert.Equal(3, chipping.queue.Count);
        // Destroyed at once while its entry is still queued, which leaves a dead entry between two
        // live ones.
        EngineObject.DestroyImmediate(second.gameObject);

        Runtime.Frame();
        Assert.True(Physics(first).IsFalling);
        Assert.False(Physics(third).IsFalling);
        // The first part went in the frame above. The dead entry takes the turn 15 frames later
        // and the third is due after 30, so at 29 it must still stand; the 6 more frames bring its
        // release.
        Runtime.Frames(15 + 14);
        Assert.False(Physics(third).IsFalling, "the dead second entry held its quarter second");
        Runtime.Frames(6);
        Assert.True(Physics(third).IsFalling);
        Assert.Empty(chipping.queue);
    }

    /// <summary>
    /// ForceChipped releases a part at once without queuing it; the interval limits the bursts and
    /// not the releases.
    /// </summary>
    [Fact]
    public void Forced_releases_within_one_interval_share_one_burst_of_chips()
    {
        var chipping = FramesChippingManager.Instance!;
        chipping.chippingVFX = ChipTemplate();
        var a = Table(Below(true));
        var b = Part("Furniture", new Vector3(5, 1.1f, 0), Vector3.One, Below(true));
        var c = Part("Furniture", new Vector3(10, 1.1f, 0), Vector3.One, Below(true));
        Runtime.Frame();

        chipping.ForceChipped(Physics(a));
        // b follows a by 5 frames, about 0.08 s, and shares its burst. c comes 20 frames after a,
        // about 0.33 s, and gets a new one.
        Runtime.Frames(5);
        chipping.ForceChipped(Physics(b));
        Assert.True(Physics(a).IsFalling && Physics(b).IsFalling);
        Assert.Single(EngineObject.FindObjectsByType<Engine.Effects.ParticleSystem>(), d => d.isPlaying);

        Runtime.Frames(15);
        chipping.ForceChipped(Physics(c));
        // The first burst is still playing here, because its particles live 0.8 s.
        Assert.Equal(2, EngineObject.FindObjectsByType<Engine.Effects.ParticleSystem>().Count(d => d.isPlaying));
        var burst = EngineObject.FindObjectsByType<Engine.Effects.ParticleSystem>().Last(d => d.isPlaying);
        Assert.Equal(c.transform.position, burst.transform.position);
        // The burst stands free at the part's position, so it neither falls with the part nor
        // disappears with it.
        Assert.Null(burst.transform.parent);
    }

    /// <summary>
    /// A preview fails the same support test as a placed part, but the failure comes back as a
    /// reason to show and has no effect on the queue, even after 30 frames.
    /// </summary>
    [Fact]
    public void An_unsupported_preview_is_refused_and_never_queued()
    {
        var preview = Table(Below(true));
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        Runtime.Frame();

        Assert.False(Physics(preview).CheckPlacingCondition(out var reason));
        Assert.Equal("ui/warning_build_error_2", reason);
        Assert.Empty(FramesChippingManager.Instance!.queue);
        Runtime.Frames(30);
        Assert.False(Physics(preview).IsFalling);

        // Still unsupported; with this setting off, the lack of support no longer blocks placing.
        Physics(preview).m_CanPlaceOnlyIfStable = false;
        Assert.True(Physics(preview).CheckPlacingCondition(out reason));
        Assert.Equal("", reason);
    }

    [Fact]
    public void The_support_test_of_a_preview_allocates_nothing_once_running()
    {
        Floor();
        // Two probes, one of each kind, so that both the type search and the plain collider test
        // are measured. The floor satisfies both.
        var preview = Table(Below(false, "Floor"), Below(true));
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        Runtime.Frame();
        var physics = Physics(preview);
        // Runs once before measuring, so that one-time set-up is not counted.
        Assert.True(physics.CheckPlacingCondition(out _));
        long bytes = TestSupport.Allocations.LeastOf(5, () =>
        {
            // A hundred calls in each measurement, so that an allocation made just now and then
            // would still show.
            for (int i = 0; i < 100; i++) physics.CheckPlacingCondition(out _);
        });
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Builds the burst that the manager plays: 8 particles at time 0 and no steady emission.
    /// </summary>
    static Engine.Effects.ParticleSystem ChipTemplate()
    {
        var root = new GameObject("Chips");
        // Switched off before the particle system is added, so the template does not play and is
        // not counted among the playing bursts.
        root.SetActive(false);
        var chips = root.AddComponent<Engine.Effects.ParticleSystem>();
        chips.main.loop = false;
        chips.main.duration = 0.1f;
        // Has to outlast the 20 frames between the first and last forced release, or the test
        // would find one burst playing instead of two.
        chips.main.startLifetime = 0.8f;
        chips.main.stopAction = Engine.Effects.ParticleSystemStopAction.Destroy;
        chips.emission.rateOverTime = 0f;
        chips.emission.SetBursts(new[] { new Engine.Effects.ParticleSystem.Burst(0f, 8) });
        return chips;
    }
}
