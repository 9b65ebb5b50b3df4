using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// A full-screen black image that fades in over a second, resolves the promise it was given, stays black a
/// second and fades out over a second.
/// </summary>
public class FadePanel : View
{
    public const float FadeSeconds = 1f, HoldSeconds = 1f;

    public Image? image;

    Promise? promise;
    float elapsed = -1f;
    // A fade-out alone (after the start-up's opaque hold): seconds left of it and its length.
    float fadeOutLeft = -1f, fadeOutTime;

    /// <summary>Covers the screen at once, stopping any fade.</summary>
    public void ShowInstantly()
    {
        ResolveWaiting();
        elapsed = -1f;
        fadeOutLeft = -1f;
        Show();
        SetAlpha(1f);
    }

    /// <summary>Fades from covered to clear over <paramref name="time"/> seconds of real time, then hides.</summary>
    public void FadeOut(float time)
    {
        ResolveWaiting();
        elapsed = -1f;
        Show();
        SetAlpha(1f);
        fadeOutTime = MathF.Max(time, 0.0001f);
        fadeOutLeft = fadeOutTime;
    }

    /// <summary>Starts the fade again; a promise still waiting from an earlier call is cancelled, never left hanging.</summary>
    public virtual void StartFadeAsync(Promise promise)
    {
        var previous = this.promise;
        this.promise = promise;
        if (previous != null && !ReferenceEquals(previous, promise) && !previous.Task.IsCompleted) previous.Cancel();
        elapsed = 0f;
        fadeOutLeft = -1f;
        Show();
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (fadeOutLeft >= 0f)
        {
            fadeOutLeft -= Time.unscaledDeltaTime;
            if (fadeOutLeft > 0f) { SetAlpha(fadeOutLeft / fadeOutTime); return; }
            fadeOutLeft = -1f;
            SetAlpha(0f);
            Hide();
            return;
        }
        if (elapsed < 0f) return;
        elapsed += Time.unscaledDeltaTime;
        if (elapsed < FadeSeconds)
        {
            SetAlpha(elapsed / FadeSeconds);
            return;
        }
        if (promise != null)
        {
            var resolved = promise;
            promise = null;
            SetAlpha(1f);
            resolved.TryResolve();
        }
        if (elapsed < FadeSeconds + HoldSeconds)
        {
            SetAlpha(1f);
            return;
        }
        float back = (elapsed - FadeSeconds - HoldSeconds) / FadeSeconds;
        if (back < 1f)
        {
            SetAlpha(1f - back);
            return;
        }
        elapsed = -1f;
        SetAlpha(0f);
        Hide();
    }

    // A fade stopped by another one still answers whoever waits for the covered screen.
    void ResolveWaiting()
    {
        var waiting = promise;
        promise = null;
        waiting?.TryResolve();
    }

    void SetAlpha(float alpha)
    {
        if (image == null) return;
        var c = image.color;
        c.a = alpha;
        image.color = c;
    }
}
