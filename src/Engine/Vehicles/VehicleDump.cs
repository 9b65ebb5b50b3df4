/*
 * Turns the state of the scene's vehicles into indented JSON for inspection outside the engine.
 * Loading the module registers the option with its writer; when the dump runs, the writer builds
 * the whole tree in memory and only then hands the text to the file. Building walks the scene's
 * objects, makes one record per controller and nests a record for each wheel collider below it. It
 * keeps no state of its own, so values are those at the moment of the call.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Vehicles;

/// <summary>
/// "--vehicle-dump FILE": after the last frame, a JSON object with <c>vehicles</c>: each controller's path, speed,
/// rpm, inputs, engine, driver and wheels (path, ground contact, compression, spin, torques, steering, slips).
/// </summary>
public static class VehicleDump
{
    public const string Option = "--vehicle-dump";

#pragma warning disable CA2255 // the option must exist before the launch options are read
    [ModuleInitializer]
    internal static void Register() => AfterRunDumps.Register(Option, Write);
#pragma warning restore CA2255

    public static void Write(string path) => AppPaths.WriteAllTextAtomic(path, Build().ToString(Formatting.Indented));

    public static JObject Build()
    {
        var vehicles = new JArray();
        foreach (var go in SceneManager.AllObjects())
            if (go.GetComponent<VehicleController>() is { } c) vehicles.Add(Record(c));
        return new JObject { ["vehicles"] = vehicles };
    }

    /// <summary>
    /// Rounding happens in double, so 0.1f, which widens to about 0.100000001, is written as 0.1.
    /// </summary>
    static JArray Vector(Vector3 v) => new(Math.Round(v.X, 4), Math.Round(v.Y, 4), Math.Round(v.Z, 4));

    static JObject Record(VehicleController c)
    {
        var wheels = new JArray();
        // Taken from the hierarchy, not from the controller's four slots, so the list may hold
        // more or fewer than four and its order does not tell front from rear; identify a wheel by
        // its path.
        var all = c.GetComponentsInChildren<WheelCollider>();
        foreach (var w in all) wheels.Add(Record(w));
        // Null without an entry component or a driver; the second test below also writes null for
        // a driver that has been destroyed.
        var driver = c.GetComponent<VehicleEntry>()?.driver;
        return new JObject
        {
            ["path"] = SceneDump.PathOf(c.transform),
            ["speed"] = Math.Round(c.speed, 4),
            ["rpm"] = Math.Round(c.rpm, 1),
            ["gasInput"] = c.gasInput,
            ["brakeInput"] = c.brakeInput,
            ["handbrakeInput"] = c.handbrakeInput,
            ["steerInput"] = c.steerInput,
            ["engineRunning"] = c.engineRunning,
            ["driver"] = driver is not null && driver ? SceneDump.PathOf(driver.transform) : JValue.CreateNull(),
            ["position"] = Vector(c.transform.position),
            ["forward"] = Vector(c.transform.forward),
            ["up"] = Vector(c.transform.up),
            ["wheels"] = wheels,
        };
    }

    static JObject Record(WheelCollider w)
    {
        // The slips below are written even without contact, while "hit" is then null, so read them
        // together with "isGrounded".
        bool grounded = w.GetGroundHit(out var hit);
        return new JObject
        {
            ["path"] = SceneDump.PathOf(w.transform),
            ["isGrounded"] = grounded,
            ["compression"] = Math.Round(w.compression, 4),
            ["rpm"] = Math.Round(w.rpm, 2),
            ["motorTorque"] = Math.Round(w.motorTorque, 2),
            ["brakeTorque"] = Math.Round(w.brakeTorque, 2),
            ["steerAngle"] = Math.Round(w.steerAngle, 3),
            ["hit"] = grounded && hit.collider is not null ? new JObject
            {
                ["collider"] = SceneDump.PathOf(hit.collider.transform),
                ["point"] = Vector(hit.point),
                ["normal"] = Vector(hit.normal),
                ["force"] = Math.Round(hit.force, 2),
            } : JValue.CreateNull(),
            ["forwardSlip"] = Math.Round(hit.forwardSlip, 4),
            ["sidewaysSlip"] = Math.Round(hit.sidewaysSlip, 4),
        };
    }
}
