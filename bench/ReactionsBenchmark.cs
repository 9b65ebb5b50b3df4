using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Bench;

/// <summary>
/// The dodge pass of the reactions system: six walking teammates and 50 armed flying bodies thrown every which way
/// (a few at a teammate), against a plain loop over the same pairs that does only the speed and distance tests. The
/// ratio is what the heading, arrival-time, view and miss tests cost on top. Neither allocates.
/// Run: dotnet run -c Release --project bench -- --filter *ReactionsBenchmark*
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ReactionsBenchmark
{
    const int Teammates = 6, Bodies = 50;
    ReactionsSystem system = null!;
    readonly List<Teammate> crew = new();
    readonly List<Rigidbody> bodies = new();
    string dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        system = new GameObject("ReactionsSystem").AddComponent<ReactionsSystem>();
        system.Init();
        var random = new Random(7);
        for (int t = 0; t < Teammates; t++)
        {
            var go = new GameObject("Teammate_" + t);
            go.transform.position = new Vector3(-10f + 4f * t, 0f, 0f);
            go.AddComponent<MoveToPoint>();
            var wander = go.AddComponent<TB_Wandering>();
            var teammate = go.AddComponent<Teammate>();
            teammate.teamateID = "T" + t;
            teammate.enabled = false;
            wander.teammate = teammate;
            teammate.StartBehaviour(wander, 0, false);
            crew.Add(teammate);
        }
        for (int b = 0; b < Bodies; b++)
        {
            var go = new GameObject("Body_" + b);
            go.transform.position = new Vector3(random.NextSingle() * 40f - 20f, 1f, random.NextSingle() * 40f - 20f);
            go.AddComponent<SphereCollider>().radius = 0.15f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            bodies.Add(body);
        }
        Runtime.Frames(1);
        for (int b = 0; b < Bodies; b++)
        {
            // One in five flies at a teammate; the rest go anywhere, some barely moving.
            var body = bodies[b];
            var aim = b % 5 == 0 ? crew[b % Teammates].transform.position - body.position : new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
            aim.Y = 0f;
            float speed = b % 7 == 0 ? 0.05f : 4f + random.NextSingle() * 8f;
            body.velocity = Vector3.Normalize(aim) * speed;
            system.OnFlyingRBAdd(body, 0.3f);
        }
        foreach (var data in system.projectiles.Values) data.timer = 0f;
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public int PlainSpeedAndDistanceLoop()
    {
        int near = 0;
        foreach (var teammate in crew)
        {
            var p = teammate.transform.position;
            foreach (var body in bodies)
            {
                var v = body.velocity;
                if (v.Length() < 0.1f) continue;
                var b = body.position;
                float h = new Vector2(p.X - b.X, p.Z - b.Z).Length();
                if (h <= 100f) near++;
            }
        }
        return near;
    }

    [Benchmark]
    public void TrackProjectiles()
    {
        system.TrackProjectiles();
        // Cleared each round, so the dangers found are looked for again.
        foreach (var teammate in crew) teammate.Context.dangerSource = null;
    }
}
