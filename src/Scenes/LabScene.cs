/*
 * Builds a simple lit test room and offers its shell for other scenes to reuse. Build calls
 * BuildShell for the light, camera, floor and walls, then adds the props under a parent of their
 * own. EffectsDemoScene calls BuildShell alone, with another viewpoint, and fills the room itself.
 * Sizes and positions are plain numbers that depend on each other, with the floor's surface at
 * height 0.
 */
using System.Numerics;
using Engine;

namespace Quabo.Scenes;

/// <summary>A plain lit room: floor, three walls, a few coloured boxes and balls, a sun and the main camera looking in.</summary>
public static class LabScene
{
    public static readonly SceneDefinition Definition = new("Lab", Build);

    public static void Build(Scene scene)
    {
        BuildShell(new Vector3(0f, 4.2f, -9.5f), new Vector3(0f, 1f, 1.5f));

        var props = new GameObject("Props");
        // Each height here places the shape on the floor: a cube or ball sits at half its scale,
        // 0.75 for the 1.5 box, while the cylinder and capsule, two units tall at scale 1, sit at
        // their full y scale. The crate is the exception, its underside at 1.05 just above the
        // blue box's top at 1.
        Prop(props, PrimitiveType.Cube, "Red Box", new Vector3(-3f, 0.75f, 2f), new Vector3(1.5f), 20f, new Color(0.85f, 0.22f, 0.2f));
        Prop(props, PrimitiveType.Cube, "Blue Box", new Vector3(2.5f, 0.5f, 3.5f), new Vector3(1f), -35f, new Color(0.2f, 0.4f, 0.9f));
        Prop(props, PrimitiveType.Cube, "Crate Stack", new Vector3(2.5f, 1.5f, 3.5f), new Vector3(0.9f), 10f, new Color(0.95f, 0.7f, 0.2f));
        Prop(props, PrimitiveType.Sphere, "Green Ball", new Vector3(0f, 0.6f, 1f), new Vector3(1.2f), 0f, new Color(0.25f, 0.75f, 0.35f));
        Prop(props, PrimitiveType.Sphere, "Purple Ball", new Vector3(-1.5f, 0.4f, -1.5f), new Vector3(0.8f), 0f, new Color(0.6f, 0.3f, 0.8f));
        Prop(props, PrimitiveType.Cylinder, "Barrel", new Vector3(4.5f, 0.75f, 0f), new Vector3(0.9f, 0.75f, 0.9f), 0f, new Color(0.3f, 0.3f, 0.35f));
        Prop(props, PrimitiveType.Capsule, "Dummy", new Vector3(-4.5f, 1f, 4.5f), new Vector3(1f), 0f, new Color(0.95f, 0.55f, 0.4f));
    }

    /// <summary>The sun, the main camera looking at <paramref name="lookAt"/>, and the solid room: floor and three walls.</summary>
    public static Camera BuildShell(Vector3 cameraPosition, Vector3 lookAt)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.44f, 0.50f);

        // EffectsDemoScene looks this object up by name to lower the sun, so the name must stay
        // the same in both places.
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = QuaternionUtil.Euler(55f, 25f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;
        light.shadows = LightShadows.Soft;

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = cameraPosition;
        cam.transform.LookAt(lookAt);
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.backgroundColor = new Color(0.42f, 0.58f, 0.78f);

        var room = new GameObject("Room");
        var floor = Primitives.Create(PrimitiveType.Plane, new Color(0.55f, 0.57f, 0.6f), "Floor");
        floor.transform.SetParent(room.transform, false);
        floor.transform.localScale = new Vector3(1.4f, 1f, 1.4f);
        var floorCollider = floor.AddComponent<BoxCollider>();
        // The size is in the floor's local space, so the 1.4 scale makes it 14 by 14 like the
        // room. Lowering the centre by half the thickness puts the collider's top level with the
        // visible floor at 0.
        floorCollider.size = new Vector3(10f, 0.2f, 10f);
        floorCollider.center = new Vector3(0f, -0.1f, 0f);
        // The walls are centred at half their height of 4, so they stand on the floor. The side
        // facing the camera, at negative z, gets no wall, which keeps the view in open.
        Wall(room, "Back Wall", new Vector3(0f, 2f, 7f), new Vector3(14f, 4f, 0.3f), new Color(0.86f, 0.84f, 0.78f));
        Wall(room, "Left Wall", new Vector3(-7f, 2f, 0f), new Vector3(0.3f, 4f, 14f), new Color(0.78f, 0.82f, 0.86f));
        Wall(room, "Right Wall", new Vector3(7f, 2f, 0f), new Vector3(0.3f, 4f, 14f), new Color(0.78f, 0.82f, 0.86f));
        return camera;
    }

    static void Wall(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var wall = Primitives.Create(PrimitiveType.Cube, color, name);
        wall.transform.SetParent(parent.transform, false);
        wall.transform.localPosition = position;
        wall.transform.localScale = size;
        wall.AddComponent<BoxCollider>();
    }

    static void Prop(GameObject parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, float yaw, Color color)
    {
        var go = Primitives.Create(type, color, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = QuaternionUtil.Euler(0f, yaw, 0f);
        go.transform.localScale = scale;
    }
}
