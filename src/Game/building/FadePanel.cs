using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// A full-screen black image that fades in over a second, resolves the promise it was given, stays black a
/// second and fades out over a second; the timed fade shares its total time between the way in and the way out.
/// </summary>
public class FadePanel : View
{
    public const float FadeSeconds = 1f, HoldSeconds = 1f;

    public Image? image;

    Promise? promise;
    float elapsed = -1f;
    // The running sequence's way in and way out.
    float fadeIn = FadeSeconds, fadeOut = FadeSeconds;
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
    public virtual void StartFadeAsync(Promise promise) => Play(promise, FadeSeconds, FadeSeconds);

    /// <summary>
    /// As <see cref="StartFadeAsync(Promise)"/>, in over half of <paramref name="total"/> seconds and out over the
    /// other half, the hold between them unchanged.
    /// </summary>
    public virtual void StartFadeAsync(Promise promise, float total)
    {
        float half = MathF.Max(total, 0f) / 2f;
        Play(promise, half, half);
    }

    void Play(Promise promise, float fadeIn, float fadeOut)
    {
        this.fadeIn = fadeIn;
        this.fadeOut = fadeOut;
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
        if (elapsed < fadeIn)
        {
            SetAlpha(elapsed / fadeIn);
            return;
        }
        if (promise != null)
        {
            var resolved = promise;
            promise = null;
            SetAlpha(1f);
            resolved.TryResolve();
        }
        if (elapsed < fadeIn + HoldSeconds)
        {
            SetAlpha(1f);
            return;
        }
        float back = fadeOut > 0f ? (elapsed - fadeIn - HoldSeconds) / fadeOut : 1f;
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
