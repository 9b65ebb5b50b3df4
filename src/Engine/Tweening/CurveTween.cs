namespace Engine.Tweening;

/// <summary>
/// A tween that hands its eased progress (and loop index) to a function: punches, shakes, paths, jumps,
/// alpha fades; with no function and no duration, a delayed call.
/// </summary>
internal sealed class CurveTween : Tween
{
    readonly Action? startup;
    readonly Action<float, int>? apply;

    internal CurveTween(float duration, Ease ease, Action? startup, Action<float, int>? apply) : base(ease)
    {
        this.duration = Math.Max(0f, duration);
        this.startup = startup;
        this.apply = apply;
    }

    protected override void Startup() => startup?.Invoke();

    internal override void Render(float from, float to, int loop, float local, bool atEnd, bool rewinding = false)
        => apply?.Invoke(EasedProgress(loop, local), loop);
}
