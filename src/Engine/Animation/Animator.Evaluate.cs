/*
 * Runs one animation step: it advances the state machine of each layer, blends the layer poses,
 * writes them to the rig, then handles root motion, IK and events. StepLayer moves playback and
 * transitions forward, and along the way Advance queues clip events and sums root motion. Posing
 * happens only after all layers have stepped, because state callbacks may rebind the animator and
 * make the layers obsolete. Playback time is normalized and not wrapped: 2.25 means two full loops
 * and a quarter of the third. Handlers for movement, IK and events run last, when the new pose is
 * already on the bones.
 */
using System.Numerics;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Bounds the loops searched for events and exit times when one step covers a very long time.
    /// </summary>
    const int MaxLoopsPerStep = 64;
    /// <summary>
    /// Measured in normalized time, as a fraction of the clip, not in seconds.
    /// </summary>
    const float EventTolerance = 1e-5f;

    void Evaluate(float dt)
    {
        if (controller is null) return;
        EnsureBound();
        if (boundAsset is null)
        {
            // An override controller may have received its base controller after the first bind,
            // so binding is tried again.
            if (controller is AnimatorOverrideController { runtimeAnimatorController: not null }) Bind();
            if (boundAsset is null) return;
        }
        // Rebinds when the asset or its clips were swapped, since layers and rig indices belong to
        // the old ones.
        if (!ReferenceEquals(controller.asset, boundAsset) || ClipsChanged()) Bind();
        int generation = bindGeneration;
        // Both are sums for a single evaluation and must start at zero, or the last step's
        // movement would be applied again.
        rootDelta = Vector3.Zero;
        rootYaw = 0f;

        foreach (var l in layers)
        {
            StepLayer(l, dt);
            // A callback replaced the controller: this evaluation's layers are gone.
            if (generation != bindGeneration) return;
        }

        var pose = final!;
        pose.SetToBindPose();
        foreach (var l in layers)
        {
            // The base layer counts fully whatever its weight says.
            float w = l.index == 0 ? 1f : l.weight;
            if (w <= 0f || l.current.state is null) continue;
            EvaluateLayerPose(l);
            if (l.definition.blending == AnimatorLayerBlendingMode.Additive) pose.Add(l.pose, w, l.mask);
            else pose.Override(l.pose, w, l.mask);
        }
        // Must come before root motion, IK and events, whose handlers expect the bones in this
        // step's pose.
        rig!.Write(pose, onlyTouched: false);

        ApplyRootMotion();
        RunIKPass();
        DispatchEvents();
    }

    void StepLayer(LayerRuntime l, float dt)
    {
        // Requests made since the last step come first, so the new state already advances by this
        // step's dt.
        ApplyPending(l);
        if (l.current.state is null)
        {
            if (l.states.Length == 0) return;
            l.current.Set(l.states[DefaultState(l)], 0f);
            Enter(l, l.current);
        }
        // A layer without weight still advances, but its clips queue no events.
        bool events = (l.index == 0 ? 1f : l.weight) > 0f;
        // Taken before the elapsed time grows, so both states use the same split of root motion:
        // at 0.25 the current state gives 0.75 and the next 0.25. Only layer 0 moves the root.
        float fade = l.progress;
        Advance(l.current, dt, events, l.index == 0 ? (l.inTransition ? 1f - fade : 1f) : 0f);
        if (l.inTransition)
        {
            Advance(l.next, dt, events, l.index == 0 ? fade : 0f);
            // The absolute value lets a fade finish during backward playback too.
            l.transitionElapsed += MathF.Abs(dt);
            if (l.transitionElapsed >= l.transitionDuration) FinishTransition(l);
        }
        else CheckTransitions(l);

        if (l.current.state is { } cs) UpdateBehaviours(l, cs, l.current);
        if (l.inTransition && l.next.state is { } ns) UpdateBehaviours(l, ns, l.next);
        l.current.fresh = false;
        if (l.inTransition) l.next.fresh = false;
    }

    void UpdateBehaviours(LayerRuntime l, StateRuntime s, StatePlayback p)
    {
        if (s.behaviours.Length == 0) return;
        var info = Info(p);
        foreach (var b in s.behaviours) b.OnStateUpdate(info, l.index);
    }

    /// <summary>
    /// Call after the playback has been set to the new state, since the state must not be null
    /// here.
    /// </summary>
    void Enter(LayerRuntime l, StatePlayback p)
    {
        var s = p.state!;
        if (s.behaviours.Length == 0) return;
        var info = Info(p);
        foreach (var b in s.behaviours) b.OnStateEnter(info, l.index);
    }

    /// <summary>
    /// Call before the state is replaced, since the info is taken from the playback; a null state
    /// is ignored.
    /// </summary>
    void Exit(LayerRuntime l, StatePlayback p)
    {
        var s = p.state;
        if (s is null || s.behaviours.Length == 0) return;
        var info = Info(p);
        foreach (var b in s.behaviours) b.OnStateExit(info, l.index);
    }

    void ApplyPending(LayerRuntime l)
    {
        if (l.pendingState < 0) return;
        int s = l.pendingState;
        // Cleared before any callback runs, so a request set from a callback is not erased and
        // waits for the next step.
        l.pendingState = -1;
        if (l.pendingFade && l.current.state is not null)
        {
            // A duration that is not fixed is a fraction of the current state's length: 0.25 of a
            // 2 s state gives 0.5 s.
            float duration = l.pendingFixed ? l.pendingDuration : l.pendingDuration * l.current.state.Length();
            float offset = float.IsNegativeInfinity(l.pendingTime) ? 0f : l.pendingTime;
            StartTransition(l, s, offset, duration);
            return;
        }
        float time = l.pendingTime;
        // Negative infinity means no start time was given. The state already playing is then left
        // alone; an explicit time restarts it.
        if (float.IsNegativeInfinity(time))
        {
            if (l.current.state?.index == s && !l.inTransition) return;
            time = 0f;
        }
        if (l.inTransition)
        {
            // Both states of a running transition have been entered, so both get an exit before
            // the new state enters.
            Exit(l, l.next);
            l.next.state = null;
            l.inTransition = false;
            l.fromSnapshot = false;
        }
        Exit(l, l.current);
        l.current.Set(l.states[s], time);
        Enter(l, l.current);
    }

    /// <summary>
    /// Enters the destination at once, while the source exits only when the fade ends. A state left
    /// by an interruption exits here, and the former destination takes its place.
    /// </summary>
    void StartTransition(LayerRuntime l, int destination, float offset, float duration)
    {
        if (l.inTransition)
        {
            // Interrupted: fade from the pose as it stood, with the state it was heading for as the current one.
            l.snapshot.CopyFrom(l.pose);
            l.fromSnapshot = true;
            Exit(l, l.current);
            Promote(l);
        }
        l.next.Set(l.states[destination], offset);
        l.inTransition = true;
        l.transitionElapsed = 0f;
        l.transitionDuration = duration;
        Enter(l, l.next);
        // A zero duration swaps the states right away, so no step is spent in transition.
        if (duration <= 0f) FinishTransition(l);
    }

    void FinishTransition(LayerRuntime l)
    {
        Exit(l, l.current);
        Promote(l);
        l.inTransition = false;
        l.fromSnapshot = false;
    }

    /// <summary>
    /// Copies field by field into the current playback, leaving the next one free for another
    /// transition. It makes no callbacks; callers handle the exit first.
    /// </summary>
    static void Promote(LayerRuntime l)
    {
        l.current.state = l.next.state;
        l.current.normalizedTime = l.next.normalizedTime;
        l.current.previousTime = l.next.previousTime;
        l.current.fresh = l.next.fresh;
        l.next.state = null;
    }

    /// <summary>
    /// Any-state transitions go before the state's own, and within each list the first that holds
    /// wins. At most one is taken per call.
    /// </summary>
    void CheckTransitions(LayerRuntime l)
    {
        var p = l.current;
        var s = p.state;
        if (s is null) return;
        foreach (var t in l.anyState)
        {
            if (t.destination == s.index && !t.definition.canTransitionToSelf) continue;
            if (Holds(t, p)) { Take(l, t, s); return; }
        }
        foreach (var t in s.transitions)
            if (Holds(t, p)) { Take(l, t, s); return; }
    }

    bool Holds(TransitionRuntime t, StatePlayback p)
    {
        var d = t.definition;
        // With neither exit time nor conditions a transition would fire at once, so it is treated
        // as never holding.
        if (!d.hasExitTime && d.conditions.Count == 0) return false;
        if (d.hasExitTime && !ExitTimeReached(p, d.exitTime)) return false;
        // All conditions must hold; parameters and conditions are matched by position.
        for (int i = 0; i < t.parameters.Length; i++)
            if (!ConditionHolds(d.conditions[i], t.parameters[i])) return false;
        return true;
    }

    static bool ExitTimeReached(StatePlayback p, float exitTime)
    {
        float prev = p.previousTime, cur = p.normalizedTime;
        // From 1 upwards the exit time counts total playback, so 2.5 waits for two and a half
        // loops.
        if (exitTime >= 1f || !p.state!.loop) return cur >= exitTime;
        // Below 1 in a looping state: the point comes round once a loop.
        int k0 = (int)MathF.Floor(prev), k1 = Math.Min((int)MathF.Floor(cur), k0 + MaxLoopsPerStep);
        for (int k = k0; k <= k1; k++)
        {
            float x = k + exitTime;
            // The start is excluded and the end included, so adjoining steps do not both match.
            // With exit time 0.75, a step from 1.6 to 1.8 contains 1.75 and matches; one from 1.8
            // to 2.1 does not.
            if ((x > prev || (p.fresh && x >= prev)) && x <= cur) return true;
        }
        return false;
    }

    void Take(LayerRuntime l, TransitionRuntime t, StateRuntime source)
    {
        var d = t.definition;
        for (int i = 0; i < t.parameters.Length; i++)
        {
            int pi = t.parameters[i];
            // Triggers are used up only by the transition taken, and before its callbacks run, so
            // one set again in a callback survives.
            if (pi >= 0 && parameterDefinitions[pi].type == AnimatorControllerParameterType.Trigger) boolValues[pi] = false;
        }
        float duration = d.hasFixedDuration ? d.duration : d.duration * source.Length();
        StartTransition(l, t.destination, d.offset, duration);
    }

    void Advance(StatePlayback p, float dt, bool events, float rootWeight)
    {
        var s = p.state;
        if (s is null) return;
        // Weights come first, because the event and root motion steps below read them.
        if (s.isBlend) s.definition.blend!.Weights(floatValues.Length > 0 && s.blendParameter >= 0 ? floatValues[s.blendParameter] : 0f, s.childWeights);
        p.previousTime = p.normalizedTime;
        p.normalizedTime += dt * StateSpeed(s) / s.Length();
        if (events) QueueEvents(s, p);
        if (rootWeight > 0f) AccumulateRoot(s, p, rootWeight);
    }

    void QueueEvents(StateRuntime s, StatePlayback p)
    {
        // A blend reports the events of its heaviest clip only, so footsteps are not doubled.
        var b = s.binding;
        if (s.isBlend)
        {
            int best = 0;
            // On equal weights the lower index stays the heaviest.
            for (int i = 1; i < s.childWeights.Length; i++) if (s.childWeights[i] > s.childWeights[best]) best = i;
            b = s.childBindings[best];
        }
        if (b is null) return;
        var clip = b.clip;
        var list = clip.events;
        if (list.Count == 0) return;
        float prev = p.previousTime, cur = p.normalizedTime;
        // Backward playback queues no events.
        if (cur < prev || clip.length <= 0f) return;
        bool loop = s.loop;
        int k0 = loop ? (int)MathF.Floor(prev) : 0;
        int k1 = loop ? Math.Min((int)MathF.Floor(cur), k0 + MaxLoopsPerStep) : 0;
        for (int k = k0; k <= k1; k++)
            for (int i = 0; i < list.Count; i++)
            {
                // Shifted by a hair, so an event a whole number of frames in is not missed by rounding and never fires twice.
                float x = k + list[i].time / clip.length - EventTolerance;
                // For a 1 s clip with an event at 0.5, x is 0.49999: the step from 0.4 to 0.5
                // fires it and the step from 0.5 to 0.6 does not. Fresh playback also accepts an
                // event right at its starting point.
                if ((x > prev || (p.fresh && x >= prev - EventTolerance)) && x <= cur) firedEvents.Add((list[i], clip));
            }
    }

    void AccumulateRoot(StateRuntime s, StatePlayback p, float weight)
    {
        if (!s.isBlend)
        {
            if (s.binding is { hasRootMotion: true } b) AddRoot(b, p, s.loop, weight);
            return;
        }
        // Each child adds its share of the state's weight: 0.5 times a child weight of 0.25 gives
        // 0.125.
        for (int i = 0; i < s.childBindings.Length; i++)
            if (s.childWeights[i] > 0f && s.childBindings[i] is { hasRootMotion: true } cb) AddRoot(cb, p, s.loop, weight * s.childWeights[i]);
    }

    void AddRoot(ClipBinding b, StatePlayback p, bool loop, float weight)
    {
        float len = b.clip.length;
        if (len <= 0f) return;
        float a = p.previousTime, c = p.normalizedTime;
        Vector3 dp;
        float dy;
        if (loop)
        {
            var (pa, ya) = b.Root((a - MathF.Floor(a)) * len);
            var (pc, yc) = b.Root((c - MathF.Floor(c)) * len);
            dp = pc - pa;
            dy = yc - ya;
            // Wrapped positions alone would jump back at the loop point. If the root moves 0 to 2
            // per loop, a step from 0.9 to 1.1 gives 0.2 - 1.8 = -1.6, and one wrap adds 2,
            // leaving 0.4. Backward wraps are negative and work the same way.
            int wraps = (int)MathF.Floor(c) - (int)MathF.Floor(a);
            if (wraps != 0)
            {
                var (p0, y0) = b.Root(0f);
                var (p1, y1) = b.Root(len);
                dp += (p1 - p0) * wraps;
                dy += (y1 - y0) * wraps;
            }
        }
        else
        {
            // Clamping stops the movement once a clip that does not loop has ended.
            var (pa, ya) = b.Root(Math.Clamp(a, 0f, 1f) * len);
            var (pc, yc) = b.Root(Math.Clamp(c, 0f, 1f) * len);
            dp = pc - pa;
            dy = yc - ya;
        }
        rootDelta += dp * weight;
        rootYaw += dy * weight;
    }

    void EvaluateLayerPose(LayerRuntime l)
    {
        var pose = l.pose;
        pose.Clear();
        bool additive = l.definition.blending == AnimatorLayerBlendingMode.Additive;
        if (!l.inTransition)
        {
            SampleState(l.current, 1f, pose, additive);
            return;
        }
        float t = l.progress;
        // After an interruption the frozen pose stands in for the current state, which is not
        // sampled until the fade ends.
        if (l.fromSnapshot) pose.AddScaled(l.snapshot, 1f - t);
        else SampleState(l.current, 1f - t, pose, additive);
        SampleState(l.next, t, pose, additive);
    }

    static void SampleState(StatePlayback p, float weight, PoseBuffer pose, bool additive)
    {
        var s = p.state;
        if (s is null || weight <= 0f) return;
        bool loop = s.loop;
        if (!s.isBlend)
        {
            if (s.binding is { } b) b.Sample(ClipTime(b.clip, p.normalizedTime, loop), weight, pose, additive);
            return;
        }
        for (int i = 0; i < s.childBindings.Length; i++)
        {
            float w = s.childWeights[i];
            if (w > 0f && s.childBindings[i] is { } cb) cb.Sample(ClipTime(cb.clip, p.normalizedTime, loop), weight * w, pose, additive);
        }
    }

    /// <summary>
    /// At 1.25 a 2 s clip gives 0.5 s when looping and its end, 2 s, otherwise.
    /// </summary>
    static float ClipTime(AnimationClip clip, float normalizedTime, bool loop)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        return loop ? (normalizedTime - MathF.Floor(normalizedTime)) * len : Math.Clamp(normalizedTime, 0f, 1f) * len;
    }

    void ApplyRootMotion()
    {
        var t = transform;
        // Root motion is gathered in the object's own space; this turns it into world space with
        // the rotation before this step's turn.
        deltaPosition = Vector3.Transform(rootDelta, t.rotation);
        deltaRotation = rootYaw == 0f ? Quaternion.Identity : QuaternionUtil.AngleAxis(rootYaw, Vector3.UnitY);
        gameObject.GetComponents(moveHandlers);
        // Any move handler replaces the built-in movement, even one that throws, and can read the
        // deltas set above.
        if (moveHandlers.Count > 0)
        {
            foreach (var h in moveHandlers)
            {
                try { h.OnAnimatorMove(); }
                catch (Exception e) { EngineLog.LogException(e, h as EngineObject); }
            }
            moveHandlers.Clear();
            return;
        }
        if (applyRootMotion && (rootDelta != Vector3.Zero || rootYaw != 0f))
            t.SetPositionAndRotation(t.position + deltaPosition, t.rotation * deltaRotation);
    }

    void RunIKPass()
    {
        bool any = false;
        foreach (var l in layers) any |= l.definition.ikPass;
        if (!any) return;
        gameObject.GetComponents(ikHandlers);
        // Handlers are called once for each layer that asks for an IK pass, whatever that layer's
        // weight.
        foreach (var l in layers)
        {
            if (!l.definition.ikPass) continue;
            foreach (var h in ikHandlers)
            {
                try { h.OnAnimatorIK(l.index); }
                catch (Exception e) { EngineLog.LogException(e, h as EngineObject); }
            }
        }
        ikHandlers.Clear();
    }

    void DispatchEvents()
    {
        if (firedEvents.Count == 0) return;
        // An index loop still works if a handler changes the list, which would make a foreach
        // throw.
        for (int i = 0; i < firedEvents.Count; i++)
        {
            var (e, clip) = firedEvents[i];
            // The name is added only when no handler was found, so each missing one is reported
            // once.
            if (!AnimationEventHandlers.Dispatch(gameObject, e, behaviourScratch) && warnedEvents.Add(e.functionName))
                EngineLog.LogWarning($"{gameObject.name}: animation event '{e.functionName}' of clip '{clip.name}' has no handler on the object", this);
        }
        firedEvents.Clear();
    }
}
