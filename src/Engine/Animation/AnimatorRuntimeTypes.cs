namespace Engine.Animation;

/// <summary>A state as one animator plays it: its clips bound to the rig and its own behaviours.</summary>
internal sealed class StateRuntime
{
    public readonly AnimatorStateDefinition definition;
    public readonly int index;
    public readonly StateMachineBehaviour[] behaviours;
    public readonly TransitionRuntime[] transitions;
    public int speedParameter = -1;
    public int blendParameter = -1;
    // Slot clips as the asset names them; bindings hold what they resolve to.
    public AnimationClip? slot;
    public AnimationClip[] childSlots = Array.Empty<AnimationClip>();
    public ClipBinding? binding;
    public ClipBinding?[] childBindings = Array.Empty<ClipBinding?>();
    public float[] childWeights = Array.Empty<float>();

    public StateRuntime(AnimatorStateDefinition definition, int index, StateMachineBehaviour[] behaviours, TransitionRuntime[] transitions)
    {
        this.definition = definition;
        this.index = index;
        this.behaviours = behaviours;
        this.transitions = transitions;
    }

    public bool isBlend => childSlots.Length > 0;

    public bool loop => definition.loop ?? (isBlend ? childBindings[0]?.clip.isLooping ?? true : binding?.clip.isLooping ?? true);

    /// <summary>Seconds of one pass at the current blend weights.</summary>
    public float Length()
    {
        if (!isBlend) return Positive(binding?.clip.length ?? 1f);
        float sum = 0f;
        for (int i = 0; i < childBindings.Length; i++)
            if (childWeights[i] > 0f) sum += childWeights[i] * Positive(childBindings[i]?.clip.length ?? 1f) / Positive(definition.blend!.children[i].timeScale);
        return Positive(sum);
    }

    static float Positive(float v) => v > 1e-5f ? v : 1f;
}

/// <summary>A transition with its destination and condition parameters looked up once.</summary>
internal sealed class TransitionRuntime
{
    public readonly AnimatorTransitionDefinition definition;
    public readonly int destination;
    public readonly int[] parameters;

    public TransitionRuntime(AnimatorTransitionDefinition definition, int destination, int[] parameters)
    {
        this.definition = definition;
        this.destination = destination;
        this.parameters = parameters;
    }
}

/// <summary>A state being played: where it is, in loops, and where it was before this frame.</summary>
internal sealed class StatePlayback
{
    public StateRuntime? state;
    public float normalizedTime;
    public float previousTime;
    /// <summary>Set on entry: events exactly at the start time still fire on the first advance.</summary>
    public bool fresh;

    public void Set(StateRuntime? s, float time)
    {
        state = s;
        normalizedTime = previousTime = time;
        fresh = true;
    }
}

/// <summary>One layer of one animator.</summary>
internal sealed class LayerRuntime
{
    public readonly AnimatorControllerLayer definition;
    public readonly int index;
    public readonly StateRuntime[] states;
    public readonly TransitionRuntime[] anyState;
    public float weight;
    public readonly StatePlayback current = new(), next = new();
    public bool inTransition;
    public float transitionElapsed, transitionDuration;
    /// <summary>The cross-fade starts from a frozen pose (an interrupted cross-fade) instead of the current state.</summary>
    public bool fromSnapshot;
    public PoseBuffer pose = null!, snapshot = null!;
    public bool[]? mask;
    // A Play or cross-fade asked for since the last evaluation.
    public int pendingState = -1;
    public float pendingTime, pendingDuration;
    public bool pendingFade, pendingFixed;

    public LayerRuntime(AnimatorControllerLayer definition, int index, StateRuntime[] states, TransitionRuntime[] anyState)
    {
        this.definition = definition;
        this.index = index;
        this.states = states;
        this.anyState = anyState;
        weight = index == 0 ? 1f : definition.defaultWeight;
    }

    public float progress => inTransition && transitionDuration > 0f ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 0f;

    public int FindState(string name)
    {
        foreach (var s in states) if (s.definition.name == name) return s.index;
        return -1;
    }
}
