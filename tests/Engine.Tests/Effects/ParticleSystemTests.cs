/*
 * Checks the particle system from emission to stop action by running whole frames and comparing
 * counts, positions and state. Quiet and Idle build the systems: both add the component to an
 * inactive object, set it up and then switch the object on, because that is the moment it may
 * start to play. Frames moves time on by 1/60 s a step, so the tests turn durations into frame
 * counts, and some limits leave a frame or a particle of slack for rounding.
 */
using System.Numerics;
using Engine.Effects;
using TestSupport;

namespace Engine.Tests.Effects;

public class ParticleSystemTests : EngineFixture
{
    static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame();
    }

    /// <summary>A system at <paramref name="at"/> that does nothing until told: no rate, no shape spread, long lives.</summary>
    static ParticleSystem Quiet(string name = "Effect", Vector3? at = null, Action<ParticleSystem>? setUp = null)
    {
        var go = new GameObject(name);
        // Off while being set up: play on awake acts when the object goes on, so changes made
        // later could miss the start.
        go.SetActive(false);
        go.transform.position = at ?? Vector3.Zero;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 100f;
        ps.main.startSpeed = 0f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.shape.enabled = false;
        setUp?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Lives of 100 s mean no particle dies here, so the count is what was emitted, rounded down.
    /// 65 frames are 1.083 s, and 10 a second gives 10.8, so 10. The 0.25 s delay leaves 0.75 s, so
    /// 7. Three cycles of 25 at 0, 0.2 and 0.4 s give 75, and a burst at 0.5 s isn't due by frame
    /// 25. In 150 frames a 1 s loop begins three times, so 3 * 7 = 21. In 130 frames, 2.17 s, the
    /// rate gives 10 without a loop and 21 with one.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, int, int> Emissions => new()
    {
        { "rate over time", ps => ps.emission.rateOverTime = 10f, 65, 10 },
        { "rate after a start delay", ps => { ps.emission.rateOverTime = 10f; ps.main.startDelay = 0.25f; }, 60, 7 },
        { "a burst of three cycles", ps => ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 25, 3, 0.2f) }), 60, 75 },
        { "a burst waiting for its time", ps => ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0.5f, 9) }), 25, 0 },
        { "a burst again each loop", ps => { ps.main.duration = 1f; ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 7) }); }, 150, 21 },
        { "no loop: emission ends with the duration", ps => { ps.main.duration = 1f; ps.main.loop = false; ps.emission.rateOverTime = 10f; }, 130, 10 },
        { "a loop keeps emitting", ps => { ps.main.duration = 1f; ps.emission.rateOverTime = 10f; }, 130, 21 },
        { "maxParticles caps the live count", ps => { ps.main.maxParticles = 5; ps.emission.rateOverTime = 100f; }, 60, 5 },
        { "bursts beyond maxParticles are cut", ps => { ps.main.maxParticles = 30; ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 50) }); }, 5, 30 },
    };

    [Theory]
    [MemberData(nameof(Emissions))]
    public void Emission_gives_these_counts_after_so_many_frames(string _, Action<ParticleSystem> setUp, int frames, int expected)
    {
        var ps = Quiet(setUp: setUp);

        Frames(frames);

        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_particle_lives_exactly_its_constant_lifetime()
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.startLifetime = 0.5f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 10) });
            p.main.loop = false;
        });

        // 0.5 s is 30 frames. The checks fall at 29 and 31, so rounding on the exact frame can't
        // decide the result.
        Frames(29);
        Assert.Equal(10, ps.particleCount);
        Frames(2);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Random_lifetimes_spread_between_their_two_constants()
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.startLifetime = new ParticleSystem.MinMaxCurve(0.2f, 0.8f);
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 200) });
            p.main.loop = false;
        });

        // The shortest life, 0.2 s, is 12 frames, so at 11 none has died; the 49 frames run in all
        // pass the longest, 0.8 s.
        Frames(11);
        Assert.Equal(200, ps.particleCount);
        Frames(19);
        // Half way through the range about half are gone.
        Assert.InRange(ps.particleCount, 60, 140);
        Frames(19);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Colour_and_size_follow_their_curves_over_a_life()
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.startLifetime = 1f;
            p.main.startSize = 2f;
            p.main.startColor = new Color(1f, 1f, 1f, 0.5f);
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 1) });
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(Color.red, Color.blue);
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 3f));
        });

        // The frame counts add up, so the ages are 15, 30 and 50 sixtieths of a 1 s life. At age
        // 0.25 the colour is 0.75 red and 0.25 blue, and the size is the start size 2 times the
        // curve's 1.5, so 3.
        foreach (var (frames, age) in new[] { (15, 0.25f), (15, 0.5f), (20, 50f / 60f) })
        {
            Frames(frames);
            ps.Look(0, out var colour, out var size);
            Assert.Equal(age, ps.Ages[0], 3);
            Assert.Equal(1f - age, colour.r, 2);
            Assert.Equal(age, colour.b, 2);
            Assert.Equal(0.5f, colour.a, 3);
            Assert.Equal(2f * (1f + 2f * age), size, 2);
        }
    }

    public static TheoryData<ParticleSystemShapeType> Shapes => new()
    {
        ParticleSystemShapeType.Cone, ParticleSystemShapeType.Sphere, ParticleSystemShapeType.Box,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_particle_starts_inside_its_shape_heading_the_way_it_allows(ParticleSystemShapeType type)
    {
        const float angle = 20f, radius = 0.5f;
        var box = new Vector3(1f, 2f, 3f);
        var ps = Quiet(setUp: p =>
        {
            p.main.startSpeed = 1f;
            p.shape.enabled = true;
            p.shape.shapeType = type;
            p.shape.angle = angle;
            p.shape.radius = radius;
            p.shape.scale = box;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 400) });
        });

        Frames(1);

        Assert.Equal(400, ps.particleCount);
        float widest = 0f, farthest = 0f;
        for (int i = 0; i < ps.particleCount; i++)
        {
            var v = ps.Velocities[i];
            // Velocity is constant here, so stepping back by age gives the birth point. One frame
            // at speed 1 moves a particle by 1/60, far more than the tolerances below allow.
            var start = ps.Positions[i] - v * ps.Ages[i];
            var dir = Vector3.Normalize(v);
            Assert.Equal(1f, v.Length(), 3);
            switch (type)
            {
                case ParticleSystemShapeType.Cone:
                    // Degrees away from the cone's axis, +Z. Rounding can push Z just past 1,
                    // where Acos gives NaN, hence the clamp.
                    float off = MathF.Acos(System.Math.Clamp(dir.Z, -1f, 1f)) * 180f / MathF.PI;
                    Assert.InRange(off, 0f, angle + 0.01f);
                    // Cone particles are born on a disc at its base, not throughout its height.
                    Assert.Equal(0f, start.Z, 4);
                    Assert.InRange(new Vector2(start.X, start.Y).Length(), 0f, radius + 1e-4f);
                    widest = MathF.Max(widest, off);
                    farthest = MathF.Max(farthest, new Vector2(start.X, start.Y).Length());
                    break;
                case ParticleSystemShapeType.Sphere:
                    Assert.InRange(start.Length(), 0f, radius + 1e-4f);
                    // Sphere particles head straight out from the centre. Close to it the start
                    // vector is too short to give a dependable direction, so those are left out.
                    if (start.Length() > 0.05f) Assert.Equal(1f, Vector3.Dot(dir, Vector3.Normalize(start)), 3);
                    farthest = MathF.Max(farthest, start.Length());
                    widest = MathF.Max(widest, MathF.Acos(System.Math.Clamp(dir.Z, -1f, 1f)) * 180f / MathF.PI);
                    break;
                case ParticleSystemShapeType.Box:
                    // The scale is the full size, so a particle lies within half of it from the
                    // centre: 0.5, 1 and 1.5 here.
                    Assert.InRange(MathF.Abs(start.X), 0f, box.X / 2 + 1e-4f);
                    Assert.InRange(MathF.Abs(start.Y), 0f, box.Y / 2 + 1e-4f);
                    Assert.InRange(MathF.Abs(start.Z), 0f, box.Z / 2 + 1e-4f);
                    Assert.Equal(1f, dir.Z, 4);
                    farthest = MathF.Max(farthest, MathF.Abs(start.Z));
                    break;
            }
        }
        // The shape is filled, not a point: some particles reach near its edge.
        switch (type)
        {
            // The cone has to pass 16 of its 20 degrees and 0.4 of its 0.5 radius. For the sphere,
            // headings beyond 150 degrees from +Z show that it emits backwards too.
            case ParticleSystemShapeType.Cone: Assert.True(widest > angle * 0.8f && farthest > radius * 0.8f, $"{widest}° {farthest} m"); break;
            case ParticleSystemShapeType.Sphere: Assert.True(farthest > radius * 0.8f && widest > 150f); break;
            case ParticleSystemShapeType.Box: Assert.True(farthest > box.Z / 2 * 0.8f); break;
        }
    }

    [Fact]
    public void The_cone_turns_with_its_object()
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.startSpeed = 1f;
            p.shape.enabled = true;
            p.shape.angle = 5f;
            p.shape.radius = 0f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 50) });
        });
        // Turned before the first frame, which is when the burst goes out. -90 degrees about X
        // takes +Z to +Y.
        ps.transform.rotation = QuaternionUtil.Euler(-90f, 0f, 0f);

        Frames(1);

        for (int i = 0; i < ps.particleCount; i++) Assert.True(ps.Velocities[i].Y > 0.99f, $"{ps.Velocities[i]}");
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 3f)]
    public void World_particles_stay_where_born_and_local_ones_move_with_the_system(ParticleSystemSimulationSpace space, float shift)
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.simulationSpace = space;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 5) });
        });
        Frames(1);
        var before = ps.bounds.center;

        // Moving the object after the burst separates the two spaces: world particles shift by 0
        // and local ones by the whole 3.
        ps.transform.position += new Vector3(3f, 0f, 0f);
        Frames(1);

        Assert.Equal(5, ps.particleCount);
        Assert.Equal(before.X + shift, ps.bounds.center.X, 4);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, ParticleSystemScalingMode.Hierarchy, 2f)]
    [InlineData(ParticleSystemSimulationSpace.Local, ParticleSystemScalingMode.Hierarchy, 2f)]
    [InlineData(ParticleSystemSimulationSpace.World, ParticleSystemScalingMode.Local, 1f)]
    [InlineData(ParticleSystemSimulationSpace.Local, ParticleSystemScalingMode.Shape, 1f)]
    public void Hierarchy_scaling_grows_the_shape_and_the_sizes_by_the_parents_scale(ParticleSystemSimulationSpace space, ParticleSystemScalingMode mode, float grown)
    {
        var parent = new GameObject("Scaled");
        parent.transform.localScale = new Vector3(2f);
        var ps = Quiet(setUp: p =>
        {
            p.main.simulationSpace = space;
            p.main.scalingMode = mode;
            p.main.startSize = 0.1f;
            p.shape.enabled = true;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 1f;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 300) });
        });
        // With worldPositionStays false the local scale is kept and the parent's 2 comes on top.
        // No frame has run yet, so the burst is emitted at the new scale.
        ps.transform.SetParent(parent.transform, false);

        Frames(1);

        // With hierarchy scaling the ball is up to 4 wide and a particle 0.2, so the size lies
        // between 3.6 and 4.2; otherwise between 1.8 and 2.1. The lower bound allows for 300
        // random points not touching the edge.
        var size = ps.bounds.size;
        // The sphere's ball, plus one particle's size on either side.
        Assert.InRange(size.X, grown * 1.8f, grown * 2f + grown * 0.1f + 1e-3f);
    }

    /// <summary>
    /// Makes a system that waits for Play. At 20 a second and 0.5 s lives it settles at about ten
    /// particles.
    /// </summary>
    static ParticleSystem Idle(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startLifetime = 0.5f;
        ps.emission.rateOverTime = 20f;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Play_starts_the_children_too_unless_told_not_to()
    {
        var parent = Idle("Parent");
        var child = Idle("Child", parent.transform);

        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);

        // The parent already plays, yet this call still has to reach the child.
        parent.Play();
        Assert.True(child.isPlaying);

        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(parent.isStopped);
        Assert.True(child.isStopped);
    }

    [Fact]
    public void Stopping_emission_lets_the_live_particles_finish_and_stays_playing_until_the_last_dies()
    {
        var ps = Idle("Jet");
        ps.Play();
        Frames(30);
        int live = ps.particleCount;
        Assert.InRange(live, 8, 10);

        ps.Stop();

        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Frames(1);
        Assert.InRange(ps.particleCount, 1, live);
        // That makes 29 frames since Stop. A particle born on the last emitting frame lives 30, so
        // the system still counts as playing; two more frames see it out.
        Frames(28);
        Assert.True(ps.isPlaying);
        Frames(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Stop_and_clear_empties_the_system_at_once()
    {
        var ps = Idle("Jet");
        ps.Play();
        Frames(20);

        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Frames(5);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Switching_the_object_off_stops_and_clears_and_switching_it_on_plays_again()
    {
        var ps = Quiet(setUp: p => p.emission.rateOverTime = 30f);
        Frames(20);
        Assert.True(ps.particleCount > 0);

        ps.gameObject.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Frames(5);

        ps.gameObject.SetActive(true);
        Assert.True(ps.isPlaying);
        Assert.Equal(0f, ps.time);
        Frames(20);
        // Twenty frames at 30 a second give ten at most, so none of the earlier particles came
        // back and emission restarted from zero.
        Assert.InRange(ps.particleCount, 9, 10);
    }

    sealed class StopListener : Behaviour
    {
        public int calls;
        /// <summary>
        /// Private and overriding nothing, so the engine has to find it by name; renaming it would
        /// leave calls at zero.
        /// </summary>
        void OnParticleSystemStopped() => calls++;
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void A_stop_action_runs_once_the_last_particle_died(ParticleSystemStopAction action)
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.loop = false;
            p.main.duration = 0.1f;
            p.main.startLifetime = 0.3f;
            p.main.stopAction = action;
            p.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 3) });
        });
        var listener = ps.gameObject.AddComponent<StopListener>();
        var go = ps.gameObject;

        // The 0.3 s lives end at frame 18, well after the 0.1 s duration, so at 17 emission is
        // over but the system still plays and no action has run.
        Frames(17);
        Assert.True(ps.isPlaying);
        Assert.True(go.activeSelf);
        Assert.Equal(0, listener.calls);

        Frames(2);
        Assert.False(ps.isPlaying);
        // One frame more lets an action that is carried out late take effect.
        Frames(1);

        Assert.Equal(action != ParticleSystemStopAction.Destroy, EngineObject.IsAlive(go));
        if (action == ParticleSystemStopAction.Destroy) return;
        Assert.Equal(action != ParticleSystemStopAction.Disable, go.activeSelf);
        Assert.Equal(action == ParticleSystemStopAction.Callback ? 1 : 0, listener.calls);
    }

    [Fact]
    public void An_instantiated_template_plays_on_awake_and_the_template_itself_never_plays()
    {
        // The factory doesn't switch its object off, so the template store is what keeps the
        // component from playing.
        Resources.RegisterTemplate("Effects/Test Puff", () =>
        {
            var go = new GameObject("Test Puff");
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = false;
            ps.main.duration = 0.2f;
            ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 12) });
            return go;
        });
        var template = Resources.LoadTemplate("Effects/Test Puff")!;

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Frames(1);

        Assert.True(copy.isPlaying);
        Assert.Equal(12, copy.particleCount);
        Assert.False(template.GetComponent<ParticleSystem>()!.isPlaying);
        Assert.Equal(0.2f, copy.main.duration);
        // The copy has the template's values in a main module of its own; sharing it would let a
        // change to one copy reach the template.
        Assert.NotSame(template.GetComponent<ParticleSystem>()!.main, copy.main);
    }

    [Fact]
    public void At_time_scale_zero_only_a_system_on_unscaled_time_moves_on()
    {
        var scaled = Quiet("Scaled", setUp: p => p.emission.rateOverTime = 30f);
        var unscaled = Quiet("Unscaled", setUp: p => { p.emission.rateOverTime = 30f; p.main.useUnscaledTime = true; });
        // Both systems are already playing, so a zero scale has to halt the one and leave the
        // other: 30 frames at 30 a second are 15 particles.
        Time.timeScale = 0f;

        Frames(30);

        Assert.Equal(0, scaled.particleCount);
        Assert.Equal(0f, scaled.time);
        Assert.InRange(unscaled.particleCount, 14, 15);
    }

    /// <summary>
    /// Copies the positions, so a result can be compared after later frames or a restart.
    /// </summary>
    static Vector3[] Positions(ParticleSystem ps) => ps.Positions.ToArray();

    /// <summary>
    /// Seeds are set before the object goes on. Speed and shape both draw random numbers, so a
    /// different sequence shows in the positions.
    /// </summary>
    static ParticleSystem Spray(string name, uint seed, bool auto)
    {
        return Quiet(name, setUp: p =>
        {
            p.randomSeed = seed;
            p.useAutoRandomSeed = auto;
            p.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 3f);
            p.shape.enabled = true;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.emission.rateOverTime = 50f;
        });
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_others()
    {
        var a = Spray("A", 7, auto: false);
        var b = Spray("B", 7, auto: false);
        var c = Spray("C", 8, auto: false);

        Frames(30);

        Assert.Equal(Positions(a), Positions(b));
        Assert.NotEqual(Positions(a), Positions(c));
    }

    [Fact]
    public void Automatic_seeds_differ_between_systems_yet_repeat_from_run_to_run()
    {
        var first = Spray("A", 0, auto: true);
        var second = Spray("B", 0, auto: true);
        Frames(30);
        var runA = Positions(first);
        Assert.NotEqual(runA, Positions(second));

        Restart();
        var again = Spray("A", 0, auto: true);
        // Made again though its result isn't read, so that the second run creates the same systems
        // in the same order.
        Spray("B", 0, auto: true);
        Frames(30);

        Assert.Equal(runA, Positions(again));
    }

    [Fact]
    public void A_running_system_allocates_nothing_once_its_buffers_exist()
    {
        var ps = Quiet(setUp: p =>
        {
            p.main.startLifetime = 0.5f;
            p.main.startSpeed = 2f;
            p.main.gravityModifier = 1f;
            p.shape.enabled = true;
            p.emission.rateOverTime = 400f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new Gradient(Color.red, Color.blue);
        });
        var system = Runtime.GetSystem<EffectsSystem>()!;
        // One second is two full lives, so the buffers have reached their working size, about 400
        // * 0.5 = 200 particles, before anything is measured.
        Frames(60);

        // The effects system is stepped directly, so allocations elsewhere in a frame don't count.
        long bytes = Allocations.LeastOf(3, () => { for (int i = 0; i < 30; i++) system.PostLateUpdate(); });

        Assert.Equal(0, bytes);
        Assert.InRange(ps.particleCount, 180, 200);
    }
}
