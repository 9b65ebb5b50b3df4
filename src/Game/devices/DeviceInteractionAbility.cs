using System.Numerics;
using Engine;

/// <summary>
/// A character's holder of one hand-held item: takes it into the hand bone with the item's hold pose, lets it go,
/// drops it forward, hides and shows it, and plays the held device's use.
/// </summary>
public class DeviceInteractionAbility : Behaviour, ICarriableHolder
{
    /// <summary>The key of this holder's records in the items' hold settings.</summary>
    public string holderType = "Character";
    public Transform? rightHandBone, leftHandBone, hipsBone, rootBone;

    public Carriable? currentItem;
    public DeviceInteractionInterface? currentDevice;
    public bool animating;
    public bool hidden;
    // The hold pose may scale the item; it leaves the hands at the size it came with.
    Vector3 freeScale = Vector3.One;

    /// <summary>Raised whenever the hands change.</summary>
    public event Action? OnChanged;

    public virtual void SetItem(Carriable item)
    {
        if (currentItem == item) return;
        if (currentItem != null) Drop();
        item.OnBeforeTake();
        AnimationSettings.Data? data = null;
        item.holdAnim?.TryGetData(holderType, out data);
        currentItem = item;
        currentDevice = item as DeviceInteractionInterface;
        freeScale = item.transform.lossyScale;
        Fit(item, data);
        SetSolid(item, false);
        SetAnimations(data, null);
        if (hidden) item.gameObject.SetActive(false);
        item.OnPickedUp(this);
        OnChanged?.Invoke();
    }

    void Fit(Carriable item, AnimationSettings.Data? data)
    {
        var parent = data == null ? Bone(AnimationSettings.ParentBone.RightHand) : Bone(data.bone);
        var worldScale = data?.scale ?? item.transform.lossyScale;
        var t = item.transform;
        t.SetParent(parent, false);
        t.localPosition = data?.position ?? Vector3.Zero;
        t.localEulerAngles = data?.rotation ?? Vector3.Zero;
        var ps = parent.lossyScale;
        t.localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));

        static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;
    }

    /// <summary>The bone an item is attached to; the holder itself where the bone is not set.</summary>
    public Transform Bone(AnimationSettings.ParentBone bone)
    {
        var t = bone switch
        {
            AnimationSettings.ParentBone.RightHand => rightHandBone,
            AnimationSettings.ParentBone.LeftHand => leftHandBone,
            AnimationSettings.ParentBone.Hips => hipsBone,
            _ => rootBone,
        };
        return t != null ? t : transform;
    }

    static void SetSolid(Carriable item, bool solid)
    {
        var body = item.rb != null ? item.rb : item.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = !solid;
        if (item.colliders.Count > 0)
        {
            foreach (var c in item.colliders)
                if (c != null) c.isTrigger = !solid;
        }
        else
            foreach (var c in item.GetComponentsInChildren<Collider>(true)) c.isTrigger = !solid;
    }

    /// <summary>Lets go of the held item where it is; it keeps its velocity.</summary>
    public virtual void Remove()
    {
        animating = false;
        SetAnimations(null, null);
        var item = currentItem;
        if (item != null)
        {
            var t = item.transform;
            t.SetParent(null, true);
            t.localScale = freeScale;
            t.position += transform.TransformVector(item.releaseShift);
            item.gameObject.SetActive(true);
            SetSolid(item, true);
            item.OnRelease();
            currentItem = null;
            currentDevice = null;
        }
        OnChanged?.Invoke();
    }

    public void Drop()
    {
        var item = currentItem;
        if (item == null) return;
        Remove();
        var body = item.rb != null ? item.rb : item.GetComponent<Rigidbody>();
        if (body != null) body.velocity = item.dontDrop ? Vector3.Zero : 5f * (transform.forward + Vector3.UnitY);
    }

    public virtual void ShowItem()
    {
        hidden = false;
        if (currentItem == null) return;
        currentItem.gameObject.SetActive(true);
        AnimationSettings.Data? data = null;
        currentItem.holdAnim?.TryGetData(holderType, out data);
        SetAnimations(data, null);
    }

    public virtual void HideItem()
    {
        hidden = true;
        if (currentItem == null) return;
        animating = false;
        currentItem.gameObject.SetActive(false);
    }

    /// <summary>Plays the hold animation of a record on the hands, or resets them without one.</summary>
    public virtual void SetAnimations(AnimationSettings.Data? animData, Action? callback) { }

    /// <summary>False while an animation runs or without a device; else uses the device and answers true.</summary>
    public bool PlayAnimation(string animationName)
    {
        if (animating || currentDevice == null) return false;
        if (currentDevice.GetComponent<IActivatable>() is { } activatable)
        {
            if (activatable.IsActive) activatable.Deactivate();
            else activatable.Activate();
        }
        return true;
    }

    // A held item destroyed by someone else leaves the hands empty.
    protected override void Update()
    {
        if (currentItem is null || currentItem) return;
        currentItem = null;
        currentDevice = null;
        SetAnimations(null, null);
        OnChanged?.Invoke();
    }
}
