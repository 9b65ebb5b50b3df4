namespace Engine;

/// <summary>Which drive turns a configurable joint towards its target rotation.</summary>
public enum RotationDriveMode
{
    /// <summary>Uses <see cref="ConfigurableJoint.angularXDrive"/> (its spring drives all three axes here).</summary>
    XYAndZ = 0,
    Slerp = 1,
}
