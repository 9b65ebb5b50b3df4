/*
 * Puts a clip on an animator by writing it into one of three override slots and asking for that
 * slot's state. Send does this and moves on one slot each time, so a new clip does not overwrite
 * the one last sent. The states report back through onEnter, which StateChanged records. Step, run
 * on every Update, sends the next queued clip once the state asked for has been entered and has
 * played as far as exitTime. OnEnable must first find an animator that has a controller.
 */
using Engine;
using Engine.Animation;

/// <summary>
/// Plays any clip on an animator through three rotating slots, "Clip0_0" to "Clip2_0", optionally passing through
/// transition clips first; the next queued clip starts when the last one has played 85 % of its length.
/// </summary>
public class AnimatorController : Behaviour
{
    public class AnimationClipOverrides : AnimationOverride.AnimationClipOverrides
    {
        public AnimationClipOverrides(int capacity) : base(capacity) { }
    }

    const float QueueExitTime = 0.85f;

    public Animator? anim;
    public List<AnimatorState> states = new();
    public AnimatorState? state0, state1, state2;
    AnimatorState? _currentState;
    /// <summary>
    /// The slot last asked for by Send; currentStateInd is the slot last entered, so the two differ
    /// until the animator follows.
    /// </summary>
    int _currentStateInd;
    public AnimatorOverrideController? overrideController;
    public AnimationClipOverrides? clipOverrides;
    public AnimationClip? defaultClip;
    public List<AnimationClip> clips = new();
    public int clipInd;
    public List<Animation> animations = new();
    public int animInd;
    public AnimationClip? currentClip;
    public List<KeyValuePair<AnimationClip, float>> queue = new();
    public float exitTime;
    public bool log;
    public string prevClip = "";
    public string info = "";

    readonly Action<AnimatorState> stateChanged;

    public AnimatorController() => stateChanged = StateChanged;

    public AnimatorState? currentState => _currentState;
    public int currentStateInd { get; private set; }
    public float animationNormalizedTime => _currentState?.normalizedPosition ?? 0f;

    protected override void OnEnable()
    {
        if (anim == null || anim.runtimeAnimatorController == null) return;
        states.Clear();
        state0 = state1 = state2 = null;
        foreach (var s in anim.GetBehaviours<AnimatorState>())
        {
            if (s.state == "State0") state0 = s;
            else if (s.state == "State1") state1 = s;
            else if (s.state == "State2") state2 = s;
        }
        foreach (var s in new[] { state0, state1, state2 })
            if (s != null)
            {
                states.Add(s);
                s.onEnter += stateChanged;
            }
        _currentState = state0;
        _currentStateInd = 0;
        // Unwraps an override controller left by an earlier enable, so that wrappers do not nest
        // one inside another.
        var inner = anim.runtimeAnimatorController is AnimatorOverrideController o && o.runtimeAnimatorController != null
            ? o.runtimeAnimatorController
            : anim.runtimeAnimatorController;
        overrideController = new AnimatorOverrideController(inner);
        anim.runtimeAnimatorController = overrideController;
        clipOverrides = new AnimationClipOverrides(overrideController.overridesCount);
        overrideController.GetOverrides(clipOverrides);
        Send(defaultClip, false, 1f, 0f);
    }

    protected override void OnDisable()
    {
        foreach (var s in states) s.onEnter -= stateChanged;
    }

    void StateChanged(AnimatorState state)
    {
        _currentState = state;
        currentStateInd = ReferenceEquals(state, state0) ? 0 : ReferenceEquals(state, state1) ? 1 : 2;
    }

    public void Play(AnimationClip? clip, bool instant, float speed)
    {
        queue.Clear();
        Send(clip, instant, speed, 0f);
    }

    public void Play(Animation? animation)
    {
        BuildQueue(animation);
        exitTime = 0f;
        Step();
    }

    /// <summary>
    /// Only the first animation gets transition clips; the others follow as plain clips. Nothing is
    /// sent here: the next Update starts the queue, and an empty list leaves the current queue
    /// alone.
    /// </summary>
    public void Play(List<Animation> list)
    {
        if (list.Count == 0) return;
        BuildQueue(list[0]);
        for (int i = 1; i < list.Count; i++) queue.Add(new(list[i].clip!, list[i].speed));
        exitTime = 0f;
    }

    public void PlayInstant(Animation animation) => Play(animation.clip, true, animation.speed);

    /// <summary>
    /// Acts on the slot last asked for, even while the animator is still leaving the one before.
    /// </summary>
    public void SetSpeed(float speed) => anim?.SetFloat("Speed" + _currentStateInd, speed);

    public bool IsInTransition() => anim != null && anim.IsInTransition(0);

    public void PlayNextClip()
    {
        // The list must not be empty. With three clips the index runs 0, 1, 2, 0.
        Play(clips[clipInd], false, 1f);
        clipInd = (clipInd + 1) % clips.Count;
    }

    public void PlayNextAnim()
    {
        Play(animations[animInd]);
        animInd = (animInd + 1) % animations.Count;
    }

    /// <summary>
    /// Looks for the first transition chain that holds the current clip and queues what comes after
    /// it, then the animation's own clip. With the chain A, B, C and B now playing, the queue
    /// becomes C, then the animation's clip. If no chain holds the current clip, the animation's
    /// clip is queued alone.
    /// </summary>
    void BuildQueue(Animation? animation)
    {
        queue.Clear();
        if (animation == null) return;
        bool found = false;
        foreach (var t in animation.transitions)
        {
            for (int i = 0; i < t.clips.Count; i++)
            {
                if (!ReferenceEquals(t.clips[i], currentClip)) continue;
                for (int k = i + 1; k < t.clips.Count; k++) queue.Add(new(t.clips[k], animation.speed));
                found = true;
                break;
            }
            if (found) break;
        }
        queue.Add(new(animation.clip!, animation.speed));
    }

    protected override void Update() => Step();

    void Step()
    {
        if (queue.Count == 0 || states.Count == 0) return;
        // Until the requested state has been entered, its position says nothing about the clip
        // just sent, so the queue waits.
        if (_currentStateInd >= states.Count || !ReferenceEquals(_currentState, states[_currentStateInd])) return;
        // With exitTime 0 this lets the first clip through at once; later clips wait for 0.85,
        // which is 1.7 s into a 2 s clip. The absolute value lets a negative position count too.
        if (MathF.Abs(_currentState!.normalizedPosition) < exitTime) return;
        var (clip, speed) = queue[0];
        queue.RemoveAt(0);
        Send(clip, false, speed, 0f);
        exitTime = QueueExitTime;
    }

    void Send(AnimationClip? clip, bool instant, float speed, float time)
    {
        string name = clip != null ? clip.name : "null";
        info = prevClip + " -> " + name + " | " + (instant ? "True" : "False");
        prevClip = name;
        if (log) EngineLog.Log(info, this);
        _currentStateInd = (_currentStateInd + 1) % 3;
        if (overrideController == null || clipOverrides == null || anim == null) return;
        clipOverrides["Clip" + _currentStateInd + "_0"] = clip;
        currentClip = clip;
        // The override has to be in place before the state is requested, or the slot would start
        // with its old clip.
        overrideController.ApplyOverrides(clipOverrides);
        anim.SetInteger("State", _currentStateInd);
        anim.SetFloat("Blend" + _currentStateInd, 0f);
        anim.SetFloat("Speed" + _currentStateInd, speed);
        if (instant)
        {
            anim.Play("State" + _currentStateInd, 0, time);
            clip?.SampleAnimation(anim.gameObject, time);
        }
    }
}
