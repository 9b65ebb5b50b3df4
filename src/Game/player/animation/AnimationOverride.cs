/*
 * Swaps clips into an animator's named slots and arbitrates who controls the upper and lower body
 * poses. Init wraps the animator's controller in an override controller, reads its slot table and
 * registers the slots' starting clips as base entries of priority 0. Play calls add or update a
 * request, put the winning clip into the slot and start the pose state. Stop calls run StopPose,
 * which removes the request and either hands the slot to the next one or lowers the flag and waits
 * for the pose to finish. Requests for both body halves share one list, kept sorted by falling
 * priority.
 */
using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>
/// Fills a character's named clip slots and keeps, for the upper-body and lower-body pose slots, a stack of pose
/// requests by owner and priority: the highest priority plays, and stopping waits for the pose pass to end.
/// </summary>
public class AnimationOverride : Behaviour
{
    /// <summary>
    /// These names and layer numbers must match the placeholder clips, bool parameters, states and
    /// layers of the animator's controller, since they are looked up by them.
    /// </summary>
    public const string upperClipName = "UpperPoseAnimation", lowerClipName = "LowerPoseAnimation";
    public const string upperClipFlagName = "UpperPose", lowerClipFlagName = "LowerPose";
    public const string upperStateName = "UpperPose", lowerStateName = "LowerPose";
    public const int upperLayer = 1, lowerLayer = 2;

    public enum UpperLowerState
    {
        Upper = 0,
        Lower = 1,
    }

    public sealed class OverrideClipSettings
    {
        /// <summary>
        /// Compared by reference, so a request must be stopped with the very object that made it.
        /// </summary>
        public object? owner;
        public int priority;
        public AnimationClip? clip;
        public UpperLowerState state;
    }

    /// <summary>The slot table: placeholder clip to override clip, read and written by slot name.</summary>
    public class AnimationClipOverrides : List<KeyValuePair<AnimationClip, AnimationClip?>>
    {
        public AnimationClipOverrides(int capacity) : base(capacity) { }

        public AnimationClip? this[string name]
        {
            get
            {
                for (int i = 0; i < Count; i++)
                    if (this[i].Key.name == name) return this[i].Value;
                return null;
            }
            set
            {
                // Only the value is replaced; the placeholder key stays, as it identifies the
                // slot. An unknown name changes nothing.
                for (int i = 0; i < Count; i++)
                    if (this[i].Key.name == name)
                    {
                        this[i] = new KeyValuePair<AnimationClip, AnimationClip?>(this[i].Key, value);
                        return;
                    }
            }
        }
    }

    public Animator? anim;
    public AnimatorOverrideController? overrideController;
    public AnimationClipOverrides? clipOverrides;
    public bool inited;
    /// <summary>
    /// Handles of the stop routines, kept so that a new play request can cancel a stop still
    /// waiting.
    /// </summary>
    public Routine? waitForUpperStateCoroutine, stopLowerAnimationCoroutine;
    /// <summary>
    /// Clears the matching handle and itself; run by StopPose when it ends, or by PlayPose when it
    /// cancels the stop.
    /// </summary>
    public Action? onLowerStateExit, onUpperStateExit;
    /// <summary>
    /// Holds upper and lower requests together, highest priority first; code that adds or changes
    /// entries must sort again, because lookup takes the first match.
    /// </summary>
    public List<OverrideClipSettings> overrideClips = new();

    protected override void Start() => Init();

    public void Init()
    {
        if (inited) return;
        if (anim == null || anim.runtimeAnimatorController == null)
        {
            // With no animator or controller, an empty table makes lookups return null. inited
            // stays false, so a later call tries again once the animator is set.
            clipOverrides ??= new AnimationClipOverrides(0);
            return;
        }
        overrideController = new AnimatorOverrideController(anim.runtimeAnimatorController);
        anim.runtimeAnimatorController = overrideController;
        clipOverrides = new AnimationClipOverrides(overrideController.overridesCount);
        overrideController.GetOverrides(clipOverrides);
        // The base entries belong to this component and stay in the list, so a slot has a fallback
        // when the requests are gone. They also count in HasClipAtState.
        AddOverrideClip(clipOverrides[upperClipName], this, 0, UpperLowerState.Upper);
        AddOverrideClip(clipOverrides[lowerClipName], this, 0, UpperLowerState.Lower);
        inited = true;
    }

