using Game.Tests.building.saves;
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.teammates;

/// <summary>A roster with small teammate templates (a root with a body carrying the teammate, its hands and its sit behaviour) and spawn points.</summary>
public static class TestRoster
{
    public static readonly Vector3[] SpawnPositions = [new(-6, 0, 0), new(-3, 0, 0), new(3, 0, 0), new(6, 0, 0), new(9, 0, 0)];

    public static Transform Template(string id)
    {
        Resources.RegisterTemplate("Test/Teammate/" + id, () =>
        {
            var root = new GameObject("Teammate " + id);
            var body = new GameObject("Body");
            body.transform.SetParent(root.transform, false);
            var teammate = body.AddComponent<Teammate>();
            teammate.teamateID = id;
            body.AddComponent<NPCDeviceInteraction>();
            var sit = body.AddComponent<TB_SitDown>();
            sit.teammate = teammate;
            // As on the crew's templates: a seated teammate stays until something stands it up.
            sit.endless = true;
            return root;
        });
        return Resources.LoadTemplate("Test/Teammate/" + id)!.transform;
    }

    /// <summary>A roster of the given teammates; those named in <paramref name="available"/> are available from the start.</summary>
    public static TeammateController Build(string[] ids, string[] available)
    {
        // Filled before it wakes: the roster maps its templates once, at its first lookup.
        var holder = new GameObject("TeammateController");
        holder.SetActive(false);
        var roster = holder.AddComponent<TeammateController>();
        foreach (var id in ids)
        {
            var template = Template(id);
            roster.teammates.Add(template);
            if (available.Contains(id)) roster.availableAtStart.Add(template);
        }
        foreach (var at in SpawnPositions)
        {
            var point = new GameObject("TeammateSpawn").transform;
            point.position = at;
            point.eulerAngles = new Vector3(0, 90, 0);
            roster.teammatesSpawnPoints.Add(point);
        }
        holder.SetActive(true);
        return roster;
    }

    /// <summary>A building part with one seat teammates may use, its sit point a little above the part.</summary>
    public static BuildingPart BenchTemplate(string id = "bench") =>
        SaveWorld.Template(id, go =>
        {
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                var seatObject = new GameObject("Seat");
                seatObject.transform.SetParent(go.transform, false);
                seatObject.transform.localPosition = new Vector3(x, 0.5f, 0);
                seatObject.AddComponent<SitdownInterface>().canUseByAI = true;
            }
        }).GetComponent<BuildingPart>()!;

    public static Teammate[] Live() => EngineObject.FindObjectsByType<Teammate>().Where(t => EngineObject.IsAlive(t)).ToArray();
}
