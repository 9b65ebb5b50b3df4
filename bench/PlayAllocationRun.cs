using System.Globalization;
using System.Numerics;
using Engine;
using Hollin;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Bench;

/// <summary>
/// The bytes a play frame allocates, reached through the real start (first scene, loading screen, the scene managers
/// with the crew of three), the crew standing (told to stay), walking (long walks to and fro across the hall) and
/// seated (on catalogue chairs), then idle (strolling and visiting chill points at their own times), among no placed
/// parts and among 1,000 resting ones. Per case, bytes a frame over rounds of 60 frames: the fewest round, which is
/// the steady frame, the mean and the largest single frame, which also count what happens now and then (a stroll's
/// start, a door, a chill visit's first clip, the walkable mesh rebuilt around a pushed part); on the main thread and
/// over all threads.
///
/// Measured (Release, 10 rounds; fewest round / mean / largest frame, main thread):
///    0 parts: standing 0 / 0.0 / 0 B, walking 0 / 1.0 / 200 B, seated 0 / 0.0 / 0 B, idle 0 / 55.7 / 9960 B
/// 1000 parts: standing 0 / 0.0 / 0 B, walking 0 / 5.3 / 888 B, seated 0 / 0.0 / 0 B, idle 0 / 129.3 / 24384 B
/// Over all threads the same but for a few hundred bytes now and then on the solver's workers. Every steady frame
/// allocates nothing; what the means count are events: new contacts as a walker meets things (the solver's own pair
/// records, trigger handlers), a stroll's start, a door a stroller
/// opens (its state goes to the preferences, whose write is the 10 KB frame), a chill visit's first clip, the walkable
/// mesh rebuilt around a part a stroller pushed. Before the impact lookup stopped making garbage for colliders
/// without receivers, the fewest rounds were 0 B as well (walking 4.0 B in the mean among no parts).
/// Run: dotnet build -c Release bench &amp;&amp; dotnet run -c Release --no-build --project bench -- play-alloc [rounds]
/// </summary>
internal static class PlayAllocationRun
{
    const int FramesPerRound = 60;
    static readonly string[] States = ["standing", "walking", "seated", "idle"];

    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        Console.WriteLine($"bytes a frame, {rounds} rounds of {FramesPerRound} frames: the fewest round / the mean / the largest frame");
        foreach (int parts in new[] { 0, 1000 }) RunAmong(parts, rounds);
    }

    static void RunAmong(int parts, int rounds)
    {
        var dataDir = BenchEngine.Start(adjust: o =>
        {
            o.RunLoadHooks = true;
            o.HookAssemblies = new[] { typeof(SelfInstancingMono).Assembly };
        });
        Prefs.SetInt(SaveController.TUTORIAL_KEY, 1);
        SceneManager.SetBuildList(Quabo.Scenes.BuildList.Scenes);
        Runtime.StartFirstScene(0);
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 2000);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 2000);
        Runtime.Frames(120);
        if (parts > 0) LoadParts(parts);
        // A load brings its own crew.
        var crew = TeammateController.Instance!.Teammates.ToList();
        if (crew.Count != 3) throw new InvalidOperationException($"{crew.Count} teammates in the play scene, not 3");
        var chairs = Chairs(3);
        Runtime.Frames(60);

        foreach (var state in States)
        {
            Put(crew, chairs, state, out_: true);
            Runtime.Frames(240);
            var main = new List<double>();
            var all = new List<double>();
            long mostMain = 0, mostAll = 0;
            for (int r = 0; r < rounds; r++)
            {
                // A walk is renewed between rounds, the other way, so each round is measured in the middle of one.
                if (state == "walking") { Put(crew, chairs, state, out_: r % 2 == 1); Runtime.Frames(30); }
                long roundMain = 0, roundAll = 0;
                for (int f = 0; f < FramesPerRound; f++)
                {
                    long m0 = GC.GetAllocatedBytesForCurrentThread(), a0 = GC.GetTotalAllocatedBytes(true);
                    Runtime.Frame();
                    long m = GC.GetAllocatedBytesForCurrentThread() - m0, a = GC.GetTotalAllocatedBytes(true) - a0;
                    roundMain += m;
                    roundAll += a;
                    mostMain = Math.Max(mostMain, m);
                    mostAll = Math.Max(mostAll, a);
                }
                main.Add(roundMain / (double)FramesPerRound);
                all.Add(roundAll / (double)FramesPerRound);
                Check(crew, state);
            }
            Console.WriteLine($"{parts,5} parts, crew {state,-9} main thread {main.Min(),4:F0} / {main.Average(),6:F1} / {mostMain,7} B"
                + $"   all threads {all.Min(),4:F0} / {all.Average(),6:F1} / {mostAll,7} B");
        }
        BenchEngine.Stop(dataDir);
    }

    static void Put(List<Teammate> crew, List<SitdownInterface> chairs, string state, bool out_)
    {
        var commands = CommandsManager.Instance!;
        for (int i = 0; i < crew.Count; i++)
        {
            var teammate = crew[i];
            switch (state)
            {
                case "standing":
                    commands.ExecuteCommand("MoveToPoint", teammate, null, Marker("Stay" + i, teammate.transform.position), null);
                    break;
                case "walking":
                    // Lanes across the open floor between the spawn row and the toys, ten metres each way.
                    commands.ExecuteCommand("MoveToPoint", teammate, null, Marker("Walk" + i, new Vector3(-8f + 4f * i, 0f, out_ ? 8f : -2f)), null);
                    break;
                case "seated":
                    commands.ExecuteCommand("Use", teammate, chairs[i], true, null);
                    break;
                default:
                    teammate.Stop();
                    break;
            }
        }
    }

    // A case whose crew is not doing what it says would measure something else.
    static void Check(List<Teammate> crew, string state)
    {
        foreach (var teammate in crew)
        {
            bool ok = state switch
            {
                "standing" or "walking" => teammate.currentCommandID == "MoveToPoint",
                "seated" => teammate.IsSitting,
                _ => true,
            };
            if (!ok) throw new InvalidOperationException($"{teammate.teamateID} is not {state}: {teammate.CurrentBehaviour(0)}");
        }
    }

    static List<SitdownInterface> Chairs(int count)
    {
        var template = PartTemplateBuilder.Catalogue().First(p => p.m_GeneralSettings.m_Identifier == "chair");
        var seats = new List<SitdownInterface>();
        var hits = new Collider[4];
        // Free floor for each, the nearest to the hall's middle: among the parts only the gaps are left.
        var spots = new List<Vector3>();
        for (float z = -6f; z <= 12f; z += 1.5f)
            for (float x = -12f; x <= 12f; x += 1.5f)
            {
                var at = new Vector3(x, 0f, z);
                if (Physics.OverlapBoxNonAlloc(at + new Vector3(0f, 0.8f, 0f), new Vector3(0.75f, 0.7f, 0.75f), hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore) == 0)
                    spots.Add(at);
            }
        spots.Sort((a, b) => (a - new Vector3(0f, 0f, 4f)).LengthSquared().CompareTo((b - new Vector3(0f, 0f, 4f)).LengthSquared()));
        for (int i = 0; i < count; i++)
        {
            var spot = spots.FirstOrDefault(s => seats.All(c => Vector3.Distance(c.transform.position, s) > 2.5f));
            var part = EngineObject.Instantiate(template, spot, QuaternionUtil.Euler(0f, 180f, 0f));
            part.m_State = BuildingPart.StateType.PLACED;
            part.EnableChildrenRigidbodies();
            var seat = part.GetComponentInChildren<SitdownInterface>()!;
            seat.canUseByAI = true;
            seats.Add(seat);
        }
        return seats;
    }

    static Transform Marker(string name, Vector3 at)
    {
        var t = (GameObject.Find(name) ?? new GameObject(name)).transform;
        t.position = at;
        return t;
    }

    static void LoadParts(int parts)
    {
        var saves = SaveController.Instance!;
        if (!saves.LoadData(BuildingSlot.Make(parts), false, false, false, null)) throw new InvalidOperationException("The load was refused");
        Runtime.FramesUntil(() => !SaveController.IsLoading && !SaveController.IsClearing, 5000);
        for (int i = 0; i < 1500 && PhysicsScene.Default.awakeBodyCount > 40; i++) Runtime.Frame();
        // The walkable mesh is rebuilt around the parts meanwhile; commands given before it is done would go nowhere.
        Runtime.Frames(600);
    }
}
