using System.Numerics;
using Engine;

/// <summary>
/// A character's holder of one hand-held item, in its least form: take an item into the hands, let it go,
/// drop it forward.
/// </summary>
public class DeviceInteractionAbility : Behaviour
{
    public Carriable? currentItem;

    /// <summary>Raised whenever the hands change.</summary>
    public event Action? OnChanged;

    public virtual void SetItem(Carriable item)
    {
        if (currentItem == item) return;
        if (currentItem != null) Drop();
        currentItem = item;
        item.transform.SetParent(transform, false);
        item.transform.localPosition = Vector3.Zero;
        item.transform.localRotation = Quaternion.Identity;
        var body = item.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = true;
        foreach (var c in item.GetComponentsInChildren<Collider>()) c.isTrigger = true;
        OnChanged?.Invoke();
    }

    /// <summary>Lets go of the held item; it keeps its velocity.</summary>
    public virtual void Remove()
    {
        var item = currentItem;
        if (item != null)
        {
            item.transform.SetParent(null, true);
            item.gameObject.SetActive(true);
            var body = item.GetComponent<Rigidbody>();
            if (body != null) body.isKinematic = false;
            foreach (var c in item.GetComponentsInChildren<Collider>()) c.isTrigger = false;
            currentItem = null;
        }
        OnChanged?.Invoke();
    }

    public void Drop()
    {
        var item = currentItem;
        if (item == null) return;
        Remove();
        var body = item.GetComponent<Rigidbody>();
        if (body != null) body.velocity = item.dontDrop ? Vector3.Zero : 5f * (transform.forward + Vector3.UnitY);
    }
}
