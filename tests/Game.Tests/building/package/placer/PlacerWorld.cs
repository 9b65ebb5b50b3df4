using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Placer;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Game.Tests.building.package.placer;

/// <summary>
/// A floor seen from straight above, a building manager with a few small templates and a top-down placer aimed
/// through the pointer: what the placer tests build on.
/// </summary>
internal sealed class PlacerWorld
{
    public readonly Camera Camera;
    public readonly BuildingManager Manager;
    public readonly BuildingPlacer Placer;
    public readonly BuildingPart Box;
    public readonly BuildingPart Plate;
    public readonly BuildingPart Post;

    static int templateCount;

    public PlacerWorld()
    {
        var floor = new GameObject("Floor");
        var floorCollider = floor.AddComponent<BoxCollider>();
        floorCollider.size = new Vector3(40f, 0.2f, 40f);
        floorCollider.center = new Vector3(0f, -0.1f, 0f);

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0f, 12f, 0f);
        cam.transform.rotation = QuaternionUtil.Euler(90f, 0f, 0f);
        Camera = cam.AddComponent<Camera>();
        Camera.fieldOfView = 60f;

        Manager = new GameObject("Building Manager").AddComponent<BuildingManager>();
        // A 1 m cube on the floor: refused where it overlaps another part, free where it only touches.
        Box = Template("box", new Vector3(1f, 1f, 1f), part => Collision(part));
        // A flat 2 m plate with a socket on its +x side that takes boxes on its top.
        Plate = Template("plate", new Vector3(2f, 0.5f, 2f), part =>
        {
            var socket = new GameObject("Top Socket");
            socket.transform.SetParent(part.transform, false);
            socket.transform.localPosition = new Vector3(0.5f, 0.5f, 0f);
            socket.AddComponent<BuildingSocket>().m_SnappingPoints.Add(new SnappingPointSettings { m_BuildingPart = Box });
        });
        // A part with no conditions at all.
        Post = Template("post", new Vector3(0.3f, 2f, 0.3f), part => DestroyComponent<BuildingBasicsCondition>(part));
        Manager.m_BuildingPartReferences.AddRange([Box, Plate, Post]);

        Placer = cam.AddComponent<BuildingPlacer>();
        Placer.m_RaycastSettings.m_Camera = Camera;
        Placer.m_RaycastSettings.m_ViewType = BuildingPlacer.RaycastType.TOP_DOWN_VIEW;
        Placer.m_RaycastSettings.m_Distance = 30f;
        Runtime.Frame();
        AimAt(Vector3.Zero);
    }

    static void DestroyComponent<T>(BuildingPart part) where T : Component
    {
        var c = part.GetComponent<T>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }

    static void Collision(BuildingPart part)
    {
        var collision = part.gameObject.AddComponent<BuildingCollisionCondition>();
        collision.m_Tolerance = 0.99f;
    }

    /// <summary>A registered template: a box model of the size standing on its pivot, with a basics condition.</summary>
    public static BuildingPart Template(string identifier, Vector3 size, Action<BuildingPart>? extra = null)
    {
        string path = "Tests/Placer/" + identifier + "-" + templateCount++;
        Resources.RegisterTemplate(path, () =>
        {
            var root = new GameObject(identifier);
            var part = root.AddComponent<BuildingPart>();
            part.m_GeneralSettings.m_Identifier = identifier;
            part.m_GeneralSettings.m_Name = identifier;
            part.m_ModelSettings.m_ModelBounds = new Bounds(new Vector3(0f, size.Y * 0.5f, 0f), size);
            root.AddComponent<BuildingBasicsCondition>();
            var model = Primitives.Create(PrimitiveType.Cube, Color.white, "Model");
            model.transform.SetParent(root.transform, false);
            model.transform.localPosition = new Vector3(0f, size.Y * 0.5f, 0f);
            model.transform.localScale = size;
            model.AddComponent<BoxCollider>();
            extra?.Invoke(part);
            return root;
        });
        return Resources.LoadTemplate(path)!.GetComponent<BuildingPart>()!;
    }

    /// <summary>Moves the pointer over a world point and runs a frame so the placer sees it.</summary>
    public void AimAt(Vector3 world, int frames = 1)
    {
        var screen = Camera.WorldToScreenPoint(world);
        InputFeed.SetMousePosition(new Vector2(screen.X, screen.Y));
        Frames(frames);
    }

    public static void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame();
    }

    /// <summary>Places the selected part at the point through the placer, as a confirm would.</summary>
    public BuildingPart PlaceAt(Vector3 world, BuildingPart? template = null)
    {
        if (template != null) Placer.SelectBuildingPart(template);
        Placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, true);
        AimAt(world, 3);
        int before = Manager.RegisteredBuildingParts.Count;
        BuildingPart? placed = null;
        void Remember(BuildingPart part) => placed = part;
        Placer.OnBuildingPartPlacedEvent.AddListener(Remember);
        bool ok = Placer.PlacingBuildingPart();
        Placer.OnBuildingPartPlacedEvent.RemoveListener(Remember);
        Assert.True(ok, "placing at " + world + " was refused");
        Runtime.Frame();
        return placed!;
    }
}
