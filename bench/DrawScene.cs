using System.Numerics;
using Engine;

namespace Bench;

/// <summary>The drawing benchmarks' scene: cubes on a grid in four colours, all in view of one camera looking down at them.</summary>
static class DrawScene
{
    public static readonly Color[] Colors =
    {
        new(0.8f, 0.2f, 0.2f), new(0.2f, 0.4f, 0.85f), new(0.85f, 0.65f, 0.2f), new(0.3f, 0.7f, 0.35f),
    };

    public static readonly List<Transform> Parts = new();

    public static Camera Build(int parts)
    {
        Parts.Clear();
        int side = (int)MathF.Ceiling(MathF.Sqrt(parts));
        for (int i = 0; i < parts; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube, Colors[i % Colors.Length], "Part " + i);
            go.transform.position = new Vector3((i % side - side / 2) * 1.5f, 0.5f, (i / side - side / 2) * 1.5f);
            go.transform.localScale = new Vector3(0.9f);
            Parts.Add(go.transform);
        }
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.farClipPlane = 1000f;
        // High enough that the whole grid fits the view.
        camGo.transform.position = new Vector3(0, side * 1.5f, -side * 0.9f);
        camGo.transform.rotation = QuaternionUtil.Euler(58, 0, 0);
        var light = new GameObject("Light").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.rotation = QuaternionUtil.Euler(50, 30, 0);
        return cam;
    }

    /// <summary>The parts' world poses, as a raw program would keep them.</summary>
    public static Matrix4x4[] Poses()
    {
        var poses = new Matrix4x4[Parts.Count];
        for (int i = 0; i < poses.Length; i++) poses[i] = Parts[i].localToWorldMatrix;
        return poses;
    }
}
