using System.Numerics;
using Engine;

/// <summary>A named pose of a bone tree: each bone's local position and rotation, found by name when written.</summary>
public class DummyPose : Behaviour
{
    [Serializable]
    public class BoneSettings
    {
        public string boneName = "";
        public Vector3 position;
        /// <summary>Local Euler angles in degrees.</summary>
        public Vector3 rotation;
    }

    public string poseName = "";
    public Transform? dummyRoot;
    public List<BoneSettings> bones = new();

    /// <summary>Records the tree under <see cref="dummyRoot"/>, breadth first, root first.</summary>
    public void ReadPose()
    {
        bones.Clear();
        if (dummyRoot == null) return;
        foreach (var t in BreadthFirst(dummyRoot))
            bones.Add(new BoneSettings { boneName = t.name, position = t.localPosition, rotation = t.localEulerAngles });
    }

    public void WritePose()
    {
        if (dummyRoot != null) WritePose(dummyRoot);
    }

    /// <summary>Sets every named bone found under <paramref name="root"/>; with two of a name the later one is set, and names the tree lacks are skipped.</summary>
    public void WritePose(Transform root)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var t in BreadthFirst(root)) map[t.name] = t;
        foreach (var bone in bones)
        {
            if (!map.TryGetValue(bone.boneName, out var t)) continue;
            t.localPosition = bone.position;
            t.localEulerAngles = bone.rotation;
        }
    }

    static List<Transform> BreadthFirst(Transform root)
    {
        var order = new List<Transform> { root };
        for (int i = 0; i < order.Count; i++)
            for (int c = 0; c < order[i].childCount; c++) order.Add(order[i].GetChild(c));
        return order;
    }
}
