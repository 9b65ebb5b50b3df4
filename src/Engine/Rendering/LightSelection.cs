using System.Numerics;

namespace Engine;

/// <summary>
/// The point and spot lights one camera draws with: those whose reach touches the view, nearest to the camera
/// first, at most <see cref="SceneShaders.MaxLights"/>. A light switched off drops out in the very next frame.
/// </summary>
internal sealed class LightSelection
{
    public readonly Light[] lights = new Light[SceneShaders.MaxLights];
    public int count;
    readonly float[] distances = new float[SceneShaders.MaxLights];

    public void Build(Camera cam, Matrix4x4 view, float aspect)
    {
        Array.Clear(lights, 0, count);
        count = 0;
        var frustum = new ViewFrustum(cam, view, aspect);
        var eye = cam.transform.position;
        foreach (var l in Light.active)
        {
            if (l.type == LightType.Directional || !l.isActiveAndEnabled || l.range <= 0f || l.intensity <= 0f) continue;
            var at = l.transform.position;
            if (!frustum.MayContain(new Bounds(at, new Vector3(l.range * 2f / MathF.Sqrt(3f))))) continue;
            float d = Vector3.DistanceSquared(eye, at);
            // Keep the nearest few, sorted by insertion.
            int i = count < lights.Length ? count++ : lights.Length;
            if (i == lights.Length)
            {
                if (d >= distances[^1]) continue;
                i = lights.Length - 1;
            }
            while (i > 0 && distances[i - 1] > d)
            {
                lights[i] = lights[i - 1];
                distances[i] = distances[i - 1];
                i--;
            }
            lights[i] = l;
            distances[i] = d;
        }
    }
}
