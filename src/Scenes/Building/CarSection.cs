using System.Numerics;
using Engine;
using Engine.Vehicles;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template section "car": a small hatchback laid out round the part's root (which stays on the floor), with
/// its chassis collider, four sprung wheels, the controller tuned for the laboratory, the driver's and two passengers'
/// seats, headlights that the driver switches, the exit ring, and doors, bumpers and the bonnet that tear off.
/// </summary>
public static class CarSection
{
    static readonly string[] Keys = { "maxMotorTorque", "topSpeed", "maxSteerAngle", "exitRing" };

    const float WheelRadius = 0.3f, Travel = 0.25f, WheelTop = -0.1f;
    /// <summary>The chassis's centre above the floor when the springs rest half-way.</summary>
    public const float RideHeight = -WheelTop + Travel * 0.5f + WheelRadius;
    public const string DriverSeatName = "DriverSeat", HeadlightsName = "Headlights", LitName = "Lit";
    public static readonly string[] DetailNames = { "DoorLeft", "DoorRight", "BumperFront", "BumperRear", "Bonnet" };

    static readonly Color Paint = new(0.16f, 0.48f, 0.78f), Glass = new(0.16f, 0.22f, 0.3f), Rubber = new(0.1f, 0.1f, 0.11f),
        Chrome = new(0.78f, 0.8f, 0.84f), Trim = new(0.2f, 0.2f, 0.22f), Lens = new(1f, 0.97f, 0.8f), LensOff = new(0.55f, 0.55f, 0.5f),
        Tail = new(0.7f, 0.05f, 0.05f), Upholstery = new(0.22f, 0.22f, 0.25f);

    public static void Build(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"car\" is not an object");
        foreach (var (key, _) in json)
            if (Array.IndexOf(Keys, key) < 0) throw new TemplateException($"the car has no setting \"{key}\"");
        var root = part.gameObject;
        var body = root.GetComponent<Rigidbody>() ?? throw new TemplateException("the car needs a body");
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.centerOfMass = new Vector3(0f, RideHeight - 0.2f, 0f);

