namespace Engine.Tweening;

/// <summary>
/// Tweens, callbacks and intervals laid out on one timeline. Added tweens leave the frame update and play
/// only as part of the sequence, each capturing its start values when the sequence first reaches it.
/// Set a tween up (ease, delay, loops) before adding it; endless loops inside a sequence play once.
/// A sequence is linear unless given an ease, which then shapes the whole timeline.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float start;
        public float span;
        public Tween? tween;
        public Action? callback;
    }

    readonly List<Item> items = new();
    float lastInsertStart;
    bool renderedOnce;

    internal Sequence() : base(Ease.Linear) { }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween starting together with the last added one.</summary>
    public Sequence Join(Tween tween) => Insert(lastInsertStart, tween);

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!Adopt(tween)) return this;
        if (tween.loops < 0)
        {
            EngineLog.LogWarning("An endless tween inside a sequence plays once");
            tween.loops = 1;
        }
        float at = Math.Max(0f, atPosition);
        Add(new Item { start = at, span = tween.SpanInSequence, tween = tween });
        lastInsertStart = at;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Item { start = Math.Max(0f, atPosition), callback = callback });
        return this;
    }

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        duration += Math.Max(0f, interval);
        return this;
    }

    /// <summary>Pushes everything later by <paramref name="interval"/>.</summary>
    public Sequence PrependInterval(float interval)
    {
        interval = Math.Max(0f, interval);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            it.start += interval;
            items[i] = it;
        }
        duration += interval;
        lastInsertStart += interval;
        return this;
    }

    bool Adopt(Tween t)
    {
        if (ReferenceEquals(t, this) || t.IsKilled || t.parent is not null || t.Started)
        {
            EngineLog.LogWarning("A tween that is killed, already playing or in another sequence can't be added to a sequence");
            return false;
        }
        t.parent = this;
        t.autoKill = false;
        TweenSystem.Find()?.Detach(t);
        return true;
    }

    void Add(Item item)
    {
        // Keep start order; items at the same time keep the order they were added in.
        int i = items.Count;
        while (i > 0 && items[i - 1].start > item.start) i--;
        items.Insert(i, item);
        duration = Math.Max(duration, item.start + item.span);
    }

    protected override void OnKilled()
    {
        foreach (var it in items) it.tween?.ForceKillSilently();
    }

    internal override void Rewind()
    {
        base.Rewind();
        renderedOnce = false;
    }

    internal override void Render(float from, float to, int loop, float local, bool atEnd, bool rewinding = false)
    {
        if (rewinding)
        {
            RewindChildren();
            return;
        }
        if (duration <= 0f)
        {
            Sync(0f, 0f, includeStart: !renderedOnce);
            renderedOnce = true;
            return;
        }
        int fromLoop = LoopAt(from);
        float fromLocal = Math.Min(duration, from - fromLoop * duration);
        int toLoop = loop;
        // A jump over many loops only needs the last ones shown.
        if (toLoop - fromLoop > 2) { fromLoop = toLoop - 1; fromLocal = 0f; }
        bool first = !renderedOnce;
        renderedOnce = true;
        for (int l = fromLoop; l <= toLoop; l++)
        {
            bool newPass = l != fromLoop;
            if (newPass && loopType != LoopType.Yoyo) RewindChildren();
            float a = newPass ? 0f : fromLocal;
            float b = l == toLoop ? local : duration;
            Sync(Map(a, l), Map(b, l), includeStart: first || (newPass && loopType != LoopType.Yoyo));
            first = false;
            if (IsKilled) return;
        }
    }

    int LoopAt(float position)
    {
        if (position >= TotalDuration) return Math.Max(0, loops - 1);
        return (int)MathF.Floor(position / duration);
    }

    /// <summary>Timeline time for a point of a loop: yoyo turns odd loops round, the ease reshapes it.</summary>
    float Map(float local, int loop)
    {
        float t = Math.Clamp(local / duration, 0f, 1f);
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return Math.Clamp(EaseFunctions.Evaluate(ease, t), 0f, 1f) * duration;
    }

    void Sync(float a, float b, bool includeStart)
    {
        if (b >= a)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.callback is not null)
                {
                    if ((a < it.start || (includeStart && it.start == a)) && it.start <= b) Fire(it.callback);
                }
                else if (it.tween is { } t && !t.IsKilled)
                {
                    float end = it.start + it.span;
                    if (b < it.start || (a > end && t.IsComplete())) continue;
                    Show(t, Math.Min(b, end) - it.start);
                }
                if (IsKilled) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                if (it.callback is not null)
                {
                    if (b < it.start && it.start <= a) Fire(it.callback);
                }
                else if (it.tween is { } t && !t.IsKilled)
                {
                    float end = it.start + it.span;
                    if (a < it.start || b > end) continue;
                    Show(t, Math.Max(b, it.start) - it.start);
                }
                if (IsKilled) return;
            }
        }
    }

    static void Show(Tween t, float intoSpan)
    {
        if (t.TargetDestroyed) { t.ForceKillSilently(); return; }
        float p = intoSpan - t.delay;
        if (p < 0f)
        {
            if (!t.Started) return;
            p = 0f;
        }
        if (p < t.Elapsed()) t.Rewind();
        t.GotoPosition(p);
    }

    void RewindChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (items[i].tween is { Started: true, IsKilled: false } t) t.Rewind();
    }
}
