/*
 * Turns the animator's enter, update and exit callbacks into events and keeps the latest playback
 * position. The stateInfo property is written last in each callback, so event handlers still read
 * the previous one, while running is already up to date.
 */
using Engine;
using Engine.Animation;

/// <summary>Tracks an animator state's playback and raises events on entering, leaving and each completed loop.</summary>
public class AnimatorState : StateMachineBehaviour
{
    public string state = "";
    public AnimationClip? clip;
    public bool running;
    public float prevNormalizedPosition;
    public float normalizedPosition;
    public float nextNormalizedPosition;

    public event Action<AnimatorState>? onEnter;
    public event Action<AnimatorState>? onExit;
    public event Action<AnimatorState>? onEnd;

    public AnimatorStateInfo stateInfo { get; set; }
    public int layerIndex { get; set; } = -1;

    public override void OnStateEnter(AnimatorStateInfo info, int layer)
    {
        running = true;
        // Raised before the positions and layer are reset, so handlers see the values left from
        // the last run.
        onEnter?.Invoke(this);
        prevNormalizedPosition = 0f;
        normalizedPosition = 0f;
        nextNormalizedPosition = 1f;
        layerIndex = layer;
        stateInfo = info;
    }

    public override void OnStateUpdate(AnimatorStateInfo info, int layer)
    {
        running = true;
        prevNormalizedPosition = normalizedPosition;
        normalizedPosition = info.normalizedTime;
        layerIndex = layer;
        // normalizedTime grows by one per loop, so the threshold does too: 1.2 against 1 raises
        // onEnd and moves the threshold to 2. One update raises onEnd at most once.
        if (normalizedPosition > nextNormalizedPosition)
        {
            onEnd?.Invoke(this);
            normalizedPosition -= nextNormalizedPosition;
            nextNormalizedPosition += 1f;
        }
        stateInfo = info;
    }

    public override void OnStateExit(AnimatorStateInfo info, int layer)
    {
        layerIndex = layer;
        running = false;
        onExit?.Invoke(this);
        stateInfo = info;
    }
}
