/*
 * Plays named clips on an object by stepping a list of states and writing their weighted blend to
 * one shared rig. The play, fade and stop calls only change state fields or the queue; Step does
 * the work, run by AnimatorSystem each frame while the component is enabled. A step starts a due
 * queue entry, advances times and weights, collects events, writes the pose and last calls the
 * event handlers.
 */
namespace Engine.Animation;

/// <summary>
/// A simple clip player without a controller: clips under names, played, cross-faded, or queued behind the
/// others with a fade. Clip states blend by weight; the object's default pose fills what their weights leave.
/// </summary>
[DisallowMultiple]
public sealed class LegacyAnimation : Behaviour, AnimatorSystem.IAnimated
{
    /// <summary>The clip <see cref="Play()"/> and automatic play start.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;

    readonly List<LegacyAnimationState> states = new();
    /// <summary>
    /// Waiting cross-fades, oldest first. Only the head is examined, so an entry that must wait
    /// holds back those behind it.
    /// </summary>
    readonly List<(string name, float fade, PlayMode mode)> queue = new();
    readonly List<(AnimationEvent e, AnimationClip clip)> firedEvents = new();
    readonly List<Behaviour> behaviourScratch = new();
    readonly HashSet<string> warned = new(StringComparer.Ordinal), warnedEvents = new(StringComparer.Ordinal);
    AnimationRig? rig;
    /// <summary>
    /// Shared by all states: mix gathers the weighted samples, final is the bind pose with mix laid
    /// over it. Both are made, with the rig, by the first Bind.
    /// </summary>
    PoseBuffer? mix, final;

    public IReadOnlyList<LegacyAnimationState> clipStates => states;

    public int GetClipCount() => states.Count;

    public LegacyAnimationState? this[string name]
    {
        get
        {
            foreach (var s in states) if (s.name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under a name; a clip already under that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        RemoveClip(newName);
        var s = new LegacyAnimationState(newName, clip);
        Bind(s);
        states.Add(s);
    }

    public void RemoveClip(string name) => states.RemoveAll(s => s.name == name);

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>
    /// A state that is fading out still counts, as it stays enabled until its weight reaches zero.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            foreach (var s in states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name] is { enabled: true };

    protected override void Awake()
    {
        // A clip already added under this name before Awake keeps its state.
        if (clip && this[clip!.name] is null) AddClip(clip!, clip!.name);
    }

    protected override void OnEnable() => AnimatorSystem.Current.Add(this);

    protected override void OnDisable() => AnimatorSystem.Find()?.Remove(this);

    protected override void Start()
    {
        if (playAutomatically && clip) Play();
    }

    public bool Play(PlayMode mode = PlayMode.StopSameLayer) => clip && Play(clip!.name, mode);

    /// <summary>Plays a clip at full weight at once, stopping the others its mode names.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s is null) return false;
        foreach (var o in states)
            if (o != s && (mode == PlayMode.StopAll || o.layer == s.layer)) StopState(o);
        // A clip that is already playing goes on from its current time; only a stopped one starts
        // over.
        if (!s.enabled) s.Rewind();
        s.enabled = true;
        s.weight = s.targetWeight = 1f;
        s.stopWhenFaded = false;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others its mode names fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s is null) return;
        // Weight change per second: a fade of 0.5 s gives a rate of 2. A length of zero or less
        // gives infinity, which stands for an instant change.
        float rate = fadeLength > 0f ? 1f / fadeLength : float.PositiveInfinity;
        foreach (var o in states)
        {
            if (o == s || !o.enabled || (mode == PlayMode.StopSameLayer && o.layer != s.layer)) continue;
            o.targetWeight = 0f;
            o.fadeRate = rate;
            o.stopWhenFaded = true;
        }
        // A clip caught while fading out keeps its time and weight and rises again from there,
        // which avoids a jump.
        if (!s.enabled)
        {
            s.Rewind();
            s.weight = 0f;
        }
        s.enabled = true;
        s.targetWeight = 1f;
        s.fadeRate = rate;
        s.stopWhenFaded = false;
        // With no fade, Play settles the weights and stops the others now instead of at the next
        // step.
        if (float.IsPositiveInfinity(rate)) Play(name, mode);
    }

