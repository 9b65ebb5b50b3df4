/*
 * Builds a drivable car, its floor and its mount slots for the car tests. Build assembles
 * everything on an inactive root and activates it last, so components start with their references
 * already set. The same get-out transform is given to both the entry and the exit area, so a point
 * the area picks is the one the entry holds. Slot adds a mount slot to an existing car; a test
 * that needs the car to collect it attaches it before the car starts.
 */
using System.Numerics;
using Engine;
using Engine.Vehicles;

namespace Game.Tests.Devices.Cars;

/// <summary>A small car as the laboratory builds it (body, chassis box, four wheels, controller, entry, exit ring, seat) on a floor.</summary>
static class CarRig
{
    public static GameObject Floor(float size = 60f)
    {
        var floor = new GameObject("Floor");
        // The box is 1 thick and centred at -0.5, which puts its top surface at y = 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return floor;
    }

    public static Car Build(Vector3 at, string name = "Car")
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.transform.position = at;
        root.AddComponent<BuildingPart>();
        var body = root.AddComponent<Rigidbody>();
        body.mass = 600f;
        var chassis = root.AddComponent<BoxCollider>();
        chassis.center = new Vector3(0f, 0.65f, 0f);
        chassis.size = new Vector3(1.6f, 0.7f, 3.5f);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.transform.SetParent(root.transform, false);
            // Even indices go left and odd ones right, the first two in front: wheel 0 is at
            // (-0.72, 0.42, 1.1) and wheel 3 at (0.72, 0.42, -1.1).
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.72f : 0.72f, 0.42f, i < 2 ? 1.1f : -1.1f);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = 0.3f;
            wheel.suspensionDistance = 0.25f;
        }
        var controller = root.AddComponent<VehicleController>();
        var seatObject = new GameObject("DriverSeat");
        seatObject.transform.SetParent(root.transform, false);
        seatObject.transform.localPosition = new Vector3(-0.35f, 0.9f, 0f);
        var seat = seatObject.AddComponent<SitdownInterface>();
        seat.parent = root.transform;
        seat.teleporting = seat.thirdPersonCamera = seat.carSeat = true;
        seat.canUseByPlayer = false;
        seat.forceKinematic = seat.parenting = true;
        var getOut = new GameObject("GetOutPos").transform;
        getOut.SetParent(root.transform, false);
        getOut.localPosition = new Vector3(-1.35f, 0.05f, 0f);
        var entry = root.AddComponent<VehicleEntry>();
        entry.driverSeat = seatObject.transform;
        entry.getOutPoint = getOut;
        var area = root.AddComponent<CarExitArea>();
        area.carGetOutPos = getOut;
        area.size = 1.5f;
        // A constant shape keeps the ring circular at 1.5 x 1.3 = 1.95 from the car's origin,
        // outside the chassis, whose far corner is about 1.92 away.
        area.shape = AnimationCurve.Constant(0f, 1f, 1.3f);
        entry.exitCheck = area;
        // Only the entry and the seat are assigned here; the tests read the car's controller and
        // rigidbody without setting them, so Car obtains those itself.
        var car = root.AddComponent<Car>();
        car.vehicle = entry;
        car.seat = seat;
        _ = controller;
        root.SetActive(true);
        return car;
    }

    /// <summary>A mount slot on the car, with an item whose activatable is on or off.</summary>
    public static (MountSlot slot, Activatable device) Slot(Car car, string name, bool withItem, bool active = false)
    {
        var slotObject = new GameObject(name);
        slotObject.transform.SetParent(car.transform, false);
        var slot = slotObject.AddComponent<MountSlot>();
        var itemObject = new GameObject(name + " Item");
        var device = itemObject.AddComponent<Activatable>();
        // Without an item the device still exists and is returned, but the slot does not refer to
        // it, so it cannot count as mounted.
        if (withItem) slot.mountedItem = itemObject.AddComponent<Mountable>();
        if (active) device.Activate();
        return (slot, device);
    }
}
