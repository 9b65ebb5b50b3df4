/*
 * Drives the vehicle demo with scripted input and judges it by the car's state and the scene's own
 * log lines. Both tests go through Start, which loads the scene and hands back the car; one leaves
 * it standing, the other holds the throttle key down until the frames run out.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Quabo.Scenes.Tests.VehicleDemo;

public class VehicleDemoTests : ScenesFixture
{
    /// <summary>
    /// Adds the script as an input device once the scene is started, then runs one frame before
    /// looking up the car.
    /// </summary>
    VehicleController Start(string script)
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("vehicle-demo");
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(script)));
        Runtime.Frames(1);
        return GameObject.Find("DemoCar")!.GetComponent<VehicleController>()!;
    }

    [Fact]
    public void Left_alone_the_car_stands_on_four_wheels_with_its_driver_and_pedals()
    {
        var car = Start("");
        Runtime.Frames(120);
        // The first 120 frames let the suspension settle; only drift in the next 120 counts.
        var before = car.transform.position;
        Runtime.Frames(120);

        var names = new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        Assert.Equal(names, car.GetComponentsInChildren<WheelCollider>().Select(w => w.name));
        foreach (var w in car.GetComponentsInChildren<WheelCollider>())
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal("Ground", hit.collider.name);
            // The bounds keep each wheel's spring off both ends of its travel, neither hanging
            // free nor fully pressed.
            Assert.InRange(w.compression, 0.05f, 0.95f);
        }
        Assert.True(Vector3.Distance(before, car.transform.position) < 0.01f);
        Assert.Equal("Driver", car.GetComponent<VehicleEntry>()!.driver!.name);
        foreach (var button in new[] { "ThrottleButton", "BrakeButton", "HandbrakeButton" })
            Assert.True(GameObject.Find(button)!.activeInHierarchy);
        // Every body part owns a mesh named after it.
        foreach (var part in new[] { "Body", "Cabin", "BumperFront", "BumperRear" })
            Assert.Equal(part, car.transform.Find(part)!.GetComponent<MeshFilter>()!.sharedMesh!.name);
    }

    [Fact]
    public void Full_gas_takes_the_car_over_the_bumps_up_the_ramp_and_into_the_barrier()
    {
        // Captured before the scene starts, so lines[0] really is the demo's first message.
        var log = CaptureLog();
        var car = Start("10 key down W\n");
        Runtime.Frames(900);

        var lines = log.Select(e => e.Message).Where(m => m.StartsWith("vehicle-demo: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("vehicle-demo: over the bumps", lines[0]);
        Assert.Equal("vehicle-demo: on the ramp top", lines[1]);
        // Damage may be reported anywhere in the list, whereas the two lines above must come first
        // and in that order.
        Assert.Contains(lines, l => l.StartsWith("vehicle-demo: damage BumperFront ", StringComparison.Ordinal));
        Assert.DoesNotContain("vehicle-demo: flipped", lines);
        Assert.True(car.transform.position.Z > VehicleDemoScene.DeckStart && car.transform.position.Y > VehicleDemoScene.DeckHeight);
    }
}
