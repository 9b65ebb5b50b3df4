/*
 * Turns the "model" and "colliders" lists of a part template into child objects under the part,
 * and works out the model's bounding box. PartTemplateBuilder.Fill calls BuildModel first, then
 * BuildColliders, and ModelBounds only when the template gives no "bounds" of its own. ModelBounds
 * reads the JSON again rather than the built objects, so it leans on BuildModel having accepted
 * the same entries. An entry refused here throws a TemplateException; the builder catches it, logs
 * the file and destroys the half-built part, so nothing is undone here.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>The model and collider sections of a part template: primitives with their sizes, colours and looks.</summary>
static class PartModel
{
    /// <summary>
    /// Check refuses keys outside these lists, so a new setting must be added here as well as where
    /// it is read.
    /// </summary>
    static readonly string[] PrimitiveKeys = { "shape", "name", "position", "rotation", "size", "color", "looks", "solid", "light" };
    static readonly string[] LightKeys = { "type", "color", "intensity", "range", "spotAngle" };
    static readonly string[] ColliderKeys = { "shape", "position", "rotation", "size", "radius", "height" };

    /// <summary>Each primitive becomes a child drawn at its size; "solid" gives it a collider of its shape, "light" a point or spot light at its centre.</summary>
    public static void BuildModel(Transform parent, JArray model, BuildingPart.MaterialType look)
    {
        // Counts named entries too: an unnamed entry after a named one is "Model 1", not "Model
        // 0".
        int index = 0;
        foreach (var token in model)
        {
            var p = token as JObject ?? throw new TemplateException("a model entry is not an object");
            Check(p, PrimitiveKeys, "a model entry");
            var shape = (string?)p["shape"];
            // A missing "shape" arrives as null and is refused by the last arm.
            var type = shape switch
            {
                "box" => PrimitiveType.Cube,
                "cylinder" => PrimitiveType.Cylinder,
                "sphere" => PrimitiveType.Sphere,
                "capsule" => PrimitiveType.Capsule,
                "plane" => PrimitiveType.Plane,
                _ => throw new TemplateException($"it has an unknown model shape \"{shape}\""),
            };
            var size = TemplateJson.Vector(p["size"], Vector3.One);
            var go = Primitives.Create(type, ColourOf(p, look), (string?)p["name"] ?? "Model " + index);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = TemplateJson.Vector(p["position"], Vector3.Zero);
            go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(p["rotation"], Vector3.Zero));
            // Dividing by the mesh's own size makes "size" the drawn size: a cylinder of size (1,
            // 4, 1) over a mesh of (1, 2, 1) gets scale (1, 2, 1).
            go.transform.localScale = size / UnitSize(type);
            if (p["solid"] is { } solid && (bool)solid)
            {
                // The collider shares the scaled object, so its dimensions are those of the
                // unscaled mesh; giving it the template's "size" would apply the scale twice.
                switch (type)
                {
                    case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
                    case PrimitiveType.Capsule: go.AddComponent<CapsuleCollider>(); break;
                    case PrimitiveType.Plane: throw new TemplateException("a plane cannot be solid");
                    // A cylinder stands on a flat base: its box holds it up the way the drawn shape looks.
                    default: go.AddComponent<BoxCollider>().size = type == PrimitiveType.Cylinder ? new Vector3(1f, 2f, 1f) : Vector3.One; break;
                }
            }
            if (p["light"] is { } light) AddLight(go, light as JObject ?? throw new TemplateException("a model entry's light is not an object"));
            index++;
        }
    }

    static void AddLight(GameObject go, JObject settings)
    {
        Check(settings, LightKeys, "a model entry's light");
        // A child, so the light keeps its own scale and turns with the shape.
        var bulb = new GameObject("Light");
        bulb.transform.SetParent(go.transform, false);
        var light = bulb.AddComponent<Light>();
        // A light without a "type" is a point light.
        light.type = (string?)settings["type"] switch
        {
            null or "point" => LightType.Point,
            "spot" => LightType.Spot,
            var other => throw new TemplateException($"a model entry's light has the unknown type \"{other}\""),
        };
        if (settings["color"] is { } c) light.color = TemplateJson.ReadColor(c);
        light.intensity = TemplateJson.Number(settings, "intensity", 1f, Limits.NotNegative);
        light.range = TemplateJson.Number(settings, "range", 10f, Limits.NotNegative);
        // Read for point lights as well, where the type makes no use of it.
        light.spotAngle = TemplateJson.Number(settings, "spotAngle", 30f, Limits.From(0f, 179f));
    }

    /// <summary>
    /// Builds one undrawn child per entry. Dimensions go straight to the collider component and the
    /// child's scale is left alone, unlike in BuildModel.
    /// </summary>
    public static void BuildColliders(Transform parent, JArray colliders)
    {
        int index = 0;
        foreach (var token in colliders)
        {
            var c = token as JObject ?? throw new TemplateException("a collider entry is not an object");
            Check(c, ColliderKeys, "a collider");
            var go = new GameObject("Collider " + index++);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = TemplateJson.Vector(c["position"], Vector3.Zero);
            go.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(c["rotation"], Vector3.Zero));
            var shape = (string?)c["shape"];
            // Each shape reads only its own dimensions: a "radius" on a box passes Check but has
            // no effect.
            switch (shape)
            {
                // A collider's size is a size: the engine would quietly flatten a negative one.
                case "box": go.AddComponent<BoxCollider>().size = TemplateJson.Vector(c["size"], Vector3.One, Limits.NotNegative); break;
                case "sphere": go.AddComponent<SphereCollider>().radius = TemplateJson.Number(c, "radius", 0.5f, Limits.Positive); break;
                case "capsule":
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.radius = TemplateJson.Number(c, "radius", 0.5f, Limits.Positive);
                    capsule.height = TemplateJson.Number(c, "height", 2f, Limits.NotNegative);
                    break;
                default: throw new TemplateException($"it has an unknown collider shape \"{shape}\"");
            }
        }
    }

    /// <summary>The box around every primitive of the model, in the part's own space.</summary>
    public static Bounds ModelBounds(JArray? model)
    {
        // Without this return an empty model would hand the infinite starting values below to the
        // bounds.
        if (model == null || model.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        // Starts inside out, so the first corner replaces both min and max.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var token in model)
        {
            // A plain cast is enough because BuildModel has already refused entries that are not
            // objects.
            var p = (JObject)token;
            var center = TemplateJson.Vector(p["position"], Vector3.Zero);
            var rotation = QuaternionUtil.Euler(TemplateJson.Vector(p["rotation"], Vector3.Zero));
            var half = TemplateJson.Vector(p["size"], Vector3.One) * 0.5f;
            // A plane is flat whatever its Y size; the default of 1 would otherwise add half a
            // unit above and below it.
            if ((string?)p["shape"] == "plane") half.Y = 0f;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the signs: i = 5 (binary 101) gives +X, -Y, +Z.
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Turned about the primitive's own centre, then moved. Corners of the enclosing
                // box are used for round shapes too, so a unit sphere turned 45 degrees about Y
                // reaches about 0.71 along X, not 0.5.
                var w = center + Vector3.Transform(corner, rotation);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    // The built-in meshes' own sizes: "size" in a template is the drawn size.
    static Vector3 UnitSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1f, 2f, 1f),
        PrimitiveType.Plane => new Vector3(10f, 1f, 10f),
        _ => Vector3.One,
    };

    /// <summary>The look of the part's material type when the entry gives one, else its colour, else white.</summary>
    static Color ColourOf(JObject p, BuildingPart.MaterialType look)
    {
        if (p["looks"] is JObject looks)
        {
            // Checks every key, not just the one wanted, so a misspelt material type refuses the
            // template whichever type the part has.
            foreach (var (key, _) in looks)
                if (!Enum.TryParse<BuildingPart.MaterialType>(key, out _)) throw new TemplateException($"a look names the unknown material type \"{key}\"");
            // With no entry for this part's type, control falls through to "color" and then white.
            if (looks[look.ToString()] is { } chosen) return TemplateJson.ReadColor(chosen);
        }
        return p["color"] is { } color ? TemplateJson.ReadColor(color) : Color.white;
    }

    static void Check(JObject o, string[] keys, string what)
    {
        // The match is exact, case included. Missing keys pass; their defaults are applied where
        // they are read.
        foreach (var (key, _) in o)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
