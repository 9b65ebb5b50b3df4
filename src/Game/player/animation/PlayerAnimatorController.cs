/*
 * Plays a clip on the right arm's layer, the left arm's, or both, by writing it into override
 * slots and starting the matching states. Init wraps the animator's controller once and finds the
 * states; PlayClip and the other entry points call it themselves, so they may run before Start.
 * When a state ends, ClipEnd applies that hand's mode. Animation events take a separate path:
 * OnAnimationEvent collects them and LateUpdate delivers them to the listener and callbacks of the
 * latest PlayClip.
 */
using Engine;
using Engine.Animation;

/// <summary>
/// Plays hand clips on the arm layers of the avatar's animator through clip slots, with a repeat mode per hand,
/// and hands the clips' animation events on to a listener and to named callbacks after the frame's updates.
/// </summary>
public class PlayerAnimatorController : Behaviour
{
    /// <summary>
    /// What ClipEnd does when a clip's state ends: Single leaves the layer at its weight, Loop
    /// starts the state again, Reset drops the layer's weight to 0.
    /// </summary>
    public enum Mode
    {
        Single = 0,
        Loop = 1,
        Reset = 2,
    }

    [Serializable]
    public class Callback
    {
        public string name = "";
        public Action? callback;

        public Callback() { }

        public Callback(string name, Action callback)
        {
            this.name = name;
            this.callback = callback;
        }
    }

    public const int RightLayer = 2, LeftLayer = 3, BothLayer = 4;
    const string SpeedParameter = "AnimationSpeed";

    public Animator? anim;
    public AnimatorOverrideController? overrideController;
    public AnimatorController.AnimationClipOverrides? clipOverrides;
    /// <summary>
    /// The right and left names serve twice, as the key of the override slot and as the state name
    /// passed to anim.Play, so the animator must use the same name for both.
    /// </summary>
    public string rhClipName = "RightHandClip", lhClipName = "LeftHandClip", bhClipName = "BothHandsClip";
    public Dictionary<string, Action> callbacks = new();
    public IAnimationEventListener? listener;
    public AnimatorState? rhState, lhState, bhState;
    public Mode rhMode = Mode.Reset, lhMode = Mode.Reset, bhMode = Mode.Reset;
    public Dictionary<string, AnimationEvent> eventsToFire = new();
    public bool isInitialized;

    /// <summary>
    /// Kept in fields because removing a handler needs the same delegate that was added; a fresh
    /// lambda would not match.
    /// </summary>
    readonly Action<AnimatorState> rightEnd, leftEnd, bothEnd;
    // Delivery walks a copy, so a callback that plays the next clip may touch the tables freely.
    readonly List<AnimationEvent> delivering = new();

    public PlayerAnimatorController()
    {
        rightEnd = _ => ClipEnd(HandsAnimationSettings.Hand.Right);
        leftEnd = _ => ClipEnd(HandsAnimationSettings.Hand.Left);
        bothEnd = _ => ClipEnd(HandsAnimationSettings.Hand.Both);
    }

    protected override void Start() => Init();

    public void Init()
    {
        // The flag is set only once an animator with a controller is there, so an early call does
        // nothing and a later one tries again.
        if (isInitialized || anim == null || anim.runtimeAnimatorController == null) return;
        isInitialized = true;
        foreach (var s in anim.GetBehaviours<AnimatorState>())
        {
            if (s.state == "RHState") rhState = s;
            else if (s.state == "LHState") lhState = s;
            else if (s.state == "BHState") bhState = s;
        }
        overrideController = new AnimatorOverrideController(anim.runtimeAnimatorController);
        anim.runtimeAnimatorController = overrideController;
        clipOverrides = new AnimatorController.AnimationClipOverrides(overrideController.overridesCount);
        overrideController.GetOverrides(clipOverrides);
    }

