using Engine;
using Engine.Tweening;
using Keldra.Core;

/// <summary>Says that the scene was not saved, for a moment of real time; what it says is on its own widgets.</summary>
public class SaveErrorMenu : Menu
{
    public float windowActiveTime = 1.5f;
    [NonSerializedField] public Tween? disableWindowTween;

    public override void Show()
    {
        base.Show();
        disableWindowTween?.Kill();
        disableWindowTween = Tween.DelayedCall(windowActiveTime, Hide, ignoreTimeScale: true);
    }

    protected override void OnDestroy()
    {
        disableWindowTween?.Kill();
        disableWindowTween = null;
    }
}
