using System.Numerics;
using Engine;

namespace _Game.Scripts.Items;

/// <summary>A container that loses a door each time its health runs out; each door takes a full health bar.</summary>
public class WoodenContainer : DamageReceiver
{
    const float DoorForce = 50f;

    public List<Rigidbody> doors = new();
    public List<Transform> positionsToStay = new();

    public override void OnDeath(Vector3 point, Vector3 direction, float force)
    {
        base.OnDeath(point, direction, force);
        if (doors.Count == 0 || positionsToStay.Count == 0) return;
        var door = doors[0];
        var place = positionsToStay[0];
        _health = health;
        doors.RemoveAt(0);
        positionsToStay.RemoveAt(0);
        if (door == null) return;
        door.isKinematic = false;
        door.transform.SetParent(null, true);
        // Only moved there: the door falls as it hung, not turned like its place.
        if (place != null) door.transform.position = place.position;
        door.AddForce(door.transform.right * DoorForce, ForceMode.Force);
    }
}
