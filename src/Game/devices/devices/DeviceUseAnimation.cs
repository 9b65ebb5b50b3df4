using Engine;

/// <summary>
/// Shows a hand-held device's use and reload on its own model. It listens to the device on the same object: its
/// use, its reload and the character's animation events.
/// </summary>
public class DeviceUseAnimation : Behaviour
{
    public DeviceInteractionInterface? device;

    protected override void Awake()
    {
        if (device == null) device = GetComponent<DeviceInteractionInterface>();
        if (device == null) return;
        device.OnUse.AddListener(Used);
        device.OnReload += Reload;
        device.OnCharacterAnimationEvent += OnAnimationEvent;
    }

    protected override void OnDestroy()
    {
        if (device == null) return;
        device.OnUse.RemoveListener(Used);
        device.OnReload -= Reload;
        device.OnCharacterAnimationEvent -= OnAnimationEvent;
    }

    public virtual void Used() { }

    public virtual void Reload() { }

    /// <summary>Shows a full clip at once.</summary>
    public virtual void ForceReload() { }

    public virtual void OnAnimationEvent(string name) { }
}
