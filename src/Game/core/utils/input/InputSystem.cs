/*
 * Passes calls straight to the engine's DeviceSensors. The device argument is ignored, so any
 * value, null included, switches the same gyroscope flag. The accelerometer objects are created on
 * first use and reused, while each ReadValue reads the sensor anew.
 */
using System.Numerics;
using Engine;

/// <summary>The live pieces of the action input interface: the gyroscope switch and the accelerometer.</summary>
public static class InputSystem
{
    public static void EnableDevice(InputDevice? device) => DeviceSensors.gyroscopeEnabled = true;

    public static void DisableDevice(InputDevice? device) => DeviceSensors.gyroscopeEnabled = false;

    public class Accelerometer
    {
        static Accelerometer? instance;
        Acceleration? value;

        public static Accelerometer current => instance ??= new Accelerometer();

        public Acceleration acceleration => value ??= new Acceleration();

        public class Acceleration
        {
            public Vector3 ReadValue() => DeviceSensors.acceleration;
        }
    }
}
