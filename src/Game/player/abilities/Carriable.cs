using System.Numerics;
using Engine;
using Keldra.Interactions;

/// <summary>An item that can be held in the hands: how it is taken and held, and what happens as it changes hands.</summary>
public class Carriable : Interactable, IClearListener
{
    public HandsAnimationSettings? takeAnim;
    public AnimationSettings? holdAnim;
    public HandSettings rightHandSettings = new();
    public HandSettings leftHandSettings = new();
    public Rigidbody? rb;
    public List<Collider> colliders = new();
    public EngineEvent<Carriable> onBeforeTake = new();
    public EngineEvent<Carriable> onPickedUp = new();
    public EngineEvent<Carriable> onRelease = new();
    public event Action? OnClear;
    /// <summary>Offset applied when the item leaves the hands.</summary>
    public Vector3 releaseShift;
    /// <summary>The holder stops the item instead of tossing it.</summary>
    public bool dontDrop;

    public ICarriableHolder? holder { get; set; }

    public bool busy => !enabled || holder != null;

    public override Type InterfaceType() => typeof(Carriable);

    void IClearListener.OnClear() => RaiseClear();

    protected virtual void RaiseClear() => OnClear?.Invoke();

    public virtual void OnBeforeTake() => onBeforeTake.Invoke(this);

    public virtual void OnPickedUp(ICarriableHolder holder)
    {
        this.holder = holder;
        onPickedUp.Invoke(this);
    }

    public virtual void OnRelease()
    {
        // The holder already shifted the item in its own space; this second shift, in the item's space, is kept.
        transform.position += transform.TransformVector(releaseShift);
        onRelease.Invoke(this);
        holder = null;
        EngineLog.LogError("Set holder null", this);
    }

    /// <summary>Authoring helper: records the item's current pose as the hold pose for a holder type.</summary>
    public void CopyHoldSettings(string holderType)
    {
        MyDebug.Log("Copy hold settings for " + holderType);
        if (holdAnim == null) return;
        var data = holdAnim.GetData(holderType);
        data.position = transform.localPosition;
        data.rotation = transform.localEulerAngles;
        data.scale = transform.lossyScale;
        Copy(data, AnimationSettings.IKTarget.LeftHand, leftHandSettings.HandHolder);
        Copy(data, AnimationSettings.IKTarget.LeftElbow, leftHandSettings.ElbowHolder);
        Copy(data, AnimationSettings.IKTarget.RightHand, rightHandSettings.HandHolder);
        Copy(data, AnimationSettings.IKTarget.RightElbow, rightHandSettings.ElbowHolder);
        EngineLog.Log("Done", this);
    }

    static void Copy(AnimationSettings.Data data, AnimationSettings.IKTarget key, Transform? holder)
    {
        if (holder == null || !data.ikSettings.TryGetValue(key, out var entry) || entry == null) return;
        entry.position = holder.localPosition;
        entry.rotation = holder.localEulerAngles;
    }
}
