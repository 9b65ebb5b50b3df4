using Engine;
using Engine.Animation;

/// <summary>A chill spot: where a teammate walks to, where its body is posed, and the scene items animation events switch.</summary>
public class ChillPointData : Behaviour
{
    /// <summary>A scene object an animation event switches on or off.</summary>
    [Serializable]
    public class ItemActivationData
    {
        public GameObject? item;
        public bool state;
        public string animationEvent = "";
    }

    public Transform? point;
    public Transform? posePoint;
    /// <summary>The other spots of the same furniture; the visiting behaviour claims and frees them with this one.</summary>
    public ChillPointData[] siblingPointsDatas = Array.Empty<ChillPointData>();
    public ItemActivationData[] zoneItems = Array.Empty<ItemActivationData>();
    public bool isBusy;

    /// <summary>Raised with the new value whenever the spot becomes busy or free.</summary>
    public event Action<bool>? OnPointBusy;

    public Transform? Point => point;
    public Transform? PosePoint => posePoint;
    public ChillPointData[] SiblingPointsDatas => siblingPointsDatas;

    public bool IsBusy
    {
        get => isBusy;
        set => SetBusy(value);
    }

    public void SetBusy(bool value)
    {
        if (isBusy == value) return;
        isBusy = value;
        OnPointBusy?.Invoke(value);
    }

    /// <summary>Switches this spot's own zone items whose event text matches, at once.</summary>
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        string text = animationEvent.stringParameter ?? "";
        foreach (var zoneItem in zoneItems)
            if (zoneItem != null && zoneItem.item != null && zoneItem.animationEvent == text) zoneItem.item.SetActive(zoneItem.state);
    }

    /// <summary>Shows on the spot's props that somebody plays or works there; plain spots have none.</summary>
    public virtual void SetChillPointActive(bool value) { }
}
