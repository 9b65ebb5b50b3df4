using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The "Purchased!" panel: the item's picture and name. Its animation shows it, raises <see cref="OnShown"/>, idles,
/// hides on the trigger "Hide" and raises <see cref="OnHidden"/> with the point reward icons fly from; a tap ends it at once.
/// </summary>
public sealed class PanelSuccessPurchased : Behaviour
{
    public const string HideTrigger = "Hide";

    readonly string hideTriggerHash = HideTrigger;
    public event Action<Vector3>? OnShown;
    public event Action<Vector3>? OnHidden;
    public Text? nameItemText;
    public Image? image;
    public Animator? anim;
    /// <summary>Kept for the designers; the animation sets the timing.</summary>
    public float shownDelay = 3f;
    public Transform? startFlyPoint;
    bool wasShown;
    bool hidden;

    // Each copy wires its own tap area; a listener set on the template would end the template instead.
    protected override void Awake()
    {
        if (Engine.Resources.IsTemplate(gameObject)) return;
        GetComponentInChildren<Button>(true)?.onClick.AddListener(OnTap);
    }

    public void Set(ShopItemConfig config, Action<Vector3>? onShown, Action<Vector3>? onHidden)
    {
        if (nameItemText != null) nameItemText!.text = LocalizationManager.GetTranslation(config.itemName, config.itemName);
        if (image != null) image!.sprite = config.icon;
        if (onShown is not null) OnShown += onShown;
        if (onHidden is not null) OnHidden += onHidden;
    }

    Vector3 FlyPoint => startFlyPoint != null ? startFlyPoint!.position : transform.position;

    /// <summary>Once per panel.</summary>
    public void TriggerShown()
    {
        if (wasShown) return;
        wasShown = true;
        OnShown?.Invoke(FlyPoint);
    }

    public void TriggerHidden()
    {
        if (hidden) return;
        hidden = true;
        OnHidden?.Invoke(FlyPoint);
        Destroy(gameObject);
    }

    public void PlayHide() => anim?.SetTrigger(hideTriggerHash);

    /// <summary>Ends the panel at once; a failing listener of one step does not keep the next from running.</summary>
    public void OnTap()
    {
        try { TriggerShown(); }
        catch (Exception e) { EngineLog.LogError("Exception: " + e.Message, this); }
        try { TriggerHidden(); }
        catch (Exception e) { EngineLog.LogError("Exception: " + e.Message, this); }
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        OnShown = null;
        OnHidden = null;
    }
}
