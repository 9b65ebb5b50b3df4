/*
 * Covers the two notices after a save: a turning icon, then a short done message. Showing the
 * progress menu restarts its timer, and its Update polls SaveController's static flags until it
 * may hide itself and show the complete panel, which a delayed call closes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Keldra.Core;

/// <summary>Turns its icon while the slot is written, for at least a moment, then hands over to the done panel.</summary>
public class SaveProgressMenu : Menu
{
    public Transform? saveProgressIcon;
    public float rotationSpeed = 20f;
    public float minLoadTime = 1f;
    public SaveCompletePanel? saveCompletePanel;
    [NonSerializedField] public float currentRotationZ;
    [NonSerializedField] public float loadTime;

    public override void Show()
    {
        base.Show();
        loadTime = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        currentRotationZ += rotationSpeed * dt;
        // Takes off one full turn, so 365 becomes 5 and the angle stays small.
        if (currentRotationZ > 360f) currentRotationZ -= 360f;
        if (saveProgressIcon != null)
        {
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, currentRotationZ * MathF.PI / 180f);
            // The factor is clamped to 1: at speed 20, a frame of 0.05 seconds or longer snaps
            // straight to the target.
            saveProgressIcon.rotation = Quaternion.Slerp(saveProgressIcon.rotation, target, Math.Clamp(dt * rotationSpeed, 0f, 1f));
        }
        loadTime += dt;
        if (loadTime < minLoadTime || SaveController.IsSaving || SaveController.IsLoading) return;
        loadTime = 0f;
        Hide();
        saveCompletePanel?.Show();
    }
}

/// <summary>A short notice that hides itself after a while of real time.</summary>
public class SaveCompletePanel : Menu
{
    public float windowActiveTime = 1.5f;
    [NonSerializedField] public Tween? disableWindowTween;

    public override void Show()
    {
        base.Show();
        // Drops the earlier timer, which would otherwise hide a reshown panel too soon.
        disableWindowTween?.Kill();
        disableWindowTween = Tween.DelayedCall(windowActiveTime, Hide, ignoreTimeScale: true);
    }

    protected override void OnDestroy()
    {
        disableWindowTween?.Kill();
        disableWindowTween = null;
    }
}
