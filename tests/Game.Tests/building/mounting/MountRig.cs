using System.Numerics;
using Engine;

namespace Game.Tests.Building.Mounting;

/// <summary>Carriers with slots and items to mount, built as the content builds them.</summary>
public static class MountRig
{
    public enum Carrier { None, Kinematic, Dynamic }

    /// <summary>A 1 m deck with one slot on its top face, on a body of the given kind (or a static box).</summary>
    public static MountSlot Deck(Vector3 position, Carrier carrier, string name = "Deck")
    {
        var deck = new GameObject(name);
        deck.transform.position = position;
        deck.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 1f);
        if (carrier != Carrier.None)
        {
            var rb = deck.AddComponent<Rigidbody>();
            rb.mass = 20f;
            rb.isKinematic = carrier == Carrier.Kinematic;
        }
        return Slot(deck.transform, new Vector3(0f, 0.1f, 0f), "Slot");
    }

    public static MountSlot Slot(Transform carrier, Vector3 localPosition, string name)
    {
        var slotObject = new GameObject(name);
        slotObject.transform.SetParent(carrier, false);
        slotObject.transform.localPosition = localPosition;
        var marker = new GameObject("Marker");
        marker.transform.SetParent(slotObject.transform, false);
        var slot = slotObject.AddComponent<MountSlot>();
        slot.rend = marker.AddComponent<SlotRenderer>();
        return slot;
    }

    /// <summary>A 0.4 m box whose mount point is the middle of its bottom face.</summary>
    public static Mountable Crate(Vector3 position, string type = "Crate", bool body = true, string name = "Crate", bool part = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        if (body) go.AddComponent<Rigidbody>().mass = 2f;
        if (part) go.AddComponent<BuildingPart>();
        var point = new GameObject("MountPoint");
        point.transform.SetParent(go.transform, false);
        point.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        var item = go.AddComponent<Mountable>();
        item.type = type;
        item._mountPoint = point.transform;
        return item;
    }
}
