using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine;

/// <summary>
/// The live objects of every loaded scene as a JSON array, depth first: path (names from the root joined by "/"),
/// activeSelf, activeInHierarchy, world position, world rotation [x, y, z, w], world scale, component type names,
/// and for objects with a rigid body whether it is asleep.
/// </summary>
public static class SceneDump
{
    public static JArray Build()
    {
        var array = new JArray();
        foreach (var go in SceneManager.AllObjects())
        {
            var t = go.transform;
            var components = new JArray();
            foreach (var c in go.GetAllComponents()) components.Add(c.GetType().Name);
            var record = new JObject
            {
                ["path"] = PathOf(t),
                ["activeSelf"] = go.activeSelf,
                ["activeInHierarchy"] = go.activeInHierarchy,
                ["position"] = Vec(t.position),
                ["rotation"] = new JArray(t.rotation.X, t.rotation.Y, t.rotation.Z, t.rotation.W),
                ["scale"] = Vec(t.lossyScale),
                ["components"] = components,
            };
            if (go.GetComponent<Rigidbody>() is { } body) record["asleep"] = body.IsSleeping();
            array.Add(record);
        }
        return array;
    }

    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    public static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var x = t; x is not null; x = x.parent) names.Add(x.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }

    static JArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);
}
