using System.Collections;
using System.Numerics;
using Engine;
using Hollin;

/// <summary>
/// A character's holder of one hand-held item: takes it into the hand bone with the item's hold pose, plays the
/// held device's named animations on the character and the device together, answers their events, shows the
/// reload prop, hides and shows the item, and lets it go by a throw, by plain removal or when it is destroyed.
/// </summary>
public class DeviceInteractionAbility : Behaviour, ICarriableHolder
{
    public const string UseAnimation = "Use", ReloadAnimation = "Reload";
    public const string ShootEvent = "Shoot", ReloadStartEvent = "ReloadStart", ReloadEndEvent = "ReloadEnd";
    public const float ThrowSpeed = 5f;

    /// <summary>This character's key in the items' hold tables and the devices' reload tables.</summary>
    public string characterID = "Character";
    public SerializableDictionary<AnimationSettings.ParentBone, Transform> boneTransforms = new();
    public IgnoreCollisionSettings ignoreCollisionSettings = new();
    public Routine? reloadRoutine, animationRoutine, trackRoutine;
    public AnimationSettings.Data? holdAnimData;
    public Carriable? currentItem;
    /// <summary>The held item when it is a hand-held device.</summary>
    public DeviceInteractionInterface? currentDevice;
    public GameObject? currentReload;
    public bool itemHideState;

    /// <summary>Raised whenever the held item changes.</summary>
    public event Action? OnChanged;

    // The hold pose may scale the item; it leaves the hands at the size it came with, or scene records keep the change.
    Vector3 freeScale = Vector3.One;

    /// <summary>A named animation of the held device runs.</summary>
    public bool animating => Running(animationRoutine);

    static bool Running(Routine? routine) => routine is { IsDone: false };

    public Transform? rightHandBone { get => BoneOrNull(AnimationSettings.ParentBone.RightHand); set => SetBone(AnimationSettings.ParentBone.RightHand, value); }
    public Transform? leftHandBone { get => BoneOrNull(AnimationSettings.ParentBone.LeftHand); set => SetBone(AnimationSettings.ParentBone.LeftHand, value); }
    public Transform? hipsBone { get => BoneOrNull(AnimationSettings.ParentBone.Hips); set => SetBone(AnimationSettings.ParentBone.Hips, value); }
    public Transform? rootBone { get => BoneOrNull(AnimationSettings.ParentBone.Root); set => SetBone(AnimationSettings.ParentBone.Root, value); }

    Transform? BoneOrNull(AnimationSettings.ParentBone bone) => boneTransforms.TryGetValue(bone, out var t) && t != null ? t : null;

    void SetBone(AnimationSettings.ParentBone bone, Transform? value)
    {
        if (value == null) boneTransforms.Remove(bone);
        else boneTransforms[bone] = value;
    }

    /// <summary>The bone an item is attached to; the holder itself where the character has no such bone.</summary>
    public Transform Bone(AnimationSettings.ParentBone bone) => BoneOrNull(bone) ?? transform;

    public virtual void SetItem(Carriable? newItem)
    {
        if (currentItem != null && newItem != currentItem) Drop();
        if (newItem == null || newItem == currentItem) return;
        newItem.OnBeforeTake();
        currentItem = newItem;
        holdAnimData = null;
        newItem.holdAnim?.TryGetData(characterID, out holdAnimData);
        freeScale = newItem.transform.lossyScale;
        Fit(newItem, holdAnimData);
        SetSolid(newItem, false);
        if (newItem is DeviceInteractionInterface d)
        {
            currentDevice = d;
            d.OnReload += Reload;
            d.SetIgnoreSettings(ignoreCollisionSettings);
            d.SetOwner(transform);
            SetShootDirector();
        }
        SetAnimations(holdAnimData, null);
        if (itemHideState) HideItem();
        newItem.OnPickedUp(this);
        StopRoutine(trackRoutine);
        trackRoutine = StartRoutine(Track(newItem));
        OnChanged?.Invoke();
    }