    /// <summary>Cross-fades to a clip once the others of its layer finish (or at once), and gives its state.</summary>
    public LegacyAnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode queueMode = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s is null) return null;
        // Anything playing on any layer sends the request to the queue; StartQueued then looks
        // only at the clip's own layer.
        if (queueMode == QueueMode.PlayNow || !isPlaying) CrossFade(name, fadeLength, mode);
        else queue.Add((name, fadeLength, mode));
        return s;
    }

    public LegacyAnimationState? PlayQueued(string name, QueueMode queueMode = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
        => CrossFadeQueued(name, 0f, queueMode, mode);

    public void Stop()
    {
        // Without this, the next step would start a waiting clip. Stopping a single clip by name
        // leaves the queue as it is.
        queue.Clear();
        foreach (var s in states) StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) StopState(s);
    }

    /// <summary>
    /// Changes only the state's fields. The bones keep the last pose written until something else
    /// moves them.
    /// </summary>
    static void StopState(LegacyAnimationState s)
    {
        s.enabled = false;
        s.weight = s.targetWeight = 0f;
        s.stopWhenFaded = false;
        s.Rewind();
    }

    LegacyAnimationState? Find(string name)
    {
        var s = this[name];
        if (s is null && warned.Add(name)) EngineLog.LogWarning($"{gameObject.name}: the animation player has no clip '{name}'", this);
        return s;
    }

    /// <summary>
    /// Runs when a clip is added and again from Step when its binding is stale. The rig and buffers
    /// are reused, and both buffers are fitted again after each new binding.
    /// </summary>
    void Bind(LegacyAnimationState s)
    {
        rig ??= new AnimationRig(transform);
        s.binding = new ClipBinding(s.clip, rig);
        mix ??= new PoseBuffer(rig);
        final ??= new PoseBuffer(rig);
        mix.Fit();
        final.Fit();
    }

    void AnimatorSystem.IAnimated.FrameUpdate()
    {
        if (isActiveAndEnabled) Step(Time.deltaTime);
    }

    /// <summary>Steps the player by seconds now; the frame does this on its own.</summary>
    public void Step(float dt)
    {
        // Comes first so that a clip taken from the queue already advances and shows in this step.
        StartQueued();
        bool any = false;
        foreach (var s in states)
        {
            if (!s.enabled) continue;
            if (s.binding is null || s.binding.isStale) Bind(s);
            s.previousTime = s.time;
            s.time += dt * s.speed;
            // The infinite rate needs its own case, since infinity times a dt of zero is not a
            // number.
            if (s.weight != s.targetWeight)
                s.weight = float.IsPositiveInfinity(s.fadeRate) ? s.targetWeight : MathUtil.MoveTowards(s.weight, s.targetWeight, s.fadeRate * dt);
            // Must come before the two stop checks below, which rewind the state; otherwise events
            // in a clip's last stretch would be lost.
            if (s.weight > 0f) QueueEvents(s);
            s.fresh = false;
            if (s.stopWhenFaded && s.weight <= 0f) { StopState(s); continue; }
            // A clip already fading out is exempt: it holds its last frame until the fade ends, so
            // the blend does not break off.
            if (s.wrapMode == WrapMode.Once && s.length > 0f && s.time >= s.length && s.targetWeight > 0f)
            {
                // The last frame shows before the state stops.
                Pose(s, s.length);
                StopState(s);
                continue;
            }
            // Only states that go on playing get here. If none do, WritePose is skipped and the
            // last frame written by Pose stays; if others do, their blend replaces it.
            any = true;
        }
        if (any) WritePose();
        // Handlers run after the loop because they may add or remove clips, which would break the
        // enumeration of the states.
        DispatchEvents();
    }

    void Pose(LegacyAnimationState only, float time)
    {
        mix!.Clear();
        only.binding!.Sample(time, 1f, mix, additiveReference: false);
        final!.SetToBindPose();
        final.Override(mix, 1f, null);
        rig!.Write(final, onlyTouched: false);
    }

    void StartQueued()
    {
        if (queue.Count == 0) return;
        var (name, fade, mode) = queue[0];
        var next = this[name];
        // The clip was removed while it waited, so the entry is dropped and the next one is looked
        // at in the following step.
        if (next is null) { queue.RemoveAt(0); return; }
        // Starts the clip early enough for the fade to overlap the end of the current one: with a
        // length of 2 s and a fade of 0.3 s, once the time reaches 1.7 s. States on other layers
        // or already fading out do not hold it back.
        foreach (var s in states)
        {
            if (!s.enabled || s == next || s.layer != next.layer || s.targetWeight <= 0f) continue;
            // Still playing: a looping clip never finishes, a clip that stops does so within the fade.
            if (s.wrapMode != WrapMode.Once || s.length <= 0f || s.time < s.length - fade) return;
        }
        queue.RemoveAt(0);
        CrossFade(name, fade, mode);
    }

    void WritePose()
    {
        mix!.Clear();
        foreach (var s in states)
        {
            if (!s.enabled || s.weight <= 0f) continue;
            // Outside looping, the time is held at the ends: 2.5 s in a 2 s clip samples 2 s.
            float t = s.wrapMode == WrapMode.Loop ? s.clip.SampleTimeLooping(s.time) : Math.Clamp(s.time, 0f, s.length);
            s.binding!.Sample(t, s.weight, mix, additiveReference: false);
        }
        final!.SetToBindPose();
        final.Override(mix, 1f, null);
        rig!.Write(final, onlyTouched: false);
    }

    /// <summary>
    /// Collects the events passed in this step, with times measured in clip lengths. In a looping 2
    /// s clip going from 1.9 s to 2.6 s, the span is 0.95 to 1.3; an event at 0.5 s lies at 0.25 in
    /// the first round and 1.25 in the second, so it fires once. Time running backward fires
    /// nothing.
    /// </summary>
    void QueueEvents(LegacyAnimationState s)
    {
        var list = s.clip.events;
        float len = s.length;
        if (list.Count == 0 || len <= 0f || s.time < s.previousTime) return;
        float prev = s.previousTime / len, cur = s.time / len;
        bool loop = s.wrapMode == WrapMode.Loop;
        // One pass per loop round touched, limited to 64 rounds past the first so that a huge step
        // cannot flood the list.
        int k0 = loop ? (int)MathF.Floor(prev) : 0, k1 = loop ? Math.Min((int)MathF.Floor(cur), k0 + 64) : 0;
        for (int k = k0; k <= k1; k++)
            foreach (var e in list)
            {
                // The small shift puts an event at the very end just inside its round.
                float x = k + e.time / len - 1e-5f;
                // The start of the span is excluded, so an event does not fire again in the next
                // step. A fresh state accepts it, or an event at time 0 would be missed on the
                // first step.
                if ((x > prev || (s.fresh && x >= prev - 1e-5f)) && x <= cur) firedEvents.Add((e, s.clip));
            }
    }

    void DispatchEvents()
    {
        if (firedEvents.Count == 0) return;
        // A missing handler is reported once per function name, whichever clip fires it.
        foreach (var (e, c) in firedEvents)
            if (!AnimationEventHandlers.Dispatch(gameObject, e, behaviourScratch) && warnedEvents.Add(e.functionName))
                EngineLog.LogWarning($"{gameObject.name}: animation event '{e.functionName}' of clip '{c.name}' has no handler on the object", this);
        firedEvents.Clear();
    }

    /// <summary>The clip that plays with the most weight, for dumps.</summary>
    internal LegacyAnimationState? strongest
    {
        get
        {
            LegacyAnimationState? best = null;
            // On equal weights the state added earlier wins.
            foreach (var s in states)
                if (s.enabled && (best is null || s.weight > best.weight)) best = s;
            return best;
        }
    }
}
