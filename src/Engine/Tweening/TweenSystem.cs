/*
 * Holds the top-level tweens in one list and steps them once per frame in PostUpdate.
 * Tween.Register adds to the list; a kill only flags the tween, and a sweep later drops flagged
 * tweens and those that have gained a parent. While the updating flag is set, Detach and the kill
 * methods take nothing out, so indexes stay valid when callbacks add, kill or detach tweens.
 */
namespace Engine.Tweening;

/// <summary>Updates the top-level tweens after the frame's update hooks and routines.</summary>
internal sealed class TweenSystem : EngineSystem
{
    readonly List<Tween> tweens = new();
    bool updating;

    internal static TweenSystem Current => Runtime.GetOrAddSystem<TweenSystem>();


    internal static TweenSystem? Find() => Runtime.GetSystem<TweenSystem>();

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (!t.IsKilled && t.parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => tweens.Add(t);

    /// <summary>A tween taken into a sequence; dropped from the list at the next sweep.</summary>
    internal void Detach(Tween t)
    {
        // Removing during the pass would shift later tweens down and make the loop skip one; until
        // the sweep, the parent check passes over this one.
        if (!updating) tweens.Remove(t);
    }

    public override void PostUpdate()
    {
        int frame = Time.frameCount;
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        updating = true;
        try
        {
            // Tweens made during this pass are appended and wait for the next frame.
            for (int i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                // The frame check also holds back tweens made earlier in this frame, before the
                // pass began.
                if (t.IsKilled || t.parent is not null || t.createdFrame == frame) continue;
                if (t.TargetDestroyed) { t.ForceKillSilently(); continue; }
                try { t.Update(t.unscaled ? unscaled : scaled); }
                catch (Exception e)
                {
                    // An exception from a getter or setter ends only its own tween; the rest still
                    // get their step.
                    EngineLog.LogException(e);
                    t.ForceKillSilently();
                }
            }
        }
        finally { updating = false; }
        Sweep();
    }

    void Sweep()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsKilled || t.parent is not null) continue;
            // Survivors slide down in order: with A, killed B and C, C moves to index 1 and the
            // last slot is trimmed.
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    internal int KillByTarget(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsKilled || t.parent is not null || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        if (!updating) Sweep();
        return n;
    }

    internal int KillAll(bool complete)
    {
        int n = 0;
        // Kill runs callbacks that may append tweens, which would break a foreach; since Count is
        // read again on each turn, those are killed too.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsKilled || t.parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        if (!updating) Sweep();
        return n;
    }

    internal bool IsTweening(object target, bool playingOnly)
    {
        foreach (var t in tweens)
            if (!t.IsKilled && t.parent is null && ReferenceEquals(t.target, target) && (!playingOnly || t.IsPlaying())) return true;
        return false;
    }

    public override void Shutdown()
    {
        updating = false;
        tweens.Clear();
    }
}