        // The chassis collider sits on the root: its layer is the one the modes switch.
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, RideHeight + 0.12f, 0f);
        chassis.size = new Vector3(1.6f, 0.7f, 3.5f);

        var shell = new GameObject("Shell").transform;
        shell.SetParent(root.transform, false);
        shell.localPosition = new Vector3(0f, RideHeight, 0f);
        Look(shell, "Body", new Vector3(0f, 0f, 0f), new Vector3(1.5f, 0.44f, 3.3f), Paint, ownMesh: true);
        Look(shell, "Cabin", new Vector3(0f, 0.58f, -0.35f), new Vector3(1.38f, 0.74f, 1.8f), Paint, ownMesh: true);
        Look(shell, "Windscreen", new Vector3(0f, 0.53f, 0.56f), new Vector3(1.28f, 0.44f, 0.03f), Glass);
        Look(shell, "Rear Window", new Vector3(0f, 0.53f, -1.26f), new Vector3(1.28f, 0.42f, 0.03f), Glass);
        Look(shell, "Window Left", new Vector3(-0.695f, 0.53f, -0.35f), new Vector3(0.03f, 0.4f, 1.6f), Glass);
        Look(shell, "Window Right", new Vector3(0.695f, 0.53f, -0.35f), new Vector3(0.03f, 0.4f, 1.6f), Glass);
        Look(shell, "Taillight Left", new Vector3(-0.55f, 0.08f, -1.66f), new Vector3(0.26f, 0.1f, 0.02f), Tail);
        Look(shell, "Taillight Right", new Vector3(0.55f, 0.08f, -1.66f), new Vector3(0.26f, 0.1f, 0.02f), Tail);
        Look(shell, "Headlight Left", new Vector3(-0.52f, 0.08f, 1.655f), new Vector3(0.3f, 0.12f, 0.02f), LensOff);
        Look(shell, "Headlight Right", new Vector3(0.52f, 0.08f, 1.655f), new Vector3(0.3f, 0.12f, 0.02f), LensOff);
        Look(shell, "Seat Front Left", new Vector3(-0.35f, 0.28f, -0.1f), new Vector3(0.5f, 0.14f, 0.5f), Upholstery);
        Look(shell, "Seat Front Right", new Vector3(0.35f, 0.28f, -0.1f), new Vector3(0.5f, 0.14f, 0.5f), Upholstery);
        Look(shell, "Seat Back", new Vector3(0f, 0.28f, -0.85f), new Vector3(1.2f, 0.14f, 0.5f), Upholstery);

        var details = new[]
        {
            Detail(shell, DetailNames[0], new Vector3(-0.77f, 0.05f, -0.15f), new Vector3(0.05f, 0.4f, 1.1f), Paint),
            Detail(shell, DetailNames[1], new Vector3(0.77f, 0.05f, -0.15f), new Vector3(0.05f, 0.4f, 1.1f), Paint),
            Detail(shell, DetailNames[2], new Vector3(0f, -0.12f, 1.72f), new Vector3(1.62f, 0.22f, 0.2f), Trim),
            Detail(shell, DetailNames[3], new Vector3(0f, -0.12f, -1.72f), new Vector3(1.62f, 0.22f, 0.2f), Trim),
            Detail(shell, DetailNames[4], new Vector3(0f, 0.235f, 1.1f), new Vector3(1.42f, 0.04f, 1.0f), Paint),
        };

        string[] wheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(wheelNames[i]);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.72f : 0.72f, RideHeight + WheelTop, i < 2 ? 1.1f : -1.1f);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = WheelRadius;
            wheel.suspensionDistance = Travel;
            wheel.forceAppPointDistance = 0.15f;
            var tyre = Primitives.Create(PrimitiveType.Cylinder, Rubber, wheelNames[i] + " Tyre");
            foreach (var c in tyre.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            tyre.transform.SetParent(w.transform, false);
            tyre.transform.localScale = new Vector3(WheelRadius * 2f, 0.1f, WheelRadius * 2f);
            var hub = Primitives.Create(PrimitiveType.Cube, Chrome, wheelNames[i] + " Hub");
            foreach (var c in hub.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            hub.transform.SetParent(tyre.transform, false);
            hub.transform.localScale = new Vector3(0.55f, 1.08f, 0.18f);
            w.AddComponent<VehicleDemoScene.WheelVisual>().tyre = tyre.transform;
        }

        var controller = root.AddComponent<VehicleController>();
        // Damage goes to the detail nearest the blow: the body and cabin enclose most points and would swallow every hit.
        controller.damageableMeshes.AddRange(details);
        controller.maxMotorTorque = TemplateJson.Number(json, "maxMotorTorque", 140f, Limits.NotNegative);
        controller.topSpeed = TemplateJson.Number(json, "topSpeed", 30f, Limits.NotNegative);
        controller.maxSteerAngle = TemplateJson.Number(json, "maxSteerAngle", 40f, Limits.From(0f, 90f));
        controller.highSpeedSteerAngle = 20f;
        controller.steerNarrowingSpeed = 40f;
        controller.topReverseSpeed = 12f;
        // A crash at a laboratory sprint (some 16 km/h and up) tears off the detail it lands on: the hall is too short
        // for the car's top speed.
        controller.collisionDamagePerSpeed = 0.35f;
        // Lifting off the gas slows the car at about 1.3 m/s²; left to itself it rolls on a long way, as in neutral.
        controller.rollingResistanceTorque = 7f;
        controller.engineBrakeTorque = 55f;

        var driverSeat = Seat(root.transform, DriverSeatName, new Vector3(-0.35f, RideHeight + 0.02f, -0.1f));
        driverSeat.teleporting = driverSeat.thirdPersonCamera = driverSeat.carSeat = true;
        driverSeat.canUseByPlayer = false;
        driverSeat.forceKinematic = driverSeat.parenting = true;
        // Sat a little deeper than a chair's sitter, so the driver's head stays under the roof.
        driverSeat.settings.Add(new SitdownInterface.Settings { character = "Character", sitShift = new Vector3(0f, -0.48f, 0f) });
        foreach (var (name, at) in new[] { ("PassangerSeat", new Vector3(0.35f, RideHeight + 0.02f, -0.1f)), ("PassangerSeatRear1", new Vector3(0f, RideHeight + 0.02f, -0.85f)) })
        {
            var seat = Seat(root.transform, name, at);
            seat.canUseByPlayer = false;
            seat.canUseByAI = seat.carSeat = true;
        }
        Headlights(driverSeat.transform, root.transform);

        var entry = root.AddComponent<VehicleEntry>();
        entry.driverSeat = driverSeat.transform;
        var getOut = new GameObject("GetOutPos").transform;
        getOut.SetParent(root.transform, false);
        getOut.localPosition = new Vector3(-1.35f, 0.05f, -0.1f);
        entry.getOutPoint = getOut;
        var area = root.AddComponent<CarExitArea>();
        area.carGetOutPos = getOut;
        area.numPoints = 20;
        area.size = 1f;
        area.shape = ExitRing(1.35f, 2.35f, area.numPoints);
        entry.exitCheck = area;
        root.AddComponent<VehicleInput>();

        var car = root.AddComponent<Car>();
        car.vehicle = entry;
        car.seat = driverSeat;
        car.interactableName = "parts/car_name";
        car.carSettings = new MobileCarSettings { useGasButton = true, useBrakeButton = true, useHandBreakeButton = true };
        root.AddComponent<CarDamageCollector>().carController = controller;
        // Driving and crashes count for the daily tasks.
        root.AddComponent<CarController>().vehicle = controller;
    }

    /// <summary>Radius factors that lay the ring on an ellipse round the car: <paramref name="across"/> beside it, <paramref name="along"/> before and behind.</summary>
    public static AnimationCurve ExitRing(float across, float along, int points)
    {
        var keys = new Keyframe[points + 1];
        for (int i = 0; i <= points; i++)
        {
            float t = i / (float)points, angle = t * MathF.PI * 2f;
            float c = MathF.Cos(angle) * along, s = MathF.Sin(angle) * across;
            keys[i] = new Keyframe(t, across * along / MathF.Sqrt(c * c + s * s));
        }
        return new AnimationCurve(keys);
    }

    static MeshFilter Look(Transform parent, string name, Vector3 position, Vector3 size, Color color, bool ownMesh = false)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        foreach (var c in go.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var filter = go.GetComponent<MeshFilter>()!;
        if (ownMesh)
        {
            var mesh = filter.sharedMesh!.Copy();
            mesh.name = name;
            filter.sharedMesh = mesh;
        }
        return filter;
    }

    /// <summary>A detail with a mesh of its own named after it (the damage finds details by mesh name) and a collider for when it falls.</summary>
    static MeshFilter Detail(Transform parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var filter = Look(parent, name, position, size, color, ownMesh: true);
        var collider = filter.gameObject.AddComponent<MeshCollider>();
        collider.convex = true;
        collider.sharedMesh = filter.sharedMesh;
        collider.enabled = false;
        filter.gameObject.AddComponent<CarDetailDamageModel>().collider = collider;
        return filter;
    }

    static SitdownInterface Seat(Transform car, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car, false);
        go.transform.localPosition = localPosition;
        var seat = go.AddComponent<SitdownInterface>();
        seat.parent = car;
        var sitPoint = new GameObject("SitPoint").transform;
        sitPoint.SetParent(go.transform, false);
        seat.sitPoint = sitPoint;
        var approach = new GameObject("ApproachPoint").transform;
        approach.SetParent(go.transform, false);
        approach.localPosition = new Vector3(localPosition.X < 0f ? -1f : 1f, -localPosition.Y, 0f);
        seat.approachPoint = approach;
        return seat;
    }

    /// <summary>"Headlights" under the driver's seat: an activatable whose lit look ("Lit") holds the glowing lenses and two spot lights.</summary>
    static void Headlights(Transform seat, Transform car)
    {
        var go = new GameObject(HeadlightsName);
        go.transform.SetParent(seat, false);
        var lit = new GameObject(LitName);
        lit.transform.SetParent(go.transform, false);
        foreach (float x in new[] { -0.52f, 0.52f })
        {
            var lens = Primitives.Create(PrimitiveType.Cube, Lens, x < 0 ? "Lens Left" : "Lens Right");
            foreach (var c in lens.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
            lens.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Lens, MaterialShader.Unlit) { name = "Headlight Glow" };
            lens.transform.SetParent(lit.transform, false);
            lens.transform.position = car.TransformPoint(new Vector3(x, RideHeight + 0.08f, 1.66f));
            lens.transform.localScale = new Vector3(0.31f, 0.13f, 0.02f);
            var beam = new GameObject(x < 0 ? "Beam Left" : "Beam Right");
            beam.transform.SetParent(lit.transform, false);
            beam.transform.position = car.TransformPoint(new Vector3(x, RideHeight + 0.08f, 1.7f));
            beam.transform.rotation = car.rotation * QuaternionUtil.Euler(8f, 0f, 0f);
            var light = beam.AddComponent<Light>();
            light.type = LightType.Spot;
            light.color = Lens;
            light.intensity = 1.6f;
            light.range = 14f;
            light.spotAngle = 50f;
        }
        var activatable = go.AddComponent<Activatable>();
        activatable.interactableName = "interactables/headlights";
        // Wired as the editor would, so a copy of the car switches its own lamps.
        activatable.OnActivate.AddPersistentListener(lit, "SetActive", true);
        activatable.OnDeactivate.AddPersistentListener(lit, "SetActive", false);
        lit.SetActive(false);
    }
}
