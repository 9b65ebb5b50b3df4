/*
 * Opens and closes the hit window of a ToolWeaponHit. Used enables the hit and schedules Reset,
 * which also runs early through OnImpact when a blow lands; either way Reset closes the window.
 */
using Engine;
using Engine.Audio;
using Keldra.Core;

/// <summary>A swung hand tool: each use opens a 0.2 s hit window that the first delivered blow closes early.</summary>
public class ToolWeapon : DeviceUseAnimation
{
    public const float HitWindow = 0.2f;

    public Rigidbody? rb;
    public Transform? com;
    public ToolWeaponHit? applyDamage;
    public AudioClip? useSFX;

    protected override void Start()
    {
        if (rb != null && com != null) rb.centerOfMass = rb.transform.InverseTransformPoint(com.position);
        if (applyDamage == null) return;
        applyDamage.SetDevice(device);
        applyDamage.SetActiveState(false);
        applyDamage.OnImpact += Reset;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (applyDamage != null) applyDamage.OnImpact -= Reset;
    }

    public override void Used()
    {
        if (applyDamage != null)
        {
            applyDamage.additionalHit = true;
            applyDamage.enabled = true;
        }
        Invoke(nameof(Reset), HitWindow);
        if (useSFX != null) SFXPlayer.Instance?.Play(useSFX, 1f);
    }

    public void Reset()
    {
        // Closing may cast for a fallback target, whose blow can call Reset again through
        // OnImpact; the nested call finds additionalHit already cleared and casts no more.
        applyDamage?.SetActiveState(false);
        CancelInvoke(nameof(Reset));
    }
}
