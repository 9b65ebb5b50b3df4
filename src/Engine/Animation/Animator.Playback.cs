namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Plays a state from a normalised time (unset: from the start, or on where it is when it already plays),
    /// dropping any cross-fade. It takes effect at the next evaluation; <c>Update(0)</c> applies it at once.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
        => Request(stateName, layer, normalizedTime, fade: false, duration: 0f, fixedDuration: false);

    /// <summary>Cross-fades to a state over a fraction of the current state's length, the new state starting at <paramref name="normalizedTimeOffset"/>.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Request(stateName, layer, normalizedTimeOffset, fade: true, duration: normalizedTransitionDuration, fixedDuration: false);

    /// <summary>Cross-fades to a state over seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
        => Request(stateName, layer, normalizedTimeOffset, fade: true, duration: fixedTransitionDuration, fixedDuration: true);

    void Request(string stateName, int layer, float time, bool fade, float duration, bool fixedDuration)
    {
        EnsureBound();
        for (int li = layer < 0 ? 0 : layer; li < layers.Length && (layer < 0 || li == layer); li++)
        {
            var l = layers[li];
            int s = l.FindState(stateName);
            if (s < 0) continue;
            l.pendingState = s;
            l.pendingTime = time;
            l.pendingFade = fade;
            l.pendingDuration = duration;
            l.pendingFixed = fixedDuration;
            return;
        }
        WarnOnce("state:" + stateName + ":" + layer, $"{gameObject.name}: state '{stateName}' could not be found on layer {layer}");
    }

    public bool HasState(int layer, string stateName) => layer >= 0 && layer < layers.Length && layers[layer].FindState(stateName) >= 0;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        if (l is null) return default;
        if (l.current.state is null)
        {
            // Not evaluated yet: the state it will start in, at its start.
            if (l.states.Length == 0) return default;
            return Info(l.states[DefaultState(l)], 0f);
        }
        return Info(l.current);
    }

    /// <summary>The state a layer cross-fades to; empty (no name) while it is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var l = Layer(layer);
        return l is { inTransition: true } ? Info(l.next) : default;
    }

    public bool IsInTransition(int layer) => Layer(layer) is { inTransition: true };

    /// <summary>The first layer always counts fully and reads 1.</summary>
    public float GetLayerWeight(int layer)
    {
        var l = Layer(layer);
        return l is null ? 0f : l.index == 0 ? 1f : l.weight;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        var l = Layer(layer);
        if (l is not null && l.index > 0) l.weight = Math.Clamp(weight, 0f, 1f);
    }

    public string GetLayerName(int layer) => Layer(layer)?.definition.name ?? "";

    public int GetLayerIndex(string layerName)
    {
        foreach (var l in layers) if (l.definition.name == layerName) return l.index;
        return -1;
    }

    LayerRuntime? Layer(int index)
    {
        EnsureBound();
        if (index >= 0 && index < layers.Length) return layers[index];
        WarnOnce("layer:" + index, $"{gameObject.name}: layer {index} does not exist");
        return null;
    }

    static int DefaultState(LayerRuntime l)
    {
        var name = l.definition.defaultState;
        int i = string.IsNullOrEmpty(name) ? 0 : l.FindState(name);
        return i < 0 ? 0 : i;
    }

    AnimatorStateInfo Info(StatePlayback p) => p.state is null ? default : Info(p.state, p.normalizedTime);

    AnimatorStateInfo Info(StateRuntime s, float normalizedTime) => new()
    {
        name = s.definition.name,
        normalizedTime = normalizedTime,
        length = s.Length(),
        loop = s.loop,
        speed = StateSpeed(s),
    };

    float StateSpeed(StateRuntime s) => s.definition.speed * (s.speedParameter >= 0 ? floatValues[s.speedParameter] : 1f);

    // For the dump: the slot clips and what each holds.
    internal LayerRuntime[] runtimeLayers => layers;
}
