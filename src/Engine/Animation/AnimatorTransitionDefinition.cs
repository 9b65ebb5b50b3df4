namespace Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state): taken when every condition holds and, with an exit time, when the
/// source state's playback passes that point. A trigger it tests is used up when it is taken.
/// </summary>
public sealed class AnimatorTransitionDefinition
{
    /// <summary>The state it leads to, on the same layer.</summary>
    public string to = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;
    /// <summary>Normalised time of the source; below 1 it is reached again in every loop.</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length: seconds with <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration = 0.25f;
    public bool hasFixedDuration = true;
    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;
    /// <summary>For transitions from any state: may restart the state it leads to.</summary>
    public bool canTransitionToSelf;

    public AnimatorTransitionDefinition() { }

    public AnimatorTransitionDefinition(string to, float duration = 0.25f, params AnimatorCondition[] conditions)
    {
        this.to = to;
        this.duration = duration;
        this.conditions.AddRange(conditions);
    }
}
