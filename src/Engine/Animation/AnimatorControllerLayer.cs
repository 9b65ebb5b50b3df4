namespace Engine.Animation;

/// <summary>One layer of a controller: its states, where it starts, how it blends over the layers below.</summary>
public sealed class AnimatorControllerLayer
{
    public string name = "";
    /// <summary>The weight a new animator starts with; the first layer always counts fully.</summary>
    public float defaultWeight = 1f;
    public AnimatorLayerBlendingMode blending;
    /// <summary>Names (or paths) of the bones this layer moves; none moves every bone its clips animate.</summary>
    public List<string>? mask;
    /// <summary>Components on the animator's object get the IK-pass callback for this layer after the pose.</summary>
    public bool ikPass;
    /// <summary>Starting state; unset is the first.</summary>
    public string? defaultState;
    public List<AnimatorStateDefinition> states = new();
    public List<AnimatorTransitionDefinition> anyStateTransitions = new();

    public AnimatorStateDefinition? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorStateDefinition AddState(string stateName, string? clip = null)
    {
        var s = new AnimatorStateDefinition { name = stateName, clip = clip };
        states.Add(s);
        return s;
    }

    public AnimatorTransitionDefinition AddAnyStateTransition(string to, float duration = 0.25f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransitionDefinition(to, duration, conditions);
        anyStateTransitions.Add(t);
        return t;
    }
}