    public AnimationClip? GetClip(string name)
    {
        Init();
        return clipOverrides?[name];
    }

    public void OverrideClip(string name, AnimationClip? clip, bool reset = false)
    {
        Init();
        if (overrideController == null || clipOverrides == null) return;
        clipOverrides[name] = clip;
        // Editing the table alone does not reach the animator; the whole table has to be applied.
        overrideController.ApplyOverrides(clipOverrides);
        // Restarting uses the slot name as the name of a state on layer 0, so this works only
        // where the two names match.
        if (reset) anim!.Play(name, 0, 0f);
    }

    public void PlayBodyClip(AnimationClip? clip, object owner, int priority, bool upper, bool lower)
    {
        if (upper) PlayUpperBodyClip(clip, owner, priority);
        if (lower) PlayLowerBodyClip(clip, owner, priority);
    }

    public void PlayUpperBodyClip(AnimationClip? clip, object owner, int priority)
        => PlayPose(clip, owner, priority, UpperLowerState.Upper);

    public void PlayLowerBodyClip(AnimationClip? clip, object owner, int priority)
        => PlayPose(clip, owner, priority, UpperLowerState.Lower);

    void PlayPose(AnimationClip? clip, object owner, int priority, UpperLowerState state)
    {
        bool upper = state == UpperLowerState.Upper;
        var pending = upper ? waitForUpperStateCoroutine : stopLowerAnimationCoroutine;
        // A stop still waiting would otherwise finish during the new pose. A cancelled routine
        // does not reach its own exit, so the callback is run here to clear the handle.
        if (pending != null)
        {
            StopRoutine(pending);
            (upper ? onUpperStateExit : onLowerStateExit)?.Invoke();
        }
        // The winner may be another owner's clip: a request of priority 3 made while one of 5 is
        // active is stored, but the slot keeps the clip of 5.
        var winner = AddOverrideClip(clip, owner, priority, state);
        OverrideClip(upper ? upperClipName : lowerClipName, winner);
        if (anim == null) return;
        anim.SetBool(upper ? upperClipFlagName : lowerClipFlagName, true);
        anim.Play(upper ? upperStateName : lowerStateName, upper ? upperLayer : lowerLayer, 0f);
    }

    public void StopBodyClip(object owner)
    {
        StopUpperBodyClip(owner);
        StopLowerBodyClip(owner);
    }

    public void StopUpperBodyClip(object owner)
    {
        // Assigned before the routine starts, because StopPose picks the callback up from the
        // field at its beginning.
        onUpperStateExit = () =>
        {
            waitForUpperStateCoroutine = null;
            onUpperStateExit = null;
        };
        waitForUpperStateCoroutine = StartRoutine(StopPose(owner, UpperLowerState.Upper));
    }

    public void StopLowerBodyClip(object owner)
    {
        onLowerStateExit = () =>
        {
            stopLowerAnimationCoroutine = null;
            onLowerStateExit = null;
        };
        stopLowerAnimationCoroutine = StartRoutine(StopPose(owner, UpperLowerState.Lower));
    }

