using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>The template sections of the breakable wall and of the hand-held tools.</summary>
static class ToolSections
{
    static readonly string[] WallKeys = { "minDamageVelocity", "damageMult", "pieceMass", "strength", "colors", "dummy", "pieces", "neighbours" };

    /// <summary>
    /// "wall": { "minDamageVelocity", "damageMult", "pieceMass", "strength" (each piece's unless it names its own),
    /// "colors" (bricks take them in turn), "dummy": { "center", "size" } (the plain wall of previews),
    /// "pieces": [ { "position", "size", "strength" } ], "neighbours": [ { "piece": index, "holders": [indices] } ] }.
    /// Pieces of the bottom row need no entry: the ground holds them.
    /// </summary>
    public static void Wall(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"wall\" is not an object");
        foreach (var (key, _) in json)
            if (Array.IndexOf(WallKeys, key) < 0) throw new TemplateException($"the wall has no setting \"{key}\"");
        var wall = part.gameObject.AddComponent<Wall>();
        wall.minDamageVelocity = (float?)json["minDamageVelocity"] ?? wall.minDamageVelocity;
        wall.damageMult = (float?)json["damageMult"] ?? wall.damageMult;
        float mass = (float?)json["pieceMass"] ?? 2f;
        float strength = (float?)json["strength"] ?? 5f;
        var colors = (json["colors"] as JArray)?.Select(TemplateJson.ReadColor).ToArray() ?? Array.Empty<Color>();
        if (colors.Length == 0) colors = new[] { new Color(0.64f, 0.32f, 0.23f) };

        var real = new GameObject("RealWall");
        real.transform.SetParent(part.transform, false);
        wall.realWall = real;
        var pieces = json["pieces"] as JArray ?? throw new TemplateException("the wall has no \"pieces\"");
        if (pieces.Count == 0) throw new TemplateException("the wall has no pieces");
        var bodies = new List<Rigidbody>();
        foreach (var token in pieces)
        {
            var p = token as JObject ?? throw new TemplateException("a wall piece is not an object");
            int index = bodies.Count;
            var go = new GameObject("Piece" + index);
            go.transform.SetParent(real.transform, false);
            go.transform.localPosition = TemplateJson.Vector(p["position"], Vector3.Zero);
            var size = TemplateJson.Vector(p["size"] ?? throw new TemplateException($"wall piece {index} has no \"size\""), Vector3.One);
            go.AddComponent<BoxCollider>().size = size;
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = mass;
            // The part's physics switching leaves the pieces to the wall; their colliders still follow the part.
            go.AddComponent<SkipPhysicsSwitching>().ignoreColliders = true;
            // Drawn a little smaller than it is solid, so the joints between the bricks show.
            var brick = Primitives.Create(PrimitiveType.Cube, colors[index % colors.Length], "Brick");
            brick.transform.SetParent(go.transform, false);
            brick.transform.localScale = size - new Vector3(0.02f, 0.02f, 0f);
            wall.pieces.Add(new Wall.PieceSettings { rigidbody = body, strength = (float?)p["strength"] ?? strength });
            bodies.Add(body);
        }

        if (json["neighbours"] is JArray neighbours)
            foreach (var token in neighbours)
            {
                var n = token as JObject ?? throw new TemplateException("a wall neighbour entry is not an object");
                var entry = new Wall.NeighbourSettings { rigidbody = PieceAt(bodies, n["piece"], "a neighbour entry") };
                var holders = n["holders"] as JArray ?? throw new TemplateException("a wall neighbour entry has no \"holders\"");
                if (holders.Count == 0) throw new TemplateException("a wall neighbour entry lists no holder");
                foreach (var h in holders) entry.neighbours.Add(PieceAt(bodies, h, "a neighbour's holder"));
                wall.neighbours.Add(entry);
            }

        var dummyJson = json["dummy"] as JObject ?? throw new TemplateException("the wall has no \"dummy\"");
        var dummy = Primitives.Create(PrimitiveType.Cube, colors[0], "DummyWall");
        dummy.transform.SetParent(part.transform, false);
        dummy.transform.localPosition = TemplateJson.Vector(dummyJson["center"], Vector3.Zero);
        dummy.transform.localScale = TemplateJson.Vector(dummyJson["size"], Vector3.One);
        dummy.AddComponent<BoxCollider>();
        dummy.SetActive(false);
        wall.dummyWall = dummy;
    }

    static Rigidbody PieceAt(List<Rigidbody> bodies, JToken? token, string what)
    {
        if (token is not { Type: JTokenType.Integer }) throw new TemplateException($"{what} names no piece index");
        int i = (int)token;
        if (i < 0 || i >= bodies.Count) throw new TemplateException($"{what} names piece {i}, which the wall does not have");
        return bodies[i];
    }
}
