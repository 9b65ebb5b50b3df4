/*
 * Creates child transforms with Point, which Trigger extends with a box read from JSON, and looks
 * effects up by name, reporting bad input as TemplateException.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>The small pieces the lab sections hang under a part: named points, box triggers and effect templates.</summary>
static class SectionPieces
{
    public static Transform Point(Transform parent, string name, Vector3 local)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = local;
        return t;
    }

    public static Transform Trigger(Transform parent, string name, JObject json)
    {
        var t = Point(parent, name, TemplateJson.Vector(json["position"], Vector3.Zero));
        var box = t.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A missing size gives a 1 by 1 by 1 box; zero is accepted, a negative number throws.
        box.size = TemplateJson.Vector(json["size"], Vector3.One, Limits.NotNegative);
        return t;
    }

    public static GameObject SpawnedEffect(string name)
    {
        // The failed lookup is rethrown so the template's author sees the wrong name.
        try { return ImpactEffects.Template(name); }
        catch (KeyNotFoundException) { throw new TemplateException($"it names the unknown effect \"{name}\""); }
    }
}
