using System.Numerics;
using Engine;

namespace Quabo.Scenes.BuildingControls;

/// <summary>
/// Renders each catalogue template's picture once, through an off-screen icon camera that frames the part by its
/// model bounds under one light, and hands it to the template as its thumbnail. Without a window the capture is
/// the camera's plain background, and the catalogue works the same.
/// </summary>
public static class PartIcons
{
    public const int Size = 128;
    const int StageLayer = 30;
    static readonly Vector3 Stage = new(0, -5000, 0);
    static readonly Color Background = new(0.16f, 0.18f, 0.23f, 1f);

    public static void Capture(IEnumerable<BuildingPart?> templates)
    {
        var rig = new GameObject("IconCamera");
        var camera = rig.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.cullingMask = 1 << StageLayer;
        camera.fieldOfView = 30f;
        camera.enabled = false;
        var lightGo = new GameObject("IconLight");
        lightGo.transform.rotation = QuaternionUtil.Euler(45f, -35f, 0f);
        var light = lightGo.AddComponent<Light>();
        light.intensity = 1.1f;
        try
        {
            foreach (var template in templates)
            {
                if (template == null || template!.m_GeneralSettings.m_Thumbnail != null) continue;
                template.m_GeneralSettings.m_Thumbnail = CaptureOne(template, camera);
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(rig);
            EngineObject.DestroyImmediate(lightGo);
        }
    }

    static Texture2D CaptureOne(BuildingPart template, Camera camera)
    {
        // Nothing draws without a window: the capture is the background alone, so no stage is set up for it.
        if (Runtime.IsHeadless) return Picture(template, camera);
        // The stage holds only the looks of the part: a real copy would join the scene's building registries.
        var stage = new GameObject("IconStage") { layer = StageLayer };
        stage.transform.position = Stage;
        var root = template.transform;
        var inverse = Matrix4x4.Invert(root.localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var filter in template.GetComponentsInChildren<MeshFilter>(true))
        {
            var source = filter.GetComponent<MeshRenderer>();
            if (source == null || filter.sharedMesh == null) continue;
            var copy = new GameObject("Look") { layer = StageLayer };
            copy.transform.SetParent(stage.transform, false);
            Matrix4x4.Decompose(filter.transform.localToWorldMatrix * inverse, out var scale, out var rotation, out var position);
            copy.transform.localPosition = position;
            copy.transform.localRotation = rotation;
            copy.transform.localScale = scale;
            copy.AddComponent<MeshFilter>().sharedMesh = filter.sharedMesh;
            copy.AddComponent<MeshRenderer>().sharedMaterials = source!.sharedMaterials;
        }
        var bounds = template.m_ModelSettings.m_ModelBounds;
        var centre = Stage + bounds.center;
        float radius = MathF.Max(0.25f, bounds.extents.Length());
        var direction = Vector3.Normalize(new Vector3(1f, 0.8f, -1.3f));
        float distance = radius / MathF.Sin(camera.fieldOfView * 0.5f * MathF.PI / 180f) * 1.05f;
        camera.transform.position = centre + direction * distance;
        camera.transform.rotation = QuaternionUtil.LookRotation(-direction, Vector3.UnitY);
        camera.nearClipPlane = MathF.Max(0.01f, distance - radius * 2f);
        camera.farClipPlane = distance + radius * 2f;
        var picture = Picture(template, camera);
        EngineObject.DestroyImmediate(stage);
        return picture;
    }

    static Texture2D Picture(BuildingPart template, Camera camera)
    {
        var picture = CameraCapture.Capture(camera, Size, Size, TextureFormat.RGBA32);
        picture.name = template.m_GeneralSettings.m_Identifier + " icon";
        return picture;
    }
}