    public void PlayClip(AnimationClip? clip, HandsAnimationSettings.Hand hand, float speed, Mode mode, IAnimationEventListener? listener, IEnumerable<Callback>? callbacks)
    {
        Init();
        if (anim == null || overrideController == null || clipOverrides == null) return;
        // Both makes the two flags true, so the clip goes into both hands' slots and plays on
        // layers 2 and 3.
        bool right = hand != HandsAnimationSettings.Hand.Left, left = hand != HandsAnimationSettings.Hand.Right;
        if (hand == HandsAnimationSettings.Hand.Both) Unhandle(bhState, bothEnd);
        else Unhandle(right ? rhState : lhState, right ? rightEnd : leftEnd);
        if (right)
        {
            clipOverrides[rhClipName] = clip;
            Handle(rhState, rightEnd);
            rhMode = mode;
        }
        if (left)
        {
            clipOverrides[lhClipName] = clip;
            Handle(lhState, leftEnd);
            lhMode = mode;
        }
        // Applied before the states start, so that they start with the new clip.
        overrideController.ApplyOverrides(clipOverrides);
        if (right) StartHand(RightLayer, rhClipName);
        if (left) StartHand(LeftLayer, lhClipName);
        anim.SetFloat(SpeedParameter, speed);
        // Listener and callbacks are shared by the hands: a clip for one hand replaces those set
        // for the other, and null removes them.
        this.listener = listener;
        this.callbacks.Clear();
        if (callbacks != null)
            foreach (var c in callbacks)
                if (c.callback != null) AddCallback(c.name, c.callback);
    }

    void StartHand(int layer, string state)
    {
        anim!.SetLayerWeight(layer, 1f);
        // Time 0 starts the state from its beginning even if it is already playing, which Loop
        // depends on.
        anim.Play(state, layer, 0f);
    }

    static void Handle(AnimatorState? state, Action<AnimatorState> handler)
    {
        if (state == null) return;
        // Removing first keeps a single subscription however often a clip is replayed; a second
        // one would run ClipEnd twice per end.
        state.onEnd -= handler;
        state.onEnd += handler;
    }

    static void Unhandle(AnimatorState? state, Action<AnimatorState> handler)
    {
        if (state != null) state.onEnd -= handler;
    }

    /// <summary>
    /// Hides the three arm layers and drops the end handlers, so a looping clip is not started
    /// again. The listener, the callbacks and the clips in the slots stay.
    /// </summary>
    public void ResetHands()
    {
        Init();
        if (anim == null) return;
        anim.SetLayerWeight(RightLayer, 0f);
        anim.SetLayerWeight(LeftLayer, 0f);
        anim.SetLayerWeight(BothLayer, 0f);
        Unhandle(rhState, rightEnd);
        Unhandle(lhState, leftEnd);
        Unhandle(bhState, bothEnd);
    }

    public void AddCallback(string name, Action callback)
    {
        // Callbacks under one name are chained and run in the order they were added.
        if (callbacks.TryGetValue(name, out var existing)) callbacks[name] = existing + callback;
        else callbacks[name] = callback;
    }

    void ClipEnd(HandsAnimationSettings.Hand hand)
    {
        Init();
        if (anim == null) return;
        var (mode, layer, state, stateName, handler) = hand switch
        {
            HandsAnimationSettings.Hand.Right => (rhMode, RightLayer, rhState, rhClipName, rightEnd),
            HandsAnimationSettings.Hand.Left => (lhMode, LeftLayer, lhState, lhClipName, leftEnd),
            _ => (bhMode, BothLayer, bhState, bhClipName, bothEnd),
        };
        switch (mode)
        {
            case Mode.Loop:
                // The handler stays subscribed here, so the next end restarts the clip again; the
                // other modes unsubscribe.
                StartHand(layer, stateName);
                break;
            case Mode.Reset:
                anim.SetLayerWeight(layer, 0f);
                Unhandle(state, handler);
                break;
            default:
                Unhandle(state, handler);
                break;
        }
    }

    /// <summary>Named by the hand clips' events; one event per string parameter is kept until delivery.</summary>
    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        var key = animationEvent.stringParameter ?? "";
        // The first event under a key wins. A clip playing on both hands can raise "Action" twice
        // in a frame, and it is delivered once. A null parameter is filed under the empty string.
        eventsToFire.TryAdd(key, animationEvent);
    }

    protected override void LateUpdate()
    {
        if (eventsToFire.Count == 0) return;
        delivering.Clear();
        foreach (var kv in eventsToFire) delivering.Add(kv.Value);
        // Emptied before delivery, so an event raised by a callback waits for the next LateUpdate
        // instead of being lost.
        eventsToFire.Clear();
        foreach (var e in delivering)
        {
            listener?.OnAnimationEvent(e);
            // Looked up after the listener has run, so if the listener plays another clip, that
            // clip's callbacks are the ones found.
            if (callbacks.TryGetValue(e.stringParameter ?? "", out var callback)) callback();
        }
        delivering.Clear();
    }
}
