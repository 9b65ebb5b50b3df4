using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Navigation;

/// <summary>
/// "--nav-dump FILE": the surfaces, agents and obstacles after the last frame as one JSON object, with the answers to the
/// queries of "--nav-query FILE" (one a line: <c>path NAME x y z x y z</c>, <c>sample NAME x y z radius</c>,
/// <c>raycast NAME x y z x y z</c>; # starts a comment). The query file is read before the first frame; the answers and
/// the dump come after the last frame in either order, and whichever comes second completes the file.
/// </summary>
public static class NavDump
{
    static string? writtenTo;
    static JArray? answers;

    static NavDump() => Runtime.RegisterReset(() => { writtenTo = null; answers = null; });

    public static void Write(string path)
    {
        writtenTo = path;
        AppPaths.WriteAllTextAtomic(path, Build(answers).ToString(Formatting.Indented));
    }

    /// <summary>
    /// Reads and checks the query file now (a line that doesn't read fails with <see cref="FormatException"/> naming it);
    /// the answer it hands back puts the answers into the nav dump, rewriting it if it was already written.
    /// </summary>
    public static Action ReadQueries(string queryFile)
    {
        var queries = Parse(File.ReadAllLines(queryFile));
        return () =>
        {
            answers = Answer(queries);
            if (writtenTo is not null) Write(writtenTo);
        };
    }

    public static JObject Build(JArray? queries = null)
    {
        var surfaces = new JArray();
        foreach (var s in EngineObject.FindObjectsByType<NavMeshSurface>(includeInactive: true).OrderBy(s => SceneDump.PathOf(s.transform), StringComparer.Ordinal))
        {
            var d = s.navMeshData;
            var b = d?.bounds ?? default;
            surfaces.Add(new JObject
            {
                ["path"] = SceneDump.PathOf(s.transform),
                ["enabled"] = s.isActiveAndEnabled,
                ["bounds"] = new JObject { ["min"] = Vec(b.min), ["max"] = Vec(b.max) },
                ["polygons"] = d?.polygonCount ?? 0,
                ["vertices"] = d?.vertexCount ?? 0,
                ["bakeMs"] = Math.Round(s.lastBakeMilliseconds, 2),
            });
        }
        var agents = new JArray();
        foreach (var a in EngineObject.FindObjectsByType<NavMeshAgent>(includeInactive: true).OrderBy(a => SceneDump.PathOf(a.transform), StringComparer.Ordinal))
        {
            var corners = new JArray();
            foreach (var c in a.path.Corners) corners.Add(Vec(c));
            agents.Add(new JObject
            {
                ["path"] = SceneDump.PathOf(a.transform),
                ["position"] = Vec(a.nextPosition),
                ["destination"] = Vec(a.destination),
                ["status"] = a.pathStatus.ToString(),
                ["corners"] = corners,
                ["remainingDistance"] = a.remainingDistance,
                ["stoppingDistance"] = a.stoppingDistance,
            });
        }
        var obstacles = new JArray();
        foreach (var o in EngineObject.FindObjectsByType<NavMeshObstacle>(includeInactive: true).OrderBy(o => SceneDump.PathOf(o.transform), StringComparer.Ordinal))
            obstacles.Add(new JObject
            {
                ["path"] = SceneDump.PathOf(o.transform),
                ["enabled"] = o.isActiveAndEnabled,
                ["carving"] = o.carving,
            });
        return new JObject
        {
            ["surfaces"] = surfaces,
            ["agents"] = agents,
            ["obstacles"] = obstacles,
            ["queries"] = queries ?? new JArray(),
        };
    }

    internal readonly record struct Query(string Kind, string Name, Vector3 A, Vector3 B, float Radius);

    /// <summary>Reads a query file; a line that cannot be read fails with its number.</summary>
    internal static List<Query> Parse(IReadOnlyList<string> lines)
    {
        var list = new List<Query>();
        for (int i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int expected = parts[0] switch { "path" or "raycast" => 8, "sample" => 6, _ => -1 };
            if (expected < 0) throw new FormatException($"line {i + 1}: unknown query '{parts[0]}' (path, sample or raycast)");
            if (parts.Length != expected) throw new FormatException($"line {i + 1}: {parts[0]} needs a name and {expected - 2} numbers");
            var n = new float[expected - 2];
            for (int k = 0; k < n.Length; k++)
                if (!float.TryParse(parts[k + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out n[k]) || !float.IsFinite(n[k]))
                    throw new FormatException($"line {i + 1}: '{parts[k + 2]}' is not a number");
            var a = new Vector3(n[0], n[1], n[2]);
            list.Add(parts[0] == "sample"
                ? new Query("sample", parts[1], a, a, n[3])
                : new Query(parts[0], parts[1], a, new Vector3(n[3], n[4], n[5]), 0f));
        }
        return list;
    }

    internal static JArray Answer(List<Query> queries)
    {
        var result = new JArray();
        var path = new NavMeshPath();
        foreach (var q in queries)
        {
            var o = new JObject { ["name"] = q.Name, ["kind"] = q.Kind };
            switch (q.Kind)
            {
                case "path":
                {
                    NavMesh.CalculatePath(q.A, q.B, NavMesh.AllAreas, path);
                    var corners = new JArray();
                    foreach (var c in path.Corners) corners.Add(Vec(c));
                    o["status"] = path.status.ToString();
                    o["corners"] = corners;
                    break;
                }
                case "sample":
                {
                    bool hit = NavMesh.SamplePosition(q.A, out var h, q.Radius, NavMesh.AllAreas);
                    o["hit"] = hit;
                    o["position"] = hit ? Vec(h.position) : null;
                    o["distance"] = hit ? h.distance : null;
                    break;
                }
                default:
                {
                    bool blocked = NavMesh.Raycast(q.A, q.B, out var h, NavMesh.AllAreas);
                    o["blocked"] = blocked;
                    o["position"] = Vec(h.position);
                    break;
                }
            }
            result.Add(o);
        }
        return result;
    }

    static JArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    static double Round(float f) => Math.Round(f, 4);
}