    /// <summary>
    /// Parents the item to the pose's bone at the pose's place with the pose's world scale. Without a pose for this
    /// character it sits in the right hand at its own size.
    /// </summary>
    void Fit(Carriable target, AnimationSettings.Data? data)
    {
        var parent = Bone(data?.bone ?? AnimationSettings.ParentBone.RightHand);
        var worldScale = data?.scale ?? target.transform.lossyScale;
        var t = target.transform;
        t.SetParent(parent, false);
        t.localPosition = data?.position ?? Vector3.Zero;
        t.localEulerAngles = data?.rotation ?? Vector3.Zero;
        t.localScale = WorldScaleUnder(parent, worldScale);
    }

    static Vector3 WorldScaleUnder(Transform parent, Vector3 worldScale)
    {
        var ps = parent.lossyScale;
        return new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));

        static float Div(float a, float b) => MathF.Abs(b) < 1e-6f ? a : a / b;
    }

    static void SetSolid(Carriable target, bool solid)
    {
        var body = target.rb != null ? target.rb : target.GetComponent<Rigidbody>();
        if (body != null) body.isKinematic = !solid;
        if (target.colliders.Count > 0)
        {
            foreach (var c in target.colliders)
                if (c != null) c.isTrigger = !solid;
        }
        // An item that lists none is held with all of its colliders passing through.
        else
            foreach (var c in target.GetComponentsInChildren<Collider>(true)) c.isTrigger = !solid;
    }

    IEnumerator Track(Carriable watched)
    {
        while (watched) yield return null;
        trackRoutine = null;
        if (currentItem is not null && !currentItem) Remove();
    }

    /// <summary>Lets go of the item and throws it forward and up; a <see cref="Carriable.dontDrop"/> item drops straight.</summary>
    public virtual void Drop()
    {
        var dropped = currentItem;
        if (dropped == null) return;
        Remove();
        var body = dropped.rb != null ? dropped.rb : dropped.GetComponent<Rigidbody>();
        if (body != null) body.velocity = dropped.dontDrop ? Vector3.Zero : ThrowSpeed * (transform.forward + Vector3.UnitY);
    }

    /// <summary>Lets go of the item where it is.</summary>
    public virtual void Remove()
    {
        DestroyReload();
        StopRoutine(animationRoutine);
        StopRoutine(reloadRoutine);
        StopRoutine(trackRoutine);
        animationRoutine = reloadRoutine = trackRoutine = null;
        SetAnimations(null, null);
        var released = currentItem;
        var releasedDevice = currentDevice;
        if (releasedDevice is not null) releasedDevice.OnReload -= Reload;
        if (released)
        {
            var t = released!.transform;
            t.SetParent(null, true);
            t.localScale = freeScale;
            t.position += transform.TransformVector(released.releaseShift);
            if (releasedDevice != null)
            {
                releasedDevice.SetIgnoreSettings(null);
                releasedDevice.SetOwner(null);
            }
            released.gameObject.SetActive(true);
            SetSolid(released, true);
            released.OnRelease();
            releasedDevice?.SetShootDirector(null);
        }
        currentItem = null;
        currentDevice = null;
        OnChanged?.Invoke();
    }

    public virtual void HideItem()
    {
        itemHideState = true;
        if (currentItem == null) return;
        StopRoutine(reloadRoutine);
        StopRoutine(animationRoutine);
        reloadRoutine = animationRoutine = null;
        currentItem.gameObject.SetActive(false);
        SetAnimations(null, null);
        currentDevice?.BreakReloading();
        DestroyReload();
    }

    public virtual void ShowItem()
    {
        itemHideState = false;
        if (currentItem == null) return;
        currentItem.gameObject.SetActive(true);
        SetAnimations(holdAnimData, null);
        if (currentDevice != null && currentDevice.isEmpty) currentDevice.Reload();
    }

    protected override void OnDisable()
    {
        // The engine stops the routines with the component; the watch is not restarted on enabling.
        animationRoutine = null;
        reloadRoutine = null;
        DestroyReload();
    }

    /// <summary>False while a named animation runs or without a device; otherwise plays it, or switches the device.</summary>
    public bool PlayAnimation(string animationName)
    {
        if (animating || currentDevice == null) return false;
        if (currentDevice.animations.TryGetValue(animationName, out var settings) && settings != null)
        {
            AnimationSettings.Data? data = null;
            settings.TryGetData(characterID, out data);
            animationRoutine = StartRoutine(NamedAnimation(data));
            return true;
        }
        if (!currentDevice.dontActivate) Toggle(currentDevice);
        return true;
    }

    static void Toggle(DeviceInteractionInterface target)
    {
        var activatable = target.activatable ?? target.GetComponent<IActivatable>();
        if (activatable == null) return;
        if (activatable.IsActive) activatable.Deactivate();
        else activatable.Activate();
    }

    IEnumerator NamedAnimation(AnimationSettings.Data? data)
    {
        var playing = currentDevice;
        var clip = data?.characterAnimation;
        if (playing == null || clip == null) yield break;
        Fit(playing, data);
        SetAnimations(data, OnAnimationEvent);
        float speed = data!.speedMultiplier > 0f ? data.speedMultiplier : 1f;
        yield return new WaitForSeconds(clip.length / speed + 0.01f);
        if (playing)
        {
            if (playing == currentItem) Fit(playing, holdAnimData);
            SetAnimations(holdAnimData, null);
        }
        else Remove();
    }

    public virtual void OnAnimationEvent(string eventName)
    {
        switch (eventName)
        {
            case ShootEvent:
                if (currentDevice != null && !currentDevice.dontActivate) Toggle(currentDevice);
                break;
            case ReloadStartEvent:
                CreateReload();
                break;
            case ReloadEndEvent:
                DestroyReload();
                break;
        }
        currentDevice?.CharacterAnimationEvent(eventName);
    }

    /// <summary>Plays the device's "Reload" once no named animation runs; one reload at a time.</summary>
    public void Reload()
    {
        if (Running(reloadRoutine)) return;
        reloadRoutine = StartRoutine(ReloadRoutine());
    }

    IEnumerator ReloadRoutine()
    {
        while (animating) yield return null;
        if (PlayAnimation(ReloadAnimation))
            while (animating) yield return null;
    }

    void CreateReload()
    {
        DestroyReload();
        var settings = currentDevice?.GetReloadSettings(characterID);
        if (settings?.reloadTemplate == null) return;
        var parent = Bone(settings.bone);
        var prop = Instantiate(settings.reloadTemplate, parent);
        prop.SetActive(true);
        prop.transform.localPosition = settings.position;
        prop.transform.localEulerAngles = settings.rotation;
        prop.transform.localScale = WorldScaleUnder(parent, settings.scale);
        currentReload = prop;
    }

    void DestroyReload()
    {
        if (currentReload != null) Destroy(currentReload);
        currentReload = null;
    }

    /// <summary>The device aims along its own shoot point; the player's aims where the camera looks.</summary>
    public virtual void SetShootDirector() => currentDevice?.SetShootDirector(null);

    /// <summary>Places the item's hand and elbow holders from the pose and hands them to the character's IK.</summary>
    public void ApplyIK(AnimationSettings.Data data)
    {
        if (currentItem == null)
        {
            ApplyIK(null, null, null, null);
            return;
        }
        var lh = Place(currentItem.leftHandSettings.HandHolder, data, AnimationSettings.IKTarget.LeftHand);
        var le = Place(currentItem.leftHandSettings.ElbowHolder, data, AnimationSettings.IKTarget.LeftElbow);
        var rh = Place(currentItem.rightHandSettings.HandHolder, data, AnimationSettings.IKTarget.RightHand);
        var re = Place(currentItem.rightHandSettings.ElbowHolder, data, AnimationSettings.IKTarget.RightElbow);
        ApplyIK(lh, le, rh, re);
    }

    static Transform? Place(Transform? holder, AnimationSettings.Data data, AnimationSettings.IKTarget key)
    {
        if (holder == null || !data.ikSettings.TryGetValue(key, out var entry) || entry == null) return null;
        holder.localPosition = entry.position;
        holder.localEulerAngles = entry.rotation;
        return holder;
    }

    public virtual void ApplyIK(Transform? leftHand, Transform? leftElbow, Transform? rightHand, Transform? rightElbow) { }

    /// <summary>Plays a pose's clip or reaches its IK targets; without a pose the hands go back to rest.</summary>
    public virtual void SetAnimations(AnimationSettings.Data? data, Action<string>? callback) { }

    public virtual void ResetIK() { }
}
