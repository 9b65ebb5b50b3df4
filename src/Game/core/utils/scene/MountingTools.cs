using System.Numerics;
using Engine;

/// <summary>Aligns an object so that a mount point of its own coincides with a target point.</summary>
public class MountingTools : Behaviour
{
    public Transform? placePoint;
    public Transform? obj;
    public Transform? objPlacePoint;

    public void Place() => ManualMount(placePoint!, obj!, objPlacePoint!, Quaternion.Identity);

    /// <summary>With the identity as extra rotation the object's mount point ends with the target's position and orientation.</summary>
    public static void ManualMount(Transform mountPoint, Transform mountObject, Transform objectMountPoint, Quaternion addRotation)
    {
        var offset = Quaternion.Inverse(mountObject.rotation) * objectMountPoint.rotation;
        mountObject.rotation = mountPoint.rotation * Quaternion.Inverse(offset) * addRotation;
        mountObject.position = mountPoint.position - (objectMountPoint.position - mountObject.position);
    }

    public static void Mount(Transform mountPoint, Transform mountObject, Transform objectMountPoint, Quaternion rotation)
    {
        mountObject.rotation = rotation;
        mountObject.position = mountPoint.position - (objectMountPoint.position - mountObject.position);
    }
}
