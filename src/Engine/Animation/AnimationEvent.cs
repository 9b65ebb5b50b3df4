namespace Engine.Animation;

/// <summary>
/// A call a clip makes when its playback passes <see cref="time"/>: the handler named <see cref="functionName"/> on
/// the animated object's behaviours gets this record, its string, float or integer parameter, or nothing, as its
/// signature asks.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;
    public string functionName = "";
    public string stringParameter = "";
    public float floatParameter;
    public int intParameter;

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time;
        this.functionName = functionName ?? "";
        this.stringParameter = stringParameter ?? "";
    }

    public override string ToString() => $"{functionName}({stringParameter}) at {time:0.###} s";
}
