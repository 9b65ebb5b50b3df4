using Engine;

// The settle phase: the opaque fade holds until the first frames run smoothly, one physics step a frame at most.
public sealed partial class SaveController
{
    public bool IsSettling => settling;

    public void BeginStartupSettle()
    {
        if (settling) return;
        FadePanelOrNull()?.ShowInstantly();
        maxDeltaTimeBeforeSettle = Time.maximumDeltaTime;
        Time.maximumDeltaTime = Time.fixedDeltaTime;
        settleWaited = settleSmooth = 0f;
        settling = true;
    }

    /// <summary>One frame of the settle phase, given the frame's unscaled duration.</summary>
    internal void SettleStep(float d)
    {
        settleWaited += MathF.Min(d, STARTUP_SETTLE_MAX_DELTA);
        settleSmooth = d <= STARTUP_SETTLE_SMOOTH_FRAME ? settleSmooth + d : 0f;
        if (settleWaited >= STARTUP_SETTLE_MAX_TIME || (settleWaited >= STARTUP_SETTLE_MIN_TIME && settleSmooth >= STARTUP_SETTLE_SMOOTH_TIME))
            EndSettle(fade: true);
    }

    void EndSettle(bool fade)
    {
        settling = false;
        if (maxDeltaTimeBeforeSettle is { } before) Time.maximumDeltaTime = before;
        maxDeltaTimeBeforeSettle = null;
        if (fade) FadePanelOrNull()?.FadeOut(STARTUP_FADE_OUT_TIME);
    }

    static FadePanel? FadePanelOrNull()
    {
        var panel = FindFirstObjectByType<FadePanel>(includeInactive: true);
        return panel != null ? panel : null;
    }
}
