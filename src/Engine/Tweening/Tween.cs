namespace Engine.Tweening;

/// <summary>
/// Something that changes over time: a value tween, a sequence of tweens or a delayed call.
/// Tweens start playing when made and are first updated the frame after; they run on game time
/// unless set to unscaled time, and are killed when complete unless auto-kill is off. A tween whose
/// target is a destroyed engine object stops without error. Make them with <see cref="To(Func{float}, Action{float}, float, float)"/>,
/// <see cref="Sequence"/>, <see cref="DelayedCall"/> or the transform extensions; set them up with the
/// chained settings of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    const float Epsilon = 1e-5f;

    static Ease defaultEaseValue = Ease.OutQuad;
    static bool defaultAutoKillValue = true;

    static Tween() => Runtime.RegisterReset(ResetDefaults);

    /// <summary>Ease of new value tweens (sequences are linear unless given an ease).</summary>
    public static Ease defaultEase { get => defaultEaseValue; set => defaultEaseValue = value; }
    public static bool defaultAutoKill { get => defaultAutoKillValue; set => defaultAutoKillValue = value; }

    static void ResetDefaults()
    {
        defaultEaseValue = Ease.OutQuad;
        defaultAutoKillValue = true;
    }

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool unscaled;
    internal bool autoKill;
    internal object? target;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;
    internal Sequence? parent;
    internal int createdFrame;

    bool killed;
    bool playing = true;
    bool started;
    bool complete;
    float delayElapsed;
    float position;
    int completedLoops;

    protected Tween(Ease ease)
    {
        this.ease = ease;
        autoKill = defaultAutoKillValue;
    }

    /// <summary>What the tween animates; kill-by-target and the destroyed-target check use it.</summary>
    public object? Target => target;

    public bool IsActive() => !killed;
    public bool IsPlaying() => !killed && playing && !complete;
    public bool IsComplete() => !killed && complete;
    public int CompletedLoops() => completedLoops;
    public float Delay() => delay;

    /// <summary>Length of one loop, or of every loop; endless loops answer infinity.</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? TotalDuration : duration;

    /// <summary>Time played so far, delay excluded.</summary>
    public float Elapsed(bool includeLoops = true) => includeLoops || duration <= 0 ? position : position - completedLoops * duration;

    internal float TotalDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Time the tween takes inside a sequence: its delay and its loops (endless counts as one).</summary>
    internal float SpanInSequence => delay + duration * Math.Max(1, loops);

    internal bool Started => started;
    internal bool IsKilled => killed;

    // ---- control -----------------------------------------------------------------------------------

    public void Play()
    {
        if (!killed) playing = true;
    }

    public void Pause()
    {
        if (!killed) playing = false;
    }

    public void TogglePause()
    {
        if (!killed) playing = !playing;
    }

    /// <summary>Back to the start (with its delay again unless told otherwise) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (killed) return;
        Rewind();
        if (includeDelay) delayElapsed = 0f;
        playing = true;
    }

    /// <summary>
    /// Jumps to <paramref name="to"/> seconds (delay excluded), firing what lies on the way forward;
    /// then plays on when <paramref name="andPlay"/> is set, else stays paused there.
    /// </summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (killed) return;
        if (to < position) Rewind();
        delayElapsed = delay;
        GotoPosition(Math.Max(0f, to));
        if (!killed && !complete) playing = andPlay;
    }

    /// <summary>Jumps to the end and completes (an endless tween ends its current loop).</summary>
    public void Complete()
    {
        if (killed || complete) return;
        delayElapsed = delay;
        if (loops >= 0) { GotoPosition(TotalDuration); return; }
        if (!started) { started = true; Startup(); Fire(onStart); if (killed) return; }
        float from = position;
        int loop = completedLoops;
        position = duration * (loop + 1);
        Render(from, position, loop, duration, true);
        if (killed) return;
        Fire(onUpdate);
        MarkComplete();
    }

    /// <summary>Stops and discards the tween, after jumping to its end when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete) Complete();
        if (killed) return; // completion killed it
        killed = true;
        playing = false;
        OnKilled();
        Fire(onKill);
    }

    protected virtual void OnKilled() { }

    // ---- stepping ----------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's clock.</summary>
    internal void Update(float dt)
    {
        if (killed || !playing || complete) return;
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed + Epsilon < delay) return;
            dt = Math.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }
        GotoPosition(position + dt);
    }

    /// <summary>Renders the tween at <paramref name="to"/> seconds into its loops and fires its callbacks.</summary>
    internal void GotoPosition(float to)
    {
        if (killed) return;
        if (!started)
        {
            started = true;
            Startup();
            Fire(onStart);
            if (killed) return;
        }
        float total = TotalDuration;
        if (to + Epsilon >= total) to = total;
        float from = position;
        position = to;
        int loopsBefore = completedLoops;
        if (duration <= 0f)
        {
            completedLoops = loops < 0 ? 0 : loops;
            Render(from, to, Math.Max(0, completedLoops - 1), 0f, true);
        }
        else
        {
            int loop;
            float local;
            bool atEnd = to >= total;
            if (atEnd) { loop = loops - 1; local = duration; completedLoops = loops; }
            else
            {
                loop = (int)MathF.Floor(to / duration);
                local = to - loop * duration;
                completedLoops = loop;
            }
            Render(from, to, loop, local, atEnd);
        }
        if (killed) return;
        Fire(onUpdate);
        if (completedLoops > loopsBefore) Fire(onStepComplete);
        if (!killed && to >= total && !complete) MarkComplete();
    }

    void MarkComplete()
    {
        complete = true;
        playing = false;
        Fire(onComplete);
        if (autoKill && parent is null && !killed)
        {
            killed = true;
            OnKilled();
            Fire(onKill);
        }
    }

    /// <summary>Back to position 0, showing the start values again; nothing fires.</summary>
    internal virtual void Rewind()
    {
        position = 0f;
        completedLoops = 0;
        complete = false;
        if (started) Render(0f, 0f, 0, 0f, false, rewinding: true);
    }

    /// <summary>Captures start values; runs once, when the tween first plays (after its delay).</summary>
    protected virtual void Startup() { }

    /// <summary>
    /// Shows the tween at <paramref name="local"/> seconds into loop <paramref name="loop"/>;
    /// <paramref name="from"/> and <paramref name="to"/> are the whole-timeline positions before and after.
    /// </summary>
    internal abstract void Render(float from, float to, int loop, float local, bool atEnd, bool rewinding = false);

    /// <summary>Progress 0..1 inside a loop after yoyo and ease.</summary>
    internal float EasedProgress(int loop, float local)
    {
        float t = duration <= 0f ? 1f : Math.Clamp(local / duration, 0f, 1f);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return EaseFunctions.Evaluate(ease, t);
    }

    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool TargetDestroyed => target is EngineObject o && !EngineObject.IsAlive(o);

    internal void ForceKillSilently()
    {
        if (killed) return;
        killed = true;
        playing = false;
        OnKilled();
        Fire(onKill);
    }

    // ---- making and finding tweens -----------------------------------------------------------------

    internal static T Register<T>(T tween) where T : Tween
    {
        tween.createdFrame = Time.frameCount;
        TweenSystem.Current.Add(tween);
        return tween;
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Register(new ValueTween<float>(getter, setter, endValue, duration, TweenMath.Float));

    public static Tween To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 endValue, float duration)
        => Register(new ValueTween<System.Numerics.Vector2>(getter, setter, endValue, duration, TweenMath.Vector2));

    public static Tween To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter, System.Numerics.Vector3 endValue, float duration)
        => Register(new ValueTween<System.Numerics.Vector3>(getter, setter, endValue, duration, TweenMath.Vector3));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Register(new ValueTween<Color>(getter, setter, endValue, duration, TweenMath.Color));

    /// <summary>Fades only the alpha of a colour; red, green and blue stay as they were at the start.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        Color start = default;
        return Register(new CurveTween(duration, defaultEaseValue,
            () => start = getter(),
            (t, _) => setter(start.WithAlpha(start.a + (endAlpha - start.a) * t))));
    }

    /// <summary>An empty sequence; add tweens with Append, Join and Insert.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; on unscaled time by default.
    /// A zero delay calls it on the next frame.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        var t = new CurveTween(0f, Ease.Linear, null, null) { delay = Math.Max(0f, delay), unscaled = ignoreTimeScale };
        t.onComplete = callback;
        return Register(t);
    }

    /// <summary>Kills every running tween whose target is <paramref name="target"/>; answers how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Find()?.KillByTarget(target, complete) ?? 0;

    public static int KillAll(bool complete = false) => TweenSystem.Find()?.KillAll(complete) ?? 0;

    /// <summary>Whether some live tween has this target (playing ones only, when asked).</summary>
    public static bool IsTweening(object target, bool alsoCheckIfIsPlaying = false)
        => TweenSystem.Find()?.IsTweening(target, alsoCheckIfIsPlaying) ?? false;

    /// <summary>Live top-level tweens.</summary>
    public static int ActiveCount => TweenSystem.Find()?.ActiveCount ?? 0;
}