    IEnumerator StopPose(object owner, UpperLowerState state)
    {
        bool upper = state == UpperLowerState.Upper;
        var exit = upper ? onUpperStateExit : onLowerStateExit;
        string slot = upper ? upperClipName : lowerClipName, flag = upper ? upperClipFlagName : lowerClipFlagName;
        string poseState = upper ? upperStateName : lowerStateName;
        int layer = upper ? upperLayer : lowerLayer;
        var winner = RemoveOverrideClip(owner, state);
        // Another request remains, so the pose goes on with the next clip. For a base entry of 0
        // and requests of 5 and 3, stopping 5 leaves two entries and 3 takes over; stopping 3 as
        // well leaves only the base, and the flag goes down below.
        if (HasClipAtState(state))
        {
            OverrideClip(slot, winner);
            if (anim != null)
            {
                anim.SetBool(flag, true);
                anim.Update(0f);
            }
            exit?.Invoke();
            yield break;
        }
        // A base entry without a clip leaves the slot as it is.
        if (winner != null) OverrideClip(slot, winner);
        if (anim == null)
        {
            exit?.Invoke();
            yield break;
        }
        anim.SetBool(flag, false);
        // Evaluates the animator without advancing time, so the state read next already reflects
        // the lowered flag.
        anim.Update(0f);
        if (!anim.GetCurrentAnimatorStateInfo(layer).IsName(poseState))
        {
            exit?.Invoke();
            yield break;
        }
        // Waits until the pose state is left or has played through once: 0.4 keeps waiting, 1 ends
        // it. The animator is tested again after each frame because it may be destroyed meanwhile.
        while (anim != null && anim.GetCurrentAnimatorStateInfo(layer).IsName(poseState) && anim.GetCurrentAnimatorStateInfo(layer).normalizedTime < 1f)
            yield return null;
        exit?.Invoke();
    }

    public AnimationClip? AddOverrideClip(AnimationClip? clip, object? owner, int priority, UpperLowerState state)
    {
        OverrideClipSettings? entry = null;
        // One owner has at most one entry per body half; asking again changes its clip and
        // priority in place instead of stacking a second request.
        foreach (var e in overrideClips)
            if (ReferenceEquals(e.owner, owner) && e.state == state) { entry = e; break; }
        if (entry != null)
        {
            entry.clip = clip;
            entry.priority = priority;
        }
        else overrideClips.Add(new OverrideClipSettings { owner = owner, priority = priority, clip = clip, state = state });
        SortByPriority();
        return GetOverrideClip(state);
    }

    /// <summary>
    /// An owner without a request removes nothing, and the current winner is returned all the same.
    /// </summary>
    public AnimationClip? RemoveOverrideClip(object? owner, UpperLowerState state)
    {
        for (int i = 0; i < overrideClips.Count; i++)
            if (ReferenceEquals(overrideClips[i].owner, owner) && overrideClips[i].state == state)
            {
                overrideClips.RemoveAt(i);
                break;
            }
        SortByPriority();
        return GetOverrideClip(state);
    }

    public AnimationClip? GetOverrideClip(UpperLowerState state)
    {
        // The first match is the highest priority because the list is sorted. Null means either no
        // entry or a winning entry without a clip.
        foreach (var e in overrideClips)
            if (e.state == state) return e.clip;
        return null;
    }

    public bool HasClipAtState(UpperLowerState state)
    {
        int n = 0;
        foreach (var e in overrideClips)
            if (e.state == state) n++;
        // More than one, because the base entry from Init takes up the first place.
        return n > 1;
    }

    // Stable, so equal priorities keep their request order and the earlier request wins.
    void SortByPriority()
    {
        // Insertion sort, descending: priorities 0, 5, 3 become 5, 0, 3 and then 5, 3, 0. The
        // strict comparison stops at equals, so once Init has run, a new request of priority 0
        // stays behind the base entry and does not play.
        for (int i = 1; i < overrideClips.Count; i++)
        {
            var e = overrideClips[i];
            int j = i - 1;
            while (j >= 0 && overrideClips[j].priority < e.priority)
            {
                overrideClips[j + 1] = overrideClips[j];
                j--;
            }
            overrideClips[j + 1] = e;
        }
    }

    /// <summary>
    /// Lists entries in sorted order, so the first line for a body half is its winner.
    /// </summary>
    public void Info()
    {
        EngineLog.LogError("Override clips: " + overrideClips.Count, this);
        for (int i = 0; i < overrideClips.Count; i++)
        {
            var e = overrideClips[i];
            EngineLog.LogError(i + ") " + e.state + " " + e.clip + " " + e.owner + " " + e.priority, e.owner as EngineObject);
        }
    }
}
