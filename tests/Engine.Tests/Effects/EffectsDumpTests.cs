/*
 * Checks the JSON report of effects in two ways: built in memory from a small scene, and written
 * to a file through the command-line option. The scene holds a playing and an idle particle
 * system, a line and a trail. One frame runs before the dump so that the burst has been emitted
 * and the trail has recorded a point. Particle records are looked up by hierarchy path, such as
 * Carrier/Smoke.
 */
using System.Numerics;
using Engine.Effects;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Effects;

public class EffectsDumpTests : EngineFixture
{
    [Fact]
    public void The_dump_records_systems_lines_trails_and_what_was_drawn()
    {
        var carrier = new GameObject("Carrier");
        carrier.transform.position = new Vector3(2f, 0f, 0f);
        var smoke = new GameObject("Smoke");
        smoke.transform.SetParent(carrier.transform, false);
        var ps = smoke.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.main.startSpeed = 0f;
        ps.main.startSize = 0.5f;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 4) });
        var idleObject = new GameObject("Idle");
        // The object is off while playOnAwake is changed, since switching it on is what would
        // start the system.
        idleObject.SetActive(false);
        var idle = idleObject.AddComponent<ParticleSystem>();
        idle.main.playOnAwake = false;
        idleObject.SetActive(true);
        var rope = new GameObject("Rope");
        rope.transform.position = new Vector3(0f, 1f, 0f);
        var line = rope.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1f, 0f, 0f) });
        new GameObject("Comet").AddComponent<TrailRenderer>();
        Runtime.Frame();

        var dump = EffectsDump.Build();

        var systems = dump["particleSystems"]!.Cast<JObject>().ToDictionary(r => (string)r["path"]!);
        var record = systems["Carrier/Smoke"];
        Assert.True((bool)record["isPlaying"]!);
        Assert.True((bool)record["isEmitting"]!);
        Assert.True((bool)record["activeInHierarchy"]!);
        Assert.Equal(4, (int)record["particleCount"]!);
        Assert.Equal("World", (string)record["simulationSpace"]!);
        // With no speed and no shape the four particles sit on the emitter, which takes x = 2 from
        // its parent, so the bounds are one particle's 0.5 across.
        Assert.Equal(new[] { 2.0, 0.0, 0.0 }, record["bounds"]!["center"]!.Select(v => (double)v));
        Assert.Equal(new[] { 0.5, 0.5, 0.5 }, record["bounds"]!["size"]!.Select(v => (double)v));
        Assert.False((bool)systems["Idle"]["isPlaying"]!);
        // A system without particles has no bounds to report.
        Assert.Null(systems["Idle"]["bounds"]);
        Assert.Equal("Local", (string)systems["Idle"]["simulationSpace"]!);

        var lineRecord = (JObject)Assert.Single(dump["lineRenderers"]!);
        Assert.Equal("Rope", (string)lineRecord["path"]!);
        Assert.False((bool)lineRecord["useWorldSpace"]!);
        // Positions are dumped in world space even for a local line: (1, 0, 0) plus the object's
        // (0, 1, 0).
        Assert.Equal(new[] { 1.0, 1.0, 0.0 }, lineRecord["positions"]![1]!.Select(v => (double)v));
        var trail = (JObject)Assert.Single(dump["trailRenderers"]!);
        Assert.Equal(1, (int)trail["positionCount"]!);
        Assert.True((bool)trail["emitting"]!);
        Assert.Equal(0, (int)dump["render"]!["particlesDrawn"]!);
        Assert.Equal(0, (int)dump["render"]!["shadowCasters"]!);
    }

    [Fact]
    public void The_option_is_taken_and_writes_its_file_after_the_run()
    {
        var path = Path.Combine(DataDir, "deeper", "effects.json");
        var o = LaunchOptions.Parse(new[] { "--effects-dump", path });
        Assert.Equal(new[] { ("--effects-dump", path) }, o.Dumps);

        // The folder "deeper" isn't created here, so the dump has to make it.
        AfterRunDumps.Run("--effects-dump", path);

        Assert.NotNull(JObject.Parse(File.ReadAllText(path))["particleSystems"]);
    }
}
